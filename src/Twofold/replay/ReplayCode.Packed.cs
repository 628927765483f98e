using System.Text;

namespace Twofold;

// The second version: a flags byte, the packed lines, and the first bytes of the text's SHA-256.
public static partial class ReplayCode
{
    // The waits were guessed by a game played along: reading the code takes the same game.
    private const byte PlayedAlong = 1;
    private const string Mismatch = "it is damaged: its checksum does not match (a character changed, or some are missing)";

    // The packed code of a replay, unpacked again to be sure; null when it does not come back the same.
    private static string? Packed(string replay, ReplayPlayAlongFactory? playAlong)
    {
        byte[] packed;
        try
        {
            packed = ReplayPacking.Pack(replay, playAlong);
        }
        catch (BadPackingException)
        {
            return null;
        }
        var payload = new byte[1 + packed.Length + ChecksumBytes];
        payload[0] = playAlong != null ? PlayedAlong : (byte)0;
        packed.CopyTo(payload, 1);
        Checksum(Encoding.UTF8.GetBytes(replay)).CopyTo(payload.AsSpan(1 + packed.Length));
        var code = Prefix + "2:" + Base64Url(payload);
        return Decode(code, out _, playAlong) == replay ? code : null;
    }

    private static string? Unpacked(byte[] payload, ReplayPlayAlongFactory? playAlong, out string? error)
    {
        var flags = payload[0];
        if ((flags & ~PlayedAlong) != 0) return Fail("it is damaged: it asks for a packing no code has", out error);
        var along = (flags & PlayedAlong) != 0;
        if (along && playAlong == null) return Fail("it can only be read where the game can play it along", out error);
        var body = payload[..^ChecksumBytes];
        string text;
        try
        {
            text = ReplayPacking.Unpack(body, 1, along ? playAlong : null);
        }
        catch (BadPackingException e)
        {
            return Fail(e.Message == "it unpacks to more than any replay" ? e.Message : "it is damaged: " + e.Message, out error);
        }
        if (!Checksum(Encoding.UTF8.GetBytes(text)).AsSpan().SequenceEqual(payload.AsSpan(payload.Length - ChecksumBytes)))
            return Fail(along ? Mismatch[..^1] + ", or a version of Twofold that plays differently made it)" : Mismatch, out error);
        error = null;
        return text;
    }
}
