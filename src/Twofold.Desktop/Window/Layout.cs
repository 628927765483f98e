using System.Numerics;
using Twofold.Desktop.Services;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>A part of the picture drawn elsewhere: what the game places around <see cref="From"/> is drawn around
/// <see cref="To"/>, <see cref="Scale"/> times as large.</summary>
internal readonly record struct Move(Vector2 From, Vector2 To, float Scale = 1)
{
    public Vector2 Apply(Vector2 p) => To + (p - From) * Scale;
    public Vector2 Undo(Vector2 p) => From + (p - To) / Scale;

    /// <summary>A box of the game's, <paramref name="size"/> around <paramref name="centre"/>, as it is drawn.</summary>
    public bool Shows(Vector2 centre, Vector2 size, Vector2 point)
    {
        var d = Vector2.Abs(point - Apply(centre));
        return d.X <= size.X * Scale / 2 && d.Y <= size.Y * Scale / 2;
    }
}

/// <summary>
/// The desktop layout of a wide window (<see cref="ScreenWidth.landscape"/>). The game places everything for a tall
/// screen and keeps those places: the board, the waiting block, the hints and the cards stay where they are, only
/// larger, since the camera shows the board at the window's height. What a tall screen shows above and below the board
/// is drawn beside it instead: the score, the best score, the bonus and the daily line in a column on the left; the
/// bulb, the ? and the gear in a row at the top right, the boosters in a column under them and the banner's tip at
/// its foot. A point of the window is told to the game where the game has what is drawn there, so a click on the
/// gear drawn at the side is a click on the gear; and the cards are sized for the window's height, the help in two
/// columns.
/// </summary>
internal static class Layout
{
    /// <summary>The middle of the columns either side of the board.</summary>
    public const float LeftColumn = -4.6f, RightColumn = 4.6f;
    /// <summary>Where the column right of the board begins, clear of the board's shadow.</summary>
    public const float RightColumnLeft = 3.2f;
    /// <summary>The side labels and buttons are this much larger than on a tall screen, so they read at a glance.</summary>
    private const float Larger = 1.25f;
    private const float IconRow = 4.35f, IconPitch = 0.85f;

    // Where the game places the bulb, the ? and the gear (first, as the moves below read it).
    private static readonly Vector2[] IconHomes =
        [new(-SceneBuilder.SettingsPosition.X, SceneBuilder.SettingsPosition.Y), DrawContext.Flat(Help.ButtonCentre), DrawContext.Flat(SceneBuilder.SettingsPosition)];

    // A little smaller than on a tall screen, so that the longest score stays clear of the cards in the middle.
    public static readonly Move Score = new(TopBar.Score.Centre, new Vector2(LeftColumn, 3.7f), 0.9f);
    public static readonly Move Record = new(Between(TopBar.Record, TopBar.RecordCaption), new Vector2(LeftColumn, 2.05f), Larger);
    public static readonly Move Bonus = new(Between(TopBar.Bonus, TopBar.BonusCaption), new Vector2(LeftColumn, 0.6f), Larger);
    public static readonly Move Daily = new(TopBar.Daily.Centre, new Vector2(LeftColumn, -0.7f), Larger);

    public static readonly Move HintButton = Icon(-1);
    public static readonly Move HelpButton = Icon(0);
    public static readonly Move SettingsButton = Icon(1);

    /// <summary>Each booster's place, in the list's order: its button under the board in a tall window, and in a wide
    /// one, the right column's, top to bottom.</summary>
    public static readonly Move[] Boosters = [Booster(-2.1f, 2.35f), Booster(0, 1.0f), Booster(2.1f, -0.35f)];

    /// <summary>The banner's tip: a box at the foot of the right column.</summary>
    public static readonly Vector2 TipCentre = new(RightColumn, -2.85f), TipSize = new(2.4f, 2.3f);

    /// <summary>
    /// The help in a wide window: its rules on the left and its keys on the right, under its title and over its button,
    /// as large as the window allows. <see cref="Keys"/> takes where the keys begin on the tall card.
    /// </summary>
    public readonly record struct WideHelp(Vector2 CardSize, Move Title, Move Rules, Move Close, float Scale)
    {
        public Move Keys(float keysTop) => new(new Vector2(HelpLeft, keysTop), new Vector2(HelpMargin * Scale / 2, Rules.To.Y), Scale);
    }

    // The tall help card's inner left edge, and what the wide one leaves around its two columns.
    private static readonly float HelpLeft = Help.CardCentre.X - Help.CardSize.X / 2 + 0.38f;
    private const float HelpMargin = 0.3f, HelpTitle = 1.22f, HelpColumn = 4.8f, HelpFoot = 1.36f;

    /// <summary>The help laid out for a wide window seen through <paramref name="camera"/>.</summary>
    public static WideHelp HelpFor(Camera camera)
    {
        var column = Help.CardSize.X - 0.76f;
        var unscaled = new Vector2(2 * column + 3 * HelpMargin, HelpTitle + HelpColumn + HelpFoot);
        var halfWidth = camera.orthographicSize * camera.aspect;
        var s = MathF.Min((2 * halfWidth - 0.2f) / unscaled.X, Tallest / unscaled.Y);
        var size = unscaled * s;
        var top = Help.CardCentre.Y + Help.CardSize.Y / 2;
        var drawnTop = size.Y / 2;
        return new WideHelp(size,
            new Move(new Vector2(0, top), new Vector2(0, drawnTop), s),
            new Move(new Vector2(HelpLeft, top - HelpTitle), new Vector2(-size.X / 2 + HelpMargin * s, drawnTop - HelpTitle * s), s),
            new Move(DrawContext.Flat(Help.CloseCentre), new Vector2(0, -drawnTop + 0.62f * s), s), s);
    }

    /// <summary>The preferences, larger as the panel is, and the statistics, as large as the window's height allows.</summary>
    public static readonly Move PreferencesCard = new(Twofold.PreferencesCard.Centre, Vector2.Zero, PanelLarger);
    public static readonly Move StatisticsCard = new(Twofold.StatisticsCard.Centre, Vector2.Zero, Tallest / Twofold.StatisticsCard.Size.Y);

    /// <summary>The best scores, as large as the window's height allows, in its middle.</summary>
    public static readonly Move BestScoresCard = new(BestScores.CardCentre, Vector2.Zero, Tallest / BestScores.CardSize.Y);

    /// <summary>
    /// How much wider than on a tall screen the best scores' card is drawn, before its scale: the height leaves the
    /// longest score too little room at 640 x 480, and the width has plenty. The score column takes all of it, the
    /// places moving left by half of it and the blocks and the row buttons right, drawn through <see cref="BestScoresRight"/>.
    /// </summary>
    public const float BestScoresWider = 0.6f;
    public static readonly Move BestScoresRight = BestScoresCard with { From = BestScores.CardCentre - new Vector2(BestScoresWider / 2, 0) };

    /// <summary>An ad's card, larger, in the middle of the window's height.</summary>
    public static readonly Move AdCard = new(HouseAdService.CardCentre, Vector2.Zero, PanelLarger);

    /// <summary>The options and game-over panel, larger and in the middle of the window's height, wherever it slides.</summary>
    public static Move Panel(Vector2 card) => new(card, new Vector2(card.X, 0), PanelLarger);

    /// <summary>The panel drawn where it arrives, while it still slides in: reduce motion shows no slide.</summary>
    public static Move PanelArrived(Vector2 card, bool landscape) =>
        landscape ? new(card, Vector2.Zero, PanelLarger) : new(card, new Vector2(0, card.Y));
    private const float PanelLarger = 1.14f;

    // The tallest a card is drawn: the window's height, less a margin for its shadow.
    private const float Tallest = 2 * ScreenWidth.LandscapeHalfHeight - 0.3f;

    private static Move Icon(int slot) => new(IconHomes[slot + 1], new Vector2(RightColumn + slot * IconPitch, IconRow), Larger);

    private static Move Booster(float homeX, float y) => new(new Vector2(homeX, SceneBuilder.BoosterRow), new Vector2(RightColumn, y), Larger);

    private static Vector2 Between(TopBar.Slot a, TopBar.Slot b) => (a.Centre + b.Centre) / 2;

    /// <summary>The buttons a wide window draws elsewhere, each with its move.</summary>
    public static IEnumerable<(Button Button, Move Move)> MovedButtons(TwofoldScene scene)
    {
        yield return (scene.Hint.HintButton, HintButton);
        yield return (scene.Help.HelpButton, HelpButton);
        yield return (scene.Button4.SettingButton, SettingsButton);
        for (var i = 0; i < scene.Boosters.Count; i++) yield return (scene.Boosters[i].Button, Boosters[i]);
    }

    /// <summary>Where a point of the picture, in world units, lies for the game: on the button drawn there, in the
    /// help drawn smaller, where a moved button no longer is (nowhere), or where it is.</summary>
    internal static Vector2 ToGame(TwofoldScene scene, Vector2 shown)
    {
        if (!scene.ScreenWidth.landscape) return shown;
        // The topmost card that takes the input, drawn larger or smaller, with what lies beside it.
        if (scene.Help.open)
        {
            // Its button where it is drawn; elsewhere on the card a point on nothing of it, and beside it, beside it.
            var help = HelpFor(scene.Camera);
            var close = scene.Help.CloseHelpButton;
            if (help.Close.Shows(DrawContext.Flat(close.Owner.position), close.size, shown)) return help.Close.Undo(shown);
            var d = Vector2.Abs(shown);
            return d.X <= help.CardSize.X / 2 && d.Y <= help.CardSize.Y / 2 ? Help.CardCentre : Nowhere;
        }
        if (scene.PreferencesCard.open) return PreferencesCard.Undo(shown);
        if (scene.StatisticsCard.open) return StatisticsCard.Undo(shown);
        if (scene.BestScores.open) return BestScoresToGame(scene.BestScores, shown);
        var services = scene.Services;
        if (services.Ads.Covering) return AdCard.Undo(shown);
        if (scene.Confirmation.open || services.Review.Covering) return shown;
        var card = scene.OptionMoving.pool.GetChild(PanelPart.Card);
        if (card.activeInHierarchy) return Panel(DrawContext.Flat(card.position)).Undo(shown);
        foreach (var (button, move) in MovedButtons(scene))
        {
            var home = DrawContext.Flat(button.Owner.position);
            if (move.Shows(home, button.size, shown)) return move.Undo(shown);
        }
        foreach (var (button, _) in MovedButtons(scene))
            if (button.Contains(new Vector3(shown, 0))) return Nowhere;
        return shown;
    }

    /// <summary>A row's button where it is drawn, right of its place on the game's card; elsewhere on the wider card a
    /// point on the card and on none of its rows' buttons; Close, and beside the card, where they are.</summary>
    private static Vector2 BestScoresToGame(BestScores table, Vector2 shown)
    {
        var right = BestScoresRight.Undo(shown);
        for (var i = 0; i < BestScores.Size; i++)
            if (table.WatchButtons[i].Contains(new Vector3(right, 0)) || table.CopyButtons[i].Contains(new Vector3(right, 0))) return right;
        var at = BestScoresCard.Undo(shown);
        var drawn = BestScores.CardSize + new Vector2(BestScoresWider, 0);
        return !table.CloseButton.Contains(new Vector3(at, 0)) && Help.Inside(new Vector3(at, 0), BestScores.CardCentre, drawn) ? BestScores.CardCentre : at;
    }

    /// <summary>A point on no button and off the board, where a click still counts as a click beside every card.</summary>
    private static readonly Vector2 Nowhere = new(0, -50);

    /// <summary>A point of the window, in its logical pixels, as the game should see it.</summary>
    public static Vector2 ToGameScreen(TwofoldScene scene, Vector2 screen)
    {
        if (!scene.ScreenWidth.landscape) return screen;
        var camera = scene.Camera;
        var world = camera.ScreenToWorld(screen);
        return camera.WorldToScreen(new Vector3(ToGame(scene, new Vector2(world.X, world.Y)), 0));
    }
}
