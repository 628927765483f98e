using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Keyboard shortcuts of the desktop game: M switches the sound, like the sound button; Esc opens the options
/// panel or closes it, through the settings and close buttons; U and Ctrl+Z take a shot back; F11 asks the display to
/// fill the screen, or to stop. Enter and Space confirm a popup (<see cref="NewBlock"/>) or shoot (<see cref="Aim"/>).
/// </summary>
public sealed class Shortcuts : GameComponent, ILateStep
{
    // A late step: a key presses its button once the frame's steps are done, so U in the frame of a landing takes
    // that shot back whatever order the steps ran in.
    public void LateStep()
    {
        if (Scene.Input.KeyPressed(Key.M)) Scene.Sound.SoundAction();
        // U and Ctrl+Z press the back button, so they take the shot back only while it is enabled.
        if (Scene.Input.KeyPressed(Key.U) || Scene.Input.KeyPressed(Key.CtrlZ)) Scene.Button3.BackBlockButton.Press();
        if (Scene.Input.KeyPressed(Key.Escape))
        {
            var pf = Scene.Playfield;
            if (pf.mSettingsSelected || pf.mGameOver) Scene.CloseOptions.CloseOptionsButton.Press();
            else Scene.Button4.SettingButton.Press();
        }
        if (Scene.Input.KeyPressed(Key.F11)) Scene.Display.fullscreen = !Scene.Display.fullscreen;
    }
}
