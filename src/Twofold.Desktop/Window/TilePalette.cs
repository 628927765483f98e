using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The colour of every block number. Lightness steps through three levels and the hue jumps with every number,
/// so neighbouring numbers always differ in both; the face text is dark on the light levels and light on the dark one.
/// Colours are chosen in OKLCH, where equal steps look equal. The tiles up to 4K, the ones a game is mostly made of,
/// are placed by hand so that they stay apart for colour-blind players too; the bigger ones carry a second ring.
/// </summary>
public static class TilePalette
{
    /// <summary>From this number (1K) up a tile gets its ring.</summary>
    public const int RingFrom = 10;
    /// <summary>From this number (8K) up a second, inner ring marks the tile, so that it never relies on colour alone.</summary>
    public const int DoubleRingFrom = 13;
    /// <summary>From this number (1M) up the rings turn pale and the tile glows.</summary>
    public const int GlowFrom = 20;

    public static readonly Color DarkText = new(32, 28, 44, 255);
    public static readonly Color LightText = new(255, 255, 255, 255);

    // From 8K up, lightness steps light, middle, dark with every number; the hues are placed by hand so that
    // the dark and middle steps stay clear of the yellow-greens, which turn muddy there.
    private static readonly float[] Lightness = [0.87f, 0.72f, 0.54f];
    private static readonly float[] Chromas = [0.11f, 0.145f, 0.155f];
    private static readonly float[] Hues =
    [
        50, 270, 25, 200, 70, 320, 130, 10, 220, 300, 170, 350, 60, 250, 155, 20, 310, 265,
    ];

    // Lightness, chroma and hue of 2 … 4K. Within each lightness step the four tiles are spread so that every pair
    // stays apart under simulated deuteranopia, protanopia and tritanopia, not only in full colour.
    private static readonly (float L, float C, float H)[] Apart =
    [
        (0.84f, 0.14f, 90), (0.66f, 0.17f, 50), (0.54f, 0.155f, 15), (0.87f, 0.11f, 160),
        (0.72f, 0.17f, 290), (0.51f, 0.155f, 330), (0.84f, 0.11f, 300), (0.72f, 0.145f, 150),
        (0.54f, 0.155f, 250), (0.93f, 0.14f, 100), (0.72f, 0.145f, 340), (0.47f, 0.18f, 140),
    ];

    private static readonly Color[] Fills = Build();

    /// <summary>The tile colour of number <paramref name="n"/>.</summary>
    public static Color Fill(int n) => Fills[Math.Clamp(n, 1, Names.MaxNumber)];

    /// <summary>The face text colour: whichever of dark and light reads better on the tile.</summary>
    public static Color Text(int n)
    {
        var fill = Fill(n);
        return Contrast(fill, DarkText) >= Contrast(fill, LightText) ? DarkText : LightText;
    }

    /// <summary>The darker edge under the tile's face.</summary>
    public static Color Lip(int n) => Scale(Fill(n), 0.72f);

    /// <summary>The frame round big numbers: gold from 1K, pale gold from 1M. It sits on the dark board, so it shows on every tile.</summary>
    public static Color Ring(int n) => n >= GlowFrom ? new Color(255, 236, 170, 255) : new Color(240, 180, 60, 255);

    /// <summary>WCAG contrast ratio of two opaque colours, 1 … 21.</summary>
    internal static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative luminance of an sRGB colour, 0 … 1.</summary>
    public static float Luminance(Color c) =>
        0.2126f * Linear(c.R / 255f) + 0.7152f * Linear(c.G / 255f) + 0.0722f * Linear(c.B / 255f);

    /// <summary>The colour in OKLab: perceptual lightness and the two opponent axes.</summary>
    internal static (float L, float A, float B) ToOklab(Color c)
    {
        float r = Linear(c.R / 255f), g = Linear(c.G / 255f), b = Linear(c.B / 255f);
        var l = MathF.Cbrt(0.4122214708f * r + 0.5363325363f * g + 0.0514459929f * b);
        var m = MathF.Cbrt(0.2119034982f * r + 0.6806995451f * g + 0.1073969566f * b);
        var s = MathF.Cbrt(0.0883024619f * r + 0.2817188376f * g + 0.6299787005f * b);
        return (0.2104542553f * l + 0.7936177850f * m - 0.0040720468f * s,
            1.9779984951f * l - 2.4285922050f * m + 0.4505937099f * s,
            0.0259040371f * l + 0.7827717662f * m - 0.8086757660f * s);
    }

    public static Color Scale(Color c, float k) =>
        new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    private static Color[] Build()
    {
        var fills = new Color[Names.MaxNumber + 1];
        for (var n = 1; n <= Names.MaxNumber; n++)
        {
            var step = (n - 1) % Lightness.Length;
            fills[n] = n <= Apart.Length
                ? FromOklch(Apart[n - 1].L, Apart[n - 1].C, Apart[n - 1].H)
                : FromOklch(Lightness[step], Chromas[step], Hues[n - 1 - Apart.Length]);
        }
        fills[0] = fills[1];
        return fills;
    }

    // Lowers the chroma until the colour fits in sRGB, so that no channel clips and shifts the hue.
    private static Color FromOklch(float lightness, float chroma, float hueDegrees)
    {
        var h = hueDegrees * MathF.PI / 180f;
        for (var c = chroma; ; c *= 0.95f)
        {
            var (r, g, b) = OklabToLinear(lightness, c * MathF.Cos(h), c * MathF.Sin(h));
            if (c < 0.005f || (r is >= 0 and <= 1 && g is >= 0 and <= 1 && b is >= 0 and <= 1))
                return new Color(Byte(r), Byte(g), Byte(b), (byte)255);
        }
    }

    private static (float R, float G, float B) OklabToLinear(float l, float a, float b)
    {
        var l_ = l + 0.3963377774f * a + 0.2158037573f * b;
        var m_ = l - 0.1055613458f * a - 0.0638541728f * b;
        var s_ = l - 0.0894841775f * a - 1.2914855480f * b;
        float l3 = l_ * l_ * l_, m3 = m_ * m_ * m_, s3 = s_ * s_ * s_;
        return (4.0767416621f * l3 - 3.3077115913f * m3 + 0.2309699292f * s3,
            -1.2684380046f * l3 + 2.6097574011f * m3 - 0.3413193965f * s3,
            -0.0041960863f * l3 - 0.7034186147f * m3 + 1.7076147010f * s3);
    }

    private static byte Byte(float linear)
    {
        var v = Math.Clamp(linear, 0, 1);
        var srgb = v <= 0.0031308f ? 12.92f * v : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;
        return (byte)MathF.Round(srgb * 255);
    }

    private static float Linear(float srgb) =>
        srgb <= 0.04045f ? srgb / 12.92f : MathF.Pow((srgb + 0.055f) / 1.055f, 2.4f);
}
