/*
 * Drives the sliding panel, which serves both as the options card and as the game-over card, in
 * simulated games played frame by frame. A test brings a TestGame into a state, sends taps, keys
 * or direct presses, then reads flags, shown children, the log and the save store. UntilIn and
 * UntilOut wait for the ends of the slide, since the card's buttons work only once it has arrived.
 * The Rate app tests go through a GameSession and script commands, with RecordingOpener answering
 * for the system. Handing one game's store to a second game simulates a restart of the program.
 */
using System.Numerics;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class PanelTests
{
    private static OptionMoving Panel(TestGame game) => game.Scene.OptionMoving;

    /// <summary>The panel's children that are shown.</summary>
    private static int[] Shown(TestGame game)
    {
        // The indexes come out in ascending order, so the expected lists in the tests must be
        // written in child order too, with the PanelPart constants in their places.
        var pool = Panel(game).pool;
        return Enumerable.Range(0, pool.childCount).Where(i => pool.GetChild(i).activeSelf).ToArray();
    }

    /// <summary>Plays until the panel has arrived in the centre; the number of frames it took.</summary>
    private static int UntilIn(TestGame game) => game.Until(() => Panel(game).mCenter, "the panel arriving", limit: 60);

    /// <summary>Plays until the panel has gone out; the number of frames it took.</summary>
    private static int UntilOut(TestGame game)
    {
        // Both conditions are needed: mCenter also reads false while the panel is still sliding
        // in, and only Busy tells that apart from a panel at rest outside.
        var frames = game.Until(() => !Panel(game).mCenter && !Panel(game).Busy, "the panel leaving", limit: 60);
        Assert.Empty(Shown(game));
        Assert.False(game.Scene.Button4.black.activeSelf, "the dimming overlay stayed");
        return frames;
    }

    /// <summary>
    /// Leaves a game that has just ended: the single tap fills the board, and the assertion proves
    /// it before a test builds on it. No further frame is awaited, so the panel has only begun its
    /// way in when this returns.
    /// </summary>
    private static TestGame EndedGame(int? shuffle = null)
    {
        var game = new TestGame(seed: 3, shuffle: shuffle);
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(1);
        game.Tap(0);
        Assert.True(game.Pf.mGameOver);
        return game;
    }

    /// <summary>
    /// The columns are shuffle order, stored record, final score and the record expected
    /// afterwards. A score of 1200 beats 1000, loses to 1500, and becomes the record where -1 says
    /// that none was stored.
    /// </summary>
    [Theory]
    [InlineData(null, 1000, 1200, 1200)]
    [InlineData(4, 1500, 1200, 1500)]
    [InlineData(9, -1, 1200, 1200)]
    public void The_game_over_panel_slides_in_and_its_close_button_records_the_best_score_and_starts_anew(int? shuffle, int record, int score, int expected)
    {
        // The record, the sound setting and the score are put in after the game has ended, so the
        // values checked below can only come from what the close button reads when it is pressed.
        var game = EndedGame(shuffle);
        if (record >= 0) game.Store.SetInt(SaveKeys.Record, record);
        game.Store.SetInt(SaveKeys.Sound, 0);
        game.Pf.currentScore = score;
        Assert.Equal([0, 1, 6, 7, 8, 9, PanelPart.Daily, PanelPart.Statistics, PanelPart.PlayAgain, PanelPart.ViewBoard], Shown(game));
        Assert.True(game.Scene.Button4.black.activeSelf);
        // Busy marks the slide itself; the press tried during it must leave mGameOver set.
        Assert.True(Panel(game).Busy);

        // The close button does nothing while the panel is still on its way in.
        game.Frames(3);
        game.TapButton(nameof(CloseOptions.CloseOption));
        Assert.True(game.Pf.mGameOver);
        // Counts only the frames that remain after those already played above, so the whole slide
        // is a little longer than this range.
        Assert.InRange(UntilIn(game), 6, 12);
        Assert.Equal(new Vector3(0, 0.5f, 0), Panel(game).option.position);
        // N0 in the invariant culture groups thousands, so 1200 is expected as "1,200" whatever
        // the machine's locale.
        Assert.Equal(FormattableString.Invariant($"{score:N0}"), game.Scene.GameOverText.label.text);

        game.TapButton(nameof(CloseOptions.CloseOption));
        Assert.False(game.Pf.mGameOver);
        Assert.Empty(game.Numbers());
        Assert.Equal(expected, game.Store.GetInt(SaveKeys.Record));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.GameOver));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Sound));
        // The value 0 alone would not show that the setting was kept, so the presence of its key
        // is checked as well.
        Assert.True(game.Store.HasKey(SaveKeys.Sound), "the sound setting was lost");
        Assert.False(game.Store.HasKey(SaveKeys.StartBlock));
        // UntilOut also checks that no child is left shown and that the dimming overlay is gone,
        // which must hold before the board can take the shot tried at the end.
        Assert.InRange(UntilOut(game), 10, 14);
        Assert.Equal(expected, game.Scene.RecordText.score);
        Assert.True(game.Scene.RecordText.gameObject.activeSelf);
        Assert.True(game.TakesShots());
    }

    /// <summary>
    /// Restores an ended game from its store and checks that the panel stands in the centre before
    /// a single frame is played, so there is no slide to wait for.
    /// </summary>
    [Fact]
    public void A_game_that_ended_reopens_with_the_panel_in_at_once_Esc_leaves_it_and_the_new_game_key_starts_the_next()
    {
        var game = EndedGame();
        // Lets the first game finish its slide, so the second one starts from the store of a game
        // at rest on its game-over card.
        game.Frames(20);
        var reopened = new TestGame(store: game.Store);
        Assert.True(Panel(reopened).mCenter);
        Assert.True(reopened.Pf.mGameOver);
        Assert.Equal(new Vector3(0, 0.5f, 0), Panel(reopened).option.position);
        Assert.Equal([0, 1, 6, 7, 8, 9, PanelPart.Daily, PanelPart.Statistics, PanelPart.PlayAgain, PanelPart.ViewBoard], Shown(reopened));
        Assert.True(reopened.Scene.Button4.black.activeSelf);
        // A frame is played and the flag read again, because a restored panel could start to move
        // only when the first update runs.
        reopened.Frame();
        Assert.True(Panel(reopened).mCenter);

        // Esc closes what it closes elsewhere, and on the game-over card there is nothing of the kind.
        var board = reopened.Rows();
        reopened.Press(Key.Escape);
        // Twenty frames outlast a complete slide out, which takes 10 to 14, so a panel that Esc
        // had wrongly sent away would be noticed.
        reopened.Frames(20);
        Assert.True(reopened.Pf.mGameOver, "Esc started a new game");
        Assert.Equal(board, reopened.Rows());
        reopened.Press(Key.CtrlN);
        Assert.False(reopened.Pf.mGameOver);
        Assert.Empty(reopened.Numbers());
        UntilOut(reopened);
    }

    /// <summary>
    /// Opens and closes the panel with the same means, the gear and the close button in one case
    /// and Escape twice in the other. Rows and score are compared with those before, so neither way
    /// may touch the game.
    /// </summary>
    [Theory]
    [InlineData(null, "click")]
    [InlineData(6, "Escape")]
    public void The_settings_panel_opens_on_an_idle_board_and_closing_it_changes_nothing(int? shuffle, string how)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("3 5 . . .");
        game.Pf.currentScore = 400;
        var before = game.Rows();
        if (how == "click") game.TapButton(nameof(Button4.Setting));
        else game.Press(Key.Escape);
        Assert.True(game.Pf.mSettingsSelected);
        // Compared with the game-over card, children 2 to 5, OpenCode and Preferences take the
        // place of 6 to 9, PlayAgain and ViewBoard; the others are common to both uses of the
        // panel.
        Assert.Equal([0, 1, 2, 3, 4, 5, PanelPart.Daily, PanelPart.OpenCode, PanelPart.Statistics, PanelPart.Preferences], Shown(game));
        Assert.True(game.Scene.Button4.black.activeSelf);
        UntilIn(game);
        // The board takes no tap while the panel is in (this one falls below the card).
        game.Tap(2, -4);
        // A shot let through by mistake would need time to land, so the rows are compared only
        // after 30 frames.
        game.Frames(30);
        Assert.Equal(before, game.Rows());

        if (how == "click") game.TapButton(nameof(CloseOptions.CloseOption));
        else game.Press(Key.Escape);
        Assert.False(game.Pf.mSettingsSelected);
        UntilOut(game);
        Assert.Equal(before, game.Rows());
        Assert.Equal(400, game.Pf.currentScore);
        Assert.True(game.TakesShots());
    }

    /// <summary>
    /// The order of the taps matters: the gear is tried while the card is in, then an empty spot
    /// closes it, and the same empty spot is tried again on the game-over card. Only the kind of
    /// card differs between the last two, so the different outcome is due to that.
    /// </summary>
    [Fact]
    public void A_click_beside_the_options_card_closes_it_but_not_beside_the_game_over_card_nor_on_a_button_beside_it()
    {
        var game = new TestGame();
        game.Press(Key.Escape);
        game.Frames(20);
        Assert.True(game.Scene.PanelFocus.Active);
        // On the gear beside the card: the gear ignores it, and the card stays.
        game.TapButton(nameof(Button4.Setting));
        Assert.True(game.Pf.mSettingsSelected, "a click on the gear closed the panel");
        // On nothing beside the card, left of it.
        game.Tap(-3.4f, 0.5f);
        Assert.False(game.Pf.mSettingsSelected, "a click beside the card left it in");
        game.Frames(20);
        Assert.False(game.Scene.OptionMoving.mCenter);

        game.Pf.GameOver();
        game.Frames(20);
        game.Tap(-3.4f, 0.5f);
        game.Frames(20);
        Assert.True(game.Pf.mGameOver && game.Scene.OptionMoving.mCenter, "a click beside the game-over card took it away");
    }

    /// <summary>
    /// Each row pairs a label for the failure message with an action that puts a new game into a
    /// state in which the settings button must not open the panel. For the popup, choice is set
    /// before SetActive, which shows it. For the panel going out, 20 frames bring it in first and a
    /// single frame after closing leaves it on its way.
    /// </summary>
    public static IEnumerable<object[]> Blockers() =>
    [
        ["a drop", (Action<TestGame>)(g => g.Tap(0))],
        ["a popup", (Action<TestGame>)(g => { g.Scene.NewBlock.choice = NewBlock.NewBlockPopup; g.Scene.NewBlock.SetActive(8); })],
        ["an armed booster", (Action<TestGame>)(g => g.Pf.mDeleteSelected = true)],
        ["a chain", (Action<TestGame>)(g => g.Pf.DoForAll = false)],
        ["the panel in", (Action<TestGame>)(g => { g.Scene.Button4.Setting(); g.Frames(20); })],
        ["the panel going out", (Action<TestGame>)(g => { g.Scene.Button4.Setting(); g.Frames(20); g.Scene.CloseOptions.CloseOption(); g.Frame(); })],
        ["a game over", (Action<TestGame>)(g => g.Pf.GameOver())],
    ];

    /// <summary>
    /// The press has to be logged once and have no other effect, so the log is cleared after the
    /// blocker has been set up; some blockers press Setting themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_settings_button_logs_its_press_and_does_nothing_more_during(string what, Action<TestGame> set)
    {
        var game = new TestGame();
        set(game);
        // Taken after the setup, because the flag is already true with the panel in and false with
        // a mere drop; the press must leave whichever value it finds.
        var wanted = game.Pf.mSettingsSelected;
        var position = Panel(game).option.position;
        game.Log.Clear();
        game.TapButton(nameof(Button4.Setting));
        Assert.Equal(["Setting button is pressed"], game.Log.Lines.Where(l => l.Contains("button")));
        Assert.True(wanted == game.Pf.mSettingsSelected, $"{what}: the press changed the settings flag");
        // The centre is at X = 0 and a slide in comes from the left. A panel at or beyond the
        // centre may therefore stay or move on to the right, but a smaller X would mean that a
        // second slide in had begun. Left of the centre a growing or resting X proves nothing, so
        // the check is skipped.
        if (position.X >= 0) Assert.True(Panel(game).option.position.X >= position.X, $"{what}: the panel was sent back to the left");
    }

    /// <summary>
    /// The columns are shuffle order, stored sound setting and stored record; -1 leaves the key
    /// out, so the wipe is also tested with nothing to keep.
    /// </summary>
    public static IEnumerable<object?[]> RestartCases() =>
    [
        [null, 0, 777],
        [3, 1, -1],
        [8, -1, 777],
    ];

    [Theory]
    [MemberData(nameof(RestartCases))]
    public void Restart_starts_a_new_game_and_keeps_the_sound_setting_and_the_record(int? shuffle, int sound, int record)
    {
        var game = new TestGame(shuffle: shuffle);
        if (sound >= 0) game.Store.SetInt(SaveKeys.Sound, sound);
        if (record >= 0) game.Store.SetInt(SaveKeys.Record, record);
        // Board, range, milestone flag, score and bonus are all moved off their starting values
        // and saved, so a value that Restart forgot to reset would show up both in the scene and
        // in the store.
        game.Board("3 5 . 2 .");
        game.Scene.NewBlock.main = 2;
        game.Scene.NewBlock.num[4] = true;
        game.Pf.currentScore = 5000;
        game.Scene.BonusText.bonusScore = 120;
        game.Pf.SaveGame();
        game.TapButton(nameof(Button4.Setting));
        UntilIn(game);

        game.TapButton(nameof(ButtonsOption.RestartAction));
        Assert.Contains("Restart button is pressed", game.Log.Lines);
        Assert.False(game.Pf.mSettingsSelected);
        Assert.Empty(game.Numbers());
        Assert.Equal(0, game.Pf.currentScore);
        // A new game starts with a bonus of 300, so the 120 set above must not carry over.
        Assert.Equal(300, game.Scene.BonusText.bonusScore);
        Assert.Equal(0, game.Scene.NewBlock.main);
        Assert.False(game.Scene.NewBlock.num[4]);
        // The store must hold exactly these entries after the wipe, the record before the sound
        // setting. A key that was absent before must not appear, which is why each is added only
        // if the case stored it.
        var kept = new List<KeyValuePair<string, object>>();
        if (record >= 0) kept.Add(new(SaveKeys.Record, record));
        if (sound >= 0) kept.Add(new(SaveKeys.Sound, sound));
        Assert.Equal(kept, game.Store.Entries);
        UntilOut(game);
        Assert.Equal(1, Names.LauncherNumber(game.Launcher()!.name));
        Assert.Equal("0", game.Scene.ScoreText.label.text);
        Assert.True(game.TakesShots());
    }

    /// <summary>
    /// Presses Restart after three frames, when the panel is not yet in the centre, to check that a
    /// slide broken off halfway still ends with the panel outside and a playable board.
    /// </summary>
    [Fact]
    public void Restart_pressed_while_the_panel_slides_in_sends_it_back_out()
    {
        var game = new TestGame();
        game.TapButton(nameof(Button4.Setting));
        game.Frames(3);
        Assert.False(Panel(game).mCenter);
        // Press is called on the button itself, so the test does not depend on where the moving
        // button is at this frame.
        game.Scene.FindButton(nameof(ButtonsOption.RestartAction))!.Press();
        game.Frame();
        // The panel must count as arrived at once, since its way out starts from that state;
        // UntilOut would otherwise have no departure to wait for.
        Assert.True(Panel(game).mCenter, "the panel stood still half in");
        UntilOut(game);
        Assert.True(game.TakesShots());
    }

    /// <summary>
    /// Three games share one store in turn: the first switches the sound off with the button, the
    /// second reads that and switches it on with the M key, and the third must show the picture for
    /// on.
    /// </summary>
    [Fact]
    public void The_sound_switch_on_the_panel_holds_its_setting_across_restarts_of_the_program()
    {
        var game = new TestGame();
        game.TapButton(nameof(Button4.Setting));
        UntilIn(game);
        game.TapButton(nameof(Sound.SoundAction));
        Assert.Contains("Sound button is pressed", game.Log.Lines);
        Assert.False(game.Scene.Sound.sound);
        Assert.Equal("sound-off", game.Scene.Sound.SoundButton.picture);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Sound));

        var again = new TestGame(store: game.Store);
        Assert.False(again.Scene.Sound.sound);
        Assert.Equal("sound-off", again.Scene.Sound.SoundButton.picture);
        again.Press(Key.M);
        Assert.True(again.Scene.Sound.sound);
        Assert.Equal("sound-on", new TestGame(store: again.Store).Scene.Sound.SoundButton.picture);
    }

    /// <summary>
    /// Presses the handlers directly, without a pointer, so a refusal comes from the button and not
    /// from its place outside the view. Press returns false when it was not taken, and the sound,
    /// board and log confirm that no handler ran.
    /// </summary>
    [Fact]
    public void The_panel_buttons_take_no_press_while_the_panel_is_out()
    {
        var game = new TestGame();
        game.Board("3 . . . .");
        foreach (var name in new[] { nameof(ButtonsOption.RestartAction), nameof(Sound.SoundAction), nameof(CloseOptions.CloseOption), nameof(ButtonsOption.GetBonusAction) })
            Assert.False(game.Scene.FindButton(name)!.Press(), name);
        Assert.True(game.Scene.Sound.sound);
        Assert.Equal([3], game.Numbers());
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("button is pressed"));
    }

    /// <summary>
    /// The button must be greyed and give its reason, and a click on it must neither log nor pay:
    /// the bonus is still 300 after 30 frames, and the panel stays open.
    /// </summary>
    [Fact]
    public void With_ads_off_Get_bonus_is_greyed_with_its_reason_and_takes_no_click()
    {
        var game = new TestGame(config: GameConfig.None with { Ads = false });
        game.TapButton(nameof(Button4.Setting));
        UntilIn(game);
        var options = game.Scene.ButtonsOption;
        Assert.False(options.GetBonusButton.interactable, "Get bonus looks live with ads off");
        Assert.Equal("Ads are off", options.GetBonusReason());
        game.TapButton(nameof(ButtonsOption.GetBonusAction));
        Assert.DoesNotContain("Get bonus button is pressed", game.Log.Lines);
        game.Frames(30);
        Assert.Equal(300, game.Scene.BonusText.bonusScore);
        Assert.True(game.Pf.mSettingsSelected);
    }

    /// <summary>
    /// GetBonusReason and interactable must agree throughout: a reason means greyed, null means
    /// live. Showing the ad uses it up, so the button goes back to greyed right after the click.
    /// </summary>
    [Fact]
    public void With_ads_on_Get_bonus_is_greyed_until_a_rewarded_ad_has_loaded_and_then_shows_it()
    {
        var game = TestGame.WithOwnServices();
        var options = game.Scene.ButtonsOption;
        game.Frame();
        // The first ad is on its way, in a moment: no count of seconds for that.
        Assert.Equal(ButtonsOption.NoAdReady, options.GetBonusReason());
        Assert.False(options.GetBonusButton.interactable);
        game.Until(() => options.GetBonusButton.interactable, "the rewarded ad");
        Assert.Null(options.GetBonusReason());
        game.TapButton(nameof(Button4.Setting));
        UntilIn(game);
        game.TapButton(nameof(ButtonsOption.GetBonusAction));
        game.Frame();
        Assert.Equal(Twofold.Desktop.Services.HouseAdKind.Rewarded, game.Ads.Open?.Kind);
        // The ad shown, the next one loads: greyed again meanwhile.
        Assert.False(options.GetBonusButton.interactable);
    }

    /// <summary>
    /// Records the addresses it is asked to open and answers in one of two ways: at once with
    /// Opens, or, when Later is set, with a task that stays pending until the test completes it.
    /// </summary>
    private sealed class RecordingOpener(bool opens = true) : IUrlOpener
    {
        /// <summary>
        /// Filled before the answer is known, so it counts requests, including those that fail.
        /// </summary>
        public readonly List<string> Opened = [];
        public bool Opens { get; set; } = opens;
        /// <summary>Answers later, when the test says so, as a system's opener does.</summary>
        public TaskCompletionSource<bool>? Later { get; set; }

        public Task<bool> Open(string url)
        {
            Opened.Add(url);
            return Later?.Task ?? Task.FromResult(Opens);
        }
    }

    /// <summary>A game with a store page to rate through <paramref name="opener"/>, its options panel up.</summary>
    private static GameSession PanelUp(RecordingOpener opener)
    {
        // StorePage has to be set, because without it Rate app only logs a line and never reaches
        // the opener.
        var config = new GameConfig { AppId = "org.example.twofold", StorePage = "https://store.example/details" };
        var session = new TestGame(config: config, url: opener).Session;
        session.Run(new ScriptCommand.Click(nameof(Button4.Setting)));
        // Outlasts the slide in; a click sent earlier would be ignored by the card's buttons.
        session.Run(new ScriptCommand.Wait(20));
        return session;
    }

    /// <summary>
    /// Follows one press through its three states: pending with the button greyed, then either
    /// rated or failed once the task completes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rate_app_waits_for_the_openers_answer_and_takes_no_second_press_meanwhile(bool opens)
    {
        var opener = new RecordingOpener { Later = new TaskCompletionSource<bool>() };
        using var session = PanelUp(opener);
        var options = session.Scene.ButtonsOption;
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        session.Run(new ScriptCommand.Wait(5));
        Assert.True(options.RateOpening && !options.Rated && !options.rateFailed);
        Assert.False(options.RateAppButton.interactable, "Rate app took presses while the opener had not answered");
        // The second click falls while the first request is pending and must not reach the opener,
        // so the list of requests still has one entry.
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        Assert.Single(opener.Opened);

        // The opener started, then said whether the page opened: only then is the app rated, or the notice up.
        opener.Later.SetResult(opens);
        // The answer is taken up by the running session, not by SetResult itself, so a step has to
        // be played before the outcome is read.
        session.Run(new ScriptCommand.Wait(1));
        Assert.False(options.RateOpening);
        Assert.Equal(opens, session.Store.HasKey(SaveKeys.Review));
        Assert.Equal(!opens, options.rateFailed);
        Assert.Equal(opens ? 0 : 1, session.LogLines.Count(l => l.StartsWith("Rate app: the store page could not be opened", StringComparison.Ordinal)));
        // Success leaves the button greyed because the app is now rated; failure makes it live
        // again so that the player can retry.
        Assert.Equal(!opens, options.RateAppButton.interactable);
    }

    /// <summary>
    /// With Later unset the opener answers at once, so the outcome can be read right after the
    /// click, without a wait in between.
    /// </summary>
    [Fact]
    public void Rate_app_marks_the_app_rated_only_when_the_store_page_opened_and_else_can_be_tried_again()
    {
        var opener = new RecordingOpener(opens: false);
        using var session = PanelUp(opener);
        var options = session.Scene.ButtonsOption;
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        Assert.False(session.Store.HasKey(SaveKeys.Review), "a page that did not open marked the app as rated");
        Assert.True(options.rateFailed && !options.Rated);
        Assert.Single(session.LogLines, l => l.StartsWith("Rate app: the store page could not be opened", StringComparison.Ordinal));

        // Closing the panel puts the notice away; the button still works.
        session.Run(new ScriptCommand.Click(nameof(CloseOptions.CloseOption)));
        session.Run(new ScriptCommand.Wait(20));
        Assert.False(options.rateFailed);
        session.Run(new ScriptCommand.Click(nameof(Button4.Setting)));
        session.Run(new ScriptCommand.Wait(20));
        opener.Opens = true;
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        // One request failed and one succeeded, and both count.
        Assert.Equal(2, opener.Opened.Count);
        Assert.True(session.Store.HasKey(SaveKeys.Review) && options.Rated && !options.rateFailed);
    }

    /// <summary>
    /// Being rated is tied to the Review key, so it ends when a new game wipes the store. The
    /// second click in a row must be ignored, and after Restart a further click must open the page
    /// again, which makes two requests in all.
    /// </summary>
    [Fact]
    public void Rate_app_opens_the_store_page_once_until_the_next_wipe()
    {
        var opener = new RecordingOpener();
        // The space and the ampersand check the escaping of the id: they must arrive as %20 and
        // %26, as a bare ampersand would cut the query short.
        var config = new GameConfig { AppId = "org.example.two fold&x", StorePage = "https://store.example/details" };
        using var session = new TestGame(config: config, url: opener).Session;
        var options = session.Scene.ButtonsOption;
        Assert.False(options.Rated, "rated before Rate app was pressed");
        session.Run(new ScriptCommand.Click(nameof(Button4.Setting)));
        session.Run(new ScriptCommand.Wait(20));
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        Assert.Equal(["https://store.example/details?id=org.example.two%20fold%26x"], opener.Opened);
        Assert.True(session.Store.HasKey(SaveKeys.Review));
        Assert.True(options.Rated, "the panel does not show the app as rated");
        // Its part done, the button is greyed rather than pressable and dead, and the keyboard's focus passes it by.
        Assert.False(options.RateAppButton.interactable, "Rate app still takes presses after the page opened");

        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RestartAction)));
        Assert.False(options.Rated, "still rated after the wipe of a new game");
        session.Run(new ScriptCommand.Wait(20));
        session.Run(new ScriptCommand.Click(nameof(Button4.Setting)));
        session.Run(new ScriptCommand.Wait(20));
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        Assert.Equal(2, opener.Opened.Count);
    }

    /// <summary>
    /// With no store page configured the click must end in a single log line: no request, and no
    /// Review key that would grey the button.
    /// </summary>
    [Fact]
    public void Rate_app_without_a_store_page_says_so_and_opens_nothing()
    {
        var opener = new RecordingOpener();
        using var session = new TestGame(config: new GameConfig { AppId = "org.example" }, url: opener).Session;
        session.Scene.Button4.Setting();
        session.Run(new ScriptCommand.Wait(20));
        session.Run(new ScriptCommand.Click(nameof(ButtonsOption.RateAppAction)));
        Assert.Empty(opener.Opened);
        Assert.False(session.Store.HasKey(SaveKeys.Review));
        Assert.Single(session.LogLines, l => l.StartsWith("Rate app:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The count guards the geometry checks below: if the filter found too few buttons, the loops
    /// would pass without testing much.
    /// </summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 6)]
    public void Every_button_is_drawn_inside_its_panel_card_and_none_overlaps_another(bool ended, int count)
    {
        TestGame game;
        if (ended)
        {
            game = EndedGame(null);
            // Positions are compared with the card's centre at rest, so the slide has to be over
            // first.
            UntilIn(game);
        }
        else
        {
            game = new TestGame();
            game.Scene.Button4.Setting();
            game.Frames(20);
        }
        // The card is drawn off the panel's own position by CardDrop, so bounds are measured from
        // this shifted point.
        var panel = Panel(game).option.position + new Vector3(0, PanelPart.CardDrop, 0);
        var half = SceneBuilder.PanelCard / 2;
        var card = Panel(game).gameObject;
        // Climbs the parents until it meets the given one or runs out; an object does not count as
        // being under itself.
        static bool Under(SceneObject o, SceneObject parent) => o.Parent != null && (o.Parent == parent || Under(o.Parent, parent));
        var buttons = game.Scene.Buttons.Where(b => b.Owner.activeInHierarchy && Under(b.Owner, card)).ToList();
        Assert.Equal(count, buttons.Count);
        var cardY = panel.Y;
        foreach (var b in buttons)
        {
            var p = b.Owner.position;
            // A button is inside when the distance of its centre from the card's, plus half its
            // own size, stays below half the card's size on both axes. Touching the edge already
            // fails.
            Assert.True(MathF.Abs(p.X - panel.X) + b.size.X / 2 < half.X && MathF.Abs(p.Y - cardY) + b.size.Y / 2 < half.Y, $"{b.HandlerName} sticks out of the card");
            foreach (var other in buttons.Where(o => o != b))
            {
                var q = other.Owner.position;
                // Two boxes are apart if their centres are further from each other than half the
                // sum of their sizes on at least one axis. Two buttons of width 1 in one row, for
                // example, need centres more than 1 apart.
                var apart = MathF.Abs(p.X - q.X) > (b.size.X + other.size.X) / 2 || MathF.Abs(p.Y - q.Y) > (b.size.Y + other.size.Y) / 2;
                Assert.True(apart, $"{b.HandlerName} overlaps {other.HandlerName}");
            }
        }
        // Nothing on the panel lies where a popup's confirm button would be.
        Assert.DoesNotContain(buttons, b => b.Contains(NewBlock.ConfirmCentre));
    }
}
