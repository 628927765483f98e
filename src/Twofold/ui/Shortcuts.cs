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
        // A booster's keys press its button, so they do something only while it is enabled. The requests first (U, the
        // back of a shot that landed in this frame), then those that arm for a pick.
        var boosters = Scene.Boosters;
        foreach (var b in boosters)
            if (!b.Picks && Pressed(input, b)) b.Button.Press();
        foreach (var b in boosters)
            if (b.Picks && Pressed(input, b)) Booster(b.Button);
        if (input.KeyPressed(Key.Escape))
        {
            if (boosters.Picker is { } armed) armed.Button.Press();
            else if (pf.mSettingsSelected) Scene.CloseOptions.CloseOptionsButton.Press();
            else if (!pf.mGameOver) Scene.Button4.SettingButton.Press();
        }
        if (input.KeyPressed(Key.CtrlN) || input.KeyPressed(Key.F2)) Scene.Confirmation.AskNewGame();
        if (input.KeyPressed(Key.B)) Scene.BestScores.ShowBestScores();
        // Ctrl+V opens a pasted code in play and on the panel, as Open code does.
        if (input.KeyPressed(Key.CtrlV) && (Scene.InPlay || Scene.PanelFocus.Active)) Scene.OpenCode.Open();
        if (input.KeyPressed(Key.F11)) Scene.Display.fullscreen = !Scene.Display.fullscreen;
    }

    private static bool Pressed(FrameInput input, Booster booster)
    {
        var keys = booster.Keys;
        for (var i = 0; i < keys.Count; i++)
            if (input.KeyPressed(keys[i])) return true;
        return false;
    }

    // A booster armed from the keyboard shows its block cursor at once.
    private void Booster(Button button)
    {
        if (button.Press()) Scene.Aim.cursorShown = Scene.Boosters.Picking;
    }
}
