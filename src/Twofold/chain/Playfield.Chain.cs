using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Twofold;

// Placing a landed or merged block, and deciding the chain's next step: a fall pass, a merge pass, or a still board.
public sealed partial class Playfield
{
    /// <summary>"Iceberg x y" for every cell, built once so that the fall pass builds no strings.</summary>
    private static readonly string[,] IcebergLines = BuildIcebergLines();

    private static string[,] BuildIcebergLines()
    {
        var lines = new string[Columns, Rows];
        for (var x = 0; x < Columns; x++)
            for (var y = 0; y < Rows; y++)
                lines[x, y] = FormattableString.Invariant($"Iceberg {x} {y}");
        return lines;
    }

    /// <summary>Places a block of number <paramref name="num"/> at <paramref name="pos"/>, a cell centre, and decides what the chain does next.</summary>
    public void SpawnUpBlock(int num, Vector3 pos)
    {
        var obj = Pool.Call(num, pos);
        int x = GridX(pos.X), y = GridY(pos.Y);
        if (x == NoCell || y == NoCell)
            throw new InvalidOperationException(FormattableString.Invariant($"SpawnUpBlock at {pos}, which is not a cell centre"));
        grid[x, y] = obj;
        magnet[x, y] = true;
        nextBlock[x, y] = 0;
        // Another merge target still expects arrivals: the block that completes it decides.
        if (!AllBlocksDone()) return;
        Scene.ScoreText.scoreGo = true;
        MagnetActions();
        ResumeChain(ChainCaller.Board, testEnd: true);
    }

    /// <summary>
    /// The chain's next step once the merge targets are chosen: the fall pass when a block stands over a gap, else a
    /// merge pass when equal neighbours touch; else the board is still: idle again and saved, and with
    /// <paramref name="testEnd"/> the end-of-game test runs. True when the board is still.
    /// </summary>
    public bool ResumeChain(ChainCaller caller, bool testEnd)
    {
        // A fall wave leaves every column packed, so its settle has no fall pass to start.
        if (caller != ChainCaller.FallSettle && FallingDown())
        {
            if (caller == ChainCaller.Popup) NewBlock.ContinueFall();
            else ContinueFall();
            return false;
        }
        if (!BlockStoped())
        {
            TargetStrandedGroups();
            StartMergePass(caller);
            return false;
        }
        TwoBlocks = NumBlocks();
        DoForAll = true;
        // A landing puts its launcher away before it places the block, so no shot is in flight here.
        SaveGame();
        if (testEnd && TheEnd()) GameOver();
        return true;
    }

    /// <summary>Starts a merge pass: the pass is requested and the board is busy until its merges settle.</summary>
    public void StartMergePass(ChainCaller caller)
    {
        blockStop = true;
        DoForAll = false;
        switch (caller)
        {
            case ChainCaller.Popup: NewBlock.Continue(); break;
            // The merge pass after a fall wave is the chain's own, but not announced in the log.
            case ChainCaller.FallSettle: MarkSlides(guarded: true); break;
            default: Continue(); break;
        }
    }

    /// <summary>The fall pass: marks every block over an empty cell to fall.</summary>
    public void ContinueFall()
    {
        var log = Scene.Log;
        log.Log("Continue Fall");
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
                if (grid[x, y] != null && FallingDown1(x, y) && AllBlocksDone() && mFallsDone && !NewBlock.UpOrClosing)
                {
                    Mark(x, y, ActionCode.Fall);
                    log.Log(IcebergLines[x, y]);
                }
    }

    /// <summary>The merge pass: marks every block beside a same-numbered magnet cell to slide into it.</summary>
    public void Continue()
    {
        Scene.Log.Log("Continue");
        MarkSlides(guarded: true);
    }

    /// <summary>Writes slide codes; with <paramref name="guarded"/>, only while no fall runs, a pass is requested and no popup is open.
    /// A later direction overwrites an earlier one, in the order left, right, up, down.</summary>
    internal void MarkSlides(bool guarded)
    {
        for (var y = 0; y < Rows; y++)
            for (var x = 0; x < Columns; x++)
            {
                if (grid[x, y] == null) continue;
                if (MoveLeft(x, y) && MayMark(guarded)) Mark(x, y, ActionCode.SlideLeft);
                if (MoveRight(x, y) && MayMark(guarded)) Mark(x, y, ActionCode.SlideRight);
                if (MoveUp(x, y) && MayMark(guarded)) Mark(x, y, ActionCode.SlideUp);
                if (MoveDown(x, y) && MayMark(guarded)) Mark(x, y, ActionCode.SlideDown);
            }
    }

    private bool MayMark(bool guarded) =>
        !guarded || (AllFallsDone() && !FallingDown() && blockStop && !NewBlock.UpOrClosing);

    private bool MoveTest(int x, int y, int nx, int ny) =>
        SameName(x, y, nx, ny) && !magnet[x, y] && magnet[nx, ny];

    /// <summary>The block in (x, y) must slide left into a magnet cell of its number.</summary>
    public bool MoveLeft(int x, int y) => x is >= 1 and <= 4 && y is >= 0 and <= 6 && MoveTest(x, y, x - 1, y);
    public bool MoveRight(int x, int y) => x is >= 0 and <= 3 && y is >= 0 and <= 6 && MoveTest(x, y, x + 1, y);
    public bool MoveUp(int x, int y) => x is >= 0 and <= 4 && y is >= 1 and <= 6 && MoveTest(x, y, x, y - 1);
    public bool MoveDown(int x, int y) => x is >= 0 and <= 4 && y is >= 0 and <= 5 && MoveTest(x, y, x, y + 1);

    /// <summary>The block in (x, y) has an empty cell somewhere below it.</summary>
    public bool FallingDown1(int x, int y)
    {
        if (x is < 0 or > 4 || y is < 0 or > 5 || grid[x, y] == null) return false;
        for (var r = y + 1; r < Rows; r++)
            if (grid[x, r] == null) return true;
        return false;
    }

    /// <summary>Some block stands directly over an empty cell.</summary>
    public bool FallingDown()
    {
        for (var y = 0; y < Rows - 1; y++)
            for (var x = 0; x < Columns; x++)
                if (grid[x, y] != null && grid[x, y + 1] == null) return true;
        return false;
    }

    /// <summary>No fall is under way.</summary>
    public bool AllFallsDone() => !Cells(fall).ContainsAnyExcept((byte)0);

    /// <summary>No cell waits for sliding blocks.</summary>
    public bool AllBlocksDone() => !Cells(nextBlock).ContainsAnyExcept(0);

    /// <summary>Some cell holds an action code that its block has not taken yet.</summary>
    public bool ActionPending() => Cells(block).ContainsAnyExcept(0);

    /// <summary>No magnet flag is set on the board.</summary>
    public bool NoMagnet() => !Cells(magnet).ContainsAnyExcept((byte)0);

    // The cells of a board array in one run, so that these tests, asked several times a frame, scan them at once.
    private static ReadOnlySpan<byte> Cells(bool[,] cells) =>
        MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(cells), cells.Length);

    private static ReadOnlySpan<int> Cells(int[,] cells) =>
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(cells)), cells.Length);
}

/// <summary>Who asks for the chain's next step; each keeps the passes the chain has always run for it.</summary>
public enum ChainCaller
{
    /// <summary>A placed block or a booster that acted: guarded passes, both announced in the log.</summary>
    Board,
    /// <summary>The settle of a fall wave: no fall pass, and a merge pass that is not announced.</summary>
    FallSettle,
    /// <summary>A confirmed popup, or a loaded board that is not still: the popup is still open in this frame, so neither pass is guarded.</summary>
    Popup,
}
