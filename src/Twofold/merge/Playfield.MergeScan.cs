namespace Twofold;

// The merge scan: which blocks touch an equal neighbour, and into which cell each group merges.
public sealed partial class Playfield
{
    private bool SameName(int x, int y, int nx, int ny)
    {
        var a = grid[x, y];
        var b = grid[nx, ny];
        return a != null && b != null && string.Equals(a.name, b.name, StringComparison.Ordinal);
    }

    // The neighbour tests the fall's landing asks; they expect an occupied (x, y). An empty neighbour, or one off the board, never matches.
    public bool LeftForFalling(int x, int y) => x is >= 1 and <= 4 && y is >= 0 and <= 6 && SameName(x, y, x - 1, y);
    public bool RightForFalling(int x, int y) => x is >= 0 and <= 3 && y is >= 0 and <= 6 && SameName(x, y, x + 1, y);

    // The equal-neighbour pairs of the board, found once per scan: the grid does not change while the magnets are set,
    // and the scan asks about each pair many times. Bit 1: the right neighbour matches; bit 2: the one below.
    private readonly byte[,] pairs = new byte[Columns, Rows];

    private void FindPairs()
    {
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
                pairs[x, y] = (byte)((x < Columns - 1 && SameName(x, y, x + 1, y) ? 1 : 0) | (y < Rows - 1 && SameName(x, y, x, y + 1) ? 2 : 0));
    }

    // The four neighbour tests, read from the pairs; for occupied cells of the board they answer as the tests above.
    private bool PairLeft(int x, int y) => x >= 1 && (pairs[x - 1, y] & 1) != 0;
    private bool PairRight(int x, int y) => (pairs[x, y] & 1) != 0;
    private bool PairDown(int x, int y) => (pairs[x, y] & 2) != 0;
    private bool PairUp(int x, int y) => y >= 1 && (pairs[x, y - 1] & 2) != 0;
    private int PairCount(int x, int y) =>
        (PairLeft(x, y) ? 1 : 0) + (PairRight(x, y) ? 1 : 0) + (PairDown(x, y) ? 1 : 0) + (PairUp(x, y) ? 1 : 0);

    /// <summary>Rewrites the magnet flags so that every group of equal neighbours has one target cell.</summary>
    public void MagnetActions()
    {
        var log = Scene.Log;
        FindPairs();
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                if (grid[x, y] == null) continue;
                var n = PairCount(x, y);
                if (n >= 2)
                {
                    magnet[x, y] = true;
                    if (PairLeft(x, y)) { magnet[x - 1, y] = false; log.Log("Magnet left"); }
                    if (PairRight(x, y)) { magnet[x + 1, y] = false; log.Log("Magnet right"); }
                    if (PairDown(x, y)) { magnet[x, y + 1] = false; log.Log("Magnet down"); }
                    if (PairUp(x, y)) { magnet[x, y - 1] = false; log.Log("Magnet up"); }
                }
                // In a vertical pair the lower block is the target.
                if (n == 1 && PairDown(x, y))
                {
                    magnet[x, y] = false;
                    magnet[x, y + 1] = true;
                }
                // In a horizontal pair of two flagged blocks the right one is the target.
                if (n == 1 && magnet[x, y] && PairRight(x, y) && magnet[x + 1, y])
                {
                    magnet[x, y] = false;
                    magnet[x + 1, y] = true;
                }
                if (n > 0) Scene.Button3.backAccess = false;
                else magnet[x, y] = false;
            }

        // A block between two equal blocks of its row takes them both.
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                if (grid[x, y] == null) continue;
                if (PairCount(x, y) == 2 && PairLeft(x, y) && PairRight(x, y))
                {
                    magnet[x, y] = true;
                    magnet[x - 1, y] = false;
                    magnet[x + 1, y] = false;
                }
            }

        // A block with equal blocks on all four sides takes all four.
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                if (grid[x, y] == null) continue;
                if (PairCount(x, y) == 4)
                {
                    magnet[x, y] = true;
                    magnet[x - 1, y] = false;
                    magnet[x + 1, y] = false;
                    magnet[x, y + 1] = false;
                    magnet[x, y - 1] = false;
                }
            }
    }

    // Scratch of TargetStrandedGroups: each cell's group (0 for none), whether a group has a flag, and the flags as the scan left them.
    private readonly int[,] groupOf = new int[Columns, Rows];
    private readonly bool[] groupFlagged = new bool[Columns * Rows + 1];
    private readonly bool[,] chosen = new bool[Columns, Rows];
    private readonly int[] groupCells = new int[Columns * Rows];

    /// <summary>
    /// A group of equal neighbours in which no block carries a flag has no target, and nothing would ever slide: the
    /// rest of a row whose target took only its nearest neighbours, for one. Such a group is scanned as if all its
    /// blocks had just arrived, so that it merges as the next step of the chain; other groups keep their targets.
    /// </summary>
    public void TargetStrandedGroups()
    {
        FindPairs();
        Array.Clear(groupOf);
        var groups = 0;
        var stranded = false;
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
            {
                if (grid[x, y] == null || groupOf[x, y] != 0 || PairCount(x, y) == 0) continue;
                groups++;
                groupFlagged[groups] = MarkGroup(x, y, groups);
                stranded |= !groupFlagged[groups];
            }
        if (!stranded) return;
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
            {
                chosen[x, y] = magnet[x, y];
                if (Stranded(x, y)) magnet[x, y] = true;
            }
        MagnetActions();
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
                if (!Stranded(x, y)) magnet[x, y] = chosen[x, y];
    }

    private bool Stranded(int x, int y) => groupOf[x, y] != 0 && !groupFlagged[groupOf[x, y]];

    // Marks the group of (x, y) with its number by a flood over the equal pairs; true when some block of it is flagged.
    private bool MarkGroup(int x, int y, int group)
    {
        var n = 0;
        var flagged = false;
        Join(x, y, group, ref n);
        for (var i = 0; i < n; i++)
        {
            int cx = groupCells[i] / Rows, cy = groupCells[i] % Rows;
            flagged |= magnet[cx, cy];
            if (PairLeft(cx, cy)) Join(cx - 1, cy, group, ref n);
            if (PairRight(cx, cy)) Join(cx + 1, cy, group, ref n);
            if (PairUp(cx, cy)) Join(cx, cy - 1, group, ref n);
            if (PairDown(cx, cy)) Join(cx, cy + 1, group, ref n);
        }
        return flagged;
    }

    private void Join(int x, int y, int group, ref int count)
    {
        if (groupOf[x, y] != 0) return;
        groupOf[x, y] = group;
        groupCells[count++] = x * Rows + y;
    }

    /// <summary>True when no two equal blocks are neighbours anywhere: no merge is possible.</summary>
    public bool BlockStoped()
    {
        // Every pair of neighbours is some cell's right or lower pair.
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
                if ((x < Columns - 1 && SameName(x, y, x + 1, y)) || (y < Rows - 1 && SameName(x, y, x, y + 1)))
                    return false;
        return true;
    }
}
