using System.Text;

namespace Twofold;

// The second version: a flags byte, the packed lines, where a game played along guessed the waits the first bytes of
// the text's SHA-256 (a game that plays differently unpacks another text), and a checksum of all that, which finds a
// damaged code before anything is unpacked.
public static partial class ReplayCode
{
    // The waits were guessed by a game played along: reading the code takes the same game.
    private const byte PlayedAlong = 1;

    // The packed code of a replay, unpacked again to be sure; null when it does not come back the same.
    private static string? Packed(string replay, ReplayPlayAlongFactory? playAlong, CancellationToken cancel)
    {
        byte[] packed;
        try
        {
            packed = ReplayPacking.Pack(replay, playAlong, cancel);
        }
        catch (BadPackingException)
        {
            return null;
        }
        var along = playAlong != null;
        var body = new byte[1 + packed.Length + (along ? ChecksumBytes : 0)];
        body[0] = along ? PlayedAlong : (byte)0;
        packed.CopyTo(body, 1);
        if (along) Checksum(Encoding.UTF8.GetBytes(replay)).CopyTo(body.AsSpan(1 + packed.Length));
        var payload = new byte[body.Length + ChecksumBytes];
        body.CopyTo(payload, 0);
        Checksum(body).CopyTo(payload.AsSpan(body.Length));
        var code = Prefix + "2:" + Base64Url(payload);
        return Decode(code, out _, out _, playAlong, cancel) == replay ? code : null;
    }

    // The payload's checksum has been checked.
    private static string? Unpacked(byte[] payload, ReplayPlayAlongFactory? playAlong, CancellationToken cancel, out string? error, out ReplayRefusal refusal)
    {
        var flags = payload[0];
        if ((flags & ~PlayedAlong) != 0) return Fail("it is damaged: it asks for a packing no code has", out error, out refusal);
        var along = (flags & PlayedAlong) != 0;
        if (along && playAlong == null) return Fail("it can only be read where the game can play it along", out error, out refusal);
        var textSum = along ? ChecksumBytes : 0;
        if (payload.Length < 1 + textSum) return Fail("it is damaged: it is cut short", out error, out refusal);
        var body = payload[..^textSum];
        string text;
        try
        {
            text = ReplayPacking.Unpack(body, 1, along ? playAlong : null, cancel);
        }
        catch (BadPackingException e)
        {
            return Fail(e.Message == "it unpacks to more than any replay" ? e.Message : "it is damaged: " + e.Message, out error, out refusal);
        }
        if (along && !Checksum(Encoding.UTF8.GetBytes(text)).AsSpan().SequenceEqual(payload.AsSpan(payload.Length - textSum)))
            return Fail("it was made by a version of Twofold that plays differently: it unpacks to another replay here", out error, out refusal, ReplayRefusal.OtherVersion);
        error = null;
        refusal = ReplayRefusal.None;
        return text;
    }
}
