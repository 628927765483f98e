using System.Runtime.InteropServices;

namespace Twofold.Desktop.Session;

/// <summary>The signals that ask a running game to quit, whichever face it has.</summary>
internal static class QuitSignal
{
    /// <summary>Ctrl+C, SIGTERM and SIGHUP (the terminal closed) ask the game to quit; the host saves, keeps the
    /// window's place, writes the dump and exits cleanly.</summary>
    public static IDisposable[] On(Action quit)
    {
        void Handle(PosixSignalContext c)
        {
            c.Cancel = true;
            quit();
        }
        return
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handle),
        ];
    }
}
