using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The game's side of the advertising service: the banner, one interstitial and one rewarded ad kept loaded
/// in advance, and the reward of a rewarded view. The ad unit identifiers come from the shipped settings.
/// </summary>
public sealed class AdManager : GameComponent, IUnderway
{
    /// <summary>Bonus points for one rewarded view.</summary>
    public const int Reward = 100;

    public IInterstitialAd? interstitialAd;
    public IBannerAd? bannerView;
    public IRewardedAd? rewardedAd;
    /// <summary>The enable step started the service: advertising is switched on and the scene has started.</summary>
    public bool enabled;

    /// <summary>Ads may show now: the service runs and the player has not switched them off in the preferences.
    /// Switched off, the ads keep loading, so that switching them on again shows them at once.</summary>
    public bool Showing => enabled && Scene.Preferences.ads;

    // Rewards reported but not yet paid. The service may report from any thread; the main thread pays them.
    private int pendingRewards;
    private Action<AdInitStatus>? initialized;

    private IAdService Service => Scene.Services.Ads;

    /// <summary>A reward waits to be paid, or the service has something under way (a load, a card's timer).</summary>
    public bool Underway => Volatile.Read(ref pendingRewards) != 0 || enabled && Service.Busy;

    public override void Start() => EnableAds();
    public override void OnEnable() => EnableAds();

    /// <summary>The enable step: the service, the banner and the first two ads.</summary>
    private void EnableAds()
    {
        if (!Scene.Config.Ads) return;
        enabled = true;
        Service.Initialize(initialized ??= _ => { });
        ShowBanner();
        LoadInterstitial();
        LoadRewarded();
    }

    public void ShowBanner()
    {
        if (Unit(Scene.Config.BannerUnit) is not { } unit) return;
        bannerView = Service.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
        bannerView.Load();
    }

    public void LoadInterstitial()
    {
        if (Unit(Scene.Config.InterstitialUnit) is not { } unit) return;
        interstitialAd = Service.CreateInterstitial(unit);
        interstitialAd.Load();
    }

    public void LoadRewarded()
    {
        if (Unit(Scene.Config.RewardedUnit) is not { } unit) return;
        rewardedAd = Service.CreateRewarded(unit);
        rewardedAd.Load();
        rewardedAd.OnUserEarnedReward += HandleUserReward;
    }

    /// <summary>Shown after a milestone popup closes, when one has loaded; otherwise nothing happens.</summary>
    public void ShowInterstitial()
    {
        if (!Showing) return;
        if (interstitialAd == null || !interstitialAd.IsLoaded()) return;
        interstitialAd.Show();
        LoadInterstitial();
    }

    /// <summary>Shown when the player asks for a bonus, when one has loaded; otherwise nothing happens.</summary>
    public void ShowRewarded()
    {
        if (!Showing) return;
        if (rewardedAd == null || !rewardedAd.IsLoaded()) return;
        rewardedAd.Show();
        LoadRewarded();
    }

    /// <summary>
    /// The player earned the reward of a rewarded view: 100 bonus points. Safe at any time and from any thread;
    /// the points are paid in the game's next step. The sender and the reward's type and amount are not used.
    /// </summary>
    internal void HandleUserReward(object? sender, object? e) => Interlocked.Increment(ref pendingRewards);

    public override void Update()
    {
        if (Volatile.Read(ref pendingRewards) == 0) return;
        Pay(Interlocked.Exchange(ref pendingRewards, 0));
    }

    /// <summary>Pays <paramref name="rewards"/> rewarded views: the game's own, or a replay's record of them.</summary>
    public void Pay(int rewards)
    {
        Scene.BonusText.Add((long)Reward * rewards);
        // The view is paid for now, not at the next still board: a game closed before its next shot keeps it.
        Scene.Playfield.SaveBonus();
        // A replay has no ads: it is told of the reward, and pays it where the game did.
        Scene.Recording.Reward(rewards);
    }

    // The placement's identifier from the settings, passed on unchanged; none, and that placement stays empty.
    private static string? Unit(string? id) => string.IsNullOrWhiteSpace(id) ? null : id;
}
