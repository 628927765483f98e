using System.Numerics;

namespace Twofold.Desktop.Window;

/// <summary>The daily game's row on the panel (Daily, or Copy result with what it came to), the day's best on its
/// game-over card, and the "Daily 2026-12-24" line under the score while one is played.</summary>
internal sealed class DailyDrawer(DrawContext draw)
{
    private readonly TextRun play = new(draw.Font, "Daily"), copy = new(draw.Font, "Copy result"),
        copied = new(draw.Font, "Copied"), failed = new(draw.Font, "Copy failed: retry");
    private readonly TextRun caption = new(), dayBest = new();

    /// <summary>The row's button, whichever shows.</summary>
    public void DrawRow(TwofoldScene scene)
    {
        var daily = scene.Daily;
        draw.Button(daily.PlayButton, play);
        draw.Button(daily.CopyButton, daily.copied switch { true => copied, false => failed, null => copy });
    }

    /// <summary>The day's best in the card's hint slot, for an ended daily game; false when the slot keeps its hint.</summary>
    public bool DrawDayBest(TwofoldScene scene, Vector2 at)
    {
        if (scene.Daily.DayBestLine is not { } line) return false;
        dayBest.Set(draw.Font, line);
        draw.Text(dayBest, at, 0.3f, 4.8f, scene.Daily.HoldsDayBest ? draw.Palette.Accent : draw.Palette.SmallValue);
        return true;
    }

    /// <summary>Under the score, while a daily game is played.</summary>
    public void DrawCaption(TwofoldScene scene)
    {
        if (scene.Daily.Caption is not { } text) return;
        caption.Set(draw.Font, text);
        var slot = TopBar.Daily;
        draw.Text(caption, slot.Centre, slot.Size, slot.MaxWidth, draw.Palette.Caption);
    }
}
