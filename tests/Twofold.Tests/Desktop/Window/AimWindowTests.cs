namespace Twofold.Tests.Window;

/// <summary>What the pointer and the aim keys show: the aimed column lights up as under the pointer, with a marker
/// under the launcher, and gives way to the pointer when it moves; an icon button's tooltip after a short hover.</summary>
[Collection(WindowCollection.Name)]
public sealed class AimWindowTests
{
    // At 450x800 a world unit is 62.5 pixels and the origin sits at (225, 400); without ads (as here) the view leaves
    // the banner's strip out, and its middle is that much higher.
    private const float Ppu = 62.5f;
    private static readonly float Middle = ScreenWidth.BannerStrip / 2;
    private static int PixelX(float x) => (int)(225 + x * Ppu);
    private static int PixelY(float y) => (int)(400 - (y - Middle) * Ppu);

    [WindowFact]
    public void After_an_aim_key_the_aimed_column_and_a_marker_under_the_launcher_light_up_until_the_pointer_moves()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-aim-");
        try
        {
            var plain = Shot(dir, "plain", "wait 1", "wait 5");
            var keyed = Shot(dir, "keyed", "key 4", "wait 5");
            var moved = Shot(dir, "moved", "key 4", "point -1 -1", "wait 4");

            // The fourth column (x 0.5 … 1.5) lights up over the board, and a marker shows between the launcher and the board.
            var changed = Differences(plain, keyed);
            Assert.True(changed.Count > 1000, $"only {changed.Count} pixels changed after key 4");
            var outside = changed.Where(p => p.X < PixelX(0.45f) || p.X > PixelX(1.55f) || p.Y < PixelY(3.8f) || p.Y > PixelY(-3.55f)).ToList();
            Assert.True(outside.Count == 0, $"key 4 changed {outside.Count} pixels outside the fourth column, the first at {outside.FirstOrDefault()}");
            Assert.Contains(changed, p => p.Y < PixelY(3.5f));

            // Once the pointer moves, its own column (the second) lights up instead, with no marker: never both.
            var pointer = Differences(plain, moved);
            Assert.True(pointer.Count > 1000, $"only {pointer.Count} pixels changed with the pointer over the board");
            var stray = pointer.Where(p => p.X < PixelX(-1.55f) || p.X > PixelX(-0.45f) || p.Y < PixelY(3.5f)).ToList();
            Assert.True(stray.Count == 0, $"after the pointer moved {stray.Count} pixels changed outside its column, the first at {stray.FirstOrDefault()}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_tooltip_shows_below_the_gear_after_a_short_hover()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-tip-");
        try
        {
            var plain = Shot(dir, "plain", "wait 46");
            var soon = Shot(dir, "soon", "point 3.2 6.05", "wait 30");
            var later = Shot(dir, "later", "point 3.2 6.05", "wait 45");
            // Half a second in, only the gear itself answers the hover.
            var early = Differences(plain, soon);
            Assert.True(early.All(p => p.Y <= PixelY(5.7f)), $"a tooltip before 0.6 s: {early.Count(p => p.Y > PixelY(5.7f))} pixels changed below the gear");
            // After 0.75 s the strip shows below it, below the bonus and beside the waiting block, above the board,
            // and nowhere else changed.
            var shown = Differences(plain, later).Where(p => p.Y > PixelY(5.7f)).ToList();
            Assert.True(shown.Count > 500, $"only {shown.Count} pixels changed below the gear after 0.75 s");
            Assert.True(shown.All(p => p.Y > PixelY(Desktop.Window.TopBar.Bottom) && p.Y < PixelY(3.6f) && p.X > PixelX(0.5f)),
                $"the tooltip reaches {shown.MinBy(p => p.X)}, {shown.MinBy(p => p.Y)} and {shown.MaxBy(p => p.Y)}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static WindowSmokeTest.Png Shot(DirectoryInfo dir, string name, params string[] lines)
    {
        var script = Path.Combine(dir.FullName, name + ".txt");
        File.WriteAllLines(script, ["wait 5", .. lines]);
        var shot = Path.Combine(dir.FullName, name + ".png");
        var (code, output) = WindowSmokeTest.RunGame("--data-dir", Path.Combine(dir.FullName, name), "--size", "450x800",
            "--seed", "1", "--no-ads", "--script", script, "--screenshot", shot);
        Assert.True(code == 0, $"{name}: the game exited with {code}:\n{output}");
        return WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
    }

    private static List<(int X, int Y)> Differences(WindowSmokeTest.Png a, WindowSmokeTest.Png b)
    {
        Assert.True(a.Width == b.Width && a.Height == b.Height, $"shots of {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        var found = new List<(int X, int Y)>();
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (WindowSmokeTest.Distance(a.Pixel(x, y), b.Pixel(x, y)) > 2) found.Add((x, y));
        return found;
    }
}
