using Twofold.Platform;

namespace Twofold;

/// <summary>The delete booster's button: arms the booster, or disarms it; its first child is the marker <see cref="white1"/>.</summary>
public sealed class Button1 : GameComponent
{
    /// <summary>The button widget on this object.</summary>
    public Button DeleteBlockButton = null!;
    /// <summary>Marks the delete target, or the second swap target.</summary>
    public SceneObject white1 = null!;

    public override void Start() => white1 = gameObject.GetChild(0);

    /// <summary>
    /// Nothing covers the board, and at least 100 points and a landed shot in this game. The armed booster's own button stays pressable,
    /// so that it can always be disarmed and give back what it took.
    /// </summary>
    public bool Enabled()
    {
        var pf = Scene.Playfield;
        return Scene.InPlay && (pf.mDeleteSelected || (Scene.BonusText.bonusScore >= Playfield.DeletePrice && pf.OneBlock));
    }

    /// <summary>The button's press handler; the button takes the press only while <see cref="Enabled"/>.</summary>
    public void DeleteBlock()
    {
        var pf = Scene.Playfield;
        Scene.Log.Log("Delete block button is pressed");
        if (pf.mSpawnSelected || pf.mBackSelected || pf.BoostersBlocked()) return;
        pf.ToggleBooster(ref pf.mDeleteSelected, Buttons12.DeleteHints);
    }
}
