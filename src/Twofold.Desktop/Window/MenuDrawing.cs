/*
 * Paints the menus from the scene's current state, going back to front: DrawMenus turns the
 * pointer into one world position, then hands it down to the drawing of each button. A part shows
 * only while its scene object is active, so the scene decides what is up and the code here decides
 * how it looks. Shapes are described by a Look and built by static functions that see nothing but
 * that Look, while words come from the text runs held in MenuTexts. Positions and sizes are in
 * world units with Y upwards, not in pixels.
 */
using System.Numerics;
using Raylib_cs;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

// The menus: the settings button, the dimming overlay, the options and game-over panel, and the milestone popups.
// Every button is drawn where its widget lies and at its widget's size, so the mouse hits what it sees.
internal sealed partial class Renderer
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

    /// <summary>
    /// The order of the calls is the order of painting, so a popup lies over the panel and both lie
    /// over the two corner buttons. A null pointer gives a null hover, and then no button is lit.
    /// </summary>
    private void DrawMenus(TwofoldScene scene, Vector2? pointer)
    {
        Vector3? hover = pointer is { } p ? camera.ScreenToWorld(p) : null;
        DrawSettingsButton(scene.Button4.SettingButton, hover);
        DrawHelpButton(scene.Help, hover);
        // Drawn after the settings and help buttons so that they are dimmed, and before the panel
        // so that it is not.
        if (scene.Button4.black.activeInHierarchy) Veil(Dim);
        DrawPanel(scene, hover);
        DrawPopup(scene, hover);
    }

    private void DrawSettingsButton(Button button, Vector3? hover)
    {
        if (!button.Owner.activeInHierarchy) return;
        var fill = Hovered(button, hover) ? ButtonHover : ButtonFill;
        // The static lambda can capture nothing, so the size and fill reach GearShape only through
        // the Look. Anything new that varies must be put into the Look too.
        DrawShape(LookShape(new Look("gear", button.size, Look.Pack(fill)), static l => GearShape(l.Size, l.ColorA)), Flat(button.Owner.position));
    }

    /// <summary>The settings button: a gear, eight teeth round a ring.</summary>
    private static Shape GearShape(Vector2 size, Color fill)
    {
        var layers = new List<Shape.Layer> { Shape.Fill(Vector2.Zero, size, 0.14f, fill) };
        const float half = 0.045f;
        for (var i = 0; i < 8; i++)
        {
            // Each tooth is a small square turned by a and set 0.15 out. For i = 2, a is 90
            // degrees and the centre is (0, 0.15), so the corner (-0.045, -0.045) turns to (0.045,
            // -0.045) and lands at (0.045, 0.105).
            var a = i * MathF.PI / 4;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.15f;
            Vector2 Corner(float x, float y) => at + new Vector2(x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));
            layers.Add(Shape.Polygon(SmallValue, Corner(-half, -half), Corner(half, -half), Corner(half, half), Corner(-half, half)));
        }
        // The teeth begin 0.105 from the centre, inside this disc's radius of 0.135, so they join
        // it without a gap. The hole is no cut-out but a smaller disc painted on top, so it must
        // come last.
        layers.Add(Shape.Disc(Vector2.Zero, 0.135f, SmallValue));
        layers.Add(Shape.Disc(Vector2.Zero, 0.06f, ButtonFill));
        return new Shape([.. layers]);
    }

    private void DrawPanel(TwofoldScene scene, Vector3? hover)
    {
        // The panel's parts are found by their place among its children, so the numbers here must
        // agree with the order in which the panel is built. Child 0 is the card, and while it is
        // inactive nothing of the panel is drawn.
        var panel = scene.OptionMoving.pool;
        var card = panel.GetChild(0);
        if (!card.activeInHierarchy) return;
        var c = Flat(card.position);
        DrawCard(c, SceneBuilder.PanelCard);
        // The game-over title being active is what marks the end of a game. It turns the words of
        // the closing button from "Resume" to "New game"; the button itself is the same one.
        var gameOverMode = panel.GetChild(6).activeInHierarchy;
        if (panel.GetChild(2).activeInHierarchy) DrawTextFitted(menus.Settings, c + new Vector2(0, 2.95f), 0.55f, 4.6f, ScoreColor);

        var options = scene.ButtonsOption;
        DrawButton(scene.CloseOptions.CloseOptionsButton, gameOverMode ? menus.NewGame : menus.Resume, hover, primary: true);
        DrawButton(options.RestartButton, menus.Restart, hover);
        // Greyed, with its reason, whenever it could not show an ad.
        var reason = options.GetBonusReason();
        // A null reason means the button is drawn plainly with no note. Every reason other than
        // AdsOff shows the NoAd text, so a further reason would need its own text and its own case
        // here.
        DrawButton(options.GetBonusButton, menus.GetBonus, hover, muted: reason != null,
            note: reason == null ? null : reason == ButtonsOption.AdsOff ? menus.AdsOff : menus.NoAd);
        var rated = options.Rated;
        // Being rated wins over an earlier failure to open the store. Only the rated state is
        // greyed; after a failure the button keeps its normal look, as it invites a retry.
        DrawButton(options.RateAppButton, rated ? menus.Rated : options.rateFailed ? menus.RateFailed : menus.RateApp, hover, muted: rated);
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
            // A new best needs a score above zero that beats the recorded one, or no record on
            // show. With a record of 500, a score of 501 reads "New best!" while 500 still shows
            // BEST and 500. With a score of 0 and no record, neither is drawn.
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
        // The state is read from which picture the sound button holds, so the switch follows the
        // scene. A missing device changes only the words below, not the side the knob is on.
        var on = sound.SoundButton.picture == sound.spriteOn;
        var c = Flat(button.Owner.position);
        var fill = Hovered(button, hover) ? ButtonHover : ButtonFill;
        // Variant carries on or off into the static lambda. Without it both states would have the
        // same Look whenever their fill is the same.
        DrawShape(LookShape(new Look("sound", button.size, Look.Pack(fill), Variant: on ? 1 : 0), static l => SwitchShape(l.Size, l.ColorA, l.Variant == 1)), c);
        // A width of 2.2 centred on -0.15 runs from -1.25 to 0.95, which keeps the words between
        // the speaker's marks and the pill, whose left end is at 1.06.
        DrawTextFitted(sound.noDevice ? menus.NoDevice : on ? menus.SoundOn : menus.SoundOff, c + new Vector2(-0.15f, 0), ButtonText, 2.2f, ScoreColor);
    }

    /// <summary>The sound switch without its words: the button, a speaker, and a pill with its knob to the right when on.</summary>
    private static Shape SwitchShape(Vector2 size, Color fill, bool on)
    {
        var layers = new List<Shape.Layer> { Shape.Fill(Vector2.Zero, size, ButtonRadius, fill) };
        var s = new Vector2(-1.55f, 0);
        var colour = SmallValue;
        layers.Add(Shape.Fill(s + new Vector2(-0.12f, 0), new Vector2(0.1f, 0.14f), 0.02f, colour));
        layers.Add(Shape.Polygon(colour, s + new Vector2(-0.08f, 0.07f), s + new Vector2(0.06f, 0.17f), s + new Vector2(0.06f, -0.17f), s + new Vector2(-0.08f, -0.07f)));
        const float thick = 0.035f;
        if (on)
        {
            // Sound waves: two arcs of 90 degrees centred on the speaker's mouth and opening to
            // the right. When off, a cross takes the same space.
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
        // The radius is half the height, which makes the ends round. The knob reaches 0.18 + 0.16
        // = 0.34 of the pill's half width of 0.39, leaving the same 0.05 at the side as above and
        // below it.
        layers.Add(Shape.Fill(pill, new Vector2(0.78f, 0.42f), 0.21f, on ? Accent : SwitchOff));
        layers.Add(Shape.Disc(pill + new Vector2(on ? 0.18f : -0.18f, 0), 0.16f, on ? AccentText : ButtonMuted));
        return new Shape([.. layers]);
    }

    /// <summary>
    /// Muting here is a matter of looks only: it greys the button and stops it lighting up under
    /// the pointer. Primary comes first in both colour choices, so a primary button keeps its
    /// accent colours even when muted.
    /// </summary>
    private void DrawButton(Button button, TextRun label, Vector3? hover, bool primary = false, bool muted = false, TextRun? note = null)
    {
        if (!button.Owner.activeInHierarchy) return;
        var c = Flat(button.Owner.position);
        var hovered = !muted && Hovered(button, hover);
        var fill = primary ? (hovered ? AccentHover : Accent) : muted ? ButtonMuted : hovered ? ButtonHover : ButtonFill;
        // The shadow goes in first and 0.05 lower, so the opaque fill covers all of it but a thin
        // strip along the bottom.
        DrawShape(LookShape(new Look("button", button.size, Look.Pack(fill)), static l => new Shape(
            Shape.Fill(new Vector2(0, -0.05f), l.Size, ButtonRadius, Shadow),
            Shape.Fill(Vector2.Zero, l.Size, ButtonRadius, l.ColorA))), c);
        var textColour = primary ? AccentText : muted ? Caption : ScoreColor;
        if (note == null)
        {
            DrawTextFitted(label, c, ButtonText, button.size.X - 0.5f, textColour);
            return;
        }
        // With a note the label shrinks from 0.34 to 0.3 and moves up, so that both lines fit in
        // the same button height.
        DrawTextFitted(label, c + new Vector2(0, 0.12f), 0.3f, button.size.X - 0.5f, textColour);
        DrawTextFitted(note, c + new Vector2(0, -0.19f), 0.2f, button.size.X - 0.5f, textColour);
    }

    private void DrawPopup(TwofoldScene scene, Vector3? hover)
    {
        var nb = scene.NewBlock;
        var o = nb.objects;
        if (o == null) return;
        // The dimming and the card are tested separately, so the veil can be up while the card is
        // not.
        if (o.GetChild(NewBlock.DimPart).activeInHierarchy) Veil(PopupDim);
        var card = o.GetChild(NewBlock.CardPart);
        if (!card.activeInHierarchy) return;
        var c = Flat(card.position);
        DrawCard(c, SceneBuilder.PopupCard);

        var upgrade = nb.choice == NewBlock.UpgradePopup;
        for (var i = 0; i < Names.MaxNumber; i++)
        {
            // Child i is the picture of number i + 1, so the tile pictures must stay the popup's
            // first children. They are drawn smaller in the upgrade popup, which has a leaving and
            // an entering place to fill.
            var picture = o.GetChild(i);
            if (picture.activeInHierarchy) DrawTile(i + 1, picture.position, upgrade ? 1.15f : 1.8f);
        }
        // The picture counts from 0 and the texts from 1, so picture 8 reads text 9. The clamp
        // keeps the index within the arrays: -1 would give 1.
        var shown = Math.Clamp(nb.picture + 1, 1, Names.MaxNumber);
        var footer = new Vector2(0, c.Y - SceneBuilder.PopupCard.Y / 2 + 0.5f);

        // Each kind of popup has a title part and, at the next index, a part that places its body.
        // Their being active, not the popup's choice, decides which words are drawn.
        DrawTitle(o.GetChild(NewBlock.NewBlockParts), menus.NewBlock);
        if (Part(o, NewBlock.NewBlockParts + 1) is { } reward)
        {
            DrawTextFitted(menus.Reward, reward, 0.44f, 3.8f, Accent);
            DrawTextFitted(menus.FirstOf[shown], footer, 0.28f, 3.8f, Caption);
        }

        DrawTitle(o.GetChild(NewBlock.UpgradeParts), menus.RangeUp);
        if (Part(o, NewBlock.UpgradeParts + 1) is { } arrow)
        {
            // The arrow's measures are all fixed, so its name alone tells it apart and the size
            // can stay zero.
            DrawShape(LookShape(new Look("arrow", Vector2.Zero), static _ => new Shape(
                Shape.Line(new Vector2(0, 0.35f), new Vector2(0, -0.12f), 0.08f, SmallValue),
                Shape.Polygon(SmallValue, new Vector2(-0.16f, -0.08f), new Vector2(0.16f, -0.08f), new Vector2(0, -0.3f)))), arrow);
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

        // The confirm area is not a Button, so its hover comes from the popup's own area test
        // instead of Hovered.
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

    /// <summary>The confirm button, the size of the confirm area, with a tick; its part is placed on the area's centre.</summary>
    private void DrawConfirm(Vector2 c, bool hovered)
    {
        var size = new Vector2(NewBlock.ConfirmRight - NewBlock.ConfirmLeft, NewBlock.ConfirmTop - NewBlock.ConfirmBottom);
        DrawShape(LookShape(new Look("confirm", size, Look.Pack(hovered ? AccentHover : Accent)), static l =>
        {
            const float thick = 0.075f;
            // The tick is a short stroke from a down to b and a long one up to d; the disc at b,
            // half a stroke in radius, rounds the corner where they meet.
            Vector2 a = new(-0.15f, 0.01f), b = new(-0.04f, -0.11f), d = new(0.16f, 0.12f);
            return new Shape(
                Shape.Fill(new Vector2(0, -0.05f), l.Size, 0.18f, Shadow),
                Shape.Fill(Vector2.Zero, l.Size, 0.18f, l.ColorA),
                Shape.Line(a, b, thick, AccentText),
                Shape.Line(b, d, thick, AccentText),
                Shape.Disc(b, thick / 2, AccentText));
        }), c);
    }

    /// <summary>
    /// The face is 0.08 smaller than the edge layer, which leaves a border of 0.04 all round; its
    /// radius is smaller by the same 0.04, so the border stays even at the corners. The shadow
    /// shows 0.05 at each side and 0.15 below.
    /// </summary>
    private void DrawCard(Vector2 centre, Vector2 size) =>
        DrawShape(LookShape(new Look("card", size), static l => new Shape(
            Shape.Fill(new Vector2(0, -0.1f), l.Size + new Vector2(0.1f), 0.34f, Shadow),
            Shape.Fill(Vector2.Zero, l.Size, 0.3f, CardEdge),
            Shape.Fill(Vector2.Zero, l.Size - new Vector2(0.08f), 0.26f, Card))), centre);

    /// <summary>
    /// A button that is not interactable never lights up, even with the pointer on it.
    /// </summary>
    private static bool Hovered(Button button, Vector3? hover) => hover is { } h && button.interactable && button.Contains(h);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    /// <summary>Every text of the menus, encoded once; the per-number lines are built for all 30 numbers up front.</summary>
    private sealed class MenuTexts
    {
        public readonly TextRun Settings, Resume, NewGame, Restart, GetBonus, RateApp, Rated, RateFailed, SoundOn, SoundOff, NoDevice, AdsOff, NoAd;
        public readonly TextRun GameOver, ScoreCaption, BestCaption, NewBest, GameOverHint;
        public readonly TextRun NewBlock, Reward, RangeUp, Leaves, Joins, FinalBlock, WellPlayed, NewGameBegins;
        /// <summary>
        /// These two start empty and are set from the scene's labels just before they are drawn, as
        /// their words change with the score.
        /// </summary>
        public readonly TextRun FinalScore = new(), Best = new();
        /// <summary>
        /// One longer than the highest number, so that a number is its own index.
        /// </summary>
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
            RateFailed = new(font, "Store did not open: retry");
            SoundOn = new(font, "Sound on");
            SoundOff = new(font, "Sound off");
            NoDevice = new(font, "No sound device");
            AdsOff = new(font, ButtonsOption.AdsOff);
            NoAd = new(font, ButtonsOption.NoAdReady);
            GameOver = new(font, "Game over");
            ScoreCaption = new(font, "SCORE");
            BestCaption = new(font, "BEST");
            NewBest = new(font, "New best!");
            GameOverHint = new(font, "No column takes the next block");
            NewBlock = new(font, "New block!");
            // The full name is needed because NewBlock alone means the text run of that name
            // inside this class.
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
            // Index 0 stands for no number; it shares the run of 1 so that no element is left
            // null.
            FirstOf[0] = FirstOf[1];
            LeavesBoard[0] = LeavesBoard[1];
        }
    }
}
