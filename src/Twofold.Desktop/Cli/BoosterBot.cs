using System.Globalization;
using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

/// <summary>
/// The bot of --boosters: it shoots as the plain bot does, and in between arms Delete, Swap and Back at random frames
/// (at rest, while a chain runs, under every popup, with the panel or a card up), picks random cells, puts boosters
/// away, opens the panel and asks for a rewarded card when it is short of bonus points. After every frame it checks
/// what must hold; every choice comes from the game's seed, so a failing game and frame repeat.
/// </summary>
public sealed class BoosterBot
{
    /// <summary>
    /// The game takes input again within this many frames (20 s of play) of the last frame it took some: far more than
    /// the longest chain, the panel's slide, a popup's wait or a card's countdown takes.
    /// </summary>
    internal const int FreezeFrames = 1200;

    /// <summary>One frame in this many, at random, a kill is played: a fresh game loaded from a copy of the store
    /// must show the board last saved. A popup gets one in four of its frames, and the game's end one.</summary>
    public const int KillEvery = 40;

    /// <summary>The bonus a booster bot's game starts with.</summary>
    public const int StartBonus = 1000;

    /// <summary>What the booster bot did over its games, for the summary line.</summary>
    public sealed class Counts
    {
        public long Deletes { get; set; }
        public long Swaps { get; set; }
        public long Backs { get; set; }
        public long Rewards { get; set; }
        public long Kills { get; set; }
    }

    private static readonly string[] Noise =
        ["DeleteBlock", "SwapBlock", "BackBlock", "Setting", "CloseOption", "GetBonusAction", HouseAdService.CloseHandler];

    private static readonly Key[] NoiseKeys = [Key.D, Key.S, Key.U, Key.CtrlZ, Key.Escape, Key.Enter, Key.Space, Key.Left, Key.Right, Key.Up, Key.Down, Key.Digit3];

    private readonly GameSession session;
    private readonly TwofoldScene scene;
    private readonly Playfield pf;
    private readonly Random policy;
    private readonly string label;
    private readonly int gameSeed;
    private readonly GameConfig? config;
    private readonly Counts counts;
    private readonly bool hint;
    private readonly int[] columns = new int[Playfield.Columns];

    private long frame;
    private long lastInput;
    private string did = "nothing yet";
    private int lastScore;
    private int shots;
    private Saved? lastStill;
    private Saved initial = null!;
    // A booster just acted: the frames right after it are the ones most worth disturbing.
    private int eager;

    private BoosterBot(GameSession session, Random policy, string label, int gameSeed, GameConfig? config, Counts counts, bool hint)
    {
        this.session = session;
        scene = session.Scene;
        pf = scene.Playfield;
        this.policy = policy;
        this.label = label;
        this.gameSeed = gameSeed;
        this.config = config;
        this.counts = counts;
        this.hint = hint;
    }

    /// <summary>The session a booster bot's game plays in: the shipped settings (advertising on, no help at start) and
    /// our own ads and review dialog, repeatable, so that it plays under cards too.</summary>
    public static SessionOptions Options(string? dataDir, int gameSeed, int? shuffle, GameConfig? config) =>
        new(dataDir, gameSeed)
        {
            Shuffle = shuffle, KeepLog = false, Wipe = true, Config = config,
            // The bot asks for a bonus far more often than a player: the rewarded ad reloads as fast as the first loads.
            Local = LocalServices.Shipped(repeatable: true) with { RewardedReload = HouseAdService.LoadSeconds },
        };

    /// <summary>One game in this many starts late, from a saved game of high numbers, so that range upgrades and the
    /// final block come too, which random play from a new game never reaches.</summary>
    public const int LateEvery = 4;

    /// <summary>
    /// The store a booster bot's game starts from: a new game with <see cref="StartBonus"/> points, or, one game in
    /// <see cref="LateEvery"/>, a saved game at a random block range: a still board of the range's numbers in the bottom
    /// rows, every number up to the range's top step reached, so that the next new highest block raises the range, and
    /// at the top range, the first 30 ends the game.
    /// </summary>
    public static void Prepare(ISettingsStore store, int gameSeed)
    {
        store.SetInt(SaveKeys.Bonus, StartBonus);
        var random = new Random(unchecked(gameSeed * 17 + 5));
        if (random.Next(LateEvery) != 0) return;
        var main = random.Next(NewBlock.MaxMain);
        // Reached: every number up to main + 12, the top of the range's upgrades so far.
        for (var k = 0; k < NewBlock.Flags; k++) store.SetInt(SaveKeys.Num(k), k + 9 <= main + 12 ? 1 : 0);
        store.SetInt(SaveKeys.BlockRange, main);
        var board = new int[Playfield.Columns, Playfield.Rows];
        var filled = 0;
        for (var c = 0; c < Playfield.Columns; c++)
        {
            var height = 2 + random.Next(3);
            for (var r = Playfield.Rows - 1; r >= Playfield.Rows - height; r--)
            {
                int n;
                do n = main + 1 + random.Next(12);
                while (r < Playfield.Rows - 1 && board[c, r + 1] == n || c > 0 && board[c - 1, r] == n);
                board[c, r] = n;
                filled += r >= Playfield.Rows - 2 ? 1 : 0;
            }
        }
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                store.SetInt(SaveKeys.Cell(c, r), board[c, r]);
        store.SetInt(SaveKeys.StartBlock, main + 1 + random.Next(6));
        store.SetInt(SaveKeys.OneBlock, 1);
        store.SetInt(SaveKeys.TwoBlocks, filled >= 2 ? 1 : 0);
        store.SetInt(SaveKeys.Seed, random.Next());
    }

    /// <summary>The shipped settings as the bot plays them.</summary>
    public static GameConfig ShippedConfig() =>
        Storage.ConfigFile.Load(Storage.ConfigFile.ShippedPath, _ => { }) with { HelpAtFirstStart = false };

    /// <summary>Plays one game of <paramref name="gameSeed"/> in <paramref name="session"/> until it is over or its
    /// final block waits (or after <paramref name="shotLimit"/> shots), checking after every frame.</summary>
    public static Bot.GameResult Play(GameSession session, int gameSeed, string label, GameConfig? config, Counts counts, bool hint = false,
        int? shotLimit = null) =>
        new BoosterBot(session, new Random(unchecked(gameSeed * 31 + 11)), label, gameSeed, config, counts, hint).Run(shotLimit);

    private Bot.GameResult Run(int? shotLimit)
    {
        lastStill = initial = Saved.Of(scene);
        try
        {
            for (var phase = scene.Phase; phase != Phase.Over; phase = scene.Phase)
            {
                if (phase == Phase.Final)
                {
                    UnderFinal();
                    break;
                }
                if (shots == shotLimit && Still()) break;
                Step();
            }
            if (pf.mGameOver) Kill("at game over");
            if (Bot.EndCheck(scene, lastScore) is { } end) Fail(end);
        }
        catch (Exception e) when (e is not Bot.BotFailure)
        {
            throw new Bot.BotFailure($"{label}: frame {frame} (after {did}): {e.GetType().Name}: {e.Message}", e);
        }
        var replay = scene.Recording.Kept ?? scene.Recording.Text() + ReplayText.EndLine(ReplayText.ClaimOf(pf)) + "\n";
        return new Bot.GameResult(shots, scene.FrameCount, pf.HighestBlock(), pf.currentScore, replay);
    }

    private bool Chance(int oneIn) => policy.Next(oneIn) == 0;

    /// <summary>One frame: the input the bot chooses for it, if any, then the checks.</summary>
    private void Step()
    {
        var before = Ledger.Of(scene);
        var glance = Glance.Of(scene);
        var backBefore = scene.Button3.backAccess;
        var popup = scene.NewBlock;
        var ads = scene.Services.Ads.View;
        var review = scene.Services.Review;
        if (ads is { OpenKind: not null } || review.Covering) UnderCard(ads);
        else if (popup.show) UnderPopup();
        else if (!scene.PanelAway) OnPanel();
        else if (pf.mDeleteSelected || pf.mSpawnSelected) Armed();
        else InPlay();
        frame++;
        if (Ready()) lastInput = frame;
        else if (frame - lastInput > FreezeFrames) Fail($"the game has taken no input for {FreezeFrames} frames (a freeze): {State()}");
        var after = Ledger.Of(scene);
        if (after.Explain(before) is { } wrong) Fail(wrong);
        var spent = after.Spent(before) ? Ledger.Price(before) : 0;
        if (spent > 0)
        {
            if (before.Delete) counts.Deletes++;
            else counts.Swaps++;
            eager = 30;
        }
        var now = Glance.Of(scene);
        var back = backBefore && !scene.Button3.backAccess && now.Blocks == glance.Blocks - 1 && now.Draws == glance.Draws;
        if (back) counts.Backs++;
        else if (now.Draws > glance.Draws) shots++;
        counts.Rewards += after.Rewards - before.Rewards;
        var still = Still();
        if (AtRest())
        {
            // At rest nothing hangs in the air.
            if (Invariants.Check(scene, lastScore) is { } broken) Fail(broken);
            lastScore = pf.currentScore;
        }
        if (still || now != glance) CheckSave(still, spent);
        if (Chance(KillEvery)) Kill("at random");
    }

    /// <summary>
    /// The store as it stands is what a kill leaves. On a still board it holds that board; a save in a frame that ended
    /// on the move (the board came to rest and moved on within the frame: a shot or a booster in the same frame) holds a
    /// still board too. Either way, a pick that has not acted yet costs nothing there.
    /// </summary>
    private void CheckSave(bool still, int spent)
    {
        // Nothing saved yet: a kill starts the same new game again.
        var stored = Saved.In(session.Store) ?? initial;
        if (still)
        {
            var live = Saved.Of(scene);
            if (live.Differs(stored) is { } wrong) Fail($"the save does not hold the still board: {wrong}");
            lastStill = live;
            return;
        }
        if (stored == lastStill || pf.mGameOver || scene.NewBlock.FinalWaits) return;
        if (stored.Unsettled() is { } loose) Fail($"a save on the move holds a board that is not still: {loose}; {State()}");
        // A delete or swap that acted in the frame after the board came to rest spent its price after that save.
        var bonus = scene.BonusText.bonusScore + pf.paid;
        if (stored.Bonus != bonus && stored.Bonus != bonus + spent)
            Fail($"a save on the move holds bonus {stored.Bonus} where the game has {bonus} (with any pick that has not acted given back); {State()}");
        lastStill = stored;
    }

    /// <summary>A card covers the game: mostly wait it out (a rewarded card pays only when it runs to its end), now
    /// and then close it or press what lies beneath, which must do nothing.</summary>
    private void UnderCard(IAdView? ads)
    {
        if (scene.Services.Review.Covering)
        {
            if (Chance(8)) Click(Chance(2) ? LocalReviewService.NotNowHandler : LocalReviewService.StarHandler + (1 + policy.Next(5)));
            else if (Chance(6)) AnyNoise();
            else Frame();
            return;
        }
        var rewarded = ads?.OpenKind == AdCardKind.Rewarded;
        if (ads is { CloseShows: true } && Chance(rewarded ? 400 : 10)) Input(Chance(2) ? Key.Escape : (Key?)null, HouseAdService.CloseHandler);
        else if (Chance(12)) AnyNoise();
        else Frame();
    }

    /// <summary>A popup is up: press the boosters, pick cells and open the panel under it (all ignored), then confirm.</summary>
    private void UnderPopup()
    {
        var popup = scene.NewBlock;
        if (Chance(4)) Kill("under a popup");
        if (!popup.second && Chance(5))
        {
            switch (policy.Next(3))
            {
                case 0: Tap(NewBlock.ConfirmCentre.X, NewBlock.ConfirmCentre.Y, "the popup's confirm"); break;
                case 1: Press(Key.Enter); break;
                default: Press(Key.Space); break;
            }
            return;
        }
        if (Chance(3)) AnyNoise();
        else Frame();
    }

    /// <summary>The final block's popup: press what lies beneath it, then a kill, which must keep the game over.</summary>
    private void UnderFinal()
    {
        for (var i = policy.Next(6); i > 0; i--)
        {
            var before = Ledger.Of(scene);
            // Anything but its confirmation, which starts the next game.
            if (Chance(2)) Click(Noise[policy.Next(Noise.Length)]);
            else Press(NoiseKeys[policy.Next(NoiseKeys.Length)] is var k && k is Key.Enter or Key.Space ? Key.Escape : k);
            frame++;
            if (Ledger.Of(scene).Explain(before) is { } wrong) Fail(wrong);
            if (!scene.NewBlock.FinalWaits) Fail($"the final block's popup went away under {did}");
        }
        Kill("under the final block's popup");
    }

    /// <summary>The options panel is up or sliding: ask for a bonus, close it, or press the boosters it covers. Its
    /// keys would press its focused button, which may be Restart or Open code, so it gets none but Esc.</summary>
    private void OnPanel()
    {
        if (!scene.PanelArrived)
        {
            if (Chance(4)) Click(Noise[policy.Next(Noise.Length)]);
            else Frame();
            return;
        }
        if (scene.ButtonsOption.GetBonusEnabled() && scene.CardQueue.Waiting == 0 && Chance(2)) Click("GetBonusAction");
        else if (Chance(3)) Input(Chance(2) ? Key.Escape : (Key?)null, "CloseOption");
        else if (Chance(3)) Click(Noise[policy.Next(Noise.Length)]);
        else Frame();
    }

    /// <summary>Delete or swap is armed: pick cells (by a tap or the block cursor), put it away, or press the rest.</summary>
    private void Armed()
    {
        if (!Chance(eager > 0 ? 2 : 3))
        {
            Frame();
            return;
        }
        switch (policy.Next(10))
        {
            case < 6:
                if (pf.mSpawnSelected && !Playfield.IsNone(pf.position1) && Chance(2) && JoiningPick() is var (c, r)) TapAt(c, r);
                else TapCell();
                break;
            case 6: Press(NoiseKeys[7 + policy.Next(5)]); break;
            case 7: Input(Chance(2) ? Key.Escape : (Key?)null, pf.mDeleteSelected ? "DeleteBlock" : "SwapBlock"); break;
            default: AnyNoise(); break;
        }
    }

    /// <summary>Nothing covers the board: shoot when the launcher takes a shot, or press a booster; while the board
    /// moves, press them at random moments, most often in the fall a delete has just started, when they take a press.</summary>
    private void InPlay()
    {
        var n = scene.PoolFall.TakingColumns(columns);
        var bonus = scene.BonusText.bonusScore;
        if (n > 0)
        {
            // Short of points: the panel's Get bonus, the game's own way to them.
            if (bonus < Playfield.DeletePrice + Playfield.SwapPrice && Chance(20) || Chance(200))
            {
                Input(Chance(2) ? Key.Escape : (Key?)null, "Setting");
                return;
            }
            switch (policy.Next(11))
            {
                case < 5: Shoot(n); return;
                case 5 or 6: if (ArmDelete()) return; break;
                case 7 or 8: if (ArmSwap()) return; break;
                case 9: if (scene.Button3.backAccess) { Input(Chance(2) ? Key.U : Key.CtrlZ, "BackBlock"); return; } break;
            }
            Frame();
            return;
        }
        if (eager > 0)
        {
            eager--;
            if (Chance(2))
            {
                if (!(Chance(4) ? ArmDelete() || ArmSwap() : ArmSwap() || ArmDelete())) TapCell();
                return;
            }
        }
        if (Chance(25))
        {
            if (Chance(3)) TapCell();
            else AnyNoise();
        }
        else Frame();
    }

    private bool ArmDelete()
    {
        if (scene.BonusText.bonusScore < Playfield.DeletePrice || !pf.OneBlock) return false;
        Input(Key.D, "DeleteBlock");
        return true;
    }

    private bool ArmSwap()
    {
        if (scene.BonusText.bonusScore < Playfield.SwapPrice || !pf.TwoBlocks) return false;
        Input(Key.S, "SwapBlock");
        return true;
    }

    private void Shoot(int n)
    {
        var column = columns[policy.Next(n)];
        if (hint && scene.Hint.HintButton.Press() && scene.Hint.column != Playfield.NoCell) column = scene.Hint.column;
        Tap(column - 2, 0, $"shot {shots + 1} into column {column}");
    }

    /// <summary>A tap on a random cell, mostly an occupied one, sometimes on a border between two.</summary>
    private void TapCell()
    {
        int c = policy.Next(Playfield.Columns), r = policy.Next(Playfield.Rows);
        for (var tries = 0; tries < 6 && pf.grid[c, r] == null; tries++)
        {
            c = policy.Next(Playfield.Columns);
            r = policy.Next(Playfield.Rows);
        }
        if (!Chance(10))
        {
            TapAt(c, r);
            return;
        }
        // On the border with the cell to the right: both are picked, in order.
        Tap(c - 1.5f, 3 - r, string.Create(CultureInfo.InvariantCulture, $"a tap between cells ({c},{r}) and ({c + 1},{r})"));
    }

    /// <summary>A second swap target that the exchange would bring beside a block of its number, when there is one.</summary>
    private (int C, int R)? JoiningPick()
    {
        int fc = Playfield.GridX(pf.position1.X), fr = Playfield.GridY(pf.position1.Y);
        if (fc == Playfield.NoCell || fr == Playfield.NoCell || pf.grid[fc, fr] is not { } first) return null;
        Span<int> found = stackalloc int[Playfield.Columns * Playfield.Rows];
        var n = 0;
        for (var c = 0; c < Playfield.Columns; c++)
            for (var r = 0; r < Playfield.Rows; r++)
                if ((c, r) != (fc, fr) && pf.grid[c, r] is { } o && o.name != first.name && (Beside(c, r, first.name, fc, fr) || Beside(fc, fr, o.name, c, r)))
                    found[n++] = c * Playfield.Rows + r;
        if (n == 0) return null;
        var pick = found[policy.Next(n)];
        return (pick / Playfield.Rows, pick % Playfield.Rows);
    }

    // A block named name, moved to (c, r), would touch an equal one there (the cell it leaves, (lc, lr), aside).
    private bool Beside(int c, int r, string name, int lc, int lr)
    {
        foreach (var (dc, dr) in Sides)
        {
            int nc = c + dc, nr = r + dr;
            if (nc < 0 || nc >= Playfield.Columns || nr < 0 || nr >= Playfield.Rows || (nc, nr) == (lc, lr)) continue;
            if (pf.grid[nc, nr]?.name == name) return true;
        }
        return false;
    }

    private static readonly (int, int)[] Sides = [(-1, 0), (1, 0), (0, -1), (0, 1)];

    private void TapAt(int c, int r) => Tap(c - 2, 3 - r, string.Create(CultureInfo.InvariantCulture, $"a tap on cell ({c},{r})"));

    /// <summary>Any of the bot's presses: a booster or panel button, or one of its keys.</summary>
    private void AnyNoise()
    {
        if (Chance(2)) Click(Noise[policy.Next(Noise.Length)]);
        else Press(NoiseKeys[policy.Next(NoiseKeys.Length)]);
    }

    /// <summary>The button by its key or by a click, as a player may.</summary>
    private void Input(Key? key, string handler)
    {
        if (key is { } k && Chance(2)) Press(k);
        else Click(handler);
    }

    private void Click(string handler)
    {
        // Without our own ads there is no card to close.
        if (handler == HouseAdService.CloseHandler && scene.Services.Ads.View == null)
        {
            Frame();
            return;
        }
        did = "click " + handler;
        session.Run(new ScriptCommand.Click(handler));
    }

    private void Press(Key key)
    {
        did = "key " + key;
        session.Run(new ScriptCommand.KeyPress(key));
    }

    private void Tap(float x, float y, string what)
    {
        did = what;
        session.Tap(x, y);
    }

    private void Frame()
    {
        did = "a frame with no input";
        session.Frame();
    }


    /// <summary>The game would take some input now: a shot, a booster, the panel's close, a popup's confirm or a card's close.</summary>
    private bool Ready()
    {
        if (pf.mGameOver || pf.mDeleteSelected || pf.mSpawnSelected) return true;
        if (scene.Services.Ads.View is { OpenKind: not null } ads) return ads.CloseShows;
        if (scene.Services.Review.Covering) return true;
        var popup = scene.NewBlock;
        if (popup.show) return !popup.second && pf.AllBlocksDone() && pf.AllFallsDone();
        if (pf.mSettingsSelected && scene.OptionMoving.mCenter) return true;
        return scene.PoolFall.TakesShots() || !pf.BoostersBlocked() && !pf.BoosterBusy;
    }

    /// <summary>Nothing on the board moves or is about to, and no popup holds a chain.</summary>
    private bool AtRest() => pf.BoardAtRest() && !scene.NewBlock.show && !scene.NewBlock.open;

    /// <summary>At rest on a still board: no gap under a block, no equal neighbours, no merge target left.</summary>
    private bool Still() => AtRest() && !pf.FallingDown() && pf.BlockStoped() && pf.NoMagnet();

    /// <summary>
    /// A kill: a fresh game loaded from a copy of the store as it stands, as a killed process would start again. It
    /// must show the last still board with its score, launcher, range and bonus (a pick that never acted costs
    /// nothing); after a game over, that game over; under the final block's popup, a game that is over.
    /// </summary>
    private void Kill(string when)
    {
        counts.Kills++;
        var copy = new MemoryStore();
        foreach (var (key, value) in ((MemoryStore)session.Store).Entries)
        {
            if (value is int i) copy.SetInt(key, i);
            else if (value is string s) copy.SetString(key, s);
        }
        using var again = GameSession.Create(new(null, gameSeed) { Store = copy, KeepLog = false, Config = config });
        var loaded = Saved.Of(again.Scene);
        string? wrong;
        if (pf.mGameOver) wrong = Saved.Of(scene).Differs(loaded);
        // Under the final block's popup: a game that is over, or, when the popup came in the middle of a chain, which
        // saves nothing, the game as it was before that shot.
        else if (scene.NewBlock.FinalWaits)
            wrong = loaded.Over || lastStill?.Differs(loaded) == null ? null : "the game is not over, nor the one before the shot: " + lastStill.Differs(loaded);
        else wrong = lastStill is { } expected ? expected.Differs(loaded) : null;
        var over = pf.mGameOver || scene.NewBlock.FinalWaits;
        if (wrong == null && !over && Invariants.Check(again.Scene, 0) is { } broken) wrong = "the loaded board is not still: " + broken;
        if (wrong != null) Fail($"a kill {when} and a restart: {wrong}; the board now: {Saved.Of(scene).BoardText}; {State()}");
    }

    private string State() => string.Create(CultureInfo.InvariantCulture,
        $"DoForAll={pf.DoForAll} mFallsDone={pf.mFallsDone} magnet={!pf.NoMagnet()} falls={!pf.AllFallsDone()} arrivals={!pf.AllBlocksDone()} codes={pf.ActionPending()} popup={scene.NewBlock.show}/{scene.NewBlock.open} panel={pf.mSettingsSelected}/{scene.OptionMoving.mCenter} delete={pf.mDeleteSelected} swap={pf.mSpawnSelected} back={pf.mBackSelected} cards={scene.CardQueue.Waiting}");

    private void Fail(string what) =>
        throw new Bot.BotFailure($"{label}: frame {frame} (after {did}): {what}");

    /// <summary>
    /// The bonus with what the booster in use has charged given back, and what may change it in one frame: a confirmed
    /// new-block popup pays its reward, a rewarded card its own, and a delete or swap that acts spends its charge.
    /// Charges and refunds move points between the balance and the charge, so they leave it alone.
    /// </summary>
    private readonly record struct Ledger(int Bonus, int Paid, bool Delete, bool Swap, bool NewBlockPopup, bool Final, int Reached, int Rewards)
    {
        public static Ledger Of(TwofoldScene scene)
        {
            var pf = scene.Playfield;
            var popup = scene.NewBlock;
            var rewards = scene.Services.Ads.View?.RewardsReported ?? 0;
            var reached = 0;
            foreach (var f in popup.num)
                if (f) reached++;
            return new(scene.BonusText.bonusScore, pf.paid, pf.mDeleteSelected, pf.mSpawnSelected,
                popup.show && popup.choice == NewBlock.NewBlockPopup && !popup.second, popup.show && popup.choice == NewBlock.FinalPopup,
                reached, rewards);
        }

        // A delete or swap that was armed has gone, acted or put away, with nothing left charged.
        private bool Disarmed(Ledger before) => Paid == 0 && (before.Delete && !Delete || before.Swap && !Swap);

        // What an action spends: its charge; a pick in the frame the action's delay has already run out pays and acts at once.
        public static int Price(Ledger before) =>
            before.Paid > 0 ? before.Paid : before.Delete ? Playfield.DeletePrice : Playfield.SwapPrice;

        /// <summary>A delete or swap acted in this frame and spent its price for good.</summary>
        public bool Spent(Ledger before) => Disarmed(before) && Bonus + Paid == before.Bonus + before.Paid + Gain(before) - Price(before);

        // A new-block popup confirmed; also one that opened and was confirmed within the frame.
        private int Gain(Ledger before) =>
            ((before.NewBlockPopup || Reached > before.Reached && !Final) && !NewBlockPopup ? NewBlock.Reward : 0) + AdManager.Reward * (Rewards - before.Rewards);

        public string? Explain(Ledger before)
        {
            if (Bonus < 0) return $"the bonus is {Bonus}";
            if (Paid < 0 || Paid > 0 && !(Delete && Paid == Playfield.DeletePrice || Swap && Paid == Playfield.SwapPrice))
                return $"{Paid} points are charged with delete armed {Delete} and swap armed {Swap}";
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
