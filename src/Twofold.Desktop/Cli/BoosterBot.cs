using System.Globalization;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

/// <summary>
/// The bot of --boosters: it shoots as the plain bot does, and in between arms Delete, Swap and Back at random frames
/// (at rest, while a chain runs, under every popup, with the panel or a card up), picks random cells, puts boosters
/// away, opens the panel and asks for a rewarded card when it is short of bonus points. After every frame it checks
/// what must hold; every choice comes from the game's seed, so a failing game and frame repeat.
/// </summary>
public sealed partial class BoosterBot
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

        // A booster that picks, and charges, has acted.
        internal void Acted(Booster booster)
        {
            if (booster is Button1) Deletes++;
            else if (booster is Button2) Swaps++;
        }
    }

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
        else if (scene.Boosters.Picking) Armed();
        else InPlay();
        frame++;
        if (Ready()) lastInput = frame;
        else if (frame - lastInput > FreezeFrames) Fail($"the game has taken no input for {FreezeFrames} frames (a freeze): {State()}");
        var after = Ledger.Of(scene);
        if (after.Explain(before) is { } wrong) Fail(wrong);
        var spent = after.Spent(before) ? Ledger.Price(before) : 0;
        if (spent > 0)
        {
            counts.Acted(before.Picker!);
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

    /// <summary>The game would take some input now: a shot, a booster, the panel's close, a popup's confirm or a card's close.</summary>
    private bool Ready()
    {
        var boosters = scene.Boosters;
        if (pf.mGameOver || boosters.Picking) return true;
        if (scene.Services.Ads.View is { OpenKind: not null } ads) return ads.CloseShows;
        if (scene.Services.Review.Covering) return true;
        var popup = scene.NewBlock;
        if (popup.show) return !popup.second && pf.AllBlocksDone() && pf.AllFallsDone();
        if (pf.mSettingsSelected && scene.OptionMoving.mCenter) return true;
        return scene.PoolFall.TakesShots() || !boosters.Blocked && !boosters.Armed;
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
        $"DoForAll={pf.DoForAll} mFallsDone={pf.mFallsDone} magnet={!pf.NoMagnet()} falls={!pf.AllFallsDone()} arrivals={!pf.AllBlocksDone()} codes={pf.ActionPending()} popup={scene.NewBlock.show}/{scene.NewBlock.open} panel={pf.mSettingsSelected}/{scene.OptionMoving.mCenter} booster={scene.Boosters.InUse?.Name ?? "none"} cards={scene.CardQueue.Waiting}");

    private void Fail(string what) =>
        throw new Bot.BotFailure($"{label}: frame {frame} (after {did}): {what}");
}
