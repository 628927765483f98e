/*
 * Tests the game from its command line: option and script parsing, seeded headless runs, saved
 * games, error messages, exit codes and the bot. The cheap checks call Options.Parse,
 * ScriptCommand.Parse or Bot directly. HeadlessRun plays a script and hands back the JSON dump,
 * while GameProcess starts the real program where the exit code and the error stream matter. Tests
 * that touch files make their own temporary run or data directory, so they do not depend on each
 * other.
 */
using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Cli;

public class CommandLineTests
{
    [Fact]
    public void The_same_seed_and_frames_give_the_same_dump()
    {
        using var run = new HeadlessRun();
        var first = run.Run("--seed", "5", "--frames", "10");
        Assert.Equal(first, run.Run("--seed", "5", "--frames", "10"));
        using var doc = JsonDocument.Parse(first);
        var root = doc.RootElement;
        Assert.Equal(5, root.GetProperty("grid").GetArrayLength());
        // The grid is indexed by column and then row: five columns of seven cells, with row 6 the
        // one a first shot lands in.
        Assert.All(root.GetProperty("grid").EnumerateArray(), column => Assert.Equal(7, column.GetArrayLength()));
        Assert.Equal(1, root.GetProperty("launcher").GetInt32());
        Assert.Equal(0, root.GetProperty("startBlock").GetInt32());
        Assert.Equal([10f, 10f, 10f], root.GetProperty("position3").EnumerateArray().Select(e => e.GetSingle()));
        Assert.True(root.GetProperty("mFallsDone").GetBoolean());
        Assert.Equal(7, root.GetProperty("block")[0].GetArrayLength());
        Assert.Equal(["Bingo!"], root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        Assert.False(root.TryGetProperty("sound1play", out _));
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_dump_and_the_script_plays()
    {
        using var run = new HeadlessRun();
        var middle = run["middle.json"];
        var script = run.Script(
            "# a few shots",
            "tap -2 0",
            "wait 60",
            "tap 2 0   # the far column",
            "wait 60",
            $"dump {middle}",
            "tap 0 -1",
            "wait 90");
        var first = run.Run("--seed", "8", "--script", script);
        // The second run writes to the same path, so the first run's middle dump has to be read
        // before it starts.
        var firstMiddle = File.ReadAllText(middle);
        Assert.Equal(first, run.Run("--seed", "8", "--script", script));
        Assert.Equal(firstMiddle, File.ReadAllText(middle));

        using var doc = JsonDocument.Parse(first);
        var grid = doc.RootElement.GetProperty("grid");
        // A tap's x counts from the middle column, so -2 is column 0 and 2 is column 4.
        Assert.Equal(1, grid[0][6].GetInt32());
        Assert.NotEqual(0, grid[4][6].GetInt32());
        Assert.True(doc.RootElement.GetProperty("store").TryGetProperty(SaveKeys.StartBlock, out _));
        // The last tap comes after the middle dump, so equal dumps would mean that it, and perhaps
        // the script as a whole, had no effect.
        Assert.NotEqual(first, firstMiddle);
    }

    [Fact]
    public void A_data_directory_resumes_the_saved_game()
    {
        using var run = new HeadlessRun();
        var dir = run.Data();
        var script = run.Script("tap 1 0", "wait 60");
        var played = run.Json("--seed", "3", "--data-dir", dir, "--script", script);
        // The second run has another seed, so a matching grid can only come from the saved files.
        // The block saved as startBlock has to come back as the one in the launcher.
        var resumed = run.Json("--seed", "4", "--data-dir", dir, "--frames", "1");
        Assert.Equal(played.GetProperty("grid").GetRawText(), resumed.GetProperty("grid").GetRawText());
        Assert.Equal(played.GetProperty("startBlock").GetInt32(), resumed.GetProperty("launcher").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
    }

    /// <summary>
    /// Covers missing, malformed, out-of-range and empty values, an unknown option, a NUL in a
    /// path, and --hint and --boosters given without --bot.
    /// </summary>
    [Theory]
    [InlineData("--seed")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "-1")]
    [InlineData("--size", "720")]
    [InlineData("--size", "10x10")]
    [InlineData("--bot", "0")]
    [InlineData("--what")]
    [InlineData("--data-dir", "")]
    [InlineData("--script", "")]
    [InlineData("--dump", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--dump", "a\0b")]
    [InlineData("--hint")]
    [InlineData("--boosters")]
    public void Bad_arguments_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args));
        Assert.NotEmpty(e.Message);
    }

    /// <summary>
    /// The expected text comes first because a params array has to be the last parameter. The first
    /// three rows would otherwise take the next option as a file name; the last two ask for a
    /// screenshot in modes that open no window.
    /// </summary>
    [Theory]
    [InlineData("needs a value, not the option \"--headless\"", "--data-dir", "--headless")]
    [InlineData("needs a value, not the option \"--frames\"", "--headless", "--dump", "--frames", "3")]
    [InlineData("needs a value, not the option \"--daily\"", "--script", "--daily")]
    [InlineData("--screenshot FILE goes with a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot FILE goes with a window", "--screenshot", "a.png", "--bot", "2")]
    public void An_option_that_would_be_misread_or_do_nothing_is_refused(string says, params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        // Parsing throws, and Main has to turn that into exit code 2 rather than let the exception
        // escape.
        Assert.Equal(2, Desktop.Program.Main([.. args]));
    }

    /// <summary>
    /// Two leading dashes mark an option, so a negative seed and the lone dash that names standard
    /// input must still pass as values.
    /// </summary>
    [Fact]
    public void A_value_that_only_looks_like_a_short_option_is_still_a_value()
    {
        Assert.Equal(-4, Options.Parse(["--seed", "-4"]).Seed);
        Assert.Equal("-", Options.Parse(["--script", "-", "--headless"]).Script);
    }

    [Fact]
    public void Options_parse_as_documented()
    {
        var o = Options.Parse(["--data-dir", "d", "--seed", "-4", "--headless", "--frames", "9", "--size", "400x700", "--dump", "x.json", "--shuffle", "3"]);
        // Comparing one tuple checks that each option reached its own property and that none
        // disturbed another.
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

    [Theory]
    [InlineData("tap 1")]
    [InlineData("tap a b")]
    [InlineData("tap NaN 0")]
    [InlineData("wait -3")]
    [InlineData("key Banana")]
    [InlineData("jump")]
    // Numbers past the five columns name no key, and "M,Left" is two of them at once.
    [InlineData("key 7")]
    [InlineData("key -1")]
    [InlineData("key 99")]
    [InlineData("key M,Left")]
    [InlineData("key Count")]
    [InlineData("dump a\0b")]
    public void Bad_script_lines_are_reported(string line) => Assert.Throws<FormatException>(() => ScriptCommand.Parse(line));

    /// <summary>
    /// Names match whatever their case, and a digit means the key with that digit rather than the
    /// enum member with that number.
    /// </summary>
    [Theory]
    [InlineData("key 3", Key.Digit3)]
    [InlineData("key m", Key.M)]
    [InlineData("key ctrl+z", Key.CtrlZ)]
    public void Script_keys_are_pressed_by_name(string line, Key key) =>
        Assert.Equal(key, Assert.IsType<ScriptCommand.KeyPress>(ScriptCommand.Parse(line)).Key);


    /// <summary>
    /// The first two starts hold terminal control sequences, which would act on the terminal if the
    /// message repeated them raw.
    /// </summary>
    [Theory]
    [InlineData("\u001b]0;owned\u0007\u001b[2J tap")]
    [InlineData("tap 0 \u009b31m\u202e")]
    [InlineData("jump ")]
    public void A_bad_script_line_is_echoed_short_with_its_control_characters_escaped(string start)
    {
        var line = start + new string('x', 1_000_000);
        var e = Assert.Throws<FormatException>(() => ScriptCommand.Parse(line));
        Assert.True(e.Message.Length < 200, $"an echo of {e.Message.Length} characters");
        // U+202E reverses the text direction but is a format character, which char.IsControl does
        // not report, so it is checked by itself.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c is '\u202e');
        // The message must cut the echo with an ellipsis and give the full length: "jump " and a
        // million x make 1000005 characters.
        Assert.Matches(@"…"" \(100\d{4} characters\)", e.Message);
    }

    /// <summary>
    /// Null means there is nothing to run, which sets these lines apart from bad ones, for which
    /// Parse throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("# only a comment")]
    public void Blank_and_comment_lines_are_skipped(string line) => Assert.Null(ScriptCommand.Parse(line));

    [Fact]
    public void Key_M_switches_the_sound_and_keeps_the_setting()
    {
        using var session = new TestGame().Session;
        // The command goes straight to the session without a script file. Sound starts on, so the
        // first press must store 0 and the second switch it on again.
        session.Run(new ScriptCommand.KeyPress(Key.M));
        Assert.False(session.Scene.Sound.sound);
        Assert.Equal(0, session.Store.GetInt(SaveKeys.Sound));
        session.Run(new ScriptCommand.KeyPress(Key.M));
        Assert.True(session.Scene.Sound.sound);
    }

    [Fact]
    public void A_missing_script_is_one_clear_error()
    {
        using var run = new HeadlessRun();
        var missing = run["nowhere.txt"];
        Assert.Equal(2, Twofold.Desktop.Program.Main(["--headless", "--script", missing]));
    }

    /// <summary>A run of the real game, its exit code and the first line of its errors.</summary>
    public sealed record Run(string Name, string[] Args, int Code, string Error, string? Script = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In Args and Error, {dir} stands for the test's temporary directory and {script} for the file
    /// that receives Script. Error has to equal the whole first line of the error output, so a
    /// change in a message's wording must be repeated here.
    /// </summary>
    public static readonly Run[] Runs =
    [
        new("an empty data directory", ["--data-dir", ""], 2, "twofold: --data-dir needs a path, not an empty one"),
        new("a key given by a number past the columns", ["--script", "{script}"], 2,
            "twofold: script line 2: unknown key \"7\" (the keys are Enter, Escape, Space, M, Left, Right, U, Ctrl+Z, 1, 2, 3, 4, 5, F1, F11, H, Up, Down, Tab, Shift+Tab, D, S, B, Ctrl+N, F2, Ctrl+V, V, Ctrl+,, T)", Script: "tap 0 0\nkey 7\n"),
        new("a NUL byte in a dump's path", ["--script", "{script}"], 2,
            "twofold: script line 1: dump takes a file name without a NUL character, not \"a\\u0000b\"", Script: "dump a\0b\n"),
        new("a dump to a device", ["--dump", "/dev/full"], 2, "twofold: cannot write the dump /dev/full: it is a character device, not a regular file"),
        new("a dump to a directory", ["--dump", "{dir}"], 2, "twofold: cannot write the dump {dir}: it is a directory, not a regular file"),
        new("a dump into a missing directory", ["--dump", "{dir}/no/dump.json"], 2,
            "twofold: cannot write the dump {dir}/no/dump.json: Could not find a part of the path"),
        new("a dump named with a control character, escaped once", ["--dump", "{dir}/no/\u001b.json"], 2,
            "twofold: cannot write the dump {dir}/no/\\u001b.json: Could not find a part of the path"),
        new("a script that is one endless line", ["--script", "/dev/zero"], 2,
            $"twofold: script line 1: longer than {ScriptSource.MaxLine} characters, which no script line is"),
        new("a script too long after good lines", ["--script", "{script}"], 2,
            $"twofold: script line 3: longer than {ScriptSource.MaxLine} characters, which no script line is",
            Script: "tap 0 0\n# fine\n" + new string('w', ScriptSource.MaxLine + 1) + "\n"),
        new("a directory as the script", ["--script", "{dir}"], 2, "twofold: cannot read the script {dir}: it is a directory, not a file"),
        new("a missing script named with escapes", ["--script", "{dir}/\u001b]0;owned\u0007"], 2,
            "twofold: cannot read the script {dir}/\\u001b]0;owned\\u0007: Could not find file"),
        new("a click no button takes", ["--script", "{script}"], 2,
            "twofold: script line 3: no button has the press handler \"Nothing\"", Script: "tap 0 0\n\nclick Nothing\n"),
        new("a screenshot that is no PNG", ["--screenshot", "{dir}/shot.jpg"], 2,
            "twofold: --screenshot takes a file name ending in .png, not \"{dir}/shot.jpg\""),
    ];

    /// <summary>
    /// Only the names are passed as test data, as plain strings that a test runner can list one by
    /// one; the test looks the record up again.
    /// </summary>
    public static TheoryData<string> RunNames => new(Runs.Select(r => r.Name));

    [Theory]
    [Slow]
    [MemberData(nameof(RunNames))]
    public void Bad_input_ends_in_one_line_and_a_documented_exit_code(string name)
    {
        // Single throws if two entries share a name, so names in Runs must be unique.
        var run = Runs.Single(r => r.Name == name);
        using var d = new DataDir();
        var script = d["script.txt"];
        if (run.Script != null) File.WriteAllText(script, run.Script);
        // Used on the arguments and on the expected message alike, since the messages repeat the
        // path they were given.
        string Fill(string s) => s.Replace("{dir}", d.Dir).Replace("{script}", script);
        // The frame limit ends the game by itself if the bad input is wrongly accepted, and the
        // exit code then shows it.
        using var game = GameProcess.Run([.. run.Args.Select(Fill), "--headless", "--frames", "5"]);
        var lines = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(run.Code == game.ExitCode && lines.Length > 0 && lines[0] == Fill(run.Error), $"{name}: exit {game.ExitCode}, said:\n{game.Stderr}");
        // Three spaces and "at" begin a .NET stack trace line, which a user should not see for bad
        // input.
        Assert.DoesNotContain("   at ", game.Stderr);
        // A refused dump must not leave a temporary file behind in the directory.
        Assert.DoesNotContain(d.Names(), n => n.Contains(".tmp", StringComparison.Ordinal));
        Assert.Equal("a character device", PlainFiles.Special("/dev/full"));
    }

    [Fact]
    public void A_dump_through_a_link_is_written_where_the_link_points_and_the_link_stays()
    {
        using var d = new DataDir();
        File.WriteAllText(d["real.json"], "old");
        // The target is relative, so it resolves beside the link and not against the current
        // directory.
        File.CreateSymbolicLink(d["dump.json"], "real.json");
        Assert.Equal(0, Headless.Run(Options.Parse(["--headless", "--frames", "1", "--dump", d["dump.json"]])));
        Assert.Equal("real.json", new FileInfo(d["dump.json"]).LinkTarget);
        // If the link itself were replaced by a new file, real.json would still hold "old", which
        // does not parse as JSON.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(d["real.json"]));
        Assert.Equal(5, doc.RootElement.GetProperty("grid").GetArrayLength());
        // The exact list of names also shows that no temporary file remains.
        Assert.Equal(["dump.json", "real.json"], d.Names());
    }

    [Fact]
    [Slow]
    public void The_load_lines_of_out_of_range_values_all_reach_the_terminal()
    {
        using var d = new DataDir();
        // Four values are wrong, each in its own way: a launcher block, a cell and a range above
        // their limits, and a negative score. The game must still start, and report each one
        // rather than stop at the first.
        d.Write("""{"StartBlock": 99, "36": 31, "BlockRange": 40, "Score": -5}""");
        using var game = GameProcess.Run("--headless", "--data-dir", d.Dir, "--frames", "1");
        Assert.Equal(0, game.ExitCode);
        foreach (var line in new[]
                 {
                     "Stored \"StartBlock\" 99 is out of range; using launcher 30", "Stored \"BlockRange\" 40 is out of range; using 18",
                     "Stored cell \"36\" 31 is out of range; loading a 30", "Stored \"Score\" is negative (-5); using 0",
                 })
            Assert.Contains("twofold: " + line + "\n", game.Stderr);
    }

    [Fact]
    [Slow]
    public void A_script_on_standard_input_that_was_closed_at_start_ends_at_once()
    {
        using var run = new HeadlessRun();
        var dump = run["dump.json"];
        // Not an empty input but none at all: the game's descriptor 0 is then something the runtime opened for itself.
        // A game that waits for ever on it fails the run's time limit.
        using var game = GameProcess.RunProgram("/bin/sh",
            ["-c", "exec \"$0\" \"$1\" --headless --script - --dump \"$2\" <&-", GameProcess.Host, GameProcess.Game, dump]);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Stderr}");
        Assert.True(File.Exists(dump));
    }

    [Fact]
    public void The_bot_sums_up_its_games_in_one_line()
    {
        var output = new StringWriter();
        Assert.Equal(0, Bot.Run(Options.Parse(["--bot", "3", "--seed", "1"]), 3, output));
        var line = output.ToString().Trim();
        Assert.StartsWith("bot: games=3 shots=", line);
        foreach (var key in new[] { "frames=", "seconds=", "frames_per_s=", "best_block=", "best_score=", "mean_score=" }) Assert.Contains(key, line);
    }

    /// <summary>
    /// The most shots a hinted game may take. The test expects four games to use it up in full, 4 *
    /// 120 = 480 shots, so a value high enough for a game to end earlier would break it.
    /// </summary>
    private const int HintedShots = 120;

    [Fact]
    public void At_the_final_block_the_bot_ends_without_calling_the_chain_its_popup_stopped_a_fault()
    {
        // The 29 lands beside the 29 and makes the final block; the 6 it leaves over a gap never falls.
        var game = new TestGame();
        game.Board("6 . . . .", "29 . 4 . .");
        game.SetLauncher(29);
        game.Frames(5);
        // Column 1 lies between the 29 in column 0 and the 4 in column 2, so the shot merges with
        // the 29 only.
        game.Tap(-1);
        var popup = game.Scene.NewBlock;
        game.Until(() => popup.show && popup.choice == NewBlock.FinalPopup && !popup.second, "the final popup");
        // The hanging 6 breaks the general invariants, and this line proves that the board really
        // is in that state. EndCheck must accept it, because the final popup stopped the chain.
        Assert.NotNull(Invariants.Check(game.Scene, 0));
        Assert.Null(Bot.EndCheck(game.Scene, 0));
        // EndCheck is lenient about the stopped chain only: given a score one above the current
        // one, it must still report a fault.
        Assert.NotNull(Bot.EndCheck(game.Scene, game.Pf.currentScore + 1));
    }


    [Fact]
    [Slow]
    public void The_bot_that_shoots_where_the_hint_points_scores_more_than_random_play_from_the_same_seeds()
    {
        // Whole random games against hinted ones cut short: a hinted game runs thousands of shots.
        var random = Bot.Play(4, seed: 2);
        var hinted = Bot.Play(4, seed: 2, hint: true, shotLimit: HintedShots);
        // Asks for more than double the random mean, so a slight lead does not pass. Both runs
        // share a seed, and the summary lines in the message show which side moved.
        Assert.True(hinted.MeanScore > 2 * random.MeanScore, $"hinted {hinted.Line()}\nrandom {random.Line()}");
        Assert.Equal(hinted.TotalScore / 4.0, hinted.MeanScore);
        Assert.Equal(4 * HintedShots, hinted.Shots);

        var output = new StringWriter();
        // Takes the hinted bot through its command-line entry as well; ten shots are enough to
        // reach the summary line.
        Assert.Equal(0, Bot.Run(Options.Parse(["--bot", "1", "--seed", "2", "--hint"]), 1, output, shotLimit: 10));
        Assert.Contains("mean_score=", output.ToString());
    }

    [Fact]
    public void Key_H_in_a_script_lights_up_a_column_in_the_dump_for_about_two_seconds()
    {
        using var run = new HeadlessRun();
        // The dump follows the key at once, while the hint is lit; the last wait outlasts it, so
        // the final dump must hold null.
        var script = run.Script("tap -2 0", "wait 60", "key H", $"dump {run["lit.json"]}", "wait 130");
        var after = run.Json("--seed", "3", "--script", script);
        var during = run.Dump("lit.json");
        // The hint is a column index from 0 to Playfield.Columns - 1. Which column it picks is
        // left open, as this test is about showing and clearing it.
        Assert.InRange(during.GetProperty("hint").GetInt32(), 0, Playfield.Columns - 1);
        Assert.Equal(JsonValueKind.Null, after.GetProperty("hint").ValueKind);
    }
}
