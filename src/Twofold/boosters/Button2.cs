using Twofold.Platform;

namespace Twofold;

/// <summary>The swap booster: two picked blocks change cells; its button's first child is the marker <see cref="white2"/>.</summary>
public sealed class Button2 : PickingBooster
{
    public const int SwapPrice = 200;

    /// <summary>The button widget on this object.</summary>
    public Button SwapBlockButton = null!;
    /// <summary>Marks the first swap target.</summary>
    public SceneObject white2 = null!;

    public override void Start() => white2 = gameObject.GetChild(0);

    public override string Name => "Swap";
    public override int Price => SwapPrice;
    public override string Does => "two blocks change places.";
    public override string KeysDo => "swap two blocks";
    public override IReadOnlyList<Key> Keys { get; } = [Key.S];
    public override Button Button => SwapBlockButton;
    protected override ref bool Flag => ref Scene.Playfield.mSpawnSelected;
    protected override int Hints => Buttons12.SwapHints;
    public override bool Acting => Pf.mSpawnSelected && !Playfield.IsNone(Pf.position2);

    /// <summary>Two blocks stand in the bottom two rows.</summary>
    protected override bool HasTargets => Pf.TwoBlocks;

    /// <summary>The button's press handler; the button takes the press only while <see cref="Enabled"/>.</summary>
    public void SwapBlock()
    {
        Scene.Log.Log("Swap block button is pressed");
        Toggle();
    }

    /// <summary>The swap selection: the first pick is marked by white2, the second by white1, and the second is the one that costs.</summary>
    public override void Pick(SceneObject o)
    {
        var pf = Pf;
        var p = o.position;
        if (p == pf.position1 || p == pf.position2) return;
        if (!Playfield.IsNone(pf.position1) && Playfield.IsNone(pf.position2))
        {
            if (!pf.Charge(SwapPrice)) return;
            pf.position2 = p;
            pf.picked2 = o;
            Playfield.ShowMarker(Scene.Button1.white1, p);
        }
        else if (Playfield.IsNone(pf.position1))
        {
            pf.position1 = p;
            pf.picked1 = o;
            Playfield.ShowMarker(white2, p);
        }
        // A third block while both targets wait changes nothing and costs nothing.
    }

    public override void Act() => SpawnBlockAction();

    /// <summary>The swap action: the two targets change cells at once, and the board goes on as after a shot.</summary>
    private void SpawnBlockAction()
    {
        var pf = Pf;
        if (!pf.mSpawnSelected || Playfield.IsNone(pf.position1) || Playfield.IsNone(pf.position2)) return;
        if (!pf.ReadyToAct(bothTargets: true)) return;
        pf.mSpawnSelected = false;
        pf.timer = 0;
        pf.HideMarkers();
        int c1 = Playfield.GridX(pf.position1.X), r1 = Playfield.GridY(pf.position1.Y);
        int c2 = Playfield.GridX(pf.position2.X), r2 = Playfield.GridY(pf.position2.Y);
        var grid = pf.grid;
        var a = grid[c1, r1]!;
        var b = grid[c2, r2]!;
        a.position = pf.position2;
        grid[c1, r1] = b;
        b.position = pf.position1;
        grid[c2, r2] = a;
        pf.magnet[c1, r1] = true;
        pf.magnet[c2, r2] = true;
        pf.MagnetActions();
        pf.ActedBooster(movesShot: pf.IsShotCell(c1, r1) || pf.IsShotCell(c2, r2));
        // A swap in a full top row can take away the launcher's only match: then no shot is left, and the game is over.
        pf.ResumeChain(ChainCaller.Board, testEnd: true);
    }
}
