using BenchmarkDotNet.Attributes;
using Twofold.Desktop.Storage;
using Twofold.Platform;

namespace Twofold.Bench;

/// <summary>
/// Opening a settings.json that holds many keys the game does not know (as a newer version, or a hostile file, may
/// write): the lock, the read, the parse and the one log line that sums them up. The time should grow with the keys
/// in step, not with their square.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private string directory = null!;

    [Params(10_000, 100_000)]
    public int UnknownKeys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "twofold-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var keys = Enumerable.Range(0, UnknownKeys).Select(i => $"\"k{i}\": {i}");
        File.WriteAllText(Path.Combine(directory, FileSettingsStore.FileName), "{\"StartBlock\": 3, " + string.Join(", ", keys) + "}");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark(Description = "open a store with unknown keys")]
    public int Open()
    {
        using var store = FileSettingsStore.Open(directory, new NullLog());
        return store.GetInt(SaveKeys.StartBlock);
    }
}
