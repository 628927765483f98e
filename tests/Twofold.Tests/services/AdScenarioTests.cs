using Twofold.Desktop.Services;
using Twofold.Platform;

namespace Twofold.Tests.Services;

/// <summary>The ads and the review request as a player meets them: after milestone popups and from the options panel.</summary>
public class AdScenarioTests
{
    /// <summary>A game whose ads have loaded, with a block <paramref name="n"/> one shot away from being made.</summary>
    private static TestGame OneShotFrom(int n, int? shuffle = null)
    {
        var g = TestGame.WithOwnServices(shuffle: shuffle);
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded() && g.Scene.AdManager.rewardedAd!.IsLoaded(), "loading");
        g.Board($"{n - 1} . . . .");
        g.SetLauncher(n - 1);
        g.Tap(-1);
        g.Until(() => g.Scene.NewBlock.show && g.Pf.AllBlocksDone(), "the milestone popup");
        return g;
    }

    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    public void Confirming_a_milestone_shows_the_interstitial_once_it_has_loaded(int? shuffle)
    {
        var g = OneShotFrom(9, shuffle);
        Assert.Null(g.Ads.Open);
        g.TapConfirm();
        g.Frame();
        Assert.Equal(HouseAdKind.Interstitial, g.Ads.Open?.Kind);
        Assert.Equal(1, g.Ads.InterstitialShown);
        Assert.False(g.Review.DialogOpen);

        // The card takes the game's input: a tap on the board shoots nothing until it is closed.
        g.Tap(0);
        Assert.False(g.Scene.Launchers.movingBlock);
        g.Frames((int)(HouseAdService.CloseAfter / TestGame.Dt) + 2);
        g.Press(Key.Escape);
        Assert.Null(g.Ads.Open);
        g.Settle();
        g.Tap(0);
        Assert.True(g.Scene.Launchers.movingBlock);
    }

    [Theory]
    [MemberData(nameof(TestGame.EveryOrder), MemberType = typeof(TestGame))]
    public void Two_milestones_in_one_chain_each_show_an_interstitial_the_second_once_the_first_has_closed(int? shuffle)
    {
        // The launcher's 8 meets the 8 at once: the first 9, which then merges with the 9 beside it into the first 10.
        var g = TestGame.WithOwnServices(shuffle: shuffle, store: TestGame.Saved(
            """{"StartBlock":8,"Bonus":300,"BlockRange":2,"OneBlock":1,"TwoBlocks":1,"06":8,"16":9,"Num4":1,"Num5":1}"""));
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded(), "loading");
        g.Run("tap -2 0");
        var nb = g.Scene.NewBlock;
        foreach (var made in new[] { 9, 10 })
        {
            g.Until(() => nb.show && !nb.second && g.Pf.AllBlocksDone(), $"the popup of {made}");
            Assert.Equal(made, nb.picture + 1);
            g.Press(Key.Enter);
        }
        g.Until(() => g.Ads.Open != null, "the first card");
        Assert.Equal(1, g.Ads.InterstitialShown);
        Assert.True(g.Pf.BoardAtRest());
        g.Until(() => g.Ads.CloseShows, "the close button");
        g.Press(Key.Escape);
        // The second request used to be thrown away while the first waited.
        g.Until(() => g.Ads.Open != null, "the second card", limit: 10);
        Assert.Equal(2, g.Ads.InterstitialShown);
        Assert.Equal(0, g.Scene.CardQueue.Waiting);
    }

    [Fact]
    public void The_first_12_asks_for_a_review_in_place_of_the_interstitial()
    {
        var g = OneShotFrom(12);
        g.TapConfirm();
        g.Until(() => g.Review.DialogOpen, "the review dialog");
        Assert.Null(g.Ads.Open);
        Assert.Equal(0, g.Ads.InterstitialShown);
        g.Press(Key.Escape);
        Assert.False(g.Review.DialogOpen);
    }

    [Theory]
    [InlineData(true, 400)]
    [InlineData(false, 300)]
    public void Get_bonus_shows_the_countdown_and_pays_100_only_when_it_is_watched_to_the_end(bool watched, int bonus)
    {
        var g = TestGame.WithOwnServices();
        g.Until(() => g.Scene.AdManager.rewardedAd!.IsLoaded(), "loading");
        g.TapButton(nameof(Button4.Setting));
        g.Until(() => g.Scene.OptionMoving.mCenter, "the panel");
        g.TapButton(nameof(ButtonsOption.GetBonusAction));
        g.Frame();
        Assert.Equal(HouseAdKind.Rewarded, g.Ads.Open?.Kind);
        Assert.Equal((int)HouseAdService.Countdown, g.Ads.SecondsLeft);
        if (watched) g.Until(() => g.Ads.Open == null, "the countdown's end", limit: 400);
        else
        {
            g.Frames(60);
            g.Press(Key.Escape);
            Assert.Null(g.Ads.Open);
        }
        var shown = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            g.Frame();
            shown.Add(g.Scene.BonusText.score);
        }
        Assert.Equal(bonus, g.Scene.BonusText.bonusScore);
        Assert.Equal(bonus, shown[^1]);
        // The label counts up through values in between, as a reward deserves.
        if (watched) Assert.Contains(shown, s => s is > 300 and < 400);
    }
}
