using System.Runtime.InteropServices;

namespace Twofold.Platform;

/// <summary>
/// Steps a scene one frame at a time: frame time and pointer in, every shown component's per-frame step run.
/// The components that take part are those shown when the frame begins; one hidden during the frame skips its turn.
/// With a shuffle seed the order of the steps changes every frame, since the game must not depend on it.
/// </summary>
public sealed class FrameRunner
{
    private readonly Scene scene;
    // The shown components in the order they were added, rebuilt only when the scene's activity version moves:
    // most frames show and hide nothing, and most of the 330 components (the pooled blocks) are hidden.
    private Slot[] shown = new Slot[512];
    private int shownCount;
    private long shownVersion = -1;
    private Slot[] frame = new Slot[512];
    // The shown components that have a step of their own, in the same order: most frames call only these.
    private Slot[] stepping = new Slot[512];
    private int steppingCount;
    // The list was rebuilt, and holds components whose first step may show they have none.
    private bool steppingUnsure;
    // The shown components with a late step, in the order they were added: they run in that order, never shuffled.
    private LateSlot[] late = new LateSlot[32];
    private int lateCount;
    // Components are only ever added at the end, so those before this index have all started.
    private int startedCount;

    // Components in structs: a store into an array of the abstract type (or of an interface) checks the type each time,
    // and the lists are rebuilt whenever a block is shown or hidden.
    private readonly record struct Slot(Component Component);

    private readonly record struct LateSlot(Component Component, ILateStep Step);

    public FrameRunner(Scene scene, int? shuffleSeed = null)
    {
        this.scene = scene;
        if (shuffleSeed != null) scene.ShuffleFrom(shuffleSeed);
    }

    public Scene Scene => scene;

    /// <summary>One frame with no input.</summary>
    public void Step(float deltaTime) => Step(deltaTime, false, default);

    /// <summary>One frame; <paramref name="released"/> says the primary pointer was released at <paramref name="screen"/>.</summary>
    public void Step(float deltaTime, bool released, System.Numerics.Vector2 screen)
    {
        scene.Input.released = released;
        if (released) scene.Input.screenPosition = screen;
        StepWithCurrentInput(deltaTime);
    }

    /// <summary>One frame with whatever input the host has put into <see cref="Scene.Input"/>; clears it afterwards.</summary>
    public void StepWithCurrentInput(float deltaTime)
    {
        scene.Start();
        scene.deltaTime = deltaTime;
        var all = scene.ComponentList;
        // Components added since the last frame (clones) start before they take their first step.
        for (; startedCount < all.Count; startedCount++) all[startedCount].RunStart();

        // The outside services step first: a card or dialog of theirs over the game takes this frame's input.
        if (scene.Services.StepOutside(deltaTime, scene.Input, scene.Camera)) scene.Input.Clear();
        scene.InputArrives(scene.Input);
        // Then the game's own covers (the help, the best scores): one that is up takes the input in the same way.
        if (scene.CoversTake()) scene.Input.Clear();

        // A release over a button presses it, before the frame's steps, as a touch on a widget would; the steps
        // still see the release, and the game's own rules decide whether it also means anything to them.
        if (scene.Input.released && scene.Buttons.Count > 0)
            scene.ButtonAt(scene.Camera.ScreenToWorld(scene.Input.screenPosition))?.Press();

        if (shownVersion != scene.ActivityVersion) CollectShown(all);

        var list = stepping;
        var n = steppingCount;
        if (scene.OrderSource is { } shuffle)
        {
            // Every shown component is shuffled, stepless or not, so the order source is drawn from as it always was.
            n = shownCount;
            if (frame.Length < n) frame = new Slot[shown.Length];
            Array.Copy(shown, frame, n);
            for (var i = n - 1; i > 0; i--)
            {
                var j = shuffle.Next(i + 1);
                (frame[i], frame[j]) = (frame[j], frame[i]);
            }
            list = frame;
        }

        scene.StepsRunning = true;
        for (var i = 0; i < n; i++)
        {
            var c = list[i].Component;
            if (c.NoStep) continue;
            // While nothing was shown or hidden since the frame began, every listed component is still shown.
            if (scene.ActivityVersion == shownVersion || c.gameObject.activeInHierarchy) c.Update();
        }
        if (steppingUnsure) CollectStepping();
        // The late steps, and with them the frame's input, once every step is done: whatever order those ran in,
        // a tap or a key meets the same state. Like the steps, they are those shown when the frame began.
        for (var i = 0; i < lateCount; i++)
        {
            var c = late[i];
            if (c.Component.gameObject.activeInHierarchy) c.Step.LateStep();
        }
        scene.StepsRunning = false;
        scene.Input.Clear();
        scene.FrameCount++;
    }

    private void CollectShown(List<Component> all)
    {
        if (shown.Length < all.Count) shown = new Slot[all.Count * 2];
        var n = 0;
        foreach (var c in CollectionsMarshal.AsSpan(all))
            if (c.gameObject.activeInHierarchy) shown[n++] = new Slot(c);
        // Drop references to components that left the list.
        if (n < shownCount) Array.Clear(shown, n, shownCount - n);
        shownCount = n;
        Array.Clear(late, 0, lateCount);
        lateCount = 0;
        for (var i = 0; i < n; i++)
        {
            if (shown[i].Component is not ILateStep step) continue;
            if (lateCount == late.Length) Array.Resize(ref late, late.Length * 2);
            late[lateCount++] = new LateSlot(shown[i].Component, step);
        }
        shownVersion = scene.ActivityVersion;
        CollectStepping();
        steppingUnsure = true;
    }

    private void CollectStepping()
    {
        if (stepping.Length < shownCount) stepping = new Slot[shown.Length];
        var n = 0;
        for (var i = 0; i < shownCount; i++)
            if (!shown[i].Component.NoStep) stepping[n++] = shown[i];
        if (n < steppingCount) Array.Clear(stepping, n, steppingCount - n);
        steppingCount = n;
        steppingUnsure = false;
    }
}
