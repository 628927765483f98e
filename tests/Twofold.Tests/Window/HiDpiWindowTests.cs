using System.Text.Json;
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
