/*
 * Tests the packing behind a replay's code for exactness, size and behaviour on damaged input.
 * Replays from bots, a simulated person and hand edits go through ReplayCode.Encode and Decode,
 * with or without a play-along, which lets the game itself supply waits while unpacking. Both ends
 * need matching play-alongs: decoding without one, or with one that plays differently, must be
 * refused. Two seeded loops then damage codes, one leaving the checksum stale and one making it
 * anew, and count the outcomes for the test output.
 */
using System.Security.Cryptography;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Xunit.Abstractions;

namespace Twofold.Tests.Replay;

/// <summary>The second version of a replay's code: real replays come back byte for byte, with and without the game played along.</summary>
public class ReplayPackingTests(ITestOutputHelper output)
{
    // Bot.PlayOne(4)'s replay as the first version coded it.
    private const string FirstVersionCode =
        "twofold1:G50EAIyU7pKTQuq2VAcPzWR5C5fvIIgXvKjLhR6jOM9fSUhLsRN2wu2FG_xTl-pdahGLYKVDS-9AodVUfbv0Z-kmSAEMxzYbztXAX6A3OQ6C1lfx-hm5HH_iDGDim37BJ_e7Wpn-JV1l8gXy_9sx2r-XI5wtj5UdPPS0b7NAJbtEEn4JikP3LerwbCJ5SiodmSpEBhHoCNRiJpJkTllgsoTK8IOTKE1lnHgOY5OQM-9FRdXNlQSR1U1UDgXwANlm2E0ne7vQKBty9XxkYqXV5JKyQcBHN--k0mZyIyfSasalEVSN4006vVlZqm3Flk6mHctdJ8YacW4_vV3Rw__Bi3vQuN2BYOzn26o40cFlbuzV9boCjVqKGzXAbLFWwJ7N5Ptj8bYkLg";

    /// <summary>
    /// The same bot game that the first-version code above holds; the damage and edit cases below
    /// also start from this text.
    /// </summary>
    private static readonly string Recorded = Bot.PlayOne(4).Replay;

    /// <summary>
    /// Records what the bot's replays may lack: named clicks, letter keys, a tap between columns
    /// with four decimals and a wait of 1000 frames. The game has not ended, so the text is taken
    /// from the running recording.
    /// </summary>
    private static string WithKeysAndClicks()
    {
        var g = new TestGame();
        g.Tap(0, 0);
        g.Frames(40);
        g.Press(Key.M);
        g.Frame();
        g.Session.Run(new ScriptCommand.Click("ShowHint"));
        g.Frames(7);
        g.Press(Key.D);
        g.Frame();
        g.Tap(1.2345f, -0.5f);
        g.Frames(1000);
        g.Session.Run(new ScriptCommand.Click("DeleteBlock"));
        return g.Scene.Recording.Text();
    }

    /// <summary>
    /// Functions put off the making, so a bot game is played when its case runs and not when the
    /// rows are listed. Several texts are not proper replays on purpose: the encoder must keep any
    /// text exactly. Were "wait 024" stored as the number 24, it would come back as "wait 24" and
    /// the comparison would fail.
    /// </summary>
    public static TheoryData<string, Func<string>> Replays => new()
    {
        { "random play", () => Recorded },
        { "random play, shuffled frame order", () => Bot.PlayOne(1001, shuffle: 1001).Replay },
        { "play by the hint, 60 shots", () => Bot.PlayOne(726643700, hint: true, shotLimit: 60).Replay },
        { "keys, clicks and a tap off the columns", WithKeysAndClicks },
        { "a game that had not ended", () => Recorded[..Recorded.IndexOf("# end", StringComparison.Ordinal)] },
        { "cut short", () => Recorded.Replace("wait 24\n", "# cut short\n", StringComparison.Ordinal) },
        { "cut off inside a line", () => Recorded[..(Recorded.Length / 2)] },
        { "Windows line ends", () => Recorded.Replace("\n", "\r\n", StringComparison.Ordinal) },
        // Lines no recording writes travel as their letters.
        { "hand-edited", () => Recorded.Replace("wait 24\n", "wait 024\ntap 1.50 0\n  key   M\n# a note, é\n\n", StringComparison.Ordinal) },
        { "no text at all", () => "" },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_comes_back_from_its_code_byte_for_byte(string name, Func<string> make)
    {
        var replay = make();
        // Null packs without the game, the factory with it. Decoding gets the same choice as
        // encoding, since a code made with a play-along cannot be read without one.
        foreach (var along in new[] { null, ReplayPlayAlong.Factory })
        {
            var code = ReplayCode.Encode(replay, along);
            Assert.True(ReplayCode.Decode(code, out var error, along) == replay, $"{name}, played along: {along != null}: {error}");
            output.WriteLine($"{name}, played along: {along != null}: {replay.Length} characters, a code of {code.Length}");
        }
    }

    [Fact]
    public void A_game_played_by_a_person_codes_in_well_under_4_KB_and_plays_the_same_from_its_code()
    {
        // A person's play: a moment's thought after the launcher is ready, and taps anywhere on a column's lane.
        using var g = new TestGame(seed: 77);
        var person = new Random(77);
        var columns = new int[Playfield.Columns];
        // Counts passes of the loop, not frames, since a pass that taps first lets 8 to 89 frames
        // go by. The bound ends the test if the game never does.
        for (var frames = 0; !g.Scene.Playfield.mGameOver && frames < 200_000; frames++)
        {
            // A popup waiting for its confirmation is dealt with first. Otherwise TakingColumns
            // fills the shared buffer and returns how many entries count; with none, one frame
            // passes and the loop looks again.
            if (g.Scene.NewBlock.show && !g.Scene.NewBlock.second) g.TapConfirm();
            else if (g.Scene.PoolFall.TakingColumns(columns) is var n and > 0)
            {
                g.Frames(person.Next(8, 90));
                // x is the column's centre moved by up to 0.4 either way, and y runs from -1.5 to
                // 2.99. Column 3 with a draw of 25 gives 3 - 2 + 0.25 = 1.25. Such uneven
                // positions and waits are harder to pack than a bot's regular ones.
                g.Tap(columns[person.Next(n)] - 2 + person.Next(-40, 41) / 100f, person.Next(-150, 300) / 100f);
            }
            else g.Frame();
        }
        // The recording is kept once a game has ended, so null here means that the loop hit its
        // bound.
        Assert.True(g.Scene.Recording.Kept is not null, "the game did not end");
        var replay = g.Scene.Recording.Kept!;
        var code = ReplayCode.Encode(replay, ReplayPlayAlong.Factory);
        output.WriteLine($"{ReplayText.Read(replay, out _)!.Inputs} inputs, {replay.Length} characters of replay, a code of {code.Length}");
        Assert.True(code.Length <= 2048, $"a code of {code.Length} characters");
        var back = ReplayCode.Decode(code, out var error, ReplayPlayAlong.Factory);
        Assert.True(back == replay, error);
        Assert.True(ReplayRun.Play(ReplayText.Read(back!, out _)!).Matches);
    }

    [Fact]
    public void A_first_version_code_still_reads_and_plays_its_game()
    {
        // Made before replays said what their game was: the same game, without its "# about" line.
        var before = string.Join('\n', Recorded.Split('\n').Where(l => !l.StartsWith("# about ", StringComparison.Ordinal)));
        // The expected text comes from playing the game today, so a change to how this game plays
        // or is recorded fails here even if the decoder is untouched. No play-along is passed: a
        // first-version code needs none.
        Assert.Equal(before, ReplayCode.Decode(FirstVersionCode, out var error));
        Assert.Null(error);
        Assert.True(ReplayRun.Play(ReplayText.Read(Recorded, out _)!).Matches);
    }

    [Fact]
    public void A_code_whose_waits_were_played_along_is_refused_where_no_game_can_play_along()
    {
        var code = ReplayCode.Encode(Recorded, ReplayPlayAlong.Factory);
        // The code itself is whole, so the refusal must name the missing play-along and not speak
        // of damage.
        Assert.Null(ReplayCode.Decode(code, out var error));
        Assert.Equal("it can only be read where the game can play it along", error);
    }

    [Fact]
    public void A_wait_the_game_did_not_lead_to_changes_the_checksum_not_the_game()
    {
        // Unpacked beside a game that plays differently (here: idles one frame more), the text differs: the checksum says so.
        var code = ReplayCode.Encode(Recorded, ReplayPlayAlong.Factory);
        // The wrapper goes on the decoding side alone; the code was made with the plain factory,
        // so the two sides disagree about the waits.
        ReplayPlayAlongFactory slower = header => new SlowerPlayAlong(ReplayPlayAlong.Factory(header)!);
        Assert.Null(ReplayCode.Decode(code, out var error, slower));
        Assert.Equal("it was made by a version of Twofold that plays differently: it unpacks to another replay here", error);
    }

    [Fact]
    public void Every_flip_or_cut_of_a_code_reads_back_exactly_or_is_refused_with_one_line()
    {
        var code = ReplayCode.Encode(Recorded, ReplayPlayAlong.Factory);
        var random = new Random(22);
        var outcomes = new Dictionary<string, int>();
        for (var i = 0; i < 300; i++)
        {
            // Cases go round by thirds: a cut, one flip, two flips. The cut keeps 0 to Length - 1
            // characters, so it can leave an empty string or part of the label.
            var damaged = (i % 3) switch
            {
                0 => code[..random.Next(code.Length)],
                1 => Flip(code, random),
                _ => Flip(Flip(code, random), random),
            };
            var text = ReplayCode.Decode(damaged, out var error, ReplayPlayAlong.Factory);
            if (text != null)
            {
                // Reading back is allowed, as a flip can draw the letter that was there already;
                // reading back as anything else means that damage slipped past the checksum.
                Assert.True(text == Recorded, $"case {i}: read as another replay");
                outcomes["the same replay"] = outcomes.GetValueOrDefault("the same replay") + 1;
                continue;
            }
            Assert.True(error is { Length: > 0 } && !error.Contains('\n'), $"case {i}: {error}");
            outcomes[error] = outcomes.GetValueOrDefault(error) + 1;
        }
        foreach (var (what, n) in outcomes.OrderByDescending(o => o.Value)) output.WriteLine($"{n,4} {what}");
    }

    [Fact]
    public void Nonsense_behind_a_good_checksum_is_refused_with_one_line_and_never_a_crash()
    {
        // Bytes changed and the checksum made again: what the unpacking reads is nonsense it must bear.
        var payload = Convert.FromBase64String(Pad(ReplayCode.Encode(Recorded)[9..]));
        // The payload above is the body and its 4 checksum bytes, taken from a code made without a
        // play-along, so the decoding below passes none either.
        var random = new Random(5);
        var outcomes = new Dictionary<string, int>();
        for (var i = 0; i < 300; i++)
        {
            // A range of an array is a copy, so each case starts from the undamaged body and the
            // changes do not add up.
            var body = payload[..^4];
            // Every fourth case is cut to at least one byte; the others flip i % 3 + 1 bits. Case
            // 5 flips three, as 5 % 4 is 1 and 5 % 3 is 2. The flips start at index 1, so the
            // first byte stays as it was.
            if (i % 4 == 3) body = body[..random.Next(1, body.Length)];
            else
                for (var k = 0; k <= i % 3; k++) body[random.Next(1, body.Length)] ^= (byte)(1 << random.Next(8));
            var resealed = "twofold2:" + Convert.ToBase64String([.. body, .. SHA256.HashData(body)[..4]]).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            var text = ReplayCode.Decode(resealed, out var error);
            // With the checksum made again, a changed body may unpack to some other text, and that
            // counts as an outcome and not as a failure.
            var outcome = text == Recorded ? "the same replay" : text != null ? "another text (the packing has no checksum of its own)" : error!;
            Assert.True(outcome.Length > 0 && !outcome.Contains('\n'), $"case {i}: {outcome}");
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        foreach (var (what, n) in outcomes.OrderByDescending(o => o.Value)) output.WriteLine($"{n,4} {what}");
        // Two of the possible outcomes are texts, so more than two different ones prove that at
        // least one case was refused.
        Assert.True(outcomes.Count > 2, "the unpacking refused nothing");
    }

    private static string Pad(string code)
    {
        var s = code.Replace('-', '+').Replace('_', '/');
        // Fills up to a multiple of four, as Convert.FromBase64String demands: 6 characters get
        // two signs, 8 get none because of the outer % 4.
        return s + new string('=', (4 - s.Length % 4) % 4);
    }

    // One letter of the code's body changed to another of the alphabet (or one not in it).
    private static string Flip(string code, Random random)
    {
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_!";
        // Starts at 9 to leave the label alone, so the code must be longer than that. The letter
        // drawn can equal the old one, and the code then stays the same.
        var at = random.Next(9, code.Length);
        return code[..at] + letters[random.Next(letters.Length)] + code[(at + 1)..];
    }

    [Fact]
    [Slow]
    public void The_code_of_a_long_game_played_by_the_hint_fits_in_4_KB()
    {
        // Game 11 of --bot 1000 --seed 5 --hint, cut at 2,000 shots: the longest a test can play in reasonable time.
        var game = Bot.PlayOne(2094996837, hint: true, shotLimit: 2000);
        var code = ReplayCode.Encode(game.Replay, ReplayPlayAlong.Factory);
        output.WriteLine($"{game.Shots} shots, {game.Replay.Length} characters of replay, a code of {code.Length}");
        Assert.True(code.Length <= 4096, $"a code of {code.Length} characters");
        // About two thirds of a character a shot: a game three times as long still fits.
        Assert.True(code.Length < game.Shots, $"a code of {code.Length} characters for {game.Shots} shots");
        Assert.Equal(game.Replay, ReplayCode.Decode(code, out _, ReplayPlayAlong.Factory));
    }
}
