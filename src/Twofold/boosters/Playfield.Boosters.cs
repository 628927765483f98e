using System.Numerics;
using Twofold.Platform;

namespace Twofold;

// The boosters' frame steps: arming, charging, the pulse while delete or swap is armed, and the pick of the targets.
public sealed partial class Playfield
{
    public const int DeletePrice = 100, SwapPrice = 200;
    /// <summary>How long the picked targets wait before the delete or swap acts, counted on the shared <see cref="timer"/>.</summary>
    public const float ActionDelay = 0.5f;

    /// <summary>What the booster in use has charged; given back when it is disarmed before it acts.</summary>
    public int paid;

    // The blocks picked at position1 and position2: a pick follows its block, not the cell it stood on.
    private SceneObject? picked1, picked2;

    /// <summary>A booster is armed or requested: the blocks pulse and the action delay may be counting.</summary>
    public bool BoosterBusy => mDeleteSelected || mSpawnSelected || mBackSelected;

    /// <summary>A booster is about to change the board: back is requested, or delete or swap has its targets and counts down.</summary>
    public bool BoosterActing =>
        mBackSelected || mDeleteSelected && !IsNone(position1) || mSpawnSelected && !IsNone(position2);

    /// <summary>What makes every booster button ignore a click, beside another booster in use.</summary>
    public bool BoostersBlocked() =>
        mSettingsSelected || mGameOver || Scene.OptionMoving.mCenter || NewBlock.show || !DoForAll;

    /// <summary>A click on the delete or swap button that nothing blocks: arms the booster with its hints, or disarms it.</summary>
    public void ToggleBooster(ref bool armed, int hints)
    {
        if (!armed)
        {
            armed = true;
            Scene.Buttons12.Show(hints);
            Scene.Aim.PlaceCursor();
            return;
        }
        armed = false;
        Disarm();
    }

    /// <summary>A delete or swap booster put away before it acted: markers and hints go, the pulse stops, and the charge comes back.</summary>
    public void Disarm()
    {
        HideMarkers();
        Refund();
        PulseReset();
        Scene.Buttons12.DeleteAll();
    }

    /// <summary>Every block back at full size; no target picked.</summary>
    public void PulseReset()
    {
        // Every pooled block, not only those on the board: one that merged away while it pulsed would come back shrunk.
        var pool = Pool.pool;
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).scale = Vector3.One;
        var clones = Pool.Clones;
        for (var i = 0; i < clones.Count; i++) clones[i].scale = Vector3.One;
        sc = 1;
        more = false;
        position1 = position2 = NonePosition;
        picked1 = picked2 = null;
    }

    /// <summary>The booster state a new game starts from, scene objects included.</summary>
    public void ResetBoosters()
    {
        HideMarkers();
        Scene.Buttons12.DeleteAll();
        PulseReset();
        paid = 0;
        // A new game has no last shot to take back.
        Scene.Button3.backAccess = false;
    }

    private void HideMarkers()
    {
        Scene.Button1.white1.SetActive(false);
        Scene.Button2.white2.SetActive(false);
    }

    /// <summary>Takes <paramref name="price"/> from the bonus points; false, taking nothing, when the balance is short.</summary>
    private bool Charge(int price)
    {
        var bonus = Scene.BonusText;
        if (bonus.bonusScore < price) return false;
        bonus.bonusScore -= price;
        bonus.bonusGo = true;
        paid += price;
        return true;
    }

    private void Refund()
    {
        if (paid == 0) return;
        Scene.BonusText.Add(paid);
        paid = 0;
    }

    public static bool IsNone(Vector3 p) => p.X == NoCell;

    /// <summary>
    /// The block of cell (c, r) stands on the cell's centre with nothing under way for it: it neither falls nor slides,
    /// has no action waiting, and is no merge target. Only such a block can be picked.
    /// </summary>
    public bool StandsAtRest(int c, int r)
    {
        var o = grid[c, r];
        if (o == null || o.position != CellPosition(c, r)) return false;
        if (block[c, r] != ActionCode.None || fall[c, r] || magnet[c, r] || nextBlock[c, r] != 0) return false;
        var b = o.GetComponent<BlockActionsAfter>();
        return b == null || !(b.moveLeft || b.moveRight || b.moveUp || b.moveDown || b.fallingDown);
    }

    /// <summary>Nothing on the board moves or is about to: no shot, fall, slide or merge under way.</summary>
    public bool BoardAtRest() =>
        DoForAll && mFallsDone && !Scene.Launchers.movingBlock && AllFallsDone() && AllBlocksDone() && !ActionPending();

    /// <summary>The block picked at <paramref name="p"/> still stands in its cell: it has not merged, moved or left the board.</summary>
    private bool StillInItsCell(Vector3 p, SceneObject? picked)
    {
        int c = GridX(p.X), r = GridY(p.Y);
        return c != NoCell && r != NoCell && picked != null && picked.activeSelf && grid[c, r] == picked;
    }

    private bool PickStillThere(Vector3 p, SceneObject? picked) =>
        StillInItsCell(p, picked) && StandsAtRest(GridX(p.X), GridY(p.Y));

    /// <summary>
    /// Drops the picks as soon as a picked block has merged, moved or gone, so that no other block that comes to
    /// its cell is acted on; what they cost is given back and the booster waits, armed, for a new pick.
    /// </summary>
    private void DropLostPicks()
    {
        if (!mDeleteSelected && !mSpawnSelected) return;
        if ((IsNone(position1) || StillInItsCell(position1, picked1)) && (IsNone(position2) || StillInItsCell(position2, picked2))) return;
        DropPicks();
    }

    private void DropPicks()
    {
        HideMarkers();
        Refund();
        position1 = position2 = NonePosition;
        picked1 = picked2 = null;
        timer = 0;
    }

    /// <summary>The pulse of the blocks while delete or swap is armed: 1 down to 0.9 and back, every 0.4 s; picked blocks keep their size.</summary>
    private void DeleteSpawnBlocks()
    {
        if (!mDeleteSelected && !mSpawnSelected) return;
        var scale = new Vector3(sc);
        for (var c = 0; c < Columns; c++)
            for (var r = 0; r < Rows; r++)
            {
                var o = grid[c, r];
                if (o == null) continue;
                var p = o.position;
                if (p != position1 && p != position2) o.scale = scale;
            }
        sc += (more ? 0.5f : -0.5f) * Scene.deltaTime;
        if (!more && sc < 0.9f)
        {
            sc = 0.9f;
            more = true;
        }
        if (more && sc > 1.0f)
        {
            sc = 1.0f;
            more = false;
        }
    }

    /// <summary>The pick: a release over a block, or Enter or Space on the block cursor, while delete or swap is armed makes it a target.</summary>
    private void DeleteBlockSelected()
    {
        var input = Scene.Input;
        var keyed = Scene.Aim.Picks();
        if (!input.released && !keyed) return;
        if (!mDeleteSelected && !mSpawnSelected) return;
        // A popup over the board takes the tap for itself.
        if (NewBlock.UpOrClosing) return;
        if (keyed) PickCell(Scene.Aim.cursorColumn, Scene.Aim.cursorRow);
        if (!input.released) return;
        var world = Scene.Camera.ScreenToWorld(input.screenPosition);
        float wx = world.X, wy = world.Y;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                // Bounds included: a release on the border between two cells picks in both, in this order.
                if (wx < c - 2.5f || wx > c - 1.5f || wy < 2.5f - r || wy > 3.5f - r) continue;
                PickCell(c, r);
            }
    }

    /// <summary>Makes the block of cell (c, r) a target of the armed booster, when it stands at rest.</summary>
    private void PickCell(int c, int r)
    {
        if (!StandsAtRest(c, r)) return;
        var o = grid[c, r]!;
        o.scale = Vector3.One;
        if (mDeleteSelected) PickDeleteTarget(o);
        if (mSpawnSelected) PickSwapTarget(o);
    }

    private void PickDeleteTarget(SceneObject o)
    {
        // One charge per use: a later pick only moves the target.
        if (paid == 0 && !Charge(DeletePrice)) return;
        position1 = o.position;
        picked1 = o;
        ShowMarker(Scene.Button1.white1, position1);
    }

    /// <summary>The swap selection: the first pick is marked by white2, the second by white1, and the second is the one that costs.</summary>
    private void PickSwapTarget(SceneObject o)
    {
        var p = o.position;
        if (p == position1 || p == position2) return;
        if (!IsNone(position1) && IsNone(position2))
        {
            if (!Charge(SwapPrice)) return;
            position2 = p;
            picked2 = o;
            ShowMarker(Scene.Button1.white1, p);
        }
        else if (IsNone(position1))
        {
            position1 = p;
            picked1 = o;
            ShowMarker(Scene.Button2.white2, p);
        }
        // A third block while both targets wait changes nothing and costs nothing.
    }

    private static void ShowMarker(SceneObject marker, Vector3 p)
    {
        marker.SetActive(true);
        marker.position = p;
    }
}
