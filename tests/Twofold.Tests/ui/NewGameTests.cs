/*
 * Starts a new game by each route the player has, from restarting or abandoning to closing a
 * finished game, and compares the whole store afterwards with the exact entries expected. The
 * routes split in two: a finished game may raise the record and leaves a cleared game-over entry,
 * while an unfinished one leaves the record as it was. Two further tests cover the stored sound
 * value across a new game, and a daily game begun while the game-over panel is still moving.
 */
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>Every way a new game starts wipes the store alike: the sound switch and the record outlive it, and nothing
/// else does.</summary>
public class NewGameTests
{
    private const int Score = 5000;

    public static TheoryData<string, int> Starts()
    {
        var data = new TheoryData<string, int>();
        // The records stand for none at all, one below the score of 5000 and one above it, so both
        // outcomes of the comparison with the score are met for each start.
        foreach (var start in new[] { "Restart", "Abandon", "game-over close", "final block", "daily in play", "daily after game over" })
            foreach (var record in new[] { 0, 1234, 99_999_999 })
                data.Add(start, record);
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Every_new_game_keeps_the_sound_and_the_record_and_nothing_else(string start, int record)
    {
        var game = new TestGame();
        game.Frame();
        // Sound is switched off because on is the default: a stored 0 that survives cannot be
        // mistaken for a fresh setting.
        game.Press(Key.M);
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Sound));
        if (record != 0) game.Store.SetInt(SaveKeys.Record, record);
        // The store page's marker goes with the wipe, as every other key the table does not keep.
        game.Store.SetString(SaveKeys.Review, "0");
        // These three starts follow a game that reached its end, so its score counts for the
        // record; the other three break a game off.
        var finished = start is "game-over close" or "final block" or "daily after game over";
        var score = Score;
        switch (start)
        {
            case "Restart":
                // A game with no shot in it starts again at once.
                game.TapButton(nameof(Button4.Setting));
                game.Frames(20);
                game.TapButton(nameof(ButtonsOption.RestartAction));
                break;
            case "Abandon":
            case "daily in play":
                // The shot matters: with one played, the new game is asked about first, and the
                // question opens on the frame run below.
                game.Shoot(2);
                if (start == "Abandon") game.Press(Key.CtrlN);
                else game.Scene.Daily.Play();
                game.Frame();
                game.TapButton(nameof(Confirmation.Abandon));
                break;
            case "final block":
                game.FinalBlockNext();
                game.Pf.currentScore = Score;
                game.Tap(-2);
                game.WaitFor(Phase.Final, limit: 300);
                // The score is read only after the merge and the falls are done, so that points
                // they add are in the expected record.
                game.Until(() => game.Pf.AllBlocksDone() && game.Pf.AllFallsDone(), "the merge's end");
                score = game.Pf.currentScore;
                game.Press(Key.Enter);
                break;
            default:
                game.Board(TestGame.OneCellLeft);
                game.SetLauncher(11);
                game.Pf.currentScore = Score;
                game.Tap(0);
                Assert.Equal(Phase.Over, game.Phase);
                score = game.Pf.currentScore;
                // The panel must have arrived before its close button is tapped.
                game.Until(() => game.Scene.PanelArrived, "the game-over panel");
                if (start == "game-over close") game.TapButton(nameof(CloseOptions.CloseOption));
                else game.Scene.Daily.Play();
                break;
        }

        Assert.False(game.Pf.mGameOver, start);
        Assert.Equal(0, game.Pf.currentScore);
        // The whole store is compared, so a leftover key fails the test as surely as a missing
        // one. Both sides are sorted, which keeps the order of writes out of it.
        var expected = new SortedDictionary<string, object>(StringComparer.Ordinal) { [SaveKeys.Sound] = 0 };
        // With a record of 1234, a game finished on 5000 leaves 5000 and an abandoned one leaves
        // 1234; 99,999,999 stays in either case.
        var kept = finished ? Math.Max(record, score) : record;
        // An unfinished game with no earlier record must leave the key absent, not stored as 0.
        if (finished || kept != 0) expected[SaveKeys.Record] = kept;
        if (finished) expected[SaveKeys.GameOver] = 0;
        if (start.StartsWith("daily", StringComparison.Ordinal)) expected[SaveKeys.Daily] = Daily.Format(game.Scene.Daily.Today);
        Assert.Equal(expected, new SortedDictionary<string, object>(game.Store.Entries.ToDictionary(), StringComparer.Ordinal));
        if (!finished) return;
        // A finished game's record shows at once.
        game.Frame();
        Assert.True(game.Scene.RecordText.obj.activeSelf, start);
        Assert.Equal(kept, game.Scene.RecordText.score);
    }

    [Fact]
    public void A_sound_switch_never_touched_stays_unstored_and_a_stored_odd_value_comes_back_as_off()
    {
        // Starting a new game must not write the default sound setting into a store that never
        // held one.
        var fresh = new TestGame();
        fresh.Frame();
        fresh.Scene.NewBlock.NewGame(GameEnd.Abandoned);
        Assert.False(fresh.Store.HasKey(SaveKeys.Sound));

        var odd = new TestGame(store: TestGame.Saved("""{"Sound": 7}"""));
        odd.Frame();
        odd.Scene.NewBlock.NewGame(GameEnd.Finished);
        // The 7 is not carried over as it stands: it counts as off, and the new game stores it as
        // 0.
        Assert.Equal(0, odd.Store.GetInt(SaveKeys.Sound));
    }

    [Fact]
    public void A_daily_game_started_while_the_game_over_panel_slides_in_sends_the_panel_away()
    {
        var game = new TestGame();
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(11);
        game.Tap(0);
        Assert.True(game.Pf.mGameOver);
        // One frame is enough to set the panel moving but not to bring it in, which is the state
        // this test needs.
        game.Frame();
        Assert.True(game.Scene.OptionMoving.Busy, "the panel slides in");
        game.Run(new ScriptCommand.Click(nameof(Daily.PlayDaily)));
        Assert.True(game.Scene.Daily.IsToday, "the daily game began");
        // Left standing where it was, the half-in panel would dim the new game for good.
        game.Until(() => !game.Scene.OptionMoving.Busy && !game.Scene.Button4.black.activeSelf, "the panel's leaving", limit: 300);
        Assert.Equal(Phase.Shot, game.Phase);
    }
}
