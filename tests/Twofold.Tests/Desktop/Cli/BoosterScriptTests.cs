/*
 * Drives the boosters through script lines and judges them only by the JSON dumps. Run writes the
 * lines to a script, plays it with a fixed seed and returns the final dump, along with a middle
 * one if the script asked for it. The middle dump shows a booster while it is armed, and the final
 * one what it left behind. Waits between the lines give a shot or a deletion the frames it needs
 * to finish.
 */
using System.Text.Json;

namespace Twofold.Tests.Cli;

/// <summary>The boosters from a script: clicks by handler name, the back keys, and what the dump tells of them.</summary>
public class BoosterScriptTests
{
    /// <summary>Runs the script headless and returns the final dump and the one its "dump" line wrote, if any.</summary>
    private static (JsonElement End, JsonElement? Middle) Run(params string[] lines)
    {
        using var run = new HeadlessRun();
        // The path exists only once the run does, so callers write MIDDLE in their dump line and
        // it is replaced here.
        var middle = run["middle.json"];
        var end = run.Json("--seed", "2", "--script", run.Script([.. lines.Select(l => l.Replace("MIDDLE", middle))]));
        // The middle dump is read before the run is disposed on return; a script without a dump
        // line gives null.
        return (end, File.Exists(middle) ? run.Dump("middle.json") : null);
    }

    private static int[] Ints(JsonElement e) => e.EnumerateArray().Select(x => x.GetInt32()).ToArray();
    private static bool[] Bools(JsonElement e) => e.EnumerateArray().Select(x => x.GetBoolean()).ToArray();

    [Fact]
    public void A_script_clicks_the_delete_booster_and_the_dump_shows_its_marker_hints_and_buttons()
    {
        // The three clicks before the first shot must do nothing. The shot then lands in the
        // middle column, the second DeleteBlock click arms the booster, and the tap at 0 -3 picks
        // that block.
        var (end, middle) = Run(
            "click DeleteBlock   # no shot has landed: disabled, ignored",
            "click SwapBlock",
            "click BackBlock",
            "tap 0 0",
            "wait 60",
            "click DeleteBlock",
            "tap 0 -3",
            "wait 2",
            "dump MIDDLE",
            "wait 40");

        var armed = middle!.Value;
        Assert.True(armed.GetProperty("mDeleteSelected").GetBoolean());
        Assert.True(armed.GetProperty("white1").GetBoolean());
        Assert.False(armed.GetProperty("white2").GetBoolean());
        Assert.Equal([0, 2], Ints(armed.GetProperty("hints")));
        Assert.Equal([true, false, true], Bools(armed.GetProperty("buttons")));
        Assert.True(armed.GetProperty("backAccess").GetBoolean());
        Assert.Equal(200, armed.GetProperty("bonusScore").GetInt32());

        Assert.False(end.GetProperty("white1").GetBoolean());
        Assert.Empty(Ints(end.GetProperty("hints")));
        Assert.Equal([true, false, false], Bools(end.GetProperty("buttons")));
        Assert.False(end.GetProperty("backAccess").GetBoolean());
        // The deleted block was the only one on the board, so each cell must be 0.
        Assert.All(end.GetProperty("grid").EnumerateArray(), column => Assert.All(Ints(column), n => Assert.Equal(0, n)));
        var log = end.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToArray();
        // Four clicks were made but just one press is logged, which shows that the three early
        // ones were ignored.
        Assert.Single(log, l => l!.EndsWith("button is pressed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("click BackBlock")]
    [InlineData("key U")]
    [InlineData("key Ctrl+Z")]
    public void A_click_on_back_and_its_keys_take_the_shot_back(string line)
    {
        var (end, _) = Run("tap 0 0", "wait 60", line, "wait 1");
        // Column 2, row 6 is where the tap at 0 0 landed its block; back empties that cell and
        // returns the 1 to the launcher and to the store.
        Assert.Equal(0, end.GetProperty("grid")[2][6].GetInt32());
        Assert.Equal(1, end.GetProperty("launcher").GetInt32());
        Assert.Equal(1, end.GetProperty("store").GetProperty(SaveKeys.StartBlock).GetInt32());
        Assert.False(end.GetProperty("backAccess").GetBoolean());
        // A shot has landed in this game all the same: delete stays enabled, with nothing to pick.
        Assert.Equal([true, false, false], Bools(end.GetProperty("buttons")));
    }
}
