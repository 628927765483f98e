using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Twofold;

/// <summary>
/// A replay as a short text to hand to someone: "twofold2:" and the replay's lines packed a few bits each (see
/// <see cref="ReplayPacking"/>), with a checksum of the text, in the URL-safe base64 alphabet. The number after
/// "twofold" is the code's version; "twofold1:" codes (the text through Brotli, with a checksum of that) still read,
/// and a text the packing does not make smaller still travels that way. A code pasted with line breaks or spaces in
/// it reads the same.
/// </summary>
public static partial class ReplayCode
{
    public const int Version = 2;
    private const string Prefix = "twofold";
    private const int ChecksumBytes = 4;
    /// <summary>No code of a replay comes near this; a longer text is not read at all.</summary>
    public const int MaxLength = 256 * 1024;

    /// <summary>The code of a replay's text, readable anywhere.</summary>
    public static string Encode(string replay) => Encode(replay, null);

    /// <summary>The code of a replay's text; with <paramref name="playAlong"/>, a game played along guesses its waits
    /// (some eight times shorter for long games). An <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is.</summary>
    public static string Encode(string replay, ReplayPlayAlongFactory? playAlong, CancellationToken cancel = default)
    {
        // The shortest that reads back: packed beside the game, packed alone, or the text through Brotli.
        var best = EncodeText(replay);
        foreach (var along in playAlong == null ? [null] : new[] { playAlong, null })
            if (Packed(replay, along, cancel) is { } code && code.Length <= best.Length) best = code;
        return best;
    }

    // The first version's code: the text through Brotli.
    private static string EncodeText(string replay)
    {
        var text = Encoding.UTF8.GetBytes(replay);
        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(text);
        var body = packed.ToArray();
        var payload = new byte[body.Length + ChecksumBytes];
        body.CopyTo(payload, 0);
        Checksum(body).CopyTo(payload.AsSpan(body.Length));
        return Prefix + "1:" + Base64Url(payload);
    }

    /// <summary>The replay's text of a code; null, with the reason in one line in <paramref name="error"/>, for a code that is damaged or from a newer version.</summary>
    public static string? Decode(string code, out string? error) => Decode(code, out error, null);

    /// <summary>The same, for a code whose waits a game played along guessed: <paramref name="playAlong"/> must play the same game.</summary>
    public static string? Decode(string code, out string? error, ReplayPlayAlongFactory? playAlong) => Decode(code, out error, out _, playAlong);

    /// <summary>The same, with what kind of refusal it was in <paramref name="refusal"/>: what the player is told rests on it.
    /// An <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is.</summary>
    public static string? Decode(string code, out string? error, out ReplayRefusal refusal, ReplayPlayAlongFactory? playAlong,
        CancellationToken cancel = default)
    {
        error = null;
        refusal = ReplayRefusal.None;
        if (code.Length > MaxLength) return Fail("it is far longer than any replay's code", out error, out refusal, ReplayRefusal.NotACode);
        var compact = new StringBuilder(code.Length);
        foreach (var ch in code)
            if (!char.IsWhiteSpace(ch)) compact.Append(ch);
        var text = compact.ToString();
        var colon = text.IndexOf(':');
        if (!text.StartsWith(Prefix, StringComparison.Ordinal) || colon < 0
            || !int.TryParse(text.AsSpan(Prefix.Length, colon - Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            || version < 1)
            return Fail($"it does not start with \"{Prefix}{Version}:\"", out error, out refusal, ReplayRefusal.NotACode);
        if (version > Version)
            return Fail(FormattableString.Invariant($"it is from a newer version of Twofold (code version {version}; this one reads {Version})"), out error, out refusal, ReplayRefusal.Newer);
        if (FromBase64Url(text[(colon + 1)..]) is not { Length: > ChecksumBytes } payload)
            return Fail("it is damaged: it holds characters no code has, or is cut short", out error, out refusal);
        var body = payload.AsSpan(0, payload.Length - ChecksumBytes);
        if (!Checksum(body).AsSpan().SequenceEqual(payload.AsSpan(body.Length)))
            return Fail("it is damaged: its checksum does not match (a character changed, or some are missing)", out error, out refusal);
        if (version == 2) return Unpacked(payload[..^ChecksumBytes], playAlong, cancel, out error, out refusal);
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress);
            // Read no further than a replay can be, whatever the code unpacks to.
            var buffer = new byte[ReplayText.MaxLength + 1];
            var length = 0;
            int n;
            while (length < buffer.Length && (n = brotli.Read(buffer, length, buffer.Length - length)) > 0) length += n;
            if (length > ReplayText.MaxLength) return Fail("it unpacks to more than any replay", out error, out refusal);
            return new UTF8Encoding(false, true).GetString(buffer, 0, length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or DecoderFallbackException or InvalidOperationException)
        {
            return Fail("it is damaged: it does not unpack", out error, out refusal);
        }
    }

    private static byte[] Checksum(ReadOnlySpan<byte> body) => SHA256.HashData(body)[..ChecksumBytes];

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        if (text.AsSpan().IndexOfAny("+/=") >= 0) return null;
        var s = text.Replace('-', '+').Replace('_', '/');
        s += (s.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        var bytes = new byte[s.Length / 4 * 3 + 3];
        return Convert.TryFromBase64String(s, bytes, out var written) ? bytes[..written] : null;
    }

    private static string? Fail(string reason, out string? error, out ReplayRefusal refusal, ReplayRefusal kind = ReplayRefusal.Damaged)
    {
        error = reason;
        refusal = kind;
        return null;
    }
}

/// <summary>Why a replay or its code was refused.</summary>
public enum ReplayRefusal
{
    None,
    /// <summary>Not a replay's code (or text) at all.</summary>
    NotACode,
    /// <summary>A code, but damaged: changed, cut short, or unpacking to nonsense.</summary>
    Damaged,
    /// <summary>From a newer version of the game, whose codes or replays this one cannot read.</summary>
    Newer,
    /// <summary>Read whole, but made by a version whose game plays differently, so it unpacks to another replay.</summary>
    OtherVersion,
}
