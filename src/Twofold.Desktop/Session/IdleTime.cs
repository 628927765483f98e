namespace Twofold.Desktop.Session;

/// <summary>
/// How long a display may rest, letting frames of display time pass with no game frame: only while nothing is under
/// way and the script has no command due, and never past the next change an outside service has on its own timer.
/// </summary>
internal static class IdleTime
{
    /// <summary>The frames that may pass now, at most <paramref name="allowed"/>; 0 when the next frame is to be played.</summary>
    public static long Allowed(TwofoldScene scene, ScriptPlayer player, long allowed, float frameSeconds)
    {
        if (scene.Underway()) return 0;
        var rest = player.RestFrames();
        if (rest <= 0) return 0;
        allowed = Math.Min(rest, allowed);
        // An outside service may change on a timer of its own (the banner's tip): the rest ends when it is due.
        var due = scene.Services.NextChangeDue();
        if (float.IsFinite(due)) allowed = Math.Min(allowed, Math.Max(1, (long)Math.Ceiling(due / frameSeconds)));
        return allowed;
    }

    /// <summary>The outside services' own timers go on through the frames that passed at rest.</summary>
    public static void Passed(TwofoldScene scene, long frames, float frameSeconds) => scene.Services.Rested(frames * frameSeconds);
}
