
namespace Twofold.Desktop.Session;

/// <summary>
/// The game a replay's code is packed and unpacked beside (see <see cref="IReplayPlayAlong"/>): the replay's own
/// game, in memory, as <see cref="ReplayRun"/> plays it. A line it cannot play leaves it idle for the rest of the code,
/// in packing and unpacking alike.
/// </summary>
public sealed class ReplayPlayAlong : IReplayPlayAlong
{
    private GameSession? session;

    private ReplayPlayAlong(GameSession session)
    {
        this.session = session;
        // H and the hint button change nothing in the game; a replay of thousands of them must not weigh thousands of hints.
        session.Scene.Hint.off = true;
    }

    /// <summary>The game played along; null once it stopped.</summary>
    internal TwofoldScene? Scene => session?.Scene;

    /// <summary>The factory to hand to <see cref="ReplayCode"/>.</summary>
    public static readonly ReplayPlayAlongFactory Factory = Start;

    private static IReplayPlayAlong? Start(string header) =>
        ReplayText.Read(header, out _) is { } replay ? new ReplayPlayAlong(ReplayRun.Begin(replay)) : null;

    // The final block's popup ends the game as the bot plays it. A launcher that would take a shot under a card
    // counts as waiting for one, as it always has: the codes already written read only so.
    public int Awaits => session?.Scene is not { } scene ? 0 : scene.Phase switch
    {
        Phase.Shot => 1,
        Phase.Popup => 2,
        Phase.Card => scene.PoolFall.TakesShots() ? 1 : 0,
        _ => 0,
    };

    // Over, or cannot go on: no wait can end in an input.
    private bool Over => session?.Scene is not { } scene || scene.Phase is Phase.Over or Phase.Final;

    public void Play(string line)
    {
        if (session == null) return;
        ScriptCommand? command;
        try
        {
            command = ScriptCommand.ParseReplay(line);
            // Only what a recording writes; a wait comes through Wait, and nothing here ever writes a file.
            if (command is not (null or ScriptCommand.Wait or ScriptCommand.Dump or ScriptCommand.Point)) session.Run(command);
        }
        catch (FormatException)
        {
            Stop();
        }
    }

    public int Idle(int limit)
    {
        var n = 0;
        while (n < limit && !Over && Awaits == 0)
        {
            session!.Frame();
            n++;
        }
        return n;
    }

    public void Wait(int frames)
    {
        for (var i = 0; i < frames && session != null; i++) session.Frame();
    }

    private void Stop()
    {
        session?.Dispose();
        session = null;
    }

    public void Dispose() => Stop();
}
