using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class BestScoresTests
{
    private static BestScores Table(TestGame game) => game.Scene.BestScores;

    private static int[] Scores(TestGame game) => Table(game).entries.Select(e => e.Score).ToArray();

    /// <summary>Ends the game in play with <paramref name="score"/>: an 11 lands in the top row's one free cell, and
    /// no launcher the range draws (1 to 6) matches a top block.</summary>
    private static void EndWith(TestGame game, int score)
    {
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(11);
        game.Pf.currentScore = score;
        game.Tap(0);
        Assert.True(game.Pf.mGameOver, $"score {score}: no game over");
    }

    /// <summary>Closes the game-over panel, which starts the next game, and waits for the panel to leave.</summary>
    private static void NextGame(TestGame game)
    {
        game.Until(() => game.Scene.OptionMoving.mCenter, "the game-over panel's arrival");
        game.TapButton(nameof(CloseOptions.CloseOption));
        game.Until(() => !game.Scene.OptionMoving.mCenter && !game.Scene.OptionMoving.Busy, "the panel's leaving");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void Finished_games_enter_best_first_ten_at_most_and_equal_scores_in_the_order_played(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        int[] played = [500, 300, 900, 300, 100, 700, 50, 300, 800, 600, 200, 40, 1000];
        for (var i = 0; i < played.Length; i++)
        {
            game.Clock.Today = new DateOnly(2026, 3, 1 + i);
            EndWith(game, played[i]);
            NextGame(game);
        }
        Assert.Equal([1000, 900, 800, 700, 600, 500, 300, 300, 300, 200], Scores(game));
        // The three 300s kept the order they were played in: the 2nd, 4th and 8th games.
        Assert.Equal([2, 4, 8], Table(game).entries.Where(e => e.Score == 300).Select(e => e.Date.Day));
        Assert.Equal(0, Table(game).latest);

        // A game below the tenth enters nothing and leaves no mark; one equal to the tenth comes after it, so neither.
        foreach (var score in new[] { 40, 200 })
        {
            EndWith(game, score);
            Assert.Equal(-1, Table(game).latest);
            Assert.Equal(10, Table(game).entries.Count);
            NextGame(game);
        }
        Assert.Equal([1000, 900, 800, 700, 600, 500, 300, 300, 300, 200], Scores(game));
    }

    [Fact]
    public void An_entry_holds_the_score_the_highest_block_made_and_the_date()
    {
        var game = new TestGame();
        game.Clock.Today = new DateOnly(2026, 7, 14);
        // The highest milestone reached counts, also when its block has left the board (merged on, or deleted).
        game.Scene.NewBlock.num[3] = true;
        EndWith(game, 4321);
        Assert.Equal([new BestScores.Entry(4321, 12, new DateOnly(2026, 7, 14), game.Pf.gameId)], Table(game).entries);
        NextGame(game);
        // Without a milestone, the highest block on the board: the 11 that ended it.
        EndWith(game, 4000);
        Assert.Equal(new BestScores.Entry(4000, 11, new DateOnly(2026, 7, 14), game.Pf.gameId), Table(game).entries[1]);
        Assert.NotEqual(Table(game).entries[0].Game, Table(game).entries[1].Game);
        Assert.Equal(1, Table(game).latest);
    }

    [Fact]
    public void The_final_block_enters_its_game_when_its_popup_is_confirmed_with_the_block_30()
    {
        var game = new TestGame();
        game.Scene.NewBlock.main = NewBlock.MaxMain - 1;
        for (var k = 0; k < NewBlock.Flags - 1; k++) game.Scene.NewBlock.num[k] = true;
        game.Board("29 . . . .");
        game.SetLauncher(29);
        game.Pf.currentScore = 5_000_000;
        game.Tap(-2);
        game.Until(() => game.Scene.NewBlock.show && game.Scene.NewBlock.choice == NewBlock.FinalPopup, "the final popup");
        Assert.Empty(Table(game).entries);
        game.Until(() => game.Pf.AllBlocksDone() && game.Pf.AllFallsDone(), "the merge's end");
        game.Press(Key.Enter);
        Assert.False(game.Scene.NewBlock.show);
        var entry = Assert.Single(Table(game).entries);
        Assert.Equal(30, entry.Block);
        Assert.True(entry.Score > 5_000_000);
        Assert.Equal(0, Table(game).latest);
    }

    [Fact]
    public void The_table_survives_restart_and_the_next_run_and_a_game_over_that_reopens_keeps_its_mark()
    {
        var game = new TestGame();
        EndWith(game, 700);
        NextGame(game);
        EndWith(game, 900);
        Assert.Equal(0, Table(game).latest);

        // The game that ended comes back with the program, with its entry still marked; new games keep the table.
        var reopened = new TestGame(store: game.Store, documents: game.Documents);
        Assert.True(reopened.Pf.mGameOver);
        Assert.Equal([900, 700], Scores(reopened));
        Assert.Equal(0, Table(reopened).latest);
        reopened.TapButton(nameof(CloseOptions.CloseOption));
        reopened.Frames(30);
        reopened.TapButton(nameof(Button4.Setting));
        reopened.Frames(20);
        reopened.TapButton(nameof(ButtonsOption.RestartAction));
        Assert.Empty(reopened.Numbers());
        Assert.Equal([900, 700], Scores(reopened));
        Assert.Equal([900, 700], Scores(new TestGame(documents: reopened.Documents)));
    }

    [Theory]
    [InlineData(null, "game over")]
    [InlineData(7, "game over")]
    [InlineData(null, "settings")]
    [InlineData(2, "settings")]
    public void The_table_opens_from_the_panel_once_it_is_in_and_covers_it_until_closed(int? shuffle, string mode)
    {
        var game = new TestGame(shuffle: shuffle);
        if (mode == "settings") game.TapButton(nameof(Button4.Setting));
        else EndWith(game, 1234);
        game.Frames(2);
        // On its way in the panel's button does nothing.
        game.TapButton(nameof(BestScores.ShowBestScores));
        Assert.False(Table(game).open, $"{mode}: the table opened while the panel slid in");
        game.Frames(20);
        game.TapButton(nameof(BestScores.ShowBestScores));
        // The table opens in its turn, at the start of the next frame.
        game.Frame();
        Assert.True(Table(game).open, mode);
        Assert.True(Table(game).card.activeInHierarchy, mode);
        Assert.Contains("Best scores button is pressed", game.Log.Lines);

        // The panel's buttons beneath take no click, not even a script's.
        game.TapButton(nameof(CloseOptions.CloseOption));
        game.TapButton(nameof(ButtonsOption.RestartAction));
        var restart = game.Scene.FindButton(nameof(ButtonsOption.RestartAction))!;
        Assert.False(game.Scene.ClickReaches(restart));
        game.Tap(0, 0);
        Assert.True(Table(game).open, $"{mode}: a click on the table closed it");
        Assert.True(game.Scene.PanelAsked, $"{mode}: the panel went");

        // Esc closes the table only; the panel stays as it was.
        game.Press(Key.Escape);
        Assert.False(Table(game).open);
        Assert.True(game.Scene.PanelAsked, $"{mode}: Esc went on to the panel");
        game.TapButton(nameof(BestScores.ShowBestScores));
        game.Frame();
        game.TapButton(nameof(BestScores.CloseBestScores));
        Assert.False(Table(game).open);
        game.TapButton(nameof(BestScores.ShowBestScores));
        game.Frame();
        game.Tap(0, -5.6f);
        Assert.False(Table(game).open, $"{mode}: a click beside the card left it up");
        Assert.True(game.Scene.OptionMoving.mCenter);
    }

    /// <summary>A store whose disk is what the last <see cref="Commit"/> left, as a file store's would be.</summary>
    private sealed class DiskStore : MemoryStore
    {
        public Dictionary<string, object> Disk { get; private set; } = new();
        /// <summary>Told at every commit, before the disk is taken.</summary>
        public Action? Committing { get; set; }

        public override void Commit()
        {
            Committing?.Invoke();
            Disk = Entries.ToDictionary(e => e.Key, e => e.Value);
        }
    }

    [Theory]
    [InlineData("game over", null)]
    [InlineData("game over", 4)]
    [InlineData("final block", null)]
    [InlineData("final block", 4)]
    public void The_save_that_ends_a_game_is_on_the_disk_before_the_game_enters_the_table(string end, int? shuffle)
    {
        var store = new DiskStore();
        var game = new TestGame(shuffle: shuffle, store: store);
        var id = game.Pf.gameId;
        var enteredAtCommit = new List<bool>();
        store.Committing = () => enteredAtCommit.Add(game.Documents.All.TryGetValue(BestScores.DocumentName, out var t) && t.Contains(id));
        if (end == "game over") EndWith(game, 800);
        else
        {
            game.Scene.NewBlock.main = NewBlock.MaxMain - 1;
            for (var k = 0; k < NewBlock.Flags - 1; k++) game.Scene.NewBlock.num[k] = true;
            game.Board("29 . . . .");
            game.SetLauncher(29);
            game.Tap(-2);
            game.Until(() => game.Scene.NewBlock.show && game.Scene.NewBlock.choice == NewBlock.FinalPopup && game.Pf.AllBlocksDone(), "the final popup");
            game.Press(Key.Enter);
        }
        Assert.Equal([false], enteredAtCommit);
        Assert.Equal(1, store.Disk[SaveKeys.GameOver]);
        Assert.Equal(id, store.Disk[SaveKeys.GameId]);
        Assert.Equal(Table(game).entries[0].Score, store.Disk[SaveKeys.Score]);
        Assert.Equal(id, Assert.Single(Table(game).entries).Game);
    }

    private const string Ended = "00000000000000aa", Other = "00000000000000bb";

    private static MemoryDocuments TableOf(params (int Score, string Game)[] entries)
    {
        var documents = new MemoryDocuments();
        var list = string.Join(", ", entries.Select(e => $$"""{ "score": {{e.Score}}, "block": 9, "date": "2026-02-03", "game": "{{e.Game}}" }"""));
        documents.Write(BestScores.DocumentName, $$"""{ "entries": [{{list}}], "latest": 0 }""", out _);
        return documents;
    }

    public static TheoryData<string, bool, string?, string, bool> SavesAtStart() => new()
    {
        // name, the save is over, its GameId (null: none), the table's game, whether the start enters the saved game
        { "over and not entered: stopped between the two writes", true, Ended, Other, true },
        { "over and entered", true, Ended, Ended, false },
        { "over, from a version before identities, which entered it first", true, null, Other, false },
        { "over, with a GameId edited out of shape", true, "AA", Other, false },
        { "not over", false, Ended, Other, false },
    };

    [Theory]
    [MemberData(nameof(SavesAtStart))]
    public void A_start_enters_a_game_that_its_save_says_is_over_when_the_table_lacks_it(string name, bool over, string? id, string inTable, bool enters)
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 2);
        store.SetInt(SaveKeys.Score, 777);
        store.SetInt(SaveKeys.Cell(0, 6), 5);
        if (over) store.SetInt(SaveKeys.GameOver, 1);
        if (id != null) store.SetString(SaveKeys.GameId, id);
        var documents = TableOf((500, inTable));
        var before = documents.All[BestScores.DocumentName];
        var game = new TestGame(store: store, documents: documents);
        Assert.Equal(over, game.Pf.mGameOver);
        if (enters)
        {
            Assert.True(Scores(game).SequenceEqual([777, 500]), $"{name}: {string.Join(", ", Scores(game))}");
            Assert.Equal(id, Table(game).entries[0].Game);
            Assert.Equal(0, Table(game).latest);
        }
        else Assert.True(documents.All[BestScores.DocumentName] == before, $"{name}: the table was written");
        game.Frames(5);
        Assert.Equal(enters ? 2 : 1, Table(game).entries.Count);
    }

    [Theory]
    [InlineData(900)]
    [InlineData(300)]
    public void A_game_entered_again_replaces_its_own_entry(int score)
    {
        // A game already in the table whose save could not be marked over (a disk that refused the write) ends again.
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 2);
        store.SetString(SaveKeys.GameId, Ended);
        var game = new TestGame(store: store, documents: TableOf((700, Other), (600, Ended), (400, Other[..15] + "c")));
        EndWith(game, score);
        Assert.Equal(score == 900 ? [900, 700, 400] : [700, 400, 300], Scores(game));
        Assert.Single(Table(game).entries, e => e.Game == Ended);
        Assert.Equal(score == 900 ? 0 : 2, Table(game).latest);
    }

    /// <summary>Hands out the identities given, in turn.</summary>
    private sealed class ListedIds(params string[] ids) : IIdSource
    {
        private int next;
        public string Next() => ids[next++ % ids.Length];
    }

    [Fact]
    public void A_new_game_never_draws_the_identity_of_a_game_in_the_table()
    {
        var scene = SceneBuilder.Build(new TwofoldServices { Ids = new ListedIds(Ended, Ended, Other) });
        scene.Start();
        Assert.Equal(Ended, scene.Playfield.gameId);
        scene.Playfield.currentScore = 100;
        scene.Playfield.GameOver();
        scene.NewBlock.NewGame(GameEnd.Finished);
        // Drawn again, the ended game's identity would make the next game replace its entry.
        Assert.Equal(Other, scene.Playfield.gameId);
    }

    [Fact]
    public void The_dump_shows_the_table_its_mark_and_whether_it_is_up()
    {
        using var session = new TestGame().Session;
        var game = session.Scene;
        game.Playfield.GameOver();
        session.Run(new ScriptCommand.Wait(20));
        session.Run(new ScriptCommand.Click(nameof(BestScores.ShowBestScores)));
        using var doc = JsonDocument.Parse(Dump.ToJson(game, session.LogLines));
        var table = doc.RootElement.GetProperty("bestScores");
        var entry = Assert.Single(table.GetProperty("entries").EnumerateArray());
        Assert.Equal(0, entry.GetProperty("score").GetInt32());
        Assert.Equal("2026-01-01", entry.GetProperty("date").GetString());
        Assert.Equal(0, table.GetProperty("latest").GetInt32());
        Assert.True(table.GetProperty("open").GetBoolean());
    }
}
