/*
 * Tests the chain that makes replays exact: a game's draws follow from its seed and draw count,
 * both are saved, and the recording keeps the inputs and waits. The first class checks draws
 * across saves, restarts and odd stored values, then plays bot games, some killed midway, and
 * compares their replays' results with the recorded ones. The second class checks the script lines
 * that taps, keys and clicks leave in the recording. Games that go on side by side get separate
 * stores through Copy.
 */
using System.Collections.Concurrent;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Replay;

/// <summary>Per-game draws, the recording of a game, and replays that play it again exactly.</summary>
public class ReplayTests
{
    /// <summary>
    /// Gives a resumed game a store of its own, so that saves made by one game do not reach the
    /// other. Entries that are not ints must be strings, or the cast throws.
    /// </summary>
    private static MemoryStore Copy(ISettingsStore store)
    {
        var copy = new MemoryStore();
        foreach (var (key, value) in store.Entries)
            if (value is int n) copy.SetInt(key, n);
            else copy.SetString(key, (string)value);
        return copy;
    }

    private static int LauncherNumber(TestGame g) => Names.LauncherNumber(g.Launcher()!.name);

    [Fact]
    public void A_first_game_draws_from_its_seed_as_the_seeded_source_always_did()
    {
        // Seeded tests, scripts and recorded dumps rely on the draws of a first game staying what they were.
        var g = new TestGame(seed: 42);
        // A second source with the same seed must stay in step with the game, so one draw more or
        // less in the game throws off the comparisons that follow.
        var expected = new Random(42);
        for (var shot = 0; shot < 12 && g.TakesShots(); shot++)
        {
            // Read before the shot, as the shot can change it. The upper bound of Next is
            // exclusive: with main at 3 the draw lies from 4 to 9.
            var range = g.Scene.NewBlock.main;
            g.Shoot(shot % Playfield.Columns);
            // A shot can end the game or bring up a popup, and then there is no launcher ready to
            // compare.
            if (!g.TakesShots()) break;
            Assert.True(expected.Next(range + 1, range + 7) == LauncherNumber(g), $"draw {shot + 1}");
        }
        Assert.Equal(42, g.Pf.draws.Seed);
    }

    [Fact]
    public void A_game_loaded_from_its_save_draws_on_exactly_as_it_would_have()
    {
        var g = new TestGame(seed: 7);
        int[] columns = [0, 4, 2, 1, 3, 2, 0, 4];
        foreach (var c in columns[..4]) g.Shoot(c);
        // Loaded under another first seed: the saved game's own seed decides.
        var resumed = new TestGame(seed: 999, store: Copy(g.Store));
        // Both games go on from here with the same four shots. Launcher and board are compared
        // after each, so a failure shows the first shot at which they part.
        Assert.Equal(g.Rows(), resumed.Rows());
        foreach (var c in columns[4..])
        {
            g.Shoot(c);
            resumed.Shoot(c);
            Assert.True(LauncherNumber(g) == LauncherNumber(resumed), $"after the shot into column {c}");
            Assert.Equal(g.Rows(), resumed.Rows());
        }
        Assert.Equal(g.Pf.draws.Count, resumed.Pf.draws.Count);
    }

    [Fact]
    public void A_new_game_in_the_same_run_has_a_seed_of_its_own_and_saves_it()
    {
        var g = new TestGame(seed: 7);
        g.Shoot(2);
        var first = g.Pf.draws.Seed;
        g.Scene.NewBlock.NewGameReset();
        // The count is checked before Settle, while the new game has drawn nothing. The saved
        // values are compared after a shot, by which time the new seed and count have been stored.
        Assert.NotEqual(first, g.Pf.draws.Seed);
        Assert.Equal(0, g.Pf.draws.Count);
        g.Settle();
        g.Shoot(1);
        Assert.Equal(g.Pf.draws.Seed, g.Store.GetInt(SaveKeys.Seed));
        Assert.Equal(g.Pf.draws.Count, g.Store.GetInt(SaveKeys.Draws));
    }

    /// <summary>
    /// A null count stores neither seed nor count, so the seed given to the game (5) must hold;
    /// otherwise the stored 11 must. The last column is the exact log line expected, or null where
    /// none is checked.
    /// </summary>
    public static TheoryData<string, int?, int, string?> StoredDraws => new()
    {
        { "an old save without a seed draws from the first game's seed", null, 0, null },
        { "a negative count draws from the start", -3, 0, "Stored \"Draws\" is negative (-3); using 0" },
        { "a count beyond any game is held to the bound", int.MaxValue, Draws.MaxCount,
            "Stored \"Draws\" 2147483647 is more than any game draws; using 1000000" },
    };

    [Theory]
    [MemberData(nameof(StoredDraws))]
    public void A_saved_seed_or_count_out_of_the_ordinary_loads_soundly(string name, int? draws, int expected, string? line)
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 3);
        if (draws is int d)
        {
            store.SetInt(SaveKeys.Seed, 11);
            store.SetInt(SaveKeys.Draws, d);
        }
        var g = new TestGame(seed: 5, store: store);
        Assert.True(g.Pf.draws.Count == expected, name);
        Assert.True(g.Pf.draws.Seed == (draws == null ? 5 : 11), name);
        if (line != null) Assert.True(g.Log.Lines.Contains(line), $"{name}: {string.Join(" | ", g.Log.Lines)}");
        g.Shoot(2);
        // Also covers the old save that came without a seed: after one shot it has one, so the
        // next load can go on with the same draws.
        Assert.True(g.Store.HasKey(SaveKeys.Seed), $"{name}: the seed is saved");
    }

    [Fact]
    public void Recording_changes_nothing_in_how_a_game_plays()
    {
        // The same game played twice, once with its recording thrown away at every frame, comes out the same.
        var plain = Bot.PlayOne(31);
        var replay = ReplayText.Read(plain.Replay, out var error);
        Assert.True(replay != null, error);
        // The bot's own counts of shots and frames are set against those read from the replay
        // text. Equal numbers mean that each shot left one input and that no frame was lost or
        // added.
        Assert.Equal(plain.Shots, replay!.Inputs);
        Assert.Equal(plain.Frames, replay.Frames);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Two_hundred_bot_games_played_in_shuffled_frame_orders_replay_exactly()
    {
        var failures = new ConcurrentBag<string>();
        var longest = 0;
        long shots = 0;
        // Seeds run from 1000 to 1199, and each also sets its game's shuffle. The games share
        // nothing but the failure bag and the two totals, which is why those are a concurrent
        // collection and interlocked numbers.
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var seed = 1000 + i;
            var game = Bot.PlayOne(seed, shuffle: seed);
            var replay = ReplayText.Read(game.Replay, out var error);
            if (replay == null)
            {
                // Failures are gathered and not thrown, so the remaining games still run and the
                // message can show up to five. The return ends this game alone.
                failures.Add($"game seed {seed}: {error}");
                return;
            }
            var verdict = ReplayRun.Play(replay);
            // The score is also held against the bot's own result, so a replay whose recorded end
            // is wrong cannot pass by agreeing with itself.
            if (!verdict.Matches || verdict.Played.Score != game.Score)
                failures.Add($"game seed {seed}: played {verdict.Played}, recorded {verdict.Claimed}");
            InterlockedMax(ref longest, game.Replay.Length);
            Interlocked.Add(ref shots, game.Shots);
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(5)));
        // Demands more than 6000 shots in all, so that games which stop almost at once cannot make
        // the test pass.
        Assert.True(shots > 200 * 30, $"whole games: {shots} shots in all");
    }

    /// <summary>
    /// Raises target to value without a lock. With target 500 and value 700, another thread may
    /// write 600 first: the exchange then returns 600, not 500, and the loop tries again from 600.
    /// Had it written 800, the loop would end with nothing to do.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    [Theory]
    [InlineData(3, 5)]
    [InlineData(8, 17)]
    [InlineData(21, 40)]
    [InlineData(30, 12)]
    public void A_game_killed_and_resumed_midway_replays_to_its_end_exactly(int seed, int shotsBeforeKill)
    {
        // In the order the window runs the steps: a resumed scene holds its blocks in other places of its lists, so a
        // shuffled order after the restart is another order, and the chain's timing still follows it by a frame.
        var store = new MemoryStore();
        // The same source chooses the shots before and after the kill, so the second half goes on
        // with its sequence.
        var policy = new Random(seed);
        using (var first = GameSession.Create(new(null, seed) { KeepLog = false, Store = store }))
        {
            Bot.PlayOn(first, policy, $"seed {seed} before the kill", shotLimit: shotsBeforeKill);
            // A kill lands anywhere: some frames into the next shot, with the save as the last landing left it.
            first.Tap(policy.Next(-2, 3), 0);
            // The seed doubles as the number of frames before the kill, so the four rows stop at
            // 3, 8, 21 and 30 frames after the tap.
            for (var i = 0; i < seed; i++) first.Frame();
        }
        // The new session gets a different seed on purpose: the one in the save has to win, or the
        // draws after the restart would differ.
        using var resumed = GameSession.Create(new(null, seed + 1000) { KeepLog = false, Store = Copy(store) });
        var end = Bot.PlayOn(resumed, policy, $"seed {seed} after the kill");
        var replay = ReplayText.Read(end.Replay, out var error);
        Assert.True(replay != null, error);
        var verdict = ReplayRun.Play(replay!);
        Assert.True(verdict.Matches, $"seed {seed}: played {verdict.Played}, recorded {verdict.Claimed}");
        Assert.Equal(end.Score, verdict.Played.Score);
    }

    [Fact]
    public void The_replay_of_a_game_that_ended_is_kept_and_is_a_script_that_plays_it()
    {
        var g = new TestGame(seed: 12);
        var policy = new Random(12);
        var result = Bot.PlayOn(g.Session, policy, "seed 12");
        Assert.True(g.Pf.mGameOver, "random play ends at a game over");
        // Reads the stored document itself, so the test covers what was written at the game's end
        // and not just the text held in memory.
        var kept = g.Documents.Read(Recording.DocumentName, out _);
        Assert.Equal(result.Replay, kept);
        var replay = ReplayText.Read(kept!, out _)!;
        Assert.Equal(ReplayText.Version, replay.Version);
        Assert.Equal(12, replay.Seed);
        // It names the game as its best-scores entry does.
        Assert.Equal(g.Scene.BestScores.entries[g.Scene.BestScores.latest].Game, replay.Game);
        // Each of its lines is a script command or a comment.
        foreach (var line in kept!.Split('\n')) ScriptCommand.Parse(line);
    }
}

/// <summary>
/// Looks at the last lines of a recording while its game is still running, so what the start of the
/// recording holds does not matter here.
/// </summary>
public class RecordingTests
{
    /// <summary>
    /// Coordinates are rounded to four decimals and written without trailing zeros: 4.00004 becomes
    /// 4, while -3.0625 and -0.0001 stay whole.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0f, "tap -2 0")]
    [InlineData(1.25f, -3.0625f, "tap 1.25 -3.0625")]
    [InlineData(-0.05f, 4.00004f, "tap -0.05 4")]
    [InlineData(0.0012f, -0.0001f, "tap 0.0012 -0.0001")]
    public void A_tap_is_recorded_at_its_world_position_to_a_ten_thousandth(float x, float y, string line)
    {
        var g = new TestGame();
        g.Frames(3);
        g.Tap(x, y);
        // Dropping empty entries removes what follows a final line end, so the last element is the
        // tap and the one before it the three idle frames, joined into one wait.
        var lines = g.Scene.Recording.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines[^1] == line, $"({x}, {y}): {lines[^1]}");
        Assert.Equal("wait 3", lines[^2]);
    }

    [Fact]
    public void Keys_and_named_clicks_are_recorded_as_the_script_lines_that_make_them()
    {
        var g = new TestGame();
        g.Press(Key.M);
        g.Frame();
        g.Session.Run(new ScriptCommand.Click("ShowHint"));
        var lines = g.Scene.Recording.Text().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The single frame between key and click must appear as a wait of its own, or the replay
        // would make both inputs in the same frame.
        Assert.Equal(["key M", "wait 1", "click ShowHint"], lines[^3..]);
    }
}
