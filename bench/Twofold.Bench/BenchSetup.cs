using Twofold.Desktop.Session;
using Twofold.Platform;
using Twofold.Testing;

namespace Twofold.Bench;

/// <summary>The games the benchmarks measure, played through the tests' own driver, and the boards they start from.</summary>
public static class BenchSetup
{
    /// <summary>A headless game for measuring: no log kept (it would grow every frame), no sound, the launcher's draws
    /// from seed 1; on <paramref name="store"/>, or a new store in memory.</summary>
    public static GameDriver Game(ISettingsStore? store = null) => new(new SessionOptions(null, 1) { KeepLog = false, Store = store });

    /// <summary>A full board of small numbers whose merges and falls keep it busy for 175 frames before it saves.</summary>
    public static readonly string[] ChainBoard =
    [
        "4 4 1 6 3",
        "1 2 4 4 3",
        "1 4 2 1 2",
        "4 5 3 5 4",
        "6 6 1 6 5",
        "2 4 1 4 4",
        "3 2 2 6 6",
    ];

    /// <summary>Five rows at rest: no two equal neighbours, no gap, the top two rows free for the launcher.</summary>
    public static readonly string[] StillBoard =
    [
        "1 2 3 4 5",
        "2 3 4 5 6",
        "3 4 5 6 7",
        "4 5 6 7 8",
        "5 6 7 8 9",
    ];
}
