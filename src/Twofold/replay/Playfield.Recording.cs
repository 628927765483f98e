using Twofold.Platform;

namespace Twofold;

// The replay of the game on the board: where it starts, and where it is kept once the game has ended.
public sealed partial class Playfield
{
    /// <summary>
    /// Starts the replay of the game now on the board, or, for a loaded game, goes on with the one saved with it.
    /// A game saved without one (or with one this version cannot read) is recorded from where it stands.
    /// </summary>
    public void StartRecording()
    {
        var store = Scene.Store;
        if (store.HasKey(SaveKeys.StartBlock) && store.GetString(SaveKeys.Replay) is { } saved)
        {
            // A replay names the game it records; under another identity it would be entered as this game's. A game
            // whose own identity was damaged has said so already.
            var replay = ReplayText.Read(saved, out _);
            var records = replay?.Game;
            if (records != null && records != gameId)
            {
                if (!identityReplaced)
                    Scene.Log.Warn($"Stored \"{SaveKeys.Replay}\" records another game ({records}, not {gameId}); recording the game from here");
            }
            else if (Scene.Recording.Resume(saved, Scene.OrderSeed, Scene.Aim.column))
            {
                if (mGameOver && records != null && !replay!.CutShort) KeepEndedReplay(saved);
                return;
            }
            else Scene.Log.Warn("Stored \"" + SaveKeys.Replay + "\" is not a replay this version reads; recording the game from here");
        }
        // The first game of a run keeps the order the run was started with; nothing has been shuffled from it yet.
        Begin(Scene.OrderSeed);
    }

    /// <summary>
    /// Starts the replay of a new game. A replay plays from a scene that takes a shot in its first frame, so the
    /// replay begins only once the new game does too (the panel or popup of the game before may still be leaving,
    /// the launcher not yet in place): a tap before that would be a shot in the replay and none in play. Meanwhile
    /// it holds the new game's start, so that a save keeps this game's replay.
    /// </summary>
    public void RecordNewGame()
    {
        recordingHeld = true;
        Begin(order: null);
    }

    /// <summary>The new game's replay begins with the first frame whose input finds the game taking a shot, or under
    /// a card that a replay's start tells or that lies outside the game.</summary>
    public void ReleaseRecording()
    {
        if (!recordingHeld || !ReplayMayBegin) return;
        recordingHeld = false;
        Begin(NewOrder());
    }

    // A card that waits opens in this very frame, which a replay's game would not know of.
    private bool ReplayMayBegin => Scene.CardQueue.Waiting == 0 && Scene.Phase switch
    {
        Phase.Shot => true,
        Phase.Card => Scene.PanelAway && !NewBlock.UpOrClosing && Scene.Card is CardKind.Help or CardKind.Ad or CardKind.Review,
        _ => false,
    };

    private bool recordingHeld;

    private void Begin(int? order)
    {
        var start = new MemoryStore();
        SaveGame(start);
        Scene.Recording.Begin(start, gameId, Scene.Help.open, order, Scene.Aim.column);
    }

    // Where the frames' steps run shuffled, each recording starts the order afresh, so its replay can follow it.
    private int? NewOrder()
    {
        var seed = Scene.NextOrderSeed();
        Scene.ShuffleFrom(seed);
        return seed;
    }

    /// <summary>Keeps the whole replay of the game that ended as the last game's, and beside its best-scores entry
    /// when it made one, unless it went past what a replay holds.</summary>
    private void KeepReplay()
    {
        var recording = Scene.Recording;
        var replay = recording.End(ReplayText.ClaimOf(this), About());
        if (recording.Full) return;
        var documents = Scene.Services.Documents;
        if (!documents.Write(Recording.DocumentName, replay, out var error))
            Scene.Log.Warn($"Cannot save {documents.Location(Recording.DocumentName)}: {error}; the replay of this game is not kept");
        Scene.BestScores.KeepReplay(gameId, replay);
    }

    /// <summary>
    /// A start that finds the game over may have been stopped between the save that ended it and the writes of its
    /// replay; the save holds all of it, as it stood at the end. So the last game's replay, and its entry's, are
    /// written now where they are not on the disk already.
    /// </summary>
    private void KeepEndedReplay(string saved)
    {
        var replay = (saved.EndsWith('\n') ? saved : saved + "\n") + ReplayText.AboutLine(About()) + "\n" + ReplayText.EndLine(ReplayText.ClaimOf(this)) + "\n";
        var documents = Scene.Services.Documents;
        if (documents.Read(Recording.DocumentName, out _) != replay && !documents.Write(Recording.DocumentName, replay, out var error))
            Scene.Log.Warn($"Cannot save {documents.Location(Recording.DocumentName)}: {error}; the replay of this game is not kept");
        if (!Scene.BestScores.HasReplay(gameId)) Scene.BestScores.KeepReplay(gameId, replay);
    }

    /// <summary>What the game that ended was, for its replay: the day, the daily game's date, its place in the best scores.</summary>
    private ReplayAbout About()
    {
        var best = Scene.BestScores;
        var rank = best.latest >= 0 && best.entries[best.latest].Game == gameId ? best.latest + 1 : 0;
        return new ReplayAbout(Scene.Services.Clock.Today, Scene.Daily.date, rank, replayedSeed);
    }
}
