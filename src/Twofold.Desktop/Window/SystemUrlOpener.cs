using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Twofold.Platform;

namespace Twofold.Desktop.Window;

/// <summary>
/// Hands a web address to the desktop's browser, off the game's thread: through the shell on Windows (ShellExecute),
/// `open` on macOS and xdg-open elsewhere. The address is one argument and no shell reads it, and only http and https
/// addresses go out, since an opener would as readily open a local file or take a leading "-" for an option of its own.
/// An opener that ends with a failing status failed, though it started; one still running after
/// <paramref name="patience"/> is taken to be the browser itself showing the page (xdg-open may run it in the foreground),
/// and so is a shell that has not answered by then.
/// </summary>
public sealed class SystemUrlOpener(Action<string> log, string? program = null, TimeSpan? patience = null) : IUrlOpener
{
    public const string XdgOpen = "xdg-open";
    public const string MacOpen = "/usr/bin/open";

    private readonly TimeSpan patience = patience ?? TimeSpan.FromSeconds(5);

    /// <summary>The program that opens addresses here, or null where the shell does (Windows).</summary>
    private string? Program => program ?? (OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? MacOpen : XdgOpen);

    public Task<bool> Open(string url)
    {
        if (!IsWebAddress(url))
        {
            log($"Not opening {Shown.Quoted(url)}: it is no http or https address");
            return Task.FromResult(false);
        }
        var opener = Program;
        return opener != null ? Task.Run(() => RunOpener(opener, url)) : WithPatience(Task.Run(() => ThroughTheShell(url)));
    }

    /// <summary>The shell's answer, or, when it takes longer than the patience (a browser that answers the shell late),
    /// opened: it took the address and has not said it failed.</summary>
    private async Task<bool> WithPatience(Task<bool> shell) =>
        await Task.WhenAny(shell, Task.Delay(patience)).ConfigureAwait(false) != shell || await shell.ConfigureAwait(false);

    private async Task<bool> RunOpener(string opener, string url)
    {
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return false;
            using var wait = new CancellationTokenSource(patience);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            if (process.ExitCode == 0) return true;
            log($"Cannot open {Shown.Quoted(url)}: {Shown.Path(opener)} ended with status {process.ExitCode}");
            return false;
        }
        catch (Win32Exception e)
        {
            // The system's own words for why, not the runtime's sentence that repeats the program and the directory.
            log($"Cannot open {Shown.Quoted(url)}: {Shown.Path(opener)} did not start ({Shown.Plain(Marshal.GetPInvokeErrorMessage(e.NativeErrorCode))})");
            return false;
        }
    }

    /// <summary>Windows: the shell opens the address with the user's browser (the runtime calls ShellExecuteEx on a
    /// thread fit for it), and says at once when no program takes web addresses.</summary>
    private bool ThroughTheShell(string url)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            var why = e is Win32Exception w ? Marshal.GetPInvokeErrorMessage(w.NativeErrorCode) : e.Message;
            log($"Cannot open {Shown.Quoted(url)}: the shell did not open it ({Shown.Plain(why)})");
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
