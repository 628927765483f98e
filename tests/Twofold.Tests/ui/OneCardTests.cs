using Twofold.Desktop.Services;
using Twofold.Platform;

namespace Twofold.Tests.Services;

/// <summary>One card at a time: a card that asks for the player never lies over a popup, and no popup opens under a card.</summary>
public class OneCardTests
{
    // Never two at once: a popup and the rating dialog or an ad card, or two cards of any kind.
    private static void AssertOneCard(TestGame g, int frame)
    {
        var popup = g.Scene.NewBlock.show;
        var cards = new[] { g.Review.DialogOpen, g.Ads.Open != null, g.Scene.Help.open, g.Scene.BestScores.open, g.Scene.Confirmation.open }.Count(c => c);
        Assert.True(cards <= 1, $"frame {frame}: {cards} cards up at once");
        Assert.False(popup && cards > 0, $"frame {frame}: a card lies over the popup of block {g.Scene.NewBlock.picture + 1}");
    }

    [Theory]
    [MemberData(nameof(TestGame.EveryOrder), MemberType = typeof(TestGame))]
    public void When_the_first_4K_chains_straight_into_8K_the_rating_dialog_waits_for_the_8K_popup_and_the_board(int? shuffle)
    {
        var g = TestGame.WithOwnServices(shuffle: shuffle);
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded(), "loading");
        // The 2K on the left meets the launcher's 2K at once: the first 4K, beside a 4K that waits for it.
        g.Board("11 12 . . .");
        g.SetLauncher(11);
        g.Tap(-2);
        var seen = new List<string>();
        for (var frame = 0; frame < 3000 && !(g.Review.DialogOpen && seen.Contains("8K")); frame++)
        {
            AssertOneCard(g, frame);
            var nb = g.Scene.NewBlock;
            if (nb.show && !nb.second && g.Pf.AllBlocksDone())
            {
                var name = nb.choice == NewBlock.UpgradePopup ? "upgrade" : FaceValue(nb.picture + 1);
                if (!seen.Contains(name)) seen.Add(name);
                g.Press(Key.Enter);
                continue;
            }
            if (g.Ads.Open != null && g.Ads.CloseShows) g.Press(Key.Escape);
            else g.Frame();
        }
        Assert.Equal(["4K", "8K", "upgrade"], seen);
        Assert.True(g.Review.DialogOpen, "the rating dialog never opened");
        Assert.True(g.Pf.BoardAtRest(), "the dialog opened over a board still on its way");
        // The popup's interstitial waits behind the dialog, for its own turn.
        g.Press(Key.Escape);
        for (var frame = 0; frame < 200; frame++)
        {
            AssertOneCard(g, frame);
            g.Frame();
        }
    }

    private static string FaceValue(int n) => n switch { 12 => "4K", 13 => "8K", _ => n.ToString() };

    [Fact]
    public void F1_while_the_chain_runs_opens_the_help_once_the_board_is_still()
    {
        var g = TestGame.WithOwnServices();
        g.Board("2 . . . .", "3 . . . .");
        g.SetLauncher(2);
        g.Tap(-2);
        g.Frames(3);
        g.Press(Key.F1);
        Assert.False(g.Scene.Help.open, "the help opened over a moving board");
        g.Until(() => g.Scene.Help.open, "the help");
        Assert.True(g.Pf.BoardAtRest());
        Assert.Equal(["4 . . . ."], g.Rows()[6..]);
    }

    [Fact]
    public void A_card_waiting_behind_a_popup_keeps_the_window_awake_only_once_it_may_open()
    {
        var g = TestGame.WithOwnServices();
        g.Until(() => g.Scene.AdManager.interstitialAd!.IsLoaded(), "loading");
        g.Board("8 . . . .");
        g.SetLauncher(8);
        g.Tap(-2);
        g.Until(() => g.Scene.NewBlock.show && g.Pf.AllBlocksDone(), "the popup");
        g.Press(Key.B);
        Assert.Equal(1, g.Scene.CardQueue.Waiting);
        // Behind the popup the table waits for a key, not for a frame.
        Assert.False(g.Scene.CardQueue.Underway);
        g.Press(Key.Enter);
        Assert.True(g.Scene.CardQueue.Underway, "the table's turn has come");
        g.Frame();
        Assert.True(g.Scene.BestScores.open ^ (g.Ads.Open != null), "one card, the first asked, after the popup");
    }
}
