using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Xunit.Abstractions;

namespace Twofold.Tests.Storage;

/// <summary>
/// A saved game with one byte changed at random, a few hundred times over: each start loads what it can, keeps a
/// file it cannot use aside byte for byte, plays a board that is not still on until it is, and leaves a save that
/// the next start loads as the same board.
/// </summary>
public class ByteFlipTests(ITestOutputHelper output)
{
    private const int Flips = 300;
    private const int Seed = 14;

    [Fact]
    public void A_saved_game_with_a_byte_changed_loads_settles_and_saves()
    {
        var saved = SavedGame();
        var random = new Random(Seed);
        int kept = 0, resumed = 0;
        for (var flip = 0; flip < Flips; flip++)
        {
            var (bytes, label) = Flipped(saved, random, flip);

            using var d = new DataDir();
            File.WriteAllBytes(d.Settings, bytes);
            string[] board;
            using (var game = new TestGame(1, dataDir: d.Dir))
            {
                Settle(game, label);
                Assert.True(Invariants.Check(game.Scene, 0) is null, $"{label}: {Invariants.Check(game.Scene, 0)}");
                board = Board(game);
                if (game.LogLines.Any(l => l.StartsWith("Stored board is not still", StringComparison.Ordinal))) resumed++;
            }

            var due = CannotBeLoaded(bytes);
            var bad = d["settings.json.bad"];
            Assert.True(due == File.Exists(bad), $"{label}: {(due ? "no" : "a")} settings.json.bad; the directory holds {string.Join(", ", d.Names())}");
            if (due)
            {
                kept++;
                Assert.True(File.ReadAllBytes(bad).AsSpan().SequenceEqual(bytes), $"{label}: settings.json.bad is not the file as it was");
            }

            // The next start finds a file it loads as it is, and the very board the last one left.
            using (var again = new TestGame(2, dataDir: d.Dir))
            {
                Assert.False(again.LogLines.Any(l => l.Contains(FileSettingsStore.BadSuffix, StringComparison.Ordinal)), $"{label}: the save was damaged again");
                Assert.True(board.SequenceEqual(Board(again)), $"{label}: left\n{string.Join("\n", board)}\nbut the next start loaded\n{string.Join("\n", Board(again))}");
            }
            if (File.Exists(d.Settings))
                using (var doc = JsonDocument.Parse(File.ReadAllBytes(d.Settings)))
                    Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
        output.WriteLine($"seed {Seed}: {Flips} flips over {saved.Length} bytes, {kept} files kept aside, {resumed} boards played on");
        // The flips must reach both kinds of fault, or the test proves little.
        Assert.True(kept > 0 && resumed > 0, $"{kept} files kept aside, {resumed} boards played on");
    }

    [Fact]
    public void A_best_scores_table_with_a_byte_changed_loads_or_is_kept_aside_as_it_was()
    {
        var table = Table();
        var random = new Random(Seed);
        int kept = 0, loaded = 0;
        for (var flip = 0; flip < Flips; flip++)
        {
            var (bytes, label) = Flipped(table, random, flip);

            using var d = new DataDir();
            var path = d[BestScores.DocumentName];
            File.WriteAllBytes(path, bytes);
            using (var game = new TestGame(1, dataDir: d.Dir))
            {
                var lines = game.LogLines.Where(l => l.Contains(BestScores.DocumentName, StringComparison.Ordinal)).ToList();
                var bad = path + FileSettingsStore.BadSuffix;
                if (File.Exists(bad))
                {
                    kept++;
                    Assert.True(File.ReadAllBytes(bad).AsSpan().SequenceEqual(bytes), $"{label}: the table kept aside is not the file as it was");
                    Assert.False(File.Exists(path), $"{label}: a damaged table stayed in place");
                    Assert.Empty(game.Scene.BestScores.entries);
                    Assert.Single(lines, l => l.StartsWith("Cannot load ", StringComparison.Ordinal));
                }
                else
                {
                    loaded++;
                    Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes), $"{label}: a table that loads was changed on loading");
                    Assert.True(game.Scene.BestScores.entries.Count <= BestScores.Size, label);
                    Assert.DoesNotContain(lines, l => l.StartsWith("Cannot load ", StringComparison.Ordinal));
                }
                DocumentFileTests.EndGame(game, 1234);
            }
            // The next start finds a good table that holds the game just ended.
            using var again = new TestGame(2, dataDir: d.Dir);
            Assert.DoesNotContain(again.LogLines, l => l.Contains(BestScores.DocumentName, StringComparison.Ordinal));
            Assert.Contains(again.Scene.BestScores.entries, e => e.Score == 1234);
        }
        output.WriteLine($"seed {Seed}: {Flips} flips over {table.Length} bytes, {kept} tables kept aside, {loaded} loaded");
        Assert.True(kept > 0 && loaded > 0, $"{kept} tables kept aside, {loaded} loaded");
    }

    /// <summary>A copy with one byte changed, and a label that names the change.</summary>
    private static (byte[] Bytes, string Label) Flipped(byte[] original, Random random, int flip)
    {
        var bytes = (byte[])original.Clone();
        var at = random.Next(bytes.Length);
        var was = bytes[at];
        // Half of them one bit, as a disk or a cable does; the rest any byte, as an editor does.
        bytes[at] = random.Next(2) == 0 ? (byte)(was ^ (1 << random.Next(8))) : (byte)random.Next(256);
        return (bytes, $"flip {flip} (seed {Seed}): byte {at} from 0x{was:x2} to 0x{bytes[at]:x2}");
    }

    /// <summary>A table of three games, as the game writes it.</summary>
    private static byte[] Table()
    {
        using var d = new DataDir();
        foreach (var score in new[] { 5000, 700, 64 })
        {
            using (var game = new TestGame(Seed, dataDir: d.Dir))
                DocumentFileTests.EndGame(game, score);
            // The next game starts anew, not on the game-over panel of this one.
            File.Delete(d.Settings);
        }
        return File.ReadAllBytes(d[BestScores.DocumentName]);
    }

    /// <summary>A game of a few shots, saved by the game itself.</summary>
    private static byte[] SavedGame()
    {
        using var d = new DataDir();
        using (var game = new TestGame(Seed, dataDir: d.Dir))
        {
            var policy = new Random(Seed);
            for (var shots = 0; shots < 14;)
            {
                var column = policy.Next(5) - 2;
                if (game.Scene.PoolFall.Shown()?.GetComponent<BlockMoving>()?.AcceptsTap(column, 0) == true)
                {
                    game.Tap(column, 0);
                    shots++;
                }
                Settle(game, "the saved game");
            }
        }
        return File.ReadAllBytes(d.Settings);
    }

    /// <summary>Plays frames until nothing moves or waits to move and the launcher may be shot.</summary>
    internal static void Settle(TestGame game, string label)
    {
        game.Until(game.IsStill, $"{label}: the board settling", limit: 3000);
        // Slides and falls wait a little before they start; a few more frames show that nothing is under way.
        game.Frames(30);
    }

    private static string[] Board(TestGame game)
    {
        var pf = game.Scene.Playfield;
        return Enumerable.Range(0, Playfield.Rows)
            .Select(r => string.Join(" ", Enumerable.Range(0, Playfield.Columns).Select(c => pf.grid[c, r]?.name ?? ".")))
            .Append("launcher " + (game.Scene.PoolFall.Shown()?.name ?? "none"))
            .ToArray();
    }

    /// <summary>Whether the game must keep the file aside: it is no JSON object of keys that are text, or its launcher is no integer.</summary>
    private static bool CannotBeLoaded(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return true;
            JsonElement? launcher = null;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name == "StartBlock") launcher = p.Value;
            return launcher is { } l && (l.ValueKind != JsonValueKind.Number || l.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') >= 0);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return true;
        }
    }
}
