using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Keyboard shortcuts of the desktop game, each pressing the button a click would: M switches the sound; D arms or
/// puts away Delete, S Swap; U and Ctrl+Z take a shot back; Esc puts away an armed booster (with its refund), or opens
/// the options panel or closes it, but never ends a game: on the game-over card it does nothing; Ctrl+N and F2 ask for
/// a new game; B shows the best scores; Ctrl+V opens a replay's code from the clipboard; F11 asks the display to fill the screen, or to stop. Enter and Space confirm a
/// popup (<see cref="NewBlock"/>), press the panel's focused button (<see cref="PanelFocus"/>) or shoot (<see cref="Aim"/>).
/// </summary>
public sealed class Shortcuts : GameComponent, ILateStep
{
    // A late step: a key presses its button once the frame's steps are done, so U in the frame of a landing takes
    // that shot back whatever order the steps ran in.
    public void LateStep()
    {
        var input = Scene.Input;
        var pf = Scene.Playfield;
        if (input.KeyPressed(Key.M))
        {
            // The switch lies on the panel: in play, only a word at the foot of the screen shows what the key did.
            Scene.Sound.SoundAction();
            Scene.Notice.Show(Scene.Sound.sound ? Sound.OnNotice : Sound.OffNotice);
        }
        // U and Ctrl+Z press the back button, so they take the shot back only while it is enabled.
        if (input.KeyPressed(Key.U) || input.KeyPressed(Key.CtrlZ)) Scene.Button3.BackBlockButton.Press();
        if (input.KeyPressed(Key.D)) Booster(Scene.Button1.DeleteBlockButton);
        if (input.KeyPressed(Key.S)) Booster(Scene.Button2.SwapBlockButton);
        if (input.KeyPressed(Key.Escape))
        {
            if (pf.mDeleteSelected) Scene.Button1.DeleteBlockButton.Press();
            else if (pf.mSpawnSelected) Scene.Button2.SwapBlockButton.Press();
            else if (pf.mSettingsSelected) Scene.CloseOptions.CloseOptionsButton.Press();
            else if (!pf.mGameOver) Scene.Button4.SettingButton.Press();
        }
        if (input.KeyPressed(Key.CtrlN) || input.KeyPressed(Key.F2)) Scene.Confirmation.AskNewGame();
        if (input.KeyPressed(Key.B)) Scene.BestScores.ShowBestScores();
        // Ctrl+V opens a pasted code in play and on the panel, as Open code does.
        if (input.KeyPressed(Key.CtrlV) && (Scene.InPlay || Scene.PanelFocus.Active)) Scene.OpenCode.Open();
        if (input.KeyPressed(Key.F11)) Scene.Display.fullscreen = !Scene.Display.fullscreen;
    }

    // A booster armed from the keyboard shows its block cursor at once.
    private void Booster(Button button)
    {
        if (button.Press()) Scene.Aim.cursorShown = Scene.Playfield.mDeleteSelected || Scene.Playfield.mSpawnSelected;
    }
}
