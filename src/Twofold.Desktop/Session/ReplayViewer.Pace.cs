namespace Twofold.Desktop.Session;

// The pace: the game frames each picture plays, idle stretches hurried, the game's last movement played out.
internal sealed partial class ReplayViewer
{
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
        return (int)Math.Min(Hurried(clock.Frames(seconds, Speed)), Length - Played);
    }

    // The frames a picture plays: at rest until the next input, as many more are passed over as make the whole stretch
    // last half a second at 1×, stopping short of the input, which plays at the speed chosen.
    private int Hurried(int frames)
    {
        if (Session.Scene.Underway())
        {
            idleTo = -1;
            return frames;
        }
        var next = NextInput();
        if (idleTo != next)
        {
            idleTo = next;
            idleRate = (int)Math.Max(1, (next - Played + IdleFrames - 1) / IdleFrames);
        }
        // The frames to play come after those passed over, so the stretch's last frames, and its input, play as ever.
        if (idleRate > 1) PassOver(Math.Min((long)frames * (idleRate - 1), next - 1 - Played - frames));
        return frames;
    }

    // What the replay came to is taken first; then the game's movement plays out with no input, off the replay's frames.
    private void Settle(double? since)
    {
        _ = Verdict;
        for (var n = since is { } seconds ? clock.Frames(seconds, Speed) : 1; n > 0 && settled < MaxSettleFrames && Session.Scene.Underway(); n--, settled++)
            Session.Frame();
    }
}
