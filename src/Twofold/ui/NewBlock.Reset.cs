using Twofold.Platform;

namespace Twofold;

/// <summary>How the game before a new one ended.</summary>
public enum GameEnd
{
    /// <summary>Given up while in play: Restart, Abandon, a daily game started over one in play.</summary>
    Abandoned,
    /// <summary>Over or completed: its game-over panel closed, its final block confirmed, a daily game started after it.</summary>
    Finished,
}

/// <summary>A key of the store that a new game keeps: its value from the store before the wipe (and the score of a
/// finished game, null for an abandoned one), or null to leave the key out.</summary>
public readonly record struct Survivor(string Key, Func<ISettingsStore, int?, int?> Value);

// The one way a game starts: every new game (Restart, Abandon, the game-over close, the final block, the daily game)
// wipes the store, resets the game and writes back what the table keeps.
public sealed partial class NewBlock
{
    /// <summary>What of the store outlives a game; every other key goes with the wipe. A saved setting that must
    /// outlive a game is added here, and only here.</summary>
    public static readonly Survivor[] Kept =
    [
        // The sound switch as it was stored: on, off, or never switched (no key, so the default still applies).
        new(SaveKeys.Sound, static (store, _) => store.HasKey(SaveKeys.Sound) ? store.GetInt(SaveKeys.Sound) == 1 ? 1 : 0 : null),
        // The record: the better of the stored one and a finished game's score; an abandoned game keeps a stored
        // record but a 0, which it has never shown.
        new(SaveKeys.Record, static (store, score) =>
            score is { } s ? !store.HasKey(SaveKeys.Record) || store.GetInt(SaveKeys.Record) < s ? s : store.GetInt(SaveKeys.Record)
            : store.GetInt(SaveKeys.Record) is var r && r != 0 ? r : null),
        // A finished game is written as over no more, as the last release reads it.
        new(SaveKeys.GameOver, static (_, score) => score is null ? null : 0),
    ];

    /// <summary>
    /// Starts a new game after one that ended by <paramref name="end"/>: the store is wiped but for what
    /// <see cref="Kept"/> keeps, and the board and every piece of game state start afresh, drawing from
    /// <paramref name="seed"/> when one is given. After a finished game the record label shows.
    /// </summary>
    public void NewGame(GameEnd end, int? seed = null)
    {
        Span<int?> kept = stackalloc int?[Kept.Length];
        Pf.WipeStore(kept, end == GameEnd.Finished ? Pf.currentScore : null);
        NewGameReset(seed);
        Pf.WriteKept(kept);
        if (end != GameEnd.Finished) return;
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
