/*
 * Sets up small boards, runs MagnetActions once and inspects what it leaves, without playing any
 * frames. The scan settles which cells keep a target flag in the magnet array; the Move methods
 * then tell which blocks would slide, and BlockStoped whether the board is at rest. A scan that
 * finds equal neighbours also clears backAccess, and one that finds none leaves it alone. Cells
 * are (column, row), with row 6 at the bottom.
 */
namespace Twofold.Tests.Game;

/// <summary>The merge scan on example boards: which cells end as targets, which blocks then move, and the log.</summary>
public class MergeScanTests
{
    /// <summary>
    /// Blocks are the cells filled with 4s, Flagged the targets set before the scan and Magnets
    /// those expected after it. Moves may be listed in any order, but Log must match line by line.
    /// </summary>
    public sealed record Case(string Name, (int C, int R)[] Blocks, (int C, int R)[] Flagged, (int C, int R)[] Magnets, string[] Moves, string[] Log)
    {
        public override string ToString() => Name;
    }

    private static readonly (int, int)[] None = [];
    private static readonly (int, int)[] Row3 = [(0, 6), (1, 6), (2, 6)];
    private static readonly (int, int)[] Square = [(1, 5), (2, 5), (1, 6), (2, 6)];
    private static readonly (int, int)[] Row4 = [(0, 6), (1, 6), (2, 6), (3, 6)];
    private static readonly (int, int)[] Row5 = [(0, 6), (1, 6), (2, 6), (3, 6), (4, 6)];
    private static readonly (int, int)[] Column3 = [(2, 4), (2, 5), (2, 6)];
    private static readonly (int, int)[] Plus = [(2, 5), (2, 4), (1, 5), (3, 5), (2, 6)];
    private static readonly (int, int)[] T = [(1, 6), (2, 6), (3, 6), (2, 5)];

    /// <summary>
    /// Only blocks directly beside the target move: in five in a row the target is column 3, so
    /// columns 2 and 4 slide and 0 and 1 stay. A pair needs a flag to merge, and with both flagged
    /// the right one keeps it; larger groups get a target even with none set. Log lines come from
    /// blocks with at least two equal neighbours, so pairs log nothing, while each of a square's
    /// four blocks logs two, row by row.
    /// </summary>
    public static TheoryData<Case> Cases() =>
    [
        new("three in a row", Row3, None, [(1, 6)], ["0,6 right", "2,6 left"], ["Magnet left", "Magnet right"]),
        new("three in a row, all flagged", Row3, Row3, [(1, 6)], ["0,6 right", "2,6 left"], ["Magnet left", "Magnet right"]),
        new("vertical pair, top flagged", [(2, 5), (2, 6)], [(2, 5)], [(2, 6)], ["2,5 down"], []),
        new("vertical pair, bottom flagged", [(2, 5), (2, 6)], [(2, 6)], [(2, 6)], ["2,5 down"], []),
        new("horizontal pair, right flagged", [(1, 6), (2, 6)], [(2, 6)], [(2, 6)], ["1,6 right"], []),
        new("horizontal pair, left flagged", [(1, 6), (2, 6)], [(1, 6)], [(1, 6)], ["2,6 left"], []),
        new("horizontal pair, both flagged", [(1, 6), (2, 6)], [(1, 6), (2, 6)], [(2, 6)], ["1,6 right"], []),
        new("horizontal pair, none flagged", [(1, 6), (2, 6)], None, None, [], []),
        new("2x2 square", Square, Square, [(2, 6)], ["1,6 right", "2,5 down"],
            ["Magnet right", "Magnet down", "Magnet left", "Magnet down", "Magnet right", "Magnet up", "Magnet left", "Magnet up"]),
        new("2x2 square, none flagged", Square, None, [(2, 6)], ["1,6 right", "2,5 down"],
            ["Magnet right", "Magnet down", "Magnet left", "Magnet down", "Magnet right", "Magnet up", "Magnet left", "Magnet up"]),
        new("four in a row", Row4, None, [(2, 6)], ["1,6 right", "3,6 left"],
            ["Magnet left", "Magnet right", "Magnet left", "Magnet right"]),
        new("five in a row", Row5, Row5, [(3, 6)], ["2,6 right", "4,6 left"],
            ["Magnet left", "Magnet right", "Magnet left", "Magnet right", "Magnet left", "Magnet right"]),
        new("column of three", Column3, None, [(2, 5)], ["2,4 down", "2,6 up"], ["Magnet down", "Magnet up"]),
        new("plus", Plus, None, [(2, 5)], ["2,4 down", "1,5 right", "3,5 left", "2,6 up"],
            ["Magnet left", "Magnet right", "Magnet down", "Magnet up"]),
        new("T", T, T, [(2, 6)], ["2,5 down", "1,6 right", "3,6 left"], ["Magnet left", "Magnet right", "Magnet up"]),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_target_of_every_group(Case c)
    {
        var game = new TestGame();
        var pf = game.Pf;
        foreach (var (x, y) in c.Blocks) game.Put(x, y, 4);
        foreach (var (x, y) in c.Flagged) pf.magnet[x, y] = true;
        // Raised first so that the check after the scan shows the scan itself lowering it; the log
        // is emptied likewise, to hold the scan's lines alone.
        game.Scene.Button3.backAccess = true;
        game.Log.Clear();

        pf.MagnetActions();

        var magnets = Cells().Where(p => pf.magnet[p.C, p.R]).ToList();
        Assert.Equal(c.Magnets.OrderBy(p => p), magnets.OrderBy(p => p));
        Assert.Equal(c.Log, game.Log.Lines);
        Assert.Equal(Moves(pf), c.Moves.Order());
        Assert.False(game.Scene.Button3.backAccess);
        // Holds even for the pair with no flags, where nothing moves: equal neighbours alone keep
        // the board from counting as at rest.
        Assert.False(pf.BlockStoped());
    }

    [Fact]
    public void A_board_without_equal_neighbours_clears_every_block_flag_and_keeps_the_rest()
    {
        var game = new TestGame();
        var pf = game.Pf;
        game.Board("1 2 1", "2 1 2");
        // Flags go on all 35 cells, but the two text rows fill just six of them, in rows 5 and 6.
        // The scan must clear those six and leave the 29 flags on empty cells.
        foreach (var (x, y) in Cells()) pf.magnet[x, y] = true;
        game.Scene.Button3.backAccess = true;
        game.Log.Clear();

        pf.MagnetActions();

        Assert.All(Cells(), p => Assert.Equal(pf.grid[p.C, p.R] == null, pf.magnet[p.C, p.R]));
        Assert.Empty(game.Log.Lines);
        Assert.True(game.Scene.Button3.backAccess);
        Assert.True(pf.BlockStoped());
    }

    [Fact]
    public void An_empty_board_is_at_rest() => Assert.True(new TestGame().Pf.BlockStoped());

    [Fact]
    public void Diagonal_and_different_numbers_never_match()
    {
        var game = new TestGame();
        // The 3s sit at (0, 5) and (1, 6) and touch only at a corner, while the 4 at (0, 6) has a
        // 3 above it and another to its right.
        game.Board("3 .", "4 3");
        Assert.True(game.Pf.BlockStoped());
        Assert.False(game.Pf.LeftForFalling(1, 6) || game.Pf.RightForFalling(0, 6));
    }

    private static IEnumerable<(int C, int R)> Cells() =>
        from c in Enumerable.Range(0, 5) from r in Enumerable.Range(0, 7) select (c, r);

    /// <summary>
    /// Lists the slide each block would make, as "column,row direction". The checks run left,
    /// right, up, down and each overwrites the one before, so a block free to go both right and
    /// down is reported as down. Sorting lets the result be compared with a case's moves whatever
    /// order they were written in.
    /// </summary>
    private static IEnumerable<string> Moves(Playfield pf)
    {
        var moves = new List<string>();
        foreach (var (c, r) in Cells())
        {
            if (pf.grid[c, r] == null) continue;
            // The last direction that holds is the one the merge pass writes.
            string? move = null;
            if (pf.MoveLeft(c, r)) move = "left";
            if (pf.MoveRight(c, r)) move = "right";
            if (pf.MoveUp(c, r)) move = "up";
            if (pf.MoveDown(c, r)) move = "down";
            if (move != null) moves.Add($"{c},{r} {move}");
        }
        return moves.Order();
    }
}
