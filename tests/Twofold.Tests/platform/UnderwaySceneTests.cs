/*
 * Checks that Scene.Underway is true exactly when some IUnderway component says it is moving.
 * Mover answers from a field the tests set, and Still does not implement the interface, so it has
 * no say. The answer follows the field at once, with no frame stepped in between.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Platform;

/// <summary>What is under way is asked of the components that can move on their own, and of nothing else.</summary>
public class UnderwaySceneTests
{
    private sealed class Mover : Component, IUnderway
    {
        public bool moving;
        public bool Underway => moving;
    }

    private sealed class Still : Component
    {
    }

    /// <summary>
    /// With no movers at all the scene counts as at rest, and one moving among several is enough.
    /// </summary>
    [Theory]
    [InlineData(new bool[0], false)]
    [InlineData(new[] { false, false }, false)]
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { true, true }, true)]
    public void The_scene_is_under_way_while_any_mover_is(bool[] moving, bool expected)
    {
        var scene = new Scene(new SceneServices(), new Camera(new Vector2(720, 1280), 6.4f));
        scene.CreateObject("still").AddComponent(new Still());
        foreach (var m in moving) scene.CreateObject("mover").AddComponent(new Mover { moving = m });
        Assert.True(expected == scene.Underway(), $"movers {string.Join(",", moving)}");
    }

    [Fact]
    public void A_mover_made_during_play_is_asked_too()
    {
        var scene = new Scene(new SceneServices(), new Camera(new Vector2(720, 1280), 6.4f));
        var runner = new FrameRunner(scene);
        runner.Step(1f / 60);
        // Added after the runner has already stepped, so the scene must take in components made
        // later.
        var mover = scene.CreateObject("late").AddComponent(new Mover());
        Assert.False(scene.Underway());
        mover.moving = true;
        Assert.True(scene.Underway());
    }
}
