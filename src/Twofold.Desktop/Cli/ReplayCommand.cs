using Twofold.Desktop.Session;

namespace Twofold.Desktop.Cli;

/// <summary>--replay FILE --headless: a replay played at once, its verdict printed.</summary>
public static class ReplayCommand
{
    /// <summary>--replay FILE --headless: prints the verdict; 0 when it matches the claim (or there is none), 1 when
    /// not, and 1 too when a quit signal stops it before its end (nothing was shown to match).</summary>
    public static int Run(Options options, TextWriter output)
    {
        using var quit = new CancellationTokenSource();
        var signals = QuitSignal.On(quit.Cancel);
        try
        {
            return Run(options, output, quit.Token);
        }
        finally
        {
            foreach (var s in signals) s.Dispose();
        }
    }

    /// <summary>The same, stopped when <paramref name="quit"/> is asked for.</summary>
    public static int Run(Options options, TextWriter output, CancellationToken quit)
    {
        if (ReplayRun.Play(ReplayRun.Read(options.Replay!), quit) is not { } verdict)
        {
            Console.Error.WriteLine("twofold: the replay was stopped before its end; nothing is known of how it ends");
            return 1;
        }
        output.WriteLine("replay: " + verdict.Words());
        return verdict.Matches ? 0 : 1;
    }
}
