using BenchmarkDotNet.Attributes;
using Twofold.Desktop.Cli;

namespace Twofold.Bench;

/// <summary>Whole bot games, start to game over, with fixed seeds; the time shown is per game.</summary>
[MemoryDiagnoser]
public class BotBenchmark
{
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8];

    [Benchmark(Description = "bot game", OperationsPerInvoke = 8)]
    public long BotGame()
    {
        long frames = 0;
        foreach (var seed in Seeds) frames += Bot.PlayOne(seed).Frames;
        return frames;
    }
}
