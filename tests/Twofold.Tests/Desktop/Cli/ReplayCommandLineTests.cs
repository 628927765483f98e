/*
 * Checks replays given on the command line: the verdict printed, the exit code and the message
 * when a file is refused. Most tests take Recorded, one bot game shared by the class, edit its
 * text and save it with Write. Run then calls ReplayCommand directly, so exceptions reach the test
 * and their words can be compared, while Program.Main is used where the exit code of a refusal
 * matters. The codes checked are 0 for a match or no claim, 1 for a mismatch or a stopped replay,
 * and 2 for a refused file.
 */
using Twofold.Desktop;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;

namespace Twofold.Tests.Replay;

/// <summary>--replay FILE --headless: its verdict, its exit code, and a file that is no replay.</summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own directory, removed by
    /// Dispose.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("twofold-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The name is fixed, so a second call in one test replaces the first file and returns the same
    /// path.
    /// </summary>
    private string Write(string text)
    {
        var path = Path.Combine(dir, "game.replay");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Refusals are thrown through to the caller. Trimming drops the final line end, so a verdict
    /// can be compared by its last words.
    /// </summary>
    private static (int Code, string Output) Run(string path)
    {
        var output = new StringWriter();
        var code = ReplayCommand.Run(Options.Parse(["--replay", path, "--headless"]), output);
        return (code, output.ToString().Trim());
    }

    /// <summary>
    /// Played once, when the class is first used. Strings don't change, so the edits in one test
    /// can't reach another.
    /// </summary>
    private static readonly string Recorded = Bot.PlayOne(4).Replay;

    /// <summary>
    /// Each row edits the recorded text and names the exit code and the last words expected.
    /// Putting a 1 before the claimed score turns, say, 2000 into 12000, a claim the game can't
    /// meet. The board row cuts at the last comma and puts 9 as the last value. Without an "# end"
    /// line there is nothing to disagree with, hence exit 0.
    /// </summary>
    public static TheoryData<string, Func<string, string>, int, string> Verdicts => new()
    {
        { "the game as recorded", t => t, 0, "matches=yes" },
        { "a claimed score that was not made", t => t.Replace("# end score ", "# end score 1"), 1, "matches=no" },
        { "a board that differs from the claim", t => t[..t.LastIndexOf(',')] + ",9\n", 1, "board=different matches=no" },
        { "a game that had not ended", t => t[..t.IndexOf("# end", StringComparison.Ordinal)], 0, "claimed=none" },
        { "written with Windows line ends", t => t.Replace("\n", "\r\n"), 0, "matches=yes" },
        { "as its code", ReplayCode.Encode, 0, "matches=yes" },
        { "as its code, its waits guessed by the game played along", t => ReplayCode.Encode(t, ReplayPlayAlong.Factory), 0, "matches=yes" },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void A_replay_prints_what_it_came_to_and_whether_that_is_what_it_claims(string name, Func<string, string> edit, int code, string says)
    {
        var (actual, output) = Run(Write(edit(Recorded)));
        Assert.True(actual == code, $"{name}: exit {actual}, {output}");
        Assert.True(output.StartsWith("replay: score=", StringComparison.Ordinal) && output.EndsWith(says, StringComparison.Ordinal), $"{name}: {output}");
    }

    public static TheoryData<string, string, string> NoReplays => new()
    {
        { "a script without the header", "tap 0 0\n", "its first line is not \"# twofold replay 1\"" },
        { "a newer format", "# twofold replay 2\n# start Seed=1\n", "it is from a newer version of Twofold (replay format 2; this one plays 1)" },
        { "no start line", "# twofold replay 1\ntap 0 0\n", "its second line is not the \"# start\" line" },
        { "a start that is not key=number", "# twofold replay 1\n# start Seed=x\n", "its start line holds something that is not key=number" },
        { "a bad end line", "# twofold replay 1\n# start Seed=1\n# end score\n", "its \"# end\" line (line 3) is not \"# end score S highest H board ...\"" },
        { "lines after the end", "# twofold replay 1\n# start Seed=1\n# end score 0 highest 0 board 0\ntap 0 0\n", "line 4 comes after its \"# end\" line" },
    };

    [Theory]
    [MemberData(nameof(NoReplays))]
    public void A_file_that_is_no_replay_this_version_plays_is_one_line_of_reason(string name, string text, string reason)
    {
        var path = Write(text);
        var e = Assert.Throws<ShownException>(() => Run(path));
        Assert.True(e.Message == $"cannot play the replay {path}: {reason}", $"{name}: {e.Message}");
    }

    [Theory]
    [InlineData("a newer format", "# twofold replay 2\n# start Seed=1\n", "it is from a newer version of Twofold")]
    [InlineData("a damaged start", "# twofold replay 1\n# start Seed=x\n", "its start line holds something that is not key=number")]
    public void In_a_window_too_a_file_that_is_no_replay_is_one_line_and_exit_2_before_any_window_opens(string name, string text, string reason)
    {
        var path = Write(text);
        // Without --headless this is the window's path, and the refusal must come out of Run as an
        // exception.
        var e = Assert.Throws<ShownException>(() => Desktop.Window.ReplayHost.Run(Options.Parse(["--replay", path])));
        Assert.True(e.Message.StartsWith($"cannot play the replay {path}: {reason}", StringComparison.Ordinal) && !e.Message.Contains('\n'), $"{name}: {e.Message}");
        Assert.Equal(2, Program.Main(["--replay", path, "--speed", "8"]));
        // A line a recording never writes is refused the same way.
        var dumping = Write(Recorded.Replace("wait ", "dump x.json\nwait ", StringComparison.Ordinal));
        // Write has reused the same file, so the damaged text checked above is gone by now; the
        // checks on it must stay before this point.
        Assert.StartsWith($"cannot play the replay {dumping}: line ", Assert.Throws<ShownException>(() => Desktop.Window.ReplayHost.Run(Options.Parse(["--replay", dumping]))).Message);
        Assert.Equal(2, Program.Main(["--replay", dumping]));
    }

    [Fact]
    public void A_damaged_code_in_a_file_is_one_line_of_reason()
    {
        var code = ReplayCode.Encode(Recorded);
        // Losing its last three characters leaves text that is still taken for a code, so the
        // message speaks of damage and not of a missing header.
        var path = Write(code[..^3] + "\n");
        var e = Assert.Throws<ShownException>(() => Run(path));
        Assert.StartsWith($"cannot play the replay code in {path}: it is damaged", e.Message);
    }

    [Fact]
    public void A_replay_never_writes_a_file_even_when_a_line_asks_it_to()
    {
        var target = Path.Combine(dir, "written.json");
        // A dump goes before every wait in an otherwise good recording, so only that line can be
        // the reason for the refusal.
        var path = Write(Recorded.Replace("wait ", $"dump {target}\nwait ", StringComparison.Ordinal));
        var e = Assert.Throws<ShownException>(() => Run(path));
        Assert.StartsWith($"cannot play the replay {path}: line ", e.Message);
        Assert.EndsWith("writes a file, and a replay holds only wait, tap, key and click lines", e.Message);
        // The error alone would not prove this: the file must not have been written before the
        // line was refused.
        Assert.False(File.Exists(target));
        Assert.Equal(2, Program.Main(["--replay", path, "--headless"]));
    }

    [Fact]
    public void A_wait_of_hours_in_which_nothing_is_under_way_passes_at_once()
    {
        // Two waits of the longest kind after a game's first shot: far more frames than any run could play one by one.
        var tap = Recorded.IndexOf("\ntap ", StringComparison.Ordinal);
        // Keeps everything up to and including the first tap line: the search starts just past the
        // line end before "tap", finds the one after it, and + 1 keeps that too. The "# end" line
        // is cut off, so the result claims nothing.
        var head = Recorded[..(Recorded.IndexOf('\n', tap + 1) + 1)];
        // Each wait is int.MaxValue; the two together are 4,294,967,294 frames, more than an int
        // can count.
        var path = Write(head + "wait 2147483647\nwait 2147483647\n");
        // If the waits were played frame by frame, this stops the run after two minutes instead of
        // letting the test hang.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var output = new StringWriter();
        var code = ReplayCommand.Run(Options.Parse(["--replay", path, "--headless"]), output, guard.Token);
        Assert.True(code == 0 && !guard.IsCancellationRequested, $"exit {code}: {output}");
        Assert.EndsWith("claimed=none", output.ToString().Trim());
        // Passed over as a window rests through them, the waits play as frames played one by one would.
        var played = ReplayRun.Play(ReplayText.Read(head + "wait 600\n", out _)!);
        // By 600 frames the shot has come to rest, so the short wait must give the same words as
        // the long ones, once the "replay: " prefix is dropped.
        Assert.Equal(played.Words(), output.ToString().Trim()["replay: ".Length..]);
    }

    [Fact]
    public void A_replay_stopped_by_a_quit_exits_with_a_listed_code_and_claims_nothing()
    {
        var path = Write(Recorded);
        var output = new StringWriter();
        // The token is cancelled before the call. Exit 1 is also the code of a mismatch; the empty
        // output tells the two apart.
        Assert.Equal(1, ReplayCommand.Run(Options.Parse(["--replay", path, "--headless"]), output, new CancellationToken(canceled: true)));
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void A_click_no_button_takes_is_named_as_a_line_of_the_replay()
    {
        var at = Recorded.IndexOf("wait ", StringComparison.Ordinal);
        var line = Recorded[..at].Count(ch => ch == '\n') + 1;
        var path = Write(Recorded[..at] + "click NoSuchButton\n" + Recorded[at..]);
        // A FormatException, unlike the refusals above: the line has a permitted form, and it is
        // the button that can't be found.
        var e = Assert.Throws<FormatException>(() => Run(path));
        Assert.Equal($"replay line {line}: no button has the press handler \"NoSuchButton\"", e.Message);
    }

    [Theory]
    [InlineData("--speed N goes with --replay FILE in a window", "--replay", "x", "--headless", "--speed", "2")]
    [InlineData("--speed N goes with --replay FILE in a window", "--speed", "2")]
    [InlineData("--speed takes 1, 2, 4 or 8", "--replay", "x", "--speed", "3")]
    [InlineData("without --bot, --script, --shuffle, --seed or --dump", "--replay", "x", "--headless", "--shuffle", "3")]
    [InlineData("without --bot, --script, --shuffle, --seed or --dump", "--replay", "x", "--headless", "--seed", "3")]
    [InlineData("without --bot, --script, --shuffle, --seed or --dump", "--dump", "d.json", "--replay", "x")]
    public void Replay_options_that_cannot_go_together_are_refused(string says, params string[] args)
    {
        // Parse refuses the options by themselves, so the file "x" need not exist.
        var e = Assert.Throws<ArgumentException>(() => Options.Parse(args));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_whole_game_recorded_by_the_command_line_replays_from_its_kept_file()
    {
        // The bot keeps its recording in the data directory, here the test's own, so the file
        // replayed is one the program wrote and not text put together by a test.
        Assert.Equal(0, Bot.Run(Options.Parse(["--bot", "1", "--seed", "6", "--data-dir", dir]), 1, new StringWriter()));
        var kept = Path.Combine(dir, Recording.DocumentName);
        var (code, output) = Run(kept);
        Assert.True(code == 0, output);
        Assert.EndsWith("matches=yes", output);
        Assert.True(new FileInfo(kept).Length < 4096, "a whole game of random play fits in 4 KB");
    }

    // The verdict names a block as the window does, by its face value.
    [Theory]
    [InlineData(9, 9, "score=2000 highest_block=512 claimed_score=2000 claimed_highest_block=512 board=same matches=yes")]
    [InlineData(11, 10, "score=2000 highest_block=2K claimed_score=2000 claimed_highest_block=1K board=same matches=no")]
    [InlineData(0, 3, "score=2000 highest_block=none claimed_score=2000 claimed_highest_block=8 board=same matches=no")]
    public void The_verdict_names_the_highest_block_by_its_face_value(int played, int claimed, string words)
    {
        // What was played comes first, what was claimed second. Score and board are equal in all
        // rows, so the highest block alone decides the match. Blocks are powers of two: 9 is 512,
        // 10 is 1024 and shown as 1K, 11 is 2048 and shown as 2K, and 0 means none.
        var verdict = new ReplayRun.Verdict(new ReplayClaim(2000, played, "b"), new ReplayClaim(2000, claimed, "b"));
        Assert.Equal(words, verdict.Words());
    }
}
