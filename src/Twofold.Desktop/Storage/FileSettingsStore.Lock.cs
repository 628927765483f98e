namespace Twofold.Desktop.Storage;

/// <summary>Another instance of the game holds the data directory.</summary>
public sealed class StoreLockedException(string directory)
    : Exception($"Twofold is already running with the data directory {Shown.Path(directory)}")
{
    public string Directory { get; } = directory;
}

// The lock on the data directory, which keeps a second copy of the game out.
public sealed partial class FileSettingsStore
{
    /// <summary>The lock on the directory, or null with the reason there is none. Throws when another instance holds it.</summary>
    private static FileStream? TakeLock(string directory, out string? noLock)
    {
        var path = Path.Combine(directory, LockFileName);
        noLock = null;
        try
        {
            // On Unix FileShare.None is an advisory flock: the kernel drops it with the process, so a killed
            // instance never leaves the directory locked.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new StoreLockedException(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            noLock = Reason(e, path);
        }
        try
        {
            // A lock file we may not write can still be locked.
            if (File.Exists(path)) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new StoreLockedException(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // No lock: two copies of the game could both write, and the last would silently win once the disk takes
        // writes again (a full disk, no free inodes). So this one writes nothing.
        noLock = $"the data directory cannot be locked ({noLock}), so another copy of the game could be using it";
        return null;
    }

    // EWOULDBLOCK from flock on Linux and macOS, a sharing violation on Windows.
    private static bool IsLockConflict(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
