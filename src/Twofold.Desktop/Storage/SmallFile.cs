using System.Globalization;
using System.Text.Json;

namespace Twofold.Desktop.Storage;

/// <summary>
/// A small JSON file of the game's own beside the save (the review record, the window's place): read only when it
/// is a regular file of sane size, and written whole and durably, as the save is. A missing file is nothing to
/// say; a damaged one, or a disk that refuses, is one line for the log, and the game goes on without it.
/// </summary>
public static class SmallFile
{
    /// <summary>No file of this kind comes near this size.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The file's top-level object, or null: when there is none (silently), or it cannot be used (one line).</summary>
    public static JsonDocument? Read(string path, Action<string> log, string fallback)
    {
        // Where a directory stands there is no file yet: the first write tells why it cannot be made.
        if (Directory.Exists(path)) return null;
        var bytes = ReadBytes(path, out var damage);
        try
        {
            if (bytes == null)
            {
                if (damage != null) log($"Cannot load {path}: {damage}; {fallback}");
                return null;
            }
            var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            throw new InvalidDataException("it is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            log($"Cannot load {path}: {Reason(e)}; {fallback}");
            return null;
        }
    }

    /// <summary>
    /// The file's bytes; null when there is no file (silently), and null with what is wrong in
    /// <paramref name="damage"/> when it is no regular file, is larger than <see cref="MaxBytes"/> or cannot be read.
    /// </summary>
    public static byte[]? ReadBytes(string path, out string? damage)
    {
        damage = null;
        try
        {
            if (PlainFiles.Special(path) is { } kind) throw new InvalidDataException($"it is {kind}, not a regular file");
            return PlainFiles.ReadAtMost(path, MaxBytes) ?? throw new InvalidDataException($"it is larger than {MaxBytes} bytes");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            damage = Reason(e);
            return null;
        }
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>; false, with nothing left behind, when the disk refuses.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        var temp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            DurableFile.Replace(path, temp, bytes, DurableFile.PathZ(Path.GetDirectoryName(Path.GetFullPath(path))!));
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException)
            {
            }
            error = Reason(e).Replace(temp, path, StringComparison.Ordinal);
            return false;
        }
    }

    // System messages end with a full stop; the log line goes on after them.
    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');
}
