using System.Numerics;
using Twofold.Platform;

namespace Twofold;

// The boosters' part of the scene: their buttons in a row under the board, each marker a hidden child of its button,
// the hints, and the list of them all.
public static partial class SceneBuilder
{
    /// <summary>The height of the boosters' row under the board.</summary>
    public const float BoosterRow = -5.1f;
    /// <summary>Each booster button's size.</summary>
    public static readonly Vector2 BoosterSize = new(1.9f, 0.9f);

    private static void Boosters(TwofoldScene scene)
    {
        var delete = scene.CreateObject("Button1");
        delete.position = new Vector3(-2.1f, BoosterRow, 0);
        scene.CreateObject("white1", delete).SetActive(false);
        var b1 = scene.Button1 = delete.AddComponent(new Button1());
        b1.DeleteBlockButton = scene.AddButton(delete, nameof(Button1.DeleteBlock), b1.DeleteBlock, BoosterSize, b1.Enabled);
        var swap = scene.CreateObject("Button2");
        swap.position = new Vector3(0, BoosterRow, 0);
        scene.CreateObject("white2", swap).SetActive(false);
        var b2 = scene.Button2 = swap.AddComponent(new Button2());
        b2.SwapBlockButton = scene.AddButton(swap, nameof(Button2.SwapBlock), b2.SwapBlock, BoosterSize, b2.Enabled);
        var b3 = scene.Button3;
        b3.gameObject.position = new Vector3(2.1f, BoosterRow, 0);
        b3.BackBlockButton = scene.AddButton(b3.gameObject, nameof(Button3.BackBlock), b3.BackBlock, BoosterSize, b3.Enabled);

        // In the order of the buttons, left to right, which is also the order their steps run in.
        scene.Boosters = new Boosters(scene, b1, b2, b3);

        var hintPanel = scene.CreateObject("Buttons12");
        hintPanel.position = new Vector3(0, -4.1f, 0);
        (string Name, float Y, string Text)[] hints =
            [("hint-delete", -3.96f, Buttons12.Texts[0][0]), ("hint-swap", -3.96f, Buttons12.Texts[0][1]), ("hint-cancel", -4.3f, Buttons12.Texts[0][2])];
        var hintTexts = new TextLabel[hints.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            var hint = scene.CreateObject(hints[i].Name, hintPanel);
            hint.position = new Vector3(0, hints[i].Y, 0);
            hintTexts[i] = new TextLabel(hint) { text = hints[i].Text };
        }
        scene.Buttons12 = hintPanel.AddComponent(new Buttons12 { hints = hintTexts });
    }
}
