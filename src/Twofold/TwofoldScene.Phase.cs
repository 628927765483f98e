namespace Twofold;

/// <summary>What the game waits for; exactly one holds at a time (see <see cref="TwofoldScene.Phase"/>).</summary>
public enum Phase
{
    /// <summary>Nothing from the player: a shot, a fall, a chain, a booster, the panel's slide or the wait between two
    /// popups is under way, and a frame with no input moves it on.</summary>
    Underway,
    /// <summary>A shot: the launcher takes a tap in some column.</summary>
    Shot,
    /// <summary>The block that the armed delete or swap acts on.</summary>
    BoosterPick,
    /// <summary>The confirm of a milestone popup.</summary>
    Popup,
    /// <summary>The confirm of the final block's popup, which starts the next game.</summary>
    Final,
    /// <summary>An answer to the card that lies over the game (<see cref="TwofoldScene.Card"/> says which).</summary>
    Card,
    /// <summary>A button of the options panel, which has arrived.</summary>
    Panel,
    /// <summary>Nothing more: the game is over, whatever lies over its panel.</summary>
    Over,
}

/// <summary>The card that lies over the game, the topmost when two do.</summary>
public enum CardKind { None, Help, Confirmation, BestScores, Preferences, Statistics, Ad, Review }

// The one owner of "what is the game waiting for" and of the facts it is made of: every part that asks whether the
// player is free to act, or what covers the board, asks here.
public sealed partial class TwofoldScene
{
    /// <summary>What the game waits for now.</summary>
    public Phase Phase
    {
        get
        {
            var pf = Playfield;
            // Over first: the bot and the replay codes have always taken a game that ended as over, even when its
            // last merge also raised a popup, or a card came up over its panel.
            if (pf.mGameOver) return Phase.Over;
            if (Card != CardKind.None) return Phase.Card;
            var popup = NewBlock;
            if (popup.show)
                return popup.second ? Phase.Underway : popup.choice == NewBlock.FinalPopup ? Phase.Final : Phase.Popup;
            if (PanelAsked || OptionMoving.mCenter) return PanelArrived ? Phase.Panel : Phase.Underway;
            if (Boosters.Armed) return Boosters.Acting ? Phase.Underway : Phase.BoosterPick;
            return PoolFall.TakesShots() ? Phase.Shot : Phase.Underway;
        }
    }

    /// <summary>The card over the game, if any, the topmost when two are: an ad or the store's rating dialog (the
    /// outside services lie over everything), then the statistics, the preferences, the help, the abandon question
    /// and the best scores.</summary>
    public CardKind Card =>
        Services.Ads.Covering ? CardKind.Ad
        : Services.Review.Covering ? CardKind.Review
        : StatisticsCard.open ? CardKind.Statistics
        : PreferencesCard.open ? CardKind.Preferences
        : Help.open ? CardKind.Help
        : Confirmation.open ? CardKind.Confirmation
        : BestScores.open ? CardKind.BestScores
        : CardKind.None;

    /// <summary>The panel is asked for: the options are open or the game is over. It may still be on its way.</summary>
    public bool PanelAsked => Playfield.mSettingsSelected || Playfield.mGameOver;

    /// <summary>The panel stands in the centre and is still asked for: its buttons act.</summary>
    public bool PanelArrived => PanelAsked && OptionMoving.mCenter;

    /// <summary>The panel is asked for and has not arrived yet.</summary>
    public bool PanelComing => PanelAsked && !OptionMoving.mCenter;

    /// <summary>The panel slides, in or out.</summary>
    public bool PanelSliding => PanelAsked != OptionMoving.mCenter;

    /// <summary>The panel is neither asked for nor on the screen.</summary>
    public bool PanelAway => !PanelAsked && !OptionMoving.mCenter;

    /// <summary>Nothing lies over the board: no panel, popup or card; what a tip about play itself needs.</summary>
    public bool InPlay => PanelAway && !NewBlock.show && Card == CardKind.None;

    /// <summary>
    /// Something the player asked for is opening: the options panel sliding in or out, or a card that opens next
    /// frame. Keys typed meanwhile are meant for it, so a host that queues keys holds them until it has opened. The
    /// game-over card is not asked for: keys typed before it came were meant for the game.
    /// </summary>
    public bool Opening => (PanelSliding && !Playfield.mGameOver) || CardQueue.Underway;
}
