/*
 * Checks the saved game in both directions: which keys SaveGame writes, and what a new game makes
 * of a store that is complete, old, damaged or finished. Most tests fill a MemoryStore, or take
 * the one a played game leaves behind, and hand it to a TestGame, which has loaded it by the time
 * its constructor returns. They then compare the board, the launcher, the scores and the log
 * lines. A board loads only if the store holds StartBlock, so the tests that load cells set that
 * key first.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class SaveGameTests
{
    [Fact]
    public void Saving_writes_every_key_of_the_game()
    {
        // Each value set here differs from its neighbours' or from a new game's, so a key written
        // from the wrong field shows up. The bonus is left alone and is saved as the 300 of a new
        // game.
        var game = new TestGame();
        game.Put(0, 6, 3);
        game.Put(4, 6, 5);
        game.SetLauncher(4);
        game.Pf.currentScore = 1234;
        game.Pf.TwoBlocks = true;
        game.Scene.NewBlock.num[2] = true;
        // The main field is what the save stores under BlockRange, checked below as 1.
        game.Scene.NewBlock.main = 1;
        game.Pf.SaveGame();

        var s = game.Store;
        Assert.Equal(3, s.GetInt(SaveKeys.Cell(0, 6)));
        Assert.Equal(5, s.GetInt(SaveKeys.Cell(4, 6)));
        // The cell keys are the two-character ones, column then row, as "36" for column 3, row 6.
        // Five columns by seven rows make 35; two hold blocks, so 33 must be written as 0 rather
        // than left out.
        var cells = SaveKeys.All().Select(k => k.Key).Where(k => k.Length == 2).ToList();
        Assert.Equal(35, cells.Count(s.HasKey));
        Assert.Equal(33, cells.Count(k => s.GetInt(k) == 0));
        Assert.Equal(4, s.GetInt(SaveKeys.StartBlock));
        Assert.Equal(1234, s.GetInt(SaveKeys.Score));
        Assert.Equal(300, s.GetInt(SaveKeys.Bonus));
        Assert.Equal(1, s.GetInt(SaveKeys.TwoBlocks));
        Assert.Equal(0, s.GetInt(SaveKeys.OneBlock));
        Assert.Equal(0, s.GetInt(SaveKeys.BlockStop));
        Assert.Equal(1, s.GetInt(SaveKeys.BlockRange));
        Assert.Equal(Enumerable.Range(0, 22).Select(i => i == 2 ? 1 : 0), Enumerable.Range(0, 22).Select(i => s.GetInt(SaveKeys.Num(i))));
        Assert.Equal(game.Pf.gameId, s.GetString(SaveKeys.GameId));
        // SaveGame must not touch these keys. The game over, the sound switch, the record and the
        // review are not part of what it writes.
        Assert.False(s.HasKey(SaveKeys.GameOver) || s.HasKey(SaveKeys.Sound) || s.HasKey(SaveKeys.Record) || s.HasKey(SaveKeys.Review));
    }

    /// <summary>
    /// An identity is 16 lowercase hex digits: the same digits in capitals are refused. A missing
    /// one is replaced silently, while a malformed one is replaced with a log line.
    /// </summary>
    public static TheoryData<string, string?, bool, string?> StoredIds() => new()
    {
        // name, the stored GameId (null: none), whether the game keeps it, the line it says
        { "a save that has one keeps it", "0123456789abcdef", true, null },
        { "an old save without one gets one", null, false, null },
        { "one edited out of shape", "0123456789ABCDEF", false, "Stored \"GameId\" is not 16 hex digits; the game takes a new identity" },
        { "one too short", "abc", false, "Stored \"GameId\" is not 16 hex digits; the game takes a new identity" },
    };

    [Theory]
    [MemberData(nameof(StoredIds))]
    public void A_game_keeps_its_identity_in_its_save_and_an_old_save_gets_one_at_load(string name, string? stored, bool kept, string? line)
    {
        // StartBlock makes this a game that loads, and the 5 in column 0 stays clear of the later
        // shot into column 4.
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 2);
        store.SetInt(SaveKeys.Cell(0, 6), 5);
        if (stored != null) store.SetString(SaveKeys.GameId, stored);
        var game = new TestGame(store: store);
        var id = game.Pf.gameId;
        Assert.True(Playfield.IsGameId(id), $"{name}: {id}");
        if (kept) Assert.Equal(stored, id);
        else Assert.NotEqual(stored, id);
        Assert.Equal(line == null ? [] : [line], game.Log.Lines.Where(l => l.Contains(SaveKeys.GameId)));
        // Loading writes nothing: the file learns the identity at the next save.
        Assert.Equal(stored, store.GetString(SaveKeys.GameId));

        // The shot makes the game save, which is when a newly drawn identity first reaches the
        // store. A second load must then keep it instead of drawing another.
        game.Shoot(4);
        Assert.Equal(id, store.GetString(SaveKeys.GameId));
        Assert.Equal(id, new TestGame(store: store).Pf.gameId);
    }

    /// <summary>
    /// Covers a replay that matches its save, one that names another game, and one whose save has a
    /// damaged identity. Only the first is continued; the others start a new recording and log a
    /// single line, even where both the identity and the replay are given up.
    /// </summary>
    [Theory]
    [InlineData("its own", null, null, null)]
    [InlineData("another game's", null, "fedcba9876543210", "Stored \"Replay\" records another game (fedcba9876543210, not ID); recording the game from here")]
    [InlineData("its own under a damaged identity", "0123456789ABCDEF", null, "Stored \"GameId\" is not 16 hex digits; the game takes a new identity and is recorded from here")]
    public void A_saved_replay_goes_on_only_under_the_identity_it_names(string name, string? storedId, string? replayOf, string? line)
    {
        var first = new TestGame();
        first.Shoot(2);
        var store = first.Store;
        var saved = store.GetString(SaveKeys.Replay)!;
        Assert.Contains("# game " + first.Pf.gameId + "\n", saved);
        if (storedId != null) store.SetString(SaveKeys.GameId, storedId);
        if (replayOf != null) store.SetString(SaveKeys.Replay, saved.Replace(first.Pf.gameId, replayOf, StringComparison.Ordinal));

        // Another seed: identities drawn from the same one would repeat the first game's.
        var game = new TestGame(2, store: store);
        var id = game.Pf.gameId;
        var said = game.Log.Lines.Where(l => l.Contains(SaveKeys.Replay) || l.Contains(SaveKeys.GameId)).ToArray();
        // The expected line carries ID where the loaded game's identity belongs, because that is
        // known only at run time. The replacement is case-sensitive, so the "Id" within "GameId"
        // stays as it is.
        Assert.True((line == null ? [] : new[] { line.Replace("ID", id, StringComparison.Ordinal) }).SequenceEqual(said), $"{name}: {string.Join(" | ", said)}");
        // Whatever is recorded is this game's: its entry's replay names it.
        var recorded = game.Scene.Recording.Text();
        Assert.Equal(id, ReplayText.Read(recorded, out _)!.Game);
        // A continued recording begins with the saved text unchanged; one begun afresh does not.
        // The log line and the restart must therefore go together.
        Assert.Equal(line == null, recorded.StartsWith(saved, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_new_game_draws_its_own_identity()
    {
        // HashSet.Add returns false for a value already present, so each Add below proves that the
        // identity differs from all the earlier ones, not just from the last.
        var game = new TestGame();
        var ids = new HashSet<string> { game.Pf.gameId };
        game.Shoot(2);
        game.TapButton(nameof(Button4.Setting));
        game.Frames(20);
        game.TapButton(nameof(ButtonsOption.RestartAction));
        // A game with a shot asks first.
        game.Frame();
        game.TapButton(nameof(Confirmation.Abandon));
        Assert.True(ids.Add(game.Pf.gameId), "Restart kept the identity");
        // The second way to a new game: the game ends and is closed as finished, without the
        // Restart button or its question.
        game.Pf.GameOver();
        game.Scene.NewBlock.NewGame(GameEnd.Finished);
        Assert.True(ids.Add(game.Pf.gameId), "the game-over close kept the identity");
        // The launcher takes no shot until the panel has left, so shooting earlier would not bring
        // about the save checked below.
        game.Until(() => game.TakesShots(), "the panel's leaving");
        game.Shoot(2);
        Assert.Equal(game.Pf.gameId, game.Store.GetString(SaveKeys.GameId));
    }

    [Fact]
    public void An_unknown_block_name_leaves_its_key_as_it_was()
    {
        // A block is saved by the number its name stands for. With a name that stands for none,
        // the key keeps its old 9: neither the 3 the block was made with nor a 0 is written.
        var game = new TestGame();
        game.Store.SetInt(SaveKeys.Cell(2, 6), 9);
        game.Put(2, 6, 3).name = "stranger";
        game.Pf.SaveGame();
        Assert.Equal(9, game.Store.GetInt(SaveKeys.Cell(2, 6)));
    }

    [Fact]
    public void A_saved_game_loads_back_in_a_fresh_scene()
    {
        // The two games use different seeds, 11 and 99, so equal boards and launchers must come
        // from the store and not from the same random draws.
        var game = new TestGame(seed: 11);
        game.Shoot(0);
        game.Shoot(4);
        game.Shoot(2);
        game.Scene.NewBlock.num[0] = true;
        game.Scene.NewBlock.main = 0;
        game.Pf.SaveGame();

        var copy = new TestGame(seed: 99, store: game.Store);
        Assert.Equal(game.Rows(), copy.Rows());
        Assert.Equal(game.Pf.currentScore, copy.Pf.currentScore);
        Assert.Equal(game.Pf.OneBlock, copy.Pf.OneBlock);
        Assert.Equal(game.Pf.TwoBlocks, copy.Pf.TwoBlocks);
        Assert.Equal(game.Pf.blockStop, copy.Pf.blockStop);
        Assert.Equal(game.Pf.startBlock!.name, copy.Pf.startBlock!.name);
        Assert.Equal(game.Launcher()!.name, copy.Launcher()!.name);
        Assert.Equal(game.Scene.NewBlock.num, copy.Scene.NewBlock.num);
        Assert.False(copy.Pf.mGameOver);
        // The loaded blocks stand shown on their cells, and the game plays on.
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 7; r++)
                if (copy.Pf.grid[c, r] is { } o)
                {
                    Assert.True(o.activeSelf);
                    Assert.Equal(Playfield.CellPosition(c, r), o.position);
                }
        copy.Frame();
        Assert.Equal(copy.Pf.currentScore, copy.Scene.ScoreText.score);
        copy.Shoot(1);
        Assert.NotEqual(0, copy.At(1, 6));
    }

    [Fact]
    public void A_finished_game_reopens_in_its_game_over_state()
    {
        // The board has one free cell and the shot into it ends the game. Nothing is saved by hand
        // here: the store must already hold the finished state from play.
        var game = new TestGame(seed: 3);
        game.Board(TestGame.OneCellLeft);
        game.SetLauncher(1);
        game.Tap(0);
        Assert.True(game.Pf.mGameOver);

        var copy = new TestGame(store: game.Store);
        Assert.True(copy.Pf.mGameOver);
        Assert.True(copy.Scene.OptionMoving.mCenter);
        Assert.Equal(new Vector3(0, 0.5f, 0), copy.Scene.OptionMoving.option.position);
        Assert.True(copy.Scene.Button4.black.activeSelf);
        Assert.True(copy.Scene.OptionMoving.pool.GetChild(PanelPart.GameOverTitle).activeSelf);
        Assert.False(copy.Scene.OptionMoving.pool.GetChild(PanelPart.Restart).activeSelf);
        Assert.Equal(game.Rows(), copy.Rows());
        // A reopened finished game must refuse shots too: the tap and the 30 frames after it leave
        // the rows unchanged.
        var before = copy.Rows();
        copy.Tap(0);
        copy.Frames(30);
        Assert.Equal(before, copy.Rows());
    }

    [Fact]
    public void Without_StartBlock_nothing_of_the_board_loads()
    {
        // The cell, the score and OneBlock are all valid here, yet they are ignored because
        // StartBlock is missing.
        var store = new MemoryStore();
        store.SetInt(SaveKeys.Cell(2, 6), 5);
        store.SetInt(SaveKeys.Score, 40);
        store.SetInt(SaveKeys.OneBlock, 1);
        var game = new TestGame(store: store);
        Assert.True(game.Pf.FirstBlock());
        Assert.Equal(0, game.Pf.currentScore);
        Assert.False(game.Pf.OneBlock);
        // An empty board with no saved launcher starts a new game with the number-1 launcher.
        Assert.Equal("block1", game.Launcher()!.name);
    }

    /// <summary>
    /// Launcher numbers run from 1 to 30, so 0 and -7 become 1, and 31 and 1000 become 30. The log
    /// mentions StartBlock exactly when the value had to be changed.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(31, 30)]
    [InlineData(1000, 30)]
    [InlineData(12, 12)]
    public void A_stored_launcher_out_of_range_loads_as_the_nearest_one(int stored, int loaded)
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, stored);
        var game = new TestGame(store: store);
        Assert.Equal(Names.Launcher[loaded], game.Launcher()!.name);
        Assert.Same(game.Launcher(), game.Pf.startBlock);
        Assert.Equal(stored != loaded, game.Log.Lines.Any(l => l.Contains(SaveKeys.StartBlock)));
    }

    /// <summary>
    /// Cells run from 0 to 30, one lower than the launcher, since 0 is an empty cell. So -3 loads
    /// as empty with a warning, and a plain 0 loads without one.
    /// </summary>
    [Theory]
    [InlineData(31, 30)]
    [InlineData(int.MaxValue, 30)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(17, 17)]
    public void A_stored_cell_loads_clamped_and_never_crashes(int stored, int loaded)
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 2);
        store.SetInt(SaveKeys.Cell(3, 6), stored);
        var game = new TestGame(store: store);
        Assert.Equal(loaded, game.At(3, 6));
        Assert.Equal(stored is < 0 or > 30, game.Log.Lines.Any(l => l.StartsWith("Stored cell \"36\"")));
    }

    [Fact]
    public void Hand_edited_out_of_range_values_load_as_valid_ones()
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 2);
        store.SetInt(SaveKeys.Score, -50);
        store.SetInt(SaveKeys.Bonus, -1);
        store.SetInt(SaveKeys.BlockRange, -4);
        var game = new TestGame(store: store);
        // The score label takes its value in a frame, so one has to pass before it is compared.
        game.Frame();
        Assert.Equal(0, game.Pf.currentScore);
        Assert.Equal(0, game.Scene.BonusText.bonusScore);
        Assert.Equal(0, game.Scene.NewBlock.main);
        Assert.Equal(0, game.Scene.ScoreText.score);
        Assert.Contains(game.Log.Lines, l => l.Contains("\"Score\""));
        Assert.Contains(game.Log.Lines, l => l.Contains("\"BlockRange\""));
    }

    [Fact]
    public void ResetAll_returns_a_new_game_and_the_next_save_writes_it()
    {
        var game = new TestGame();
        game.Shoot(0);
        var pf = game.Pf;
        pf.currentScore = 500;
        game.Scene.BonusText.bonusScore = 120;
        // Every field is first set to the opposite of what the reset must leave, so a field it
        // skipped would fail below. The block code and sound2 are set to show that they survive.
        pf.mGameOver = pf.mDeleteSelected = pf.blockStop = pf.fallStop = true;
        pf.mFallsDone = pf.DoForAll = false;
        pf.position1 = Vector3.One;
        pf.block[2, 2] = ActionCode.SlideDown;
        pf.sound2 = true;

        pf.ResetAll();

        Assert.True(pf.FirstBlock());
        Assert.Null(pf.startBlock);
        Assert.Equal(0, pf.currentScore);
        Assert.Equal(300, game.Scene.BonusText.bonusScore);
        Assert.False(pf.mGameOver || pf.mDeleteSelected || pf.blockStop || pf.fallStop || pf.OneBlock);
        Assert.True(pf.mFallsDone && pf.DoForAll);
        Assert.Equal(Playfield.NonePosition, pf.position1);
        // The action codes and the sound cues are not the reset's business.
        Assert.Equal(4, pf.block[2, 2]);
        Assert.True(pf.sound2);
        // The reset has left startBlock null, and saving must work in that state.
        pf.SaveGame();
        Assert.Equal(0, game.Store.GetInt(SaveKeys.Score));
        Assert.Equal(300, game.Store.GetInt(SaveKeys.Bonus));
    }

    [Fact]
    public void The_loading_step_runs_after_the_pool_so_loaded_blocks_stay_shown()
    {
        var store = new MemoryStore();
        store.SetInt(SaveKeys.StartBlock, 3);
        store.SetInt(SaveKeys.Cell(0, 6), 4);
        var game = new TestGame(store: store);
        // The order of AllComponents stands for the order of the steps. The last assertion checks
        // the result itself: the block loaded into column 0 is still shown after the pool's step.
        var components = game.Scene.AllComponents.ToList();
        var loading = components.IndexOf(game.Pf);
        Assert.True(loading > components.IndexOf(game.Scene.Pool));
        Assert.True(loading > components.IndexOf(game.Scene.OptionMoving));
        Assert.True(loading > components.IndexOf(game.Scene.Button4));
        Assert.True(game.Pf.grid[0, 6]!.activeSelf);
    }
}
