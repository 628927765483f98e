using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// The settings button, the dimming overlay, and the options and game-over panel: its buttons, the sound switch, the
/// "Best scores" button and the game-over texts, each on the child that <see cref="PanelPart"/> names.
/// </summary>
internal sealed class PanelDrawer(DrawContext draw)
{

    private readonly PanelTexts texts = new(draw.Font);
    private readonly DailyDrawer daily = new(draw);

    /// <summary>The settings button: a gear in the top right corner.</summary>
    public void DrawSettingsButton(Button button)
    {
        if (!button.Owner.activeInHierarchy) return;
        using var moved = draw.Moved(Layout.SettingsButton);
        var fill = draw.Hovered(button) ? draw.Palette.ButtonHover : draw.Palette.ButtonFill;
        draw.Picture(draw.Cached(new Look("gear", button.size, Look.Pack(fill)), static (l, p) => GearShape(l.Size, l.ColorA, p)), DrawContext.Flat(button.Owner.position));
    }

    /// <summary>The dimming overlay while it shows, and the panel over it while its card does.</summary>
    public void Draw(TwofoldScene scene)
    {
        // View board puts the card and its dimming away, to show the final board.
        if (scene.GameOverCard.viewBoard) return;
        if (scene.Button4.black.activeInHierarchy) draw.Veil(Theme.Dim);
        var panel = scene.OptionMoving.pool;
        var card = panel.GetChild(PanelPart.Card);
        if (!card.activeInHierarchy) return;
        var c = DrawContext.Flat(card.position);
        // Reduce motion: the panel shows where it arrives at once, and goes at once; it takes clicks as ever, once in.
        var sliding = scene.Preferences.reduceMotion && scene.OptionMoving.Busy;
        if (sliding && !scene.PanelAsked) return;
        using var moved = sliding ? draw.Placed(Layout.PanelArrived(c, draw.Landscape)) : draw.Moved(Layout.Panel(c));
        var gameOverMode = panel.GetChild(PanelPart.GameOverTitle).activeInHierarchy;
        draw.Card(c, SceneBuilder.PanelCard);
        if (panel.GetChild(PanelPart.Restart).activeInHierarchy)
        {
            draw.Text(texts.Settings, c + new Vector2(0, 2.95f - PanelPart.CardDrop), 0.55f, 4.6f, draw.Palette.ScoreColor);
            // Said plainly: a new game starts again from the new game's bonus.
            draw.Text(texts.BonusNote, c + new Vector2(0, 2.45f - PanelPart.CardDrop), 0.22f, 4.6f, draw.Palette.Caption);
        }

        var options = scene.ButtonsOption;
        draw.Button(scene.CloseOptions.CloseOptionsButton, gameOverMode ? texts.NewGame : texts.Resume, primary: true);
        draw.Button(scene.PreferencesCard.ShowButton, texts.Preferences);
        draw.Button(scene.StatisticsCard.ShowButton, texts.Statistics);
        draw.Button(scene.GameOverCard.PlayAgainButton, texts.PlayAgain);
        draw.Button(scene.GameOverCard.ViewBoardButton, texts.ViewBoard);
        draw.Button(options.RestartButton, texts.Restart);
        // Greyed, with its reason, whenever it could not show an ad.
        var reason = options.GetBonusReason();
        draw.Button(options.GetBonusButton, texts.GetBonus, muted: reason != null, note: Reason(reason));
        var rated = options.Rated;
        draw.Button(options.RateAppButton, rated ? texts.Rated : options.RateOpening ? texts.RateOpening : options.rateFailed ? texts.RateFailed : texts.RateApp,
            muted: rated || options.RateOpening);
        DrawSoundSwitch(scene.Sound);
        draw.Button(scene.OpenCode.OpenCodeButton, texts.OpenCode);
        DrawBestScoresButton(scene);
        daily.DrawRow(scene);

        if (DrawContext.PartAt(panel, PanelPart.GameOverTitle) is { } title)
        {
            draw.Text(texts.GameOver, title, 0.72f, 4.8f, draw.Palette.ScoreColor);
            // The highest block, the shots and the time, under the title.
            var summary = scene.GameOverCard.Summary;
            if (!ReferenceEquals(summary, summaryShown)) texts.Summary.Set(draw.Font, summaryShown = summary);
            draw.Text(texts.Summary, title + new Vector2(0, -0.6f), 0.27f, 4.8f, draw.Palette.SmallValue);
        }
        if (DrawContext.PartAt(panel, PanelPart.GameOverScore) is { } final)
        {
            draw.Text(texts.ScoreCaption, final + new Vector2(0, 0.55f), 0.26f, 4.8f, draw.Palette.Caption);
            texts.FinalScore.Set(draw.Font, scene.GameOverText.label.text);
            draw.Text(texts.FinalScore, final + new Vector2(0, -0.05f), 0.85f, 4.8f, draw.Palette.ScoreColor);
        }
        // A daily game's card tells the day's result where the best score would be.
        if (DrawContext.PartAt(panel, PanelPart.GameOverBest) is { } best && !daily.DrawDayBest(scene, best))
        {
            var label = scene.RecordText;
            var score = scene.Playfield.currentScore;
            if (score > 0 && (!label.obj.activeSelf || score > label.score))
                draw.Text(texts.NewBest, best, 0.42f, 4.8f, draw.Palette.Accent);
            else if (label.obj.activeSelf)
            {
                draw.Text(texts.BestCaption, best + new Vector2(0, 0.25f), 0.24f, 4.8f, draw.Palette.Caption);
                texts.Best.Set(draw.Font, label.label.text);
                draw.Text(texts.Best, best + new Vector2(0, -0.17f), 0.42f, 4.8f, draw.Palette.SmallValue);
            }
        }
        draw.Focus(scene.PanelFocus.Focused);
    }

    private string? summaryShown, reasonShown;

    // Why Get bonus is greyed; a count of seconds is encoded again only when it changes.
    private TextRun? Reason(string? reason)
    {
        if (reason == null) return null;
        if (reason == ButtonsOption.AdsOff) return texts.AdsOff;
        if (reason == ButtonsOption.NoAdReady) return texts.NoAd;
        if (!ReferenceEquals(reason, reasonShown)) texts.NextAd.Set(draw.Font, reasonShown = reason);
        return texts.NextAd;
    }

    /// <summary>The settings button: a gear, eight teeth round a ring.</summary>
    private static Shape GearShape(Vector2 size, Color fill, Palette p)
    {
        var layers = new List<Shape.Layer> { Shape.Fill(Vector2.Zero, size, 0.14f, fill) };
        const float half = 0.045f;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.15f;
            Vector2 Corner(float x, float y) => at + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
            layers.Add(Shape.Polygon(p.SmallValue, Corner(-half, -half), Corner(half, -half), Corner(half, half), Corner(-half, half)));
        }
        layers.Add(Shape.Disc(Vector2.Zero, 0.135f, p.SmallValue));
        layers.Add(Shape.Disc(Vector2.Zero, 0.06f, p.ButtonFill));
        return new Shape([.. layers]);
    }

    private void DrawSoundSwitch(Sound sound)
    {
        var button = sound.Switch;
        if (!button.Owner.activeInHierarchy) return;
        // With no device the switch still keeps the setting, but is drawn off and greyed: nothing plays either way.
        var on = sound.SoundButton.picture == sound.spriteOn && !sound.noDevice;
        var c = DrawContext.Flat(button.Owner.position);
        var fill = sound.noDevice ? draw.Palette.ButtonOffFill : draw.Hovered(button) ? draw.Palette.ButtonHover : draw.Palette.ButtonFill;
        draw.Picture(draw.Cached(new Look("sound", button.size, Look.Pack(fill), Variant: on ? 1 : 0), static (l, p) => SwitchShape(l.Size, l.ColorA, l.Variant == 1, p)), c);
        // Between the speaker and the pill, with a gap to each.
        draw.Text(sound.noDevice ? texts.NoDevice : on ? texts.SoundOn : texts.SoundOff, c + new Vector2(-0.1f, 0), DrawContext.ButtonText, 1.96f, draw.Palette.ScoreColor);
    }

    /// <summary>The sound switch without its words: the button, a speaker, and a pill with its knob to the right when on.</summary>
    private static Shape SwitchShape(Vector2 size, Color fill, bool on, Palette p)
    {
        var layers = new List<Shape.Layer> { Shape.Fill(Vector2.Zero, size, DrawContext.ButtonRadius, fill) };
        var s = new Vector2(-1.55f, 0);
        var colour = p.SmallValue;
        layers.Add(Shape.Fill(s + new Vector2(-0.12f, 0), new Vector2(0.1f, 0.14f), 0.02f, colour));
        layers.Add(Shape.Polygon(colour, s + new Vector2(-0.08f, 0.07f), s + new Vector2(0.06f, 0.17f), s + new Vector2(0.06f, -0.17f), s + new Vector2(-0.08f, -0.07f)));
        const float thick = 0.035f;
        if (on)
        {
            var centre = s + new Vector2(0.06f, 0);
            layers.Add(Shape.Arc(centre, 0.1f, 0.1f + thick, -45, 45, colour));
            layers.Add(Shape.Arc(centre, 0.19f, 0.19f + thick, -45, 45, colour));
        }
        else
        {
            layers.Add(Shape.Line(s + new Vector2(0.12f, 0.09f), s + new Vector2(0.3f, -0.09f), thick, colour));
            layers.Add(Shape.Line(s + new Vector2(0.12f, -0.09f), s + new Vector2(0.3f, 0.09f), thick, colour));
        }
        var pill = new Vector2(1.45f, 0);
        layers.Add(Shape.Fill(pill, new Vector2(0.78f, 0.42f), 0.21f, on ? p.Accent : p.Off));
        layers.Add(Shape.Disc(pill + new Vector2(on ? 0.18f : -0.18f, 0), 0.16f, on ? p.AccentText : p.ButtonMuted));
        return new Shape([.. layers]);
    }

    /// <summary>The panel's "Best scores" button, with a trophy; after a game over that entered the table, its rank.</summary>
    private void DrawBestScoresButton(TwofoldScene scene)
    {
        var table = scene.BestScores;
        var button = table.ShowButton;
        if (!button.Owner.activeInHierarchy) return;
        var c = DrawContext.Flat(button.Owner.position);
        draw.Rounded(c + new Vector2(0, -0.05f), button.size, DrawContext.ButtonRadius, Theme.Shadow);
        draw.Rounded(c, button.size, DrawContext.ButtonRadius, draw.Hovered(button) ? draw.Palette.ButtonHover : draw.Palette.ButtonFill);
        // Half a row, beside Statistics: the cup on the left, the words beside it, and under them the new entry's place.
        // The cup and the words keep a gap between them, the words fitted to what is left of the half.
        DrawTrophy(c + new Vector2(-0.76f, 0));
        var rank = scene.Playfield.mGameOver ? table.latest : -1;
        var words = c + new Vector2(0.24f, rank >= 0 ? 0.15f : 0);
        draw.Text(texts.BestScores, words, rank >= 0 ? 0.26f : DrawContext.ButtonText, 1.36f, draw.Palette.ScoreColor);
        if (rank < 0) return;
        var badge = c + new Vector2(0.24f, -0.19f);
        // Wide enough that "NEW #10" stays at 11 pixels in a small window.
        draw.Rounded(badge, new Vector2(1.04f, 0.3f), 0.15f, draw.Palette.Accent);
        draw.Text(texts.NewAt[rank], badge, 0.21f, 0.92f, draw.Palette.AccentText);
    }

    /// <summary>A small cup on a stem, with its two handles.</summary>
    private void DrawTrophy(Vector2 c) =>
        draw.Picture(draw.Cached(new Look("trophy", Vector2.One), static (_, p) => new Shape(
            Shape.Arc(new Vector2(-0.13f, 0.08f), 0.05f, 0.085f, 90, 270, p.SmallValue),
            Shape.Arc(new Vector2(0.13f, 0.08f), 0.05f, 0.085f, -90, 90, p.SmallValue),
            Shape.Fill(new Vector2(0, 0.08f), new Vector2(0.24f, 0.2f), 0.08f, p.SmallValue),
            Shape.Fill(new Vector2(0, 0.14f), new Vector2(0.26f, 0.08f), 0.02f, p.SmallValue),
            Shape.Fill(new Vector2(0, -0.06f), new Vector2(0.06f, 0.12f), 0.01f, p.SmallValue),
            Shape.Fill(new Vector2(0, -0.14f), new Vector2(0.2f, 0.05f), 0.02f, p.SmallValue))), c);

    /// <summary>Every text of the panel, encoded once.</summary>
    private sealed class PanelTexts(Font font)
    {
        public readonly TextRun Settings = new(font, "Settings"), Resume = new(font, "Resume"), NewGame = new(font, "New game"),
            Restart = new(font, "Restart"), GetBonus = new(font, "Get bonus +100"), RateApp = new(font, "Rate app"),
            Rated = new(font, "Rated, thank you"), RateFailed = new(font, "Store did not open: retry"),
            RateOpening = new(font, "Opening the store page"),
            SoundOn = new(font, "Sound on"), SoundOff = new(font, "Sound off"), NoDevice = new(font, "No sound device"),
            AdsOff = new(font, ButtonsOption.AdsOff), NoAd = new(font, ButtonsOption.NoAdReady), OpenCode = new(font, "Open code");
        public readonly TextRun GameOver = new(font, "Game over"), ScoreCaption = new(font, "SCORE"), BestCaption = new(font, "BEST"),
            NewBest = new(font, "New best!");
        public readonly TextRun Preferences = new(font, "Preferences"), Statistics = new(font, "Statistics"),
            PlayAgain = new(font, "Play these draws again"), ViewBoard = new(font, "View board (V)"),
            BonusNote = new(font, "Bonus points last for this game");
        public readonly TextRun Summary = new(), NextAd = new();
        public readonly TextRun BestScores = new(font, "Best scores");
        public readonly TextRun FinalScore = new(), Best = new();
        public readonly TextRun[] NewAt = [.. Enumerable.Range(1, Twofold.BestScores.Size).Select(i => new TextRun(font, "NEW #" + i.ToString(CultureInfo.InvariantCulture)))];
    }
}
