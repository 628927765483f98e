using System.Globalization;
using System.Text.Json;
using Twofold.Desktop.Storage;
using Xunit.Abstractions;

namespace Twofold.Tests.Storage;

/// <summary>
/// The real game, killed outright at each step of the two writes that end a game (the save marked over, then the
/// best scores), each kill timed by the file system's own report (inotify) of a temporary file made or renamed.
/// Started again on what it left, every finished game is in the table exactly once and its save is over.
/// </summary>
[Slow]
public class GameOverKillTests(ITestOutputHelper output)
{
    /// <summary>Kills in the suite's run; TWOFOLD_GAME_OVER_KILLS raises it for a soak.</summary>
    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("TWOFOLD_GAME_OVER_KILLS"), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;

    private const string Settings = FileSettingsStore.FileName;
    private const string Scores = BestScores.DocumentName;

    /// <summary>A file-system event in the data directory: a temporary file of <paramref name="File"/> made, or renamed over it.</summary>
    private sealed record Moment(string File, bool Renamed, int Nth)
    {
        public override string ToString() => $"{(Renamed ? "rename" : "temporary file")} #{Nth} of {File}";
    }

    /// <summary>One way to end a game: the script that ends it, and the moments across its end.</summary>
    private sealed record Ending(string Name, Func<int, Dictionary<string, object>> Save, string Script, Moment[] Moments)
    {
        /// <summary>Whether the save holds the next game once this game has ended.</summary>
        public bool StartsNext => Name == "final block";
    }

    // Every game scores more than the one before, so each new one ranks first and the table holds the last ten.
    private static int ScoreOf(int game) => (1 << 30) + 1000 * game;

    private static Dictionary<string, object> Board(string[] rows)
    {
        var save = new Dictionary<string, object>();
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < cells.Length; c++) save[SaveKeys.Cell(c, r)] = cells[c] == "." ? 0 : int.Parse(cells[c], CultureInfo.InvariantCulture);
        }
        return save;
    }

    private static readonly Ending[] Endings =
    [
        // An 11 fills the top row's last free cell, and no launcher the range draws matches a top block.
        new("game over", game =>
            {
                var save = Board(TestGame.OneCellLeft);
                save[SaveKeys.StartBlock] = 11;
                save[SaveKeys.Score] = ScoreOf(game);
                return save;
            },
            "tap 0 0\n",
            [new(Settings, false, 1), new(Settings, true, 1), new(Scores, false, 1), new(Scores, true, 1)]),
        // A 29 onto the 29 makes the final block, worth 2^30; its popup, confirmed, starts the next game.
        new("final block", game =>
            {
                var save = Board([".", ".", ".", ".", ".", ".", "29"]);
                save[SaveKeys.StartBlock] = 29;
                save[SaveKeys.Score] = ScoreOf(game) - (1 << 30);
                save[SaveKeys.BlockRange] = 17;
                for (var k = 0; k < 21; k++) save[SaveKeys.Num(k)] = 1;
                return save;
            },
            // The merge's still board is saved first (rename #1); the confirmation then saves the game over, enters
            // it, and the next game's save follows.
            "tap -2 0\nwait 120\nkey Enter\n",
            [new(Settings, false, 2), new(Settings, true, 2), new(Scores, false, 1), new(Scores, true, 1), new(Settings, false, 3), new(Settings, true, 3)]),
    ];

    [Fact]
    public void A_game_killed_at_any_step_of_its_end_is_entered_once_and_stays_over()
    {
        using var d = new DataDir();
        using var work = new DataDir();
        var variants = Endings.SelectMany(e => e.Moments.Select(m => (Ending: e, Moment: m))).ToArray();
        var finished = new List<(int Score, string Id)>();
        var landed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int enteredAtStart = 0, reopened = 0;
        for (var kill = 1; kill <= Kills; kill++)
        {
            var (ending, moment) = variants[(kill - 1) % variants.Length];
            var id = kill.ToString("x16", CultureInfo.InvariantCulture);
            var label = $"kill {kill}, {ending.Name}, at the {moment}";
            var save = ending.Save(kill);
            save[SaveKeys.GameId] = id;
            File.WriteAllText(d.Settings, JsonSerializer.Serialize(save));

            var killed = KillAt(d, ending.Script, moment, label);
            var disk = Read(d);
            var where = disk.Over && disk.Entered ? "after both writes" : disk.Over ? "between the two writes"
                : disk.Id == id ? "before the save that ends it" : "after both writes, the next game saved";
            var key = $"{ending.Name}, {moment}: {where}{(killed.TempLeft ? ", a temporary file left" : "")}";
            landed[key] = landed.GetValueOrDefault(key) + 1;

            // The next start enters a game that is over and missing; then it quits.
            Start(d, work, label, "--frames", "0");
            if (disk.Over && !disk.Entered) enteredAtStart++;
            var after = Read(d);
            if (after.Id == id && !after.Over)
            {
                // Killed before the end was saved: the game is not over, and not entered.
                Assert.False(after.Entered, $"{label}: a game not over is in the table");
                var script = work["end.txt"];
                // The final block's popup opens again at the start, and its confirmation ends the game; the other
                // ending is played again from the board before it.
                if (ending.StartsNext) reopened++;
                File.WriteAllText(script, (ending.StartsNext ? "wait 2\nkey Enter\n" : ending.Script) + "wait 30\n");
                Start(d, work, label, "--script", script);
                after = Read(d);
            }
            if (ending.StartsNext && !after.Over)
                Assert.True(after.Id != id, $"{label}: the next game's save still carries this game's identity");
            else
            {
                Assert.True(after.Id == id && after.Over, $"{label}: the save is not this game over: {after.Id}, over {after.Over}");
                Assert.Equal(ScoreOf(kill), after.Score);
            }
            finished.Add((ScoreOf(kill), id));

            var table = after.Table;
            var want = finished.OrderByDescending(f => f.Score).Take(BestScores.Size).Select(f => f.Id).ToArray();
            Assert.True(want.SequenceEqual(table), $"{label}: the table holds {string.Join(", ", table)}, not {string.Join(", ", want)}");
            // Nor is a replay lost: each entry keeps its own, and the last game's is this game's.
            foreach (var game in table) Assert.True(File.Exists(d[BestScores.ReplayName(game)!]), $"{label}: the entry of {game} has no replay");
            Assert.True(File.ReadAllText(d[Recording.DocumentName]).Contains(ReplayText.GameLine(id), StringComparison.Ordinal), $"{label}: last-game.replay is another game's");
            Assert.DoesNotContain(d.Names(), n => n.Contains(FileSettingsStore.BadSuffix, StringComparison.Ordinal));
        }
        foreach (var (where, count) in landed) output.WriteLine($"{count,4}  {where}");
        output.WriteLine($"{Kills} kills; {enteredAtStart} games entered by the next start; {reopened} final blocks killed before their end was saved, their popup opened again");
    }

    private sealed record Killed(bool TempLeft);

    /// <summary>Plays <paramref name="script"/> on the data directory and kills the game the moment the file system reports <paramref name="at"/>.</summary>
    private static Killed KillAt(DataDir d, string script, Moment at, string label)
    {
        using var game = GameProcess.Start("--headless", "--data-dir", d.Dir, "--seed", "1", "--script", "-");
        var temp = at.File + ".tmp-" + game.Id.ToString(CultureInfo.InvariantCulture);
        var seen = 0;
        var fired = 0;
        using var done = new ManualResetEventSlim();
        void Saw(string name, bool renamed)
        {
            if (renamed != at.Renamed || name != (renamed ? at.File : temp)) return;
            if (Interlocked.Increment(ref seen) != at.Nth || Interlocked.Exchange(ref fired, 1) == 1) return;
            game.Kill();
            done.Set();
        }
        using var watcher = new FileSystemWatcher(d.Dir) { NotifyFilter = NotifyFilters.FileName, InternalBufferSize = 64 * 1024 };
        watcher.Created += (_, e) => Saw(e.Name!, false);
        watcher.Renamed += (_, e) => Saw(e.Name!, true);
        watcher.EnableRaisingEvents = true;
        // The game waits, its script open, until it is killed.
        game.Input.Write(script + "wait 2000000000\n");
        game.Input.Flush();
        Assert.True(done.Wait(TimeSpan.FromSeconds(60)), $"{label}: the moment never came; the game said: {game.Stderr}");
        return new Killed(File.Exists(d[temp]));
    }

    private static void Start(DataDir d, DataDir work, string label, params string[] args)
    {
        using var next = GameProcess.Run(["--headless", "--data-dir", d.Dir, "--seed", "1", .. args]);
        Assert.True(next.ExitCode == 0, $"{label}: a start exited with {next.ExitCode}: {next.Stderr}");
        Assert.DoesNotContain("Cannot", next.Stderr);
    }

    /// <summary>What the two files say: the saved game's identity, whether it is over, and the identities in the table, best first.</summary>
    private sealed record Disk(string? Id, bool Over, int Score, string[] Table)
    {
        public bool Entered => Id != null && Table.Contains(Id);
    }

    private static Disk Read(DataDir d)
    {
        var saved = File.Exists(d.Settings) ? DataDir.ParseSettings(File.ReadAllBytes(d.Settings)) : new();
        string[] table = [];
        if (File.Exists(d[Scores]))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(d[Scores]));
            table = doc.RootElement.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("game").GetString()!).ToArray();
        }
        return new Disk(saved.GetValueOrDefault(SaveKeys.GameId) as string, saved.GetValueOrDefault(SaveKeys.GameOver) is 1,
            saved.GetValueOrDefault(SaveKeys.Score) as int? ?? 0, table);
    }
}
