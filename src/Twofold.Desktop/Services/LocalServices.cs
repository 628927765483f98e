using Twofold.Platform;

namespace Twofold.Desktop.Services;

/// <summary>Our own stand-ins for the outside services that a game plays with: house ads and the review dialog.</summary>
/// <param name="AdTexts">The house ads' data file.</param>
/// <param name="Repeatable">Wait for the house ads' texts when an ad is due, and date finished games by a fixed day
/// (as the session that makes them does), so that a headless run repeats exactly.</param>
public sealed record LocalServices(string AdTexts, bool Repeatable)
{
    /// <summary>How long the next rewarded ad takes to load once one was shown, in seconds of play.</summary>
    public float RewardedReload { get; init; } = HouseAdService.RewardedReload;

    /// <summary>The shipped house ads; a window never waits for them.</summary>
    public static LocalServices Shipped(bool repeatable) => new(HouseAdService.ShippedPath, repeatable);

    /// <summary>The two services; the review record lives in <paramref name="dataDir"/>, or in memory without one,
    /// and is written only when <paramref name="writes"/> (the directory is this game's alone).</summary>
    internal (IAdService Ads, IReviewService Review) Create(string? dataDir, ILog log, bool writes = true) =>
        (new HouseAdService(AdTexts, log, Repeatable) { RewardedReloadSeconds = RewardedReload }, new LocalReviewService(dataDir, log, writes));
}
