namespace Twofold;

// Falling into gaps: the fall of one block, its landing, and the settle that the last landing of a wave runs.
public sealed partial class BlockActionsAfter
{
    private void StartFall()
    {
        var p = myTransform.position;
        Pf.block[mX, mY] = ActionCode.None;
        fallingDown = true;
        var d = PosForFallingDown();
        moveY = p.Y - d;
        xFD = d;
        numFallingDown = NumFallingDown();
        FallRows();
        Pf.fall[mX, mY] = true;
        Pf.fallStop = false;
    }

    /// <summary>One frame of a fall: the start wait, then 10 × the distance per second, snapped on the landing cell.</summary>
    private void FallStep()
    {
        var dt = Scene.deltaTime;
        if (timer < StartWait)
        {
            timer += dt;
            return;
        }
        myTransform.Translate(0, -10f * xFD * dt);
        var p = myTransform.position;
        if (p.Y > moveY) return;

        fallingDown = false;
        timer = 0;
        myTransform.position = new System.Numerics.Vector3(p.X, moveY, 0);
        int c = Playfield.GridX(p.X), r = Playfield.GridY(moveY);
        Pf.grid[c, r] = myTransform;
        Pf.magnet[c, r] = true;
        Pf.fall[c, Playfield.GridY(moveY + xFD)] = false;
        // A block that lands beside an equal one, resting or landed earlier, becomes the target. Two equal blocks that
        // land side by side in one frame both keep their flags, whichever the frame's order takes first, and the scan
        // then takes the right one.
        var landed = Scene.Blocks.landedInWave;
        var frame = Scene.FrameCount;
        landed[c, r] = frame;
        if (Pf.LeftForFalling(c, r) && landed[c - 1, r] != frame) Pf.magnet[c - 1, r] = false;
        if (Pf.RightForFalling(c, r) && landed[c + 1, r] != frame) Pf.magnet[c + 1, r] = false;
        Pf.mFallsDone = false;
        if (AllFallsDone() && !Pf.fallStop) FallSettle();
    }

    /// <summary>Run once per wave, by its last landing: clear what the wave left behind, then save a still board or start the merges.</summary>
    private void FallSettle()
    {
        Pf.sound1 = true;
        Array.Clear(Scene.Blocks.landedInWave);
        MainFallRows();
        Pf.fallStop = true;
        Pf.MagnetActions();
        // No end-of-game test: a wave always leaves a top cell free.
        Pf.ResumeChain(ChainCaller.FallSettle, testEnd: false);
        Pf.mFallsDone = true;
    }

    /// <summary>Empty cells in the own column below the own row.</summary>
    private int PosForFallingDown()
    {
        var count = 0;
        for (var r = mY + 1; r < Playfield.Rows; r++)
            if (Pf.grid[mX, r] == null) count++;
        return count;
    }

    /// <summary>Empty cells in the own column.</summary>
    private int NumFallingDown()
    {
        var count = 0;
        for (var r = 0; r < Playfield.Rows; r++)
            if (Pf.grid[mX, r] == null) count++;
        return count;
    }

    private void FallRows()
    {
        var c = Playfield.GridX(myTransform.position.X);
        if (c != Playfield.NoCell) Pf.fallRow[c] = numFallingDown;
    }

    private bool AllFallsDone() => Pf.AllFallsDone();

    /// <summary>After a wave every column is packed at the bottom, so its stale references are exactly its top cells.</summary>
    private void MainFallRows()
    {
        for (var c = 0; c < Playfield.Columns; c++)
        {
            var e = Pf.fallRow[c];
            for (var r = 0; r < e; r++)
            {
                Pf.grid[c, r] = null;
                Pf.magnet[c, r] = false;
            }
        }
        Array.Clear(Pf.fallRow);
    }
}
