using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Merge;

/// <summary>
/// The target flags a fall's landing leaves: the landed block takes the flag, and an equal block beside it, one that
/// landed a frame earlier in the same wave, gives its flag up, so that it slides into the block that landed last.
/// </summary>
public class LandingFlagTests
{
    /// <summary>
    /// Two 4s fall into the bottom row side by side, one over two cells and one over one, so the longer fall lands a
    /// frame after the other: where each starts, the flags of the bottom three rows (top first, "M" for a flag) after
    /// the first landing and after the second, which ends the wave and runs its scan in the same frame, and the bottom
    /// row once the pair has merged.
    /// </summary>
    public static TheoryData<string, (int C, int R)[], string[], string[], string> Waves => new()
    {
        {
            "the left one lands last and takes the pair",
            [(1, 4), (2, 5)],
            [". . . . .", ". . . . .", ". . M . ."],
            [". . . . .", ". . . . .", ". M . . ."],
            ". 5 . . ."
        },
        {
            "the right one lands last and takes the pair",
            [(1, 5), (2, 4)],
            [". . . . .", ". . . . .", ". M . . ."],
            [". . . . .", ". . . . .", ". . M . ."],
            ". . 5 . ."
        },
    };

    [Theory]
    [MemberData(nameof(Waves))]
    public void A_landing_beside_an_equal_block_that_landed_before_it_takes_that_blocks_flag(
        string name, (int C, int R)[] starts, string[] afterFirst, string[] afterSecond, string bottom)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = new TestGame(shuffle: shuffle);
            foreach (var (c, r) in starts) game.Put(c, r, 4);
            var fallers = Fall(game);
            game.Until(() => Landed(fallers) == 1, "the first landing");
            Assert.True(afterFirst.SequenceEqual(Flags(game)), $"{name}, shuffle {shuffle}: after the first landing\n{string.Join("\n", Flags(game))}");
            game.Until(() => Landed(fallers) == 2, "the second landing");
            Assert.True(afterSecond.SequenceEqual(Flags(game)), $"{name}, shuffle {shuffle}: after the second landing\n{string.Join("\n", Flags(game))}");
            game.Settle();
            Assert.Equal(bottom, game.Rows()[6]);
            Assert.Equal(32, game.Pf.currentScore);
        }
    }

    /// <summary>
    /// One block falls by an equal one at rest; its landing ends the wave, whose scan runs in the same frame: on top of
    /// it the flag goes down to the lower block, beside it the landed block keeps it. The flags of the bottom three
    /// rows after the landing and those rows once the board is still.
    /// </summary>
    public static TheoryData<string, string[], string[], string[]> RestingNeighbours => new()
    {
        // Column 2's 3 falls a cell onto the 3 at rest in row 6.
        { "on an equal block", [". . 3 . .", ". . . . .", ". . 3 . ."], [". . . . .", ". . . . .", ". . M . ."], [". . . . .", ". . . . .", ". . 4 . ."] },
        // The 3 falls beside the 3 at rest on its left, and the left one slides right into it.
        { "beside an equal block, left", [". . 3 . .", ". . . . .", ". 3 . . ."], [". . . . .", ". . . . .", ". . M . ."], [". . . . .", ". . . . .", ". . 4 . ."] },
        // And with the one at rest on its right, that one slides left.
        { "beside an equal block, right", [". 3 . . .", ". . . . .", ". . 3 . ."], [". . . . .", ". . . . .", ". M . . ."], [". . . . .", ". . . . .", ". 4 . . ."] },
    };

    [Theory]
    [MemberData(nameof(RestingNeighbours))]
    public void A_landing_by_an_equal_block_at_rest_leaves_the_flag_on_the_block_that_landed(
        string name, string[] board, string[] flags, string[] bottom)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = new TestGame(shuffle: shuffle);
            game.Board(board);
            var fallers = Fall(game);
            game.Until(() => Landed(fallers) == 1, "the landing");
            Assert.True(flags.SequenceEqual(Flags(game)), $"{name}, shuffle {shuffle}: after the landing\n{string.Join("\n", Flags(game))}");
            game.Settle();
            Assert.Equal(bottom, game.Rows()[4..]);
        }
    }

    /// <summary>Starts the fall pass; the blocks it sets falling, each with where it starts.</summary>
    private static (SceneObject Block, Vector3 Start)[] Fall(TestGame game)
    {
        game.Pf.ContinueFall();
        var fallers = new List<(SceneObject, Vector3)>();
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                if (game.Pf.block[c, r] == ActionCode.Fall && game.Pf.grid[c, r] is { } o) fallers.Add((o, o.position));
        Assert.NotEmpty(fallers);
        return [.. fallers];
    }

    // Blocks that have fallen and come to rest: each leaves its start cell and stops falling when it lands.
    private static int Landed((SceneObject Block, Vector3 Start)[] fallers) =>
        fallers.Count(f => !f.Block.GetComponent<BlockActionsAfter>()!.fallingDown && f.Block.position != f.Start);

    // The bottom three rows' target flags, top first.
    private static string[] Flags(TestGame game) =>
        [.. Enumerable.Range(4, 3).Select(r => string.Join(" ", Enumerable.Range(0, Playfield.Columns).Select(c => game.Pf.magnet[c, r] ? "M" : ".")))];
}
