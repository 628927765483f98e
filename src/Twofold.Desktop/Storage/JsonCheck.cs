using System.Text.Json;

namespace Twofold.Desktop.Storage;

/// <summary>
/// What is wrong with JSON text, in the words the log lines use for every file of ours and every asset:
/// never the parser's own message, which speaks of "BytePositionInLine".
/// </summary>
public static class JsonCheck
{
    /// <summary>JSON nests 64 levels deep at most by default; reading it again deeper only tells what the damage is.</summary>
    private static readonly JsonReaderOptions Deep = new() { MaxDepth = int.MaxValue };

    /// <summary>The text without a UTF-8 byte order mark, which some editors write.</summary>
    public static ReadOnlyMemory<byte> WithoutMark(ReadOnlyMemory<byte> json) =>
        json.Span.StartsWith("\uFEFF"u8) ? json[3..] : json;

    /// <summary>
    /// The parsed text (its byte order mark already gone), or null with what is wrong in <paramref name="damage"/>:
    /// empty, cut short, not JSON, or nested too deep (<paramref name="deepNote"/> goes after that reason).
    /// </summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> json, out string? damage, string deepNote = "")
    {
        damage = null;
        if (json.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            damage = "the file is empty";
            return null;
        }
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // The parser stops at 64 levels; read again without that limit to tell deep nesting from a real fault.
            var (error, deepest) = ReadWithoutDepthLimit(json.Span);
            error ??= deepest < 64 ? e : null;
            damage = error == null ? "it is valid JSON, but nested deeper than 64 levels" + deepNote
                : EndsEarly(json.Span) ? "it ends early, as if cut short"
                : FormattableString.Invariant($"it is not valid JSON (line {error.LineNumber + 1}, byte {error.BytePositionInLine + 1})");
            return null;
        }
    }

    /// <summary>
    /// A whole small file of ours or an asset: strict UTF-8, JSON, an object at the top, and every key and string
    /// valid text (an escaped lone surrogate is not). The document, or null with the reason in <paramref name="damage"/>.
    /// </summary>
    public static JsonDocument? Object(ReadOnlyMemory<byte> bytes, out string? damage)
    {
        var json = WithoutMark(bytes);
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            damage = "it is not UTF-8 text";
            return null;
        }
        var doc = Parse(json, out damage);
        if (doc == null) return null;
        damage = doc.RootElement.ValueKind != JsonValueKind.Object ? $"it holds {Describe(doc.RootElement)}, not a JSON object"
            : InvalidText(doc.RootElement);
        if (damage == null) return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>"a key …" or "a string …" when one in the element is no valid text; null when all are.</summary>
    public static string? InvalidText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    if (!ValidText(() => p.Name)) return "a key in it is not valid text";
                    if (InvalidText(p.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (InvalidText(item) is { } inner) return inner;
                return null;
            case JsonValueKind.String:
                return ValidText(() => element.GetString()) ? null : "a string in it is not valid text";
            default:
                return null;
        }
    }

    private static bool ValidText(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false; // an escaped lone surrogate
        }
    }

    /// <summary>A value as a log line names its kind: "an array", "null", or a number itself.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => Shown.Plain(value.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>The first fault of the text, or null when it is valid JSON, and how deep it nests.</summary>
    private static (JsonException? Error, int Deepest) ReadWithoutDepthLimit(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, Deep);
        var deepest = 0;
        try
        {
            while (reader.Read()) deepest = Math.Max(deepest, reader.CurrentDepth);
        }
        catch (JsonException e)
        {
            return (e, deepest);
        }
        return (null, deepest);
    }

    /// <summary>True when the text is valid as far as it goes and only lacks its end: a file cut short.</summary>
    private static bool EndsEarly(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, isFinalBlock: false, new JsonReaderState(Deep));
        try
        {
            while (reader.Read()) { }
        }
        catch (JsonException)
        {
            return false;
        }
        return true;
    }
}
