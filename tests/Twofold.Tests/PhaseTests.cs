using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>
/// What the game waits for, asked as the bot, the replay codes and the look-ahead ask it: one answer at a time, the
/// right one at each step of a game, and never "under way" when nothing is.
/// </summary>
public class PhaseTests
{
    [Theory]
    [MemberData(nameof(TestGame.EveryOrder), MemberType = typeof(TestGame))]
    public void A_game_says_what_it_waits_for_at_every_step(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        // The 8 shot beside the bottom 8 makes a 9: the first milestone.
        game.Board("3 . . . .", "8 . . . .");
        game.SetLauncher(8);
        game.Settle();
        Assert.Equal(Phase.Shot, game.Phase);

        game.Tap(-1);
        Assert.Equal(Phase.Underway, game.Phase);
        game.WaitFor(Phase.Popup, limit: 300);
        Assert.False(game.TakesShots());
        game.Until(() => game.Pf.AllBlocksDone() && game.Pf.AllFallsDone(), "the merge under the popup");
        game.Press(Key.Enter);
        Assert.NotEqual(Phase.Popup, game.Phase);
        game.WaitFor(Phase.Shot);
        Assert.Equal([". . . . .", "3 9 . . ."], game.Rows()[5..]);

        // Delete armed waits for its block; picked, it acts by itself.
        game.Scene.BonusText.bonusScore = 1000;
        game.Scene.BonusText.bonusGo = true;
        game.Frames(20);
        game.Press(Key.D);
        Assert.Equal(Phase.BoosterPick, game.Phase);
        game.TapCell(0, 6);
        Assert.Equal(Phase.Underway, game.Phase);
        game.WaitFor(Phase.Shot);
        Assert.Equal([". . . . .", ". 9 . . ."], game.Rows()[5..]);

        // The panel slides in, then waits; the best scores lie over it; Esc sends it away again.
        game.Press(Key.Escape);
        Assert.Equal(Phase.Underway, game.Phase);
        game.WaitFor(Phase.Panel);
        game.Press(Key.B);
        game.WaitFor(Phase.Card);
        Assert.Equal(CardKind.BestScores, game.Scene.Card);
        game.TapButton(nameof(BestScores.CloseBestScores));
        Assert.Equal(Phase.Panel, game.Phase);
        game.Press(Key.Escape);
        Assert.Equal(Phase.Underway, game.Phase);
        game.WaitFor(Phase.Shot);
    }

    public static TheoryData<string, CardKind> Cards => new()
    {
        { "help", CardKind.Help },
        { "abandon", CardKind.Confirmation },
        { "best scores", CardKind.BestScores },
        { "interstitial", CardKind.Ad },
        { "review", CardKind.Review },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_over_the_game_is_what_it_waits_for_and_says_which(string card, CardKind kind)
    {
        var game = TestGame.WithOwnServices();
        game.Until(() => game.Scene.AdManager.interstitialAd!.IsLoaded(), "loading");
        switch (card)
        {
            case "help": game.TapButton(nameof(Help.OpenHelp)); break;
            case "abandon":
                // Only a game with a shot in it asks before it is abandoned.
                game.Shoot(0);
                game.Press(Key.CtrlN);
                break;
            case "best scores": game.Press(Key.B); break;
            default:
                // The interstitial follows a first milestone; the review dialog the 12's.
                var n = card == "review" ? 12 : 9;
                game.Board($"{n - 1} . . . .");
                game.SetLauncher(n - 1);
                game.Tap(-1);
                game.WaitFor(Phase.Popup, limit: 300);
                game.Until(() => game.Pf.AllBlocksDone() && game.Pf.AllFallsDone(), "the merge under the popup");
                game.TapConfirm();
                break;
        }
        game.WaitFor(Phase.Card, limit: 600);
        Assert.Equal(kind, game.Scene.Card);
        Assert.False(game.Scene.InPlay, card);
        // Esc puts every card away, an ad's once its close button shows.
        game.Until(() =>
        {
            if (game.Scene.Card != CardKind.None) game.Scene.Input.Press(Key.Escape);
            return game.Phase == Phase.Shot;
        }, $"{card} put away", limit: 600);
        Assert.Equal(CardKind.None, game.Scene.Card);
    }

    [Fact]
    public void The_final_block_waits_for_its_confirm_and_a_full_board_is_over()
    {
        var final = new TestGame();
        final.FinalBlockNext();
        final.Tap(-2);
        final.WaitFor(Phase.Final, limit: 300);

        var over = new TestGame();
        over.Board(TestGame.OneCellLeft);
        over.SetLauncher(11);
        over.Tap(0);
        Assert.Equal(Phase.Over, over.Phase);
        // Over stays over while its panel slides in, and under a card laid over the panel.
        over.Until(() => over.Scene.OptionMoving.mCenter, "the game-over panel's arrival");
        over.Press(Key.B);
        over.Until(() => over.Scene.Card == CardKind.BestScores, "the best scores over the game-over panel");
        Assert.Equal(Phase.Over, over.Phase);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(2, 3)]
    [InlineData(3, 23)]
    public void The_game_never_waits_on_nothing(int seed, int? shuffle)
    {
        // A phase of "under way" with nothing under way would be a board that no frame moves on and no input frees.
        var game = new TestGame(seed, shuffle);
        // The first shot makes a 9, whose popup holds the board until it is confirmed.
        game.Board("3 . . . .", "8 . . . .");
        game.SetLauncher(8);
        game.Tap(-1);
        var policy = new Random(seed);
        var rests = 0;
        for (var shot = 0; shot < 60 && game.Phase != Phase.Over; shot++)
        {
            for (var frames = policy.Next(0, 30); frames > 0; frames--)
            {
                rests += Checked(game, $"seed {seed}, shot {shot}");
                game.Frame();
            }
            switch (policy.Next(8))
            {
                case 0: game.Press(Key.Escape); break;
                case 1: game.Press(Key.Enter); break;
                default: game.Tap(policy.Next(-2, 3)); break;
            }
            if (game.Phase == Phase.Panel && policy.Next(2) == 0) game.Press(Key.Escape);
        }
        Assert.True(rests > 100, $"seed {seed}: only {rests} frames at rest were checked");
    }

    private static int Checked(TestGame game, string where)
    {
        if (game.Scene.Underway()) return 0;
        Assert.True(game.Phase != Phase.Underway, $"{where}: nothing is under way, yet the game waits for nothing\n{game.Describe()}");
        return 1;
    }
}
