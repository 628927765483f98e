using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

/// <summary>Every text the game draws is at least 11 pixels at every window size from 360 x 640 tall and 640 x 480 wide
/// up to 3840 x 2160, over a run that shows every screen (the best scores with a full table of the longest entries, each
/// with its replay).</summary>
[Collection(WindowCollection.Name)]
public sealed partial class TextSizeWindowTests
{
    public const float Smallest = 11;

    [WindowFact]
    public void No_text_on_any_screen_is_smaller_than_11_pixels_at_any_window_size_tall_or_wide()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-text-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            // A shot makes the first 512 in the first column; the other columns hold big numbers with long faces.
            var save = new Dictionary<string, int> { ["StartBlock"] = 8, ["06"] = 8, ["Score"] = 1234567, ["Bonus"] = 300, ["Record"] = 99999999 };
            int[] big = [29, 19, 28, 18, 27, 17, 26, 16, 25, 15, 24, 14, 23, 13, 22, 21, 20, 12];
            for (var i = 0; i < big.Length; i++) save[$"{1 + i / 5 % 4}{6 - i % 5}"] = big[i];
            File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(save));
            // A full table of the longest scores, the widest blocks and dates, each row with its Watch and Copy code.
            string[] dates = ["2026-05-28", "2026-11-30", "2026-12-24", "2026-08-18", "2026-09-29"];
            var entries = Enumerable.Range(0, BestScores.Size).Select(i => new
            {
                score = int.MaxValue - i,
                block = 29 - i % 3,
                date = dates[i % dates.Length],
                game = $"{0xabc00 + i:x16}",
            }).ToArray();
            File.WriteAllText(Path.Combine(data, BestScores.DocumentName), JsonSerializer.Serialize(new { entries, latest = 0 }));
            foreach (var e in entries)
                File.WriteAllText(Path.Combine(data, BestScores.ReplayName(e.game)!),
                    $"# twofold replay 1\n# start Seed=5 StartBlock=2\n# game {e.game}\nwait 3\n# end score {e.score} highest {e.block} board 0\n");
            var script = Path.Combine(dir.FullName, "screens.txt");
            string[] screens =
            [
                "wait 30",                                         // the board and the banner's tip
                "key Escape", "wait 60",                           // the options panel
                "click ShowBestScores", "wait 30", "key Tab", "wait 10", "key Escape", "wait 10",
                "key Escape", "wait 60",
                "key F1", "wait 30", "key F1", "wait 10",          // the help
                "key Ctrl+,", "wait 10", "key Ctrl+,", "wait 10",  // the preferences
                "click DeleteBlock", "wait 20", "click DeleteBlock", "wait 10", // a booster's hints
                "click ShowRewarded", "wait 60", "key Escape", "wait 10",
                "click Review", "wait 30", "key Escape", "wait 10",
                "key 1", "key Enter", "wait 90",                   // last, the milestone popup of 512
            ];
            File.WriteAllLines(script, screens);
            foreach (var size in new[] { "360x640", "540x960", "720x1280", "640x480", "800x600", "1024x600", "1024x768", "1280x720", "1920x1080", "3840x2160" })
            {
                File.Copy(Path.Combine(data, "settings.json"), Path.Combine(dir.FullName, "settings.json"), overwrite: true);
                var (code, output) = WindowSmokeTest.RunOnScreen("-screen 0 3840x2160x24", GameProcess.Host, GameProcess.Game, "--data-dir", data,
                    "--size", size, "--seed", "2", "--script", script, "--screenshot", Path.Combine(dir.FullName, $"{size}.png"));
                File.Copy(Path.Combine(dir.FullName, "settings.json"), Path.Combine(data, "settings.json"), overwrite: true);
                Assert.True(code == 0, $"{size}: the game exited with {code}:\n{output}");
                var said = SmallestLine().Match(output);
                Assert.True(said.Success, $"{size}: the game did not say its smallest text:\n{output}");
                var px = float.Parse(said.Groups[1].Value, CultureInfo.InvariantCulture);
                Assert.True(px >= Smallest, $"{size}: {said.Groups[2].Value} is drawn at {px} px");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [GeneratedRegex(@"smallest text drawn: ([\d.]+) px, (.*)")]
    private static partial Regex SmallestLine();
}
