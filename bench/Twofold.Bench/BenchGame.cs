using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Bench;

/// <summary>A headless game on a fixed board, for the benchmarks: no log, no sound, a seeded launcher draw.</summary>
public sealed class BenchGame
{
    public const float Dt = 1f / 60f;

    /// <summary>A full board of small numbers whose merges and falls keep it busy for some 450 frames before it saves.</summary>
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

    public BenchGame(ISettingsStore? store = null)
    {
        var session = GameSession.Create(new(null, 1) { KeepLog = false, Store = store });
        Scene = session.Scene;
        Runner = session.Runner;
    }

    public TwofoldScene Scene { get; }
    public FrameRunner Runner { get; }
    public Playfield Pf => Scene.Playfield;

    public void Frame() => Runner.Step(Dt);

    /// <summary>Fills the bottom rows from text, top row first: numbers separated by spaces, "." for empty.</summary>
    public BenchGame Board(string[] rows)
    {
        var offset = Playfield.Rows - rows.Length;
        for (var i = 0; i < rows.Length; i++)
        {
            var cells = rows[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var c = 0; c < cells.Length; c++)
                if (cells[c] != ".") Pf.grid[c, offset + i] = Scene.Pool.Call(int.Parse(cells[c]), Playfield.CellPosition(c, offset + i));
        }
        return this;
    }

    /// <summary>Overflow clones made so far, by block number.</summary>
    public int[] CloneCounts()
    {
        var counts = new int[Names.MaxNumber + 1];
        for (var n = 1; n <= Names.MaxNumber; n++) counts[n] = Scene.Pool.CloneCount(n);
        return counts;
    }

    /// <summary>Makes the pool's overflow clones, <paramref name="counts"/>[n] of number n, and hides them again.
    /// Call it before <see cref="Board"/>: the board then takes the same pooled blocks as without.</summary>
    public BenchGame WithClones(int[] counts)
    {
        var taken = new List<SceneObject>();
        for (var n = 1; n < counts.Length; n++)
        {
            if (counts[n] == 0) continue;
            for (var i = 0; i < Pool.PerNumber + counts[n]; i++) taken.Add(Scene.Pool.Call(n, Playfield.WaitingPosition));
        }
        foreach (var o in taken) Scene.Pool.Put(o);
        return this;
    }

    /// <summary>Replaces the waiting launcher with the one of number <paramref name="num"/>.</summary>
    public BenchGame Launcher(int num)
    {
        var pool = Scene.PoolFall.pool;
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
        Pf.startBlock = Scene.PoolFall.Call(num);
        return this;
    }

    /// <summary>Starts the merge pass on the board as it stands, as a landing would.</summary>
    public BenchGame StartChain()
    {
        Pf.MagnetActions();
        Pf.StartMergePass(ChainCaller.Board);
        return this;
    }

    /// <summary>The board is not at rest, as the game itself judges it: a chain, fall or slide is under way.</summary>
    public bool InMotion() => !Pf.BoardAtRest();

    /// <summary>The game waits for a shot.</summary>
    public bool LauncherWaits() => Scene.Phase == Phase.Shot;
}
