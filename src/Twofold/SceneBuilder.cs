using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// Makes all scene content, for the window and the tests alike: the board and its pools, the popup and
/// panel children, the buttons and the labels. Start-up steps run in the order components are added here,
/// so the loading step of <see cref="Playfield"/> comes last, after the pools and the panel.
/// </summary>
public static partial class SceneBuilder
{
    /// <summary>Names of the popup parts, children 30 to 38 of the popup object.</summary>
    public static readonly string[] PopupParts =
        ["popup-dim", "popup-card", "popup-confirm", "newblock-title", "newblock-reward", "upgrade-title", "upgrade-arrow", "final-title", "final-text"];

    /// <summary>
    /// The order the late steps run in, once every frame step is done. Which input wins, and which state a tap meets,
    /// follow from it, so it is written here and nowhere else; the lines below that add the components do not change it.
    /// </summary>
    public static readonly LateStepPlace[] LateOrder =
    [
        // The tap test first, on the board as the frame's steps left it: a board that came to rest in this frame takes
        // the tap, and the drop moves on only after it, so the frame of a landing takes none.
        new(nameof(BlockMoving), static c => c is BlockMoving),
        // After the tap test: the popup stays open for the tap of the frame after its confirm, which never shoots.
        new(nameof(NewBlock), static c => c is NewBlock),
        // After the tap test: whether the panel stands centred is part of it, so the panel moves only once it is judged.
        new(nameof(OptionMoving), static c => c is OptionMoving),
        // The labels count toward what the launcher, the popup and the panel left; the record shows after a new game.
        new(nameof(ScoreText), static c => c is ScoreText),
        new(nameof(RecordText), static c => c is RecordText),
        new(nameof(BonusText), static c => c is BonusText),
        new(nameof(GameOverText), static c => c is GameOverText),
        // The keys press their buttons once the frame's steps are done: U in the frame of a landing takes that shot back.
        new(nameof(Shortcuts), static c => c is Shortcuts),
        // The aim's keys are taken once a frame by whichever asks first (the launcher asks above); here for a frame
        // with no tap test.
        new(nameof(Aim), static c => c is Aim),
        // Rate app's notice reads the panel's state, which moves in the panel's late step above.
        new(nameof(ButtonsOption), static c => c is ButtonsOption),
        // After the panel's: Copy result on a daily game's game-over card, Daily elsewhere.
        new(nameof(Daily), static c => c is Daily),
        // H and the hint's staleness are judged on the same state as a tap.
        new(nameof(Hint), static c => c is Hint),
        // The board's sounds and booster steps last, after the launcher's and the keys': the booster pick belongs
        // between the booster steps, and a block that came to rest in this frame may be picked.
        new(nameof(Playfield), static c => c is Playfield),
    ];

    public static TwofoldScene Build(TwofoldServices services, GameConfig? config = null)
    {
        var scene = new TwofoldScene(services, config ?? GameConfig.None);
        scene.OrderLateSteps(LateOrder);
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

        // The back button's component is added before the gear's (its button comes with the others, below): the order
        // components are added in is the frame's, plain and shuffled.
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

        Boosters(scene);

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

    private static T Label<T>(TwofoldScene scene, SceneObject owner, T component) where T : NumberLabel
    {
        component.label = new TextLabel(owner, component.Format);
        return owner.AddComponent(component);
    }
}
