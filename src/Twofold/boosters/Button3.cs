using System.Globalization;
using Twofold.Platform;

namespace Twofold;

/// <summary>The back booster's button: free, and enabled only while the last shot may be taken back.</summary>
public sealed class Button3 : GameComponent
{
    /// <summary>The button widget on this object.</summary>
    public Button BackBlockButton = null!;
    /// <summary>The last shot landed without bringing equal numbers together, and nothing has moved since.</summary>
    public bool backAccess;

    /// <summary>The button takes presses only while the last shot may be taken back.</summary>
    public bool Enabled() => backAccess && Scene.InPlay;

    /// <summary>The button's press handler: requests the back action of the board's next booster step.</summary>
    public void BackBlock()
    {
        var pf = Scene.Playfield;
        var p = pf.position3;
        var screen = Scene.Camera.screenSize;
        Scene.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Back block button is pressed ({p.X:F1}, {p.Y:F1}, {p.Z:F1})"));
        Scene.Log.Log(string.Create(CultureInfo.InvariantCulture, $"Screen Width: {(int)screen.X}Screen Height: {(int)screen.Y}"));
        if (pf.mDeleteSelected || pf.mSpawnSelected || pf.mBackSelected || pf.BoostersBlocked()) return;
        pf.mBackSelected = true;
    }
}
