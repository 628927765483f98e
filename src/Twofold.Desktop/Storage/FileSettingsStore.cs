using System.Text.Json;
using Twofold.Platform;

namespace Twofold.Desktop.Storage;

/// <summary>Another instance of the game holds the data directory.</summary>
public sealed class StoreLockedException(string directory)
    : Exception($"Twofold is already running with the data directory {directory}")
{
    public string Directory { get; } = directory;
}

/// <summary>
/// The settings store in one file, settings.json in the data directory: a flat JSON object of integers and strings.
/// Changes stay in memory and are written at most once a frame, and on quit; each write replaces the file whole.
/// </summary>
public sealed class FileSettingsStore : MemoryStore, IDisposable
{
    public const string FileName = "settings.json";
    private readonly string directory;
    private readonly ILog log;

    private FileSettingsStore(string directory, ILog log)
    {
        this.directory = directory;
        this.log = log;
    }

    public string FilePath => Path.Combine(directory, FileName);

    public static FileSettingsStore Open(string directory, ILog log)
    {
        Directory.CreateDirectory(directory);
        var store = new FileSettingsStore(directory, log);
        store.Load();
        return store;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i)) values[p.Name] = i;
            else if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
        }
        Dirty = false;
    }

    /// <summary>Writes the file when something has changed since the last write.</summary>
    public void FlushIfDirty()
    {
        if (!Dirty) return;
        Dirty = false;
        var temp = FilePath + ".tmp";
        using (var stream = File.Create(temp))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values)
            {
                if (value is int n) w.WriteNumber(key, n);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    public void Dispose() => FlushIfDirty();
}
