using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Replay;

/// <summary>Each best-scores entry's replay: kept beside it, removed with it, watched, copied as a code; and codes
/// opened from the clipboard.</summary>
public class KeptReplayTests
{
    private static BestScores Table(TestGame g) => g.Scene.BestScores;

    /// <summary>A whole game of random play, to its game over.</summary>
    private static string PlayToEnd(TestGame g, int seed)
    {
        var result = Bot.PlayOn(g.Session, new Random(seed), $"seed {seed}");
        Assert.True(g.Pf.mGameOver, "random play ends at a game over");
        return result.Replay;
    }

    /// <summary>Ends the game in play at once with <paramref name="score"/>, then starts the next from the game-over card.</summary>
    private static void EndWith(TestGame g, int score)
    {
        g.Board(TestGame.OneCellLeft);
        g.SetLauncher(11);
        g.Pf.currentScore = score;
        g.Tap(0);
        Assert.True(g.Pf.mGameOver, $"score {score}: no game over");
        NextGame(g);
    }

    private static void NextGame(TestGame g)
    {
        g.Until(() => g.Scene.OptionMoving.mCenter, "the game-over panel's arrival");
        g.TapButton(nameof(CloseOptions.CloseOption));
        g.Until(() => !g.Scene.OptionMoving.mCenter && !g.Scene.OptionMoving.Busy, "the panel's leaving");
    }

    /// <summary>Opens the best scores from the game-over card, or from the panel in play.</summary>
    private static void OpenTable(TestGame g)
    {
        if (g.Pf.mGameOver) g.Until(() => g.Scene.OptionMoving.mCenter, "the game-over panel's arrival");
        g.Press(Key.B);
        g.Until(() => Table(g).open, "the table opening");
    }

    /// <summary>
    /// A stop between the save that ends a game and the writes after it (its entry, its replays): the next start finds
    /// the game over, and writes what is missing from the replay the save holds, as the game's end would have.
    /// </summary>
    [Theory]
    [InlineData("before the entry", false, false, false)]
    [InlineData("after the entry, before its replay", true, false, false)]
    [InlineData("after the entry's replay, before the last game's", true, true, true)]
    public void A_start_that_finds_a_game_over_keeps_its_replays_from_the_save(string stoppedAt, bool entered, bool entryReplay, bool lastIsOlder)
    {
        var played = new MemoryDocuments();
        var g = new TestGame(seed: 12, documents: played);
        PlayToEnd(g, 12);
        var id = g.Pf.gameId;
        var replay = played.Read(Recording.DocumentName, out _)!;
        var name = BestScores.ReplayName(id)!;
        Assert.Equal(replay, played.Read(name, out _));

        // The files as the stop left them; the save was on the disk before any of them.
        var documents = new MemoryDocuments();
        if (entered) documents.Write(BestScores.DocumentName, played.Read(BestScores.DocumentName, out _)!, out _);
        if (entryReplay) documents.Write(name, replay, out _);
        if (lastIsOlder) documents.Write(Recording.DocumentName, PlayToEnd(new TestGame(seed: 3), 3), out _);
        var store = new MemoryStore();
        foreach (var (key, value) in g.Store.Entries)
            if (value is int n) store.SetInt(key, n);
            else store.SetString(key, (string)value);

        var next = new TestGame(seed: 5, store: store, documents: documents);
        Assert.True(next.Pf.mGameOver, stoppedAt);
        Assert.True(Table(next).Holds(id), $"{stoppedAt}: not entered");
        Assert.True(replay == documents.Read(name, out _), $"{stoppedAt}: the entry's replay");
        Assert.True(replay == documents.Read(Recording.DocumentName, out _), $"{stoppedAt}: the last game's replay");
        Assert.Equal(replay, Table(next).ReplayOf(0));
        Assert.DoesNotContain(next.LogLines, l => l.StartsWith("Cannot", StringComparison.Ordinal));
        // And it replays to the end its entry claims.
        Assert.True(ReplayRun.Play(ReplayText.Read(replay, out _)!).Matches, stoppedAt);
    }

    [Fact]
    public void A_finished_game_keeps_its_replay_beside_its_entry_until_the_entry_falls_off_the_table()
    {
        var documents = new MemoryDocuments();
        var g = new TestGame(seed: 12, documents: documents);
        var replay = PlayToEnd(g, 12);
        var id = g.Pf.gameId;
        var name = BestScores.ReplayName(id)!;
        Assert.Equal("replay-" + id + ".replay", name);
        // Kept as the last game's too, as before, and the same text.
        Assert.Equal(replay, documents.All[name]);
        Assert.Equal(replay, documents.All[Recording.DocumentName]);
        Assert.Equal(replay, Table(g).ReplayOf(Table(g).latest));
        Assert.True(ReplayRun.Play(ReplayText.Read(replay, out _)!).Matches);

        // The next start reads it back beside its entry.
        var next = new TestGame(seed: 13, documents: documents);
        Assert.Equal(replay, Table(next).ReplayOf(0));
        // Ten better games push it off the table, and its document goes with it; theirs stay.
        var score = Table(next).entries[0].Score;
        for (var i = 1; i <= BestScores.Size; i++)
        {
            EndWith(next, score + i * 100);
            Assert.Equal(i < BestScores.Size, documents.All.ContainsKey(name));
        }
        Assert.False(Table(next).Holds(id));
        Assert.Equal(BestScores.Size, documents.All.Keys.Count(k => k.StartsWith("replay-", StringComparison.Ordinal)));
        Assert.All(Table(next).entries, e => Assert.True(documents.All.ContainsKey(BestScores.ReplayName(e.Game)!), $"{e.Game} has no replay"));
        Assert.Null(Table(next).ReplayOf(BestScores.Size));
    }

    [Fact]
    public void A_game_that_enters_nothing_keeps_no_replay_beside_the_table()
    {
        var documents = new MemoryDocuments();
        var g = new TestGame(documents: documents);
        for (var i = 0; i < BestScores.Size; i++) EndWith(g, 1000 + i);
        EndWith(g, 10);
        Assert.Equal(BestScores.Size, documents.All.Keys.Count(k => k.StartsWith("replay-", StringComparison.Ordinal)));
        Assert.True(documents.All.ContainsKey(Recording.DocumentName));
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    [InlineData("plain")]
    public void Copy_code_puts_the_code_of_the_kept_replay_on_the_clipboard_and_Watch_asks_for_it(string how)
    {
        var clipboard = new MemoryClipboard();
        var g = new TestGame(seed: 5, clipboard: clipboard, plainCodes: how == "plain");
        var replay = PlayToEnd(g, 5);
        OpenTable(g);
        var row = Table(g).latest;
        if (how != "keyboard") g.TapButton(Table(g).CopyButtons[row].HandlerName);
        else
        {
            // From Close, Tab goes round to the first row's Watch, then its Copy code.
            g.Press(Key.Tab);
            Assert.Same(Table(g).WatchButtons[row], Table(g).focus.Focused);
            g.Press(Key.Tab);
            Assert.Same(Table(g).CopyButtons[row], Table(g).focus.Focused);
            g.Press(Key.Enter);
        }
        // The compact code, packed beside the game; without a game to play along, the plain one, which reads anywhere.
        Assert.Equal(how == "plain" ? ReplayCode.Encode(replay) : ReplayCode.Encode(replay, ReplayPlayAlong.Factory), clipboard.Text);
        Assert.Equal(replay, ReplayCode.Decode(clipboard.Text!, out var error, ReplayPlayAlong.Factory));
        Assert.Null(error);
        Assert.Equal(BestScores.CodeCopied, g.Scene.Notice.text);
        Assert.True(Table(g).open, "copying keeps the table up");

        if (how != "keyboard") g.TapButton(Table(g).WatchButtons[row].HandlerName);
        else
        {
            g.Press(Key.ShiftTab);
            g.Press(Key.Space);
        }
        Assert.Equal(replay, g.Scene.Watch.Take());
        // Nothing of this touched the game over.
        Assert.True(g.Pf.mGameOver);
    }

    [Fact]
    public void A_clipboard_that_refuses_the_code_never_says_copied()
    {
        var g = new TestGame(seed: 5, clipboard: new RefusingClipboard());
        PlayToEnd(g, 5);
        OpenTable(g);
        g.TapButton(Table(g).CopyButtons[Table(g).latest].HandlerName);
        Assert.Equal(BestScores.NotCopied, g.Scene.Notice.text);
        Assert.DoesNotContain(g.LogLines, l => l.Contains("is on the clipboard", StringComparison.Ordinal));
        Assert.Single(g.LogLines, l => l.StartsWith("Copy code: the clipboard did not take", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_without_a_replay_have_no_Watch_or_Copy_code_and_the_focus_passes_them_by()
    {
        var documents = new MemoryDocuments();
        var g = new TestGame(documents: documents);
        EndWith(g, 500);
        EndWith(g, 400);
        // One replay lost (removed by hand): that row has no buttons; the other keeps them.
        documents.Delete(BestScores.ReplayName(Table(g).entries[0].Game)!, out _);
        var next = new TestGame(documents: documents);
        OpenTable(next);
        Assert.False(Table(next).WatchButtons[0].interactable);
        Assert.False(Table(next).CopyButtons[0].interactable);
        Assert.True(Table(next).WatchButtons[1].interactable);
        next.Press(Key.Tab);
        Assert.Same(Table(next).WatchButtons[1], Table(next).focus.Focused);
        // Enter on Close still closes the table, as it always did.
        next.Press(Key.Tab, Key.Tab);
        next.Press(Key.Tab);
        Assert.Same(Table(next).CloseButton, Table(next).focus.Focused);
        next.Press(Key.Enter);
        Assert.False(Table(next).open);
    }
}
