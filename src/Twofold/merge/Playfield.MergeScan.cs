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

    // The neighbour tests expect an occupied (x, y); a neighbour off the board never matches.
    public bool LeftForFalling(int x, int y) => x is >= 1 and <= 4 && y is >= 0 and <= 6 && grid[x - 1, y] != null && SameName(x, y, x - 1, y);
    public bool RightForFalling(int x, int y) => x is >= 0 and <= 3 && y is >= 0 and <= 6 && grid[x + 1, y] != null && SameName(x, y, x + 1, y);
    public bool DownForFalling(int x, int y) => x is >= 0 and <= 4 && y is >= 0 and <= 5 && grid[x, y + 1] != null && SameName(x, y, x, y + 1);
    public bool UpForFalling(int x, int y) => x is >= 0 and <= 4 && y is >= 1 and <= 6 && grid[x, y - 1] != null && SameName(x, y, x, y - 1);

    /// <summary>How many of the four neighbours match the block in (x, y).</summary>
    public int FallingMinNum(int x, int y) =>
        (LeftForFalling(x, y) ? 1 : 0) + (RightForFalling(x, y) ? 1 : 0) + (DownForFalling(x, y) ? 1 : 0) + (UpForFalling(x, y) ? 1 : 0);

    /// <summary>Rewrites the magnet flags so that every group of equal neighbours has one target cell.</summary>
    public void MagnetActions()
    {
        var log = Scene.Log;
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                if (grid[x, y] == null) continue;
                var n = FallingMinNum(x, y);
                if (n >= 2)
                {
                    magnet[x, y] = true;
                    if (LeftForFalling(x, y)) { magnet[x - 1, y] = false; log.Log("Magnet left"); }
                    if (RightForFalling(x, y)) { magnet[x + 1, y] = false; log.Log("Magnet right"); }
                    if (DownForFalling(x, y)) { magnet[x, y + 1] = false; log.Log("Magnet down"); }
                    if (UpForFalling(x, y)) { magnet[x, y - 1] = false; log.Log("Magnet up"); }
                }
                // In a vertical pair the lower block is the target.
                if (n == 1 && DownForFalling(x, y))
                {
                    magnet[x, y] = false;
                    magnet[x, y + 1] = true;
                }
                // In a horizontal pair of two flagged blocks the right one is the target.
                if (n == 1 && magnet[x, y] && RightForFalling(x, y) && magnet[x + 1, y])
                {
                    magnet[x, y] = false;
                    magnet[x + 1, y] = true;
                }
                var any = LeftForFalling(x, y) || RightForFalling(x, y) || DownForFalling(x, y) || UpForFalling(x, y);
                if (any) Scene.Button3.backAccess = false;
                else magnet[x, y] = false;
            }

        // A block between two equal blocks of its row takes them both.
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                if (grid[x, y] == null) continue;
                if (FallingMinNum(x, y) == 2 && LeftForFalling(x, y) && RightForFalling(x, y))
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
                if (FallingMinNum(x, y) == 4)
                {
                    magnet[x, y] = true;
                    magnet[x - 1, y] = false;
                    magnet[x + 1, y] = false;
                    magnet[x, y + 1] = false;
                    magnet[x, y - 1] = false;
                }
            }
    }

    /// <summary>True when no two equal blocks are neighbours anywhere: no merge is possible.</summary>
    public bool BlockStoped()
    {
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
                if (grid[x, y] != null && (LeftForFalling(x, y) || RightForFalling(x, y) || DownForFalling(x, y) || UpForFalling(x, y)))
                    return false;
        return true;
    }
}
