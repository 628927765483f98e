using System.Text.Json;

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
    public const int MaxText = 160;
    public const int MaxCards = 64;
    // Ours and small; anything larger is not the file we shipped.
    private const long MaxBytes = 64 * 1024;

    private readonly Dictionary<string, HouseCard[]> units;

    private HouseAdTexts(Dictionary<string, HouseCard[]> units) => this.units = units;

    /// <summary>The cards of a unit, or null when the file has no such unit.</summary>
    public HouseCard[]? Cards(string unit) => units.GetValueOrDefault(unit);

    /// <summary>Reads and checks the file: the texts, or null and the log line that says why not. Never throws.</summary>
    public static (HouseAdTexts? Texts, string? Fault) Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return (null, $"No house ads file {path}; playing without house ads");
            if (info.Length > MaxBytes) throw new InvalidDataException($"it is larger than {MaxBytes / 1024} KB");
            return (Parse(File.ReadAllBytes(path)), null);
        }
        catch (InvalidOperationException)
        {
            return (null, $"Cannot load the house ads {path}: a text in it is not valid; playing without house ads");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            return (null, $"Cannot load the house ads {path}: {e.Message.TrimEnd('.', ' ')}; playing without house ads");
        }
    }

    /// <summary>Throws <see cref="JsonException"/> or <see cref="InvalidDataException"/> for a file that is not what we ship.</summary>
    public static HouseAdTexts Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("units", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it has no \"units\" object");
        var units = new Dictionary<string, HouseCard[]>(StringComparer.Ordinal);
        foreach (var unit in list.EnumerateObject())
        {
            var cards = unit.Value;
            if (cards.ValueKind != JsonValueKind.Array || cards.GetArrayLength() is 0 or > MaxCards)
                throw new InvalidDataException($"unit \"{unit.Name}\" is not a list of 1 to {MaxCards} cards");
            if (!units.TryAdd(unit.Name, cards.EnumerateArray().Select((c, i) => Card(c, $"card {i + 1} of unit \"{unit.Name}\"")).ToArray()))
                throw new InvalidDataException($"unit \"{unit.Name}\" is there twice");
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
