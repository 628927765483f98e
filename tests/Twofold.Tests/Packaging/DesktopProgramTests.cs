/*
 * Starts the built game as a separate process and judges it by exit code, output and the files it
 * leaves: its help and version, and its refusal to open a window without a display. It also hands
 * the launcher entry and the metainfo in the repository to the system's validators. The private
 * Run methods gather a finished process into a tuple, and Tool builds on them for the validators.
 */
using Twofold.Desktop.Cli;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Packaging;

/// <summary>The game as a desktop program: its own help, no display, its launcher entry, metainfo and install.</summary>
[Slow]
public class DesktopProgramTests
{
    private const string Id = "org.twofold.Twofold";

    private static string Repo => NativeProgramTests.Repo;

    [Fact]
    public void Help_lists_every_option_and_version_prints_the_version()
    {
        using var help = GameProcess.Run("--help");
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--data-dir", "--seed", "--headless", "--script", "--frames", "--size", "--screenshot",
                     "--dump", "--bot", "--hint", "--shuffle", "--no-ads", "--help", "--version" })
        {
            Assert.Contains(option, help.Stdout);
            if (option is not ("--help" or "--version")) Assert.Contains(option, Options.Usage);
        }
        Assert.Contains("exit codes", help.Stdout);
        Assert.Contains("tap X Y", help.Stdout);

        using var version = GameProcess.Run("--version");
        Assert.Equal(0, version.ExitCode);
        // The anchors allow one line only: the name, three numbers, and white space such as the
        // line's end.
        Assert.Matches(@"^twofold \d+\.\d+\.\d+\s*$", version.Stdout);
    }

    [Theory]
    [InlineData(null, "no display (DISPLAY is not set)", true)]
    [InlineData(":4242", "cannot reach the display :4242", true)]
    [InlineData(null, "no display (DISPLAY is not set)", false)]
    [InlineData(":42\u001b]0;owned\u0007", "cannot reach the display :42\\u001b]0;owned\\u0007", false)]
    public void With_no_display_the_game_says_so_in_one_line_exits_with_1_and_writes_nothing(string? display, string reason, bool byHand)
    {
        // The data path is only named here, not created, so if it exists after the run, the
        // program made it.
        var parent = Directory.CreateTempSubdirectory("twofold-nodisplay-").FullName;
        var data = Path.Combine(parent, "data");
        try
        {
            // Played by hand, a first start shows the help and keeps that it did in help.json; with no window it must not.
            string[] args = byHand ? [GameProcess.Game, "--data-dir", data] : [GameProcess.Game, "--data-dir", data, "--frames", "5"];
            var (code, output, errors) = Run(GameProcess.Host, env => env["DISPLAY"] = display, args);
            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Equal($"twofold: cannot open a window: {reason}; --headless plays without one", errors.Trim());
            // The message is built even when the check passes, so it asks again whether the folder
            // exists before listing it.
            Assert.False(Directory.Exists(data), $"the data directory was made, holding: {(Directory.Exists(data) ? string.Join(", ", Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName)) : "")}");
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>The files as they stand in packaging/; NativeProgramTests installs them.</summary>
    [Fact]
    public void The_launcher_entry_and_the_metainfo_validate()
    {
        Tool("desktop-file-validate", Path.Combine(Repo, "packaging", Id + ".desktop"));
        // With --no-net the validator does not look up the web addresses in the metainfo, so the
        // result does not hang on the network.
        Tool("appstreamcli", "validate", "--no-net", Path.Combine(Repo, "packaging", Id + ".metainfo.xml"));
    }

    /// <summary>Runs a validator; false when it is not installed, which fails the test on CI.</summary>
    private static bool Tool(string name, params string[] args)
    {
        if (!File.Exists("/usr/bin/" + name))
        {
            // Only CI set to exactly "true" turns a missing tool into a failure; elsewhere the
            // caller goes on without that check.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", $"{name} is not installed; the set-up script installs it");
            return false;
        }
        var (code, output, errors) = Run("/usr/bin/" + name, args);
        // The exit code alone decides. What the validator printed is shown only when it fails.
        Assert.True(code == 0, $"{name} {string.Join(' ', args)} failed:\n{output}{errors}");
        return true;
    }

    private static (int Code, string Output, string Errors) Run(string file, params string[] args) => Run(file, _ => { }, args);

    private static (int Code, string Output, string Errors) Run(string file, Action<IDictionary<string, string?>> env, params string[] args)
    {
        using var p = GameProcess.RunProgram(file, args, env, TimeSpan.FromMinutes(3));
        return (p.ExitCode, p.Stdout, p.Stderr);
    }
}
