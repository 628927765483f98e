using Twofold.Platform;

namespace Twofold;

/// <summary>
/// The hint: H, or the hint button, weighs every column two draws ahead (<see cref="LookAhead"/>) and lights up the best one for
/// about two seconds, or says "No move" when no column takes the launcher. It asks only while the launcher waits on
/// a board at rest, with no booster armed, no popup up and the panel out, and it changes nothing in the game.
/// </summary>
public sealed class Hint : GameComponent, IUnderway, ILateStep
{
    /// <summary>How long a hint stays, in seconds.</summary>
    public const float ShowSeconds = 2f;
    public const string NoMoveText = "No move";

    /// <summary>The column lit up, <see cref="Playfield.NoCell"/> while none is.</summary>
    public int column = Playfield.NoCell;
    /// <summary>"No move" is shown.</summary>
    public bool noMove;
    /// <summary>Seconds the hint shown has left.</summary>
    public float timer;
    /// <summary>Hints worked out so far.</summary>
    public int computed;
    /// <summary>No hint is worked out: a game played along while a code is packed or read, where nobody sees one and a
    /// hint changes nothing in the game, would only spend its time weighing draws.</summary>
    public bool off;
    /// <summary>The hint button, in the top left corner.</summary>
    public Button HintButton = null!;
    private long askedFrame = -1;

    /// <summary>A hint is shown: it waits on its timer, so the window keeps drawing.</summary>
    public bool Busy => column != Playfield.NoCell || noMove;

    bool IUnderway.Underway => Busy;

    // A late step: H and the hint's staleness are judged on the same state as a tap.
    public void LateStep()
    {
        if (Scene.Input.KeyPressed(Key.H)) ShowHint();
        if (!Busy) return;
        timer -= Scene.deltaTime;
        // A shot, a booster or the panel makes the hint stale at once.
        if (timer <= 0 || !Ready()) Clear();
    }

    /// <summary>The hint button's press handler, and what H does.</summary>
    public void ShowHint()
    {
        // H and a click in the same frame ask once.
        if (off || askedFrame == Scene.FrameCount || !Ready()) return;
        askedFrame = Scene.FrameCount;
        computed++;
        column = LookAhead.BestColumn(Scene);
        noMove = column == Playfield.NoCell;
        timer = ShowSeconds;
    }

    /// <summary>The launcher waits on a board at rest, and no booster, popup or panel is up: a hint may be asked.</summary>
    public bool Ready() => Scene.PoolFall.Shown()?.GetComponent<BlockMoving>() is { } launcher && launcher.TakesShots();

    private void Clear()
    {
        column = Playfield.NoCell;
        noMove = false;
        timer = 0;
    }
}
