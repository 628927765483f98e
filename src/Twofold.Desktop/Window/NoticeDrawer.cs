using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>The game's one-line notice, while it is up: a dark rounded strip with an edge, in the gap between the
/// board and the boosters, or just under the best scores' card or the options panel's while one is up; over every
/// card of the game.</summary>
internal sealed class NoticeDrawer(DrawContext draw)
{
    private const float TextSize = 0.26f, Height = 0.56f, Padding = 0.5f, InPlayY = -4.1f;

    private readonly Dictionary<string, TextRun> texts = new();

    public void Draw(TwofoldScene scene)
    {
        var notice = scene.Notice;
        if (notice.text is not { } line) return;
        if (!texts.TryGetValue(line, out var text))
        {
            // The notices are a handful of fixed lines; never let the cache grow past them.
            if (texts.Count > 32) texts.Clear();
            texts.Add(line, text = new TextRun(draw.Font, line));
        }
        var half = draw.Camera.ScreenToWorld(draw.Camera.screenSize).X;
        var width = MathF.Min(text.Size.X / draw.Font.BaseSize * TextSize + Padding, 2 * half - 0.2f);
        var card = scene.OptionMoving.pool.GetChild(PanelPart.Card);
        var y = scene.BestScores.open ? Under(BestScores.CardCentre.Y, BestScores.CardSize.Y)
            : card.activeInHierarchy ? Under(card.position.Y, SceneBuilder.PanelCard.Y)
            : InPlayY;
        var centre = new Vector2(0, y);
        var size = new Vector2(width, Height);
        draw.Picture(draw.Cached(new Look("notice", size, Look.Pack(Theme.WithAlpha(draw.Palette.Strip, 240)), Look.Pack(draw.Palette.Accent)),
            static l => new Shape(Shape.Fill(Vector2.Zero, l.Size, 0.2f, l.ColorA), Shape.Ring(Vector2.Zero, l.Size, 0.2f, 0.025f, l.ColorB))), centre);
        draw.Text(text, centre, TextSize, width - Padding / 2, draw.Palette.ScoreColor);
    }

    // Just below a card whose centre and height are these.
    private static float Under(float centre, float height) => centre - height / 2 - Height / 2 - 0.14f;
}
