using Twofold.Platform;

namespace Twofold;

// The two ways a game starts over: the new-game reset that Restart uses, and the finished-game reset that
// closes a game which ended (the final block, the game-over panel) and keeps its score as the record.
public sealed partial class NewBlock
{
    /// <summary>
    /// Records the better of the stored record and the score, wipes the store, starts a new game, and writes
    /// back "GameOver" = 0, the record and the sound setting (as it was stored, or not at all).
    /// </summary>
    public void FinishedGameReset(int? seed = null)
    {
        var store = Scene.Store;
        var score = Pf.currentScore;
        var record = !store.HasKey(SaveKeys.Record) || store.GetInt(SaveKeys.Record) < score ? score : store.GetInt(SaveKeys.Record);
        var sound = StoredSound.Read(store);
        store.DeleteAll();
        NewGameReset(seed);
        store.SetInt(SaveKeys.GameOver, 0);
        store.SetInt(SaveKeys.Record, record);
        sound.WriteBack(store);
        var label = Scene.RecordText;
        label.obj.SetActive(true);
        label.on = true;
    }

    /// <summary>Clears the board and every piece of game state for a new game, which draws from <paramref name="seed"/>
    /// when one is given; the store is the caller's business.</summary>
    public void NewGameReset(int? seed = null)
    {
        var grid = Pf.grid;
        foreach (var o in grid)
            if (o != null) Scene.Pool.Put(o);
        // A panel still sliding in when its flags go slides back out from where it is, instead of standing half in.
        var panel = Scene.OptionMoving;
        if (Scene.PanelComing) panel.mCenter = true;
        Pf.ResetAll(seed);
        // A new game is no daily game, unless the daily game's start makes it one.
        Scene.Daily.date = null;
        Scene.ScoreText.scoreGo = true;
        Scene.BonusText.bonusGo = true;
        ResetAll();
        Scene.Pool.DeleteAll();
        Scene.PoolFall.DeleteAll();
        main = 0;
        Pf.RecordNewGame();
    }
}

/// <summary>The sound setting as the store holds it, kept across a full wipe: 1, 0, or no key at all.</summary>
public readonly record struct StoredSound(bool Present, bool On)
{
    public static StoredSound Read(ISettingsStore store) =>
        new(store.HasKey(SaveKeys.Sound), store.GetInt(SaveKeys.Sound) == 1);

    public void WriteBack(ISettingsStore store)
    {
        if (Present) store.SetInt(SaveKeys.Sound, On ? 1 : 0);
    }
}
