using System.Globalization;
using System.Text;

namespace Twofold;

/// <summary>One line of a script, or of a replay, which is a script too.</summary>
public abstract record ScriptCommand
{
    /// <summary>The script line it was read from; 0 for a command made in code.</summary>
    public int Line { get; init; }
    /// <summary>What the line is a line of, as an error names it: "script", or "replay".</summary>
    public string Source { get; init; } = "script";

    public sealed record Tap(float X, float Y) : ScriptCommand;
    public sealed record Point(float X, float Y) : ScriptCommand;
    public sealed record Wait(int Frames) : ScriptCommand;
    public sealed record Click(string Handler) : ScriptCommand;
    public sealed record KeyPress(Key Key) : ScriptCommand;
    public sealed record Dump(string File) : ScriptCommand;
    /// <summary>A replay's note that the frames' steps run shuffled from this seed from here on; no script line makes it.</summary>
    public sealed record Order(int Seed) : ScriptCommand;
    /// <summary>A replay's note of where the keys' aim stands from here on; no script line makes it.</summary>
    public sealed record Aim(int Column) : ScriptCommand;
    /// <summary>A replay's note that rewarded views were paid in the frame before; no script line makes it.</summary>
    public sealed record Reward(int Count) : ScriptCommand;

    /// <summary>A replay's note (the order, the aim, a reward), which changes how the next frames run, or a dump: it
    /// takes no frame of its own.</summary>
    public bool TakesNoFrame => this is Order or Aim or Reward or Dump;

    /// <summary>Parses one line; null for a blank line or a comment. Throws <see cref="FormatException"/> for a bad line.</summary>
    public static ScriptCommand? Parse(string line)
    {
        var hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return null;
        return (words[0], words.Length) switch
        {
            (ScriptLine.TapWord, 3) => new Tap(Float(words[1]), Float(words[2])),
            (ScriptLine.PointWord, 3) => new Point(Float(words[1]), Float(words[2])),
            (ScriptLine.WaitWord, 2) => new Wait(ScriptLine.Frames(words[1])
                ?? throw new FormatException($"wait takes a frame count, not {Shown.Quoted(words[1])}")),
            (ScriptLine.ClickWord, 2) => new Click(words[1]),
            (ScriptLine.KeyWord, 2) => new KeyPress(KeyNames.TryGetValue(words[1], out var k)
                ? k : throw new FormatException($"unknown key {Shown.Quoted(words[1])} (the keys are {string.Join(", ", KeyNames.Keys)})")),
            (ScriptLine.DumpWord, 2) => new Dump(words[1].Contains('\0')
                ? throw new FormatException($"dump takes a file name without a NUL character, not {Shown.Quoted(words[1])}")
                : words[1]),
            _ => throw new FormatException($"cannot read script line {Shown.Quoted(line.Trim())}"),
        };
    }

    /// <summary>Parses one line of a replay: its order, aim and reward lines too, which a script reads as comments.</summary>
    public static ScriptCommand? ParseReplay(string line) =>
        ReplayText.OrderOf(line) is int order ? new Order(order)
        : ReplayText.AimOf(line) is int column ? new Aim(column)
        : ReplayText.RewardOf(line) is int rewards ? new Reward(rewards)
        : Parse(line);

    /// <summary>The keys a script can press, by the names it uses for them.</summary>
    public static IReadOnlyDictionary<string, Key> KeyNames => global::Twofold.KeyNames.ByName;

    private static float Float(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw new FormatException($"{Shown.Quoted(s)} is not a number");
}

/// <summary>
/// The words of script lines, and their numbers as a recording writes them: a wait's frames, a tap's world
/// coordinates to a ten-thousandth. The recording writes them here, the replay's reader and its code read them here.
/// </summary>
public static class ScriptLine
{
    public const string WaitWord = "wait", TapWord = "tap", PointWord = "point", KeyWord = "key", ClickWord = "click", DumpWord = "dump";
    // A pixel is a hundredth of a world unit, and a tap made in code at a centre reads back as that centre.
    private const int TicksPerUnit = 10_000;

    /// <summary>A world coordinate in the ten-thousandths a tap line holds.</summary>
    public static long Ticks(float v) => (long)MathF.Round(v * TicksPerUnit);

    /// <summary>A wait's frame count: digits only, as a recording writes it; null for anything else.</summary>
    public static int? Frames(ReadOnlySpan<char> s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>The frames of a line "wait N" (N digits only); null for any other line.</summary>
    public static int? WaitFrames(string line) =>
        line.StartsWith(WaitWord + " ", StringComparison.Ordinal) ? Frames(line.AsSpan(WaitWord.Length + 1)) : null;

    /// <summary>Whether the line starts with <paramref name="word"/> and a space: a key or click line's word.</summary>
    public static bool Starts(string line, string word) =>
        line.Length > word.Length && line[word.Length] == ' ' && line.StartsWith(word, StringComparison.Ordinal);

    /// <summary>What follows a line's word and its space.</summary>
    public static string Rest(string line, string word) => line[(word.Length + 1)..];

    /// <summary>A line of <paramref name="word"/> and what follows it.</summary>
    public static string Line(string word, string rest) => word + " " + rest;

    public static string Wait(long frames) => WaitWord + " " + frames.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends a wait line, without its line break, allocating nothing.</summary>
    public static void AppendWait(StringBuilder text, long frames)
    {
        text.Append(WaitWord).Append(' ');
        Number(text, frames);
    }

    /// <summary>A tap line of coordinates in <see cref="Ticks"/>.</summary>
    public static string Tap(long x, long y)
    {
        var text = new StringBuilder(32);
        AppendTap(text, x, y);
        return text.ToString();
    }

    /// <summary>Appends a tap line of coordinates in <see cref="Ticks"/>, without its line break, allocating nothing.</summary>
    public static void AppendTap(StringBuilder text, long x, long y)
    {
        text.Append(TapWord).Append(' ');
        Coordinate(text, x);
        text.Append(' ');
        Coordinate(text, y);
    }

    /// <summary>A tap line's coordinates in <see cref="Ticks"/>, when it is written just as <see cref="AppendTap"/>
    /// writes it (within an int's ticks); null for any other line.</summary>
    public static (long X, long Y)? TapTicks(string line)
    {
        var w = line.Split(' ');
        if (w.Length != 3 || w[0] != TapWord || TicksOf(w[1]) is not long x || TicksOf(w[2]) is not long y) return null;
        return (x, y);
    }

    private static long? TicksOf(string s)
    {
        if (!decimal.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)) return null;
        var t = d * TicksPerUnit;
        if (t != decimal.Truncate(t) || Math.Abs(t) > int.MaxValue) return null;
        var n = (long)t;
        var text = new StringBuilder(16);
        Coordinate(text, n);
        return text.Equals(s.AsSpan()) ? n : null;
    }

    // Through a buffer on the stack: the builder's own number formatting allocates.
    private static void Number(StringBuilder text, long n)
    {
        Span<char> digits = stackalloc char[20];
        n.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture);
        text.Append(digits[..length]);
    }

    // Written digit by digit, trailing zeros of the fraction left out: formatting a number with a pattern allocates.
    private static void Coordinate(StringBuilder text, long n)
    {
        if (n < 0)
        {
            text.Append('-');
            n = -n;
        }
        Number(text, n / TicksPerUnit);
        var fraction = n % TicksPerUnit;
        if (fraction == 0) return;
        var digits = 4;
        while (fraction % 10 == 0)
        {
            fraction /= 10;
            digits--;
        }
        text.Append('.');
        var length = fraction < 10 ? 1 : fraction < 100 ? 2 : fraction < 1000 ? 3 : 4;
        text.Append('0', digits - length);
        Number(text, fraction);
    }
}
