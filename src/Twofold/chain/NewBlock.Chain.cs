namespace Twofold;

// The guard-free passes with which a confirmed popup resumes the chain: the popup is still open in that frame.
public sealed partial class NewBlock
{
    private Playfield pf => Scene.Playfield;

    /// <summary>Resumes a board that is not still: the fall pass when a block stands over a gap, else the merge pass
    /// when equal neighbours touch; a still board is left as it is.</summary>
    public void ResumeBoard()
    {
        if (pf.FallingDown()) ContinueFall();
        else if (!pf.BlockStoped())
        {
            pf.blockStop = true;
            pf.DoForAll = false;
            Continue();
        }
    }

    public void ContinueFall()
    {
        for (var y = 0; y < Playfield.Rows; y++)
            for (var x = 0; x < Playfield.Columns; x++)
                if (pf.grid[x, y] != null && FallingDown(x, y)) pf.block[x, y] = ActionCode.Fall;
    }

    public void Continue()
    {
        Scene.Log.Log("Continue");
        pf.MarkSlides(guarded: false);
    }

    public bool FallingDown(int x, int y) => pf.FallingDown1(x, y);
    public bool MoveLeft(int x, int y) => pf.MoveLeft(x, y);
    public bool MoveRight(int x, int y) => pf.MoveRight(x, y);
    public bool MoveUp(int x, int y) => pf.MoveUp(x, y);
    public bool MoveDown(int x, int y) => pf.MoveDown(x, y);
}
