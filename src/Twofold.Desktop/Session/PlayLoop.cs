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

    /// <summary>Puts this frame's input into the scene; returns how long the frame is, in seconds.
    /// <paramref name="frame"/> is display time so far, in frames.</summary>
    float BeginFrame(long frame);

    /// <summary>Shows the frame just played.</summary>
    void EndFrame(float dt);
}

/// <summary>
/// Plays a game a frame at a time, a script's commands as they come, until the script ends, the display closes,
/// <paramref name="frameLimit"/> frames of display time have passed or a quit is asked: the one loop of the window and
/// of headless runs. Display time is counted in frames, played or rested, so a limit and a script's waits last as long
/// as they would with every frame played.
/// </summary>
internal sealed class PlayLoop(ScriptPlayer player, IDisplay display, long frameLimit, CancellationToken quit)
{
    /// <summary>Display time so far, in frames: those played and those that passed while the display rested.</summary>
    public long Frames { get; private set; }
    /// <summary>Game frames played so far.</summary>
    public long Played { get; private set; }

    public void Run()
    {
        while (!quit.IsCancellationRequested && !display.Closed && Frames < frameLimit)
        {
            if (display.Rest(player, frameLimit - Frames, out var passed))
            {
                Frames += passed;
                player.Rested(passed);
                continue;
            }
            var dt = display.BeginFrame(Frames);
            if (!player.Step(dt)) return;
            display.EndFrame(dt);
            Frames++;
            Played++;
        }
    }
}
