using Twofold.Desktop.Window;
using Twofold.Tests.Storage;

namespace Twofold.Tests.Window;

/// <summary>
/// The window paints what changed straight into its back buffer where that buffer is kept across swaps, and through a
/// kept copy of the picture where it is not (forced here by the environment variable): both give the same pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CompositorPathWindowTests
{
    public static TheoryData<string, string[]> Scripts => new()
    {
        // Blocks in the middle of their slides and falls, after many frames each repainting only a part.
        { "busy", ["tap 0 0", "wait 29", "tap -1 0", "wait 29", "tap 1 0", "wait 29", "tap 0 0", "wait 12"] },
        // The settings panel slid in over the board, then out again with a shot under way.
        { "panel", ["tap 0 0", "wait 40", "click Setting", "wait 40", "click CloseOption", "wait 20", "tap 2 0", "wait 9"] },
    };

    [WindowTheory]
    [MemberData(nameof(Scripts))]
    public void Painting_into_the_back_buffer_and_through_a_copy_give_the_same_picture(string name, string[] lines)
    {
        var dir = Directory.CreateTempSubdirectory("twofold-window-paths-");
        try
        {
            var script = Path.Combine(dir.FullName, name + ".txt");
            File.WriteAllLines(script, lines);
            WindowSmokeTest.Png Shot(string path, params string[] env)
            {
                var shot = Path.Combine(dir.FullName, path + ".png");
                var (code, output) = WindowSmokeTest.Run("env", [.. env, GameProcess.Host, GameProcess.Game,
                    "--data-dir", Path.Combine(dir.FullName, path), "--size", "450x800", "--seed", "3", "--script", script, "--screenshot", shot]);
                Assert.True(code == 0, $"{name}, {path}: the game exited with {code}:\n{output}");
                Assert.DoesNotContain("back buffer is not kept", output);
                return WindowSmokeTest.Png.Decode(File.ReadAllBytes(shot));
            }
            var direct = Shot("direct");
            var copied = Shot("copied", Compositor.CopyVariable + "=1");
            Assert.True(direct.Width == copied.Width && direct.Height == copied.Height, $"{name}: shots of different sizes");
            var worst = 0;
            var differing = 0;
            for (var y = 0; y < direct.Height; y++)
                for (var x = 0; x < direct.Width; x++)
                {
                    var (a, b) = (direct.Pixel(x, y), copied.Pixel(x, y));
                    var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    worst = Math.Max(worst, d);
                    if (d > 0) differing++;
                }
            // Blending into the window's buffer rounds now and then otherwise than into a texture.
            Assert.True(worst <= 1, $"{name}: {differing} pixels differ, by up to {worst}/255");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
