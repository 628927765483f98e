/*
 * Runs whole games on data directories prepared by hand and checks which replay files are read,
 * set aside, removed or written. Entry and Table build the best scores' JSON, and ReplayOf builds
 * a replay whose identity and final score can be made to agree or disagree with its entry. The
 * files must be in place before a TestGame is made, because the table and its replays are checked
 * at start. The results are then read from the loaded table, the log lines and the directory
 * itself.
 */
using System.Text;
using Twofold.Desktop.Cli;

namespace Twofold.Tests.Storage;

/// <summary>The best scores' replays as files in the data directory: named only after a game's identity, read back
/// at start, and a damaged one kept aside with one line.</summary>
public class ReplayFileTests
{
    private const string A = "00000000000000a1", B = "00000000000000b2", C = "00000000000000c3", D = "00000000000000d4", E = "00000000000000e5";

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single ones are the JSON's
    /// own.
    /// </summary>
    private static string Entry(int score, string game) => $$"""{ "score": {{score}}, "block": 9, "date": "2026-05-01", "game": "{{game}}" }""";

    private static string Table(params string[] entries) => $$"""{ "entries": [{{string.Join(", ", entries)}}], "latest": -1 }""";

    /// <summary>A short replay of a game that ended, naming <paramref name="game"/>.</summary>
    private static string ReplayOf(string game, int score = 0) =>
        $"# twofold replay 1\n# start Seed=5 StartBlock=2\n# game {game}\nwait 3\ntap 0 0\n# end score {score} highest 2 board 0,0,0,0,0,0,0/0,0,0,0,0,0,2/0,0,0,0,0,0,0/0,0,0,0,0,0,0/0,0,0,0,0,0,0\n";

    /// <summary>
    /// The same replay text must stand in two files, the one named after the game and the last
    /// recording. The second game has another seed and shares only the directory, so a match at row
    /// 0 must have come from disk.
    /// </summary>
    [Fact]
    [Slow]
    public void A_game_played_on_files_keeps_its_replay_in_a_file_of_its_own_that_the_next_start_reads()
    {
        using var d = new DataDir();
        string id, replay;
        using (var g = new TestGame(seed: 3, dataDir: d.Dir))
        {
            replay = Bot.PlayOn(g.Session, new Random(3), "seed 3").Replay;
            // Taken while the session is alive, since the file's name is derived from it.
            id = g.Pf.gameId;
            g.Flush();
        }
        Assert.Equal(replay, File.ReadAllText(d[BestScores.ReplayName(id)!]));
        Assert.Equal(replay, File.ReadAllText(d[Recording.DocumentName]));
        using var next = new TestGame(seed: 4, dataDir: d.Dir);
        Assert.Equal(replay, next.Scene.BestScores.ReplayOf(0));
    }

    /// <summary>
    /// A name needs exactly 16 lowercase hex digits. Several rows break just one part of that:
    /// "../0123456789abc" has the right length but the wrong characters, others are 15 or 17 long,
    /// and one differs only in a capital F.
    /// </summary>
    [Theory]
    [InlineData("../../../../tmp/x")]
    [InlineData("/etc/passwd")]
    [InlineData("../0123456789abc")]
    [InlineData("0123456789abcdeF")]
    [InlineData("0123456789abcde")]
    [InlineData("0123456789abcdef0")]
    [InlineData("0123456789abcde/")]
    [InlineData("0123456789abcde\0")]
    [InlineData("")]
    [InlineData(null)]
    public void Nothing_but_a_game_identity_ever_becomes_a_replay_name(string? game) => Assert.Null(BestScores.ReplayName(game));

    [Fact]
    public void A_hand_edited_table_with_a_hostile_identity_is_kept_aside_and_names_no_file()
    {
        using var d = new DataDir();
        // The data directory one down, so that a path climbing out of it would land where the test can see.
        var data = Path.Combine(d.Dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, BestScores.DocumentName), Table(Entry(900, "../escape/0a1b2c"), Entry(800, A)));
        File.WriteAllText(Path.Combine(data, BestScores.ReplayName(A)!), ReplayOf(A, 800));
        using (var g = new TestGame(dataDir: data))
        {
            // One bad identity rejects the whole table: A's entry is valid and has a matching
            // replay, yet it is not kept either. The log counts entries from one.
            Assert.Empty(g.Scene.BestScores.entries);
            Assert.Single(g.LogLines, l => l.Contains("entry 1 has a \"game\" that is not 16 hex digits", StringComparison.Ordinal));
            EndWithAGame(g);
        }
        // "../escape" resolved from the data directory would land here, beside "data". The check
        // comes after a game has ended, so it covers writing a replay as well as reading the
        // table.
        Assert.Equal(["data"], Directory.EnumerateFileSystemEntries(d.Dir).Select(Path.GetFileName));
        var names = Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).Where(n => n!.Contains("replay", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.All(names, n => Assert.Matches("^(last-game|replay-[0-9a-f]{16})\\.replay$", n));
    }

    /// <summary>Ends the game in play at once, so that it enters the table and keeps its replay.</summary>
    private static void EndWithAGame(TestGame g)
    {
        g.Board(TestGame.OneCellLeft);
        g.SetLauncher(11);
        g.Tap(0);
        // These asserts guard the calling test: if no game had ended and kept a replay, its check
        // of the file names would prove little. Row 0 is the new game because the caller has
        // already seen an empty table.
        Assert.True(g.Pf.mGameOver);
        Assert.NotNull(g.Scene.BestScores.ReplayOf(0));
    }

    [Fact]
    public void A_damaged_or_oversized_replay_file_is_kept_aside_and_its_entry_has_none()
    {
        using var d = new DataDir();
        // The scores fall from A to E, so rows 0 to 4 of the loaded table are these entries in
        // this order.
        File.WriteAllText(d[BestScores.DocumentName], Table(Entry(900, A), Entry(800, B), Entry(700, C), Entry(600, D), Entry(500, E)));
        File.WriteAllBytes(d[BestScores.ReplayName(A)!], [(byte)'#', 0xC3, 0x28, (byte)'\n']);
        // Another game's replay under this game's name.
        File.WriteAllText(d[BestScores.ReplayName(B)!], ReplayOf(D));
        // The repeated line is 7 bytes, so 12,000 of them make 84,000, over the limit of 65,536.
        // The identity and the score still agree with the entry, which leaves size as the only
        // fault.
        File.WriteAllText(d[BestScores.ReplayName(C)!], ReplayOf(C, 700).Replace("wait 3\n", string.Concat(Enumerable.Repeat("wait 3\n", 12_000))));
        File.WriteAllText(d[BestScores.ReplayName(D)!], ReplayOf(D, 600), new UTF8Encoding(false));
        // Its own game's name, but it ends on another score than its entry's: another game's, relabelled, or edited.
        File.WriteAllText(d[BestScores.ReplayName(E)!], ReplayOf(E, 520));
        File.WriteAllText(d[BestScores.ReplayName(D)! + ".tmp-4242"], "cut short");
        using var g = new TestGame(dataDir: d.Dir);
        var table = g.Scene.BestScores;
        Assert.Equal(5, table.entries.Count);
        // A bad replay costs the entry its replay, not its place in the table. D is the control:
        // its file is sound and must load unchanged.
        Assert.Equal([null, null, null, ReplayOf(D, 600), null], Enumerable.Range(0, 5).Select(table.ReplayOf));
        foreach (var (game, why) in new[] { (A, "it is not UTF-8 text"), (B, "it is not the whole replay of its entry's game"), (C, "it is larger than 65536 bytes"),
            (E, "it ends with 520 points, its entry has 500") })
        {
            var name = BestScores.ReplayName(game)!;
            // The two checks work as a pair: one line in all names the file, and that line gives
            // the expected reason. B's file also ends on the wrong score, but the foreign identity
            // is what gets reported.
            Assert.Single(g.LogLines, l => l.Contains(name + ":", StringComparison.Ordinal));
            Assert.Single(g.LogLines, l => l.Contains(name + $": {why}; kept it as {name}.bad and its entry has no replay", StringComparison.Ordinal));
            Assert.True(File.Exists(d[name + ".bad"]), name);
        }
        Assert.Single(g.LogLines, l => l.StartsWith($"Removed {BestScores.ReplayName(D)}.tmp-4242", StringComparison.Ordinal));
        Assert.False(File.Exists(d[BestScores.ReplayName(D)! + ".tmp-4242"]));
    }

    [Fact]
    public void A_replay_file_behind_a_link_is_removed_as_the_link_and_never_what_it_points_to()
    {
        using var d = new DataDir();
        var elsewhere = Path.Combine(d.Dir, "kept-elsewhere.txt");
        // Identity and score match A's entry, so nothing but A's fall from the table can cause the
        // removal.
        File.WriteAllText(elsewhere, ReplayOf(A, 100));
        File.CreateSymbolicLink(d[BestScores.ReplayName(A)!], elsewhere);
        // The other games score from 200 upwards against A's 100. The two-digit hex suffix keeps
        // their identities at 16 digits.
        var entries = new[] { Entry(100, A) }.Concat(Enumerable.Range(0, BestScores.Size).Select(i => Entry(200 + i, $"00000000000001{i:x2}"))).ToArray();
        // Eleven games in a hand-edited table: the lowest, A, is dropped, and its replay with it.
        File.WriteAllText(d[BestScores.DocumentName], Table(entries));
        using var g = new TestGame(dataDir: d.Dir);
        Assert.False(g.Scene.BestScores.Holds(A));
        Assert.False(File.Exists(d[BestScores.ReplayName(A)!]) || new FileInfo(d[BestScores.ReplayName(A)!]).LinkTarget != null);
        // Reading throws if the target was deleted and differs if it was emptied or rewritten.
        Assert.Equal(ReplayOf(A, 100), File.ReadAllText(elsewhere));
    }
}
