namespace Twofold;

// Confirming a popup: the tap or key that counts, and what each kind of popup does once confirmed.
public sealed partial class NewBlock
{
    // A late step, after the launcher's: the popup stays open for the tap test of the frame after its confirm.
    public void LateStep()
    {
        if (!show && open) open = false;
        if (show && !second && Confirmed()) Confirm();
        if (second) Wait();
    }

    /// <summary>
    /// A tap in the confirm area, or Enter or Space, while no block is still on its way: a merge that completes
    /// after the board has resumed would find the popup still open in that frame and hold the chain for good. Never
    /// in the frame the popup opened in, whose input was made before it showed.
    /// </summary>
    private bool Confirmed()
    {
        if (Scene.FrameCount == openedIn) return false;
        var input = Scene.Input;
        var asked = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space);
        if (!asked && input.released)
        {
            var p = Scene.Camera.ScreenToWorld(input.screenPosition);
            asked = InConfirmArea(p.X, p.Y);
        }
        return asked && Pf.AllBlocksDone() && Pf.AllFallsDone();
    }

    public static bool InConfirmArea(float x, float y) =>
        x >= ConfirmLeft && x <= ConfirmRight && y >= ConfirmBottom && y <= ConfirmTop;

    private void Confirm()
    {
        switch (choice)
        {
            case NewBlockPopup:
                show = false;
                HideAll();
                Scene.BonusText.Add(Reward);
                if (!UpgradeDue())
                {
                    Resume();
                    var blocks = Scene.Blocks;
                    if (blocks.appReviewON)
                    {
                        Scene.InAppReview.OpenReview();
                        blocks.appReviewON = false;
                    }
                    else ShowInterstitial();
                    return;
                }
                choice = UpgradePopup;
                StartWait();
                break;
            case UpgradePopup:
                if (FirstStep() + up != Back())
                {
                    up++;
                    HideAll();
                    StartWait();
                    return;
                }
                show = false;
                HideAll();
                Upgrade();
                up = 0;
                Resume();
                ShowInterstitial();
                break;
            case FinalPopup:
                show = false;
                HideAll();
                Pf.Finish();
                NewGame(GameEnd.Finished);
                // The reset clears every flag; the confirming tap must still not shoot in this frame.
                open = true;
                break;
        }
    }

    // The interstitial waits for its turn: the board resumes first, and its chain may still bring the next popup. Each
    // confirmation asks for its own; the service shows it if one has loaded by then.
    private void ShowInterstitial() => Scene.CardQueue.OpenEach(showInterstitial ??= Scene.AdManager.ShowInterstitial);

    private Action? showInterstitial;

    /// <summary>Resumes the board once a popup has closed: the fall pass, the merge pass, or, on a still board, a save,
    /// since no later save would keep the bonus and the new range.</summary>
    private void Resume() => Pf.ResumeChain(ChainCaller.Popup, testEnd: false);
}
