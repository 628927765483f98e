using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>What a shot into one column leads to, once the board is still again. Points are a long: late in a game
/// twelve shots' worth, as two draws ahead sums them, go past an int.</summary>
public readonly record struct ShotOutcome(int Column, long Gained, int FreeCells, int Highest, int Landing)
{
    /// <summary>
    /// More points, then more free cells, then a higher block. Between shots alike in all three (every drop that
    /// merges nothing), the one that lands lowest: it keeps the columns even and the top row free the longest.
    /// </summary>
    public bool BetterThan(ShotOutcome other)
    {
        if (Gained != other.Gained) return Gained > other.Gained;
        if (FreeCells != other.FreeCells) return FreeCells > other.FreeCells;
        if (Highest != other.Highest) return Highest > other.Highest;
        return Landing > other.Landing;
    }
}

/// <summary>
/// Plays shots ahead: the game is copied into a scene of its own through the saved game's loading path, with its
/// own store, random source and log and no sound, and the shot runs there through the game's own rules, a frame at
/// a time, until the board is still. The game it was copied from is only read.
/// </summary>
public static class LookAhead
{
    /// <summary>A copy that is not still after this many frames (some three minutes of play) tells nothing.</summary>
    public const int FrameLimit = 10_000;
    /// <summary>The launcher draws one of this many numbers, each as likely, from the block range up.</summary>
    public const int Draws = 6;
    private const float Frame = 1f / 60f;
    private const int NoLanding = int.MinValue;
    // The copy's own draws never count: the second shot is weighed over every launcher the game could draw.
    private const int CopySeed = 1;

    /// <summary>
    /// The best column for the waiting launcher, or <see cref="Playfield.NoCell"/> when no column takes it. Each column
    /// is weighed two draws ahead (<see cref="TwoDraws"/>) and the columns are ranked by <see cref="ShotOutcome.BetterThan"/>.
    /// </summary>
    public static int BestColumn(TwofoldScene game)
    {
        ShotOutcome? best = null;
        Span<int> columns = stackalloc int[Playfield.Columns];
        foreach (var c in columns[..game.PoolFall.TakingColumns(columns)])
            if (TwoDraws(game, c) is { } outcome && (best == null || outcome.BetterThan(best.Value))) best = outcome;
        return best?.Column ?? Playfield.NoCell;
    }

    /// <summary>
    /// The shot into <paramref name="column"/> followed by each launcher the game may draw next, each shot at its own
    /// best column: points, free cells and highest block are summed over the <see cref="Draws"/> equally likely
    /// launchers (so they rank as the expected outcome does), the landing is the first shot's. When the board after the
    /// first shot takes no launcher (the game over, or the final popup up), it stands for every draw. Null when the
    /// copy's launcher does not take the shot or the copy never came to rest.
    /// </summary>
    public static ShotOutcome? TwoDraws(TwofoldScene game, int column)
    {
        var copy = Copy(game);
        if (Shoot(copy, column) is not { } first) return null;
        long gained = 0;
        int free = 0, highest = 0;
        Span<int> columns = stackalloc int[Playfield.Columns];
        var next = copy.NewBlock.main + 1;
        for (var n = next; n < next + Draws; n++)
        {
            ShotOutcome? best = null;
            if (Settled(copy))
            {
                // Which columns take it is the drawn launcher's business: a full column takes only its top block's twin.
                var drawn = Copy(copy, n);
                var taking = drawn.PoolFall.TakingColumns(columns);
                for (var i = 0; i < taking; i++)
                    if (Shoot(i == 0 ? drawn : Copy(copy, n), columns[i]) is { } second && (best == null || second.BetterThan(best.Value))) best = second;
            }
            var then = best ?? new ShotOutcome(column, 0, first.FreeCells, first.Highest, NoLanding);
            gained += first.Gained + then.Gained;
            free += then.FreeCells;
            highest += then.Highest;
        }
        return new ShotOutcome(column, gained, free, highest, first.Landing);
    }

    /// <summary>
    /// Plays a shot into <paramref name="column"/> in a copy of <paramref name="game"/>; null when the copy's launcher
    /// does not take it or the copy never came to rest.
    /// </summary>
    public static ShotOutcome? Play(TwofoldScene game, int column) => Shoot(Copy(game), column);

    /// <summary>Plays the shot in <paramref name="copy"/> itself, which it leaves at rest (or at its final popup).</summary>
    private static ShotOutcome? Shoot(TwofoldScene copy, int column)
    {
        var runner = new FrameRunner(copy);
        var pf = copy.Playfield;
        if (copy.PoolFall.ShownLauncher() is not { } launcher || !launcher.AcceptsTap(column - 2, 0)) return null;
        var before = pf.currentScore;
        var landing = LandingRow(pf, column);
        runner.Step(Frame, true, copy.Camera.WorldToScreen(new Vector3(column - 2, 0, 0)));
        for (var i = 0; i < FrameLimit; i++)
        {
            switch (copy.Phase)
            {
                // The final block's popup starts a new game once confirmed: the outcome is the board that made it.
                case Phase.Final or Phase.Over or Phase.Shot: return Outcome(pf, column, before, landing);
                case Phase.Popup: copy.Input.Press(Key.Enter); break;
            }
            runner.StepWithCurrentInput(Frame);
        }
        return null;
    }

    /// <summary>The copy came to rest with its launcher waiting, not at its final popup nor over.</summary>
    private static bool Settled(TwofoldScene copy) => copy.Phase == Phase.Shot;

    /// <summary>
    /// A scene of its own, loaded from the game written into a fresh store, and started; with <paramref name="launcher"/>,
    /// that launcher waits in place of the game's.
    /// </summary>
    private static TwofoldScene Copy(TwofoldScene game, int launcher = 0)
    {
        var store = new MemoryStore();
        game.Playfield.SaveGame(store);
        if (launcher > 0) store.SetInt(SaveKeys.StartBlock, launcher);
        store.SetInt(SaveKeys.Sound, 0);
        var services = new TwofoldServices
        {
            Store = store,
            Random = new SeededRandom(CopySeed),
            Log = new NullLog(),
        };
        var copy = SceneBuilder.Build(services);
        copy.Start();
        return copy;
    }

    /// <summary>The row a drop into <paramref name="column"/> comes to rest in; -1 for a direct merge with the top block.</summary>
    private static int LandingRow(Playfield pf, int column)
    {
        for (var r = Playfield.Rows - 1; r >= 0; r--)
            if (pf.grid[column, r] == null) return r;
        return -1;
    }

    private static ShotOutcome Outcome(Playfield pf, int column, int before, int landing) =>
        new(column, pf.currentScore - before, pf.FreeCells(), pf.HighestBlock(), landing);
}
