using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The keyboard on the options and game-over panel: Tab and Shift+Tab move the focus over its buttons, top to bottom,
/// the arrows as they stand (Up and Down between rows, Left and Right along the row of Daily and Open code), and Enter
/// or Space press the focused one. The focus starts on the panel's own way out, Resume or
/// New game, each time the panel arrives. A popup over the panel keeps Enter and Space for itself. A click beside the
/// options card closes it, as Resume does.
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
            Scene.Daily.CopyButton, over.ViewBoardButton, Scene.CloseOptions.CloseOptionsButton)
            // One button a row, but the rows of halves: Rate app and Preferences, Best scores and Statistics, Daily (or
            // Copy result) beside Open code (or View board).
            .InRows(0, 1, 2, 2, 3, 4, 5, 5, 6, 6, 6, 6, 7);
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
        if (!Active)
        {
            focus.Reset(Scene.CloseOptions.CloseOptionsButton);
            return;
        }
        var input = Scene.Input;
        focus.Take(input);
        // A click beside the options card puts it away, as beside every card; never beside the game-over card, whose
        // way out starts a new game.
        var pf = Scene.Playfield;
        if (!input.released || !pf.mSettingsSelected || pf.mGameOver) return;
        var card = Scene.OptionMoving.pool.GetChild(PanelPart.Card).position;
        var at = Scene.Camera.ScreenToWorld(input.screenPosition);
        // A button beside it (the gear, a booster) keeps its own answer, which is to do nothing while the panel is in.
        if (!Help.Inside(at, new System.Numerics.Vector2(card.X, card.Y), SceneBuilder.PanelCard) && Scene.ButtonAt(at) == null)
            Scene.CloseOptions.CloseOptionsButton.Press();
    }
}
