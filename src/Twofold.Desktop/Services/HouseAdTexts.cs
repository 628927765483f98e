using System.Text.Json;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop.Services;

/// <summary>One house ad: a title (none on a banner) and a short text; a tip about play itself only fits while nothing lies over the board.</summary>
public sealed record HouseCard(string Title, string Text, bool PlayOnly = false);

/// <summary>
/// The texts of the house ads, read from their data file: for each ad unit identifier, the cards it shows in turn.
/// The file is checked whole when it is read; any fault makes all of it unusable, with a reason for the log.
/// </summary>
public sealed class HouseAdTexts
{
    public const string FileName = "house-ads.json";
    public const int MaxTitle = 40;
    internal const int MaxText = 160;
    public const int MaxCards = 64;

    private readonly Dictionary<string, HouseCard[]> units;

    private HouseAdTexts(Dictionary<string, HouseCard[]> units) => this.units = units;

    /// <summary>The cards of a unit, or null when the file has no such unit.</summary>
    public HouseCard[]? Cards(string unit) => units.GetValueOrDefault(unit);

    /// <summary>Reads and checks the file: the texts, or null and the log line that says why not. Never throws;
    /// a damaged file is left where it is, since it ships with the game.</summary>
    public static (HouseAdTexts? Texts, string? Fault) Load(string path)
    {
        const string without = "playing without house ads";
        using var doc = SmallFile.ReadJson(path, out var damage);
        if (doc == null)
            return (null, damage == null ? $"No house ads file {Shown.Path(path)}; {without}" : Fault(path, damage, without));
        try
        {
            return (From(doc.RootElement), null);
        }
        catch (InvalidDataException e)
        {
            return (null, Fault(path, e.Message, without));
        }
    }

    private static string Fault(string path, string why, string fallback) => $"Cannot load the house ads {Shown.Path(path)}: {why}; {fallback}";

    /// <summary>Throws <see cref="InvalidDataException"/> for a file that is not what we ship.</summary>
    private static HouseAdTexts From(JsonElement root)
    {
        if (!root.TryGetProperty("units", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it has no \"units\" object");
        var units = new Dictionary<string, HouseCard[]>(StringComparer.Ordinal);
        foreach (var unit in list.EnumerateObject())
        {
            var cards = unit.Value;
            var name = Shown.Quoted(unit.Name);
            if (cards.ValueKind != JsonValueKind.Array || cards.GetArrayLength() is 0 or > MaxCards)
                throw new InvalidDataException($"unit {name} is not a list of 1 to {MaxCards} cards");
            if (!units.TryAdd(unit.Name, cards.EnumerateArray().Select((c, i) => Card(c, $"card {i + 1} of unit {name}")).ToArray()))
                throw new InvalidDataException($"unit {name} is there twice");
        }
        return new HouseAdTexts(units);
    }

    private static HouseCard Card(JsonElement card, string where)
    {
        if (card.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        var title = Text(card, "title", MaxTitle, where, required: false);
        var during = Text(card, "during", MaxTitle, where, required: false);
        if (during is not ("" or "play")) throw new InvalidDataException($"\"during\" of {where} is not \"play\"");
        return new HouseCard(title, Text(card, "text", MaxText, where, required: true), during == "play");
    }

    private static string Text(JsonElement card, string name, int max, string where, bool required)
    {
        if (!card.TryGetProperty(name, out var v))
            return required ? throw new InvalidDataException($"{where} has no \"{name}\"") : "";
        if (v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"\"{name}\" of {where} is not text");
        var s = v.GetString()!.Trim();
        if (required && s.Length == 0) throw new InvalidDataException($"\"{name}\" of {where} is empty");
        if (s.Length > max) throw new InvalidDataException($"\"{name}\" of {where} is longer than {max} characters");
        if (s.Any(char.IsControl)) throw new InvalidDataException($"\"{name}\" of {where} holds a control character");
        return s;
    }
}
