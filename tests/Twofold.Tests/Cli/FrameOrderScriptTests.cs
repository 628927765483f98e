namespace Twofold.Tests.Cli;

/// <summary>A long bot-like script plays the same game whatever order each frame's steps run in.</summary>
public class FrameOrderScriptTests
{
    private static readonly string LongPlay = Path.Combine(AppContext.BaseDirectory, "Cli", "Scripts", "long-play.txt");

    [Fact]
    public void The_long_script_ends_in_the_same_dump_in_every_order()
    {
        using var run = new HeadlessRun();
        var fixedOrder = run.Run("--seed", "1", "--script", LongPlay);
        Assert.Contains("\"mGameOver\":true", fixedOrder);
        foreach (var shuffle in new[] { 1, 2, 3, 4, 5 })
            Assert.True(fixedOrder == run.Run("--seed", "1", "--script", LongPlay, "--shuffle", $"{shuffle}"),
                $"order {shuffle} plays a different game than the fixed order");
    }
}
