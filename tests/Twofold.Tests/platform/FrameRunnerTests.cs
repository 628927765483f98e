/*
 * Counts the steps components take while their objects are hidden, shown and cloned. Counter
 * counts its Update calls and Late its late steps; the tests change the scene between calls to
 * FrameRunner.Step and compare the totals. The counts add up over a test, so each expected array
 * includes the frames before it.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Platform;

/// <summary>Which components step in a frame: the shown ones, whatever their parents did, and each once.</summary>
public class FrameRunnerTests
{
    private sealed class Counter : Component
    {
        public int steps;
        public override void Update() => steps++;
        /// <summary>
        /// A copy gets a counter of its own that starts at zero.
        /// </summary>
        public override Component CloneFor() => new Counter();
    }

    /// <summary>
    /// Overrides no Update, which is what makes NoStep true for it.
    /// </summary>
    private sealed class Late : Component, ILateStep
    {
        public int lateSteps;
        public void LateStep() => lateSteps++;
    }

    private static Scene NewScene() => new(new SceneServices(), new Camera(new Vector2(720, 1280), 6.4f));

    [Fact]
    public void Hiding_and_showing_a_parent_hides_and_shows_its_children_except_those_hidden_by_themselves()
    {
        var scene = NewScene();
        var runner = new FrameRunner(scene);
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var grandchild = scene.CreateObject("grandchild", child);
        var hiddenChild = scene.CreateObject("hidden", parent);
        hiddenChild.SetActive(false);
        var steps = new[] { child, grandchild, hiddenChild }.Select(o => o.AddComponent(new Counter())).ToArray();

        runner.Step(1f / 60);
        Assert.Equal(new[] { 1, 1, 0 }, steps.Select(c => c.steps));

        parent.SetActive(false);
        Assert.False(grandchild.activeInHierarchy);
        runner.Step(1f / 60);
        Assert.Equal(new[] { 1, 1, 0 }, steps.Select(c => c.steps));

        // Shown by itself under a hidden parent: still hidden in the hierarchy.
        hiddenChild.SetActive(true);
        Assert.False(hiddenChild.activeInHierarchy);
        // Hidden by itself again before the parent returns, so showing the parent must leave it
        // hidden.
        hiddenChild.SetActive(false);
        parent.SetActive(true);
        Assert.True(grandchild.activeInHierarchy);
        Assert.False(hiddenChild.activeInHierarchy);
        runner.Step(1f / 60);
        Assert.Equal(new[] { 2, 2, 0 }, steps.Select(c => c.steps));

        // Its first step comes only now: the three frames before passed while it was hidden, so it
        // reaches 1 where the others reach 3.
        hiddenChild.SetActive(true);
        runner.Step(1f / 60);
        Assert.Equal(new[] { 3, 3, 1 }, steps.Select(c => c.steps));

        // A clone stands outside any parent, shown as its original is.
        var clone = grandchild.Clone(Vector3.Zero);
        Assert.True(clone.activeInHierarchy);
        // Hiding child would hide the grandchild beneath it, but the clone has no such parent.
        child.SetActive(false);
        Assert.True(clone.activeInHierarchy);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(5)]
    public void Components_without_a_step_of_their_own_still_take_their_late_steps_and_the_others_step_every_frame(int? shuffle)
    {
        var scene = NewScene();
        var runner = new FrameRunner(scene, shuffle);
        var counters = Enumerable.Range(0, 4).Select(i => scene.CreateObject($"c{i}").AddComponent(new Counter())).ToArray();
        var late = scene.CreateObject("late").AddComponent(new Late());
        for (var frame = 0; frame < 5; frame++)
        {
            // Hidden for frame 2 and back for frame 3, this counter misses one frame of five and
            // ends at 4.
            if (frame == 2) counters[1].gameObject.SetActive(false);
            if (frame == 3) counters[1].gameObject.SetActive(true);
            runner.Step(1f / 60);
        }
        Assert.Equal(new[] { 5, 4, 5, 5 }, counters.Select(c => c.steps));
        Assert.Equal(5, late.lateSteps);
        Assert.True(late.NoStep);
        Assert.False(counters[0].NoStep);
    }
}
