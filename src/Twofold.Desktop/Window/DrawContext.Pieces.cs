using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

// The pieces that more than one drawer puts on screen: cards, buttons and plain rounded boxes. Every button is
// drawn where its widget lies and at its widget's size, so the mouse hits what it sees.
internal sealed partial class DrawContext
{
    /// <summary>How tall a button's words are, at most.</summary>
    public const float ButtonText = 0.34f;
    public const float ButtonRadius = 0.2f;

    /// <summary>A card with a shadow and an edge, centred on <paramref name="centre"/>.</summary>
    public void Card(Vector2 centre, Vector2 size) =>
        Picture(Cached(new Look("card", size), static (l, p) => new Shape(
            Shape.Fill(new Vector2(0, -0.1f), l.Size + new Vector2(0.1f), 0.34f, Theme.Shadow),
            Shape.Fill(Vector2.Zero, l.Size, 0.3f, p.CardEdge),
            Shape.Fill(Vector2.Zero, l.Size - new Vector2(0.08f), 0.26f, p.Card))), centre);

    /// <summary>The focus ring's band: about 2 px at 540 × 960, and as much more as the window is larger.</summary>
    internal const float FocusBand = 0.028f;
    /// <summary>How far the focus ring stands outside what it marks.</summary>
    public const float FocusGap = 0.07f;

    /// <summary>
    /// A button with its words: the primary one in the accent colour, a muted one flat and deaf to hovering. A
    /// <paramref name="note"/> goes in small words under the label: why a greyed button cannot be used. A small button
    /// takes a smaller <paramref name="textSize"/> and <paramref name="padding"/> (the width its label leaves free).
    /// </summary>
    public void Button(Button button, TextRun label, bool primary = false, bool muted = false, TextRun? note = null,
        float textSize = ButtonText, float padding = 0.5f)
    {
        if (!button.Owner.activeInHierarchy) return;
        var c = Flat(button.Owner.position);
        var hovered = !muted && Hovered(button);
        var fill = primary ? (hovered ? Palette.AccentHover : Palette.Accent) : muted ? Palette.ButtonMuted : hovered ? Palette.ButtonHover : Palette.ButtonFill;
        Picture(Cached(new Look("button", button.size, Look.Pack(fill)), static l => new Shape(
            Shape.Fill(new Vector2(0, -0.05f), l.Size, ButtonRadius, Theme.Shadow),
            Shape.Fill(Vector2.Zero, l.Size, ButtonRadius, l.ColorA))), c);
        var colour = primary ? Palette.AccentText : muted ? Palette.Caption : Palette.ScoreColor;
        if (note == null)
        {
            Text(label, c, textSize, button.size.X - padding, colour);
            return;
        }
        Text(label, c + new Vector2(0, 0.12f), 0.3f, button.size.X - 0.5f, colour);
        Text(note, c + new Vector2(0, -0.19f), 0.23f, button.size.X - 0.5f, colour);
    }

    /// <summary>The keyboard's focus: a ring in the accent colour just outside a box of <paramref name="size"/>.</summary>
    public void FocusRing(Vector2 centre, Vector2 size, float radius = ButtonRadius) =>
        Rounded(centre, size + new Vector2(2 * FocusGap), radius + FocusGap, Palette.Accent, outline: FocusBand);

    /// <summary>The focus ring around a shown button; nothing for none.</summary>
    public void Focus(Button? button)
    {
        if (button == null || !button.Owner.activeInHierarchy) return;
        FocusRing(Flat(button.Owner.position), button.size);
    }

    /// <summary>A rounded rectangle in one colour, filled, or with <paramref name="outline"/> a band around it; baked once per look.</summary>
    public void Rounded(Vector2 c, Vector2 size, float radius, Color color, float outline = 0) =>
        Picture(Cached(new Look("cover", size, Look.Pack(color), (uint)MathF.Round(outline * 1000), (int)MathF.Round(radius * 1000)),
            static (l, p) => new Shape(l.B == 0
                ? Shape.Fill(Vector2.Zero, l.Size, l.Variant / 1000f, l.ColorA)
                : Shape.Ring(Vector2.Zero, l.Size, l.Variant / 1000f, l.B / 1000f, l.ColorA))), c);

    /// <summary>The pointer is over <paramref name="button"/> and it would take a click.</summary>
    public bool Hovered(Button button) => Hover is { } h && button.interactable && button.Contains(h);
}
