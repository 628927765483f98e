using System.Text;
using Twofold.Platform;

namespace Twofold.Desktop.Storage;

/// <summary>
/// The game's small documents as files in the data directory, beside the settings store (the best scores, the
/// help's first showing, the replays beside the best scores), read and written as every small file of ours is
/// (<see cref="SmallFile"/>): a ".json" document is handed on only as a JSON object of valid text, any other only
/// as UTF-8 text, and a damaged one is moved aside, never written over.
/// </summary>
/// <param name="writes">False when the directory is not this game's alone (no lock): then nothing is written or
/// moved, and what the game writes is kept in memory for this run.</param>
public sealed class FileDocuments(string directory, bool writes = true) : IDocumentStore
{
    // Documents that could neither be read nor moved aside: written over, they would be lost.
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);
    // What this run wrote while it may not write.
    private readonly Dictionary<string, string> unwritten = new(StringComparer.Ordinal);
    // What this run removed while it may not write: gone for this run, still on the disk.
    private readonly HashSet<string> removed = new(StringComparer.Ordinal);
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private string FilePath(string name) => Path.Combine(directory, name);

    public string Location(string name) => Shown.Path(FilePath(name));

    public string? Read(string name, out string? damage)
    {
        if (unwritten.TryGetValue(name, out var text))
        {
            damage = null;
            return text;
        }
        damage = null;
        if (removed.Contains(name)) return null;
        var bytes = SmallFile.ReadBytes(FilePath(name), out damage);
        if (bytes == null) return null;
        if (!name.EndsWith(".json", StringComparison.Ordinal))
        {
            try
            {
                return StrictUtf8.GetString(JsonCheck.WithoutMark(bytes).Span);
            }
            catch (DecoderFallbackException)
            {
                damage = "it is not UTF-8 text";
                return null;
            }
        }
        using var doc = JsonCheck.Object(bytes, out damage);
        return doc == null ? null : Encoding.UTF8.GetString(JsonCheck.WithoutMark(bytes).Span);
    }

    public string? SetAside(string name, out string? error)
    {
        if (!writes)
        {
            error = "the data directory cannot be locked, so another copy of the game could be using it";
            stuck.Add(name);
            return null;
        }
        var kept = SmallFile.SetAside(FilePath(name), out error);
        if (kept == null) stuck.Add(name);
        return kept;
    }

    public bool Write(string name, string text, out string? error)
    {
        if (stuck.Contains(name))
        {
            error = "it could not be moved aside, so it is left as it is";
            return false;
        }
        if (!writes)
        {
            // The settings store has said once that this run saves nothing.
            unwritten[name] = text;
            removed.Remove(name);
            error = null;
            return true;
        }
        return SmallFile.Write(FilePath(name), Encoding.UTF8.GetBytes(text), out error);
    }

    public bool Delete(string name, out string? error)
    {
        error = null;
        if (stuck.Contains(name))
        {
            error = "it could not be moved aside, so it is left as it is";
            return false;
        }
        if (!writes)
        {
            unwritten.Remove(name);
            removed.Add(name);
            return true;
        }
        var path = FilePath(name);
        try
        {
            // A link is removed itself, never what it points to; a directory of that name is not ours to remove.
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) throw new IOException("it is a directory, not a regular file");
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = SmallFile.Reason(e, path);
            return false;
        }
    }
}
