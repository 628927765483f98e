namespace Twofold;

/// <summary>The panel's close button: slides the panel out, and after a game over starts a new game.</summary>
public sealed class CloseOptions : GameComponent
{
    public Platform.Button CloseOptionsButton = null!;

    /// <summary>Acts only once the panel has arrived.</summary>
    public void CloseOption()
    {
        var pf = Scene.Playfield;
        if (!Scene.PanelArrived) return;
        pf.mSettingsSelected = false;
        if (!pf.mGameOver) return;
        Scene.NewBlock.NewGame(GameEnd.Finished);
    }
}
