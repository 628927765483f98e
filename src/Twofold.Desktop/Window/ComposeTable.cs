using System.Runtime.InteropServices;

namespace Twofold.Desktop.Window;

/// <summary>
/// Keeps Xlib from reading the locale's compose table while GLFW opens its input method. The game takes keys, never
/// typed text, so the table's thousands of sequences go unused; Xlib reads it a character at a time, four times over,
/// and in a process with threads each of those reads takes a lock: 10 to 20 ms of the start. The table is pointed at
/// an empty file for the moment the window opens, and the variable is gone again before anything else starts (a
/// browser opened later must not inherit it). A table the user chose (XCOMPOSEFILE set) is left alone.
/// </summary>
internal static partial class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    /// <summary>For the span of a using block around the window's opening.</summary>
    public static Skip Skipped() => new(OperatingSystem.IsLinux() && Set());

    private static bool Set()
    {
        try
        {
            return getenv(Variable) == 0 && setenv(Variable, "/dev/null", 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public readonly struct Skip(bool set) : IDisposable
    {
        public void Dispose()
        {
            if (set) unsetenv(Variable);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
