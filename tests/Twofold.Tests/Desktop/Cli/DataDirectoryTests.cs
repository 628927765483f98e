/*
 * Checks how Options.DefaultDataDir chooses a data directory from HOME, XDG_DATA_HOME and the
 * account's home, and what it says when none will do. The environment and the account's home are
 * handed in as delegates, so the cases need no change to the process's own variables. One theory
 * takes the homes that are found, with real folders under a temporary DataDir; the next takes the
 * refusals. The last test reads the real account through UserHome.
 */
using Twofold.Desktop;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Storage;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Cli;

/// <summary>Where a window keeps its data when no --data-dir is given: never the directory it was started from.</summary>
public class DataDirectoryTests
{
    public static TheoryData<string, string?, string?, string?, string> Homes => new()
    {
        // name, HOME, XDG_DATA_HOME, the account's home (relative to the test's folder; "-" none), where the data goes
        { "a HOME that is there", "home", null, "account", "home/.local/share/twofold" },
        { "XDG_DATA_HOME before HOME", "home", "xdg", "account", "xdg/twofold" },
        { "a HOME that is not set", null, null, "account", "account/.local/share/twofold" },
        { "an empty HOME", "", null, "account", "account/.local/share/twofold" },
        { "a relative HOME", "rel", null, "account", "account/.local/share/twofold" },
        { "a HOME that does not exist", "gone", null, "account", "account/.local/share/twofold" },
        { "a relative XDG_DATA_HOME and a HOME that does not exist", "gone", "rel", "account", "account/.local/share/twofold" },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void A_home_that_is_unset_relative_or_gone_gives_way_to_the_accounts_home(string name, string? home, string? xdg, string? account, string expected)
    {
        using var d = new DataDir();
        // Just these two are created. "gone" stays an absolute path with nothing behind it, and
        // "xdg" is expected to be used although this test doesn't create it.
        Directory.CreateDirectory(d["home"]);
        Directory.CreateDirectory(d["account"]);
        // Null, "" and "rel" must reach the options unchanged, as they are the cases under test;
        // any other name becomes an absolute path in the test's folder.
        string? Rooted(string? p) => p is null or "" or "rel" ? p : d[p];
        var env = new Dictionary<string, string?> { ["HOME"] = Rooted(home), ["XDG_DATA_HOME"] = Rooted(xdg) };
        var dir = Options.DefaultDataDir(k => env.GetValueOrDefault(k), () => Rooted(account));
        Assert.True(dir == Path.Combine(d.Dir, expected), $"{name}: {dir}");
    }

    [Theory]
    [InlineData(null, "HOME is not set")]
    [InlineData("rel", "HOME is \"rel\", not an absolute path")]
    [InlineData("/nonexistent/home", "HOME /nonexistent/home does not exist")]
    public void Without_any_home_the_game_refuses_with_one_line(string? home, string said)
    {
        // The account's home is missing as well, so the message has to give the reason HOME was
        // passed over.
        var e = Assert.Throws<ShownException>(() => Options.DefaultDataDir(k => k == "HOME" ? home : null, () => "/nonexistent/account"));
        Assert.Equal($"cannot tell where to keep the game's data: {said}, and the account has no home directory that exists; give --data-dir DIR", e.Message);
    }

    [Fact]
    public void The_password_database_gives_the_accounts_home()
    {
        var home = UserHome.FromPasswordDatabase();
        Assert.True(home != null && Path.IsPathRooted(home), $"the account's home: {home}");
        // Where the account is a local one, its line in /etc/passwd names the same (its sixth field).
        var line = File.Exists("/etc/passwd")
            ? File.ReadLines("/etc/passwd").FirstOrDefault(l => l.StartsWith(Environment.UserName + ":", StringComparison.Ordinal)) : null;
        // Splitting on ':' counts from 0, so the sixth field is index 5. An account with no line
        // in the file skips this comparison.
        if (line != null) Assert.Equal(line.Split(':')[5], home);
    }
}
