namespace Morvane.Platform.Core;

/// <summary>
/// Loads scenes by name or build index. A load requested during a frame takes effect at its end (step 6): the old
/// scene's objects are destroyed except those kept alive, the new one is built and woken, then scene-loaded is raised.
/// </summary>
public sealed class SceneManager
{
    /// <summary>
    /// Real seconds over which a background load reports progress before it switches (six frames at 60 Hz), the
    /// same on any screen: counted in frames, a 240 Hz screen would flash the loading bar by.
    /// </summary>
    public const float BackgroundLoadSeconds = 0.1f;

    private readonly Engine engine;
    private readonly SceneRegistry registry;
    private Scene active;
    private readonly Scene persistent;
    private Scene? building;
    private Scene? waking;
    private int pendingIndex = -1;
    private SceneLoadOperation? background;

    internal SceneManager(Engine engine, SceneRegistry registry)
    {
        this.engine = engine;
        this.registry = registry;
        persistent = new Scene(engine, "DontDestroyOnLoad", -1) { IsLive = true };
        active = new Scene(engine, "(none)", -1) { IsLive = true };
    }

    public SceneRegistry Registry => registry;
    public Scene ActiveScene => active;
    public Scene PersistentScene => persistent;

    /// <summary>Raised after a scene was built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => building ?? active;

    public bool IsLoadPending => pendingIndex >= 0 || background != null;

    public void LoadScene(string name)
    {
        int index = registry.IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered; staying in '{active.Name}'");
            return;
        }
        pendingIndex = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= registry.Count)
        {
            engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered; staying in '{active.Name}'");
            return;
        }
        pendingIndex = buildIndex;
    }

    /// <summary>Starts a background load; null (and an error in the log) for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = registry.IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered; staying in '{active.Name}'");
            return null;
        }
        Supersede();
        background = new SceneLoadOperation(name, index);
        return background;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == persistent) return;
        if ((building != null && root.Scene == building) || (waking != null && root.Scene == waking))
        {
            // Still being built or woken: it goes live with its scene (fields filled first), then moves, so the
            // wake never skips the root that would slide into its place.
            if (!keepAfterBuild.Contains(root)) keepAfterBuild.Add(root);
            return;
        }
        MoveToPersistent(root);
    }

    private readonly List<GameObject> keepAfterBuild = new();

    private void MoveToPersistent(GameObject root)
    {
        root.Scene.RemoveRoot(root);
        root.Transform.MoveToScene(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>A newer load replaces a background load in progress: it ends, so nothing waits on it for ever.</summary>
    private void Supersede()
    {
        if (background == null) return;
        background.IsSuperseded = true;
        background.IsDone = true;
        background = null;
    }

    /// <summary>Frame step 6.</summary>
    internal void ApplyPending()
    {
        if (background != null && pendingIndex < 0)
        {
            var op = background;
            op.Elapsed += engine.Time.UnscaledDeltaTime;
            op.Progress = 0.9f * MathF.Min(1f, op.Elapsed / BackgroundLoadSeconds);
            // A hair of slack, so six 60 Hz frames (which add up a rounding short of 0.1 s) make the whole load.
            if (op.Elapsed + 1e-4f >= BackgroundLoadSeconds)
            {
                background = null;
                Switch(op.BuildIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
            return;
        }
        if (pendingIndex >= 0)
        {
            int index = pendingIndex;
            pendingIndex = -1;
            Supersede();
            Switch(index);
        }
    }

    /// <summary>Builds the first scene as the host starts, before any frame.</summary>
    internal void LoadFirst(string name)
    {
        int index = registry.IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        Switch(index);
    }

    private void Switch(int index)
    {
        var old = active;
        engine.DestroySceneNow(old);
        old.IsUnloaded = true;

        var scene = new Scene(engine, registry.NameOf(index), index);
        active = scene;
        building = scene;
        try
        {
            using var entered = engine.Enter();
            registry.BuilderOf(index)(scene);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"Scene '{scene.Name}' failed to build: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            building = null;
        }
        scene.IsLive = true;
        waking = scene;
        try { engine.Lifecycle.WakeScene(scene); }
        finally { waking = null; }
        foreach (var kept in keepAfterBuild)
            if (!kept.IsDestroyed && kept.Transform.Parent == null) MoveToPersistent(kept);
        keepAfterBuild.Clear();
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { engine.Log.Exception(null, "SceneLoaded", ex); }
    }

    /// <summary>Every object of the active and the persistent scene, roots first.</summary>
    internal IEnumerable<Scene> LoadedScenes { get { yield return active; yield return persistent; } }
}
