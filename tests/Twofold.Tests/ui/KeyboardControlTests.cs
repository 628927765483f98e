using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>Every control by keyboard: the boosters' block cursor, the panel's focus, the new-game and best-scores keys.</summary>
public class KeyboardControlTests
{
    private static TestGame Played(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("3 5 . . .", "4 6 7 . 2");
        // A landed shot makes Delete usable; 300 bonus points pay for either booster.
        game.Pf.OneBlock = true;
        game.Pf.TwoBlocks = true;
        game.Frames(2);
        return game;
    }

    public static TheoryData<string, Key[], int, string[]> Picks => new()
    {
        // From the top block of column 2 (the 5 above the 6), down and right to the 2 at the far right.
        { "D, then Enter on the cursor", [Key.Digit2, Key.D, Key.Down, Key.Right, Key.Right, Key.Right, Key.Right, Key.Enter], 200, ["3 5 . . .", "4 6 7 . ."] },
        // The 3 on top of column 1, then the 6 below and right of it.
        { "S, then Space and Enter on two blocks", [Key.Digit1, Key.S, Key.Space, Key.Down, Key.Right, Key.Enter], 100, ["6 5 . . .", "4 3 7 . 2"] },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_booster_armed_by_its_key_picks_by_the_block_cursor_and_acts(string how, Key[] keys, int bonus, string[] rows)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = Played(shuffle);
            foreach (var k in keys) game.Press(k);
            Assert.True(bonus == game.Scene.BonusText.bonusScore, $"{how}, shuffle {shuffle}: {game.Scene.BonusText.bonusScore} points left");
            game.Frames((int)(Playfield.ActionDelay / TestGame.Dt) + 2);
            game.Settle();
            Assert.False(game.Pf.mDeleteSelected || game.Pf.mSpawnSelected, $"{how}: still armed");
            Assert.True(rows.SequenceEqual(game.Rows()[5..]), $"{how}, shuffle {shuffle}:\n{game.Describe()}");
            // Enter on the board goes back to shooting once the booster has acted.
            Assert.True(game.TakesShots(), $"{how}, shuffle {shuffle}");
        }
    }

    public static TheoryData<Key, string> Disarmers => new() { { Key.Escape, "Esc" }, { Key.D, "D again" } };

    [Theory]
    [MemberData(nameof(Disarmers))]
    public void An_armed_delete_goes_away_with_its_refund_by_key_and_Esc_opens_nothing_else(Key key, string how)
    {
        var game = Played(null);
        game.Press(Key.D);
        game.Press(Key.Enter);
        Assert.Equal(200, game.Scene.BonusText.bonusScore);
        game.Press(key);
        Assert.False(game.Pf.mDeleteSelected, $"{how} left delete armed");
        Assert.Equal(300, game.Scene.BonusText.bonusScore);
        game.Frames(60);
        Assert.Equal(["3 5 . . .", "4 6 7 . 2"], game.Rows()[5..]);
        Assert.False(game.Pf.mSettingsSelected, $"{how} went on to open the options");
    }

    [Fact]
    public void With_a_booster_armed_the_keys_move_the_cursor_not_the_aim_and_never_shoot()
    {
        var game = Played(null);
        game.Press(Key.Digit3);
        game.Press(Key.S);
        // The cursor starts on the top block of the aimed column, and shows.
        var aim = game.Scene.Aim;
        Assert.Equal((2, 6, true), (aim.cursorColumn, aim.cursorRow, aim.cursorShown));
        game.Press(Key.Left);
        game.Press(Key.Up);
        game.Press(Key.Up);
        Assert.Equal(2, game.Scene.Aim.column);
        Assert.Equal((1, 4), (aim.cursorColumn, aim.cursorRow));
        // Enter on an empty cell picks nothing and shoots nothing.
        game.Press(Key.Enter);
        game.Frames(30);
        Assert.False(game.Scene.Launchers.movingBlock);
        Assert.True(Playfield.IsNone(game.Pf.position1));
        // A click hides the cursor: the pointer is in use.
        game.Tap(3.4f, -6f);
        Assert.False(game.Scene.Aim.cursorShown);
    }

    [Fact]
    public void The_panel_takes_Tab_the_arrows_and_Enter_from_its_way_out_and_skips_a_greyed_button()
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = new TestGame(shuffle: shuffle, config: GameConfig.None with { Ads = false });
            game.Press(Key.Escape);
            game.Frames(20);
            var focus = game.Scene.PanelFocus;
            Assert.Equal(nameof(CloseOptions.CloseOption), focus.Focused?.HandlerName);
            game.Press(Key.Tab);
            Assert.Equal(nameof(ButtonsOption.RestartAction), focus.Focused?.HandlerName);
            // Get bonus is greyed with ads off: the focus passes it by.
            game.Press(Key.Down);
            Assert.Equal(nameof(ButtonsOption.RateAppAction), focus.Focused?.HandlerName);
            // Down leaves the row of Rate app and Preferences for the sound switch; Right stays on the row.
            game.Press(Key.Right);
            Assert.Equal(nameof(PreferencesCard.ShowPreferences), focus.Focused?.HandlerName);
            game.Press(Key.Down);
            Assert.Equal(nameof(Sound.SoundAction), focus.Focused?.HandlerName);
            game.Press(Key.Space);
            Assert.False(game.Scene.Sound.sound, $"shuffle {shuffle}: Space did not press the sound switch");
            game.Press(Key.ShiftTab);
            game.Press(Key.Up);
            Assert.Equal(nameof(ButtonsOption.RestartAction), focus.Focused?.HandlerName);
            game.Press(Key.Up);
            Assert.Equal(nameof(CloseOptions.CloseOption), focus.Focused?.HandlerName);
            game.Press(Key.Enter);
            game.Frames(20);
            Assert.False(game.Pf.mSettingsSelected || game.Scene.OptionMoving.mCenter, $"shuffle {shuffle}: Enter on Resume left the panel in");
            // The aim was left alone while the arrows moved the focus.
            Assert.Equal(Aim.Centre, game.Scene.Aim.column);
        }
    }

    [Fact]
    public void The_panels_arrows_move_in_its_grid_up_and_down_between_rows_and_left_and_right_along_one()
    {
        var game = new TestGame(config: GameConfig.None with { Ads = false });
        game.Press(Key.Escape);
        game.Frames(20);
        var focus = game.Scene.PanelFocus;
        (Key Key, string Then)[] steps =
        [
            (Key.Up, nameof(Daily.PlayDaily)), (Key.Right, nameof(OpenCode.OpenCodeAction)), (Key.Right, nameof(OpenCode.OpenCodeAction)),
            (Key.Up, nameof(StatisticsCard.ShowStatistics)), (Key.Left, nameof(BestScores.ShowBestScores)), (Key.Left, nameof(BestScores.ShowBestScores)),
            (Key.Down, nameof(Daily.PlayDaily)), (Key.Left, nameof(Daily.PlayDaily)), (Key.Down, nameof(CloseOptions.CloseOption)),
            (Key.Down, nameof(ButtonsOption.RestartAction)), (Key.Up, nameof(CloseOptions.CloseOption)),
        ];
        foreach (var (key, then) in steps)
        {
            var from = focus.Focused?.HandlerName;
            game.Press(key);
            Assert.True(focus.Focused?.HandlerName == then, $"{key} from {from} went to {focus.Focused?.HandlerName}, not {then}");
        }
    }

    [Fact]
    public void The_focus_follows_the_panels_rows_Daily_before_Open_code_and_on_a_daily_games_card_Copy_result()
    {
        string[] Back(TestGame g, int n)
        {
            var seen = new string[n];
            for (var i = 0; i < n; i++)
            {
                g.Press(Key.ShiftTab);
                seen[i] = g.Scene.PanelFocus.Focused?.HandlerName ?? "none";
            }
            return seen;
        }

        var game = new TestGame();
        game.Press(Key.Escape);
        game.Frames(20);
        // Up from Resume: the daily row's right half, its left half, then Statistics and Best scores above them.
        Assert.Equal([nameof(OpenCode.OpenCodeAction), nameof(Daily.PlayDaily), nameof(StatisticsCard.ShowStatistics), nameof(BestScores.ShowBestScores)], Back(game, 4));

        var daily = new TestGame(clock: new FixedClock(new DateOnly(2026, 12, 24)), daily: true);
        daily.Board(TestGame.OneCellLeft);
        daily.SetLauncher(1);
        daily.Tap(0);
        Assert.True(daily.Pf.mGameOver);
        daily.Until(() => daily.Scene.PanelFocus.Active, "the game-over card's arrival");
        // The card has no Open code: its row is Copy result and View board, then the row above, then Play these draws again.
        Assert.Equal([nameof(GameOverCard.ViewBoard), nameof(Daily.CopyResult), nameof(StatisticsCard.ShowStatistics), nameof(BestScores.ShowBestScores), nameof(GameOverCard.PlayAgain)], Back(daily, 5));
        daily.Frame();
        Assert.Equal(PanelPart.HalfButton, daily.Scene.Daily.CopyButton.size);
    }

    [Fact]
    public void B_shows_the_best_scores_during_play_and_closes_them_again()
    {
        var game = new TestGame();
        game.Press(Key.B);
        // The table opens in its turn, at the start of the next frame.
        game.Frame();
        Assert.True(game.Scene.BestScores.open);
        game.Frames(10);
        Assert.True(game.Scene.BestScores.open, "the table opened from play went away by itself");
        game.Press(Key.Enter);
        Assert.False(game.Scene.BestScores.open);
        Assert.True(game.TakesShots(), "Enter that closed the table went on to something else");
        game.Press(Key.B);
        game.Frame();
        game.Press(Key.B);
        Assert.False(game.Scene.BestScores.open);
    }

    [Fact]
    public void Every_new_key_is_a_script_key()
    {
        foreach (var (name, key) in new[] { ("Up", Key.Up), ("Down", Key.Down), ("Tab", Key.Tab), ("Shift+Tab", Key.ShiftTab),
                     ("D", Key.D), ("s", Key.S), ("B", Key.B), ("Ctrl+N", Key.CtrlN), ("F2", Key.F2) })
            Assert.Equal(new ScriptCommand.KeyPress(key), ScriptCommand.Parse("key " + name));
        foreach (var name in new[] { "Tab", "Shift+Tab", "Up", "Down", "D", "S", "B", "Ctrl+N", "F2" })
            Assert.Contains(name, Options.Usage);
    }

    [Fact]
    public void The_dump_tells_where_the_focus_and_the_cursor_are_and_whether_the_question_is_up()
    {
        var game = Played(null);
        System.Text.Json.JsonElement Dump() =>
            System.Text.Json.JsonDocument.Parse(Twofold.Desktop.Session.Dump.ToJson(game.Scene, game.Session.LogLines)).RootElement;
        Assert.Equal(System.Text.Json.JsonValueKind.Null, Dump().GetProperty("focus").ValueKind);
        game.Press(Key.Escape);
        game.Frames(20);
        game.Press(Key.Tab);
        Assert.Equal(nameof(ButtonsOption.RestartAction), Dump().GetProperty("focus").GetString());
        game.Press(Key.Enter);
        Assert.Equal(1, Dump().GetProperty("cardsWaiting").GetInt32());
        game.Frame();
        var question = Dump();
        Assert.True(question.GetProperty("question").GetBoolean());
        Assert.Equal(nameof(Confirmation.KeepPlaying), question.GetProperty("focus").GetString());
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        game.Frames(20);
        game.Press(Key.S);
        game.Press(Key.Left);
        Assert.Equal("[1,6]", Dump().GetProperty("cursor").GetRawText());
    }
}
