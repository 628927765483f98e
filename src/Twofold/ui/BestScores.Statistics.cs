using System.Globalization;
using System.Text.Json;

namespace Twofold;

/// <summary>
/// What every game that ended came to, counted once each: at its game over, its final block, or when it was abandoned.
/// A fixed set of counts whatever the number of games, so the document stays small.
/// </summary>
public sealed class Statistics
{
    /// <summary>The lowest block counted one by one: 512.</summary>
    public const int FirstCounted = 9;
    public const int Counted = Names.MaxNumber - FirstCounted + 1;

    public int games, abandoned;
    public long total;
    /// <summary>The highest block any game reached; 0 before the first.</summary>
    public int highest;
    /// <summary>How many games reached each block from 512 (index 0) to 1G.</summary>
    public readonly int[] reached = new int[Counted];
    /// <summary>The longest game, in frames of 1/60 s.</summary>
    public long longestFrames;
    public int dailyGames;
    /// <summary>Days in a row with a daily game that ended, up to <see cref="lastDaily"/>, and the most ever.</summary>
    public int streak, bestStreak;
    public DateOnly? lastDaily;
    /// <summary>The last game counted, so that a start that enters an ended game again never counts it twice.</summary>
    public string? lastGame;

    public long Mean => games == 0 ? 0 : total / games;

    /// <summary>The streak as it stands on <paramref name="today"/>: gone once a whole day passed with no daily game.</summary>
    public int StreakOn(DateOnly today) => lastDaily is { } d && d.AddDays(1) >= today ? streak : 0;

    /// <summary>Counts the game <paramref name="game"/>; false when it was counted already.</summary>
    public bool Count(string? game, int score, int block, long frames, DateOnly? daily, bool gaveUp)
    {
        if (game != null && game == lastGame) return false;
        lastGame = game;
        games++;
        if (gaveUp) abandoned++;
        total += score;
        highest = Math.Max(highest, block);
        for (var n = FirstCounted; n <= block && n <= Names.MaxNumber; n++) reached[n - FirstCounted]++;
        longestFrames = Math.Max(longestFrames, frames);
        if (daily is { } day)
        {
            dailyGames++;
            if (lastDaily != day)
            {
                streak = lastDaily is { } last && last.AddDays(1) == day ? streak + 1 : 1;
                if (lastDaily == null || day > lastDaily) lastDaily = day;
                bestStreak = Math.Max(bestStreak, streak);
            }
        }
        return true;
    }

    public void Clear()
    {
        games = abandoned = dailyGames = streak = bestStreak = highest = 0;
        total = longestFrames = 0;
        Array.Clear(reached);
        lastDaily = null;
        lastGame = null;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject("stats");
        w.WriteNumber("games", games);
        w.WriteNumber("abandoned", abandoned);
        w.WriteNumber("total", total);
        w.WriteNumber("highest", highest);
        w.WriteStartArray("reached");
        foreach (var n in reached) w.WriteNumberValue(n);
        w.WriteEndArray();
        w.WriteNumber("longestFrames", longestFrames);
        w.WriteNumber("dailyGames", dailyGames);
        w.WriteNumber("streak", streak);
        w.WriteNumber("bestStreak", bestStreak);
        if (lastDaily is { } d) w.WriteString("lastDaily", Daily.Format(d));
        if (lastGame != null) w.WriteString("lastGame", lastGame);
        w.WriteEndObject();
    }

    /// <summary>Reads the counts; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public void Read(JsonElement stats)
    {
        Clear();
        if (stats.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not an object");
        games = Int(stats, "games");
        abandoned = Int(stats, "abandoned");
        total = Long(stats, "total");
        highest = Int(stats, "highest");
        if (highest > Names.MaxNumber) throw new InvalidDataException("its \"highest\" is past the highest block");
        if (!stats.TryGetProperty("reached", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != Counted)
            throw new InvalidDataException(FormattableString.Invariant($"it has no \"reached\" list of {Counted} counts"));
        var i = 0;
        foreach (var n in list.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out var v) || v < 0)
                throw new InvalidDataException("its \"reached\" holds something other than a count");
            reached[i++] = v;
        }
        longestFrames = Long(stats, "longestFrames");
        dailyGames = Int(stats, "dailyGames");
        streak = Int(stats, "streak");
        bestStreak = Int(stats, "bestStreak");
        if (abandoned > games || streak > bestStreak) throw new InvalidDataException("its counts do not agree with each other");
        if (stats.TryGetProperty("lastDaily", out var d))
        {
            if (d.ValueKind != JsonValueKind.String
                || !DateOnly.TryParseExact(d.GetString(), Daily.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw new InvalidDataException($"its \"lastDaily\" is not a date written as {Daily.DateFormat}");
            lastDaily = day;
        }
        if (stats.TryGetProperty("lastGame", out var g))
        {
            if (g.ValueKind != JsonValueKind.String || g.GetString() is not { } id || !Playfield.IsGameId(id))
                throw new InvalidDataException("its \"lastGame\" is not 16 hex digits");
            lastGame = id;
        }
    }

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0
            ? n : throw new InvalidDataException($"it has no \"{name}\" from 0");

    private static long Long(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) && n >= 0
            ? n : throw new InvalidDataException($"it has no \"{name}\" from 0");
}

// The statistics ride in the table's document under "stats", which an older version never reads: damage there
// costs only the counts, never the ten best.
public sealed partial class BestScores
{
    public readonly Statistics stats = new();

    /// <summary>Counts the game on the board, which has ended or is abandoned; written with the table.</summary>
    private bool CountGame(string game, bool gaveUp)
    {
        var pf = Scene.Playfield;
        return stats.Count(game, pf.currentScore, HighestBlock(), Scene.Recording.Frames, Scene.Daily.date, gaveUp);
    }

    /// <summary>The game on the board is thrown away with a shot landed: it counts as played, marked abandoned.</summary>
    public void CountAbandoned()
    {
        if (CountGame(Scene.Playfield.gameId, gaveUp: true)) Save();
    }

    private void ParseStats(JsonElement root)
    {
        stats.Clear();
        if (!root.TryGetProperty("stats", out var s)) return;
        try
        {
            stats.Read(s);
        }
        catch (InvalidDataException e)
        {
            stats.Clear();
            Scene.Log.Warn($"{DocumentName}: \"stats\" {e.Message}; the statistics start afresh");
        }
        catch (InvalidOperationException)
        {
            stats.Clear();
            Scene.Log.Warn($"{DocumentName}: \"stats\" holds text that is not valid; the statistics start afresh");
        }
    }
}
