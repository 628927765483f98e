/*
 * Checks how the numbered tiles look and read: the short face of each number, the contrast of its
 * text, how far apart the fills lie in OKLab, also under simulated colour blindness, and whether
 * the font holds the characters drawn. The colour-blindness check sends each fill through
 * Simulate, which goes to linear light with Linear, applies a matrix, and returns through Srgb.
 * ApartUpTo divides the tiles between two rules: up to it colour alone must tell them apart, past
 * it a ring must.
 */
using System.Numerics;
using Twofold.Desktop.Window;
using Twofold.Platform;

namespace Twofold.Tests.Window;

public class TileLookTests
{
    /// <summary>
    /// A tile's number is a power of two: 9 is 512, 10 is 1024 and shows as 1K, 19 is 512 times
    /// 1024 and shows as 512K. The rows stand on both sides of each change of suffix.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(2, "4")]
    [InlineData(9, "512")]
    [InlineData(10, "1K")]
    [InlineData(11, "2K")]
    [InlineData(19, "512K")]
    [InlineData(20, "1M")]
    [InlineData(29, "512M")]
    [InlineData(30, "1G")]
    public void A_block_shows_its_face_value(int number, string face) =>
        Assert.Equal(face, Names.Face(number));

    [Fact]
    public void Every_face_is_distinct_short_and_the_same_string_each_frame()
    {
        var faces = Enumerable.Range(1, Names.MaxNumber).Select(Names.Face).ToArray();
        Assert.Equal(faces.Length, faces.Distinct().Count());
        Assert.All(faces, f => Assert.InRange(f.Length, 1, 4));
        // Same compares references, so Face must hand back one kept string for a number; equal
        // text in a fresh string would fail.
        Assert.All(Enumerable.Range(1, Names.MaxNumber), n => Assert.Same(Names.Face(n), Names.Face(n)));
    }

    public static TheoryData<int> Numbers => new(Enumerable.Range(1, Names.MaxNumber));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_face_text_reads_well_on_its_tile(int n)
    {
        var contrast = TilePalette.Contrast(TilePalette.Fill(n), TilePalette.Text(n));
        Assert.True(contrast >= 4.5f, $"number {n}: text contrast {contrast:0.0}");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Neighbouring_numbers_differ_in_hue_and_lightness(int n)
    {
        // The last number has no next one to compare with, so its row passes here.
        if (n == Names.MaxNumber) return;
        var (l1, a1, b1) = TilePalette.ToOklab(TilePalette.Fill(n));
        var (l2, a2, b2) = TilePalette.ToOklab(TilePalette.Fill(n + 1));
        Assert.True(MathF.Abs(l1 - l2) >= 0.1f, $"numbers {n} and {n + 1}: lightness {l1:0.00} and {l2:0.00}");
        // Atan2 gives angles from -180 to 180 degrees, so the plain difference can go the long way
        // round: hues of 170 and -170 differ by 340, and the next line turns that into the true
        // 20, which is too close.
        var hue = MathF.Abs(MathF.Atan2(b1, a1) - MathF.Atan2(b2, a2)) * 180 / MathF.PI;
        hue = MathF.Min(hue, 360 - hue);
        Assert.True(hue >= 25, $"numbers {n} and {n + 1}: hues {hue:0} degrees apart");
    }

    // Machado, Oliveira and Fernandes (2009), severity 1.0, applied to linear RGB.
    private static readonly Dictionary<string, float[]> ColourBlindness = new()
    {
        ["full colour"] = [1, 0, 0, 0, 1, 0, 0, 0, 1],
        ["deuteranopia"] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        ["protanopia"] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        ["tritanopia"] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    };

    public static TheoryData<string> Visions => new(ColourBlindness.Keys);

    /// <summary>The last tile told apart by colour alone: 4K.</summary>
    private const int ApartUpTo = 12;

    [Theory]
    [MemberData(nameof(Visions))]
    public void Every_pair_of_tiles_up_to_4K_stays_apart_for_colour_blind_players(string vision)
    {
        var m = ColourBlindness[vision];
        // Index i holds number i + 1, hence the + 1 in the message below. Twelve tiles make 66
        // pairs for each kind of vision.
        var seen = Enumerable.Range(1, ApartUpTo).Select(n => Simulate(TilePalette.Fill(n), m)).ToArray();
        for (var i = 0; i < ApartUpTo; i++)
            for (var j = i + 1; j < ApartUpTo; j++)
            {
                var d = Vector3.Distance(seen[i], seen[j]);
                Assert.True(d >= 0.08f, $"{vision}: {Names.Face(i + 1)} and {Names.Face(j + 1)} are OKLab {d:0.000} apart");
            }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_tile_past_4K_carries_a_ring_no_smaller_tile_has(int n)
    {
        // Together the two branches pin DoubleRingFrom to 13: number 12 must lie below it and
        // number 13 must reach it.
        if (n <= ApartUpTo) Assert.True(n < TilePalette.DoubleRingFrom, $"{Names.Face(n)} should be told apart by colour");
        else Assert.True(n >= TilePalette.DoubleRingFrom && n >= TilePalette.RingFrom, $"{Names.Face(n)} has no inner ring");
    }

    /// <summary>
    /// Gives the OKLab place of a colour as seen through the matrix m. The matrices hold for linear
    /// light, so the sRGB bytes are decoded first and encoded again after.
    /// </summary>
    private static Vector3 Simulate(Raylib_cs.Color c, float[] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The nine numbers lie row by row: row 1, the green channel, uses m[3], m[4] and m[5].
        byte Channel(int row) => Srgb(m[3 * row] * r + m[3 * row + 1] * g + m[3 * row + 2] * b);
        var (l, a, bb) = TilePalette.ToOklab(new Raylib_cs.Color(Channel(0), Channel(1), Channel(2), (byte)255));
        return new Vector3(l, a, bb);
    }

    private static float Linear(byte v)
    {
        var s = v / 255f;
        // The sRGB curve is a straight line near black and a power above it: byte 10 is 0.039 and
        // takes the line, byte 11 is 0.043 and takes the power.
        return s <= 0.04045f ? s / 12.92f : MathF.Pow((s + 0.055f) / 1.055f, 2.4f);
    }

    private static byte Srgb(float linear)
    {
        // The matrices can leave the range 0 to 1: under protanopia pure green gives a red of
        // 1.05, which would encode to about 261 and not fit a byte, and a blue of -0.05.
        var v = Math.Clamp(linear, 0, 1);
        return (byte)MathF.Round(255 * (v <= 0.0031308f ? 12.92f * v : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f));
    }

    [Fact]
    public void No_two_numbers_share_a_colour()
    {
        var fills = Enumerable.Range(1, Names.MaxNumber).Select(TilePalette.Fill).ToArray();
        Assert.Equal(fills.Length, fills.Distinct().Count());
    }

    [Fact]
    public void Every_text_drawn_has_its_glyphs_in_the_font()
    {
        var glyphs = DrawContext.Glyphs().Select(c => (char)c).ToHashSet();
        // Between them these hold all ten digits and both signs, with values close to both ends of
        // int.
        var numbers = new[] { 0, 7, 1234, -56789, int.MaxValue, int.MinValue + 1 };
        var texts = LabelDrawer.Captions
            .Concat(Enumerable.Range(1, Names.MaxNumber).Select(Names.Face))
            .Concat(numbers.SelectMany(n => new[] { NumberText.Format(n), NumberText.Format(n, bonus: true) }));
        foreach (var text in texts)
            Assert.True(text.All(glyphs.Contains), $"\"{text}\" has a character the font's atlas lacks");
    }

    [Fact]
    public void Every_text_of_the_shipped_house_ads_has_its_glyphs_in_the_font()
    {
        var glyphs = DrawContext.Glyphs().Select(c => (char)c).ToHashSet();
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Desktop.Services.HouseAdService.ShippedPath));
        var texts = new List<string>();
        // Gathers string values at any depth. Property names are not gathered, and numbers,
        // booleans and nulls fall through the switch.
        void Walk(System.Text.Json.JsonElement e)
        {
            switch (e.ValueKind)
            {
                case System.Text.Json.JsonValueKind.String: texts.Add(e.GetString()!); break;
                case System.Text.Json.JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
                case System.Text.Json.JsonValueKind.Array: foreach (var v in e.EnumerateArray()) Walk(v); break;
            }
        }
        Walk(file.RootElement);
        // With no texts the loop below would pass without checking anything.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
            Assert.True(text.All(glyphs.Contains), $"\"{text}\" has a character the font's atlas lacks");
    }
}
