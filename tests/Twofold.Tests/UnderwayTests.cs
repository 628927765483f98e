using System.Numerics;
using System.Reflection;
using System.Text;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>
/// A window skips the frames in which nothing is under way. That is safe only if such a frame, with no input,
/// changes nothing at all: neither the game's state nor anything the player sees or hears.
/// </summary>
public class UnderwayTests
{
    public enum Start { NewGame, LoadedGameCounting, LastCellThenGameOver }

    [Theory]
    [InlineData(Start.NewGame, 1, null)]
    [InlineData(Start.NewGame, 2, 7)]
    [InlineData(Start.LoadedGameCounting, 3, null)]
    [InlineData(Start.LoadedGameCounting, 4, 5)]
    [InlineData(Start.LastCellThenGameOver, 5, null)]
    [InlineData(Start.LastCellThenGameOver, 6, 3)]
    public void A_frame_with_no_input_changes_nothing_while_nothing_is_under_way(Start start, int seed, int? shuffle)
    {
        var game = Begin(start, seed, shuffle);
        // A window always plays its first frame, in which the camera first fits the screen.
        game.Frame();
        var policy = new Random(seed);
        var checkedRests = 0;
        for (var shot = 0; shot < 40 && !game.Pf.mGameOver; shot++)
        {
            // Taps land at random moments, also while the last shot is still under way.
            for (var frames = policy.Next(0, 40); frames > 0; frames--) checkedRests += FrameChecked(game, $"{start} seed {seed}, shot {shot}");
            if (shot % 5 == 2)
            {
                // The sound switch, so that some cues are raised while sound is off.
                game.Scene.Input.Press(Key.M);
                game.Frame();
            }
            game.Tap(policy.Next(-2, 3));

            // Left alone, the game comes to rest: no part keeps it busy for good (not even a cue raised with sound off).
            game.Until(() => !game.Scene.Underway(), $"{start} seed {seed}, shot {shot}: the game coming to rest", limit: 1000);
            Assert.True(game.IsStill() || game.Pf.mGameOver, $"{start} seed {seed}, shot {shot}: at rest, but the board is not still\n{game.Describe()}");
            checkedRests += FrameChecked(game, $"{start} seed {seed}, shot {shot}, at rest");
        }
        for (var i = 0; i < 60; i++) checkedRests += FrameChecked(game, $"{start} seed {seed}, at the end");
        Assert.True(checkedRests > 60, $"{start} seed {seed}: only {checkedRests} frames at rest were checked");
        if (start == Start.LastCellThenGameOver) Assert.True(game.Scene.OptionMoving.mCenter, "the game-over panel came to rest in");
    }

    [Fact]
    public void A_cue_raised_while_sound_is_on_is_played_before_the_game_rests()
    {
        var game = new TestGame();
        game.Settle();
        game.Pf.sound1 = true;
        Assert.True(game.Scene.Underway());
        game.Frame();
        Assert.False(game.Scene.Underway());
        Assert.Equal(1, game.Sounds[Cue.Landing].Plays);
    }

    /// <summary>What a player does beyond shooting, one step after another, each left to come to rest.</summary>
    public static readonly TheoryData<string> Steps = new(
        "the panel opens and closes", "delete a block", "swap armed and put away", "back", "a rewarded ad watched",
        "a milestone, then the interstitial", "a milestone, then the review dialog", "the banner's tip turns", "a hint shows and fades");

    [Theory]
    [MemberData(nameof(Steps))]
    public void Menus_boosters_ads_and_the_review_rest_only_when_a_frame_would_change_nothing(string step)
    {
        var g = TestGame.WithOwnServices();
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded() && g.Scene.AdManager.rewardedAd!.IsLoaded(), "loading");
        Rest(g, step + ", loaded");
        switch (step)
        {
            case "the panel opens and closes":
                g.TapButton(nameof(Button4.Setting));
                Rest(g, step + ", open");
                g.TapButton(nameof(CloseOptions.CloseOption));
                break;
            case "delete a block":
                Arm(g, step, nameof(Button1.DeleteBlock));
                g.TapCell(2, 6);
                break;
            case "swap armed and put away":
                Arm(g, step, nameof(Button2.SwapBlock));
                g.TapButton(nameof(Button2.SwapBlock));
                break;
            case "back":
                g.Shoot(0);
                g.TapButton(nameof(Button3.BackBlock));
                break;
            case "a rewarded ad watched":
                g.TapButton(nameof(Button4.Setting));
                g.Until(() => g.Scene.OptionMoving.mCenter, "the panel");
                g.TapButton(nameof(ButtonsOption.GetBonusAction));
                Rest(g, step + ", after the countdown");
                g.TapButton(nameof(CloseOptions.CloseOption));
                break;
            case "a milestone, then the interstitial":
                Milestone(g, 9);
                Rest(g, step + ", the card waits to be closed");
                Assert.True(g.Ads.CloseShows, "the close button shows once the card rests");
                g.Press(Key.Escape);
                break;
            case "a milestone, then the review dialog":
                Milestone(g, 12);
                Rest(g, step + ", the dialog waits");
                Assert.True(g.Review.DialogOpen, "the dialog waits for the player");
                g.Press(Key.Escape);
                break;
            case "a hint shows and fades":
                g.Press(Key.H);
                Assert.True(g.Scene.Hint.Busy, "the hint shows");
                break;
            case "the banner's tip turns":
                var tip = g.Ads.Tip;
                var frames = 0;
                while (ReferenceEquals(tip, g.Ads.Tip))
                {
                    Assert.True(++frames < 2 * HouseAdService.TipSeconds / TestGame.Dt, "the tip never turned");
                    FrameChecked(g, step);
                }
                break;
        }
        Rest(g, step + ", done");
    }

    // A landed shot on a board of a few blocks, then the booster armed and left to pulse a while.
    private static void Arm(TestGame g, string step, string handler)
    {
        g.Board("1 2 3 . .");
        g.SetLauncher(5);
        g.Shoot(4);
        Rest(g, step + ", board");
        g.TapButton(handler);
        Assert.True(g.Scene.Underway(), $"{step}: an armed booster pulses");
        g.Frames(20);
    }

    // A block that makes number n for the first time, and its popup confirmed.
    private static void Milestone(TestGame g, int n)
    {
        g.Board($"{n - 1} . . . .");
        g.SetLauncher(n - 1);
        g.Tap(-1);
        Rest(g, $"the popup for {n}");
        Assert.True(g.Scene.NewBlock.show, "the popup waits for the player");
        g.TapConfirm();
    }

    /// <summary>Plays until nothing is under way, every frame at rest checked, then 30 frames more, all of them checked.</summary>
    private static void Rest(TestGame g, string where)
    {
        g.Until(() => !Due(g), $"{where}: the game coming to rest", limit: 1000);
        // An outside service's own timer may come due meanwhile (the next rewarded ad's count of seconds): a frame then,
        // but nothing under way.
        for (var i = 0; i < 30; i++)
            Assert.True(FrameChecked(g, where) == 1 || !g.Scene.Underway() && g.Scene.Services.NextChangeDue() > TestGame.Dt, $"{where}: under way again with no input");
    }

    private static TestGame Begin(Start start, int seed, int? shuffle)
    {
        switch (start)
        {
            case Start.LoadedGameCounting:
                var store = new MemoryStore();
                store.SetInt("StartBlock", 2);
                store.SetInt("Score", 5000);
                store.SetInt("Bonus", 900);
                store.SetInt("Record", 7000);
                store.SetInt("06", 3);
                store.SetInt("16", 1);
                var loaded = new TestGame(seed, shuffle, store);
                Assert.True(loaded.Scene.Underway(), "a loaded score counts up from the start");
                return loaded;
            case Start.LastCellThenGameOver:
                var full = new TestGame(seed, shuffle);
                full.Board(TestGame.OneCellLeft);
                full.SetLauncher(1);
                return full;
            default:
                return new TestGame(seed, shuffle);
        }
    }

    /// <summary>One frame with no input; when nothing was under way before it, it must have changed nothing. 1 if it was checked.</summary>
    private static int FrameChecked(TestGame game, string where)
    {
        if (Due(game))
        {
            game.Frame();
            return 0;
        }
        var before = Look(game);
        game.Frame();
        var after = Look(game);
        Assert.True(before == after, $"{where}: a frame with nothing under way changed\n{FirstDifference(before, after)}");
        return 1;
    }

    // The window's rest ends when the banner's tip is due to turn: that frame is played whatever else stands still.
    private static bool Due(TestGame game) =>
        game.Scene.Underway() || game.Scene.Services.NextChangeDue() <= TestGame.Dt;

    // A block works out its cell from its position at the top of every step; the copy it keeps is of no use outside it.
    private static readonly string[] Scratch = [nameof(BlockActionsAfter.mX), nameof(BlockActionsAfter.mY)];

    /// <summary>Everything a frame could change: the dumped state, every shown object with its components' fields, the labels, the sounds played.</summary>
    private static string Look(TestGame game)
    {
        var scene = game.Scene;
        var sb = new StringBuilder(Dump.ToJson(scene, []));
        foreach (var o in scene.Objects)
        {
            if (!o.activeInHierarchy) continue;
            sb.Append('\n').Append(o.name).Append(' ').Append(o.position).Append(' ').Append(o.scale);
            foreach (var c in o.Components)
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if ((f.FieldType.IsPrimitive || f.FieldType == typeof(Vector3) || f.FieldType == typeof(string)) && !Scratch.Contains(f.Name))
                        sb.Append(' ').Append(f.Name).Append('=').Append(f.GetValue(c));
        }
        sb.Append("\nlabels ").Append(scene.ScoreText.label.text).Append(' ').Append(scene.RecordText.label.text)
            .Append(' ').Append(scene.BonusText.label.text).Append(' ').Append(scene.GameOverText.label.text);
        sb.Append("\nsounds ").AppendJoin(' ', game.Sounds.Values.Select(s => s.Plays));
        if (scene.Services.Ads is HouseAdService ads)
            // How long a card has been up shows only until its close button does; until then the card is busy.
            sb.Append("\nads ").Append(ads.Open?.Kind).Append(' ').Append(ads.CloseShows)
                .Append(' ').Append(ads.SecondsLeft).Append(' ').Append(ads.Tip?.Text);
        if (scene.Services.Review is LocalReviewService review)
            sb.Append("\nreview ").Append(review.DialogOpen).Append(' ').Append(review.Stars).Append(' ').Append(review.Declined);
        return sb.ToString();
    }

    private static string FirstDifference(string a, string b)
    {
        var la = a.Split('\n');
        var lb = b.Split('\n');
        for (var i = 0; i < Math.Min(la.Length, lb.Length); i++)
            if (la[i] != lb[i]) return $"before: {la[i]}\nafter:  {lb[i]}";
        return $"{la.Length} lines before, {lb.Length} after";
    }
}
