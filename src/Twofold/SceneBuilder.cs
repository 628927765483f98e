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

    /// <summary>Names of the options panel's ten children.</summary>
    public static readonly string[] PanelParts =
        ["panel-card", "panel-close", "restart", "get-bonus", "rate-app", "sound", "gameover-title", "gameover-score", "gameover-best", "gameover-hint"];

    public static TwofoldScene Build(SceneServices services, GameConfig? config = null)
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
        foreach (var part in PanelParts) scene.CreateObject(part, panel);
        scene.OptionMoving = panel.AddComponent(new OptionMoving());

        scene.Button3 = scene.CreateObject("Button3").AddComponent(new Button3());
        var settings = scene.CreateObject("Button4");
        settings.position = new Vector3(3.1f, 6.0f, 0);
        scene.CreateObject("black", settings).SetActive(false);
        scene.Button4 = settings.AddComponent(new Button4());

        scene.ScoreText = Label(scene, scene.CreateObject("ScoreText"), new ScoreText());
        scene.RecordText = Label(scene, scene.CreateObject("RecordText"), new RecordText());
        scene.BonusText = Label(scene, scene.CreateObject("BonusText"), new BonusText());
        scene.GameOverText = Label(scene, panel.GetChild(7), new GameOverText());
        var spare = scene.CreateObject("SomeText");
        scene.SomeText = spare.AddComponent(new SomeText { text1 = new TextLabel(spare), text2 = new TextLabel(spare) });

        var sound = scene.CreateObject("Sound", panel.GetChild(5));
        scene.Sound = sound.AddComponent(new Sound());
        scene.Sound.SoundButton = new ImageWidget(sound, scene.Sound.spriteOn);

        scene.CreateObject("Shortcuts").AddComponent(new Shortcuts());
        scene.Aim = scene.CreateObject("Aim").AddComponent(new Aim());
        scene.AdManager = scene.CreateObject("AdManager").AddComponent(new AdManager());
        scene.InAppReview = scene.CreateObject("InAppReview").AddComponent(new InAppReview());
        // Controls with no place on screen, for scripts and bug reports: an ad or the review request on demand.
        scene.AddButton(scene.AdManager.gameObject, nameof(AdManager.ShowInterstitial), scene.AdManager.ShowInterstitial);
        scene.AddButton(scene.AdManager.gameObject, nameof(AdManager.ShowRewarded), scene.AdManager.ShowRewarded);
        scene.AddButton(scene.InAppReview.gameObject, nameof(InAppReview.Review), scene.InAppReview.Review);

        // The boosters: their buttons in a row under the board, each marker a hidden child of its button, and the hints.
        var boosterSize = new Vector2(1.9f, 0.9f);
        var delete = scene.CreateObject("Button1");
        delete.position = new Vector3(-2.1f, -5.1f, 0);
        scene.CreateObject("white1", delete).SetActive(false);
        scene.Button1 = delete.AddComponent(new Button1());
        scene.Button1.DeleteBlockButton = scene.AddButton(delete, nameof(Button1.DeleteBlock), scene.Button1.DeleteBlock, boosterSize);
        var swap = scene.CreateObject("Button2");
        swap.position = new Vector3(0, -5.1f, 0);
        scene.CreateObject("white2", swap).SetActive(false);
        scene.Button2 = swap.AddComponent(new Button2());
        scene.Button2.SwapBlockButton = scene.AddButton(swap, nameof(Button2.SwapBlock), scene.Button2.SwapBlock, boosterSize);
        scene.Button3.gameObject.position = new Vector3(2.1f, -5.1f, 0);
        scene.Button3.BackBlockButton = scene.AddButton(scene.Button3.gameObject, nameof(Button3.BackBlock), scene.Button3.BackBlock, boosterSize);
        var hintPanel = scene.CreateObject("Buttons12");
        hintPanel.position = new Vector3(0, -4.1f, 0);
        (string Name, float Y, string Text)[] hints =
            [("hint-delete", -3.96f, "Tap a block to remove it"), ("hint-swap", -3.96f, "Tap two blocks to swap them"), ("hint-cancel", -4.3f, "Tap the button again to cancel")];
        var hintTexts = new TextLabel[hints.Length];
        for (var i = 0; i < hints.Length; i++)
        {
            var hint = scene.CreateObject(hints[i].Name, hintPanel);
            hint.position = new Vector3(0, hints[i].Y, 0);
            hintTexts[i] = new TextLabel(hint) { text = hints[i].Text };
        }
        scene.Buttons12 = hintPanel.AddComponent(new Buttons12 { hints = hintTexts });

        var sounds = services.Sounds;
        scene.Playfield = playfieldObject.AddComponent(new Playfield
        {
            sound1play = sounds[0],
            sound2play = sounds[1],
            sound3play = sounds[2],
            sound4play = sounds[3],
        });
        return scene;
    }

    private static T Label<T>(TwofoldScene scene, SceneObject owner, T component) where T : NumberLabel
    {
        component.label = new TextLabel(owner, component.Format);
        return owner.AddComponent(component);
    }
}
