using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Twofold.Desktop.Window;

/// <summary>
/// Sleeps until the window has an event (input, a resize, a focus change, a close), <see cref="Wake"/> is called from
/// any thread, or a time is up. raylib's own event waiting can neither be woken nor given a time limit, so on X11 this
/// waits on the display connection itself, as GLFW does inside it; elsewhere it naps a frame at a time and looks at the input.
/// Create it after the window opens, on the thread that draws.
/// </summary>
internal sealed unsafe class EventWait : IDisposable
{
    private const short PollIn = 1;
    private const int Eintr = 4;
    private const int EfdNonBlock = 0x800, EfdCloExec = 0x80000;

    private readonly nint display;
    private readonly delegate* unmanaged<nint, int> xPending;
    private readonly int displayFd = -1;
    // Other connections whose events also end a wait (the game's own view of the pointer, the window's watch).
    private readonly int[] alsoFds = [-1, -1];
    private readonly int wakeFd = -1;
    // Where there is no display connection to wait on.
    private readonly ManualResetEventSlim woken = new();
    private readonly float napSeconds;
    private readonly Func<bool> inputArrived;
    // Wake may come from another thread as the wait is disposed: never write to a closed descriptor.
    private readonly Lock gate = new();
    private bool disposed;

    /// <param name="frameSeconds">How long one nap lasts where there is no connection to wait on.</param>
    /// <param name="inputArrived">Whether the input polled last brought anything new; asked after each nap.</param>
    public EventWait(float frameSeconds, Func<bool> inputArrived)
    {
        napSeconds = frameSeconds;
        this.inputArrived = inputArrived;
        if (!OperatingSystem.IsLinux() || !TryX11(out display, out xPending)) return;
        var fd = ((delegate* unmanaged<nint, int>)X11Exports.X11("XConnectionNumber"))(display);
        var wake = eventfd(0, EfdNonBlock | EfdCloExec);
        if (fd < 0 || wake < 0)
        {
            if (wake >= 0) close(wake);
            display = 0;
            return;
        }
        displayFd = fd;
        wakeFd = wake;
    }

    /// <summary>Events on this descriptor, too, end a wait; they stay there for their reader.</summary>
    public void AlsoOn(int fd)
    {
        var free = Array.IndexOf(alsoFds, -1);
        if (free < 0) throw new InvalidOperationException("a wait watches two more connections at most");
        alsoFds[free] = fd;
    }

    /// <summary>Waits on the display connection itself (X11), rather than napping.</summary>
    public bool OnDisplay => wakeFd >= 0;

    /// <summary>
    /// Waits at most <paramref name="seconds"/> (infinity: no limit), then polls the window's input, so the frame that follows sees it.
    /// True when an event or <see cref="Wake"/> ended the wait, false when the time ran out.
    /// </summary>
    public bool Wait(double seconds)
    {
        // Napping polls as it goes; one more poll would lose the press or release that ended the nap.
        if (!OnDisplay) return Nap(seconds);
        var woke = WaitOnDisplay(seconds);
        Raylib.PollInputEvents();
        return woke;
    }

    /// <summary>Ends a wait at once, or the next one if none is under way. Safe from any thread.</summary>
    public void Wake()
    {
        lock (gate)
        {
            if (disposed) return;
            if (!OnDisplay)
            {
                woken.Set();
                return;
            }
            ulong one = 1;
            write(wakeFd, &one, sizeof(ulong));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (wakeFd >= 0) close(wakeFd);
            woken.Dispose();
        }
    }

    private bool WaitOnDisplay(double seconds)
    {
        // Events that Xlib has already read sit in its queue, where the connection no longer shows them; this also sends what is buffered.
        if (xPending(display) > 0) return true;
        var fds = stackalloc PollFd[2 + alsoFds.Length];
        fds[0] = new PollFd { fd = displayFd, events = PollIn };
        fds[1] = new PollFd { fd = wakeFd, events = PollIn };
        nuint count = 2;
        foreach (var fd in alsoFds)
            if (fd >= 0) fds[count++] = new PollFd { fd = fd, events = PollIn };
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            var left = seconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            var timeout = double.IsPositiveInfinity(seconds) ? -1 : (int)Math.Clamp(Math.Ceiling(left * 1000), 0, int.MaxValue);
            var ready = poll(fds, count, timeout);
            if (ready < 0 && Marshal.GetLastPInvokeError() == Eintr) continue;
            if (ready <= 0) return false;
            if ((fds[1].revents & PollIn) != 0)
            {
                ulong wakes;
                read(wakeFd, &wakes, sizeof(ulong));
            }
            return true;
        }
    }

    private bool Nap(double seconds)
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            var left = seconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (left <= 0) return false;
            if (woken.Wait(TimeSpan.FromSeconds(Math.Min(napSeconds, left))))
            {
                woken.Reset();
                return true;
            }
            Raylib.PollInputEvents();
            if (inputArrived()) return true;
        }
    }

    private static bool TryX11(out nint display, out delegate* unmanaged<nint, int> pending)
    {
        display = 0;
        pending = null;
        var xPendingExport = X11Exports.X11("XPending");
        if (xPendingExport == 0 || X11Exports.X11("XConnectionNumber") == 0) return false;
        display = X11Exports.CurrentDisplay();
        pending = (delegate* unmanaged<nint, int>)xPendingExport;
        return display != 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int poll(PollFd* fds, nuint count, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern int eventfd(uint initial, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, void* buffer, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, void* buffer, nuint count);

    [DllImport("libc")]
    private static extern int close(int fd);
}
