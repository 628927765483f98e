using System.Numerics;
using System.Runtime.InteropServices;

namespace Twofold.Platform;

/// <summary>What the host gives a scene: the store, randomness, the log, the URL opener, the clipboard, documents, the date, and the outside services.</summary>
public class SceneServices
{
    public ISettingsStore Store { get; init; } = new MemoryStore();
    public IRandom Random { get; init; } = new SeededRandom(0);
    public ILog Log { get; init; } = new MemoryLog();
    public IUrlOpener Url { get; init; } = new NullUrlOpener();
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
    /// <summary>Where work longer than a frame runs; at once, in the frame, unless the host gives threads.</summary>
    public IWork Work { get; init; } = new InlineWork(CancellationToken.None);
    /// <summary>The game's own small documents, kept apart from the store (the best scores, the help's first showing).</summary>
    public IDocumentStore Documents { get; init; } = new MemoryDocuments();
    /// <summary>The date games are entered with; a fixed one unless the host gives the system's.</summary>
    public IClock Clock { get; init; } = new FixedClock();
    /// <summary>Where new identities come from; a seeded source unless the host gives the system's.</summary>
    public IIdSource Ids { get; init; } = new SeededIds(0);

    /// <summary>The services outside the game, topmost first: each lies over those after it and reads the input before them.</summary>
    public virtual IReadOnlyList<IOutsideService> Outside => [];

    /// <summary>
    /// Steps the outside services before the frame's own steps, topmost first. True when one of them covers the game
    /// and took the frame's input; those beneath it then see none.
    /// </summary>
    public bool StepOutside(float deltaTime, FrameInput input, Camera camera)
    {
        var outside = Outside;
        var taken = false;
        for (var i = 0; i < outside.Count; i++)
        {
            if (!outside[i].Step(deltaTime, input, camera)) continue;
            taken = true;
            input.Clear();
        }
        return taken;
    }

    /// <summary>
    /// A script's click, when an outside service takes it: one of its own controls, or any click at all while a
    /// card or dialog covers the game, which then takes no input. The topmost service is asked first.
    /// </summary>
    public bool TakeClick(string handler)
    {
        var outside = Outside;
        for (var i = 0; i < outside.Count; i++)
            if (outside[i].Click(handler) || outside[i].Covering) return true;
        return false;
    }

    /// <summary>Seconds until the first outside service changes by itself; infinity for never.</summary>
    public float NextChangeDue()
    {
        var outside = Outside;
        var due = float.PositiveInfinity;
        for (var i = 0; i < outside.Count; i++) due = MathF.Min(due, outside[i].NextChangeDue);
        return due;
    }

    /// <summary>Time that passed with no frame run, while a window rested: each outside service keeps its pace.</summary>
    public void Rested(float seconds)
    {
        var outside = Outside;
        for (var i = 0; i < outside.Count; i++) outside[i].Rested(seconds);
    }
}

/// <summary>What the game asks of the display, which the host applies: whether the game fills the screen.</summary>
public sealed class DisplaySettings
{
    public bool fullscreen;
}

/// <summary>
/// One game: every scene object and component, the services, this frame's time and input, and the camera.
/// A game derives its own scene from this one to reach the components that own its shared state,
/// so that many games can run side by side in one process.
/// </summary>
public class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Button> buttons = new();
    private readonly List<ICover> covers = new();
    private readonly List<IUnderway> underway = new();
    private bool started;

    public Scene(SceneServices services, Camera camera)
    {
        Services = services;
        Camera = camera;
        Root = new SceneObject(this, "Scene", null);
        objects.Add(Root);
    }

    public SceneServices Services { get; }
    public ISettingsStore Store => Services.Store;
    public IRandom Random => Services.Random;
    public ILog Log => Services.Log;

    internal SceneObject Root { get; }
    public Camera Camera { get; }
    public FrameInput Input { get; } = new();
    public DisplaySettings Display { get; } = new();
    /// <summary>Seconds since the previous frame.</summary>
    public float deltaTime;
    public long FrameCount { get; internal set; }
    /// <summary>The components' steps of frame <see cref="FrameCount"/> are running (not its start, nor its button presses).</summary>
    public bool StepsRunning { get; internal set; }

    /// <summary>The seed the order of each frame's steps is now shuffled from; null while they run in the order they were added.</summary>
    public int? OrderSeed { get; private set; }
    internal Random? OrderSource { get; private set; }

    /// <summary>Shuffles the order of the frames' steps from <paramref name="seed"/> from the next frame on; null stops shuffling.</summary>
    public void ShuffleFrom(int? seed)
    {
        OrderSeed = seed;
        OrderSource = seed is int s ? new Random(s) : null;
    }

    /// <summary>A new seed for the order of the steps, drawn from the one in use; null while they are not shuffled.</summary>
    public int? NextOrderSeed() => OrderSource?.Next();

    public IReadOnlyList<SceneObject> Objects => objects;
    internal IReadOnlyList<Component> AllComponents => components;
    internal List<Component> ComponentList => components;

    /// <summary>Moves on whenever an object is shown or hidden or a component is added, so the frame runner
    /// rebuilds its list of shown components only when that list may have changed.</summary>
    internal long ActivityVersion { get; private set; }

    internal void ActivityChanged() => ActivityVersion++;
    public IReadOnlyList<Button> Buttons => buttons;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, parent ?? Root);
        objects.Add(o);
        return o;
    }

    internal void AddObject(SceneObject o) => objects.Add(o);

    private IReadOnlyList<LateStepPlace>? lateOrder;

    /// <summary>
    /// The order the late steps run in, written down in one place: every component with a late step must have its place
    /// there, and one added later takes its place by that order, not by when it was added. Given before any is added.
    /// </summary>
    public void OrderLateSteps(IReadOnlyList<LateStepPlace> order)
    {
        if (components.Count > 0) throw new InvalidOperationException("the late order is given before any component is added");
        lateOrder = order;
    }

    internal void Register(Component c)
    {
        if (c is ILateStep && lateOrder != null) c.LateRank = LatePlace(c);
        components.Add(c);
        if (c is IUnderway u) underway.Add(u);
        ActivityVersion++;
    }

    private int LatePlace(Component c)
    {
        for (var i = 0; i < lateOrder!.Count; i++)
            if (lateOrder[i].Holds(c)) return i;
        throw new InvalidOperationException($"{c.GetType().Name} has a late step but no place in the late order");
    }

    /// <summary>Whether any component that can move on its own is under way; asked by the host once a frame.</summary>
    public bool Underway()
    {
        foreach (var u in CollectionsMarshal.AsSpan(underway))
            if (u.Underway) return true;
        return false;
    }

    /// <summary>A button, enabled while <paramref name="enabled"/> says so (always, without it); one added later lies above those added before it.</summary>
    public Button AddButton(SceneObject owner, string handlerName, Action onPress, Vector2 size = default, Func<bool>? enabled = null)
    {
        var b = new Button(owner, handlerName, onPress, size, enabled);
        buttons.Add(b);
        return b;
    }

    /// <summary>The topmost shown button under the world point, if any.</summary>
    public Button? ButtonAt(Vector3 world)
    {
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (b.Owner.activeInHierarchy && b.Contains(world)) return b;
        }
        return null;
    }

    /// <summary>A cover of the game's own; one added later lies above those added before it.</summary>
    public void AddCover(ICover cover) => covers.Add(cover);

    /// <summary>The covers read the frame's input, topmost first; true when one of them took it.</summary>
    internal bool CoversTake()
    {
        for (var i = covers.Count - 1; i >= 0; i--)
            if (covers[i].Take(Input, Camera)) return true;
        return false;
    }

    /// <summary>Whether a script's click reaches the button: always, unless a cover is up that keeps it away.</summary>
    public bool ClickReaches(Button button)
    {
        for (var i = covers.Count - 1; i >= 0; i--)
            if (covers[i].Covering) return covers[i].Reaches(button);
        return true;
    }

    public Button? FindButton(string handlerName)
    {
        foreach (var b in buttons)
            if (b.HandlerName == handlerName) return b;
        return null;
    }

    /// <summary>Runs every start-up step, in the order the components were added.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        for (var i = 0; i < components.Count; i++) components[i].RunStart();
        Started();
    }

    /// <summary>Runs once every component has started.</summary>
    protected virtual void Started() { }

    /// <summary>Sees each frame's input as it reaches the scene's own steps, past the outside services' cards.</summary>
    protected internal virtual void InputArrives(FrameInput input) { }

}
