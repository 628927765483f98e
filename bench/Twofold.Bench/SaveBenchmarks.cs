using BenchmarkDotNet.Attributes;
using Twofold.Desktop.Storage;
using Twofold.Platform;
using Twofold.Testing;

namespace Twofold.Bench;

/// <summary>
/// A save after a shot, on the five-row board: into the store in memory, and into the file store followed by its
/// durable write (temporary file, flush to disk, rename, directory sync). Each save changes the score and two cells,
/// as a shot does, so every one of them has something to write.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private GameDriver inMemory = null!;
    private GameDriver onFile = null!;
    private FileSettingsStore fileStore = null!;
    private string directory = null!;

    [GlobalSetup]
    public void Setup()
    {
        inMemory = BenchSetup.Game();
        inMemory.Board(GameDriver.StillBoard);
        inMemory.SetLauncher(7);
        directory = Path.Combine(Path.GetTempPath(), "twofold-bench-" + Guid.NewGuid().ToString("N"));
        fileStore = FileSettingsStore.Open(directory, new NullLog());
        onFile = BenchSetup.Game(fileStore);
        onFile.Board(GameDriver.StillBoard);
        onFile.SetLauncher(7);
        inMemory.Pf.SaveGame();
        onFile.Pf.SaveGame();
        fileStore.FlushIfDirty();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fileStore.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Description = "SaveGame into memory")]
    public void SaveGame()
    {
        Shot(inMemory.Pf);
        inMemory.Pf.SaveGame();
    }

    [Benchmark(Description = "SaveGame + durable file write")]
    public void SaveGameAndWrite()
    {
        Shot(onFile.Pf);
        onFile.Pf.SaveGame();
        fileStore.FlushIfDirty();
    }

    /// <summary>What a shot changes in the saved game: the score, and two cells (here swapped).</summary>
    private static void Shot(Playfield pf)
    {
        pf.currentScore = pf.currentScore == 1024 ? 2048 : 1024;
        (pf.grid[0, 6], pf.grid[1, 6]) = (pf.grid[1, 6], pf.grid[0, 6]);
    }
}
