using System.Globalization;

namespace Twofold.Desktop.Session;

/// <summary>The replay viewer's own keys; none of them reaches the replayed game.</summary>
internal enum ViewerKey { Pause, Step, Faster, Slower, Leave, Other }

/// <summary>
/// A replay watched at its own pace: a game of its own in memory (<see cref="ReplayRun.Begin"/>) fed only from the
/// replay's lines, played at 1, 2, 4 or 8 times the game's pace (60 frames a second), paused, or stepped from one
/// recorded input to the next. The display asks it how many game frames each picture plays, and shows its banner.
/// </summary>
internal sealed class ReplayViewer : IDisposable
{
    public static readonly int[] Speeds = [1, 2, 4, 8];
    /// <summary>A step across a long wait plays at most this many frames a picture, so that the window keeps drawing.</summary>
    public const int MaxStepFrames = 600;
    /// <summary>The viewer's keys, as the banner names them.</summary>
    internal const string KeysLine = "Space/P: pause   . or Right: step   +/- or Up/Down: speed   Esc: leave";

    private readonly Replay replay;
    // Frames played once each recorded input has been, in order.
    private readonly List<long> inputsAt = [];
    private readonly FrameClock clock = new();
    private readonly long startFrame;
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
        var commands = ReplayRun.Commands(replay).ToList();
        foreach (var command in commands)
        {
            switch (command)
            {
                case ScriptCommand.Wait w:
                    Length += w.Frames;
                    break;
                case ScriptCommand.Order:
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

    /// <summary>The replayed game, on a store and documents in memory.</summary>
    public GameSession Session { get; }
    public ScriptPlayer Player { get; }
    public int Speed => Speeds[speed];
    public bool Paused { get; private set; }
    /// <summary>Frames of the replay played so far, and in all.</summary>
    public long Played => Math.Min(Length, Session.Scene.FrameCount - startFrame);
    public long Length { get; }
    public bool Over => Played >= Length;
    /// <summary>The viewer asked to leave.</summary>
    public bool Left { get; private set; }
    /// <summary>Nothing will change until the viewer presses a key: paused with no step under way, or over with the
    /// game's own movement played out.</summary>
    public bool Still => Left || (Over ? settled >= MaxSettleFrames || !Session.Scene.Underway() : Paused && stepTo < 0);
    /// <summary>What the replay came to, once it is over.</summary>
    public ReplayRun.Verdict? Verdict => Over ? verdict ??= ReplayRun.VerdictOf(Session, replay) : null;

    /// <summary>One of the viewer's keys; at the end, any key leaves.</summary>
    public void Press(ViewerKey key)
    {
        if (key == ViewerKey.Leave || Over)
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
                var next = inputsAt.BinarySearch(Played + 1);
                stepTo = next >= 0 ? inputsAt[next] : ~next < inputsAt.Count ? inputsAt[~next] : Length;
                break;
            case ViewerKey.Faster:
                speed = Math.Min(speed + 1, Speeds.Length - 1);
                break;
            case ViewerKey.Slower:
                speed = Math.Max(speed - 1, 0);
                break;
        }
    }

    /// <summary>
    /// The game frames to play for a picture shown <paramref name="since"/> seconds after the one before (null for the
    /// first): as many as the speed calls for while it plays, those up to the next input while it steps, none paused
    /// or at the end, and never past the replay's last frame.
    /// </summary>
    public int Frames(double? since)
    {
        if (Left) return 0;
        if (Over)
        {
            Settle(since);
            return 0;
        }
        if (stepTo >= 0)
        {
            var step = (int)Math.Min(stepTo - Played, MaxStepFrames);
            if (Played + step >= stepTo) stepTo = -1;
            return step;
        }
        if (Paused || since is not { } seconds)
        {
            clock.Reset();
            return Paused ? 0 : 1;
        }
        return (int)Math.Min(clock.Frames(seconds, Speed), Length - Played);
    }

    // What the replay came to is taken first; then the game's movement plays out with no input, off the replay's frames.
    private void Settle(double? since)
    {
        _ = Verdict;
        for (var n = since is { } seconds ? clock.Frames(seconds, Speed) : 1; n > 0 && settled < MaxSettleFrames && Session.Scene.Underway(); n--, settled++)
            Session.Frame();
    }

    /// <summary>The banner over the game: that it is a replay, its speed, paused or not and the keys; at the end, the verdict.</summary>
    public (string Title, string Keys) Banner()
    {
        if (Verdict is { } v)
        {
            var played = v.Played;
            var title = string.Create(CultureInfo.InvariantCulture, $"REPLAY OVER: score {played.Score:N0}, highest block {Block(played.Highest)}");
            var claim = v.Claimed is not { } c ? "the file claims no result"
                : v.Matches ? "as the file claims"
                : string.Create(CultureInfo.InvariantCulture, $"NOT as the file claims: score {c.Score:N0}, highest block {Block(c.Highest)}{(c.Board == played.Board ? "" : ", another board")}");
            return (title, claim + "   Esc, any key or a click: leave");
        }
        var state = Paused ? "PAUSED" : "playing";
        var percent = Length == 0 ? 100 : Played * 100 / Length;
        return (string.Create(CultureInfo.InvariantCulture, $"REPLAY  {Speed}x  {state}  {percent}%"), KeysLine);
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
                new PlayLoop(viewer.Player, display, long.MaxValue, quit).Run();
            }
            finally
            {
                (display as IDisposable)?.Dispose();
            }
        }
    }

    private static string Block(int number) => number <= 0 ? "none" : Names.Face(number);

    public void Dispose() => Session.Dispose();
}
