using System.Text.RegularExpressions;

namespace Twofold.Tests.Cli;

/// <summary>A long bot-like script plays the same game whatever order each frame's steps run in.</summary>
public partial class FrameOrderScriptTests
{
    private static readonly string LongPlay = Path.Combine(AppContext.BaseDirectory, "Scripts", "long-play.txt");

    // The saved replay names the order it was played in; that line is all an order may change.
    [GeneratedRegex(@"# order \d+\\n")]
    private static partial Regex OrderLine();

    [Fact]
    public void The_long_script_ends_in_the_same_dump_in_every_order()
    {
        using var run = new HeadlessRun();
        var fixedOrder = run.Run("--seed", "1", "--script", LongPlay);
        // The script plays whole games: at least one has ended and entered the best scores.
        Assert.Matches("\"bestScores\":\\{\"entries\":\\[\\{\"score\":[1-9]", fixedOrder);
        foreach (var shuffle in new[] { 1, 2, 3, 4, 5 })
        {
            var shuffled = run.Run("--seed", "1", "--script", LongPlay, "--shuffle", $"{shuffle}");
            Assert.Matches(OrderLine(), shuffled);
            Assert.True(fixedOrder == OrderLine().Replace(shuffled, ""), $"order {shuffle} plays a different game than the fixed order");
        }
    }
}
