using System.Numerics;
using System.Runtime.CompilerServices;

namespace Twofold.Platform;

/// <summary>
/// A node of the scene: named, shown or hidden, placed in the world, with children by index
/// and the components that give it behaviour. Objects are never destroyed; pools hide them.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private bool shown = true;
    // Shown, with every parent shown: kept up to date by SetActive, since it is read for every block every frame.
    private bool shownInHierarchy;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        this.name = name;
        Parent = parent;
        shownInHierarchy = parent == null || parent.shownInHierarchy;
        parent?.children.Add(this);
    }

    public Scene Scene { get; }
    public string name;
    public Vector3 scale = Vector3.One;
    public SceneObject? Parent { get; }
    public int childCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<Component> Components => components;

    /// <summary>Shown by itself, whatever its parents are.</summary>
    public bool activeSelf => shown;

    /// <summary>Shown, and every parent shown too: only such objects take per-frame steps and are drawn.</summary>
    public bool activeInHierarchy => shownInHierarchy;

    public void SetActive(bool value)
    {
        if (shown == value) return;
        shown = value;
        ShowInHierarchy(value && (Parent == null || Parent.shownInHierarchy));
        Scene.ActivityChanged();
        if (value && activeInHierarchy)
            foreach (var c in components) c.Enabled();
    }

    private void ShowInHierarchy(bool value)
    {
        if (shownInHierarchy == value) return;
        shownInHierarchy = value;
        // A hidden child stays hidden whatever its parent does.
        foreach (var child in children)
            if (child.shown) child.ShowInHierarchy(value);
    }

    /// <summary>World position; a child moves with its parent.</summary>
    public Vector3 position
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var parent = Parent;
            if (parent == null) return localPosition;
            // One level written out: pooled blocks sit two levels under the root and are read every frame.
            var grand = parent.Parent;
            return (grand == null ? parent.localPosition : parent.position) + localPosition;
        }
        set => localPosition = Parent == null ? value : value - Parent.position;
    }

    public void Translate(float x, float y, float z = 0) => localPosition += new Vector3(x, y, z);

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>
    /// A copy of this object (not of its children) at <paramref name="at"/>, outside any parent.
    /// Its components are fresh copies made by their own <see cref="Component.CloneFor"/>, and start before their first frame.
    /// </summary>
    public SceneObject Clone(Vector3 at)
    {
        var copy = new SceneObject(Scene, name, null) { scale = scale };
        copy.shown = shown;
        copy.shownInHierarchy = shown;
        copy.localPosition = at;
        Scene.AddObject(copy);
        foreach (var c in components) copy.AddComponent(c.CloneFor());
        return copy;
    }

    public override string ToString() => name;
}
