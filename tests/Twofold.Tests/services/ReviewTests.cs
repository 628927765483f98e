/*
 * Follows the in-app review from the request to the player's answer and on to the record kept
 * between runs. InAppReview holds the state of the flow, which goes from idle to requesting to
 * launching and back. The local review service shows the dialog and keeps the stars and refusals
 * in its own file. The card queue decides the frame in which the dialog may open, so the tests
 * count frames closely. Games that share a data directory stand for successive runs of the
 * program.
 */
using System.Text.Json;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Desktop.Storage;
using Twofold.Platform;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Services;

public class ReviewTests
{
    /// <summary>A game on a data directory, with our own services.</summary>
    private static TestGame InDir(DataDir dir) => new(dataDir: dir.Dir, local: LocalServices.Shipped(repeatable: true));

    /// <summary>Asks for a review and plays a few frames: true when the dialog opened.</summary>
    private static bool Ask(TestGame g)
    {
        // Opening takes three frames after a request made between frames: the answer, the flow's
        // step and the dialog's turn. Four therefore suffice, and false means that the dialog was
        // withheld.
        g.Scene.InAppReview.OpenReview();
        g.Run("wait 4");
        return g.Review.DialogOpen;
    }

    [Fact]
    public void The_request_completes_in_a_later_frame_and_the_dialog_closes_on_Esc_as_not_now()
    {
        var g = TestGame.WithOwnServices();
        var flow = g.Scene.InAppReview;
        flow.OpenReview();
        Assert.Equal((InAppReview.Requesting, false), (flow.state, g.Review.DialogOpen));
        Assert.True(flow.Underway);
        // A second request while the first is under way must change nothing: the dialog is counted
        // as shown once, here and at the end.
        flow.OpenReview();
        // Asked between frames, as a test does: the next frame completes the request, the one after moves the flow on.
        g.Frame();
        Assert.Equal((InAppReview.Requesting, false), (flow.state, g.Review.DialogOpen));
        Assert.True(flow.Underway, "a done request moves the flow on in the next frame");
        g.Frame();
        // The dialog waits for its turn, which comes at the start of the next frame on a quiet board.
        Assert.Equal((InAppReview.Requesting, false), (flow.state, g.Review.DialogOpen));
        Assert.True(g.Scene.CardQueue.Underway, "the dialog's turn is due");
        g.Frame();
        Assert.Equal((InAppReview.Launching, true, 1), (flow.state, g.Review.DialogOpen, g.Review.Shown));
        Assert.NotNull(flow._playReviewInfo);
        Assert.False(flow.Underway, "the dialog waits for the player: nothing moves");

        // The game beneath takes no input while it is up.
        g.Tap(0, 0);
        g.Frames(30);
        Assert.False(g.Scene.Launchers.movingBlock);
        Assert.Equal(0, g.At(2, 6));

        g.Press(Key.Escape);
        Assert.False(g.Review.DialogOpen);
        Assert.Equal(1, g.Review.Declined);
        // Closing the dialog does not reset the flow at once; it returns to idle in the next frame
        // and lets go of its review info.
        g.Frame();
        Assert.Equal(InAppReview.Idle, flow.state);
        Assert.Null(flow._playReviewInfo);
        Assert.Equal(1, g.Review.Shown);
    }

    /// <summary>Asks for a review from within a frame, as the milestone popup's confirmation does.</summary>
    private sealed class AskInFrame : GameComponent
    {
        public bool ask;

        public override void Update()
        {
            if (!ask) return;
            // Cleared before the call, so setting the flag once asks once, however many frames
            // follow.
            ask = false;
            Scene.InAppReview.OpenReview();
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void Asked_during_a_frame_the_dialog_opens_in_its_turn_at_the_start_of_the_frame_after_the_answer(int? shuffle)
    {
        var g = TestGame.WithOwnServices(shuffle: shuffle);
        var asker = g.Scene.CreateObject("asker").AddComponent(new AskInFrame());
        g.Frame();
        asker.ask = true;
        g.Frame();
        Assert.Equal((InAppReview.Requesting, false), (g.Scene.InAppReview.state, g.Review.DialogOpen));
        g.Frame();
        // The answer has come and the dialog stands in the queue, but it must not open in the
        // middle of this frame; it opens in the next.
        Assert.Equal((InAppReview.Requesting, false, 1), (g.Scene.InAppReview.state, g.Review.DialogOpen, g.Scene.CardQueue.Waiting));
        g.Frame();
        Assert.Equal((InAppReview.Launching, true), (g.Scene.InAppReview.state, g.Review.DialogOpen));
    }

    /// <summary>
    /// Each answer is one or more script lines parted by semicolons, with the stars it must give.
    /// The keyboard rows go through the focus: Shift+Tab then Enter gives 5, while Tab, Right and
    /// Space give 2.
    /// </summary>
    public static TheoryData<string, int> Answers => new()
    {
        { "click Star4", 4 },
        { "key 2", 2 },
        { "key Shift+Tab; key Enter", 5 },
        { "key Tab; key Right; key Space", 2 },
        { $"tap {LocalReviewService.StarCentre(5).X} {LocalReviewService.StarCentre(5).Y}", 5 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_kept_in_the_review_file_and_ends_the_asking_also_after_a_new_game(string answer, int stars)
    {
        using var dir = new DataDir();
        // The first game is disposed at the end of this block, so the file is read, and the second
        // game started, only after the first has ended.
        using (var g = InDir(dir))
        {
            Assert.True(Ask(g), answer);
            foreach (var line in answer.Split(';')) g.Run(line.Trim());
            Assert.False(g.Review.DialogOpen, answer);
            // A new game wipes the settings store, not the review file.
            g.Store.DeleteAll();
            Assert.False(Ask(g), answer);
        }
        using var file = JsonDocument.Parse(File.ReadAllBytes(dir[LocalReviewService.FileName]));
        Assert.Equal(stars, file.RootElement.GetProperty("stars").GetInt32());
        // A leftover temporary file would mean that the write was not carried through to its end.
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".tmp-"));
        using var again = InDir(dir);
        Assert.False(Ask(again), answer);
        Assert.Equal(stars, again.Review.Stars);
    }

    [Fact]
    public void The_player_is_asked_until_declining_twice()
    {
        using var dir = new DataDir();
        using (var g = InDir(dir))
        {
            Assert.True(Ask(g));
            g.Run("key Escape");
            // Gives the flow time to return to idle; a request made sooner could meet one still
            // under way.
            g.Run("wait 2");
            Assert.True(Ask(g));
            g.Run("click NotNow");
            Assert.Equal(2, g.Review.Shown);
        }
        using var again = InDir(dir);
        // The second game has been asked nothing yet, so its count of 2 was read from the file. It
        // also shows that Escape and the NotNow button count alike.
        Assert.Equal(2, again.Review.Declined);
        Assert.False(Ask(again));
    }

    [Fact]
    public void A_failed_request_leaves_no_trace()
    {
        using var dir = new DataDir();
        var record = dir[LocalReviewService.FileName];
        // The record already holds an answer, so the request made below is bound to fail.
        File.WriteAllText(record, """{"declined": 0, "stars": 3}""");
        var before = File.ReadAllBytes(record);
        using var g = InDir(dir);
        g.Run("tap 0 0");
        g.Run("wait 60");
        // Writes out what the play so far has changed, so that a later difference could come only
        // from the request.
        g.Session.Flush();
        var store = g.Store.Entries.ToList();
        var settings = File.ReadAllBytes(dir.Settings);
        var log = g.Log.Lines.Count;

        g.Scene.InAppReview.Review();
        Assert.Equal(InAppReview.Requesting, g.Scene.InAppReview.state);
        g.Run("wait 300");
        Assert.Equal((InAppReview.Idle, 0, false), (g.Scene.InAppReview.state, g.Review.Shown, g.Review.Busy));
        Assert.Null(g.Scene.InAppReview._playReviewInfo);
        g.Session.Flush();
        // Store, settings file, review file, log and directory listing are each compared with
        // their state before the request.
        Assert.Equal(store, g.Store.Entries.ToList());
        Assert.Equal(settings, File.ReadAllBytes(dir.Settings));
        Assert.Equal(before, File.ReadAllBytes(record));
        Assert.Equal(log, g.Log.Lines.Count);
        Assert.Equal(["review.json", "settings.json"], dir.Names());
    }

    [Fact]
    public void Without_a_store_every_request_fails_in_a_later_frame()
    {
        var g = new TestGame();
        g.Scene.InAppReview.OpenReview();
        Assert.True(g.Scene.InAppReview.Underway);
        g.Frames(3);
        Assert.Equal(InAppReview.Idle, g.Scene.InAppReview.state);
        Assert.False(g.Scene.InAppReview.Underway);
    }

    [Theory]
    [InlineData("{\"declined\": ", "Cannot load")]
    [InlineData("[1]", "not a JSON object")]
    [InlineData("{\"declined\": -1}", "\"declined\" is not a whole number")]
    [InlineData("{\"stars\": 9}", "\"stars\" is not a whole number from 0 to 5")]
    [InlineData("{\"stars\": \"5\"}", "\"stars\" is not a whole number")]
    public void A_damaged_review_file_is_told_once_and_the_record_starts_afresh(string text, string line)
    {
        using var dir = new DataDir();
        File.WriteAllText(dir[LocalReviewService.FileName], text);
        using var g = InDir(dir);
        // The line is already in the log before a review is asked for, so the file is read when
        // the game starts.
        Assert.Contains(line, Assert.Single(g.Log.Lines, l => l.Contains(LocalReviewService.FileName)));
        // Nothing is kept from the damaged file: a stars value of 9 does not count as an answer,
        // so the player is asked.
        Assert.True(Ask(g), text);
        g.Run("click Star5");
        using var file = JsonDocument.Parse(File.ReadAllBytes(dir[LocalReviewService.FileName]));
        Assert.Equal(5, file.RootElement.GetProperty("stars").GetInt32());
    }

    [Fact]
    public void A_review_file_that_cannot_be_written_is_told_once_and_the_answer_holds_for_the_run()
    {
        using var dir = new DataDir();
        // A directory where this process's temporary file would go: the write fails.
        var temp = LocalReviewService.FileName + SmallFile.TempInfix + Environment.ProcessId;
        // A directory with this name cannot be opened as a file, which makes the write fail
        // without depending on access rights.
        Directory.CreateDirectory(dir[temp]);
        using var g = InDir(dir);
        Assert.True(Ask(g));
        g.Run("key Escape");
        Assert.True(Ask(g));
        g.Run("key Escape");
        // Both refusals were counted in memory although neither could be saved, so the limit of
        // two still holds.
        Assert.False(Ask(g));
        // Two saves failed, yet only the first is told.
        Assert.Contains("Cannot save", Assert.Single(g.Log.Lines, l => l.Contains(LocalReviewService.FileName)));
        // The blocking directory carries the infix itself and is left out of the check.
        Assert.DoesNotContain(dir.Names(), n => n.Contains(".tmp-") && n != temp);
    }
}
