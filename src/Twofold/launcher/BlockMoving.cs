using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The launcher block: waits above the board, takes the tap, and either merges at once with an equal
/// top block or drops, accelerating, into the column's lowest empty cell.
/// </summary>
public sealed class BlockMoving : GameComponent, IUnderway, ILateStep
{
    /// <summary>State shared by every launcher.</summary>
    public sealed class Shared
    {
        /// <summary>A launcher is dropping.</summary>
        public bool movingBlock;
        /// <summary>The frame of the last shot a full column refused, for the window to shake the launcher; no rule reads it.</summary>
        public long refusedAt = -1;
    }

    public SceneObject myTransform = null!;
    public Vector3 myVector;
    /// <summary>Drop speed in units per second; grows by 1.5 % every frame of the drop.</summary>
    public float speed = 12;

    private Playfield Pf => Scene.Playfield;

    /// <summary>A launcher drops (the flag is shared, so every launcher says so).</summary>
    public bool Underway => MovingBlock;

    private ref bool MovingBlock => ref Scene.Launchers.movingBlock;

    public override void Start()
    {
        myTransform = gameObject;
        myVector = Vector3.Zero;
        MovingBlock = false;
    }

    /// <summary>
    /// A late step: a board that came to rest in this frame takes the tap, and the tap is judged before the drop moves
    /// on, so the frame of a landing takes none.
    /// </summary>
    public void LateStep()
    {
        var input = Scene.Input;
        if (input.released)
        {
            var world = Scene.Camera.ScreenToWorld(input.screenPosition);
            if (AcceptsTap(world.X, world.Y)) BlockStart(BandColumnX(world.X), world.X);
            else if (Refuses(world.X, world.Y)) Refused();
        }
        else if (Scene.Aim.Shoots())
        {
            // The aimed column's centre, as a click there would be.
            float x = Scene.Aim.column - 2;
            if (AcceptsTap(x, 0)) BlockStart(BandColumnX(x), x);
            else if (Refuses(x, 0)) Refused();
        }
        if (MovingBlock) Drop();
    }

    /// <summary>Every condition under which a tap at (x, y) starts a shot.</summary>
    public bool AcceptsTap(float x, float y) => CanPutBlock(x) && y >= -4.5f && y <= 3.5f && TakesShots();

    // The window shakes the waiting block from this frame on, and the refusal says "no" while the sound is on.
    private void Refused()
    {
        Scene.Launchers.refusedAt = Scene.FrameCount;
        if (Scene.Sound.sound) Pf.refusedPlay.Play();
    }

    /// <summary>A shot at (x, y) would be taken but for its column, full with a different block on top.</summary>
    public bool Refuses(float x, float y) => Band(x) != Playfield.NoCell && !CanPutBlock(x) && y >= -4.5f && y <= 3.5f && TakesShots();

    /// <summary>Every condition of a shot but the column's: the launcher waits, the board is at rest and nothing covers it.</summary>
    public bool TakesShots() =>
        Pf.BoardAtRest()
        && myTransform.position.Y == 4.2f
        && !Scene.Boosters.Armed
        && Scene.PanelAway
        && !Scene.NewBlock.open;

    /// <summary>The column band a tap at world x falls in, as its column's world x; a shared bound takes the left band.</summary>
    private static int BandColumnX(float x) => Band(x) - 2;

    private static int Band(float x)
    {
        if (x >= -2.5f && x <= -1.5f) return 0;
        if (x >= -1.5f && x <= -0.5f) return 1;
        if (x >= -0.5f && x <= 0.5f) return 2;
        if (x >= 0.5f && x <= 1.5f) return 3;
        if (x >= 1.5f && x <= 2.5f) return 4;
        return Playfield.NoCell;
    }

    /// <summary>Starts a drop in the column at world x <paramref name="num"/>, or makes the direct merge.</summary>
    public void BlockStart(int num, float x)
    {
        Scene.Button3.backAccess = false;
        Pf.DoForAll = false;
        speed = 12;
        myVector = new Vector3(num, 3, 0);
        var c = TouchGridPosX(x);
        var top = Pf.grid[c, 0];
        if (top != null && Names.IsBoardOf(top.name, myTransform.name))
        {
            Pf.sound1 = true;
            myTransform.position = myVector;
            myTransform.SetActive(false);
            // The cell stays registered until SpawnUpBlock overwrites it.
            Scene.Pool.Put(Pf.grid[GridX(), GridY()]!);
            Pf.blockStop = false;
            Pf.SpawnStartBlock();
            var n = ChangeBlock();
            Score(n + 1);
            Pf.SpawnUpBlock(n + 1, myVector);
            return;
        }
        myTransform.position = myVector;
        MovingBlock = true;
    }

    private void Drop()
    {
        myTransform.Translate(0, -speed * Scene.deltaTime);
        // Per frame, not per second: the drop's length follows the frame rate.
        speed *= 1.015f;
        var place = Place();
        if (myTransform.position.Y > place) return;

        Pf.sound1 = true;
        var landing = new Vector3(myTransform.position.X, place, 0);
        myTransform.position = landing;
        Pf.position3 = landing;
        Scene.Button3.backAccess = true;
        var n = ChangeBlock();
        // The launcher is put away and the next one drawn first (it may be this very object, back at the top), so
        // that a still board is saved, and tested for the end, with the launcher that waits next.
        myTransform.SetActive(false);
        Pf.SpawnStartBlock();
        Pf.OneBlock = true;
        MovingBlock = false;
        Pf.SpawnUpBlock(n, landing);
    }

    /// <summary>Whether a tap at world x may start a drop or a direct merge.</summary>
    public bool CanPutBlock(float x)
    {
        var c = TouchGridPosX(x);
        if (c == Playfield.NoCell) return false;
        var top = Pf.grid[c, 0];
        return top == null || Names.IsBoardOf(top.name, myTransform.name);
    }

    /// <summary>The column whose band holds x; 10 while a launcher drops or off every band.</summary>
    public int TouchGridPosX(float x) => MovingBlock ? Playfield.NoCell : Band(x);

    public bool PutNextBlock() => Pf.NoMagnet();

    public bool AllFallsDone() => Pf.AllFallsDone();

    /// <summary>World y of the landing cell in the launcher's column; 10 off a column.</summary>
    public int Place()
    {
        var c = Playfield.GridX(myTransform.position.X);
        if (c == Playfield.NoCell) return Playfield.NoCell;
        for (var r = Playfield.Rows - 1; r >= 1; r--)
            if (Pf.grid[c, r] == null) return Playfield.Y(r);
        return Pf.grid[c, 0] == null ? 3 : 4;
    }

    public int GridX() => Playfield.GridX(myTransform.position.X);
    public int GridY() => Playfield.GridY(myTransform.position.Y);

    /// <summary>The launcher's own number; 30 for a name that is no launcher's.</summary>
    public int ChangeBlock()
    {
        var n = Names.LauncherNumber(myTransform.name);
        return n == 0 ? Names.MaxNumber : n;
    }

    public void Score(int i) => Pf.AddPoints(i);
}
