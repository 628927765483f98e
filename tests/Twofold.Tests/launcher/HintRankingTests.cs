using Twofold.Platform;

namespace Twofold.Tests.Launcher;

/// <summary>
/// The hint's ranking pinned by hand: more points, then more free cells, then a higher block, then the lower landing
/// (the higher row index). The expected columns and weights below are worked out from the rules, not by the ranking.
/// </summary>
public class HintRankingTests
{
    /// <summary>Pairs of outcomes (column, points, free cells, highest block, landing row) and whether the first ranks above the second.</summary>
    public static TheoryData<string, ShotOutcome, ShotOutcome, bool> Pairs => new()
    {
        { "points outrank everything after them", new(0, 8, 0, 0, -1), new(1, 4, 35, 30, 6), true },
        { "fewer points lose to more", new(0, 4, 35, 30, 6), new(1, 8, 0, 0, -1), false },
        { "at equal points more free cells win over a higher block and a lower landing", new(0, 8, 20, 3, 0), new(1, 8, 19, 9, 6), true },
        { "at equal points fewer free cells lose", new(0, 8, 19, 9, 6), new(1, 8, 20, 3, 0), false },
        { "at equal points and free cells a higher block wins over a lower landing", new(0, 8, 20, 5, 0), new(1, 8, 20, 4, 6), true },
        { "at equal points and free cells a lower block loses", new(0, 8, 20, 4, 6), new(1, 8, 20, 5, 0), false },
        { "alike in all three, the lower landing wins", new(0, 0, 30, 6, 6), new(1, 0, 30, 6, 5), true },
        { "alike in all three, the higher landing loses", new(0, 0, 30, 6, 5), new(1, 0, 30, 6, 6), false },
        { "a direct merge lands above every drop", new(0, 0, 30, 6, -1), new(1, 0, 30, 6, 0), false },
        { "alike in everything, neither is better", new(0, 4, 30, 6, 3), new(4, 4, 30, 6, 3), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_ranking_weighs_points_then_free_cells_then_the_highest_block_then_the_landing(
        string name, ShotOutcome a, ShotOutcome b, bool better) =>
        Assert.True(a.BetterThan(b) == better, $"{name}: {a} against {b}");

    // Rows 5 and 6 under a waiting 29: every column makes the final block 30, at 2^30 points. Between two 29s (column 1,
    // and column 3, beside one and on another) it takes both and leaves one cell more free than a plain pair does.
    private static readonly string[] FinalBoard = ["29 . 29 . .", "3 4 5 29 ."];
    private const int FinalLauncher = 29;
    private const long Final = 1L << 30;

    /// <summary>
    /// Each column of the board above, one draw ahead: the points, the free cells (six blocks, one more landed, one or
    /// two taken by the merge), the highest block and the landing row, worked out by hand.
    /// </summary>
    public static TheoryData<int, ShotOutcome> FinalShots => new()
    {
        { 0, new(0, Final, 29, 30, 4) },
        { 1, new(1, Final, 30, 30, 5) },
        { 2, new(2, Final, 29, 30, 4) },
        { 3, new(3, Final, 30, 30, 5) },
        { 4, new(4, Final, 29, 30, 6) },
    };

    [Theory]
    [MemberData(nameof(FinalShots))]
    public void Each_shot_into_the_final_board_comes_to_what_the_rules_give(int column, ShotOutcome expected)
    {
        using var game = Game();
        Assert.Equal(expected, LookAhead.Play(game.Scene, column));
        // The final block's popup stands for every next draw: six times the first shot, and its landing.
        Assert.Equal(expected with { Gained = 6 * Final, FreeCells = 6 * expected.FreeCells, Highest = 6 * 30 },
            LookAhead.TwoDraws(game.Scene, column));
    }

    [Fact]
    public void On_the_final_board_the_hint_takes_the_first_column_that_leaves_most_free_cells()
    {
        // Points alike everywhere: columns 1 and 3 leave 30 free cells, the rest 29; of the two, column 1 comes first.
        // Without the free cells the lowest landing, column 4, would win.
        foreach (var shuffle in TestGame.Orders)
        {
            using var game = Game(shuffle);
            game.Press(Key.H);
            Assert.True(game.Scene.Hint.column == 1, $"shuffle {shuffle}: the hint lit up {game.Scene.Hint.column}, not column 1");
            Assert.Equal(1, LookAhead.BestColumn(game.Scene));
        }
    }

    private static TestGame Game(int? shuffle = null)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board(FinalBoard);
        game.SetLauncher(FinalLauncher);
        game.Frames(5);
        return game;
    }
}
