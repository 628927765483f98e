using System.Diagnostics;
using System.Text;

namespace Twofold.Tests.Storage;

/// <summary>The real game as its own process: Twofold.Desktop.dll from the test output, run by the dotnet host.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly StringBuilder stdout = new();

    private GameProcess(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Twofold.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    // The SDK names the host it runs tests with; elsewhere the one on the path.
    private static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public static GameProcess Start(params string[] args) => new(args);

    /// <summary>Runs the game to its end; a hung game fails the test instead of hanging it.</summary>
    public static GameProcess Run(params string[] args)
    {
        var game = new GameProcess(args);
        game.Input.Close();
        game.WaitForExit();
        return game;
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

    public void WaitForExit()
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new Xunit.Sdk.XunitException($"the game did not end; its errors: {Stderr}");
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
