using Twofold.Desktop.Storage;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class SecondCopyTest
{
    [WindowFact]
    public void A_second_window_copy_on_the_same_data_says_so_and_exits_with_3()
    {
        using var d = new DataDir();
        // The first copy holds the data directory while it waits for script lines; it removes this once it holds the lock.
        File.WriteAllText(d[FileSettingsStore.TempPrefix + "1"], "");
        using var first = GameProcess.Start("--headless", "--data-dir", d.Dir, "--script", "-");
        GameProcess.Until(() => !File.Exists(d[FileSettingsStore.TempPrefix + "1"]), "the first copy taking the directory", first);

        var (code, output) = WindowSmokeTest.RunGame("--data-dir", d.Dir, "--frames", "20");
        Assert.False(first.HasExited, "the first copy ended: " + first.Stderr);
        Assert.True(code == 3, $"exit {code}:\n{output}\nfirst copy: {first.Stderr}");
        Assert.Contains("already running", output);
        first.Kill();
    }
}
