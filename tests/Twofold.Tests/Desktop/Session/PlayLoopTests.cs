/*
 * Runs a three-line script through PlayLoop against a fake display and checks which of the
 * possible ends stops it: the script's end, the frame limit, a closed display or a quit.
 * FakeDisplay counts the frames shown and the frames rested, and itself triggers the close and the
 * quit from the shown count. The test then ties the counts together: the loop's display time must
 * equal frames played plus frames rested, and the scene must have run just the frames played.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Session;

public class PlayLoopTests
{
    /// <summary>A display that rests <see cref="RestFrames"/> frames of display time at every chance the script's waits
    /// leave, closes after <see cref="CloseAfter"/> frames shown, and quits after <see cref="QuitAfter"/>.</summary>
    private sealed class FakeDisplay(long restFrames, long closeAfter, long quitAfter, CancellationTokenSource quit) : IDisplay
    {
        public long Shown { get; private set; }
        public long RestedFrames { get; private set; }

        public bool Closed => Shown >= closeAfter;

        public bool Rest(ScriptPlayer player, long allowed, out long passed)
        {
            // A rest is the smallest of the display's own step, what the loop still allows and
            // what the script's wait leaves. With a step of 7, a wait of 40 goes by as five rests
            // of 7 and one of 5.
            passed = Math.Min(Math.Min(restFrames, allowed), player.RestFrames());
            if (player.RestFrames() == long.MaxValue || passed <= 0) return false;
            RestedFrames += passed;
            return true;
        }

        /// <summary>
        /// One game frame per picture, which is why the test can expect the loop's played count to
        /// equal the shown count.
        /// </summary>
        public int BeginFrame(long frame, out float dt)
        {
            dt = GameSession.HeadlessFrame;
            return 1;
        }

        public void EndFrame(float dt)
        {
            // Cancels while ending the frame that reaches the count, so with quitAfter 9 the ninth
            // frame is still counted and a tenth never begins.
            if (++Shown >= quitAfter) quit.Cancel();
        }

        public void Watch(string replay) { }
    }

    /// <summary>
    /// In the row with a limit of 20, the first tap plays one frame and the rests take 7, 7 and
    /// then only 5, since the limit cuts the last one short: 20 frames of display time, 1 played.
    /// </summary>
    public static TheoryData<string, long, long, long, long, long, long> Cases => new()
    {
        // case, rest, frame limit, close after, quit after: display frames, frames played
        { "the script's end ends it, with no frame after the last command", 0, long.MaxValue, long.MaxValue, long.MaxValue, 1 + 40 + 1, 1 + 40 + 1 },
        { "the frame limit ends it", 0, 30, long.MaxValue, long.MaxValue, 30, 30 },
        { "rested frames count as display time, not as frames played", 7, long.MaxValue, long.MaxValue, long.MaxValue, 1 + 40 + 1, 1 + 1 },
        { "rested frames count against the frame limit", 7, 20, long.MaxValue, long.MaxValue, 20, 1 },
        { "a closed display ends it before the next frame", 0, long.MaxValue, 12, long.MaxValue, 12, 12 },
        { "a quit ends it before the next frame", 0, long.MaxValue, long.MaxValue, 9, 9, 9 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_loop_plays_until_the_first_of_its_ends(string name, long rest, long limit, long closeAfter, long quitAfter,
        long frames, long played)
    {
        using var d = new DataDir();
        var script = d["play.txt"];
        // Both taps cost one frame and the wait 40, so a full run is 42 frames of display time.
        // With resting, the whole wait is skipped and only the two taps are played.
        File.WriteAllLines(script, ["tap -2 0", "wait 40", "tap 2 0"]);
        using var session = new TestGame().Session;
        using var feed = new ScriptFeed(script);
        using var quit = new CancellationTokenSource();
        var display = new FakeDisplay(rest, closeAfter, quitAfter, quit);
        var loop = new PlayLoop(new ScriptPlayer(session, feed), display, limit, quit.Token);

        loop.Run();

        Assert.True(frames == loop.Frames, $"{name}: {loop.Frames} frames of display time, not {frames}");
        Assert.True(played == loop.Played, $"{name}: {loop.Played} frames played, not {played}");
        Assert.True(loop.Played == session.Scene.FrameCount, $"{name}: the game ran {session.Scene.FrameCount} frames, the loop played {loop.Played}");
        Assert.True(loop.Played == display.Shown, $"{name}: {display.Shown} frames shown of {loop.Played} played");
        Assert.True(loop.Frames == loop.Played + display.RestedFrames, $"{name}: display time is not the frames played and rested");
    }
}
