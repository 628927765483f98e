/*
 * Pins the text form of recorded script lines by writing taps, waits and orders, reading them back
 * and comparing exactly. Two readers are held against each other: ScriptLine works on ticks and
 * frame counts, while ScriptCommand yields the command a script runs. A line that is not in the
 * written form must give null from the ScriptLine readers, not a near value.
 */
using System.Text;

namespace Twofold.Tests.Replay;

public class ScriptLineTests
{
    // A tap's coordinates as a recording writes them: whole units bare, a fraction to a ten-thousandth without its trailing zeros.
    [Theory]
    [InlineData(0, 0, "tap 0 0")]
    [InlineData(-20_000, 0, "tap -2 0")]
    [InlineData(12_345, -5, "tap 1.2345 -0.0005")]
    [InlineData(15_000, 10, "tap 1.5 0.001")]
    [InlineData(-1_000_001, 2_147_483_647, "tap -100.0001 214748.3647")]
    public void A_tap_is_written_and_read_back_in_ticks(long x, long y, string line)
    {
        // Ten thousand ticks make one unit, so 12345 is written 1.2345 and -5 is written -0.0005.
        Assert.Equal(line, ScriptLine.Tap(x, y));
        var text = new StringBuilder();
        ScriptLine.AppendTap(text, x, y);
        Assert.Equal(line, text.ToString());
        // Reading gives back the exact ticks, so writing and reading lose nothing, even at
        // 2147483647.
        Assert.Equal((x, y), ScriptLine.TapTicks(line));
        // A script reads the same place.
        var tap = Assert.IsType<ScriptCommand.Tap>(ScriptCommand.Parse(line));
        Assert.Equal((x / 10_000f, y / 10_000f), (tap.X, tap.Y));
    }

    // Only the very form the recording writes has ticks: any other spelling travels in a code as its letters.
    [Theory]
    [InlineData("tap 1.50 0")]
    [InlineData("tap +1 0")]
    [InlineData("tap 01 0")]
    [InlineData("tap 1.00001 0")]
    [InlineData("tap 1  0")]
    [InlineData("tap 214748.3648 0")]
    [InlineData("tap -0 0")]
    [InlineData("tap 1 0 # a note")]
    public void Other_spellings_of_a_tap_have_no_ticks(string line) => Assert.Null(ScriptLine.TapTicks(line));

    /// <summary>
    /// The largest count is int.MaxValue; one more gives null instead of wrapping round to a
    /// negative wait.
    /// </summary>
    [Theory]
    [InlineData("wait 0", 0)]
    [InlineData("wait 17", 17)]
    [InlineData("wait 2147483647", int.MaxValue)]
    [InlineData("wait 2147483648", null)]
    [InlineData("wait -1", null)]
    [InlineData("wait +1", null)]
    [InlineData("wait  1", null)]
    [InlineData("wait 1 ", null)]
    [InlineData("waits 1", null)]
    public void A_wait_holds_digits_only(string line, int? frames) => Assert.Equal(frames, ScriptLine.WaitFrames(line));

    [Fact]
    public void A_wait_is_written_as_it_is_read()
    {
        var text = new StringBuilder();
        ScriptLine.AppendWait(text, 1234);
        Assert.Equal("wait 1234", text.ToString());
        Assert.Equal("wait 1234", ScriptLine.Wait(1234));
        Assert.Equal(new ScriptCommand.Wait(1234), ScriptCommand.Parse("wait 1234"));
    }

    [Fact]
    public void A_replay_line_reads_its_order_lines_too()
    {
        // The order line is accepted by ParseReplay alone: the same text gives null from Parse
        // below.
        Assert.Equal(new ScriptCommand.Order(-3), ScriptCommand.ParseReplay(ReplayText.OrderLine(-3)));
        Assert.Null(ScriptCommand.Parse(ReplayText.OrderLine(-3)));
        Assert.Equal(new ScriptCommand.Click("restart"), ScriptCommand.ParseReplay("click restart"));
    }
}
