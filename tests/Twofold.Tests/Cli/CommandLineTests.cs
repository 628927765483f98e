/*
 * Checks the command line from argument and script parsing up to whole headless runs and the bot's
 * summary. The run tests go through one helper that plays a game, expects exit code 0 and hands
 * back the dump as text, so two runs can be compared character by character or read as JSON. The
 * parsing tests call the option and script parsers directly and play no game. Files go into fresh
 * temporary directories, so tests share no state through them.
 */
using System.Text.Json;
using Twofold.Desktop.Cli;

namespace Twofold.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// Creates only the directory; the file itself does not exist until something writes it, which
    /// the missing-script test relies on.
    /// </summary>
    private static string TempFile(string name) =>
        Path.Combine(Directory.CreateTempSubdirectory("twofold-cli-").FullName, name);

    /// <summary>
    /// Each call dumps to a new path, so a second run cannot pass by reading the first one's file.
    /// </summary>
    private static string RunHeadless(params string[] args)
    {
        var dump = TempFile("dump.json");
        Assert.Equal(0, Headless.Run(Options.Parse([.. args, "--headless", "--dump", dump])));
        return File.ReadAllText(dump);
    }

    [Fact]
    public void The_same_seed_and_frames_give_the_same_dump()
    {
        var first = RunHeadless("--seed", "5", "--frames", "10");
        Assert.Equal(first, RunHeadless("--seed", "5", "--frames", "10"));
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal(5, root.GetProperty("grid").GetArrayLength());
        // The grid is column first: grid[c][r], with 5 columns of 7 cells, and row 6 is the bottom
        // one.
        Assert.All(root.GetProperty("grid").EnumerateArray(), column => Assert.Equal(7, column.GetArrayLength()));
        Assert.Equal(1, root.GetProperty("launcher").GetInt32());
        Assert.Equal(0, root.GetProperty("startBlock").GetInt32());
        Assert.Equal([10f, 10f, 10f], root.GetProperty("position3").EnumerateArray().Select(e => e.GetSingle()));
        Assert.True(root.GetProperty("mFallsDone").GetBoolean());
        Assert.Equal(7, root.GetProperty("block")[0].GetArrayLength());
        // The whole log is compared, so one more line logged within these ten frames fails the
        // test.
        Assert.Equal(["Bingo!"], root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        Assert.False(root.TryGetProperty("sound1play", out _));
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_dump_and_the_script_plays()
    {
        var script = TempFile("play.txt");
        var middle = Path.Combine(Path.GetDirectoryName(script)!, "middle.json");
        File.WriteAllLines(script,
        [
            "# a few shots",
            "tap -2 0",
            "wait 60",
            "tap 2 0   # the far column",
            "wait 60",
            $"dump {middle}",
            "tap 0 -1",
            "wait 90",
        ]);
        var first = RunHeadless("--seed", "8", "--script", script);
        // Read before the second run, because the same script writes its middle dump to the same
        // path again.
        var firstMiddle = File.ReadAllText(middle);
        Assert.Equal(first, RunHeadless("--seed", "8", "--script", script));
        Assert.Equal(firstMiddle, File.ReadAllText(middle));

        using var doc = JsonDocument.Parse(first);
        var grid = doc.RootElement.GetProperty("grid");
        // A tap at x lands in column x + 2: -2 gives column 0 and 2 gives column 4, and each first
        // block comes to rest in row 6.
        Assert.Equal(1, grid[0][6].GetInt32());
        Assert.NotEqual(0, grid[4][6].GetInt32());
        Assert.True(doc.RootElement.GetProperty("store").TryGetProperty(SaveKeys.StartBlock, out _));
        // The tap after the middle dump must still change the game.
        Assert.NotEqual(first, firstMiddle);
    }

    [Fact]
    public void A_data_directory_resumes_the_saved_game()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-data-").FullName;
        var script = TempFile("one.txt");
        File.WriteAllLines(script, ["tap 1 0", "wait 60"]);
        var played = JsonDocument.Parse(RunHeadless("--seed", "3", "--data-dir", dir, "--script", script)).RootElement;
        // The seed differs from the first run's, so an equal grid has to come from the saved game.
        // One frame without a tap leaves the board as it was loaded.
        var resumed = JsonDocument.Parse(RunHeadless("--seed", "4", "--data-dir", dir, "--frames", "1")).RootElement;
        Assert.Equal(played.GetProperty("grid").GetRawText(), resumed.GetProperty("grid").GetRawText());
        Assert.Equal(played.GetProperty("startBlock").GetInt32(), resumed.GetProperty("launcher").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--size", "720")]
    [InlineData("--size", "10x10")]
    [InlineData("--bot", "0")]
    [InlineData("--what")]
    public void Bad_arguments_are_refused_with_a_message(params string[] args)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail.
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args));
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void Options_parse_as_documented()
    {
        var o = Options.Parse(["--data-dir", "d", "--seed", "-4", "--headless", "--frames", "9", "--size", "400x700", "--dump", "x.json", "--shuffle", "3"]);
        // A negative seed is valid, though a negative frame count is refused above, and "-4" is
        // read as a value despite its dash.
        Assert.Equal(("d", -4, true, 9L, (400, 700), "x.json", 3), (o.DataDir, o.Seed, o.Headless, o.Frames, o.Size!.Value, o.Dump, o.Shuffle!.Value));
    }

    [Theory]
    [InlineData("tap 1.5 -2", typeof(ScriptCommand.Tap))]
    [InlineData("  wait 12  # twelve", typeof(ScriptCommand.Wait))]
    [InlineData("click DeleteBlock", typeof(ScriptCommand.Click))]
    [InlineData("key escape", typeof(ScriptCommand.KeyPress))]
    [InlineData("key Ctrl+Z", typeof(ScriptCommand.KeyPress))]
    [InlineData("key 5", typeof(ScriptCommand.KeyPress))]
    [InlineData("dump out.json", typeof(ScriptCommand.Dump))]
    public void Script_lines_parse(string line, Type kind) => Assert.IsType(kind, ScriptCommand.Parse(line));

    /// <summary>
    /// Enum parsing in .NET would take numbers and comma lists, and float parsing takes NaN, so the
    /// script parser has to refuse these itself.
    /// </summary>
    [Theory]
    [InlineData("tap 1")] [InlineData("tap a b")] [InlineData("tap NaN 0")] [InlineData("wait -3")] [InlineData("key Banana")] [InlineData("jump")]
    [InlineData("key 7")] [InlineData("key -1")] [InlineData("key 99")] [InlineData("key M,Left")] [InlineData("key Count")]
    public void Bad_script_lines_are_reported(string line) => Assert.Throws<FormatException>(() => ScriptCommand.Parse(line));

    /// <summary>
    /// A digit names its key, so "3" means Digit3 and not the enum's value 3; case is ignored and
    /// the plus sign dropped.
    /// </summary>
    [Theory]
    [InlineData("key 3", Twofold.Platform.Key.Digit3)]
    [InlineData("key m", Twofold.Platform.Key.M)]
    [InlineData("key ctrl+z", Twofold.Platform.Key.CtrlZ)]
    public void Script_keys_are_pressed_by_name(string line, Twofold.Platform.Key key) =>
        Assert.Equal(key, Assert.IsType<ScriptCommand.KeyPress>(ScriptCommand.Parse(line)).Key);

    /// <summary>
    /// Null means nothing to play, as distinct from the FormatException of a bad line.
    /// </summary>
    [Theory]
    [InlineData("")] [InlineData("   ")] [InlineData("# only a comment")]
    public void Blank_and_comment_lines_are_skipped(string line) => Assert.Null(ScriptCommand.Parse(line));

    [Fact]
    public void Key_M_switches_the_sound_and_keeps_the_setting()
    {
        using var session = GameSession.Create(null, 1);
        session.Run(new ScriptCommand.KeyPress(Twofold.Platform.Key.M));
        Assert.False(session.Scene.Sound.sound);
        // The store keeps 0 for off, and loading takes only 1 as on.
        Assert.Equal(0, session.Store.GetInt(SaveKeys.Sound));
        session.Run(new ScriptCommand.KeyPress(Twofold.Platform.Key.M));
        Assert.True(session.Scene.Sound.sound);
    }

    [Fact]
    public void A_missing_script_is_one_clear_error()
    {
        var missing = TempFile("nowhere.txt");
        // The failure must come back as exit code 2, not as an exception out of Main.
        Assert.Equal(2, Twofold.Desktop.Program.Main(["--headless", "--script", missing]));
    }

    [Fact]
    public void The_bot_sums_up_its_games_in_one_line()
    {
        var output = new StringWriter();
        Assert.Equal(0, Bot.Run(Options.Parse(["--bot", "3", "--seed", "1"]), 3, output));
        var line = output.ToString().Trim();
        Assert.StartsWith("bot: games=3 shots=", line);
        // Only the names are checked, since the timings vary from run to run.
        foreach (var key in new[] { "frames=", "seconds=", "frames_per_s=", "best_block=", "best_score=" }) Assert.Contains(key, line);
    }
}
