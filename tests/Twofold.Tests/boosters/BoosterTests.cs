using System.Numerics;
using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>The delete, swap and back boosters, played through frames: buttons pressed and blocks picked by taps.</summary>
public class BoosterTests
{
    public static TheoryData<int?> Orders() => TestGame.EveryOrder();

    private const string Delete = nameof(Button1.DeleteBlock);
    private const string Swap = nameof(Button2.SwapBlock);
    private const string Back = nameof(Button3.BackBlock);

    /// <summary>
    /// A game after one landed shot with every booster enabled: the bottom row reads "1 2 . 3 .", the 3 being the shot,
    /// which brought no equal numbers together and so can be taken back.
    /// </summary>
    private static TestGame Played(int? shuffle = null, int bonus = 300)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("1 2 . . .");
        game.SetLauncher(3);
        game.Shoot(3);
        SetBonus(game, bonus);
        return game;
    }

    /// <summary>Sets the balance and plays until the label shows it and the buttons have followed.</summary>
    private static void SetBonus(TestGame game, int bonus)
    {
        game.Scene.BonusText.bonusScore = bonus;
        game.Scene.BonusText.bonusGo = true;
        game.Frames(20);
        Assert.Equal(bonus, game.Scene.BonusText.score);
    }

    private static int Bonus(TestGame game) => game.Scene.BonusText.bonusScore;
    private static SceneObject White1(TestGame game) => game.Scene.Button1.white1;
    private static SceneObject White2(TestGame game) => game.Scene.Button2.white2;

    private static int[] Hints(TestGame game)
    {
        var pool = game.Scene.Buttons12.pool;
        return Enumerable.Range(0, pool.childCount).Where(i => pool.GetChild(i).activeSelf).ToArray();
    }

    private static bool[] Interactable(TestGame game) =>
    [
        game.Scene.Button1.DeleteBlockButton.interactable,
        game.Scene.Button2.SwapBlockButton.interactable,
        game.Scene.Button3.BackBlockButton.interactable,
    ];

    /// <summary>
    /// A game on <paramref name="rows"/> with a 7 shot into column 4, just after delete has removed the block of cell
    /// (<paramref name="c"/>, <paramref name="r"/>): what stood over it is about to fall.
    /// </summary>
    private static TestGame JustDeleted(int? shuffle, int c, int r, params string[] rows)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board(rows);
        game.SetLauncher(7);
        game.Shoot(4);
        // The buttons follow the board in their own step, which may have come before the landing's.
        game.Frame();
        game.TapButton(Delete);
        var deleted = game.Pf.grid[c, r]!;
        game.TapCell(c, r);
        game.Until(() => !deleted.activeSelf);
        return game;
    }

    private static void AssertSettled(TestGame game)
    {
        Assert.Null(Invariants.Check(game.Scene, 0));
        Assert.Equal(0, game.Pf.paid);
    }

    // What a player is promised.

    [Theory]
    [MemberData(nameof(Orders))]
    public void Delete_with_100_points_removes_the_picked_block_half_a_second_later_and_the_blocks_above_fall_and_chain(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("3 . . . .", "5 . . . .", "3 . . . .");
        Assert.False(Interactable(game)[0], "no shot has landed yet");
        game.SetLauncher(1);
        game.Shoot(4);
        SetBonus(game, 100);
        Assert.True(Interactable(game)[0]);

        game.TapButton(Delete);
        Assert.True(game.Pf.mDeleteSelected);
        Assert.Equal([0, 2], Hints(game));
        var target = game.Pf.grid[0, 5]!;
        game.TapCell(0, 5);
        Assert.Equal(0, Bonus(game));
        Assert.True(White1(game).activeSelf);
        Assert.Equal(new Vector3(-2, -2, 0), White1(game).position);

        var shown = new List<int>();
        var frames = game.Until(() =>
        {
            shown.Add(game.Scene.BonusText.score);
            return !target.activeSelf;
        });
        Assert.InRange(frames, 29, 31);
        Assert.NotSame(target, game.Pf.grid[0, 5]);
        Assert.False(White1(game).activeSelf);
        Assert.Empty(Hints(game));
        Assert.False(game.Pf.mDeleteSelected);

        game.Until(() =>
        {
            shown.Add(game.Scene.BonusText.score);
            return game.IsStill();
        }, "the board coming to rest");
        Assert.Equal(". . . . .", game.Rows()[5]);
        Assert.Equal("4 . . . 1", game.Rows()[6]);
        Assert.Equal(16, game.Pf.currentScore);
        Assert.Equal(1, game.Sounds[Cue.Booster].Plays);
        // The label counts down by 100: 100 first, then steps between, then 0, never up.
        Assert.Equal(100, shown[0]);
        Assert.Equal(0, shown[^1]);
        Assert.Contains(shown, v => v is > 0 and < 100);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second <= p.First), string.Join(",", shown));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Bonus));
        AssertSettled(game);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Swap_with_200_points_exchanges_two_blocks_half_a_second_later_and_a_swap_that_joins_none_saves(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("1 2 3 . .");
        game.SetLauncher(5);
        game.Shoot(4);
        SetBonus(game, 200);
        Assert.True(Interactable(game)[1]);

        game.TapButton(Swap);
        Assert.Equal([1, 2], Hints(game));
        Assert.Equal(Buttons12.Texts[0][1], game.Scene.Buttons12.hints[1].text);
        game.TapCell(0, 6);
        Assert.True(White2(game).activeSelf && !White1(game).activeSelf);
        Assert.Equal(200, Bonus(game));
        // One block picked: the hint asks for the other.
        game.Frame();
        Assert.Equal("Click the block to swap it with", game.Scene.Buttons12.hints[1].text);
        game.TapCell(2, 6);
        Assert.True(White1(game).activeSelf);
        Assert.Equal(new Vector3(0, -3, 0), White1(game).position);
        Assert.Equal(0, Bonus(game));

        var frames = game.Until(() => game.At(0, 6) == 3);
        Assert.InRange(frames, 29, 31);
        Assert.Equal("3 2 1 . 5", game.Rows()[6]);
        Assert.False(White1(game).activeSelf || White2(game).activeSelf);
        Assert.Empty(Hints(game));
        Assert.True(game.Pf.DoForAll);
        Assert.Equal(3, game.Store.GetInt(SaveKeys.Cell(0, 6)));
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Cell(2, 6)));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Bonus));
        game.Frame();
        Assert.Equal(1, game.Sounds[Cue.Booster].Plays);
        AssertSettled(game);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_swap_that_brings_equal_numbers_together_starts_the_chain(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("1 2 1 . .");
        game.SetLauncher(2);
        game.Shoot(4);
        // The buttons follow the board in their own step, which may have come before the landing's.
        game.Frame();
        game.TapButton(Swap);
        game.TapCell(2, 6);
        game.TapCell(4, 6);
        game.Until(() => game.At(2, 6) == 2);
        Assert.Equal("1 2 2 . 1", game.Rows()[6]);
        Assert.False(game.Pf.DoForAll);
        Assert.True(game.Pf.ActionPending() || !game.Pf.AllBlocksDone());

        game.Settle();
        Assert.Equal(8, game.Pf.currentScore);
        Assert.Equal("1 . 3 . 1", game.Rows()[6]);
        Assert.Equal(100, game.Store.GetInt(SaveKeys.Bonus));
        AssertSettled(game);
    }

    [Fact]
    public void A_swap_that_takes_the_launchers_only_match_out_of_a_full_top_row_ends_the_game()
    {
        var game = new TestGame();
        game.Board(TestGame.OneCellLeft);
        game.Put(2, 0, 11);
        // As a loaded game has them.
        game.Pf.OneBlock = game.Pf.TwoBlocks = true;
        game.SetLauncher(11);
        game.Frame();
        game.TapButton(Swap);
        game.TapCell(2, 0);
        game.TapCell(2, 2);
        game.Until(() => !game.Pf.mSpawnSelected);
        Assert.Equal("7 8 10 7 8", game.Rows()[0]);
        // Left as it was, no column would take the 11 and the game would never end.
        Assert.True(game.Pf.mGameOver);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.GameOver));
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Back_after_a_shot_that_joined_nothing_returns_the_block_to_the_launcher_and_saves(int? shuffle)
    {
        var game = Played(shuffle);
        var drawn = game.Launcher()!;
        Assert.True(Interactable(game)[2]);

        game.TapButton(Back);
        Assert.Equal(0, game.At(3, 6));
        Assert.Equal("block3", game.Launcher()!.name);
        Assert.Same(game.Launcher(), game.Pf.startBlock);
        Assert.Equal(new Vector3(0, 4.2f, 0), game.Pf.startBlock!.position);
        Assert.Single(Enumerable.Range(0, game.Scene.PoolFall.pool.childCount), i => game.Scene.PoolFall.pool.GetChild(i).activeSelf);
        if (drawn.name != "block3") Assert.False(drawn.activeSelf);
        Assert.Equal(3, game.Store.GetInt(SaveKeys.StartBlock));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Cell(3, 6)));
        Assert.False(game.Scene.Button3.backAccess);
        game.Frame();
        Assert.False(Interactable(game)[2]);
        Assert.Equal(300, Bonus(game));
        AssertSettled(game);

        // The block goes again where the player now sends it.
        game.Shoot(0);
        Assert.Equal(3, game.At(0, 5));
    }

    [Fact]
    public void Back_is_disabled_after_a_shot_that_brought_equal_numbers_together()
    {
        var game = Played();
        game.SetLauncher(2);
        game.Shoot(1);
        Assert.False(game.Scene.Button3.backAccess);
        Assert.False(Interactable(game)[2]);
    }

    /// <summary>Every blocker, named, with how a test raises it: a popup and the panel through their flags.</summary>
    private static readonly Dictionary<string, Action<TestGame>> Blockers = new()
    {
        ["delete armed"] = g => g.TapButton(Delete),
        ["swap armed"] = g => g.TapButton(Swap),
        ["back requested"] = g => g.Pf.mBackSelected = true,
        ["popup"] = g => g.Scene.NewBlock.show = g.Scene.NewBlock.open = true,
        ["panel asked for"] = g => g.Pf.mSettingsSelected = true,
        ["panel in"] = g => g.Scene.OptionMoving.mCenter = true,
        ["game over"] = g => g.Pf.mGameOver = true,
        ["shot dropping"] = g => g.Tap(-2),
        ["chain running"] = g =>
        {
            g.SetLauncher(2);
            g.Tap(-1);
            g.Until(() => !g.Scene.Launchers.movingBlock);
        },
    };

    public static TheoryData<string, string> BlockedClicks()
    {
        var data = new TheoryData<string, string>();
        foreach (var handler in new[] { Delete, Swap, Back })
            foreach (var blocker in Blockers.Keys)
            {
                // A booster's own button disarms it, and a second back request is its own case below.
                if ((handler, blocker) is (Delete, "delete armed") or (Swap, "swap armed") or (Back, "back requested")) continue;
                data.Add(handler, blocker);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(BlockedClicks))]
    public void One_booster_at_a_time_and_none_while_a_popup_or_the_panel_is_up_or_the_board_moves(string handler, string blocker)
    {
        var game = Played();
        var before = game.Rows();
        Blockers[blocker](game);
        var armedBefore = (game.Pf.mDeleteSelected, game.Pf.mSpawnSelected);
        game.TapButton(handler);
        var armed = handler switch
        {
            Delete => game.Pf.mDeleteSelected && !armedBefore.mDeleteSelected,
            Swap => game.Pf.mSpawnSelected && !armedBefore.mSpawnSelected,
            _ => false,
        };
        Assert.False(armed, $"{handler} armed while {blocker}");
        if (handler == Back) Assert.True(game.At(3, 6) == 3, $"back took the shot back while {blocker}");
        // Only the blockers that move something themselves change the board.
        if (blocker is not ("shot dropping" or "chain running" or "back requested")) Assert.Equal(before, game.Rows());
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("panel asked for")]
    [InlineData("panel in")]
    [InlineData("game over")]
    [InlineData("help")]
    [InlineData("best scores")]
    [InlineData("confirmation")]
    public void No_booster_looks_usable_while_a_card_or_the_panel_covers_the_board(string cover)
    {
        var game = Played();
        Assert.Equal([true, true, true], Interactable(game));
        Action<TestGame> raise = cover switch
        {
            "help" => g => g.Scene.Help.open = true,
            "best scores" => g => g.Scene.BestScores.open = true,
            "confirmation" => g => g.Scene.Confirmation.open = true,
            _ => Blockers[cover],
        };
        raise(game);
        Assert.True(Interactable(game).SequenceEqual([false, false, false]), $"a booster looks usable under the {cover}");
    }

    [Fact]
    public void Every_click_of_an_enabled_button_is_logged_also_when_it_is_ignored()
    {
        var game = Played();
        game.TapButton(Swap);
        game.Log.Clear();
        game.TapButton(Delete);
        game.TapButton(Back);
        Assert.Equal(
            ["Delete block button is pressed", "Back block button is pressed (1.0, -3.0, 0.0)", "Screen Width: 0Screen Height: 0"],
            game.Log.Lines);
        Assert.True(game.Pf.mSpawnSelected && !game.Pf.mDeleteSelected);
        Assert.Equal(3, game.At(3, 6));
    }

    [Theory]
    [InlineData(Key.U, true)]
    [InlineData(Key.CtrlZ, true)]
    [InlineData(Key.U, false)]
    [InlineData(Key.CtrlZ, false)]
    public void U_and_ctrl_z_press_back_while_it_is_enabled(Key key, bool enabled)
    {
        var game = Played();
        if (!enabled)
        {
            game.Scene.Button3.backAccess = false;
            game.Frame();
        }
        game.Press(key);
        Assert.Equal(enabled ? 0 : 3, game.At(3, 6));
        Assert.Equal(enabled ? "block3" : game.Pf.startBlock!.name, game.Launcher()!.name);
    }

    [Fact]
    public void A_disabled_button_ignores_a_click_from_the_pointer_and_from_a_script_alike()
    {
        var game = new TestGame();
        Assert.Equal([false, false, false], Interactable(game));
        game.TapButton(Delete);
        Assert.False(game.Scene.FindButton(Delete)!.Press());
        Assert.False(game.Scene.FindButton(Swap)!.Press());
        Assert.False(game.Scene.FindButton(Back)!.Press());
        Assert.False(game.Scene.Boosters.Armed);
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("button is pressed"));
    }

    [Fact]
    public void Armed_blocks_pulse_between_09_and_1_every_04_s_and_the_picked_block_keeps_its_size()
    {
        var game = Played();
        game.TapButton(Delete);
        var scales = new List<float>();
        for (var i = 0; i < 48; i++)
        {
            scales.Add(game.Pf.grid[1, 6]!.scale.X);
            game.Frame();
        }
        Assert.Equal(0.9f, scales.Min(), 3);
        Assert.Equal(1f, scales.Max(), 3);
        var lows = Enumerable.Range(1, scales.Count - 2).Where(i => scales[i] < scales[i - 1] && scales[i] <= scales[i + 1]).ToArray();
        // 0.4 s, and a frame at each turn where the step stops at the bound.
        Assert.True(lows.Length >= 2 && lows[1] - lows[0] is >= 24 and <= 26, string.Join(",", scales));

        game.TapCell(0, 6);
        game.Frames(10);
        Assert.Equal(1f, game.Pf.grid[0, 6]!.scale.X);
        Assert.NotEqual(1f, game.Pf.grid[1, 6]!.scale.X);
        Assert.True(game.Scene.Boosters.Armed);

        game.TapButton(Delete);
        Assert.All(game.BoardBlocks(), o => Assert.Equal(Vector3.One, o.scale));
        Assert.Equal(1f, game.Pf.sc);
        Assert.False(game.Scene.Boosters.Armed);
    }

    [Fact]
    public void Armed_frames_and_picks_allocate_nothing()
    {
        var game = Played();
        game.TapButton(Delete);
        game.TapCell(0, 6);
        game.TapButton(Delete);
        game.TapButton(Swap);
        game.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(30);
        game.TapCell(0, 6);
        game.TapCell(1, 6);
        game.Frames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(game.Pf.mSpawnSelected && !Playfield.IsNone(game.Pf.position2));
    }

    // The mends: each against the behaviour it replaces.

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_delete_costs_100_once_and_a_later_pick_moves_the_target_for_nothing(int? shuffle)
    {
        var game = Played(shuffle);
        game.TapButton(Delete);
        game.TapCell(0, 6);
        game.TapCell(0, 6);
        game.TapCell(1, 6);
        // Charged per tap, three picks would have cost 300.
        Assert.Equal(200, Bonus(game));
        Assert.Equal(new Vector3(-1, -3, 0), White1(game).position);
        game.Frames(3);
        Assert.True(game.Pf.grid[0, 6]!.scale.X < 1, "the first target pulses again");

        game.Until(() => !game.Pf.mDeleteSelected);
        Assert.Equal("1 . . 3 .", game.Rows()[6]);
        Assert.Equal(200, Bonus(game));
        AssertSettled(game);
    }

    [Fact]
    public void A_tap_on_the_border_between_two_blocks_costs_once_and_deletes_the_later_one()
    {
        var game = Played();
        game.TapButton(Delete);
        game.Tap(-1.5f, -3f);
        // Handled as two taps, the border used to cost 200.
        Assert.Equal(200, Bonus(game));
        game.Until(() => !game.Pf.mDeleteSelected);
        Assert.Equal("1 . . 3 .", game.Rows()[6]);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_swap_costs_200_at_its_second_target_and_a_third_block_costs_nothing(int? shuffle)
    {
        var game = Played(shuffle, bonus: 500);
        game.TapButton(Swap);
        game.TapCell(0, 6);
        game.TapCell(0, 6);
        Assert.Equal(500, Bonus(game));
        game.TapCell(1, 6);
        Assert.Equal(300, Bonus(game));
        game.TapCell(3, 6);
        // A third block used to cost another 200.
        Assert.Equal(300, Bonus(game));
        Assert.Equal(new Vector3(-2, -3, 0), game.Pf.position1);
        Assert.Equal(new Vector3(-1, -3, 0), game.Pf.position2);

        game.Until(() => !game.Pf.mSpawnSelected);
        Assert.Equal("2 1 . 3 .", game.Rows()[6]);
        Assert.Equal(300, Bonus(game));
        AssertSettled(game);
    }

    public static TheoryData<string, int, int[]> Disarms() => new()
    {
        { Delete, 300, [0] },
        { Delete, 100, [0] },
        { Swap, 300, [0] },
        { Swap, 200, [0, 1] },
        { Swap, 300, [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Disarms))]
    public void Disarming_before_the_action_gives_back_what_this_use_paid(string handler, int balance, int[] picks)
    {
        var game = Played(bonus: balance);
        game.TapButton(handler);
        foreach (var c in picks) game.TapCell(c, 6);
        game.Frame();
        // The armed booster's own button stays pressable even when the pick took the last points.
        Assert.True(game.Scene.FindButton(handler)!.interactable, $"{handler} with {balance} and {picks.Length} picks");
        game.TapButton(handler);

        Assert.Equal(balance, Bonus(game));
        Assert.False(game.Scene.Boosters.Armed);
        Assert.False(White1(game).activeSelf || White2(game).activeSelf);
        Assert.Empty(Hints(game));
        game.Frames(60);
        Assert.Equal("1 2 . 3 .", game.Rows()[6]);
        Assert.Equal(balance, game.Scene.BonusText.score);
        Assert.All(game.BoardBlocks(), o => Assert.Equal(Vector3.One, o.scale));
    }

    [Theory]
    [InlineData(Delete, 100)]
    [InlineData(Swap, 200)]
    public void The_balance_never_goes_below_zero(string handler, int price)
    {
        var game = Played(bonus: price);
        game.TapButton(handler);
        var lowest = int.MaxValue;
        foreach (var c in new[] { 0, 1, 3, 0, 1 })
        {
            game.TapCell(c, 6);
            lowest = Math.Min(lowest, Math.Min(Bonus(game), game.Scene.BonusText.score));
        }
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            lowest = Math.Min(lowest, Math.Min(Bonus(game), game.Scene.BonusText.score));
        }
        Assert.Equal(0, lowest);
        Assert.Equal(0, Bonus(game));
        Assert.False(game.Scene.Boosters.Armed);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_tap_on_a_falling_block_is_ignored_and_a_resting_one_can_be_picked_meanwhile(int? shuffle)
    {
        var game = JustDeleted(shuffle, 0, 5, "2 . . . .", "5 . . . .", "1 . . 4 .");

        // The board is idle for the buttons while the 2 falls, so delete can be armed again.
        var falling = game.Pf.grid[0, 4]!;
        game.TapButton(Delete);
        Assert.True(game.Pf.mDeleteSelected);
        game.TapCell(0, 4);
        game.Frames(14);
        Assert.NotEqual(Playfield.CellPosition(0, 4), falling.position);
        game.Tap(falling.position.X, falling.position.Y);
        // Picked, the falling block would have been a target between two cells.
        Assert.False(White1(game).activeSelf);
        Assert.Equal(200, Bonus(game));

        game.TapCell(3, 6);
        Assert.True(White1(game).activeSelf);
        Assert.Equal(100, Bonus(game));
        game.Until(() => !game.Pf.mDeleteSelected);
        game.Settle();
        Assert.Equal(["2 . . . .", "1 . . . 7"], game.Rows()[5..]);
        AssertSettled(game);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Picks_made_while_the_board_settles_wait_for_it_and_a_pick_the_settle_takes_away_is_dropped_and_refunded(int? shuffle)
    {
        var game = JustDeleted(shuffle, 1, 6, ". 2 . . .", "2 1 . . .");

        // While the 2 falls beside the other 2, swap is armed and its two targets picked: the left 2 and the 7.
        game.TapButton(Swap);
        game.TapCell(0, 6);
        game.TapCell(4, 6);
        Assert.Equal(0, Bonus(game));
        Assert.True(game.Pf.mSpawnSelected);

        // The 2s merge into the landed one; the left 2 is gone before the swap could act.
        game.Until(() => game.IsStill());
        Assert.Equal(". 3 . . 7", game.Rows()[6]);
        game.Frame();
        Assert.True(game.Pf.mSpawnSelected, "the booster stays armed for a new pick");
        Assert.True(Playfield.IsNone(game.Pf.position1) && Playfield.IsNone(game.Pf.position2));
        Assert.False(White1(game).activeSelf || White2(game).activeSelf);
        Assert.Equal(200, Bonus(game));

        game.TapCell(1, 6);
        game.TapCell(4, 6);
        game.Until(() => !game.Pf.mSpawnSelected);
        Assert.Equal(". 7 . . 3", game.Rows()[6]);
        Assert.Equal(0, Bonus(game));
        AssertSettled(game);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Picks_made_while_the_board_settles_act_only_once_it_is_at_rest(int? shuffle)
    {
        var game = JustDeleted(shuffle, 1, 6, ". 2 . . .", "2 1 . 4 .");

        // The 4 and the 7 stand apart from the 2s, which merge after the fall, later than the half second.
        game.TapButton(Swap);
        game.TapCell(3, 6);
        game.TapCell(4, 6);
        var frames = game.Until(() => game.At(3, 6) == 7);
        Assert.True(frames > 32, $"the swap acted after {frames} frames");
        Assert.Equal(". 3 . 7 4", game.Rows()[6]);
        game.Frame();
        Assert.True(game.IsStill(), game.Describe());
        game.SetLauncher(5);
        game.Shoot(0);
        Assert.Equal(5, game.At(0, 6));
        AssertSettled(game);
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_kill_while_picks_made_during_the_settle_wait_gives_their_points_back_with_the_board_they_never_changed(int? shuffle)
    {
        var game = JustDeleted(shuffle, 1, 6, ". 2 . . .", "2 1 . 4 .");
        game.TapButton(Swap);
        // Picked as the fallen 2 slides into its neighbour: the still board comes well within the half second.
        game.Until(() => game.Pf.AllFallsDone() && !game.Pf.AllBlocksDone());
        game.TapCell(3, 6);
        game.TapCell(4, 6);
        Assert.Equal(0, Bonus(game));

        game.Until(() => game.Store.GetInt(SaveKeys.Cell(1, 6)) == 3);
        Assert.Equal(4, game.At(3, 6));
        var reopened = new TestGame(store: game.Store);
        Assert.Equal(". 3 . 4 7", reopened.Rows()[6]);
        Assert.Equal(200, reopened.Scene.BonusText.bonusScore);
    }

    [Fact]
    public void Back_never_takes_a_block_that_a_swap_moved_into_the_landing_cell()
    {
        var game = Played();
        game.TapButton(Swap);
        game.TapCell(3, 6);
        game.TapCell(0, 6);
        game.Until(() => !game.Pf.mSpawnSelected);
        Assert.Equal("3 2 . 1 .", game.Rows()[6]);
        // The swap joined no equal numbers; back used to stay enabled and take the 1 into the launcher.
        Assert.False(game.Scene.Button3.backAccess);
        var launcher = game.Launcher()!.name;
        game.Frame();
        game.TapButton(Back);
        game.Press(Key.U);
        Assert.Equal("3 2 . 1 .", game.Rows()[6]);
        Assert.Equal(launcher, game.Launcher()!.name);
    }

    [Fact]
    public void A_delete_of_the_shots_block_clears_back_and_a_delete_that_starts_no_fall_saves_the_board_at_once()
    {
        var game = Played();
        game.TapButton(Delete);
        game.TapCell(3, 6);
        game.Until(() => !game.Pf.mDeleteSelected);
        Assert.False(game.Scene.Button3.backAccess);
        // Saved only at the next shot, a close now used to bring the block back.
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Cell(3, 6)));
        Assert.Equal(200, game.Store.GetInt(SaveKeys.Bonus));
        game.Frame();
        Assert.False(Interactable(game)[2]);
        var launcher = game.Launcher()!.name;
        game.TapButton(Back);
        Assert.Equal("1 2 . . .", game.Rows()[6]);
        Assert.Equal(launcher, game.Launcher()!.name);
    }

    // The 3 is shot into column 2 (x 0) or onto the 2 of column 0 (x -2); column 4 holds a 6 over a 5.
    private const string ShotBesideAColumn = """{"StartBlock":3,"Bonus":300,"OneBlock":1,"TwoBlocks":1,"06":2,"45":6,"46":5}""";

    [Theory]
    [InlineData(0, Delete, new[] { 4, 5 }, true)]
    [InlineData(0, Delete, new[] { 4, 6 }, true)]
    [InlineData(0, Swap, new[] { 4, 5, 4, 6 }, true)]
    [InlineData(0, Swap, new[] { 0, 6, 4, 6 }, true)]
    [InlineData(0, Delete, new[] { 2, 6 }, false)]
    [InlineData(0, Swap, new[] { 2, 6, 0, 6 }, false)]
    [InlineData(-2, Delete, new[] { 0, 6 }, false)]
    [InlineData(-2, Swap, new[] { 0, 5, 4, 6 }, false)]
    public void Back_outlives_a_delete_or_swap_that_left_the_shots_block_in_its_cell_and_goes_with_one_that_moved_it(int x, string handler, int[] picks, bool stays)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = new TestGame(shuffle: shuffle, store: Saved(ShotBesideAColumn));
            game.Run("wait 2");
            game.Run($"tap {x} 0");
            game.Settle();
            int c = x + 2, r = game.At(c, 6) == 3 ? 6 : 5;
            Assert.True(game.Scene.Button3.backAccess, "the shot joined nothing");
            game.Run($"click {handler}");
            for (var i = 0; i < picks.Length; i += 2) game.TapCell(picks[i], picks[i + 1]);
            game.Until(() => !game.Pf.mDeleteSelected && !game.Pf.mSpawnSelected);
            var what = $"order {shuffle}, {handler} {string.Join(",", picks)}";
            // Back used to be withdrawn by any delete or swap.
            Assert.True(stays == game.Scene.Button3.backAccess, what);
            // A delete under a block lets it fall: Back is asked for while it falls, as a player may.
            game.Run("wait 15");
            game.Run("click BackBlock");
            game.Settle();
            if (stays)
            {
                Assert.Equal(0, game.At(c, r));
                Assert.Equal(Names.Launcher[3], game.Launcher()!.name);
                Assert.Equal(0, game.Store.GetInt(SaveKeys.Cell(c, r)));
            }
            else Assert.NotEqual(Names.Launcher[3], game.Launcher()!.name);
            Assert.False(game.Scene.Button3.backAccess, what);
            AssertSettled(game);
        }
    }

    [Fact]
    public void A_new_game_clears_back_and_puts_the_boosters_away()
    {
        var game = Played();
        game.TapButton(Delete);
        game.TapCell(0, 6);
        game.Frames(10);
        Assert.Contains(game.BoardBlocks(), o => o.scale != Vector3.One);

        game.Pf.ResetAll();
        game.Scene.Pool.DeleteAll();
        game.Scene.PoolFall.DeleteAll();
        // Back used to stay enabled into the new game, with nothing to take back.
        Assert.False(game.Scene.Button3.backAccess);
        Assert.False(White1(game).activeSelf || White2(game).activeSelf);
        Assert.Empty(Hints(game));
        Assert.Equal(0, game.Pf.paid);
        Assert.All(game.BoardBlocks(), o => Assert.Equal(Vector3.One, o.scale));
        game.Frame();
        Assert.Equal([false, false, false], Interactable(game));
    }

    [Fact]
    public void A_tap_on_a_popup_over_the_board_picks_nothing()
    {
        var game = Played();
        game.TapButton(Delete);
        game.Scene.NewBlock.show = game.Scene.NewBlock.open = true;
        game.TapCell(3, 6);
        Assert.False(White1(game).activeSelf);
        Assert.Equal(300, Bonus(game));
        game.Scene.NewBlock.show = game.Scene.NewBlock.open = false;
        game.TapCell(3, 6);
        Assert.True(White1(game).activeSelf);
    }

    private static MemoryStore Saved(string json) => TestGame.Saved(json);

    /// <summary>
    /// The game of <paramref name="save"/> with delete used on (0, 6), and the booster <paramref name="handler"/> armed
    /// again and given <paramref name="picks"/> while what stood over the deleted block falls.
    /// </summary>
    private static TestGame PickedWhileFalling(string save, int? shuffle, string handler, params (int C, int R)[] picks)
    {
        var game = new TestGame(shuffle: shuffle, store: Saved(save));
        game.Frames(20);
        game.TapButton(Delete);
        var deleted = game.Pf.grid[0, 6]!;
        game.TapCell(0, 6);
        game.Until(() => !deleted.activeSelf);
        game.TapButton(handler);
        var before = Bonus(game);
        foreach (var (c, r) in picks) game.TapCell(c, r);
        Assert.True(White1(game).activeSelf, $"{handler}: the picks were taken");
        Assert.Equal(before - (handler == Delete ? Button1.DeletePrice : Button2.SwapPrice), Bonus(game));
        return game;
    }

    private static void AssertWaitsForANewPick(TestGame game, string handler, int bonus)
    {
        Assert.True(handler == Delete ? game.Pf.mDeleteSelected : game.Pf.mSpawnSelected, $"{handler} stays armed");
        Assert.True(Playfield.IsNone(game.Pf.position1) && Playfield.IsNone(game.Pf.position2), $"{handler}: the picks are dropped");
        Assert.False(White1(game).activeSelf || White2(game).activeSelf, $"{handler}: no marker is left");
        Assert.Equal(bonus, Bonus(game));
    }

    // The 3 of (0, 5) falls onto (0, 6) and merges with the picked 3 of (1, 6), and the 5 falls into that cell.
    private const string PickMergesAway = """{"StartBlock":6,"Bonus":300,"OneBlock":1,"TwoBlocks":1,"06":2,"05":3,"16":3,"15":5,"46":7}""";

    public static TheoryData<string, int?> BoostersInEveryOrder()
    {
        var data = new TheoryData<string, int?>();
        foreach (var handler in new[] { Delete, Swap })
            foreach (var order in TestGame.Orders) data.Add(handler, order);
        return data;
    }

    [Theory]
    [MemberData(nameof(BoostersInEveryOrder))]
    public void A_pick_whose_block_merges_away_is_dropped_and_refunded_and_never_acts_on_the_block_that_takes_its_cell(string handler, int? shuffle)
    {
        var game = PickedWhileFalling(PickMergesAway, shuffle, handler, handler == Delete ? [(1, 6)] : [(1, 6), (4, 6)]);
        game.Settle();
        game.Frames(40);
        // The delete used to take the 5 that fell into the cell, and the swap to move it, for their price.
        Assert.Equal("4 5 . . 7", game.Rows()[6]);
        AssertWaitsForANewPick(game, handler, 200);
        Assert.Equal(16, game.Pf.currentScore);

        // Armed still, the booster acts on a new pick as ever.
        if (handler == Delete) game.TapCell(1, 6);
        else
        {
            game.TapCell(1, 6);
            game.TapCell(4, 6);
        }
        game.Until(() => !game.Pf.mDeleteSelected && !game.Pf.mSpawnSelected);
        game.Settle();
        Assert.Equal(handler == Delete ? "4 . . . 7" : "4 7 . . 5", game.Rows()[6]);
        Assert.Equal(handler == Delete ? 100 : 0, Bonus(game));
        AssertSettled(game);
    }

    // The 8 of (0, 5) falls onto (0, 6) and merges with the 8 of (1, 6): the first 9, whose popup opens.
    private const string PickWaitsForAPopup = """{"StartBlock":6,"Bonus":400,"OneBlock":1,"TwoBlocks":1,"06":2,"05":8,"16":8,"46":5,"45":6}""";

    [Theory]
    [MemberData(nameof(BoostersInEveryOrder))]
    public void A_waiting_pick_never_acts_while_a_popup_is_up_and_acts_once_it_is_confirmed(string handler, int? shuffle)
    {
        var game = PickedWhileFalling(PickWaitsForAPopup, shuffle, handler, handler == Delete ? [(4, 5)] : [(4, 5), (4, 6)]);
        game.Until(() => game.Scene.NewBlock.show);
        var bonus = Bonus(game);
        game.Frames(120);
        // The 6 used to vanish in the frame the popup opened.
        Assert.Equal(new[] { ". . . . 6", "9 . . . 5" }, game.Rows()[5..]);
        Assert.True(White1(game).activeSelf, $"{handler}: the pick still waits");
        Assert.Equal(bonus, Bonus(game));

        game.TapConfirm();
        game.Until(() => !game.Pf.mDeleteSelected && !game.Pf.mSpawnSelected);
        game.Settle();
        Assert.Equal(handler == Delete ? new[] { ". . . . .", "9 . . . 5" } : new[] { ". . . . 5", "9 . . . 6" }, game.Rows()[5..]);
        Assert.Equal(bonus + 50, Bonus(game));
        AssertSettled(game);
    }

    // Delete takes the 3 of (2, 5): the 8 over it falls onto the 8 below, the first 9, whose popup opens over a still
    // board. A second booster is picked meanwhile, on column 0, and waits under the popup.
    private const string DeleteHeldUnderAPopup = """{"StartBlock":1,"Bonus":300,"OneBlock":1,"TwoBlocks":1,"04":6,"05":5,"06":4,"24":8,"25":3,"26":8}""";
    private const string SwapHeldUnderAPopup = """{"StartBlock":1,"Bonus":300,"OneBlock":1,"TwoBlocks":1,"05":5,"06":4,"24":8,"25":3,"26":8,"46":5}""";

    [Theory]
    [MemberData(nameof(BoostersInEveryOrder))]
    public void A_delete_or_swap_held_under_a_popup_acts_once_it_closes_and_its_chain_plays_to_a_saved_rest(string handler, int? shuffle)
    {
        var delete = handler == Delete;
        var game = new TestGame(shuffle: shuffle, store: Saved(delete ? DeleteHeldUnderAPopup : SwapHeldUnderAPopup));
        foreach (var line in new[] { "click DeleteBlock", "tap 0 -2", "wait 32", $"click {handler}" }) game.Run(line);
        // Delete the 5 of (0, 5), under the 6; or swap the 4 of (0, 6) with the 5 of (4, 6), beside the other 5.
        foreach (var line in delete ? new[] { "tap -2 -2" } : ["tap -2 -3", "tap 2 -3"]) game.Run(line);
        game.Run("wait 100");
        Assert.True(game.Scene.NewBlock.show, "the 9's popup is up");
        Assert.True(White1(game).activeSelf, $"{handler}: the pick waits under the popup");

        game.Run("key Enter");
        game.Until(() => !game.Scene.Boosters.Armed, limit: 10);
        // The 6 used to stay over the emptied cell, and the two 5s to wait for a merge pass that marked nothing, for good.
        game.Settle(limit: 300);
        var rows = delete ? new[] { "6 . . . .", "4 . 9 . ." } : [". . . . .", "6 . 9 . 4"];
        Assert.Equal(rows, game.Rows()[5..]);
        Assert.Equal(delete ? 150 : 50, Bonus(game));
        Assert.Equal(delete ? 512 : 576, game.Pf.currentScore);
        Assert.True(game.TakesShots(), $"{handler}: the launcher takes shots again");
        AssertSettled(game);

        // The rest was saved: a restart used to bring the deleted block back with its points spent.
        var again = new TestGame(store: game.Store);
        Assert.Equal(game.Rows(), again.Rows());
        Assert.Equal(Bonus(game), Bonus(again));
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_pick_that_a_range_upgrade_takes_off_the_board_is_dropped_and_refunded(int? shuffle)
    {
        // 9 to 12 reached: the two 12s make the first 13, and the range then drops the 1s, the picked one among them.
        const string save = """{"StartBlock":6,"Bonus":200,"OneBlock":1,"TwoBlocks":1,"BlockRange":0,"Num0":1,"Num1":1,"Num2":1,"Num3":1,"06":2,"05":12,"16":12,"46":1,"36":3}""";
        var game = PickedWhileFalling(save, shuffle, Delete, (4, 6));
        Assert.Equal(0, Bonus(game));
        game.Until(() => game.Scene.NewBlock.show);
        game.TapConfirm();
        game.Until(() => game.Scene.NewBlock.show && !game.Scene.NewBlock.second);
        Assert.Equal(NewBlock.UpgradePopup, game.Scene.NewBlock.choice);
        game.TapConfirm();
        game.Settle();
        game.Frames(40);
        Assert.Equal("13 . . 3 .", game.Rows()[6]);
        // 50 for the milestone, and the 100 of the pick that the upgrade took away.
        AssertWaitsForANewPick(game, Delete, 150);
    }

    [Fact]
    public void Random_play_with_every_booster_keeps_the_board_sound_and_always_comes_to_rest()
    {
        var handlers = new[] { Delete, Swap, Back };
        for (var seed = 0; seed < 40; seed++)
        {
            var game = new TestGame(seed: seed, shuffle: seed % 2 == 0 ? null : seed);
            var random = new Random(seed);
            game.Scene.BonusText.bonusScore = 5000;
            var score = 0;
            for (var step = 0; step < 600 && !game.Pf.mGameOver; step++)
            {
                // A milestone popup holds the chain until it is confirmed, as a player would.
                if (game.Scene.NewBlock.show && !game.Scene.NewBlock.second)
                {
                    game.TapConfirm();
                    continue;
                }
                var k = random.Next(10);
                if (k < 3) game.Tap(random.Next(5) - 2);
                else if (k < 5) game.TapButton(handlers[random.Next(3)]);
                else if (k < 8) game.TapCell(random.Next(5), random.Next(7));
                else game.Frames(random.Next(1, 40));
                Assert.True(Bonus(game) >= 0, $"seed {seed}, step {step}: balance {Bonus(game)}");
                if (!game.IsStill() || game.Scene.Boosters.Armed) continue;
                var fault = Invariants.Check(game.Scene, score);
                Assert.True(fault == null, $"seed {seed}, step {step}: {fault}\n{game.Describe()}");
                score = game.Pf.currentScore;
            }
            // A popup that the last step opened waits for its confirm, as it does in play.
            for (var i = 0; i < 600; i++)
            {
                if (game.Scene.NewBlock.show && !game.Scene.NewBlock.second) game.TapConfirm();
                else game.Frame();
            }
            Assert.True(game.Pf.mGameOver || game.IsStill(), $"seed {seed}: the board never came to rest\n{game.Describe()}");
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_booster_button_takes_a_press_in_the_very_frame_after_it_became_enabled(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        var delete = game.Scene.FindButton(nameof(Button1.DeleteBlock))!;
        var back = game.Scene.FindButton(nameof(Button3.BackBlock))!;
        Assert.False(delete.interactable || back.interactable, $"order {shuffle}: nothing to delete or take back yet");
        game.Tap(0);
        while (!game.Pf.OneBlock) game.Frame();
        // The landing frame has enabled both; neither waits for a step of its own to follow.
        Assert.True(delete.interactable && back.interactable, $"order {shuffle}: enabled at once");
        Assert.True(back.Press(), $"order {shuffle}: back takes the press");
        game.Frame();
        Assert.Equal(0, game.At(2, 6));
        Assert.False(back.interactable, $"order {shuffle}: back is used up");
    }
}
