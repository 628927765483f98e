namespace Twofold.Desktop.Cli;

/// <summary>Plays whole games headless with a simple seeded policy, and sums them up in one line.</summary>
public static class Bot
{
    public static int Run(Options options, int games, TextWriter output)
    {
        output.WriteLine("bot: not built yet");
        return 1;
    }
}
