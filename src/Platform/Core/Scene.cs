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

/// <summary>How a scene is built: the job a scene file does (create objects, add components, fill fields).</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Scenes by name, with build indices in registration order.</summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, SceneBuilder Build)> scenes = new();

    /// <summary>Runs once per host start, before any scene: the place to return process-wide state to its initial values.</summary>
    public event Action? Reset;

    public int Add(string name, SceneBuilder build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"Scene '{name}' is registered twice");
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public int Count => scenes.Count;
    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);
    public string NameOf(int index) => scenes[index].Name;
    internal SceneBuilder BuilderOf(int index) => scenes[index].Build;
    public IEnumerable<string> Names => scenes.Select(s => s.Name);

    internal void RaiseReset() => Reset?.Invoke();
}

/// <summary>Progress of a scene loaded in the background. It runs 0 → 0.9 while the scene is prepared, then the engine switches by itself.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string name, int index) { SceneName = name; BuildIndex = index; }
    public string SceneName { get; }
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Ended without switching because another load replaced it.</summary>
    public bool IsSuperseded { get; internal set; }
    public bool KeepWaiting => !IsDone;
    internal int FramesLeft;
}
