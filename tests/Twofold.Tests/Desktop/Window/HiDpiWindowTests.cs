using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Desktop.Window;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

/// <summary>A display that reports a scale of 2 (Xft.dpi 192): twice the pixels, the same picture, sharp, and clicks where they were aimed.</summary>
[Collection(WindowCollection.Name)]
public sealed class HiDpiWindowTests
{
    // The server must outlive xrdb, its only client for a moment, or it resets and forgets the resource.
    private const string Server = "-screen 0 1600x1400x24 -noreset";

    private static bool CanScale => WindowSmokeTest.OnPath("xrdb") != null || WindowSmokeTest.OnCi;

    [WindowFact]
    public void A_display_scaled_twice_gets_a_board_twice_as_wide_with_sharp_edges()
    {
        if (!CanScale) return;
        var dir = Directory.CreateTempSubdirectory("twofold-window-dpi-");
        try
        {
            (int Width, int Height, int Board, float Edge) Shot(int dpi)
            {
                var shot = Path.Combine(dir.FullName, $"shot-{dpi}.png");
                var (code, output) = WindowSmokeTest.RunOnScreen(Server, "bash", "-c",
                    """
                    set -e
                    echo "Xft.dpi: $1" | xrdb -nocpp -merge
                    "$2" "$3" --data-dir "$4" --size 360x640 --no-ads --frames 20 --screenshot "$5"
                    """, "play", dpi.ToString(System.Globalization.CultureInfo.InvariantCulture), GameProcess.Host,
                    GameProcess.Game, Path.Combine(dir.FullName, $"data-{dpi}"), shot);
                Assert.True(code == 0, $"dpi {dpi}: the game exited with {code}:\n{output}");
                var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
                var (board, edge) = Board(png);
                return (png.Width, png.Height, board, edge);
            }
            var plain = Shot(96);
            var scaled = Shot(192);
            Assert.True((plain.Width, plain.Height) == (360, 640), $"at dpi 96 the window is {plain.Width}x{plain.Height}");
            Assert.True((scaled.Width, scaled.Height) == (720, 1280), $"at dpi 192 the window is {scaled.Width}x{scaled.Height}, not 720x1280");
            // The board is 5 units of 50 logical pixels: 250 pixels, and 500 on the scaled display.
            Assert.True(Math.Abs(plain.Board - 250) <= 3, $"at dpi 96 the board is {plain.Board} pixels wide");
            Assert.True(Math.Abs(scaled.Board - 2 * plain.Board) <= 3, $"at dpi 192 the board is {scaled.Board} pixels wide, not twice {plain.Board}");
            // Drawn at its own pixels, not a small picture stretched: the edge is as sharp as at dpi 96.
            Assert.True(scaled.Edge >= 0.8f, $"at dpi 192 the board's edge takes only {scaled.Edge:0.00} of its rise in one pixel: blurred");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void The_first_window_the_game_sizes_itself_is_twice_the_pixels_on_a_display_scaled_twice_with_text_twice_as_tall()
    {
        if (!CanScale) return;
        var dir = Directory.CreateTempSubdirectory("twofold-window-dpi-first-");
        try
        {
            // A screen with room for the design's 1280 logical pixels at either scale; no --size, so the game sizes it.
            (int Width, int Height, int Text) Shot(int dpi)
            {
                var shot = Path.Combine(dir.FullName, $"first-{dpi}.png");
                var (code, output) = WindowSmokeTest.RunOnScreen("-screen 0 3200x3200x24 -noreset", "bash", "-c",
                    """
                    set -e
                    echo "Xft.dpi: $1" | xrdb -nocpp -merge
                    "$2" "$3" --data-dir "$4" --no-ads --frames 20 --screenshot "$5"
                    """, "play", dpi.ToString(System.Globalization.CultureInfo.InvariantCulture), GameProcess.Host,
                    GameProcess.Game, Path.Combine(dir.FullName, $"data-{dpi}"), shot);
                Assert.True(code == 0, $"dpi {dpi}: the game exited with {code}:\n{output}");
                var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
                return (png.Width, png.Height, ScoreHeight(png));
            }
            var plain = Shot(96);
            var scaled = Shot(192);
            Assert.True((plain.Width, plain.Height) == (720, 1280), $"at dpi 96 the first window is {plain.Width}x{plain.Height}");
            Assert.True((scaled.Width, scaled.Height) == (1440, 2560),
                $"at dpi 192 the first window is {scaled.Width}x{scaled.Height} pixels, not twice {plain.Width}x{plain.Height}");
            Assert.True(plain.Text > 20, $"at dpi 96 the score is {plain.Text} pixels tall");
            Assert.True(Math.Abs(scaled.Text - 2 * plain.Text) <= 3, $"at dpi 192 the score is {scaled.Text} pixels tall, not twice {plain.Text}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [ClickFact]
    public void Under_a_window_manager_the_first_window_on_a_display_scaled_twice_is_twice_the_pixels_on_screen_drawn_twice_as_large_and_clicked_where_aimed()
    {
        // The window manager places and sizes the window as a desktop does; where openbox is not installed (but in CI,
        // where tools/setup-debian.sh installs it), nothing to try.
        if (!CanScale || (WindowSmokeTest.OnPath("openbox") == null && !WindowSmokeTest.OnCi)) return;
        var dir = Directory.CreateTempSubdirectory("twofold-window-dpi-wm-");
        try
        {
            // Each screen at dpi 96, and twice as many pixels each way at dpi 192: on the first the design's size fits,
            // on the second the window is as tall as the screen allows, and the window manager shrinks the window
            // raylib opens first, before the game sizes it.
            foreach (var (width, height, first) in new[] { (1600, 1600, (720, 1280)), (960, 540, (258, 459)) })
            {
                // No --size and no kept place: the game sizes its first window itself, and the window manager puts it
                // up. At dpi 192 the click goes where the rightmost column is at dpi 96, twice as far from the corner.
                (WindowSmokeTest.Png Png, int Left, int Top, string Output) Shot(int dpi, int clickX, int clickY)
                {
                    var name = $"{width}x{height}-{dpi}";
                    var shot = Path.Combine(dir.FullName, $"wm-{name}.png");
                    var k = dpi / 96;
                    var (code, output) = WindowSmokeTest.RunOnScreen($"-screen 0 {k * width}x{k * height}x24 -noreset", "bash", "-c",
                        """
                        set -e
                        echo "Xft.dpi: $1" | xrdb -nocpp -merge
                        openbox & wm=$!
                        trap 'kill "$wm" 2>/dev/null || true' EXIT
                        sleep 1
                        "$2" "$3" --data-dir "$4" --seed 1 --no-ads --frames 1000000 --dump "$5" --screenshot "$6" & game=$!
                        window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
                        sleep 2
                        xwininfo -id "$window" | grep -E 'Absolute upper-left'
                        if [ "$7" -gt 0 ]; then
                          xdotool mousemove --window "$window" "$7" "$8"
                          sleep 0.3
                          xdotool click 1
                          sleep 1.5
                        fi
                        kill -TERM "$game"
                        wait "$game"
                        """, "play", dpi.ToString(CultureInfo.InvariantCulture), GameProcess.Host, GameProcess.Game,
                        Path.Combine(dir.FullName, $"data-{name}"), Path.Combine(dir.FullName, $"state-{name}.json"), shot,
                        clickX.ToString(CultureInfo.InvariantCulture), clickY.ToString(CultureInfo.InvariantCulture));
                    Assert.True(code == 0, $"{name}: the game or the window manager failed with {code}:\n{output}");
                    int Corner(string axis) => int.Parse(Regex.Match(output, $@"Absolute upper-left {axis}:\s+(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
                    var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
                    var (left, top) = (Corner("X"), Corner("Y"));
                    Assert.True(left >= 0 && top >= 0 && left + png.Width <= k * width && top + png.Height <= k * height,
                        $"{name}: the {png.Width}x{png.Height} window stands at {left},{top}, not wholly on the screen");
                    // Drawn for the window it is in: the background's foot reaches the window's foot, with no bare strip under it.
                    var foot = png.Pixel(2, png.Height - 2);
                    var bottom = Palette.Dark.BackgroundBottom;
                    Assert.True(WindowSmokeTest.Distance(foot, (bottom.R, bottom.G, bottom.B)) <= 12,
                        $"{name}: the window's bottom corner is {foot}, not the background's foot {(bottom.R, bottom.G, bottom.B)}: the picture is drawn for another size");
                    return (png, left, top, output);
                }
                var screen = $"{width}x{height}";
                var plain = Shot(96, 0, 0);
                var (plainBoard, _) = Board(plain.Png);
                var rightColumn = (plain.Png.Width + plainBoard) / 2 - plainBoard / 10;
                var scaled = Shot(192, 2 * rightColumn, plain.Png.Height);
                Assert.True((plain.Png.Width, plain.Png.Height) == first, $"{screen} at dpi 96: the first window is {plain.Png.Width}x{plain.Png.Height}, not {first}");
                Assert.True(Math.Abs(scaled.Png.Width - 2 * plain.Png.Width) <= 1 && Math.Abs(scaled.Png.Height - 2 * plain.Png.Height) <= 1,
                    $"{screen} at dpi 192: the first window is {scaled.Png.Width}x{scaled.Png.Height} pixels, not twice {plain.Png.Width}x{plain.Png.Height}");
                // The same picture, twice as large and drawn at the display's own pixels.
                var (board, edge) = Board(scaled.Png);
                Assert.True(Math.Abs(board - 2 * plainBoard) <= 3, $"{screen} at dpi 192: the board is {board} pixels wide, not twice {plainBoard}");
                Assert.True(edge >= 0.8f, $"{screen} at dpi 192: the board's edge takes only {edge:0.00} of its rise in one pixel: blurred");
                var (text, plainText) = (ScoreHeight(scaled.Png), ScoreHeight(plain.Png));
                Assert.True(plainText > 10 && Math.Abs(text - 2 * plainText) <= 3, $"{screen} at dpi 192: the score is {text} pixels tall, not twice {plainText}");
                using var state = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, $"state-{screen}-192.json")));
                Assert.True(state.RootElement.GetProperty("grid")[4][6].GetInt32() == 1,
                    $"{screen} at dpi 192: the click did not drop into the rightmost column: {state.RootElement.GetProperty("grid")}\n{scaled.Output}");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void On_a_display_scaled_twice_a_window_kept_between_runs_comes_back_as_large_as_it_was()
    {
        if (!CanScale) return;
        var dir = Directory.CreateTempSubdirectory("twofold-window-dpi-kept-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var shot = Path.Combine(dir.FullName, "again.png");
            // Played by hand twice (no script, no frame limit): first at 360x640 logical, 720x1280 pixels, then at
            // the size it kept.
            var (code, output) = WindowSmokeTest.RunOnScreen("-screen 0 1600x1600x24 -noreset", "bash", "-c",
                """
                set -e
                echo "Xft.dpi: 192" | xrdb -nocpp -merge
                "$1" "$2" --data-dir "$3" --size 360x640 --no-ads & game=$!
                sleep 3
                kill -TERM "$game"
                wait "$game"
                "$1" "$2" --data-dir "$3" --no-ads --screenshot "$4" & game=$!
                sleep 3
                kill -TERM "$game"
                wait "$game"
                """, "play", GameProcess.Host, GameProcess.Game, data, shot);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
            Assert.True((png.Width, png.Height) == (720, 1280),
                $"the window came back at {png.Width}x{png.Height} pixels, not the 720x1280 it was; kept: {File.ReadAllText(Path.Combine(data, "window.json"))}");
            // Resized to its kept size after it opened, it still draws its picture for that size: the board is 5 units of 100 pixels.
            var (board, _) = Board(png);
            Assert.True(Math.Abs(board - 500) <= 3, $"the window that came back draws a board {board} pixels wide, not 500");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [ClickFact]
    public void On_a_display_scaled_twice_a_click_shorter_than_a_frame_lands_in_the_column_under_it()
    {
        if (!CanScale) return;
        var dir = Directory.CreateTempSubdirectory("twofold-window-dpi-click-");
        try
        {
            var dump = Path.Combine(dir.FullName, "state.json");
            // 540x960 logical is 1080x1920 pixels: the rightmost column's centre is at pixel (840, 960).
            var (code, output) = WindowSmokeTest.RunOnScreen("-screen 0 1600x2200x24 -noreset", "bash", "-c",
                """
                set -e
                echo "Xft.dpi: 192" | xrdb -nocpp -merge
                "$1" "$2" --data-dir "$3" --size 540x960 --seed 1 --no-ads --frames 1000000 --dump "$4" & game=$!
                window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
                sleep 2
                xdotool mousemove --window "$window" 840 960
                sleep 0.3
                xdotool click 1
                sleep 1.5
                kill -TERM "$game"
                wait "$game"
                """, "play", GameProcess.Host, GameProcess.Game, Path.Combine(dir.FullName, "data"), dump);
            Assert.True(code == 0, $"the game or the click failed with {code}:\n{output}");
            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            Assert.True(state.RootElement.GetProperty("grid")[4][6].GetInt32() == 1,
                $"the click did not drop into the rightmost column: {state.RootElement.GetProperty("grid")}\n{output}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>How many rows the score's white digits take, near the top of the window and in its middle third.</summary>
    private static int ScoreHeight(WindowSmokeTest.Png png)
    {
        int top = -1, bottom = -1;
        for (var y = 0; y < png.Height / 8; y++)
            for (var x = png.Width / 3; x < png.Width * 2 / 3; x++)
            {
                var p = png.Pixel(x, y);
                if (p.R < 235 || p.G < 235 || p.B < 235) continue;
                if (top < 0) top = y;
                bottom = y;
                break;
            }
        return top < 0 ? 0 : bottom - top + 1;
    }

    /// <summary>The board's width on the middle row (its backdrop is lighter than the background and its shadow), and
    /// how much of the rise from the shadow to the backdrop its left edge takes in one pixel: 1 when drawn at the
    /// display's own pixels, about a half when a smaller picture is stretched.</summary>
    private static (int Width, float Edge) Board(WindowSmokeTest.Png png)
    {
        var y = png.Height / 2;
        int Sum(int x)
        {
            var p = png.Pixel(x, y);
            return p.R + p.G + p.B;
        }
        var background = Sum(2);
        var inside = Sum(png.Width / 2 - png.Width / 6);
        int left = 0, right = png.Width - 1;
        while (left < png.Width / 2 && Sum(left) < (background + inside) / 2) left++;
        while (right > png.Width / 2 && Sum(right) < (background + inside) / 2) right--;
        var rise = Sum(left + 1) - Sum(left - 3);
        return (right - left + 1, rise > 0 ? (Sum(left) - Sum(left - 1)) / (float)rise : 0);
    }
}
