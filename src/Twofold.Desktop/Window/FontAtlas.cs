using Raylib_cs;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop.Window;

/// <summary>
/// The font's glyph atlas, made on the CPU and uploaded once, as one byte of coverage a texel that samples as
/// premultiplied white. raylib's own loader uploads grey and alpha, which had to be read back and uploaded again as
/// RGBA (four bytes a texel, kept for the whole run), and keeps a copy of every glyph's pixels that only its CPU text
/// drawing needs.
/// </summary>
internal static unsafe class FontAtlas
{
    // Room round each glyph, as raylib's loader leaves, so that bilinear filtering never bleeds into a neighbour.
    private const int Padding = 4;

    /// <summary>The font at <paramref name="size"/> pixels with these characters; a font of <c>BaseSize</c> 0 when the
    /// file cannot be used (none, no regular file, larger than <paramref name="maxBytes"/>, unreadable, no font).</summary>
    public static Font Load(string path, int size, int[] codepoints, int maxBytes)
    {
        byte[]? data;
        try
        {
            data = PlainFiles.IsRegular(path, maxBytes) ? PlainFiles.ReadAtMost(path, maxBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            data = null;
        }
        if (data == null) return default;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // The glyph bitmaps are in the atlas now; drawing needs only their boxes and advances.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var texture = AlphaTexture(atlas);
        Raylib.UnloadImage(atlas);
        Compositor.Prepare(texture);
        return new Font
        {
            BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }

    /// <summary>
    /// The atlas as one byte of coverage a texel, read as premultiplied white (the coverage in every channel): a
    /// quarter of the memory of RGBA. Where the GL library cannot be reached it is uploaded as premultiplied RGBA.
    /// </summary>
    private static Texture2D AlphaTexture(Image atlas)
    {
        var gray = Raylib.ImageCopy(atlas);
        Raylib.ImageFormat(ref gray, PixelFormat.UncompressedGrayscale);
        // The grey of a grey-and-alpha atlas is white everywhere; the coverage is its alpha.
        var ga = (byte*)atlas.Data;
        var g = (byte*)gray.Data;
        for (long i = 0, n = (long)atlas.Width * atlas.Height; i < n; i++) g[i] = ga[2 * i + 1];
        var texture = Raylib.LoadTextureFromImage(gray);
        Raylib.UnloadImage(gray);
        try
        {
            Rlgl.EnableTexture(texture.Id);
            int* red = stackalloc int[4] { GlRed, GlRed, GlRed, GlRed };
            glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, red);
            Rlgl.DisableTexture();
            return texture;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Rlgl.DisableTexture();
            Raylib.UnloadTexture(texture);
            var rgba = Raylib.ImageCopy(atlas);
            Raylib.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref rgba);
            texture = Raylib.LoadTextureFromImage(rgba);
            Raylib.UnloadImage(rgba);
            return texture;
        }
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glTexParameteriv(int target, int name, int* values);
}
