namespace Twofold;

/// <summary>
/// The game's own settings, shipped beside it in a configuration file: the application's identifier, the store
/// page it is rated on, and the advertising placements. The code holds no value of its own for any of them.
/// </summary>
public sealed record GameConfig
{
    /// <summary>The application's own identifier, the value of the store page's query key "id".</summary>
    public string? AppId { get; init; }
    /// <summary>The store's app-details address, without the query that names the application.</summary>
    public string? StorePage { get; init; }
    /// <summary>The ad unit identifiers of the banner, the interstitial and the rewarded placement.</summary>
    public string? BannerUnit { get; init; }
    public string? InterstitialUnit { get; init; }
    public string? RewardedUnit { get; init; }
    /// <summary>Whether the advertising service runs at all.</summary>
    public bool Ads { get; init; } = true;
    /// <summary>Whether the help opens by itself at a first start: for a person at the window, not for runs
    /// that play a script, stop after some frames, or have no window.</summary>
    public bool HelpAtFirstStart { get; init; }

    /// <summary>No settings: no store page to open and no advertising placements.</summary>
    public static readonly GameConfig None = new();

    /// <summary>The store page of this application, its identifier escaped as a query value; null when either is missing.</summary>
    public string? StorePageAddress() =>
        string.IsNullOrWhiteSpace(StorePage) || string.IsNullOrWhiteSpace(AppId)
            ? null
            : StorePage + (StorePage.Contains('?') ? "&" : "?") + "id=" + Uri.EscapeDataString(AppId);
}
