namespace Twofold.Platform;

/// <summary>
/// Steps a scene one frame at a time: frame time and pointer in, every shown component's per-frame step run.
/// The components that take part are those shown when the frame begins; one hidden during the frame skips its turn.
/// With a shuffle seed the order of the steps changes every frame, since the game must not depend on it.
/// </summary>
public sealed class FrameRunner
{
    private readonly Scene scene;
    private readonly Random? shuffle;
    private Component[] frame = new Component[512];

    public FrameRunner(Scene scene, int? shuffleSeed = null)
    {
        this.scene = scene;
        if (shuffleSeed is int seed) shuffle = new Random(seed);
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
        var all = scene.AllComponents;
        // Components added since the last frame (clones) start before they take their first step.
        for (var i = 0; i < all.Count; i++) all[i].RunStart();

        if (frame.Length < all.Count) frame = new Component[all.Count * 2];
        var n = 0;
        for (var i = 0; i < all.Count; i++)
            if (all[i].gameObject.activeInHierarchy) frame[n++] = all[i];

        if (shuffle != null)
            for (var i = n - 1; i > 0; i--)
            {
                var j = shuffle.Next(i + 1);
                (frame[i], frame[j]) = (frame[j], frame[i]);
            }

        for (var i = 0; i < n; i++)
        {
            var c = frame[i];
            if (c.gameObject.activeInHierarchy) c.Update();
        }
        Array.Clear(frame, 0, n);
        scene.Input.Clear();
        scene.FrameCount++;
    }
}
