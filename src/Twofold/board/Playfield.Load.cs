using Twofold.Platform;

namespace Twofold;

// The saved game is read here and nowhere else, once, in this order: each part takes its own keys.
public sealed partial class Playfield
{
    private void LoadGame(ISettingsStore store)
    {
        // The launcher first, while the board is still empty: a game saved with none begins with the number 1.
        Scene.PoolFall.Load(store);
        // The range and the milestones, which the board's part asks when the final block's popup waited.
        NewBlock.Load(store);
        Scene.ScoreText.Load(store);
        Scene.RecordText.Load(store);
        Scene.BonusText.Load(store);
        Scene.Sound.Load(store);
        // Before the board's part, which may enter an ended daily game in the best scores under its date; it may
        // also forget the key of a daily game left before its first shot.
        Scene.Daily.Load(store);
        LoadBoard(store);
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
}
