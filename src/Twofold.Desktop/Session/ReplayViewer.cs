namespace Twofold.Desktop.Session;

/// <summary>The replay viewer's own keys; none of them reaches the replayed game.</summary>
internal enum ViewerKey { Pause, Step, Faster, Slower, Leave, Other, Back10, Forward10, First, Last }

/// <summary>
/// A replay watched at its own pace: a game of its own in memory (<see cref="ReplayRun.Begin"/>) fed only from the
/// replay's lines, played at 1, 2, 4 or 8 times the game's pace (60 frames a second), paused, or stepped from one
/// recorded input to the next. A stretch between two inputs in which nothing is under way (the player thinking) plays
/// in at most half a second at 1×. PgUp and PgDn seek ten inputs back or on, Home and End to the start and the end:
/// back, the replay plays again from its start, at once, to the frame sought. The display asks it how many game frames
/// each picture plays, and shows its banner.
/// </summary>
internal sealed partial class ReplayViewer : IDisposable
{
    public static readonly int[] Speeds = [1, 2, 4, 8];
    /// <summary>A step across a long wait plays at most this many frames a picture, so that the window keeps drawing.</summary>
    public const int MaxStepFrames = 600;
    /// <summary>The viewer's keys, as the banner names them.</summary>
    internal const string KeysLine = "Space: pause  Right: step  +/-: speed  PgUp/PgDn: 10 inputs  Home/End  Esc: leave";
    /// <summary>A stretch with nothing under way plays in at most this many frames' time at 1×: half a second.</summary>
    public const int IdleFrames = 30;
    /// <summary>How many inputs PgUp and PgDn seek.</summary>
    public const int SeekInputs = 10;

    private readonly Replay replay;
    private readonly List<ScriptCommand> commands;
    // The idle stretch being played fast: the frame it ends on (the next input's), and the frames a picture plays in it.
    private long idleTo = -1;
    private int idleRate = 1;
    // Frames played once each recorded input has been, in order.
    private readonly List<long> inputsAt = [];
    private readonly FrameClock clock = new();
    private long startFrame;
    // Frames of the replay passed over at rest, nothing being under way: they change nothing, so none is run.
    private long passedOver;
    private int speed;
    // The frame a step plays on to; -1 when none is under way.
    private long stepTo = -1;
    private ReplayRun.Verdict? verdict;
    // Frames played after the replay's last, while the game's own movement settles.
    private int settled;
    /// <summary>After its last frame the game's own movement (the score counting up) plays out, for this many frames at most.</summary>
    public const int MaxSettleFrames = 600;

    /// <summary>Sets the replay up to play; a line that is not one a recording writes throws its <see cref="FormatException"/> here.</summary>
    public ReplayViewer(Replay replay, int speed = 1)
    {
        this.replay = replay;
        commands = ReplayRun.Commands(replay).ToList();
        foreach (var command in commands)
        {
            switch (command)
            {
                case ScriptCommand.Wait w:
                    Length += w.Frames;
                    break;
                case { TakesNoFrame: true }:
                    break;
                default:
                    inputsAt.Add(++Length);
                    break;
            }
        }
        this.speed = Math.Max(0, Array.IndexOf(Speeds, speed));
        Session = ReplayRun.Begin(replay);
        startFrame = Session.Scene.FrameCount;
        Player = new ScriptPlayer(Session, new ScriptFeed(commands));
    }

    /// <summary>The replayed game, on a store and documents in memory; a seek back puts a new one in its place.</summary>
    public GameSession Session { get; private set; }
    public ScriptPlayer Player { get; private set; }
    public int Speed => Speeds[speed];
    public bool Paused { get; private set; }
    /// <summary>Frames of the replay played so far, and in all.</summary>
    public long Played => Math.Min(Length, Session.Scene.FrameCount - startFrame + passedOver);
    public long Length { get; }
    public bool Over => Played >= Length;
    /// <summary>The viewer asked to leave.</summary>
    public bool Left { get; private set; }
    /// <summary>Nothing will change until the viewer presses a key: paused with no step under way, or over with the
    /// game's own movement played out.</summary>
    public bool Still => Left || (Over ? settled >= MaxSettleFrames || !Session.Scene.Underway() : Paused && stepTo < 0);
    /// <summary>What the replay came to, once it is over.</summary>
    public ReplayRun.Verdict? Verdict => Over ? verdict ??= ReplayRun.VerdictOf(Session, replay) : null;

    /// <summary>One of the viewer's keys; at the end, any key but those that seek back leaves.</summary>
    public void Press(ViewerKey key)
    {
        if (key == ViewerKey.Leave || Over && key is not (ViewerKey.Back10 or ViewerKey.First))
        {
            Left = true;
            return;
        }
        switch (key)
        {
            case ViewerKey.Pause:
                Paused = !Paused;
                stepTo = -1;
                break;
            case ViewerKey.Step:
                Paused = true;
                stepTo = NextInput();
                break;
            case ViewerKey.Faster:
                speed = Math.Min(speed + 1, Speeds.Length - 1);
                break;
            case ViewerKey.Slower:
                speed = Math.Max(speed - 1, 0);
                break;
            case ViewerKey.Back10:
            case ViewerKey.Forward10:
                var at = inputsAt.BinarySearch(Played);
                // The input last played (or none yet), then ten on or back from it.
                var last = at >= 0 ? at : ~at - 1;
                var target = last + (key == ViewerKey.Forward10 ? SeekInputs : -SeekInputs);
                Seek(target < 0 ? 0 : target >= inputsAt.Count ? Length : inputsAt[target]);
                break;
            case ViewerKey.First:
                Seek(0);
                break;
            case ViewerKey.Last:
                Seek(Length);
                break;
        }
    }

    /// <summary>Plays to frame <paramref name="frame"/> of the replay at once; back, from the start again.</summary>
    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Length);
        stepTo = -1;
        idleTo = -1;
        clock.Reset();
        if (frame < Played)
        {
            Session.Dispose();
            Session = ReplayRun.Begin(replay);
            startFrame = Session.Scene.FrameCount;
            Player = new ScriptPlayer(Session, new ScriptFeed(commands));
            verdict = null;
            overCard = null;
            settled = 0;
            passedOver = 0;
        }
        while (Played < frame)
        {
            if (PassOver(frame - Played) > 0) continue;
            if (!Player.Step(GameSession.HeadlessFrame)) break;
        }
    }

    // Passes over up to `most` frames of the wait under way while nothing is under way, as a window rests through them:
    // the outside services' timers are told, up to the next change one has due. How many passed.
    private long PassOver(long most)
    {
        var scene = Session.Scene;
        if (scene.Underway()) return 0;
        var frames = Math.Min(most, Player.RestFrames());
        var due = scene.Services.NextChangeDue();
        if (float.IsFinite(due)) frames = Math.Min(frames, (long)Math.Floor(due / GameSession.HeadlessFrame));
        if (frames <= 0) return 0;
        IdleTime.Passed(scene, frames, GameSession.HeadlessFrame);
        scene.Recording.Rested(frames);
        Player.Rested(frames);
        passedOver += frames;
        return frames;
    }

    /// <summary>The frame the next recorded input is played in (counted as after it); the end when none is left.</summary>
    private long NextInput()
    {
        var next = inputsAt.BinarySearch(Played + 1);
        return next >= 0 ? inputsAt[next] : ~next < inputsAt.Count ? inputsAt[~next] : Length;
    }

    /// <summary>
    /// Shows a replay the game asked to watch (its text or its code) on the display <paramref name="show"/> makes for
    /// it, until the viewer leaves it or the display closes; one that cannot be played is a line in
    /// <paramref name="log"/> and nothing else. The asking game takes no frame meanwhile.
    /// </summary>
    public static void Watch(string text, Func<ReplayViewer, IDisplay> show, Action<string> log, CancellationToken quit)
    {
        ReplayViewer viewer;
        try
        {
            viewer = new ReplayViewer(ReplayRun.Parse(text));
        }
        catch (Exception e) when (e is ShownException or FormatException)
        {
            log("cannot watch the replay: " + e.Message);
            return;
        }
        using (viewer)
        {
            var display = show(viewer);
            try
            {
                new PlayLoop(() => viewer.Player, display, long.MaxValue, quit).Run();
            }
            finally
            {
                (display as IDisposable)?.Dispose();
            }
        }
    }

    public void Dispose() => Session.Dispose();
}
