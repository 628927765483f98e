using System.ComponentModel;
using System.Diagnostics;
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

    public void Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log($"Not opening \"{url}\": it is no http or https address");
            return;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            // Not waited for: the browser may take its time, and the game plays on.
            using var process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            log($"Cannot open {url}: {program} did not start ({e.Message})");
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
