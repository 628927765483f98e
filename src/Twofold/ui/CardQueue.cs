using Twofold.Platform;

namespace Twofold;

/// <summary>
/// One card at a time. A card that asks for the player (the help, the best scores, the abandon question, an ad, the
/// store's rating dialog) waits here until no milestone popup is up, the board is still and no other card covers the
/// game, and then opens at the start of a frame, taking that frame's input. Since nothing on the board moves while a
/// card is up, no popup can open under one.
/// </summary>
public sealed class CardQueue : GameComponent, ICover, IUnderway
{
    private readonly List<Action> waiting = new(4);

    /// <summary>A card waits and may open in the next frame. One that waits behind a popup waits for input, not for a frame.</summary>
    public bool Underway => waiting.Count > 0 && Quiet;

    /// <summary>How many cards wait.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Nothing holds the player's eye or is about to: the card may open now.</summary>
    public bool Quiet
    {
        get
        {
            var scene = Scene;
            var pf = scene.Playfield;
            // A popup that closed last frame has already resumed the board, so its lagging open flag needs no wait.
            return !scene.NewBlock.show
                && pf.BoardAtRest() && !scene.Boosters.Acting && !scene.PanelSliding
                && scene.Card == CardKind.None;
        }
    }

    /// <summary>Opens a card by <paramref name="open"/> once it is its turn; a card already waiting is not asked twice.</summary>
    public void Open(Action open)
    {
        if (!waiting.Contains(open)) waiting.Add(open);
    }

    /// <summary>Opens a card by <paramref name="open"/> once it is its turn, also when the same card already waits: each
    /// request is delayed, never dropped.</summary>
    public void OpenEach(Action open) => waiting.Add(open);

    // Never covering itself: asked after every cover, it opens the first waiting card when the game is quiet.
    public bool Covering => false;

    public bool Take(FrameInput input, Camera camera)
    {
        if (waiting.Count == 0 || !Quiet) return false;
        var open = waiting[0];
        waiting.RemoveAt(0);
        open();
        // A card that opened takes the frame's input; an ad that had not loaded opened nothing, and takes none.
        var card = Scene.Card;
        // A replay's game has no ad nor rating dialog to open: for it the frame had no input.
        if (card is CardKind.Ad or CardKind.Review) Scene.Recording.Withdraw();
        return card != CardKind.None;
    }

    public bool Reaches(Button button) => true;
}
