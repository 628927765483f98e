using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Twofold;

// The table's document: written whole when it changes, read once at start, and damage set aside.
public sealed partial class BestScores
{
    private void Save() => DocumentWrite.Save(Scene, DocumentName, ToJson(), ref saveFailed, "the best scores are kept for this run");

    /// <summary>The table as its document holds it.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            WriteTable(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>The table's properties, "entries", "latest" and (once a daily game has ended) "daily", into the object
    /// <paramref name="w"/> is writing.</summary>
    public void WriteTable(Utf8JsonWriter w)
    {
        w.WriteStartArray("entries");
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteNumber("score", e.Score);
            w.WriteNumber("block", e.Block);
            w.WriteString("date", e.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
            if (e.Game != null) w.WriteString("game", e.Game);
            if (e.Replayed) w.WriteBoolean("replayed", true);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("latest", latest);
        if (days.Count > 0) WriteDays(w);
        if (stats.games > 0) stats.Write(w);
    }

    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>Reads the table. A damaged document is set aside and the table starts empty, with one line saying so.</summary>
    private void Load()
    {
        var documents = Scene.Services.Documents;
        var where = documents.Location(DocumentName);
        var text = documents.Read(DocumentName, out var damage);
        if (text != null)
        {
            try
            {
                var read = Parse(text);
                LoadReplays();
                // Entries a hand-edited table held past the ten best, or twice, take their replays with them.
                DropReplays(read);
                return;
            }
            catch (InvalidDataException e)
            {
                damage = e.Message;
            }
            catch (JsonException)
            {
                damage = "it is not valid JSON";
            }
            entries.Clear();
            days.Clear();
            stats.Clear();
            latest = -1;
        }
        if (damage == null) return;
        if (documents.SetAside(DocumentName, out var error) is { } kept)
            Scene.Log.Warn($"Cannot load {where}: {damage}; kept it as {kept} and the table starts empty");
        else
        {
            // Written over, the file would be lost for good: leave it, and keep this run's table in memory.
            saveFailed = true;
            Scene.Log.Warn($"Cannot load {where}: {damage}; cannot move it aside either ({error}), so the table starts empty and is kept for this run only");
        }
    }

    /// <summary>Fills the table from its document; throws <see cref="InvalidDataException"/> or <see cref="JsonException"/> for damage.</summary>
    /// <returns>The games of every entry the document held, those not kept included.</returns>
    private List<string> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it is not a JSON object");
        if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("it has no \"entries\" list");
        var read = new List<Entry>();
        foreach (var item in list.EnumerateArray())
        {
            var (score, block, date, game) = ReadEntry(item, (read.Count + 1).ToString(CultureInfo.InvariantCulture));
            // A mark of this version's, which an older one leaves out; anything but true is no mark.
            read.Add(new Entry(score, block, date, game, item.TryGetProperty("replayed", out var r) && r.ValueKind == JsonValueKind.True));
        }
        var marked = -1;
        if (root.TryGetProperty("latest", out var l))
        {
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out marked) || marked < -1 || marked >= read.Count)
            {
                Scene.Log.Warn($"{DocumentName}: \"latest\" is not an entry's index; no entry is marked");
                marked = -1;
            }
        }
        // A table edited by hand may be out of order or too long: keep the best, in order, and the mark on its entry.
        var order = Enumerable.Range(0, read.Count).OrderByDescending(i => read[i].Score).ToList();
        if (read.Count > Size)
            Scene.Log.Warn(FormattableString.Invariant($"{DocumentName} holds {read.Count} games; kept the {Size} best"));
        entries.Clear();
        latest = -1;
        var twice = false;
        foreach (var i in order)
        {
            // A game counts once: its best entry stands.
            if (read[i].Game is { } id && Holds(id))
            {
                twice = true;
                continue;
            }
            if (entries.Count == Size) break;
            if (i == marked) latest = entries.Count;
            entries.Add(read[i]);
        }
        if (twice) Scene.Log.Warn($"{DocumentName} holds a game more than once; kept its best entry");
        ParseDays(root);
        ParseStats(root);
        return [.. read.Where(e => e.Game != null).Select(e => e.Game!)];
    }

    /// <summary>One entry's score, block, date and game, each checked; a damaged one throws, naming entry <paramref name="n"/>.</summary>
    private static (int Score, int Block, DateOnly Date, string? Game) ReadEntry(JsonElement item, string n)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry {n} is not an object");
        var score = Number(item, "score", 0, int.MaxValue, n);
        var block = Number(item, "block", 1, Names.MaxNumber, n);
        if (!item.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
            || !DateOnly.TryParseExact(d.GetString(), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            throw new InvalidDataException($"entry {n} has no \"date\" written as {DateFormat}");
        string? game = null;
        if (item.TryGetProperty("game", out var g) && !(Text(g) is { } written && Playfield.IsGameId(game = written)))
            throw new InvalidDataException($"entry {n} has a \"game\" that is not 16 hex digits");
        return (score, block, date, game);
    }

    /// <summary>The element's string; null when it is none, or not valid text (an escaped lone surrogate).</summary>
    private static string? Text(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static int Number(JsonElement item, string name, int min, int max, string entry)
    {
        if (!item.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < min || n > max)
            throw new InvalidDataException(FormattableString.Invariant($"entry {entry} has no \"{name}\" from {min} to {max}"));
        return n;
    }
}
