using System.Text.Json;

namespace Twofold.Tests.Cli;

/// <summary>A game played with the keyboard alone, as a script of keys: a popup, the panel and a booster.</summary>
public class KeyboardPlayTests
{
    [Fact]
    public void A_game_with_a_popup_the_panel_and_a_booster_plays_with_keys_alone()
    {
        using var run = new HeadlessRun();
        // One shot from the first 512: an 8 at the bottom of the first column, and an 8 waiting.
        var data = run.Data("""{"StartBlock": 8, "06": 8, "46": 1, "Score": 0, "Bonus": 300}""");
        var script = run.Script(
            "key 1", "key Enter", "wait 90",     // aim at the first column, shoot: 8 on 8 makes the first 512
            "key Space", "wait 150",            // confirm its popup: +50; an ad card follows, its close button after 2 s
            "key Escape", "wait 5",             // which Esc closes
            "key Escape", "wait 30",            // the options panel slides in
            "key Escape", "wait 30",            // and out
            "key 5", "key Left", "key Enter", "wait 60", // a shot into the fourth column that merges nothing
            "key U", "wait 5");                 // and back takes it back
        var root = run.Json("--data-dir", data, "--seed", "2", "--script", script);
        var log = root.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(9, root.GetProperty("grid")[0][6].GetInt32());
        Assert.True(root.GetProperty("num")[0].GetBoolean(), "the first 512 was not reached");
        Assert.Equal(350, root.GetProperty("bonusScore").GetInt32());
        Assert.Contains("Setting button is pressed", log);
        Assert.False(root.GetProperty("mSettingsSelected").GetBoolean());
        Assert.Equal(1, root.GetProperty("ads").GetProperty("interstitial").GetProperty("shown").GetInt32());
        Assert.True(root.GetProperty("ads").GetProperty("open").ValueKind == JsonValueKind.Null, "the ad card is still up");
        // The shot landed in the fourth column, and was taken back: that column is empty again, and nothing else moved.
        Assert.Contains("Back block button is pressed (1.0, -3.0, 0.0)", log);
        Assert.Equal(0, root.GetProperty("grid")[3][6].GetInt32());
        Assert.Equal(1, root.GetProperty("grid")[4][6].GetInt32());
        Assert.False(root.GetProperty("backAccess").GetBoolean());
    }
}
