/*
 * Starts the real game on a nearly finished saved board, plays it to the end with xdotool key
 * events, and judges the run from the state the game dumps. Save supplies the board, the Play
 * script types the keys with fixed waits, and the test reads the dump once the script has exited.
 * The keys in Play are worked out for the exact cells Save lays down, so a change to one has to be
 * followed through in the other.
 */
using System.Text.Json;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

/// <summary>A whole game by keyboard alone, in a real window, with key presses and releases as a hand makes them.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTest
{
    // A game near its end: column 2 holds an 8 on top, with one free cell above it; the other columns are full, with
    // no two equal neighbours anywhere. The launcher is an 8 too.
    private static Dictionary<string, int> Save()
    {
        // Keys are column then row, with row 0 at the top: "06" is the bottom cell of column 0.
        // Values are powers of two, so 8 is a 256 block and two of them make a 512, stored as 9.
        var save = new Dictionary<string, int>();
        int[] middle = [0, 8, 7, 9, 11, 7, 9];
        // The full columns alternate 20 and 21 by the parity of column plus row, so no cell equals
        // the one beside or below it, and column 2 holds neither value.
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 7; r++)
                save[$"{c}{r}"] = c == 2 ? middle[r] : 20 + (c + r) % 2;
        // These are the two blocks Play swaps. Left as 20 and 21, the swap would put a 21 under
        // the 21 at row 5 of column 0; 23 and 24 match no neighbour in either order.
        save["06"] = 23;
        save["16"] = 24;
        // Score and Sound are baselines for the test: the final score must exceed 1234, and the
        // sound must have been switched off.
        foreach (var (key, value) in new[] { ("StartBlock", 8), ("Score", 1234), ("Bonus", 300), ("BlockRange", 0), ("OneBlock", 1), ("TwoBlocks", 1), ("Sound", 1) })
            save[key] = value;
        return save;
    }

    [ClickFact]
    public void A_whole_game_with_every_booster_the_panel_the_popups_the_cards_and_the_best_scores_is_played_by_keys()
    {
        if (WindowSmokeTest.OnCi) Assert.True(WindowSmokeTest.XvfbRun != null && WindowSmokeTest.OnPath("xdotool") != null, "CI needs xvfb-run and xdotool");
        var dir = Directory.CreateTempSubdirectory("twofold-window-keys-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(Save()));
            var dump = Path.Combine(dir.FullName, "state.json");
            // bash takes "play" as $0, so the host, the game, the data directory and the dump path
            // arrive as $1 to $4, the order Play expects.
            var (code, output) = WindowSmokeTest.Run("bash", "-c", Play, "play", GameProcess.Host, GameProcess.Game, data, dump);
            // Play ends by sending TERM and waiting for the game, so 0 also means the game exited
            // with 0 on that signal; through set -e a failed key press ends up here too.
            Assert.True(code == 0, $"the game or the keys failed with {code}:\n{output}");
            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            var root = state.RootElement;
            var pressed = root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).Where(l => l.Contains("is pressed")).ToList();
            foreach (var line in new[] { "Delete block button is pressed", "Swap block button is pressed", "Back block button is pressed", "Setting button is pressed",
                         "Get bonus button is pressed", "Sound button is pressed", "Best scores button is pressed", "Keep playing button is pressed" })
                Assert.True(pressed.Any(p => p.StartsWith(line, StringComparison.Ordinal)), $"no \"{line}\" in:\n{string.Join("\n", pressed)}\n{output}");
            Assert.True(root.GetProperty("log").EnumerateArray().Any(l => l.GetString()!.StartsWith("Open code: the clipboard holds no text", StringComparison.Ordinal)),
                "Ctrl+V read no clipboard:\n" + output);
            var ads = root.GetProperty("ads");
            Assert.True(ads.GetProperty("interstitial").GetProperty("shown").GetInt32() >= 1, "the popup's interstitial never showed:\n" + output);
            Assert.Equal(1, ads.GetProperty("rewards").GetInt32());
            Assert.False(root.GetProperty("sound").GetBoolean(), "the panel's sound switch was not pressed");
            // The game ended, entered the best scores, and the new-game key on its card started the next one.
            var entries = root.GetProperty("bestScores").GetProperty("entries");
            // Only the first game ends: the next one is started and left untouched, so there is
            // one entry here and an empty grid below.
            Assert.True(entries.GetArrayLength() == 1, "the game never ended:\n" + output);
            Assert.True(entries[0].GetProperty("score").GetInt32() > 1234, "the milestone's merge scored nothing");
            Assert.False(root.GetProperty("mGameOver").GetBoolean(), "the game-over card is still up");
            Assert.All(root.GetProperty("grid").EnumerateArray().SelectMany(c => c.EnumerateArray()), v => Assert.Equal(0, v.GetInt32()));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Each key is held for a tenth of a second and let go, as a hand types; the waits give the board, the popups and the
    // cards their time.
    private const string Play =
        """
        set -e
        "$1" "$2" --data-dir "$3" --size 450x800 --seed 1 --frames 100000000 --dump "$4" & game=$!
        window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
        xdotool windowactivate --sync "$window" 2>/dev/null || xdotool windowfocus --sync "$window"
        sleep 1
        press() { for k in "$@"; do xdotool keydown "$k"; sleep 0.1; xdotool keyup "$k"; sleep 0.2; done; }
        # The direct merge of two 8s makes the first 512: its popup, confirmed, then the interstitial, closed.
        press 3 Return; sleep 1; press Return; sleep 3; press Escape
        # Delete the 512 by the block cursor; swap the two blocks at the bottom left.
        press d Return; sleep 1
        press s Down Down Down Down Left Return Left Return; sleep 1
        # A shot that matches nothing, taken back.
        press Return; sleep 1; press u; sleep 0.5
        # The panel: Get bonus's rewarded card to its end, the sound switch, the best scores just below it, and out.
        press Escape; sleep 0.7; press Tab Down Return; sleep 7
        # Get bonus is greyed while the next ad loads, so the focus has moved on to Rate app: Down is the sound switch, then Best scores.
        press Down Return Down Return; sleep 0.5; press Escape; sleep 0.3; press Escape; sleep 0.7
        # Ctrl+V in play, with nothing on the clipboard: a notice, and the game goes on.
        press Ctrl+v; sleep 0.3
        # The best scores from play, and the question before a new game, answered "Keep playing".
        press b; sleep 0.3; press b Ctrl+n; sleep 0.3; press Escape
        # Two shots fill the top row: the game-over card, its best scores, and the new-game key.
        press Return; sleep 1; press Return; sleep 1.5
        press b; sleep 0.3; press Escape Ctrl+n; sleep 1
        kill -TERM "$game"
        wait "$game"
        """;
}
