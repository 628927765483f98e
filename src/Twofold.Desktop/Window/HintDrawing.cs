using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

// The hint: its button in the top left corner (a bulb), the column it lights up, and "No move" under the board.
// It fades out over its last moments; the window keeps drawing while Hint.Busy holds.
internal sealed partial class Renderer
{
    private const float HintFade = 0.4f;
    private static readonly Vector2 NoMoveAt = new(0, -4.1f);
    private static readonly Color HintBand = new(255, 192, 72, 46);
    private static readonly Color BulbOff = new(120, 116, 160, 255);

    private TextRun? noMoveText;

    private void DrawHint(TwofoldScene scene, Vector2? pointer)
    {
        var hint = scene.Hint;
        var fade = Math.Clamp(hint.timer / HintFade, 0, 1);
        if (hint.column != Playfield.NoCell)
        {
            var centre = new Vector2(Playfield.X(hint.column), 0);
            FillRounded(centre, new Vector2(0.98f, 6.98f), 0.2f, Faded(HintBand, fade));
            OutlineRounded(centre, new Vector2(0.98f, 6.98f), 0.2f, 0.06f, Faded(Accent, fade));
        }
        if (hint.noMove)
        {
            noMoveText ??= new TextRun(font, Hint.NoMoveText);
            DrawTextFitted(noMoveText, NoMoveAt, 0.34f, 4.6f, Faded(Accent, fade));
        }
        DrawHintButton(hint, pointer is { } p ? camera.ScreenToWorld(p) : null);
    }

    /// <summary>The button, greyed while a hint cannot be asked; its bulb lights while a hint is shown.</summary>
    private void DrawHintButton(Hint hint, Vector3? hover)
    {
        var button = hint.HintButton;
        if (!button.Owner.activeInHierarchy) return;
        var c = Flat(button.Owner.position);
        var ready = hint.Ready();
        FillRounded(c, button.size, 0.14f, ready && Hovered(button, hover) ? ButtonHover : ready ? ButtonFill : ButtonOffFill);
        var glass = hint.Busy ? Accent : ready ? SmallValue : BulbOff;
        Raylib.DrawCircleV(Screen(c + new Vector2(0, 0.05f)), 0.13f * ppu, glass);
        FillRounded(c + new Vector2(0, -0.11f), new Vector2(0.13f, 0.09f), 0.02f, glass);
        FillRounded(c + new Vector2(0, -0.17f), new Vector2(0.09f, 0.04f), 0.02f, ready ? SmallValue : BulbOff);
    }

    private static Color Faded(Color c, float fade) => new(c.R, c.G, c.B, (byte)(c.A * fade));
}
