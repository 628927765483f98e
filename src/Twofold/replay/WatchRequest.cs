namespace Twofold;

/// <summary>
/// A replay the player asked to watch (from the best scores, or a pasted code): the game only asks; the host that
/// plays the frames takes the request and shows the replay.
/// </summary>
public sealed class WatchRequest
{
    /// <summary>The replay's text, waiting to be taken; null when none was asked for.</summary>
    public string? Pending { get; private set; }

    /// <summary>Asks go nowhere: set for a game that is itself a replay being played.</summary>
    public bool Refused { get; set; }

    public void Ask(string replay)
    {
        if (!Refused) Pending = replay;
    }

    /// <summary>Takes the waiting request, if any.</summary>
    public string? Take()
    {
        var replay = Pending;
        Pending = null;
        return replay;
    }
}
