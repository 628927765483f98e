using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The behaviour of every board block: it picks up the action code of its cell, slides one cell into a
/// magnet cell or falls into the gap below it, and the last block to arrive at a magnet cell merges the group.
/// </summary>
public sealed partial class BlockActionsAfter : GameComponent
{
    /// <summary>State shared by every board block.</summary>
    public sealed class Shared
    {
        /// <summary>Block 12 was first made; the popup that closes next asks for a review.</summary>
        public bool appReviewON;
        /// <summary>Per cell, the frame in which a block of the fall wave under way landed there; 0 for none (frames count from 1).</summary>
        public readonly long[,] landedInWave = new long[Playfield.Columns, Playfield.Rows];
    }

    private const float StartWait = 0.2f;
    private const float SlideSpeed = 5f;

    public SceneObject myTransform = null!;
    public Vector3 myVector;
    public bool moveLeft, moveRight, moveUp, moveDown, fallingDown;
    public float moveX, moveY;
    public float timer;
    public int numFallingDown;
    public int xFD;
    public int mX, mY;
    /// <summary>The slide sound may be requested; once per slide.</summary>
    public bool sound = true;

    private Playfield Pf => Scene.Playfield;

    public override Component CloneFor() => new BlockActionsAfter();

    public override void Start()
    {
        myTransform = gameObject;
        myVector = Vector3.Zero;
        moveLeft = moveRight = moveUp = moveDown = fallingDown = false;
        timer = 0;
        numFallingDown = 0;
        moveX = moveY = 0;
        xFD = 0;
        sound = true;
    }

    public override void Update()
    {
        if (PositionsInGame())
        {
            // Starting an action clears the code first, so at most one starts.
            var code = Pf.ActionDue(mX, mY);
            if (code is >= ActionCode.SlideLeft and <= ActionCode.SlideDown) StartSlide(code);
            else if (code == ActionCode.Fall) StartFall();
        }
        if (fallingDown) FallStep();
        if (moveLeft) SlideStep(ref moveLeft, -1, 0);
        if (moveRight) SlideStep(ref moveRight, 1, 0);
        if (moveUp) SlideStep(ref moveUp, 0, 1);
        if (moveDown) SlideStep(ref moveDown, 0, -1);
    }

    private bool PositionsInGame()
    {
        var p = myTransform.position;
        mX = Playfield.GridX(p.X);
        mY = Playfield.GridY(p.Y);
        return mX is >= 0 and <= 4 && mY is >= 0 and <= 6;
    }

    private void StartSlide(int code)
    {
        var p = myTransform.position;
        Pf.block[mX, mY] = ActionCode.None;
        int tx = mX, ty = mY;
        switch (code)
        {
            case ActionCode.SlideLeft: moveLeft = true; moveX = p.X - 1; tx = Playfield.GridX(moveX); break;
            case ActionCode.SlideRight: moveRight = true; moveX = p.X + 1; tx = Playfield.GridX(moveX); break;
            case ActionCode.SlideUp: moveUp = true; moveY = p.Y + 1; ty = Playfield.GridY(moveY); break;
            default: moveDown = true; moveY = p.Y - 1; ty = Playfield.GridY(moveY); break;
        }
        Pf.nextBlock[tx, ty]++;
        // Depth −1 draws the sliding block above the resting ones.
        myTransform.position = new Vector3(p.X, p.Y, -1);
    }

    /// <summary>One frame of a slide in direction (dx, dy): the start wait, then 5 units per second, snapped at the target.</summary>
    private void SlideStep(ref bool flag, int dx, int dy)
    {
        var dt = Scene.deltaTime;
        if (timer < StartWait)
        {
            timer += dt;
            return;
        }
        if (sound)
        {
            sound = false;
            Pf.sound2 = true;
        }
        myTransform.Translate(dx * SlideSpeed * dt, dy * SlideSpeed * dt);
        var p = myTransform.position;
        var reached = dx < 0 ? p.X <= moveX : dx > 0 ? p.X >= moveX : dy > 0 ? p.Y >= moveY : p.Y <= moveY;
        if (!reached) return;

        flag = false;
        timer = 0;
        sound = true;
        myTransform.position = dx != 0 ? new Vector3(moveX, p.Y, 0) : new Vector3(p.X, moveY, 0);
        if (PositionsInGame() && ChangeBlock()) BlockUp();
    }

    private static bool At(SceneObject o, Vector3 p) => Vector3.DistanceSquared(o.position, p) < 1e-10f;

    /// <summary>The arrival test: every block expected at the magnet cell (mX, mY) stands on it.</summary>
    private bool ChangeBlock()
    {
        myVector = Playfield.CellPosition(mX, mY);
        var count = 0;
        if (ArrivedFrom(mX - 1, mY)) count++;
        if (ArrivedFrom(mX + 1, mY)) count++;
        if (ArrivedFrom(mX, mY - 1)) count++;
        if (ArrivedFrom(mX, mY + 1)) count++;
        var pending = Pf.nextBlock[mX, mY];
        return count == pending && pending > 0;
    }

    private bool ArrivedFrom(int x, int y)
    {
        if (!Playfield.OnBoard(x, y)) return false;
        var o = Pf.grid[x, y];
        return o != null && At(o, myVector);
    }

    /// <summary>The merge, run by the block that completed the arrivals.</summary>
    private void BlockUp()
    {
        var k = Pf.nextBlock[mX, mY];
        var p = Playfield.CellPosition(mX, mY);
        myVector = p;
        TakeArrived(mX - 1, mY, p);
        TakeArrived(mX + 1, mY, p);
        TakeArrived(mX, mY - 1, p);
        TakeArrived(mX, mY + 1, p);
        Pf.blockStop = false;
        // The magnet cell stays registered until SpawnUpBlock replaces its block.
        var target = Pf.grid[mX, mY];
        if (target != null) Scene.Pool.Put(target);
        var m = ChangeBlock(k);
        Score(m);
        NextBlockShow(m);
        Pf.SpawnUpBlock(m, myTransform.position);
    }

    private void TakeArrived(int x, int y, Vector3 p)
    {
        if (!Playfield.OnBoard(x, y)) return;
        var o = Pf.grid[x, y];
        if (o == null || !At(o, p)) return;
        Scene.Pool.Put(o);
        Pf.grid[x, y] = null;
    }

    /// <summary>The number a merge with <paramref name="i"/> partners makes: own number + i, 30 at most; 0 for an unknown name.</summary>
    private int ChangeBlock(int i)
    {
        var n = Names.BoardNumber(myTransform.name);
        return n == 0 ? 0 : Math.Min(n + i, Names.MaxNumber);
    }

    private void Score(int i) => Pf.AddPoints(i);

    /// <summary>Announces a block number from 9 up, the first time it is made, to the milestone popups.</summary>
    private void NextBlockShow(int num)
    {
        if (num is < 9 or > 30) return;
        var nb = Scene.NewBlock;
        var j = num - 9;
        if (nb.num[j]) return;
        if (num == 30) nb.choice = NewBlock.FinalPopup;
        else
        {
            if (num == 12) Scene.Blocks.appReviewON = true;
            nb.choice = NewBlock.NewBlockPopup;
        }
        nb.num[j] = true;
        nb.SetActive(num - 1);
        Pf.sound3 = true;
    }
}
