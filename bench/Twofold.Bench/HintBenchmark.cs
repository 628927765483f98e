using BenchmarkDotNet.Attributes;
using Twofold.Testing;

namespace Twofold.Bench;

/// <summary>
/// One hint on a crowded board: thirty blocks at rest, the top row free, so all five columns take the launcher and
/// are played ahead, two of them through long chains of merges and falls, and after each of them the six launchers
/// that may come next, each into every column that takes it.
/// </summary>
[MemoryDiagnoser]
public class HintBenchmark
{
    /// <summary>Launcher 3 into column 1 or 4 starts a chain up the column and across; the other columns merge nothing.</summary>
    public static readonly string[] CrowdedBoard =
    [
        "2 3 6 4 3",
        "6 4 2 5 4",
        "3 5 7 6 5",
        "7 6 3 8 6",
        "4 8 5 9 7",
        "8 9 4 10 8",
    ];

    private GameDriver game = null!;
    private int expected;

    [GlobalSetup]
    public void Setup()
    {
        game = BenchSetup.Game();
        game.Board(CrowdedBoard);
        game.SetLauncher(3);
        for (var i = 0; i < 60; i++) game.Frame();
        if (!game.IsStill() || game.Phase != Phase.Shot || !game.Scene.Hint.Ready())
            throw new InvalidOperationException("the crowded board is not at rest with the launcher waiting");
        expected = LookAhead.BestColumn(game.Scene);
        if (expected is not (1 or 4)) throw new InvalidOperationException($"the hint picks column {expected}, not a chain");
    }

    [GlobalCleanup]
    public void Check()
    {
        if (LookAhead.BestColumn(game.Scene) != expected || !game.IsStill() || game.Phase != Phase.Shot)
            throw new InvalidOperationException("the hint changed the board it was asked about");
    }

    [Benchmark(Description = "one hint, crowded board")]
    public int OneHint() => LookAhead.BestColumn(game.Scene);
}
