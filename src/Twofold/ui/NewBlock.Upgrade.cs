using Twofold.Platform;

namespace Twofold;

// The range upgrade: when one is due, the wait between its popups, and the blocks it takes off the board.
public sealed partial class NewBlock
{
    private void StartWait()
    {
        second = true;
        show = true;
        ShowChild(DimPart);
    }

    private void Wait()
    {
        if (timer < StepWait)
        {
            timer += Scene.deltaTime;
            return;
        }
        second = false;
        timer = 0;
        SetActive(FirstStep() + up - 4);
        Pf.sound3 = true;
    }

    /// <summary>
    /// A range upgrade is due when the highest reached number from 13 up lies above the range's top step.
    /// A range above it (a hand-edited save) is left alone rather than lowered.
    /// </summary>
    private bool UpgradeDue()
    {
        var back = Back();
        return back >= 4 && back > main + 3;
    }

    /// <summary>
    /// The flag index of the first upgrade step: the one just above the range. Steps below it were taken by
    /// earlier upgrades, also where a jump left a gap in the flags; and where a pass reached two new numbers
    /// at once, the lowest of them is not skipped.
    /// </summary>
    private int FirstStep() => main + 4;

    /// <summary>Raises the range to the highest reached number and takes every block of the dropped numbers off the board.</summary>
    private void Upgrade()
    {
        var from = FirstStep() - 3;
        var to = Back() - 3;
        main = to;
        var grid = Pf.grid;
        for (var y = 0; y < Playfield.Rows; y++)
            for (var x = 0; x < Playfield.Columns; x++)
                for (var n = from; n <= to; n++)
                {
                    var cell = grid[x, y];
                    if (cell == null || !Block(cell, n)) continue;
                    Scene.Pool.Put(cell);
                    grid[x, y] = null;
                    // An empty cell never waits for a merge: a flag left here would hold the launcher for good.
                    Pf.magnet[x, y] = false;
                }
        for (var n = from; n <= to; n++)
        {
            var launcher = Pf.startBlock;
            if (launcher == null || !Block(launcher, n)) continue;
            launcher.SetActive(false);
            Pf.SpawnStartBlock();
        }
    }

    /// <summary>The highest flag index from 21 down to 4 that is set; 0 when none is.</summary>
    public int Back()
    {
        for (var k = Flags - 1; k >= 4; k--)
            if (num[k]) return k;
        return 0;
    }

    /// <summary>Whether <paramref name="block"/> is a board block or a launcher of number <paramref name="num"/> (1 to 30).</summary>
    public static bool Block(SceneObject block, int num) =>
        num is >= 1 and <= Names.MaxNumber
        && (string.Equals(block.name, Names.Board[num], StringComparison.Ordinal) || string.Equals(block.name, Names.Launcher[num], StringComparison.Ordinal));
}
