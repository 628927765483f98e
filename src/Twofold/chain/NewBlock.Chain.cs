namespace Twofold;

// The guard-free passes with which a confirmed popup resumes the chain: the popup is still open in that frame.
public sealed partial class NewBlock
{
    private Playfield Pf => Scene.Playfield;

    public void ContinueFall()
    {
        for (var y = 0; y < Playfield.Rows; y++)
            for (var x = 0; x < Playfield.Columns; x++)
                if (Pf.grid[x, y] != null && Pf.FallingDown1(x, y)) Pf.Mark(x, y, ActionCode.Fall);
    }

    public void Continue()
    {
        Scene.Log.Log("Continue");
        Pf.MarkSlides(guarded: false);
    }
}
