namespace Twofold.Tests.Game;

/// <summary>
/// Input in the very frame in which the board or the launcher comes to rest: whatever order the frame's steps run in,
/// the tap or the key meets the same state, and the game goes on alike.
/// </summary>
public class FrameOrderTests
{
    // The plus of 2s leaves column 4 empty for the tap.
    private static TestGame Chain(int? shuffle) => ChainTests.PlusOfTwos(shuffle);

    [Theory]
    [MemberData(nameof(TestGame.EveryOrder), MemberType = typeof(TestGame))]
    public void A_chain_comes_to_rest_on_the_same_frame_and_a_tap_in_that_frame_shoots(int? shuffle)
    {
        // Blocks that the chain marks start on the frame after the mark, whichever step marked them.
        var rest = Chain(null).Settle();
        Assert.Equal(rest, Chain(shuffle).Settle());

        var early = Chain(shuffle);
        early.Frames(rest - 2);
        early.Tap(2);
        Assert.False(early.Scene.Launchers.movingBlock, $"order {shuffle}: a tap the frame before the rest is no shot");

        var onTime = Chain(shuffle);
        onTime.Frames(rest - 1);
        onTime.Tap(2);
        Assert.True(onTime.Scene.Launchers.movingBlock, $"order {shuffle}: a tap in the frame of the rest is a shot");
        onTime.Settle();
        var fixedOrder = Chain(null);
        fixedOrder.Frames(rest - 1);
        fixedOrder.Tap(2);
        fixedOrder.Settle();
        Assert.Equal(fixedOrder.Describe(), onTime.Describe());
        Assert.NotEqual(0, onTime.At(4, 6));
    }

    [Theory]
    [MemberData(nameof(TestGame.EveryOrder), MemberType = typeof(TestGame))]
    public void U_in_the_frame_of_a_landing_takes_that_shot_back(int? shuffle)
    {
        var probe = new TestGame(shuffle: shuffle);
        probe.Tap(-2);
        var landing = probe.Until(() => !probe.Scene.Launchers.movingBlock, "the landing");

        var game = new TestGame(shuffle: shuffle);
        var first = game.Launcher()!.name;
        game.Tap(-2);
        game.Frames(landing - 1);
        Assert.True(game.Scene.Launchers.movingBlock, $"order {shuffle}: still dropping");
        game.Press(Key.U);
        Assert.False(game.Scene.Launchers.movingBlock, $"order {shuffle}: landed in the frame of the key");
        // The back step runs in the same frame: the shot is gone and its launcher waits again.
        Assert.True(game.At(0, 6) == 0 && game.Launcher()!.name == first, $"order {shuffle}: U took the shot back in the frame it landed");
        game.Settle();
        Assert.Equal(new string[Playfield.Rows].Select(_ => ". . . . .").ToArray(), game.Rows());
    }
}
