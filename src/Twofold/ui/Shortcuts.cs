using Twofold.Platform;

namespace Twofold;

/// <summary>Keyboard shortcuts of the desktop game: M switches the sound, like the sound button.</summary>
public sealed class Shortcuts : GameComponent
{
    public override void Update()
    {
        if (Scene.Input.KeyPressed(Key.M)) Scene.Sound.SoundAction();
    }
}
