/*
 * Checks the game-over card and the cards opened from the panel by playing real sessions and
 * pressing their keys and buttons. Most tests reach the card through EndWith, which fills the last
 * free cell at a chosen score and waits until the card has arrived. The replay test then carries
 * the store and the documents into a second session, to see that the mark of a replayed seed
 * outlives a restart.
 */
using Twofold.Platform;
using static Twofold.Tests.Game.DailyTests;

namespace Twofold.Tests.Game;

public class GameOverCardTests
{
    [Fact]
    public void The_card_tells_the_highest_block_the_shots_and_the_time_and_V_shows_the_board_until_any_key()
    {
        var game = new TestGame();
        game.Shoot(1);
        game.Shoot(3);
        EndWith(game, 2000);
        var card = game.Scene.GameOverCard;
        // The shots are the two above and the one with which EndWith fills the board. The pattern
        // accepts any time below ten seconds, since the exact second is not the point.
        Assert.Matches(@"^Highest 2K, 3 shots, 0:0\d$", card.Summary);

        game.Press(Key.V);
        Assert.True(card.viewBoard);
        // With nothing focused, Enter has no button to press and can only bring the card back.
        Assert.Null(game.Scene.PanelFocus.Focused);
        // Enter, which would start a new game on the card, only brings the card back.
        game.Press(Key.Enter);
        Assert.False(card.viewBoard);
        Assert.True(game.Pf.mGameOver);
        // The button does the same as the key, and a click anywhere brings the card back.
        game.TapButton(nameof(GameOverCard.ViewBoard));
        Assert.True(card.viewBoard);
        game.Tap(0, 0);
        Assert.False(card.viewBoard);
        Assert.True(game.Pf.mGameOver);
    }

    [Fact]
    public void Play_these_draws_again_starts_the_same_seed_and_its_entry_says_it_replayed_the_draws()
    {
        var documents = new MemoryDocuments();
        var game = new TestGame(seed: 7, documents: documents);
        var first = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The name is noted before the shot, while the launcher is still the waiting one.
            first.Add(game.Launcher()!.name);
            game.Shoot(i);
        }
        // Noted before the game ends, to compare with the seed of the game that follows.
        var seed = game.Pf.draws.Seed;
        EndWith(game, 3000);
        game.TapButton(nameof(GameOverCard.PlayAgain));
        Assert.False(game.Pf.mGameOver);
        Assert.True(game.Pf.replayedSeed);
        Assert.Equal(seed, game.Pf.draws.Seed);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.Replayed));
        // The card must be gone before the shots, or they would not reach the board.
        game.Until(() => !game.Scene.OptionMoving.mCenter && !game.Scene.OptionMoving.Busy, "the card's leaving");
        var again = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            again.Add(game.Launcher()!.name);
            game.Shoot(i);
        }
        Assert.Equal(first, again);

        // Closed and opened again, it is still the replayed seed; its end enters the table marked so.
        game.Flush();
        // The same store brings back the game in play, the same documents bring back the table of
        // scores.
        var next = new TestGame(store: game.Store, documents: documents);
        Assert.True(next.Pf.replayedSeed);
        EndWith(next, 5000);
        var table = next.Scene.BestScores.entries;
        // The higher score comes first. The mark belongs to the single game: the one that first
        // drew the seed stays unmarked, only its repetition carries it.
        Assert.Equal([(5000, true), (3000, false)], table.Select(e => (e.Score, e.Replayed)));
        Assert.Contains("\"replayed\": true", documents.Read(BestScores.DocumentName, out _)!, StringComparison.Ordinal);
        // A new game from New game is no replayed seed.
        next.TapButton(nameof(CloseOptions.CloseOption));
        Assert.False(next.Pf.replayedSeed);
        Assert.False(next.Store.HasKey(SaveKeys.Replayed));
    }

    [Fact]
    public void The_preferences_and_the_statistics_open_from_the_panel_and_by_their_keys_and_take_every_key_and_click()
    {
        var game = new TestGame();
        game.Press(Key.CtrlComma);
        game.Frame();
        var prefs = game.Scene.PreferencesCard;
        Assert.True(prefs.open);
        Assert.Equal(prefs.SoundButton, prefs.focus.Focused);
        game.Press(Key.Down);
        Assert.Equal(prefs.AdsButton, prefs.focus.Focused);
        game.Press(Key.Enter);
        Assert.False(game.Scene.Preferences.ads);
        game.Press(Key.Down);
        game.Press(Key.Space);
        // The second Down moved the focus on from the ads row to the speed row, and Space pressed
        // it.
        Assert.Equal(2, game.Scene.Preferences.speed);
        // A click on a row presses it; a click beside the card closes it and reaches nothing beneath.
        game.TapButton(nameof(PreferencesCard.PreferTheme));
        Assert.Equal(ThemeName.Light, game.Scene.Preferences.theme);
        game.Tap(0, -4.2f);
        Assert.False(prefs.open);
        // A click that got through would have set a block moving from the launcher.
        Assert.False(game.Scene.Launchers.movingBlock, "the click beside the card shot");

        OpenPanel(game);
        game.TapButton(nameof(StatisticsCard.ShowStatistics));
        game.Frame();
        Assert.True(game.Scene.StatisticsCard.open);
        game.Press(Key.T);
        Assert.False(game.Scene.StatisticsCard.open);
        game.TapButton(nameof(PreferencesCard.ShowPreferences));
        game.Frame();
        Assert.True(prefs.open);
        game.Press(Key.Escape);
        Assert.False(prefs.open);
        // One Esc closes one layer: the card goes, and the panel beneath it stays.
        Assert.True(game.Pf.mSettingsSelected, "Esc that closed the card also closed the panel");
    }
}
