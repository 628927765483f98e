using Twofold.Platform;

namespace Twofold;

/// <summary>The delete booster: one picked block leaves the board; its button's first child is the marker <see cref="white1"/>.</summary>
public sealed class Button1 : PickingBooster
{
    public const int DeletePrice = 100;

    /// <summary>The button widget on this object.</summary>
    public Button DeleteBlockButton = null!;
    /// <summary>Marks the delete target, or the second swap target.</summary>
    public SceneObject white1 = null!;

    public override void Start() => white1 = gameObject.GetChild(0);

    public override string Name => "Delete";
    public override int Price => DeletePrice;
    public override string Does => "take one block off the board.";
    public override string KeysDo => "delete a block";
    public override IReadOnlyList<Key> Keys { get; } = [Key.D];
    public override Button Button => DeleteBlockButton;
    protected override ref bool Flag => ref Scene.Playfield.mDeleteSelected;
    protected override int Hints => Buttons12.DeleteHints;
    public override bool Acting => Pf.mDeleteSelected && !Playfield.IsNone(Pf.position1);

    /// <summary>A shot has landed in this game.</summary>
    protected override bool HasTargets => Pf.OneBlock;

    /// <summary>The button's press handler; the button takes the press only while <see cref="Enabled"/>.</summary>
    public void DeleteBlock()
    {
        Scene.Log.Log("Delete block button is pressed");
        Toggle();
    }

    public override void Pick(SceneObject o)
    {
        var pf = Pf;
        // One charge per use: a later pick only moves the target.
        if (pf.paid == 0 && !pf.Charge(DeletePrice)) return;
        pf.position1 = o.position;
        pf.picked1 = o;
        Playfield.ShowMarker(white1, pf.position1);
    }

    public override void Act() => DeleteBlockAction();

    /// <summary>The delete action, half a second after the pick.</summary>
    private void DeleteBlockAction()
    {
        var pf = Pf;
        if (!pf.mDeleteSelected || Playfield.IsNone(pf.position1)) return;
        if (!pf.ReadyToAct(bothTargets: false)) return;
        pf.mDeleteSelected = false;
        pf.timer = 0;
        white1.SetActive(false);
        int c = Playfield.GridX(pf.position1.X), r = Playfield.GridY(pf.position1.Y);
        Scene.Pool.Put(pf.grid[c, r]!);
        pf.grid[c, r] = null;
        // The last shot's block goes with its cell, or falls when a block under it goes.
        int sc = Playfield.GridX(pf.position3.X), sr = Playfield.GridY(pf.position3.Y);
        pf.ActedBooster(movesShot: c == sc && r >= sr);
        // A still board is saved now, or a close would bring the block back.
        pf.ResumeChain(ChainCaller.Board, testEnd: false);
    }
}
