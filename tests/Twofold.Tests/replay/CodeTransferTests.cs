using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Replay;

/// <summary>Copy code and Open code away from the game's frames: the game plays on while a code is packed, put on the
/// clipboard, read or unpacked; each says what it came to only once it is done, and a quit ends them.</summary>
public class CodeTransferTests
{
    /// <summary>A real game with H pressed before every shot, to its end, as a player who asks for every move.</summary>
    private static string HintedReplay(int seed)
    {
        var g = new TestGame(seed: seed);
        var random = new Random(seed);
        for (var shot = 0; shot < 400 && !g.Pf.mGameOver; shot++)
        {
            g.Press(Key.H);
            g.Shoot(random.Next(Playfield.Columns));
            if (g.Scene.NewBlock.show) g.Press(Key.Enter);
            g.Frames(30);
        }
        return g.Scene.Recording.Text();
    }

    [Fact]
    public void Packing_and_reading_a_code_never_works_out_a_hint_and_the_code_reads_back()
    {
        var replay = HintedReplay(3);
        Assert.True(replay.Split('\n').Count(l => l == "key H") > 20, "the game pressed H too few times");
        var scenes = new List<TwofoldScene>();
        ReplayPlayAlongFactory watched = header =>
        {
            var along = (ReplayPlayAlong)ReplayPlayAlong.Factory(header)!;
            scenes.Add(along.Scene!);
            return along;
        };
        var code = ReplayCode.Encode(replay, watched);
        Assert.Equal(replay, ReplayCode.Decode(code, out var error, watched));
        Assert.Null(error);
        // The game packed beside its replay, the check of what it packed, and the reading.
        Assert.True(scenes.Count >= 2);
        Assert.All(scenes, s => Assert.Equal(0, s.Hint.computed));
        // The same code as a game that works out its hints would have made: a hint changes nothing in the game.
        Assert.Equal(code, ReplayCode.Encode(replay, ReplayPlayAlong.Factory));
    }

    /// <summary>A played-along game that, slow, never waits for an input and takes a while over every stretch of
    /// frames; else one that idles 90,000 frames after each line, then waits for a shot.</summary>
    private sealed class FakePlayAlong(bool slow) : IReplayPlayAlong
    {
        private int idle = 90_000;
        public void Play(string line) => idle = 90_000;
        public int Idle(int limit)
        {
            if (slow) Thread.Sleep(5);
            if (slow) return limit;
            var n = Math.Min(limit, idle);
            idle -= n;
            return n;
        }
        public void Wait(int frames)
        {
            if (slow) Thread.Sleep(5);
        }
        public int Awaits => slow ? 0 : 1;
        public void Dispose() { }
    }

    /// <summary>A code packed beside a game that idles long after each of its many taps.</summary>
    private static string SlowCode()
    {
        var random = new Random(7);
        var replay = "# twofold replay 1\n# start Seed=1\n" + string.Concat(Enumerable.Range(0, 200).Select(_ =>
            FormattableString.Invariant($"wait 90000\ntap {random.Next(-20000, 20000) / 10000.0} {random.Next(-20000, 20000) / 10000.0}\n")));
        var code = ReplayCode.Encode(replay, _ => new FakePlayAlong(slow: false));
        Assert.StartsWith("twofold2:", code, StringComparison.Ordinal);
        return code;
    }

    [Fact]
    public void A_code_that_takes_longer_than_its_time_to_read_says_so()
    {
        var read = OpenCode.Read(SlowCode(), _ => new FakePlayAlong(slow: true), within: TimeSpan.FromMilliseconds(200));
        Assert.Null(read.Replay);
        Assert.Equal(OpenCode.TooSlow, read.Shown);
        Assert.Equal("the clipboard's code takes more than 0.2 seconds to read, far longer than any replay's", read.Why);
    }

    [Fact]
    public void A_code_that_takes_too_long_to_pack_beside_its_game_is_packed_alone()
    {
        var replay = Bot.PlayOne(21).Replay;
        var code = CodeTransfer.Pack(replay, _ => new FakePlayAlong(slow: true), CancellationToken.None, TimeSpan.FromMilliseconds(200));
        // Packed alone, it reads anywhere, with no game played along.
        Assert.Equal(ReplayCode.Encode(replay), code);
        Assert.Equal(replay, ReplayCode.Decode(code, out _));
    }

    [Fact]
    public async Task Reading_a_code_stops_at_a_quit()
    {
        // Many long waits, each played along for as long as the budget allows.
        var code = SlowCode();
        ReplayPlayAlongFactory endless = _ => new FakePlayAlong(slow: true);
        using var quit = new CancellationTokenSource();
        var reading = Task.Run(() => OpenCode.Read(code, endless, quit.Token));
        await Task.Delay(100);
        Assert.False(reading.IsCompleted, "the reading ended before the quit");
        await quit.CancelAsync();
        var ended = await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(20))) == reading;
        Assert.True(ended, "the reading went on after the quit");
        Assert.True(reading.IsCanceled || reading.Exception?.InnerException is OperationCanceledException);
    }

    /// <summary>A game over whose best-scores row 0 holds its replay, the table open.</summary>
    private static TestGame WithARow(HeldWork held)
    {
        var g = new TestGame(seed: 5, clipboard: held, work: held);
        Bot.PlayOn(g.Session, new Random(5), "seed 5");
        g.Until(() => g.Scene.OptionMoving.mCenter, "the game-over panel's arrival");
        g.Press(Key.B);
        g.Until(() => g.Scene.BestScores.open, "the table opening");
        return g;
    }

    [Fact]
    public void Copy_code_packs_off_the_frame_and_says_copied_only_once_the_clipboard_holds_the_code()
    {
        using var held = new HeldWork { Text = "a private note" };
        var g = WithARow(held);
        var table = g.Scene.BestScores;
        var row = table.latest;
        g.TapButton(table.CopyButtons[row].HandlerName);
        // The game takes frames while the code is packed; the row's button says it is copying, nothing says copied.
        g.Frames(10);
        Assert.Equal(row, g.Scene.CodeTransfer.CopyingRow);
        Assert.True(g.Scene.Underway(), "the window would rest and never see the copy end");
        Assert.Null(g.Scene.Notice.text);
        // Packed: the code goes to the clipboard, which has not answered yet.
        held.Release();
        g.Frame();
        Assert.Equal(row, g.Scene.CodeTransfer.CopyingRow);
        Assert.Null(g.Scene.Notice.text);
        Assert.Equal("a private note", held.Text);
        held.Release();
        g.Frame();
        Assert.Equal(BestScores.CodeCopied, g.Scene.Notice.text);
        Assert.Equal(-1, g.Scene.CodeTransfer.CopyingRow);
        Assert.Equal(table.ReplayOf(row), ReplayCode.Decode(held.Text!, out _, ReplayPlayAlong.Factory));
    }

    [Fact]
    public void A_quit_ends_a_copy_and_an_open_under_way_and_neither_says_anything()
    {
        using var held = new HeldWork { Text = "see you at eight" };
        var g = WithARow(held);
        g.TapButton(g.Scene.BestScores.CopyButtons[g.Scene.BestScores.latest].HandlerName);
        g.Press(Key.Escape);
        g.Until(() => !g.Scene.BestScores.open, "the table closing");
        g.Press(Key.CtrlV);
        Assert.True(g.Scene.CodeTransfer.Opening);
        held.Quit();
        g.Frames(3);
        Assert.False(g.Scene.CodeTransfer.Opening);
        Assert.Equal(-1, g.Scene.CodeTransfer.CopyingRow);
        Assert.Null(g.Scene.Notice.text);
        Assert.Null(g.Scene.Watch.Pending);
        Assert.Equal("see you at eight", held.Text);
    }

    [Fact]
    public void A_paste_is_read_off_the_frame_and_asks_to_watch_once_read()
    {
        using var held = new HeldWork { Text = ReplayCode.Encode(Bot.PlayOne(21).Replay, ReplayPlayAlong.Factory) };
        var g = new TestGame(clipboard: held, work: held);
        g.Press(Key.CtrlV);
        // A second Ctrl+V while the first is read asks for nothing more.
        g.Press(Key.CtrlV);
        g.Frames(5);
        Assert.Null(g.Scene.Watch.Pending);
        Assert.Equal(1, held.Started);
        held.Release();
        g.Frame();
        Assert.Null(g.Scene.Watch.Pending);
        held.Release();
        g.Frame();
        Assert.Equal(Bot.PlayOne(21).Replay, g.Scene.Watch.Take());
        Assert.False(g.Scene.CodeTransfer.Opening);
    }

    /// <summary>A played-along game that fails at its first line, as a fault would.</summary>
    private sealed class FailingPlayAlong : IReplayPlayAlong
    {
        public void Play(string line) => throw new InvalidOperationException("the game played along broke");
        public int Idle(int limit) => 0;
        public void Wait(int frames) { }
        public int Awaits => 1;
        public void Dispose() { }
    }

    [Fact]
    public void Work_that_fails_on_its_thread_says_so_and_the_game_goes_on()
    {
        using var held = new HeldWork { Text = ReplayCode.Encode(Bot.PlayOne(21).Replay, ReplayPlayAlong.Factory) };
        var g = new TestGame(clipboard: held, work: held, playAlong: _ => new FailingPlayAlong());
        g.Press(Key.CtrlV);
        held.Release();
        g.Frame();
        held.Release();
        g.Frame();
        Assert.Equal(OpenCode.Damaged, g.Scene.Notice.text);
        Assert.Contains(g.LogLines, l => l == "Open code: the clipboard's text could not be read: the game played along broke; nothing to watch");
        Assert.False(g.Scene.CodeTransfer.Opening);
        g.Shoot(2);
        Assert.Equal(1, g.At(2, Playfield.Rows - 1));
    }

    [Fact]
    public void A_huge_clipboard_is_said_to_hold_more_than_a_code_can_not_a_made_up_size()
    {
        var g = new TestGame(clipboard: new MemoryClipboard { Text = new string('A', 100 * 1024 * 1024) });
        g.Press(Key.CtrlV);
        Assert.Equal(OpenCode.TooLong, g.Scene.Notice.text);
        Assert.Contains(g.LogLines, l => l == "Open code: the clipboard holds more than 262,144 characters, far more than any replay's code; nothing to watch");
    }
}
