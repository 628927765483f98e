using System.Reflection;
using System.Runtime.InteropServices;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.Attach();
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("twofold: " + e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("twofold " + VersionText);
            return 0;
        }

        try
        {
            if (options.Bot is int games) return Bot.Run(options, games, Console.Out);
            if (options.Replay != null && options.Headless) return ReplayCommand.Run(options, Console.Out);
            if (options.Headless) return Headless.Run(options);
            return Window.WindowHost.Run(options);
        }
        catch (StoreLockedException e)
        {
            Console.Error.WriteLine("twofold: " + e.Message + "; close that one first.");
            // Started from a menu there is no terminal to read: a window game says it in a window too.
            if (!options.Headless && options.Bot == null)
                Window.NoticeWindow.Show("Twofold", ["Twofold is already running.", "Switch to that window to go on playing."], options.Frames);
            return 3;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("twofold: " + e.Message);
            return 2;
        }
        catch (ShownException e)
        {
            // A script that cannot be read or a dump that cannot be written: say which, without a stack trace.
            Console.Error.WriteLine("twofold: " + e.Message);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("twofold: " + Shown.Plain(e.Message, 2000));
            return 2;
        }
    }

    /// <summary>The version the build was given, without the source revision that the SDK may append.</summary>
    public static string VersionText
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
            var plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }
}
