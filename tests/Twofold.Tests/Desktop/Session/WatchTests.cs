using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Replay;

/// <summary>A replay the game asks to watch: answered headless with one log line, shown over the player's game in a
/// window, which is left as it was; never a file written meanwhile.</summary>
public sealed class WatchTests
{
    private static readonly string Recorded = Bot.PlayOne(4).Replay;

    /// <summary>Every file under <paramref name="dir"/>, with its bytes (but the lock's, which the game holds) and
    /// when it was last written.</summary>
    private static Dictionary<string, (string, DateTime)> Files(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, f => (
            f.EndsWith(".lock", StringComparison.Ordinal) ? "" : Convert.ToHexString(File.ReadAllBytes(f)), File.GetLastWriteTimeUtc(f)));

    /// <summary>A display that answers as <paramref name="answer"/> does and checks that the data directory, the board
    /// and the game's frames are the same after it as before.</summary>
    private sealed class Asked(IDisplay inner, GameSession game, string dataDir, Action<string> answer) : IDisplay
    {
        public int Watched { get; private set; }
        public bool Closed => inner.Closed;
        public bool Rest(ScriptPlayer player, long allowed, out long passed) => inner.Rest(player, allowed, out passed);
        public int BeginFrame(long frame, out float dt) => inner.BeginFrame(frame, out dt);
        public void EndFrame(float dt) => inner.EndFrame(dt);

        public void Watch(string replay)
        {
            var files = Files(dataDir);
            var frames = game.Scene.FrameCount;
            var board = ReplayText.Board(game.Scene.Playfield);
            var store = game.Store.Entries.ToList();
            answer(replay);
            Assert.Equal(files, Files(dataDir));
            Assert.Equal(frames, game.Scene.FrameCount);
            Assert.Equal(board, ReplayText.Board(game.Scene.Playfield));
            Assert.Equal(store, game.Store.Entries.ToList());
            Watched++;
        }
    }

    /// <summary>Asks to watch <paramref name="replay"/> once the player's game has landed a block, then plays on.</summary>
    private static void Play(GameSession game, string dataDir, string replay, Func<IDisplay, Asked> display)
    {
        var script = Path.Combine(dataDir, "..", Path.GetFileName(dataDir) + "-play.txt");
        File.WriteAllLines(script, ["tap 0 0", "wait 60"]);
        using (var feed = new ScriptFeed(script))
        using (var none = new Headless.NoDisplay(game, feed, CancellationToken.None))
            new PlayLoop(new ScriptPlayer(game, feed), none, long.MaxValue, CancellationToken.None).Run();
        game.Scene.Watch.Ask(replay);
        File.WriteAllLines(script, ["tap 1 0", "wait 60"]);
        using (var feed = new ScriptFeed(script))
        using (var none = new Headless.NoDisplay(game, feed, CancellationToken.None))
        {
            var asked = display(none);
            new PlayLoop(new ScriptPlayer(game, feed), asked, long.MaxValue, CancellationToken.None).Run();
            Assert.Equal(1, asked.Watched);
        }
        File.Delete(script);
        Assert.Null(game.Scene.Watch.Pending);
    }

    public static TheoryData<string, Func<string, string>, string> Answers => new()
    {
        { "its text", t => t, "watched a replay: score=" },
        { "its code", ReplayCode.Encode, "watched a replay: score=" },
        { "a damaged code", t => ReplayCode.Encode(t)[..^3], "cannot watch the replay: cannot play the replay code: it is damaged" },
        { "a newer format", _ => "# twofold replay 2\n# start Seed=1\n", "cannot watch the replay: cannot play the replay: it is from a newer version" },
        { "a huge paste", _ => new string('x', ReplayText.MaxLength + 1), "cannot watch the replay: cannot play the replay: it is longer than" },
        { "a line that writes a file", t => t.Replace("wait ", "dump x.json\nwait ", StringComparison.Ordinal), "cannot watch the replay: cannot play the replay: line " },
        // Frames after the game's end change nothing: they are not played.
        { "a game left open for years after its end", t => t.Replace("# end ", "wait 2000000000\n# end ", StringComparison.Ordinal), "watched a replay: score=" },
    };

    [Fact]
    public void A_game_quitting_stops_a_replay_it_watches_within_a_wait()
    {
        // Left open mid-game for over a year: the wait passes at once where nothing is under way, and a quit asked for
        // meanwhile stops the replay all the same, before its end.
        var lines = Recorded.Split('\n').ToList();
        lines.Insert(lines.FindIndex(l => l.StartsWith("tap ", StringComparison.Ordinal)) + 1, "wait 2000000000");
        using var quit = new CancellationTokenSource();
        quit.Cancel();
        Assert.Equal("stopped watching a replay: the game is quitting", ReplayRun.Answer(string.Join('\n', lines), quit.Token));
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void Headless_a_request_is_answered_with_one_log_line_and_no_file_written(string name, Func<string, string> edit, string says)
    {
        using var d = new DataDir();
        using var game = new TestGame(dataDir: d.Dir);
        var before = game.Session.LogLines.Count;
        Play(game.Session, d.Dir, edit(Recorded), none => new Asked(none, game.Session, d.Dir, none.Watch));
        var lines = game.Session.LogLines.Skip(before).Where(l => l.Contains("replay", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, $"{name}: {string.Join(" | ", lines)}");
        Assert.True(lines[0].StartsWith(says, StringComparison.Ordinal), $"{name}: {lines[0]}");
        if (says.StartsWith("watched", StringComparison.Ordinal)) Assert.EndsWith("matches=yes", lines[0]);
        Assert.False(File.Exists(Path.Combine(d.Dir, "x.json")));
    }

    [Fact]
    public void Shown_over_the_players_game_it_plays_in_memory_and_Esc_returns_to_the_game_as_it_was()
    {
        using var d = new DataDir();
        using var game = new TestGame(dataDir: d.Dir);
        ReplayViewer? watched = null;
        var display = (ReplayViewerTests.KeyedDisplay?)null;
        void Show(string replay) => ReplayViewer.Watch(replay, v =>
        {
            watched = v;
            return display = new ReplayViewerTests.KeyedDisplay(v, new() { [0] = [ViewerKey.Faster, ViewerKey.Faster, ViewerKey.Faster], [200] = [ViewerKey.Leave] });
        }, line => Assert.Fail(line), CancellationToken.None);

        Play(game.Session, d.Dir, Recorded, none => new Asked(none, game.Session, d.Dir, Show));

        // The replay played to its end (a game over, written to the best scores and its replay kept) in memory only.
        Assert.Equal(201, display!.Pictures);
        Assert.True(watched!.Over, $"{watched.Played} of {watched.Length} frames played");
        Assert.True(watched.Verdict!.Matches);
        Assert.IsType<MemoryDocuments>(watched.Session.Scene.Services.Documents);
        Assert.False(watched.Session.WritesFiles);
        // The player's game went on after it: the second tap landed.
        Assert.Equal(2, game.Scene.Playfield.grid.Cast<object?>().Count(o => o != null));
    }

    /// <summary>Counts the requests a display is handed.</summary>
    private sealed class Counting(IDisplay inner) : IDisplay
    {
        public int Watched { get; private set; }
        public bool Closed => inner.Closed;
        public bool Rest(ScriptPlayer player, long allowed, out long passed) => inner.Rest(player, allowed, out passed);
        public int BeginFrame(long frame, out float dt) => inner.BeginFrame(frame, out dt);
        public void EndFrame(float dt) => inner.EndFrame(dt);
        public void Watch(string replay) => Watched++;
    }

    [Fact]
    public void A_code_opened_inside_a_replayed_game_is_not_followed_and_the_replay_plays_the_same()
    {
        // The player opened a code from the panel mid-game (their game asked to watch it), then played on to the end.
        var player = new TestGame(seed: 4, clipboard: new MemoryClipboard { Text = ReplayCode.Encode(Recorded, ReplayPlayAlong.Factory) });
        player.Shoot(2);
        player.Press(Key.Escape);
        player.Until(() => player.Scene.PanelFocus.Active, "the panel's arrival");
        var at = player.Scene.FindButton(nameof(OpenCode.OpenCodeAction))!.Owner.position;
        player.TapButton(nameof(OpenCode.OpenCodeAction));
        Assert.Equal(Recorded, player.Scene.Watch.Take());
        player.Press(Key.Escape);
        player.Until(() => !player.Scene.OptionMoving.mCenter, "the panel leaving");
        var recorded = Bot.PlayOn(player.Session, new Random(4), "seed 4").Replay;
        Assert.Contains(FormattableString.Invariant($"tap {at.X:0.####} {at.Y:0.####}\n"), recorded, StringComparison.Ordinal);

        using var viewer = new ReplayViewer(ReplayText.Read(recorded, out _)!);
        var leave = (int)(viewer.Length / 8) + 100;
        var display = new Counting(new ReplayViewerTests.KeyedDisplay(viewer, new() { [0] = [ViewerKey.Faster, ViewerKey.Faster, ViewerKey.Faster], [leave] = [ViewerKey.Leave] }));
        new PlayLoop(viewer.Player, display, long.MaxValue, CancellationToken.None).Run();
        Assert.True(viewer.Over, $"{viewer.Played} of {viewer.Length} frames played");
        Assert.True(viewer.Verdict!.Matches, viewer.Verdict.Words());
        Assert.Equal(0, display.Watched);
        Assert.Null(viewer.Session.Scene.Watch.Pending);
        // Nor did the replayed game read a clipboard or say anything of one.
        Assert.Null(viewer.Session.Scene.Notice.text);
        // Whatever else in it asks (a Watch on its score table), the ask goes nowhere.
        viewer.Session.Scene.Watch.Ask(Recorded);
        Assert.Null(viewer.Session.Scene.Watch.Pending);
    }
}
