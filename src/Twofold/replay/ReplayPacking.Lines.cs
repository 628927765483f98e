/*
 * Sorts replay lines into kinds and codes the numbers and text in them bit by bit through the
 * coder. The line methods run in both directions: packing parses the given line and feeds its
 * values in, while unpacking passes zeros that the coder ignores and builds the line from what it
 * returns. Values go down through Signed, Count or Number to Tree and the coder. The learnt
 * probabilities and lastTap carry over between lines, so both directions must make the same calls
 * in the same order, and changing an order, a set number or a tree's width breaks existing codes.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Twofold;

// The lines' kinds and numbers. A line is given a kind only when writing its numbers back makes the very same line.
internal sealed partial class ReplayPacking
{
    private const string StartStart = "# start ", GameStart = "# game ", ClaimStart = "# end ";
    /// <summary>
    /// 64 bits at four to a hex digit.
    /// </summary>
    private const int IdLength = 16;
    // No replay's start holds this many keys, nor its board this many cells.
    private const int MaxCount = 10_000;
    /// <summary>
    /// Throws on bytes that are not UTF-8, where Encoding.UTF8 would quietly put replacement
    /// characters.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(false, true);

    /// <summary>
    /// The tests run in order and the first match wins; what none of them claims is a Literal. A
    /// start line with "a=+5" parses but would be written back as "a=5", so it is not a Start.
    /// </summary>
    private int KindOf(string line)
    {
        if (ScriptLine.WaitFrames(line) is int n && ScriptLine.Wait(n) == line) return Wait;
        // Five spots on the line y = 0 get kinds of their own: x = -20,000 gives Column + 0, x =
        // 10,000 gives Column + 3. Their place is in the kind itself.
        if (ScriptLine.TapTicks(line) is var (x, y))
            return y == 0 && x % 10_000 == 0 && Math.Abs(x) <= 20_000 ? Column + (int)(x / 10_000) + 2 : Tap;
        if (ScriptLine.Starts(line, ScriptLine.KeyWord)) return Key;
        if (ScriptLine.Starts(line, ScriptLine.ClickWord)) return Click;
        if (ReplayText.OrderOf(line) is int order && ReplayText.OrderLine(order) == line) return Order;
        if (line == ReplayText.Header) return Header;
        if (line.StartsWith(StartStart, StringComparison.Ordinal) && ParseStart(line) is { } pairs && StartText(pairs) == line) return Start;
        if (line.StartsWith(GameStart, StringComparison.Ordinal) && line.Length == GameStart.Length + IdLength
            && ulong.TryParse(line.AsSpan(GameStart.Length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var id)
            && Id(id) == line)
            return Game;
        if (line.StartsWith(ClaimStart, StringComparison.Ordinal) && ParseClaim(line) is { } claim && ClaimText(claim) == line) return Claim;
        return Literal;
    }

    private string TapLine(string? line)
    {
        // When unpacking, this pair is a placeholder; the bit below or the two Signed calls supply
        // the real one.
        var (x, y) = packing ? ScriptLine.TapTicks(line!)!.Value : (0, 0);
        // A popup's confirmation is tapped at the same place each time.
        if (coder.Bit(ref sameTap[0], (x, y) == lastTap ? 1 : 0) == 1) (x, y) = lastTap;
        else
        {
            x = Signed(2, x);
            y = Signed(3, y);
        }
        // Signed can return up to 40 bits, more than an int holds.
        if (x is < int.MinValue or > int.MaxValue || y is < int.MinValue or > int.MaxValue) throw new BadPackingException("a tap lies past any screen");
        lastTap = (x, y);
        return ScriptLine.Tap(x, y);
    }

    private static List<(string Key, int Value)>? ParseStart(string line)
    {
        var pairs = new List<(string, int)>();
        foreach (var pair in line[StartStart.Length..].Split(' '))
        {
            var eq = pair.IndexOf('=');
            // Refuses a pair with no '=' or with nothing before it.
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return null;
            pairs.Add((pair[..eq], v));
        }
        return pairs;
    }

    private static string StartText(List<(string Key, int Value)> pairs) =>
        StartStart + string.Join(' ', pairs.Select(p => p.Key + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));

    private string StartLine(string? line)
    {
        var pairs = packing ? ParseStart(line!)! : [];
        var count = Count(pairs.Count);
        for (var i = 0; i < count; i++)
        {
            var key = Letters(packing ? pairs[i].Key : null);
            var value = Signed(5, packing ? pairs[i].Value : 0);
            if (value is < int.MinValue or > int.MaxValue) throw new BadPackingException("a start value is past any number");
            // When packing, the list already holds the pair.
            if (!packing) pairs.Add((key, (int)value));
        }
        return StartText(pairs);
    }

    /// <summary>
    /// Lower case and padded to 16 digits, so an id in capitals fails KindOf's comparison.
    /// </summary>
    private static string Id(ulong id) => GameStart + id.ToString("x16", CultureInfo.InvariantCulture);

    private string GameLine(string? line)
    {
        var id = packing ? ulong.Parse(line.AsSpan(GameStart.Length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) : 0;
        ulong read = 0;
        // Top bit first, at even odds: an id costs 64 coded bits and teaches the model nothing.
        for (var i = 63; i >= 0; i--) read = (read << 1) | (uint)coder.Even((int)(id >> i) & 1);
        return Id(read);
    }

    /// <summary>
    /// Cells run column after column, Rows to each: "1,2/3,4" is Rows 2 and cells 1, 2, 3, 4.
    /// </summary>
    private sealed record Board(long Score, long Highest, int Rows, List<long> Cells);

    private static Board? ParseClaim(string line)
    {
        var w = line[ClaimStart.Length..].Split(' ');
        if (w.Length != 6 || w[0] != "score" || w[2] != "highest" || w[4] != "board") return null;
        if (!long.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
            || !long.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out var highest))
            return null;
        var columns = w[5].Split('/');
        var rows = columns[0].Split(',').Length;
        var cells = new List<long>();
        foreach (var column in columns)
        {
            var c = column.Split(',');
            // Only one height is kept, so columns of unequal length cannot be a Claim.
            if (c.Length != rows) return null;
            foreach (var cell in c)
            {
                if (!long.TryParse(cell, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return null;
                cells.Add(v);
            }
        }
        return cells.Count <= MaxCount ? new Board(score, highest, rows, cells) : null;
    }

    private static string ClaimText(Board b)
    {
        var board = string.Join('/', b.Cells.Chunk(b.Rows).Select(c => string.Join(',', c.Select(v => v.ToString(CultureInfo.InvariantCulture)))));
        return FormattableString.Invariant($"{ClaimStart}score {b.Score} highest {b.Highest} board {board}");
    }

    private string ClaimLine(string? line)
    {
        var b = packing ? ParseClaim(line!)! : new Board(0, 0, 0, []);
        var score = Number(6, b.Score);
        var highest = Number(6, b.Highest);
        var rows = Count(b.Rows);
        var count = Count(b.Cells.Count);
        // Testing for zero rows first keeps the remainder from dividing by zero.
        if (rows == 0 || count % rows != 0) throw new BadPackingException("its board is not columns of cells");
        var cells = new List<long>(count);
        for (var i = 0; i < count; i++)
        {
            var v = packing ? b.Cells[i] : 0;
            // Cells of 0 to 30 are one symbol; 31 means the rest follows. A cell of 40 goes as 31,
            // then the number 9.
            var symbol = Tree(this.cells, 0, 5, (int)Math.Min(v, 31));
            cells.Add(symbol < 31 ? symbol : 31 + Number(7, v - 31));
        }
        return ClaimText(new Board(score, highest, rows, cells));
    }

    /// <summary>
    /// Bounds a count before loops and lists rely on it.
    /// </summary>
    private int Count(int n)
    {
        var count = Number(7, n);
        return count <= MaxCount ? (int)count : throw new BadPackingException("it counts more than any replay holds");
    }

    // A text's UTF-8 bytes, after their number.
    private string Letters(string? text)
    {
        var bytes = packing ? Encoding.UTF8.GetBytes(text!) : [];
        var length = Number(4, bytes.Length);
        // Checked before the array is made, so a damaged length cannot ask for a huge one.
        if (length > ReplayText.MaxLength) throw new BadPackingException("a line is longer than any replay");
        if (!packing) bytes = new byte[length];
        for (var i = 0; i < length; i++) bytes[i] = (byte)Tree(letters, 0, 8, bytes[i]);
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new BadPackingException("a line is not text");
        }
    }

    /// <summary>
    /// Folds the sign into the lowest bit so that small negatives stay short: 0, -1, 1, -2 become
    /// 0, 1, 2, 3. The pattern always matches and only names the result.
    /// </summary>
    private long Signed(int set, long n) => Number(set, (n << 1) ^ (n >> 63)) is var z ? (z >>> 1) ^ -(z & 1) : 0;

    // A number of up to 40 bits: how many bits it has, learnt for each set of numbers, then the bits below the top one.
    private long Number(int set, long n)
    {
        // Each set owns 64 slots, as a 6-bit tree uses 1 to 63. For 5 the length is 3; the top 1
        // is implied, and only 0 and 1 follow.
        var bits = Tree(lengths, set * 64, 6, n == 0 ? 0 : 64 - BitOperations.LeadingZeroCount((ulong)n));
        // Thrown while packing too: Packed then returns null and Encode keeps the code it has.
        if (bits > 40) throw new BadPackingException("a number is past any that a replay holds");
        if (bits == 0) return 0;
        long read = 1;
        for (var i = bits - 2; i >= 0; i--) read = (read << 1) | (long)coder.Even((int)(n >> i) & 1);
        return read;
    }

    // A symbol of a few bits, bit by bit from the top, each learnt after the ones above it.
    private int Tree(ushort[] probs, int offset, int bits, int value)
    {
        // m is a leading 1 followed by the bits so far, which gives every prefix its own
        // probability. With 3 bits, 5 goes through slots 1, 3 and 6 and ends at 13; taking off 8
        // leaves 5.
        var m = 1;
        for (var i = bits - 1; i >= 0; i--) m = (m << 1) | coder.Bit(ref probs[offset + m], (value >> i) & 1);
        return m - (1 << bits);
    }
}
