/*
 * Plays the popups that interrupt a game: the one for a newly reached number, the range upgrades
 * that may follow it, and the final one for block 30. A merge opens a popup, the board's chain is
 * held until the player confirms, and the confirmation pays the bonus, raises the range or starts
 * a new game before the chain goes on. The tests read this from NewBlock: show, second for the
 * wait between popups, choice for the kind, main for the range and num for the numbers reached.
 * UntilPopup has to come before a confirmation, and UntilUpgradePopup after one that leads to an
 * upgrade.
 */
using System.Numerics;
using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Game;

public class PopupTests
{
    private static NewBlock Popup(TestGame game) => game.Scene.NewBlock;

    /// <summary>Plays frames until a popup is up (and its board has stopped moving toward it), at most 300.</summary>
    private static void UntilPopup(TestGame game) =>
        game.Until(() => Popup(game).show && !Popup(game).second && game.Pf.AllBlocksDone(), "a popup opening", limit: 300);

    /// <summary>Plays through the wait to the next range-upgrade popup; the number of frames it took.</summary>
    private static int UntilUpgradePopup(TestGame game)
    {
        // Must be called right after a confirmation that leads to an upgrade; with no wait running
        // the assertion fails at once instead of after 60 frames.
        var nb = Popup(game);
        Assert.True(nb.second && nb.show, "the wait between the popups has not started");
        // The condition is evaluated as the frames go by, so its assertions check the look of the
        // whole wait: dim part shown, card hidden. It ends when second drops.
        var frames = game.Until(() =>
        {
            if (!nb.second) return true;
            Assert.True(nb.objects.GetChild(NewBlock.DimPart).activeSelf, "the wait shows its dim part");
            Assert.False(nb.objects.GetChild(NewBlock.CardPart).activeSelf, "the wait shows no card");
            return false;
        }, "the wait between the popups ending", limit: 60);
        Assert.Equal(NewBlock.UpgradePopup, nb.choice);
        return frames;
    }

    /// <summary>The children of the popup object that are shown.</summary>
    private static int[] Shown(TestGame game)
    {
        // Children 0 to 29 are the pictures of blocks 1 to 30, so block n is found at n - 1; the
        // parts of the popup itself follow from 30.
        var o = Popup(game).objects;
        return Enumerable.Range(0, o.childCount).Where(i => o.GetChild(i).activeSelf).ToArray();
    }

    /// <summary>
    /// Takes the names used in the test data; a string other than "tap" or "Enter" falls through to
    /// Space.
    /// </summary>
    private static void Confirm(TestGame game, string how)
    {
        switch (how)
        {
            case "tap": game.TapConfirm(); break;
            case "Enter": game.Press(Key.Enter); break;
            default: game.Press(Key.Space); break;
        }
    }

    /// <summary>
    /// Crosses the four numbers with the shuffle orders and rotates the way of confirming by (n +
    /// i) % 3. Number 9 with the first order gives 0, a tap; 10 with the same order gives 1, Enter.
    /// So the ways are mixed without tripling the cases.
    /// </summary>
    public static IEnumerable<object?[]> FirstMilestones() =>
        from n in new[] { 9, 10, 11, 12 }
        from i in Enumerable.Range(0, TestGame.Orders.Length)
        select new object?[] { n, TestGame.Orders[i], new[] { "tap", "Enter", "Space" }[(n + i) % 3] };

    /// <summary>
    /// Follows a milestone below 13 from the merge to the resumed chain. Such a number pays 50 but
    /// leaves the range at 0, so no upgrade popup comes after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstMilestones))]
    public void A_first_milestone_holds_the_board_until_confirmed_and_pays_50(int n, int? shuffle, string how)
    {
        var game = new TestGame(shuffle: shuffle);
        // The launcher lands beside the bottom-left block and makes n, which empties the cell under the 3.
        game.Board("3 . . . .", $"{n - 1} . . . .");
        // The launcher matches the block at the bottom left, and a tap at x = -1 sends it down
        // column 1, since x runs from -2 for column 0 to 2 for column 4.
        game.SetLauncher(n - 1);
        game.Tap(-1);
        UntilPopup(game);
        var nb = Popup(game);
        var at = $"n {n}, order {shuffle}";
        Assert.True(nb.open, at);
        Assert.Equal(NewBlock.NewBlockPopup, nb.choice);
        Assert.Equal([n - 1, 30, 31, 32, 33, 34], Shown(game));
        Assert.Equal(NewBlock.PicturePosition, nb.objects.GetChild(n - 1).position);

        // The chain holds: the 3 stays over the gap, and neither the board nor the settings button takes a tap.
        var launcher = game.Launcher()!;
        game.Tap(0);
        game.TapButton(nameof(Button4.Setting));
        // Sixty frames are far more than a fall needs, so a 3 that is still at row 5 is being held
        // and not merely slow.
        game.Frames(60);
        Assert.Equal(3, game.At(0, 5));
        Assert.Equal(0, game.At(0, 6));
        Assert.False(game.Scene.Launchers.movingBlock, at);
        Assert.Equal(Playfield.WaitingPosition, launcher.position);
        Assert.False(game.Pf.mSettingsSelected, at);
        Assert.Contains("Setting button is pressed", game.Log.Lines);
        Assert.Equal(300, game.Scene.BonusText.bonusScore);

        Confirm(game, how);
        // The confirming tap lies over column 4, and it never shoots.
        Assert.False(game.Scene.Launchers.movingBlock, at);
        Assert.False(nb.show, at);
        Assert.Equal(350, game.Scene.BonusText.bonusScore);
        // The popup's parts vanish with the confirmation itself, before the board is settled.
        Assert.Empty(Shown(game));
        game.Settle();
        // With the hold lifted the 3 drops from row 5 into the cell that the merge had emptied,
        // beside the new number.
        Assert.Equal([". . . . .", "3 " + n + " . . ."], game.Rows()[5..]);
        Assert.Equal(0, nb.main);
        Assert.False(nb.open, at);
        // The bonus has to reach the store and the label as well as the field, since they are
        // separate copies.
        Assert.Equal(350, game.Store.GetInt(SaveKeys.Bonus));
        Assert.Equal("350", game.Scene.BonusText.label.text);
        Assert.True(game.TakesShots(), at);
    }

    /// <summary>
    /// A press that was meant for the board, made in the very frame in which the popup opens, must
    /// not confirm it. The cases with 30 run the same check on the final popup, where a
    /// confirmation would end the game.
    /// </summary>
    [Theory]
    [InlineData(9, "Enter", null)]
    [InlineData(9, "tap", 3)]
    [InlineData(30, "Space", null)]
    [InlineData(30, "Enter", 5)]
    public void A_key_or_tap_of_the_frame_a_popup_opens_in_never_confirms_it_unseen(int n, string how, int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        var nb = Popup(game);
        if (n == Names.MaxNumber)
        {
            // Marks the lower numbers as reached and puts the range just below its top, so that
            // making 30 is the only news and leads straight to the final popup.
            for (var k = 0; k < NewBlock.Flags - 1; k++) nb.num[k] = true;
            nb.main = NewBlock.MaxMain - 1;
        }
        game.Board($"{n - 1} . . . .");
        game.SetLauncher(n - 1);
        game.Tap(-1);
        // The player presses on while the chain runs, until the popup shows: it stays for a look.
        game.Until(() =>
        {
            // The popup is looked for before the next press is sent, so the last press belongs to
            // the frame that opened it and none follows.
            if (nb.show) return true;
            if (how == "tap") game.Scene.Input.released = true;
            else game.Scene.Input.Press(how == "Enter" ? Key.Enter : Key.Space);
            if (how == "tap") game.Scene.Input.screenPosition = game.Scene.Camera.WorldToScreen(NewBlock.ConfirmCentre);
            return false;
        }, "the popup opening", limit: 300);
        Assert.True(nb.show && nb.choice == (n == Names.MaxNumber ? NewBlock.FinalPopup : NewBlock.NewBlockPopup));
        Assert.Equal(n, game.At(1, 6));
        // An accepted confirmation would have paid already, so an unchanged bonus shows that the
        // press was not taken.
        Assert.Equal(BonusText.NewGameBonus, game.Scene.BonusText.bonusScore);
        // One more frame without input: the earlier press must not be kept and take effect late.
        game.Frame();
        Assert.True(nb.show);
        Confirm(game, how);
        Assert.False(nb.show);
    }

    [Fact]
    public void A_tap_outside_the_confirm_area_and_a_number_made_again_open_nothing_new()
    {
        var game = new TestGame();
        game.Board("8 . . . .");
        game.SetLauncher(8);
        // Flag 0 stands for number 9, so the 9 made from two 8s here counts as reached before and
        // opens no popup.
        game.Scene.NewBlock.num[0] = true;
        game.Tap(-1);
        game.Settle();
        Assert.Equal(". 9 . . .", game.Rows()[6]);
        Assert.False(Popup(game).show);

        // The kind is chosen before SetActive shows the popup; the argument is a picture index, so
        // 10 shows block 11.
        Popup(game).choice = NewBlock.NewBlockPopup;
        Popup(game).SetActive(10);
        // The first four points lie 0.34 left, right, below and above the centre (1.6, 2.75), just
        // past the edges of the confirm area; the last is well away from it.
        foreach (var (x, y) in new[] { (1.26f, 2.75f), (1.94f, 2.75f), (1.6f, 2.41f), (1.6f, 3.09f), (0f, 0.5f) })
        {
            game.Tap(x, y);
            Assert.True(Popup(game).show, $"the tap at ({x}, {y}) confirmed");
        }
        // The corner itself still belongs to the area, so its limits are inclusive.
        game.Tap(NewBlock.ConfirmRight, NewBlock.ConfirmTop);
        Assert.False(Popup(game).show);
    }

    public static TheoryData<int?> AllOrders() => TestGame.EveryOrder();

    /// <summary>
    /// Number 13 is the first to raise the range. One confirmation pays the bonus and starts a
    /// wait, a second one on the upgrade popup sets main to 1 and removes the 1s from board and
    /// launcher.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllOrders))]
    public void Making_13_in_range_0_leads_to_the_upgrade_that_drops_every_1(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        game.Board(
            "2 . . 1 .",
            "12 . 5 4 1");
        game.SetLauncher(12);
        game.Tap(-1);
        UntilPopup(game);
        var nb = Popup(game);
        Assert.Equal([12, 30, 31, 32, 33, 34], Shown(game));

        game.TapConfirm();
        Assert.Equal(350, game.Scene.BonusText.bonusScore);
        Assert.Equal([30], Shown(game));
        // The wait counts from the confirming frame: 0.2 s is twelve frames, and the popup shows in the next.
        Assert.InRange(UntilUpgradePopup(game), 11, 13);
        // Child 0 is block 1, which leaves, and child 6 is block 7, which enters: the range moves
        // from 1-6 to 2-7.
        Assert.Equal([0, 6, 30, 31, 32, 35, 36], Shown(game));
        Assert.Equal(NewBlock.LeavingPosition, nb.objects.GetChild(0).position);
        Assert.Equal(NewBlock.EnteringPosition, nb.objects.GetChild(6).position);
        game.Frame();
        // One play for the number popup and one for the upgrade; the frame before lets the second
        // sound start.
        Assert.Equal(2, game.Sounds[Cue.Milestone].Plays);
        // The chain still holds, also through the wait.
        Assert.Equal(2, game.At(0, 5));

        // Gives the launcher a number that is about to leave, so the confirmation has to replace
        // it along with the blocks on the board.
        game.SetLauncher(1);
        game.TapConfirm();
        Assert.False(nb.show);
        Assert.Equal(1, nb.main);
        Assert.DoesNotContain(1, game.Numbers());
        var launcher = Names.LauncherNumber(game.Launcher()!.name);
        // At range 1 a launcher may be main + 1 to main + 6, that is 2 to 7.
        Assert.InRange(launcher, 2, 7);
        Assert.Same(game.Launcher(), game.Pf.startBlock);
        game.Settle();
        // Both 1s are gone, and the 2 that was held at row 5 has fallen into the gap left by the
        // merge.
        Assert.Equal(["2 13 5 4 ."], game.Rows()[6..]);
        Assert.Equal(1, game.Store.GetInt(SaveKeys.BlockRange));
        Assert.Equal(launcher, game.Store.GetInt(SaveKeys.StartBlock));
        Assert.True(game.TakesShots());
    }

    /// <summary>
    /// Going from 13 to 15 raises the range from 1 to 3, which takes two upgrade popups. The first
    /// changes nothing in main or on the board; the numbers of both steps are dropped together by
    /// the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllOrders))]
    public void A_jump_over_a_number_gives_one_upgrade_popup_per_step_and_drops_all_numbers_at_the_last(int? shuffle)
    {
        var game = new TestGame(shuffle: shuffle);
        var nb = Popup(game);
        nb.main = 1;
        nb.num[4] = true;
        game.SetLauncher(4);
        // A wave lands a 13 between two 13s (a 15, skipping 14) and a 2 beside a 2, whose 3 then sits under a 3:
        // that pair waits, with its merge target flagged, while the popups are up.
        game.Board(
            ". . . . 3",
            ". 13 . 5 2",
            "13 . 13 2 .");
        // Starts the fall without a shot, so both merges come from the same wave.
        game.Pf.ContinueFall();
        UntilPopup(game);
        Assert.Equal(NewBlock.NewBlockPopup, nb.choice);
        Assert.Equal(14, nb.picture);
        Assert.Equal([". . . 5 3", ". 15 . . 3"], game.Rows()[5..]);
        Assert.True(game.Pf.magnet[4, 6]);

        game.TapConfirm();
        UntilUpgradePopup(game);
        Assert.Equal([1, 7, 30, 31, 32, 35, 36], Shown(game));
        game.Frames(3);
        game.TapConfirm();
        // Still the old range after the first of two steps, and the 3s are still there although
        // they will leave with the next.
        Assert.Equal(1, nb.main);
        Assert.Contains(3, game.Numbers());
        UntilUpgradePopup(game);
        Assert.Equal([2, 8, 30, 31, 32, 35, 36], Shown(game));

        // A 3 in the launcher is below the coming range, which starts at 4, so it has to be
        // exchanged as well.
        game.SetLauncher(3);
        game.TapConfirm();
        Assert.Equal(3, nb.main);
        Assert.DoesNotContain(2, game.Numbers());
        Assert.DoesNotContain(3, game.Numbers());
        Assert.InRange(Names.LauncherNumber(game.Launcher()!.name), 4, 9);
        game.Settle();
        Assert.Equal([". 15 . 5 ."], game.Rows()[6..]);
        // The merge target flagged above lies in a cell whose 3 was dropped. A flag left on it
        // would keep the chain waiting for a merge that cannot happen.
        Assert.True(game.Pf.NoMagnet(), "an emptied cell kept its merge flag");
        Assert.True(game.TakesShots());
    }

    /// <summary>
    /// Checks that the steps are counted from the current range and not from the flags. A jump
    /// leaves the flag for 13 unset, and a count that relied on unbroken flags would then start at
    /// the wrong block.
    /// </summary>
    [Fact]
    public void An_upgrade_starts_above_the_range_also_after_a_jump_left_a_gap_and_when_two_numbers_came_at_once()
    {
        // A 14 made straight from three 12s: two steps, and the gap at 13 stays in the flags.
        var game = new TestGame();
        var nb = Popup(game);
        game.Board("12 . 12 . .");
        game.SetLauncher(12);
        game.Tap(-1);
        UntilPopup(game);
        game.TapConfirm();
        UntilUpgradePopup(game);
        // Picture 0 is block 1, the first to leave, and the next step shows picture 1 for block 2.
        Assert.Equal(0, nb.picture);
        game.TapConfirm();
        UntilUpgradePopup(game);
        Assert.Equal(1, nb.picture);
        game.TapConfirm();
        Assert.Equal(2, nb.main);
        game.Settle();
        game.Frame();

        // The next new highest block, 15, raises the range by one step only: blocks 1 and 2 left long ago.
        game.SetLauncher(14);
        // The 14 stands in column 0 or 1 after the first part, and this shot into column 0 joins
        // it to make 15.
        game.Tap(-2);
        UntilPopup(game);
        Assert.Equal(14, nb.picture);
        game.TapConfirm();
        UntilUpgradePopup(game);
        Assert.Equal(2, nb.picture);
        game.TapConfirm();
        Assert.False(nb.show);
        Assert.Equal(3, nb.main);

        // 13 and 14 reached in one pass at range 0: the 1s leave too, not only the 2s.
        var both = new TestGame();
        var b = Popup(both);
        both.Board("1 2 . . .");
        // Flags 4 and 5 are the numbers 13 and 14, set together as if one pass had made both; the
        // popup is then opened for 14 alone.
        b.num[4] = b.num[5] = true;
        b.choice = NewBlock.NewBlockPopup;
        b.SetActive(13);
        both.TapConfirm();
        UntilUpgradePopup(both);
        Assert.Equal(0, b.picture);
        both.TapConfirm();
        UntilUpgradePopup(both);
        both.TapConfirm();
        Assert.Equal(2, b.main);
        // The board held only a 1 and a 2, so an empty board proves that the blocks of both steps
        // were removed.
        Assert.Empty(both.Numbers());
    }

    /// <summary>
    /// Reaching 13 alone asks for range 1, but main is already 10, so the single confirmation must
    /// close the popup without a wait or an upgrade.
    /// </summary>
    [Fact]
    public void A_range_above_the_reached_numbers_is_never_lowered_and_a_bonus_at_the_top_stays_there()
    {
        var game = new TestGame();
        // Adding 50 would pass the largest int and wrap to a negative number; the sum has to stop
        // at int.MaxValue.
        game.Scene.BonusText.bonusScore = int.MaxValue - 10;
        var nb = Popup(game);
        nb.main = 10;
        nb.num[4] = true;
        nb.choice = NewBlock.NewBlockPopup;
        nb.SetActive(12);
        game.TapConfirm();
        Assert.False(nb.show);
        Assert.Equal(10, nb.main);
        Assert.Equal(int.MaxValue, game.Scene.BonusText.bonusScore);
    }

    /// <summary>
    /// The columns are shuffle order, stored record and sound setting, with -1 for a key that is
    /// left out. The record of 2,000,000,000 is above the score the game reaches; 5 is below it.
    /// </summary>
    public static IEnumerable<object?[]> FinalCases() =>
    [
        [null, -1, -1],
        [1, 5, 0],
        [2, 2_000_000_000, 1],
        [3, -1, 0],
        [4, 5, 1],
    ];

    [Theory]
    [MemberData(nameof(FinalCases))]
    public void Block_30_opens_the_final_popup_whose_confirmation_starts_a_new_game_and_keeps_the_record(int? shuffle, int record, int sound)
    {
        var game = new TestGame(shuffle: shuffle);
        if (record >= 0) game.Store.SetInt(SaveKeys.Record, record);
        if (sound >= 0) game.Store.SetInt(SaveKeys.Sound, sound);
        // A key that is neither record nor sound setting, put in to check that the wipe at the end
        // removes it.
        game.Store.SetString(SaveKeys.Review, "0");
        var nb = Popup(game);
        for (var k = 0; k < NewBlock.Flags - 1; k++) nb.num[k] = true;
        nb.main = NewBlock.MaxMain - 1;
        game.Pf.currentScore = 1000;
        game.Board("29 . 4 . .");
        game.SetLauncher(29);
        game.Tap(-1);
        UntilPopup(game);
        Assert.Equal(NewBlock.FinalPopup, nb.choice);
        Assert.Equal([29, 30, 31, 32, 37, 38], Shown(game));
        var score = game.Pf.currentScore;
        // Making block 30 is worth 2 to the power of 30, so with the 1000 set above the score is
        // 1,073,742,824, still within an int.
        Assert.Equal(1000 + (1 << 30), score);

        // A block-1 launcher waits at the start of the confirming frame, as one does after the reset:
        // the tap over column 4 must not shoot it.
        game.SetLauncher(1);
        game.TapConfirm();
        var at = $"order {shuffle}, record {record}, sound {sound}";
        Assert.False(game.Scene.Launchers.movingBlock, at);
        Assert.Empty(game.Numbers());
        Assert.Equal(0, game.Pf.currentScore);
        Assert.Equal(300, game.Scene.BonusText.bonusScore);
        Assert.Equal(0, nb.main);
        Assert.All(nb.num, f => Assert.False(f, at));
        Assert.Empty(Shown(game));
        var expected = record > score ? record : score;
        // These are the only entries allowed after the confirmation. GameOver is kept with the
        // value 0, and the list is sorted by key because the store's entries are compared in that
        // order.
        var kept = new List<KeyValuePair<string, object>> { new(SaveKeys.GameOver, 0), new(SaveKeys.Record, expected) };
        if (sound >= 0) kept.Add(new(SaveKeys.Sound, sound));
        Assert.Equal(kept.OrderBy(k => k.Key, StringComparer.Ordinal), game.Store.Entries);

        // Gives anything still pending from the old board time to show itself before the new game
        // is checked.
        game.Frames(30);
        Assert.Empty(game.Numbers());
        Assert.Equal(1, Names.LauncherNumber(game.Launcher()!.name));
        Assert.Equal(Playfield.WaitingPosition, game.Launcher()!.position);
        Assert.True(game.Scene.RecordText.gameObject.activeSelf);
        Assert.Equal(expected, game.Scene.RecordText.score);
        Assert.Equal("0", game.Scene.ScoreText.label.text);
        Assert.True(game.TakesShots(), at);
    }

    /// <summary>
    /// The first game is closed with the final popup up and unconfirmed, and the second is built on
    /// the same data directory. The popup must be back, the board must refuse shots, and only the
    /// confirmation may enter the game in the best scores.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestGame.EveryOrder), MemberType = typeof(TestGame))]
    public void A_kill_while_the_final_blocks_popup_is_up_reopens_it_and_its_confirmation_ends_the_game(int? shuffle)
    {
        using var d = new Storage.DataDir();
        // The launcher's 29 meets the 29 at once: the first 30, on a board that is still at once and saved so.
        var flags = string.Concat(Enumerable.Range(0, NewBlock.Flags - 1).Select(k => $",\"Num{k}\":1"));
        // The keys "06" and "16" are column and row: 29 and 20 on the bottom row. The lower
        // milestone flags are set, so the 30 is the only number that is new.
        d.Write($$"""{"StartBlock":29,"Bonus":300,"BlockRange":18,"OneBlock":1,"TwoBlocks":1,"06":29,"16":20{{flags}}}""");
        string id;
        using (var game = new TestGame(shuffle: shuffle, dataDir: d.Dir))
        {
            game.Run("wait 2", "tap -2 0", "wait 60");
            Assert.True(Popup(game).FinalWaits);
            // Remembered to tell the two games apart later: the best scores must hold this id
            // after the confirmation, and the next game must have another.
            id = game.Pf.gameId;
        }
        // Killed: started again on what the disk holds.
        using var again = new TestGame(shuffle: shuffle, dataDir: d.Dir);
        // The game used to go on, not over, with the popup never shown again.
        Assert.True(Popup(again).FinalWaits, $"order {shuffle}: the final popup is up again");
        Assert.Equal([29, 30, 31, 32, 37, 38], Shown(again));
        Assert.Equal(". . . . .", again.Rows()[5]);
        Assert.Equal("30 20 . . .", again.Rows()[6]);
        again.Tap(2);
        Assert.False(again.Scene.Launchers.movingBlock, "no shot past the end");
        Assert.False(again.Scene.BestScores.Holds(id));

        again.Run("key Enter");
        Assert.True(again.Scene.BestScores.Holds(id), "the game is entered");
        Assert.Empty(again.Numbers());
        // The saved game carried no score, so the record is exactly what the one merge into 30
        // paid.
        Assert.Equal(1 << 30, again.Store.GetInt(SaveKeys.Record));
        Assert.NotEqual(id, again.Pf.gameId);
    }

    // Orders 22, 31, 82 and 83 finish the second merge one frame after the popup opens, the frame of the first confirmation.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(22)]
    [InlineData(31)]
    [InlineData(82)]
    [InlineData(83)]
    public void A_confirmation_while_a_merge_of_the_same_pass_still_runs_waits_for_it(int shuffle)
    {
        // A wave lands an 8 beside an 8 (a 9: the popup) and a 2 beside a 2, whose 3 then sits under a 3.
        // The player confirms on every frame from the moment the popup is up.
        var game = new TestGame(shuffle: shuffle);
        game.Board(
            ". . . . 3",
            ". 8 . 5 2",
            "8 . 7 2 .");
        // The launcher gets a 4, a number that the wave's own blocks do not include.
        game.SetLauncher(4);
        game.Pf.ContinueFall();
        var nb = Popup(game);
        // Runs until the board is still, with 300 frames as a limit, so a chain that never ends
        // fails in the checks below instead of hanging the test.
        for (var i = 0; i < 300 && !game.IsStill(); i++)
        {
            if (nb.show) game.TapConfirm();
            else game.Frame();
        }
        game.Settle();
        Assert.False(nb.show);
        Assert.Null(Invariants.Check(game.Scene, 0));
        Assert.False(game.Pf.ActionPending(), "an action code was left behind");
        // The two 3s have become a 4 and the 9 stands in column 1, so both merges ran to their end
        // despite the early confirmations.
        Assert.Equal(". 9 7 5 4", game.Rows()[6]);
        Assert.True(game.TakesShots(), $"order {shuffle}: the board never took shots again\n{game.Describe()}");
    }

    /// <summary>
    /// Two 11s make the 12 that raises appReviewON, and the confirmation of its popup must lower it
    /// again.
    /// </summary>
    [Fact]
    public void After_the_first_12_the_review_flow_replaces_the_interstitial_once()
    {
        var game = new TestGame();
        game.Board("11 . . . .");
        game.SetLauncher(11);
        game.Tap(-1);
        UntilPopup(game);
        Assert.True(game.Scene.Blocks.appReviewON);
        game.TapConfirm();
        Assert.False(game.Scene.Blocks.appReviewON);
    }

    /// <summary>
    /// The name must be "block" in lower case plus exactly the number, with or without "(Clone)".
    /// So block17 is no 7, nor block7 a 17, and numbers outside 1 to 30 are refused even when name
    /// and number agree.
    /// </summary>
    [Theory]
    [InlineData("block7(Clone)", 7, true)]
    [InlineData("block7", 7, true)]
    [InlineData("block17(Clone)", 7, false)]
    [InlineData("block7(Clone)", 17, false)]
    [InlineData("block30", 30, true)]
    [InlineData("block0", 0, false)]
    [InlineData("block31(Clone)", 31, false)]
    [InlineData("Block7", 7, false)]
    public void Block_tells_a_board_block_or_launcher_of_a_number(string name, int num, bool expected)
    {
        var game = new TestGame();
        Assert.Equal(expected, NewBlock.Block(game.Scene.CreateObject(name), num));
    }

    /// <summary>
    /// Back returns an index into num and not a block number: index 4 is 13 and 21 is 30. Gaps do
    /// not matter, as 4 and 6 give 6. The flags 0 to 3, for 9 to 12, do not count, and 0 is the
    /// answer when no later flag is set.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("4", 4)]
    [InlineData("4 6", 6)]
    [InlineData("5", 5)]
    [InlineData("4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21", 21)]
    [InlineData("0 1 2 3", 0)]
    public void Back_finds_the_highest_reached_number_from_13(string set, int back)
    {
        var nb = new TestGame().Scene.NewBlock;
        foreach (var k in set.Split(' ', StringSplitOptions.RemoveEmptyEntries)) nb.num[int.Parse(k)] = true;
        Assert.True(back == nb.Back(), $"flags {set}: {nb.Back()}");
    }

    [Fact]
    public void The_popup_parts_sit_where_they_are_drawn_and_the_confirm_button_on_its_area()
    {
        var o = new TestGame().Scene.NewBlock.objects;
        // Thirty block pictures and nine parts, at 30 to 38; the index lists in the tests above
        // rest on this layout.
        Assert.Equal(39, o.childCount);
        var confirm = o.GetChild(NewBlock.ConfirmPart).position;
        Assert.Equal(new Vector3(TestGame.ConfirmPoint, 0), confirm);
        Assert.True(NewBlock.InConfirmArea(confirm.X, confirm.Y));
        // The confirm button lies inside the card's top right corner.
        var card = o.GetChild(NewBlock.CardPart).position;
        // Card size and position give its edges; the confirm area has to lie wholly between the
        // card's centre and its top right corner.
        var half = SceneBuilder.PopupCard / 2;
        Assert.True(NewBlock.ConfirmRight < card.X + half.X && NewBlock.ConfirmTop < card.Y + half.Y);
        Assert.True(NewBlock.ConfirmLeft > card.X && NewBlock.ConfirmBottom > card.Y);
    }
}
