/*
 * Checks SystemUrlOpener by giving it small shell scripts, or programs that cannot start, in place
 * of the desktop's opener. The tests look at three things: what the script wrote down, the bool
 * the task gives, and the lines logged. An opened address gives true and no line; a refused or
 * failed one gives false and a single line. The tests that write scripts return at once on Windows
 * and check nothing there.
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
        // A newly written file has no execute permission, and without it the script could not
        // start.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new List<string>();
        // A shell would split this at the semicolon, the ampersand and the spaces, and would run
        // what stands in $( ) and in backticks.
        const string url = "https://store.example/details?id=a;touch%20x&b=$(id) `id` c";
        Assert.True(Settled(new SystemUrlOpener(log.Add, opener).Open(url)));
        // The script writes to a .tmp file and renames it when done, so once the record exists it
        // is complete.
        GameProcess.Until(() => File.Exists(record), "the opener writing down its arguments");
        // The first line is the count of arguments. An address split at its spaces would give a
        // higher count and more lines.
        Assert.Equal(["1", url], File.ReadAllLines(record));
        Assert.Empty(log);
        // Another name here would be a file that something in the address had created.
        Assert.Equal(["args.txt", "opener"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("/tmp/page.html")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    [InlineData("ftp://store.example/x")]
    [InlineData("-https://store.example/x")]
    [InlineData("\u001b]0;owned\u0007")]
    public async Task Only_web_addresses_are_handed_on(string url)
    {
        var log = new List<string>();
        // The opener does not exist, so an address let through would be logged as "Cannot open"
        // and fail the check for "Not opening".
        var opening = new SystemUrlOpener(log.Add, "/nonexistent/opener").Open(url);
        // Looked at before the await, because a refusal must be decided within the call to Open
        // itself.
        Assert.True(opening.IsCompleted, "a refused address waited for an opener");
        Assert.False(await opening, url);
        Assert.Single(log);
        Assert.StartsWith("Not opening", log[0]);
        // Matters for the row with an escape sequence: quoted raw in the log, it could act on the
        // terminal that shows it.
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
            // One program is missing and the other lacks the execute permission; the system's own
            // reason must reach the log line for both.
            foreach (var (program, why) in new[] { ("/nonexistent/opener", "No such file or directory"), (stuck, "Permission denied") })
            {
                var log = new List<string>();
                Assert.False(Settled(new SystemUrlOpener(log.Add, program).Open("https://store.example/details?id=x")), program);
                Assert.Equal([$"Cannot open \"https://store.example/details?id=x\": {program} did not start ({why})"], log);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>An opener that starts and then says it failed (xdg-open finding no browser) failed; one still running
    /// after the patience is the browser showing the page; one that ends well opened it.</summary>
    [Theory]
    [InlineData("exit 4", false, "ended with status 4")]
    [InlineData("exec sleep 30", true, null)]
    [InlineData("exit 0", true, null)]
    public void The_openers_exit_status_is_its_answer_and_a_failing_one_is_one_log_line(string body, bool opened, string? said)
    {
        if (OperatingSystem.IsWindows()) return;
        using var d = new DataDir();
        var opener = Path.Combine(d.Dir, "opener");
        File.WriteAllText(opener, $"#!/bin/sh\n{body}\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = new List<string>();
        // With a patience of 300 ms, "exit 4" ends within it and counts as failed, while "sleep
        // 30" outlasts it and counts as opened.
        var opening = new SystemUrlOpener(log.Add, opener, TimeSpan.FromMilliseconds(300)).Open("https://store.example/details?id=x");
        Assert.Equal(opened, Settled(opening));
        if (said == null) Assert.Empty(log);
        else Assert.Equal([$"Cannot open \"https://store.example/details?id=x\": {opener} {said}"], log);
    }

    /// <summary>The opener's answer, which comes off the caller's thread.</summary>
    private static bool Settled(Task<bool> opening)
    {
        // The limit turns an opener that never answers into a failed test instead of a hung run.
        Assert.True(opening.Wait(TimeSpan.FromSeconds(30)), "the opener gave no answer");
        return opening.Result;
    }
}
