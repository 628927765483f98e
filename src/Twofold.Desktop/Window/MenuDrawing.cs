using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

// The menus: the settings button, the dimming overlay, the options and game-over panel, and the milestone popups.
// Every button is drawn where its widget lies and at its widget's size, so the mouse hits what it sees.
internal sealed unsafe partial class Renderer
{
    internal static readonly Color Accent = new(255, 192, 72, 255);
    private static readonly Color AccentHover = new(255, 214, 130, 255);
    private static readonly Color AccentText = new(44, 30, 8, 255);
    internal static readonly Color ButtonFill = new(84, 80, 134, 255);
    private static readonly Color ButtonHover = new(108, 104, 166, 255);
    private static readonly Color ButtonMuted = new(70, 67, 110, 255);
    private static readonly Color PopupDim = new(8, 6, 18, 120);
    private static readonly Color SwitchOff = new(120, 116, 160, 255);

    private const float ButtonText = 0.34f;
    private const float ButtonRadius = 0.2f;

    private readonly MenuTexts menus;

    private void DrawMenus(TwofoldScene scene, Vector2? pointer)
    {
        Vector3? hover = pointer is { } p ? camera.ScreenToWorld(p) : null;
        DrawSettingsButton(scene.Button4.SettingButton, hover);
        DrawHelpButton(scene.Help, hover);
        if (scene.Button4.black.activeInHierarchy) FullScreen(Dim);
        DrawPanel(scene, hover);
        DrawPopup(scene, hover);
    }

    private void DrawSettingsButton(Button button, Vector3? hover)
    {
        if (!button.Owner.activeInHierarchy) return;
        var c = Flat(button.Owner.position);
        FillRounded(c, button.size, 0.14f, Hovered(button, hover) ? ButtonHover : ButtonFill);
        // A gear: eight teeth round a ring.
        var tooth = new Vector2(0.09f, 0.09f) * ppu;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var at = Screen(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.15f);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, tooth.X, tooth.Y), tooth / 2, -a * 180 / MathF.PI, SmallValue);
        }
        Raylib.DrawCircleV(Screen(c), 0.135f * ppu, SmallValue);
        Raylib.DrawCircleV(Screen(c), 0.06f * ppu, ButtonFill);
    }

    private void DrawPanel(TwofoldScene scene, Vector3? hover)
    {
        var panel = scene.OptionMoving.pool;
        var card = panel.GetChild(0);
        if (!card.activeInHierarchy) return;
        var c = Flat(card.position);
        DrawCard(c, SceneBuilder.PanelCard);
        var gameOverMode = panel.GetChild(6).activeInHierarchy;
        if (panel.GetChild(2).activeInHierarchy) DrawTextFitted(menus.Settings, c + new Vector2(0, 2.95f), 0.55f, 4.6f, ScoreColor);

        var options = scene.ButtonsOption;
        DrawButton(scene.CloseOptions.CloseOptionsButton, gameOverMode ? menus.NewGame : menus.Resume, hover, primary: true);
        DrawButton(options.RestartButton, menus.Restart, hover);
        DrawButton(options.GetBonusButton, menus.GetBonus, hover);
        var rated = scene.Store.HasKey(SaveKeys.Review);
        DrawButton(options.RateAppButton, rated ? menus.Rated : menus.RateApp, hover, muted: rated);
        DrawSoundSwitch(scene.Sound, hover);
        DrawBestScoresButton(scene, hover);

        var title = panel.GetChild(6);
        if (title.activeInHierarchy) DrawTextFitted(menus.GameOver, Flat(title.position), 0.72f, 4.8f, ScoreColor);
        var final = panel.GetChild(7);
        if (final.activeInHierarchy)
        {
            var at = Flat(final.position);
            DrawTextFitted(menus.ScoreCaption, at + new Vector2(0, 0.55f), 0.26f, 4.8f, Caption);
            menus.FinalScore.Set(font, scene.GameOverText.label.text);
            DrawTextFitted(menus.FinalScore, at + new Vector2(0, -0.05f), 0.85f, 4.8f, ScoreColor);
        }
        var best = panel.GetChild(8);
        if (best.activeInHierarchy)
        {
            var at = Flat(best.position);
            var label = scene.RecordText;
            var score = scene.Playfield.currentScore;
            if (score > 0 && (!label.obj.activeSelf || score > label.score))
                DrawTextFitted(menus.NewBest, at, 0.42f, 4.8f, Accent);
            else if (label.obj.activeSelf)
            {
                DrawTextFitted(menus.BestCaption, at + new Vector2(0, 0.25f), 0.24f, 4.8f, Caption);
                menus.Best.Set(font, label.label.text);
                DrawTextFitted(menus.Best, at + new Vector2(0, -0.17f), 0.42f, 4.8f, SmallValue);
            }
        }
        var hint = panel.GetChild(9);
        if (hint.activeInHierarchy) DrawTextFitted(menus.GameOverHint, Flat(hint.position), 0.27f, 4.8f, Caption);
    }

    private void DrawSoundSwitch(Sound sound, Vector3? hover)
    {
        var button = sound.Switch;
        if (!button.Owner.activeInHierarchy) return;
        var on = sound.SoundButton.picture == sound.spriteOn;
        var c = Flat(button.Owner.position);
        FillRounded(c, button.size, ButtonRadius, Hovered(button, hover) ? ButtonHover : ButtonFill);
        DrawSpeaker(c + new Vector2(-1.55f, 0), on);
        DrawTextFitted(on ? menus.SoundOn : menus.SoundOff, c + new Vector2(-0.15f, 0), ButtonText, 2.2f, ScoreColor);
        // The switch: a pill with its knob to the right when on.
        var pill = c + new Vector2(1.45f, 0);
        var size = new Vector2(0.78f, 0.42f);
        FillRounded(pill, size, 0.21f, on ? Accent : SwitchOff);
        var knob = pill + new Vector2(on ? 0.18f : -0.18f, 0);
        Raylib.DrawCircleV(Screen(knob), 0.16f * ppu, on ? AccentText : ButtonMuted);
    }

    private void DrawSpeaker(Vector2 c, bool on)
    {
        var colour = SmallValue;
        FillRounded(c + new Vector2(-0.12f, 0), new Vector2(0.1f, 0.14f), 0.02f, colour);
        Triangle(c + new Vector2(-0.08f, 0.07f), c + new Vector2(0.06f, 0.17f), c + new Vector2(0.06f, -0.17f), colour);
        Triangle(c + new Vector2(-0.08f, 0.07f), c + new Vector2(0.06f, -0.17f), c + new Vector2(-0.08f, -0.07f), colour);
        var thick = 0.035f * ppu;
        if (on)
        {
            var centre = Screen(c + new Vector2(0.06f, 0));
            Raylib.DrawRing(centre, 0.1f * ppu, 0.1f * ppu + thick, -45, 45, 12, colour);
            Raylib.DrawRing(centre, 0.19f * ppu, 0.19f * ppu + thick, -45, 45, 12, colour);
        }
        else
        {
            Raylib.DrawLineEx(Screen(c + new Vector2(0.12f, 0.09f)), Screen(c + new Vector2(0.3f, -0.09f)), thick, colour);
            Raylib.DrawLineEx(Screen(c + new Vector2(0.12f, -0.09f)), Screen(c + new Vector2(0.3f, 0.09f)), thick, colour);
        }
    }

    private void DrawButton(Button button, TextRun label, Vector3? hover, bool primary = false, bool muted = false)
    {
        if (!button.Owner.activeInHierarchy) return;
        var c = Flat(button.Owner.position);
        var hovered = !muted && Hovered(button, hover);
        var fill = primary ? (hovered ? AccentHover : Accent) : muted ? ButtonMuted : hovered ? ButtonHover : ButtonFill;
        FillRounded(c, button.size, ButtonRadius, Shadow, down: 0.05f);
        FillRounded(c, button.size, ButtonRadius, fill);
        DrawTextFitted(label, c, ButtonText, button.size.X - 0.5f, primary ? AccentText : muted ? Caption : ScoreColor);
    }

    private void DrawPopup(TwofoldScene scene, Vector3? hover)
    {
        var nb = scene.NewBlock;
        var o = nb.objects;
        if (o == null) return;
        if (o.GetChild(NewBlock.DimPart).activeInHierarchy) FullScreen(PopupDim);
        var card = o.GetChild(NewBlock.CardPart);
        if (!card.activeInHierarchy) return;
        var c = Flat(card.position);
        DrawCard(c, SceneBuilder.PopupCard);

        var upgrade = nb.choice == NewBlock.UpgradePopup;
        for (var i = 0; i < Names.MaxNumber; i++)
        {
            var picture = o.GetChild(i);
            if (picture.activeInHierarchy) DrawTile(i + 1, picture.position, upgrade ? 1.15f : 1.8f, 0);
        }
        var shown = Math.Clamp(nb.picture + 1, 1, Names.MaxNumber);
        var footer = new Vector2(0, c.Y - SceneBuilder.PopupCard.Y / 2 + 0.5f);

        DrawTitle(o.GetChild(NewBlock.NewBlockParts), menus.NewBlock);
        if (Part(o, NewBlock.NewBlockParts + 1) is { } reward)
        {
            DrawTextFitted(menus.Reward, reward, 0.44f, 3.8f, Accent);
            DrawTextFitted(menus.FirstOf[shown], footer, 0.28f, 3.8f, Caption);
        }

        DrawTitle(o.GetChild(NewBlock.UpgradeParts), menus.RangeUp);
        if (Part(o, NewBlock.UpgradeParts + 1) is { } arrow)
        {
            var colour = SmallValue;
            Raylib.DrawLineEx(Screen(arrow + new Vector2(0, 0.35f)), Screen(arrow + new Vector2(0, -0.12f)), 0.08f * ppu, colour);
            Triangle(arrow + new Vector2(-0.16f, -0.08f), arrow + new Vector2(0.16f, -0.08f), arrow + new Vector2(0, -0.3f), colour);
            var left = -1.5f;
            DrawTextFitted(menus.Leaves, new Vector2(left, NewBlock.LeavingPosition.Y), 0.26f, 1.2f, Caption);
            DrawTextFitted(menus.Joins, new Vector2(left, NewBlock.EnteringPosition.Y), 0.26f, 1.2f, Caption);
            DrawTextFitted(menus.LeavesBoard[shown], footer, 0.28f, 3.8f, Caption);
        }

        DrawTitle(o.GetChild(NewBlock.FinalParts), menus.FinalBlock);
        if (Part(o, NewBlock.FinalParts + 1) is { } text)
        {
            DrawTextFitted(menus.WellPlayed, text, 0.44f, 3.8f, Accent);
            DrawTextFitted(menus.NewGameBegins, footer, 0.28f, 3.8f, Caption);
        }

        if (Part(o, NewBlock.ConfirmPart) is { } confirm) DrawConfirm(confirm, hover is { } h && NewBlock.InConfirmArea(h.X, h.Y));
    }

    private static Vector2? Part(SceneObject popup, int index)
    {
        var part = popup.GetChild(index);
        return part.activeInHierarchy ? Flat(part.position) : null;
    }

    private void DrawTitle(SceneObject part, TextRun title)
    {
        // Left of the confirm button, which sits in the card's top right corner.
        if (part.activeInHierarchy) DrawTextFitted(title, Flat(part.position), 0.46f, 2.9f, ScoreColor);
    }

    /// <summary>The confirm button, the size of the confirm area; its part is placed on the area's centre.</summary>
    private void DrawConfirm(Vector2 c, bool hovered)
    {
        var size = new Vector2(NewBlock.ConfirmRight - NewBlock.ConfirmLeft, NewBlock.ConfirmTop - NewBlock.ConfirmBottom);
        FillRounded(c, size, 0.18f, Shadow, down: 0.05f);
        FillRounded(c, size, 0.18f, hovered ? AccentHover : Accent);
        var thick = 0.075f * ppu;
        var a = Screen(c + new Vector2(-0.15f, 0.01f));
        var b = Screen(c + new Vector2(-0.04f, -0.11f));
        var d = Screen(c + new Vector2(0.16f, 0.12f));
        Raylib.DrawLineEx(a, b, thick, AccentText);
        Raylib.DrawLineEx(b, d, thick, AccentText);
        Raylib.DrawCircleV(b, thick / 2, AccentText);
    }

    private void DrawCard(Vector2 centre, Vector2 size)
    {
        FillRounded(centre, size + new Vector2(0.1f), 0.34f, Shadow, down: 0.1f);
        FillRounded(centre, size, 0.3f, CardEdge);
        FillRounded(centre, size - new Vector2(0.08f), 0.26f, Card);
    }

    private static bool Hovered(Button button, Vector3? hover) => hover is { } h && button.interactable && button.Contains(h);

    private static void FullScreen(Color colour) => Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), colour);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private Vector2 Screen(Vector2 world) => camera.WorldToScreen(new Vector3(world, 0));

    /// <summary>A filled triangle in world points, in either winding (raylib draws only one).</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        Vector2 sa = Screen(a), sb = Screen(b), sc = Screen(c);
        var cross = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        if (cross > 0) Raylib.DrawTriangle(sa, sc, sb, colour);
        else Raylib.DrawTriangle(sa, sb, sc, colour);
    }

    /// <summary>Every text of the menus, encoded once; the per-number lines are built for all 30 numbers up front.</summary>
    private sealed class MenuTexts
    {
        public readonly TextRun Settings, Resume, NewGame, Restart, GetBonus, RateApp, Rated, SoundOn, SoundOff;
        public readonly TextRun GameOver, ScoreCaption, BestCaption, NewBest, GameOverHint;
        public readonly TextRun NewBlock, Reward, RangeUp, Leaves, Joins, FinalBlock, WellPlayed, NewGameBegins;
        public readonly TextRun FinalScore = new(), Best = new();
        public readonly TextRun[] FirstOf = new TextRun[Names.MaxNumber + 1], LeavesBoard = new TextRun[Names.MaxNumber + 1];

        public MenuTexts(Font font)
        {
            Settings = new(font, "Settings");
            Resume = new(font, "Resume");
            NewGame = new(font, "New game");
            Restart = new(font, "Restart");
            GetBonus = new(font, "Get bonus +100");
            RateApp = new(font, "Rate app");
            Rated = new(font, "Rated, thank you");
            SoundOn = new(font, "Sound on");
            SoundOff = new(font, "Sound off");
            GameOver = new(font, "Game over");
            ScoreCaption = new(font, "SCORE");
            BestCaption = new(font, "BEST");
            NewBest = new(font, "New best!");
            GameOverHint = new(font, "No column takes the next block");
            NewBlock = new(font, "New block!");
            Reward = new(font, $"+{Twofold.NewBlock.Reward} bonus");
            RangeUp = new(font, "Block range up");
            Leaves = new(font, "leaves");
            Joins = new(font, "comes in");
            FinalBlock = new(font, "The final block!");
            WellPlayed = new(font, "Well played!");
            NewGameBegins = new(font, "A new game begins");
            for (var n = 1; n <= Names.MaxNumber; n++)
            {
                FirstOf[n] = new(font, $"for your first {FaceValue.Text(n)}");
                LeavesBoard[n] = new(font, $"Every {FaceValue.Text(n)} leaves the board");
            }
            FirstOf[0] = FirstOf[1];
            LeavesBoard[0] = LeavesBoard[1];
        }
    }
}
