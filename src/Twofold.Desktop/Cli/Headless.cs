using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

/// <summary>A game with no window: frames of 1/60 s, input from a script, the state dumped on quit.</summary>
public static class Headless
{
    /// <summary>Plays the run; <paramref name="clock"/> stands for the calendar (a test's), which otherwise is a fixed
    /// date, so that a run repeats exactly, but for a daily game: that is today's wherever it runs.</summary>
    public static int Run(Options options, IClock? clock = null)
    {
        // Headless runs use a store in memory unless a data directory is named, so that they repeat exactly.
        void Echo(string line) => Console.Error.WriteLine("twofold: " + line);
        using var quit = new CancellationTokenSource();
        // Work is done in the frame that asks, so that a run repeats exactly; a quit still ends it.
        using var session = GameSession.Create(options.Session(options.DataDir, Echo) with
        {
            Local = LocalServices.Shipped(repeatable: true),
            Clock = clock ?? (options.Daily ? new SystemClock() : null),
            Work = new InlineWork(quit.Token),
        });
        // Standard input is read on a thread of its own, so that a quit signal is heard while a line is awaited.
        using var feed = options.Script != null ? new ScriptFeed(options.Script) : null;
        using var display = new NoDisplay(session, feed, quit.Token);
        var signals = QuitSignal.On(quit.Cancel);
        try
        {
            new PlayLoop(new ScriptPlayer(session, feed), display, options.Frames ?? long.MaxValue, quit.Token).Run();
            if (quit.IsCancellationRequested) session.FinishShot();
            session.Flush();
            if (options.Dump != null) Dump.Write(options.Dump, session.Scene, session.LogLines);
            return 0;
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
        }
    }

    /// <summary>No display, and a clock that is always ready: every frame is played at once, and the loop waits only
    /// for standard input's next line, or for a quit. A replay the game asks to watch is played at once too, and what
    /// it came to is one line of the game's log.</summary>
    internal sealed class NoDisplay : IDisplay, IDisposable
    {
        private readonly GameSession session;
        // Never disposed: the reader's thread may still signal it as the process ends.
        private readonly ManualResetEventSlim arrived = new();
        private readonly CancellationTokenRegistration wakeOnQuit;
        private readonly CancellationToken quit;

        public NoDisplay(GameSession session, ScriptFeed? feed, CancellationToken quit)
        {
            this.session = session;
            this.quit = quit;
            if (feed != null) feed.Arrived = arrived.Set;
            wakeOnQuit = quit.Register(arrived.Set);
        }

        public bool Closed => false;

        public bool Rest(ScriptPlayer player, long allowed, out long passed)
        {
            passed = 0;
            if (!player.AwaitingLine) return false;
            // A line that came since is seen at the next look: the reader queues it before it signals.
            arrived.Wait();
            arrived.Reset();
            return true;
        }

        public int BeginFrame(long frame, out float dt)
        {
            dt = GameSession.HeadlessFrame;
            return 1;
        }

        public void EndFrame(float dt) { }

        public void Watch(string replay) => session.Log?.Log(ReplayRun.Answer(replay, quit));

        public void Dispose() => wakeOnQuit.Dispose();
    }
}
