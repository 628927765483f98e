using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// Draws only what changed. Each frame the renderer hands over the whole picture as a list of items (a gradient, a
/// texture, a piece of text, a flat rectangle), in drawing order and in pixels. The compositor compares the list with
/// the last frame's and repaints only the rectangles where an item appeared, went or changed (every item that touches
/// them, in order, clipped to them), straight into the window's back buffer, which Mesa's GLX keeps across swaps
/// though it reports no buffer age. That is checked at run time: the first frames after each size change paint the
/// whole window and leave a probe pixel (one channel one step off) that must still be there when the next frame
/// begins. Where it is not, the compositor falls back for good to keeping the picture in a texture of its own and
/// copying it whole to the screen every frame, as it does when <see cref="CopyVariable"/> is set.
/// Everything is drawn in one way, whatever it is: textures that sample as premultiplied RGBA, filtered bilinearly, with
/// premultiplied blending, so that a software renderer compiles one pipeline for the pictures and one for the font's
/// single-channel atlas, instead of one for each mix of formats and blend modes.
/// Create it after the window opens; dispose of it before it closes.
/// </summary>
internal sealed unsafe partial class Compositor : IDisposable
{
    // More separate rectangles than this are repainted as the one that holds them all.
    private const int MaxRects = 12;
    // Frames after a size change that check the back buffer.
    private const int Checks = 3;

    /// <summary>Set (to anything), the picture is kept in a texture and copied whole to the screen every frame.</summary>
    public const string CopyVariable = "TWOFOLD_COPY_PICTURE";

    private readonly Font font;
    private List<Item> items = new(128), previous = new(128);
    private HashSet<Item> itemSet = new(128), previousSet = new(128);
    private readonly List<Rectangle> dirty = new(MaxRects + 1);
    private readonly List<Rectangle> drawnOver = new(2);
    private RenderTexture2D target;
    private int width, height;
    private bool targetFailed, everything;
    // Painting into the back buffer; false once it was found not to be kept, or when told not to.
    private bool direct;
    // Frames left that paint everything and leave a probe, after a size change; the probe left by the last frame.
    private int checksLeft;
    private bool probeLeft;
    private uint probe;
    private readonly Action<string> log;
    private readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;

    /// <param name="font">The font of every text item; its atlas must sample as premultiplied RGBA (see <see cref="FontAtlas"/>).</param>
    /// <param name="log">Where the one line goes when the back buffer turns out not to be kept.</param>
    public Compositor(Font font, Action<string> log)
    {
        this.font = font;
        this.log = log;
        readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GladGl.Find("glReadPixels");
        direct = readPixels != null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(CopyVariable));
        // The gradient and flat rectangles are drawn with raylib's 1 x 1 white texture: sampled as every other texture is.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(white, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(white, TextureWrap.Clamp);
    }

    /// <summary>Sets the sampling every texture handed over must have: bilinear, clamped at the edges.</summary>
    public static void Prepare(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>Starts a frame of <paramref name="pixelWidth"/> by <paramref name="pixelHeight"/> pixels; a new size repaints everything.</summary>
    public void Begin(int pixelWidth, int pixelHeight)
    {
        (previous, items) = (items, previous);
        (previousSet, itemSet) = (itemSet, previousSet);
        items.Clear();
        itemSet.Clear();
        if (pixelWidth == width && pixelHeight == height && (direct || target.Id != 0 || targetFailed)) return;
        width = pixelWidth;
        height = pixelHeight;
        everything = true;
        checksLeft = Checks;
        probeLeft = false;
        if (direct) return;
        UnloadTarget();
        LoadTarget();
    }

    /// <summary>This frame repaints the whole picture, whatever it finds the same as the last one.</summary>
    public void RepaintAll() => everything = true;

    /// <summary>A vertical gradient over the whole picture.</summary>
    public void Gradient(Color top, Color bottom) =>
        Add(new Item(Kind.Gradient, default, null, null, new Rectangle(0, 0, width, height), top, bottom));

    /// <summary>A whole premultiplied texture drawn into <paramref name="dest"/>, faded by <paramref name="alpha"/>.</summary>
    public void Texture(Texture2D texture, Rectangle dest, float alpha = 1)
    {
        var a = (byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255);
        Add(new Item(Kind.Texture, texture, null, null, dest, new Color(a, a, a, a), default));
    }

    /// <summary>A text run with its top left corner at <paramref name="topLeft"/>, <paramref name="size"/> pixels tall; a colour less than opaque fades it.</summary>
    public void Text(TextRun text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || color.A == 0) return;
        var at = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        // The atlas is premultiplied, so the tint must be too.
        Add(new Item(Kind.Text, default, text, text.Text, new Rectangle(at.X, at.Y, text.Width(font, size), size), Premultiplied(color), default));
    }

    /// <summary>A flat rectangle, for example a dimming veil.</summary>
    public void Rect(Rectangle area, Color color) => Add(new Item(Kind.Rect, default, null, null, area, Premultiplied(color), default));

    /// <summary>Something was drawn over the picture outside the compositor this frame, in <paramref name="area"/>
    /// (pixels): the next frame repaints it.</summary>
    public void DrawnOver(Rectangle area) => drawnOver.Add(area);

    /// <summary>Repaints what changed since the last frame and puts the picture on the screen; call between BeginDrawing and EndDrawing.</summary>
    public void End()
    {
        if (direct)
        {
            EndDirect();
            return;
        }
        if (target.Id == 0)
        {
            // No texture to keep the picture in: paint it all, straight onto the screen.
            var scale = ToPixels();
            Rlgl.PushMatrix();
            Rlgl.Scalef(scale.X, scale.Y, 1);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var item in items) Paint(item);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            Raylib.EndBlendMode();
            return;
        }
        FindDirty();
        if (dirty.Count > 0)
        {
            Raylib.BeginTextureMode(target);
            PaintDirty();
            Raylib.EndTextureMode();
        }
        Rlgl.DrawRenderBatchActive();
        rlBindFramebuffer(GlReadFramebuffer, target.Id);
        rlBindFramebuffer(GlDrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        rlBindFramebuffer(GlReadFramebuffer, 0);
        everything = false;
    }

    public void Dispose() => UnloadTarget();

    /// <summary>
    /// The scale that undoes raylib's own, while drawing to the screen: the picture is in render pixels, and raylib
    /// scales what is drawn by the display's scale as it seemed when the window opened (across and down apart: a
    /// window manager that shrank the first window to fit the screen skews it), whatever the window's size since.
    /// </summary>
    internal static Vector2 ToPixels()
    {
        var m = Rlgl.GetMatrixModelview();
        return new Vector2(m.M11 > 0 ? 1 / m.M11 : 1, m.M22 > 0 ? 1 / m.M22 : 1);
    }

    private void Add(Item item)
    {
        items.Add(item);
        itemSet.Add(item);
    }

    private void Paint(in Item item)
    {
        var b = item.Bounds;
        switch (item.Kind)
        {
            case Kind.Gradient:
                Raylib.DrawRectangleGradientV((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height, item.Color, item.Color2);
                break;
            case Kind.Texture:
                var t = item.Texture;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), b, Vector2.Zero, 0, item.Color);
                break;
            case Kind.Text:
                item.Run!.Draw(font, new Vector2(b.X, b.Y), b.Height, item.Color);
                break;
            case Kind.Rect:
                Raylib.DrawRectangleRec(b, item.Color);
                break;
        }
    }

    private static Color Premultiplied(Color c) =>
        new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    private enum Kind : byte { Gradient, Texture, Text, Rect }

    /// <summary>One thing drawn; two frames' items are the same when they would paint the same pixels.</summary>
    private readonly struct Item(Kind kind, Texture2D texture, TextRun? run, string? text, Rectangle bounds, Color color, Color color2)
        : IEquatable<Item>
    {
        public readonly Kind Kind = kind;
        public readonly Texture2D Texture = texture;
        public readonly TextRun? Run = run;
        // The run's text when it was handed over: the same run may show other text next frame.
        public readonly string? Text = text;
        public readonly Rectangle Bounds = bounds;
        public readonly Color Color = color;
        public readonly Color Color2 = color2;

        public bool Equals(Item o) =>
            Kind == o.Kind && Texture.Id == o.Texture.Id && ReferenceEquals(Run, o.Run) && string.Equals(Text, o.Text, StringComparison.Ordinal)
            && Bounds.X == o.Bounds.X && Bounds.Y == o.Bounds.Y && Bounds.Width == o.Bounds.Width && Bounds.Height == o.Bounds.Height
            && Pack(Color) == Pack(o.Color) && Pack(Color2) == Pack(o.Color2);

        public override bool Equals(object? obj) => obj is Item o && Equals(o);

        public override int GetHashCode() =>
            HashCode.Combine(Kind, Texture.Id, Text?.GetHashCode(StringComparison.Ordinal) ?? 0, Bounds.X, Bounds.Y, Bounds.Width, Pack(Color));

        private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
    }
}
