using System.Text.Json;

namespace Twofold.Desktop.Storage;

/// <summary>The game's settings file, shipped beside the executable: its identifier, its store page and its ad placements.</summary>
public static class ConfigFile
{
    public const string FileName = "twofold.json";
    // The file is ours and small; anything larger is not the file we shipped.
    private const long MaxBytes = 64 * 1024;

    /// <summary>Where the shipped file lies.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>Reads the settings; a missing or damaged file gives no settings and one line to <paramref name="log"/>.</summary>
    public static GameConfig Load(string path, Action<string> log)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                log($"No settings file {path}; playing without a store page or advertising");
                return GameConfig.None;
            }
            if (info.Length > MaxBytes) throw new InvalidDataException($"it is larger than {MaxBytes} bytes");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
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
                log($"The settings file {path} names no ad unit for the {string.Join(", ", missing)} placement; it stays empty");
            return config;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            log($"Cannot read the settings file {path}: {e.Message}; playing without a store page or advertising");
            return GameConfig.None;
        }
    }

    private static string? Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
