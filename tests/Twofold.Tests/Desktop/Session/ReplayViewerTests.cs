using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Replay;

/// <summary>The replay viewer over a replay file: its pace, pause, step and speed, its banner, its end, and leaving it.</summary>
public sealed class ReplayViewerTests
{
    private static readonly string Recorded = Bot.PlayOne(4).Replay;

    /// <summary>
    /// The viewer's display as the window is, without one: a picture every 1/60 s, the viewer's keys pressed before
    /// the pictures numbered for them, and what each picture showed kept.
    /// </summary>
    internal sealed class KeyedDisplay(ReplayViewer viewer, Dictionary<int, ViewerKey[]> keys) : IDisplay
    {
        public List<long> PlayedAt { get; } = [];
        public List<(string Title, string Keys)> Banners { get; } = [];
        /// <summary>Whether the window could rest after each picture: nothing would change until a key.</summary>
        public List<bool> Still { get; } = [];
        public int Pictures => PlayedAt.Count;
        public bool Closed => viewer.Left;

        public bool Rest(ScriptPlayer player, long allowed, out long passed)
        {
            passed = 0;
            return false;
        }

        public int BeginFrame(long frame, out float dt)
        {
            dt = GameSession.HeadlessFrame;
            foreach (var key in keys.GetValueOrDefault(Pictures, [])) viewer.Press(key);
            return viewer.Frames(Pictures == 0 ? null : 1 / 60.0);
        }

        public void EndFrame(float dt)
        {
            PlayedAt.Add(viewer.Played);
            Banners.Add(viewer.Banner());
            Still.Add(viewer.Still);
        }

        public void Watch(string replay) { }
    }

    /// <summary>The frames after which each input has been played, as the replay's lines say.</summary>
    private static List<long> InputsAt(string text)
    {
        var inputsAt = new List<long>();
        long at = 0;
        foreach (var (_, line) in ReplayText.Read(text, out _)!.Commands)
        {
            at += line.StartsWith("wait ", StringComparison.Ordinal) ? int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture) : 1;
            if (!line.StartsWith("wait ", StringComparison.Ordinal)) inputsAt.Add(at);
        }
        return inputsAt;
    }

    private static ReplayViewer ViewerOfFile(DataDir dir, string text)
    {
        File.WriteAllText(dir["game.replay"], text);
        return new ReplayViewer(ReplayRun.Read(dir["game.replay"]));
    }

    private static KeyedDisplay Watch(ReplayViewer viewer, long pictures, Dictionary<int, ViewerKey[]> keys)
    {
        var display = new KeyedDisplay(viewer, keys);
        new PlayLoop(() => viewer.Player, display, long.MaxValue, CancellationToken.None).Run();
        Assert.True(display.Pictures == pictures, $"{display.Pictures} pictures shown, not {pictures}");
        return display;
    }

    [Fact]
    public void It_plays_a_frame_a_picture_at_1x_and_eight_at_8x_and_stands_still_while_paused()
    {
        using var dir = new DataDir();
        using var viewer = ViewerOfFile(dir, Recorded);
        var display = Watch(viewer, 36, new()
        {
            [10] = [ViewerKey.Faster, ViewerKey.Faster, ViewerKey.Faster, ViewerKey.Faster],
            [15] = [ViewerKey.Slower],
            [20] = [ViewerKey.Pause],
            [30] = [ViewerKey.Pause],
            [35] = [ViewerKey.Leave],
        });
        var played = display.PlayedAt;
        Assert.Equal(10, played[9]);
        Assert.Equal(10 + 5 * 8, played[14]);
        Assert.Equal(10 + 5 * 8 + 5 * 4, played[19]);
        Assert.Equal(played[19], played[29]);
        Assert.Equal(played[29] + 5 * 4, played[34]);
        Assert.Equal("REPLAY  8x  playing  " + played[10] * 100 / viewer.Length + "%", display.Banners[10].Title);
        Assert.StartsWith("REPLAY  4x  PAUSED", display.Banners[25].Title);
        Assert.Equal(ReplayViewer.KeysLine, display.Banners[25].Keys);
        Assert.Equal(played[34], viewer.Played);
        Assert.Equal(Enumerable.Range(0, 35).Select(p => p is >= 20 and < 30), display.Still.Take(35));
    }

    [Fact]
    public void A_step_plays_on_to_the_next_recorded_input_and_no_further()
    {
        using var dir = new DataDir();
        using var viewer = ViewerOfFile(dir, Recorded);
        var inputsAt = InputsAt(Recorded);
        var inputsSeen = new List<int>();
        var display = Watch(viewer, 12, new()
        {
            [3] = [ViewerKey.Step],
            [5] = [ViewerKey.Step],
            [6] = [ViewerKey.Step],
            [7] = [ViewerKey.Step, ViewerKey.Step],
            [11] = [ViewerKey.Leave],
        });
        var played = display.PlayedAt;
        // Three plain pictures, then the step pauses and plays on to the input after them.
        Assert.Equal(3, played[2]);
        var next = inputsAt.First(f => f > 3);
        Assert.Equal(next, played[3]);
        Assert.Equal(next, played[4]);
        Assert.Equal(inputsAt.First(f => f > next), played[5]);
        Assert.Equal(inputsAt.First(f => f > played[5]), played[6]);
        // Two steps at once go to the input after the one the first would reach: the second starts from where the first stood.
        Assert.Equal(inputsAt.First(f => f > played[6]), played[7]);
        Assert.Equal(played[7], played[10]);
        Assert.True(viewer.Paused);
        // Paused on a reached step the window may rest; before the first step it plays.
        Assert.Equal([false, false, false, true, true], display.Still.Take(5));
    }

    [Fact]
    public void At_its_end_it_shows_the_verdict_and_any_key_leaves()
    {
        using var dir = new DataDir();
        using var viewer = ViewerOfFile(dir, Recorded.Replace("# end score ", "# end score 1", StringComparison.Ordinal));
        var pictures = (int)((viewer.Length + 7) / 8) + 20;
        var display = Watch(viewer, pictures + 1, new()
        {
            [0] = [ViewerKey.Faster, ViewerKey.Faster, ViewerKey.Faster, ViewerKey.Faster],
            [pictures] = [ViewerKey.Other],
        });
        Assert.Equal(viewer.Length, display.PlayedAt[^1]);
        var headless = ReplayRun.Play(ReplayText.Read(Recorded, out _)!);
        Assert.Equal(headless.Played, viewer.Verdict!.Played);
        Assert.False(viewer.Verdict.Matches);
        var (title, keys) = display.Banners[^1];
        static string Points(long n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"REPLAY OVER: score {Points(headless.Played.Score)}, highest block {Names.Face(headless.Played.Highest)}", title);
        // What the game was, then the file's claim: the score with a 1 in front.
        Assert.StartsWith("2026-01-01, entered the best scores at #1   ", keys, StringComparison.Ordinal);
        Assert.Contains($"NOT as the file claims: score {Points(long.Parse("1" + headless.Played.Score, System.Globalization.CultureInfo.InvariantCulture))}", keys, StringComparison.Ordinal);
        Assert.EndsWith("Esc, any key or a click: leave", keys);
        // The card over the replayed game's own game-over card says what the game was, not what its replay's empty table makes of it.
        Assert.Equal(["Replay over", "An ordinary game", "Ended 2026-01-01, #1 in the best scores",
            $"Score {Points(headless.Played.Score)}, highest block {Names.Face(headless.Played.Highest)}", "NOT as the file claims"], viewer.OverCard());
        // Over, with the game's movement played out, the window may rest on the verdict.
        Assert.True(display.Still[^2], "still moving at the end");
        Assert.False(display.Still[(int)((viewer.Length + 7) / 8) - 2], "still before the end");
    }

    /// <summary>The recorded game with a long think (an hour) after its tenth input, which changes nothing it plays.</summary>
    private static string WithLongThink()
    {
        var lines = Recorded.Split('\n').ToList();
        var inputs = 0;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].StartsWith("tap ", StringComparison.Ordinal) && ++inputs == 10)
            {
                lines.Insert(i + 1, "wait 60");
                lines.Insert(i + 2, "wait 216000");
                break;
            }
        return string.Join('\n', lines);
    }

    [Fact]
    public void A_stretch_with_nothing_under_way_plays_in_half_a_second_at_1x_and_the_game_is_the_same()
    {
        using var dir = new DataDir();
        using var viewer = ViewerOfFile(dir, WithLongThink());
        var plain = ViewerOfFile(dir, Recorded);
        var pictures = 0;
        while (!viewer.Over && pictures < 100_000)
        {
            var n = viewer.Frames(pictures == 0 ? null : 1 / 60.0);
            for (var i = 0; i < n; i++) viewer.Player.Step(GameSession.HeadlessFrame);
            pictures++;
        }
        // The hour went by in a few dozen pictures; the rest of the game plays a frame a picture, as it would without it.
        Assert.InRange(pictures, plain.Length, plain.Length + 60 + 2 * ReplayViewer.IdleFrames);
        Assert.True(viewer.Verdict!.Matches, "the game played differently");
        plain.Dispose();
    }

    [Fact]
    public void PgDn_and_PgUp_seek_ten_inputs_Home_and_End_the_ends_and_a_seek_back_plays_the_same_game_again()
    {
        using var dir = new DataDir();
        using var viewer = ViewerOfFile(dir, Recorded);
        var inputsAt = InputsAt(Recorded);
        viewer.Press(ViewerKey.Forward10);
        Assert.Equal(inputsAt[9], viewer.Played);
        viewer.Press(ViewerKey.Forward10);
        Assert.Equal(inputsAt[19], viewer.Played);
        var score = viewer.Session.Scene.Playfield.currentScore;
        viewer.Press(ViewerKey.Back10);
        Assert.Equal(inputsAt[9], viewer.Played);
        viewer.Press(ViewerKey.Forward10);
        Assert.Equal(score, viewer.Session.Scene.Playfield.currentScore);
        viewer.Press(ViewerKey.First);
        Assert.Equal(0, viewer.Played);
        viewer.Press(ViewerKey.Last);
        Assert.True(viewer.Over);
        Assert.True(viewer.Verdict!.Matches);
        // At the end, Home still seeks back rather than leave.
        viewer.Press(ViewerKey.First);
        Assert.False(viewer.Left);
        Assert.Equal(0, viewer.Played);
    }
}
