/*
 * Runs whole game sessions on temporary data directories and checks what they leave on disk: the
 * best scores, the help's record, the recording and the files set aside as damaged. Most tests put
 * files in a DataDir, start a TestGame on it, let EndGame finish a game and then read the
 * directory and the session's log lines. The first class covers loading and damaged content, the
 * second covers leftovers of cut short writes, links, refused writes and a missing lock, and
 * borrows EndGame from the first. A session has to be disposed before another starts on the same
 * directory, which explains the nested using blocks.
 */
using System.Text;
using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Tests.Storage;

/// <summary>The best scores and the help's record as files in the data directory: written durably, read safely.</summary>
public class DocumentFileTests
{
    private const string Scores = BestScores.DocumentName;

    /// <summary>
    /// The game is spliced in as raw JSON, so a caller passes its own quotes for a string and can
    /// pass a bare number to make a wrong type. Left null, the property is absent.
    /// </summary>
    private static string Entry(int score, int block = 5, string date = "2026-02-03", string? game = null) =>
        game == null
            ? $$"""{ "score": {{score}}, "block": {{block}}, "date": "{{date}}" }"""
            : $$"""{ "score": {{score}}, "block": {{block}}, "date": "{{date}}", "game": {{game}} }""";

    /// <summary>
    /// Entries are joined as raw text, so one that is not an object, such as "ten" in quotes, can
    /// be put in the list.
    /// </summary>
    private static string Table(params string[] entries) => $$"""{ "entries": [{{string.Join(", ", entries)}}] }""";

    /// <summary>Ends the game in the session: an 11 fills the top row's last free cell.</summary>
    internal static void EndGame(TestGame session, int score)
    {
        var scene = session.Scene;
        var rows = TestGame.OneCellLeft;
        // The grid is indexed by column first, then row, while the text is read row by row; a dot
        // leaves its cell empty.
        for (var r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (var c = 0; c < cells.Length; c++)
                if (cells[c] != ".") scene.Playfield.grid[c, r] = scene.Pool.Call(int.Parse(cells[c]), Playfield.CellPosition(c, r));
        }
        // The block now waiting to fall is hidden first, so that the 11 takes its place as the one
        // the tap shoots.
        scene.PoolFall.Shown()?.SetActive(false);
        scene.Playfield.startBlock = scene.PoolFall.Call(11);
        // The score is set before the tap because the tap ends the game, and the table records the
        // score as it stands then.
        scene.Playfield.currentScore = score;
        session.Tap(0, 0);
        Assert.True(scene.Playfield.mGameOver);
    }

    /// <summary>
    /// Matches the name anywhere in a line, so a full path counts as well as a bare file name, and
    /// so does a name with .bad after it.
    /// </summary>
    private static List<string> LinesAbout(TestGame session, string name) => session.LogLines.Where(l => l.Contains(name)).ToList();

    [Fact]
    public void The_table_is_written_whole_to_its_own_file_and_read_back_by_the_next_run()
    {
        using var d = new DataDir();
        string game;
        using (var session = new TestGame(1, dataDir: d.Dir))
        {
            game = session.Scene.Playfield.gameId;
            Assert.False(File.Exists(d[Scores]), "a table was written before any game ended");
            EndGame(session, 2500);
            // Read while the session is still open, which shows that the table is saved when the
            // game ends and not only on disposal.
            using var doc = JsonDocument.Parse(File.ReadAllText(d[Scores]));
            var entry = Assert.Single(doc.RootElement.GetProperty("entries").EnumerateArray());
            Assert.Equal(2500, entry.GetProperty("score").GetInt32());
            Assert.Equal(11, entry.GetProperty("block").GetInt32());
            Assert.Equal("2026-01-01", entry.GetProperty("date").GetString());
            Assert.Equal(game, entry.GetProperty("game").GetString());
            // The mark is a zero-based index into the entries, so the only entry is 0.
            Assert.Equal(0, doc.RootElement.GetProperty("latest").GetInt32());
        }
        Assert.DoesNotContain(d.Names(), n => n.Contains(".tmp-", StringComparison.Ordinal));
        using var next = new TestGame(2, dataDir: d.Dir);
        // The second session has another seed, so the identity it reads back can only come from
        // the file. The date equals FixedClock.Headless, written above as 2026-01-01.
        Assert.Equal([new BestScores.Entry(2500, 11, FixedClock.Headless, game)], next.Scene.BestScores.entries);
        Assert.Empty(LinesAbout(next, Scores));
    }

    /// <summary>
    /// One way to spoil a table: Make creates the damage at the path it is given, and Reason is the
    /// exact wording expected in the log after the path.
    /// </summary>
    public sealed record Damage(string Name, Action<string> Make, string Reason)
    {
        /// <summary>
        /// Gives the theory's cases and the assertion message a short label instead of the record's
        /// full contents.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Action<string> Text(string text) => path => File.WriteAllText(path, text, new UTF8Encoding(false));

    public static TheoryData<Damage> Damages => new(
        new Damage("cut short", Text("{ \"entries\": [ "), "it ends early, as if cut short"),
        new Damage("not JSON", Text("{ \"entries\": [ } "), "it is not valid JSON (line 1, byte 16)"),
        new Damage("not an object", Text("[1, 2]"), "it holds an array, not a JSON object"),
        new Damage("no list", Text("{ \"entries\": 5 }"), "it has no \"entries\" list"),
        new Damage("an entry of text", Text(Table(Entry(10), "\"ten\"")), "entry 2 is not an object"),
        new Damage("a negative score", Text(Table(Entry(-1))), "entry 1 has no \"score\" from 0 to 2147483647"),
        new Damage("a fractional score", Text(Table(Entry(10), "{ \"score\": 1.5, \"block\": 2, \"date\": \"2026-01-01\" }")), "entry 2 has no \"score\" from 0 to 2147483647"),
        new Damage("a block above 30", Text(Table(Entry(10, block: 31))), "entry 1 has no \"block\" from 1 to 30"),
        new Damage("a date that is none", Text(Table(Entry(10, date: "2026-13-01"))), "entry 1 has no \"date\" written as yyyy-MM-dd"),
        new Damage("a game that is a number", Text(Table(Entry(10), Entry(5, game: "7"))), "entry 2 has a \"game\" that is not 16 hex digits"),
        new Damage("a game of capitals", Text(Table(Entry(10, game: "\"0123456789ABCDEF\""))), "entry 1 has a \"game\" that is not 16 hex digits"),
        new Damage("a game that is no text", Text(Table(Entry(10, game: "\"\\ud800\""))), "a string in it is not valid text"),
        new Damage("larger than any table", Text(Table(Entry(10)) + new string(' ', SmallFile.MaxBytes)), $"it is larger than {SmallFile.MaxBytes} bytes"),
        new Damage("not UTF-8", path => File.WriteAllBytes(path, [(byte)'{', 0xC3, 0x28, (byte)'}']), "it is not UTF-8 text"),
        new Damage("a directory", path => Directory.CreateDirectory(Path.Combine(path, "inside")), "it is a directory, not a regular file"),
        new Damage("a FIFO", MakeFifo, "it is a FIFO, not a regular file"));

    /// <summary>
    /// .NET has no call for making a FIFO, so the mkfifo command does it. The assertion stops the
    /// case here if the command made nothing, before a session could pass for the wrong reason.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal("a FIFO", PlainFiles.Special(path));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_table_is_kept_aside_with_one_line_and_the_table_starts_empty(Damage damage)
    {
        using var d = new DataDir();
        damage.Make(d[Scores]);
        // A fingerprint of the damage to compare after the move. The special kinds are asked for
        // first because reading a FIFO would wait for a writer; a directory cannot be read as
        // bytes either, so only a regular file is taken as hex.
        var kind = PlainFiles.Special(d[Scores]) ?? (Directory.Exists(d[Scores]) ? "directory" : Convert.ToHexString(File.ReadAllBytes(d[Scores])));
        using (var session = new TestGame(1, dataDir: d.Dir))
        {
            Assert.Empty(session.Scene.BestScores.entries);
            Assert.Equal([$"Cannot load {d[Scores]}: {damage.Reason}; kept it as {Scores}.bad and the table starts empty"], LinesAbout(session, Scores));
            var kept = d[Scores + ".bad"];
            Assert.Equal(kind, PlainFiles.Special(kept) ?? (Directory.Exists(kept) ? "directory" : Convert.ToHexString(File.ReadAllBytes(kept))));
            // Both checks are needed, since File.Exists is false for a directory.
            Assert.False(File.Exists(d[Scores]) || Directory.Exists(d[Scores]), $"{damage}: the damaged table stayed in place");
            // With the damaged file out of the way its name must be free again, so a finished game
            // can save a new table there.
            EndGame(session, 700);
        }
        using var next = new TestGame(2, dataDir: d.Dir);
        Assert.Equal([700], next.Scene.BestScores.entries.Select(e => e.Score));
        // The new table is sound, so the next run has nothing to report about it or about the .bad
        // file beside it.
        Assert.Empty(LinesAbout(next, Scores));
    }

    [Fact]
    public void A_second_damaged_table_goes_beside_the_first_one_kept()
    {
        using var d = new DataDir();
        File.WriteAllText(d[Scores + ".bad"], "the first");
        File.WriteAllText(d[Scores], "the second");
        using var session = new TestGame(1, dataDir: d.Dir);
        // The name .bad is taken, so the second file gets .bad.1 and the first keeps its content.
        Assert.Equal("the first", File.ReadAllText(d[Scores + ".bad"]));
        Assert.Equal("the second", File.ReadAllText(d[Scores + ".bad.1"]));
        Assert.Single(LinesAbout(session, Scores), l => l.Contains($"kept it as {Scores}.bad.1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_edited_by_hand_out_of_order_and_too_long_keeps_its_ten_best_in_order_and_its_mark()
    {
        using var d = new DataDir();
        // Twelve scores, two over the limit of ten, so the 5 and the 1 drop out.
        var scores = new[] { 5, 90, 40, 70, 10, 100, 60, 20, 80, 30, 50, 1 };
        // Only the end of the table has a bracket followed by a space and a brace, so the
        // replacement adds the mark once, after the list. Index 6 is the 60.
        var text = Table(scores.Select(s => Entry(s)).ToArray()).Replace("] }", "], \"latest\": 6 }");
        File.WriteAllText(d[Scores], text);
        using var session = new TestGame(1, dataDir: d.Dir);
        var table = session.Scene.BestScores;
        Assert.Equal([100, 90, 80, 70, 60, 50, 40, 30, 20, 10], table.entries.Select(e => e.Score));
        // The mark was on the 60, the seventh entry as written.
        Assert.Equal(4, table.latest);
        Assert.Equal([$"{Scores} holds 12 games; kept the 10 best"], LinesAbout(session, Scores));
        // Sorting and trimming happen in memory; loading alone must not rewrite what a person
        // edited.
        Assert.Equal(text, File.ReadAllText(d[Scores]));
    }

    [Fact]
    public void A_table_edited_by_hand_to_hold_a_game_twice_keeps_its_best_entry()
    {
        using var d = new DataDir();
        const string game = "\"00000000000000aa\"";
        // The game ending in aa appears with 50 and with 90, so the 50 goes. The 70 has no game
        // and stays, as entries without one are still listed, and the rest are ordered 90, 70, 60.
        File.WriteAllText(d[Scores], Table(Entry(50, game: game), Entry(70), Entry(90, game: game), Entry(60, game: "\"00000000000000bb\"")));
        using var session = new TestGame(1, dataDir: d.Dir);
        var table = session.Scene.BestScores;
        Assert.Equal([90, 70, 60], table.entries.Select(e => e.Score));
        Assert.Equal(["00000000000000aa", null, "00000000000000bb"], table.entries.Select(e => e.Game));
        Assert.Equal([$"{Scores} holds a game more than once; kept its best entry"], LinesAbout(session, Scores));
    }

    [Fact]
    public void The_help_is_recorded_as_shown_in_its_own_file_at_the_first_start()
    {
        using var d = new DataDir();
        var config = new GameConfig { HelpAtFirstStart = true };
        using (var first = new TestGame(1, config: config, dataDir: d.Dir))
        {
            Assert.True(first.Scene.Help.open);
            // The help is still open here, so the record is made when it is shown and does not
            // wait for it to be closed.
            Assert.True(JsonDocument.Parse(File.ReadAllText(d[Help.DocumentName])).RootElement.GetProperty("shown").GetBoolean());
        }
        // Same seed and same config: only the record on disk can keep the help closed this time.
        using (var second = new TestGame(1, config: config, dataDir: d.Dir))
            Assert.False(second.Scene.Help.open);
        // A damaged record is kept aside as it was, and the next showing writes it anew.
        File.WriteAllText(d[Help.DocumentName], "{ \"shown\": ");
        using (var third = new TestGame(1, config: config, dataDir: d.Dir))
        {
            // A record that cannot be read counts as not shown, so the help opens again and a
            // fresh record replaces the one moved to .bad.
            Assert.True(third.Scene.Help.open);
            Assert.Single(LinesAbout(third, Help.DocumentName));
        }
        Assert.Equal("{ \"shown\": ", File.ReadAllText(d[Help.DocumentName + ".bad"]));
        Assert.True(JsonDocument.Parse(File.ReadAllText(d[Help.DocumentName])).RootElement.GetProperty("shown").GetBoolean());
    }

    [Fact]
    public void Only_a_window_played_by_a_person_dates_games_by_the_calendar_and_opens_the_help_by_itself()
    {
        // The repeatable flag alone picks the clock: false gives the system's calendar, true a
        // fixed date, so that repeatable runs produce the same files.
        using (var window = GameSession.Create(new(null, 1) { Local = LocalServices.Shipped(repeatable: false) }))
            Assert.IsType<SystemClock>(window.Scene.Services.Clock);
        using (var headless = GameSession.Create(new(null, 1) { Local = LocalServices.Shipped(repeatable: true) }))
            Assert.IsType<FixedClock>(headless.Scene.Services.Clock);

        string[][] played = [[], ["--size", "400x700"]];
        foreach (var args in played)
            Assert.True(Options.Parse(args).Config(_ => { }).HelpAtFirstStart, string.Join(" ", args));
        // Each of these options is enough by itself to keep the help from opening at the start.
        string[][] automatic = [["--headless"], ["--script", "s"], ["--frames", "9"], ["--bot", "2"]];
        foreach (var args in automatic)
            Assert.False(Options.Parse(args).Config(_ => { }).HelpAtFirstStart, string.Join(" ", args));
    }
}

/// <summary>
/// The writing side of the same files: what a session clears up, where its saves go and what it
/// says when they cannot be made.
/// </summary>
public class DocumentFileWriteTests
{
    [Theory]
    [InlineData(BestScores.DocumentName)]
    [InlineData(Help.DocumentName)]
    [InlineData(LocalReviewService.FileName)]
    [InlineData(Twofold.Desktop.Window.WindowPlacement.FileName)]
    [InlineData(FileSettingsStore.FileName)]
    [InlineData(Recording.DocumentName)]
    // An entry's replay killed in its first write: only the temporary file is there.
    [InlineData("replay-0a1ec57e773cb0e5.replay")]
    public void A_temporary_file_left_by_a_kill_mid_write_is_removed_at_the_next_start(string name)
    {
        using var d = new DataDir();
        // Builds the name a write uses for its temporary file: the final name, the infix and a
        // number.
        var leftover = name + SmallFile.TempInfix + "4242";
        File.WriteAllText(d[leftover], "half a file");
        using var session = new TestGame(1, dataDir: d.Dir);
        Assert.False(File.Exists(d[leftover]), $"{leftover} was left");
        Assert.Contains($"Removed {leftover}, left by a save that was cut short", session.LogLines);
    }

    [Fact]
    public void Files_that_only_look_like_a_write_s_leftovers_are_not_removed()
    {
        using var d = new DataDir();
        // Each name misses the pattern in one place: the suffix after .tmp- is empty or not all
        // digits, or the part after replay- is not sixteen lowercase hex digits. The last one has
        // sixteen characters but ends in g. Removing any of them would delete a person's own file.
        string[] others = ["replay-notes.replay.tmp-keepme", "replay-.replay.tmp-1", "replay-0a1ec57e773cb0e5.replay.tmp-",
            "settings.json.tmp-keepme", "best-scores.json.tmp-12x", "help.json.tmp-",
            // Sixteen characters, but no identity: only lowercase hex digits name a game.
            "replay-my notes (keep!).replay.tmp-1", "replay-0A1EC57E773CB0E5.replay.tmp-1", "replay-0a1ec57e773cb0eg.replay.tmp-1"];
        foreach (var name in others) File.WriteAllText(d[name], "mine");
        using var session = new TestGame(1, dataDir: d.Dir);
        Assert.All(others, name => Assert.True(File.Exists(d[name]), $"{name} was removed"));
        Assert.DoesNotContain(session.LogLines, l => l.StartsWith("Removed ", StringComparison.Ordinal));
    }

    [Fact]
    public void Files_of_ours_that_are_links_are_written_where_they_point_and_stay_links()
    {
        using var d = new DataDir();
        using var elsewhere = new DataDir();
        // Neither target exists yet, so both links dangle until the session writes through them.
        File.CreateSymbolicLink(d[BestScores.DocumentName], elsewhere["scores.json"]);
        File.CreateSymbolicLink(d[Help.DocumentName], elsewhere["help.json"]);
        using (var session = new TestGame(1, config: new GameConfig { HelpAtFirstStart = true }, dataDir: d.Dir))
        {
            session.Scene.Help.Close();
            DocumentFileTests.EndGame(session, 900);
        }
        // Renaming a temporary file onto the link's own name would put a plain file in its place,
        // and LinkTarget would then be null.
        Assert.Equal(elsewhere["scores.json"], new FileInfo(d[BestScores.DocumentName]).LinkTarget);
        Assert.Equal(elsewhere["help.json"], new FileInfo(d[Help.DocumentName]).LinkTarget);
        Assert.Contains("900", File.ReadAllText(elsewhere["scores.json"]));
        Assert.Contains("\"shown\": true", File.ReadAllText(elsewhere["help.json"]));
        using var next = new TestGame(2, dataDir: d.Dir);
        // Loading follows the link as well, so the next run finds the score in the other
        // directory.
        Assert.Equal([900], next.Scene.BestScores.entries.Select(e => e.Score));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_file_of_ours_behind_a_dangling_link_is_handled_alike(bool directoryThere)
    {
        // Created where the link points when that directory is there; refused, with a line, and nothing made, when not.
        using var d = new DataDir();
        using var elsewhere = new DataDir();
        // The "missing" directory is never created, so links into it point to a file whose parent
        // is absent.
        var target = directoryThere ? elsewhere.Dir : elsewhere["missing"];
        string[] names = [FileSettingsStore.FileName, BestScores.DocumentName, Help.DocumentName, Recording.DocumentName];
        foreach (var name in names) File.CreateSymbolicLink(d[name], Path.Combine(target, name));
        using (var session = new TestGame(1, config: new GameConfig { HelpAtFirstStart = true }, dataDir: d.Dir))
        {
            session.Scene.Help.Close();
            DocumentFileTests.EndGame(session, 900);
            foreach (var name in names)
            {
                Assert.True(new FileInfo(d[name]).LinkTarget != null, $"{name} is no longer a link");
                // True for both cases: the target exists exactly when its directory did.
                Assert.True(File.Exists(Path.Combine(target, name)) == directoryThere, $"{name} written: {!directoryThere}");
                // Exactly one of the two may hold: the directory is there, or a refusal is logged
                // for this file. A silent loss fails here, and so does a false alarm.
                Assert.True(directoryThere != session.LogLines.Any(l => l.StartsWith($"Cannot save {d[name]}: ", StringComparison.Ordinal)),
                    $"{name}: {string.Join(" | ", session.LogLines.Where(l => l.StartsWith("Cannot", StringComparison.Ordinal)))}");
            }
        }
        if (!directoryThere) Assert.False(Directory.Exists(target), "a directory was made where a link points");
    }

    [Fact]
    public void A_write_the_disk_refuses_is_told_with_the_system_s_reason_and_nothing_after_it()
    {
        using var d = new DataDir();
        // A directory under the recording's name makes that save fail without affecting the other
        // files.
        Directory.CreateDirectory(d[Recording.DocumentName]);
        using var session = new TestGame(1, dataDir: d.Dir);
        DocumentFileTests.EndGame(session, 900);
        Assert.Contains($"Cannot save {d[Recording.DocumentName]}: Is a directory; the replay of this game is not kept", session.LogLines);
    }

    [Fact]
    public void Without_the_lock_on_the_data_directory_no_file_of_ours_is_written_or_moved_and_that_is_said_once()
    {
        using var d = new DataDir();
        // settings.lock can be neither made nor opened, as on a disk with no free inodes.
        Directory.CreateDirectory(d[FileSettingsStore.LockFileName]);
        // A damaged review record, which loading must leave where it is: without the lock another
        // copy of the game could be using it.
        File.WriteAllText(d[LocalReviewService.FileName], "{ \"stars\": ");
        // Taken after the setup, so any new, moved or temporary file shows as a difference. Names
        // leaves out the lock entry.
        var before = d.Names();
        using (var session = new TestGame(1, config: new GameConfig { HelpAtFirstStart = true },
            local: LocalServices.Shipped(repeatable: true), dataDir: d.Dir))
        {
            Assert.True(session.Scene.Help.open);
            session.Scene.Help.Close();
            DocumentFileTests.EndGame(session, 900);
            // Play goes on in memory: the table holds the game although nothing reaches the disk.
            Assert.Equal([900], session.Scene.BestScores.entries.Select(e => e.Score));
            // Several files would have been saved by now, yet the refusal is one line for the
            // whole directory.
            Assert.Single(session.LogLines, l => l.StartsWith("Cannot save", StringComparison.Ordinal));
            Assert.Contains(session.LogLines, l => l.Contains("the data directory cannot be locked", StringComparison.Ordinal));
        }
        Assert.Equal(before, d.Names());
        Assert.Equal("{ \"stars\": ", File.ReadAllText(d[LocalReviewService.FileName]));
    }
}
