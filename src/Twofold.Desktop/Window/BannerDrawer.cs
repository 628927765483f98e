using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The replay viewer's banner: a dark strip along the bottom of the window, over everything, with two lines.</summary>
internal sealed class BannerDrawer(DrawContext draw)
{
    public const float Height = 0.86f;
    private static readonly Color Strip = new(8, 6, 18, 225);

    private readonly TextRun title = new(), keys = new();

    public void Draw((string Title, string Keys) banner)
    {
        var camera = draw.Camera;
        var bottom = camera.centreY - camera.orthographicSize;
        var width = 2 * camera.orthographicSize * camera.aspect;
        var top = draw.Screen(new Vector2(0, bottom + Height)).Y;
        draw.FlatRect(new Rectangle(0, top, Raylib.GetRenderWidth(), Raylib.GetRenderHeight() - top), Strip);
        draw.FlatRect(new Rectangle(0, top, Raylib.GetRenderWidth(), MathF.Max(1, draw.Ppu * 0.03f)), Theme.Accent);
        title.Set(draw.Font, banner.Title);
        keys.Set(draw.Font, banner.Keys);
        draw.Text(title, new Vector2(0, bottom + 0.58f), 0.34f, width - 0.4f, Theme.Accent);
        draw.Text(keys, new Vector2(0, bottom + 0.22f), 0.22f, width - 0.4f, Theme.SmallValue);
    }
}
