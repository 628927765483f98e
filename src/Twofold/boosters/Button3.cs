using System.Globalization;
using Twofold.Platform;

namespace Twofold;

/// <summary>The back booster: free, and enabled only while the last shot may be taken back.</summary>
public sealed class Button3 : Booster
{
    /// <summary>The button widget on this object.</summary>
    public Button BackBlockButton = null!;
    /// <summary>The last shot landed without bringing equal numbers together, and nothing has moved since.</summary>
    public bool backAccess;

    public override string Name => "Back";
    public override int Price => 0;
    public override string Does => "undo a shot that merged nothing.";
    public override string KeysDo => "take back";
    public override IReadOnlyList<Key> Keys { get; } = [Key.U, Key.CtrlZ];
    public override Button Button => BackBlockButton;
    public override bool Armed => Pf.mBackSelected;
    public override bool Acting => Pf.mBackSelected;

    /// <summary>The button takes presses only while the last shot may be taken back.</summary>
    public override bool Enabled() => backAccess && Scene.InPlay;

    /// <summary>The button's press handler: requests the back action of the board's next booster step.</summary>
    public void BackBlock()
    {
        var p = Pf.position3;
        var screen = Scene.Camera.screenSize;
        Scene.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Back block button is pressed ({p.X:F1}, {p.Y:F1}, {p.Z:F1})"));
        Scene.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Screen Width: {(int)screen.X}Screen Height: {(int)screen.Y}"));
        Toggle();
    }

    protected override void Arm() => Pf.mBackSelected = true;

    public override void Reset()
    {
        Pf.mBackSelected = false;
        // A new game has no last shot to take back.
        backAccess = false;
    }

    public override void Act() => BackBlockAction();

    /// <summary>The back action: the block the last shot placed becomes the waiting launcher again.</summary>
    private void BackBlockAction()
    {
        var pf = Pf;
        if (!pf.mBackSelected) return;
        // Asked for while a delete's blocks still fall, or as a popup closes, back waits for the board to rest: the
        // chain step it ends with would find the fall half done, or the passes closed.
        if (Scene.NewBlock.UpOrClosing || !pf.BoardAtRest()) return;
        pf.mBackSelected = false;
        pf.timer = 0;
        // The fall brought equal numbers together: the shot may have merged away, and back is gone with it.
        if (!backAccess) return;
        var grid = pf.grid;
        for (var r = 0; r < Playfield.Rows; r++)
            for (var c = 0; c < Playfield.Columns; c++)
            {
                var o = grid[c, r];
                if (o == null || o.position != pf.position3) continue;
                if (pf.startBlock != null) Scene.Pool.Put(pf.startBlock);
                pf.startBlock = Scene.PoolFall.Call(pf.BackBlock(o));
                Scene.Pool.Put(o);
                grid[c, r] = null;
                backAccess = false;
                // The shot's block was the top of its column and matched nothing, so the board stays still.
                pf.ResumeChain(ChainCaller.Board, testEnd: false);
                return;
            }
    }
}
