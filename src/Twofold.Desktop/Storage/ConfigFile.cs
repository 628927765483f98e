using System.Text.Json;

namespace Twofold.Desktop.Storage;

/// <summary>The game's settings file, shipped beside the executable: its identifier, its store page and its ad placements.</summary>
public static class ConfigFile
{
    public const string FileName = "twofold.json";

    /// <summary>Where the shipped file lies.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>Reads the settings; a missing or damaged file gives no settings and one line to <paramref name="log"/>,
    /// and is left where it is: it ships with the game.</summary>
    public static GameConfig Load(string path, Action<string> log)
    {
        const string without = "playing without a store page or advertising";
        using var doc = SmallFile.ReadJson(path, out var damage);
        if (doc == null)
        {
            if (damage != null) SmallFile.Report(path, damage, log, without, ours: false);
            else log($"No settings file {Shown.Path(path)}; {without}");
            return GameConfig.None;
        }
        var root = doc.RootElement;
        var ads = root.TryGetProperty("ads", out var a) && a.ValueKind == JsonValueKind.Object ? a : default;
        var config = new GameConfig
        {
            AppId = Text(root, "appId"),
            StorePage = Text(root, "storePage"),
            BannerUnit = Text(ads, "banner"),
            InterstitialUnit = Text(ads, "interstitial"),
            RewardedUnit = Text(ads, "rewarded"),
            Ads = ads.ValueKind != JsonValueKind.Object || !ads.TryGetProperty("enabled", out var e) || e.ValueKind != JsonValueKind.False,
        };
        string[] missing = [.. new[] { ("banner", config.BannerUnit), ("interstitial", config.InterstitialUnit), ("rewarded", config.RewardedUnit) }
            .Where(u => string.IsNullOrWhiteSpace(u.Item2)).Select(u => u.Item1)];
        if (config.Ads && missing.Length > 0)
            log($"The settings file {Shown.Path(path)} names no ad unit for the {string.Join(", ", missing)} placement; it stays empty");
        return config;
    }

    private static string? Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
