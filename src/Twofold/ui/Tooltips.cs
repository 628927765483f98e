using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The small texts that name the icon buttons and their keys ("Hint (H)"). One shows below its button once the pointer
/// has rested on it for <see cref="Delay"/> seconds of frame time, and goes when the pointer leaves, the button is
/// pressed, or something covers the game. Timed here rather than in the renderer, so scripts and tests see it too.
/// </summary>
public sealed class Tooltips : GameComponent, IUnderway
{
    /// <summary>Seconds of hover before a tooltip shows.</summary>
    public const float Delay = 0.6f;

    private readonly List<(Button Button, string Text)> tips = new();
    private Button? under;
    private float hover;
    // A press hides the tip until the pointer leaves the button.
    private bool pressed;

    private int underTip = -1;

    /// <summary>Gives <paramref name="b"/> the tooltip <paramref name="tip"/>.</summary>
    public void Add(Button b, string tip) => tips.Add((b, tip));

    /// <summary>The button whose tooltip shows, or null. Read after the frame, so the order of its steps does not matter.</summary>
    public Button? Shown => Due && !Scene.Button4.black.activeSelf ? under : null;

    /// <summary>The tooltip's text, or null while none shows.</summary>
    public string? Text => Shown != null ? tips[underTip].Text : null;

    /// <summary>The pointer rests on a button whose tooltip is still to come: frames must go on for it to show.</summary>
    public bool Underway => under != null && !pressed && hover < Delay;

    private bool Due => under != null && !pressed && hover >= Delay;

    public override void Update()
    {
        var input = Scene.Input;
        var now = input.pointer is { } at ? TipAt(Scene.Camera.ScreenToWorld(at)) : -1;
        var b = now >= 0 ? tips[now].Button : null;
        if (b != under)
        {
            under = b;
            underTip = now;
            hover = 0;
            pressed = false;
        }
        if (b != null && input.released) pressed = true;
        if (b != null) hover += Scene.deltaTime;
    }

    // The tip whose button is the topmost one under the point, so that nothing lying over it shows its tip.
    private int TipAt(System.Numerics.Vector3 world)
    {
        var top = Scene.ButtonAt(world);
        if (top == null) return -1;
        for (var i = 0; i < tips.Count; i++)
            if (tips[i].Button == top) return i;
        return -1;
    }
}
