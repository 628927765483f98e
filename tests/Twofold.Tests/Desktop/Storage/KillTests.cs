using System.Globalization;
using System.Text.Json;
using Twofold.Desktop.Storage;
using Xunit.Abstractions;

namespace Twofold.Tests.Storage;

/// <summary>The real game, killed outright while it plays and saves, and started again on what it left.</summary>
[Slow]
public class KillTests(ITestOutputHelper output)
{
    private const int Kills = 25;

    [Fact]
    public void A_game_killed_at_any_moment_leaves_a_save_that_loads()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        using var d = new DataDir();
        using var work = new DataDir();
        var dumpPath = work["dump.json"];
        int saves = 0, cutShort = 0;
        byte[]? last = null;
        for (var kill = 1; kill <= Kills; kill++)
        {
            var delay = random.Next(20, 400);
            var label = $"kill test seed {seed}, kill {kill} after {delay} ms";
            int killed;
            using (var game = GameProcess.Start("--headless", "--data-dir", d.Dir, "--seed", Number(random.Next()), "--script", "-"))
            {
                killed = game.Id;
                var taps = new Random(random.Next());
                var feeder = new Thread(() => Feed(game.Input, taps)) { IsBackground = true };
                feeder.Start();
                Thread.Sleep(delay);
                game.Kill();
                feeder.Join();
            }

            var names = d.Names();
            Assert.False(names.Any(n => n.Contains(FileSettingsStore.BadSuffix, StringComparison.Ordinal)), $"{label}: {string.Join(", ", names)}");
            var leftover = FileSettingsStore.TempPrefix + Number(killed);
            // A game that ended wrote the best scores beside the save; a kill in that write leaves its temporary file,
            // which nothing reads. A damaged table would be told by the next start, below. Each entry's replay lies
            // beside it.
            string[] kept = [BestScores.DocumentName, Recording.DocumentName, .. names.Where(IsEntryReplay)];
            // A kill while an entry's replay was written leaves its temporary file before the replay itself is there.
            var tail = ".tmp-" + Number(killed);
            string[] cut = [.. new[] { BestScores.DocumentName, Recording.DocumentName }.Select(k => k + tail).Where(names.Contains),
                .. names.Where(n => n.EndsWith(tail, StringComparison.Ordinal) && IsEntryReplay(n[..^tail.Length])).Order(StringComparer.Ordinal)];
            Assert.True(names.All(n => n is FileSettingsStore.FileName || n == leftover || kept.Contains(n) || cut.Contains(n)),
                $"{label}: left {string.Join(", ", names)}");
            if (names.Contains(leftover)) cutShort++;
            var bytes = File.Exists(d.Settings) ? File.ReadAllBytes(d.Settings) : null;
            Dictionary<string, object> saved;
            try
            {
                saved = bytes == null ? new() : DataDir.ParseSettings(bytes);
            }
            catch (Exception e) when (e is JsonException or Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"{label}: settings.json is damaged ({e.Message}):\n{System.Text.Encoding.UTF8.GetString(bytes!)}");
            }
            if (bytes != null && (last == null || !bytes.AsSpan().SequenceEqual(last))) saves++;
            last = bytes;

            // The next start: the killed game's lock must not stop it, and it loads the file as it is.
            using (var next = GameProcess.Run("--headless", "--data-dir", d.Dir, "--seed", "1", "--frames", "0", "--dump", dumpPath))
            {
                Assert.True(next.ExitCode == 0, $"{label}: the next start exited with {next.ExitCode}: {next.Stderr}");
                // The next start tidies up what the kill cut short: the save's temporary file, then those of our own files.
                var expectedErrors = string.Concat(cut.Prepend(leftover).Where(names.Contains)
                    .Select(n => $"twofold: Removed {n}, left by a save that was cut short\n"));
                Assert.True(next.Stderr == expectedErrors, $"{label}: the next start said: {next.Stderr}");
            }
            var over = saved.TryGetValue(SaveKeys.GameOver, out var ended) && ended is 1;
            // A game killed between the save that ended it and its entry is entered by the next start, which keeps its
            // replays too (the last game's, and its entry's), from the save that holds them whole.
            var id = saved.GetValueOrDefault(SaveKeys.GameId) as string;
            string?[] endWrites = over ? [BestScores.DocumentName, Recording.DocumentName, id != null && TableHolds(d, id) ? BestScores.ReplayName(id) : null] : [];
            var after = names.Where(n => n != leftover && !cut.Contains(n)).Concat(endWrites).OfType<string>().Distinct().Order(StringComparer.Ordinal);
            Assert.Equal(after, d.Names());
            using (var dump = JsonDocument.Parse(File.ReadAllBytes(dumpPath)))
            {
                var root = dump.RootElement;
                var store = root.GetProperty("store").EnumerateObject().ToDictionary(p => p.Name,
                    p => p.Value.ValueKind == JsonValueKind.String ? (object)p.Value.GetString()! : p.Value.GetInt32());
                Assert.True(saved.OrderBy(e => e.Key).SequenceEqual(store.OrderBy(e => e.Key)), $"{label}: loaded a store other than settings.json");
                var grid = root.GetProperty("grid");
                var placed = saved.ContainsKey(SaveKeys.StartBlock);
                for (var c = 0; c < Playfield.Columns; c++)
                    for (var r = 0; r < Playfield.Rows; r++)
                    {
                        var want = placed && saved.TryGetValue(SaveKeys.Cell(c, r), out var v) ? (int)v : 0;
                        Assert.True(want == grid[c][r].GetInt32(), $"{label}: cell {c},{r} shows {grid[c][r]}, settings.json has {want}");
                    }
            }
            Assert.True(bytes == null ? !File.Exists(d.Settings) : bytes.AsSpan().SequenceEqual(File.ReadAllBytes(d.Settings)),
                $"{label}: starting on the file and quitting at once changed it");

            // A finished game saves no more: start the next one new.
            if (over) File.Delete(d.Settings);
        }
        output.WriteLine($"seed {seed}: {Kills} kills, {saves} of them after new saves, {cutShort} in the middle of a save");
        Assert.True(saves > 0, $"kill test seed {seed}: the game never saved before it was killed");
    }

    /// <summary>Taps on random columns and waits, a little at a time, until the game is gone.</summary>
    private static bool IsEntryReplay(string name) =>
        name.Length == "replay-.replay".Length + 16 && BestScores.ReplayName(name["replay-".Length..^".replay".Length]) == name;

    private static void Feed(StreamWriter input, Random random)
    {
        try
        {
            while (true)
            {
                for (var i = 0; i < 4; i++)
                    input.Write(string.Create(CultureInfo.InvariantCulture, $"tap {random.Next(-2, 3)} 0\nwait {random.Next(1, 12)}\n"));
                input.Flush();
                Thread.Sleep(1);
            }
        }
        catch (IOException)
        {
            // The game was killed.
        }
    }

    [Fact]
    public void A_second_game_on_the_same_directory_says_so_and_writes_nothing()
    {
        using var d = new DataDir();
        d.Write("{\"Score\": 5}");
        // The first game removes this once it holds the lock.
        File.WriteAllText(d[FileSettingsStore.TempPrefix + "1"], "");
        using var first = GameProcess.Start("--headless", "--data-dir", d.Dir, "--seed", "1", "--script", "-");
        GameProcess.Until(() => !File.Exists(d[FileSettingsStore.TempPrefix + "1"]), "the first game taking the directory", first);
        var before = d.Names().ToDictionary(n => n, n => File.ReadAllBytes(d[n]));

        using (var second = GameProcess.Run("--headless", "--data-dir", d.Dir, "--seed", "2", "--frames", "0"))
        {
            Assert.Equal(3, second.ExitCode);
            Assert.Equal($"twofold: Twofold is already running with the data directory {d.Dir}; close that one first.\n", second.Stderr);
        }
        Assert.Equal(before.Keys, d.Names());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(d[name]));

        first.Input.Close();
        first.WaitForExit();
        Assert.Equal(0, first.ExitCode);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_quit_signal_ends_a_long_wait_at_once_and_saves_first(string signal)
    {
        using var d = new DataDir();
        using var work = new DataDir();
        var script = work["wait.txt"];
        // The landing is saved a few frames in; the wait would then run for years of frames.
        File.WriteAllText(script, "tap 0 0\nwait 2000000000\n");
        using var game = GameProcess.Start("--headless", "--data-dir", d.Dir, "--seed", "1", "--script", script, "--dump", work["dump.json"]);
        GameProcess.Until(() => File.Exists(d.Settings), "the game saving its shot", game);
        using var kill = GameProcess.RunProgram("kill", ["-" + signal, Number(game.Id)]);
        Assert.Equal(0, kill.ExitCode);
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"SIG{signal}: exit {game.ExitCode}: {game.Stderr}");
        using var dump = JsonDocument.Parse(File.ReadAllBytes(work["dump.json"]));
        Assert.Equal(1, dump.RootElement.GetProperty("grid")[2][6].GetInt32());
        Assert.Equal(1, d.ReadSettings()["26"]);
    }

    [Fact]
    public void A_quit_while_a_shot_drops_plays_it_to_rest_and_saves_it()
    {
        using var d = new DataDir();
        using var work = new DataDir();
        using var game = GameProcess.Start("--headless", "--data-dir", d.Dir, "--seed", "1", "--script", "-", "--dump", work["dump.json"]);
        // Three frames into its drop, the game waits for the next line: the shot is under way and nothing is saved yet.
        game.Input.Write($"tap 0 0\nwait 3\ndump {work["mid.json"]}\n");
        game.Input.Flush();
        GameProcess.Until(() => File.Exists(work["mid.json"]), "the game dumping in the middle of its shot", game);
        using (var mid = JsonDocument.Parse(File.ReadAllBytes(work["mid.json"])))
            Assert.Equal(0, mid.RootElement.GetProperty("grid")[2][6].GetInt32());
        using var kill = GameProcess.RunProgram("kill", ["-TERM", Number(game.Id)]);
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Stderr}");
        using var dump = JsonDocument.Parse(File.ReadAllBytes(work["dump.json"]));
        Assert.Equal(1, dump.RootElement.GetProperty("grid")[2][6].GetInt32());
        Assert.Equal(1, d.ReadSettings()["26"]);
        // The frames it took are in the game's replay, which replays to the same board.
        Assert.Contains("tap 0 0\nwait ", (string)d.ReadSettings()["Replay"], StringComparison.Ordinal);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether best-scores.json holds the entry of game <paramref name="id"/>.</summary>
    private static bool TableHolds(DataDir d, string id)
    {
        if (!File.Exists(d[BestScores.DocumentName])) return false;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(d[BestScores.DocumentName]));
        return doc.RootElement.GetProperty("entries").EnumerateArray().Any(e => e.TryGetProperty("game", out var g) && g.GetString() == id);
    }
}
