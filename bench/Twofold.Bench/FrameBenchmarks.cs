using BenchmarkDotNet.Attributes;
using Twofold.Platform;
using Twofold.Testing;

namespace Twofold.Bench;

/// <summary>
/// One frame of a busy board. Every iteration sets up <see cref="Chains"/> fresh copies of the chain board and plays the
/// first <see cref="ChainFrames"/> frames of each, one after another: frames that the global set-up checks to have a
/// slide or fall under way, and no save. Each copy starts with the pool clones the chain needs already made, as a scene
/// has them once it has needed them, so the frames measure play and not the pool's one-time growth.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Chains * ChainFrames)]
public class BusyFrameBenchmark
{
    /// <summary>Frames of the chain, from its first, that are busy and free of saves.</summary>
    public const int ChainFrames = 170;
    /// <summary>Boards per iteration, so that an iteration lasts long enough to time well.</summary>
    public const int Chains = 512;

    private readonly GameDriver[] games = new GameDriver[Chains];
    private GameDriver game = null!;
    private int chain;
    private int frame;
    private int[] clones = [];

    [GlobalSetup]
    public void CheckTheChain()
    {
        var store = new MemoryStore();
        var g = BenchSetup.Game(store);
        g.Board(GameDriver.ChainBoard);
        g.StartChain();
        for (var i = 0; i < ChainFrames; i++)
        {
            if (g.IsStill()) throw new InvalidOperationException($"the chain board comes to rest at frame {i}, before {ChainFrames}");
            store.Dirty = false;
            g.Frame();
            if (store.Dirty) throw new InvalidOperationException($"the chain board saves at frame {i}, before {ChainFrames}");
        }
        clones = g.CloneCounts();
    }

    [IterationSetup]
    public void StartTheChains()
    {
        for (var i = 0; i < Chains; i++)
        {
            games[i] = BenchSetup.Game();
            games[i].MakeClones(clones);
            games[i].Board(GameDriver.ChainBoard);
            games[i].StartChain();
        }
        chain = 0;
        frame = 0;
        game = games[0];
    }

    [Benchmark(Description = "busy frame")]
    public void BusyFrame()
    {
        game.Frame();
        if (++frame < ChainFrames) return;
        frame = 0;
        // The last iteration step moves past the end; the next set-up starts over.
        if (++chain < Chains) game = games[chain];
    }
}

/// <summary>One frame of a board at rest: five full rows, the launcher waiting for a tap.</summary>
[MemoryDiagnoser]
public class StillFrameBenchmark
{
    private GameDriver game = null!;
    private MemoryStore store = null!;

    [GlobalSetup]
    public void Setup()
    {
        store = new MemoryStore();
        game = BenchSetup.Game(store);
        game.Board(GameDriver.StillBoard);
        game.SetLauncher(7);
        for (var i = 0; i < 120; i++) game.Frame();
        store.Dirty = false;
        game.Frame();
        if (!game.IsStill() || store.Dirty || game.Phase != Phase.Shot)
            throw new InvalidOperationException("the still board is not at rest with the launcher waiting");
    }

    [GlobalCleanup]
    public void Check()
    {
        // Thousands of frames later it must still be the same still board.
        if (!game.IsStill() || store.Dirty || game.Phase != Phase.Shot)
            throw new InvalidOperationException("the still board moved or saved while it was measured");
    }

    [Benchmark(Description = "still frame")]
    public void StillFrame() => game.Frame();
}
