using Twofold.Platform;

namespace Twofold;

// The shapes of the advertising and store review services the game talks to, and their stand-ins for bots and tests.

/// <summary>What the advertising service's initialisation reports once it is done; the game needs only that it is.</summary>
public sealed class AdInitStatus
{
}

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The service's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom }

/// <summary>The reward of a rewarded view, as the service reports it: the game pays its own fixed bonus for it.</summary>
public sealed class AdReward
{
}

/// <summary>A banner: it shows itself once loaded.</summary>
public interface IBannerAd
{
    void Load();
    bool IsLoaded();
}

/// <summary>A full-screen advertisement, shown once; a fresh one is created for the next showing.</summary>
public interface IInterstitialAd
{
    void Load();
    /// <summary>True once the ad has finished loading; false while it loads, after it failed, and once it was shown.</summary>
    bool IsLoaded();
    void Show();
    /// <summary>Seconds of play until it has loaded, while the service knows; null when it does not, or nothing loads.</summary>
    float? LoadsIn => null;
}

/// <summary>A full-screen advertisement that reports a reward when the player has earned it.</summary>
public interface IRewardedAd : IInterstitialAd
{
    /// <summary>Raised when the player has earned the reward of this ad, on whatever thread the service chooses.</summary>
    event EventHandler<AdReward>? OnUserEarnedReward;
}

/// <summary>The banner, interstitial and rewarded advertisements.</summary>
public interface IAdService : IOutsideService
{
    /// <summary>Starts the service; <paramref name="done"/> runs in a later frame with the status.</summary>
    void Initialize(Action<AdInitStatus> done);
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>What it shows through the host, for the host to draw and dump; null for a service that draws its own.</summary>
    IAdView? View => null;
}

/// <summary>The kind of an advertisement held open over the game.</summary>
public enum AdCardKind { Interstitial, Rewarded }

/// <summary>An ad service's banner and card, as the host that draws them reads them, and what it has shown.</summary>
public interface IAdView
{
    int BannerShown { get; }
    int InterstitialShown { get; }
    int RewardedShown { get; }
    int RewardsReported { get; }
    /// <summary>The banner's tip, while the game is played (<paramref name="playing"/>) or not; null for none.</summary>
    string? TipFor(bool playing);
    /// <summary>The kind of the advertisement held open; null while none is.</summary>
    AdCardKind? OpenKind { get; }
    /// <summary>The open advertisement's card; null while none is open, or it has no card.</summary>
    (string Title, string Text)? OpenCard { get; }
    /// <summary>How long the open card has been up, in seconds of play.</summary>
    float OpenFor { get; }
    bool CloseShows { get; }
    bool CloseFocused { get; }
    /// <summary>Whole seconds left on the open rewarded advertisement's countdown.</summary>
    int SecondsLeft { get; }
}

/// <summary>What the review request returns and the launch needs.</summary>
public sealed class ReviewInfo
{
}

public enum ReviewErrorCode
{
    NoError,
    /// <summary>The service will not ask this player again.</summary>
    QuotaExceeded,
    /// <summary>There is no store to ask through.</summary>
    Unavailable,
}

/// <summary>The pending review request: an error, or the review information.</summary>
public sealed class ReviewRequest : PendingOperation
{
    public ReviewErrorCode Error { get; private set; }
    public ReviewInfo? Result { get; private set; }

    public void Succeed(ReviewInfo info)
    {
        Result = info;
        Complete();
    }

    public void Fail(ReviewErrorCode error)
    {
        Error = error;
        Complete();
    }
}

/// <summary>A client of the store's review service, made for one request.</summary>
public interface IReviewClient
{
    ReviewRequest RequestReviewFlow();
    /// <summary>Shows the store's dialog; the operation completes when it has closed.</summary>
    PendingOperation LaunchReviewFlow(ReviewInfo info);
}

/// <summary>The store's in-app review request.</summary>
public interface IReviewService : IOutsideService
{
    IReviewClient CreateClient();

    /// <summary>Its dialog, for the host to draw and dump; null for a service that draws its own.</summary>
    IReviewView? View => null;
}

/// <summary>A review service's dialog, as the host that draws it reads it, and how often it was shown.</summary>
public interface IReviewView
{
    int Shown { get; }
    bool DialogOpen { get; }
    /// <summary>The dialog's focused control: 0 "Not now", 1 to 5 a star.</summary>
    int Focus { get; }
}

/// <summary>No advertising: nothing ever loads, so every show request is dropped. For bots, benchmarks and tests.</summary>
public sealed class NullAdService : IAdService
{
    public bool Covering => false;
    public bool Busy => false;
    public bool Step(float deltaTime, FrameInput input, Camera camera) => false;
    public bool Click(string handler) => false;
    public void Initialize(Action<AdInitStatus> done) { }
    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new NullAd();
    public IInterstitialAd CreateInterstitial(string adUnitId) => new NullAd();
    public IRewardedAd CreateRewarded(string adUnitId) => new NullAd();

    private sealed class NullAd : IBannerAd, IRewardedAd
    {
        public event EventHandler<AdReward>? OnUserEarnedReward { add { } remove { } }
        public void Load() { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}

/// <summary>No store: every review request fails in the frame after it was made. For bots, benchmarks and tests.</summary>
public sealed class NullReviewService : IReviewService, IReviewClient
{
    private ReviewRequest? pending;

    public bool Covering => false;
    public bool Busy => pending != null;

    public bool Step(float deltaTime, FrameInput input, Camera camera)
    {
        pending?.Fail(ReviewErrorCode.Unavailable);
        pending = null;
        return false;
    }

    public bool Click(string handler) => false;
    public IReviewClient CreateClient() => this;

    public ReviewRequest RequestReviewFlow()
    {
        var request = new ReviewRequest();
        if (pending != null) request.Fail(ReviewErrorCode.Unavailable);
        else pending = request;
        return request;
    }

    public PendingOperation LaunchReviewFlow(ReviewInfo info)
    {
        var done = new PendingOperation();
        done.Complete();
        return done;
    }
}
