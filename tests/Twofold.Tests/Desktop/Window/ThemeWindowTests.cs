using Twofold.Desktop.Cli;
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

/// <summary>The window drawn in the theme of preferences.json, read back from screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class ThemeWindowTests
{
    // Today's dark look, as drawn before there were themes: written out, so that a change to the dark palette shows.
    private static readonly (byte, byte, byte) DarkBackground = (38, 36, 66), DarkSlot = (64, 62, 102);

    [WindowFact]
    public void Each_theme_draws_the_board_in_its_own_colours_and_the_dark_one_as_before()
    {
        using var dir = new ShotDir();
        foreach (var theme in Enum.GetValues<ThemeName>())
        {
            var data = dir.Data(Preferences.NameOf(theme), theme);
            var shot = dir.Shot(Preferences.NameOf(theme));
            var (code, output) = WindowSmokeTest.RunGame("--data-dir", data, "--size", "540x960", "--no-ads", "--seed", "5",
                "--script", dir.Script("wait 20"), "--screenshot", shot);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
            var palette = Palette.Of(theme);
            AssertNear(Rgb(palette.Background), Background(png), $"{theme}: the background");
            AssertNear(Rgb(palette.Slot), Centre(png), $"{theme}: the board's middle cell");
            if (theme != ThemeName.Dark) continue;
            AssertNear(DarkBackground, Background(png), "the dark background, as it was");
            AssertNear(DarkSlot, Centre(png), "the dark board's cell, as it was");
        }
    }

    [WindowFact]
    public void Changing_the_theme_on_the_preferences_card_redraws_the_whole_window_at_once()
    {
        using var dir = new ShotDir();
        var data = dir.Data("switch", ThemeName.Light);
        var shot = dir.Shot("switch");
        // The card's fifth row is the theme, under the sound: light goes on to high contrast; then the card closes.
        var script = dir.Script("wait 5", "key Ctrl+,", "wait 30", "key Tab", "key Tab", "key Tab", "key Tab", "key Enter", "wait 5", "key Escape", "wait 40");
        var (code, output) = WindowSmokeTest.RunGame("--data-dir", data, "--size", "1280x720", "--no-ads", "--seed", "5", "--script", script, "--screenshot", shot);
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.Contains("\"high-contrast\"", File.ReadAllText(Path.Combine(data, Preferences.DocumentName)));
        var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
        AssertNear(Rgb(Palette.HighContrast.Background), Background(png), "the background after the change");
        AssertNear(Rgb(Palette.HighContrast.Slot), Centre(png), "the board's middle cell after the change");
    }

    [WindowFact]
    public void A_replay_watched_from_the_command_line_takes_the_players_theme()
    {
        using var dir = new ShotDir();
        var data = dir.Data("replay", ThemeName.Light);
        var file = Path.Combine(dir.Root, "game.replay");
        File.WriteAllText(file, Bot.PlayOne(4).Replay);
        var shot = dir.Shot("replay");
        var (code, output) = WindowSmokeTest.RunGame("--replay", file, "--data-dir", data, "--size", "450x800", "--frames", "20", "--screenshot", shot);
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
        AssertNear(Rgb(Palette.Light.Background), Background(png), "the replay's background");
    }

    // Near the top left corner, clear of the probe pixel the compositor may leave at the very corner.
    private static (byte, byte, byte) Background(WindowSmokeTest.Png png) => png.Pixel(6, 6);

    // With no ads the view has no banner strip and the board stands in the middle of the window, a cell at its centre.
    private static (byte, byte, byte) Centre(WindowSmokeTest.Png png) => png.Pixel(png.Width / 2, png.Height / 2 - (int)(ScreenWidth.BannerStrip / 2 * png.Height / 12.8f));

    private static (byte, byte, byte) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);

    // The background is a gradient, a step or two off its top colour a few pixels down.
    private static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) seen, string what) =>
        Assert.True(WindowSmokeTest.Distance(expected, seen) <= 6, $"{what}: {seen}, not {expected}");

    private sealed class ShotDir : IDisposable
    {
        private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("twofold-theme-window-");
        private int scripts;

        public string Root => dir.FullName;

        public string Data(string name, ThemeName theme)
        {
            var data = Directory.CreateDirectory(Path.Combine(Root, "data-" + name)).FullName;
            File.WriteAllText(Path.Combine(data, Preferences.DocumentName), $$"""{"theme": "{{Preferences.NameOf(theme)}}"}""");
            return data;
        }

        public string Shot(string name) => Path.Combine(Root, name + ".png");

        public string Script(params string[] lines)
        {
            var path = Path.Combine(Root, $"script{scripts++}.txt");
            File.WriteAllLines(path, lines);
            return path;
        }

        public void Dispose() => dir.Delete(recursive: true);
    }
}
