namespace Twofold.Desktop.Session;

/// <summary>Where a game is shown and how its time passes: a window, or no display at all.</summary>
internal interface IDisplay
{
    /// <summary>The user closed it.</summary>
    bool Closed { get; }

    /// <summary>
    /// Waits instead of playing the next frame, when it may: at most <paramref name="allowed"/> frames of display time,
    /// which pass with no game frame run. False when the next frame is to be played now.
    /// </summary>
    bool Rest(ScriptPlayer player, long allowed, out long passed);

    /// <summary>Puts this frame's input into the scene; returns how many game frames to play before the picture is
    /// shown (the input goes to the first of them; none shows it again), each <paramref name="dt"/> seconds long.
    /// <paramref name="frame"/> is display time so far, in frames.</summary>
    int BeginFrame(long frame, out float dt);

    /// <summary>Shows the frames just played.</summary>
    void EndFrame(float dt);

    /// <summary>The game asked to watch a replay (its text or its code): show it, or say what it came to.</summary>
    void Watch(string replay);
}

/// <summary>
/// Plays a game a frame at a time, a script's commands as they come, until the script ends, the display closes,
/// <paramref name="frameLimit"/> frames of display time have passed or a quit is asked: the one loop of the window and
/// of headless runs. Display time is counted in frames, played or rested, so a limit and a script's waits last as long
/// as they would with every frame played. The player may change between pictures (the replay viewer seeks back by
/// playing its replay again from the start): <paramref name="current"/> names it at each.
/// </summary>
internal sealed class PlayLoop(Func<ScriptPlayer> current, IDisplay display, long frameLimit, CancellationToken quit)
{
    public PlayLoop(ScriptPlayer player, IDisplay display, long frameLimit, CancellationToken quit)
        : this(() => player, display, frameLimit, quit) { }

    /// <summary>Display time so far, in frames: those played, those that passed while the display rested, and one for
    /// each picture shown with no frame played.</summary>
    public long Frames { get; private set; }
    /// <summary>Game frames played so far.</summary>
    public long Played { get; private set; }
    /// <summary>Pictures shown so far.</summary>
    public long Drawn { get; private set; }

    public void Run()
    {
        while (!quit.IsCancellationRequested && !display.Closed && Frames < frameLimit)
        {
            var player = current();
            if (display.Rest(player, frameLimit - Frames, out var passed))
            {
                Frames += passed;
                player.Rested(passed);
                continue;
            }
            var steps = display.BeginFrame(Frames, out var dt);
            // The picture's keys may have put another player in its place.
            player = current();
            var watch = player.Session.Scene.Watch;
            var played = 0;
            var ended = false;
            // A request to watch a replay is answered before the game takes another frame.
            for (; played < steps && Frames < frameLimit && watch.Pending == null; played++)
            {
                if (!player.Step(dt))
                {
                    ended = true;
                    break;
                }
                Frames++;
                Played++;
            }
            if (ended && played == 0) return;
            if (played == 0) Frames++;
            display.EndFrame(dt);
            Drawn++;
            if (watch.Take() is { } replay) display.Watch(replay);
            if (ended) return;
        }
    }
}
