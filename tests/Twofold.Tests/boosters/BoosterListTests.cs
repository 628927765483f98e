using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>
/// The boosters as one list: what every entry must keep to, asked of each entry in turn, so that one added later is
/// held to it too.
/// </summary>
public class BoosterListTests
{
    public static TheoryData<int?> Orders() => TestGame.EveryOrder();

    /// <summary>
    /// A game in the fall a delete has just started: the board is idle for the buttons but not at rest, so a request
    /// waits for its step, and every booster is enabled (200 points left, blocks in the bottom rows, and the shot of 7
    /// into column 4 joined nothing and may be taken back).
    /// </summary>
    private static TestGame Falling(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board("2 . . . .", "5 . . . .", "1 . . 4 .");
        game.SetLauncher(7);
        game.Shoot(4);
        game.Frame();
        game.TapButton(nameof(Button1.DeleteBlock));
        var deleted = game.Pf.grid[0, 5]!;
        game.TapCell(0, 5);
        game.Until(() => !deleted.activeSelf);
        return game;
    }

    private static Booster[] ArmedOnes(TestGame game)
    {
        var armed = new List<Booster>();
        foreach (var b in game.Scene.Boosters)
            if (b.Armed) armed.Add(b);
        return [.. armed];
    }

    private static Booster[] All(TestGame game)
    {
        var all = new List<Booster>();
        foreach (var b in game.Scene.Boosters) all.Add(b);
        return [.. all];
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void While_one_booster_is_in_use_every_other_refuses_its_button_and_its_keys(int? shuffle)
    {
        int count;
        using (var probe = new TestGame()) count = probe.Scene.Boosters.Count;
        for (var i = 0; i < count; i++)
        {
            using var game = Falling(shuffle);
            var boosters = All(game);
            Assert.All(boosters, b => Assert.True(b.Button.interactable, $"{b.Name} is not enabled to start with"));
            var first = boosters[i];
            game.TapButton(first.Button.HandlerName);
            Assert.Equal([first], ArmedOnes(game));
            Assert.False(game.IsStill(), "the fall ended before the presses, which then prove nothing");
            var bonus = game.Scene.BonusText.bonusScore + game.Pf.paid;
            foreach (var other in boosters)
            {
                if (other == first) continue;
                game.TapButton(other.Button.HandlerName);
                Assert.True(ArmedOnes(game) is [var a] && a == first, $"{other.Name}'s button, with {first.Name} in use");
                foreach (var key in other.Keys)
                {
                    game.Press(key);
                    Assert.True(ArmedOnes(game) is [var k] && k == first, $"{other.Name}'s key {key}, with {first.Name} in use");
                }
            }
            Assert.Equal(bonus, game.Scene.BonusText.bonusScore + game.Pf.paid);
            // The board comes to rest; a request has run by then, and a booster that picks still waits, alone.
            game.Settle();
            Assert.True(ArmedOnes(game).Length == (first.Picks ? 1 : 0), $"after {first.Name}: {string.Join(", ", ArmedOnes(game).Select(b => b.Name))} armed");
            Assert.Equal(first.Picks ? Phase.BoosterPick : Phase.Shot, game.Phase);
        }
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_new_game_asked_for_while_a_booster_waits_for_a_pick_puts_every_booster_away(int? shuffle)
    {
        int count;
        using (var probe = new TestGame()) count = probe.Scene.Boosters.Count;
        for (var i = 0; i < count; i++)
        {
            using var game = new TestGame(shuffle: shuffle);
            game.Board("1 2 . . .");
            game.SetLauncher(3);
            game.Shoot(3);
            var booster = game.Scene.Boosters[i];
            game.TapButton(booster.Button.HandlerName);
            // A request has run at once on the board at rest: only one that waits for a pick is still in use here.
            if (!booster.Armed) continue;
            game.Press(Key.CtrlN);
            game.Frame();
            Assert.True(game.Scene.Confirmation.open, $"no question with {booster.Name} armed");
            game.TapButton(nameof(Confirmation.Abandon));

            Assert.Empty(ArmedOnes(game));
            Assert.False(game.Scene.Boosters.Acting);
            Assert.False(game.Scene.Button1.white1.activeSelf || game.Scene.Button2.white2.activeSelf, "a marker outlived the game");
            Assert.Equal(0, game.Pf.paid);
            Assert.Equal(BonusText.NewGameBonus, game.Scene.BonusText.bonusScore);
            // The new game takes a shot where the old one's booster would have taken a pick.
            game.Frames(60);
            Assert.Equal(Phase.Shot, game.Phase);
            game.Tap(-2);
            game.Settle();
            Assert.Single(game.Numbers());
            Assert.Equal(BonusText.NewGameBonus, game.Scene.BonusText.bonusScore);
        }
    }
}
