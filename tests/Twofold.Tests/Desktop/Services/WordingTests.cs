/*
 * Checks two kinds of on-screen text against the state the player is in. The booster test arms the
 * delete booster by click, touch or key and compares the hint lines that appear. The tip tests
 * turn a small JSON string into cards through Load, or run a game with its own services and watch
 * which tip the banner would give while the options are open. Load hands back both the parsed
 * texts and the fault, so one helper serves accepted and refused files.
 */
using Twofold.Desktop.Services;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>Texts that say what the player's own input does, and tips that fit the screen they are on.</summary>
public class WordingTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the action that arms the booster, then the
    /// expected first and third hints. The touch row sets the touch flag before tapping, because
    /// the wording has to follow the input in use at that moment.
    /// </summary>
    public static TheoryData<string, Action<TestGame>, string, string> Inputs => new()
    {
        { "a click", g => g.TapButton(nameof(Button1.DeleteBlock)), "Click a block to remove it", "Click the button again, or Esc, to cancel" },
        { "a touch", g => { g.Scene.Input.touch = true; g.TapButton(nameof(Button1.DeleteBlock)); }, "Tap a block to remove it", "Tap the button again to cancel" },
        { "the D key", g => g.Press(Key.D), "Pick a block with the arrows and Enter", "Esc puts the booster away" },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_booster_hint_speaks_of_the_input_that_armed_it(string how, Action<TestGame> arm, string pick, string cancel)
    {
        var game = new TestGame();
        game.Board("3 . . . .");
        game.Pf.OneBlock = true;
        game.Frames(2);
        arm(game);
        game.Frame();
        // Checked before the hints, so an arming action that did nothing fails under its row's
        // label rather than as a wrong text.
        Assert.True(game.Pf.mDeleteSelected, how);
        var hints = game.Scene.Buttons12.hints;
        Assert.Equal((pick, cancel), (hints[0].text, hints[2].text));
    }

    [Fact]
    public void A_tip_about_play_itself_gives_way_to_the_next_while_the_options_are_open()
    {
        var json = """{"units": {"b": [{"text": "Esc opens the options.", "during": "play"}, {"text": "M switches the sound."}]}}""";
        var cards = Load(json).Texts!.Cards("b")!;
        Assert.True(cards[0].PlayOnly);
        Assert.False(cards[1].PlayOnly);
        var game = TestGame.WithOwnServices();
        game.Until(() => game.Ads.Tip != null, "the banner");
        var playing = game.Ads.TipFor(playing: true)!;
        Assert.Equal(playing, game.Ads.Tip);
        Assert.True(game.Scene.InPlay);
        game.Press(Key.Escape);
        Assert.False(game.Scene.InPlay);
        // Each pass advances about one TipSeconds of game time, converted to frames by dividing by
        // Dt, so the check meets successive tips and not the same one twenty times.
        for (var i = 0; i < 20; i++)
        {
            Assert.False(game.Ads.TipFor(game.Scene.InPlay)!.PlayOnly, $"tip {i}: a tip about play over the options");
            game.Frames((int)(HouseAdService.TipSeconds / TestGame.Dt));
        }
    }

    [Fact]
    public void A_house_ad_file_with_an_unknown_screen_is_refused_with_its_reason()
    {
        var (texts, fault) = Load("""{"units": {"b": [{"text": "x", "during": "always"}]}}""");
        Assert.Null(texts);
        Assert.Contains("\"during\" of card 1 of unit \"b\"", fault);
    }

    private static (HouseAdTexts? Texts, string? Fault) Load(string json)
    {
        var dir = Directory.CreateTempSubdirectory("twofold-tips-");
        try
        {
            var path = Path.Combine(dir.FullName, HouseAdTexts.FileName);
            File.WriteAllText(path, json);
            return HouseAdTexts.Load(path);
        }
        finally
        {
            // Runs even when loading throws, so no temporary directory is left behind.
            dir.Delete(recursive: true);
        }
    }
}
