using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Makes all scene content, for the window and the tests alike: the board and its pools, the popup and
/// panel children, the buttons and the labels. Start-up steps run in the order components are added here,
/// so the loading step of <see cref="Playfield"/> comes last, after the pools and the panel.
/// </summary>
public static class SceneBuilder
{
    /// <summary>Names of the popup parts, children 30 to 38 of the popup object.</summary>
    public static readonly string[] PopupParts =
        ["popup-dim", "popup-card", "popup-confirm", "newblock-title", "newblock-reward", "upgrade-title", "upgrade-arrow", "final-title", "final-text"];

    public static TwofoldScene Build(TwofoldServices services, GameConfig? config = null)
    {
        var scene = new TwofoldScene(services, config ?? GameConfig.None);
        var playfieldObject = scene.CreateObject("Playfield");

        var pool = scene.CreateObject("Pool");
        for (var i = 0; i < Pool.Size; i++)
            scene.CreateObject("block", pool).AddComponent(new BlockActionsAfter());
        scene.Pool = pool.AddComponent(new Pool());

        var poolFall = scene.CreateObject("PoolFall");
        for (var n = 1; n <= Names.MaxNumber; n++)
        {
            var launcher = scene.CreateObject(Names.Launcher[n], poolFall);
            launcher.position = Playfield.WaitingPosition;
            launcher.AddComponent(new BlockMoving());
        }
        scene.PoolFall = poolFall.AddComponent(new PoolFall());

        var popup = scene.CreateObject("NewBlock");
        for (var n = 1; n <= Names.MaxNumber; n++) scene.CreateObject("picture" + n, popup).position = new Vector3(0, 0.5f, 0);
        foreach (var part in PopupParts) scene.CreateObject(part, popup);
        scene.NewBlock = popup.AddComponent(new NewBlock());

        var panel = scene.CreateObject("OptionMoving");
        panel.position = new Vector3(8, 0.5f, 0);
        foreach (var part in PanelPart.All) scene.CreateObject(part.Name, panel);
        scene.OptionMoving = panel.AddComponent(new OptionMoving());

        scene.Button3 = scene.CreateObject("Button3").AddComponent(new Button3());
        var settings = scene.CreateObject("Button4");
        settings.position = SettingsPosition;
        scene.CreateObject("black", settings).SetActive(false);
        scene.Button4 = settings.AddComponent(new Button4());

        scene.ScoreText = Label(scene, scene.CreateObject("ScoreText"), new ScoreText());
        scene.RecordText = Label(scene, scene.CreateObject("RecordText"), new RecordText());
        scene.BonusText = Label(scene, scene.CreateObject("BonusText"), new BonusText());
        scene.GameOverText = Label(scene, panel.GetChild(PanelPart.GameOverScore), new GameOverText());

        var sound = scene.CreateObject("Sound", panel.GetChild(PanelPart.Sound));
        scene.Sound = sound.AddComponent(new Sound());
        scene.Sound.SoundButton = new ImageWidget(sound, scene.Sound.spriteOn);

        scene.Preferences = scene.CreateObject("Preferences").AddComponent(new Preferences());
        scene.CreateObject("Shortcuts").AddComponent(new Shortcuts());
        scene.Aim = scene.CreateObject("Aim").AddComponent(new Aim());
        scene.AdManager = scene.CreateObject("AdManager").AddComponent(new AdManager());
        scene.InAppReview = scene.CreateObject("InAppReview").AddComponent(new InAppReview());
        // Controls with no place on screen, for scripts and bug reports: an ad or the review request on demand.
        // They open in their turn, as every card does.
        scene.AddButton(scene.AdManager.gameObject, nameof(AdManager.ShowInterstitial), () => scene.CardQueue.Open(scene.AdManager.ShowInterstitial));
        scene.AddButton(scene.AdManager.gameObject, nameof(AdManager.ShowRewarded), () => scene.CardQueue.Open(scene.AdManager.ShowRewarded));
        scene.AddButton(scene.InAppReview.gameObject, nameof(InAppReview.Review), scene.InAppReview.Review);

        // The boosters: their buttons in a row under the board, each marker a hidden child of its button, and the hints.
        var boosterSize = new Vector2(1.9f, 0.9f);
        var delete = scene.CreateObject("Button1");
        delete.position = new Vector3(-2.1f, BoosterRow, 0);
        scene.CreateObject("white1", delete).SetActive(false);
        scene.Button1 = delete.AddComponent(new Button1());
        scene.Button1.DeleteBlockButton = scene.AddButton(delete, nameof(Button1.DeleteBlock), scene.Button1.DeleteBlock, boosterSize, scene.Button1.Enabled);
        var swap = scene.CreateObject("Button2");
        swap.position = new Vector3(0, BoosterRow, 0);
        scene.CreateObject("white2", swap).SetActive(false);
        scene.Button2 = swap.AddComponent(new Button2());
        scene.Button2.SwapBlockButton = scene.AddButton(swap, nameof(Button2.SwapBlock), scene.Button2.SwapBlock, boosterSize, scene.Button2.Enabled);
        scene.Button3.gameObject.position = new Vector3(2.1f, BoosterRow, 0);
        scene.Button3.BackBlockButton = scene.AddButton(scene.Button3.gameObject, nameof(Button3.BackBlock), scene.Button3.BackBlock, boosterSize, scene.Button3.Enabled);
        var hintPanel = scene.CreateObject("Buttons12");
        hintPanel.position = new Vector3(0, -4.1f, 0);
        (string Name, float Y, string Text)[] hints =
            [("hint-delete", -3.96f, Buttons12.Texts[0][0]), ("hint-swap", -3.96f, Buttons12.Texts[0][1]), ("hint-cancel", -4.3f, Buttons12.Texts[0][2])];
        var hintTexts = new TextLabel[hints.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            var hint = scene.CreateObject(hints[i].Name, hintPanel);
            hint.position = new Vector3(0, hints[i].Y, 0);
            hintTexts[i] = new TextLabel(hint) { text = hints[i].Text };
        }
        scene.Buttons12 = hintPanel.AddComponent(new Buttons12 { hints = hintTexts });

        Menus(scene, popup, panel, settings, sound);

        // The hint button mirrors the settings button, in the top left corner.
        var hintButton = scene.CreateObject("Hint");
        hintButton.position = new Vector3(-settings.position.X, settings.position.Y, 0);
        scene.Hint = hintButton.AddComponent(new Hint());
        scene.Hint.HintButton = scene.AddButton(hintButton, nameof(Hint.ShowHint), scene.Hint.ShowHint, SettingsButton);

        // The icon buttons say what they are and which key does the same.
        var tooltips = scene.Tooltips = scene.CreateObject("Tooltips").AddComponent(new Tooltips());
        tooltips.Add(scene.Hint.HintButton, "Hint (H)");
        tooltips.Add(scene.Help.HelpButton, "How to play (F1)");
        tooltips.Add(scene.Button4.SettingButton, "Options (Esc)");

        var sounds = services.Sounds;
        scene.Playfield = playfieldObject.AddComponent(new Playfield
        {
            sound1play = sounds[Cue.Landing],
            sound2play = sounds[Cue.Slide],
            sound3play = sounds[Cue.Milestone],
            sound4play = sounds[Cue.Booster],
            refusedPlay = sounds[Cue.Refused],
        });
        return scene;
    }

    /// <summary>Where the popup parts sit (children 30 to 38), in world units.</summary>
    public static readonly Vector3[] PopupPartPositions =
    [
        new(0, 0.5f, 0), new(0, 0.5f, 0), NewBlock.ConfirmCentre,
        new(-0.35f, 2.75f, 0), new(0, -1.35f, 0),
        new(-0.35f, 2.75f, 0), new(0, 0.1f, 0),
        new(-0.35f, 2.75f, 0), new(0, -1.35f, 0),
    ];

    /// <summary>The popup card's size; its confirm button sits in the top right corner.</summary>
    public static readonly Vector2 PopupCard = new(4.4f, 5.6f);

    /// <summary>The "Best scores" button, a child of the panel's card, in the same place in both modes.</summary>
    public static readonly Vector3 BestScoresPosition = new(-PanelPart.HalfOffset, PanelPart.BestRowY, 0);

    /// <summary>The panel's card, the same in both modes: it grew downwards for the daily row (see <see cref="PanelPart.CardDrop"/>).</summary>
    public static readonly Vector2 PanelCard = new(5.6f, 8.45f);
    /// <summary>Every button on the panel: the close button, Restart, Get bonus, Rate app and the sound switch.</summary>
    public static readonly Vector2 PanelButton = new(PanelButtonWidth, 0.78f);
    public const float PanelButtonWidth = 4.2f;
    public static readonly Vector2 SettingsButton = new(0.56f, 0.56f);
    /// <summary>The settings button, in the top right corner; the hint button mirrors it.</summary>
    public static readonly Vector3 SettingsPosition = new(3.1f, 6.0f, 0);
    /// <summary>The height of the boosters' row under the board.</summary>
    public const float BoosterRow = -5.1f;

    // The milestone popups' and the panel's content, their buttons, and the screen fit.
    private static void Menus(TwofoldScene scene, SceneObject popup, SceneObject panel, SceneObject settings, SceneObject sound)
    {
        for (var i = 0; i < PopupPartPositions.Length; i++) popup.GetChild(Names.MaxNumber + i).position = PopupPartPositions[i];
        for (var i = 0; i < PanelPart.All.Length; i++) panel.GetChild(i).position = panel.position + PanelPart.All[i].Position;

        var b4 = scene.Button4;
        b4.SettingButton = scene.AddButton(settings, nameof(Button4.Setting), b4.Setting, SettingsButton);

        var close = scene.CloseOptions = panel.GetChild(PanelPart.Close).AddComponent(new CloseOptions());
        close.CloseOptionsButton = scene.AddButton(close.gameObject, nameof(CloseOptions.CloseOption), close.CloseOption, PanelButton);
        var options = scene.ButtonsOption = scene.CreateObject("ButtonsOption").AddComponent(new ButtonsOption());
        options.RestartButton = scene.AddButton(panel.GetChild(PanelPart.Restart), nameof(ButtonsOption.RestartAction), options.RestartAction, PanelButton);
        options.GetBonusButton = scene.AddButton(panel.GetChild(PanelPart.GetBonus), nameof(ButtonsOption.GetBonusAction), options.GetBonusAction, PanelButton, options.GetBonusEnabled);
        options.RateAppButton = scene.AddButton(panel.GetChild(PanelPart.RateApp), nameof(ButtonsOption.RateAppAction), options.RateAppAction, PanelPart.HalfButton, () => !options.Rated && !options.RateOpening);
        scene.Sound.Switch = scene.AddButton(sound, nameof(Sound.SoundAction), scene.Sound.SoundAction, PanelButton);
        var openCode = scene.OpenCode = panel.GetChild(PanelPart.OpenCode).AddComponent(new OpenCode());
        openCode.OpenCodeButton = scene.AddButton(openCode.gameObject, nameof(OpenCode.OpenCodeAction), openCode.OpenCodeAction, PanelPart.HalfButton);

        // A popup lies over everything: a release on its card presses nothing beneath it (the game-over panel's
        // buttons, when the game ended with the same merge). Added after them, so it lies above them.
        scene.AddButton(popup.GetChild(NewBlock.DimPart), "PopupCard", () => { }, PopupCard);

        scene.ScreenWidth = scene.CreateObject("Main Camera").AddComponent(new ScreenWidth { keepWhole = true });
        Covers(scene, panel);
    }

    // The best scores, the abandon question and the help: each a card that covers the game while it is up, the help
    // on top. Beneath them all the queue that opens each in its turn.
    private static void Covers(TwofoldScene scene, SceneObject panel)
    {
        scene.CardQueue = scene.CreateObject("CardQueue").AddComponent(new CardQueue());
        scene.AddCover(scene.CardQueue);

        var table = scene.CreateObject("BestScores");
        var tableCard = scene.CreateObject("scores-card", table);
        tableCard.position = new Vector3(BestScores.CardCentre, 0);
        var scores = scene.BestScores = table.AddComponent(new BestScores());
        var show = scene.CreateObject("best-scores", panel.GetChild(PanelPart.Card));
        show.position = panel.position + BestScoresPosition;
        scores.ShowButton = scene.AddButton(show, nameof(BestScores.ShowBestScores), scores.ShowBestScores, PanelPart.HalfButton);
        var close = scene.CreateObject("scores-close", tableCard);
        close.position = BestScores.CloseCentre;
        scores.CloseButton = scene.AddButton(close, nameof(BestScores.CloseBestScores), scores.CloseBestScores, BestScores.CloseSize);
        for (var i = 0; i < BestScores.Size; i++)
        {
            var row = i;
            var place = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var watch = scene.CreateObject("scores-watch" + place, tableCard);
            watch.position = BestScores.RowButton(i, BestScores.WatchCentre);
            scores.WatchButtons[i] = scene.AddButton(watch, nameof(BestScores.WatchReplay) + place, () => scores.WatchReplay(row), BestScores.WatchSize, () => scores.ReplayOf(row) != null);
            var copy = scene.CreateObject("scores-copy" + place, tableCard);
            copy.position = BestScores.RowButton(i, BestScores.CopyCentre);
            scores.CopyButtons[i] = scene.AddButton(copy, nameof(BestScores.CopyCode) + place, () => scores.CopyCode(row), BestScores.CopySize, () => scores.ReplayOf(row) != null);
        }
        scene.AddCover(scores);

        var question = scene.CreateObject("Confirmation");
        var questionCard = scene.CreateObject("confirm-card", question);
        questionCard.position = new Vector3(Confirmation.CardCentre, 0);
        var confirm = scene.Confirmation = question.AddComponent(new Confirmation());
        var abandon = scene.CreateObject("confirm-abandon", questionCard);
        abandon.position = Confirmation.AbandonCentre;
        confirm.AbandonButton = scene.AddButton(abandon, nameof(Confirmation.Abandon), confirm.Abandon, Confirmation.ButtonSize);
        var keep = scene.CreateObject("confirm-keep", questionCard);
        keep.position = Confirmation.KeepCentre;
        confirm.KeepButton = scene.AddButton(keep, nameof(Confirmation.KeepPlaying), confirm.KeepPlaying, Confirmation.ButtonSize);
        scene.AddCover(confirm);

        var helpObject = scene.CreateObject("Help");
        var helpCard = scene.CreateObject("help-card", helpObject);
        helpCard.position = new Vector3(Help.CardCentre, 0);
        var help = scene.Help = helpObject.AddComponent(new Help());
        var open = scene.CreateObject("help-button");
        open.position = Help.ButtonCentre;
        help.HelpButton = scene.AddButton(open, nameof(Help.OpenHelp), help.OpenHelp, SettingsButton);
        var shut = scene.CreateObject("help-close", helpCard);
        shut.position = Help.CloseCentre;
        help.CloseHelpButton = scene.AddButton(shut, nameof(Help.CloseHelp), help.CloseHelp, Help.CloseSize);
        scene.AddCover(help);

        MenuCards(scene, panel);
        DailyRow(scene, panel);
        scene.PanelFocus = scene.CreateObject("PanelFocus").AddComponent(new PanelFocus());
        scene.Notice = scene.CreateObject("Notice").AddComponent(new Notice());
        scene.CodeTransfer = scene.CreateObject("CodeTransfer").AddComponent(new CodeTransfer());
    }

    // The preferences and the statistics, each a card of its own with its button on the panel; and the game-over
    // card's own buttons, with the cover that holds the final board in view.
    private static void MenuCards(TwofoldScene scene, SceneObject panel)
    {
        var prefsObject = scene.CreateObject("PreferencesCard");
        var prefsCard = scene.CreateObject("preferences-card", prefsObject);
        prefsCard.position = new Vector3(PreferencesCard.Centre, 0);
        var prefs = scene.PreferencesCard = prefsObject.AddComponent(new PreferencesCard());
        prefs.ShowButton = scene.AddButton(panel.GetChild(PanelPart.Preferences), nameof(PreferencesCard.ShowPreferences), prefs.ShowPreferences, PanelPart.HalfButton);
        Button Row(string name, float y, Action press)
        {
            var o = scene.CreateObject("preferences-" + name, prefsCard);
            o.position = new Vector3(0, y, 0);
            return scene.AddButton(o, name, press, PreferencesCard.RowSize);
        }
        prefs.SoundButton = Row(nameof(PreferencesCard.PreferSound), PreferencesCard.RowY[0], prefs.PreferSound);
        prefs.AdsButton = Row(nameof(PreferencesCard.PreferAds), PreferencesCard.RowY[1], prefs.PreferAds);
        prefs.SpeedButton = Row(nameof(PreferencesCard.PreferSpeed), PreferencesCard.RowY[2], prefs.PreferSpeed);
        prefs.MotionButton = Row(nameof(PreferencesCard.PreferMotion), PreferencesCard.RowY[3], prefs.PreferMotion);
        prefs.ThemeButton = Row(nameof(PreferencesCard.PreferTheme), PreferencesCard.RowY[4], prefs.PreferTheme);
        var prefsClose = scene.CreateObject("preferences-close", prefsCard);
        prefsClose.position = new Vector3(0, PreferencesCard.CloseY, 0);
        prefs.CloseButton = scene.AddButton(prefsClose, nameof(PreferencesCard.ClosePreferences), prefs.ClosePreferences, Help.CloseSize);
        scene.AddCover(prefs);

        var statsObject = scene.CreateObject("StatisticsCard");
        var statsCard = scene.CreateObject("statistics-card", statsObject);
        statsCard.position = new Vector3(StatisticsCard.Centre, 0);
        var stats = scene.StatisticsCard = statsObject.AddComponent(new StatisticsCard());
        stats.ShowButton = scene.AddButton(panel.GetChild(PanelPart.Statistics), nameof(StatisticsCard.ShowStatistics), stats.ShowStatistics, PanelPart.HalfButton);
        var statsClose = scene.CreateObject("statistics-close", statsCard);
        statsClose.position = new Vector3(0, StatisticsCard.CloseY, 0);
        stats.CloseButton = scene.AddButton(statsClose, nameof(StatisticsCard.CloseStatistics), stats.CloseStatistics, Help.CloseSize);
        scene.AddCover(stats);

        var over = scene.GameOverCard = scene.CreateObject("GameOverCard").AddComponent(new GameOverCard());
        over.PlayAgainButton = scene.AddButton(panel.GetChild(PanelPart.PlayAgain), nameof(GameOverCard.PlayAgain), over.PlayAgain, PanelButton);
        over.ViewBoardButton = scene.AddButton(panel.GetChild(PanelPart.ViewBoard), nameof(GameOverCard.ViewBoard), over.ViewBoard, PanelPart.HalfButton);
        scene.AddCover(over);
    }

    // The daily game's row on the panel: Daily, or Copy result on a daily game's game-over card, in one place.
    // Added before the board, whose loading step may enter an ended daily game under its date.
    private static void DailyRow(TwofoldScene scene, SceneObject panel)
    {
        var row = panel.GetChild(PanelPart.Daily);
        var daily = scene.Daily = scene.CreateObject("Daily").AddComponent(new Daily());
        var play = scene.CreateObject("daily-play", row);
        play.position = row.position;
        daily.PlayButton = scene.AddButton(play, nameof(Daily.PlayDaily), daily.PlayDaily, PanelButton);
        var copy = scene.CreateObject("daily-copy", row);
        copy.position = row.position;
        copy.SetActive(false);
        daily.CopyButton = scene.AddButton(copy, nameof(Daily.CopyResult), daily.CopyResult, PanelButton);
    }

    private static T Label<T>(TwofoldScene scene, SceneObject owner, T component) where T : NumberLabel
    {
        component.label = new TextLabel(owner, component.Format);
        return owner.AddComponent(component);
    }
}
