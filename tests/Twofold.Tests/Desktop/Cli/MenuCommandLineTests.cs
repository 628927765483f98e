/*
 * Plays scripts through headless runs of the program and checks what they leave in the final dump,
 * the log and the data directory. HeadlessRun writes the script and save files and returns the
 * dump as JSON; a "dump" line inside a script keeps an earlier state, which Dump reads back.
 * Clicks name a button's handler, and several are made while the button is hidden or covered, so
 * the order of lines and the waits for the panel to slide are part of each test.
 */
using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Storage;

namespace Twofold.Tests.Cli;

public class MenuCommandLineTests
{
    [Theory]
    [InlineData("click Nobody")]
    [InlineData("click setting")]
    public void A_click_of_a_name_no_button_has_is_a_script_error(string line)
    {
        using var run = new HeadlessRun();
        // Main is called directly because the exit code is what counts: 2 for a script error.
        // "setting" differs from the working "Setting" only in case, so names must match exactly.
        Assert.Equal(2, Twofold.Desktop.Program.Main(["--headless", "--script", run.Script("wait 1", line, "wait 1")]));
    }

    [Fact]
    public void Every_menu_button_is_clicked_by_its_handler_name_and_a_hidden_one_does_nothing()
    {
        using var run = new HeadlessRun();
        // The first SoundAction comes before the panel is opened and the RestartAction after it
        // has closed. Each "wait 20" gives the panel time to slide before the next click relies on
        // where it is.
        var root = run.Json("--seed", "2", "--script", run.Script(
            "click SoundAction        # the panel is out: nothing",
            "click Setting",
            "wait 20",
            "click SoundAction",
            "click GetBonusAction     # greyed: advertising is off headless",
            "click RateAppAction",
            "click CloseOption",
            "wait 20",
            "click RestartAction      # out again: nothing"));
        // Sound starts on and one click turns it off. Had the hidden click counted too, two
        // switches would have left it on.
        Assert.False(root.GetProperty("sound").GetBoolean());
        Assert.False(root.GetProperty("mCenter").GetBoolean());
        Assert.False(root.GetProperty("black").GetBoolean());
        var log = root.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        // The whole list is compared, so a press logged by a hidden or greyed button would fail
        // here. The rating and closing clicks log no line with this ending.
        Assert.Equal(["Setting button is pressed", "Sound button is pressed"], log.Where(l => l!.EndsWith("is pressed")));
        // The rating click shows only here, by the review key it leaves in the store.
        Assert.True(root.GetProperty("store").TryGetProperty(SaveKeys.Review, out _));
    }

    [Fact]
    public void A_script_clicks_the_preferences_sound_row_by_its_name_and_the_sound_stays_in_the_settings_only()
    {
        using var run = new HeadlessRun();
        var data = run.Data();
        // The speed row is clicked as well so that the preferences document has something to hold;
        // the check that it lacks the sound then reads a file with content.
        var root = run.Json("--seed", "2", "--data-dir", data, "--script", run.Script(
            "key Ctrl+,", "wait 1", "click PreferSound", "click PreferSpeed", "wait 1"));
        Assert.False(root.GetProperty("sound").GetBoolean());
        Assert.Equal(0, root.GetProperty("store").GetProperty(SaveKeys.Sound).GetInt32());
        Assert.True(root.GetProperty("preferences").GetProperty("open").GetBoolean());
        Assert.Contains("Sound button is pressed", root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        // Read from disk rather than from the dump, to show that the switch reached the settings
        // file itself.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, FileSettingsStore.FileName)));
        Assert.Equal(0, settings.RootElement.GetProperty(SaveKeys.Sound).GetInt32());
        var prefs = File.ReadAllText(Path.Combine(data, Preferences.DocumentName));
        Assert.Contains("speed", prefs, StringComparison.Ordinal);
        Assert.DoesNotContain("sound", prefs, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_dump_shows_the_popup_and_the_panel()
    {
        using var run = new HeadlessRun();
        // The waiting 8 meets the 8 at the bottom of the first column and they merge into 9, which
        // is 2^9 = 512, the first block with a popup.
        var data = run.Data("""{ "StartBlock": 8, "06": 8, "16": 5, "BlockRange": 0, "Record": 10 }""");
        // Columns stand at x = index - 2, so a tap at -2 shoots into column 0. The dump must come
        // before Enter, which confirms the popup and closes it.
        var end = run.Json("--seed", "1", "--data-dir", data, "--script", run.Script(
            "tap -2 0", "wait 80", $"dump {run["middle.json"]}", "key Enter", "wait 1"));
        var popup = run.Dump("middle.json");
        Assert.True(popup.GetProperty("show").GetBoolean());
        Assert.True(popup.GetProperty("open").GetBoolean());
        Assert.Equal(NewBlock.NewBlockPopup, popup.GetProperty("choice").GetInt32());
        Assert.Equal(0, popup.GetProperty("main").GetInt32());
        var num = popup.GetProperty("num").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
        Assert.Equal(NewBlock.Flags, num.Length);
        // Exactly one flag may be set; the next line tells which, index 0 for 512.
        Assert.Equal([true], num.Where(f => f));
        Assert.True(num[0]);
        Assert.False(popup.GetProperty("second").GetBoolean());
        Assert.Equal(0, popup.GetProperty("up").GetInt32());
        Assert.Equal(0, popup.GetProperty("newBlockTimer").GetSingle());
        Assert.False(popup.GetProperty("mCenter").GetBoolean());
        Assert.False(popup.GetProperty("appReviewON").GetBoolean());
        Assert.False(popup.GetProperty("black").GetBoolean());

        Assert.False(end.GetProperty("show").GetBoolean());
        Assert.False(end.GetProperty("open").GetBoolean());
        // Confirming the popup pays 50, which is part of this 350.
        Assert.Equal(350, end.GetProperty("bonusScore").GetInt32());
    }

    [Fact]
    public void A_script_opens_and_closes_the_help_and_the_best_scores_by_their_buttons_and_the_dump_tells()
    {
        using var run = new HeadlessRun();
        var data = run.Data();
        // Setting is clicked twice, first under the help and then after it is closed. Only the
        // second may open the panel, which needs its wait before the best scores button is
        // clicked.
        var end = run.Json("--seed", "1", "--data-dir", data, "--script", run.Script(
            "click OpenHelp",
            "click Setting            # under the help: nothing",
            $"dump {run["middle.json"]}",
            "click CloseHelp",
            "click Setting",
            "wait 20",
            "click ShowBestScores",
            "click RestartAction      # under the table: nothing"));
        var during = run.Dump("middle.json");
        Assert.True(during.GetProperty("help").GetBoolean());
        // Taken while the help is open: the click beneath it has not opened the panel.
        Assert.False(during.GetProperty("mSettingsSelected").GetBoolean());
        Assert.False(end.GetProperty("help").GetBoolean());
        var table = end.GetProperty("bestScores");
        Assert.True(table.GetProperty("open").GetBoolean());
        Assert.Equal(0, table.GetProperty("entries").GetArrayLength());
        // No game has ended in this fresh data directory, so the table is empty and -1 stands for
        // no latest entry.
        Assert.Equal(-1, table.GetProperty("latest").GetInt32());
        Assert.True(end.GetProperty("mSettingsSelected").GetBoolean());
        var log = end.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        // One Setting line for two clicks: the covered one is not even logged.
        Assert.Equal(["Help button is pressed", "Setting button is pressed", "Best scores button is pressed"], log.Where(l => l!.EndsWith("is pressed")));
        // Opened by a script, the help is still recorded as shown, beside the save.
        Assert.True(File.Exists(Path.Combine(data, Help.DocumentName)));
    }

    [Fact]
    public void The_sound_switch_holds_across_runs_of_the_program()
    {
        using var run = new HeadlessRun();
        var data = run.Data();
        // The output is not needed; this run is here for what it saves in the data directory.
        run.Run("--seed", "1", "--data-dir", data, "--script", run.Script("click Setting", "wait 20", "click SoundAction"));
        // No script this time, so a sound that is off can only come from what the first run saved.
        var next = run.Json("--seed", "1", "--data-dir", data, "--frames", "1");
        Assert.False(next.GetProperty("sound").GetBoolean());
        Assert.Equal(0, next.GetProperty("store").GetProperty(SaveKeys.Sound).GetInt32());
    }
}
