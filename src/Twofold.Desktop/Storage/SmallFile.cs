using System.Globalization;
using System.Text.Json;

namespace Twofold.Desktop.Storage;

/// <summary>
/// The one way every small JSON file is read: those of ours beside the save (the best scores, the help's record,
/// the review record, the window's place) and the assets shipped with the game. Only a regular file of sane size
/// is read (a FIFO would wait for ever, a device may never end), and only strict UTF-8 JSON whose every key and
/// string is valid text is taken. A damaged file of ours is kept aside byte for byte, never written over; an asset
/// is only reported, since it ships with the game. Files of ours are written whole and durably, as the save is.
/// </summary>
public static class SmallFile
{
    /// <summary>No file of this kind comes near this size.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>What a file kept aside is renamed with, then .1, .2, …</summary>
    internal const string BadSuffix = ".bad";
    /// <summary>A temporary file of a write is the file's name, this, and the writer's process id.</summary>
    internal const string TempInfix = ".tmp-";

    /// <summary>
    /// A JSON file's top-level object, or null: silently when there is none, else with one line to <paramref name="log"/>
    /// that ends in <paramref name="fallback"/> ("the window opens at its first size"). A damaged file of
    /// <paramref name="ours"/> is kept aside first; an asset is left where it is.
    /// </summary>
    public static JsonDocument? Read(string path, Action<string> log, string fallback, bool ours = true) =>
        Read(path, log, fallback, ours, out _);

    /// <summary>As <see cref="Read(string, Action{string}, string, bool)"/>; <paramref name="stuck"/> tells that a
    /// damaged file of ours could not be moved aside, and must not be written over.</summary>
    public static JsonDocument? Read(string path, Action<string> log, string fallback, bool ours, out bool stuck)
    {
        var doc = ReadJson(path, out var damage);
        stuck = damage != null && !Report(path, damage, log, fallback, ours);
        return doc;
    }

    /// <summary>
    /// The one line for a file that cannot be used, after keeping one of <paramref name="ours"/> aside. False when
    /// one of ours could not be moved: then it must not be written over.
    /// </summary>
    public static bool Report(string path, string damage, Action<string> log, string fallback, bool ours = true)
    {
        if (!ours)
        {
            log($"Cannot load {Shown.Path(path)}: {damage}; {fallback}");
            return true;
        }
        var kept = SetAside(path, out var error);
        log(kept != null
            ? $"Cannot load {Shown.Path(path)}: {damage}; kept it as {kept} and {fallback}"
            : $"Cannot load {Shown.Path(path)}: {damage}; cannot move it aside either ({error}), so {fallback}");
        return kept != null;
    }

    /// <summary>The file's top-level object; null when there is none, and null with the reason in <paramref name="damage"/> when it is unusable.</summary>
    public static JsonDocument? ReadJson(string path, out string? damage)
    {
        var bytes = ReadBytes(path, out damage);
        return bytes == null ? null : JsonCheck.Object(bytes, out damage);
    }

    /// <summary>
    /// The file's bytes; null when there is no file (silently), and null with what is wrong in
    /// <paramref name="damage"/> when it is no regular file, is larger than <paramref name="max"/> bytes or cannot be read.
    /// </summary>
    public static byte[]? ReadBytes(string path, out string? damage, int max = MaxBytes)
    {
        damage = null;
        // Asked first: at a first start no file is there, and an exception for each costs its unwinding tables.
        if (!Path.Exists(path)) return null;
        try
        {
            if (Directory.Exists(path)) throw new InvalidDataException("it is a directory, not a regular file");
            if (PlainFiles.Special(path) is { } kind) throw new InvalidDataException($"it is {kind}, not a regular file");
            return PlainFiles.ReadAtMost(path, max) ?? throw new InvalidDataException($"it is larger than {max} bytes");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (InvalidDataException e)
        {
            damage = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damage = Reason(e, path);
            return null;
        }
    }

    /// <summary>
    /// Moves an unusable file, or what stands in its place, to the first free name.bad[.N] beside it, and returns
    /// the name it is kept under (the full path when it lay behind a link elsewhere). Null, with the reason in
    /// <paramref name="error"/>, when it cannot be moved: then it stays as it is.
    /// </summary>
    public static string? SetAside(string path, out string? error)
    {
        // A link to a file is followed, so that the file is kept beside itself and the link stays; a link to
        // anything else is moved itself.
        var source = WrittenPath(path);
        for (var n = 0; ; n++)
        {
            var target = source + BadSuffix + (n == 0 ? "" : "." + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget != null) continue;
            try
            {
                // A link to a directory moves as a directory does: the link itself.
                if (Directory.Exists(source)) Directory.Move(source, target);
                else File.Move(source, target, overwrite: false);
                error = null;
                return Path.GetDirectoryName(source) == Path.GetDirectoryName(Path.GetFullPath(path)) ? Path.GetFileName(target) : Shown.Path(target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Taken meanwhile: try the next name. Anything else: it stays where it is, untouched.
                if (File.Exists(target) || Directory.Exists(target)) continue;
                error = Reason(e, source, target);
                return null;
            }
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>, through a symbolic link to where it points; false, with
    /// nothing left behind, when the disk refuses.
    /// </summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        var full = Path.GetFullPath(path);
        var target = WrittenPath(full);
        var directory = Path.GetDirectoryName(target)!;
        var temp = target + TempInfix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            // The file's own directory is made; one a link points into is not (as for the save): a link is followed
            // to where it points, and makes nothing there.
            if (target == full) Directory.CreateDirectory(directory);
            DurableFile.Replace(target, temp, bytes, DurableFile.PathZ(directory));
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
            error = Reason(e, temp, target, path);
            return false;
        }
    }

    /// <summary>The file a write goes to: through a link to a file, or to where one will be; a link to anything
    /// else is the link itself, which is kept aside like any unreadable file and never followed.</summary>
    public static string WrittenPath(string file)
    {
        try
        {
            var target = PlainFiles.FinalTarget(file);
            return target == file || Directory.Exists(target) || PlainFiles.Special(target) != null ? file : target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return file; // a loop of links: unreadable, and kept aside
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> cut short by a kill left beside the file
    /// (or beside where its link points), with a line for each. Only for a process that holds the data directory.
    /// </summary>
    public static void RemoveLeftovers(string path, Action<string> log)
    {
        var written = WrittenPath(Path.GetFullPath(path));
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(Path.GetDirectoryName(written)!, Path.GetFileName(written) + TempInfix + "*");
            Array.Sort(leftovers, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var leftover in leftovers)
        {
            // Only what a write of ours leaves: the file's name, the infix, then the writer's process number.
            var name = Path.GetFileName(leftover);
            var cut = name.LastIndexOf(TempInfix, StringComparison.Ordinal);
            var tail = name.AsSpan(cut + TempInfix.Length);
            if (!Names(Path.GetFileName(written), name.AsSpan(0, Math.Max(cut, 0))) || tail.IsEmpty || tail.ContainsAnyExcept("0123456789")) continue;
            try
            {
                File.Delete(leftover);
                log($"Removed {Shown.Plain(Path.GetFileName(leftover))}, left by a save that was cut short");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Harmless where it is: it is never read, and this process writes under its own name.
            }
        }
    }

    /// <summary>Whether <paramref name="name"/> is the file <paramref name="pattern"/> names: each '?' stands for one
    /// lowercase hex digit (a game's identity, as the best scores' replays are named), every other character for itself.</summary>
    private static bool Names(string pattern, ReadOnlySpan<char> name)
    {
        if (name.Length != pattern.Length) return false;
        for (var i = 0; i < name.Length; i++)
            if (pattern[i] == '?' ? !char.IsAsciiHexDigitLower(name[i]) && !char.IsAsciiDigit(name[i]) : name[i] != pattern[i]) return false;
        return true;
    }

    /// <summary>
    /// The system's reason, for a log line that goes on after it and has named the file already: without its full
    /// stop, without the <paramref name="paths"/> it repeats, and with control characters escaped.
    /// </summary>
    public static string Reason(Exception e, params string[] paths)
    {
        var reason = e.Message;
        foreach (var path in paths)
            if (path.Length > 0) reason = reason.Replace(" '" + path + "'", "", StringComparison.Ordinal);
        // The runtime writes some as "Is a directory : 'path'": without the path the colon goes too.
        return Shown.Plain(reason.TrimEnd('.', ' ', ':'), Shown.MaxPath);
    }
}
