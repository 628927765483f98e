using System.Runtime.CompilerServices;

namespace Twofold.Platform;

/// <summary>
/// Behaviour attached to a scene object.
/// Execution order, written once here for every component:
/// 1. <see cref="Start"/>: once, before the component's first frame (for the scene's own content, all before the first frame, in the builder's order);
/// 2. <see cref="OnEnable"/>: each time its object becomes shown;
/// 3. <see cref="Update"/>: once per frame while its object is shown. The order of components within a frame is not fixed.
/// 4. <see cref="ILateStep.LateStep"/>, for a component that has one: after every <see cref="Update"/>, in the order of addition.
/// Objects made or shown during a frame take part from the next frame on.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    // The throw lives apart so that these, read for every block every frame, compile inline.
    public SceneObject gameObject => owner ?? NotAttached();
    public Scene Scene => gameObject.Scene;
    internal bool Started { get; private set; }

    internal void Attach(SceneObject o) => owner = o;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SceneObject NotAttached() => throw new InvalidOperationException("Component is not attached.");

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Start();
    }

    internal void Enabled()
    {
        if (Started) OnEnable();
    }

    public virtual void Start() { }
    public virtual void OnEnable() { }
    /// <summary>The per-frame step. One that is not overridden marks the component as having none, and the frame
    /// runner stops calling it; an override must not call this one.</summary>
    public virtual void Update() => NoStep = true;

    /// <summary>The component has no per-frame step of its own (found at its first frame).</summary>
    internal bool NoStep { get; private set; }

    /// <summary>A fresh component for a cloned object. Components that can be cloned override this.</summary>
    public virtual Component CloneFor() =>
        throw new NotSupportedException($"{GetType().Name} cannot be cloned.");
}

/// <summary>
/// A component that can move on its own, with no input: a drop, a count, a slide, a timer. While nothing in the scene
/// is under way (<see cref="Scene.Underway"/>), a frame with no input changes nothing, so a window may skip it.
/// </summary>
public interface IUnderway
{
    /// <summary>True while a frame with no input would change this component or what it shows. Reads flags only, allocates nothing.</summary>
    bool Underway { get; }
}

/// <summary>
/// A component whose per-frame step is a late step: once per frame while its object is shown, after every component's
/// <see cref="Component.Update"/>, in the order the components were added and never shuffled. The frame's input is
/// judged here, so a key or a tap meets the state the other steps left whatever order they ran in; so is what must be
/// seen in the same state as the input, or in a fixed order with it.
/// </summary>
public interface ILateStep
{
    void LateStep();
}
