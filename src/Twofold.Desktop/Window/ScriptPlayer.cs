using Twofold.Desktop.Cli;

namespace Twofold.Desktop.Window;

/// <summary>
/// Plays a script at the window's pace: each display frame runs exactly one game frame, so "wait N" spans N
/// display frames and a run takes as many frames as the same script headless. Without a script every frame is plain.
/// </summary>
internal sealed class ScriptPlayer(GameSession session, ScriptFeed? script)
{
    private int waitLeft;

    /// <summary>Runs one game frame: the next command's, or a plain one. False, with no frame run, once the script has ended.</summary>
    public bool Step(float dt)
    {
        if (waitLeft > 0)
        {
            waitLeft--;
            session.Frame(dt);
            return true;
        }
        if (script == null)
        {
            session.Frame(dt);
            return true;
        }
        while (true)
        {
            switch (script.Next(out var command))
            {
                case ScriptFeed.State.Ended:
                    return false;
                case ScriptFeed.State.Pending:
                    // Standard input has nothing yet: the game goes on meanwhile.
                    session.Frame(dt);
                    return true;
            }
            switch (command)
            {
                case ScriptCommand.Wait { Frames: 0 }:
                case ScriptCommand.Dump:
                    // Neither takes a frame; go on to the next command.
                    session.Run(command, dt);
                    continue;
                case ScriptCommand.Wait w:
                    waitLeft = w.Frames - 1;
                    session.Frame(dt);
                    return true;
                default:
                    session.Run(command!, dt);
                    return true;
            }
        }
    }
}
