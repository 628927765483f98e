using Twofold.Desktop.Services;
using Twofold.Desktop.Session;
using Twofold.Platform;

namespace Twofold.Desktop.Cli;

// How a booster bot's game starts: its session, and the store it starts from.
public sealed partial class BoosterBot
{
    /// <summary>The session a booster bot's game plays in: the shipped settings (advertising on, no help at start) and
    /// our own ads and review dialog, repeatable, so that it plays under cards too.</summary>
    public static SessionOptions Options(string? dataDir, int gameSeed, int? shuffle, GameConfig? config) =>
        new(dataDir, gameSeed)
        {
            Shuffle = shuffle,
            KeepLog = false,
            Wipe = true,
            Config = config,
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
}
