namespace Morvane.Platform.Core;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(Engine engine, string name, int buildIndex) { Engine = engine; Name = name; BuildIndex = buildIndex; }

    /// <summary>The engine the scene belongs to; builders make their objects in it.</summary>
    public Engine Engine { get; }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>False while a builder fills it; objects get their lifecycle callbacks when it goes live.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    /// <summary>Its objects are being destroyed because another scene replaces it (sounds already started ring out).</summary>
    public bool IsUnloading { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    /// <summary>An object by "Root/Child" path, active or not.</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.IsDestroyed || r.Name != first) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
