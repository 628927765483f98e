using System.Globalization;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

/// <summary>One line of a script.</summary>
public abstract record ScriptCommand
{
    public sealed record Tap(float X, float Y) : ScriptCommand;
    public sealed record Wait(int Frames) : ScriptCommand;
    public sealed record Click(string Handler) : ScriptCommand;
    public sealed record KeyPress(Key Key) : ScriptCommand;
    public sealed record Dump(string File) : ScriptCommand;

    /// <summary>Parses one line; null for a blank line or a comment. Throws <see cref="FormatException"/> for a bad line.</summary>
    public static ScriptCommand? Parse(string line)
    {
        var hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return null;
        return (words[0], words.Length) switch
        {
            ("tap", 3) => new Tap(Float(words[1]), Float(words[2])),
            ("wait", 2) => new Wait(int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                ? n : throw new FormatException($"wait takes a frame count, not \"{words[1]}\"")),
            ("click", 2) => new Click(words[1]),
            ("key", 2) => new KeyPress(KeyNames.TryGetValue(words[1], out var k)
                ? k : throw new FormatException($"unknown key \"{words[1]}\"")),
            ("dump", 2) => new Dump(words[1]),
            _ => throw new FormatException($"cannot read script line \"{line.Trim()}\""),
        };
    }

    /// <summary>The keys a script can press, by the names it uses for them.</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Key.Enter, ["Escape"] = Key.Escape, ["Space"] = Key.Space, ["M"] = Key.M,
        ["Left"] = Key.Left, ["Right"] = Key.Right, ["U"] = Key.U, ["Ctrl+Z"] = Key.CtrlZ,
        ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["4"] = Key.Digit4, ["5"] = Key.Digit5,
        ["F1"] = Key.F1, ["F11"] = Key.F11, ["H"] = Key.H,
    };

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw new FormatException($"\"{s}\" is not a number");
}

/// <summary>Reads script lines from a file or, for "-", from standard input as each line arrives.</summary>
public sealed class ScriptSource : IDisposable
{
    private readonly TextReader reader;
    private int lineNumber;

    public ScriptSource(string path) =>
        reader = path == "-" ? Console.In : new StreamReader(path);

    /// <summary>The next command, or null at the end. A bad line is reported with its number.</summary>
    public ScriptCommand? Next()
    {
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            try
            {
                var c = ScriptCommand.Parse(line);
                if (c != null) return c;
            }
            catch (FormatException e)
            {
                throw new FormatException($"script line {lineNumber}: {e.Message}");
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (reader != Console.In) reader.Dispose();
    }
}
