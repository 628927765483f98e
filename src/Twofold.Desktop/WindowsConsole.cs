using System.Runtime.InteropServices;

namespace Twofold.Desktop;

/// <summary>
/// On Windows the program is a window program, so a start from the menu opens no console window beside the game. Started
/// from a console, it writes there all the same (--help, --version, the bot, the game's own lines): it attaches to its
/// parent's console for each standard handle that was not handed to it already (a pipe or a file stays as it is).
/// </summary>
internal static partial class WindowsConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const int StdInput = -10, StdOutput = -11, StdError = -12;
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, ShareReadWrite = 3, OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    /// <summary>Call first, before anything touches <see cref="Console"/>, which keeps the handles it found.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            var missing = new[] { StdInput, StdOutput, StdError }.Where(h => !Usable(GetStdHandle(h))).ToArray();
            if (missing.Length == 0 || AttachConsole(AttachParentProcess) == 0) return;
            foreach (var h in missing)
            {
                if (Usable(GetStdHandle(h))) continue;
                var handle = CreateFileW(h == StdInput ? "CONIN$" : "CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
                if (Usable(handle)) SetStdHandle(h, handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to be had: the game plays on, silent on the terminal as any window program is.
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial int SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
