using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

// The keyboard's marks: the focus ring around the focused button of a card, the booster's block cursor (the same
// ring around a cell), and the question before a game is abandoned.
internal sealed partial class Renderer
{
    /// <summary>The ring's band: about 2 px at 540 × 960, and as much more as the window is larger.</summary>
    private const float FocusBand = 0.028f;
    private const float FocusGap = 0.07f;

    private readonly TextRun question = new();
    private int questionScore = -1;
    private TextRun? keepPlaying, abandon;

    /// <summary>A ring just outside a box of <paramref name="size"/> round <paramref name="centre"/>, in the accent colour.</summary>
    internal void FocusRing(Vector2 centre, Vector2 size, float radius = ButtonRadius) =>
        Rounded(centre, size + new Vector2(2 * FocusGap), radius + FocusGap, Accent, outline: FocusBand);

    private void DrawFocus(Button? button)
    {
        if (button == null || !button.Owner.activeInHierarchy) return;
        FocusRing(Flat(button.Owner.position), button.size);
    }

    /// <summary>The block cursor of an armed delete or swap, while the keys move it.</summary>
    private void DrawBlockCursor(TwofoldScene scene)
    {
        var pf = scene.Playfield;
        var aim = scene.Aim;
        if (!(pf.mDeleteSelected || pf.mSpawnSelected) || !aim.cursorShown) return;
        // Bolder than a button's ring, on a dark band, so it stands out from the rings of the big tiles.
        var c = Cell(aim.cursorColumn, aim.cursorRow);
        var box = new Vector2(Tile + 2 * FocusGap);
        Rounded(c, box + new Vector2(0.05f), TileRadius + FocusGap + 0.03f, Shadow, outline: 0.11f);
        Rounded(c, box, TileRadius + FocusGap, Accent, outline: 0.065f);
    }

    /// <summary>"Abandon this game? 1,234 points", with Abandon on the left and the safe Keep playing on the right.</summary>
    private void DrawConfirmation(Confirmation confirmation, Vector3? hover)
    {
        if (!confirmation.open) return;
        Veil(PopupDim);
        DrawCard(Confirmation.CardCentre, Confirmation.CardSize);
        if (questionScore != confirmation.score)
        {
            questionScore = confirmation.score;
            question.Set(font, confirmation.Question);
        }
        DrawTextFitted(question, Confirmation.CardCentre + new Vector2(0, 0.72f), 0.34f, Confirmation.CardSize.X - 0.6f, ScoreColor);
        DrawButton(confirmation.AbandonButton, abandon ??= new TextRun(font, "Abandon"), hover);
        DrawButton(confirmation.KeepButton, keepPlaying ??= new TextRun(font, "Keep playing"), hover, primary: true);
        DrawFocus(confirmation.focus.Focused);
    }
}
