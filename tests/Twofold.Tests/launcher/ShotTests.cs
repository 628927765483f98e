/*
 * Plays single shots from tap to landing, merge or refusal, and checks the board, the score, the
 * save store and the sounds afterwards. A tap's x picks the column. With room below, the block
 * drops over several frames while movingBlock is set, and the tests call Settle or step frames
 * before reading the cell; into row 0, or onto an equal top block, the shot is over within the tap
 * itself. Columns run from 0 at x = -2 to 4 at x = 2, and rows from 0 at the top to 6 at the
 * bottom.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>The launcher and the shot, played through frames.</summary>
public class ShotTests
{
    /// <summary>
    /// Bands are one unit wide around the column centres, with shared bounds at -1.5, -0.5, 0.5 and
    /// 1.5: -1.5 still gives column 0, while -1.49 gives column 1. The outer edges -2.5 and 2.5
    /// count as inside.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 0)]
    [InlineData(-1.5f, 0)]
    [InlineData(-1.49f, 1)]
    [InlineData(-0.5f, 1)]
    [InlineData(0f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(1.5f, 3)]
    [InlineData(2.5f, 4)]
    public void A_tap_picks_its_column_band_and_a_shared_bound_takes_the_left(float x, int column)
    {
        var game = new TestGame();
        game.Tap(x, 0);
        game.Settle();
        Assert.Equal(1, game.At(column, 6));
    }

    /// <summary>
    /// Each case steps just past one side of the region, which spans x from -2.5 to 2.5 and y from
    /// -4.5 to 3.5. The launcher still at its waiting height of 4.2 shows that no shot began.
    /// </summary>
    [Theory]
    [InlineData(2.6f, 0f)]
    [InlineData(-2.51f, 0f)]
    [InlineData(0f, 3.6f)]
    [InlineData(0f, -4.6f)]
    public void A_tap_outside_the_board_region_does_nothing(float x, float y)
    {
        var game = new TestGame();
        game.Tap(x, y);
        game.Frames(30);
        Assert.True(game.Pf.FirstBlock());
        Assert.False(game.Scene.Launchers.movingBlock);
        Assert.Equal(new Vector3(0, 4.2f, 0), game.Launcher()!.position);
    }

    [Theory]
    [InlineData(-4.5f)]
    [InlineData(3.5f)]
    public void The_tap_region_bounds_are_included(float y)
    {
        var game = new TestGame();
        game.Tap(0, y);
        Assert.True(game.Scene.Launchers.movingBlock);
    }

    [Fact]
    public void The_drop_accelerates_into_the_lowest_empty_cell_and_draws_the_next_launcher()
    {
        var game = new TestGame();
        game.Tap(0);
        var launcher = game.Scene.PoolFall.pool.GetChild(0);
        var mover = launcher.GetComponent<BlockMoving>()!;
        var steps = new List<float>();
        // The fall is measured from y = 3, the height of row 0, and not from the waiting height of
        // 4.2; otherwise the first step would include that gap and spoil the comparison of speeds.
        var lastY = 3f;
        while (game.Scene.Launchers.movingBlock)
        {
            // Recorded before the frame advances, so the first entry is the distance covered in
            // the tap's own frame, and the count equals the frames seen in flight.
            steps.Add(lastY - launcher.position.Y);
            lastY = launcher.position.Y;
            game.Frame();
        }
        Assert.True(steps.Count > 3);
        Assert.True(steps[2] > steps[1] && steps[1] > steps[0], "the drop speeds up every frame");
        Assert.Equal(1, game.At(2, 6));
        // A cell's position is (column - 2, 3 - row), so column 2, row 6 gives (0, -3).
        Assert.Equal(new Vector3(0, -3, 0), game.Pf.position3);
        Assert.True(game.Pf.OneBlock);
        Assert.True(game.Scene.Button3.backAccess);
        Assert.True(game.Pf.sound1 || game.Sounds[Cue.Landing].Plays == 1);
        var next = Names.LauncherNumber(game.Pf.startBlock!.name);
        Assert.InRange(next, 1, 6);
        Assert.Equal(new Vector3(0, 4.2f, 0), game.Pf.startBlock.position);
        // Speed starts near 12 and grows by 1.5 percent a frame; the tolerance of 2 leaves room
        // for a frame more or less in the count.
        Assert.Equal(12f * MathF.Pow(1.015f, steps.Count), mover.speed, 2f);
        // A still board is saved at the landing.
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Cell(2, 6)));
        Assert.Equal(next, game.Store.GetInt(SaveKeys.StartBlock));
    }

    [Fact]
    public void A_launcher_away_from_its_waiting_height_takes_no_tap()
    {
        var game = new TestGame();
        game.Launcher()!.position = new Vector3(0, 4.1f, 0);
        game.Tap(0);
        game.Frames(30);
        Assert.True(game.Pf.FirstBlock());
    }

    [Fact]
    public void A_column_full_from_row_6_to_row_1_lands_in_row_0_in_the_frame_of_the_tap()
    {
        var game = new TestGame();
        // Six rows are given for a board of seven, and they fill it from the bottom, so row 0
        // stays empty. With no distance left to fall, the block has landed when Tap returns.
        game.Board(
            "2 . . . .",
            "3 . . . .",
            "4 . . . .",
            "5 . . . .",
            "6 . . . .",
            "2 . . . .");
        game.Tap(-2);
        Assert.False(game.Scene.Launchers.movingBlock);
        Assert.Equal(1, game.At(0, 0));
    }

    /// <summary>
    /// The points are two to the power of the number made: 5 and 5 make 6, worth 64. 30 is the
    /// ceiling: two 30s leave a 30 and score nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 4)]
    [InlineData(5, 6, 64)]
    [InlineData(29, 30, 1 << 30)]
    [InlineData(30, 30, 0)]
    public void An_equal_top_block_merges_at_once_into_the_next_number(int n, int made, int points)
    {
        var game = new TestGame();
        // Below the top block, 8 and 7 alternate down the column, so it is full and no other pair
        // in it can merge and add to the score.
        for (var r = 0; r < 7; r++) game.Put(1, r, r == 0 ? n : (r % 2 == 0 ? 7 : 8));
        game.SetLauncher(n);
        var top = game.Pf.grid[1, 0]!;
        game.Tap(-1);
        Assert.False(game.Scene.Launchers.movingBlock);
        Assert.Equal(made, game.At(1, 0));
        // Fails only when the old top block is still active while another object holds its cell,
        // so a merge that keeps the old object in place passes too.
        Assert.False(top.activeSelf && game.Pf.grid[1, 0] != top, "the old top block went back to the pool");
        Assert.Equal(points, game.Pf.currentScore);
        // Unlike a landing, which leaves its cell in position3 and sets OneBlock, a merge at the
        // top leaves neither behind.
        Assert.Equal(Playfield.NonePosition, game.Pf.position3);
        Assert.False(game.Pf.OneBlock);
        // The board is still, so the merge was saved.
        Assert.Equal(made, game.Store.GetInt(SaveKeys.Cell(1, 0)));
    }

    [Fact]
    public void A_top_block_of_another_number_ignores_the_tap()
    {
        var game = new TestGame();
        for (var r = 0; r < 7; r++) game.Put(1, r, r % 2 == 0 ? 7 : 8);
        game.Tap(-1);
        game.Frames(30);
        Assert.Equal(7, game.At(1, 0));
        Assert.False(game.Scene.Launchers.movingBlock);
        Assert.Equal(0, game.Pf.currentScore);
    }

    [Fact]
    public void A_landing_that_fills_the_top_row_with_no_match_ends_the_game()
    {
        // The seed matters because it fixes the next launcher, and a full top row ends the game
        // only if it lacks that launcher's number.
        var game = new TestGame(seed: 3);
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(1);
        game.Tap(0);
        Assert.Equal(1, game.At(2, 0));
        Assert.True(game.Pf.mGameOver);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.GameOver));
        Assert.True(game.Scene.Button4.black.activeSelf);
        // The game-over panel is still far to the left in the frame of the landing, having only
        // begun its slide to the centre.
        Assert.InRange(game.Scene.OptionMoving.option.position.X, -8f, -7f);
        // The panel slides in and every tap is ignored from now on.
        game.Frames(20);
        Assert.True(game.Scene.OptionMoving.mCenter);
        Assert.Equal(new Vector3(0, 0.5f, 0), game.Scene.OptionMoving.option.position);
        var before = game.Rows();
        game.Tap(0);
        game.Frames(30);
        Assert.Equal(before, game.Rows());
    }

    [Fact]
    public void A_full_top_row_holding_the_next_launchers_number_plays_on()
    {
        var game = new TestGame(seed: 3);
        game.Board(TestGame.OneCellLeft);
        // The same seed draws the same next launcher; the top row holds its number.
        var seeded = new TestGame(seed: 3);
        // Drawing in a second game reveals the number without using up a draw in the game under
        // test.
        seeded.Pf.SpawnStartBlock();
        var next = Names.LauncherNumber(seeded.Pf.startBlock!.name);
        game.Pf.grid[0, 0]!.name = Names.Board[next];
        // Picks a launcher that differs from the next one yet stays within 1 to 6: a next of 3
        // gives 4, and 6 gives 5. The number in the top row is then found in column 0, not in the
        // block just landed.
        game.SetLauncher(next == 6 ? 5 : next + 1);
        game.Tap(0);
        Assert.False(game.Pf.mGameOver);
    }

    /// <summary>A full column with a different block on top refuses the shot, by a click or by the keys: nothing on
    /// the board changes, the refusal is noted for the window to shake the waiting block, and it says "no" while the sound is on.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shot_at_a_full_column_that_does_not_match_is_refused_and_noted(bool byKeys)
    {
        var game = new TestGame();
        game.Board("4", "3", "4", "3", "4", "3", "4");
        game.SetLauncher(2);
        var before = game.Rows();
        var moving = game.Launcher()!.GetComponent<BlockMoving>()!;
        Assert.True(moving.Refuses(-2, 0), "the full column is not refused");
        Assert.False(moving.Refuses(0, 0), "an empty column is refused");
        Assert.False(moving.Refuses(-2, 3.6f), "a click above the board is a refusal");
        // Read before the shot, since the refusal is stamped with the count as it stood when the
        // frame began.
        var frame = game.Scene.FrameCount;
        if (byKeys) game.Press(Key.Digit1, Key.Enter);
        else game.Tap(-2, 0);
        Assert.Equal(before, game.Rows());
        Assert.Equal(frame, game.Scene.Launchers.refusedAt);
        Assert.False(game.Scene.Launchers.movingBlock);
        Assert.Equal(1, game.Sounds[Cue.Refused].Plays);
        // A shot the game takes is no refusal; with the sound off a refusal says nothing.
        game.Tap(0, 0);
        Assert.Equal(frame, game.Scene.Launchers.refusedAt);
        game.Settle();
        // Switches the sound off. The second refusal must still move refusedAt on, while the play
        // count stays at 1.
        game.Scene.Sound.SoundAction();
        game.Tap(-2, 0);
        Assert.True(game.Scene.Launchers.refusedAt > frame, "the second refusal was not noted");
        Assert.Equal(1, game.Sounds[Cue.Refused].Plays);
    }
}
