namespace Twofold.Platform;

/// <summary>
/// A service that lies outside the game (advertising, the store's review dialog) and lives across frames.
/// The frame runner steps it before the frame's own steps; while a card or dialog of its covers the game,
/// it takes the frame's pointer and keys, so the game beneath takes no input.
/// </summary>
public interface IOutsideService
{
    /// <summary>A card or dialog of the service is over the game.</summary>
    bool Covering { get; }

    /// <summary>Something of the service moves or waits on a timer: a frame with no input would change it.</summary>
    bool Busy { get; }

    /// <summary>
    /// One frame: its timers advance by the frame time, and while it covers the game it reads the frame's
    /// pointer and keys. True when it took them; the runner then clears them for everything else.
    /// </summary>
    bool Step(float deltaTime, FrameInput input, Camera camera);

    /// <summary>
    /// A script's click on one of its controls, by handler name. False when it has no control of that name;
    /// true otherwise, also when that control is not shown and the click does nothing.
    /// </summary>
    bool Click(string handler);

    /// <summary>Seconds until the service changes by itself while it is not busy (a banner's next tip); infinity for never.</summary>
    float NextChangeDue => float.PositiveInfinity;

    /// <summary>Time that passed with no frame run, while a window rested with nothing under way.</summary>
    void Rested(float seconds) { }
}

/// <summary>An operation of an outside service that completes in a later frame.</summary>
public class PendingOperation
{
    public bool IsDone { get; private set; }

    /// <summary>Called by the service that runs the operation.</summary>
    public void Complete() => IsDone = true;
}
