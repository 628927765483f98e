/*
 * Starts a second game in one of three ways, taps the board while the old panel or popup still
 * covers it, then plays on and replays the recording. A tap the game ignored must not turn into a
 * shot on replay, or the replayed result would differ from the recorded one. Both games share one
 * TestGame and one random policy, so each case repeats exactly.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;

namespace Twofold.Tests.Replay;

/// <summary>The replay of a game started while something still lay over the board from the game before.</summary>
public class NextGameReplayTests
{
    /// <summary>
    /// The text is matched by its opening words to choose how the new game starts, so a renamed row
    /// can fall into the last branch, the options panel.
    /// </summary>
    public static TheoryData<string, int?> Starts => new()
    {
        { "Enter on the game-over panel", null },
        { "Enter on the game-over panel", 3 },
        { "Restart on the options panel", null },
        { "Restart on the options panel", 5 },
        { "the final block's popup confirmed", null },
        { "the final block's popup confirmed", 2 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Taps_before_the_new_game_takes_shots_are_not_replayed_as_shots(string start, int? shuffle)
    {
        var game = new TestGame(seed: 4, shuffle: shuffle);
        var policy = new Random(4);
        if (start.StartsWith("Enter", StringComparison.Ordinal))
        {
            Bot.PlayOn(game.Session, policy, "the first game");
            game.WaitFor(Phase.Over);
            game.Frames(30);
            game.Press(Key.Enter);
        }
        else if (start.StartsWith("the final", StringComparison.Ordinal))
        {
            game.FinalBlockNext();
            game.Frames(5);
            game.Shoot(0);
            game.WaitFor(Phase.Final);
            game.TapConfirm();
        }
        else
        {
            Bot.PlayOn(game.Session, policy, "the first game", shotLimit: 6);
            game.Press(Key.Escape);
            game.WaitFor(Phase.Panel);
            game.TapButton(nameof(ButtonsOption.RestartAction));
            game.WaitFor(Phase.Card);
            game.TapButton(nameof(Confirmation.Abandon));
        }
        // A new game has drawn at most one block and is not over; this proves the start worked
        // before tapping begins.
        Assert.True(game.Pf.draws.Count <= 1 && !game.Pf.mGameOver, $"{start} started no new game");
        // Taps in every column while the panel slides out or the popup closes: the game takes none of them.
        var taps = 0;
        var taken = 0;
        // The limit of 200 taps keeps a cover that never goes away from looping forever.
        for (; (game.Scene.PanelSliding || game.Scene.NewBlock.UpOrClosing) && taps < 200; taps++)
        {
            // The x runs from -2 upward in steps of one and wraps after Playfield.Columns taps.
            game.Tap(taps % Playfield.Columns - 2, 0);
            if (!game.IsStill()) taken++;
        }
        // At least one tap must have landed under the cover, or the test would prove nothing.
        Assert.True(taps > 0 && taken == 0, $"{taps} taps while the board was covered, {taken} taken");
        var end = Bot.PlayOn(game.Session, policy, "the second game");
        var replay = ReplayText.Read(end.Replay, out var error);
        // The reader's own error becomes the failure message when the text cannot be read.
        Assert.True(replay != null, error);
        var verdict = ReplayRun.Play(replay!);
        Assert.True(verdict.Matches, $"{start}, order {shuffle}: played {verdict.Played}, recorded {verdict.Claimed}");
    }
}
