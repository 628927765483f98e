using Twofold.Platform;

namespace Twofold;

// The saved game: what is written to the settings store, how it is read back at start, and the new-game reset.
public sealed partial class Playfield
{
    /// <summary>Stores the number of the board-block name <paramref name="name1"/> under <paramref name="name2"/>; an unknown name writes nothing.</summary>
    public void SavePart(string name1, string name2) => SavePart(Scene.Store, name1, name2);

    private static void SavePart(ISettingsStore store, string name1, string name2)
    {
        var n = Names.BoardNumber(name1);
        if (n > 0) store.SetInt(name2, n);
    }

    /// <summary>Writes the saved game, with its replay so far, into the settings store.</summary>
    public void SaveGame()
    {
        SaveGame(Scene.Store);
        Scene.Store.SetString(SaveKeys.Replay, Scene.Recording.Text());
    }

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

    /// <summary>The balance as a save keeps it: a pick that has not acted is not saved, so neither is what it charged.</summary>
    public int SavedBonus => (int)Math.Min((long)Scene.BonusText.bonusScore + paid, int.MaxValue);

    /// <summary>Writes the saved game into <paramref name="store"/>; the look-ahead of a hint loads a copy of the game from it.</summary>
    public void SaveGame(ISettingsStore store)
    {
        // The launcher is stored as the number its board twin would carry.
        var launcher = startBlock == null ? 0 : Names.LauncherNumber(startBlock.name);
        if (launcher > 0) store.SetInt(SaveKeys.StartBlock, launcher);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var o = grid[c, r];
                if (o != null) SavePart(store, o.name, SaveKeys.Cell(c, r));
                else store.SetInt(SaveKeys.Cell(c, r), 0);
            }
        store.SetInt(SaveKeys.BlockStop, blockStop ? 1 : 0);
        store.SetInt(SaveKeys.Score, currentScore);
        store.SetInt(SaveKeys.Bonus, SavedBonus);
        var num = NewBlock.num;
        for (var i = 0; i < num.Length; i++) store.SetInt(SaveKeys.Num(i), num[i] ? 1 : 0);
        store.SetInt(SaveKeys.BlockRange, NewBlock.main);
        store.SetInt(SaveKeys.OneBlock, OneBlock ? 1 : 0);
        store.SetInt(SaveKeys.TwoBlocks, TwoBlocks ? 1 : 0);
        store.SetInt(SaveKeys.Seed, draws.Seed);
        store.SetInt(SaveKeys.Draws, draws.Count);
        store.SetString(SaveKeys.GameId, gameId);
    }

    /// <summary>
    /// The game has ended: it is saved as over, that save is on the disk, and only then is it entered in the best
    /// scores. So a stop at any moment leaves the game over and entered once: a start that finds it over but not
    /// entered enters it, and entering it again replaces its entry.
    /// </summary>
    public void Finish()
    {
        var store = Scene.Store;
        SaveGame(store);
        store.SetInt(SaveKeys.GameOver, 1);
        store.Commit();
        Scene.BestScores.Enter(gameId);
        KeepReplay();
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

    /// <summary>An identity for a new game that no game in the best scores carries.</summary>
    private string NewGameId()
    {
        var ids = Scene.Services.Ids;
        var best = Scene.BestScores;
        string id;
        do id = ids.Next();
        while (best.Holds(id));
        return id;
    }

    // The loaded game's stored identity was damaged and replaced: its saved replay names the old one.
    private bool identityReplaced;

    /// <summary>The stored identity when it has the form of one; null when there is none (an old save) or it is damaged, which is told.</summary>
    private string? LoadGameId(ISettingsStore store)
    {
        if (!store.HasKey(SaveKeys.GameId)) return null;
        if (store.GetString(SaveKeys.GameId) is { } id && IsGameId(id)) return id;
        identityReplaced = true;
        Scene.Log.Warn($"Stored \"{SaveKeys.GameId}\" is not 16 hex digits; the game takes a new identity"
            + (store.HasKey(SaveKeys.Replay) ? " and is recorded from here" : ""));
        return null;
    }

    /// <summary>Whether <paramref name="id"/> has the form of a game's identity: 16 lowercase hex digits.</summary>
    public static bool IsGameId(string id)
    {
        if (id.Length != 16) return false;
        foreach (var ch in id)
            if (!char.IsAsciiHexDigitLower(ch) && !char.IsAsciiDigit(ch)) return false;
        return true;
    }

    /// <summary>The loading step. It runs after the pools and the panel have set themselves up.</summary>
    public override void Start() => LoadGame(Scene.Store);

    // The board's own part of the saved game, read last (see LoadGame).
    private void LoadBoard(ISettingsStore store)
    {
        var storedId = store.HasKey(SaveKeys.StartBlock) ? LoadGameId(store) : null;
        // An old save gets its identity here; the file learns it at the next save.
        gameId = storedId ?? NewGameId();
        // A game saved before games had seeds draws on from the first game's seed.
        draws.Begin(Scene.Services.Seed);
        if (store.HasKey(SaveKeys.StartBlock))
        {
            if (store.HasKey(SaveKeys.Seed)) draws.Begin(store.GetInt(SaveKeys.Seed), StoredDraws(store));
            for (var r = 0; r < Rows; r++)
                for (var c = 0; c < Columns; c++)
                {
                    var v = store.GetInt(SaveKeys.Cell(c, r));
                    if (v is < 0 or > Names.MaxNumber)
                        Scene.Log.Warn(FormattableString.Invariant($"Stored cell \"{SaveKeys.Cell(c, r)}\" {v} is out of range; loading {(v < 0 ? "an empty cell" : "a 30")}"));
                    if (v > 0) grid[c, r] = Pool.Call(v, CellPosition(c, r));
                }
            blockStop = store.GetInt(SaveKeys.BlockStop) == 1;
            currentScore = StoredNonNegative(store, SaveKeys.Score, Scene.Log);
            OneBlock = store.GetInt(SaveKeys.OneBlock) == 1;
            TwoBlocks = store.GetInt(SaveKeys.TwoBlocks) == 1;
            replayedSeed = store.GetInt(SaveKeys.Replayed) == 1;
            if (store.GetInt(SaveKeys.GameOver) == 1)
            {
                mGameOver = true;
                Scene.OptionMoving.Open(OptionMoving.GameOverMode, atOnce: true);
                // Stopped between the save that ended it and its entry. A save from before identities was entered
                // first, so it is never entered again.
                if (storedId != null && !Scene.BestScores.Holds(storedId)) Scene.BestScores.Enter(storedId);
            }
            else
            {
                if (FallingDown() || !BlockStoped()) ResumeLoadedBoard();
                // Saved while the final block's popup waited: the game ends there, never plays on past it.
                if (NewBlock.num[NewBlock.Flags - 1]) NewBlock.ReopenFinal();
            }
        }
    }

    /// <summary>
    /// The game saves only still boards, so an edited or damaged file is the only way to load one that is not. Left alone,
    /// such a board never becomes still, and nothing would be saved again: play its chain on as after a popup.
    /// </summary>
    private void ResumeLoadedBoard()
    {
        Scene.Log.Warn("Stored board is not still (a block over a gap, or equal neighbours); playing its chain on until it is");
        // Magnet flags are not stored: choose the merge targets as the settle of a fall wave does, as if every block had just landed.
        for (var c = 0; c < Columns; c++)
            for (var r = 0; r < Rows; r++)
                magnet[c, r] = grid[c, r] != null;
        MagnetActions();
        ResumeChain(ChainCaller.Popup, testEnd: false);
    }

    private int StoredDraws(ISettingsStore store)
    {
        var v = StoredNonNegative(store, SaveKeys.Draws, Scene.Log);
        if (v <= Draws.MaxCount) return v;
        Scene.Log.Warn(FormattableString.Invariant($"Stored \"{SaveKeys.Draws}\" {v} is more than any game draws; using {Draws.MaxCount}"));
        return Draws.MaxCount;
    }

    /// <summary>A stored count that can never be negative in play; a hand-edited negative one loads as 0.</summary>
    internal static int StoredNonNegative(ISettingsStore store, string key, ILog? log = null)
    {
        var v = store.GetInt(key);
        if (v >= 0) return v;
        log?.Warn($"Stored \"{key}\" is negative ({v}); using 0");
        return 0;
    }

    /// <summary>Returns the game state to a new game, drawing from <paramref name="seed"/> when one is given (the daily
    /// game). Scene objects are the callers' business.</summary>
    public void ResetAll(int? seed = null)
    {
        startBlock = null;
        Array.Clear(grid);
        Array.Clear(magnet);
        Array.Clear(fall);
        Array.Clear(nextBlock);
        Array.Clear(fallRow);
        fallStop = false;
        blockStop = false;
        currentScore = 0;
        replayedSeed = false;
        Scene.ScoreText.score = 0;
        Scene.BonusText.bonusScore = BonusText.NewGameBonus;
        mDeleteSelected = mSpawnSelected = mBackSelected = mSettingsSelected = mGameOver = false;
        sc = 1;
        more = false;
        mFallsDone = true;
        OneBlock = TwoBlocks = false;
        DoForAll = true;
        timer = 0;
        position1 = position2 = position3 = NonePosition;
        ResetBoosters();
        gameId = NewGameId();
        // Each new game has a seed of its own, drawn from the session's source.
        draws.Begin(seed ?? Scene.Random.Range(0, int.MaxValue));
    }
}
