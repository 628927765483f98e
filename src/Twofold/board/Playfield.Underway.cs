namespace Twofold;

// Whether anything is under way. While nothing is, a frame with no input changes nothing, neither the game's state
// nor what the player sees, so a window may skip frames until the next input. Each moving part answers for itself
// with its own Underway; a new one (a popup, a panel, a booster) adds its line here.
public sealed partial class Playfield
{
    /// <summary>
    /// True while a frame with no input would change something: a block drops, slides or falls, the chain has a step
    /// left to take, a label counts, the panel slides, the popups close or wait between two, a booster pulses or waits
    /// to act or its button follows the board, an ad loads, pays or runs a card's timer, the review flow takes a step, a hint shows, a card waits for its turn, or a sound cue waits to be played.
    /// Asked by the host once a frame; reads flags only and allocates nothing.
    /// </summary>
    public bool Underway() =>
        Scene.Launchers.movingBlock
        || BoardUnderway
        || CuesWaiting
        || BoosterBusy
        || BoosterButtonsBehind
        || Scene.ScoreText.Underway
        || Scene.BonusText.Underway
        || Scene.RecordText.Underway
        || Scene.OptionMoving.Busy
        || Scene.NewBlock.Underway
        || Scene.AdManager.Underway
        || Scene.InAppReview.Underway
        || Scene.Hint.Busy
        || Scene.CardQueue.Underway;

    /// <summary>A code waits for its block, a block slides into a cell that expects it, or a fall runs.</summary>
    private bool BoardUnderway => ActionPending() || !AllBlocksDone() || !AllFallsDone();

    // Each booster button follows the board in its own step, a frame after what it follows has changed.
    private bool BoosterButtonsBehind =>
        Scene.Button1.DeleteBlockButton.interactable != Scene.Button1.Enabled()
        || Scene.Button2.SwapBlockButton.interactable != Scene.Button2.Enabled()
        || Scene.Button3.BackBlockButton.interactable != Scene.Button3.backAccess
        || Scene.ButtonsOption.GetBonusButton.interactable != Scene.ButtonsOption.GetBonusEnabled();

    // A raised cue plays in the next frame while sound is on; with sound off it stays raised and never plays.
    private bool CuesWaiting => Scene.Sound.sound && (sound1 || sound2 || sound3 || sound4);
}
