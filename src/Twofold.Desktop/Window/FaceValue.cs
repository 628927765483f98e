namespace Twofold.Desktop.Window;

/// <summary>What a block of number n shows: 2^n, with K, M and G from 1024 up (2, 4 … 512, 1K … 512K, 1M … 512M, 1G).</summary>
public static class FaceValue
{
    /// <summary>The face of number <paramref name="n"/> (1 … 30); the same string object every time. The game names blocks so too.</summary>
    public static string Text(int n) => Names.Face(n);
}
