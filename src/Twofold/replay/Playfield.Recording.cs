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
            else if (Scene.Recording.Resume(saved, Scene.OrderSeed))
            {
                if (mGameOver && records != null && !replay!.CutShort) KeepEndedReplay(saved);
                return;
            }
            else Scene.Log.Warn("Stored \"" + SaveKeys.Replay + "\" is not a replay this version reads; recording the game from here");
        }
        RecordNewGame(afresh: false);
    }

    /// <summary>Starts the replay of the game now on the board: a new one, or one loaded without its replay.</summary>
    public void RecordNewGame() => RecordNewGame(afresh: true);

    private void RecordNewGame(bool afresh)
    {
        var start = new MemoryStore();
        SaveGame(start);
        // The first game of a run keeps the order the run was started with; nothing has been shuffled from it yet.
        Scene.Recording.Begin(start, gameId, Scene.Help.open, afresh ? NewOrder() : Scene.OrderSeed);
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
