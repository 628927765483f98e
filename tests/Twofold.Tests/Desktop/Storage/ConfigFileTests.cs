/*
 * Loads the shipped settings file and small temporary ones through ConfigFile.Load, then checks
 * the GameConfig that comes back, the lines given to the log callback and the store page address
 * built from it.
 */
using Twofold.Desktop.Storage;

namespace Twofold.Tests.Storage;

public class ConfigFileTests
{
    [Fact]
    public void The_shipped_file_names_the_application_its_store_page_and_its_placements()
    {
        var lines = new List<string>();
        var config = ConfigFile.Load(ConfigFile.ShippedPath, lines.Add);
        Assert.Empty(lines);
        Assert.False(string.IsNullOrEmpty(config.AppId));
        Assert.StartsWith("https://", config.StorePageAddress());
        Assert.EndsWith("id=" + Uri.EscapeDataString(config.AppId!), config.StorePageAddress());
        Assert.All(new[] { config.BannerUnit, config.InterstitialUnit, config.RewardedUnit }, u => Assert.False(string.IsNullOrEmpty(u)));
        Assert.True(config.Ads);
    }

    [Theory]
    [InlineData(null, "No settings file")]
    [InlineData("{\"appId\": ", "Cannot load")]
    [InlineData("[1, 2]", "it holds an array, not a JSON object")]
    public void A_missing_or_damaged_file_gives_no_settings_and_one_line(string? text, string line)
    {
        using var d = new DataDir();
        var path = d["twofold.json"];
        if (text != null) File.WriteAllText(path, text);
        var lines = new List<string>();
        // A null text writes no file at all, which is the missing case. Same, not Equal, because a
        // failed load must hand back the shared None instance.
        Assert.Same(GameConfig.None, ConfigFile.Load(path, lines.Add));
        Assert.Contains(line, Assert.Single(lines));
    }

    [Fact]
    public void The_identifier_is_escaped_as_a_query_value_and_ads_can_be_switched_off()
    {
        using var d = new DataDir();
        var path = d["twofold.json"];
        File.WriteAllText(path, """{"appId": "a&b c", "storePage": "https://s.example/details?lang=en", "ads": {"enabled": false}}""");
        var config = ConfigFile.Load(path, _ => { });
        // The page already has a query, so the identifier is joined with & rather than ?; inside
        // the identifier & becomes %26 and the space %20.
        Assert.Equal("https://s.example/details?lang=en&id=a%26b%20c", config.StorePageAddress());
        Assert.False(config.Ads);
        Assert.Null(new GameConfig { AppId = "x" }.StorePageAddress());
    }
}
