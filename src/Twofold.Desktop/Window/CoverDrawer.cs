using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// The help, the best scores and the question before a game is abandoned: the "?" button beside the settings button,
/// and the three cards over everything of the game, each with the keyboard's focus ring on its button. Nothing here
/// moves on a timer: a frame changes only with input.
/// </summary>
internal sealed class CoverDrawer(DrawContext draw)
{
    private const float BodySize = 0.25f, BodyLine = 0.345f, SectionGap = 0.12f, KeyLine = 0.4f;

    // Made at the first draw, with the boosters' lines.
    private CoverTexts texts = null!;
    private readonly ScoreTableDrawer table = new(draw);
    private readonly MenuCardDrawer menus = new(draw);

    /// <summary>The "?" button: drawn with the settings button, under the panel's dimming.</summary>
    public void DrawHelpButton(Help help)
    {
        texts ??= new(draw.Font, help.Scene.Boosters);
        var button = help.HelpButton;
        if (!button.Owner.activeInHierarchy) return;
        using var moved = draw.Moved(Layout.HelpButton);
        var c = DrawContext.Flat(button.Owner.position);
        draw.Rounded(c, button.size, 0.14f, draw.Hovered(button) ? draw.Palette.ButtonHover : draw.Palette.ButtonFill);
        draw.Text(texts.Question, c + new Vector2(0, -0.01f), 0.4f, 0.4f, draw.Palette.SmallValue);
    }

    /// <summary>The best scores, the question, then the help above them: each over everything of the game but the outside services.</summary>
    public void Draw(TwofoldScene scene)
    {
        texts ??= new(draw.Font, scene.Boosters);
        if (scene.BestScores.open) table.Draw(scene);
        menus.Draw(scene);
        DrawQuestion(scene.Confirmation);
        if (scene.Help.open) DrawHelp(scene.Help);
    }

    private string? questionShown;

    /// <summary>"Abandon this game? 1,234 points", with Abandon on the left and the safe Keep playing on the right.</summary>
    private void DrawQuestion(Confirmation question)
    {
        if (!question.open) return;
        draw.Veil(Theme.PopupDim);
        draw.Card(Confirmation.CardCentre, Confirmation.CardSize);
        // The words change only when the question does.
        if (!ReferenceEquals(questionShown, question.Question))
        {
            questionShown = question.Question;
            texts.Abandon.Set(draw.Font, questionShown);
        }
        draw.Text(texts.Abandon, Confirmation.CardCentre + new Vector2(0, 0.72f), 0.34f, Confirmation.CardSize.X - 0.6f, draw.Palette.ScoreColor);
        draw.Button(question.AbandonButton, texts.AbandonButton);
        draw.Button(question.KeepButton, texts.KeepPlaying, primary: true);
        draw.Focus(question.focus.Focused);
    }

    private void DrawHelp(Help help)
    {
        draw.Veil(Theme.Dim);
        var centre = Help.CardCentre;
        var size = Help.CardSize;
        // A wide window has it in two columns, the rules beside the keys.
        Layout.WideHelp? wide = draw.Landscape ? Layout.HelpFor(draw.Camera) : null;
        if (wide is { } w) draw.Card(Vector2.Zero, w.CardSize);
        else draw.Card(centre, size);
        var left = centre.X - size.X / 2 + 0.38f;
        var width = size.X - 0.76f;
        var y = centre.Y + size.Y / 2 - 0.6f;
        using (draw.Moved(wide?.Title)) draw.Text(texts.HelpTitle, new Vector2(0, y), 0.52f, 4.6f, draw.Palette.ScoreColor);
        y -= 0.62f;

        using (draw.Moved(wide?.Rules)) DrawRules(left, width, ref y);
        using (draw.Moved(wide?.Keys(y))) DrawKeyList(left, width, y);
        using (draw.Moved(wide?.Close))
        {
            draw.Button(help.CloseHelpButton, texts.GotIt, primary: true);
            draw.Focus(help.CloseHelpButton);
        }
    }

    /// <summary>The help's sections, from <paramref name="y"/> down, which it leaves under the last.</summary>
    private void DrawRules(float left, float width, ref float y)
    {
        foreach (var section in texts.Sections)
        {
            draw.Aligned(section.Title, new Vector2(left, y), 0.22f, width, 0, draw.Palette.Accent);
            y -= BodyLine;
            foreach (var line in section.Lines)
            {
                draw.Aligned(line, new Vector2(left, y), texts.BodyFit, width, 0, draw.Palette.SmallValue);
                y -= BodyLine;
            }
            y -= SectionGap;
        }
    }

    /// <summary>The help's keys, from <paramref name="y"/> down.</summary>
    private void DrawKeyList(float left, float width, float y)
    {
        draw.Aligned(texts.KeysTitle, new Vector2(left, y), 0.22f, width, 0, draw.Palette.Accent);
        y -= BodyLine + 0.04f;
        // Two entries a row, but a wide one takes a row of its own.
        var column = width / 2;
        var slot = 0;
        foreach (var entry in texts.Keys)
        {
            if (entry.Wide && slot % 2 == 1) slot++;
            var at = new Vector2(left + (slot % 2) * (column + 0.1f), y - (slot / 2) * KeyLine);
            DrawKeys(entry, at, entry.Wide ? width : column - 0.1f);
            slot += entry.Wide ? 2 : 1;
        }
    }

    /// <summary>One key entry: its caps left to right from <paramref name="at"/>, then what they do.</summary>
    private void DrawKeys(KeyEntry entry, Vector2 at, float width)
    {
        var x = at.X;
        foreach (var cap in entry.Caps)
        {
            var w = MathF.Max(0.34f, cap.Size.X / draw.Font.BaseSize * 0.22f + 0.16f);
            var c = new Vector2(x + w / 2, at.Y);
            draw.Rounded(c + new Vector2(0, -0.03f), new Vector2(w, 0.32f), 0.07f, Theme.Shadow);
            draw.Rounded(c, new Vector2(w, 0.32f), 0.07f, draw.Palette.KeyCap);
            draw.Rounded(c, new Vector2(w, 0.32f) - new Vector2(0.05f), 0.06f, draw.Palette.CardEdge, outline: 0.025f);
            draw.Text(cap, c, 0.22f, w - 0.08f, draw.Palette.ScoreColor);
            x += w + 0.07f;
        }
        draw.Aligned(entry.Does, new Vector2(x + 0.06f, at.Y), 0.23f, at.X + width - x - 0.06f, 0, draw.Palette.SmallValue);
    }

    private sealed record Section(TextRun Title, TextRun[] Lines);

    private sealed record KeyEntry(TextRun[] Caps, TextRun Does, bool Wide);

    /// <summary>Every text of the two cards, encoded once; a table row's texts only when its entry changes.</summary>
    private sealed class CoverTexts
    {
        public readonly TextRun Question, HelpTitle, KeysTitle, GotIt, AbandonButton, KeepPlaying;
        /// <summary>The question's words, set when its score changes.</summary>
        public readonly TextRun Abandon = new();
        public readonly Section[] Sections;
        public readonly KeyEntry[] Keys;
        /// <summary>The size of the help's lines: the largest at which the longest still fits the card.</summary>
        public readonly float BodyFit;

        private readonly Font font;

        public CoverTexts(Font font, Boosters boosters)
        {
            this.font = font;
            Question = new(font, "?");
            AbandonButton = new(font, "Abandon");
            KeepPlaying = new(font, "Keep playing");
            HelpTitle = new(font, "How to play");
            KeysTitle = new(font, "KEYS");
            GotIt = new(font, "Got it");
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
                Lines("BOOSTERS", [.. Enumerable.Range(0, boosters.Count).Select(i => boosters[i].HelpLine)]),
            ];
            var widest = Sections.SelectMany(s => s.Lines).Max(l => l.Size.X / font.BaseSize);
            BodyFit = MathF.Min(BodySize, (Help.CardSize.X - 0.76f) / widest);
            Keys =
            [
                Key("aim at a column", "1-5"),
                Key("options, put away", "Esc"),
                Key("shoot, pick, press, confirm", "Enter", "Space") with { Wide = true },
                Key("move the aim or the cursor", "Left", "Right", "Up", "Down") with { Wide = true },
                Key("move the focus", "Tab", "Shift+Tab") with { Wide = true },
                .. Enumerable.Range(0, boosters.Count).Select(i => BoosterKeys(boosters[i])),
                Key("new game", "Ctrl+N", "F2"),
                Key("best scores", "B"),
                Key("open a code", "Ctrl+V"),
                Key("sound on or off", "M"),
                Key("a hint", "H"),
                Key("this help", "F1"),
                Key("fullscreen", "F11"),
            ];
        }

        private Section Lines(string title, params string[] lines) => new(new TextRun(font, title), [.. lines.Select(l => new TextRun(font, l))]);

        // A booster's keys by the names scripts give them.
        private KeyEntry BoosterKeys(Booster booster) =>
            Key(booster.KeysDo, [.. booster.Keys.Select(k => KeyNames.All.First(n => n.Key == k).Name)]);

        private KeyEntry Key(string does, params string[] caps) => new([.. caps.Select(c => new TextRun(font, c))], new TextRun(font, does), false);
    }
}
