using Twofold.Platform;

namespace Twofold;

// What the board itself has under way. Every other part that can move on its own says so through its own Underway.
public sealed partial class Playfield
{
    /// <summary>
    /// True while a frame with no input would change the board: a block slides or falls, the chain has a step left to
    /// take, a booster pulses or waits to act, or a sound cue waits to be played.
    /// </summary>
    public bool Underway => BoardUnderway || CuesWaiting || Scene.Boosters.Armed;

    /// <summary>A code waits for its block, a block slides into a cell that expects it, or a fall runs.</summary>
    private bool BoardUnderway => ActionPending() || !AllBlocksDone() || !AllFallsDone();

    // A raised cue plays in the next frame while sound is on; with sound off it stays raised and never plays.
    private bool CuesWaiting => Scene.Sound.sound && (sound1 || sound2 || sound3 || sound4);
}
