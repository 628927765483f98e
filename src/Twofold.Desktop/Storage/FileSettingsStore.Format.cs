using System.Buffers;
using System.Collections.Frozen;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Twofold.Desktop.Storage;

// The file's format: reading settings.json's bytes into values, with a line for each problem, and writing them back.
public sealed partial class FileSettingsStore
{
    /// <summary>The keys the game keeps, true for an integer and false for a string. Any other key is kept as it is.</summary>
    public static readonly FrozenDictionary<string, bool> KnownKeys = BuildKnownKeys();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Readable by hand: only what JSON itself needs is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private sealed class Parsed
    {
        public string? damage;
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Raw = new(StringComparer.Ordinal);
        public readonly List<string> Lines = new();
        /// <summary>The unknown keys in the order they first appear.</summary>
        public readonly List<string> Unknown = new();
        /// <summary>What is wrong with "StartBlock", when its value is no integer: then the game in the file cannot go on.</summary>
        public string? startBlockFault;
    }

    /// <summary>The unknown keys named in full in their log line; for more, the count and the first ones.</summary>
    private const int UnknownKeysNamed = 5;

    /// <summary>Reads the file's bytes: either the damage that makes it unusable, or the values with a line for each problem.</summary>
    private static Parsed Parse(byte[] bytes)
    {
        var result = new Parsed();
        var doc = JsonCheck.Parse(JsonCheck.WithoutMark(bytes), out result.damage, deepNote: ", which no save is");
        if (doc == null) return result;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                result.damage = $"it holds {JsonCheck.Describe(root)}, not a JSON object";
                return result;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                foreach (var p in root.EnumerateObject()) Read(p, result, seen);
            }
            catch (InvalidOperationException)
            {
                result.damage = "a key in it is not valid text";
                return result;
            }
        }
        if (result.startBlockFault != null)
        {
            // Without its launcher the board cannot be played on: like a damaged file, keep it for a repair by hand.
            result.damage = $"\"StartBlock\" is {result.startBlockFault}, not an integer, so its game cannot go on";
            return result;
        }
        var unknown = result.Unknown;
        if (unknown.Count == 1)
            result.Lines.Add($"{FileName} has the unknown key {Shown.Quoted(unknown[0])} (perhaps from a newer version); kept it as it is");
        else if (unknown.Count is > 1 and <= UnknownKeysNamed)
            result.Lines.Add($"{FileName} has the unknown keys {string.Join(", ", unknown.Select(k => Shown.Quoted(k)))} (perhaps from a newer version); kept them as they are");
        else if (unknown.Count > UnknownKeysNamed)
            result.Lines.Add(FormattableString.Invariant(
                $"{FileName} has {unknown.Count} unknown keys, {string.Join(", ", unknown.Take(UnknownKeysNamed).Select(k => Shown.Quoted(k)))} and {unknown.Count - UnknownKeysNamed} more (perhaps from a newer version); kept them as they are"));
        return result;
    }

    private static void Read(JsonProperty p, Parsed result, HashSet<string> seen)
    {
        var key = p.Name;
        var value = p.Value;
        var first = seen.Add(key);
        if (!first)
        {
            result.Values.Remove(key);
            result.Raw.Remove(key);
            result.Lines.Add($"{FileName} has the key {Shown.Quoted(key)} more than once; using the last one");
        }
        if (!KnownKeys.TryGetValue(key, out var isInt))
        {
            if (first) result.Unknown.Add(key);
            if (value.ValueKind == JsonValueKind.Number && IsIntegerLiteral(value) && value.TryGetInt32(out var n)) result.Values[key] = n;
            else if (value.ValueKind == JsonValueKind.String && TryGetText(value) is { } s) result.Values[key] = s;
            else result.Raw[key] = value.GetRawText();
            return;
        }
        if (!isInt)
        {
            if (value.ValueKind != JsonValueKind.String)
                result.Lines.Add($"Stored \"{key}\" is {JsonCheck.Describe(value)}, not a string; dropped it");
            else if (TryGetText(value) is { } s)
                result.Values[key] = s;
            else
                result.Lines.Add($"Stored \"{key}\" is not valid text; dropped it");
            return;
        }
        if (key == SaveKeys.StartBlock) result.startBlockFault = null;
        if (value.ValueKind != JsonValueKind.Number || !IsIntegerLiteral(value))
        {
            if (key == SaveKeys.StartBlock) result.startBlockFault = JsonCheck.Describe(value);
            else result.Lines.Add($"Stored \"{key}\" is {JsonCheck.Describe(value)}, not an integer; dropped it");
            return;
        }
        if (value.TryGetInt32(out var i))
        {
            result.Values[key] = i;
            return;
        }
        var raw = value.GetRawText();
        var clamped = raw.StartsWith('-') ? int.MinValue : int.MaxValue;
        result.Values[key] = clamped;
        result.Lines.Add(FormattableString.Invariant($"Stored \"{key}\" {Shown.Plain(raw)} is out of the 32-bit range; using {clamped}"));
    }

    // JSON allows 1.0 and 1e2; the save holds integers written as digits only.
    private static bool IsIntegerLiteral(JsonElement number) => number.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0;

    private static string? TryGetText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null; // an escaped lone surrogate
        }
    }

    private void Serialize()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        if (rawValues.Count == 0)
        {
            foreach (var (key, value) in Entries) WriteEntry(key, value);
        }
        else
        {
            foreach (var key in values.Keys.Concat(rawValues.Keys).Order(StringComparer.Ordinal))
            {
                if (values.TryGetValue(key, out var value)) WriteEntry(key, value);
                else
                {
                    writer.WritePropertyName(key);
                    writer.WriteRawValue(rawValues[key], skipInputValidation: true);
                }
            }
        }
        writer.WriteEndObject();
        writer.Flush();
        buffer.Write("\n"u8);
    }

    private void WriteEntry(string key, object value)
    {
        if (value is int n) writer.WriteNumber(key, n);
        else writer.WriteString(key, (string)value);
    }

    private static FrozenDictionary<string, bool> BuildKnownKeys()
    {
        var keys = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (key, isInt) in SaveKeys.All()) keys[key] = isInt;
        return keys.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
