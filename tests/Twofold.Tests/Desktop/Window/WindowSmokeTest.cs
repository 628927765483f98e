using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Twofold.Tests.Storage;
using Xunit.Sdk;

namespace Twofold.Tests.Window;

/// <summary>Window tests run one at a time and beside nothing else: each opens a real window on a virtual display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// A test that needs a display. Under CI it always runs (and fails without xvfb-run); elsewhere it is skipped
/// when there is neither xvfb-run nor a display.
/// </summary>
[TraitDiscoverer("Twofold.Tests.SlowDiscoverer", "Twofold.Tests")]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowSmokeTest.OnCi && WindowSmokeTest.XvfbRun == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no xvfb-run and no display";
    }
}

/// <summary>A window test that also clicks with xdotool: always run under CI, skipped elsewhere without it.</summary>
[TraitDiscoverer("Twofold.Tests.SlowDiscoverer", "Twofold.Tests")]
public sealed class ClickFactAttribute : FactAttribute, ITraitAttribute
{
    public ClickFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } skip) Skip = skip;
        else if (!WindowSmokeTest.OnCi && WindowSmokeTest.OnPath("xdotool") == null) Skip = "no xdotool";
    }
}

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTest
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbRun => OnPath("xvfb-run");

    public static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    [WindowFact]
    public void The_game_opens_a_window_and_its_screenshot_shows_the_board()
    {
        if (OnCi) Assert.True(XvfbRun != null, "CI needs xvfb-run for the window test");
        var dir = Directory.CreateTempSubdirectory("twofold-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (code, output) = RunGame(
                "--data-dir", Path.Combine(dir.FullName, "data"), "--size", "450x800", "--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
            // The sound libraries say nothing of their own on the terminal; the game says what matters, once.
            Assert.DoesNotContain("ALSA lib", output);
            Assert.True(output.Split('\n').Count(l => l.Contains("playing silent")) <= 1, output);

            var png = Png.Decode(File.ReadAllBytes(shot));
            // A display with a scale factor gives more pixels, never another shape.
            Assert.True(png.Width >= 450 && png.Width * 800 == png.Height * 450, $"screenshot is {png.Width}x{png.Height}");

            // Beside the board, at its height, there is only background.
            var background = png.Pixel(png.Width / 20, png.Height / 2);
            var boardCentre = png.Pixel(png.Width / 2, png.Height / 2);
            Assert.True(Distance(background, boardCentre) > 20, $"the board's centre {boardCentre} looks like the background {background}");
            var colours = png.DistinctColours();
            Assert.True(colours > 100, $"only {colours} colours: a blank or flat screen");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void After_a_long_rest_a_scripted_click_drops_the_launcher_at_once()
    {
        if (OnCi) Assert.True(XvfbRun != null, "CI needs xvfb-run for the window test");
        var dir = Directory.CreateTempSubdirectory("twofold-window-rest-");
        try
        {
            var script = Path.Combine(dir.FullName, "rest.txt");
            var landed = Path.Combine(dir.FullName, "landed.json");
            // Three seconds of the opening board at rest, a click on the middle column, and two thirds of a second for the drop.
            File.WriteAllLines(script, ["wait 180", "tap 0 0", "wait 40", $"dump {landed}", "wait 20"]);
            var (code, output) = RunGame(
                "--data-dir", Path.Combine(dir.FullName, "data"), "--size", "450x800", "--seed", "1", "--script", script);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");

            // The opening launcher is a 1; it has landed at the bottom of the middle column.
            using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(landed));
            Assert.True(state.RootElement.GetProperty("grid")[2][6].GetInt32() == 1, "no block landed in the middle column:\n" + output);

            // The run lasted its display time, but while the board stood still nothing was drawn.
            var (drawn, frames) = DrawnFrames(output);
            Assert.True(frames == 180 + 1 + 40 + 20, $"{frames} frames of display time, not the script's 241");
            Assert.True(drawn < 120, $"{drawn} of {frames} frames drawn: the window did not rest");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [ClickFact]
    public void After_a_long_rest_a_real_click_wakes_the_window_and_drops_the_launcher()
    {
        // The game and the mouse on one display: three seconds of rest, a click held as a hand holds it, then a quit.
        var output = ClickDropsIntoTheMiddle(
            """
            set -e
            "$1" "$2" --data-dir "$3" --size 450x800 --seed 1 --frames 1000000 --dump "$4" & game=$!
            sleep 3
            window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
            xdotool mousemove --window "$window" 225 400
            sleep 0.2
            xdotool mousedown 1
            sleep 0.1
            xdotool mouseup 1
            sleep 1.5
            kill -TERM "$game"
            wait "$game"
            """);
        var (drawn, frames) = DrawnFrames(output);
        Assert.True(drawn * 2 < frames, $"{drawn} of {frames} frames drawn: the window did not rest");
    }

    [WindowFact]
    public void A_script_plays_the_same_game_in_a_window_as_headless()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-same-");
        try
        {
            // Shots every half second land mid-chain, where a frame of another length would take or refuse a tap.
            var script = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllLines(script, Enumerable.Range(0, 12).SelectMany(i => new[] { $"tap {i * 7 % 5 - 2} 0", "wait 29" }));
            string Dump(string name, params string[] extra)
            {
                var dump = Path.Combine(dir.FullName, name);
                var (code, output) = RunGame(["--seed", "3", "--script", script, "--dump", dump, .. extra]);
                Assert.True(code == 0, $"{name}: exit {code}:\n{output}");
                return dump;
            }
            using var window = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Dump("window.json", "--data-dir", Path.Combine(dir.FullName, "w"), "--size", "450x800")));
            using var headless = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Dump("headless.json", "--headless")));
            foreach (var field in new[] { "grid", "launcher", "currentScore", "main", "num", "position3" })
                Assert.True(window.RootElement.GetProperty(field).GetRawText() == headless.RootElement.GetProperty(field).GetRawText(),
                    $"{field}: window {window.RootElement.GetProperty(field)} against headless {headless.RootElement.GetProperty(field)}");
            Assert.True(headless.RootElement.GetProperty("currentScore").GetInt32() > 0, "the script made no merge");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [ClickFact]
    public void A_click_shorter_than_a_frame_with_a_pointer_that_never_moved_drops_the_launcher() =>
        // The pointer waits where the window's middle will be, and never moves: the window opens under it.
        // xdotool's click presses and releases at once, well within one frame.
        ClickDropsIntoTheMiddle(ByHand(
            """
            xdotool click 1
            sleep 1.5
            """));

    [WindowFact]
    public void A_held_click_with_a_pointer_that_never_moved_drops_the_launcher_where_the_pointer_is() =>
        // Held over several frames, raylib sees this click itself, at its own idea of the pointer's place: where the
        // pointer was in the window before it took its size and place, a column to the left.
        ClickDropsIntoTheMiddle(ByHand(
            """
            xdotool mousedown 1
            sleep 0.15
            xdotool mouseup 1
            sleep 1.5
            """));

    [WindowFact]
    public void A_press_outside_the_window_released_over_the_board_drops_nothing()
    {
        // Pressed beside the window, dragged in over the middle column and released there: no click of the game's.
        var (state, output) = PlayByHand(
            """
            xdotool mousemove 1200 512
            sleep 0.2
            xdotool mousedown 1
            sleep 0.2
            for x in 1100 1000 900 800 700 640; do xdotool mousemove $x 512; sleep 0.05; done
            sleep 0.2
            xdotool mouseup 1
            sleep 1.5
            """);
        var cells = state.GetProperty("grid").EnumerateArray().SelectMany(c => c.EnumerateArray()).Select(v => v.GetInt32());
        Assert.True(cells.All(v => v == 0), "a press made elsewhere dropped a block:\n" + output);
    }

    [WindowFact]
    public void A_button_acts_only_when_pressed_and_released_on_it()
    {
        // The window opens in the middle of the screen, the options' gear at (849, 103) and the help's ? beside it
        // at (803, 103). A press on the gear dragged onto the ? clicks neither; a click back on the gear opens the options.
        var (state, output) = PlayByHand(
            """
            xdotool mousemove 849 103
            sleep 0.2
            xdotool mousedown 1
            sleep 0.1
            for x in 840 830 820 810 803; do xdotool mousemove $x 103; sleep 0.03; done
            sleep 0.1
            xdotool mouseup 1
            sleep 0.5
            xdotool mousemove 849 103 click 1
            sleep 1
            """);
        var pressed = state.GetProperty("log").EnumerateArray().Select(l => l.GetString()!)
            .Where(l => l.Contains("button is pressed", StringComparison.Ordinal)).ToArray();
        Assert.True(pressed.SequenceEqual(["Setting button is pressed"]), "pressed: " + string.Join(" | ", pressed) + "\n" + output);
    }

    [WindowFact]
    public void The_terminal_closing_ends_a_window_through_the_quit_path_with_its_place_and_dump_kept()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-hangup-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var dump = Path.Combine(dir.FullName, "state.json");
            // Played by hand (no script, no frame limit), so that the window keeps its place on quitting.
            var (code, output) = Run("bash", "-c",
                """
                "$1" "$2" --data-dir "$3" --seed 1 --dump "$4" & game=$!
                sleep 4
                kill -HUP "$game"
                wait "$game"
                """, "play", GameProcess.Host, GameProcess.Game, data, dump);
            Assert.True(code == 0, $"SIGHUP: exit {code}:\n{output}");
            Assert.True(File.Exists(dump), "no dump on SIGHUP:\n" + output);
            using var place = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
            Assert.True(place.RootElement.GetProperty("width").GetInt32() > 0, output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Plays <paramref name="play"/> and checks that its click dropped a block into the middle column.</summary>
    private static string ClickDropsIntoTheMiddle(string play)
    {
        var (state, output) = Play(play);
        Assert.True(state.GetProperty("grid")[2][6].GetInt32() == 1, "the click dropped no block into the middle column:\n" + output);
        return output;
    }

    /// <summary>
    /// A game played by hand with real X input: the pointer waits over the middle of the screen, where the window
    /// opens; the game starts on a new data directory; <paramref name="input"/> (shell lines, ending with the wait
    /// they need) runs two seconds after the window shows; then the game is quit.
    /// </summary>
    internal static string ByHand(string input) =>
        $$"""
        set -e
        xdotool mousemove 640 512
        "$1" "$2" --data-dir "$3" --seed 1 --frames 1000000 --dump "$4" & game=$!
        xdotool search --sync --name '^Twofold$' > /dev/null
        sleep 2
        {{input}}
        kill -TERM "$game"
        wait "$game"
        """;

    /// <summary>What <see cref="ByHand"/> played: the dump written on quit, and what the game said.</summary>
    internal static (System.Text.Json.JsonElement State, string Output) PlayByHand(string input) => Play(ByHand(input));

    /// <summary>Plays <paramref name="play"/> (a shell script given the host, the game, a data directory and a dump
    /// path) with the game and real X input on one display; returns the dump and what was said.</summary>
    private static (System.Text.Json.JsonElement State, string Output) Play(string play)
    {
        if (OnCi) Assert.True(XvfbRun != null && OnPath("xdotool") != null, "CI needs xvfb-run and xdotool for the window tests");
        var dir = Directory.CreateTempSubdirectory("twofold-window-click-");
        try
        {
            var dump = Path.Combine(dir.FullName, "state.json");
            var (code, output) = Run("bash", "-c", play, "play", GameProcess.Host, GameProcess.Game, Path.Combine(dir.FullName, "data"), dump);
            Assert.True(code == 0, $"the game or the input failed with {code}:\n{output}");
            using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            return (state.RootElement.Clone(), output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>What the game says it drew: frames drawn and frames of display time.</summary>
    internal static (int Drawn, int Frames) DrawnFrames(string output)
    {
        var drew = System.Text.RegularExpressions.Regex.Match(output, @"drew (\d+) frames in (\d+) frames of display time");
        Assert.True(drew.Success, "the game did not say what it drew:\n" + output);
        return (int.Parse(drew.Groups[1].Value), int.Parse(drew.Groups[2].Value));
    }

    internal static (int Code, string Output) RunGame(params string[] gameArgs) => Run(GameProcess.Host, [GameProcess.Game, .. gameArgs]);

    /// <summary>Runs a program on a virtual display (or on the display there is), its output gathered.</summary>
    internal static (int Code, string Output) Run(string program, params string[] args) => RunOnScreen("-screen 0 1280x1024x24", program, args);

    /// <summary>As <see cref="Run"/>, on a virtual display started with <paramref name="server"/> for its arguments.</summary>
    internal static (int Code, string Output) RunOnScreen(string server, string program, params string[] args)
    {
        string[] all = XvfbRun != null ? ["-a", "-s", server, program, .. args] : args;
        using var p = GameProcess.RunProgram(XvfbRun ?? program, all, limit: Timeout);
        return (p.ExitCode, p.Output);
    }

    internal static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>Just enough PNG to read a screenshot back: 8-bit RGB or RGBA, not interlaced.</summary>
    internal sealed class Png(int width, int height, int channels, byte[] pixels)
    {
        public int Width => width;
        public int Height => height;

        public (byte R, byte G, byte B) Pixel(int x, int y)
        {
            var i = (y * width + x) * channels;
            return (pixels[i], pixels[i + 1], pixels[i + 2]);
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < pixels.Length; i += channels) seen.Add(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]);
            return seen.Count;
        }

        public static Png Decode(byte[] file)
        {
            Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG file");
            int w = 0, h = 0, channels = 0;
            using var idat = new MemoryStream();
            for (var at = 8; at + 8 <= file.Length;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
                var type = Encoding.ASCII.GetString(file, at + 4, 4);
                var data = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    w = BinaryPrimitives.ReadInt32BigEndian(data);
                    h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.True(data[8] == 8 && data[12] == 0, $"bit depth {data[8]}, interlace {data[12]}");
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        var t => throw new Xunit.Sdk.XunitException($"colour type {t} is not RGB or RGBA"),
                    };
                }
                else if (type == "IDAT") idat.Write(data);
                else if (type == "IEND") break;
                at += 12 + length;
            }
            Assert.True(w > 0 && h > 0, "no image header");

            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var stride = w * channels;
            var pixels = new byte[h * stride];
            var row = new byte[stride + 1];
            for (var y = 0; y < h; y++)
            {
                z.ReadExactly(row);
                Unfilter(row[0], row.AsSpan(1), y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride], channels);
                row.AsSpan(1).CopyTo(pixels.AsSpan(y * stride));
            }
            return new Png(w, h, channels, pixels);
        }

        private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> above, int bpp)
        {
            for (var i = 0; i < line.Length; i++)
            {
                int left = i >= bpp ? line[i - bpp] : 0, up = above[i], corner = i >= bpp ? above[i - bpp] : 0;
                line[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => (byte)up,
                    3 => (byte)((left + up) / 2),
                    4 => Paeth(left, up, corner),
                    _ => throw new Xunit.Sdk.XunitException($"unknown PNG filter {filter}"),
                };
            }
        }

        private static byte Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
        }
    }
}
