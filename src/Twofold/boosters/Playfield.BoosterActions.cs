using Twofold.Platform;

namespace Twofold;

// The boosters' actions: delete and swap once their targets have waited, and back.
public sealed partial class Playfield
{
    /// <summary>
    /// True when the delay has passed and the targets can be acted on. While a popup is up, and in the frame its
    /// confirmation resumes the board, nothing acts, and the delay waits with it: the passes an action starts would
    /// mark nothing then. The board may still be settling from an earlier delete, so the action waits for a board
    /// at rest; a target that has moved away meanwhile is dropped, its charge given back, and the booster waits,
    /// armed, for a new pick.
    /// </summary>
    private bool ReadyToAct(bool bothTargets)
    {
        if (NewBlock.UpOrClosing) return false;
        if (timer < ActionDelay)
        {
            timer += Scene.deltaTime;
            return false;
        }
        if (!BoardAtRest()) return false;
        if (PickStillThere(position1, picked1) && (!bothTargets || PickStillThere(position2, picked2))) return true;
        DropPicks();
        return false;
    }

    /// <summary>The delete action, half a second after the pick.</summary>
    private void DeleteBlockAction()
    {
        if (!mDeleteSelected || IsNone(position1)) return;
        if (!ReadyToAct(bothTargets: false)) return;
        mDeleteSelected = false;
        timer = 0;
        Scene.Button1.white1.SetActive(false);
        int c = GridX(position1.X), r = GridY(position1.Y);
        Pool.Put(grid[c, r]!);
        grid[c, r] = null;
        // The last shot's block goes with its cell, or falls when a block under it goes.
        int sc = GridX(position3.X), sr = GridY(position3.Y);
        ActedBooster(movesShot: c == sc && r >= sr);
        // A still board is saved now, or a close would bring the block back.
        ResumeChain(ChainCaller.Board, testEnd: false);
    }

    /// <summary>The swap action: the two targets change cells at once, and the board goes on as after a shot.</summary>
    private void SpawnBlockAction()
    {
        if (!mSpawnSelected || IsNone(position1) || IsNone(position2)) return;
        if (!ReadyToAct(bothTargets: true)) return;
        mSpawnSelected = false;
        timer = 0;
        HideMarkers();
        int c1 = GridX(position1.X), r1 = GridY(position1.Y);
        int c2 = GridX(position2.X), r2 = GridY(position2.Y);
        var a = grid[c1, r1]!;
        var b = grid[c2, r2]!;
        a.position = position2;
        grid[c1, r1] = b;
        b.position = position1;
        grid[c2, r2] = a;
        magnet[c1, r1] = true;
        magnet[c2, r2] = true;
        MagnetActions();
        ActedBooster(movesShot: IsShotCell(c1, r1) || IsShotCell(c2, r2));
        // A swap in a full top row can take away the launcher's only match: then no shot is left, and the game is over.
        ResumeChain(ChainCaller.Board, testEnd: true);
    }

    private bool IsShotCell(int c, int r) => c == GridX(position3.X) && r == GridY(position3.Y);

    /// <summary>The common end of a delete or swap that has acted; <paramref name="movesShot"/> when it took, moved or
    /// replaced the block of the last shot.</summary>
    private void ActedBooster(bool movesShot)
    {
        // Spent for good.
        paid = 0;
        // The landing cell of the last shot now holds another block, or none, which back must never take. A booster that
        // left that block where it stands leaves back as it was.
        if (movesShot) Scene.Button3.backAccess = false;
        PulseReset();
        Scene.Buttons12.DeleteAll();
        sound4 = true;
    }

    /// <summary>The back action: the block the last shot placed becomes the waiting launcher again.</summary>
    private void BackBlockAction()
    {
        if (!mBackSelected) return;
        // Asked for while a delete's blocks still fall, or as a popup closes, back waits for the board to rest: the
        // chain step it ends with would find the fall half done, or the passes closed.
        if (NewBlock.UpOrClosing || !BoardAtRest()) return;
        mBackSelected = false;
        timer = 0;
        // The fall brought equal numbers together: the shot may have merged away, and back is gone with it.
        if (!Scene.Button3.backAccess) return;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var o = grid[c, r];
                if (o == null || o.position != position3) continue;
                if (startBlock != null) Pool.Put(startBlock);
                startBlock = Scene.PoolFall.Call(BackBlock(o));
                Pool.Put(o);
                grid[c, r] = null;
                Scene.Button3.backAccess = false;
                // The shot's block was the top of its column and matched nothing, so the board stays still.
                ResumeChain(ChainCaller.Board, testEnd: false);
                return;
            }
    }

    /// <summary>The number of a board block, read from its name; 0 for a name that is no board block's.</summary>
    public int BackBlock(SceneObject block) => Names.BoardNumber(block.name);
}
