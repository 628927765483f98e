using System.Globalization;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

// What the booster bot's checks compare from one frame to the next: the bonus and what may change it, what a save
// changes, and what a restart must give back.
public sealed partial class BoosterBot
{
    /// <summary>
    /// The bonus with what the booster in use has charged given back, and what may change it in one frame: a confirmed
    /// new-block popup pays its reward, a rewarded card its own, and a booster that picks (delete, swap) spends its
    /// charge when it acts. Charges and refunds move points between the balance and the charge, so they leave it alone.
    /// </summary>
    private readonly record struct Ledger(int Bonus, int Paid, Booster? Picker, bool NewBlockPopup, bool Final, int Reached, int Rewards)
    {
        public static Ledger Of(TwofoldScene scene)
        {
            var pf = scene.Playfield;
            var popup = scene.NewBlock;
            var rewards = scene.Services.Ads.View?.RewardsReported ?? 0;
            var reached = 0;
            foreach (var f in popup.num)
                if (f) reached++;
            return new(scene.BonusText.bonusScore, pf.paid, scene.Boosters.Picker,
                popup.show && popup.choice == NewBlock.NewBlockPopup && !popup.second, popup.show && popup.choice == NewBlock.FinalPopup,
                reached, rewards);
        }

        // A booster that picks and was armed has gone, acted or put away, with nothing left charged.
        private bool Disarmed(Ledger before) => Paid == 0 && before.Picker != null && Picker != before.Picker;

        // What an action spends: its charge; a pick in the frame the action's delay has already run out pays and acts at once.
        public static int Price(Ledger before) =>
            before.Paid > 0 ? before.Paid : before.Picker?.Price ?? 0;

        /// <summary>A booster that picks acted in this frame and spent its price for good.</summary>
        public bool Spent(Ledger before) => Disarmed(before) && Bonus + Paid == before.Bonus + before.Paid + Gain(before) - Price(before);

        // A new-block popup confirmed; also one that opened and was confirmed within the frame.
        private int Gain(Ledger before) =>
            ((before.NewBlockPopup || Reached > before.Reached && !Final) && !NewBlockPopup ? NewBlock.Reward : 0) + AdManager.Reward * (Rewards - before.Rewards);

        public string? Explain(Ledger before)
        {
            if (Bonus < 0) return $"the bonus is {Bonus}";
            if (Paid < 0 || Paid > 0 && Paid != Picker?.Price)
                return $"{Paid} points are charged with {Picker?.Name ?? "no booster"} armed";
            var gain = Gain(before);
            var change = Bonus + Paid - (before.Bonus + before.Paid);
            if (change == gain) return null;
            if (Spent(before)) return null;
            return $"the bonus went from {before.Bonus} (charged {before.Paid}) to {Bonus} (charged {Paid}), where rewards explain {gain:+0;-0;0}"
                + (Disarmed(before) ? $" and the booster's price -{Price(before)}" : "");
        }
    }

    /// <summary>What can change when the game saves; a frame in which none of it changed saved nothing new.</summary>
    private readonly record struct Glance(int Score, int Bonus, int Paid, SceneObject? Launcher, int Draws, int Blocks, bool Moving,
        bool DoForAll, bool Popup, bool Over, bool FallsDone, int Range)
    {
        public static Glance Of(TwofoldScene scene)
        {
            var pf = scene.Playfield;
            var blocks = 0;
            foreach (var o in pf.grid)
                if (o != null) blocks++;
            return new(pf.currentScore, scene.BonusText.bonusScore, pf.paid, pf.startBlock, pf.draws.Count, blocks, scene.Launchers.movingBlock,
                pf.DoForAll, scene.NewBlock.show, pf.mGameOver, pf.mFallsDone, scene.NewBlock.main);
        }
    }

    /// <summary>What a restart must give back: the board, score, bonus, launcher and range, or that the game is over.</summary>
    private sealed record Saved(string Board, int Score, int Bonus, int Launcher, int Range, bool Over)
    {
        public static Saved Of(TwofoldScene scene)
        {
            var pf = scene.Playfield;
            var cells = new char[Playfield.Columns * (Playfield.Rows + 1)];
            var i = 0;
            for (var c = 0; c < Playfield.Columns; c++)
            {
                for (var r = 0; r < Playfield.Rows; r++)
                    cells[i++] = pf.grid[c, r] is { } o ? (char)('@' + Names.BoardNumber(o.name)) : '.';
                cells[i++] = '/';
            }
            var launcher = pf.startBlock is { } s ? Names.LauncherNumber(s.name) : 0;
            return new(new string(cells), pf.currentScore, scene.BonusText.bonusScore + pf.paid, launcher, scene.NewBlock.main,
                pf.mGameOver || scene.NewBlock.FinalWaits);
        }

        /// <summary>The game the store holds, read as the loading step reads it.</summary>
        public static Saved? In(ISettingsStore store)
        {
            if (!store.HasKey(SaveKeys.StartBlock)) return null;
            var cells = new char[Playfield.Columns * (Playfield.Rows + 1)];
            var i = 0;
            for (var c = 0; c < Playfield.Columns; c++)
            {
                for (var r = 0; r < Playfield.Rows; r++)
                    cells[i++] = store.GetInt(SaveKeys.Cell(c, r)) is var n && n > 0 ? (char)('@' + n) : '.';
                cells[i++] = '/';
            }
            return new(new string(cells), store.GetInt(SaveKeys.Score), store.GetInt(SaveKeys.Bonus), store.GetInt(SaveKeys.StartBlock),
                store.GetInt(SaveKeys.BlockRange), store.GetInt(SaveKeys.GameOver) == 1);
        }

        /// <summary>What keeps this board from being still: a block over a gap or two equal neighbours; null for none.</summary>
        public string? Unsettled()
        {
            var columns = Board.TrimEnd('/').Split('/');
            for (var c = 0; c < columns.Length; c++)
                for (var r = 0; r < Playfield.Rows; r++)
                {
                    var n = columns[c][r];
                    if (n == '.') continue;
                    if (r + 1 < Playfield.Rows && columns[c][r + 1] == '.') return $"the block in ({c},{r}) has an empty cell below it";
                    if (r + 1 < Playfield.Rows && columns[c][r + 1] == n) return $"({c},{r}) and ({c},{r + 1}) carry the same number";
                    if (c + 1 < columns.Length && columns[c + 1][r] == n) return $"({c},{r}) and ({c + 1},{r}) carry the same number";
                }
            return null;
        }

        public string? Differs(Saved loaded)
        {
            if (loaded.Board != Board) return $"board {Text(loaded.Board)} where the game was still with {Text(Board)}";
            if (loaded.Score != Score) return $"score {loaded.Score} where it was {Score}";
            if (loaded.Bonus != Bonus) return $"bonus {loaded.Bonus} where it was {Bonus} (with any pick that never acted given back)";
            if (loaded.Launcher != Launcher) return $"launcher {loaded.Launcher} where it was {Launcher}";
            if (loaded.Range != Range) return $"block range {loaded.Range} where it was {Range}";
            if (loaded.Over != Over) return loaded.Over ? "a game that is over" : "a game that is not over";
            return null;
        }

        public string BoardText => Text(Board);

        // Columns top to bottom, as numbers.
        private static string Text(string board) =>
            string.Join("/", board.TrimEnd('/').Split('/').Select(col => string.Join(",", col.Select(ch => ch == '.' ? "0" : ((int)(ch - '@')).ToString(CultureInfo.InvariantCulture)))));
    }
}
