/*
 * Looks over a resting board and returns the first inconsistency as a message, or null. One pass
 * over the grid tests each cell by itself and against its neighbours while counting the occupied
 * ones. That count is then compared with the blocks on show, and the score with the caller's
 * earlier one. A call while blocks still move or fall can report faults.
 */
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

/// <summary>What must hold whenever the board is still; the bot and the tests check it after every shot.</summary>
public static class Invariants
{
    /// <summary>The first broken invariant of a still board, or null when all hold.</summary>
    public static string? Check(TwofoldScene scene, int previousScore)
    {
        var pf = scene.Playfield;
        var occupied = 0;
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
            {
                var o = pf.grid[c, r];
                // Tested before empty cells are skipped, since a pending arrival or fall breaks
                // the rule there too.
                if (pf.nextBlock[c, r] != 0) return $"cell ({c},{r}) still waits for {pf.nextBlock[c, r]} arrivals";
                if (pf.fall[c, r]) return $"cell ({c},{r}) is still marked as falling";
                if (o == null) continue;
                occupied++;
                if (!o.activeInHierarchy) return $"the block in ({c},{r}) is hidden";
                if (o.position != Playfield.CellPosition(c, r)) return $"the block in ({c},{r}) stands at {o.position}";
                if (r < Playfield.Rows - 1 && pf.grid[c, r + 1] == null) return $"the block in ({c},{r}) has an empty cell below it";
                // Looking only right and down still meets each neighbouring pair once; equal names
                // mean equal numbers.
                if (c < Playfield.Columns - 1 && pf.grid[c + 1, r] is { } right && right.name == o.name) return $"({c},{r}) and ({c + 1},{r}) carry the same number";
                if (r < Playfield.Rows - 1 && pf.grid[c, r + 1] is { } below && below.name == o.name) return $"({c},{r}) and ({c},{r + 1}) carry the same number";
            }
        var shown = 0;
        var pool = scene.Pool.pool;
        for (var i = 0; i < pool.childCount; i++)
            if (pool.GetChild(i).activeInHierarchy) shown++;
        var clones = scene.Pool.Clones;
        for (var i = 0; i < clones.Count; i++)
            if (clones[i].activeInHierarchy) shown++;
        // Each occupied cell holds an active block by now, so a surplus means a block shown
        // outside the grid.
        if (shown != occupied) return $"{shown} board blocks are shown but {occupied} cells are occupied";
        if (pf.currentScore < previousScore) return $"the score went down from {previousScore} to {pf.currentScore}";
        return null;
    }
}
