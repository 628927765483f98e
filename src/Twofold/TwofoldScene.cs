using System.Numerics;
using System.Runtime.CompilerServices;
using Twofold.Platform;

namespace Twofold;

/// <summary>
/// One game of Twofold: the scene, with typed references to the components that own the game's shared state.
/// What would be process-wide in a single-game program lives on those components, so games run side by side.
/// </summary>
public sealed partial class TwofoldScene(TwofoldServices services, GameConfig config) : Scene(services, new Camera(DesignSize, DesignHalfHeight))
{
    /// <summary>The screen the game is designed for, portrait, in pixels.</summary>
    public static readonly Vector2 DesignSize = new(720, 1280);
    /// <summary>Half of the designed view's height in world units: the view spans y −6.4 … 6.4.</summary>
    public const float DesignHalfHeight = 6.4f;

    public new TwofoldServices Services { get; } = services;

    /// <summary>The settings the game ships with.</summary>
    public GameConfig Config { get; } = config;

    // Set by the scene builder.
    public Playfield Playfield { get; internal set; } = null!;
    public Pool Pool { get; internal set; } = null!;
    public PoolFall PoolFall { get; internal set; } = null!;
    public NewBlock NewBlock { get; internal set; } = null!;
    public OptionMoving OptionMoving { get; internal set; } = null!;
    public Button3 Button3 { get; internal set; } = null!;
    public Button4 Button4 { get; internal set; } = null!;
    public ScoreText ScoreText { get; internal set; } = null!;
    public RecordText RecordText { get; internal set; } = null!;
    public BonusText BonusText { get; internal set; } = null!;
    public GameOverText GameOverText { get; internal set; } = null!;
    public Sound Sound { get; internal set; } = null!;
    public AdManager AdManager { get; internal set; } = null!;
    public InAppReview InAppReview { get; internal set; } = null!;
    public Aim Aim { get; internal set; } = null!;
    public Button1 Button1 { get; internal set; } = null!;
    public Button2 Button2 { get; internal set; } = null!;
    public Buttons12 Buttons12 { get; internal set; } = null!;
    /// <summary>Every booster, in the order of their buttons.</summary>
    public Boosters Boosters { get; internal set; } = null!;
    public ButtonsOption ButtonsOption { get; internal set; } = null!;
    public CloseOptions CloseOptions { get; internal set; } = null!;
    public ScreenWidth ScreenWidth { get; internal set; } = null!;
    public Hint Hint { get; internal set; } = null!;
    public Help Help { get; internal set; } = null!;
    public BestScores BestScores { get; internal set; } = null!;
    public Confirmation Confirmation { get; internal set; } = null!;
    public CardQueue CardQueue { get; internal set; } = null!;
    public PanelFocus PanelFocus { get; internal set; } = null!;
    public Tooltips Tooltips { get; internal set; } = null!;
    public Daily Daily { get; internal set; } = null!;
    public Notice Notice { get; internal set; } = null!;
    public Preferences Preferences { get; internal set; } = null!;
    public PreferencesCard PreferencesCard { get; internal set; } = null!;
    public StatisticsCard StatisticsCard { get; internal set; } = null!;
    public GameOverCard GameOverCard { get; internal set; } = null!;
    public OpenCode OpenCode { get; internal set; } = null!;
    public CodeTransfer CodeTransfer { get; internal set; } = null!;
    /// <summary>The replay of the game in progress.</summary>
    public Recording Recording { get; } = new();
    /// <summary>A replay the player asked to watch, for the host to show.</summary>
    public WatchRequest Watch { get; } = new();

    protected override void Started()
    {
        Playfield.StartRecording();
        // Asked for on the command line: today's daily game, once the saved game has loaded.
        if (Services.Daily) Daily.Play();
    }

    protected override void InputArrives(FrameInput input)
    {
        Playfield.ReleaseRecording();
        Recording.See(input, Camera);
        Notice.Seen(input);
    }

    /// <summary>State shared by all launcher blocks.</summary>
    public BlockMoving.Shared Launchers { get; } = new();
    /// <summary>State shared by all board blocks.</summary>
    public BlockActionsAfter.Shared Blocks { get; } = new();
}

/// <summary>A component of the game: it reaches the game's own scene, and through it the components that own shared state.</summary>
public abstract class GameComponent : Component
{
    private TwofoldScene? game;

    // The first read (a cast) lives apart, so that this one, made for every block every frame, compiles inline.
    public new TwofoldScene Scene => game ?? FindScene();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TwofoldScene FindScene() => game = (TwofoldScene)base.Scene;
}
