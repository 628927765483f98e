using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The keyboard on the options and game-over panel: Tab and Shift+Tab move the focus over its buttons, top to bottom,
/// the arrows as they stand (Up and Down between rows, Left and Right along the row of Daily and Open code), and Enter
/// or Space press the focused one. The focus starts on the panel's own way out, Resume or
/// New game, each time the panel arrives. A popup over the panel keeps Enter and Space for itself.
/// </summary>
public sealed class PanelFocus : GameComponent
{
    public FocusRing focus = null!;

    public override void Start()
    {
        var options = Scene.ButtonsOption;
        focus = new FocusRing(options.RestartButton, options.GetBonusButton, options.RateAppButton, Scene.Sound.Switch,
            Scene.BestScores.ShowButton, Scene.Daily.PlayButton, Scene.OpenCode.OpenCodeButton, Scene.Daily.CopyButton, Scene.CloseOptions.CloseOptionsButton)
            // One button a row, but Daily (or Copy result) beside Open code.
            .InRows(0, 1, 2, 3, 4, 5, 5, 5, 6);
        focus.Reset(Scene.CloseOptions.CloseOptionsButton);
    }

    /// <summary>The panel has arrived and takes keys: no popup is over it.</summary>
    public bool Active
    {
        get
        {
            var pf = Scene.Playfield;
            return Scene.OptionMoving.mCenter && (pf.mSettingsSelected || pf.mGameOver) && !Scene.NewBlock.open;
        }
    }

    /// <summary>The focused button while the panel takes keys.</summary>
    public Button? Focused => Active ? focus.Focused : null;

    // While the panel is away the focus waits on its way out, so it is there the moment the panel arrives, in
    // whatever order the frame's steps run.
    public override void Update()
    {
        if (Active) focus.Take(Scene.Input);
        else focus.Reset(Scene.CloseOptions.CloseOptionsButton);
    }
}
