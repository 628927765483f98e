/*
 * Checks by reflection that Scene and Playfield live in different assemblies and that Scene's
 * references none whose name starts with Twofold.
 */
using Twofold.Platform;

namespace Twofold.Tests.Platform;

public class LayeringTests
{
    [Fact]
    public void The_scene_layer_depends_on_no_game_code()
    {
        var platform = typeof(Scene).Assembly;
        Assert.NotEqual(typeof(Playfield).Assembly, platform);
        var references = platform.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(references, name => name != null && name.StartsWith("Twofold", StringComparison.Ordinal));
    }
}
