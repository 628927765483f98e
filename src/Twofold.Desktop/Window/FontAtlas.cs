using System.Buffers.Binary;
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
        var data = Read(path, maxBytes);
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
        // The packer fills the atlas from the top and leaves the rows below the last glyph empty: not uploaded.
        var used = 0f;
        for (var i = 0; i < codepoints.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height);
        var height = Math.Min(atlas.Height, (int)MathF.Ceiling(used) + Padding);
        var texture = AlphaTexture(atlas, height);
        Raylib.UnloadImage(atlas);
        Compositor.Prepare(texture);
        return new Font
        {
            BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
    }

    /// <summary>Whether the file is one that the rasterizer may be given (see <see cref="Load"/>).</summary>
    public static bool IsUsable(string path, int maxBytes) => Read(path, maxBytes) != null;

    // The file's bytes when it is a regular file of sane size that holds a whole table directory; null otherwise.
    private static byte[]? Read(string path, int maxBytes)
    {
        try
        {
            var data = PlainFiles.IsRegular(path, maxBytes) ? PlainFiles.ReadAtMost(path, maxBytes) : null;
            return data != null && LooksLikeFont(data) ? data : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the bytes hold a TrueType or OpenType table directory whose tables, the ones the rasterizer needs among
    /// them, all lie inside the file. The rasterizer trusts that directory and reads wherever it points, so a damaged
    /// file must be turned away before it gets there.
    /// </summary>
    internal static bool LooksLikeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return false;
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (count == 0 || 12 + 16L * count > data.Length) return false;
        var needed = new HashSet<string> { "cmap", "head", "hhea", "hmtx", "maxp" };
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > data.Length) return false;
            needed.Remove(System.Text.Encoding.ASCII.GetString(record[..4]));
        }
        return needed.Count == 0;
    }

    /// <summary>
    /// The atlas as one byte of coverage a texel, read as premultiplied white (the coverage in every channel): a
    /// quarter of the memory of RGBA. Where the GL function cannot be reached it is uploaded as premultiplied RGBA.
    /// </summary>
    private static Texture2D AlphaTexture(Image atlas, int height)
    {
        // Written out rather than through raylib's ImageFormat, which goes by way of four floats a texel (16 MB here).
        var texture = Raylib.LoadTextureFromImage(Coverage(atlas, height, PixelFormat.UncompressedGrayscale, 1, out var gray));
        Raylib.UnloadImage(gray);
        var swizzle = (delegate* unmanaged<int, int, int*, void>)GladGl.Find("glTexParameteriv");
        if (swizzle != null)
        {
            Rlgl.EnableTexture(texture.Id);
            int* red = stackalloc int[4] { GlRed, GlRed, GlRed, GlRed };
            swizzle(GlTexture2D, GlTextureSwizzleRgba, red);
            Rlgl.DisableTexture();
            return texture;
        }
        Raylib.UnloadTexture(texture);
        texture = Raylib.LoadTextureFromImage(Coverage(atlas, height, PixelFormat.UncompressedR8G8B8A8, 4, out var rgba));
        Raylib.UnloadImage(rgba);
        return texture;
    }

    /// <summary>The grey-and-alpha atlas's coverage (its alpha; the grey is white throughout) in every one of
    /// <paramref name="channels"/> bytes a texel, its first <paramref name="height"/> rows, in an image that raylib frees.</summary>
    private static Image Coverage(Image atlas, int height, PixelFormat format, int channels, out Image image)
    {
        var n = (long)atlas.Width * height;
        var to = (byte*)Raylib.MemAlloc((uint)(n * channels));
        var from = (byte*)atlas.Data;
        for (long i = 0; i < n; i++)
            for (var c = 0; c < channels; c++) to[i * channels + c] = from[2 * i + 1];
        image = new Image { Data = to, Width = atlas.Width, Height = height, Mipmaps = 1, Format = format };
        return image;
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903;
}
