using System.Globalization;

namespace Twofold;

/// <summary>Every key the game keeps in the settings store, named once.</summary>
public static class SaveKeys
{
    public const string StartBlock = "StartBlock";
    public const string BlockStop = "BlockStop";
    public const string Score = "Score";
    public const string Bonus = "Bonus";
    public const string BlockRange = "BlockRange";
    public const string OneBlock = "OneBlock";
    public const string TwoBlocks = "TwoBlocks";
    public const string GameOver = "GameOver";
    public const string Sound = "Sound";
    public const string Record = "Record";
    /// <summary>The game's seed, and how many launchers it has drawn from it.</summary>
    public const string Seed = "Seed";
    public const string Draws = "Draws";
    /// <summary>The rating marker: text.</summary>
    public const string Review = "Review";
    /// <summary>The identity of the saved game, 16 hex digits: text, since the store's integers hold 32 bits.</summary>
    public const string GameId = "GameId";
    /// <summary>The UTC date (yyyy-MM-dd) of the daily game this game is, as text; no key for any other game.</summary>
    public const string Daily = "Daily";
    /// <summary>1 when the game plays the draws of an earlier game again ("Play these draws again"); no key otherwise.</summary>
    public const string Replayed = "Replayed";
    /// <summary>The game's replay so far, as text.</summary>
    public const string Replay = "Replay";

    // Built once, so that a save builds no strings.
    private static readonly string[,] Cells = BuildCells();
    private static readonly string[] Nums = Enumerable.Range(0, NewBlock.Flags).Select(i => "Num" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The key of cell (c, r): decimal column, then decimal row, "00" … "46".</summary>
    public static string Cell(int c, int r) => Cells[c, r];

    /// <summary>"Num0" … "Num21", the reached flag of block number k + 9.</summary>
    public static string Num(int k) => Nums[k];

    /// <summary>Every key with whether it holds an integer (true) or text (false).</summary>
    public static IEnumerable<(string Key, bool IsInt)> All()
    {
        foreach (var k in new[] { StartBlock, BlockStop, Score, Bonus, BlockRange, OneBlock, TwoBlocks, GameOver, Sound, Record, Seed, Draws, Replayed })
            yield return (k, true);
        yield return (Review, false);
        yield return (GameId, false);
        yield return (Replay, false);
        yield return (Daily, false);
        foreach (var k in Cells) yield return (k, true);
        foreach (var k in Nums) yield return (k, true);
    }

    private static string[,] BuildCells()
    {
        var keys = new string[Playfield.Columns, Playfield.Rows];
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                keys[c, r] = c.ToString(CultureInfo.InvariantCulture) + r.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
