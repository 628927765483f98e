using System.Runtime.InteropServices;

namespace Twofold.Desktop.Storage;

/// <summary>The account's home directory as the system's password database has it, apart from what HOME says.</summary>
internal static partial class UserHome
{
    /// <summary>The home directory of the account the game runs as; null where there is no such database or entry.</summary>
    public static string? FromPasswordDatabase()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var entry = getpwuid(getuid());
            if (entry == 0) return null;
            // struct passwd: pw_name, pw_passwd, pw_uid and pw_gid (4 bytes each), pw_gecos, then pw_dir.
            var dir = Marshal.ReadIntPtr(entry, 3 * IntPtr.Size + 8);
            return dir == 0 ? null : Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc")]
    private static partial uint getuid();

    [LibraryImport("libc")]
    private static partial nint getpwuid(uint uid);
}
