using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The game's side of the advertising service: the banner, one interstitial and one rewarded ad kept loaded
/// in advance, and the reward of a rewarded view. For now its ads never load, so every show request is dropped.
/// </summary>
public sealed class AdManager : GameComponent
{
    /// <summary>Shown after a milestone popup closes, when one has loaded.</summary>
    public void ShowInterstitial() { }

    /// <summary>Shown when the player asks for a bonus, when one has loaded.</summary>
    public void ShowRewarded() { }

    /// <summary>The player earned the reward of a rewarded view.</summary>
    public void HandleUserReward(object? sender, object? e) { }
}

/// <summary>The store's in-app review request: asks once, when the first block 12 is confirmed.</summary>
public sealed class InAppReview : GameComponent
{
    /// <summary>Starts the review flow.</summary>
    public void Review() => OpenReview();

    /// <summary>The review flow, across frames. Not built yet: nothing is asked.</summary>
    public void OpenReview() { }
}
