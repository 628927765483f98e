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

    public void SaveGame() => SaveGame(Scene.Store);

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
        store.SetInt(SaveKeys.Bonus, Scene.BonusText.bonusScore);
        var num = NewBlock.num;
        for (var i = 0; i < num.Length; i++) store.SetInt(SaveKeys.Num(i), num[i] ? 1 : 0);
        store.SetInt(SaveKeys.BlockRange, NewBlock.main);
        store.SetInt(SaveKeys.OneBlock, OneBlock ? 1 : 0);
        store.SetInt(SaveKeys.TwoBlocks, TwoBlocks ? 1 : 0);
    }

    /// <summary>The loading step. It runs after the pools and the panel have set themselves up.</summary>
    public override void Start()
    {
        var store = Scene.Store;
        if (store.HasKey(SaveKeys.StartBlock))
        {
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
            if (store.GetInt(SaveKeys.GameOver) == 1)
            {
                mGameOver = true;
                Scene.OptionMoving.Open(OptionMoving.GameOverMode, atOnce: true);
            }
            else if (FallingDown() || !BlockStoped()) ResumeLoadedBoard();
        }
        if (store.HasKey(SaveKeys.Sound)) Scene.Sound.sound = store.GetInt(SaveKeys.Sound) == 1;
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

    /// <summary>A stored count that can never be negative in play; a hand-edited negative one loads as 0.</summary>
    internal static int StoredNonNegative(ISettingsStore store, string key, ILog? log = null)
    {
        var v = store.GetInt(key);
        if (v >= 0) return v;
        log?.Warn($"Stored \"{key}\" is negative ({v}); using 0");
        return 0;
    }

    /// <summary>Returns the game state to a new game. Scene objects are the callers' business.</summary>
    public void ResetAll()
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
    }
}
