using System.Runtime.InteropServices;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            if (e.Message.Length > 0) Console.Error.WriteLine("twofold: " + e.Message);
            Console.Error.WriteLine(Options.Usage);
            return e.Message.Length > 0 ? 2 : 0;
        }

        try
        {
            if (options.Bot is int games) return Bot.Run(options, games, Console.Out);
            if (options.Headless) return Headless.Run(options);
            return Window.WindowHost.Run(options);
        }
        catch (StoreLockedException e)
        {
            Console.Error.WriteLine("twofold: " + e.Message + "; close that one first.");
            return 3;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("twofold: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A script that cannot be read or a dump that cannot be written: say which, without a stack trace.
            Console.Error.WriteLine("twofold: " + Shown.Plain(e.Message, 2000));
            return 2;
        }
    }

    /// <summary>Ctrl+C and SIGTERM ask the game to quit; the host saves and exits cleanly.</summary>
    internal static IDisposable[] OnQuitSignal(Action quit)
    {
        void Handle(PosixSignalContext c)
        {
            c.Cancel = true;
            quit();
        }
        return
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
        ];
    }
}
