/*
 * Lays out the top bar as named boxes in view units and checks that each lies inside the view and
 * that no pair comes too close. The texts bring their boxes from TopBar.All; the buttons' boxes
 * are worked out from a TestGame scene as centre minus and plus half the size.
 */
using System.Numerics;
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

public class TopBarTests
{
    // Half a pixel at the smallest window, 360 x 640 (50 pixels a unit), and a little more.
    private const float Gap = 0.05f;

    [Fact]
    public void No_two_things_on_the_top_bar_meet_and_all_of_them_lie_in_the_designed_view()
    {
        var game = new TestGame();
        var settings = game.Scene.Button4.SettingButton;
        var boxes = TopBar.All.Select((s, i) => (Name: $"text {i}", s.Box.Min, s.Box.Max)).ToList();
        var p = new Vector2(settings.Owner.position.X, settings.Owner.position.Y);
        boxes.Add(("settings button", p - settings.size / 2, p + settings.size / 2));
        var hint = game.Scene.Hint.HintButton;
        var h = new Vector2(hint.Owner.position.X, hint.Owner.position.Y);
        boxes.Add(("hint button", h - hint.size / 2, h + hint.size / 2));
        var help = game.Scene.Help.HelpButton;
        var q = new Vector2(help.Owner.position.X, help.Owner.position.Y);
        boxes.Add(("help button", q - help.size / 2, q + help.size / 2));
        // The launcher's tile, with room for its drawn scale.
        boxes.Add(("launcher", new Vector2(-0.5f, 3.7f), new Vector2(0.5f, 4.7f)));
        // At 50 pixels a unit, 360 x 640 is 7.2 by 12.8 units, hence the limits of 3.6 and 6.4
        // from the centre.
        foreach (var (name, min, max) in boxes)
            Assert.True(min.X >= -3.6f && max.X <= 3.6f && max.Y <= 6.4f && min.Y >= 3.5f, $"{name} leaves the view: {min} {max}");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // A gap on one axis is enough; boxes 0.04 apart sideways that overlap in height
                // count as meeting.
                var apart = a.Min.X - b.Max.X >= Gap || b.Min.X - a.Max.X >= Gap || a.Min.Y - b.Max.Y >= Gap || b.Min.Y - a.Max.Y >= Gap;
                Assert.True(apart, $"{a.Name} meets {b.Name}");
            }
    }
}
