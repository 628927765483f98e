namespace Twofold;

/// <summary>
/// Block identity lives in object names: "block7" is a launcher, "block7(Clone)" a board block.
/// The tables are built once so that no name is ever built during play.
/// </summary>
public static class Names
{
    public const int MaxNumber = 30;
    public const string CloneSuffix = "(Clone)";

    /// <summary>"block1(Clone)" … "block30(Clone)" at index 1 … 30.</summary>
    public static readonly string[] Board = Build(n => "block" + n + CloneSuffix);
    /// <summary>"block1" … "block30" at index 1 … 30.</summary>
    public static readonly string[] Launcher = Build(n => "block" + n);

    /// <summary>What block n shows: 2^n, with K, M and G from 1024 up (2, 4 … 512, 1K … 512K, 1M … 512M, 1G), at index 1 … 30.</summary>
    private static readonly string[] Faces = Build(n =>
        (1 << (n % 10)).ToString(System.Globalization.CultureInfo.InvariantCulture) + (n / 10) switch { 0 => "", 1 => "K", 2 => "M", _ => "G" });

    /// <summary>The face of number <paramref name="n"/> (held to 1 … 30); the same string object every time.</summary>
    public static string Face(int n) => Faces[Math.Clamp(n, 1, MaxNumber)];

    private static string[] Build(Func<int, string> make)
    {
        var names = new string[MaxNumber + 1];
        names[0] = "";
        for (var n = 1; n <= MaxNumber; n++) names[n] = make(n);
        return names;
    }

    /// <summary>The number of a board-block name, the first of the 30 that matches; 0 for none.</summary>
    public static int BoardNumber(string name) => Find(Board, name);

    /// <summary>The number of a launcher name; 0 for none.</summary>
    public static int LauncherNumber(string name) => Find(Launcher, name);

    /// <summary>True when the board block's name is the launcher's name followed by "(Clone)".</summary>
    public static bool IsBoardOf(string boardName, string launcherName) =>
        boardName.Length == launcherName.Length + CloneSuffix.Length
        && boardName.StartsWith(launcherName, StringComparison.Ordinal)
        && boardName.EndsWith(CloneSuffix, StringComparison.Ordinal);

    private const string Prefix = "block";

    private static int Find(string[] table, string name)
    {
        // Entry n is "block", n's digits, then its suffix: only the entry of the digits the name carries can match,
        // so the name is compared with that one instead of with all 30.
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return 0;
        var n = 0;
        for (var i = Prefix.Length; i < name.Length && i < Prefix.Length + 2 && char.IsAsciiDigit(name[i]); i++)
            n = n * 10 + (name[i] - '0');
        return n is >= 1 and <= MaxNumber && string.Equals(table[n], name, StringComparison.Ordinal) ? n : 0;
    }
}
