using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The keyboard on the options and game-over panel: Tab, Shift+Tab and the arrows move the focus over its buttons,
/// top to bottom, and Enter or Space press the focused one. The focus starts on the panel's own way out, Resume or
/// New game, each time the panel arrives. A popup over the panel keeps Enter and Space for itself.
/// </summary>
public sealed class PanelFocus : GameComponent
{
    public FocusRing focus = null!;

    public override void Start()
    {
        var options = Scene.ButtonsOption;
        var over = Scene.GameOverCard;
        focus = new FocusRing(options.RestartButton, options.GetBonusButton, options.RateAppButton, Scene.PreferencesCard.ShowButton, Scene.Sound.Switch,
            over.PlayAgainButton, Scene.BestScores.ShowButton, Scene.StatisticsCard.ShowButton, Scene.Daily.PlayButton, Scene.OpenCode.OpenCodeButton,
            Scene.Daily.CopyButton, over.ViewBoardButton, Scene.CloseOptions.CloseOptionsButton);
        focus.Reset(Scene.CloseOptions.CloseOptionsButton);
    }

    /// <summary>The panel has arrived and takes keys: no popup is over it.</summary>
    public bool Active
    {
        get
        {
            var pf = Scene.Playfield;
            return Scene.OptionMoving.mCenter && (pf.mSettingsSelected || pf.mGameOver) && !Scene.NewBlock.open && !Scene.GameOverCard.viewBoard;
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
