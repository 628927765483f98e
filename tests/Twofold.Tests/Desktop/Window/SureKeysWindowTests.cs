using System.Text.Json;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

/// <summary>Real key presses, through xdotool, that begin and end between two frames while the window draws every frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class SureKeysWindowTests
{
    [ClickFact]
    public void Escape_tapped_within_a_frame_during_the_rewarded_countdown_closes_the_card()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-keys-");
        try
        {
            var dump = Path.Combine(dir.FullName, "state.json");
            var script = Path.Combine(dir.FullName, "script.txt");
            // The card counts down five seconds; the tap comes about a second into it, and the run lasts past its end.
            File.WriteAllLines(script, ["wait 60", "click ShowRewarded", "wait 400", $"dump {dump}"]);
            var (code, output) = WindowSmokeTest.Run("bash", "-c",
                """
                set -e
                "$1" "$2" --data-dir "$3" --size 450x800 --seed 1 --script "$4" & game=$!
                window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
                xdotool mousemove --window "$window" 200 200
                sleep 3
                xdotool key --delay 0 Escape
                wait "$game"
                """, "play", GameProcess.Host, GameProcess.Game, Path.Combine(dir.FullName, "data"), script);
            Assert.True(code == 0, $"the game or the keys failed with {code}:\n{output}");
            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            var ads = state.RootElement.GetProperty("ads");
            Assert.True(ads.GetProperty("rewarded").GetProperty("shown").GetInt32() == 1, "the rewarded card never showed:\n" + output);
            Assert.True(ads.GetProperty("rewards").GetInt32() == 0, "the card ran to its end: the Escape tap was lost\n" + output);
            Assert.True(ads.GetProperty("open").ValueKind == JsonValueKind.Null, "the card is still up");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [ClickFact]
    public void A_whole_ctrl_chord_typed_while_the_window_rests_is_the_chord()
    {
        // A shot that may be taken back, then the window rests until the chord, whose four key events all arrive in
        // the one wait.
        var (state, output) = WindowSmokeTest.PlayByHand(
            """
            xdotool click 1
            sleep 1.5
            xdotool key --delay 0 ctrl+z
            sleep 1
            """);
        var log = state.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.True(log.Any(l => l.StartsWith("Back block button is pressed", StringComparison.Ordinal)), "the chord was lost:\n" + output);
        Assert.True(state.GetProperty("grid")[2][6].GetInt32() == 0, "the shot was not taken back\n" + output);
    }
    [ClickFact]
    public void Keys_typed_within_a_frame_after_escape_go_to_the_panel_in_order_once_it_is_in()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-keys-");
        try
        {
            var dump = Path.Combine(dir.FullName, "state.json");
            var script = Path.Combine(dir.FullName, "script.txt");
            File.WriteAllLines(script, ["wait 180", $"dump {dump}"]);
            // All six keys, a millisecond apart, come in one frame's input, while the panel has yet to slide in:
            // Tab, Tab, Tab, Tab go from Resume to Restart, Rate app (Get bonus is greyed without ads), Preferences
            // beside it and the sound switch, and Enter presses it.
            var (code, output) = WindowSmokeTest.Run("bash", "-c",
                """
                set -e
                "$1" "$2" --data-dir "$3" --size 450x800 --seed 1 --no-ads --script "$4" & game=$!
                window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
                xdotool mousemove --window "$window" 200 200
                sleep 1.5
                xdotool key --delay 1 Escape Tab Tab Tab Tab Return
                wait "$game"
                """, "play", GameProcess.Host, GameProcess.Game, Path.Combine(dir.FullName, "data"), script);
            Assert.True(code == 0, $"the game or the keys failed with {code}:\n{output}");
            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            var root = state.RootElement;
            Assert.True(root.GetProperty("mSettingsSelected").GetBoolean(), "Escape did not open the panel:\n" + output);
            Assert.True(root.GetProperty("focus").GetString() == "SoundAction",
                $"the focus is on {root.GetProperty("focus")}, not the sound switch four Tabs on:\n{output}");
            Assert.False(root.GetProperty("sound").GetBoolean(), "Enter did not press the sound switch:\n" + output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
