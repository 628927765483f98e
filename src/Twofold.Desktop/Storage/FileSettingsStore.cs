using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Twofold.Platform;

namespace Twofold.Desktop.Storage;

/// <summary>
/// The settings store in one file, settings.json in the data directory: a flat JSON object of integers and strings.
/// Changes stay in memory and are written at most once a frame, and on quit. Each write goes to a temporary file
/// that is flushed to disk and renamed over settings.json, so a process killed at any moment leaves the old state
/// or the new one. A damaged file is kept aside, never overwritten; see docs/saves.md for every case and its log line.
/// A lock file in the directory keeps a second instance out.
/// </summary>
public sealed partial class FileSettingsStore : MemoryStore, IDisposable
{
    public const string FileName = "settings.json";
    public const string LockFileName = "settings.lock";
    /// <summary>Temporary files are this prefix and the writer's process id.</summary>
    internal const string TempPrefix = FileName + ".tmp-";
    internal const string BadSuffix = SmallFile.BadSuffix;
    /// <summary>No save comes near this; a larger file is damage, and is never read whole.</summary>
    internal const int MaxFileBytes = 64 << 20;

    private readonly string directory;
    private readonly ILog log;
    /// <summary>settings.json, or the file it links to: a link to a save elsewhere is written through, and stays a link.</summary>
    private readonly string savePath;
    private readonly string tempPath;
    private readonly byte[] directoryPathZ;
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;
    /// <summary>Unknown keys whose values are neither an int nor a string: their JSON text, written back untouched.</summary>
    private readonly SortedDictionary<string, string> rawValues = new(StringComparer.Ordinal);
    private FileStream? lockStream;
    /// <summary>settings.json could be neither read nor moved aside: it is never written over.</summary>
    private bool neverWrite;
    /// <summary>Why this session may not write at all (no directory, no lock), told once at the first save; null when it may.</summary>
    private string? cannotWrite;
    /// <summary>The last write failed; the next change, or the quit, tries again.</summary>
    private bool writeFailed;
    private bool disposed;

    private FileSettingsStore(string directory, ILog log, string? cannotWrite)
    {
        this.directory = directory;
        this.log = log;
        this.cannotWrite = cannotWrite;
        savePath = cannotWrite == null ? SmallFile.WrittenPath(Path.Combine(directory, FileName)) : Path.Combine(directory, FileName);
        tempPath = savePath + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        directoryPathZ = DurableFile.PathZ(Path.GetDirectoryName(savePath)!);
        writer = new Utf8JsonWriter(buffer, WriterOptions);
    }

    /// <summary>The data directory, as a full path.</summary>
    public string DirectoryPath => directory;
    public string FilePath => Path.Combine(directory, FileName);
    /// <summary>Where this process writes before the rename.</summary>
    internal string TempPath => tempPath;
    /// <summary>True when the game plays on in memory: settings.json could be neither read nor moved aside, or the
    /// data directory could not be made or locked.</summary>
    internal bool InMemoryOnly => neverWrite || cannotWrite != null;
    /// <summary>The directory was made and locked, so the game's other files in it may be written too. Without the
    /// lock another copy may be using them, and the last to write would silently win.</summary>
    public bool HoldsDirectory => cannotWrite == null;

    /// <summary>
    /// Takes the data directory (creating it when missing), removes temporary files that an interrupted write left
    /// of settings.json and of the <paramref name="others"/> files of the game kept beside it, and loads settings.json. Never throws for a damaged or unreadable file: that is logged and the game starts new.
    /// Throws <see cref="StoreLockedException"/> when another instance holds the directory.
    /// </summary>
    public static FileSettingsStore Open(string directory, ILog log, IReadOnlyList<string>? others = null)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing in it can be read or written; the first save says why, once.
            return new FileSettingsStore(full, log, $"cannot make or open the data directory ({Reason(e, full)})");
        }
        var lockStream = TakeLock(full, out var noLock);
        var store = new FileSettingsStore(full, log, noLock);
        store.lockStream = lockStream;
        try
        {
            // Without the lock another copy of the game may be saving here: read, and change nothing.
            if (noLock == null)
            {
                SmallFile.RemoveLeftovers(store.savePath, log.Log);
                foreach (var name in others ?? []) SmallFile.RemoveLeftovers(Path.Combine(full, name), log.Log);
            }
            store.Load();
            return store;
        }
        catch
        {
            store.lockStream?.Dispose();
            throw;
        }
    }

    private void Load()
    {
        byte[]? bytes;
        // A first launch, asked first (see SmallFile.ReadBytes).
        if (!Path.Exists(savePath)) return;
        try
        {
            if (Directory.Exists(savePath))
            {
                KeepAside("Cannot read", "it is a directory, not a regular file");
                return;
            }
            // Opening a FIFO would wait for a writer for ever, and a device can be endless.
            if (PlainFiles.Special(savePath) is { } kind)
            {
                KeepAside("Cannot read", $"it is {kind}, not a regular file");
                return;
            }
            bytes = PlainFiles.ReadAtMost(savePath, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // a first launch
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside("Cannot read", Reason(e, savePath));
            return;
        }
        if (bytes == null)
        {
            KeepAside("Cannot load", $"it is larger than {MaxFileBytes >> 20} MB, far more than any save");
            return;
        }

        var parsed = Parse(bytes);
        if (parsed.damage != null)
        {
            KeepAside("Cannot load", parsed.damage);
            return;
        }
        foreach (var (key, value) in parsed.Values) values[key] = value;
        foreach (var (key, value) in parsed.Raw) rawValues[key] = value;
        foreach (var line in parsed.Lines) log.Log(line);
        Dirty = false;
    }

    /// <summary>Moves an unusable settings.json to the first free settings.json.bad[.N]; if it cannot be moved, never writes over it.</summary>
    private void KeepAside(string what, string reason)
    {
        if (cannotWrite != null)
        {
            // Without the lock the file may be another running copy's: leave it, and save nothing over it.
            log.Log($"{what} {Shown.Path(FilePath)}: {reason}; the game plays on without saving and leaves it as it is");
            return;
        }
        if (SmallFile.SetAside(FilePath, out var error) is { } kept)
        {
            log.Log($"{what} {Shown.Path(FilePath)}: {reason}; kept it as {kept} and started a new game");
            return;
        }
        neverWrite = true;
        log.Log($"{what} {Shown.Path(FilePath)}: {reason}; cannot move it aside either ({error}), so the game plays on without saving and leaves it as it is");
    }

    public override void SetInt(string key, int value)
    {
        if (rawValues.Count > 0 && rawValues.Remove(key)) Dirty = true;
        base.SetInt(key, value);
    }

    public override void SetString(string key, string value)
    {
        if (rawValues.Count > 0 && rawValues.Remove(key)) Dirty = true;
        base.SetString(key, value);
    }

    public override void DeleteAll()
    {
        if (rawValues.Count > 0)
        {
            rawValues.Clear();
            Dirty = true;
        }
        base.DeleteAll();
    }

    /// <summary>Writes what has changed now, as <see cref="FlushIfDirty"/> does at the end of a frame.</summary>
    public override void Commit() => FlushIfDirty();

    /// <summary>
    /// Writes the file when something has changed since the last write (or the last write failed and this is a change).
    /// Costs nothing and allocates nothing when nothing has changed. Never throws for a disk that refuses the write:
    /// that is logged once, and the next change tries again.
    /// </summary>
    public void FlushIfDirty()
    {
        if (!Dirty || disposed) return;
        Dirty = false;
        if (neverWrite) return;
        Write();
    }

    private void Write()
    {
        if (cannotWrite != null)
        {
            if (!writeFailed) log.Log($"Cannot save {Shown.Path(FilePath)}: {cannotWrite}; playing on without saving");
            writeFailed = true;
            return;
        }
        try
        {
            Serialize();
            DurableFile.Replace(savePath, tempPath, buffer.WrittenSpan, directoryPathZ);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            // The system names the temporary file; the player knows the save by its own name.
            if (!writeFailed) log.Log($"Cannot save {Shown.Path(FilePath)}: {Reason(e, tempPath, savePath)}; playing on, the next change tries again");
            writeFailed = true;
            return;
        }
        if (writeFailed) log.Log($"Saved {Shown.Path(FilePath)} again");
        writeFailed = false;
    }

    private static string Reason(Exception e, params string[] paths) => SmallFile.Reason(e, paths);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The final write, then the lock is released.</summary>
    public void Dispose()
    {
        if (disposed) return;
        if (!neverWrite && (Dirty || writeFailed)) Write();
        Dirty = false;
        disposed = true;
        writer.Dispose();
        lockStream?.Dispose();
        lockStream = null;
    }
}
