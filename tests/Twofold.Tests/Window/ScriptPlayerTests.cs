/*
 * Plays one script twice from the same seed, first through Headless.Run and then through a
 * ScriptPlayer stepped by display frames, and requires both final dumps to be identical text. The
 * second session is built by hand from the shipped configuration and repeatable local services, so
 * that pacing is the difference under test. The headless run comes first because its dumps are the
 * reference for the later comparison. One test steps through each display frame, the other lets
 * idle waits pass without running the scene.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Storage;
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

public class ScriptPlayerTests
{
    [Fact]
    public void A_script_paced_by_display_frames_plays_exactly_as_it_does_headless()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-script-").FullName;
        var script = Path.Combine(dir, "play.txt");
        var middle = Path.Combine(dir, "middle.json");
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
        // Read before the second run, whose own dump command writes to the same path and replaces
        // the headless version.
        var headlessMiddle = File.ReadAllText(middle);

        // The headless run's settings and house ads, so that both play the same game.
        using var session = GameSession.Create(null, 4, config: ConfigFile.Load(ConfigFile.ShippedPath, _ => { }),
            local: LocalServices.Shipped(repeatable: true));
        using var feed = new ScriptFeed(script);
        var player = new ScriptPlayer(session, feed);
        var displayFrames = 0;
        while (player.Step(GameSession.HeadlessFrame)) displayFrames++;

        // One game frame per display frame: taps and keys take one, waits their count, dumps and "wait 0" none.
        Assert.Equal(1 + 50 + 1 + 1 + 3 + 1 + 60, displayFrames);
        Assert.Equal(displayFrames, session.Scene.FrameCount);
        // A Step past the end must return false and also leave the scene alone, hence the second
        // look at FrameCount, still 117.
        Assert.False(player.Step(GameSession.HeadlessFrame), "a finished script stays finished");
        Assert.Equal(displayFrames, session.Scene.FrameCount);
        Assert.Equal(File.ReadAllText(headless), Dump.ToJson(session.Scene, session.LogLines));
        Assert.Equal(headlessMiddle, File.ReadAllText(middle));
    }

    [Fact]
    public void Resting_through_the_waits_while_nothing_is_under_way_ends_as_it_does_headless()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-rest-").FullName;
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllLines(script, ["tap -2 0", "wait 200", "tap 2 0", "wait 15", "tap 2 0", "wait 300", "key M", "wait 100", "tap 0 0", "wait 800"]);
        var headless = Path.Combine(dir, "headless.json");
        Assert.Equal(0, Headless.Run(Options.Parse(["--headless", "--seed", "9", "--script", script, "--dump", headless])));

        // As the window does: while nothing is under way, the frames the script may spare pass without a game frame.
        using var session = GameSession.Create(null, 9, config: ConfigFile.Load(ConfigFile.ShippedPath, _ => { }),
            local: LocalServices.Shipped(repeatable: true));
        using var feed = new ScriptFeed(script);
        var player = new ScriptPlayer(session, feed);
        var services = session.Scene.Services;
        long displayFrames = 0;
        while (true)
        {
            // Both conditions must hold to skip frames: the script has waiting to spare and the
            // scene has nothing moving. Otherwise the frame is played by Step below.
            var rest = player.RestFrames();
            if (rest > 0 && !session.Scene.Underway())
            {
                Assert.NotEqual(long.MaxValue, rest);
                // The rest ends when the banner's tip is due, and the tip keeps its pace through it.
                rest = Math.Min(rest, Math.Max(1, (long)Math.Ceiling(services.NextChangeDue() / GameSession.HeadlessFrame)));
                // The rest is at least 1 here, because a change already due is raised to 1, so
                // each pass moves on; one due in 2.5 frames gives 3. Player and services must both
                // be told of it, or the script's waits and the services' timers would drift apart.
                player.Rested(rest);
                services.Rested(rest * GameSession.HeadlessFrame);
                displayFrames += rest;
                continue;
            }
            if (!player.Step(GameSession.HeadlessFrame)) break;
            displayFrames++;
        }

        Assert.Equal(1 + 200 + 1 + 15 + 1 + 300 + 1 + 100 + 1 + 800, displayFrames);
        // The script lasts 1420 display frames, so the scene must have run fewer than 920. Without
        // this check a loop that never rested would pass too.
        Assert.True(session.Scene.FrameCount < displayFrames - 500, $"only {displayFrames - session.Scene.FrameCount} frames were rested");
        Assert.Equal(File.ReadAllText(headless), Dump.ToJson(session.Scene, session.LogLines));
    }
}
