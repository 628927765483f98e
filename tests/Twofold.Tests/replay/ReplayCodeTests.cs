/*
 * Checks that ReplayCode turns a replay's text into a short code and back. One bot game, recorded
 * once and shared, is encoded and then decoded whole, wrapped or damaged, and the outcome must be
 * the same text or a one-line reason. Further cases put a body the encoder never wrote behind a
 * correct checksum, or pack a text far over the length limit. Where a code was made with the
 * play-along factory, decoding is given it too.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Xunit.Abstractions;

namespace Twofold.Tests.Replay;

/// <summary>A replay's code: what goes in comes out, a whole game fits in 4 KB, and a bad code is one line of reason.</summary>
public class ReplayCodeTests(ITestOutputHelper output)
{
    private static readonly string Recorded = Bot.PlayOne(4).Replay;

    [Fact]
    public void A_code_reads_back_as_the_replay_it_was_made_from_and_plays_the_same_game()
    {
        var code = ReplayCode.Encode(Recorded);
        Assert.StartsWith("twofold2:", code);
        Assert.Equal(Recorded, ReplayCode.Decode(code, out var error));
        Assert.Null(error);
        // Pasted from a mail, wrapped at 60 characters and indented.
        var wrapped = "  " + string.Join("\n  ", code.Chunk(60).Select(c => new string(c))) + "\n";
        var verdict = ReplayRun.Play(ReplayText.Read(ReplayCode.Decode(wrapped, out _)!, out _)!);
        Assert.True(verdict.Matches, $"{verdict.Played} against {verdict.Claimed}");
    }

    [Fact]
    public void The_code_of_a_whole_game_fits_in_4_KB()
    {
        // Random play, the games most players make; a game played by hints lasts some forty times longer.
        var games = Enumerable.Range(100, 40).Select(seed => Bot.PlayOne(seed)).ToList();
        // The pick goes by the size of the code made without a play-along. That one game is then
        // encoded again with it, and this second code is the one held to 4096 characters.
        var longest = games.MaxBy(g => ReplayCode.Encode(g.Replay).Length)!;
        var code = ReplayCode.Encode(longest.Replay, ReplayPlayAlong.Factory);
        output.WriteLine($"{longest.Shots} shots, {longest.Replay.Length} characters of replay, a code of {code.Length}");
        Assert.True(code.Length <= 4096, $"{longest.Shots} shots: a code of {code.Length} characters");
        Assert.Equal(longest.Replay, ReplayCode.Decode(code, out _, ReplayPlayAlong.Factory));
    }

    /// <summary>
    /// A row holds a name, the damage and the exact reason. The label is 9 characters long, so
    /// c[9..] is the body, and indexes 15 and 20 fall inside it. The changed character becomes A,
    /// or B where it was A already, so it differs either way. An empty reason asks for no more than
    /// the opening words "it is damaged".
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BadCodes => new()
    {
        { "empty", _ => "", "it does not start with \"twofold2:\"" },
        { "some other text", _ => "hello there", "it does not start with \"twofold2:\"" },
        { "a newer version", c => "twofold3:" + c[9..], "it is from a newer version of Twofold (code version 3; this one reads 2)" },
        { "one character changed", c => c[..20] + (c[20] == 'A' ? 'B' : 'A') + c[21..], "it is damaged: its checksum does not match (a character changed, or some are missing)" },
        { "cut short", c => c[..(c.Length / 2)], "" },
        { "a character no code has", c => c[..15] + "!" + c[16..], "it is damaged: it holds characters no code has, or is cut short" },
        { "standard base64 padding", c => c + "=", "it is damaged: it holds characters no code has, or is cut short" },
        { "absurdly long", c => c + new string('A', ReplayCode.MaxLength), "it is far longer than any replay's code" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_damaged_or_newer_code_is_one_line_of_reason_and_never_a_crash(string name, Func<string, string> damage, string reason)
    {
        var text = ReplayCode.Decode(damage(ReplayCode.Encode(Recorded)), out var error);
        Assert.True(text == null, $"{name}: read as a replay");
        Assert.True(error != null && !error.Contains('\n'), $"{name}: {error}");
        if (reason.Length > 0) Assert.True(error == reason, $"{name}: {error}");
        else Assert.StartsWith("it is damaged", error);
    }

    [Fact]
    public void A_code_under_the_other_version_s_label_or_any_body_behind_a_good_checksum_is_refused_in_one_line()
    {
        var v1 = ReplayCode.Encode(Recorded);
        var v2 = ReplayCode.Encode(Recorded, ReplayPlayAlong.Factory);
        Assert.StartsWith("twofold2:", v2);
        // The checksum covers the body, not the version: the other version's reader gets bytes it never wrote.
        List<(string Name, string Code)> codes = [("version 2 labelled 1", "twofold1:" + v2[9..]), ("version 1 labelled 2", "twofold2:" + v1[9..])];
        var random = new Random(5);
        for (var i = 0; i < 200; i++)
        {
            var body = new byte[random.Next(1, 300)];
            random.NextBytes(body);
            // The payload is the body followed by the first 4 bytes of its SHA-256, so random
            // bytes pass the checksum and reach the unpacking. Even cases get label 1, odd ones
            // label 2.
            var payload = body.Concat(System.Security.Cryptography.SHA256.HashData(body)[..4]).ToArray();
            var text = Convert.ToBase64String(payload).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            codes.Add(($"random body {i}", $"twofold{1 + i % 2}:{text}"));
        }
        foreach (var (name, code) in codes)
        {
            var read = ReplayCode.Decode(code, out var error, ReplayPlayAlong.Factory);
            // Text that happens to unpack passes too; what fails is an exception, a missing reason
            // or one of several lines.
            Assert.True(read != null || (error != null && !error.Contains('\n')), $"{name}: {error}");
        }
    }

    [Fact]
    public void A_code_that_unpacks_to_more_than_any_replay_is_refused_without_unpacking_it_all()
    {
        // One letter repeated packs to almost nothing, so the code's own length does not give the
        // size away: the limit has to act on what comes out.
        var code = ReplayCode.Encode(new string('w', ReplayText.MaxLength * 4));
        Assert.True(code.Length < 4096, "it packs small");
        Assert.Null(ReplayCode.Decode(code, out var error));
        Assert.Equal("it unpacks to more than any replay", error);
    }
}
