using System.Globalization;
using System.Runtime.InteropServices;

namespace Twofold.Desktop.Storage;

/// <summary>
/// Files the game reads and writes by a name it was given: only regular files, read with a limit, and written whole
/// through symbolic links. Opening a FIFO waits for a writer and a device can be endless, so neither is ever opened.
/// </summary>
public static partial class PlainFiles
{
    /// <summary>
    /// What the path names (following symbolic links) when that is neither a regular file nor a directory:
    /// "a FIFO", "a character device", "a block device" or "a socket"; null otherwise, and when it cannot be told.
    /// </summary>
    public static string? Special(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var mode = FileType(path);
        return mode switch
        {
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => null,
        };
    }

    /// <summary>
    /// Whether the path names a regular file (or a link to one) of at most <paramref name="maxBytes"/>: one that a
    /// library may read whole, without waiting for ever on a FIFO or reading an endless device.
    /// </summary>
    public static bool IsRegular(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && Special(path) == null && info.Length <= maxBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> bytes. Throws as File.ReadAllBytes does.</summary>
    public static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        if (stream.Length > limit) return null;
        // The length a file claims is only a hint (it may grow, or claim 0): read to the end, and stop one byte past the limit.
        var buffer = new byte[(int)Math.Min(limit + 1L, Math.Max(stream.Length + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > limit) return null;
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// Writes a whole output file as a user expects of one: through a symbolic link to where it points, never over
    /// anything but a regular file, and never half: the bytes go to a new file beside it, which is renamed over it.
    /// Nothing is left behind when that fails, and the error names <paramref name="path"/> as the user gave it,
    /// after <paramref name="what"/> ("the dump").
    /// </summary>
    public static void WriteWhole(string what, string path, ReadOnlySpan<byte> bytes)
    {
        string temp = "", target = "", full = "";
        var made = false;
        try
        {
            full = Path.GetFullPath(path);
            target = FinalTarget(full);
            if (Directory.Exists(target)) throw new IOException("it is a directory, not a regular file");
            if (Special(target) is { } kind) throw new IOException($"it is {kind}, not a regular file");
            using (var stream = CreateBeside(target, out temp))
            {
                made = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            made = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (made)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception f) when (f is IOException or UnauthorizedAccessException)
                {
                }
            }
            // The system names the file it was working on, which may be the temporary one; the line has named it already.
            throw new ShownException($"cannot write {what} {Shown.Path(path)}: {SmallFile.Reason(e, temp, target, full, path)}", e);
        }
    }

    /// <summary>Where a chain of symbolic links ends, even where nothing is yet; the path itself when it is no link. Throws for a loop.</summary>
    public static string FinalTarget(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (info.LinkTarget == null) return fullPath;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? fullPath;
    }

    /// <summary>A new file in the directory of <paramref name="target"/>, under a name no one else uses.</summary>
    private static FileStream CreateBeside(string target, out string temp)
    {
        for (var attempt = 0; ; attempt++)
        {
            temp = string.Create(CultureInfo.InvariantCulture, $"{target}.tmp-{Environment.ProcessId}-{Random.Shared.Next():x}");
            try
            {
                // CreateNew never follows a link that someone placed under the name.
                return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (attempt < 5 && File.Exists(temp))
            {
            }
        }
    }

    private static unsafe int FileType(string path)
    {
        const int atCurrentDirectory = -100;
        const uint statxType = 1;
        // struct statx has the same layout on every architecture; stx_mode is the 16 bits at byte 28.
        var buffer = stackalloc byte[256];
        try
        {
            if (statx(atCurrentDirectory, path, 0, statxType, buffer) != 0) return 0;
        }
        catch (EntryPointNotFoundException)
        {
            return 0; // a C library older than statx
        }
        return *(ushort*)(buffer + 28) & 0xF000;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
