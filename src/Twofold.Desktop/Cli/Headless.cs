using Twofold.Desktop.Services;

namespace Twofold.Desktop.Cli;

/// <summary>A game with no window: frames of 1/60 s, input from a script, the state dumped on quit.</summary>
public static class Headless
{
    public static int Run(Options options)
    {
        // Headless runs use a store in memory unless a data directory is named, so that they repeat exactly.
        void Echo(string line) => Console.Error.WriteLine("twofold: " + line);
        using var session = GameSession.Create(options.DataDir, options.Seed, options.Shuffle, echo: Echo,
            config: options.Config(Echo), local: LocalServices.Shipped(repeatable: true));
        using var quit = new CancellationTokenSource();
        var signals = Program.OnQuitSignal(quit.Cancel);
        try
        {
            var limit = options.Frames ?? long.MaxValue;
            bool Done() => quit.IsCancellationRequested || session.Scene.FrameCount >= limit;
            if (options.Script != null)
            {
                // Standard input is read on a thread of its own, so that a quit signal is heard while a line is awaited.
                using var feed = new ScriptFeed(options.Script);
                while (!Done())
                {
                    var state = feed.Next(out var command);
                    if (state == ScriptFeed.State.Ended) break;
                    if (state == ScriptFeed.State.Pending)
                    {
                        Thread.Sleep(1);
                        continue;
                    }
                    // A long wait still hears a quit signal, and stops at the frame limit.
                    if (command is ScriptCommand.Wait w)
                        for (var i = 0; i < w.Frames && !Done(); i++) session.Frame();
                    else session.Run(command!);
                }
            }
            else
            {
                while (!Done()) session.Frame();
            }
            session.Flush();
            if (options.Dump != null) Dump.Write(options.Dump, session.Scene, session.LogLines);
            return 0;
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
        }
    }
}
