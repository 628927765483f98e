using Raylib_cs;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The real window, set up and taken down: the session, the window with its icon and pacing, the renderer, audio and
/// the pointer's connection; it plays through <see cref="WindowDisplay"/> and <see cref="WindowInput"/>.
/// </summary>
public static partial class WindowHost
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;
    public const string Title = "Twofold";

    /// <summary>Plays in a window until it is closed, the script ends or --frames is reached; returns the exit code.</summary>
    public static int Run(Options options)
    {
        NativeHeap.ReturnLargeBlocks();
        if (options.Replay != null) return ReplayHost.Run(options);
        // Before the game starts: its start-up takes the data directory and may write to it (help.json at a first start).
        if (DisplayCheck.Problem(out var held) is { } problem)
        {
            Echo($"cannot open a window: {problem}; --headless plays without one");
            return 1;
        }
        using var heldDisplay = held;
        var dataDir = options.DataDir ?? Options.DefaultDataDir();
        ScriptFeed? script = null;
        if (options.Script != null)
        {
            try
            {
                script = new ScriptFeed(options.Script);
            }
            catch (ShownException e)
            {
                Echo(e.Message);
                return 2;
            }
        }

        using var quit = new CancellationTokenSource();
        var audio = new AudioBank();
        GameSession session;
        try
        {
            session = GameSession.Create(options.Session(dataDir, Echo) with
            {
                Sounds = audio.Players,
                // The log is kept only when something will read it; a window may play for hours.
                KeepLog = options.Dump != null || options.Script != null,
                Local = LocalServices.Shipped(repeatable: false),
                Url = new SystemUrlOpener(Echo),
                Clipboard = new WindowClipboard(quit.Token),
                // Codes are packed and read on threads: the window goes on drawing and answering meanwhile.
                Work = new ThreadWork(quit.Token),
            });
        }
        catch
        {
            script?.Dispose();
            throw;
        }

        var signals = QuitSignal.On(quit.Cancel);
        Renderer? renderer = null;
        ISystemPointer? pointer = null;
        WindowWatch? watch = null;
        var windowOpen = false;
        var gone = false;
        try
        {
            windowOpen = OpenWindow(options.Size);
            heldDisplay?.Dispose();
            if (!windowOpen)
            {
                Echo("could not open a window (is there a display?)");
                return 1;
            }
            // At once: a click in the window while the game still sets itself up must not be lost.
            pointer = SystemPointer.Open();
            watch = WindowWatch.Open();
            void Log(string line)
            {
                session.Log?.Log(line);
                Echo(line);
            }
            audio.Open(Log);
            session.Scene.Sound.noDevice = !audio.DeviceOpen;
            renderer = new Renderer(Log);

            // A window played by hand opens where it was left; scripted and timed runs open as they are told.
            var byHand = options.Script == null && options.Frames == null;
            if (byHand && options.Size == null && WindowPlacement.Load(dataDir, Echo, session.WritesFiles) is { } placed && OnAMonitor(placed))
            {
                // Kept in the display's pixels, the window system's own units, so it comes back as large as it was.
                Raylib.SetWindowSize(placed.Width, placed.Height);
                Raylib.SetWindowPosition(placed.X, placed.Y);
                session.Scene.Display.fullscreen = placed.Fullscreen;
            }
            using (var display = new WindowDisplay(session, renderer, script, pointer, watch, quit.Token)
            {
                ShowReplay = replay => ReplayHost.Show(replay, quit.Token, Log, watch, session.Scene.Preferences.theme),
            })
            {
                var loop = new PlayLoop(new ScriptPlayer(session, script), display, options.Frames ?? long.MaxValue, quit.Token);
                loop.Run();
                // Quit or closed, not at a script's end or a frame limit: a shot under way is played to rest first.
                if (quit.IsCancellationRequested || display.Closed) session.FinishShot();
                gone = display.Gone;
                if (gone) Echo("the window was destroyed from outside; quitting");
                if (byHand && session.WritesFiles) display.Placement(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)).Save(dataDir, Echo);
                // Scripted and timed runs say how much they drew, so that resting can be seen from outside.
                if (options.Script != null || options.Frames != null)
                {
                    Echo($"drew {loop.Drawn} frames in {loop.Frames} frames of display time");
                    if (float.IsFinite(renderer.SmallestText.Size))
                        Echo(FormattableString.Invariant($"smallest text drawn: {renderer.SmallestText.Size:0.0} px, {Shown.Quoted(renderer.SmallestText.Text)}"));
                }
            }

            var code = 0;
            if (options.Screenshot != null && !(gone ? NoScreenshot(options.Screenshot) : SaveScreenshot(session.Scene, renderer, options.Screenshot, session.PointerOnScreen))) code = 2;
            if (options.Dump != null && !WriteDump(session, options.Dump)) code = 2;
            return code;
        }
        finally
        {
            // Work still under way (a code packed, a paste awaited) ends with the game.
            quit.Cancel();
            session.Flush();
            // raylib's resources go before the window that owns their context. A window destroyed from outside has
            // nothing left to take down: the process's end frees it all.
            if (!gone) renderer?.Dispose();
            pointer?.Dispose();
            watch?.Dispose();
            audio.Dispose();
            if (windowOpen && !gone) Raylib.CloseWindow();
            foreach (var s in signals) s.Dispose();
            script?.Dispose();
            session.Dispose();
        }
    }

    private static void Echo(string line) => Console.Error.WriteLine("twofold: " + line);

    /// <summary>A window destroyed from outside has no picture left to save: said, and false.</summary>
    internal static bool NoScreenshot(string path)
    {
        Echo($"cannot write the screenshot {Shown.Path(path)}: the window was destroyed from outside");
        return false;
    }

    /// <summary>Draws the final state once more and saves it as a PNG, written as a dump is: whole, through a link,
    /// never over anything but a file, and with the reason when it cannot be. The pointer shows only where a script
    /// placed it, so that the picture does not depend on where the mouse happens to be.</summary>
    internal static unsafe bool SaveScreenshot(TwofoldScene scene, Renderer renderer, string path, System.Numerics.Vector2? pointer,
        (string, string)? replay = null, IReadOnlyList<string>? over = null)
    {
        Raylib.BeginDrawing();
        renderer.Draw(scene, pointer, 0, replay, over);
        // Flush the pending batch so the read sees everything drawn, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        // The window's own pixels: raylib's LoadImageFromScreen multiplies its logical size by the display's scale,
        // which after a resize on a scaled display is no longer the picture's size.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var image = new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.EndDrawing();
        byte[]? png = null;
        var size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data != null)
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
        }
        Raylib.UnloadImage(image);
        try
        {
            if (png == null) throw new ShownException($"cannot write the screenshot {Shown.Path(path)}: the picture could not be made into a PNG");
            PlainFiles.WriteWhole("the screenshot", path, png);
            return true;
        }
        catch (ShownException e)
        {
            Echo(e.Message);
            return false;
        }
    }

    private static bool WriteDump(GameSession session, string path)
    {
        try
        {
            Dump.Write(path, session.Scene, session.LogLines);
            return true;
        }
        catch (IOException e)
        {
            Echo(e.Message);
            return false;
        }
    }
}
