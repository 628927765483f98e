using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Twofold.Tests.Storage;
using Twofold.Tests.Window;
using Xunit.Sdk;

namespace Twofold.Tests.Packaging;

/// <summary>Wine, which runs the Windows build here: Debian's wine64 puts its loader in /usr/lib/wine without a command on the path.</summary>
public static class Wine
{
    public static string? Program => WindowSmokeTest.OnPath("wine64") ?? WindowSmokeTest.OnPath("wine") ?? Existing("/usr/lib/wine/wine64");
    public static string? Server => WindowSmokeTest.OnPath("wineserver") ?? Existing("/usr/lib/wine/wineserver64") ?? Existing("/usr/lib/wine/wineserver");
    public static string? Xvfb => WindowSmokeTest.OnPath("Xvfb");

    private static string? Existing(string path) => File.Exists(path) ? path : null;
}

/// <summary>A test of the Windows build under Wine: always run under CI (which installs Wine), skipped elsewhere without it.</summary>
[TraitDiscoverer("Twofold.Tests.SlowDiscoverer", "Twofold.Tests")]
public sealed class WineFactAttribute : FactAttribute, ITraitAttribute
{
    public WineFactAttribute()
    {
        if (WindowSmokeTest.OnCi) return;
        if (Wine.Program == null) Skip = "wine is not installed (Debian: apt-get install wine64; tools/setup-debian.sh does)";
        else if (Wine.Xvfb == null) Skip = "Xvfb is not installed";
    }
}

/// <summary>
/// The Windows archive, made once by <c>tools/package.sh --windows</c> and unpacked, a fresh Wine prefix for it, and a
/// virtual display that every run of the class shares (Wine's own processes stay bound to the first display they meet).
/// </summary>
public sealed class WindowsBuild : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("twofold-windows-");
    private readonly Process? display;

    public WindowsBuild()
    {
        if (Wine.Program == null || Wine.Xvfb == null)
        {
            Assert.False(WindowSmokeTest.OnCi, "CI needs wine64 and Xvfb for the Windows build's test; tools/setup-debian.sh installs them");
            return;
        }
        var clock = Stopwatch.StartNew();
        var (code, output, errors) = NativeProgramTests.Run(Path.Combine(NativeProgramTests.Repo, "tools", "package.sh"), root.FullName,
            ["--windows", Path.Combine(root.FullName, "out")]);
        Assert.True(code == 0 && errors == "", $"tools/package.sh --windows failed with {code}:\n{output}{errors}");
        var version = typeof(Twofold.Desktop.Cli.Options).Assembly.GetName().Version!.ToString(3);
        Archive = Path.Combine(root.FullName, "out", $"twofold-{version}-win-x64.zip");
        Assert.True(File.Exists(Archive), $"no {Archive}; it said {output}");
        Assert.Equal(0, NativeProgramTests.Run("unzip", root.FullName, ["-q", Archive, "-d", Path.Combine(root.FullName, "app")]).Code);
        Folder = Path.Combine(root.FullName, "app", $"twofold-{version}-win-x64");
        Packed = clock.Elapsed;

        Prefix = Path.Combine(root.FullName, "prefix");
        var number = Path.Combine(root.FullName, "display");
        display = Process.Start(new ProcessStartInfo("bash", ["-c", "exec \"$1\" -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>\"$2\" 2>/dev/null", "x", Wine.Xvfb, number])
        {
            RedirectStandardInput = true,
        });
        GameProcess.Until(() => File.Exists(number) && File.ReadAllText(number).EndsWith('\n'), "the virtual display starting");
        Display = ":" + File.ReadAllText(number).Trim();
        var boot = Windows(TimeSpan.FromMinutes(3), "wineboot", "--init");
        Assert.True(boot.Code == 0, "wineboot failed:\n" + boot.Errors);
        // With no window manager, a managed window makes each run wait two seconds at its end.
        var key = Windows(TimeSpan.FromMinutes(1), "reg", "add", @"HKCU\Software\Wine\X11 Driver", "/v", "Managed", "/t", "REG_SZ", "/d", "N", "/f");
        Assert.True(key.Code == 0, "reg add failed:\n" + key.Errors);
        Ready = clock.Elapsed;
    }

    public string Archive { get; } = "";
    /// <summary>The unpacked folder, with Twofold.exe.</summary>
    public string Folder { get; } = "";
    public string Prefix { get; } = "";
    public string Display { get; } = "";
    public TimeSpan Packed { get; }
    public TimeSpan Ready { get; }
    public string Exe => Path.Combine(Folder, "Twofold.exe");
    /// <summary>A folder of its own for a test, removed with the rest.</summary>
    public string Scratch(string name) => Directory.CreateDirectory(Path.Combine(root.FullName, name)).FullName;

    /// <summary>The Windows program's path for a file here: Wine's drive Z: is the root.</summary>
    public static string WinPath(string path) => "Z:" + path.Replace('/', '\\');

    public void Environment(IDictionary<string, string?> env)
    {
        env["WINEPREFIX"] = Prefix;
        // No HTML engine to install, no debugger to wait in after a crash, and no host sound: the game plays silent.
        env["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d;winealsa.drv=d";
        env["WINEDEBUG"] = "-all";
        env["DISPLAY"] = Display;
    }

    /// <summary>Runs a program under Wine (the game: <see cref="Exe"/>) to its end.</summary>
    public (int Code, string Output, string Errors) Windows(TimeSpan limit, params string[] args)
    {
        using var p = GameProcess.RunProgram(Wine.Program!, args, Environment, limit, root.FullName);
        return (p.ExitCode, p.Stdout, p.Stderr);
    }

    public (int Code, string Output, string Errors) Game(params string[] args) => Windows(TimeSpan.FromMinutes(1), [Exe, .. args]);

    /// <summary>The Linux build (the just-in-time one the tests run), on the same display.</summary>
    public (int Code, string Output, string Errors) Linux(params string[] args)
    {
        using var p = GameProcess.RunProgram(GameProcess.Host, [GameProcess.Game, .. args], env => env["DISPLAY"] = Display, TimeSpan.FromMinutes(1), root.FullName);
        return (p.ExitCode, p.Stdout, p.Stderr);
    }

    /// <summary>A shell under the prefix's environment: $wine runs Wine, $exe is the game.</summary>
    public (int Code, string Output, string Errors) Shell(string script, params string[] args)
    {
        using var p = GameProcess.RunProgram("bash", ["-c", script, "play", .. args], env =>
        {
            Environment(env);
            env["wine"] = Wine.Program;
            env["exe"] = Exe;
        }, TimeSpan.FromMinutes(1), root.FullName);
        return (p.ExitCode, p.Stdout, p.Stderr);
    }

    public void Dispose()
    {
        if (Prefix != "" && Wine.Server is { } server)
            using (GameProcess.RunProgram(server, ["-k"], Environment, TimeSpan.FromSeconds(30))) { }
        if (display is { HasExited: false })
        {
            display.Kill();
            display.WaitForExit();
        }
        display?.Dispose();
        root.Delete(recursive: true);
    }
}

/// <summary>
/// The Windows build, made here and run under Wine in a fresh prefix, plays as the Linux build does: its words, the
/// bot, a script's dump and every file it writes, its pictures, a kill, and a click shorter than a frame.
/// </summary>
[Slow]
public class WindowsBuildTests(WindowsBuild build) : IClassFixture<WindowsBuild>
{
    [WineFact]
    public void The_archive_holds_a_window_program_with_its_icon_the_runtime_the_assets_and_the_licences()
    {
        foreach (var file in new[] { "Twofold.exe", "raylib.dll", "coreclr.dll", "Twofold.Desktop.dll", "assets/twofold.json", "assets/house-ads.json",
                     "assets/fonts/DejaVuSans-Bold.ttf", "README.txt", "licences/raylib.txt", "licences/dotnet.txt",
                     "licences/dotnet-THIRD-PARTY-NOTICES.txt", "licences/DejaVu-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(build.Folder, file)), $"the archive holds no {file}");
        var exe = File.ReadAllBytes(build.Exe);
        var pe = BitConverter.ToInt32(exe, 0x3c);
        // The optional header's subsystem: 2 is a window program, 3 a console one (which opens a console window).
        Assert.Equal(2, BitConverter.ToUInt16(exe, pe + 24 + 68));
        var icon = File.ReadAllBytes(Path.Combine(NativeProgramTests.Repo, "packaging", "windows", "twofold.ico"));
        Assert.True(exe.AsSpan().IndexOf(icon.AsSpan(icon.Length - 4096)) >= 0, "the program carries no icon");
        Assert.Contains("\r\n", File.ReadAllText(Path.Combine(build.Folder, "README.txt")));
    }

    [WineFact]
    public void Its_version_help_and_bot_lines_are_the_Linux_builds()
    {
        foreach (var args in new[]
                 {
                     ["--version"], ["--help"], ["--bot", "20", "--seed", "1"], ["--bot", "10", "--seed", "7", "--shuffle", "3"],
                     ["--bot", "10", "--seed", "4", "--no-ads"], new[] { "--bot", "5", "--seed", "2", "--shuffle", "9" },
                 })
        {
            var windows = build.Game(args);
            var linux = build.Linux(args);
            Assert.True(windows.Code == 0 && linux.Code == 0, $"{string.Join(' ', args)}: exit {windows.Code} (Windows), {linux.Code} (Linux):\n{windows.Errors}");
            Assert.Equal(Timeless(linux.Output), Timeless(windows.Output));
            Assert.Equal("", windows.Errors);
        }
        // A path in a message is written as Windows writes it, with single backslashes.
        var missing = build.Game("--headless", "--script", @"Z:\nonexistent\play.txt");
        Assert.Equal(2, missing.Code);
        Assert.Contains(@"Z:\nonexistent\play.txt", missing.Errors);
        Assert.DoesNotContain(@"\\", missing.Errors);
    }

    // The bot's time and pace are the machine's.
    private static string Timeless(string line) => Regex.Replace(line, @" (seconds|frames_per_s)=\S+", "");

    [WineFact]
    public void A_script_plays_to_the_same_dump_and_writes_every_data_file_byte_for_byte_as_on_Linux()
    {
        var dir = build.Scratch("script");
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, NativeProgramTests.Script);
        string Play(string who, Func<string, string> path, Func<string[], (int Code, string Output, string Errors)> run)
        {
            var data = Path.Combine(dir, who);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), NativeProgramTests.NearlyOver());
            var (code, _, errors) = run(["--headless", "--seed", "5", "--data-dir", path(data), "--script", path(script), "--dump", path(data + ".json")]);
            Assert.True(code == 0, $"{who}: exit {code}:\n{errors}");
            return data;
        }
        var windows = Play("windows", WindowsBuild.WinPath, build.Game);
        var linux = Play("linux", p => p, build.Linux);
        Assert.Equal(File.ReadAllText(linux + ".json"), File.ReadAllText(windows + ".json"));
        var files = Directory.GetFiles(linux).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(files, Directory.GetFiles(windows).Select(Path.GetFileName).Order());
        Assert.Contains("last-game.replay", files);
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(Path.Combine(linux, file!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(windows, file!))),
                $"{file} differs between the builds:\n{File.ReadAllText(Path.Combine(windows, file!))}");
    }

    [WineFact]
    public void Its_window_draws_the_board_and_the_options_panel_pixel_for_pixel_as_on_Linux()
    {
        var dir = build.Scratch("pictures");
        foreach (var (name, script) in new[]
                 {
                     ("board", "tap 0 0\nwait 60\ntap -1 0\nwait 60\npoint 1 0\n"),
                     ("panel", "tap 0 0\nwait 60\nclick Setting\nwait 60\n"),
                 })
        {
            var file = Path.Combine(dir, name + ".txt");
            File.WriteAllText(file, script);
            var windows = build.Game("--seed", "3", "--size", "540x960", "--data-dir", WindowsBuild.WinPath(Path.Combine(dir, name + "-w")),
                "--script", WindowsBuild.WinPath(file), "--screenshot", WindowsBuild.WinPath(Path.Combine(dir, name + "-w.png")));
            var linux = build.Linux("--seed", "3", "--size", "540x960", "--data-dir", Path.Combine(dir, name + "-l"), "--script", file,
                "--screenshot", Path.Combine(dir, name + "-l.png"));
            Assert.True(windows.Code == 0 && linux.Code == 0, $"{name}: exit {windows.Code} (Windows), {linux.Code} (Linux):\n{windows.Errors}\n{linux.Errors}");
            // With no sound device it says so in its own line, and raylib says nothing.
            Assert.True(windows.Output == "", "raylib or the game wrote on the standard output:\n" + windows.Output);
            Assert.DoesNotContain("WARNING", windows.Errors);
            Assert.Contains("twofold: No audio device; playing silent", windows.Errors);
            Assert.True(File.ReadAllBytes(Path.Combine(dir, name + "-l.png")).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, name + "-w.png"))),
                $"{name}: the Windows build's picture differs from the Linux build's");
        }
    }

    [WineFact]
    public void A_kill_leaves_the_game_to_resume_where_it_was_with_its_files_in_appdata_alone()
    {
        var dir = build.Scratch("kill");
        var shots = "tap 0 0\nwait 60\ntap -1 0\nwait 60\ntap -1 0\nwait 60\n";
        var script = Path.Combine(dir, "shots.txt");
        File.WriteAllText(script, shots + "wait 100000\n");
        var appData = Directory.GetDirectories(Path.Combine(build.Prefix, "drive_c", "users")).Select(u => Path.Combine(u, "AppData", "Roaming", "Twofold"))
            .Single(d => Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(d)))) != "Public");
        var before = AllFiles(build.Prefix);

        // A window of the default data directory, killed once its third shot is drawn and has come to rest, then started again.
        var (code, output, errors) = build.Shell(
            """
            "$wine" "$exe" --seed 3 --size 540x960 --script "$1" & game=$!
            for _ in $(seq 400); do grep -q '"Draws": 3' "$2/settings.json" 2>/dev/null && break; sleep 0.05; done
            sleep 1.5
            kill -9 "$game"
            wait "$game"
            echo "killed $?"
            "$wine" "$exe" --size 540x960 --frames 20 --dump "$3"
            """, WindowsBuild.WinPath(script), appData, WindowsBuild.WinPath(Path.Combine(dir, "again.json")));
        Assert.True(code == 0 && output.Contains("killed 137", StringComparison.Ordinal), $"exit {code}:\n{output}{errors}");
        Assert.DoesNotContain("already running", errors);

        File.WriteAllText(script, shots);
        var linux = build.Linux("--headless", "--seed", "3", "--data-dir", Path.Combine(dir, "linux"), "--script", script, "--dump", Path.Combine(dir, "linux.json"));
        Assert.True(linux.Code == 0, linux.Errors);
        using var again = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "again.json")));
        using var reference = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "linux.json")));
        foreach (var field in new[] { "grid", "launcher", "currentScore", "bonusScore" })
            Assert.True(reference.RootElement.GetProperty(field).GetRawText() == again.RootElement.GetProperty(field).GetRawText(),
                $"{field}: after the kill {again.RootElement.GetProperty(field)}, where Linux has {reference.RootElement.GetProperty(field)}");
        Assert.Equal(3, reference.RootElement.GetProperty("grid").EnumerateArray().SelectMany(c => c.EnumerateArray()).Count(v => v.GetInt32() != 0));

        // Files go to %APPDATA%\Twofold and nowhere else in the prefix.
        var made = AllFiles(build.Prefix).Except(before).Where(f => !f.StartsWith(appData + "/", StringComparison.Ordinal)
            && !f.EndsWith(".reg", StringComparison.Ordinal) && !f.Contains("/windows/", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(made.Length == 0, "written outside %APPDATA%\\Twofold: " + string.Join(", ", made));
        Assert.True(File.Exists(Path.Combine(appData, "settings.json")), "no settings.json in %APPDATA%\\Twofold");
    }

    /// <summary>Every file of drive C:, not following links (Wine links the user's folders to the home's, and Z: to the root).</summary>
    private static HashSet<string> AllFiles(string prefix) =>
        [.. Directory.EnumerateFiles(Path.Combine(prefix, "drive_c"), "*", new EnumerationOptions
        {
            RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true,
        })];

    [WineFact]
    public void A_click_shorter_than_a_frame_drops_the_block()
    {
        var dir = build.Scratch("click");
        var dump = Path.Combine(dir, "state.json");
        // xdotool's click presses and releases at once, well within one frame; the window's middle is the middle column.
        var (code, output, errors) = build.Shell(
            """
            "$wine" "$exe" --seed 3 --size 540x960 --frames 240 --data-dir "$1" --dump "$2" & game=$!
            window=$(xdotool search --sync --name '^Twofold$' | head -n 1)
            sleep 1
            eval "$(xdotool getwindowgeometry --shell "$window")"
            xdotool mousemove $((X + WIDTH / 2)) $((Y + HEIGHT / 2))
            sleep 0.3
            xdotool click 1
            wait "$game"
            """, WindowsBuild.WinPath(Path.Combine(dir, "data")), WindowsBuild.WinPath(dump));
        Assert.True(code == 0, $"exit {code}:\n{output}{errors}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var grid = state.RootElement.GetProperty("grid").EnumerateArray().Select(c => c.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();
        Assert.True(grid[2][6] != 0 && grid.SelectMany(c => c).Count(v => v != 0) == 1, "the click dropped nothing into the middle column: " + state.RootElement.GetProperty("grid"));
    }
}
