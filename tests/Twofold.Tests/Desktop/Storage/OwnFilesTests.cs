/*
 * Crosses a table of readers with a table of damages and runs one theory over each pair. A case
 * makes the damaged file in a fresh data directory, takes a snapshot, lets the reader load it, and
 * expects a single line holding the path and the reason. The reader's Ours flag then picks the
 * ending: moved to a .bad name with an equal snapshot, or left in place unchanged. Only names
 * travel through the theory data and are looked up again with Single, so names must stay unique
 * within each table.
 */
using System.Text;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Desktop.Window;

namespace Twofold.Tests.Storage;

/// <summary>
/// Every small file of ours beside the save, and every asset, read the one way: a damaged file never stops the
/// game, is one line, and is kept aside byte for byte when it is ours; an asset is left where it ships.
/// </summary>
public class OwnFilesTests
{
    /// <summary>A file the game reads, and how a start reads it: the lines it says about the file.</summary>
    public sealed record Reader(string Name, bool Ours, Func<DataDir, string, List<string>> Read)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Starts a whole game on the directory and keeps only the log lines that mention the file, so
    /// that other start-up messages do not break the one-line rule. ToList copies them before the
    /// game is disposed.
    /// </summary>
    private static List<string> Session(DataDir d, string name, GameConfig? config = null)
    {
        using var session = new TestGame(1, config: config, local: LocalServices.Shipped(repeatable: true), dataDir: d.Dir);
        return session.LogLines.Where(l => l.Contains(name, StringComparison.Ordinal)).ToList();
    }

    private static readonly Reader[] Readers =
    [
        new(BestScores.DocumentName, true, (d, n) => Session(d, n)),
        new(Help.DocumentName, true, (d, n) => Session(d, n, new GameConfig { HelpAtFirstStart = true })),
        new(LocalReviewService.FileName, true, (d, n) => Session(d, n)),
        new(WindowPlacement.FileName, true, (d, n) =>
        {
            var lines = new List<string>();
            Assert.Null(WindowPlacement.Load(d.Dir, lines.Add));
            return lines;
        }),
        new(ConfigFile.FileName, false, (d, n) =>
        {
            var lines = new List<string>();
            Assert.Same(GameConfig.None, ConfigFile.Load(d[n], lines.Add));
            return lines;
        }),
        new(HouseAdTexts.FileName, false, (d, n) =>
        {
            // This loader hands its fault back instead of logging it, so it is wrapped in a list
            // to give the same shape as the other readers.
            var (texts, fault) = HouseAdTexts.Load(d[n]);
            Assert.Null(texts);
            return [fault!];
        }),
    ];

    private static Action<string> Bytes(byte[] bytes) => path => File.WriteAllBytes(path, bytes);
    private static Action<string> Text(string text) => Bytes(new UTF8Encoding(false).GetBytes(text));

    private static readonly (string Name, Action<string> Make, string Reason)[] Faults =
    [
        ("a lone surrogate as a value", Text("{\"x\": \"\\ud800\", \"units\": {}, \"entries\": []}"), "a string in it is not valid text"),
        ("a lone surrogate as a key", Text("{\"\\udc00\": 1, \"units\": {}, \"entries\": []}"), "a key in it is not valid text"),
        ("a lone surrogate deep inside", Text("{\"units\": {\"u\": [{\"text\": \"a\\ud800\"}]}, \"entries\": [{\"date\": \"\\ud800\"}]}"), "a string in it is not valid text"),
        ("bytes that are not UTF-8", Bytes([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']), "it is not UTF-8 text"),
        ("cut short", Text("{\"shown\": "), "it ends early, as if cut short"),
        ("the parser's own words", Text("{\"a\": 1,\n  !}"), "it is not valid JSON (line 2, byte 3)"),
        ("not an object", Text("null"), "it holds null, not a JSON object"),
        ("a FIFO", Fifo, "it is a FIFO, not a regular file"),
        ("a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero"), "it is a character device, not a regular file"),
        ("a directory", path => Directory.CreateDirectory(Path.Combine(path, "inside")), "it is a directory, not a regular file"),
        ("larger than any", path =>
        {
            using var f = File.Create(path);
            // The L matters: 2 << 30 as an int overflows to a negative length, while as a long it
            // is 2147483648.
            f.SetLength(2L << 30); // sparse: large on paper only
        }, $"it is larger than {SmallFile.MaxBytes} bytes"),
    ];

    private static void Fifo(string path)
    {
        // Needs a Unix system with mkfifo on the path. Opening a FIFO for reading normally blocks
        // until a writer comes, so a reader that does not check the file's kind first would hang
        // here.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// Six readers times eleven faults give 66 cases; a new row in either table is crossed with the
    /// whole of the other.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var r in Readers)
            foreach (var f in Faults) data.Add(r.Name, f.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_one_line_the_game_goes_on_and_one_of_ours_is_kept_aside_as_it_was(string file, string fault)
    {
        var reader = Readers.Single(r => r.Name == file);
        var (_, make, reason) = Faults.Single(f => f.Name == fault);
        var label = $"{file}, {fault}";
        using var d = new DataDir();
        var path = d[file];
        make(path);
        // Taken before the read, because the reader may move the file.
        var before = Snapshot(path);

        var lines = reader.Read(d, file);

        var line = Assert.Single(lines);
        Assert.True(line.StartsWith($"Cannot load ", StringComparison.Ordinal) && line.Contains($"{path}: {reason}; ", StringComparison.Ordinal),
            $"{label}: said \"{line}\"");
        if (reader.Ours)
        {
            Assert.Contains($"; kept it as {file}.bad and ", line);
            Assert.Equal(before, Snapshot(d[file + ".bad"]));
            // Only a directory, a special file or a link counts as left behind; a regular file at
            // the path passes, so a fresh document written there is no failure.
            Assert.False(Directory.Exists(path) || PlainFiles.Special(path) != null || new FileInfo(path).LinkTarget != null,
                $"{label}: the damaged file stayed in place");
        }
        else
        {
            Assert.Equal(before, Snapshot(path));
            Assert.False(File.Exists(d[file + ".bad"]), $"{label}: a shipped file was moved");
        }
    }

    /// <summary>What stands at the path, byte for byte where it is a plain file of small size.</summary>
    private static string Snapshot(string path)
    {
        // The order matters: a link is named before anything follows it, since reading /dev/zero
        // would never end, and special files are named before a read that could block. Beyond the
        // size limit only the length is compared, which keeps the 2 GiB file out of memory.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } link) return "link to " + link;
        if (Directory.Exists(path)) return "directory";
        if (PlainFiles.Special(path) is { } kind) return kind;
        return info.Length > SmallFile.MaxBytes ? $"{info.Length} bytes" : Convert.ToHexString(File.ReadAllBytes(path));
    }
}
