using System.Globalization;
using System.Runtime.InteropServices;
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
                ? n : throw new FormatException($"wait takes a frame count, not {Shown.Quoted(words[1])}")),
            ("click", 2) => new Click(words[1]),
            ("key", 2) => new KeyPress(KeyNames.TryGetValue(words[1], out var k)
                ? k : throw new FormatException($"unknown key {Shown.Quoted(words[1])} (the keys are {string.Join(", ", KeyNames.Keys)})")),
            ("dump", 2) => new Dump(words[1].Contains('\0')
                ? throw new FormatException($"dump takes a file name without a NUL character, not {Shown.Quoted(words[1])}")
                : words[1]),
            _ => throw new FormatException($"cannot read script line {Shown.Quoted(line.Trim())}"),
        };
    }

    /// <summary>The keys a script can press, by the names it uses for them.</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase)
    {
        ["Enter"] = Key.Enter, ["Escape"] = Key.Escape, ["Space"] = Key.Space, ["M"] = Key.M,
        ["Left"] = Key.Left, ["Right"] = Key.Right, ["U"] = Key.U, ["Ctrl+Z"] = Key.CtrlZ,
        ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["4"] = Key.Digit4, ["5"] = Key.Digit5,
        ["F1"] = Key.F1, ["F11"] = Key.F11, ["H"] = Key.H,
        ["Up"] = Key.Up, ["Down"] = Key.Down, ["Tab"] = Key.Tab, ["Shift+Tab"] = Key.ShiftTab,
        ["D"] = Key.D, ["S"] = Key.S, ["B"] = Key.B, ["Ctrl+N"] = Key.CtrlN, ["F2"] = Key.F2,
    };

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw new FormatException($"{Shown.Quoted(s)} is not a number");
}

/// <summary>Reads script lines from a file or, for "-", from standard input as each line arrives.</summary>
public sealed partial class ScriptSource : IDisposable
{
    private readonly TextReader reader;
    private int lineNumber;

    public ScriptSource(string path) =>
        reader = path != "-" ? new StreamReader(path) : StandardInputClosed() ? TextReader.Null : Console.In;

    /// <summary>
    /// True when the game was started with standard input closed. Descriptor 0 is then whatever the runtime opened
    /// first (a pipe of its own), and reading it would wait for ever; an inherited descriptor never closes on exec.
    /// </summary>
    private static bool StandardInputClosed()
    {
        if (OperatingSystem.IsWindows()) return false;
        const int GetDescriptorFlags = 1, CloseOnExec = 1;
        var flags = fcntl(0, GetDescriptorFlags);
        return flags < 0 || (flags & CloseOnExec) != 0;
    }

    [LibraryImport("libc")]
    private static partial int fcntl(int fd, int command);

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
