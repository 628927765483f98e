using Twofold.Platform;

namespace Twofold.Tests.Services;

/// <summary>
/// A card asked for in one frame opens at the start of a later one; a key or a click on it in that very frame presses
/// its button, as in any frame after. The key that asked for a card in its own frame (F1) never presses anything on it.
/// </summary>
public class OpeningFrameTests
{
    private static TestGame Loaded()
    {
        var g = TestGame.WithOwnServices();
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded() && g.Scene.AdManager.rewardedAd!.IsLoaded(), "loading");
        return g;
    }

    public static TheoryData<string> Cards => ["help", "question", "best scores", "rewarded ad", "review"];

    // Asks for the card in a way that takes a frame of its own; it is then waiting, to open in the next frame.
    private static void Ask(TestGame g, string card)
    {
        switch (card)
        {
            case "help": g.TapButton(nameof(Help.OpenHelp)); break;
            case "question":
                g.Shoot(0);
                g.Settle();
                g.Press(Key.CtrlN);
                break;
            case "best scores": g.Press(Key.B); break;
            case "rewarded ad":
                Game.DailyTests.OpenPanel(g);
                g.TapButton(nameof(ButtonsOption.GetBonusAction));
                break;
            default:
                g.Run("click Review");
                g.Until(() => g.Scene.CardQueue.Waiting == 1, "the dialog's turn asked for");
                break;
        }
        Assert.Equal(1, g.Scene.CardQueue.Waiting);
    }

    private static bool Open(TestGame g, string card) => card switch
    {
        "help" => g.Scene.Help.open,
        "question" => g.Scene.Confirmation.open,
        "best scores" => g.Scene.BestScores.open,
        "rewarded ad" => g.Ads.Open != null,
        _ => g.Review.DialogOpen,
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Enter_in_the_frame_a_card_opens_presses_its_focused_button(string card)
    {
        var g = Loaded();
        Ask(g, card);
        var score = g.Pf.currentScore;
        g.Press(Key.Enter);
        Assert.Equal(0, g.Scene.CardQueue.Waiting);
        Assert.False(Open(g, card), $"Enter in the {card}'s opening frame was dropped");
        // What each focused button does: the way out, never the loss of anything.
        if (card == "question") Assert.True(g.Pf.OneBlock && g.Pf.currentScore == score, "Keep playing kept the game");
        if (card == "rewarded ad") Assert.Equal((1, 0), (g.Ads.RewardedShown, g.Ads.RewardsReported));
        if (card == "review") Assert.Equal((1, 1, 0), (g.Review.Shown, g.Review.Declined, g.Review.Stars));
    }

    [Fact]
    public void A_click_on_a_button_of_a_card_in_its_opening_frame_presses_it_and_one_beside_the_card_is_dropped()
    {
        var g = Loaded();
        Ask(g, "question");
        g.Tap(Confirmation.AbandonCentre.X, Confirmation.AbandonCentre.Y);
        Assert.False(g.Scene.Confirmation.open);
        Assert.False(g.Pf.OneBlock, "Abandon, clicked in the question's opening frame, started a new game");

        // Beside the help's card a click would close it unseen: the card opens and stays.
        Ask(g, "help");
        g.Tap(0, Help.CardCentre.Y + Help.CardSize.Y / 2 + 0.3f);
        Assert.True(g.Scene.Help.open, "a click beside the card closed it in its opening frame");
        g.Press(Key.Escape);
        Assert.False(g.Scene.Help.open);
    }

    [Fact]
    public void F1_opens_the_help_in_its_own_frame_and_does_not_close_it_again()
    {
        var g = Loaded();
        g.Press(Key.F1);
        Assert.True(g.Scene.Help.open);
        g.Press(Key.F1);
        Assert.False(g.Scene.Help.open);
    }
}
