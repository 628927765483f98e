/*
 * Plays games from starting points that a replay could easily get wrong, then plays their
 * recordings and compares the results. The tests drive a TestGame by keys, taps and buttons into
 * the awkward state, let the bot play on, and pass its replay through ReplayText.Read and
 * ReplayRun.Play, whose verdict sets the result played against the one recorded. The rewarded-ad
 * test stops in mid-game instead and compares bonus and board directly. An input recorded though
 * the game ignored it, or a start state left out, shows up as a mismatch.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Replay;

/// <summary>A kept replay plays its game as it was played, also where the game held what a replay's start does not:
/// the panel or popup of the game before still leaving, the keys' aim, an ad that took a frame's input.</summary>
public class ReplayFaithTests
{
    /// <summary>
    /// The opening words of the name choose the way into the new game, so renaming a row can send
    /// it down another branch. The number shuffles the frame order; null asks for no shuffle.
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
        // One random source serves both games, so the second goes on from wherever the first left
        // it.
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
            // Six shots leave the game unfinished, so the way to a new one leads through the
            // options panel and the card that asks about abandoning it.
            Bot.PlayOn(game.Session, policy, "the first game", shotLimit: 6);
            game.Press(Key.Escape);
            game.WaitFor(Phase.Panel);
            game.TapButton(nameof(ButtonsOption.RestartAction));
            game.WaitFor(Phase.Card);
            game.TapButton(nameof(Confirmation.Abandon));
        }
        // A new game starts its draw count at 0, so a count above 1 would mean that the old game
        // is still on.
        Assert.True(game.Pf.draws.Count <= 1 && !game.Pf.mGameOver, $"{start} started no new game");
        // Taps in every column while the panel slides out or the popup closes: the game takes none of them.
        var taps = 0;
        var taken = 0;
        // The loop lasts as long as the panel slides or the popup is up or closing, with 200 taps
        // as a stop if neither ends. Taps 0 to 4 land at x -2 to 2, then the round starts again. A
        // board that is no longer still after a tap has taken it.
        for (; (game.Scene.PanelSliding || game.Scene.NewBlock.UpOrClosing) && taps < 200; taps++)
        {
            game.Tap(taps % Playfield.Columns - 2, 0);
            if (!game.IsStill()) taken++;
        }
        // Without the check for at least one tap, the test would pass untried if the cover had
        // gone before the loop began.
        Assert.True(taps > 0 && taken == 0, $"{taps} taps while the board was covered, {taken} taken");
        var end = Bot.PlayOn(game.Session, policy, "the second game");
        var replay = ReplayText.Read(end.Replay, out var error);
        Assert.True(replay != null, error);
        var verdict = ReplayRun.Play(replay!);
        Assert.True(verdict.Matches, $"{start}, order {shuffle}: played {verdict.Played}, recorded {verdict.Claimed}");
    }

    [Fact]
    public void The_keys_aim_carried_into_a_new_game_is_replayed()
    {
        var game = new TestGame(seed: 6);
        var policy = new Random(6);
        game.Press(Key.Digit5);
        Bot.PlayOn(game.Session, policy, "the first game");
        game.WaitFor(Phase.Over);
        game.Frames(30);
        game.Press(Key.Enter);
        game.WaitFor(Phase.Shot);
        // Space shoots where 5 aimed, in the game before.
        game.Press(Key.Space);
        // Key 5 aims at column index 4, and world x is the index less 2, hence 2. It proves that
        // the aim outlived the first game; a replay that began at the centre would shoot
        // elsewhere.
        Assert.True(game.Launcher()!.position.X == 2, "the shot went to the aimed column");
        AssertReplays(Bot.PlayOn(game.Session, policy, "the second game"), "a new game");
    }

    [Fact]
    public void A_game_resumed_after_a_restart_replays_with_the_aim_where_the_restart_put_it()
    {
        var store = new MemoryStore();
        using (var first = new TestGame(seed: 7, store: store))
        {
            // The three shots go where key 1 aimed, so the aim before the restart differs from the
            // centre that the resumed game begins with.
            first.Press(Key.Digit1);
            for (var i = 0; i < 3; i++)
            {
                first.Press(Key.Space);
                first.WaitFor(Phase.Shot);
            }
        }
        // The entries are ints or strings, and each is copied by its type into a store of its own,
        // so the resumed game saves there and not into the first game's store.
        var copy = new MemoryStore();
        foreach (var (key, value) in store.Entries)
            if (value is int n) copy.SetInt(key, n);
            else copy.SetString(key, (string)value);
        var game = new TestGame(seed: 7, store: copy);
        game.WaitFor(Phase.Shot);
        // The restarted game aims at the centre again; its replay had aimed at the left.
        game.Press(Key.Space);
        AssertReplays(Bot.PlayOn(game.Session, new Random(7), "the resumed game"), "a resumed game");
    }

    [Fact]
    public void A_tap_that_the_opening_ad_took_is_no_shot_in_the_replay()
    {
        var game = TestGame.WithOwnServices(seed: 8);
        game.Until(() => game.Scene.AdManager.interstitialAd!.IsLoaded(), "loading");
        game.Press(Key.F1);
        game.WaitFor(Phase.Card);
        // A milestone's interstitial, asked for while the help is up, waits behind it.
        game.Scene.CardQueue.OpenEach(game.Scene.AdManager.ShowInterstitial);
        game.Press(Key.Escape);
        // A tap in each frame: the one in the frame the ad opens is the ad's.
        for (var i = 0; game.Ads.Open == null && i < 100; i++) game.Tap(0);
        // If the loop ran out of its 100 taps, Open is still null and this comparison fails, so
        // the checks below do have an ad to deal with.
        Assert.Equal(HouseAdKind.Interstitial, game.Ads.Open?.Kind);
        Assert.False(game.Scene.Launchers.movingBlock, "the tap that the ad took shot");
        // The cast drops any part of a frame; the two added frames carry the wait past CloseAfter,
        // before which Escape might come too early.
        game.Frames((int)(HouseAdService.CloseAfter / TestGame.Dt) + 2);
        game.Press(Key.Escape);
        AssertReplays(Bot.PlayOn(game.Session, new Random(8), "the game after the ad"), "an ad");
    }

    [Fact]
    public void A_rewarded_view_is_paid_in_the_replay_where_it_was_paid_in_play()
    {
        var game = TestGame.WithOwnServices(seed: 9);
        game.Until(() => game.Scene.AdManager.rewardedAd!.IsLoaded(), "loading");
        game.TapButton(nameof(Button4.Setting));
        game.WaitFor(Phase.Panel);
        game.TapButton(nameof(ButtonsOption.GetBonusAction));
        game.Until(() => game.Ads.Open != null, "the rewarded ad");
        game.Until(() => game.Ads.Open == null, "the countdown's end", limit: 400);
        game.Press(Key.Escape);
        game.WaitFor(Phase.Shot);
        // The exact sum shows that the reward was paid once in play, before the replay is asked
        // for the same.
        Assert.Equal(BonusText.NewGameBonus + AdManager.Reward, game.Scene.BonusText.bonusScore);
        game.Shoot(0);
        var replay = ReplayText.Read(game.Scene.Recording.Text(), out var error);
        Assert.True(replay != null, error);
        // The commands are run one by one in a session kept open, because the comparison needs the
        // scene after the last of them and not just a verdict on a finished game.
        using var replayed = ReplayRun.Begin(replay!);
        foreach (var command in ReplayRun.Commands(replay!)) replayed.Run(command);
        Assert.Equal(game.Scene.BonusText.bonusScore, replayed.Scene.BonusText.bonusScore);
        Assert.Equal(game.Rows(), Rows(replayed.Scene));
        // The reward's line takes no frame of the replay's length, as the order's does not.
        using var viewer = new ReplayViewer(replay!);
        Assert.Equal(replay!.Frames, viewer.Length);
    }

    /// <summary>
    /// Gives the board in the form of TestGame.Rows so the two can be compared: one string a row,
    /// numbers parted by spaces and a dot for an empty cell, such as "2 . . 4 .".
    /// </summary>
    private static string[] Rows(TwofoldScene scene) =>
        Enumerable.Range(0, Playfield.Rows).Select(r => string.Join(" ", Enumerable.Range(0, Playfield.Columns)
            .Select(c => scene.Playfield.grid[c, r] is { } o ? Names.BoardNumber(o.name).ToString(System.Globalization.CultureInfo.InvariantCulture) : "."))).ToArray();

    /// <summary>
    /// Reading comes first, so a replay that cannot be parsed fails with the reader's reason and
    /// not as a mismatch of results.
    /// </summary>
    private static void AssertReplays(Bot.GameResult end, string what)
    {
        var replay = ReplayText.Read(end.Replay, out var error);
        Assert.True(replay != null, error);
        var verdict = ReplayRun.Play(replay!);
        Assert.True(verdict.Matches, $"{what}: played {verdict.Played}, recorded {verdict.Claimed}");
    }
}
