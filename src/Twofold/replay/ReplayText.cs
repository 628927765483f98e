using System.Globalization;
using System.Text;
using Twofold.Platform;

namespace Twofold;

/// <summary>What a replay claims at its end: the final score, the highest block and the board, cell by cell.</summary>
public sealed record ReplayClaim(int Score, int Highest, string Board);

/// <summary>A replay as read: the state its game started from, and its inputs as script lines.</summary>
public sealed record Replay(int Version, MemoryStore Start, string? Game, bool HelpOpen, IReadOnlyList<(int Line, string Text)> Commands,
    long Frames, int Inputs, bool CutShort, ReplayClaim? Claim, ReplayAbout? About = null)
{
    /// <summary>The game's seed.</summary>
    public int Seed => Start.GetInt(SaveKeys.Seed);
}

/// <summary>What a game that ended was, as its replay says just before its end: the day it ended, the daily game's
/// date when it was one, its place in the best scores when it entered them (0 when it did not), and whether it played
/// the draws of an earlier game again.</summary>
public sealed record ReplayAbout(DateOnly Ended, DateOnly? Daily, int Rank, bool Replayed)
{
    /// <summary>"2026-12-24, daily game 2026-12-24, entered the best scores at #3", for the viewer's end.</summary>
    public string Words()
    {
        var text = global::Twofold.Daily.Format(Ended);
        if (Daily is { } d) text += ", daily game " + global::Twofold.Daily.Format(d);
        if (Replayed) text += ", draws played again";
        return text + (Rank > 0 ? FormattableString.Invariant($", entered the best scores at #{Rank}") : ", not in the best scores");
    }
}

/// <summary>
/// The replay's text: a script whose comment lines say what it is. The first line gives the format's version,
/// the second the state the game started from (the saved game's keys), and the last, once the game is over, what it
/// came to. A script runner reads the comments as comments, so a replay plays as a script too.
/// </summary>
public static class ReplayText
{
    public const int Version = 1;
    private const string HeaderStart = "# twofold replay ";
    public static readonly string Header = HeaderStart + Version.ToString(CultureInfo.InvariantCulture);
    private const string StartStart = "# start ";
    public const string HelpLine = "# help open";
    public const string CutShortLine = "# cut short";
    private const string EndStart = "# end ";
    private const string OrderStart = "# order ";
    private const string AimStart = "# aim ";
    private const string RewardStart = "# reward ";
    private const string GameStart = "# game ";
    // An older version passes over comment lines it does not know.
    private const string AboutStart = "# about ";

    /// <summary>"# about ended=2026-12-24 daily=2026-12-24 rank=3 replayed=1", the line before the end.</summary>
    public static string AboutLine(ReplayAbout about) =>
        AboutStart + "ended=" + Twofold.Daily.Format(about.Ended)
        + (about.Daily is { } d ? " daily=" + Twofold.Daily.Format(d) : "")
        + FormattableString.Invariant($" rank={about.Rank}") + (about.Replayed ? " replayed=1" : "");

    // The about line's words; null when it is not one this version reads, which is then passed over as a comment.
    private static ReplayAbout? About(string rest)
    {
        DateOnly? ended = null, daily = null;
        int rank = 0;
        var replayed = false;
        foreach (var word in rest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=');
            if (eq <= 0) return null;
            var (key, value) = (word[..eq], word[(eq + 1)..]);
            if (key is "ended" or "daily")
            {
                if (!DateOnly.TryParseExact(value, Twofold.Daily.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return null;
                if (key == "ended") ended = day;
                else daily = day;
            }
            else if (key == "rank" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r <= BestScores.Size) rank = r;
            else if (key == "replayed") replayed = value == "1";
            else return null;
        }
        return ended is { } e ? new ReplayAbout(e, daily, rank, replayed) : null;
    }
    /// <summary>No replay comes near this: a game is a few thousand short lines.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>The start line: every integer key of the saved game in <paramref name="start"/>, as key=value; a
    /// key that holds 0 is left out, since a missing one reads as 0 (the game always stores a launcher above 0).</summary>
    public static string StartLine(ISettingsStore start)
    {
        var line = new StringBuilder(StartStart);
        var first = true;
        foreach (var (key, value) in start.Entries)
        {
            if (value is not int n || n == 0) continue;
            if (!first) line.Append(' ');
            first = false;
            line.Append(key).Append('=').Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    /// <summary>The line that names the game's identity, as its best-scores entry does.</summary>
    public static string GameLine(string game) => GameStart + game;

    /// <summary>A line that says the frames' steps are shuffled from <paramref name="seed"/> from here on.</summary>
    public static string OrderLine(int seed) => OrderStart + seed.ToString(CultureInfo.InvariantCulture);

    /// <summary>"# aim C": from here on the keys' aim stands at column C, as it did where the recording began or went on.</summary>
    public static string AimLine(int column) => AimStart + column.ToString(CultureInfo.InvariantCulture);

    /// <summary>"# reward N": N rewarded views were paid in the frame before, which a replay pays there too.</summary>
    public static string RewardLine(int rewards) => RewardStart + rewards.ToString(CultureInfo.InvariantCulture);

    /// <summary>The count of a reward line (1 or more); null for any other line.</summary>
    public static int? RewardOf(string line) => NumberAfter(RewardStart, line, NumberStyles.None) is int n && n > 0 ? n : null;

    /// <summary>The column of an aim line (0 … 4); null for any other line.</summary>
    public static int? AimOf(string line) => NumberAfter(AimStart, line, NumberStyles.None) is int c && c < Playfield.Columns ? c : null;

    /// <summary>The seed of an order line; null for any other line.</summary>
    public static int? OrderOf(string line) => NumberAfter(OrderStart, line, NumberStyles.AllowLeadingSign);

    /// <summary>A line a replay plays that is no script command: its order, aim and reward notes.</summary>
    public static bool IsNote(string line) => OrderOf(line) != null || AimOf(line) != null || RewardOf(line) != null;

    // The number of a note line "<start>N"; null for any other line.
    private static int? NumberAfter(string start, string line, NumberStyles styles) =>
        line.StartsWith(start, StringComparison.Ordinal)
        && int.TryParse(line.AsSpan(start.Length), styles, CultureInfo.InvariantCulture, out var n) ? n : null;

    public static string EndLine(ReplayClaim claim) =>
        FormattableString.Invariant($"{EndStart}score {claim.Score} highest {claim.Highest} board {claim.Board}");

    /// <summary>What the game on <paramref name="pf"/>'s board has come to.</summary>
    public static ReplayClaim ClaimOf(Playfield pf) => new(pf.currentScore, pf.HighestBlock(), Board(pf));

    /// <summary>The board's numbers, column by column from the left, each from the top; 0 for an empty cell.</summary>
    public static string Board(Playfield pf)
    {
        var cells = new StringBuilder(Playfield.Columns * (Playfield.Rows + 1) * 2);
        for (var c = 0; c < Playfield.Columns; c++)
        {
            if (c > 0) cells.Append('/');
            for (var r = 0; r < Playfield.Rows; r++)
            {
                if (r > 0) cells.Append(',');
                var o = pf.grid[c, r];
                cells.Append((o == null ? 0 : Names.BoardNumber(o.name)).ToString(CultureInfo.InvariantCulture));
            }
        }
        return cells.ToString();
    }

    /// <summary>Reads a replay; null, with the reason in one line in <paramref name="error"/>, when it is not one this version plays.</summary>
    public static Replay? Read(string text, out string? error) => Read(text, out error, out _);

    /// <summary>The same, with what kind of refusal it was in <paramref name="refusal"/>.</summary>
    public static Replay? Read(string text, out string? error, out ReplayRefusal refusal)
    {
        error = null;
        refusal = ReplayRefusal.None;
        if (text.Length > MaxLength) return Fail($"it is longer than {MaxLength} characters, far more than any replay", out error, out refusal);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        if (!lines[0].StartsWith(HeaderStart, StringComparison.Ordinal))
            return Fail($"its first line is not \"{Header}\"", out error, out refusal);
        if (!int.TryParse(lines[0].AsSpan(HeaderStart.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version < 1)
            return Fail($"its first line is not \"{Header}\"", out error, out refusal);
        if (version > Version)
            return Fail(FormattableString.Invariant($"it is from a newer version of Twofold (replay format {version}; this one plays {Version})"), out error, out refusal, ReplayRefusal.Newer);
        if (lines.Length < 2 || !lines[1].StartsWith(StartStart, StringComparison.Ordinal))
            return Fail("its second line is not the \"# start\" line", out error, out refusal);
        var start = new MemoryStore();
        foreach (var pair in lines[1][StartStart.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Fail("its start line holds something that is not key=number", out error, out refusal);
            start.SetInt(pair[..eq], v);
        }
        bool help = false, cutShort = false;
        string? game = null;
        ReplayClaim? claim = null;
        ReplayAbout? about = null;
        var commands = new List<(int, string)>();
        long frames = 0;
        var inputs = 0;
        for (var i = 2; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (claim != null) return Fail(FormattableString.Invariant($"line {i + 1} comes after its \"# end\" line"), out error, out refusal);
            if (line == HelpLine) help = true;
            else if (line.StartsWith(GameStart, StringComparison.Ordinal) && Playfield.IsGameId(line[GameStart.Length..])) game = line[GameStart.Length..];
            else if (line == CutShortLine) cutShort = true;
            else if (line.StartsWith(AboutStart, StringComparison.Ordinal)) about = About(line[AboutStart.Length..]);
            else if (line.StartsWith(EndStart, StringComparison.Ordinal))
            {
                if ((claim = Claim(line[EndStart.Length..])) == null)
                    return Fail(FormattableString.Invariant($"its \"# end\" line (line {i + 1}) is not \"# end score S highest H board ...\""), out error, out refusal);
            }
            else if (IsNote(line)) commands.Add((i + 1, line));
            else if (line[0] == '#') continue;
            // A script's dump writes a file: no recording holds one, and a replay never writes.
            else if (line.Split((char[]?)null, 2)[0] == ScriptLine.DumpWord)
                return Fail(FormattableString.Invariant($"line {i + 1} writes a file, and a replay holds only wait, tap, key and click lines"), out error, out refusal);
            else
            {
                commands.Add((i + 1, line));
                if (ScriptLine.Starts(line, ScriptLine.WaitWord))
                {
                    if (ScriptLine.WaitFrames(line) is not int n)
                        return Fail(FormattableString.Invariant($"line {i + 1} does not wait a whole number of frames"), out error, out refusal);
                    frames += n;
                }
                else
                {
                    frames++;
                    inputs++;
                }
            }
        }
        return new Replay(version, start, game, help, commands, frames, inputs, cutShort, claim, claim != null ? about : null);
    }

    private static ReplayClaim? Claim(string rest)
    {
        var w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (w.Length != 6 || w[0] != "score" || w[2] != "highest" || w[4] != "board") return null;
        if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)) return null;
        if (!int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out var highest)) return null;
        return new ReplayClaim(score, highest, w[5]);
    }

    private static Replay? Fail(string reason, out string? error, out ReplayRefusal refusal, ReplayRefusal kind = ReplayRefusal.Damaged)
    {
        error = reason;
        refusal = kind;
        return null;
    }
}
