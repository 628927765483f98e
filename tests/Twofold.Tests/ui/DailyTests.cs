/*
 * Plays whole sessions under a fixed clock and checks that the UTC date decides the daily game's
 * seed, launchers, stored date and result line. A session becomes daily by the daily flag at its
 * start or by the PlayDaily button, on the panel or on the game-over card. Two sessions given the
 * same store stand for closing the game and starting it again, so the second one reads what the
 * first one saved. OpenPanel and EndWith wait for the sliding panel before they return, so a test
 * can tap its buttons at once; the game-over card's tests use them too.
 */
using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>The daily game: its seed from the UTC date, its start and its question, its date in the save, its day's
/// best and the result line it offers to copy.</summary>
public class DailyTests
{
    /// <summary>
    /// The literal texts expected below, such as the caption and the result lines, spell out this
    /// date, so they must change along with it.
    /// </summary>
    internal static readonly DateOnly Eve = new(2026, 12, 24);

    internal static FixedClock On(DateOnly day) => new(day);

    internal static Daily DailyOf(TestGame game) => game.Scene.Daily;

    /// <summary>
    /// Reads the seed from the store, not from the running game; the save beforehand brings the
    /// stored value level with the game in play.
    /// </summary>
    private static int Seed(TestGame game)
    {
        game.Pf.SaveGame();
        return game.Store.GetInt(SaveKeys.Seed);
    }

    /// <summary>The waiting launcher's number after each of <paramref name="shots"/> shots, the first one's too.</summary>
    private static List<int> Launchers(TestGame game, int shots)
    {
        // Two lists can be compared because each call shoots the same columns in the same order,
        // which leaves the draws as the only thing that can differ.
        var seen = new List<int>();
        for (var i = 0; i < shots; i++)
        {
            game.Settle();
            seen.Add(Names.LauncherNumber(game.Launcher()!.name));
            // On the board's five columns the steps of three give 0, 3, 1, 4, 2 and then 0 again,
            // so the blocks spread evenly and no column fills up early.
            game.Shoot(i * 3 % Playfield.Columns);
        }
        return seen;
    }

    /// <summary>
    /// Returns only when the panel stands in the centre; a panel that does not arrive fails here,
    /// under its own message, and not at a later tap.
    /// </summary>
    internal static void OpenPanel(TestGame game)
    {
        game.Press(Key.Escape);
        game.Until(() => game.Scene.OptionMoving.mCenter, "the panel's arrival");
    }

    /// <summary>Ends the game on the board with <paramref name="score"/>: the launcher 11 fills the last free cell.</summary>
    internal static void EndWith(TestGame game, int score)
    {
        // A panel that has left the centre may still be moving, so both conditions must hold
        // before the board is set up and shot at.
        game.Until(() => !game.Scene.OptionMoving.mCenter && !game.Scene.OptionMoving.Busy, "the panel's leaving");
        game.Settle();
        // Set only after the game has settled, so no block still in flight can land on the
        // prepared board.
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(11);
        // The last shot adds no points to this, so callers find exactly this number in the result
        // line, the table and the record.
        game.Pf.currentScore = score;
        game.Tap(0);
        Assert.True(game.Pf.mGameOver, $"score {score}: no game over");
        game.Until(() => game.Scene.OptionMoving.mCenter, "the game-over card's arrival");
    }

    /// <summary>
    /// Each row holds a name for failure messages, the clock, the expected UTC day and its seed.
    /// The seeds are written out, not computed, so a change to the formula fails here. In the last
    /// two rows 23:30 at five hours behind is 04:30 UTC on the 25th, and 00:30 at two hours ahead
    /// is 22:30 UTC on the 24th.
    /// </summary>
    public static TheoryData<string, FixedClock, DateOnly, int> Days => new()
    {
        { "Christmas Eve on UTC", On(Eve), Eve, 420219532 },
        { "the day after", On(new(2026, 12, 25)), new(2026, 12, 25), 793395290 },
        { "a leap day", On(new(2028, 2, 29)), new(2028, 2, 29), 150965271 },
        // Near midnight the local date is not the UTC one: the UTC one chooses the game.
        { "23:30 on the 24th, five hours behind UTC", new(new DateTimeOffset(2026, 12, 24, 23, 30, 0, TimeSpan.FromHours(-5))), new(2026, 12, 25), 793395290 },
        { "00:30 on the 25th, two hours ahead of UTC", new(new DateTimeOffset(2026, 12, 25, 0, 30, 0, TimeSpan.FromHours(2))), Eve, 420219532 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_seed_comes_from_the_UTC_date_alone_the_same_in_every_session(string when, FixedClock clock, DateOnly day, int seed)
    {
        Assert.Equal(seed, Daily.SeedOf(day));
        // Two sessions with different seeds of their own, one started by --daily, one by the panel's button.
        var byLine = new TestGame(seed: 1, clock: clock, daily: true);
        // Both dates are carried over, because in the two rows near midnight the local one and the
        // UTC one lie a day apart.
        var byButton = new TestGame(seed: 77, clock: new FixedClock(clock.Today) { UtcToday = clock.UtcToday });
        OpenPanel(byButton);
        // No shot has been made in this game, so the tap starts the day without a question.
        byButton.TapButton(nameof(Daily.PlayDaily));
        foreach (var game in new[] { byLine, byButton })
        {
            Assert.True(DailyOf(game).date == day, $"{when}: the daily game is of {DailyOf(game).date}");
            Assert.Equal(seed, Seed(game));
            Assert.Equal(Daily.Format(day), game.Store.GetString(SaveKeys.Daily));
            Assert.Equal("Daily " + Daily.Format(day), DailyOf(game).Caption);
        }
    }

    /// <summary>
    /// The first two sessions differ in their own seed, 5 and 900, and share the day; the first and
    /// the third share seed 5 and differ in the day. So the date alone explains both the equal and
    /// the unequal lists.
    /// </summary>
    [Fact]
    public void Two_sessions_of_one_day_draw_the_same_launchers_and_another_day_draws_others()
    {
        var first = Launchers(new TestGame(seed: 5, clock: On(Eve), daily: true), 12);
        var second = Launchers(new TestGame(seed: 900, clock: On(Eve), daily: true), 12);
        var nextDay = Launchers(new TestGame(seed: 5, clock: On(Eve.AddDays(1)), daily: true), 12);
        Assert.Equal(first, second);
        Assert.NotEqual(first, nextDay);
        // Five days in a row, 24 to 28 December, must give five different seeds.
        Assert.Distinct(new[] { 0, 1, 2, 3, 4 }.Select(d => Daily.SeedOf(Eve.AddDays(d))));
    }

    [Fact]
    public void An_ordinary_game_is_no_daily_game_and_a_new_game_after_a_daily_one_is_ordinary_again()
    {
        var game = new TestGame(clock: On(Eve));
        Assert.Null(DailyOf(game).date);
        Assert.Null(DailyOf(game).Caption);
        DailyOf(game).PlayDaily();
        Assert.Equal(Eve, DailyOf(game).date);
        game.Press(Key.CtrlN);
        Assert.Null(DailyOf(game).date);
        // The key has to go, not just the date in memory, or the next start would read the
        // ordinary game as a daily one.
        Assert.False(game.Store.HasKey(SaveKeys.Daily));
        Assert.NotEqual(Daily.SeedOf(Eve), Seed(game));
    }

    [Fact]
    public void Daily_over_a_game_with_a_shot_asks_first_keep_playing_keeps_it_and_abandon_starts_the_day()
    {
        var game = new TestGame(clock: On(Eve));
        game.Shoot(1);
        var board = game.Rows();
        OpenPanel(game);
        game.TapButton(nameof(Daily.PlayDaily));
        // The question comes up with the next frame, not within the tap itself.
        game.Frame();
        var question = game.Scene.Confirmation;
        Assert.True(question.open, "no question before the game was thrown away");
        // Enter falls on the answer that keeps the game, so a hasty key press loses nothing.
        game.Press(Key.Enter);
        Assert.False(question.open);
        Assert.Equal(board, game.Rows());
        Assert.Null(DailyOf(game).date);

        // The panel is still up after the first answer, so the button can be tapped again without
        // opening it anew.
        game.TapButton(nameof(Daily.PlayDaily));
        game.Frame();
        Assert.True(question.open);
        game.TapButton(nameof(Confirmation.Abandon));
        Assert.Equal(Eve, DailyOf(game).date);
        Assert.Equal(Daily.SeedOf(Eve), Seed(game));
        Assert.All(game.Rows(), r => Assert.Equal(". . . . .", r));
        Assert.Contains("Daily game 2026-12-24 starts", game.LogLines);
    }

    /// <summary>
    /// The button is tried in the session that played the two shots, the flag in a new session over
    /// the same store. Either way the stored game is already the day's own, so there is nothing to
    /// abandon and nothing to ask.
    /// </summary>
    [Theory]
    [InlineData("the panel's button")]
    [InlineData("--daily")]
    public void Todays_daily_game_in_progress_just_goes_on(string how)
    {
        var played = new TestGame(clock: On(Eve), daily: true);
        played.Shoot(2);
        played.Shoot(2);
        var board = played.Rows();
        var game = how == "--daily" ? new TestGame(store: played.Store, clock: On(Eve), daily: true) : played;
        if (how != "--daily")
        {
            OpenPanel(game);
            game.TapButton(nameof(Daily.PlayDaily));
            game.Frames(30);
            Assert.False(game.Pf.mSettingsSelected, "the panel stayed up");
        }
        // A question would appear with a frame, so its absence means something only after one has
        // run.
        game.Frame();
        Assert.False(game.Scene.Confirmation.open, $"{how}: asked about the day's own game");
        Assert.Equal(board, game.Rows());
        Assert.Equal(Eve, DailyOf(game).date);
    }

    [Fact]
    public void A_daily_game_resumed_the_next_day_stays_its_dates_game_and_daily_then_asks_for_the_new_day()
    {
        var played = new TestGame(clock: On(Eve), daily: true);
        played.Shoot(0);
        var board = played.Rows();
        var nextDay = On(Eve.AddDays(1));
        // Started without the daily flag, so it simply resumes the save: the date comes from the
        // store and not from the clock, which is a day ahead.
        var resumed = new TestGame(store: played.Store, clock: nextDay);
        Assert.Equal(board, resumed.Rows());
        Assert.Equal(Eve, DailyOf(resumed).date);
        Assert.Equal("Daily 2026-12-24", DailyOf(resumed).Caption);
        Assert.False(DailyOf(resumed).IsToday);

        // The same save under the same clock, now with the flag: the stored game has a shot and
        // belongs to another day, so it may be replaced only after a question.
        var asked = new TestGame(store: played.Store, clock: nextDay, daily: true);
        asked.Frame();
        Assert.True(asked.Scene.Confirmation.open, "--daily threw yesterday's game away without asking");
        asked.TapButton(nameof(Confirmation.Abandon));
        Assert.Equal(Eve.AddDays(1), DailyOf(asked).date);
    }

    [Fact]
    public void A_daily_game_left_before_its_first_shot_leaves_no_key_that_would_make_the_next_game_pass_for_it()
    {
        var left = new TestGame(clock: On(Eve), daily: true);
        left.Frames(60);
        // The date is stored even before the first shot, which is what makes the leftover key
        // possible.
        Assert.True(left.Store.HasKey(SaveKeys.Daily));
        var next = new TestGame(seed: 8, store: left.Store, clock: On(Eve));
        Assert.Null(DailyOf(next).date);
        Assert.False(next.Store.HasKey(SaveKeys.Daily));
        // The shot makes this a game worth resuming, so the third start checks that the resumed
        // game does not pass for a daily one either.
        next.Shoot(0);
        Assert.Null(new TestGame(store: next.Store, clock: On(Eve)).Scene.Daily.date);
    }

    [Fact]
    public void A_damaged_stored_date_is_told_once_and_the_game_goes_on_as_an_ordinary_one()
    {
        var played = new TestGame(clock: On(Eve), daily: true);
        played.Shoot(0);
        // The text has the shape of a date, but there is no month 13 and no day 40, so checking
        // the shape alone would let it through.
        played.Store.SetString(SaveKeys.Daily, "2026-13-40");
        var resumed = new TestGame(store: played.Store, clock: On(Eve));
        Assert.Null(DailyOf(resumed).date);
        // Only the date is lost; the board played under it stays.
        Assert.Equal(played.Rows(), resumed.Rows());
        Assert.Single(resumed.LogLines, l => l.StartsWith("Stored \"Daily\" is not a date", StringComparison.Ordinal));
    }

    /// <summary>
    /// The block is an exponent of two: 9 is 512, 11 is 2048 and reads 2K, 19 is 512K, 20 is 1M and
    /// 30 is 1G, so the unit changes at each step of ten. The score 2,147,483,647 is the largest an
    /// int holds.
    /// </summary>
    [Theory]
    [InlineData(12_345, 11, "Twofold daily 2026-12-24: 12,345 points, best block 2K")]
    [InlineData(0, 1, "Twofold daily 2026-12-24: 0 points, best block 2")]
    [InlineData(999, 9, "Twofold daily 2026-12-24: 999 points, best block 512")]
    [InlineData(1_234_567, 20, "Twofold daily 2026-12-24: 1,234,567 points, best block 1M")]
    [InlineData(2_147_483_647, 30, "Twofold daily 2026-12-24: 2,147,483,647 points, best block 1G")]
    [InlineData(50_000, 19, "Twofold daily 2026-12-24: 50,000 points, best block 512K")]
    public void The_result_line_reads_exactly_so(int score, int block, string line) =>
        Assert.Equal(line, Daily.ResultLine(Eve, score, block));

    [Fact]
    public void Copy_result_puts_the_line_on_the_clipboard_and_says_copied_only_when_it_was()
    {
        var clipboard = new MemoryClipboard();
        var game = new TestGame(clock: On(Eve), clipboard: clipboard, daily: true);
        EndWith(game, 12_345);
        var daily = DailyOf(game);
        Assert.False(daily.PlayButton.Owner.activeInHierarchy, "Daily shows on a daily game's game-over card");
        Assert.True(daily.CopyButton.Owner.activeInHierarchy);
        // Three states: null before any try, then true or false after what the clipboard answered.
        Assert.Null(daily.copied);
        // Keyboard: from New game, back past View board to Copy result, and Enter.
        game.Press(Key.ShiftTab);
        game.Press(Key.ShiftTab);
        Assert.Equal(daily.CopyButton, game.Scene.PanelFocus.Focused);
        game.Press(Key.Enter);
        Assert.Equal("Twofold daily 2026-12-24: 12,345 points, best block 2K", clipboard.Text);
        Assert.True(daily.copied);

        var refusing = new RefusingClipboard();
        var failing = new TestGame(clock: On(Eve), clipboard: refusing, daily: true);
        EndWith(failing, 12_345);
        failing.TapButton(nameof(Daily.CopyResult));
        Assert.Equal(1, refusing.Tries);
        Assert.False(DailyOf(failing).copied);
        Assert.Single(failing.LogLines, l => l.StartsWith("Copy result: the clipboard did not take the text", StringComparison.Ordinal));
        // A refusal does not use the button up: the second tap reaches the clipboard again.
        failing.TapButton(nameof(Daily.CopyResult));
        Assert.Equal(2, refusing.Tries);

        // An ordinary game's card offers Daily, not a result.
        var ordinary = new TestGame(clock: On(Eve));
        EndWith(ordinary, 100);
        Assert.True(DailyOf(ordinary).PlayButton.Owner.activeInHierarchy);
        Assert.False(DailyOf(ordinary).CopyButton.Owner.activeInHierarchy);
        Assert.Null(DailyOf(ordinary).Result);
    }

    [Fact]
    public void Daily_on_an_ordinary_games_game_over_card_starts_the_day_and_keeps_the_record()
    {
        var game = new TestGame(clock: On(Eve));
        EndWith(game, 700);
        game.TapButton(nameof(Daily.PlayDaily));
        Assert.False(game.Pf.mGameOver);
        Assert.Equal(Eve, DailyOf(game).date);
        // The record belongs to the store as a whole, so starting a new game must carry it over
        // while the seed and the date change.
        Assert.Equal(700, game.Store.GetInt(SaveKeys.Record));
        Assert.Equal(Daily.SeedOf(Eve), Seed(game));
    }

    [Fact]
    public void The_score_tables_close_button_lies_under_none_of_the_panels_buttons_so_a_double_click_presses_nothing_beneath()
    {
        // The card of an ended game and the panel in play show different buttons, so both layouts
        // are checked.
        foreach (var ended in new[] { false, true })
        {
            var game = new TestGame(clock: On(Eve));
            if (ended) EndWith(game, 100);
            else OpenPanel(game);
            var close = game.Scene.BestScores.CloseButton;
            var at = close.Owner.position;
            foreach (var b in game.Scene.Buttons.Where(b => b.Owner.activeInHierarchy && b != close))
            {
                var p = b.Owner.position;
                // Positions are centres, so two rectangles are apart when on one axis the centres
                // lie further from each other than half the two sizes together. Widths 2 and 1
                // need more than 1.5; edges that just touch count as overlapping.
                var apart = MathF.Abs(p.X - at.X) > (b.size.X + close.size.X) / 2 || MathF.Abs(p.Y - at.Y) > (b.size.Y + close.size.Y) / 2;
                Assert.True(apart, $"{b.HandlerName} lies under the table's close button");
            }
        }
    }

    /// <summary>
    /// The seed is given both before and after the flag, so the refusal cannot depend on the order
    /// of the arguments.
    /// </summary>
    [Theory]
    [InlineData("--daily", "--seed", "3")]
    [InlineData("--seed", "3", "--daily")]
    [InlineData("--daily", "--bot", "2")]
    public void Daily_is_refused_with_a_seed_of_its_own_or_the_bot(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args));
        Assert.Contains("--daily", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Daily_on_the_headless_command_line_plays_todays_game_not_the_fixed_date_of_headless_runs()
    {
        using var run = new HeadlessRun();
        var dir = run.Data();
        var script = run.Script("tap 1 0", "wait 60");
        var today = new DateOnly(2027, 3, 14);
        run.Clock = new FixedClock(today);
        var first = run.Json("--daily", "--data-dir", dir, "--script", script);
        // Read from the data directory after the run has ended, so this checks what reached the
        // disk.
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json"))).RootElement;
        Assert.Equal(Daily.Format(today), settings.GetProperty(SaveKeys.Daily).GetString());
        Assert.Equal(Daily.SeedOf(today), settings.GetProperty(SaveKeys.Seed).GetInt32());
        // Again the same day: the game goes on where it was.
        var again = run.Json("--daily", "--data-dir", dir, "--frames", "1");
        // Compared as raw JSON text, so every cell of the grid must be the same as where the
        // script left it.
        Assert.Equal(first.GetProperty("grid").GetRawText(), again.GetProperty("grid").GetRawText());
        // Without a clock of the test's, the run's own calendar: the system's UTC date.
        run.Clock = null;
        var now = DateOnly.FromDateTime(DateTime.UtcNow);
        using var fresh = new HeadlessRun();
        var played = fresh.Json("--daily", "--frames", "1");
        var date = played.GetProperty("store").GetProperty(SaveKeys.Daily).GetString();
        // Midnight UTC may pass during the run, so the day before it and the day after it are both
        // accepted.
        Assert.True(date == Daily.Format(now) || date == Daily.Format(DateOnly.FromDateTime(DateTime.UtcNow)), $"the daily game of {date}");
    }
}
