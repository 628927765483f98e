/*
 * Checks the statistics kept in the best-score document beside its entries: games ended and
 * abandoned, total score, blocks reached and the streak of daily games. Games are played through
 * TestGame with helpers from here and from DailyTests, and the counts are read from
 * BestScores.stats, often again from a new game over the same documents. After an ended game the
 * panel must be closed with NextGame before the next one is played. The damage tests instead write
 * the document first and look at what the game loads and logs.
 */
using System.Text.Json;
using Twofold.Platform;
using static Twofold.Tests.Game.DailyTests;

namespace Twofold.Tests.Game;

public class StatisticsTests
{
    /// <summary>
    /// A fixed day keeps the runs independent of the real clock. The expected abandon question
    /// spells this date out, so the two must change together.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 24);

    /// <summary>
    /// Gives up the running game as a player would: the button can be tapped only once the question
    /// is open, hence the wait. The two shots earn a small score, for which the total checked later
    /// leaves room.
    /// </summary>
    private static void Abandon(TestGame game)
    {
        game.Shoot(2);
        game.Press(Key.CtrlN);
        game.Until(() => game.Scene.Confirmation.open, "the question");
        game.TapButton(nameof(Confirmation.Abandon));
    }

    /// <summary>
    /// Waits until the panel has left the centre and has also stopped moving, so that the next
    /// shots do not fall into its motion.
    /// </summary>
    private static void NextGame(TestGame game)
    {
        game.TapButton(nameof(CloseOptions.CloseOption));
        game.Until(() => !game.Scene.OptionMoving.mCenter && !game.Scene.OptionMoving.Busy, "the panel's leaving");
    }

    [Fact]
    public void Games_that_end_and_games_abandoned_are_counted_once_each_and_read_back_from_the_table()
    {
        var documents = new MemoryDocuments();
        var store = new MemoryStore();
        var game = new TestGame(documents: documents, store: store);
        EndWith(game, 5000);
        NextGame(game);
        Abandon(game);
        EndWith(game, 1000);
        var stats = game.Scene.BestScores.stats;
        // The abandoned game is counted in both numbers: two ended and one abandoned make 3 games,
        // 1 of them abandoned.
        Assert.Equal((3, 1), (stats.games, stats.abandoned));
        // The abandoned game's score counts too.
        Assert.InRange(stats.total, 6000, 6000 + 100);
        Assert.Equal(stats.total / 3, stats.Mean);
        // The ended games reached 2K (the last shot lands one); the abandoned one did not reach 512.
        Assert.Equal(11, stats.highest);
        // The list starts at 512, and a game counts in each slot up to its highest block. Block 11
        // is 2 to the 11th, 2048, so both ended games add one to 512, 1024 and 2048 and none to
        // 4096.
        Assert.Equal([2, 2, 2, 0], stats.reached.Take(4));
        Assert.True(stats.longestFrames > 0);

        // A start on the ended game's card enters it again where it ranks (here it does), and never counts it twice.
        var again = new TestGame(documents: documents, store: store).Scene.BestScores.stats;
        Assert.Equal((3, 1, stats.total), (again.games, again.abandoned, again.total));
        Assert.Equal(stats.reached, again.reached);

        // An older version reads only "entries" and "latest": the part it ignores is one object of fixed size.
        using var doc = JsonDocument.Parse(documents.Read(BestScores.DocumentName, out _)!);
        var part = doc.RootElement.GetProperty("stats");
        Assert.Equal(Statistics.Counted, part.GetProperty("reached").GetArrayLength());
        Assert.True(part.GetRawText().Length < 1024);
    }

    [Fact]
    public void A_daily_streak_grows_by_days_in_a_row_and_breaks_on_a_missed_day()
    {
        var documents = new MemoryDocuments();
        // Each case gives the days since the first, the streak and the best streak. Day 2 is
        // skipped, so day 3 starts again at 1 while the best stays 2.
        foreach (var (offset, streak, best) in new[] { (0, 1, 1), (1, 2, 2), (3, 1, 2) })
        {
            // A new game for each day shares only the documents, so the streak has to come from
            // what was saved.
            var game = new TestGame(clock: On(Day.AddDays(offset)), documents: documents, daily: true);
            EndWith(game, 100);
            var stats = game.Scene.BestScores.stats;
            Assert.Equal((streak, best), (stats.streak, stats.bestStreak));
            // A streak still stands on the day after the last daily game, when it can be
            // continued, and is 0 a day later. After day 1 it reads 2 on day 2 and 0 on day 3.
            Assert.Equal(streak, stats.StreakOn(Day.AddDays(offset + 1)));
            Assert.Equal(0, stats.StreakOn(Day.AddDays(offset + 2)));
        }
        Assert.Equal(3, new TestGame(documents: documents).Scene.BestScores.stats.dailyGames);
    }

    /// <summary>
    /// Each row pairs a "stats" value with the reason logged for it. The third is complete but
    /// claims 2 abandoned games out of 1; the fourth lists one count where 22 are needed.
    /// </summary>
    public static TheoryData<string, string> DamagedParts => new()
    {
        { "17", "it is not an object" },
        { """{"games": 1}""", "it has no \"abandoned\" from 0" },
        { """{"games":1,"abandoned":2,"total":5,"highest":3,"reached":[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],"longestFrames":1,"dailyGames":0,"streak":0,"bestStreak":0}""", "its counts do not agree with each other" },
        { """{"games":1,"abandoned":0,"total":5,"highest":3,"reached":[0],"longestFrames":1,"dailyGames":0,"streak":0,"bestStreak":0}""", "it has no \"reached\" list of 22 counts" },
    };

    [Theory]
    [MemberData(nameof(DamagedParts))]
    public void Damaged_statistics_start_afresh_with_one_line_and_the_ten_best_stand(string part, string said)
    {
        var documents = new MemoryDocuments();
        // With two dollar signs only doubled braces insert a value, so the single ones stay plain
        // JSON. The entry is valid, which leaves "stats" as the only damage.
        documents.Write(BestScores.DocumentName, $$"""{"entries":[{"score":900,"block":7,"date":"2026-12-20"}],"latest":0,"stats":{{part}}}""", out _);
        var game = new TestGame(documents: documents);
        Assert.Single(game.Scene.BestScores.entries);
        Assert.Equal(0, game.Scene.BestScores.stats.games);
        Assert.Contains($"{BestScores.DocumentName}: \"stats\" {said}; the statistics start afresh", game.LogLines);
    }

    [Fact]
    public void An_older_table_without_statistics_reads_as_none_yet_with_no_line()
    {
        var documents = new MemoryDocuments();
        documents.Write(BestScores.DocumentName, """{"entries":[{"score":900,"block":7,"date":"2026-12-20"}],"latest":0}""", out _);
        var game = new TestGame(documents: documents);
        Assert.Equal(0, game.Scene.BestScores.stats.games);
        // A missing part is not damage: the line logged for damaged statistics contains this word,
        // so it would be caught here.
        Assert.DoesNotContain(game.LogLines, l => l.Contains("stats", StringComparison.Ordinal));
    }

    [Fact]
    public void The_abandon_question_names_the_daily_game()
    {
        var game = new TestGame(clock: On(Day), daily: true);
        game.Shoot(2);
        game.Press(Key.CtrlN);
        game.Until(() => game.Scene.Confirmation.open, "the question");
        Assert.StartsWith("Abandon the daily game 2026-12-24? ", game.Scene.Confirmation.Question, StringComparison.Ordinal);
        game.TapButton(nameof(Confirmation.KeepPlaying));
        // Though the test game was set up as a daily one, the game started here is an ordinary
        // one, so the second question names no date.
        game.Scene.NewBlock.NewGame(GameEnd.Abandoned);
        game.Shoot(2);
        game.Press(Key.CtrlN);
        game.Until(() => game.Scene.Confirmation.open, "the question");
        Assert.StartsWith("Abandon this game? ", game.Scene.Confirmation.Question, StringComparison.Ordinal);
    }
}
