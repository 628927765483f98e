using Raylib_cs;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop.Window;

/// <summary>
/// Replays watched in the window: one named on the command line, in a window of its own, or one the game asked for,
/// over the player's game, which takes no frame meanwhile. Either way the replayed game plays on a store and documents
/// in memory, so it never writes a file, and its input comes from the replay alone.
/// </summary>
internal static class ReplayHost
{
    /// <summary>--replay FILE in a window: plays it until the viewer leaves, the window closes or --frames is reached.</summary>
    public static int Run(Options options)
    {
        // A file that is no replay is refused before any window opens, as headless.
        var replay = ReplayRun.Read(options.Replay!);
        using var viewer = new ReplayViewer(replay, options.Speed);
        if (DisplayCheck.Problem() is { } problem)
        {
            Echo($"cannot open a window: {problem}; --replay FILE --headless plays it without one");
            return 1;
        }
        using var quit = new CancellationTokenSource();
        var signals = QuitSignal.On(quit.Cancel);
        Renderer? renderer = null;
        WindowWatch? watch = null;
        var windowOpen = false;
        var gone = false;
        try
        {
            windowOpen = WindowHost.OpenWindow(options.Size);
            if (!windowOpen)
            {
                Echo("could not open a window (is there a display?)");
                return 1;
            }
            // The replay plays on documents of its own; the window still takes the player's theme.
            renderer = new Renderer(Echo) { Theme = SavedTheme(options) };
            watch = WindowWatch.Open();
            var display = new ReplayDisplay(viewer, renderer, watch: watch);
            var loop = new PlayLoop(() => viewer.Player, display, options.Frames ?? long.MaxValue, quit.Token);
            loop.Run();
            gone = display.Gone;
            if (options.Frames != null) Echo($"drew {loop.Drawn} frames in {loop.Frames} frames of display time");
            // Watched to its end, it says what it came to as headless does, and a mismatch is exit 1 likewise.
            var code = 0;
            if (viewer.Verdict is { } verdict)
            {
                Echo("replay: " + verdict.Words());
                if (!verdict.Matches) code = 1;
            }
            if (options.Screenshot != null && !(gone ? WindowHost.NoScreenshot(options.Screenshot)
                    : WindowHost.SaveScreenshot(viewer.Session.Scene, renderer, options.Screenshot, null, viewer.Banner(), viewer.OverCard())))
                code = 2;
            return code;
        }
        finally
        {
            if (!gone) renderer?.Dispose();
            watch?.Dispose();
            if (windowOpen && !gone) Raylib.CloseWindow();
            foreach (var s in signals) s.Dispose();
        }
    }

    /// <summary>Shows a replay the game asked to watch in the open window, with a renderer of its own: the player's
    /// keeps its picture and its effects for the return. It is drawn in the player's <paramref name="theme"/>.</summary>
    public static void Show(string text, CancellationToken quit, Action<string> log, WindowWatch? watch, ThemeName theme) =>
        ReplayViewer.Watch(text, viewer => new ReplayDisplay(viewer, new Renderer(log) { Theme = theme }, ownsRenderer: true, watch), log, quit);

    private static ThemeName SavedTheme(Options options)
    {
        try
        {
            return Preferences.SavedTheme(new FileDocuments(options.DataDir ?? Options.DefaultDataDir(), writes: false));
        }
        catch (ShownException)
        {
            // No data directory to tell: the default look.
            return ThemeName.Dark;
        }
    }

    private static void Echo(string line) => Console.Error.WriteLine("twofold: " + line);
}
