/*
 * Plays small boards through a TestGame and checks how merges, falls and the chain between them
 * come out. A typical test lays out blocks with Board or Put, starts things with a shot or a
 * direct call on game.Pf, steps frames until the board is still, then compares rows, score, flags,
 * log or store. Cells are indexed column first, and row 6 is the bottom, so Board's strings fill
 * the lowest rows. A merge pass slides blocks toward cells marked in magnet, so tests that call
 * StartMergePass mark the target first. Joining k blocks of n makes n + k - 1 and scores two to
 * that number; 30 is the ceiling.
 */
using System.Numerics;
using Twofold.Desktop.Cli;

namespace Twofold.Tests.Game;

/// <summary>Slides, merges, falls and settles, played through frames.</summary>
public class ChainTests
{
    /// <summary>
    /// Feeds the shuffle parameter of the theories below, so a result that hangs on the order in
    /// which objects update within a frame fails for some value.
    /// </summary>
    public static TheoryData<int?> Orders() => TestGame.EveryOrder();

    /// <summary>
    /// The frame count starts only once the shot has landed, so 22 to 28 covers the wait and the
    /// slide but not the flight. The landed block is the target: the resting 3 slides from column 0
    /// to column 1, the pair becomes 4, and 2^4 gives the 16 points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void A_pair_merges_into_the_next_number_after_the_wait_and_the_slide(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("3 . . . .");
        game.SetLauncher(3);
        game.Tap(-1);
        game.Until(() => !game.Scene.Launchers.movingBlock, "the shot landing");
        Assert.Equal(3, game.At(1, 6));
        var frames = game.Settle();
        Assert.InRange(frames, 22, 28);
        Assert.Equal(". 4 . . .", game.Rows()[6]);
        Assert.Equal(16, game.Pf.currentScore);
        Assert.Equal(4, game.Store.GetInt(SaveKeys.Cell(1, 6)));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Cell(0, 6)));
    }

    /// <summary>
    /// The shot lands in column 1 with a 5 on either side, so three blocks give 5 + 2 = 7 and 2^7 =
    /// 128 points. Two separate pair merges would give neither number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Three_merge_into_the_middle_as_n_plus_2_whatever_the_order_of_arrivals(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("5 . 5 . .");
        game.SetLauncher(5);
        game.Shoot(1);
        Assert.Equal(". 7 . . .", game.Rows()[6]);
        Assert.Equal(128, game.Pf.currentScore);
    }

    /// <summary>A plus of 2s over a row of 4 2 4, its merge pass started: a merge, then a fall, then a still board.</summary>
    internal static TestGame PlusOfTwos(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board(
            ". . 2 . .",
            ". 2 2 2 .",
            ". 4 2 4 .");
        // MagnetActions has to come first, because it marks the target cells that the merge pass
        // then slides blocks toward.
        game.Pf.MagnetActions();
        game.Pf.StartMergePass(ChainCaller.Board);
        return game;
    }

    /// <summary>
    /// The 2 at (2, 5) has an equal neighbour on all four sides, so five blocks give 2 + 4 = 6,
    /// worth 64. The merge also takes the 2 at (2, 6), which leaves the 6 over a gap, and it drops
    /// between the two 4s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void A_plus_shape_merges_into_n_plus_4_and_the_result_falls(int? shuffle)
    {
        var game = PlusOfTwos(shuffle);
        game.Settle();
        Assert.Equal(". 4 6 4 .", game.Rows()[6]);
        Assert.Equal(64, game.Pf.currentScore);
        Assert.True(game.Pf.FirstBlock() == false && game.At(2, 5) == 0);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Equal_neighbours_that_a_merge_left_without_a_target_merge_next_and_the_board_comes_to_rest(int? shuffle)
    {
        // Five 4s in a row merge into the fourth; the first two are left as a pair with no target of their own.
        var game = new TestGame(shuffle: shuffle);
        game.Board("4 4 4 . 4");
        game.SetLauncher(4);
        // The shot fills column 3. With the 4s in columns 2 and 4 it makes 4 + 2 = 6, and the pair
        // left in columns 0 and 1 then makes a 5 in column 1.
        game.Shoot(3);
        Assert.Equal(". 5 . 6 .", game.Rows()[6]);
        Assert.True(game.Pf.DoForAll);
        Assert.Null(Invariants.Check(game.Scene, 0));
        Assert.Equal(5, game.Store.GetInt(SaveKeys.Cell(1, 6)));
    }

    [Fact]
    public void Blocks_over_gaps_fall_and_the_column_ends_packed_in_order()
    {
        var game = new TestGame();
        // Column 2 holds 1, 2 and 3 with a gap under each of the upper two. The 3 is already on
        // the bottom row and gets no fall; the 2 drops one row to row 5, and the 1 drops two to
        // row 4.
        game.Put(2, 2, 1);
        game.Put(2, 4, 2);
        game.Put(2, 6, 3);
        game.Log.Clear();
        game.Pf.ContinueFall();
        Assert.Equal(["Continue Fall", "Iceberg 2 2", "Iceberg 2 4"], game.Log.Lines);
        game.Frame();
        // While the wave runs, the fall flags sit on the cells the blocks left from, and
        // fallRow[2] equals the row of the lower of the two falling blocks. All five fallRow
        // entries must be back at zero after the settle.
        Assert.Equal(4, game.Pf.fallRow[2]);
        Assert.True(game.Pf.fall[2, 2] && game.Pf.fall[2, 4]);
        game.Settle();
        Assert.Equal([". . . . .", ". . 1 . .", ". . 2 . .", ". . 3 . ."], game.Rows()[3..]);
        Assert.True(game.Pf.grid[2, 2] == null && game.Pf.grid[2, 3] == null);
        Assert.Equal(new int[5], game.Pf.fallRow);
        Assert.True(game.Pf.DoForAll && game.Pf.mFallsDone && game.Pf.fallStop);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Cell(2, 4)));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    public void Every_fall_takes_the_wait_then_a_tenth_of_a_second_and_snaps_onto_its_cell(float dt)
    {
        var game = new TestGame();
        game.Put(0, 2, 1);
        game.Put(4, 5, 2);
        game.Pf.ContinueFall();
        game.Frame(dt);
        // The 1 adds the frame already played by hand. At 1/60 s, 18 to 20 frames are 0.30 to 0.33
        // s, of which the drop is 6 frames and the rest the wait. Half-second frames overshoot
        // both, so there only the exact end positions are checked.
        var frames = 1 + game.Until(game.Pf.AllFallsDone, "every fall", dt: dt);
        Assert.Equal(Playfield.CellPosition(0, 6), game.Pf.grid[0, 6]!.position);
        Assert.Equal(Playfield.CellPosition(4, 6), game.Pf.grid[4, 6]!.position);
        if (dt < 0.1f) Assert.InRange(frames, 18, 20);
    }

    [Fact]
    public void A_slide_that_overshoots_in_a_long_frame_snaps_back_before_it_merges()
    {
        var game = new TestGame();
        game.Board("3 3 . . .");
        game.Pf.magnet[1, 6] = true;
        game.Pf.StartMergePass(ChainCaller.Board);
        // One frame of half a second is longer than the slide needs. The mover must still be at x
        // -2, column 0, with only its z changed, and the merge shows after the second frame.
        game.Frame(0.5f);
        var mover = game.Pf.grid[0, 6]!;
        Assert.Equal(-1f, mover.position.Z);
        Assert.Equal(-2f, mover.position.X);
        game.Frame(0.5f);
        Assert.Equal(". 4 . . .", game.Rows()[6]);
        game.Settle();
        Assert.Equal(Playfield.CellPosition(1, 6), game.Pf.grid[1, 6]!.position);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_settle_runs_once_although_the_wave_lands_in_one_frame(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        // The 3s in columns 1 and 3 drop beside the resting 3 in column 2, and the three make a 5
        // there. That empties column 1 under the 4, which drops again and gives 1 4 5.
        game.Board(
            ". 4 . . .",
            ". 3 . 3 .",
            "1 . 3 . .");
        game.Pf.ContinueFall();
        game.Log.Clear();
        // The log was cleared after the fall began, so requiring a line keeps this wait from
        // ending before something new is logged. The exact comparison that follows fails on any
        // repeated Magnet line.
        game.Until(() => game.Pf.mFallsDone && !game.Pf.ActionPending() && game.Pf.AllFallsDone() && game.Log.Lines.Count > 0, "the settle");
        Assert.Equal(["Magnet left", "Magnet right"], game.Log.Lines.Where(l => l.StartsWith("Magnet")));
        game.Settle();
        Assert.Equal("1 4 5 . .", game.Rows()[6]);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Two_equal_blocks_that_land_side_by_side_merge_into_the_right_one_in_any_order(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        // Both 5s drop one row between the 8s and meet in columns 1 and 2. The 7s and 8s match
        // nothing, so only this pair can merge.
        game.Board(
            "7 5 5 7 .",
            "8 . . 8 .");
        game.Pf.ContinueFall();
        game.Settle();
        Assert.Equal("8 . 6 8 .", game.Rows()[6]);
        Assert.Equal("7 . . 7 .", game.Rows()[5]);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Of_two_equal_blocks_that_land_side_by_side_in_one_wave_the_one_that_lands_last_is_the_target(int? shuffle)
    {
        // The swap brings four 2s together in column 3, whose merge leaves both 6s over a gap: the right one lands a
        // frame before the left one.
        var game = new TestGame(shuffle: shuffle, store: TestGame.Saved(
            """{"StartBlock":1,"Bonus":300,"OneBlock":1,"TwoBlocks":1,"06":2,"24":6,"25":2,"26":8,"33":6,"34":2,"35":4,"36":2}"""));
        // A tap's x is the column minus 2 and its y is 3 minus the row, so these taps trade the 4
        // at (3, 5) for the 2 at (0, 6). The four 2s then make a 5, worth 32. Once it has dropped,
        // the 6s meet in row 5 and make the 7, worth 128.
        game.Run("click SwapBlock", "tap 1 -2", "tap -2 -3");
        long left = 0, right = 0;
        game.Until(() =>
        {
            // The number can stand in the landing cell while the block is still travelling, so the
            // fall flag on its starting cell must be clear too. Zero means not landed yet, and
            // testing for it keeps the first landing frame.
            if (left == 0 && game.At(2, 5) == 6 && !game.Pf.fall[2, 4]) left = game.Scene.FrameCount;
            if (right == 0 && game.At(3, 5) == 6 && !game.Pf.fall[3, 3]) right = game.Scene.FrameCount;
            return left > 0 && right > 0;
        }, "both 6s landing");
        Assert.True(left > right, $"the left 6 landed in frame {left}, the right one in frame {right}");
        game.Settle();
        // The 7 used to be made on the right, whichever landed last.
        Assert.Equal([". . 7 . .", "4 . 8 5 ."], game.Rows()[5..]);
        Assert.Equal(32 + 128, game.Pf.currentScore);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_block_that_lands_beside_an_equal_resting_one_becomes_the_target(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board(
            ". . 5 . .",
            ". 5 . . .");
        game.Pf.ContinueFall();
        game.Settle();
        Assert.Equal(". . 6 . .", game.Rows()[6]);
    }

    [Fact]
    public void Down_wins_over_left()
    {
        var game = new TestGame();
        // The 6 at (1, 5) has a marked target to its left and another below it. A cell holds one
        // action code, so the pass has to choose between them.
        game.Board(
            "6 6 .",
            "7 6 .");
        game.Pf.magnet[0, 5] = true;
        game.Pf.magnet[1, 6] = true;
        game.Pf.StartMergePass(ChainCaller.Board);
        Assert.Equal(4, game.Pf.block[1, 5]);
    }

    [Fact]
    public void Merges_that_resolve_in_one_pass_wait_for_the_last_before_the_chain_decides()
    {
        var game = new TestGame();
        game.Board("2 2 . 5 5");
        var pf = game.Pf;
        pf.magnet[1, 6] = pf.magnet[4, 6] = true;
        // These two flags are set as a started merge pass leaves them. The slide codes are then
        // written by hand, one frame apart, so that the second pair is still moving when the first
        // merges.
        pf.blockStop = true;
        pf.DoForAll = false;
        pf.block[0, 6] = ActionCode.SlideRight;
        game.Frame();
        pf.block[3, 6] = ActionCode.SlideRight;
        game.Until(() => game.At(1, 6) == 3, "the first merge");
        // The first merged block is placed, but the other pair is still on its way: no scan, no save.
        Assert.True(pf.magnet[1, 6]);
        // One block is still on its way to column 4, and that holds back the chain step for the
        // whole board, including the finished merge in column 1.
        Assert.Equal(1, pf.nextBlock[4, 6]);
        Assert.False(game.Store.HasKey(SaveKeys.Score));
        Assert.False(pf.DoForAll);
        game.Settle();
        Assert.Equal(". 3 . . 6", game.Rows()[6]);
        Assert.True(pf.NoMagnet());
        Assert.Equal(6, game.Store.GetInt(SaveKeys.Cell(4, 6)));
        Assert.Equal(8 + 64, pf.currentScore);
    }

    [Fact]
    public void An_open_popup_holds_both_passes_and_its_own_passes_mark_regardless()
    {
        var game = new TestGame();
        game.Board(
            "5 . .",
            ". 3 3");
        var pf = game.Pf;
        pf.magnet[2, 6] = true;
        game.Scene.NewBlock.open = true;
        // Called on the playfield with a popup open, neither pass may leave an action pending,
        // although the 5 hangs over a gap and the 3s have a target.
        pf.ContinueFall();
        pf.StartMergePass(ChainCaller.Board);
        Assert.False(pf.ActionPending());

        // Asked for through the popup, the same passes do write their codes while open is still
        // true: one for the 5 over the gap, one for the 3 left of the marked cell.
        game.Scene.NewBlock.ContinueFall();
        Assert.Equal(5, pf.block[0, 5]);
        pf.blockStop = false;
        game.Scene.NewBlock.Continue();
        Assert.Equal(2, pf.block[1, 6]);
    }

    [Fact]
    public void A_settle_while_a_popup_is_open_scans_but_hands_out_no_slide()
    {
        var game = new TestGame();
        game.Board(
            "3 . .",
            ". 3 .");
        game.Pf.ContinueFall();
        // The popup opens only after the fall has been marked, so the drop still runs to its end;
        // 40 frames are about twice what a fall needs. The landed 3 is marked as target, but the
        // pair stays unmerged and the board stays locked.
        game.Scene.NewBlock.open = true;
        game.Frames(40);
        Assert.Equal("3 3 . . .", game.Rows()[6]);
        Assert.True(game.Pf.blockStop);
        Assert.False(game.Pf.DoForAll);
        Assert.False(game.Pf.ActionPending());
        Assert.True(game.Pf.magnet[0, 6]);
    }

    [Fact]
    public void The_first_made_12_asks_for_a_review_and_numbers_below_9_are_never_announced()
    {
        var game = new TestGame();
        game.Board(". 11 . . .");
        game.SetLauncher(1);
        // Board adds to what is there, and a dot leaves its cell alone. The 11 from the first call
        // is still in column 1, which is what gives this one a partner to make 12.
        game.Board("11 . . . .");
        game.Pf.magnet[0, 6] = true;
        game.Pf.StartMergePass(ChainCaller.Board);
        game.Settle();
        var nb = game.Scene.NewBlock;
        Assert.Equal("12 . . . .", game.Rows()[6]);
        Assert.True(game.Scene.Blocks.appReviewON);
        Assert.Equal(NewBlock.NewBlockPopup, nb.choice);
        Assert.Equal(11, nb.picture);
        Assert.True(nb.num[3]);
        Assert.True(nb.show && nb.open);
        Assert.Equal(1, game.Sounds[Cue.Milestone].Plays);
    }

    [Fact]
    public void Two_30s_stay_30_and_the_first_30_asks_for_the_final_popup()
    {
        var game = new TestGame();
        // An ordinary pair would go up by one. At the ceiling the result stays 30 and scores 2^30,
        // which still fits an int, whereas 2^31 would not.
        game.Board("30 30 . . .");
        game.Pf.magnet[1, 6] = true;
        game.Pf.StartMergePass(ChainCaller.Board);
        game.Settle();
        Assert.Equal(". 30 . . .", game.Rows()[6]);
        Assert.Equal(1 << 30, game.Pf.currentScore);
        Assert.Equal(NewBlock.FinalPopup, game.Scene.NewBlock.choice);
        Assert.Equal(29, game.Scene.NewBlock.picture);
        Assert.False(game.Scene.Blocks.appReviewON);
    }

    [Fact]
    public void The_score_saturates_instead_of_wrapping()
    {
        var game = new TestGame();
        // Only 5 points of room are left, so a plain int addition would wrap to a negative score.
        // The later calls start at the maximum itself, where even the smallest gain must change
        // nothing.
        game.Pf.currentScore = int.MaxValue - 5;
        game.Pf.AddPoints(30);
        Assert.Equal(int.MaxValue, game.Pf.currentScore);
        game.Pf.AddPoints(1);
        game.Pf.AddPoints(31);
        Assert.Equal(int.MaxValue, game.Pf.currentScore);
    }

    /// <summary>
    /// Where the code written is the same, the log tells the callers apart: a shot logs its falls
    /// and slides, a popup logs its slides but not its falls, and a fall wave logs no slide.
    /// </summary>
    public static TheoryData<string, ChainCaller, string[], int, string[]> ChainSteps() => new()
    {
        // case, caller, board (bottom rows), the code the step writes into cell (0, 5) or (0, 6), the log it writes
        { "a block over a gap, after a shot", ChainCaller.Board, ["3 . . . .", ". . . . ."], ActionCode.Fall, ["Continue Fall", "Iceberg 0 5"] },
        { "a block over a gap, after a popup", ChainCaller.Popup, ["3 . . . .", ". . . . ."], ActionCode.Fall, [] },
        { "equal neighbours, after a shot", ChainCaller.Board, ["3 3 . . ."], ActionCode.SlideRight, ["Continue"] },
        { "equal neighbours, after a fall wave", ChainCaller.FallSettle, ["3 3 . . ."], ActionCode.SlideRight, [] },
        { "equal neighbours, after a popup", ChainCaller.Popup, ["3 3 . . ."], ActionCode.SlideRight, ["Continue"] },
    };

    [Theory]
    [MemberData(nameof(ChainSteps))]
    public void The_chain_step_starts_the_pass_its_caller_runs(string name, ChainCaller caller, string[] board, int code, string[] log)
    {
        var game = new TestGame();
        game.Board(board);
        var pf = game.Pf;
        // The landing cell of a pair is its merge target.
        pf.magnet[1, 6] = game.At(1, 6) != 0;
        game.Log.Clear();
        // Emptying the store after the board is laid out means a score key found later can only
        // have been written by ResumeChain.
        game.Store.DeleteAll();
        // A popup's own passes mark while it is still open; the others would wait for it.
        game.Scene.NewBlock.open = caller == ChainCaller.Popup;

        Assert.False(pf.ResumeChain(caller, testEnd: true), name);

        // A board of two strings has its block in row 5, over the gap; a board of one string has
        // its pair on the bottom row.
        var row = board.Length == 2 ? 5 : 6;
        Assert.True(code == pf.block[0, row], $"{name}: code {pf.block[0, row]}");
        Assert.True(log.SequenceEqual(game.Log.Lines), $"{name}: log {string.Join(" | ", game.Log.Lines)}");
        // A merge pass locks the board, with blockStop set and DoForAll cleared, while a fall pass
        // leaves the two the other way round.
        var merge = code != ActionCode.Fall;
        Assert.True(pf.blockStop == merge && pf.DoForAll == !merge, $"{name}: blockStop {pf.blockStop}, DoForAll {pf.DoForAll}");
        Assert.False(game.Store.HasKey(SaveKeys.Score), $"{name}: a board that moves on is not saved");
    }

    [Theory]
    [InlineData(ChainCaller.Board, true)]
    [InlineData(ChainCaller.Board, false)]
    [InlineData(ChainCaller.FallSettle, false)]
    [InlineData(ChainCaller.Popup, false)]
    public void A_still_board_is_idle_and_saved_and_tested_for_the_end_only_when_asked(ChainCaller caller, bool testEnd)
    {
        var game = new TestGame();
        // Filling the last cell leaves a full board with nothing to merge and nothing to drop, so
        // ResumeChain returns true. The launcher's 1 has no move left, yet the game ends only if
        // testEnd asks for the check.
        game.Board(TestGame.OneCellLeft);
        game.Put(2, 0, 5);
        game.SetLauncher(1);
        var pf = game.Pf;
        // DoForAll is cleared beforehand so that finding it true afterwards shows the call itself
        // set it.
        pf.DoForAll = false;
        game.Store.DeleteAll();

        Assert.True(pf.ResumeChain(caller, testEnd), $"{caller}");

        Assert.True(pf.DoForAll && pf.TwoBlocks, $"{caller}: idle, with swap's two blocks");
        Assert.Equal(5, game.Store.GetInt(SaveKeys.Cell(2, 0)));
        Assert.Equal(1, game.Store.GetInt(SaveKeys.StartBlock));
        Assert.True(pf.mGameOver == testEnd, $"{caller}, end test {testEnd}: game over {pf.mGameOver}");
    }

    [Fact]
    public void A_shuffled_frame_order_plays_the_same_game()
    {
        // The two named seeds once played differently when equal blocks landed side by side in one frame.
        foreach (var seed in Enumerable.Range(1, 40).Append(788568834).Append(1939902252))
        {
            var plain = Bot.PlayOne(seed);
            // For the two long seeds the product exceeds an int and wraps in C#'s default
            // unchecked arithmetic. That does no harm, as it only seeds the shuffle and comes out
            // the same on each run.
            var shuffled = Bot.PlayOne(seed, shuffle: seed * 7);
            Assert.True(plain.Shots == shuffled.Shots && plain.Score == shuffled.Score && plain.BestBlock == shuffled.BestBlock,
                $"game seed {seed}: {plain} against {shuffled}");
        }
    }

    [Fact]
    public void Seeded_bot_games_keep_every_invariant_to_the_end()
    {
        var summary = Bot.Play(36, seed: 20261223);
        Assert.Equal(36, summary.Games);
        // The bound is 720 shots, an average of more than 20 a game, so a run whose games stop
        // after a few shots fails even if all 36 are counted.
        Assert.True(summary.Shots > 36 * 20);
    }
}
