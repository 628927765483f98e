namespace Twofold;

/// <summary>
/// The launcher's draws of one game: each comes from the game's seed and the number of draws made so far, so a game
/// loaded from its save draws on exactly as it would have without the restart.
/// </summary>
public sealed class Draws
{
    /// <summary>Far more draws than any game makes; a stored count is held to it, so a load never skips for long.</summary>
    public const int MaxCount = 1_000_000;

    private Random? random;

    /// <summary>The game's seed.</summary>
    public int Seed { get; private set; }
    /// <summary>How many draws the game has made.</summary>
    public int Count { get; private set; }

    /// <summary>A game that draws from <paramref name="gameSeed"/>, with <paramref name="made"/> draws already made.</summary>
    public void Begin(int gameSeed, int made = 0)
    {
        Seed = gameSeed;
        Count = Math.Clamp(made, 0, MaxCount);
        // Made here, at the start of a game, and not at its first draw: a shot allocates nothing.
        random = new Random(Seed);
        // A seeded source spends one sample on each draw of a small range, whatever the range: skip as many.
        for (var i = 0; i < Count; i++) random.Next();
    }

    /// <summary>An integer from <paramref name="min"/> included to <paramref name="max"/> excluded.</summary>
    public int Next(int min, int max)
    {
        random ??= new Random(Seed);
        Count++;
        return random.Next(min, max);
    }
}
