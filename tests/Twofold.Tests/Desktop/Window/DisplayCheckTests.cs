using System.Buffers.Binary;
using System.Text;
using Twofold.Desktop.Window;

namespace Twofold.Tests.Window;

/// <summary>
/// The cheap look at the display: the cookie libxcb would send, picked out of the authority file in its way, and the
/// game saying plainly that it may not open a window where the server turns it away (raylib would crash).
/// </summary>
public sealed class DisplayCheckTests
{
    private static readonly byte[] Host = "box"u8.ToArray();

    private static byte[] Entry(ushort family, string address, string number, string method, byte[] secret)
    {
        var bytes = new List<byte>();
        void Counted(byte[] value)
        {
            var n = new byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(n, (ushort)value.Length);
            bytes.AddRange(n);
            bytes.AddRange(value);
        }
        var f = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(f, family);
        bytes.AddRange(f);
        Counted(Encoding.ASCII.GetBytes(address));
        Counted(Encoding.ASCII.GetBytes(number));
        Counted(Encoding.ASCII.GetBytes(method));
        Counted(secret);
        return bytes.ToArray();
    }

    private const ushort Local = 256, Wild = 65535, Internet = 0;
    private const string Cookie = "MIT-MAGIC-COOKIE-1";

    public static TheoryData<string, byte[], bool, byte> Files => new()
    {
        // The display's own entry for this host.
        { "this host's cookie", Entry(Local, "box", "3", Cookie, [7]), true, 7 },
        // Another host's and another display's entries are passed over; the first that fits wins.
        { "past others", [.. Entry(Local, "other", "3", Cookie, [1]), .. Entry(Local, "box", "4", Cookie, [2]),
            .. Entry(Internet, "box", "3", Cookie, [3]), .. Entry(Local, "box", "3", Cookie, [4]), .. Entry(Wild, "", "", Cookie, [5])], true, 4 },
        { "any host, any display", Entry(Wild, "", "", Cookie, [6]), true, 6 },
        { "no entry fits: no cookie", Entry(Local, "other", "3", Cookie, [1]), true, 0 },
        // libxcb would send this other kind, which is not spoken here: Xlib judges.
        { "XDM-AUTHORIZATION-1", [.. Entry(Local, "box", "3", Cookie, [1]), .. Entry(Local, "box", "3", "XDM-AUTHORIZATION-1", [2])], false, 0 },
        // A record cut short ends the file, as it ends libXau's reading.
        { "cut short", [.. Entry(Local, "box", "3", Cookie, [9]), 1, 0, 0, 9], true, 9 },
        { "empty", [], true, 0 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_cookie_sent_is_the_first_of_this_host_for_the_display(string name, byte[] file, bool usable, byte secret)
    {
        var dir = Directory.CreateTempSubdirectory("twofold-xauth-");
        try
        {
            var path = Path.Combine(dir.FullName, "Xauthority");
            File.WriteAllBytes(path, file);
            Assert.True(usable == X11Handshake.Authority(path, Host, "3", out var method, out var data), name);
            if (!usable) return;
            Assert.True(secret == 0 ? method == "" && data.Length == 0 : method == Cookie && data.SequenceEqual(new[] { secret }),
                $"{name}: {method} [{string.Join(",", data)}]");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void No_authority_file_sends_no_cookie_and_one_that_cannot_be_read_whole_leaves_it_to_xlib()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-xauth-");
        try
        {
            Assert.True(X11Handshake.Authority(Path.Combine(dir.FullName, "none"), Host, "3", out var method, out _) && method == "");
            Assert.True(X11Handshake.Authority(null, Host, "3", out method, out _) && method == "");
            // A directory where the file should be, and a file far larger than any authority file.
            Assert.False(X11Handshake.Authority(dir.FullName, Host, "3", out _, out _));
            var big = Path.Combine(dir.FullName, "big");
            File.WriteAllBytes(big, new byte[1 << 17]);
            Assert.False(X11Handshake.Authority(big, Host, "3", out _, out _));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(":0", "0")]
    [InlineData(":12.1", "12")]
    [InlineData("unix:2", "2")]
    [InlineData("localhost:0", null)]
    [InlineData("host.example:1.0", null)]
    [InlineData("/tmp/launch-x/org.xquartz:0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    [InlineData(":1234567", null)]
    public void Only_a_display_on_this_machine_is_asked_over_its_socket(string display, string? number) =>
        Assert.Equal(number, X11Handshake.Number(display));

    [Theory]
    [InlineData("", 0, 12)]
    [InlineData(Cookie, 16, 48)]
    public void The_connection_setup_pads_the_name_and_the_cookie_to_four_bytes(string method, int secret, int length)
    {
        var request = X11Handshake.Request(method, new byte[secret]);
        Assert.Equal(length, request.Length);
        Assert.Equal((byte)'l', request[0]);
        Assert.Equal(11, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(2)));
        Assert.Equal(method.Length, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(6)));
        Assert.Equal(secret, BinaryPrimitives.ReadUInt16LittleEndian(request.AsSpan(8)));
    }

    [WindowFact]
    public void A_display_that_turns_the_game_away_is_one_line_and_exit_code_1_not_a_crash()
    {
        if (WindowSmokeTest.XvfbRun == null) return;
        var dir = Directory.CreateTempSubdirectory("twofold-window-refused-");
        try
        {
            // xvfb-run's server wants its cookie; an empty authority file has none.
            var empty = Path.Combine(dir.FullName, "Xauthority");
            File.WriteAllBytes(empty, []);
            var (code, output) = WindowSmokeTest.Run("env", "XAUTHORITY=" + empty, Storage.GameProcess.Host, Storage.GameProcess.Game,
                "--data-dir", Path.Combine(dir.FullName, "data"), "--frames", "5");
            Assert.True(code == 1, $"exit code {code}:\n{output}");
            Assert.Contains("cannot open a window: cannot reach the display", output);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
