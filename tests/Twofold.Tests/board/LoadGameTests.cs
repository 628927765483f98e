using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>The saved game is read once, by the loading step, in one order: each part takes its own keys.</summary>
public class LoadGameTests
{
    /// <summary>A store in memory that counts how often each key is asked for.</summary>
    private sealed class CountingStore(MemoryStore inner) : ISettingsStore
    {
        public readonly Dictionary<string, int> Reads = new(StringComparer.Ordinal);

        private void Read(string key) => Reads[key] = Reads.GetValueOrDefault(key) + 1;
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public int GetInt(string key) { Read(key); return inner.GetInt(key); }
        public void SetString(string key, string value) => inner.SetString(key, value);
        public string? GetString(string key) { Read(key); return inner.GetString(key); }
        public bool HasKey(string key) { Read(key); return inner.HasKey(key); }
        public void DeleteAll() => inner.DeleteAll();
        public IEnumerable<KeyValuePair<string, object>> Entries => inner.Entries;
        public void Commit() => inner.Commit();
    }

    private static MemoryStore SavedGame()
    {
        var game = new TestGame();
        game.Shoot(2);
        game.Press(Key.M);
        game.Store.SetInt(SaveKeys.Record, 4321);
        return game.Store;
    }

    [Fact]
    public void Each_setting_of_the_saved_game_is_read_by_one_part_once()
    {
        var store = new CountingStore(SavedGame());
        var scene = SceneBuilder.Build(new TwofoldServices { Store = store });
        scene.Start();
        // Asked whether it is there, then read: once, by the switch itself (the board's step asked it a second time).
        Assert.Equal(2, store.Reads[SaveKeys.Sound]);
        Assert.Equal(2, store.Reads[SaveKeys.BlockRange]);
        Assert.False(scene.Sound.sound);
        Assert.Equal(4321, scene.RecordText.score);
        Assert.Equal(scene.Playfield.currentScore, scene.ScoreText.score);
    }

    [Fact]
    public void A_damaged_save_says_what_it_dropped_in_the_order_of_the_loading_step()
    {
        var store = SavedGame();
        store.SetInt(SaveKeys.StartBlock, 99);
        store.SetInt(SaveKeys.BlockRange, -3);
        store.SetInt(SaveKeys.Record, -1);
        store.SetInt(SaveKeys.Bonus, -5);
        store.SetString(SaveKeys.Daily, "someday");
        store.SetInt(SaveKeys.Cell(0, 6), 31);
        store.SetInt(SaveKeys.Score, -7);
        var game = new TestGame(store: store);
        game.Frame();
        var warnings = game.Log.Lines.Where(l => l.StartsWith("Stored", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToArray();
        Assert.Equal(["\"StartBlock\"", "\"BlockRange\"", "\"Record\"", "\"Bonus\"", "\"Daily\"", "cell", "\"Score\""], warnings);
    }
}
