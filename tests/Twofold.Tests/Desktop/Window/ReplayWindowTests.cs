using Twofold.Desktop.Cli;

namespace Twofold.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests
{
    [WindowFact]
    public void A_replay_plays_at_8x_to_its_end_banner_and_writes_nothing()
    {
        if (WindowSmokeTest.OnCi) Assert.True(WindowSmokeTest.XvfbRun != null, "CI needs xvfb-run for the window test");
        var dir = Directory.CreateTempSubdirectory("twofold-window-replay-");
        try
        {
            var recorded = Bot.PlayOne(4).Replay;
            var frames = ReplayText.Read(recorded, out _)!.Frames;
            var file = Path.Combine(dir.FullName, "game.replay");
            File.WriteAllText(file, recorded);
            var shot = Path.Combine(dir.FullName, "end.png");
            var data = Path.Combine(dir.FullName, "data");
            // Played at 8x the game takes an eighth of its frames in pictures; then a second of its end banner.
            var (code, output) = WindowSmokeTest.RunGame(
                "--replay", file, "--speed", "8", "--data-dir", data, "--size", "450x800", "--frames", (frames + 60).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--screenshot", shot);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            Assert.Contains("replay: score=", output);
            Assert.Contains("matches=yes", output);
            var (drawn, _) = WindowSmokeTest.DrawnFrames(output);
            Assert.True(drawn < frames / 4 + 60, $"{drawn} pictures for {frames} frames: it did not play at 8x");
            // A replay touches no data directory, not even to make it.
            Assert.False(Directory.Exists(data), "the replay made the data directory");

            var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
            // The banner: a dark strip along the bottom, under a line in the accent colour, with text in it.
            var strip = png.Pixel(png.Width / 40, png.Height - png.Height / 80);
            Assert.True(strip.R < 30 && strip.G < 30 && strip.B < 40, $"no dark banner at the bottom: {strip}");
            var lit = 0;
            for (var x = 0; x < png.Width; x++)
                if (WindowSmokeTest.Distance(png.Pixel(x, png.Height * 955 / 1000), strip) > 100) lit++;
            Assert.True(lit > png.Width / 20, $"the banner holds no text ({lit} lit pixels across it)");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
