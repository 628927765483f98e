using System.Globalization;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>What a block of number n shows: 2^n, with K, M and G from 1024 up (2, 4 … 512, 1K … 512K, 1M … 512M, 1G).</summary>
public static class FaceValue
{
    private static readonly string[] Texts = Build();

    /// <summary>The face of number <paramref name="n"/> (1 … 30); the same string object every time.</summary>
    public static string Text(int n) => Texts[Math.Clamp(n, 1, Names.MaxNumber)];

    private static string[] Build()
    {
        var texts = new string[Names.MaxNumber + 1];
        texts[0] = "";
        ReadOnlySpan<string> units = ["", "K", "M", "G"];
        for (var n = 1; n <= Names.MaxNumber; n++)
            texts[n] = (1 << (n % 10)).ToString(CultureInfo.InvariantCulture) + units[n / 10];
        return texts;
    }
}
