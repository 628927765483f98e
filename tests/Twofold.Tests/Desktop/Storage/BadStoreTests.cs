/*
 * Runs a table of bad settings files through the settings store and checks the disk before and
 * after the first save. A case sets up a data directory, which is snapshotted before the store
 * opens it. The test then compares the loaded entries, log lines and kept file with the case, sets
 * a score, flushes, disposes of the store and looks at the directory again. Files are compared
 * through a byte identity that also stands for links, directories and pipes. A separate test loads
 * 100,000 unknown keys and checks that the log still holds one line.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Tests.Storage;

/// <summary>
/// Damaged, hand-edited and unreadable saves: each loads what it can, keeps what it cannot use aside,
/// says so in one log line, and the first save afterwards destroys nothing that was kept.
/// The same cases are listed for players in docs/saves.md.
/// </summary>
public class BadStoreTests
{
    /// <param name="Log">The store's log lines; "{file}" is settings.json's full path, "{*}" any text from the system.</param>
    /// <param name="Kept">The name the unusable settings.json is kept under.</param>
    /// <param name="Saves">False when the game must play on in memory and never touch settings.json.</param>
    /// <param name="Survive">Unknown keys whose JSON text must come through a save unchanged.</param>
    public sealed record Case(
        string Name,
        Action<DataDir> Arrange,
        (string Key, object Value)[] Loads,
        string[] Log,
        string? Kept = null,
        bool Saves = true,
        string[]? Survive = null,
        int? DirLength = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Ends the expected log line when the file could be moved aside under the first name tried. A
    /// case that ends up with another name, such as settings.json.bad.2, has to spell out its own
    /// ending.
    /// </summary>
    private const string NewGame = "; kept it as settings.json.bad and started a new game";
    /// <summary>
    /// Expected entries of a store that starts empty. This and the field below must stay above
    /// Cases: static fields are initialised in textual order, and Cases would otherwise pick up
    /// null.
    /// </summary>
    private static readonly (string, object)[] Nothing = [];
    /// <summary>
    /// Must match the two good values written into the JSON by BadValue.
    /// </summary>
    private static readonly (string, object)[] TheRest = [("Sound", 1), ("StartBlock", 3)];

    /// <summary>
    /// Returns the write as a delegate, because the directory does not exist yet when the table of
    /// cases is built.
    /// </summary>
    private static Action<DataDir> Text(string json) => d => d.Write(json);

    /// <summary>
    /// For a file refused as a whole: no entry loads, one line gives the reason, and the file moves
    /// to settings.json.bad. Saves keeps its default of true, so the test also expects a new
    /// settings.json holding only the score it sets.
    /// </summary>
    private static Case Damaged(string name, string json, string reason) =>
        new(name, Text(json), Nothing, ["Cannot load {file}: " + reason + NewGame], Kept: "settings.json.bad");

    // One bad value between two good ones: the bad one is dropped, the rest loads.
    private static Case BadValue(string key, string json, string line) =>
        new($"\"{key}\": {json}", Text($$"""{"StartBlock": 3, "{{key}}": {{json}}, "Sound": 1}"""), TheRest, [line]);

    private static void UnreadableFile(DataDir d)
    {
        // A directory where the file should be: it cannot be read as a file, even by root.
        Directory.CreateDirectory(d.Settings);
        // Snapshot lists files, not directories, so an empty directory would go unnoticed.
        // Identity also reads this very name to describe a directory, so renaming it here alone
        // breaks the comparison.
        File.WriteAllText(Path.Combine(d.Settings, "m"), "still here");
    }

    /// <summary>
    /// Needs the Unix mkfifo command on the path.
    /// </summary>
    private static void Fifo(DataDir d)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [d.Settings]);
        mkfifo.WaitForExit();
        // The exit code is not looked at, so this line proves that the pipe was made. Without it,
        // a failed mkfifo would turn the case into one of a missing file.
        Assert.Equal("a FIFO", PlainFiles.Special(d.Settings));
    }

    // A sparse file: big on paper, nothing on the disk.
    private static void Huge(DataDir d)
    {
        // The opening bytes are the start of a plausible save, with a string that is never closed;
        // the expected log line must name the size, not bad JSON.
        using var f = File.Create(d.Settings);
        f.Write("{\"Score\": 5, \"Pad\": \""u8);
        // One byte over the limit is the smallest size to be refused. The long literal makes the
        // sum 64-bit.
        f.SetLength(FileSettingsStore.MaxFileBytes + 1L);
    }

    // settings.lock cannot be made or opened: as when the disk has no free inodes.
    private static Action<DataDir> NoLock(string json) => d =>
    {
        // A directory under the lock's name cannot be opened as a file. Being a directory, it does
        // not appear in Snapshot either.
        Directory.CreateDirectory(d[FileSettingsStore.LockFileName]);
        d.Write(json);
    };

    /// <summary>
    /// Names must be unique, since the test finds its case by name. Positions in log lines count
    /// from 1: in the last nesting case the text before the brackets takes 10 bytes, then come 65
    /// opening and 64 closing brackets, so the brace that comes too soon is byte 140.
    /// </summary>
    public static readonly Case[] Cases =
    [
        new("no file yet: a first launch", _ => { }, Nothing, []),
        new("a byte order mark from an editor", Text("\uFEFF{\"Score\": 5}"), [("Score", 5)], []),

        Damaged("an empty file", "", "the file is empty"),
        Damaged("only blanks", " \n\t\n", "the file is empty"),
        Damaged("zero bytes left by a crash", new string('\0', 64), "it is not valid JSON (line 1, byte 1)"),
        Damaged("cut short inside the object", "{\n  \"00\": 4,\n  \"01\": 3,\n  \"0", "it ends early, as if cut short"),
        Damaged("cut short inside a number", "{\"Score\": 12", "it ends early, as if cut short"),
        Damaged("not JSON at all", "Score = 12", "it is not valid JSON (line 1, byte 1)"),
        Damaged("text after the object", "{\"Score\": 12}\nmore", "it is not valid JSON (line 2, byte 1)"),
        Damaged("an array", "[1, 2]", "it holds an array, not a JSON object"),
        Damaged("a number", "42", "it holds 42, not a JSON object"),
        Damaged("null", "null", "it holds null, not a JSON object"),
        Damaged("a key that is not valid text", "{\"\\udc00\": 1}", "a key in it is not valid text"),
        new("earlier kept files are never overwritten",
            d =>
            {
                // With .bad and .bad.1 both taken, the next free name is .bad.2. Both files are in
                // the snapshot taken before loading, so overwriting either fails the test.
                File.WriteAllText(d["settings.json.bad"], "first");
                File.WriteAllText(d["settings.json.bad.1"], "second");
                d.Write("{\"Score\": ");
            },
            Nothing, ["Cannot load {file}: it ends early, as if cut short; kept it as settings.json.bad.2 and started a new game"],
            Kept: "settings.json.bad.2"),
        new("a file that cannot be read", UnreadableFile, Nothing,
            ["Cannot read {file}: it is a directory, not a regular file" + NewGame], Kept: "settings.json.bad"),
        // A data directory so long that "settings.json" fits the system's path limit and "settings.json.bad" does not:
        // the unreadable file cannot be renamed, even as root.
        new("a file that can be neither read nor moved aside", UnreadableFile, Nothing,
            ["Cannot read {file}: it is a directory, not a regular file; cannot move it aside either ({*}), so the game plays on without saving and leaves it as it is"],
            Saves: false, DirLength: 4079),

        BadValue("Score", "\"12\"", "Stored \"Score\" is a string, not an integer; dropped it"),
        BadValue("Score", "1.5", "Stored \"Score\" is 1.5, not an integer; dropped it"),
        BadValue("Score", "1e2", "Stored \"Score\" is 1e2, not an integer; dropped it"),
        BadValue("OneBlock", "true", "Stored \"OneBlock\" is true, not an integer; dropped it"),
        BadValue("Bonus", "null", "Stored \"Bonus\" is null, not an integer; dropped it"),
        BadValue("00", "[4]", "Stored \"00\" is an array, not an integer; dropped it"),
        BadValue("Record", "{\"best\": 9}", "Stored \"Record\" is an object, not an integer; dropped it"),
        BadValue("Review", "4", "Stored \"Review\" is 4, not a string; dropped it"),
        BadValue("Review", "\"\\ud800\"", "Stored \"Review\" is not valid text; dropped it"),
        BadValue("GameId", "4", "Stored \"GameId\" is 4, not a string; dropped it"),
        BadValue("GameId", "\"\\ud800\"", "Stored \"GameId\" is not valid text; dropped it"),

        new("a number above the 32-bit range", Text("{\"Score\": 3000000000}"), [("Score", int.MaxValue)],
            ["Stored \"Score\" 3000000000 is out of the 32-bit range; using 2147483647"]),
        new("a number far below the 32-bit range", Text("{\"Bonus\": -99999999999999999999}"), [("Bonus", int.MinValue)],
            ["Stored \"Bonus\" -99999999999999999999 is out of the 32-bit range; using -2147483648"]),

        new("an unknown key", Text("{\"Score\": 5, \"Theme\": \"dark\"}"), [("Score", 5), ("Theme", "dark")],
            ["settings.json has the unknown key \"Theme\" (perhaps from a newer version); kept it as it is"], Survive: ["Theme"]),
        new("unknown keys of every kind",
            Text("{\"Wide\": 5000000000, \"Score\": 5, \"Theme\": \"dark\", \"Volume\": 0.5, \"Extra\": [1, {\"a\": null}]}"),
            [("Score", 5), ("Theme", "dark")],
            ["settings.json has the unknown keys \"Wide\", \"Theme\", \"Volume\", \"Extra\" (perhaps from a newer version); kept them as they are"],
            Survive: ["Extra", "Theme", "Volume", "Wide"]),
        new("a key given twice", Text("{\"Score\": 1, \"Sound\": 0, \"Score\": 2}"), [("Score", 2), ("Sound", 0)],
            ["settings.json has the key \"Score\" more than once; using the last one"]),

        // The game in the file cannot go on without its launcher: kept aside whole, not lost by the next save.
        Damaged("a launcher that is a string", "{\"StartBlock\": \"6\", \"06\": 3, \"Record\": 90}",
            "\"StartBlock\" is a string, not an integer, so its game cannot go on"),
        Damaged("a launcher that is a fraction", "{\"06\": 3, \"StartBlock\": 2.5}", "\"StartBlock\" is 2.5, not an integer, so its game cannot go on"),
        new("a bad launcher given again as an integer", Text("{\"StartBlock\": null, \"StartBlock\": 4}"), [("StartBlock", 4)],
            ["settings.json has the key \"StartBlock\" more than once; using the last one"]),
        Damaged("valid JSON nested deeper than 64 levels", "{\"Theme\": " + new string('[', 65) + new string(']', 65) + "}",
            "it is valid JSON, but nested deeper than 64 levels, which no save is"),
        Damaged("deep nesting that is not valid JSON either", "{\"Theme\": " + new string('[', 65) + new string(']', 64) + "}",
            "it is not valid JSON (line 1, byte 140)"),
        new("a FIFO, which would wait for a writer for ever", Fifo, Nothing,
            ["Cannot read {file}: it is a FIFO, not a regular file" + NewGame], Kept: "settings.json.bad"),
        new("a link to an endless device", d => File.CreateSymbolicLink(d.Settings, "/dev/zero"), Nothing,
            ["Cannot read {file}: it is a character device, not a regular file" + NewGame], Kept: "settings.json.bad"),
        new("a link to a directory", d =>
            {
                UnreadableFile(d);
                // Moves the directory with its file to another name, so that only a link stays at
                // settings.json. The link's relative target still holds after a rename within the
                // same directory, and Identity expects the link itself to be kept, not what it
                // points to.
                Directory.Move(d.Settings, d["elsewhere"]);
                File.CreateSymbolicLink(d.Settings, "elsewhere");
            }, Nothing, ["Cannot read {file}: it is a directory, not a regular file" + NewGame], Kept: "settings.json.bad"),
        new("a link to itself", d => File.CreateSymbolicLink(d.Settings, FileSettingsStore.FileName), Nothing,
            ["Cannot read {file}: Too many levels of symbolic links" + NewGame], Kept: "settings.json.bad"),
        new("a file larger than 64 MB", Huge, Nothing,
            ["Cannot load {file}: it is larger than 64 MB, far more than any save" + NewGame], Kept: "settings.json.bad"),
        new("more unknown keys than a line names",
            Text("{\"A\": 1, \"B\": 2, \"Score\": 5, \"C\": 3, \"D\": 4, \"E\": 5, \"F\": 6, \"A\": 7, \"\\u001b[2J\": 8}"),
            [("A", 7), ("B", 2), ("C", 3), ("D", 4), ("E", 5), ("F", 6), ("Score", 5), ("\u001b[2J", 8)],
            ["settings.json has the key \"A\" more than once; using the last one",
             "settings.json has 7 unknown keys, \"A\", \"B\", \"C\", \"D\", \"E\" and 2 more (perhaps from a newer version); kept them as they are"]),
        new("a key that would move the terminal's cursor", Text("{\"\\u001b[1;1H\": 1}"), [("\u001b[1;1H", 1)],
            ["settings.json has the unknown key \"\\u001b[1;1H\" (perhaps from a newer version); kept it as it is"]),

        // Without the lock another copy of the game may be playing here: read the save, and change nothing.
        new("no lock on the directory", NoLock("{\"Score\": 5}"), [("Score", 5)], [], Saves: false),
        new("no lock, and a damaged file", NoLock("{\"Score\": 5"), Nothing,
            ["Cannot load {file}: it ends early, as if cut short; the game plays on without saving and leaves it as it is"], Saves: false),
    ];

    /// <summary>
    /// Passes names rather than cases because xUnit can serialise strings but not delegates, which
    /// lets a runner list and run each case on its own.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    /// <summary>Each key used to be looked up in a list of those seen before: 100,000 of them took 15 s, 3,000,000 never loaded.</summary>
    [Fact]
    public void A_hundred_thousand_unknown_keys_load_and_are_summed_up_in_one_short_line()
    {
        using var d = new DataDir();
        var keys = Enumerable.Range(0, 100_000).Select(i => "k" + i).ToArray();
        // Each value is the number in its key, so the last one, k99999, must read back as 99,999.
        d.Write("{\"Score\": 5, " + string.Join(", ", keys.Select((k, i) => $"\"{k}\": {i}")) + "}");
        var log = new MemoryLog();
        using var store = FileSettingsStore.Open(d.Dir, log);
        // Five keys are named, which leaves 100,000 - 5 = 99,995 for the count at the end.
        Assert.Equal(
            ["settings.json has 100000 unknown keys, \"k0\", \"k1\", \"k2\", \"k3\", \"k4\" and 99995 more (perhaps from a newer version); kept them as they are"],
            log.Lines);
        // The unknown keys and Score together.
        Assert.Equal(100_001, store.Entries.Count());
        Assert.Equal(99_999, store.GetInt("k99999"));
    }

    /// <summary>
    /// Checks the directory twice, after loading and after the first save, because a store could
    /// keep a file correctly on loading and still destroy it when it writes.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_bad_store_loads_what_it_can_and_keeps_the_rest(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        // With 4079 characters, adding "/settings.json/m" gives 4095, which just fits Linux's
        // limit of 4096 with the closing null; "/settings.json.bad" gives 4097 and does not. A
        // longer directory would break the arranging step, and one shorter by two or more would
        // let the rename succeed.
        using var d = new DataDir(c.DirLength);
        c.Arrange(d);
        // Must come after Arrange and before Open, or changes made by loading would count as the
        // starting state.
        var before = Snapshot(d);
        // Stays null when there is no settings.json, as on a first launch.
        var original = Exists(d.Settings) ? Identity(d.Settings) : null;
        var log = new MemoryLog();

        var store = FileSettingsStore.Open(d.Dir, log);
        try
        {
            // Only the expected side is sorted, so the store itself must list its entries in
            // ordinal key order. Values are compared as boxed objects, so the type counts too: an
            // int 5 does not equal a long 5.
            Assert.True(c.Loads.OrderBy(e => e.Key, StringComparer.Ordinal).SequenceEqual(store.Entries.Select(e => (e.Key, e.Value))),
                $"{name}: loaded {Show(store.Entries.Select(e => (e.Key, e.Value)))}, expected {Show(c.Loads)}");
            AssertLog(name, c.Log, log.Lines, store.FilePath);
            Assert.Equal(!c.Saves, store.InMemoryOnly);
            if (c.Kept != null)
            {
                // Checked before the first save, which puts a new settings.json in place.
                Assert.False(File.Exists(d.Settings) || Directory.Exists(d.Settings), $"{name}: settings.json is still there");
                AssertKept(name, d[c.Kept], original);
            }
            // With no kept file nothing is excepted: loading alone must not rewrite settings.json,
            // even when it dropped a bad value or found a key twice.
            AssertUnchanged(name, d, before, except: c.Kept == null ? null : d.Settings);

            // The first save after loading.
            store.SetInt(SaveKeys.Score, 77);
            // Called for stores that only play in memory as well; there it must leave the disk
            // alone.
            store.FlushIfDirty();
        }
        finally
        {
            // Runs even when an assertion fails, and before the checks below, so they see the
            // directory as the store leaves it.
            store.Dispose();
        }

        // A store that saves may now change settings.json; one that does not gets no exception.
        AssertUnchanged(name, d, before, except: c.Saves ? d.Settings : null);
        if (c.Kept != null) AssertKept(name, d[c.Kept], original);
        if (!c.Saves)
        {
            // AssertUnchanged looks only at files that were there before, so comparing the names
            // is what catches a file that was added.
            Assert.True(Snapshot(d).Keys.SequenceEqual(before.Keys), $"{name}: the directory changed: {string.Join(", ", d.Names())}");
            return;
        }
        AssertSaved(name, d, c, original);
    }

    /// <summary>
    /// Expects the loaded entries with Score set to 77, plus the unknown keys listed to survive.
    /// For the case with the single unknown key that means Score 77 and Theme "dark".
    /// </summary>
    private static void AssertSaved(string name, DataDir d, Case c, byte[]? original)
    {
        var expected = c.Loads.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        expected["Score"] = 77;
        var survive = c.Survive ?? [];
        using var saved = JsonDocument.Parse(File.ReadAllBytes(d.Settings));
        // The old content is parsed only when a case lists surviving keys, since a damaged file,
        // or the description of a link or directory, would throw here.
        using var source = original == null || survive.Length == 0 ? null : JsonDocument.Parse(original);
        var seen = new List<string>();
        foreach (var p in saved.RootElement.EnumerateObject())
        {
            seen.Add(p.Name);
            if (survive.Contains(p.Name))
            {
                // Compares raw JSON text, so 5000000000 or 0.5, which do not load as entries, must
                // still be written back digit for digit.
                Assert.Equal(source!.RootElement.GetProperty(p.Name).GetRawText(), p.Value.GetRawText());
                continue;
            }
            Assert.True(expected.TryGetValue(p.Name, out var want), $"{name}: saved an unexpected key \"{p.Name}\"");
            object got = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetInt32();
            Assert.True(want.Equals(got), $"{name}: saved \"{p.Name}\" as {got}, expected {want}");
        }
        // Compares sequences, so the save must hold each key once and in ordinal order. With
        // unknown keys of every kind that is Extra, Score, Theme, Volume, Wide; Union counts Theme
        // once although it is both loaded and listed to survive.
        Assert.Equal(expected.Keys.Union(survive).Order(StringComparer.Ordinal), seen);
        Assert.DoesNotContain(d.Names(), n => n.StartsWith(FileSettingsStore.TempPrefix, StringComparison.Ordinal));
    }

    private static void AssertLog(string name, string[] patterns, IReadOnlyList<string> lines, string file)
    {
        // Comes first so that a missing or extra line shows the whole log, and so that the loop
        // can index both lists.
        Assert.True(patterns.Length == lines.Count, $"{name}: logged [{string.Join(" | ", lines)}]");
        for (var i = 0; i < patterns.Length; i++)
        {
            // The whole pattern is escaped first, so the placeholders have to be looked up in
            // their escaped form. The path is escaped as well, because its dots would match any
            // character; "{*}" needs at least one.
            var regex = "^" + Regex.Escape(patterns[i]).Replace(Regex.Escape("{file}"), Regex.Escape(file)).Replace(Regex.Escape("{*}"), ".+") + "$";
            Assert.True(Regex.IsMatch(lines[i], regex), $"{name}: logged \"{lines[i]}\", expected \"{patterns[i]}\"");
        }
    }

    private static void AssertKept(string name, string kept, byte[]? original) =>
        Assert.True(Exists(kept) && Identity(kept).AsSpan().SequenceEqual(original), $"{name}: {kept} is not the file as it was");

    /// <summary>
    /// LinkTarget reads the link itself, so a link that points to itself still counts as there
    /// although following it leads nowhere.
    /// </summary>
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>What can be compared of an entry without opening what may never end: a regular file's bytes, else what it is.</summary>
    private static byte[] Identity(string path)
    {
        // The link test must come first: the directory test follows links, and a link to /dev/zero
        // must be described, not read to its end. A null from the last branch means a regular
        // file, whose bytes are then read.
        var text = new FileInfo(path).LinkTarget is { } link ? "a link to " + link
            : Directory.Exists(path) ? "a directory holding " + File.ReadAllText(Path.Combine(path, "m"))
            : PlainFiles.Special(path);
        return text != null ? Encoding.UTF8.GetBytes(text) : File.ReadAllBytes(path);
    }

    /// <summary>Every file under the directory with its bytes, but the lock file.</summary>
    private static Dictionary<string, byte[]> Snapshot(DataDir d) =>
        Directory.EnumerateFiles(d.Dir, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != FileSettingsStore.LockFileName)
            .ToDictionary(f => Path.GetRelativePath(d.Dir, f), Identity, StringComparer.Ordinal);

    /// <summary>Every file that was there is still there with the same bytes, wherever the kept file moved to.</summary>
    private static void AssertUnchanged(string name, DataDir d, Dictionary<string, byte[]> before, string? except)
    {
        var now = Snapshot(d);
        var skip = except == null ? null : Path.GetRelativePath(d.Dir, except);
        foreach (var (file, bytes) in before)
        {
            // Skips the excepted path and what lies below it, for when settings.json was a
            // directory. The separator matters: without it, settings.json.bad would be skipped
            // too.
            if (file == skip || (skip != null && file.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))) continue;
            Assert.True(now.TryGetValue(file, out var same) && same.AsSpan().SequenceEqual(bytes), $"{name}: {file} changed or went away");
        }
    }

    /// <summary>
    /// Used only in failure messages; strings appear without quotes, so the number 1 and the text
    /// "1" look the same.
    /// </summary>
    private static string Show(IEnumerable<(string, object)> entries) => "{" + string.Join(", ", entries.Select(e => $"{e.Item1}: {e.Item2}")) + "}";
}
