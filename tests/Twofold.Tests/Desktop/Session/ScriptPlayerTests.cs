/*
 * Holds the windowed way of playing a script to the headless one: the same script and seed must
 * end in an identical dump. The first test drives ScriptPlayer.Step directly, one game frame per
 * display frame. The second goes through PlayLoop with RestingDisplay, which lets idle stretches
 * pass without game frames. In both, the headless run comes first and writes the dump that the
 * session's final state is compared with as text.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Desktop.Window;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Session;

public class ScriptPlayerTests
{
    [Fact]
    public void A_script_paced_by_display_frames_plays_exactly_as_it_does_headless()
    {
        using var d = new DataDir();
        var dir = d.Dir;
        var script = Path.Combine(dir, "play.txt");
        var middle = Path.Combine(dir, "middle.json");
        // Mixes commands that cost frames with two that cost none, "wait 0" and the dump, placed
        // mid-script so that a frame wrongly spent on either would shift everything after it.
        File.WriteAllLines(script,
        [
            "tap -2 0",
            "wait 50",
            "wait 0",
            $"dump {middle}",
            "tap 2 0",
            "key M",
            "wait 3",
            "tap 0 0",
            "wait 60",
        ]);
        var headless = Path.Combine(dir, "headless.json");
        Assert.Equal(0, Headless.Run(Options.Parse(["--headless", "--seed", "4", "--script", script, "--dump", headless])));
        // Read now because the second run plays the same script and overwrites this file; the last
        // assertion compares the two versions.
        var headlessMiddle = File.ReadAllText(middle);

        // The headless run's settings and house ads, so that both play the same game.
        using var session = new TestGame(4, config: ConfigFile.Load(ConfigFile.ShippedPath, _ => { }),
            local: LocalServices.Shipped(repeatable: true)).Session;
        using var feed = new ScriptFeed(script);
        var player = new ScriptPlayer(session, feed);
        // Counts the Step calls that return true. The call that finds the script finished returns
        // false and is not counted, so the total is 117.
        var displayFrames = 0;
        while (player.Step(GameSession.HeadlessFrame)) displayFrames++;

        // One game frame per display frame: taps and keys take one, waits their count, dumps and "wait 0" none.
        Assert.Equal(1 + 50 + 1 + 1 + 3 + 1 + 60, displayFrames);
        Assert.Equal(displayFrames, session.Scene.FrameCount);
        // The extra call must also leave the scene's frame count alone, which the next assertion
        // checks.
        Assert.False(player.Step(GameSession.HeadlessFrame), "a finished script stays finished");
        Assert.Equal(displayFrames, session.Scene.FrameCount);
        Assert.Equal(File.ReadAllText(headless), Dump.ToJson(session.Scene, session.LogLines));
        Assert.Equal(headlessMiddle, File.ReadAllText(middle));
    }

    [Fact]
    public void Resting_through_the_waits_while_nothing_is_under_way_ends_as_it_does_headless()
    {
        using var d = new DataDir();
        var dir = d.Dir;
        var script = Path.Combine(dir, "play.txt");
        // Long waits leave room to rest, while the wait of 15 puts a tap soon after the one before
        // it. Taps and the key take a frame each, so the script lasts 1420 frames of display time.
        File.WriteAllLines(script, ["tap -2 0", "wait 200", "tap 2 0", "wait 15", "tap 2 0", "wait 300", "key M", "wait 100", "tap 0 0", "wait 800"]);
        var headless = Path.Combine(dir, "headless.json");
        Assert.Equal(0, Headless.Run(Options.Parse(["--headless", "--seed", "9", "--script", script, "--dump", headless])));

        // As the window does: while nothing is under way, the frames the script may spare pass without a game frame.
        using var session = new TestGame(9, config: ConfigFile.Load(ConfigFile.ShippedPath, _ => { }),
            local: LocalServices.Shipped(repeatable: true)).Session;
        using var feed = new ScriptFeed(script);
        var display = new RestingDisplay(session.Scene);
        // With no frame limit, no quit and a display that never closes, only the script's end can
        // stop this loop.
        var loop = new PlayLoop(new ScriptPlayer(session, feed), display, long.MaxValue, CancellationToken.None);
        loop.Run();
        var displayFrames = loop.Frames;

        Assert.Equal(1 + 200 + 1 + 15 + 1 + 300 + 1 + 100 + 1 + 800, displayFrames);
        // Guards against an empty pass: if the display hardly rested, the dumps would match
        // without testing anything. Of the 1420 frames, fewer than 920 may have been run by the
        // game.
        Assert.True(session.Scene.FrameCount < displayFrames - 500, $"only {displayFrames - session.Scene.FrameCount} frames were rested");
        Assert.Equal(File.ReadAllText(headless), Dump.ToJson(session.Scene, session.LogLines));
    }

    /// <summary>A display that rests as the window does whenever it may, and wakes only when the rest is over.</summary>
    private sealed class RestingDisplay(TwofoldScene scene) : IDisplay
    {
        public bool Closed => false;

        public bool Rest(ScriptPlayer player, long allowed, out long passed)
        {
            passed = IdleTime.Allowed(scene, player, allowed, GameSession.HeadlessFrame);
            // The loop sets no limit here, so the script's waits have to bound the rest; an
            // unbounded one would never end and fails the test at once.
            Assert.NotEqual(long.MaxValue, passed);
            if (passed == 0) return false;
            // The scene has to be told of the frames it did not run, or its state would lag behind
            // the headless run's. When nothing may be rested, the method returns false before this
            // and the loop plays a frame instead.
            IdleTime.Passed(scene, passed, GameSession.HeadlessFrame);
            return true;
        }

        public int BeginFrame(long frame, out float dt)
        {
            dt = GameSession.HeadlessFrame;
            return 1;
        }

        public void EndFrame(float dt) { }

        public void Watch(string replay) { }
    }
}
