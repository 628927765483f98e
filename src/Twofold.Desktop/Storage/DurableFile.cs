using System.Runtime.InteropServices;

namespace Twofold.Desktop.Storage;

/// <summary>
/// Replaces a file so that a process killed at any moment, or a power cut, leaves either the old content or the
/// new: the bytes go to a temporary file that is flushed to disk and renamed over the target, and then the rename
/// itself is made durable.
/// </summary>
internal static partial class DurableFile
{
    /// <summary>The directory's path as the system call takes it, made once by a writer that writes often.</summary>
    public static byte[] PathZ(string directory) => System.Text.Encoding.UTF8.GetBytes(directory + "\0");

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="tempPath"/> and renames it over <paramref name="target"/>;
    /// <paramref name="directoryPathZ"/> is their directory (<see cref="PathZ"/>). Throws what the disk throws; the
    /// caller removes the temporary file then.
    /// </summary>
    public static void Replace(string target, string tempPath, ReadOnlySpan<byte> bytes, byte[] directoryPathZ)
    {
        using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tempPath, target, overwrite: true);
        SyncDirectory(directoryPathZ);
    }

    /// <summary>Makes the rename itself durable. The new file is in place already, so a failure here changes nothing.</summary>
    private static unsafe void SyncDirectory(byte[] directoryPathZ)
    {
        if (!OperatingSystem.IsLinux()) return;
        const int readOnlyCloseOnExec = 0x80000; // O_RDONLY | O_CLOEXEC
        int fd;
        fixed (byte* path = directoryPathZ) fd = open(path, readOnlyCloseOnExec);
        if (fd < 0) return;
        fsync(fd);
        close(fd);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int open(byte* path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
