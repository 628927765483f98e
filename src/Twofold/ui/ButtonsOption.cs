using Twofold.Platform;

namespace Twofold;

/// <summary>The panel's Restart, Get bonus and Rate app buttons.</summary>
public sealed class ButtonsOption : GameComponent, ILateStep, IUnderway
{
    public Platform.Button RestartButton = null!, GetBonusButton = null!, RateAppButton = null!;

    /// <summary>Why Get bonus is greyed.</summary>
    public const string AdsOff = "Ads are off", NoAdReady = "No ad ready yet";

    /// <summary>Restart asks first when a shot has landed in the game, since the game would be lost.</summary>
    public void RestartAction()
    {
        Scene.Log.Log("Restart button is pressed");
        Scene.Confirmation.AskNewGame();
    }

    /// <summary>Get bonus does something only with advertising on and a rewarded ad loaded.</summary>
    public bool GetBonusEnabled() => GetBonusReason() == null;

    /// <summary>Why Get bonus cannot be used now, for the button to say; null while it can.</summary>
    public string? GetBonusReason()
    {
        var ads = Scene.AdManager;
        if (!ads.Showing) return AdsOff;
        if (ads.rewardedAd is not { } ad) return NoAdReady;
        if (ad.IsLoaded()) return null;
        // A load of a moment (the first ad's) is no wait worth counting.
        if (ad.LoadsIn is not { } left || left <= 1) return NoAdReady;
        // Built once a second: the panel asks every frame.
        var seconds = (int)MathF.Ceiling(left);
        if (seconds != nextAdSeconds) (nextAdSeconds, nextAdLine) = (seconds, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Next ad in {seconds} s"));
        return nextAdLine;
    }

    private int nextAdSeconds;
    private string? nextAdLine;

    /// <summary>Asks for a rewarded ad, which pays its bonus when the player has earned it; the button takes the
    /// press only while <see cref="GetBonusEnabled"/>, and the card opens in its turn.</summary>
    public void GetBonusAction()
    {
        Scene.Log.Log("Get bonus button is pressed");
        Scene.CardQueue.Open(showRewarded ??= Scene.AdManager.ShowRewarded);
    }

    private Action? showRewarded;

    /// <summary>The last press of Rate app found that the store page could not be opened; it may be tried again.
    /// Cleared once the page opens, and when the panel has gone.</summary>
    public bool rateFailed;

    /// <summary>The store page was opened from Rate app since the last full wipe, so the button has done its part.</summary>
    public bool Rated => Scene.Store.HasKey(SaveKeys.Review);

    /// <summary>The system's opener has the store page and has not said yet whether it opened; the button waits.</summary>
    public bool RateOpening => opening != null;

    private Task<bool>? opening;

    // Frames go on while the opener has not answered, so that its answer is taken even on a board at rest.
    bool IUnderway.Underway => opening != null;

    // A late step: it reads the panel's state, which moves in the panel's late step.
    public void LateStep()
    {
        SettleOpening();
        if (rateFailed && Scene.PanelAway) rateFailed = false;
    }

    /// <summary>Opens the store page once; the marker it leaves goes with the next full wipe of the store. Only a
    /// page that opened leaves it: otherwise the panel says so, and the button can be tried again.</summary>
    public void RateAppAction()
    {
        if (Rated || RateOpening) return;
        var address = Scene.Config.StorePageAddress();
        if (address == null)
        {
            Scene.Log.Log("Rate app: no store page is set, so there is nothing to open");
            return;
        }
        rateFailed = false;
        opening = Scene.Services.Url.Open(address);
        SettleOpening();
    }

    /// <summary>Takes the opener's word once it has given it: the marker when the page opened, the notice when not.</summary>
    private void SettleOpening()
    {
        if (opening is not { IsCompleted: true } done) return;
        opening = null;
        rateFailed = !(done.IsCompletedSuccessfully && done.Result);
        if (rateFailed) Scene.Log.Log("Rate app: the store page could not be opened; the button can be tried again");
        else Scene.Playfield.SaveReviewed();
    }
}
