/*
 * Draws the top bar from the scene's current label texts: each number is set into its run, then
 * drawn at its slot while a move from Layout is in force. The slots stay in the game's own
 * coordinates.
 */
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The top bar: the score, and the best score and the bonus points with their captions, each in its <see cref="TopBar"/> slot.</summary>
internal sealed class LabelDrawer(DrawContext draw)
{
    /// <summary>The top bar's captions.</summary>
    internal static readonly string[] Captions = ["BEST", "BONUS"];

    private readonly TextRun score = new(), record = new(), bonus = new();
    /// <summary>
    /// The captions never change, so their runs are filled once here, while the numbers' runs are
    /// set again in each Draw.
    /// </summary>
    private readonly TextRun best = new(draw.Font, Captions[0]), bonusCaption = new(draw.Font, Captions[1]);
    private readonly DailyDrawer daily = new(draw);

    public void Draw(TwofoldScene scene)
    {
        score.Set(draw.Font, scene.ScoreText.label.text);
        using (draw.Moved(Layout.Score)) DrawIn(score, TopBar.Score, draw.Palette.ScoreColor);

        if (scene.RecordText.gameObject.activeSelf)
        {
            // Lasts to the end of this block, so the bonus below is not drawn under the record's
            // move.
            using var moved = draw.Moved(Layout.Record);
            record.Set(draw.Font, scene.RecordText.label.text);
            DrawIn(record, TopBar.Record, draw.Palette.SmallValue);
            DrawIn(best, TopBar.RecordCaption, draw.Palette.Caption);
        }

        // One move for number and caption: it takes the midpoint of their slots to (-4.6, 0.6) and
        // scales by 1.25, so the gap between them grows alike.
        using (draw.Moved(Layout.Bonus))
        {
            bonus.Set(draw.Font, scene.BonusText.label.text);
            DrawIn(bonus, TopBar.Bonus, draw.Palette.SmallValue);
            DrawIn(bonusCaption, TopBar.BonusCaption, draw.Palette.Caption);
        }
        using (draw.Moved(Layout.Daily)) daily.DrawCaption(scene);
    }

    private void DrawIn(TextRun text, TopBar.Slot slot, Color color) => draw.Text(text, slot.Centre, slot.Size, slot.MaxWidth, color);
}
