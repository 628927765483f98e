using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Twofold.Desktop.Storage;

namespace Twofold.Desktop.Window;

/// <summary>
/// Whether the X server of a display on this machine lets the game in, asked the cheap way: the connection setup of
/// the X protocol over the server's socket, with the cookie that libxcb would send, and the first byte of the answer.
/// A whole Xlib connection costs 12 ms at start. Only a yes counts; anything this cannot tell (another form of
/// display, another way of authorising, no answer) is for Xlib to judge. The connection is handed back open: a server
/// whose last client leaves starts itself afresh (Xvfb does), and GLFW's connection would wait for that.
/// </summary>
internal static unsafe partial class X11Handshake
{
    private const string Cookie = "MIT-MAGIC-COOKIE-1", XdmAuthorization = "XDM-AUTHORIZATION-1";
    private const ushort FamilyLocal = 256, FamilyWild = 65535;
    private const int AfUnix = 1, SockStream = 1, SockNonblock = 0x800, SockCloexec = 0x80000, PollIn = 1;
    // An authority file holds a few records; the server answers a local connection at once.
    private const int MaxAuthorityBytes = 1 << 16, AnswerMilliseconds = 1000;

    /// <summary>The connection, open, when the server took it; null when it refused or this cannot tell.</summary>
    public static IDisposable? Accepted(string display)
    {
        if (Number(display) is not { } number || HostName() is not { } host
            || !Authority(AuthorityFile(), host, number, out var name, out var data)) return null;
        var request = Request(name, data);
        var address = stackalloc byte[110];
        new Span<byte>(address, 110).Clear();
        address[0] = AfUnix;
        var length = Encoding.ASCII.GetBytes("/tmp/.X11-unix/X" + number, new Span<byte>(address + 2, 107));
        try
        {
            var fd = socket(AfUnix, SockStream | SockNonblock | SockCloexec, 0);
            if (fd < 0) return null;
            var connection = new Connection(fd);
            if (connect(fd, address, (uint)(2 + length + 1)) != 0) return connection.Closed();
            fixed (byte* r = request)
                if (write(fd, r, (nuint)request.Length) != request.Length) return connection.Closed();
            var poll = new PollFd { fd = fd, events = PollIn };
            if (X11Handshake.poll(&poll, 1, AnswerMilliseconds) != 1) return connection.Closed();
            byte answer = 0;
            // 1: success; 0: failed; 2: more authentication wanted.
            return read(fd, &answer, 1) == 1 && answer == 1 ? connection : connection.Closed();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Connection(int fd) : IDisposable
    {
        private bool closed;

        public Connection? Closed()
        {
            Dispose();
            return null;
        }

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            close(fd);
        }
    }

    /// <summary>The display number of a display on this machine (":0", ":1.0", "unix:2"); null for any other form.</summary>
    internal static string? Number(string display)
    {
        var rest = display.StartsWith("unix:", StringComparison.Ordinal) ? display[5..]
            : display.StartsWith(':') ? display[1..] : null;
        if (rest == null) return null;
        var dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        return number.Length is > 0 and <= 6 && number.All(char.IsAsciiDigit) ? number : null;
    }

    /// <summary>
    /// What libxcb would send for the display: the first cookie of this host (or of any) for it in the authority
    /// file, or nothing when there is none. False when it would send something else (it prefers XDM-AUTHORIZATION-1)
    /// or the file cannot be read whole.
    /// </summary>
    internal static bool Authority(string? path, byte[] host, string number, out string name, out byte[] data)
    {
        name = "";
        data = [];
        if (path == null || !Path.Exists(path)) return true;
        byte[]? file;
        try
        {
            file = PlainFiles.IsRegular(path, MaxAuthorityBytes) ? PlainFiles.ReadAtMost(path, MaxAuthorityBytes) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (file == null) return false;
        var found = false;
        ReadOnlySpan<byte> rest = file;
        while (rest.Length >= 2)
        {
            var family = BinaryPrimitives.ReadUInt16BigEndian(rest);
            rest = rest[2..];
            if (!Counted(ref rest, out var address) || !Counted(ref rest, out var display)
                || !Counted(ref rest, out var method) || !Counted(ref rest, out var secret)) break;
            var here = family == FamilyWild || (family == FamilyLocal && address.SequenceEqual(host));
            if (!here || (display.Length > 0 && !display.SequenceEqual(Encoding.ASCII.GetBytes(number)))) continue;
            if (method.SequenceEqual(Encoding.ASCII.GetBytes(XdmAuthorization))) return false;
            if (found || !method.SequenceEqual(Encoding.ASCII.GetBytes(Cookie))) continue;
            found = true;
            name = Cookie;
            data = secret.ToArray();
        }
        return true;
    }

    private static string? AuthorityFile() =>
        Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } set ? set
        : Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? Path.Combine(home, ".Xauthority") : null;

    private static bool Counted(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (rest.Length < 2) return false;
        int n = BinaryPrimitives.ReadUInt16BigEndian(rest);
        if (rest.Length < 2 + n) return false;
        value = rest.Slice(2, n);
        rest = rest[(2 + n)..];
        return true;
    }

    // The name libxcb looks the cookie up by: the kernel's host name, as gethostname gives it.
    private static byte[]? HostName()
    {
        try
        {
            var bytes = PlainFiles.ReadAtMost("/proc/sys/kernel/hostname", 256);
            return bytes == null ? null : bytes.AsSpan().TrimEnd((byte)'\n').ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The connection setup: little-endian, protocol 11.0, the authorisation's name and data each padded to 4 bytes.
    internal static byte[] Request(string name, byte[] data)
    {
        static int Padded(int n) => (n + 3) & ~3;
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        Encoding.ASCII.GetBytes(name, request.AsSpan(12));
        data.CopyTo(request.AsSpan(12 + Padded(name.Length)));
        return request;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    [LibraryImport("libc")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc")]
    private static partial int connect(int fd, byte* address, uint length);

    [LibraryImport("libc")]
    private static partial nint write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial nint read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial int poll(PollFd* fds, nuint count, int timeout);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
