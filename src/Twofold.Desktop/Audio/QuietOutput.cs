using System.Runtime.InteropServices;

namespace Twofold.Desktop.Audio;

/// <summary>
/// Sends the process's own standard output and error to /dev/null while it lives. Opening the audio device
/// makes the system's sound libraries print dozens of lines of their own when there is no sound card; the
/// game says what matters in one line of its own instead.
/// </summary>
internal sealed partial class QuietOutput : IDisposable
{
    private const int WriteOnly = 1;
    private readonly int savedOut = -1, savedErr = -1;

    public QuietOutput()
    {
        if (!OperatingSystem.IsLinux()) return;
        Console.Out.Flush();
        Console.Error.Flush();
        var nul = open("/dev/null", WriteOnly);
        if (nul < 0) return;
        savedOut = dup(1);
        savedErr = dup(2);
        dup2(nul, 1);
        dup2(nul, 2);
        close(nul);
    }

    public void Dispose()
    {
        if (savedOut >= 0)
        {
            dup2(savedOut, 1);
            close(savedOut);
        }
        if (savedErr >= 0)
        {
            dup2(savedErr, 2);
            close(savedErr);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
