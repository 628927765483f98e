/*
 * Checks when the question about abandoning a game opens, what it blocks and what its two answers
 * do. A game counts as in progress once a shot is made; a fresh or finished game restarts without
 * being asked about. The tables of askers, keepers and abandoners hold the different ways to reach
 * one result as actions on a game, and the theories run the same checks after them. The question
 * opens on a later frame than the request, so the tests step at least one frame before they look
 * for it.
 */
using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>The question before a game in progress is thrown away, asked by Restart and the new-game key.</summary>
public class ConfirmationTests
{
    /// <summary>
    /// The score is set before the shot, and the shot must add nothing to it: later checks expect
    /// exactly 1234. The shot itself is what makes the question come.
    /// </summary>
    private static TestGame Played(int? shuffle = null)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("3 5 . . .");
        game.Pf.currentScore = 1234;
        game.Shoot(4);
        return game;
    }

    private static Confirmation Question(TestGame game) => game.Scene.Confirmation;

    /// <summary>
    /// Restart is reached through the options panel, which gets 20 frames to slide in before its
    /// button is tapped.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> Askers => new()
    {
        { "Ctrl+N", g => g.Press(Key.CtrlN) },
        { "F2", g => g.Press(Key.F2) },
        { "Restart on the panel", g => { g.Press(Key.Escape); g.Frames(20); g.TapButton(nameof(ButtonsOption.RestartAction)); } },
    };

    /// <summary>
    /// Enter belongs here only because Keep playing has the focus when the question opens; a change
    /// of the first focus would turn it into an abandoner.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> Keepers => new()
    {
        { "Esc", g => g.Press(Key.Escape) },
        { "Enter on the focused Keep playing", g => g.Press(Key.Enter) },
        { "a click on Keep playing", g => g.TapButton(nameof(Confirmation.KeepPlaying)) },
        { "a click beside the card", g => g.Tap(0, -5.6f) },
        { "a script's click", g => g.Session.Run(new ScriptCommand.Click(nameof(Confirmation.KeepPlaying))) },
    };

    /// <summary>
    /// Left and Tab each move the focus from Keep playing to Abandon, and the second key then
    /// presses the focused button.
    /// </summary>
    public static TheoryData<string, Action<TestGame>> Abandoners => new()
    {
        { "Left, then Enter", g => { g.Press(Key.Left); g.Press(Key.Enter); } },
        { "Tab, then Space", g => { g.Press(Key.Tab); g.Press(Key.Space); } },
        { "a click on Abandon", g => g.TapButton(nameof(Confirmation.Abandon)) },
        { "a script's click", g => g.Session.Run(new ScriptCommand.Click(nameof(Confirmation.Abandon))) },
    };

    [Theory]
    [MemberData(nameof(Askers))]
    public void A_game_with_a_shot_asks_first_with_its_score_and_keep_playing_focused(string how, Action<TestGame> ask)
    {
        var game = Played();
        // Taken before asking, so that a restart that ran ahead of the answer would show as a
        // changed board.
        var board = game.Rows();
        ask(game);
        game.Frame();
        var question = Question(game);
        Assert.True(question.open, $"{how}: no question");
        Assert.Equal("Abandon this game? 1,234 points", question.Question);
        Assert.Equal(question.KeepButton, question.focus.Focused);
        Assert.Equal(board, game.Rows());
        // Under the card nothing else takes a key or a click.
        var abandon = game.Scene.FindButton(nameof(Confirmation.Abandon))!;
        // The same test is put to a button on the card and to one beneath it, so a ClickReaches
        // that gave one answer for both would fail.
        Assert.True(game.Scene.ClickReaches(abandon));
        Assert.False(game.Scene.ClickReaches(game.Scene.FindButton(nameof(Button1.DeleteBlock))!));
    }

    [Theory]
    [MemberData(nameof(Keepers))]
    public void Keeping_on_leaves_the_game_as_it_was(string how, Action<TestGame> keep)
    {
        // The ways to keep on are tried in all the orders, since a key that closes the question
        // must not be taken by something else that runs after it.
        foreach (var shuffle in TestGame.Orders)
        {
            var game = Played(shuffle);
            var board = game.Rows();
            game.Press(Key.CtrlN);
            game.Frame();
            keep(game);
            Assert.False(Question(game).open, $"{how}: still open");
            // Half a second for a leaked key or a late restart to show its effect before the
            // board, score and options are checked.
            game.Frames(30);
            Assert.Equal(board, game.Rows());
            Assert.Equal(1234, game.Pf.currentScore);
            Assert.False(game.Pf.mSettingsSelected, $"{how}: the closing key went on to the options");
            Assert.True(game.TakesShots(), $"{how}: the launcher takes no shot");
        }
    }

    [Theory]
    [MemberData(nameof(Abandoners))]
    public void Abandoning_restarts_as_Restart_does(string how, Action<TestGame> abandon)
    {
        var game = Played();
        // 5000 lies above the game's 1234, so the value found after the restart can only be the
        // stored record and not the abandoned score.
        game.Store.SetInt(SaveKeys.Record, 5000);
        game.Store.SetInt(SaveKeys.Sound, 0);
        game.Press(Key.CtrlN);
        game.Frame();
        abandon(game);
        Assert.False(Question(game).open, how);
        Assert.Empty(game.Numbers());
        Assert.Equal(0, game.Pf.currentScore);
        // What a restart keeps: the stored record and sound setting, nothing of the game.
        Assert.Equal(5000, game.Store.GetInt(SaveKeys.Record));
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Sound));
        // An abandoned game is not a finished one, so no game-over mark may stay in the store.
        Assert.False(game.Store.HasKey(SaveKeys.GameOver));
        Assert.Contains("Abandon button is pressed", game.Log.Lines);
    }

    [Fact]
    public void A_game_with_no_shot_has_nothing_to_lose_and_restarts_at_once()
    {
        var game = new TestGame();
        // The marker Rate app leaves goes with a restart's full wipe of the store.
        game.Store.SetString(SaveKeys.Review, "0");
        // Board and score look the same before and after restarting an unplayed game, so the lost
        // marker is the proof that the key did something.
        game.Press(Key.CtrlN);
        game.Frame();
        Assert.False(Question(game).open);
        Assert.False(game.Store.HasKey(SaveKeys.Review), "no restart happened");
        Assert.Equal(300, game.Scene.BonusText.bonusScore);
    }

    [Fact]
    public void On_the_game_over_card_the_new_game_key_starts_the_next_game_without_a_question()
    {
        var game = new TestGame();
        // The shot fills the last free cell with a block that merges with nothing, which ends the
        // game; the 20 frames then bring the panel in.
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(1);
        game.Pf.currentScore = 700;
        game.Shoot(2);
        game.Frames(20);
        Assert.True(game.Pf.mGameOver);
        game.Press(Key.CtrlN);
        game.Frame();
        Assert.False(Question(game).open);
        Assert.False(game.Pf.mGameOver);
        Assert.Empty(game.Numbers());
        // The finished game's 700 has to outlive the restart as the record.
        Assert.Equal(700, game.Store.GetInt(SaveKeys.Record));
    }

    [Fact]
    public void Asked_while_the_board_moves_the_question_waits_until_it_is_still()
    {
        var game = new TestGame();
        // The tap at -2 sends a 2 up the column that holds a 2 and a 3, so a merge is under way
        // when the key is pressed.
        game.Board("2 . . . .", "3 . . . .");
        game.SetLauncher(2);
        game.Pf.OneBlock = true;
        game.Tap(-2);
        game.Press(Key.CtrlN);
        var frames = 0;
        while (!game.IsStill())
        {
            Assert.False(Question(game).open, $"the question opened over a moving board, frame {frames}");
            game.Frame();
            // The bound turns a board that never settles into a failure at frame 600 instead of an
            // endless loop.
            Assert.True(++frames < 600, "the board never came to rest");
        }
        // The request was made during the movement and is not repeated, so it must have been
        // remembered until now.
        game.Frames(2);
        Assert.True(Question(game).open, "the question never came");
    }
}
