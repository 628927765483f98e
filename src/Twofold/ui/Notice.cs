using Twofold.Platform;

namespace Twofold;

/// <summary>
/// A one-line notice at the foot of the screen ("Code copied", why a pasted code does not open). It only tells:
/// it takes no input and changes nothing in the game, and goes away by itself after a few seconds, or at the next
/// key or click, which still does what it does.
/// </summary>
public sealed class Notice : GameComponent, IUnderway
{
    /// <summary>How long a notice stays, in seconds.</summary>
    public const float Seconds = 3f;

    /// <summary>What the notice says; null while none is up.</summary>
    public string? text;
    private float left;

    bool IUnderway.Underway => text != null;

    public void Show(string line)
    {
        text = line;
        left = Seconds;
    }

    /// <summary>This frame's input as it arrives, before any card takes it: a key or a click puts the notice away.
    /// One shown in this frame is shown after this, so its own key or click never hides it.</summary>
    public void Seen(FrameInput input)
    {
        if (text != null && input.Any) text = null;
    }

    public override void Update()
    {
        if (text == null) return;
        left -= Scene.deltaTime;
        if (left <= 0) text = null;
    }
}
