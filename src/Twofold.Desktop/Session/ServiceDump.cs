/*
 * Adds two properties, "ads" and "review", to a JSON object the caller must already have open on
 * the writer, since a property name is valid only inside one.
 */
using System.Text.Json;

namespace Twofold.Desktop.Session;

/// <summary>The dump's view of the advertising and the review request: "ads" and "review".</summary>
internal static class ServiceDump
{
    public static void Write(Utf8JsonWriter w, TwofoldScene scene)
    {
        var ads = scene.AdManager;
        var house = scene.Services.Ads.View;
        w.WritePropertyName("ads");
        w.WriteStartObject();
        w.WriteBoolean("enabled", ads.enabled);
        // Whether an ad is loaded comes from the game's own ad object, the count from the local
        // service's view; where either is null, false or 0 is written, so the keys stay the same.
        Placement(w, "banner", ads.bannerView?.IsLoaded() ?? false, house?.BannerShown ?? 0);
        Placement(w, "interstitial", ads.interstitialAd?.IsLoaded() ?? false, house?.InterstitialShown ?? 0);
        Placement(w, "rewarded", ads.rewardedAd?.IsLoaded() ?? false, house?.RewardedShown ?? 0);
        w.WriteNumber("rewards", house?.RewardsReported ?? 0);
        // Null covers both no view and no open card; a kind other than Rewarded is written as
        // "interstitial".
        if (house?.OpenKind is { } open) w.WriteString("open", open == AdCardKind.Rewarded ? "rewarded" : "interstitial");
        else w.WriteNull("open");
        w.WriteEndObject();

        w.WritePropertyName("review");
        w.WriteStartObject();
        w.WriteString("state", scene.InAppReview.state);
        w.WriteNumber("shown", scene.Services.Review.View?.Shown ?? 0);
        w.WriteEndObject();
    }

    private static void Placement(Utf8JsonWriter w, string name, bool loaded, int shown)
    {
        w.WritePropertyName(name);
        w.WriteStartObject();
        w.WriteBoolean("loaded", loaded);
        w.WriteNumber("shown", shown);
        w.WriteEndObject();
    }
}
