/*
 * Installs and packages the native program with the repository's own scripts, then runs what they
 * made. The NativeProgram fixture does the install once, and the tests share its Folder, which
 * they pass to the scripts with --from. One theory installs under awkward prefixes and follows the
 * launcher entry to the command; the other test unpacks the release archive and compares a
 * scripted game with the just-in-time build. Child processes go through Run, which can hide .NET
 * from them. Other packaging tests borrow Repo and Run.
 */
using System.Text.Json;
using Twofold.Tests.Storage;
using Twofold.Tests.Window;

namespace Twofold.Tests.Packaging;

/// <summary>
/// The native program, installed once per test run by <c>tools/install.sh</c> (which publishes it ahead of time),
/// and removed with everything else at the end.
/// </summary>
public sealed class NativeProgram : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("twofold-native-");

    public NativeProgram()
    {
        // The prefix must be set before the script runs, as it is the script's argument. The
        // folder does not exist yet; the script has to make it.
        Prefix = Path.Combine(root.FullName, "installed");
        var (code, output, errors) = NativeProgramTests.Run(Path.Combine(NativeProgramTests.Repo, "tools", "install.sh"), root.FullName, [Prefix]);
        // A warning on the error stream counts as a failure, and what the script said goes into
        // the message.
        Assert.True(code == 0 && errors == "", $"tools/install.sh failed with {code}:\n{output}{errors}");
    }

    public string Prefix { get; }
    /// <summary>The installed program's folder: the native program, raylib and the assets.</summary>
    public string Folder => Path.Combine(Prefix, "lib", "twofold");

    public void Dispose() => root.Delete(recursive: true);
}

/// <summary>
/// xUnit makes one NativeProgram for all the test classes in this collection and disposes of it
/// after the last. Tests in one collection do not run side by side, so they can share the installed
/// folder as long as they only read it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class NativeProgramCollection : ICollectionFixture<NativeProgram>
{
    public const string Name = "the native program";
}

/// <summary>Installing the native program under any prefix, and the release archive that runs without .NET.</summary>
[Collection(NativeProgramCollection.Name)]
[Slow]
public class NativeProgramTests(NativeProgram program)
{
    private const string Id = "org.twofold.Twofold";

    /// <summary>
    /// The root of the checkout, found by climbing from the test binaries to the first folder that
    /// holds Twofold.sln. Tests run from a copy outside the checkout get the exception.
    /// </summary>
    public static string Repo
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Twofold.sln"))) return d.FullName;
            throw new InvalidOperationException("no Twofold.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Prefixes as given on the command line, from a fresh current directory, and null or the start of the refusal.</summary>
    public static TheoryData<string, string, string?> Prefixes => new()
    {
        { "relative, with a space", "rel/a b", null },
        { "an ampersand", "x&y", null },
        { "a pipe", "x|y", null },
        { "what the launcher's quotes escape", "q\"u`o$t\\e", null },
        { "other characters a shell or a launcher reserves", "s;#~(x)*?<>='!{}[]", null },
        { "text beyond ASCII", "jeux/éèü 数字", null },
        { "a percent sign", "p%f", "install: the prefix holds a %" },
        { "a newline", "a\nb", "install: the prefix holds a control character" },
        { "a tab", "a\tb", "install: the prefix holds a control character" },
    };

    /// <summary>
    /// A prefix without a refusal must install, validate, launch and play. One with a refusal must
    /// stop before anything is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Prefixes))]
    public void An_install_prefix_installs_whole_with_a_launcher_entry_that_starts_the_program_or_is_refused_up_front(
        string name, string prefix, string? refusal)
    {
        var cwd = Directory.CreateTempSubdirectory("twofold-prefix-");
        try
        {
            // The prefix goes to the script as it stands, so a relative one is resolved against
            // the current directory; this is the absolute path it should come to.
            var at = Path.Combine(cwd.FullName, prefix);
            // What an older install left in the program folder goes with it.
            var stale = Path.Combine(at, "lib", "twofold", "Twofold.Desktop.dll");
            // Only an accepted prefix gets the old file. For a refused one the folder has to stay
            // empty, because what is left in it is counted below.
            if (refusal == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
                File.WriteAllText(stale, "");
            }
            var (code, output, errors) = Run(Path.Combine(Repo, "tools", "install.sh"), cwd.FullName, ["--from", program.Folder, prefix]);
            if (refusal != null)
            {
                // Exit code 2 stands for a refusal, which sets it apart from an install that began
                // and then failed.
                Assert.True(code == 2, $"{name}: exit {code}, not 2:\n{output}{errors}");
                Assert.True(errors.StartsWith(refusal, StringComparison.Ordinal), $"{name}: refused with {errors}");
                Assert.True(output == "", $"{name}: said {output}");
                var left = cwd.GetFileSystemInfos().Select(f => f.Name).ToArray();
                // The current directory was empty at the start, so any entry in it now was made by
                // the script before it refused.
                Assert.True(left.Length == 0, $"{name}: a refused install left {string.Join(", ", left)}");
                return;
            }
            Assert.True(code == 0 && errors == "", $"{name}: exit {code}:\n{output}{errors}");
            // The script has to name the absolute path, even when it was given a relative one.
            Assert.True(output.Contains(at, StringComparison.Ordinal), $"{name}: said {output}");
            Assert.False(File.Exists(stale), $"{name}: an older install's file stayed");
            foreach (var file in new[] { "bin/twofold", "lib/twofold/Twofold.Desktop", "lib/twofold/libraylib.so", "lib/twofold/assets/twofold.json",
                         "lib/twofold/licences/raylib.txt", $"share/metainfo/{Id}.metainfo.xml", $"share/icons/hicolor/256x256/apps/{Id}.png" })
                Assert.True(File.Exists(Path.Combine(at, file)), $"{name}: no {file}");

            var entry = Path.Combine(at, "share", "applications", Id + ".desktop");
            Validates(entry, name);
            var command = Path.Combine(at, "bin", "twofold");
            // Reading the entry back by its quoting rules must give the exact path of the command.
            // Single also demands that the entry has just one Exec line.
            Assert.Equal(command, ExecProgram(File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))));
            LaunchesThroughTheDesktop(entry, command, name);

            // The command runs the native program, which finds its assets beside itself.
            var (played, playOut, playErrors) = Run(command, cwd.FullName, ["--headless", "--frames", "2", "--no-ads"]);
            Assert.True(played == 0 && playErrors == "", $"{name}: the installed program failed with {played}:\n{playOut}{playErrors}");
        }
        finally
        {
            cwd.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_release_archive_runs_without_dotnet_and_plays_a_script_as_the_just_in_time_build_does()
    {
        var dir = Directory.CreateTempSubdirectory("twofold-archive-");
        try
        {
            var (code, output, errors) = Run(Path.Combine(Repo, "tools", "package.sh"), dir.FullName, ["--from", program.Folder, dir.FullName]);
            Assert.True(code == 0 && errors == "", $"tools/package.sh failed with {code}:\n{output}{errors}");
            // The script names the archive after the program's version, so the name is worked out
            // from the assembly with three numbers.
            var version = typeof(Twofold.Desktop.Cli.Options).Assembly.GetName().Version!.ToString(3);
            var name = $"twofold-{version}-linux-x64";
            var archive = Path.Combine(dir.FullName, name + ".tar.gz");
            Assert.True(File.Exists(archive), $"no {archive}; it said {output}");
            Assert.Equal(0, Run("tar", dir.FullName, ["-xzf", archive]).Code);
            var unpacked = Path.Combine(dir.FullName, name);
            foreach (var file in new[] { "twofold", "Twofold.Desktop", "libraylib.so", "assets/twofold.json", "assets/house-ads.json", "assets/fonts/DejaVuSans-Bold.ttf",
                         $"share/applications/{Id}.desktop", $"share/metainfo/{Id}.metainfo.xml", $"share/icons/hicolor/256x256/apps/{Id}.png", "README.md",
                         "licences/raylib.txt", "licences/dotnet.txt", "licences/dotnet-THIRD-PARTY-NOTICES.txt", "licences/DejaVu-LICENSE.txt" })
                Assert.True(File.Exists(Path.Combine(unpacked, file)), $"the archive holds no {file}");
            // A program compiled ahead of time carries its code in the executable, so no assembly
            // may be left anywhere in the archive.
            Assert.False(Directory.EnumerateFiles(unpacked, "*.dll", SearchOption.AllDirectories).Any(), "the archive holds a .NET assembly");

            // The same script and the same files to start from, for the archive's program and for the just-in-time build.
            var script = Path.Combine(dir.FullName, "play.txt");
            File.WriteAllText(script, Script);
            // Plays the script with one build in a data directory of its own, named after the
            // build, and returns that directory. Seed, script and starting save are the same for
            // both, so any difference comes from the build. Only the native run has .NET hidden;
            // the other needs the host to start at all.
            string Play(string who, string file, string[] first)
            {
                var data = Path.Combine(dir.FullName, who);
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, "settings.json"), NearlyOver());
                var dump = Path.Combine(dir.FullName, who + ".json");
                var (played, playOut, playErrors) = Run(file, dir.FullName,
                    [.. first, "--headless", "--seed", "5", "--data-dir", data, "--script", script, "--dump", dump], withoutDotnet: who == "native");
                Assert.True(played == 0, $"{who}: exit {played}:\n{playOut}{playErrors}");
                return data;
            }
            var native = Play("native", Path.Combine(unpacked, "twofold"), []);
            var jit = Play("jit", GameProcess.Host, [GameProcess.Game]);
            // The two dumps must agree to the character, so the state at the end of the script is
            // the same in both builds.
            Assert.Equal(File.ReadAllText(Path.Combine(dir.FullName, "jit.json")), File.ReadAllText(Path.Combine(dir.FullName, "native.json")));
            // The saved files are compared byte for byte, so a different order of keys or another
            // way to write a number shows up too.
            foreach (var file in new[] { "settings.json", "best-scores.json", "review.json", "help.json" })
                Assert.True(File.ReadAllBytes(Path.Combine(jit, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(native, file))),
                    $"{file} differs between the builds:\n{File.ReadAllText(Path.Combine(native, file))}");

            // What the script went through, so that an equal dump means every feature ran in both.
            using var state = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "native.json")));
            // Equal dumps would also come from two runs in which nothing happened. These checks
            // pin what the script must have caused: one best score, one reward, one interstitial,
            // one review of four stars, and a new game after the game over.
            var root = state.RootElement;
            Assert.Equal(1, root.GetProperty("bestScores").GetProperty("entries").GetArrayLength());
            Assert.Equal("0", root.GetProperty("store").GetProperty("Review").GetString());
            Assert.Equal(1, root.GetProperty("ads").GetProperty("rewards").GetInt32());
            Assert.Equal(1, root.GetProperty("ads").GetProperty("interstitial").GetProperty("shown").GetInt32());
            Assert.Equal(1, root.GetProperty("review").GetProperty("shown").GetInt32());
            Assert.False(root.GetProperty("mGameOver").GetBoolean(), "the new game after the game over did not start");
            using var review = JsonDocument.Parse(File.ReadAllText(Path.Combine(native, "review.json")));
            Assert.Equal(4, review.RootElement.GetProperty("stars").GetInt32());

            WindowPlaceIsKept(Path.Combine(unpacked, "twofold"), Path.Combine(dir.FullName, "window"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // From a nearly full board into a game over, then every file and service of ours; then a new game, with its saves.
    internal const string Script = """
        tap -2 0
        wait 60
        tap -2 0
        wait 60
        tap -2 0
        wait 60
        tap -2 0
        wait 120
        click ShowBestScores
        wait 5
        click CloseBestScores
        click OpenHelp
        wait 5
        click CloseHelp
        click Review
        wait 2
        click Star4
        click ShowInterstitial
        wait 130
        click CloseAd
        click ShowRewarded
        wait 320
        click CloseAd
        click CloseOption
        wait 60
        tap -1 0
        wait 60
        tap 1 0
        wait 60
        click Setting
        wait 60
        click RateAppAction
        click CloseOption
        wait 60

        """;

    /// <summary>A board of 10s and 11s that never merge, with only the top left cell free.</summary>
    internal static string NearlyOver()
    {
        // The score starts above the record, and the sound is on.
        var save = new Dictionary<string, int> { ["StartBlock"] = 3, ["Bonus"] = 300, ["Score"] = 5000, ["Record"] = 4000, ["Sound"] = 1 };
        for (var c = 0; c < 5; c++)
            for (var r = 0; r < 7; r++)
                save[$"{c}{r}"] = c == 0 && r == 0 ? 0 : 10 + (c + r) % 2;
        // Keys are the column, then the row. Cells that share a side differ by one in column plus
        // row, so one is 10 and the other 11: "01" holds 11, "02" holds 10 and "11" holds 10. Only
        // "00" is 0.
        return JsonSerializer.Serialize(save);
    }

    /// <summary>A window played by hand keeps its place in window.json when it is told to quit.</summary>
    private static void WindowPlaceIsKept(string program, string data)
    {
        // Without xvfb-run there is no display to open a window on, so the check is left out,
        // except on CI, where it must run.
        if (WindowSmokeTest.XvfbRun is not { } xvfb)
        {
            Assert.False(WindowSmokeTest.OnCi, "CI needs xvfb-run for the window test");
            return;
        }
        // The game sees no PATH and nothing of .NET's. The help is written once the window is up; the quit signal
        // then ends it the way closing it does.
        var (code, output, errors) = Run(xvfb, Path.GetDirectoryName(data)!,
        [
            "-a", "bash", "-c",
            """
            env -i HOME="$HOME" PATH=/nonexistent DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$1" --data-dir "$2" --size 450x800 & game=$!
            for _ in $(seq 200); do [ -e "$2/help.json" ] && break; sleep 0.05; done
            sleep 0.3
            kill -TERM "$game"
            wait "$game"
            """,
            "play", program, data,
        ]);
        // The shell ends with the game's own exit code, passed on by wait, so 0 means that the
        // game left in good order after the signal. The loop waits at most 200 times 0.05 seconds,
        // ten seconds in all, for the help file before the signal is sent.
        Assert.True(code == 0, $"the window failed with {code}:\n{output}{errors}");
        using var place = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        var root = place.RootElement;
        // The names are compared in order, so this fixes the layout of the file as well as its
        // content. The position is only checked for being there; the size must be the one asked
        // for.
        Assert.Equal(["x", "y", "width", "height", "fullscreen"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal((450, 800, false), (root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("fullscreen").GetBoolean()));
    }

    private static void Validates(string entry, string name)
    {
        if (!File.Exists("/usr/bin/desktop-file-validate"))
        {
            Assert.False(WindowSmokeTest.OnCi, "desktop-file-validate is not installed; the set-up script installs it");
            return;
        }
        var (code, output, errors) = Run("/usr/bin/desktop-file-validate", ".", [entry]);
        // Any output fails the check, so a mere warning or hint from the validator counts, even
        // with exit code 0.
        Assert.True(code == 0 && output + errors == "", $"{name}: the installed entry does not validate:\n{output}{errors}\n{File.ReadAllText(entry)}");
    }

    /// <summary>
    /// The desktop's own launcher (GLib's, through gio) starts the entry: a stand-in at the command's place writes
    /// down the path it was started as, then the program goes back.
    /// </summary>
    private static void LaunchesThroughTheDesktop(string entry, string command, string name)
    {
        if (!File.Exists("/usr/bin/gio"))
        {
            Assert.False(WindowSmokeTest.OnCi, "gio is not installed; the set-up script installs it");
            return;
        }
        // The command must be a symbolic link here. Its target is kept as a full path, to make the
        // link again at the end.
        var target = File.ResolveLinkTarget(command, returnFinalTarget: false)!.FullName;
        // The marker lies outside the prefix, because its path stands between single quotes in the
        // script and a prefix may hold a single quote itself.
        var marker = Path.Combine(Path.GetTempPath(), $"twofold-launched-{Guid.NewGuid():N}");
        // The link has to go first: writing through it would overwrite the installed program it
        // points to.
        File.Delete(command);
        File.WriteAllText(command, $"#!/bin/sh\nprintf '%s' \"$0\" > '{marker}'\n");
        Assert.Equal(0, Run("chmod", ".", ["u+x", command]).Code);
        try
        {
            var (code, output, errors) = Run("/usr/bin/gio", ".", ["launch", entry]);
            Assert.True(code == 0, $"{name}: gio launch failed with {code}:\n{output}{errors}");
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(marker) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // The shell creates the marker before printf fills it, so a short pause keeps the test
            // from reading it while empty.
            Thread.Sleep(50);
            Assert.True(File.Exists(marker), $"{name}: the launcher entry started nothing");
            Assert.Equal(command, File.ReadAllText(marker));
        }
        finally
        {
            File.Delete(marker);
            File.Delete(command);
            File.CreateSymbolicLink(command, target);
        }
    }

    /// <summary>The program of an Exec line, read by the desktop entry's rules: the string's escapes, then the quoting, then %%.</summary>
    private static string ExecProgram(string line)
    {
        // Two layers are undone in turn, the outer one first. A dollar sign in the path stands in
        // the file as \\$; the first pass makes it \$ and the second $. A backslash stands there
        // as four, which become two and then one.
        var value = line["Exec=".Length..];
        var unescaped = new System.Text.StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\') unescaped.Append(value[i]);
            else
                unescaped.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', var c => throw new FormatException($"\\{c} in {line}") });
        }
        var text = unescaped.ToString();
        // The whole value must be one quoted program: arguments after the closing quote would fail
        // here.
        Assert.True(text.Length >= 2 && text[0] == '"' && text[^1] == '"', $"the program is not quoted: {line}");
        var program = new System.Text.StringBuilder();
        // Starts after the opening quote and stops before the closing one. A backslash gives the
        // next character as it is, while a quote, a backtick or a dollar sign without one breaks
        // the quoting rules.
        for (var i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == '\\') program.Append(text[++i]);
            else
            {
                Assert.True(text[i] is not ('"' or '`' or '$'), $"an unescaped {text[i]} in {line}");
                program.Append(text[i]);
            }
        }
        // A single % would begin a field code in an Exec line, so a literal one is written twice
        // and is halved only after the quoting is undone.
        return program.ToString().Replace("%%", "%", StringComparison.Ordinal);
    }

    /// <summary>Runs a program to its end; <paramref name="withoutDotnet"/> takes .NET out of its reach (PATH and DOTNET_*).</summary>
    internal static (int Code, string Output, string Errors) Run(string file, string cwd, string[] args, bool withoutDotnet = false)
    {
        // Changes the child's environment just before it starts, and leaves it alone unless .NET
        // is to be hidden.
        void Bare(IDictionary<string, string?> env)
        {
            if (!withoutDotnet) return;
            // Nothing but a home and an empty PATH: no dotnet to find, no DOTNET_ROOT, nothing of the SDK's.
            var home = env.TryGetValue("HOME", out var h) && h != null ? h : "/";
            // HOME is read before this, since clearing drops it too. PATH is then set to a folder
            // that does not exist instead of being left out, because a shell without one may use a
            // default of its own.
            env.Clear();
            env["HOME"] = home;
            env["PATH"] = "/nonexistent";
        }
        // Five minutes leave room for the scripts, which may publish a whole program, while one
        // that hangs still comes to an end.
        using var p = GameProcess.RunProgram(file, args, Bare, TimeSpan.FromMinutes(5), cwd);
        return (p.ExitCode, p.Stdout, p.Stderr);
    }
}
