using Twofold.Platform;

namespace Twofold;

/// <summary>The swap booster's button: arms the booster, or disarms it; its first child is the marker <see cref="white2"/>.</summary>
public sealed class Button2 : GameComponent
{
    /// <summary>The button widget on this object.</summary>
    public Button SwapBlockButton = null!;
    /// <summary>Marks the first swap target.</summary>
    public SceneObject white2 = null!;

    public override void Start() => white2 = gameObject.GetChild(0);

    /// <summary>Nothing covers the board, and at least 200 points and two blocks in the bottom two rows, or armed, so that it can be disarmed.</summary>
    public bool Enabled()
    {
        var pf = Scene.Playfield;
        return Scene.InPlay && (pf.mSpawnSelected || (Scene.BonusText.bonusScore >= Playfield.SwapPrice && pf.TwoBlocks));
    }

    /// <summary>The button's press handler; the button takes the press only while <see cref="Enabled"/>.</summary>
    public void SwapBlock()
    {
        var pf = Scene.Playfield;
        Scene.Log.Log("Swap block button is pressed");
        if (pf.mDeleteSelected || pf.mBackSelected || pf.BoostersBlocked()) return;
        pf.ToggleBooster(ref pf.mSpawnSelected, Buttons12.SwapHints);
    }
}
