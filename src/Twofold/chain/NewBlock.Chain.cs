namespace Twofold;

// The guard-free passes with which a confirmed popup resumes the chain: the popup is still open in that frame.
public sealed partial class NewBlock
{
    private Playfield pf => Scene.Playfield;

    public void ContinueFall()
    {
        for (var y = 0; y < Playfield.Rows; y++)
            for (var x = 0; x < Playfield.Columns; x++)
                if (pf.grid[x, y] != null && pf.FallingDown1(x, y)) pf.Mark(x, y, ActionCode.Fall);
    }

    public void Continue()
    {
        Scene.Log.Log("Continue");
        pf.MarkSlides(guarded: false);
    }
}
