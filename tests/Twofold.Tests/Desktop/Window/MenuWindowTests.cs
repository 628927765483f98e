/*
 * Runs the real game once for each screen in a list, then compares chosen pixels of its screenshot
 * with expected colours. A Screen holds the window size, the save to start from, a script of taps,
 * keys and waits that leads to the picture, and Probes given in world units. The test writes these
 * to a temporary directory, starts the game on them, decodes the picture and converts each probe
 * to a pixel with the same view size the game should use. The helpers above it build saves, boards
 * and probe positions, mostly from the game's layout constants.
 */
using System.Text.Json;
using Raylib_cs;
using Twofold.Desktop.Window;
using Xunit.Sdk;

namespace Twofold.Tests.Window;

/// <summary>A window test with cases; skipped where <see cref="WindowFactAttribute"/> is.</summary>
[TraitDiscoverer("Twofold.Tests.SlowDiscoverer", "Twofold.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    /// <summary>
    /// Takes the skip reason from a fresh WindowFactAttribute, so theories and facts are skipped
    /// under the same conditions. A null reason leaves Skip unset and the cases run.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (new WindowFactAttribute().Skip is { } skip) Skip = skip;
    }
}

/// <summary>Each popup, the panel in both modes and a landscape window, drawn by the real game and read back from its screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    // The renderer's card and empty-cell colours.
    private static readonly Color Card = new(58, 55, 96, 255);
    private static readonly Color Slot = new(64, 62, 102, 255);

    /// <summary>A point of the world and the colour the screenshot must show there.</summary>
    public sealed record Probe(float X, float Y, Color Colour, string What);

    /// <param name="Files">Files of the data directory beside the save, by name.</param>
    public sealed record Screen(string Name, int Width, int Height, Dictionary<string, int> Save, string[] Script, Probe[] Probes,
        Dictionary<string, string>? Files = null)
    {
        /// <summary>
        /// The test runner shows this for the case, in place of the record's generated text listing
        /// all its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Starts from a small default save and lets the given keys replace or add to it. The last
    /// value for a key wins: the final-block screen passes BlockRange 17, which overrides the 0
    /// here. Cell keys are column then row, so "06" is the leftmost column's bottom cell.
    /// </summary>
    private static Dictionary<string, int> Save(int launcher, params (string Key, int Value)[] keys)
    {
        var save = new Dictionary<string, int> { ["StartBlock"] = launcher, ["BlockRange"] = 0, ["Bonus"] = 300 };
        foreach (var (k, v) in keys) save[k] = v;
        return save;
    }

    /// <summary>
    /// Gives the keys Num0 up to Num(count - 1), each set to 1: Reached(4) yields Num0, Num1, Num2
    /// and Num3.
    /// </summary>
    private static (string, int)[] Reached(int count) => Enumerable.Range(0, count).Select(k => ("Num" + k, 1)).ToArray();

    private static readonly Probe Confirm = new(1.6f, 2.47f, Palette.Dark.Accent, "the confirm button");
    /// <summary>
    /// Static fields are initialised in the order they are written, so Card has to stay above this
    /// field, or the probe would expect the default colour of all zeros.
    /// </summary>
    private static readonly Probe PopupCard = new(-1.9f, -2.05f, Card, "the popup card");

    /// <summary>A probe at the height of panel part <paramref name="part"/>, once the panel is in.</summary>
    private static Probe OnPanel(int part, float x, Color colour, string what) =>
        new(x, OptionMoving.SlideStart.Y + PanelPart.All[part].Position.Y, colour, what);

    /// <summary>
    /// Its height comes from the panel's resting place plus the part's own position, so it is right
    /// only once the script has waited for the panel to slide in.
    /// </summary>
    private static readonly Probe CloseButton = OnPanel(PanelPart.Close, -1.8f, Palette.Dark.Accent, "the panel's close button");

    /// <summary>
    /// Block values are powers of two: the launcher's 8 shot at x -2 into a column holding 8 makes
    /// 9, the block 512, and 29 on 29 makes 30, the block 1G. Column c is centred at x = c - 2 and
    /// row r at y = 3 - r, so "tap -2 0" plays the first column and "tap 0 0" the middle one. The
    /// waits let popups and panels come in before the picture. Block probes sit off the centre of
    /// their tile.
    /// </summary>
    public static TheoryData<Screen> Screens => new(
        new Screen("new block", 450, 800, Save(8, ("06", 8)), ["tap -2 0", "wait 80"],
            [Confirm, PopupCard, new(-0.6f, 1.15f, TilePalette.Fill(9), "the block 512")]),
        new Screen("range upgrade", 450, 800, Save(12, [("06", 12), ("26", 1), .. Reached(4)]), ["tap -2 0", "wait 80", "tap 1.6 2.75", "wait 20"],
            [Confirm, PopupCard, new(-0.38f, 1.45f, TilePalette.Fill(1), "the leaving block 2"), new(-0.38f, -0.55f, TilePalette.Fill(7), "the entering block 128")]),
        new Screen("final block", 450, 800, Save(29, [("06", 29), ("BlockRange", 17), .. Reached(21)]), ["tap -2 0", "wait 80"],
            [Confirm, PopupCard, new(-0.55f, 0.9f, TilePalette.Fill(30), "the block 1G, inside its inner ring")]),
        new Screen("settings panel", 450, 800, Save(4, ("06", 3)), ["click Setting", "wait 30"],
            [CloseButton, OnPanel(PanelPart.Restart, -1.8f, Palette.Dark.ButtonFill, "the Restart button"), OnPanel(PanelPart.Sound, -1.95f, Palette.Dark.ButtonOffFill, "the sound switch, greyed with no sound device")]),
        new Screen("game-over panel", 450, 800, Save(1, [.. FullBoard(), ("GameOver", 1), ("Score", 4321)]), ["wait 5"],
            [CloseButton, OnPanel(PanelPart.Restart, -2.4f, Card, "the card, with no Restart button")]),
        new Screen("help", 450, 800, Save(4, ("06", 3)), ["key F1", "wait 2"],
            [new(-1.3f, Help.CloseCentre.Y, Palette.Dark.Accent, "the help's close button"), new(-2.9f, Help.CardCentre.Y, Card, "the help's card")]),
        new Screen("best scores", 450, 800, Save(4, ("06", 3)), ["click Setting", "wait 30", "click ShowBestScores", "wait 2"],
            [new(-1.3f, BestScores.CloseCentre.Y, Palette.Dark.Accent, "the table's close button"), new(-2.85f, BestScores.CardCentre.Y, Card, "the table's card")]),
        new Screen("game over, with a new best entry", 450, 800, Save(11, [.. OneCellLeft(), ("Score", 4321)]), ["tap 0 0", "wait 30"],
            [OnPanel(PanelPart.Close, -1.8f, Palette.Dark.Accent, "the panel's close button"),
             new(SceneBuilder.BestScoresPosition.X - 0.25f, OptionMoving.SlideStart.Y + SceneBuilder.BestScoresPosition.Y - 0.19f, Palette.Dark.Accent, "the new entry's badge")]),
        new Screen("best scores after a game over", 450, 800, Save(11, [.. OneCellLeft(), ("Score", 4321)]), ["tap 0 0", "wait 30", "click ShowBestScores", "wait 2"],
            [new(-1.5f, BestScores.CardCentre.Y + BestScores.CardSize.Y / 2 - 1.92f, Over(ScoreTableDrawer.Marked, Card), "the marked first row")]),
        new Screen("best scores with replays", 450, 800, Save(4, ("06", 3)), ["click Setting", "wait 30", "click ShowBestScores", "wait 2", "key Tab", "wait 1"],
            [RowButton(0, BestScores.WatchCentre, InsideLeft(BestScores.WatchSize), Palette.Dark.ButtonFill, "the first row's Watch"),
             RowButton(0, BestScores.CopyCentre, InsideLeft(BestScores.CopySize), Palette.Dark.ButtonFill, "the first row's Copy code"),
             RowButton(0, BestScores.WatchCentre, -BestScores.WatchSize.X / 2 - DrawContext.FocusGap - DrawContext.FocusBand / 2, Palette.Dark.Accent, "the focus ring on the first row's Watch"),
             RowButton(1, BestScores.CopyCentre, InsideLeft(BestScores.CopySize), Card, "nothing on the second row, which has no replay"),
             RowButton(2, BestScores.CopyCentre, InsideLeft(BestScores.CopySize), Palette.Dark.ButtonFill, "the third row's Copy code")],
            TableWithReplays()),
        new Screen("landscape", 1280, 720, Save(4, ("06", 3), ("46", 5)), ["wait 5"],
            [new(-2.3f, 3.3f, Slot, "the top left cell"), new(2.3f, 3.3f, Slot, "the top right cell"),
             new(-2.25f, -2.75f, TilePalette.Fill(3), "the bottom left block"), new(2.25f, -2.75f, TilePalette.Fill(5), "the bottom right block"),
             new(Layout.SettingsButton.Apply(new(3.34f, 6.0f)).X, Layout.SettingsButton.Apply(new(3.34f, 6.0f)).Y, Palette.Dark.ButtonFill, "the settings button, beside the board"),
             new(-8f, 0, new Color(29, 27, 51, 255), "the background beside the design")]));

    /// <summary>A probe a little off the middle of a row's button.</summary>
    private static Probe RowButton(int row, System.Numerics.Vector2 centre, float dx, Color colour, string what)
    {
        // Rows count from zero, and dx is measured from the button's centre. It may reach past the
        // button: the focus ring's probe goes half the width, the gap and half the band to the
        // left, to the middle of the ring's band.
        var at = BestScores.RowButton(row, centre);
        return new(at.X + dx, at.Y, colour, what);
    }

    /// <summary>Just inside a row button's left end, clear of its word.</summary>
    private static float InsideLeft(System.Numerics.Vector2 size) => -size.X / 2 + 0.1f;

    /// <summary>Three best scores, the first and the third with their replays kept.</summary>
    private static Dictionary<string, string> TableWithReplays()
    {
        // Row i gets score 3000 - 1000i and block 9 - i, so the second row has 2000 and 8. The ids
        // are 16 hex digits, from which ReplayName makes the replay's file name.
        string[] games = ["00000000000000a1", "00000000000000b2", "00000000000000c3"];
        var files = new Dictionary<string, string>
        {
            [BestScores.DocumentName] = "{\"entries\": [" + string.Join(", ", games.Select((g, i) =>
                $"{{\"score\": {3000 - i * 1000}, \"block\": {9 - i}, \"date\": \"2026-12-0{i + 1}\", \"game\": \"{g}\"}}")) + "], \"latest\": -1}",
        };
        // The second game is left out on purpose, as the screen's probes expect plain card where
        // its row would have a button. Each replay repeats its entry's game id and score.
        foreach (var i in new[] { 0, 2 })
            files[BestScores.ReplayName(games[i])!] = $"# twofold replay 1\n# start Seed=5 StartBlock=2\n# game {games[i]}\nwait 3\n# end score {3000 - i * 1000} highest 2 board 0\n";
        return files;
    }

    /// <summary>A translucent colour drawn over an opaque one.</summary>
    private static Color Over(Color top, Color under)
    {
        // Plain alpha blending, channel by channel: a top value of 255 with alpha 51 over 55 gives
        // 255 x 0.2 + 55 x 0.8 = 95. The result is opaque, as it stands for a colour read from the
        // screen.
        var a = top.A / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)255);
    }

    /// <summary>A board whose one free cell, the top of the middle column, takes the launcher 11 and ends the game.</summary>
    private static IEnumerable<(string, int)> OneCellLeft()
    {
        // Text rows run from the top down, and each cell is saved under column then row. A dot
        // becomes 0, an empty cell; other entries are the block's power of two.
        var rows = TestGame.OneCellLeft;
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < cells.Length; c++) yield return ($"{c}{r}", cells[c] == "." ? 0 : int.Parse(cells[c]));
        }
    }

    private static IEnumerable<(string, int)> FullBoard()
    {
        // Seven rows of five with no two equal blocks side by side or one above the other, so no
        // neighbours could join and the board fits a game that is over.
        string[] rows = ["7 8 9 7 8", "8 7 10 8 7", "7 8 9 7 8", "8 7 10 8 7", "7 8 9 7 8", "8 7 10 8 7", "7 8 9 7 8"];
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < cells.Length; c++) yield return ($"{c}{r}", int.Parse(cells[c]));
        }
    }

    /// <summary>
    /// The steps depend on each other: the save and any extra files must be in place before the
    /// game starts, and the screenshot exists only after it has ended. A non-zero exit is reported
    /// with the game's output before the picture is read, since a failed run may have left none.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void Each_menu_screen_is_drawn_where_its_widgets_are(Screen screen)
    {
        var dir = Directory.CreateTempSubdirectory("twofold-menu-window-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(screen.Save));
            foreach (var (name, text) in screen.Files ?? []) File.WriteAllText(Path.Combine(data, name), text);
            // The script and the screenshot stay outside the data directory, so the game finds
            // only the save and the screen's own files there.
            var script = Path.Combine(dir.FullName, "script.txt");
            File.WriteAllLines(script, screen.Script);
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (code, output) = WindowSmokeTest.RunGame(
                "--data-dir", data, "--size", $"{screen.Width}x{screen.Height}", "--script", script, "--screenshot", shot);
            Assert.True(code == 0, $"{screen.Name}: the game exited with {code}:\n{output}");
            var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
            // Compares the proportions by cross-multiplying whole numbers, so a picture at a
            // higher pixel density passes: 900x1600 for a 450x800 window gives 720000 on both
            // sides.
            Assert.True(png.Width * screen.Height == png.Height * screen.Width, $"{screen.Name}: screenshot is {png.Width}x{png.Height}");

            // A tall window shows the whole designed view, 7.2 by 12.8 units, centred; a wide one the board at its height.
            var scale = (float)png.Width / screen.Width;
            // This is half the height of the view in world units. At 450x800 both terms of the
            // tall case are 6.4; a narrower window makes the second one larger, so the full 7.2
            // units of width still fit.
            var size = screen.Width > screen.Height
                ? MathF.Max(ScreenWidth.LandscapeHalfHeight, ScreenWidth.LandscapeHalfWidth * screen.Height / screen.Width)
                : MathF.Max(6.4f, 3.6f * screen.Height / screen.Width);
            // Picture pixels per world unit: 800 / 12.8 = 62.5 at 450x800, or 125 when the picture
            // has twice the window's density.
            var ppu = screen.Height / (2 * size) * scale;
            foreach (var probe in screen.Probes)
            {
                // The world's origin is the middle of the picture, and y is subtracted because
                // picture rows run downwards. The popup card's probe at (-1.9, -2.05) becomes 225
                // - 118.75 and 400 + 128.125, cut to pixel (106, 528).
                var x = (int)(png.Width / 2f + probe.X * ppu);
                var y = (int)(png.Height / 2f - probe.Y * ppu);
                var seen = png.Pixel(x, y);
                // Only red, green and blue are compared, and a distance below 30 passes, so a
                // probe need not match its colour exactly.
                var distance = WindowSmokeTest.Distance(seen, (probe.Colour.R, probe.Colour.G, probe.Colour.B));
                Assert.True(distance < 30, $"{screen.Name}: {probe.What} at ({probe.X}, {probe.Y}) shows {seen}, not {probe.Colour}");
            }
        }
        finally
        {
            // Runs after a failed check too, so the screenshot does not outlast the test; the
            // messages above therefore carry the probe, its position and the colour seen.
            dir.Delete(recursive: true);
        }
    }
}
