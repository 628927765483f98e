using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// Hands a web address to the desktop's browser through xdg-open: the address is one argument and no shell
/// reads it, and only http and https addresses go out, since xdg-open would as readily open a local file
/// or take a leading "-" for an option of its own.
/// </summary>
public sealed class SystemUrlOpener(Action<string> log, string program = SystemUrlOpener.XdgOpen) : IUrlOpener
{
    public const string XdgOpen = "xdg-open";

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log($"Not opening {Shown.Quoted(url)}: it is no http or https address");
            return false;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            // Not waited for: the browser may take its time, and the game plays on.
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Win32Exception e)
        {
            // The system's own words for why, not the runtime's sentence that repeats the program and the directory.
            log($"Cannot open {Shown.Quoted(url)}: {Shown.Plain(program)} did not start ({Shown.Plain(Marshal.GetPInvokeErrorMessage(e.NativeErrorCode))})");
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
