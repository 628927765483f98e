/*
 * Checks the help card: how it opens and closes, that it holds back input from the game beneath,
 * and that it comes up by itself at a first start only. WithHelpOpen prepares a board and opens
 * the card by key, button or script; the tests then send input and compare the board, the panel
 * and the log with what they were. Whether the help was shown is kept in a document apart from the
 * store, so the first-start tests pass documents from one session to the next.
 */
using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class HelpTests
{
    /// <summary>
    /// Needed wherever the help should open by itself; with the default configuration it stays
    /// closed, which WithHelpOpen asserts.
    /// </summary>
    private static readonly GameConfig FirstStart = new() { HelpAtFirstStart = true };

    /// <summary>
    /// In expressions this method hides the type of the same name, which is why the tests write
    /// Twofold.Help to reach the type's members.
    /// </summary>
    private static Help Help(TestGame game) => game.Scene.Help;

    /// <summary>A game whose next shot in column 2 lands on a 3, with the help opened by <paramref name="how"/>.</summary>
    private static TestGame WithHelpOpen(string how, int? shuffle = null)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("3 . . . .");
        Assert.False(Help(game).open, "the help opened by itself where no first start was asked for");
        switch (how)
        {
            case "F1": game.Press(Key.F1); break;
            // The card opens in its turn, at the start of the next frame.
            case "button": game.TapButton(nameof(Twofold.Help.OpenHelp)); game.Frame(); break;
            case "script": Run(game, new ScriptCommand.Click(nameof(Twofold.Help.OpenHelp))); break;
        }
        Assert.True(Help(game).open, $"{how} did not open the help");
        Assert.True(Help(game).card.activeInHierarchy, $"{how}: the card is not shown");
        return game;
    }

    private static void Run(TestGame game, ScriptCommand command) => game.Session.Run(command);

    /// <summary>
    /// Each row pairs a name for failure messages with the input that closes the card. The casts
    /// are needed because a lambda without parameter types cannot become an object by itself.
    /// </summary>
    public static IEnumerable<object[]> Closers() =>
    [
        ["F1", (Action<TestGame>)(g => g.Press(Key.F1))],
        ["Esc", (Action<TestGame>)(g => g.Press(Key.Escape))],
        ["Enter", (Action<TestGame>)(g => g.Press(Key.Enter))],
        ["Space", (Action<TestGame>)(g => g.Press(Key.Space))],
        ["the close button", (Action<TestGame>)(g => g.TapButton(nameof(Twofold.Help.CloseHelp)))],
        ["a script's click of the close button", (Action<TestGame>)(g => Run(g, new ScriptCommand.Click(nameof(Twofold.Help.CloseHelp))))],
        ["a click below the card", (Action<TestGame>)(g => g.Tap(0, -5.5f))],
        ["a click beside the card", (Action<TestGame>)(g => g.Tap(3.5f, 0))],
    ];

    [Theory]
    [MemberData(nameof(Closers))]
    public void The_help_closes_by_every_way_and_the_closing_input_does_nothing_else(string how, Action<TestGame> close)
    {
        // Eight ways to close times three ways to open gives 24 combinations, each in a game of
        // its own.
        foreach (var opener in new[] { "F1", "button", "script" })
        {
            // The shuffle follows from the closer's name, 2 for F1 and 3 for Esc, so a failing row
            // fails again in the same way.
            var game = WithHelpOpen(opener, shuffle: how.Length);
            var before = game.Rows();
            close(game);
            Assert.False(Help(game).open, $"{opener}, then {how}: still open");
            Assert.False(Help(game).card.activeInHierarchy, $"{opener}, then {how}: the card is still shown");
            // Gives an input that slipped through the time to show, as a landed block or an opened
            // panel.
            game.Frames(60);
            // Esc did not go on to open the panel, Enter and Space did not shoot, the click fell on nothing.
            Assert.Equal(before, game.Rows());
            Assert.False(game.Pf.mSettingsSelected, $"{opener}, then {how}: the panel opened");
            Assert.True(game.TakesShots(), $"{opener}, then {how}: the launcher takes no shot");
            // The counterpart to the unchanged board: a real shot must change it, or the
            // comparison above would prove nothing.
            game.Shoot(2);
            Assert.NotEqual(before, game.Rows());
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    public void While_the_help_is_up_no_click_or_key_reaches_the_game(int? shuffle)
    {
        var game = WithHelpOpen("F1", shuffle);
        var before = game.Rows();
        game.Tap(0, 0);                          // on the card, over the board
        game.Tap(0, 4.2f);                       // on the card, over the launcher
        // These keys are ones the game would answer to; the aim, the sound and the board are
        // checked below for any trace of them.
        game.Press(Key.Digit4);
        game.Press(Key.Right);
        game.Press(Key.M);
        game.Press(Key.U);
        // A script names the handler and not a point on the screen, so this tries a way in that
        // the card's area alone would not cover.
        Run(game, new ScriptCommand.Click(nameof(Button4.Setting)));
        Run(game, new ScriptCommand.Click(nameof(Button1.DeleteBlock)));
        game.Frames(60);
        Assert.True(Help(game).open, "a click on the card closed the help");
        Assert.Equal(before, game.Rows());
        Assert.Equal(Aim.Centre, game.Scene.Aim.column);
        Assert.True(game.Scene.Sound.sound);
        Assert.False(game.Pf.mSettingsSelected || game.Pf.mDeleteSelected, "a button beneath took the click");
        // Buttons of the help itself may be logged as pressed; no other button may.
        Assert.DoesNotContain(game.Log.Lines, l => l.EndsWith("is pressed", StringComparison.Ordinal) && !l.StartsWith("Help", StringComparison.Ordinal));
        // The sound setting was not even written, so M did not switch it off and on again
        // unnoticed.
        Assert.DoesNotContain(game.Store.Entries, e => e.Key == SaveKeys.Sound);
    }

    [Fact]
    public void The_help_opens_by_itself_at_the_first_start_only_and_remembers_that_apart_from_the_store()
    {
        var game = new TestGame(config: FirstStart);
        Assert.True(Help(game).open, "no help at the first start");
        Assert.True(game.Documents.All.ContainsKey(Twofold.Help.DocumentName));
        // The first shot is tried while the card is up; the board must still be empty half a
        // minute's worth of nothing later, after 30 frames.
        game.Tap(0);
        game.Frames(30);
        Assert.Empty(game.Numbers());
        game.Press(Key.Escape);
        game.Shoot(2);
        // Exactly one block: the shot after Esc, and not also the tap made earlier.
        Assert.Single(game.Numbers());

        // A new game wipes the store, not the help's record; a later start does not open it again.
        game.TapButton(nameof(Button4.Setting));
        game.Frames(20);
        game.TapButton(nameof(ButtonsOption.RestartAction));
        Assert.DoesNotContain(game.Store.Entries, e => e.Key.Contains("help", StringComparison.OrdinalIgnoreCase));
        Assert.False(Help(game).open);
        // Only the documents are handed on, with a new store, so the record alone must keep the
        // help closed.
        var again = new TestGame(documents: game.Documents, config: FirstStart);
        Assert.False(Help(again).open, "the help opened again at a later start");
        Assert.True(again.TakesShots());
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, JSON that is no object, and a "shown" that
    /// is a number and no boolean.
    /// </summary>
    [Theory]
    [InlineData("not json", "it is not valid JSON")]
    [InlineData("[true]", "it holds no \"shown\": true or false")]
    [InlineData("{\"shown\": 1}", "it holds no \"shown\": true or false")]
    public void A_damaged_record_means_not_shown_yet_with_one_line(string text, string reason)
    {
        var documents = new MemoryDocuments();
        documents.Write(Twofold.Help.DocumentName, text, out _);
        var game = new TestGame(documents: documents, config: FirstStart);
        Assert.True(Help(game).open, text);
        // Comparing the whole list shows that the record is mentioned in this one line and in no
        // other.
        Assert.Equal([$"Cannot load {Twofold.Help.DocumentName}: {reason}; kept it as {Twofold.Help.DocumentName}.bad and the help counts as not shown yet"],
            game.Log.Lines.Where(l => l.Contains(Twofold.Help.DocumentName)));
        // The damaged text is kept unchanged under the .bad name, so writing a new record destroys
        // nothing.
        Assert.Equal(text, documents.All[Twofold.Help.DocumentName + ".bad"]);
        // The second start stays quiet only if the first one replaced the damaged record with a
        // valid one.
        Assert.False(new TestGame(documents: documents, config: FirstStart).Scene.Help.open, $"{text}: the record was not written anew");

        // A sound record that says false also opens the help, so it is the value that counts and
        // not whether the document exists.
        var quiet = new MemoryDocuments();
        quiet.Write(Twofold.Help.DocumentName, "{\"shown\": false}", out _);
        Assert.True(new TestGame(documents: quiet, config: FirstStart).Scene.Help.open);
    }

    [Fact]
    public void The_help_lies_over_the_best_scores_which_lie_over_the_panel_and_Esc_closes_one_at_a_time()
    {
        var game = new TestGame();
        game.TapButton(nameof(Button4.Setting));
        game.Frames(20);
        game.TapButton(nameof(BestScores.ShowBestScores));
        game.Frame();
        Assert.True(game.Scene.BestScores.open);
        // The help opens on top and leaves the scores open beneath, so three presses of Esc are
        // needed to get back to the board.
        game.Press(Key.F1);
        Assert.True(Help(game).open && game.Scene.BestScores.open);
        game.Press(Key.Escape);
        Assert.False(Help(game).open);
        Assert.True(game.Scene.BestScores.open);
        game.Press(Key.Escape);
        Assert.False(game.Scene.BestScores.open);
        Assert.True(game.Pf.mSettingsSelected);
        game.Press(Key.Escape);
        Assert.False(game.Pf.mSettingsSelected);
    }

    [Fact]
    public void The_dump_tells_whether_the_help_is_up()
    {
        using var session = new TestGame().Session;
        Assert.False(Parse(session).GetProperty("help").GetBoolean());
        // Sent as a script command, the way a scripted run would open the help before its dump.
        session.Run(new ScriptCommand.KeyPress(Key.F1));
        Assert.True(Parse(session).GetProperty("help").GetBoolean());
        session.Run(new ScriptCommand.Click(nameof(Twofold.Help.CloseHelp)));
        Assert.False(Parse(session).GetProperty("help").GetBoolean());
    }

    /// <summary>
    /// Makes a new dump at each call, so every check reads the state of that moment.
    /// </summary>
    private static JsonElement Parse(GameSession session) => JsonDocument.Parse(Dump.ToJson(session.Scene, session.LogLines)).RootElement;
}
