using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// The preferences card (sound, ads, animation speed, reduce motion, theme, each a button that says its value) and the
/// statistics card (the counts, then a small bar chart of the games that reached each block from 512 up). Their words
/// are encoded again only when what they say changes.
/// </summary>
internal sealed class MenuCardDrawer(DrawContext draw)
{
    private const float LineSize = 0.27f, LinePitch = 0.42f;

    private readonly TextRun prefsTitle = new(draw.Font, "Preferences"), statsTitle = new(draw.Font, "Statistics"),
        close = new(draw.Font, "Close"), chartTitle = new(draw.Font, "Games that reached each block"),
        noGames = new(draw.Font, "No game has ended yet");
    private readonly TextRun[] rows = [new(), new(), new(), new(), new()];
    private readonly string?[] rowTexts = new string?[5];
    private static readonly string[] Labels =
        ["Games played", "Abandoned", "Total score", "Mean score", "Highest block", "Longest game", "Daily games", "Daily streak", "Best daily streak"];
    private readonly TextRun[] labels = [.. Labels.Select(l => new TextRun(draw.Font, l))];
    private readonly TextRun[] values = [.. Labels.Select(_ => new TextRun())];
    private readonly string?[] valueTexts = new string?[Labels.Length];
    private readonly TextRun[] barFaces = [.. Enumerable.Range(Statistics.FirstCounted, Statistics.Counted).Select(n => new TextRun(draw.Font, Names.Face(n)))];
    private readonly TextRun[] barCounts = [.. Enumerable.Range(0, Statistics.Counted).Select(_ => new TextRun())];
    private readonly int[] barShown = [.. Enumerable.Repeat(-1, Statistics.Counted)];

    public void Draw(TwofoldScene scene)
    {
        if (scene.PreferencesCard.open) DrawPreferences(scene);
        if (scene.StatisticsCard.open) DrawStatistics(scene);
    }

    private void Set(TextRun run, ref string? shown, string text)
    {
        if (shown == text) return;
        shown = text;
        run.Set(draw.Font, text);
    }

    private void DrawPreferences(TwofoldScene scene)
    {
        var card = scene.PreferencesCard;
        var prefs = scene.Preferences;
        draw.Veil(Theme.PopupDim);
        using var moved = draw.Moved(Layout.PreferencesCard);
        draw.Card(PreferencesCard.Centre, PreferencesCard.Size);
        draw.Text(prefsTitle, new Vector2(0, PreferencesCard.Centre.Y + PreferencesCard.Size.Y / 2 - 0.55f), 0.48f, 4.6f, Theme.ScoreColor);
        // With no device the row reads as the panel's switch: greyed, saying so, while a press still keeps the setting.
        var sound = scene.Sound;
        Set(rows[0], ref rowTexts[0], sound.noDevice ? "No sound device" : sound.sound ? "Sound: on" : "Sound: off");
        // Advertising switched off for the whole run (--no-ads, or the shipped settings) says so, whatever the choice.
        Set(rows[1], ref rowTexts[1], !scene.AdManager.enabled ? (prefs.ads ? "Ads: on (off for this run)" : "Ads: off")
            : prefs.ads ? "Ads: on" : "Ads: off (no banner, no ad cards)");
        Set(rows[2], ref rowTexts[2], string.Create(CultureInfo.InvariantCulture, $"Animation speed: {prefs.speed}x"));
        Set(rows[3], ref rowTexts[3], prefs.reduceMotion ? "Reduce motion: on" : "Reduce motion: off");
        Set(rows[4], ref rowTexts[4], "Theme: " + Preferences.CaptionOf(prefs.theme));
        draw.Button(card.SoundButton, rows[0], muted: sound.noDevice);
        draw.Button(card.AdsButton, rows[1]);
        draw.Button(card.SpeedButton, rows[2]);
        draw.Button(card.MotionButton, rows[3]);
        draw.Button(card.ThemeButton, rows[4]);
        draw.Button(card.CloseButton, close, primary: true);
        draw.Focus(card.focus.Focused);
    }

    private void DrawStatistics(TwofoldScene scene)
    {
        var card = scene.StatisticsCard;
        var s = scene.BestScores.stats;
        var centre = StatisticsCard.Centre;
        var size = StatisticsCard.Size;
        draw.Veil(Theme.PopupDim);
        using var moved = draw.Moved(Layout.StatisticsCard);
        draw.Card(centre, size);
        var top = centre.Y + size.Y / 2;
        draw.Text(statsTitle, new Vector2(0, top - 0.55f), 0.48f, 4.6f, Theme.ScoreColor);
        var today = scene.Services.Clock.UtcToday;
        string[] shown =
        [
            N(s.games), N(s.abandoned), N(s.total), N(s.Mean), s.highest > 0 ? Names.Face(s.highest) : "none",
            GameOverCard.Time(s.longestFrames / 60), N(s.dailyGames), Days(s.StreakOn(today)), Days(s.bestStreak),
        ];
        var left = centre.X - size.X / 2 + 0.45f;
        var right = centre.X + size.X / 2 - 0.45f;
        var y = top - 1.25f;
        for (var i = 0; i < shown.Length; i++, y -= LinePitch)
        {
            Set(values[i], ref valueTexts[i], shown[i]);
            draw.Aligned(labels[i], new Vector2(left, y), LineSize, 3.2f, 0, Theme.Caption);
            draw.Aligned(values[i], new Vector2(right, y), LineSize, 2.0f, 1, Theme.SmallValue);
        }
        DrawChart(s, new Vector2(centre.X, y - 0.2f), size.X - 0.9f, StatisticsCard.CloseY + 0.55f);
        draw.Button(card.CloseButton, close, primary: true);
        draw.Focus(card.focus.Focused);
    }

    // The chart: its title, then one bar a block from 512 to the highest reached (at least to 4K), each as tall as
    // its count beside the largest, with the count over it and the block under it.
    private void DrawChart(Statistics s, Vector2 titleAt, float width, float bottom)
    {
        draw.Text(chartTitle, titleAt, 0.24f, width, Theme.Caption);
        if (s.games == 0)
        {
            draw.Text(noGames, titleAt - new Vector2(0, 0.8f), 0.26f, width, Theme.Caption);
            return;
        }
        var last = 3;
        for (var i = 0; i < Statistics.Counted; i++)
            if (s.reached[i] > 0) last = Math.Max(last, i);
        var bars = last + 1;
        var most = Math.Max(1, s.reached.Max());
        var pitch = width / bars;
        var barTop = titleAt.Y - 0.5f;
        var barBottom = bottom + 0.4f;
        for (var i = 0; i < bars; i++)
        {
            var x = titleAt.X - width / 2 + pitch * (i + 0.5f);
            var h = (barTop - barBottom) * s.reached[i] / most;
            if (h > 0)
            {
                // Both corners through the window's mapping, so the bar follows the card wherever it is drawn.
                var a = draw.Screen(new Vector2(x - pitch * 0.32f, barBottom + h));
                var b = draw.Screen(new Vector2(x + pitch * 0.32f, barBottom));
                draw.FlatRect(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), Theme.Accent);
            }
            if (barShown[i] != s.reached[i])
            {
                barShown[i] = s.reached[i];
                barCounts[i].Set(draw.Font, N(s.reached[i]));
            }
            draw.Text(barCounts[i], new Vector2(x, barBottom + h + 0.17f), 0.22f, pitch * 0.95f, Theme.SmallValue);
            draw.Text(barFaces[i], new Vector2(x, barBottom - 0.2f), 0.22f, pitch * 0.95f, Theme.Caption);
        }
    }

    private static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
    private static string Days(int n) => n == 1 ? "1 day" : N(n) + " days";
}
