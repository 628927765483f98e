namespace Twofold.Platform;

/// <summary>
/// Something of the game's own that lies over it for a while, as a card of an outside service does (the help,
/// the best scores). The frame runner asks the covers, topmost first, after the outside services and before the
/// buttons and the steps: one that is up reads the frame's pointer and keys, and nothing beneath sees them.
/// </summary>
public interface ICover
{
    /// <summary>It is up over the game.</summary>
    bool Covering { get; }

    /// <summary>Reads this frame's input; true when it took it, and the runner then clears it for everything else.</summary>
    bool Take(FrameInput input, Camera camera);

    /// <summary>Whether a script's click on <paramref name="button"/> reaches it while this cover is up, as a pointer would.</summary>
    bool Reaches(Button button);
}
