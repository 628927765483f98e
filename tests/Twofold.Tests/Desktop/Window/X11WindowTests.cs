using System.Text;
using System.Text.Json;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

/// <summary>
/// The window among other X programs: one that destroys it, owns the clipboard and never answers, asks for the
/// game's clipboard and goes away, or holds far more than a code. The tests' own process is that other program, on
/// the game's virtual display (opened to every client).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class X11WindowTests
{
    private const string Server = "-screen 0 1280x1024x24 -ac";

    [ClickFact]
    public void A_window_destroyed_from_outside_quits_the_normal_way_keeping_its_place_its_save_and_its_dump()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-destroyed-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var dump = Path.Combine(dir.FullName, "state.json");
            var (code, output) = WindowSmokeTest.RunOnScreen(Server, "bash", "-c",
                """
                xdotool mousemove 640 512
                "$1" "$2" --data-dir "$3" --seed 1 --dump "$4" & game=$!
                window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
                xdotool windowactivate --sync "$window" 2>/dev/null || xdotool windowfocus --sync "$window"
                sleep 2
                # The help of a first start, put away; then a shot into the middle column.
                xdotool key Escape
                sleep 0.5
                xdotool click 1
                sleep 2
                xdotool windowclose "$window"
                wait "$game"
                """, "play", GameProcess.Host, GameProcess.Game, data, dump);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            Assert.DoesNotContain("X error", output, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("the window was destroyed from outside", output, StringComparison.Ordinal);
            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            using var place = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
            Assert.True(place.RootElement.GetProperty("width").GetInt32() > 0, output);
            // The shot taken is in the save.
            var saved = File.ReadAllText(Path.Combine(data, "settings.json"));
            var landed = state.RootElement.GetProperty("grid").EnumerateArray().SelectMany(c => c.EnumerateArray()).Count(v => v.GetInt32() != 0);
            Assert.True(landed == 1 && saved.Contains("\"Replay\"", StringComparison.Ordinal), $"{landed} blocks, save {saved}\n{output}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Plays <paramref name="script"/> in a window on a data directory whose best scores hold one game with its
    /// replay, while <paramref name="beside"/> runs as another program on the same display; returns the game's exit
    /// code, what it said and its dump's log. <paramref name="beside"/> is given the display's name, the process, and
    /// the game's own process id.
    /// </summary>
    private static (int Code, string Output, string[] Log) PlayBeside(string[] script, Action<string, GameProcess, int> beside, TimeSpan limit)
    {
        if (WindowSmokeTest.OnCi) Assert.True(WindowSmokeTest.XvfbRun != null, "CI needs xvfb-run for the window tests");
        var dir = Directory.CreateTempSubdirectory("twofold-window-x11-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            using (var bot = GameProcess.Run("--bot", "1", "--seed", "5", "--data-dir", data)) Assert.True(bot.ExitCode == 0, bot.Output);
            var dump = Path.Combine(dir.FullName, "state.json");
            var name = Path.Combine(dir.FullName, "display");
            var lines = Path.Combine(dir.FullName, "script.txt");
            File.WriteAllLines(lines, script);
            using var game = GameProcess.StartProgram(WindowSmokeTest.XvfbRun ?? "bash", [
                .. WindowSmokeTest.XvfbRun != null ? new[] { "-a", "-s", Server, "bash" } : [],
                "-c", Script, "play", name, GameProcess.Host, GameProcess.Game, data, lines, dump]);
            GameProcess.Until(() => File.Exists(name), "the display's name", game);
            try
            {
                beside(File.ReadAllText(name).Trim(), game, int.Parse(File.ReadAllText(name + ".pid").Trim(), System.Globalization.CultureInfo.InvariantCulture));
            }
            catch
            {
                // A game that hangs is ended with everything it started, the display among them.
                File.WriteAllText(name + ".done", "");
                try
                {
                    game.WaitForExit(TimeSpan.FromSeconds(1));
                }
                catch (Xunit.Sdk.XunitException)
                {
                    // Killed: the first failure is the one to tell.
                }
                throw;
            }
            // The other program has left the display: the server may go.
            File.WriteAllText(name + ".done", "");
            game.WaitForExit(limit);
            var log = File.Exists(dump) ? JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToArray() : [];
            return (game.ExitCode, game.Output, log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // The game on the display; then the display stays until the other program has left it, which would end with an
    // I/O error on a server gone.
    private const string Script =
        """
        "$2" "$3" --data-dir "$4" --size 450x800 --script "$5" --dump "$6" & game=$!
        echo "$game" > "$1.pid"
        echo "$DISPLAY" > "$1.tmp" && mv "$1.tmp" "$1"
        wait "$game"; code=$?
        for i in $(seq 600); do [ -e "$1.done" ] && break; sleep 0.1; done
        exit $code
        """;

    [WindowFact]
    public void A_paste_tool_that_goes_away_before_the_answer_ends_nothing_and_the_copied_code_is_there_to_paste()
    {
        string? pasted = null;
        var (code, output, log) = PlayBeside(
            ["wait 30", "key B", "wait 10", "click CopyCode1", "wait 400"],
            (display, game, _) =>
            {
                using var other = new XClient(display);
                GameProcess.Until(() => other.Owner() != IntPtr.Zero, "the game owning the clipboard", game);
                pasted = other.Paste(TimeSpan.FromSeconds(10));
                XClient.AskAndVanish(display);
                Thread.Sleep(500);
                // The game answers at its next events; a pointer's motion brings some.
                XClient.AskAndVanish(display);
            }, TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Contains("Copy code: the code of best score 1 is on the clipboard", log);
        // The answer to the tool that went away met its window gone: one line, and the game went on to its script's end.
        Assert.Contains("X error, ignored: BadWindow", output, StringComparison.Ordinal);
        Assert.True(pasted?.StartsWith("twofold2:", StringComparison.Ordinal) == true, $"pasted {pasted}\n{output}");
    }

    [WindowFact]
    public void A_paste_gives_up_on_an_owner_that_never_answers_and_reads_no_more_than_a_code_can_be()
    {
        var (code, output, log) = PlayBeside(
            ["wait 30", "key Ctrl+V", "wait 420", "key Ctrl+V", "wait 180"],
            (display, game, _) =>
            {
                using var other = new XClient(display);
                // Owned, and hung: the game's first paste is never answered.
                other.Own();
                GameProcess.Until(() => other.Asked, "the game's paste", game);
                Thread.Sleep(4000);
                // Then it answers with two megabytes, far more than any code.
                var huge = Encoding.UTF8.GetBytes(new string('A', 2 * 1024 * 1024));
                other.Serve(huge, TimeSpan.FromSeconds(20));
            }, TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.Contains("Open code: the clipboard cannot be read: the program that holds the clipboard did not answer within 3 seconds; nothing to watch", log);
        Assert.Contains("Open code: the clipboard holds more than 262,144 characters, far more than any replay's code; nothing to watch", log);
    }

    [WindowFact]
    public void A_quit_ends_a_paste_that_an_owner_never_answers()
    {
        var (code, output, log) = PlayBeside(
            ["wait 30", "key Ctrl+V", "wait 100000"],
            (display, game, pid) =>
            {
                using var other = new XClient(display);
                other.Own();
                GameProcess.Until(() => other.Asked, "the game's paste", game);
                using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
                GameProcess.Until(() => game.Stderr.Contains("drew ", StringComparison.Ordinal), "the game quitting", game);
            }, TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}:\n{output}");
        Assert.NotEmpty(log);
        Assert.DoesNotContain(log, l => l.StartsWith("Open code:", StringComparison.Ordinal));
    }
}
