using System.Text.Json;
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

/// <summary>A daily game's game-over card in a real window: its Copy result button and its day's best, read back from
/// the screenshot (the file is kept beside the test's output while it runs, for a look).</summary>
[Collection(WindowCollection.Name)]
public sealed class DailyWindowTest
{
    [WindowFact]
    public void A_daily_games_game_over_card_shows_copy_result_where_its_row_is()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-daily-window-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            // Yesterday's daily game, resumed today: one shot ends it, and it stays that date's game.
            var save = new Dictionary<string, object> { ["StartBlock"] = 11, ["BlockRange"] = 0, ["Bonus"] = 300, ["Score"] = 12345, ["OneBlock"] = 1, ["Daily"] = "2026-12-24" };
            var rows = TestGame.OneCellLeft;
            for (var r = 0; r < rows.Length; r++)
            {
                var cells = rows[r].Split(' ');
                for (var c = 0; c < cells.Length; c++) save[$"{c}{r}"] = cells[c] == "." ? 0 : int.Parse(cells[c]);
            }
            File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(save));
            var script = Path.Combine(dir.FullName, "script.txt");
            File.WriteAllLines(script, ["tap 0 0", "wait 40", "key Shift+Tab", "key Shift+Tab", "wait 2"]);
            var shot = Path.Combine(dir.FullName, "daily.png");
            var (code, output) = WindowSmokeTest.RunGame("--data-dir", data, "--size", "450x800", "--no-ads", "--script", script, "--screenshot", shot);
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");

            var scores = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "best-scores.json"))).RootElement;
            var day = Assert.Single(scores.GetProperty("daily").EnumerateArray().ToList());
            Assert.Equal("2026-12-24", day.GetProperty("date").GetString());
            Assert.Equal(12345, day.GetProperty("score").GetInt32());

            var png = WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
            var ppu = png.Height / 12.8f;
            // Without ads the view leaves the banner's strip out: its middle is half the strip higher.
            var middle = ScreenWidth.BannerStrip / 2;
            (byte, byte, byte) At(float x, float y) => png.Pixel((int)(png.Width / 2f + x * ppu), (int)(png.Height / 2f - (y - middle) * ppu));
            var row = OptionMoving.SlideStart.Y + PanelPart.All[PanelPart.Daily].Position.Y;
            var close = OptionMoving.SlideStart.Y + PanelPart.All[PanelPart.Close].Position.Y;
            var fill = (Palette.Dark.ButtonFill.R, Palette.Dark.ButtonFill.G, Palette.Dark.ButtonFill.B);
            var accent = (Palette.Dark.Accent.R, Palette.Dark.Accent.G, Palette.Dark.Accent.B);
            // Copy result on the row's left half, beside View board: its fill left of its words.
            Assert.True(WindowSmokeTest.Distance(At(-1.92f, row), fill) < 30, $"no Copy result button at y {row}: {At(-1.92f, row)}");
            Assert.True(WindowSmokeTest.Distance(At(-1.8f, close), accent) < 30, $"no New game button at y {close}: {At(-1.8f, close)}");
            // The focus ring, moved back from New game past View board onto Copy result: accent just outside the button's edge.
            var ringY = row + SceneBuilder.PanelButton.Y / 2 + 0.085f;
            Assert.True(WindowSmokeTest.Distance(At(-PanelPart.HalfOffset, ringY), accent) < 60, $"no focus ring over Copy result at y {ringY}: {At(-PanelPart.HalfOffset, ringY)}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
