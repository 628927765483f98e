using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Tests.Storage;

/// <summary>
/// Hand-edited values that are valid JSON but out of what the game can play: a whole game started on the file
/// turns each into something playable, with one log line for each.
/// </summary>
public class StoredValueTests
{
    public sealed record Case(string Name, string Json, Func<TwofoldScene, int> Read, int Expected, string[] Log)
    {
        public override string ToString() => Name;
    }

    private static int Score(TwofoldScene s) => s.Playfield.currentScore;
    private static int Bonus(TwofoldScene s) => s.BonusText.bonusScore;
    private static int Record(TwofoldScene s) => s.RecordText.score;
    private static int Launcher(TwofoldScene s) => s.Playfield.startBlock is { } b ? Names.LauncherNumber(b.name) : 0;
    private static int Range(TwofoldScene s) => s.NewBlock.main;

    public static readonly Case[] Cases =
    [
        new("a negative score", """{"StartBlock": 3, "Score": -5}""", Score, 0, ["Stored \"Score\" is negative (-5); using 0"]),
        new("a negative bonus", """{"StartBlock": 3, "Bonus": -7}""", Bonus, 0, ["Stored \"Bonus\" is negative (-7); using 0"]),
        new("a negative record", """{"Record": -1}""", Record, 0, ["Stored \"Record\" is negative (-1); using 0"]),
        new("a launcher above 30", """{"StartBlock": 99}""", Launcher, 30, ["Stored \"StartBlock\" 99 is out of range; using launcher 30"]),
        new("a launcher of 0", """{"StartBlock": 0}""", Launcher, 1, ["Stored \"StartBlock\" 0 is out of range; using launcher 1"]),
        new("a block range above 18", """{"BlockRange": 40}""", Range, 18, ["Stored \"BlockRange\" 40 is out of range; using 18"]),
        new("a negative block range", """{"BlockRange": -3}""", Range, 0, ["Stored \"BlockRange\" -3 is out of range; using 0"]),
        new("a score beyond 32 bits", """{"StartBlock": 3, "Score": 5000000000}""", Score, int.MaxValue,
            ["Stored \"Score\" 5000000000 is out of the 32-bit range; using 2147483647"]),
        // Two faults, two lines: the file's number does not fit, and what fits is negative.
        new("a score far below 32 bits", """{"StartBlock": 3, "Score": -5000000000}""", Score, 0,
            ["Stored \"Score\" -5000000000 is out of the 32-bit range; using -2147483648", "Stored \"Score\" is negative (-2147483648); using 0"]),
        new("a bonus that is a string", """{"StartBlock": 3, "Bonus": "lots"}""", Bonus, 300,
            ["Stored \"Bonus\" is a string, not an integer; dropped it"]),
    ];

    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_unplayable_stored_value_becomes_a_playable_one(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        using var d = new DataDir();
        d.Write(c.Json);
        using var session = new TestGame(1, dataDir: d.Dir);
        for (var i = 0; i < 10; i++) session.Frame();

        Assert.True(c.Expected == c.Read(session.Scene), $"{name}: read {c.Read(session.Scene)}, expected {c.Expected}");
        // The store's and the loading code's own lines; the game's chatter is not about the save.
        var lines = session.LogLines.Where(l => l.StartsWith("Stored ", StringComparison.Ordinal) || l.Contains("settings.json")).ToArray();
        Assert.True(c.Log.SequenceEqual(lines), $"{name}: logged [{string.Join(" | ", lines)}]");
    }

    private const string NotStill = "Stored board is not still (a block over a gap, or equal neighbours); playing its chain on until it is";

    /// <summary>
    /// The game saves only still boards; one digit changed by hand or by damage can make a board that is not. It must
    /// play its chain on and settle, or no board is ever still again and nothing is saved, not even on quit.
    /// </summary>
    [Theory]
    [InlineData("equal neighbours", """{"05": 4, "06": 1, "15": 4, "16": 2, "StartBlock": 1, "Score": 100}""", "06 1, 15 5, 16 2", 132)]
    [InlineData("a block over a gap", """{"03": 4, "06": 1, "15": 4, "16": 2, "StartBlock": 1, "Score": 100}""", "05 5, 06 1, 16 2", 132)]
    [InlineData("a block over a gap that lands alone", """{"02": 3, "06": 1, "StartBlock": 2}""", "05 3, 06 1", 0)]
    [InlineData("three in a row", """{"06": 2, "16": 2, "26": 2, "StartBlock": 1}""", "16 4", 16)]
    public void A_stored_board_that_is_not_still_plays_its_chain_on_and_saves(string name, string json, string board, int score)
    {
        using var d = new DataDir();
        d.Write(json);
        using (var session = new TestGame(1, dataDir: d.Dir))
        {
            ByteFlipTests.Settle(session, name);
            Assert.True(Invariants.Check(session.Scene, 0) is null, $"{name}: {Invariants.Check(session.Scene, 0)}");
            Assert.Contains(NotStill, session.LogLines);
        }
        var saved = d.ReadSettings();
        var cells = string.Join(", ", SaveKeys.All().Select(k => k.Key).Where(k => k.Length == 2).Order(StringComparer.Ordinal)
            .Where(k => saved.TryGetValue(k, out var v) && (int)v != 0).Select(k => $"{k} {saved[k]}"));
        Assert.True(board == cells, $"{name}: saved {cells}");
        Assert.Equal(score, saved[SaveKeys.Score]);
    }
}
