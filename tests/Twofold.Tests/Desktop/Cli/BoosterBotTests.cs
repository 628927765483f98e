using Twofold.Desktop.Cli;
using Twofold.Platform;

namespace Twofold.Tests.Cli;

/// <summary>The bot of --boosters: seeded games that play the boosters under chains, popups, the panel and cards, and
/// what it reports when something it checks breaks.</summary>
public class BoosterBotTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    public void Seeded_booster_games_end_clean_and_play_the_same_in_a_shuffled_order(int? shuffle)
    {
        var plain = Bot.Play(12, seed: 25, boosters: true);
        var shuffled = Bot.Play(12, seed: 25, shuffle: shuffle, boosters: true);
        Assert.Equal(plain with { Seconds = 0, Boosters = null }, shuffled with { Seconds = 0, Boosters = null });
        var (a, b) = (plain.Boosters!, shuffled.Boosters!);
        Assert.Equal((a.Deletes, a.Swaps, a.Backs, a.Rewards, a.Kills), (b.Deletes, b.Swaps, b.Backs, b.Rewards, b.Kills));
        Assert.True(a.Deletes > 0 && a.Swaps > 0 && a.Backs > 0 && a.Rewards > 0 && a.Kills > 0, plain.Line());
    }

    /// <summary>Games in which the bot found a fault on the way, each named by its game seed and what it found.</summary>
    [Theory]
    // A delete picked during a delete's fall waited under the popup the fall led to, acted as it closed and left a block hanging.
    [InlineData(794315348, null)]
    [InlineData(794315348, 3)]
    // A swap picked during a delete's fall waited under the popup, acted as it closed, and its merges were never marked: a freeze.
    [InlineData(1183172235, null)]
    [InlineData(1183172235, 3)]
    [InlineData(1026685343, null)]
    public void Games_in_which_the_bot_found_a_fault_now_end_clean(int gameSeed, int? shuffle)
    {
        var result = Bot.PlayWithBoosters(gameSeed, shuffle: shuffle);
        Assert.True(result.Shots > 20, $"{result.Shots} shots");
    }

    [Fact]
    public void The_summary_line_counts_the_boosters_and_the_kills_and_ends_with_the_mean_score()
    {
        var output = new StringWriter();
        Assert.Equal(0, Bot.Run(Options.Parse(["--bot", "2", "--seed", "4", "--boosters"]), 2, output));
        var line = output.ToString().Trim();
        Assert.StartsWith("bot: games=2 shots=", line);
        foreach (var key in new[] { " deletes=", " swaps=", " backs=", " rewards=", " kills=" }) Assert.Contains(key, line);
        Assert.Matches(@" mean_score=[0-9.]+$", line);
    }

    [Fact]
    public void A_game_that_stops_taking_input_is_a_freeze_named_by_its_game_and_frame()
    {
        using var game = new TestGame();
        game.Board("1 2 . . .");
        game.SetLauncher(3);
        game.Shoot(3);
        // A merge target with nothing to receive and the board busy: no shot, no booster, nothing takes input.
        game.Pf.magnet[4, 0] = true;
        game.Pf.DoForAll = false;
        var e = Assert.Throws<Bot.BotFailure>(() => BoosterBot.Play(game.Session, 1, "game seed 1", null, new()));
        Assert.StartsWith("game seed 1: frame ", e.Message);
        Assert.Contains($"the game has taken no input for {BoosterBot.FreezeFrames} frames (a freeze)", e.Message);
    }

    [Fact]
    public void A_save_that_does_not_hold_the_still_board_is_found_at_the_next_still_board()
    {
        using var game = new TestGame(store: new ForgetsBonus());
        var e = Assert.Throws<Bot.BotFailure>(() => BoosterBot.Play(game.Session, 1, "game seed 1", null, new()));
        Assert.StartsWith("game seed 1: frame ", e.Message);
        Assert.True(e.Message.Contains($"the save does not hold the still board: bonus 0 where it was {BonusText.NewGameBonus}"), e.Message);
    }

    /// <summary>A store that never keeps the bonus, as a save that lost it would.</summary>
    private sealed class ForgetsBonus : MemoryStore
    {
        public override void SetInt(string key, int value)
        {
            if (key != SaveKeys.Bonus) base.SetInt(key, value);
        }
    }
}
