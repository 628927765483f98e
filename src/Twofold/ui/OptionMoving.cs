using System.Numerics;
using Twofold.Platform;

namespace Twofold;

/// <summary>The options and game-over panel: two content modes, sliding in from the left and out to the right.</summary>
public sealed class OptionMoving : GameComponent, IUnderway, ILateStep
{
    /// <summary>The modes of <see cref="Show"/>.</summary>
    public const int SettingsMode = 1, GameOverMode = 2;
    private const float SlideSpeed = 40f;

    public SceneObject myTransform = null!;
    public SceneObject option = null!;
    /// <summary>The panel has arrived at the centre.</summary>
    public bool mCenter;
    public SceneObject pool = null!;

    /// <summary>Where the panel waits to slide in from, and where a slide out ends.</summary>
    public const float OutLeft = -8, OutRight = 8;
    public static readonly Vector3 SlideStart = new(OutLeft, 0.5f, 0);

    /// <summary>The panel is sliding in or out.</summary>
    public bool Busy => Scene.PanelSliding;

    bool IUnderway.Underway => Busy;

    public override void Start()
    {
        myTransform = gameObject;
        pool = gameObject;
        option = gameObject;
        DeleteAll();
    }

    /// <summary>Shows the children that <see cref="PanelPart.All"/> gives the mode. Never hides.</summary>
    public void Show(int mode)
    {
        for (var i = 0; i < PanelPart.All.Length && i < pool.childCount; i++)
        {
            var part = PanelPart.All[i];
            if (mode == SettingsMode ? part.InSettings : mode == GameOverMode && part.InGameOver) pool.GetChild(i).SetActive(true);
        }
    }

    public void DeleteAll()
    {
        for (var i = 0; i < pool.childCount; i++) pool.GetChild(i).SetActive(false);
    }

    /// <summary>
    /// Opens the panel in <paramref name="mode"/> over the dimmed game: it slides in from the left, or, for a finished
    /// game that reopens, stands in at once. The caller has set the flag of the mode.
    /// </summary>
    public void Open(int mode, bool atOnce = false)
    {
        Show(mode);
        if (atOnce) LoadGameOver();
        else option.position = SlideStart;
        Scene.Button4.black.SetActive(true);
    }

    /// <summary>Puts the panel in at once, as a finished game reopens.</summary>
    public void LoadGameOver()
    {
        mCenter = true;
        var p = option.position;
        option.position = new Vector3(0, p.Y, 0);
    }

    // A late step, after the launcher's: whether the panel stands centred is part of the tap test.
    public void LateStep()
    {
        var wanted = Scene.PanelAsked;
        if (wanted && !mCenter)
        {
            myTransform.Translate(SlideSpeed * Scene.deltaTime, 0);
            if (myTransform.position.X >= 0)
            {
                mCenter = true;
                LoadGameOver();
            }
        }
        else if (!wanted && mCenter)
        {
            myTransform.Translate(SlideSpeed * Scene.deltaTime, 0);
            if (myTransform.position.X >= OutRight)
            {
                mCenter = false;
                DeleteAll();
                Scene.Button4.black.SetActive(false);
            }
        }
    }
}

/// <summary>The settings button, and owner of the dimming overlay (its first child).</summary>
public sealed class Button4 : GameComponent
{
    public SceneObject black = null!;
    public Button SettingButton = null!;

    public override void Start() => black = gameObject.GetChild(0);

    /// <summary>Opens the panel in settings mode, only while the board is idle and nothing else holds the player.</summary>
    public void Setting()
    {
        Scene.Log.Log("Setting button is pressed");
        var pf = Scene.Playfield;
        var option = Scene.OptionMoving;
        if (Scene.Boosters.Armed || Scene.Boosters.Blocked) return;
        pf.mSettingsSelected = true;
        option.Open(OptionMoving.SettingsMode);
    }
}
