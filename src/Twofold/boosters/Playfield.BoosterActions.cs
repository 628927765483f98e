using Twofold.Platform;

namespace Twofold;

// What the boosters' actions share: the wait before a pick acts, and the common end of an action.
public sealed partial class Playfield
{
    /// <summary>
    /// True when the delay has passed and the targets can be acted on. While a popup is up, and in the frame its
    /// confirmation resumes the board, nothing acts, and the delay waits with it: the passes an action starts would
    /// mark nothing then. The board may still be settling from an earlier delete, so the action waits for a board
    /// at rest; a target that has moved away meanwhile is dropped, its charge given back, and the booster waits,
    /// armed, for a new pick.
    /// </summary>
    internal bool ReadyToAct(bool bothTargets)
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

    /// <summary>Cell (c, r) is where the last shot landed.</summary>
    internal bool IsShotCell(int c, int r) => c == GridX(position3.X) && r == GridY(position3.Y);

    /// <summary>The common end of a delete or swap that has acted; <paramref name="movesShot"/> when it took, moved or
    /// replaced the block of the last shot.</summary>
    internal void ActedBooster(bool movesShot)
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

    /// <summary>The number of a board block, read from its name; 0 for a name that is no board block's.</summary>
    public int BackBlock(SceneObject block) => Names.BoardNumber(block.name);
}
