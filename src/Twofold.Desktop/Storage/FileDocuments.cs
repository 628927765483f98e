using System.Globalization;
using System.Text;
using Twofold.Platform;

namespace Twofold.Desktop.Storage;

/// <summary>
/// The game's small documents as files in the data directory, beside the settings store (the best scores, the
/// help's first showing): read only when a regular file of sane size, written whole and durably, and a damaged one
/// moved aside to the first free name.bad[.N], never written over.
/// </summary>
public sealed class FileDocuments(string directory) : IDocumentStore
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Documents that could neither be read nor moved aside: written over, they would be lost.
    private readonly HashSet<string> stuck = new(StringComparer.Ordinal);

    public string Location(string name) => Path.Combine(directory, name);

    public string? Read(string name, out string? damage)
    {
        var path = Location(name);
        damage = null;
        if (Directory.Exists(path))
        {
            damage = "it is a directory, not a regular file";
            return null;
        }
        var bytes = SmallFile.ReadBytes(path, out damage);
        if (bytes == null) return null;
        try
        {
            var text = StrictUtf8.GetString(bytes);
            return text.StartsWith('\uFEFF') ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            damage = "it is not UTF-8 text";
            return null;
        }
    }

    public string? SetAside(string name, out string? error)
    {
        var path = Location(name);
        for (var n = 0; ; n++)
        {
            var kept = name + FileSettingsStore.BadSuffix + (n == 0 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));
            var target = Location(kept);
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                error = null;
                return kept;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Taken meanwhile: try the next name. Anything else: it stays where it is, untouched.
                if (File.Exists(target) || Directory.Exists(target)) continue;
                stuck.Add(name);
                error = e.Message.TrimEnd('.', ' ');
                return null;
            }
        }
    }

    public bool Write(string name, string text, out string? error)
    {
        if (stuck.Contains(name))
        {
            error = "it could not be moved aside, so it is left as it is";
            return false;
        }
        return SmallFile.Write(Location(name), Encoding.UTF8.GetBytes(text), out error);
    }
}
