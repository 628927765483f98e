/*
 * Checks that late steps run by the place list given to OrderLateSteps, and by order of addition
 * within a place. The nested steps write their names to a shared log when they run, so the log's
 * order is the run order. The last test applies the same rule to the scene the game itself builds,
 * through SceneBuilder.LateOrder.
 */
using System.Numerics;
using Twofold.Platform;

namespace Twofold.Tests.Platform;

/// <summary>The late steps run in the order the scene was given, not in the order their components were added.</summary>
public class LateOrderTests
{
    /// <summary>
    /// The three subclasses behave alike and differ only in type, which is what the places match
    /// on.
    /// </summary>
    private abstract class Step(List<string> log, string name) : Component, ILateStep
    {
        public void LateStep() => log.Add(name);
    }

    private sealed class First(List<string> log, string name) : Step(log, name);
    private sealed class Second(List<string> log, string name) : Step(log, name);
    private sealed class Third(List<string> log, string name) : Step(log, name);

    /// <summary>
    /// The array's order is the run order; each predicate decides which components belong to that
    /// place.
    /// </summary>
    private static readonly LateStepPlace[] Order =
        [new("first", static c => c is First), new("second", static c => c is Second), new("third", static c => c is Third)];

    private static Scene NewScene() => new(new SceneServices(), new Camera(new Vector2(720, 1280), 6.4f));

    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    [InlineData(9)]
    public void Late_steps_run_by_their_place_then_by_addition_in_every_frame_order(int? shuffle)
    {
        var log = new List<string>();
        var scene = NewScene();
        // This has to come before the first late step is added, or it throws.
        scene.OrderLateSteps(Order);
        // Added third, second, first, second, so running by addition alone would give a different
        // log.
        scene.CreateObject("c").AddComponent(new Third(log, "third"));
        scene.CreateObject("b1").AddComponent(new Second(log, "second 1"));
        scene.CreateObject("a").AddComponent(new First(log, "first"));
        var hidden = scene.CreateObject("b2");
        hidden.AddComponent(new Second(log, "second 2"));
        var runner = new FrameRunner(scene, shuffle);
        runner.Step(1f / 60);
        Assert.Equal(["first", "second 1", "second 2", "third"], log);

        // Hidden and shown again, and one added during play: each comes back to its place.
        log.Clear();
        hidden.SetActive(false);
        runner.Step(1f / 60);
        hidden.SetActive(true);
        scene.CreateObject("a2").AddComponent(new First(log, "first 2"));
        // Drops what the frame without the hidden step logged, leaving only the last frame to
        // compare.
        log.Clear();
        runner.Step(1f / 60);
        Assert.Equal(["first", "first 2", "second 1", "second 2", "third"], log);
    }

    [Fact]
    public void A_late_step_with_no_place_and_an_order_given_too_late_are_refused()
    {
        var scene = NewScene();
        // Only the place for First is given, so adding a Second finds none and throws.
        scene.OrderLateSteps(Order[..1]);
        var log = new List<string>();
        Assert.Throws<InvalidOperationException>(() => scene.CreateObject("x").AddComponent(new Second(log, "second")));

        var late = NewScene();
        late.CreateObject("x").AddComponent(new First(log, "first"));
        Assert.Throws<InvalidOperationException>(() => late.OrderLateSteps(Order));
    }

    [Fact]
    public void Every_late_step_of_the_game_has_its_place_and_runs_in_it()
    {
        var scene = SceneBuilder.Build(new TwofoldServices());
        // FindIndex gives the first place that holds the component, or -1 when none does.
        var places = scene.AllComponents.OfType<ILateStep>().Cast<Component>()
            .Select(c => Array.FindIndex(SceneBuilder.LateOrder, p => p.Holds(c))).ToArray();
        Assert.DoesNotContain(-1, places);
        // Every place holds some step of the game: none is left over from one that went.
        Assert.Equal(Enumerable.Range(0, SceneBuilder.LateOrder.Length), places.Distinct());
    }
}
