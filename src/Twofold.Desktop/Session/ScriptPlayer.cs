
namespace Twofold.Desktop.Session;

/// <summary>
/// Plays a script a frame at a time: each step runs exactly one game frame, and the frames of display time in which a
/// window rests (nothing under way, nothing drawn) count against a "wait" as frames that changed nothing. So "wait N"
/// lasts N display frames and a window's run ends as the same script does headless. Without a script every frame is plain.
/// </summary>
internal sealed class ScriptPlayer(GameSession session, ScriptFeed? script)
{
    private long waitLeft;
    // The next command that takes a frame, read but not yet played.
    private ScriptCommand? due;
    private bool ended;

    /// <summary>The game it plays.</summary>
    public GameSession Session => session;

    /// <summary>
    /// How many frames may pass with no input before the script needs the next one: what is left of a wait; none when a
    /// command is due or the script has ended; no limit without a script, or while standard input has no line yet.
    /// </summary>
    public long RestFrames()
    {
        if (script == null) return long.MaxValue;
        Advance();
        if (waitLeft > 0) return waitLeft;
        return due != null || ended ? 0 : long.MaxValue;
    }

    /// <summary>The script has no command for the next frame yet: standard input has not brought its next line.</summary>
    public bool AwaitingLine
    {
        get
        {
            if (script == null) return false;
            Advance();
            return waitLeft == 0 && due == null && !ended;
        }
    }

    /// <summary>Counts frames of display time that passed with no game frame run (the game was at rest) against the wait.</summary>
    public void Rested(long frames)
    {
        waitLeft = Math.Max(0, waitLeft - frames);
        // They are frames of the game's time too: its replay waits through them as well.
        session.Scene.Recording.Rested(frames);
    }

    /// <summary>Runs one game frame: the next command's, or a plain one. False, with no frame run, once the script has ended.</summary>
    public bool Step(float dt)
    {
        if (script != null) Advance();
        if (waitLeft > 0)
        {
            waitLeft--;
            session.Frame(dt);
            return true;
        }
        if (due is { } command)
        {
            due = null;
            session.Run(command, dt);
            return true;
        }
        if (ended) return false;
        // No script, or standard input has nothing yet: the game goes on meanwhile.
        session.Frame(dt);
        return true;
    }

    // Reads on to the next command that takes a frame, if none is waiting: dumps and "wait 0" run on the way, a wait
    // becomes frames to wait. Stops when standard input has nothing yet.
    private void Advance()
    {
        while (waitLeft == 0 && due == null && !ended)
        {
            switch (script!.Next(out var command))
            {
                case ScriptFeed.State.Ended:
                    ended = true;
                    return;
                case ScriptFeed.State.Pending:
                    return;
            }
            switch (command)
            {
                case ScriptCommand.Wait w:
                    waitLeft = w.Frames;
                    break;
                case { TakesNoFrame: true }:
                    session.Run(command);
                    break;
                default:
                    due = command;
                    break;
            }
        }
    }
}
