/*
 * Plays script lines through a game session and checks which aim the scene shows and when an icon
 * button's tooltip comes and goes. Positions are in scene units and a wait counts frames, 60 to
 * the second, so the tooltip tests bracket the hover delay by counting frames. State carries over
 * from one command to the next within a test, so the order of the lines is part of what is tested.
 */
using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>Which aim shows, keys or pointer, and the icon buttons' tooltips, played through a session's script commands.</summary>
public class AimAndTooltipTests
{
    private static void Run(TestGame game, params string[] lines)
    {
        foreach (var line in lines) game.Session.Run(ScriptCommand.Parse(line)!);
    }

    public static TheoryData<int?> Orders() => TestGame.EveryOrder();

    /// <summary>
    /// The steps build on each other. The wait leaves the pointer at 0.4, so it shows that a
    /// resting pointer does not take the aim back from the keys. The tap lands where the pointer
    /// already is, at 1.2, so only the click itself can switch the aim.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_aim_shown_is_whichever_of_keys_and_pointer_was_used_last(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        Assert.Equal(AimBy.Pointer, game.Scene.Aim.current);
        (string Line, AimBy Then, string Why)[] steps =
        [
            ("point 0.4 -1", AimBy.Pointer, "the pointer first seen"),
            ("key 4", AimBy.Keys, "an aim key"),
            ("wait 30", AimBy.Keys, "a pointer that rests where it was"),
            ("point 1.2 -1", AimBy.Pointer, "the pointer moved"),
            ("key Right", AimBy.Keys, "Right"),
            ("tap 1.2 -1", AimBy.Pointer, "a click where the pointer already was"),
            ("key Enter", AimBy.Keys, "a keyboard shot"),
        ];
        foreach (var (line, then, why) in steps)
        {
            Run(game, line);
            Assert.True(game.Scene.Aim.current == then, $"order {shuffle}: after {why} ({line}) the aim shown is {game.Scene.Aim.current}, not {then}");
        }
    }

    public static TheoryData<string, string, int?> IconButtons()
    {
        var data = new TheoryData<string, string, int?>();
        foreach (var order in TestGame.Orders)
        {
            data.Add(nameof(Hint.ShowHint), "Hint (H)", order);
            data.Add(nameof(Help.OpenHelp), "How to play (F1)", order);
            data.Add(nameof(Button4.Setting), "Options (Esc)", order);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(IconButtons))]
    public void An_icon_button_names_itself_and_its_key_after_a_short_hover(string handler, string tip, int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        var at = game.Scene.FindButton(handler)!.Owner.position;
        // The point is 0.1 off the button's centre, and is formatted invariantly because a decimal
        // comma would spoil the script line.
        Run(game, "wait 10", FormattableString.Invariant($"point {at.X + 0.1f} {at.Y - 0.1f}"), "wait 30");
        Assert.True(game.Scene.Tooltips.Text == null, $"{handler}, order {shuffle}: a tooltip after half a second");
        Assert.True(game.Scene.Underway(), $"{handler}: while the tooltip is to come, frames must go on");
        // 30 + 6 = 36 frames, or 0.6 s: the tooltip must come after frame 30 and by frame 36 of
        // the hover.
        Run(game, "wait 6");
        Assert.True(game.Scene.Tooltips.Text == tip, $"{handler}, order {shuffle}: tooltip {game.Scene.Tooltips.Text ?? "none"} after 0.6 s");
        Assert.Same(game.Scene.FindButton(handler), game.Scene.Tooltips.Shown);
        Assert.False(game.Scene.Underway(), $"{handler}: a tooltip that shows keeps nothing under way");
        // No wait follows, so the tooltip has to go with the move itself.
        Run(game, "point 0 0");
        Assert.True(game.Scene.Tooltips.Text == null, $"{handler}: the tooltip stays after the pointer left");
    }

    [Theory]
    [InlineData(nameof(Hint.ShowHint), "a press of the button", "tap {0} {1}")]
    [InlineData(nameof(Button4.Setting), "the options panel over it", "key Escape")]
    [InlineData(nameof(Help.OpenHelp), "the help over it", "key F1")]
    [InlineData(nameof(Help.OpenHelp), "the pointer moving off it", "point 0 -1")]
    public void No_tooltip_shows_after_a_press_or_under_a_cover(string handler, string why, string command)
    {
        var game = new TestGame();
        var at = game.Scene.FindButton(handler)!.Owner.position;
        Run(game, FormattableString.Invariant($"point {at.X} {at.Y}"), "wait 40");
        // The tooltip must be up first, or its absence at the end would prove nothing.
        Assert.NotNull(game.Scene.Tooltips.Text);
        // Only the tap has places for the coordinates; the other commands ignore them. Waiting 60
        // frames outlasts the 36 a hover needs, so a tooltip that started over under the cover or
        // after the press would be caught.
        Run(game, string.Format(System.Globalization.CultureInfo.InvariantCulture, command, at.X, at.Y), "wait 60");
        Assert.True(game.Scene.Tooltips.Text == null, $"{handler}, after {why}: tooltip {game.Scene.Tooltips.Text}");
    }
}
