/*
 * Puts texts on a fake clipboard, opens them by the panel's button or Ctrl+V, and checks what the
 * player sees. A good code leaves a replay in Watch; a bad one leaves a notice on screen and one
 * log line, with nothing pending. Open hides the difference between the two routes, so most tests
 * run the same checks on both. The later tests cover how long the notice stays, and that pasting
 * leaves the game and its recording alone.
 */
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Replay;

/// <summary>Open code on the options panel and Ctrl+V: a good code asks for its replay, anything else says why, and
/// neither ever touches the player's game or its recording.</summary>
public class OpenCodeTests
{
    /// <summary>
    /// A whole game played by the bot; the tests rely on the same argument giving the same replay
    /// each time.
    /// </summary>
    private static string GoodReplay()
    {
        var played = Bot.PlayOne(21);
        return played.Replay;
    }

    private static void OpenPanel(TestGame g)
    {
        g.Press(Key.Escape);
        // The button is tapped next, so this waits until the panel has arrived and has the focus.
        g.Until(() => g.Scene.PanelFocus.Active, "the panel's arrival");
    }

    /// <summary>Opens the clipboard's code <paramref name="how"/>: by the panel's button, or Ctrl+V in play.</summary>
    private static void Open(TestGame g, string how)
    {
        if (how == "button")
        {
            OpenPanel(g);
            g.TapButton(nameof(OpenCode.OpenCodeAction));
        }
        else g.Press(Key.CtrlV);
    }

    [Theory]
    [InlineData("button", false)]
    [InlineData("Ctrl+V", false)]
    [InlineData("button", true)]
    [InlineData("Ctrl+V", true)]
    public void A_good_code_asks_for_its_replay_to_be_watched(string how, bool packedAlong)
    {
        var replay = GoodReplay();
        // A code pasted from a message, broken over lines: the compact one Copy code makes, or one packed alone.
        var code = packedAlong ? ReplayCode.Encode(replay, ReplayPlayAlong.Factory) : ReplayCode.Encode(replay);
        // Spaces and line breaks go around the code and after its 40th character; the reader has
        // to drop them all.
        var g = new TestGame(clipboard: new MemoryClipboard { Text = "\n  " + code[..40] + "\n" + code[40..] + "  \n" });
        Open(g, how);
        // Take hands over the requested replay, which must equal the packed text exactly.
        Assert.Equal(replay, g.Scene.Watch.Take());
        Assert.Null(g.Scene.Notice.text);
        Assert.Single(g.LogLines, l => l.StartsWith("Open code: the clipboard holds a replay's code", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a name for failure messages, the clipboard's text and the notice expected for
    /// it.
    /// </summary>
    public static TheoryData<string, string?, string> BadClipboards()
    {
        var code = ReplayCode.Encode(GoodReplay());
        // One letter changed in the middle.
        var middle = code.Length / 2;
        // An A becomes B and any other letter becomes A, so the text is sure to change whatever
        // stood there.
        var damaged = code[..middle] + (code[middle] == 'A' ? 'B' : 'A') + code[(middle + 1)..];
        // The newer-version row raises only the number before the colon and keeps the rest of a
        // good code, so the number alone must decide. The huge text is one character over the
        // limit; the huge code exceeds it by its nine-character prefix.
        return new()
        {
            { "nothing at all", null, OpenCode.Empty },
            { "an empty text", "", OpenCode.Empty },
            { "only white space", " \n\t ", OpenCode.Empty },
            { "a line of chat", "see you at eight", OpenCode.NotACode },
            { "a path", "/etc/passwd", OpenCode.NotACode },
            { "a code with a letter changed", damaged, OpenCode.Damaged },
            { "a code cut short", code[..(code.Length - 6)], OpenCode.Damaged },
            { "a code of a text that is no replay", ReplayCode.Encode("dump /tmp/x\n"), OpenCode.Damaged },
            { "a code of a whole replay that holds a dump line", ReplayCode.Encode(GoodReplay().Replace("wait ", "dump x.json\nwait ", StringComparison.Ordinal)), OpenCode.Damaged },
            { "a code from a newer version", "twofold" + (ReplayCode.Version + 1) + code[code.IndexOf(':')..], OpenCode.Newer },
            { "a replay of a newer format in a good code", ReplayCode.Encode("# twofold replay 99\n# start Seed=1\n"), OpenCode.Newer },
            { "a huge text", new string('A', ReplayCode.MaxLength + 1), OpenCode.TooLong },
            { "a huge code", "twofold1:" + new string('A', ReplayCode.MaxLength), OpenCode.TooLong },
        };
    }

    [Theory]
    [MemberData(nameof(BadClipboards))]
    public void A_clipboard_without_a_good_code_gets_one_line_why_and_no_request(string what, string? text, string shown)
    {
        foreach (var how in new[] { "button", "Ctrl+V" })
        {
            // A fresh game for each route, so a notice or log line from the first cannot pass for
            // the second's.
            var g = new TestGame(clipboard: new MemoryClipboard { Text = text });
            // Counted before opening, so only the lines that opening adds are examined.
            var before = g.LogLines.Count;
            Open(g, how);
            Assert.True(g.Scene.Watch.Pending == null, $"{what} ({how}): asked to watch");
            Assert.True(shown == g.Scene.Notice.text, $"{what} ({how}): shows \"{g.Scene.Notice.text}\"");
            var said = g.LogLines.Skip(before).Where(l => l.StartsWith("Open code:", StringComparison.Ordinal)).ToList();
            // Exactly one line: a second reason would be as wrong as none.
            Assert.True(said.Count == 1, $"{what} ({how}): {string.Join(" | ", said)}");
            Assert.EndsWith("; nothing to watch", said[0]);
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Ctrl+V")]
    public void A_code_packed_beside_a_game_that_plays_differently_says_it_is_from_another_version(string how)
    {
        var code = ReplayCode.Encode(GoodReplay(), ReplayPlayAlong.Factory);
        // The code was packed beside the ordinary game but is read beside a wrapped one, so the
        // two disagree although the code itself is undamaged.
        var g = new TestGame(clipboard: new MemoryClipboard { Text = code }, playAlong: h => new SlowerPlayAlong(ReplayPlayAlong.Factory(h)!));
        Open(g, how);
        Assert.Null(g.Scene.Watch.Pending);
        Assert.Equal(OpenCode.OtherVersion, g.Scene.Notice.text);
        Assert.Single(g.LogLines, l => l.StartsWith("Open code:", StringComparison.Ordinal) && l.Contains("plays differently", StringComparison.Ordinal));
    }

    [Fact]
    public void The_notice_goes_away_by_itself_or_at_the_next_key_and_that_key_still_works()
    {
        var g = new TestGame();
        g.Press(Key.CtrlV);
        Assert.Equal(OpenCode.Empty, g.Scene.Notice.text);
        // It keeps the window's frames coming while it counts down.
        Assert.True(g.Scene.Underway());
        // At 60 frames a second this stops five frames short of the notice's time; the ten after
        // it go past the end.
        g.Frames((int)(Notice.Seconds * 60) - 5);
        Assert.NotNull(g.Scene.Notice.text);
        g.Frames(10);
        Assert.Null(g.Scene.Notice.text);
        Assert.False(g.Scene.Underway());

        g.Press(Key.CtrlV);
        // Read before the key because M flips it; the expected notice follows from the old state,
        // so the test holds whichever way sound starts.
        var sound = g.Scene.Sound.sound;
        g.Press(Key.M);
        // The key put the notice away and did its part, which here is a notice of its own.
        Assert.Equal(sound ? Sound.OffNotice : Sound.OnNotice, g.Scene.Notice.text);
        Assert.NotEqual(sound, g.Scene.Sound.sound);
    }

    [Fact]
    public void Ctrl_V_is_not_recorded_and_changes_nothing_in_the_game_or_its_replay()
    {
        var code = ReplayCode.Encode(GoodReplay());
        // Two games with the same seed get the same shots, and only one gets the pastes, so any
        // difference comes from Ctrl+V.
        var with = new TestGame(seed: 9, clipboard: new MemoryClipboard { Text = code });
        var without = new TestGame(seed: 9);
        int[] columns = [2, 0, 4, 1, 3, 2];
        foreach (var c in columns)
        {
            with.Shoot(c);
            without.Shoot(c);
            // Pasted in play, and once more while the shot falls.
            with.Press(Key.CtrlV);
            // A plain frame to match the one the key press takes in the other game, keeping both
            // in step.
            without.Frame();
            // Shows that the paste really was read, and takes the request away before the next
            // round.
            Assert.NotNull(with.Scene.Watch.Take());
        }
        Assert.Equal(without.Rows(), with.Rows());
        Assert.Equal(without.Pf.currentScore, with.Pf.currentScore);
        Assert.Equal(without.Scene.Recording.Text(), with.Scene.Recording.Text());
        Assert.DoesNotContain("Ctrl+V", with.Scene.Recording.Text(), StringComparison.Ordinal);
    }

    [Fact]
    public void Ctrl_V_opens_nothing_while_a_card_is_up()
    {
        var g = new TestGame(clipboard: new MemoryClipboard { Text = ReplayCode.Encode(GoodReplay()) });
        g.Press(Key.F1);
        // The key must arrive once the help is fully open, as this test is about a card that is
        // up.
        g.Until(() => g.Scene.Help.open, "the help opening");
        g.Press(Key.CtrlV);
        Assert.Null(g.Scene.Watch.Pending);
        // The paste must not close the card either.
        Assert.True(g.Scene.Help.open);
    }
}
