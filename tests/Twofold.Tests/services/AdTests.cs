/*
 * Exercises the house ads through a whole game: loading, showing, closing, paying rewards, and
 * failing when texts or settings are damaged. Requests go in through the scene's AdManager, frames
 * are then played, and the outcome is read from the ad service, the bonus label, the store and the
 * log. Frame counts are worked out from the service's own durations divided by the length of a
 * frame, so a changed duration moves the tests with it. Most cases start from a game whose ads
 * have loaded, because a request before that shows nothing.
 */
using System.Numerics;
using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Storage;
using Twofold.Platform;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Services;

public class AdTests
{
    /// <summary>
    /// The loading time in frames, rounded up so that a part of a frame counts as a whole one, plus
    /// one frame to spare.
    /// </summary>
    private static readonly int LoadFrames = (int)MathF.Ceiling(HouseAdService.LoadSeconds / TestGame.Dt) + 1;

    /// <summary>A game whose three ads have loaded.</summary>
    private static TestGame Loaded(int? shuffle = null)
    {
        var g = TestGame.WithOwnServices(shuffle: shuffle);
        // Only two ads are awaited here; the first test shows that the banner has loaded by the
        // same frame as these two.
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded() && g.Scene.AdManager.rewardedAd!.IsLoaded(), "loading");
        return g;
    }

    [Fact]
    public void The_enable_step_starts_the_service_and_the_ads_load_in_a_later_frame_from_a_background_read()
    {
        var g = TestGame.WithOwnServices();
        var ads = g.Scene.AdManager;
        Assert.True(ads.enabled);
        // The read has already begun when the game is handed over, yet no ad may count as loaded
        // until frames have been played.
        Assert.NotNull(g.Ads.Reading);
        Assert.False(ads.bannerView!.IsLoaded() || ads.interstitialAd!.IsLoaded() || ads.rewardedAd!.IsLoaded());
        Assert.Null(g.Ads.Tip);
        Assert.True(ads.Underway, "loading is under way");

        var frames = g.Until(() => ads.bannerView.IsLoaded(), "the banner's loading");
        // The lower bound of 2 proves that loading is not finished within the first frame; the
        // upper bound allows one frame beyond LoadFrames.
        Assert.InRange(frames, 2, LoadFrames + 1);
        Assert.True(ads.interstitialAd!.IsLoaded() && ads.rewardedAd!.IsLoaded());
        Assert.Equal(1, g.Ads.BannerShown);
        Assert.False(ads.Underway, "nothing moves once the ads have loaded");

        // The banner's tip changes now and then, and each tip is one of the banner's own.
        var first = g.Ads.Tip!;
        // The cast cuts off a part of a frame, so two more are added to make sure that the tip's
        // change falls inside the stretch.
        g.Frames((int)(HouseAdService.TipSeconds / TestGame.Dt) + 2);
        Assert.NotEqual(first, g.Ads.Tip);
        Assert.DoesNotContain(g.Log.Lines, l => l.Contains("house ads", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Frames_with_the_banner_up_and_its_tip_turning_allocate_nothing()
    {
        var g = Loaded();
        // A full tip period is played before measuring, so that what is allocated only on the
        // first turn of the tip is not counted.
        g.Frames((int)(HouseAdService.TipSeconds / TestGame.Dt) + 2);
        var tip = g.Ads.Tip;
        // The counter covers this thread alone, which is the one that plays the frames. Work on
        // other threads would not show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames((int)(HouseAdService.TipSeconds / TestGame.Dt) + 2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A changed tip proves that the measured stretch did contain a turn; without this check,
        // zero bytes could come from frames in which nothing happened.
        Assert.NotEqual(tip, g.Ads.Tip);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void No_reward_before_the_first_rewarded_ad_has_loaded()
    {
        var g = TestGame.WithOwnServices();
        var first = g.Scene.AdManager.rewardedAd!;
        // Stops two frames short of LoadFrames, so that each request meets an ad that is still
        // loading.
        for (var i = 0; i < LoadFrames - 2; i++)
        {
            g.Scene.AdManager.ShowRewarded();
            g.Frame();
        }
        Assert.Null(g.Ads.Open);
        // A refused request must keep the ad that is loading. Replacing it would start the loading
        // over with each request, and a player who kept asking would never get one.
        Assert.Same(first, g.Scene.AdManager.rewardedAd);
        // Long enough for a reward that was wrongly remembered to be paid and counted up, so the
        // 300 below shows that no request was kept.
        g.Frames(600);
        Assert.Equal((300, 300, 0, 0), (g.Scene.BonusText.bonusScore, g.Scene.BonusText.score, g.Ads.RewardedShown, g.Ads.RewardsReported));
        // The same ad went on loading, and shows on the next request.
        Assert.True(first.IsLoaded());
        g.Scene.AdManager.ShowRewarded();
        Assert.Equal("rewarded", g.Ads.Open?.Kind.ToString().ToLowerInvariant());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    public void A_finished_countdown_adds_exactly_100_and_the_bonus_label_counts_up(int? shuffle)
    {
        var g = Loaded(shuffle);
        var bonus = g.Scene.BonusText;
        g.Scene.AdManager.ShowRewarded();
        // The replacement happens inside ShowRewarded itself: no frame has been played yet, and
        // the property already holds an ad that is not loaded.
        Assert.False(g.Scene.AdManager.rewardedAd!.IsLoaded(), "a fresh rewarded ad replaces the one shown");
        var shown = new List<int>();
        // The condition also records the label at each check, which gives the course of the count
        // as well as its end. It waits for the label to come to rest too, not just for the card to
        // close.
        var frames = g.Until(() =>
        {
            shown.Add(bonus.score);
            return g.Ads.Open == null && !bonus.go && !bonus.bonusGo;
        }, "the countdown ending", limit: 1000);
        // The frames include the label's counting after the card has closed, hence the second of
        // slack above the countdown.
        Assert.InRange(frames * TestGame.Dt, HouseAdService.Countdown, HouseAdService.Countdown + 1);
        Assert.Equal(400, bonus.bonusScore);
        // The new bonus must be in the store as well as on the label, or it would be lost when the
        // game is next started.
        Assert.Equal(400, g.Store.GetInt(SaveKeys.Bonus));
        Assert.Equal(1, g.Ads.RewardsReported);
        // The label counted: from 300 through values between, never down, to 400.
        var counted = shown.SkipWhile(s => s == 300).ToList();
        // Three recorded values strictly between 300 and 400 tell a count from a single jump. They
        // need not differ from one another.
        Assert.True(counted.Count(s => s is > 300 and < 400) >= 3, $"shuffle {shuffle}: counted {string.Join(" ", counted)}");
        // Sorting leaves the list unchanged only if no value is lower than the one before it.
        Assert.Equal(counted.Order(), counted);
        Assert.Equal(400, shown[^1]);

        // The fresh one takes its while to load, and Get bonus says how long; once it has, a second view pays another 100.
        Assert.False(g.Scene.ButtonsOption.GetBonusEnabled());
        // Accepts 20 to 30 whole seconds, so the check does not hang on the exact frame at which
        // the label came to rest.
        Assert.Matches(@"^Next ad in (2[0-9]|30) s$", g.Scene.ButtonsOption.GetBonusReason());
        // This wait is far longer than the first loading, so its limit is taken from the reload
        // time with ten frames to spare.
        g.Until(() => g.Scene.AdManager.rewardedAd!.IsLoaded(), "the next rewarded ad", limit: (int)(HouseAdService.RewardedReload / TestGame.Dt) + 10);
        Assert.True(g.Scene.ButtonsOption.GetBonusEnabled());
        g.Scene.AdManager.ShowRewarded();
        g.Until(() => g.Ads.Open == null && !bonus.bonusGo && !bonus.go, "the second view");
        // 300 at the start and two views at 100 each make 500.
        Assert.Equal(500, bonus.bonusScore);
    }

    // On an interstitial Enter and Space press the close button, which holds the keyboard's focus as the card's only button.
    public static TheoryData<string> Closings => ["Escape", "Enter", "Space", "CloseAd", "tap"];
    /// <summary>
    /// Enter and Space are left out because they do not close a rewarded card; a test of their own
    /// checks that the countdown runs on after them.
    /// </summary>
    public static TheoryData<string> RewardedClosings => ["Escape", "CloseAd", "tap"];

    /// <summary>
    /// Tries to close the open card in one of the ways listed above. It does not check that the
    /// card went away, because some callers use it while closing must still be refused.
    /// </summary>
    private static void Close(TestGame g, string how)
    {
        switch (how)
        {
            case "Escape" or "Enter" or "Space": g.Press(Enum.Parse<Key>(how)); break;
            case "CloseAd":
                // True means that the card took the click, not that it closed: the interstitial
                // test comes through here before the close button shows, and the card stays up.
                Assert.True(g.Scene.Services.TakeClick(HouseAdService.CloseHandler));
                g.Frame();
                break;
            default: g.Tap(HouseAdService.CloseCentre.X, HouseAdService.CloseCentre.Y); break;
        }
    }

    [Theory]
    [MemberData(nameof(RewardedClosings))]
    public void Closing_the_rewarded_ad_early_adds_nothing(string how)
    {
        var g = Loaded();
        g.Scene.AdManager.ShowRewarded();
        // Half the countdown leaves the card open with its reward not yet earned.
        g.Frames((int)(HouseAdService.Countdown / 2 / TestGame.Dt));
        Close(g, how);
        Assert.True(g.Ads.Open == null, how);
        // Plays on well past the point where the countdown would have ended, so that a reward paid
        // late would be seen.
        g.Frames(600);
        Assert.Equal((300, 300, 0), (g.Scene.BonusText.bonusScore, g.Scene.BonusText.score, g.Ads.RewardsReported));
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    public void The_keys_that_pressed_Get_bonus_do_not_give_the_reward_up(string key)
    {
        // Giving a reward up is never the focused choice: only Esc or a click on the close button does it.
        var g = Loaded();
        g.Scene.AdManager.ShowRewarded();
        // A few frames after the request stand for a player whose finger is still on the key that
        // pressed the button.
        g.Frames(3);
        g.Press(Enum.Parse<Key>(key));
        Assert.False(g.Ads.CloseFocused, "the rewarded card's close button holds the focus");
        g.Until(() => g.Ads.Open == null, "the countdown's end");
        // One reward reported shows that the card ended by its countdown, since closing it early
        // reports none.
        Assert.Equal(1, g.Ads.RewardsReported);
    }

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_interstitial_closes_only_once_its_close_button_shows_after_two_seconds(string how)
    {
        var g = Loaded();
        g.Scene.AdManager.ShowInterstitial();
        Assert.Equal(HouseAdKind.Interstitial, g.Ads.Open?.Kind);
        // Stops five frames before the close button is due, so the first attempt to close comes
        // too early.
        g.Frames((int)(HouseAdService.CloseAfter / TestGame.Dt) - 5);
        Assert.True(g.Scene.AdManager.Underway, "the close button's wait is under way");
        Close(g, how);
        Assert.True(g.Ads.Open != null && !g.Ads.CloseShows, $"{how} closed the card before its close button showed");
        // Five frames were missing, so ten more pass the moment whether or not the attempt itself
        // played a frame.
        g.Frames(10);
        Assert.True(g.Ads.CloseShows);
        Assert.False(g.Scene.AdManager.Underway, "a card that only waits for the player moves nothing");
        Close(g, how);
        Assert.True(g.Ads.Open == null, how);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    public void Two_quick_confirmations_show_at_most_one_interstitial(int framesBetween)
    {
        var g = Loaded();
        g.Scene.AdManager.ShowInterstitial();
        // Taken after the request, so this is the replacement and not the ad on the card. The
        // second request meets it while it is still loading.
        var fresh = g.Scene.AdManager.interstitialAd!;
        g.Frames(framesBetween);
        Assert.False(fresh.IsLoaded(), "the fresh one is still loading");
        g.Scene.AdManager.ShowInterstitial();
        // The refused request neither shows the fresh ad nor swaps it for another.
        Assert.Same(fresh, g.Scene.AdManager.interstitialAd);
        g.Frames((int)(HouseAdService.CloseAfter / TestGame.Dt) + 1);
        Close(g, "Escape");
        // Nothing was queued: no second card comes by itself.
        g.Frames(300);
        // The cast gives the null a type, so that both tuples have the same one and can be
        // compared.
        Assert.Equal((1, (HouseAdKind?)null), (g.Ads.InterstitialShown, g.Ads.Open?.Kind));
        Assert.True(fresh.IsLoaded());
        // The fresh ad was only refused, not used up: once loaded it shows on a new request.
        g.Scene.AdManager.ShowInterstitial();
        Assert.Equal(2, g.Ads.InterstitialShown);
    }

    [Fact]
    public void While_a_card_is_up_the_game_beneath_takes_no_input()
    {
        var g = Loaded();
        var pressed = 0;
        var below = g.Scene.CreateObject("below");
        below.position = new Vector3(0, -5.1f, 0);
        // This button can be hit by a tap at its place. The next one has no size and stands for a
        // button reached by name or by a direct press.
        g.Scene.AddButton(below, "Below", () => pressed++, new Vector2(1, 1));
        var bonusButtonLater = g.Scene.AddButton(below, "Later", () => pressed++, new Vector2(0, 0));
        var sound = g.Scene.Sound.sound;
        g.Scene.AdManager.ShowRewarded();
        g.Frame();

        g.Tap(0, 0);
        g.Tap(0, -5.1f);
        g.Press(Key.M);
        // Later is a button of the game and not of the card, yet the click counts as taken: an
        // open card swallows it, and the count of presses stays at zero.
        Assert.True(g.Scene.Services.TakeClick("Later"), "a script's click on the game goes to the card");
        Assert.Equal(0, pressed);
        Assert.True(sound == g.Scene.Sound.sound, "M did not reach the game");
        Assert.False(g.Scene.Launchers.movingBlock);
        Assert.All(g.Rows(), row => Assert.Equal(". . . . .", row));

        Close(g, "Escape");
        // False leaves the click to the caller and presses nothing, so the button is pressed
        // directly on the next line.
        Assert.False(g.Scene.Services.TakeClick("Later"), "with no card up a click is the game's");
        Assert.True(bonusButtonLater.Press());
        g.Tap(0, -5.1f);
        g.Tap(0, 0);
        g.Settle();
        // One press came from Press and one from the tap at -5.1. The taps and the click made
        // under the card add nothing later.
        Assert.Equal(2, pressed);
        // The same tap at 0 that did nothing under the card now puts a block on the board.
        Assert.NotEqual(0, g.At(2, 6));
    }

    /// <summary>
    /// Rewards are reported from eight threads while this one plays frames; each report must be
    /// paid exactly once, with none lost or doubled.
    /// </summary>
    [Fact]
    public void The_reward_handler_is_safe_from_any_thread_at_any_time()
    {
        var g = Loaded();
        const int threads = 8, each = 50;
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < each; i++) g.Scene.AdManager.HandleUserReward(null, null);
        })).ToList();
        workers.ForEach(t => t.Start());
        // Frames run on this thread meanwhile, as they would while a service reports on its own.
        while (workers.Any(t => t.IsAlive)) g.Frame();
        var bonus = g.Scene.BonusText;
        // The threads may end with rewards reported but not yet paid, so frames go on until the
        // manager and the label are both at rest.
        g.Until(() => !g.Scene.AdManager.Underway && !bonus.bonusGo && !bonus.go, "paying the rewards");
        // 8 threads with 50 reports each make 400 rewards; at 100 apiece the bonus ends at 300 +
        // 40000 = 40300.
        Assert.Equal(300 + threads * each * AdManager.Reward, bonus.bonusScore);
        Assert.Equal(bonus.bonusScore, bonus.score);
    }

    [Fact]
    public void Advertising_switched_off_starts_nothing_and_draws_nothing()
    {
        var config = Options.Parse(["--no-ads"]).Config(_ => { });
        Assert.False(config.Ads);
        Assert.True(Options.Parse([]).Config(_ => { }).Ads);
        var g = TestGame.WithOwnServices(config: config);
        g.Frames(120);
        // The ads do not exist here, so both requests must return quietly instead of failing on
        // null.
        g.Scene.AdManager.ShowInterstitial();
        g.Scene.AdManager.ShowRewarded();
        g.Frame();
        var ads = g.Scene.AdManager;
        Assert.False(ads.enabled);
        Assert.True(ads.bannerView == null && ads.interstitialAd == null && ads.rewardedAd == null);
        Assert.True(g.Ads.Reading == null && g.Ads.Banner == null && g.Ads.Tip == null && g.Ads.Open == null);
    }

    /// <summary>
    /// Each row holds a name for failure messages, the file's content, where null means that no
    /// file is written, and a part of the log line expected. The unit named with escapes must
    /// appear in the log still escaped, so its control characters do not reach a terminal as such.
    /// The rows for length and size each go past a limit: one character more than MaxText, and 70
    /// KB of padding.
    /// </summary>
    public static TheoryData<string, string?, string> BadTexts => new()
    {
        { "missing", null, "No house ads file" },
        { "not JSON", "{\"units\": ", "Cannot load the house ads" },
        { "no units", "{\"cards\": []}", "has no \"units\" object" },
        { "no cards", "{\"units\": {\"house-banner\": []}}", "not a list of 1 to" },
        { "a unit named with escapes", "{\"units\": {\"\\u001b]0;owned\\u0007\": []}}", "unit \"\\u001b]0;owned\\u0007\" is not a list" },
        { "no text", "{\"units\": {\"house-banner\": [{\"title\": \"x\"}]}}", "has no \"text\"" },
        { "text not text", "{\"units\": {\"house-banner\": [{\"text\": 5}]}}", "is not text" },
        { "too long", "{\"units\": {\"house-banner\": [{\"text\": \"" + new string('a', HouseAdTexts.MaxText + 1) + "\"}]}}", "longer than" },
        { "control character", "{\"units\": {\"house-banner\": [{\"text\": \"a\\u0007b\"}]}}", "control character" },
        { "lone surrogate", "{\"units\": {\"house-banner\": [{\"text\": \"a\\ud800b\"}]}}", "not valid" },
        { "too large", "{\"units\": {}, \"pad\": \"" + new string(' ', 70 * 1024) + "\"}", "larger than" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_missing_or_damaged_texts_file_leaves_every_ad_unloaded_with_one_line(string name, string? text, string line)
    {
        using var dir = new DataDir();
        var path = dir[HouseAdTexts.FileName];
        if (text != null) File.WriteAllText(path, text);
        var g = TestGame.WithOwnServices(adTexts: path);
        // Three times the loading time, so an ad that is not loaded has failed and is not merely
        // late.
        g.Frames(LoadFrames * 3);
        g.Scene.AdManager.ShowInterstitial();
        g.Scene.AdManager.ShowRewarded();
        g.Frame();
        var ads = g.Scene.AdManager;
        Assert.False(ads.bannerView!.IsLoaded() || ads.interstitialAd!.IsLoaded() || ads.rewardedAd!.IsLoaded(), name);
        Assert.True(g.Ads.Open == null && g.Ads.Tip == null, name);
        // Assert.Single returns the one matching line, so this checks both that there is exactly
        // one and what it says.
        Assert.Contains(line, Assert.Single(g.Log.Lines, l => l.Contains("house ads", StringComparison.OrdinalIgnoreCase)));
        Assert.False(ads.Underway, $"{name}: nothing waits on a file that failed");
        // Play goes on.
        g.Shoot(2);
        Assert.NotEqual(0, g.At(2, 6));
    }

    [Fact]
    public void A_unit_the_texts_do_not_have_stays_empty_with_one_line_and_the_others_load()
    {
        var shipped = ConfigFile.Load(ConfigFile.ShippedPath, _ => { });
        // Only the interstitial's unit is changed in a copy of the shipped settings, so the other
        // two placements must load as usual.
        var g = TestGame.WithOwnServices(config: shipped with { InterstitialUnit = "house-nothing" });
        g.Frames(LoadFrames);
        g.Scene.AdManager.ShowInterstitial();
        g.Frames(LoadFrames * 2);
        // The second request comes long after the first; neither may show a card or add another
        // line to the log.
        g.Scene.AdManager.ShowInterstitial();
        Assert.Null(g.Ads.Open);
        Assert.True(g.Scene.AdManager.rewardedAd!.IsLoaded() && g.Scene.AdManager.bannerView!.IsLoaded());
        Assert.Contains("\"house-nothing\"", Assert.Single(g.Log.Lines, l => l.Contains("house ads")));
    }

    [Fact]
    public void A_settings_file_without_a_unit_says_so_once_and_that_placement_stays_empty()
    {
        using var dir = new DataDir();
        var path = dir["twofold.json"];
        // The interstitial is absent and the rewarded unit is blank. Both count as missing, and a
        // single line names the two together.
        File.WriteAllText(path, """{"ads": {"banner": "house-banner", "rewarded": " "}}""");
        var lines = new List<string>();
        var config = ConfigFile.Load(path, lines.Add);
        Assert.Contains("interstitial, rewarded placement", Assert.Single(lines));

        var g = TestGame.WithOwnServices(config: config);
        g.Frames(LoadFrames);
        g.Scene.AdManager.ShowInterstitial();
        g.Scene.AdManager.ShowRewarded();
        // A placement without a unit gets no ad at all, so here the requests above met null.
        Assert.True(g.Scene.AdManager.interstitialAd == null && g.Scene.AdManager.rewardedAd == null && g.Ads.Open == null);
        Assert.True(g.Scene.AdManager.bannerView!.IsLoaded());
    }

    [Fact]
    public void The_dump_tells_each_placement_the_rewards_and_the_open_card_and_a_script_can_close_it()
    {
        using var run = new HeadlessRun();
        // The first wait lets the ads load. The dump comes 60 frames into the countdown, and 300
        // more frames see it to its end. The interstitial then stays up for 130 frames, by which
        // time its close button takes the click, and the review is asked for once the card is
        // gone.
        var script = run.Script(
            "wait 40",
            "click ShowRewarded",
            "wait 60",
            $"dump {run["middle.json"]}",
            "wait 300",
            "click ShowInterstitial",
            "wait 130",
            "click CloseAd",
            "click Review",
            "wait 2");
        var after = run.Json("--seed", "2", "--script", script);
        var during = run.Dump("middle.json");
        // The raw text is compared, so the order of the properties and the lack of spaces are part
        // of what is checked.
        Assert.Equal(
            """{"enabled":true,"banner":{"loaded":true,"shown":1},"interstitial":{"loaded":true,"shown":0},"rewarded":{"loaded":false,"shown":1},"rewards":0,"open":"rewarded"}""",
            during.GetProperty("ads").GetRawText());
        // The rewarded ad is still not loaded because its replacement takes much longer than the
        // interstitial's, which is ready again by now.
        Assert.Equal(
            """{"enabled":true,"banner":{"loaded":true,"shown":1},"interstitial":{"loaded":true,"shown":1},"rewarded":{"loaded":false,"shown":1},"rewards":1,"open":null}""",
            after.GetProperty("ads").GetRawText());
        Assert.Equal(400, after.GetProperty("bonusScore").GetInt32());
        Assert.Equal("""{"state":"idle","shown":0}""", during.GetProperty("review").GetRawText());
        Assert.Equal("""{"state":"launching","shown":1}""", after.GetProperty("review").GetRawText());

        // With ads off the dump keeps the same shape, with false and zero throughout, so a reader
        // of it needs no special case.
        var none = run.Json("--no-ads", "--frames", "60");
        Assert.Equal(
            """{"enabled":false,"banner":{"loaded":false,"shown":0},"interstitial":{"loaded":false,"shown":0},"rewarded":{"loaded":false,"shown":0},"rewards":0,"open":null}""",
            none.GetProperty("ads").GetRawText());
    }
}
