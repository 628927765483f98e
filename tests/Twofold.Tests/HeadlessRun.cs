using System.Text.Json;
using Twofold.Desktop.Cli;
using Twofold.Desktop.Storage;
using Twofold.Tests.Storage;

namespace Twofold.Tests;

/// <summary>
/// The game run headless as its command line runs it, in a temporary folder of its own that goes with the run:
/// scripts, dumps and data directories all live in it.
/// </summary>
public sealed class HeadlessRun : IDisposable
{
    private readonly DataDir dir = new();

    public string Dir => dir.Dir;

    /// <summary>The calendar the runs see; without it, the one a headless run has of itself.</summary>
    public Twofold.Platform.IClock? Clock { get; set; }

    /// <summary>A path in the run's folder.</summary>
    public string this[string name] => dir[name];

    /// <summary>A data directory in the run's folder, holding a save file of <paramref name="settings"/> when given.</summary>
    public string Data(string? settings = null)
    {
        var data = dir["data"];
        Directory.CreateDirectory(data);
        if (settings != null) File.WriteAllText(Path.Combine(data, FileSettingsStore.FileName), settings);
        return data;
    }

    /// <summary>Writes these lines as the run's script, and returns its path.</summary>
    public string Script(params string[] lines)
    {
        var path = dir["script.txt"];
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>Plays a run with these arguments (and --headless); it must exit 0. Returns the dump it wrote on quitting.</summary>
    public string Run(params string[] args)
    {
        var dump = dir["dump.json"];
        Assert.Equal(0, Headless.Run(Options.Parse([.. args, "--headless", "--dump", dump]), Clock));
        return File.ReadAllText(dump);
    }

    /// <summary><see cref="Run"/>, its dump parsed.</summary>
    public JsonElement Json(params string[] args) => Parse(Run(args));

    /// <summary>A dump that a script's "dump" line wrote into the run's folder.</summary>
    public JsonElement Dump(string name) => Parse(File.ReadAllText(dir[name]));

    private static JsonElement Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    public void Dispose() => dir.Dispose();
}
