using System.Globalization;
using System.Text.Json;

namespace Twofold;

// Each day's best daily game, kept in the table's document apart from the ten best: a "daily" list that an older
// version never reads (it reads only "entries" and "latest"), so both versions read each other's files.
public sealed partial class BestScores
{
    /// <summary>How many days the document keeps, the latest; an older day's best goes.</summary>
    public const int DaysKept = 60;

    /// <summary>One day's best daily game: <paramref name="Date"/> is the daily game's date.</summary>
    public readonly record struct DayBest(DateOnly Date, int Score, int Block, string? Game);

    /// <summary>The latest day first.</summary>
    public readonly List<DayBest> days = new(DaysKept + 1);

    /// <summary>The best daily game of <paramref name="day"/>; null when none of that day has ended.</summary>
    public DayBest? BestOf(DateOnly day)
    {
        foreach (var d in days)
            if (d.Date == day) return d;
        return null;
    }

    /// <summary>
    /// The ended game <paramref name="game"/>, the daily game of <paramref name="day"/>, becomes the day's result when it
    /// is the first of that day to end, or when it is that game again; a later try is practice and changes nothing.
    /// True when the list changed.
    /// </summary>
    private bool EnterDay(DateOnly day, string game, int score, int block)
    {
        var entry = new DayBest(day, score, block, game);
        var at = days.FindIndex(d => d.Date == day);
        if (at >= 0)
        {
            var old = days[at];
            if (old == entry || old.Game != game) return false;
            days[at] = entry;
            return true;
        }
        var rank = days.FindIndex(d => d.Date < day);
        if (rank < 0) rank = days.Count;
        // Days after today, left by a clock that was once ahead, stand first in the list: they give way before a real
        // day is kept out, the furthest first.
        var today = Scene.Daily.Today;
        if (days.Count >= DaysKept && days[0].Date > today && day <= today)
        {
            days.RemoveAt(0);
            rank--;
        }
        if (rank >= DaysKept) return false;
        days.Insert(rank, entry);
        if (days.Count > DaysKept) days.RemoveAt(DaysKept);
        return true;
    }

    private void WriteDays(Utf8JsonWriter w)
    {
        w.WriteStartArray("daily");
        foreach (var d in days)
        {
            w.WriteStartObject();
            w.WriteString("date", d.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
            w.WriteNumber("score", d.Score);
            w.WriteNumber("block", d.Block);
            if (d.Game != null) w.WriteString("game", d.Game);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Reads the "daily" list. Damage here never costs the ten best: an entry that is damaged or out of range (edited by
    /// hand) is left out, with one line for them all, and the rest is kept.
    /// </summary>
    private void ParseDays(JsonElement root)
    {
        days.Clear();
        if (!root.TryGetProperty("daily", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Scene.Log.Warn($"{DocumentName}: \"daily\" is not a list; the days' best daily games start empty");
            return;
        }
        var read = new List<DayBest>();
        var dropped = 0;
        string? first = null;
        foreach (var item in list.EnumerateArray())
        {
            var n = (read.Count + dropped + 1).ToString(CultureInfo.InvariantCulture);
            try
            {
                var (score, block, date, game) = ReadEntry(item, n);
                var twice = read.FindIndex(e => e.Date == date);
                if (twice < 0)
                {
                    read.Add(new DayBest(date, score, block, game));
                    continue;
                }
                // One day, one best: the better of the two stands.
                if (score > read[twice].Score) read[twice] = new DayBest(date, score, block, game);
                throw new InvalidDataException($"entry {n} and an earlier one are both for {Daily.Format(date)}, and only the better is kept");
            }
            catch (InvalidDataException e)
            {
                dropped++;
                first ??= "daily " + e.Message;
            }
        }
        if (dropped > 0)
            Scene.Log.Warn(FormattableString.Invariant($"{DocumentName}: left out {dropped} damaged daily {(dropped == 1 ? "entry" : "entries")} ({first})"));
        read.Sort((a, b) => b.Date.CompareTo(a.Date));
        if (read.Count > DaysKept)
        {
            Scene.Log.Warn(FormattableString.Invariant($"{DocumentName} holds {read.Count} days of daily games; kept the {DaysKept} latest"));
            read.RemoveRange(DaysKept, read.Count - DaysKept);
        }
        days.AddRange(read);
    }
}
