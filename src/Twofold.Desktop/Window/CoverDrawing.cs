/*
 * Draws the help and best-scores buttons and their cards straight from the scene's state each
 * frame: what is open, where a button stands and whether the game is over decide what appears, and
 * nothing in the scene is changed. DrawCovers turns the pointer into a world position once and
 * hands it down as hover. Positions are in world units with y growing upward, so layouts start at
 * a card's top edge and subtract. The drawing methods share one CoverTexts, made by whichever runs
 * first, which holds the encoded texts and remembers those of the table's rows.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

// The help and the best scores: the "?" button beside the settings button, the panel's "Best scores" button, and
// the two cards over everything of the game. Nothing here moves on a timer: a frame changes only with input.
internal sealed partial class Renderer
{
    /// <summary>
    /// World units. BodySize is only an upper limit, since CoverTexts.BodyFit may come out smaller,
    /// while BodyLine stays the same, so a smaller text does not move the lines. KeyLine leaves
    /// 0.08 between key caps 0.32 tall.
    /// </summary>
    private const float BodySize = 0.25f, BodyLine = 0.345f, SectionGap = 0.12f, KeyLine = 0.4f, RowPitch = 0.6f;
    /// <summary>
    /// White at 10 of 255, about 4%: the card's own colour shows through.
    /// </summary>
    private static readonly Color Stripe = new(255, 255, 255, 10);
    internal static readonly Color Marked = new(255, 192, 72, 44);
    private static readonly Color KeyCap = new(40, 38, 70, 255);

    /// <summary>
    /// Null until something here is first drawn, because making the texts needs the font. It is
    /// then kept, so texts are not encoded again each frame.
    /// </summary>
    private CoverTexts? covers;

    /// <summary>The "?" button: drawn with the settings button, under the panel's dimming.</summary>
    private void DrawHelpButton(Help help, Vector3? hover)
    {
        var button = help.HelpButton;
        // A button whose owner is inactive is neither drawn nor a reason to make the texts.
        if (!button.Owner.activeInHierarchy) return;
        var texts = covers ??= new CoverTexts(font);
        var c = Flat(button.Owner.position);
        Rounded(c, button.size, 0.14f, Hovered(button, hover) ? ButtonHover : ButtonFill);
        DrawTextFitted(texts.Question, c + new Vector2(0, -0.01f), 0.4f, 0.4f, SmallValue);
    }

    /// <summary>The panel's "Best scores" button, with a trophy; after a game over that entered the table, its rank.</summary>
    private void DrawBestScoresButton(TwofoldScene scene, Vector3? hover)
    {
        var table = scene.BestScores;
        var button = table.ShowButton;
        if (!button.Owner.activeInHierarchy) return;
        var texts = covers ??= new CoverTexts(font);
        var c = Flat(button.Owner.position);
        // The shadow goes first and 0.05 lower, so only its bottom edge shows under the button.
        Rounded(c + new Vector2(0, -0.05f), button.size, ButtonRadius, Shadow);
        Rounded(c, button.size, ButtonRadius, Hovered(button, hover) ? ButtonHover : ButtonFill);
        DrawTrophy(c + new Vector2(-1.55f, 0));
        // Zero-based place of the game just ended, or negative for no badge. It indexes NewAt, so
        // it must stay below BestScores.Size.
        var rank = scene.Playfield.mGameOver ? table.latest : -1;
        // The label moves 0.2 left to make room for the badge: at its full 2.3 it ends 0.95 right
        // of the centre, and the badge, 0.92 wide around 1.45, begins at 0.99.
        DrawTextFitted(texts.BestScores, c + new Vector2(rank >= 0 ? -0.2f : 0, 0), ButtonText, 2.3f, ScoreColor);
        if (rank < 0) return;
        // The new entry's place, as a badge on the right.
        var badge = c + new Vector2(1.45f, 0);
        // A radius of half the height makes the ends full half circles.
        Rounded(badge, new Vector2(0.92f, 0.42f), 0.21f, Accent);
        DrawTextFitted(texts.NewAt[rank], badge, 0.22f, 0.8f, AccentText);
    }

    /// <summary>A small cup on a stem, with its two handles.</summary>
    private void DrawTrophy(Vector2 c) =>
        DrawShape(LookShape(new Look("trophy", Vector2.One), static _ => new Shape(
            Shape.Arc(new Vector2(-0.13f, 0.08f), 0.05f, 0.085f, 90, 270, SmallValue),
            Shape.Arc(new Vector2(0.13f, 0.08f), 0.05f, 0.085f, -90, 90, SmallValue),
            Shape.Fill(new Vector2(0, 0.08f), new Vector2(0.24f, 0.2f), 0.08f, SmallValue),
            Shape.Fill(new Vector2(0, 0.14f), new Vector2(0.26f, 0.08f), 0.02f, SmallValue),
            Shape.Fill(new Vector2(0, -0.06f), new Vector2(0.06f, 0.12f), 0.01f, SmallValue),
            Shape.Fill(new Vector2(0, -0.14f), new Vector2(0.2f, 0.05f), 0.02f, SmallValue))), c);

    /// <summary>A rounded rectangle in one colour, filled, or with <paramref name="outline"/> a band around it; baked once per look.</summary>
    private void Rounded(Vector2 c, Vector2 size, float radius, Color color, float outline = 0) =>
        DrawShape(LookShape(new Look("cover", size, Look.Pack(color), (uint)MathF.Round(outline * 1000), (int)MathF.Round(radius * 1000)),
            static l => new Shape(l.B == 0
                ? Shape.Fill(Vector2.Zero, l.Size, l.Variant / 1000f, l.ColorA)
                : Shape.Ring(Vector2.Zero, l.Size, l.Variant / 1000f, l.B / 1000f, l.ColorA))), c);

    /// <summary>The best scores, then the help above them: each over everything of the game but the outside services.</summary>
    private void DrawCovers(TwofoldScene scene, Vector2? pointer)
    {
        // Without a pointer hover stays null. Buttons are placed in world units, so the screen
        // position has to be converted before it can be compared with them.
        Vector3? hover = pointer is { } p ? camera.ScreenToWorld(p) : null;
        // The order of the calls is the stacking: the help lays its own veil first, so a score
        // table open beneath it is dimmed too.
        if (scene.BestScores.open) DrawScoreTable(scene, hover);
        DrawConfirmation(scene.Confirmation, hover);
        if (scene.Help.open) DrawHelp(scene.Help, hover);
    }

    /// <summary>
    /// Everything hangs from the card's top edge: the title 0.62 below it, the captions 1.3 below,
    /// then the rows at a fixed pitch. Nothing scrolls, so a larger BestScores.Size or RowPitch
    /// needs a taller card.
    /// </summary>
    private void DrawScoreTable(TwofoldScene scene, Vector3? hover)
    {
        var texts = covers ??= new CoverTexts(font);
        var table = scene.BestScores;
        Veil(PopupDim);
        var centre = BestScores.CardCentre;
        var size = BestScores.CardSize;
        DrawCard(centre, size);
        var top = centre.Y + size.Y / 2;
        DrawTextFitted(texts.ScoresTitle, new Vector2(0, top - 0.62f), 0.55f, 4.6f, ScoreColor);

        // Columns: the place, the score (right-aligned), the highest block as a tile, and the date.
        const float Place = -2.45f, ScoreRight = 0.05f, Block = 0.75f, Date = 1.98f;
        var header = top - 1.3f;
        DrawTextFitted(texts.PlaceCaption, new Vector2(Place, header), 0.2f, 0.5f, Caption);
        // Align 1 puts the right edge at ScoreRight, here and in the rows, so scores of different
        // lengths line up at their last digit.
        DrawAligned(texts.ScoreCaption, new Vector2(ScoreRight, header), 0.2f, 2f, 1, Caption);
        DrawTextFitted(texts.BlockCaption, new Vector2(Block, header), 0.2f, 1f, Caption);
        DrawTextFitted(texts.DateCaption, new Vector2(Date, header), 0.2f, 1.5f, Caption);

        var entries = table.entries;
        // With no entries these two lines stand in for the rows; the loop below then does nothing,
        // and the close button is still drawn.
        if (entries.Count == 0)
        {
            DrawTextFitted(texts.NoGames, new Vector2(0, centre.Y + 0.5f), 0.34f, 5f, SmallValue);
            DrawTextFitted(texts.NoGamesHint, new Vector2(0, centre.Y), 0.26f, 5f, Caption);
        }
        // The game just ended is marked only while its game-over card is up.
        var marked = scene.Playfield.mGameOver ? table.latest : -1;
        // The second limit guards Places and the row cache, which have exactly BestScores.Size
        // elements.
        for (var i = 0; i < entries.Count && i < BestScores.Size; i++)
        {
            // Row 0 is centred 0.62 under the captions, row 2 at 0.62 + 2 x 0.6 = 1.82 under them.
            var y = header - 0.62f - i * RowPitch;
            var row = new Vector2(0, y);
            // 0.2 is left free at each side of the card and 0.08 between one row and the next.
            var rowSize = new Vector2(size.X - 0.4f, RowPitch - 0.08f);
            if (i == marked)
            {
                Rounded(row, rowSize, 0.14f, Marked);
                // Drawn over the tint and 0.045 in from each edge, more than the band's own 0.04,
                // so the ring stays inside the row.
                Rounded(row, rowSize - new Vector2(0.09f), 0.12f, Accent, outline: 0.04f);
            }
            else if (i % 2 == 0) Rounded(row, rowSize, 0.14f, Stripe);
            var line = texts.Row(i, entries[i]);
            DrawTextFitted(texts.Places[i], new Vector2(Place, y), 0.3f, 0.5f, i == marked ? Accent : Caption);
            DrawAligned(line.Score, new Vector2(ScoreRight, y), 0.34f, 2.2f, 1, ScoreColor);
            DrawTile(entries[i].Block, new Vector3(Block, y, 0), 0.5f);
            DrawTextFitted(line.Date, new Vector2(Date, y), 0.24f, 1.5f, i == marked ? Accent : SmallValue);
        }
        DrawButton(table.CloseButton, texts.Close, hover, primary: true);
        // The card has a single button, so the ring goes there without asking what has the focus.
        // It comes after the button to lie on top.
        DrawFocus(table.CloseButton);
    }

    /// <summary>
    /// One y runs down through title, sections and keys, so a line added anywhere pushes down all
    /// that follows, except the close button, which has its own position. Nothing compares y with
    /// the card's lower edge: longer contents need a taller Help.CardSize.
    /// </summary>
    private void DrawHelp(Help help, Vector3? hover)
    {
        var texts = covers ??= new CoverTexts(font);
        Veil(Dim);
        var centre = Help.CardCentre;
        var size = Help.CardSize;
        DrawCard(centre, size);
        var left = centre.X - size.X / 2 + 0.38f;
        // Twice the left margin of 0.38. BodyFit subtracts the same 0.76, so change them together.
        var width = size.X - 0.76f;
        var y = centre.Y + size.Y / 2 - 0.6f;
        DrawTextFitted(texts.HelpTitle, new Vector2(0, y), 0.52f, 4.6f, ScoreColor);
        y -= 0.62f;

        // A section takes one BodyLine for its title, one for each line, and the gap: five lines
        // use 6 x 0.345 + 0.12 = 2.19.
        foreach (var section in texts.Sections)
        {
            DrawAligned(section.Title, new Vector2(left, y), 0.21f, width, 0, Accent);
            y -= BodyLine;
            foreach (var line in section.Lines)
            {
                DrawAligned(line, new Vector2(left, y), texts.BodyFit, width, 0, SmallValue);
                y -= BodyLine;
            }
            y -= SectionGap;
        }

        DrawAligned(texts.KeysTitle, new Vector2(left, y), 0.21f, width, 0, Accent);
        y -= BodyLine + 0.04f;
        // Two entries a row, but a wide one takes a row of its own.
        var column = width / 2;
        // Counts half-row cells: an even slot is the left column, an odd one the right, and slot /
        // 2 is the row.
        var slot = 0;
        foreach (var entry in texts.Keys)
        {
            // A wide entry must start on the left, so a free right cell is skipped: at slot 3 it
            // would go to 4 and leave 3 empty.
            if (entry.Wide && slot % 2 == 1) slot++;
            // The right column starts 0.1 past the middle and is 0.1 narrower than half, so it
            // ends exactly at the full width.
            var at = new Vector2(left + (slot % 2) * (column + 0.1f), y - (slot / 2) * KeyLine);
            DrawKeys(entry, at, entry.Wide ? width : column - 0.1f);
            slot += entry.Wide ? 2 : 1;
        }
        DrawButton(help.CloseHelpButton, texts.GotIt, hover, primary: true);
        DrawFocus(help.CloseHelpButton);
    }

    /// <summary>One key entry: its caps left to right from <paramref name="at"/>, then what they do.</summary>
    private void DrawKeys(KeyEntry entry, Vector2 at, float width)
    {
        var x = at.X;
        foreach (var cap in entry.Caps)
        {
            // Size.X / BaseSize is the text's width at size 1; times the drawn size, plus 0.16 of
            // padding, it gives the cap's width. A text 2 wide at size 1 gets 0.54. The minimum
            // keeps single letters on nearly square caps. The 0.19 must match the size the cap is
            // drawn with below.
            var w = MathF.Max(0.34f, cap.Size.X / font.BaseSize * 0.19f + 0.16f);
            var c = new Vector2(x + w / 2, at.Y);
            Rounded(c + new Vector2(0, -0.03f), new Vector2(w, 0.32f), 0.07f, Shadow);
            Rounded(c, new Vector2(w, 0.32f), 0.07f, KeyCap);
            Rounded(c, new Vector2(w, 0.32f) - new Vector2(0.05f), 0.06f, CardEdge, outline: 0.025f);
            DrawTextFitted(cap, c, 0.19f, w - 0.08f, ScoreColor);
            x += w + 0.07f;
        }
        // The width left is the entry's right edge less where this text begins, so more caps mean
        // a smaller description rather than one running into the next column.
        DrawAligned(entry.Does, new Vector2(x + 0.06f, at.Y), 0.23f, at.X + width - x - 0.06f, 0, SmallValue);
    }

    /// <summary>Text fitted as <see cref="DrawTextFitted"/> does, with its left edge (0), middle (0.5) or right edge (1) at the anchor.</summary>
    private void DrawAligned(TextRun text, Vector2 anchor, float size, float maxWidth, float align, Color color)
    {
        if (text.IsEmpty) return;
        // The floor keeps a text that measures no width from dividing by zero below.
        var perUnit = MathF.Max(text.Size.X / font.BaseSize, 0.01f);
        // Shrinks, never enlarges: a text 5 wide at size 1, asked for at 0.25 within 1, is drawn
        // at 0.2.
        var fitted = MathF.Min(size, maxWidth / perUnit);
        // DrawTextCentred takes the middle, so the anchor moves by half the drawn width: right for
        // align 0, left for 1, not at all for 0.5.
        DrawTextCentred(text, anchor + new Vector2((0.5f - align) * perUnit * fitted, 0), fitted, color);
    }

    private sealed record Section(TextRun Title, TextRun[] Lines);

    /// <summary>
    /// Key makes entries with Wide false; those that need a whole row set it using "with".
    /// </summary>
    private sealed record KeyEntry(TextRun[] Caps, TextRun Does, bool Wide);

    /// <summary>Every text of the two cards, encoded once; a table row's texts only when its entry changes.</summary>
    private sealed class CoverTexts
    {
        /// <summary>
        /// The field named BestScores hides the class of that name inside this type, hence the
        /// Twofold.BestScores written out below.
        /// </summary>
        public readonly TextRun Question, BestScores, ScoresTitle, PlaceCaption, ScoreCaption, BlockCaption, DateCaption;
        public readonly TextRun NoGames, NoGamesHint, Close, HelpTitle, KeysTitle, GotIt;
        /// <summary>
        /// Both are indexed from zero, so element 0 reads "1" and "NEW #1".
        /// </summary>
        public readonly TextRun[] Places = new TextRun[Twofold.BestScores.Size], NewAt = new TextRun[Twofold.BestScores.Size];
        public readonly Section[] Sections;
        public readonly KeyEntry[] Keys;
        /// <summary>The size of the help's lines: the largest at which the longest still fits the card.</summary>
        public readonly float BodyFit;

        private readonly Font font;
        /// <summary>
        /// One slot for each row position, null until that row is first drawn.
        /// </summary>
        private readonly (Twofold.BestScores.Entry Entry, TextRun Score, TextRun Date)?[] rows = new (Twofold.BestScores.Entry, TextRun, TextRun)?[Twofold.BestScores.Size];

        public CoverTexts(Font font)
        {
            this.font = font;
            Question = new(font, "?");
            BestScores = new(font, "Best scores");
            ScoresTitle = new(font, "Best scores");
            PlaceCaption = new(font, "#");
            ScoreCaption = new(font, "SCORE");
            BlockCaption = new(font, "BLOCK");
            DateCaption = new(font, "DATE");
            NoGames = new(font, "No games yet");
            NoGamesHint = new(font, "A game comes in here when it ends");
            Close = new(font, "Close");
            HelpTitle = new(font, "How to play");
            KeysTitle = new(font, "KEYS");
            GotIt = new(font, "Got it");
            for (var i = 0; i < Places.Length; i++)
            {
                Places[i] = new(font, (i + 1).ToString(CultureInfo.InvariantCulture));
                NewAt[i] = new(font, "NEW #" + (i + 1).ToString(CultureInfo.InvariantCulture));
            }
            // Lines are broken by hand, as nothing wraps them, and one longer line shrinks the
            // whole body through BodyFit. The reward and prices follow the game's constants, but
            // 512 and +100 are typed in and must be changed by hand.
            Sections =
            [
                Lines("THE GAME",
                    "Click a column to drop the block into it.",
                    "Equal blocks that touch merge into a bigger",
                    "one and score its value; merges can chain.",
                    "The game ends when the top row is full and",
                    "no top block matches the next one."),
                Lines("BONUS POINTS",
                    $"+{Twofold.NewBlock.Reward} for each new block from 512 up, and +100",
                    "for an ad (Get bonus, in the options)."),
                Lines("BOOSTERS",
                    $"Delete ({Twofold.Playfield.DeletePrice}): take one block off the board.",
                    $"Swap ({Twofold.Playfield.SwapPrice}): two blocks change places.",
                    "Back (free): undo a shot that merged nothing."),
            ];
            // Needs Sections filled first, with at least one line, as Max throws on none. Titles
            // are not measured.
            var widest = Sections.SelectMany(s => s.Lines).Max(l => l.Size.X / font.BaseSize);
            BodyFit = MathF.Min(BodySize, (Help.CardSize.X - 0.76f) / widest);
            // The order here is the order on the card, two to a row. The cap names are only text:
            // changing one here binds no key.
            Keys =
            [
                Key("aim at a column", "1-5"),
                Key("options, put away", "Esc"),
                Key("shoot, pick, press, confirm", "Enter", "Space") with { Wide = true },
                Key("move the aim or the cursor", "Left", "Right", "Up", "Down") with { Wide = true },
                Key("move the focus", "Tab", "Shift+Tab") with { Wide = true },
                Key("delete a block", "D"),
                Key("swap two blocks", "S"),
                Key("take back", "U", "Ctrl+Z"),
                Key("new game", "Ctrl+N", "F2"),
                Key("best scores", "B"),
                Key("sound on or off", "M"),
                Key("a hint", "H"),
                Key("this help", "F1"),
                Key("fullscreen", "F11"),
            ];
        }

        private Section Lines(string title, params string[] lines) => new(new TextRun(font, title), [.. lines.Select(l => new TextRun(font, l))]);

        private KeyEntry Key(string does, params string[] caps) => new([.. caps.Select(c => new TextRun(font, c))], new TextRun(font, does), false);

        /// <summary>The score and date texts of row <paramref name="i"/>, made again only when its entry changed.</summary>
        public (TextRun Score, TextRun Date) Row(int i, Twofold.BestScores.Entry entry)
        {
            // Compared by position: when a new score enters above, the entries under it move down
            // a place, and each of those rows is encoded once more.
            if (rows[i] is not { } row || row.Entry != entry)
            {
                // The invariant culture gives English month names, whatever the system's language,
                // to match the other texts.
                row = (entry, new TextRun(font, NumberText.Format(entry.Score)),
                    new TextRun(font, entry.Date.ToString("d MMM yyyy", CultureInfo.InvariantCulture)));
                rows[i] = row;
            }
            return (row.Score, row.Date);
        }
    }
}
