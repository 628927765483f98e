using System.Diagnostics;
using System.Text;

namespace Twofold.Tests.Storage;

/// <summary>
/// A process of its own: the real game (Twofold.Desktop.dll from the test output, run by the dotnet host), or any
/// program around it (a shell, the virtual display, a validator). Its output is gathered as it comes.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly StringBuilder stdout = new();

    private GameProcess(string program, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment,
        string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>The dotnet host: the one the SDK runs the tests with, else the one on the path.</summary>
    public static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The built game: next to this test assembly (the project reference copies it), else in the repository.</summary>
    public static string Game
    {
        get
        {
            const string name = "Twofold.Desktop.dll";
            var here = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(here)) return here;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var bin = Path.Combine(d.FullName, "src", "Twofold.Desktop", "bin");
                if (!Directory.Exists(bin)) continue;
                var found = Directory.EnumerateFiles(bin, name, SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
                if (found != null) return found;
            }
            throw new FileNotFoundException($"{name} is neither next to the tests nor under src/Twofold.Desktop/bin; build the solution first");
        }
    }

    /// <summary>Starts the game with these arguments; it reads its standard input from <see cref="Input"/>.</summary>
    public static GameProcess Start(params string[] args) => new(Host, [Game, .. args], null);

    /// <summary>Runs the game to its end, its standard input closed; a hung game fails the test instead of hanging it.</summary>
    public static GameProcess Run(params string[] args) => Finish(Start(args), DefaultLimit);

    /// <summary>Runs any program to its end, with a change to its environment and its own working directory if given,
    /// within <paramref name="limit"/>.</summary>
    public static GameProcess RunProgram(string program, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null,
        TimeSpan? limit = null, string? workingDirectory = null) =>
        Finish(new GameProcess(program, args, environment, workingDirectory), limit ?? DefaultLimit);

    /// <summary>Starts any program and leaves it running; its standard input stays open.</summary>
    public static GameProcess StartProgram(string program, IEnumerable<string> args) => new(program, args, null);

    private static GameProcess Finish(GameProcess p, TimeSpan limit)
    {
        p.Input.Close();
        p.WaitForExit(limit);
        return p;
    }

    /// <summary>
    /// Waits on the clock, polling, until <paramref name="done"/> holds: for what a process does outside the game's
    /// frames (a file it writes). Fails naming <paramref name="what"/> after <paramref name="limit"/> (30 s by
    /// default), or as soon as <paramref name="watched"/> has ended without it.
    /// </summary>
    public static void Until(Func<bool> done, string what, GameProcess? watched = null, TimeSpan? limit = null)
    {
        var within = limit ?? TimeSpan.FromSeconds(30);
        var end = DateTime.UtcNow + within;
        while (!done())
        {
            if (watched is { HasExited: true }) throw new Xunit.Sdk.XunitException($"{what}: the process ended first; it said:\n{watched.Output}");
            if (DateTime.UtcNow > end) throw new Xunit.Sdk.XunitException($"{what} did not happen within {within}");
            Thread.Sleep(10);
        }
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public StreamWriter Input => process.StandardInput;
    public int ExitCode => process.ExitCode;
    public string Stderr
    {
        get
        {
            lock (stderr) return stderr.ToString();
        }
    }
    public string Stdout
    {
        get
        {
            lock (stdout) return stdout.ToString();
        }
    }

    /// <summary>Both outputs, the standard one first.</summary>
    public string Output => Stdout + Stderr;

    public void WaitForExit() => WaitForExit(DefaultLimit);

    /// <summary>Waits for the end; a process that outlives <paramref name="limit"/> is killed, with its children, and fails the test.</summary>
    public void WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new Xunit.Sdk.XunitException($"{process.StartInfo.FileName} did not end within {limit}; it said:\n{Output}");
        }
        process.WaitForExit(); // the output readers too
    }

    /// <summary>SIGKILL: no handler, no final save, no cleanup.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line == null) return;
        lock (to) to.Append(line).Append('\n');
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
