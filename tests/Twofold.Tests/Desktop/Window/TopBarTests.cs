/*
 * Checks by rectangle arithmetic that the top bar's texts, the buttons, the launcher and the
 * tooltips keep clear of each other and inside the view. Each test gathers named boxes, as lower
 * left and upper right corners in view units with y pointing up, from TopBar, Layout and the scene
 * of a TestGame, and then compares them in pairs. The first test takes the designed view, the
 * second the tooltips at several window sizes, and the third the wide layout, where a Move carries
 * each top bar text and button to its place beside the board.
 */
using System.Numerics;
using Twofold.Desktop.Window;
using Twofold.Platform;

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
        // A button's position is its centre, so its corners lie half its size to either side.
        var p = new Vector2(settings.Owner.position.X, settings.Owner.position.Y);
        boxes.Add(("settings button", p - settings.size / 2, p + settings.size / 2));
        var hint = game.Scene.Hint.HintButton;
        var h = new Vector2(hint.Owner.position.X, hint.Owner.position.Y);
        boxes.Add(("hint button", h - hint.size / 2, h + hint.size / 2));
        var help = game.Scene.Help.HelpButton;
        var q = new Vector2(help.Owner.position.X, help.Owner.position.Y);
        boxes.Add(("help button", q - help.size / 2, q + help.size / 2));
        // The launcher's tile, with room for its drawn scale.
        boxes.Add(("launcher", TopBar.Launcher.Min, TopBar.Launcher.Max));
        // The designed view reaches 3.6 to each side and 6.4 up. The lower limit is 3.5 rather
        // than the view's bottom edge, which holds the bar to the strip at the top.
        foreach (var (name, min, max) in boxes)
            Assert.True(min.X >= -3.6f && max.X <= 3.6f && max.Y <= 6.4f && min.Y >= 3.5f, $"{name} leaves the view: {min} {max}");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // Two boxes are apart when one axis alone separates them by Gap. Boxes ending at x
                // = 1 and starting at x = 1.03 are too close, unless they are clear of each other
                // in y.
                var apart = a.Min.X - b.Max.X >= Gap || b.Min.X - a.Max.X >= Gap || a.Min.Y - b.Max.Y >= Gap || b.Min.Y - a.Max.Y >= Gap;
                Assert.True(apart, $"{a.Name} meets {b.Name}");
            }
    }

    public static TheoryData<int, int> WindowSizes => new() { { 360, 640 }, { 540, 960 }, { 720, 1280 }, { 360, 800 }, { 1280, 720 }, { 1024, 768 }, { 1280, 1024 } };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void A_tooltip_covers_nothing_of_the_top_bar_nor_the_launcher_and_stays_in_the_window(int width, int height)
    {
        var game = new TestGame();
        // The whole designed view always shows: the wider window shows more beside it, the taller more above and below.
        var half = MathF.Max(3.6f, TwofoldScene.DesignHalfHeight * width / height);
        // The float stands first so that the division is not one of integers: 3.6 * 800 / 360 is
        // 8, while 3.6 * (800 / 360) would be 7.2.
        var halfHeight = MathF.Max(TwofoldScene.DesignHalfHeight, 3.6f * height / width);
        var scene = game.Scene;
        Button[] icons = [scene.Hint.HintButton, scene.Help.HelpButton, scene.Button4.SettingButton];
        // What a tip may not cover. The icons are added too, so a tip must also keep off the
        // button it belongs to.
        var keep = TopBar.All.Select((s, i) => (Name: $"text {i}", s.Box.Min, s.Box.Max)).ToList();
        keep.Add(("launcher", TopBar.Launcher.Min, TopBar.Launcher.Max));
        foreach (var b in icons)
        {
            var p = new Vector2(b.Owner.position.X, b.Owner.position.Y);
            keep.Add((b.HandlerName, p - b.size / 2, p + b.size / 2));
        }
        // From a short tip to well past the longest, "How to play (F1)".
        foreach (var tipWidth in new[] { 1f, 1.6f, 2.2f, 2.8f })
            foreach (var b in icons)
            {
                // Place returns the tip's centre; the corners on the next line come from it, the
                // width tried and the fixed Height.
                var c = TooltipDrawer.Place(new Vector2(b.Owner.position.X, b.Owner.position.Y), b.size, tipWidth, half);
                var (min, max) = (c - new Vector2(tipWidth, TooltipDrawer.Height) / 2, c + new Vector2(tipWidth, TooltipDrawer.Height) / 2);
                var what = $"{width} x {height}: the tip of {b.HandlerName}, {tipWidth} wide";
                Assert.True(min.X >= -half && max.X <= half && max.Y <= halfHeight, $"{what} leaves the window: {min} {max}");
                // Touching edges pass here: a tip must not overlap, but it needs no Gap.
                foreach (var (name, kMin, kMax) in keep)
                    Assert.True(min.X >= kMax.X || kMin.X >= max.X || min.Y >= kMax.Y || kMin.Y >= max.Y, $"{what} covers {name}");
            }
    }

    /// <summary>A wide window at its narrowest (aspect 1.05, ±6.2 wide) and its shortest view (±5.0 tall): the board,
    /// the waiting block, the hints, the side columns' texts and buttons, the tip and each icon's tooltip all lie in
    /// the view and none meets another.</summary>
    [Fact]
    public void In_a_wide_window_nothing_beside_the_board_meets_anything_and_all_lie_in_the_view()
    {
        var game = new TestGame();
        var scene = game.Scene;
        var (halfWidth, halfHeight) = (ScreenWidth.LandscapeHalfWidth, ScreenWidth.LandscapeHalfHeight);
        var boxes = new List<(string Name, Vector2 Min, Vector2 Max)>
        {
            ("board", new Vector2(-2.6f, -3.6f), new Vector2(2.6f, 3.6f)),
            ("launcher", TopBar.Launcher.Min, TopBar.Launcher.Max),
            ("booster hints", new Vector2(-3.3f, -4.45f), new Vector2(3.3f, -3.8f)),
            ("tip", Layout.TipCentre - Layout.TipSize / 2, Layout.TipCentre + Layout.TipSize / 2),
        };
        // Both corners go through the move, so a box shifts and scales as a whole. The checks
        // below need Min to be still the lower left corner afterwards.
        void Moved(string name, Move move, Vector2 min, Vector2 max) => boxes.Add((name, move.Apply(min), move.Apply(max)));
        Moved("score", Layout.Score, TopBar.Score.Box.Min, TopBar.Score.Box.Max);
        Moved("best", Layout.Record, TopBar.Record.Box.Min, TopBar.Record.Box.Max);
        Moved("best caption", Layout.Record, TopBar.RecordCaption.Box.Min, TopBar.RecordCaption.Box.Max);
        Moved("bonus", Layout.Bonus, TopBar.Bonus.Box.Min, TopBar.Bonus.Box.Max);
        Moved("bonus caption", Layout.Bonus, TopBar.BonusCaption.Box.Min, TopBar.BonusCaption.Box.Max);
        Moved("daily", Layout.Daily, TopBar.Daily.Box.Min, TopBar.Daily.Box.Max);
        var buttons = new List<(Button Button, Vector2 Centre, Vector2 Size)>();
        // The scene's buttons still hold their places of the tall layout. The moved centre and the
        // scaled size are kept beside each button, because its tooltip has to be placed from
        // those.
        foreach (var (button, move) in Layout.MovedButtons(scene))
        {
            var home = new Vector2(button.Owner.position.X, button.Owner.position.Y);
            Moved(button.HandlerName, move, home - button.size / 2, home + button.size / 2);
            buttons.Add((button, move.Apply(home), button.size * move.Scale));
        }
        var fixedCount = boxes.Count;
        // The whole list is checked against the view before the pairs, so a box out of view is
        // reported as that and not as a collision.
        foreach (var (name, min, max) in boxes)
            Assert.True(min.X >= -halfWidth && max.X <= halfWidth && min.Y >= -halfHeight && max.Y <= halfHeight, $"{name} leaves the view: {min} {max}");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.True(Apart(boxes[i], boxes[j]), $"{boxes[i].Name} meets {boxes[j].Name}");
        // The icons' tooltips, from a short tip to past the longest, cover nothing but their own button's row.
        Button[] icons = [scene.Hint.HintButton, scene.Help.HelpButton, scene.Button4.SettingButton];
        // MovedButtons may yield other buttons than the three icons; only the icons' tips are
        // tried.
        foreach (var (button, centre, size) in buttons.Where(b => icons.Contains(b.Button)))
            foreach (var tipWidth in new[] { 1f, 1.6f, 2.2f, 2.8f })
            {
                // The right column's left edge goes in as well, which the call for the tall layout
                // leaves out.
                var c = TooltipDrawer.Place(centre, size, tipWidth, halfWidth, Layout.RightColumnLeft);
                var tip = ($"the tip of {button.HandlerName}, {tipWidth} wide", c - new Vector2(tipWidth, TooltipDrawer.Height) / 2, c + new Vector2(tipWidth, TooltipDrawer.Height) / 2);
                Assert.True(tip.Item2.X >= -halfWidth && tip.Item3.X <= halfWidth, $"{tip.Item1} leaves the view");
                // The icons are left out by name. This works because Moved named their boxes by
                // HandlerName; under another name a tip would be tested against the icons as well.
                foreach (var other in boxes.Where(b => !icons.Any(i => i.HandlerName == b.Name)))
                    Assert.True(Apart(tip, other), $"{tip.Item1} covers {other.Name}");
            }
    }

    /// <summary>
    /// True when the boxes are at least Gap apart on one axis or more. The order of the two does
    /// not matter, since both directions are tried.
    /// </summary>
    private static bool Apart((string Name, Vector2 Min, Vector2 Max) a, (string Name, Vector2 Min, Vector2 Max) b) =>
        a.Min.X - b.Max.X >= Gap || b.Min.X - a.Max.X >= Gap || a.Min.Y - b.Max.Y >= Gap || b.Min.Y - a.Max.Y >= Gap;
}
