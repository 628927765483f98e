using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The best scores' card: each game's place, score, highest block and date, and, where its replay is kept, its
/// Watch and Copy code buttons; the entry of the game just ended marked, and the keyboard's focus ring.
/// </summary>
internal sealed class ScoreTableDrawer(DrawContext draw)
{
    private static readonly Color Stripe = new(255, 255, 255, 10);
    internal static readonly Color Marked = new(255, 192, 72, 44);
    // Columns: the place, the score over its date (both right-aligned), the highest block as a tile, then the row's
    // buttons. Two lines leave the longest score, the widest date and the buttons' words room to stay readable.
    private const float Place = -2.85f, ScoreRight = -1.0f, ScoreWidth = 1.55f, Block = -0.3f;
    private const float ScoreLine = 0.13f, DateLine = -0.15f, ButtonText = 0.2f;

    private readonly Texts texts = new(draw.Font);

    public void Draw(TwofoldScene scene)
    {
        var table = scene.BestScores;
        draw.Veil(Theme.PopupDim);
        using var moved = draw.Moved(Layout.BestScoresCard);
        var centre = BestScores.CardCentre;
        // A wide window draws the card wider, the score column taking it all: the places move left by half of it, the
        // blocks, the row buttons and what stands over them right.
        var half = draw.Landscape ? Layout.BestScoresWider / 2 : 0;
        var size = BestScores.CardSize + new Vector2(2 * half, 0);
        float place = Place - half, scoreRight = ScoreRight + half, scoreWidth = ScoreWidth + 2 * half, block = Block + half;
        draw.Card(centre, size);
        var top = centre.Y + size.Y / 2;
        draw.Text(texts.Title, new Vector2(0, top - 0.62f), 0.55f, 4.6f, Theme.ScoreColor);

        var header = top - 1.3f;
        var caption = draw.Readable(0.2f);
        draw.Text(texts.PlaceCaption, new Vector2(place, header), caption, 0.4f, Theme.Caption);
        draw.Aligned(texts.ScoreCaption, new Vector2(scoreRight, header), caption, scoreWidth, 1, Theme.Caption);
        draw.Text(texts.BlockCaption, new Vector2(block, header), caption, 0.85f, Theme.Caption);
        draw.Text(texts.ReplayCaption, new Vector2((BestScores.WatchCentre.X + BestScores.CopyCentre.X) / 2 + half, header), caption, 2f, Theme.Caption);

        var entries = table.entries;
        if (entries.Count == 0)
        {
            draw.Text(texts.NoGames, new Vector2(0, centre.Y + 0.5f), 0.34f, 5f, Theme.SmallValue);
            draw.Text(texts.NoGamesHint, new Vector2(0, centre.Y), 0.26f, 5f, Theme.Caption);
        }
        // The game just ended is marked only while its game-over card is up.
        var marked = scene.Playfield.mGameOver ? table.latest : -1;
        for (var i = 0; i < entries.Count && i < BestScores.Size; i++)
        {
            var y = BestScores.FirstRowY - i * BestScores.RowPitch;
            var row = new Vector2(0, y);
            var rowSize = new Vector2(size.X - 0.4f, BestScores.RowPitch - 0.08f);
            if (i == marked)
            {
                draw.Rounded(row, rowSize, 0.14f, Marked);
                draw.Rounded(row, rowSize - new Vector2(0.09f), 0.12f, Theme.Accent, outline: 0.04f);
            }
            else if (i % 2 == 0) draw.Rounded(row, rowSize, 0.14f, Stripe);
            var line = texts.Row(i, entries[i]);
            draw.Text(texts.Places[i], new Vector2(place, y), 0.3f, 0.4f, i == marked ? Theme.Accent : Theme.Caption);
            draw.Aligned(line.Score, new Vector2(scoreRight, y + ScoreLine), 0.26f, scoreWidth, 1, Theme.ScoreColor);
            // Wider than square, so that the face of a big number stays readable at this size.
            draw.Tiles.Draw(entries[i].Block, new Vector2(block, y), 0.5f, wide: 1.75f);
            draw.Aligned(line.Date, new Vector2(scoreRight, y + DateLine), caption, scoreWidth, 1, i == marked ? Theme.Accent : Theme.SmallValue);
            var label = draw.Readable(ButtonText);
            using var right = draw.Moved(Layout.BestScoresRight);
            RowButton(table.WatchButtons[i], texts.Watch, label);
            // While its code is packed and handed to the clipboard, the button says so; "Code copied" tells the end.
            RowButton(table.CopyButtons[i], scene.CodeTransfer.CopyingRow == i ? texts.Copying : texts.Copy, label);
        }
        draw.Button(table.CloseButton, texts.Close, primary: true);
        using (draw.Moved(table.focus.Focused == table.CloseButton ? null : Layout.BestScoresRight)) draw.Focus(table.focus.Focused);
    }

    /// <summary>A row's small button, only where the row has a replay.</summary>
    private void RowButton(Button button, TextRun label, float size)
    {
        if (button.interactable) draw.Button(button, label, textSize: size, padding: 0.14f);
    }

    /// <summary>The card's texts, encoded once; a row's score and date only when its entry changes.</summary>
    private sealed class Texts(Font font)
    {
        public readonly TextRun Title = new(font, "Best scores"), PlaceCaption = new(font, "#"), ScoreCaption = new(font, "SCORE"),
            BlockCaption = new(font, "BLOCK"), ReplayCaption = new(font, "REPLAY"),
            NoGames = new(font, "No games yet"), NoGamesHint = new(font, "A game comes in here when it ends"), Close = new(font, "Close"),
            Watch = new(font, "Watch"), Copy = new(font, "Copy code"), Copying = new(font, "Copying…");
        public readonly TextRun[] Places = [.. Enumerable.Range(1, BestScores.Size).Select(i => new TextRun(font, i.ToString(CultureInfo.InvariantCulture)))];

        private readonly (BestScores.Entry Entry, TextRun Score, TextRun Date)?[] rows = new (BestScores.Entry, TextRun, TextRun)?[BestScores.Size];

        public (TextRun Score, TextRun Date) Row(int i, BestScores.Entry entry)
        {
            if (rows[i] is not { } row || row.Entry != entry)
            {
                row = (entry, new TextRun(font, NumberText.Format(entry.Score)),
                    new TextRun(font, entry.Date.ToString("d MMM yyyy", CultureInfo.InvariantCulture)));
                rows[i] = row;
            }
            return (row.Score, row.Date);
        }
    }
}
