using Twofold.Desktop.Cli;

namespace Twofold.Desktop.Window;

/// <summary>The real window: raylib drawing, mouse, touch and keyboard, and audio.</summary>
public static class WindowHost
{
    public static int Run(Options options)
    {
        Console.Error.WriteLine("twofold: the window is not built yet");
        return 1;
    }
}
