using System.Globalization;
using Twofold.Desktop.Session;

namespace Twofold.Desktop.Cli;

/// <summary>The command line. Tests, bots and bug reports are built on it: keep it stable and keep README in step.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>The seed was given on the command line.</summary>
    public bool SeedGiven { get; init; }
    /// <summary>Play today's daily game, or go on with it.</summary>
    public bool Daily { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public long? Frames { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public string? Screenshot { get; init; }
    public string? Dump { get; init; }
    public int? Bot { get; init; }
    /// <summary>The bot shoots where the hint points.</summary>
    public bool Hint { get; init; }
    /// <summary>The bot plays the boosters too, and checks what they must keep.</summary>
    public bool Boosters { get; init; }
    /// <summary>Shuffles the order of the components' per-frame steps, from this seed.</summary>
    public int? Shuffle { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Plays without advertising, whatever the settings file says.</summary>
    public bool NoAds { get; init; }
    /// <summary>A replay to play instead of a game of one's own.</summary>
    public string? Replay { get; init; }
    /// <summary>How fast a replay in a window starts: 1, 2, 4 or 8 times the game's pace.</summary>
    public int Speed { get; init; } = 1;

    public const string Usage =
        """
        usage: twofold [options]
          --data-dir DIR     keep the settings store (the saved game) in DIR
          --seed N           seed the launcher's draws, so that a run repeats exactly
          --daily            play today's daily game (the same draws for everyone on a UTC date), or go on
                             with it; asks first before a game in progress is thrown away; not with --seed
          --headless         no window: frames of 1/60 s through the runner
          --script FILE      input commands, one a line (FILE "-" reads standard input as it arrives)
          --frames N         quit after N frames
          --size WxH         the window's first size
          --screenshot FILE  in a window: save a PNG of the last frame before quitting
          --dump FILE        on quit: write the game state as JSON
          --bot N            play N whole games headless and print a summary line
          --hint             with --bot: shoot the column the hint lights up (it looks two draws ahead)
          --boosters         with --bot: arm Delete, Swap and Back at random moments too (under chains, popups,
                             the panel and cards), and check the board, the bonus, freezes and kills
          --shuffle N        run the components of each frame in an order shuffled from seed N
          --no-ads           play without advertising
          --replay FILE      watch a recorded game (a replay, or a file holding its code) in a window (keys:
                             Space or P pause, . or Right step to the next input, + - or Up Down speed
                             1x 2x 4x 8x, Esc leave); with --headless,
                             play it at once and print its final score and highest block and whether they
                             match what the file claims (exit 1 when not); a replay never writes a file
          --speed N          with --replay in a window: start at N times the game's pace (1, 2, 4 or 8)
          --help             show this and exit
          --version          print the version and exit

        script commands, one a line:
          tap X Y            the pointer is released at world position X Y (columns at x -2 ... 2)
          point X Y          the pointer moves to world position X Y and rests there, then one frame
          wait N             N frames with no input
          click NAME         press the button whose press handler is NAME, then one frame
          key NAME           a frame with the key pressed: Enter Space Escape Tab Shift+Tab Left Right Up Down
                             1-5 M U Ctrl+Z D (delete) S (swap) B (best scores) Ctrl+N F2 (new game)
                             H (hint) F1 F11 Ctrl+V (open a replay's code from the clipboard)
          dump FILE          write the game state as JSON and go on
          # ...              a comment

        exit codes:
          0  done
          1  the bot found a fault, a replay did not match its recorded game (or was stopped before its end), or no
             window could be opened (no display)
          2  bad arguments or a bad script, or a file it names cannot be read or written
          3  another instance is already running on the same data directory
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                // "--data-dir --headless" forgot the directory: the next option is no value (a path of that name can be given as ./--x).
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value, not the option {Shown.Quoted(args[i + 1])}");
                return args[++i];
            }
            string PathValue()
            {
                var path = Value();
                if (path.Length == 0) throw new ArgumentException($"{a} needs a path, not an empty one");
                if (path.Contains('\0')) throw new ArgumentException($"{a} takes a path without a NUL character");
                return path;
            }
            o = a switch
            {
                "--data-dir" => o with { DataDir = PathValue() },
                "--seed" => o with { Seed = Int(a, Value()), SeedGiven = true },
                "--daily" => o with { Daily = true },
                "--headless" => o with { Headless = true },
                "--script" => o with { Script = PathValue() },
                "--frames" => o with { Frames = Long(a, Value(), 0) },
                "--size" => o with { Size = ParseSize(Value()) },
                "--screenshot" => o with { Screenshot = PngPath(PathValue()) },
                "--dump" => o with { Dump = PathValue() },
                "--bot" => o with { Bot = (int)Long(a, Value(), 1) },
                "--hint" => o with { Hint = true },
                "--boosters" => o with { Boosters = true },
                "--shuffle" => o with { Shuffle = Int(a, Value()) },
                "--no-ads" => o with { NoAds = true },
                "--replay" => o with { Replay = PathValue() },
                "--speed" => o with { Speed = SpeedValue(Value()) },
                "--help" or "-h" => o with { Help = true },
                "--version" => o with { Version = true },
                _ => throw new ArgumentException($"unknown option {Shown.Plain(a)}"),
            };
        }
        if (o.Daily && o.SeedGiven) throw new ArgumentException("--daily takes its seed from the date; it does not go with --seed");
        if (o.Daily && (o.Bot != null || o.Replay != null)) throw new ArgumentException("--daily goes with a game of one's own, not with --bot or --replay");
        if (o.Screenshot != null && (o.Headless || o.Bot != null)) throw new ArgumentException("--screenshot FILE goes with a window, not with --headless or --bot (nothing is drawn)");
        if (o.Hint && o.Bot == null) throw new ArgumentException("--hint goes with --bot N");
        if (o.Boosters && o.Bot == null) throw new ArgumentException("--boosters goes with --bot N");
        if (args.Contains("--speed") && (o.Replay == null || o.Headless)) throw new ArgumentException("--speed N goes with --replay FILE in a window");
        if (o.Replay != null && (o.Bot != null || o.Script != null || o.Shuffle != null || o.SeedGiven || o.Dump != null))
            throw new ArgumentException("--replay FILE plays on its own, without --bot, --script, --shuffle, --seed or --dump (it keeps the seed and the order its game was played in)");
        return o;
    }

    /// <summary>The shipped settings, with advertising switched off by --no-ads, and the help at a first start
    /// only for a window that a person plays: a run under a script or a frame limit starts playing at once.</summary>
    public GameConfig Config(Action<string> log)
    {
        // Loaded anew on each call, with the log callback handed to the loader.
        var config = Storage.ConfigFile.Load(Storage.ConfigFile.ShippedPath, log);
        return config with
        {
            Ads = config.Ads && !NoAds,
            HelpAtFirstStart = !Headless && Bot == null && Script == null && Frames == null,
        };
    }

    /// <summary>The game these options ask for, on <paramref name="dataDir"/>, telling the user through <paramref name="echo"/>.</summary>
    public SessionOptions Session(string? dataDir, Action<string> echo) =>
        new(dataDir, Seed) { Shuffle = Shuffle, Echo = echo, Config = Config(echo), Daily = Daily };

    private static int SpeedValue(string value) =>
        value is "1" or "2" or "4" or "8" ? int.Parse(value, CultureInfo.InvariantCulture)
            : throw new ArgumentException($"--speed takes 1, 2, 4 or 8, not {Shown.Quoted(value)}");

    // The picture is written as PNG; a name that says otherwise would mislead whoever opens it.
    private static string PngPath(string path) =>
        Path.GetExtension(path).Equals(".png", StringComparison.OrdinalIgnoreCase)
            ? path : throw new ArgumentException($"--screenshot takes a file name ending in .png, not {Shown.Quoted(path, Shown.MaxPath)}");

    /// <summary>
    /// Accepts a sign and surrounding spaces, so negative seeds are valid. The invariant culture
    /// keeps the reading the same on every machine.
    /// </summary>
    private static int Int(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n : throw new ArgumentException($"{name} takes a whole number, not {Shown.Quoted(value)}");

    /// <summary>
    /// Returns a long but admits only min to int.MaxValue: with min 1, as for --bot, "0" is refused
    /// and "1" passes.
    /// </summary>
    private static long Long(string name, string value, long min) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= int.MaxValue
            ? n : throw new ArgumentException($"{name} takes a whole number from {min}, not {Shown.Quoted(value)}");

    private static (int, int) ParseSize(string value)
    {
        // Either case of the letter separates the sides: "720X1280" gives 720 and 1280, while
        // "720x1280x2" makes three parts and is refused. NumberStyles.None rules out signs and
        // spaces, and each side must lie from 100 to 16384.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--size takes WxH, for example 720x1280, not {Shown.Quoted(value)}");
    }

    /// <summary>The user's data directory for the game: $XDG_DATA_HOME/twofold, else ~/.local/share/twofold (the platform's own elsewhere).</summary>
    public static string DefaultDataDir() => DefaultDataDir(Environment.GetEnvironmentVariable, Storage.UserHome.FromPasswordDatabase);

    /// <summary>The same, with the environment read through <paramref name="environment"/> and the account's home
    /// from <paramref name="accountHome"/>. Throws a <see cref="ShownException"/> when there is no home to keep it in.</summary>
    internal static string DefaultDataDir(Func<string, string?> environment, Func<string?> accountHome)
    {
        // %APPDATA%\Twofold on Windows; ~/Library/Application Support/Twofold on macOS, where .NET's ApplicationData is ~/.config.
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Twofold");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Twofold");
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "twofold");
        return Path.Combine(Home(environment("HOME"), accountHome), ".local", "share", "twofold");
    }

    // A HOME that is unset, relative or not there would put the game's data wherever the game was started from:
    // the account's own home stands in, and without one the game keeps nothing rather than keep it there.
    private static string Home(string? home, Func<string?> accountHome)
    {
        static bool Usable(string? dir) => !string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir) && Directory.Exists(dir);
        if (Usable(home)) return home!;
        var account = accountHome();
        if (Usable(account)) return account!;
        var said = string.IsNullOrEmpty(home) ? "HOME is not set"
            : !Path.IsPathRooted(home) ? $"HOME is {Shown.Quoted(home, Shown.MaxPath)}, not an absolute path"
            : $"HOME {Shown.Path(home)} does not exist";
        throw new ShownException($"cannot tell where to keep the game's data: {said}, and the account has no home directory that exists; give --data-dir DIR");
    }
}
