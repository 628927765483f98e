using Twofold.Platform;

namespace Twofold;

// Every write of the saved game into the settings store, the whole game at a still board and the few keys that are
// written the moment they change. Nothing else in the game writes the store.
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

    /// <summary>The sound switch, written as it is switched.</summary>
    public void SaveSound(bool on) => Scene.Store.SetInt(SaveKeys.Sound, on ? 1 : 0);

    /// <summary>The balance, written at once after an ad's reward: a game closed before its next shot keeps it.</summary>
    public void SaveBonus() => Scene.Store.SetInt(SaveKeys.Bonus, SavedBonus);

    /// <summary>Marks the game just started as one that plays an earlier game's draws again.</summary>
    public void SaveReplayed() => Scene.Store.SetInt(SaveKeys.Replayed, 1);

    /// <summary>The store page has opened: the game asks for a rating no more.</summary>
    public void SaveReviewed() => Scene.Store.SetString(SaveKeys.Review, "0");

    /// <summary>Makes the game just started the daily game of <paramref name="day"/>, written as the store keeps dates.</summary>
    public void SaveDaily(string day) => Scene.Store.SetString(SaveKeys.Daily, day);

    /// <summary>Takes <paramref name="key"/> out of <paramref name="store"/>, which can only be wiped whole: all but the key is written back.</summary>
    internal static void Forget(ISettingsStore store, string key)
    {
        var kept = store.Entries.Where(e => e.Key != key).ToList();
        store.DeleteAll();
        foreach (var (k, value) in kept)
        {
            if (value is int n) store.SetInt(k, n);
            else store.SetString(k, (string)value);
        }
    }

    /// <summary>The wipe of a new game: what <see cref="NewBlock.Kept"/> keeps of the store goes into <paramref name="kept"/>
    /// (a finished game's <paramref name="score"/> counting for the record), then the store is emptied.</summary>
    public void WipeStore(Span<int?> kept, int? score)
    {
        var store = Scene.Store;
        for (var i = 0; i < NewBlock.Kept.Length; i++) kept[i] = NewBlock.Kept[i].Value(store, score);
        store.DeleteAll();
    }

    /// <summary>Writes back what <see cref="WipeStore"/> kept, once the new game has been set up.</summary>
    public void WriteKept(ReadOnlySpan<int?> kept)
    {
        for (var i = 0; i < NewBlock.Kept.Length; i++)
            if (kept[i] is { } value) Scene.Store.SetInt(NewBlock.Kept[i].Key, value);
    }
}
