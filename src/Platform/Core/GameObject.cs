/*
 * Holds one node of a scene tree and ties it to its engine. The constructor hooks the node under a
 * parent or among the scene's roots; after that, added components and activation changes go
 * through the engine's Lifecycle, which raises the callbacks. Component lookups scan the node's
 * own list and recurse through its Transform's children or climb its parents, skipping destroyed
 * components.
 */
namespace Morvane.Platform.Core;

/// <summary>
/// A named node of a scene: a transform, a tag, a layer, an activation switch and the components attached to it.
/// New objects go into their parent's scene, else the scene being built, else the active scene of the engine the
/// current work runs in.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform sits at index 0: the constructor adds it first and AddComponent refuses
    /// another.
    /// </summary>
    internal readonly List<Component> components = new(4);
    private string name;
    /// <summary>
    /// The object's own switch, kept while an ancestor is inactive; ActiveInHierarchy holds the
    /// combined result.
    /// </summary>
    private bool activeSelf = true;

    /// <summary>
    /// A parent decides the engine; without one, Engine.Current throws when no engine is running.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(parent?.GameObject.Engine ?? Engine.Current, name, parent) { }

    public GameObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = parent?.GameObject.Scene ?? engine.Scenes.SceneForNewObjects;
        if (parent != null)
        {
            Transform.SetParentRaw(parent);
            // The own switch starts true, so the parent's effective state is the result. Lifecycle
            // is not involved, as only the transform is attached yet.
            ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        }
        else
        {
            Scene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    public Engine Engine { get; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    public string Name { get => name; set { name = value; pathCache = null; } }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; internal set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Lifecycle callbacks run only once the object's scene is live (scene builders fill fields first).</summary>
    internal bool IsLive => ActiveInHierarchy && Scene.IsLive && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        var parent = Transform.Parent;
        // Under an inactive parent, SetActive(true) gives false here, which ActiveInHierarchy
        // already is, so Lifecycle returns at once. The stored switch counts later, when the
        // parent is activated and Lifecycle reads ActiveSelf for each child.
        bool shouldBe = value && (parent == null || parent.GameObject.ActiveInHierarchy);
        Engine.Lifecycle.SetHierarchyActive(this, shouldBe);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>
    /// On a live object OnCreate and, if enabled, OnEnable run before this returns, so fields the
    /// caller sets afterwards come too late for them. Otherwise they wait until the scene wakes or
    /// the object is activated.
    /// </summary>
    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        Engine.Structure.Changed();
        c.OnAttached();
        Engine.Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// The earliest added match wins; T may be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type.
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch. Otherwise it goes depth first:
        // own components, then the first child's entire subtree before the second child.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores activation on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private string? pathCache;
    /// <summary>
    /// Clears the whole subtree, since each descendant's cached path begins with this object's
    /// path.
    /// </summary>
    internal void InvalidatePath()
    {
        pathCache = null;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.InvalidatePath();
    }

    /// <summary>"Root/Child/Grandchild": the names from the scene root down to this object.</summary>
    public string Path => pathCache ??= Transform.Parent == null ? name : Transform.Parent.GameObject.Path + "/" + name;

    internal IReadOnlyList<Component> Components => components;

    public override string ToString() => Path;
}
