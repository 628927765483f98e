using Raylib_cs;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop.Window;

// Opening the window: its flags, icon and pacing, and its size in its own units on a scaled display.
public static partial class WindowHost
{
    internal static bool OpenWindow((int Width, int Height)? size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        var (w, h) = size ?? (DesignWidth / 2, DesignHeight / 2);
        using (ComposeTable.Skipped()) Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady()) return false;
        X11Errors.Install();
        if (size == null) FitToMonitor();
        var scale = Scale();
        Raylib.SetWindowMinSize((int)(240 * scale.X), (int)(240 * scale.Y));
        // Escape is the game's key (it opens menus), not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        return true;
    }

    /// <summary>Whether a kept placement still lies on a monitor, which may have been unplugged since.</summary>
    private static bool OnAMonitor(WindowPlacement p)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (p.X + p.Width / 2 >= at.X && p.X + p.Width / 2 < at.X + Raylib.GetMonitorWidth(m)
                && p.Y + p.Height / 2 >= at.Y && p.Y + p.Height / 2 < at.Y + Raylib.GetMonitorHeight(m))
                return true;
        }
        return false;
    }

    /// <summary>The window's icon, the same picture as the menu entry's.</summary>
    private static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "twofold.png");
        if (!PlainFiles.IsRegular(path, DrawContext.MaxAssetBytes)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width == 0) return;
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The display's scale factor (2 for Xft.dpi 192), never below 1.</summary>
    private static System.Numerics.Vector2 Scale()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return new System.Numerics.Vector2(MathF.Max(dpi.X, 1), MathF.Max(dpi.Y, 1));
    }

    /// <summary>
    /// How many of the window's pixels make one of its own units (logical pixels), across and down. raylib scales its
    /// drawing and the mouse by the display's scale from the moment the window opens, but once the window is resized
    /// (by the game sizing its first window, by the window manager, by a drag) it reports its screen size in pixels,
    /// and a camera sized from that drew the picture twice too large. macOS counts the window in units itself.
    /// </summary>
    internal static System.Numerics.Vector2 PixelsPerUnit()
    {
        if (OperatingSystem.IsMacOS())
            return new System.Numerics.Vector2(Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
                Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        var dpi = Raylib.GetWindowScaleDPI();
        return new System.Numerics.Vector2(dpi.X > 0 ? dpi.X : 1, dpi.Y > 0 ? dpi.Y : 1);
    }

    /// <summary>The window's size in its own units, which the camera and the mouse use.</summary>
    internal static System.Numerics.Vector2 LogicalSize() =>
        new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) / PixelsPerUnit();

    /// <summary>Sizes the window in its own units (logical pixels). The window system counts in the display's pixels,
    /// which on a scaled display are that many times more.</summary>
    private static void SetLogicalSize(float width, float height)
    {
        var scale = Scale();
        Raylib.SetWindowSize((int)MathF.Round(width * scale.X), (int)MathF.Round(height * scale.Y));
    }

    /// <summary>The design's portrait shape, as tall as the monitor comfortably allows, centred on it. The monitor is
    /// measured in pixels, the design in logical ones: a display scaled twice gets a window twice the pixels.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var scale = Scale();
        float pw = Raylib.GetMonitorWidth(monitor), ph = Raylib.GetMonitorHeight(monitor);
        if (pw <= 0 || ph <= 0) return;
        float mw = pw / scale.X, mh = ph / scale.Y;
        var h = MathF.Min(DesignHeight, mh * 0.85f);
        var w = h * DesignWidth / DesignHeight;
        if (w > mw * 0.9f)
        {
            w = mw * 0.9f;
            h = w * DesignHeight / DesignWidth;
        }
        SetLogicalSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)(origin.X + (pw - w * scale.X) / 2), (int)(origin.Y + (ph - h * scale.Y) / 2));
    }
}
