using Twofold.Desktop.Session;
using Twofold.Platform;
using Twofold.Testing;

namespace Twofold.Bench;

/// <summary>The games the benchmarks measure, played through the tests' own driver.</summary>
public static class BenchSetup
{
    /// <summary>A headless game for measuring: no log kept (it would grow every frame), no sound, the launcher's draws
    /// from seed 1; on <paramref name="store"/>, or a new store in memory.</summary>
    public static GameDriver Game(ISettingsStore? store = null) => new(new SessionOptions(null, 1) { KeepLog = false, Store = store });
}
