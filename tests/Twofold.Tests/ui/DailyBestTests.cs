/*
 * Plays or loads daily games and checks the "daily" list that best-scores.json holds beside the
 * ten best. Documents live in memory: a test either plays a game and reads what was written, or
 * writes JSON first and then builds a game, which reads it at its start. The date comes from the
 * clock given to the game, and the helpers for it, for ending a game and for reaching the daily
 * part come from DailyTests. The last test follows the same facts into the replay of an ended
 * game.
 */
using System.Text.Json;
using Twofold.Platform;
using static Twofold.Tests.Game.DailyTests;

namespace Twofold.Tests.Game;

/// <summary>Each day's best daily game in best-scores.json: how it is entered, read back, bounded, and what a damaged
/// daily part costs (nothing of the ten best).</summary>
public class DailyBestTests
{
    [Fact]
    public void The_first_finished_try_is_the_days_result_later_tries_are_practice_and_the_ten_best_take_them_all()
    {
        var documents = new MemoryDocuments();
        var clipboard = new MemoryClipboard();
        // With the clock on Eve and daily set, the session begins in that day's game, and as a
        // first try its caption has no practice mark.
        var game = new TestGame(clock: On(Eve), documents: documents, daily: true, clipboard: clipboard);
        Assert.Equal("Daily 2026-12-24", DailyOf(game).Caption);
        EndWith(game, 5000);
        var table = game.Scene.BestScores;
        Assert.Equal(5000, table.BestOf(Eve)!.Value.Score);
        Assert.True(DailyOf(game).HoldsDayBest);
        Assert.Equal("Daily 2026-12-24: your result 5,000", DailyOf(game).DayBestLine);
        Assert.Equal(5000, table.entries[0].Score);

        // One score below the day's 5000 and one above it: the 6000 shows that the first finished
        // try counts, not the best one.
        foreach (var score in new[] { 4000, 6000 })
        {
            // The day's game again, from the next game's panel: practice from its start.
            game.TapButton(nameof(CloseOptions.CloseOption));
            // The panel must be fully gone before it is opened again for the next try.
            game.Until(() => !game.Scene.OptionMoving.mCenter && !game.Scene.OptionMoving.Busy, "the panel's leaving");
            OpenPanel(game);
            game.TapButton(nameof(Daily.PlayDaily));
            Assert.Equal(Eve, DailyOf(game).date);
            Assert.Equal("Daily 2026-12-24 (practice)", DailyOf(game).Caption);
            EndWith(game, score);
            Assert.Equal(5000, table.BestOf(Eve)!.Value.Score);
            Assert.False(DailyOf(game).HoldsDayBest);
            Assert.Equal("Practice: the day's result is 5,000", DailyOf(game).DayBestLine);
            // Copy result tells the day's result, not the practice's score.
            game.TapButton(nameof(Daily.CopyResult));
            Assert.StartsWith("Twofold daily 2026-12-24: 5,000 points", clipboard.Text, StringComparison.Ordinal);
        }
        // Practice is shut out of the day's result only; the ten best rank all three games by
        // score.
        Assert.Equal([6000, 5000, 4000], table.entries.Select(e => e.Score));

        // The next session reads the day back from the document.
        var next = new TestGame(clock: On(Eve), documents: documents);
        Assert.Equal(5000, next.Scene.BestScores.BestOf(Eve)!.Value.Score);
        using var doc = JsonDocument.Parse(documents.Read(BestScores.DocumentName, out _)!);
        // Three games of one day leave a single daily entry.
        Assert.Equal(1, doc.RootElement.GetProperty("daily").GetArrayLength());
    }

    /// <summary>
    /// Each row gives a name, the JSON put after "daily":, how many days survive and a piece of the
    /// log line. Entries are numbered from 1 in that line. A bad field costs its whole entry, as
    /// with the game "xyz", while sound neighbours stay: block 31 is dropped and the entry for the
    /// 23rd is kept.
    /// </summary>
    public static TheoryData<string, string, int, string> DamagedDays => new()
    {
        { "a block out of range", """[{"date":"2026-12-24","score":10,"block":31},{"date":"2026-12-23","score":20,"block":5}]""", 1, "daily entry 1 has no \"block\" from 1 to 30" },
        { "a negative score and a bad date", """[{"date":"2026-12-23","score":20,"block":5},{"date":"2026-12-24","score":-1,"block":3},{"date":"24.12.2026","score":1,"block":3}]""", 1, "daily entry 2 has no \"score\"" },
        { "a game that is no identity", """[{"date":"2026-12-23","score":20,"block":5,"game":"xyz"}]""", 0, "daily entry 1 has a \"game\"" },
        { "one day twice", """[{"date":"2026-12-23","score":20,"block":5},{"date":"2026-12-23","score":30,"block":6}]""", 1, "and an earlier one are both for 2026-12-23, and only the better is kept" },
        { "no list at all", "17", 0, "\"daily\" is not a list" },
    };

    [Theory]
    [MemberData(nameof(DamagedDays))]
    public void A_damaged_daily_part_is_told_in_one_line_and_left_out_and_the_ten_best_stand(string what, string daily, int kept, string said)
    {
        var documents = new MemoryDocuments();
        // The ten-best part is well formed in all the cases, so whatever is lost from it was lost
        // through the daily part.
        var text = """{"entries":[{"score":900,"block":7,"date":"2026-12-20"}],"latest":0,"daily":""" + daily + "}";
        documents.Write(BestScores.DocumentName, text, out _);
        var game = new TestGame(clock: On(Eve), documents: documents);
        var table = game.Scene.BestScores;
        Assert.Equal(900, Assert.Single(table.entries).Score);
        Assert.Equal(kept, table.days.Count);
        // Exactly one line, even for the row where entries 2 and 3 are both damaged; that row
        // expects the first of them to be named.
        var line = Assert.Single(game.LogLines, l => l.Contains("daily", StringComparison.Ordinal));
        Assert.True(line.Contains(said, StringComparison.Ordinal), $"{what}: {line}");
        // Of the scores 20 and 30 for the same day the better stays, though it comes second in the
        // list.
        if (what == "one day twice") Assert.Equal(30, table.days[0].Score);
        // Nothing was set aside: the file stays where it is.
        Assert.Null(documents.Read(BestScores.DocumentName + ".bad", out _));
    }

    [Fact]
    public void An_older_file_reads_with_no_days_and_the_days_are_bounded_to_the_latest()
    {
        var documents = new MemoryDocuments();
        documents.Write(BestScores.DocumentName, """{"entries":[{"score":900,"block":7,"date":"2026-12-20"}],"latest":0}""", out _);
        var old = new TestGame(documents: documents);
        Assert.Empty(old.Scene.BestScores.days);
        // A missing list is no damage, so nothing is logged about it.
        Assert.DoesNotContain(old.LogLines, l => l.Contains("best-scores", StringComparison.Ordinal));

        // With 60 days kept this makes 65, running back from Eve, with scores rising from 0 to 64
        // as the days get older. The latest days thus have the lowest scores, and a cut made by
        // score would keep the wrong ones.
        var days = string.Join(",", Enumerable.Range(0, BestScores.DaysKept + 5)
            .Select(i => $$"""{"date":"{{Daily.Format(Eve.AddDays(-i))}}","score":{{i}},"block":3}"""));
        documents.Write(BestScores.DocumentName, """{"entries":[],"latest":-1,"daily":[""" + days + "]}", out _);
        var many = new TestGame(documents: documents);
        var kept = many.Scene.BestScores.days;
        Assert.Equal(BestScores.DaysKept, kept.Count);
        Assert.Equal(Eve, kept[0].Date);
        // Eve is the first of the 60, so the last one kept is 59 days before it.
        Assert.Equal(Eve.AddDays(1 - BestScores.DaysKept), kept[^1].Date);
        Assert.Single(many.LogLines, l => l.Contains("days of daily games; kept the 60 latest", StringComparison.Ordinal));
    }

    [Fact]
    public void Days_after_today_left_by_a_clock_once_ahead_give_way_to_a_new_days_best()
    {
        // The list is full with the 60 days after Eve. Keeping simply the latest 60 would drop
        // Eve's own result as soon as it was entered.
        var documents = new MemoryDocuments();
        var ahead = string.Join(",", Enumerable.Range(1, BestScores.DaysKept)
            .Select(i => $$"""{"date":"{{Daily.Format(Eve.AddDays(i))}}","score":{{i}},"block":3}"""));
        documents.Write(BestScores.DocumentName, """{"entries":[],"latest":-1,"daily":[""" + ahead + "]}", out _);
        var game = new TestGame(clock: On(Eve), documents: documents, daily: true);
        EndWith(game, 5000);
        var table = game.Scene.BestScores;
        Assert.Equal(5000, table.BestOf(Eve)?.Score);
        Assert.Equal("Daily 2026-12-24: your result 5,000", DailyOf(game).DayBestLine);
        // The furthest day went, and the list is still bounded.
        Assert.Equal(BestScores.DaysKept, table.days.Count);
        // Eve + 60 days is the furthest of the dates written, and it makes room for today.
        Assert.Null(table.BestOf(Eve.AddDays(BestScores.DaysKept)));
        // The document is checked as well as the table, because the next session knows only what
        // was written.
        Assert.Contains("\"" + Daily.Format(Eve) + "\"", documents.Read(BestScores.DocumentName, out _)!, StringComparison.Ordinal);
    }

    [Fact]
    public void The_replay_of_an_ended_game_says_what_it_was_in_a_line_older_readers_pass_over()
    {
        var game = new TestGame(clock: On(Eve), daily: true);
        EndWith(game, 5000);
        var kept = game.Scene.Recording.Kept!;
        // The line stands directly before the end line and starts with #, which is what lets a
        // reader treat it as a comment.
        Assert.Contains("\n# about ended=2026-12-24 daily=2026-12-24 rank=1\n# end ", kept, StringComparison.Ordinal);
        var about = ReplayText.Read(kept, out _)!.About!;
        // Read back, both dates are Eve: the day the game ended and the day whose game it was. The
        // rank is 1 because the table was empty before.
        Assert.Equal(new ReplayAbout(Eve, Eve, 1, false), about);
        Assert.Equal("2026-12-24, daily game 2026-12-24, entered the best scores at #1", about.Words());
        // A line of a newer kind is a comment: the replay still reads, with nothing said about its game.
        Assert.Null(ReplayText.Read(kept.Replace("rank=1", "rank=1 colour=red", StringComparison.Ordinal), out _)!.About);
    }
}
