namespace Twofold.Desktop.Session;

/// <summary>
/// Turns the real time between two pictures into whole game frames of <see cref="GameSession.HeadlessFrame"/>, so
/// that a game played by hand steps exactly as its replay does, whatever the display's pace. What is left over waits
/// for the next picture; a picture a little early still plays its frame, paid back by the next.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>A longer gap (a dragged window, a stall) counts as this long, so that the game does not race to catch up.</summary>
    public const double MaxGap = 0.1;
    private const double Frame = GameSession.HeadlessFrame;
    // Display frames jitter around the frame's length: within this much they still play one.
    private const double Slack = Frame / 4;

    // Game time owed, in seconds: positive when behind real time, negative when a frame was played early.
    private double owed;

    /// <summary>
    /// The frames to play for a picture shown <paramref name="since"/> seconds after the one before, or null after a
    /// rest (one frame, at once: the time slept is not time the game must catch up on). Input waits for no frame: with
    /// <paramref name="input"/> there is at least one, which the next pictures pay back. At a <paramref name="rate"/>
    /// above 1 (the animation speed) more of the same fixed frames play in that time, so the game is the same game.
    /// </summary>
    public int Next(double? since, bool input, double rate = 1)
    {
        if (since is not { } seconds)
        {
            Reset();
            return 1;
        }
        var frames = Frames(seconds, rate);
        return frames == 0 && input ? Early() : frames;
    }

    /// <summary>The frames to play for <paramref name="seconds"/> of real time, at <paramref name="rate"/> times the game's pace.</summary>
    public int Frames(double seconds, double rate = 1)
    {
        owed += Math.Clamp(seconds, 0, MaxGap) * rate;
        var frames = (int)Math.Floor((owed + Slack) / Frame);
        owed -= frames * Frame;
        return frames;
    }

    /// <summary>One frame now, ahead of time (input is waiting); the time is paid back by the next pictures.</summary>
    public int Early()
    {
        owed = Math.Max(owed - Frame, -Frame);
        return 1;
    }

    /// <summary>Forgets what was owed: after a rest, the time slept is not time to catch up on.</summary>
    public void Reset() => owed = 0;
}
