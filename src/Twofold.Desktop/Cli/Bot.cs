using System.Diagnostics;
using System.Globalization;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

/// <summary>Plays whole games headless with a simple seeded policy, and sums them up in one line.</summary>
public static class Bot
{
    /// <summary>A game that makes no shot for this many frames is stuck.</summary>
    private const int StuckFrames = 100_000;

    public sealed record Summary(int Games, long Shots, long Frames, double Seconds, int BestBlock, int BestScore, long TotalScore,
        BoosterBot.Counts? Boosters = null)
    {
        /// <summary>The mean final score of a game: random play and play by hints compare by it, from the same seeds.</summary>
        internal double MeanScore => Games > 0 ? (double)TotalScore / Games : 0;

        public string Line() => string.Create(CultureInfo.InvariantCulture,
            $"bot: games={Games} shots={Shots} frames={Frames} seconds={Seconds:F2} frames_per_s={(Seconds > 0 ? Frames / Seconds : 0):F0} best_block={BestBlock} best_score={BestScore} {BoosterText()}mean_score={MeanScore:F1}");

        private string BoosterText() => Boosters is not { } b ? "" : string.Create(CultureInfo.InvariantCulture,
            $"deletes={b.Deletes} swaps={b.Swaps} backs={b.Backs} rewards={b.Rewards} kills={b.Kills} ");
    }

    public sealed class BotFailure(string message, Exception? inner = null) : Exception(message, inner);

    public static int Run(Options options, int games, TextWriter output, int? shotLimit = null)
    {
        try
        {
            output.WriteLine(Play(games, options.Seed, options.DataDir, options.Shuffle, options.Hint, shotLimit, options.Boosters).Line());
            return 0;
        }
        catch (BotFailure e)
        {
            output.WriteLine("bot: failed: " + e.Message);
            if (e.InnerException != null) output.WriteLine(e.InnerException);
            return 1;
        }
    }

    /// <summary>Plays <paramref name="games"/> games, each in a fresh scene, each until the game is over; with
    /// <paramref name="hint"/> it shoots where the hint points; with <paramref name="shotLimit"/>, each game stops after that many shots;
    /// with <paramref name="boosters"/>, it plays the boosters too, under every popup, panel and card (<see cref="BoosterBot"/>).</summary>
    public static Summary Play(int games, int seed, string? dataDir = null, int? shuffle = null, bool hint = false, int? shotLimit = null,
        bool boosters = false)
    {
        var seeds = new Random(seed);
        var counts = boosters ? new BoosterBot.Counts() : null;
        var config = boosters ? BoosterBot.ShippedConfig() : null;
        long shots = 0, frames = 0, total = 0;
        int bestBlock = 0, bestScore = 0;
        var clock = Stopwatch.StartNew();
        for (var g = 0; g < games; g++)
        {
            var gameSeed = seeds.Next();
            var label = $"--seed {seed}{(shuffle is int order ? $" --shuffle {order}" : "")}, game {g + 1} (game seed {gameSeed})";
            var result = counts != null
                ? PlayWithBoosters(gameSeed, dataDir, shuffle, label, config, counts, hint, shotLimit)
                : PlayOne(gameSeed, dataDir, shuffle, label, hint, shotLimit);
            shots += result.Shots;
            total += result.Score;
            frames += result.Frames;
            bestBlock = Math.Max(bestBlock, result.BestBlock);
            bestScore = Math.Max(bestScore, result.Score);
        }
        return new Summary(games, shots, frames, clock.Elapsed.TotalSeconds, bestBlock, bestScore, total, counts);
    }

    /// <summary>One game of the booster bot, in a fresh scene with our own ads and review dialog.</summary>
    internal static GameResult PlayWithBoosters(int gameSeed, string? dataDir = null, int? shuffle = null, string? label = null,
        GameConfig? config = null, BoosterBot.Counts? counts = null, bool hint = false, int? shotLimit = null)
    {
        config ??= BoosterBot.ShippedConfig();
        using var session = GameSession.Create(BoosterBot.Options(dataDir, gameSeed, shuffle, config) with { Start = false });
        BoosterBot.Prepare(session.Store, gameSeed);
        session.Scene.Start();
        return BoosterBot.Play(session, gameSeed, label ?? $"game seed {gameSeed}", config, counts ?? new(), hint, shotLimit);
    }

    /// <summary>One game's result, with its replay: whole when the game ended, else as far as it went with its board then.</summary>
    public sealed record GameResult(int Shots, long Frames, int BestBlock, int Score, string Replay);

    /// <summary>One game: tap a random column that takes the launcher whenever the launcher takes taps; with
    /// <paramref name="hint"/>, the column the hint button lights up, and a random one only when it lights up none;
    /// with <paramref name="shotLimit"/>, it stops on the still board after that many shots.</summary>
    internal static GameResult PlayOne(int gameSeed, string? dataDir = null, int? shuffle = null, string? label = null, bool hint = false,
        int? shotLimit = null)
    {
        using var session = GameSession.Create(new(dataDir, gameSeed) { Shuffle = shuffle, KeepLog = false, Wipe = true });
        return PlayOn(session, new Random(unchecked(gameSeed * 31 + 7)), label ?? $"game seed {gameSeed}", hint, shotLimit);
    }

    /// <summary>Plays the game in <paramref name="session"/> on, choosing columns by <paramref name="policy"/>, until it is
    /// over or, with <paramref name="shotLimit"/>, until the board is still after that many shots.</summary>
    internal static GameResult PlayOn(GameSession session, Random policy, string label, bool hint = false, int? shotLimit = null)
    {
        var scene = session.Scene;
        var pf = scene.Playfield;
        var columns = new int[Playfield.Columns];
        int shots = 0, bestBlock = 0, lastScore = 0;
        long idle = 0;
        try
        {
            // The final block ends the bot's game: its confirmation would start the next one.
            for (var phase = scene.Phase; phase is not (Phase.Over or Phase.Final); phase = scene.Phase)
            {
                if (phase != Phase.Shot)
                {
                    if (++idle > StuckFrames) throw new BotFailure($"{label}: the game waited on {phase} for {StuckFrames} frames after shot {shots}");
                    if (phase == Phase.Popup) session.Tap(NewBlock.ConfirmCentre.X, NewBlock.ConfirmCentre.Y);
                    else session.Frame();
                    continue;
                }
                var n = scene.PoolFall.TakingColumns(columns);
                if (Invariants.Check(scene, lastScore) is { } broken)
                    throw new BotFailure($"{label}: after shot {shots}: {broken}");
                lastScore = pf.currentScore;
                bestBlock = Math.Max(bestBlock, pf.HighestBlock());
                if (shots == shotLimit) break;
                idle = 0;
                shots++;
                var column = columns[policy.Next(n)];
                if (hint && scene.Hint.HintButton.Press() && scene.Hint.column != Playfield.NoCell) column = scene.Hint.column;
                session.Tap(column - 2, 0);
            }
            if (EndCheck(scene, lastScore) is { } end)
                throw new BotFailure($"{label}: at game over after shot {shots}: {end}");
        }
        catch (Exception e) when (e is not BotFailure)
        {
            throw new BotFailure($"{label}: shot {shots}: {e.GetType().Name}: {e.Message}", e);
        }
        var replay = scene.Recording.Kept ?? scene.Recording.Text() + ReplayText.EndLine(ReplayText.ClaimOf(pf)) + "\n";
        return new GameResult(shots, scene.FrameCount, Math.Max(bestBlock, pf.HighestBlock()), pf.currentScore, replay);
    }

    /// <summary>
    /// What must hold where the bot's game ends. The final block's popup stops the chain where it stands (blocks may
    /// wait over gaps, merges half done) and its confirmation starts a new game, so that board is never still: only
    /// the score is checked there.
    /// </summary>
    public static string? EndCheck(TwofoldScene scene, int previousScore)
    {
        var popup = scene.NewBlock;
        if (!popup.FinalWaits) return Invariants.Check(scene, previousScore);
        var score = scene.Playfield.currentScore;
        return score < previousScore ? $"the score went down from {previousScore} to {score}" : null;
    }
}
