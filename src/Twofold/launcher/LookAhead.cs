using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>What a shot into one column leads to, once the board is still again.</summary>
public readonly record struct ShotOutcome(int Column, int Gained, int FreeCells, int Highest, int Landing)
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
/// Plays a shot ahead: the game is copied into a scene of its own through the saved game's loading path, with its
/// own store, random source and log and no sound, and the shot runs there through the game's own rules, a frame at
/// a time, until the board is still. The game it was copied from is only read.
/// </summary>
public static class LookAhead
{
    /// <summary>A copy that is not still after this many frames (some three minutes of play) tells nothing.</summary>
    public const int FrameLimit = 10_000;
    private const float Frame = 1f / 60f;
    // The copy's own draws decide only the launcher after the shot, which the outcome does not weigh.
    private const int CopySeed = 1;

    /// <summary>The best column for the waiting launcher, or <see cref="Playfield.NoCell"/> when no column takes it.</summary>
    public static int BestColumn(TwofoldScene game)
    {
        ShotOutcome? best = null;
        Span<int> columns = stackalloc int[Playfield.Columns];
        foreach (var c in columns[..game.PoolFall.TakingColumns(columns)])
            if (Play(game, c) is { } outcome && (best == null || outcome.BetterThan(best.Value))) best = outcome;
        return best?.Column ?? Playfield.NoCell;
    }

    /// <summary>
    /// Plays a shot into <paramref name="column"/> in a copy of <paramref name="game"/>; null when the copy's launcher
    /// does not take it or the copy never came to rest.
    /// </summary>
    public static ShotOutcome? Play(TwofoldScene game, int column)
    {
        var copy = Copy(game);
        var runner = new FrameRunner(copy);
        var pf = copy.Playfield;
        if (copy.PoolFall.ShownLauncher() is not { } launcher || !launcher.AcceptsTap(column - 2, 0)) return null;
        var before = pf.currentScore;
        var landing = LandingRow(pf, column);
        runner.Step(Frame, true, copy.Camera.WorldToScreen(new Vector3(column - 2, 0, 0)));
        for (var i = 0; i < FrameLimit; i++)
        {
            var popup = copy.NewBlock;
            // The final block's popup starts a new game once confirmed: the outcome is the board that made it.
            if (popup.show && popup.choice == NewBlock.FinalPopup && !popup.second) return Outcome(pf, column, before, landing);
            if (popup.show && !popup.second) copy.Input.Press(Key.Enter);
            else if (pf.mGameOver || !popup.show && copy.PoolFall.TakesShots())
                return Outcome(pf, column, before, landing);
            runner.StepWithCurrentInput(Frame);
        }
        return null;
    }

    /// <summary>A scene of its own, loaded from the game written into a fresh store, and started.</summary>
    private static TwofoldScene Copy(TwofoldScene game)
    {
        var store = new MemoryStore();
        game.Playfield.SaveGame(store);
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
