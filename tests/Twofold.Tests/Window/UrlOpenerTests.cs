/*
 * Runs SystemUrlOpener with a chosen program in place of the desktop's opener and checks three
 * outcomes: a web address is passed on and nothing is logged, another kind of address is refused,
 * and a program that cannot start is reported. Log lines go to a plain list through its Add method
 * and are read after Open returns. The tests that depend on Unix files and error texts return
 * early on Windows.
 */
using Twofold.Desktop.Window;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

public class UrlOpenerTests
{
    [Fact]
    public void The_address_reaches_the_opener_as_one_argument_that_no_shell_reads()
    {
        // xdg-open and its stand-in here are the Linux desktop's.
        if (OperatingSystem.IsWindows()) return;
        using var d = new DataDir();
        var dir = d.Dir;
        var record = Path.Combine(dir, "args.txt");
        var opener = Path.Combine(dir, "opener");
        // A stand-in for xdg-open that writes down how many arguments it got, and each of them.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new List<string>();
        // Holds spaces, semicolon, ampersand, $( ) and backticks, which a shell would split or
        // run; the recorded count of 1 and the unchanged text show that none did.
        const string url = "https://store.example/details?id=a;touch%20x&b=$(id) `id` c";
        Assert.True(new SystemUrlOpener(log.Add, opener).Open(url));
        // Open may return before the script has finished. The script writes to a .tmp file and
        // renames it, so once the record exists it is complete.
        GameProcess.Until(() => File.Exists(record), "the opener writing down its arguments");
        Assert.Equal(["1", url], File.ReadAllLines(record));
        Assert.Empty(log);
        Assert.Equal(["args.txt", "opener"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("file:///etc/passwd")] [InlineData("--help")] [InlineData("/tmp/page.html")] [InlineData("javascript:alert(1)")]
    [InlineData("")] [InlineData("ftp://store.example/x")] [InlineData("-https://store.example/x")] [InlineData("\u001b]0;owned\u0007")]
    public void Only_web_addresses_are_handed_on(string url)
    {
        var log = new List<string>();
        // An address that got past the check would fail on this missing program instead and log
        // "Cannot open", not "Not opening".
        Assert.False(new SystemUrlOpener(log.Add, "/nonexistent/opener").Open(url), url);
        Assert.Single(log);
        Assert.StartsWith("Not opening", log[0]);
        // The case with escape and bell characters must not carry them raw into the log line.
        Assert.DoesNotContain(log[0], char.IsControl);
    }

    [Fact]
    public void A_missing_opener_or_one_that_cannot_start_is_a_failure_and_one_log_line()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("twofold-url-");
        try
        {
            // Even root cannot run a file that no one may execute.
            var stuck = Path.Combine(dir.FullName, "opener");
            File.WriteAllText(stuck, "#!/bin/sh\n");
            File.SetUnixFileMode(stuck, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            foreach (var (program, why) in new[] { ("/nonexistent/opener", "No such file or directory"), (stuck, "Permission denied") })
            {
                var log = new List<string>();
                Assert.False(new SystemUrlOpener(log.Add, program).Open("https://store.example/details?id=x"), program);
                Assert.Equal([$"Cannot open \"https://store.example/details?id=x\": {program} did not start ({why})"], log);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
