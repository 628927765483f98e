namespace Twofold;

/// <summary>
/// A game played along with a replay's lines while its code is packed or unpacked. It tells how many frames the game
/// idles before it takes an input again, so that a code need not spell out a wait that ends as soon as the game lets
/// it (the bot's, and many of a player's). It is only a guess: packing and unpacking make the same one, and a game
/// that plays differently leaves a code that no longer reads (its checksum says so).
/// </summary>
public interface IReplayPlayAlong : IDisposable
{
    /// <summary>Plays one of the replay's command lines (tap, key, click, order) as a frame, as a replay would.</summary>
    void Play(string line);

    /// <summary>Plays idle frames until the game would take a shot or a confirmation, at most <paramref name="limit"/>; how many it played.</summary>
    int Idle(int limit);

    /// <summary>Plays <paramref name="frames"/> idle frames.</summary>
    void Wait(int frames);

    /// <summary>What the game waits for now: 0 nothing (over, or busy), 1 a shot, 2 the confirmation of a popup.</summary>
    int Awaits { get; }
}

/// <summary>Starts a game to play along with a replay whose first lines (up to its first command) are <paramref name="header"/>; null when it cannot.</summary>
public delegate IReplayPlayAlong? ReplayPlayAlongFactory(string header);
