using System.Globalization;
using System.Text;

namespace Twofold;

/// <summary>
/// A replay's text as a few bits a line: each line's kind, then its numbers, through an adaptive model and a range
/// coder. Packing and unpacking run this same model, one with the lines, the other making them, so they cannot
/// disagree. A line the model has no kind for travels as its letters, so every text packs and unpacks exactly.
/// </summary>
internal sealed partial class ReplayPacking
{
    private const int KindBits = 4;
    private const int End = 0, Wait = 1, Column = 2, Tap = 7, Key = 8, Click = 9, Order = 10, Literal = 11, Header = 12, Start = 13,
        Game = 14, Claim = 15;
    // The columns' taps, at the launcher's row: world x -2 to 2, y 0.
    private const int Columns = 5;
    // A longer wait is played along this far at most: a host's rest can be hours.
    private const int PlayLimit = 100_000;
    // All the frames a code may have played along: well past the longest game, short of a code made to take hours.
    private long budget = 5_000_000;

    private readonly IBitCoder coder;
    private readonly bool packing;
    private readonly ReplayPlayAlongFactory? playAlong;
    // Asked between lines and between stretches of frames played along: a quit, or the time given is up.
    private readonly CancellationToken cancel;
    private IReplayPlayAlong? game;
    private bool started;
    private readonly StringBuilder header = new();

    private readonly ushort[] kinds = RangeCoder.Fresh((Claim + 1) * 4 << KindBits);
    private readonly ushort[] waitGuessed = RangeCoder.Fresh(8);
    private readonly ushort[] waitLonger = RangeCoder.Fresh(8);
    private readonly ushort[] waits = RangeCoder.Fresh(3 << 8);
    private readonly ushort[] sameTap = RangeCoder.Fresh(1);
    private readonly ushort[] letters = RangeCoder.Fresh(256);
    private readonly ushort[] cells = RangeCoder.Fresh(32);
    private readonly ushort[] lengths = RangeCoder.Fresh(8 * 64);
    private int previousKind = End;
    private (long X, long Y) lastTap = (long.MinValue, 0);

    private ReplayPacking(IBitCoder coder, bool packing, ReplayPlayAlongFactory? playAlong, CancellationToken cancel)
    {
        this.coder = coder;
        this.packing = packing;
        this.playAlong = playAlong;
        this.cancel = cancel;
    }

    /// <summary>The packed form of <paramref name="text"/>; with <paramref name="playAlong"/>, its waits are guessed by
    /// a game played along. An <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is.</summary>
    public static byte[] Pack(string text, ReplayPlayAlongFactory? playAlong, CancellationToken cancel = default)
    {
        var encoder = new RangeCoder.Encoder();
        var model = new ReplayPacking(encoder, true, playAlong, cancel);
        try
        {
            foreach (var line in text.Split('\n')) model.Line(line);
            model.Kind(End);
        }
        finally
        {
            model.game?.Dispose();
        }
        return encoder.Finish();
    }

    /// <summary>The text packed in <paramref name="packed"/> from <paramref name="start"/>; a <see cref="BadPackingException"/> when it makes no sense,
    /// an <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is.</summary>
    public static string Unpack(byte[] packed, int start, ReplayPlayAlongFactory? playAlong, CancellationToken cancel = default)
    {
        var model = new ReplayPacking(new RangeCoder.Decoder(packed, start), false, playAlong, cancel);
        var text = new StringBuilder();
        try
        {
            for (var first = true; ; first = false)
            {
                var line = model.Line(null);
                if (line == null) return text.ToString();
                if (!first) text.Append('\n');
                text.Append(line);
                if (text.Length > ReplayText.MaxLength) throw new BadPackingException("it unpacks to more than any replay");
            }
        }
        finally
        {
            model.game?.Dispose();
        }
    }

    private int Awaits => game?.Awaits ?? 3;

    private int Kind(int kind)
    {
        var context = (previousKind * 4 + Awaits) << KindBits;
        kind = Tree(kinds, context, KindBits, kind);
        previousKind = kind;
        return kind;
    }

    // One line: packs the given one, or unpacks one (null after the last).
    private string? Line(string? line)
    {
        cancel.ThrowIfCancellationRequested();
        var kind = Kind(packing ? KindOf(line!) : 0);
        if (kind == End) return null;
        if (kind == Wait && !started) Begin();
        switch (kind)
        {
            case Wait: return WaitLine(line);
            case >= Column and < Column + Columns:
                line = ScriptLine.Tap(ScriptLine.Ticks(kind - Column - 2), 0);
                break;
            case Tap: line = TapLine(line); break;
            case Key: line = ScriptLine.Line(ScriptLine.KeyWord, Letters(line == null ? null : ScriptLine.Rest(line, ScriptLine.KeyWord))); break;
            case Click: line = ScriptLine.Line(ScriptLine.ClickWord, Letters(line == null ? null : ScriptLine.Rest(line, ScriptLine.ClickWord))); break;
            case Order: line = ReplayText.OrderLine((int)Signed(0, ReplayText.OrderOf(line ?? "") ?? 0)); break;
            case Literal: line = Letters(line); break;
            case Header: line = ReplayText.Header; break;
            case Start: line = StartLine(line); break;
            case Game: line = GameLine(line); break;
            case Claim: line = ClaimLine(line); break;
        }
        var command = IsCommand(line!);
        if (command && !started) Begin();
        if (!started) header.Append(line).Append('\n');
        else if (command && game != null && budget > 0)
        {
            game.Play(line!.Trim());
            budget--;
        }
        return line;
    }

    // What a replay plays: every line but a comment, and its notes.
    private static bool IsCommand(string line)
    {
        var trimmed = line.Trim();
        return trimmed.Length > 0 && (trimmed[0] != '#' || ReplayText.IsNote(trimmed));
    }

    private void Begin()
    {
        started = true;
        game = playAlong?.Invoke(header.ToString());
    }

    private string WaitLine(string? line)
    {
        long n = packing ? ScriptLine.WaitFrames(line!)!.Value : 0;
        if (game == null)
        {
            n = Small(0, n);
        }
        else
        {
            var guess = Idle((int)Math.Min(PlayLimit, budget));
            budget -= guess;
            if (coder.Bit(ref waitGuessed[0], n == guess ? 1 : 0) == 1) n = guess;
            else if (coder.Bit(ref waitLonger[0], n > guess ? 1 : 0) == 1)
            {
                n = guess + 1 + Small(1, n - guess - 1);
                var more = (int)Math.Min(Math.Min(PlayLimit, n - guess), budget);
                for (var left = more; left > 0; left -= Stretch)
                {
                    cancel.ThrowIfCancellationRequested();
                    game.Wait(Math.Min(Stretch, left));
                }
                budget -= more;
            }
            else n = Small(2, n);
        }
        if (n > int.MaxValue) throw new BadPackingException("a wait is longer than any");
        return ScriptLine.Wait(n);
    }

    // Frames played along between two looks at the token: a fraction of a second at most.
    private const int Stretch = 2000;

    // The game's idle frames, up to limit, a stretch at a time; the same count as in one go.
    private int Idle(int limit)
    {
        var played = 0;
        while (played < limit)
        {
            cancel.ThrowIfCancellationRequested();
            var step = Math.Min(Stretch, limit - played);
            var n = game!.Idle(step);
            played += n;
            if (n < step) break;
        }
        return played;
    }

    // A wait's frames: most are under 255, the rest a number.
    private long Small(int set, long n)
    {
        var symbol = Tree(waits, set << 8, 8, (int)Math.Min(n, 255));
        return symbol < 255 ? symbol : 255 + Number(1, n - 255);
    }
}
