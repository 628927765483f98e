using System.Text.Json.Nodes;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Tests.Game;

/// <summary>The hint: every column played ahead in a copy of the game, the best one lit up, the game itself untouched.</summary>
public class HintTests
{
    private const int None = Playfield.NoCell;

    /// <summary>
    /// Boards on which one column makes a chain of three merges and every other merges nothing, or once at most:
    /// the rows (bottom rows, top first), the launcher, the winning column and what it scores.
    /// </summary>
    public static TheoryData<string, string[], int, int, int> ClearWinners => new()
    {
        // 1 on 1, the 2 beside it, then the 3 that falls into the gap.
        { "fall into the gap, left", [". 3 . . .", "1 2 5 6 5"], 1, 0, 4 + 8 + 16 },
        { "fall into the gap, right", [". . . 3 .", "5 6 5 2 1"], 1, 4, 4 + 8 + 16 },
        // Along the bottom row from the middle.
        { "along the row", ["6 2 1 3 6"], 1, 2, 4 + 8 + 16 },
        // Down a column of 2, 3, 4 under the launcher's 2.
        { "down the column", ["6 7 6 2 7", "7 6 7 3 6", "6 7 6 4 7"], 2, 3, 8 + 16 + 32 },
        // Against a column that merges once.
        { "three against one", [". 3 . . .", "1 2 5 6 1"], 1, 0, 4 + 8 + 16 },
        // A direct merge with the top block of a full column, and its chain down the column.
        { "direct merge", ["3 . . . .", "4 6 5 6 5", "5 7 8 7 8", "8 9 7 9 7", "7 8 9 8 9", "9 7 8 7 8", "8 9 7 9 7"], 3, 0, 16 + 32 + 64 },
        // Down a column of 7, 8, 9, through the popups of the first 9 and the first 10, which the copy confirms.
        { "through two milestone popups", ["6 5 6 7 5", "5 6 5 8 6", "6 5 6 9 5"], 7, 3, 256 + 512 + 1024 },
        // Big blocks late in a game: two draws of such points sum past what an int holds.
        { "points past an int's reach", ["26 . 27 5 6"], 26, 1, (1 << 27) + (1 << 28) },
    };

    [Theory]
    [MemberData(nameof(ClearWinners))]
    public void On_a_board_where_one_column_clearly_wins_the_hint_picks_it_and_each_look_ahead_matches_the_real_shot(
        string name, string[] rows, int launcher, int winner, int points)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            var game = Game(rows, launcher, shuffle);
            game.Press(Key.H);
            Assert.True(game.Scene.Hint.column == winner, $"{name}, shuffle {shuffle}: the hint lit up {game.Scene.Hint.column}, not {winner}");

            // What the copy played is what the shot does in the game itself.
            for (var c = 0; c < Playfield.Columns; c++)
            {
                var outcome = LookAhead.Play(Game(rows, launcher, shuffle).Scene, c);
                var real = Game(rows, launcher, shuffle);
                PlayOut(real, c);
                Assert.True(outcome is { } o && o.Gained == real.Pf.currentScore
                    && o.FreeCells == 35 - real.Numbers().Count() && o.Highest == real.Numbers().Max(),
                    $"{name}, shuffle {shuffle}, column {c}: looked ahead {outcome}, played {real.Pf.currentScore} points\n{real.Describe()}");
                Assert.True(c != winner || real.Pf.currentScore == points, $"{name}: the winner scores {real.Pf.currentScore}, not {points}");
            }
        }
    }

    /// <summary>
    /// Boards on which the column that one draw ahead ranks best leaves the next launchers worse off: the rows (bottom
    /// rows, top first), the launcher, the column one draw ahead picks and the column two draws ahead picks.
    /// </summary>
    public static TheoryData<string, string[], int, int, int> TwoDrawWinners => new()
    {
        // The 4 on the 4 scores now; beside the 2 it leaves the 4 to merge into for more of the next launchers.
        { "points now against more points next", ["4 6 5 2 5"], 4, 0, 3 },
        { "points now against a pair kept", ["2 4 1 5 6"], 4, 1, 2 },
        // On the 2 it scores at once; in the gap at the left it builds what the next draws merge with.
        { "points now against the gap", [". . 6 . .", "7 6 3 1 2"], 2, 4, 0 },
        // Shots alike one draw ahead, which the lowest landing breaks for column 0: the next draws part them.
        { "a tie one draw ahead", ["5 6 3 6 4"], 2, 0, 1 },
        { "a tie broken by the landing", ["3 . 3 . 3", "2 3 2 3 6"], 6, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(TwoDrawWinners))]
    public void Where_the_best_shot_now_leaves_the_next_draws_worse_off_the_hint_looks_past_it(
        string name, string[] rows, int launcher, int oneDraw, int twoDraws)
    {
        foreach (var shuffle in TestGame.Orders)
        {
            ShotOutcome? now = null;
            for (var c = 0; c < Playfield.Columns; c++)
                if (LookAhead.Play(Game(rows, launcher, shuffle).Scene, c) is { } o && (now == null || o.BetterThan(now.Value))) now = o;
            Assert.True(now?.Column == oneDraw, $"{name}, shuffle {shuffle}: one draw ahead ranks {now} best, not column {oneDraw}");

            var game = Game(rows, launcher, shuffle);
            game.Press(Key.H);
            Assert.True(game.Scene.Hint.column == twoDraws, $"{name}, shuffle {shuffle}: the hint lit up {game.Scene.Hint.column}, not {twoDraws}");
            var best = LookAhead.TwoDraws(Game(rows, launcher, shuffle).Scene, twoDraws);
            var passed = LookAhead.TwoDraws(Game(rows, launcher, shuffle).Scene, oneDraw);
            Assert.True(best is { } b && passed is { } p && b.BetterThan(p), $"{name}: two draws ahead {best} against {passed}");
        }
    }

    /// <summary>Boards and the first shot weighed: through plain drops, milestone popups, and a column only some launchers take.</summary>
    public static TheoryData<string, string[], int, int> SecondDraws => new()
    {
        { "plain drops", [". . 6 . .", "7 6 3 1 2"], 2, 0 },
        { "through two milestone popups", ["6 5 6 7 5", "5 6 5 8 6", "6 5 6 9 5"], 7, 3 },
        // Only a 3 takes the full column, and runs a chain down it.
        { "a full column that only one launcher takes", ["3 . . . .", "4 . . . .", "5 . . . .", "6 . . . .", "7 . . . .", "8 . . . .", "9 1 2 1 2"], 5, 4 },
    };

    [Theory]
    [MemberData(nameof(SecondDraws))]
    public void Two_draws_ahead_sums_what_the_game_itself_does_with_each_next_launcher_at_its_best_column(
        string name, string[] rows, int launcher, int column)
    {
        var weighed = LookAhead.TwoDraws(Game(rows, launcher).Scene, column);
        var first = Game(rows, launcher);
        PlayOut(first, column);
        long gained = 0;
        int free = 0, highest = 0;
        var next = first.Scene.NewBlock.main + 1;
        for (var n = next; n < next + LookAhead.Draws; n++)
        {
            ShotOutcome? best = null;
            for (var c = 0; c < Playfield.Columns; c++)
            {
                var real = Game(rows, launcher);
                PlayOut(real, column);
                real.SetLauncher(n);
                real.Frames(5);
                if (!real.Scene.PoolFall.ShownLauncher()!.AcceptsTap(c - 2, 0)) continue;
                var landing = Enumerable.Range(0, Playfield.Rows).LastOrDefault(r => real.Pf.grid[c, r] == null, -1);
                var before = real.Pf.currentScore;
                PlayOut(real, c);
                var o = new ShotOutcome(c, real.Pf.currentScore - before, 35 - real.Numbers().Count(), real.Numbers().Max(), landing);
                if (best == null || o.BetterThan(best.Value)) best = o;
            }
            Assert.True(best != null, $"{name}: no column takes launcher {n}");
            gained += first.Pf.currentScore + best.Value.Gained;
            free += best.Value.FreeCells;
            highest += best.Value.Highest;
        }
        Assert.True(weighed is { } w && w.Gained == gained && w.FreeCells == free && w.Highest == highest,
            $"{name}: looked ahead {weighed}, played {gained} points, {free} free cells, highest {highest}");
    }

    [Fact]
    public void A_hint_changes_nothing_in_the_game_a_dump_after_it_differs_only_in_hint()
    {
        var asked = Played();
        var plain = Played();
        var before = Without(asked, "hint");
        Assert.Equal(before, Without(plain, "hint"));

        asked.Press(Key.H);
        plain.Frame();
        var hint = Parse(asked)["hint"];
        Assert.True(hint is JsonValue v && v.GetValue<int>() is >= 0 and < Playfield.Columns, $"hint {hint}");
        Assert.Null(Parse(plain)["hint"]);
        Assert.Equal(before, Without(asked, "hint"));
        Assert.Equal(before, Without(plain, "hint"));

        // Its draws untouched, the game goes on as the one that never asked: the same next launchers, board and store.
        for (var shot = 0; shot < 6; shot++)
        {
            var c = (shot * 3 + 1) % Playfield.Columns;
            asked.Shoot(c);
            plain.Shoot(c);
            Assert.Equal(Without(plain, "hint"), Without(asked, "hint"));
        }
    }

    [Fact]
    public void A_hint_is_worked_out_only_in_a_frame_that_asks_for_one_and_once_for_key_and_click_together()
    {
        var game = Played();
        var hint = game.Scene.Hint;
        for (var c = 0; c < Playfield.Columns; c++) game.Shoot(c);
        game.Frames(300);
        Assert.Equal(0, hint.computed);

        game.Scene.Input.Press(Key.H);
        game.TapButton(nameof(Hint.ShowHint));
        Assert.Equal(1, hint.computed);
        game.Frames(300);
        Assert.Equal(1, hint.computed);
        game.TapButton(nameof(Hint.ShowHint));
        Assert.Equal(2, hint.computed);
    }

    [Fact]
    public void The_hint_stays_about_two_seconds_and_goes_at_once_when_a_shot_starts()
    {
        var game = Played();
        var hint = game.Scene.Hint;
        game.Press(Key.H);
        var shown = hint.column;
        Assert.NotEqual(None, shown);
        var frames = game.Until(() => hint.column == None, "the hint going", 400);
        Assert.InRange(frames + 1, 110, 125);
        Assert.False(hint.Busy);

        game.Press(Key.H);
        Assert.Equal(shown, hint.column);
        game.Tap(shown - 2);
        game.Frame();
        Assert.Equal(None, hint.column);
        Assert.False(hint.Busy);
    }

    [Fact]
    public void The_hint_button_sits_outside_the_tap_region_and_a_click_on_it_shoots_nothing()
    {
        var game = Played();
        var at = game.Scene.Hint.HintButton.Owner.position;
        Assert.False(at.X is >= -2.5f and <= 2.5f && at.Y is >= -4.5f and <= 3.5f, $"the hint button at {at}");
        var board = game.Rows();
        game.TapButton(nameof(Hint.ShowHint));
        Assert.NotEqual(None, game.Scene.Hint.column);
        Assert.False(game.Scene.Launchers.movingBlock);
        game.Frames(60);
        Assert.Equal(board, game.Rows());
    }

    [Fact]
    public void With_no_column_that_takes_the_launcher_the_hint_says_no_move()
    {
        var game = new TestGame();
        game.Board(TestGame.OneCellLeft);
        game.Put(2, 0, 11);
        game.SetLauncher(3);
        game.Frames(10);
        var hint = game.Scene.Hint;
        game.Press(Key.H);
        Assert.True(hint.noMove && hint.column == None && hint.Busy && hint.computed == 1, $"noMove {hint.noMove}, column {hint.column}");
        game.Frames(130);
        Assert.False(hint.noMove);
        Assert.False(hint.Busy);
    }

    /// <summary>Ways the game stops taking a shot: a booster armed, a popup up, the panel in, a shot under way, the game over.</summary>
    public static TheoryData<string> Blockers => ["delete armed", "swap armed", "popup", "panel", "shot under way", "game over"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void While_the_game_takes_no_shot_the_hint_does_nothing(string blocker)
    {
        var game = Played();
        var pf = game.Pf;
        switch (blocker)
        {
            case "delete armed": game.TapButton(nameof(Button1.DeleteBlock)); Assert.True(pf.mDeleteSelected); break;
            case "swap armed": game.TapButton(nameof(Button2.SwapBlock)); Assert.True(pf.mSpawnSelected); break;
            case "popup":
                game.Scene.NewBlock.choice = NewBlock.NewBlockPopup;
                game.Scene.NewBlock.SetActive(8);
                break;
            case "panel":
                game.TapButton(nameof(Button4.Setting));
                game.Until(() => game.Scene.OptionMoving.mCenter, "the panel coming in");
                break;
            case "shot under way": game.Tap(0); break;
            case "game over": pf.GameOver(); break;
        }
        game.Frame();
        game.Press(Key.H);
        game.TapButton(nameof(Hint.ShowHint));
        var hint = game.Scene.Hint;
        Assert.True(hint.computed == 0 && hint.column == None && !hint.noMove, $"{blocker}: computed {hint.computed}, column {hint.column}");
    }

    /// <summary>Shoots <paramref name="column"/> and plays until the board is still, confirming every popup with Enter.</summary>
    private static void PlayOut(TestGame game, int column)
    {
        game.Tap(column - 2);
        game.Until(() =>
        {
            if (game.Scene.NewBlock.show && !game.Scene.NewBlock.second) game.Scene.Input.Press(Key.Enter);
            return !game.Scene.NewBlock.show && game.IsStill();
        }, $"the shot into column {column} coming to rest");
    }

    private static TestGame Game(string[] rows, int launcher, int? shuffle = null)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board(rows);
        game.SetLauncher(launcher);
        game.Frames(5);
        return game;
    }

    /// <summary>A game some shots in, saved and logged, its labels done counting.</summary>
    private static TestGame Played()
    {
        var game = new TestGame(seed: 5);
        game.Board("4 6 . 7 5", "5 7 2 8 6");
        game.SetLauncher(2);
        foreach (var c in new[] { 2, 0, 4, 1 }) game.Shoot(c);
        game.Frames(60);
        Assert.True(game.Scene.Hint.Ready(), game.Describe());
        return game;
    }

    private static JsonObject Parse(TestGame game) => JsonNode.Parse(Dump.ToJson(game.Scene, game.Log.Lines))!.AsObject();

    private static string Without(TestGame game, string key)
    {
        var o = Parse(game);
        Assert.True(o.Remove(key), $"the dump has no {key}");
        // The replay records the key that asked, as it records every input.
        (o["store"] as System.Text.Json.Nodes.JsonObject)?.Remove(SaveKeys.Replay);
        return o.ToJsonString();
    }
}
