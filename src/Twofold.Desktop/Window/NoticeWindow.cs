using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// A small window of its own that tells the user one thing and closes on a click, Enter, Escape or its close
/// button. A game started from a desktop menu has no terminal, so this is how such a user learns why it stopped.
/// </summary>
internal static class NoticeWindow
{
    // The game's own colours, with a body text a little softer than its white.
    private static readonly Color Text = new(236, 234, 250, 255);

    /// <summary>Shows the notice until the user closes it, or for <paramref name="frames"/> frames when given.</summary>
    public static void Show(string title, string[] lines, long? frames = null)
    {
        if (DisplayCheck.Problem() != null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(460, 170, title);
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DrawContext.FontFile);
        // The same check as the game's font: a damaged file must not reach the rasterizer.
        var font = FontAtlas.IsUsable(path, (int)DrawContext.MaxAssetBytes) ? Raylib.LoadFontEx(path, 40, null!, 0) : Raylib.GetFontDefault();
        var owned = font.BaseSize == 40;
        if (owned) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        try
        {
            for (long shown = 0; frames is not long n || shown < n; shown++)
            {
                if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape)
                    || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsMouseButtonReleased(MouseButton.Left))
                    break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Palette.Dark.Background);
                var y = 28f;
                foreach (var line in lines)
                {
                    Raylib.DrawTextEx(font, line, new Vector2(24, y), 20, 0, Text);
                    y += 30;
                }
                Raylib.DrawTextEx(font, "Click or press Enter to close", new Vector2(24, 170 - 40), 16, 0, Palette.Dark.Caption);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (owned) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }
}
