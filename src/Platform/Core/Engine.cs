using System.Collections.Concurrent;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;
using Morvane.Platform.UI;

namespace Morvane.Platform.Core;

/// <summary>Something that must tick in real time every host frame, even while game frames are suspended (ad timers, toasts).</summary>
public interface IRealTimeTicker
{
    void Tick(float realDelta);
}

/// <summary>
/// One running game: scenes, time, the frame loop, the subsystems and every piece of state the game keeps across
/// scenes (<see cref="EngineLocal{T}"/>). Each host creates its own; the one the current work runs in is
/// <see cref="Current"/>, so two hosts in one process share nothing.
/// </summary>
public sealed class Engine : IDisposable
{
    // The engine follows the work, not the process: a host's constructor, its frames, scene builders and host calls
    // set it on the flow they run in, and an await or a task started from there carries it along. Two hosts driven
    // on two threads (two tests side by side) each see their own; a pooled thread never keeps one from earlier work.
    // A read is one look-up in the flow's execution context (a few nanoseconds); setting the engine that is already
    // current is free, so steady frames allocate nothing for it.
    private static readonly AsyncLocal<Engine?> ambient = new();

    /// <summary>The engine the current work runs in (set by its host, its frames and <see cref="Enter"/>).</summary>
    public static Engine Current => ambient.Value ?? throw new InvalidOperationException("No engine is running");
    public static Engine? CurrentOrNull => ambient.Value;

    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> delayedDestroys = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<IRealTimeTicker> tickers = new();
    private readonly List<IDisposable> releasedLast = new();
    private int mainThreadId;

    public Engine(SceneRegistry registry, IClock? clock = null)
    {
        Time = new GameTime();
        Log = new Log(() => Time.RealTimeSinceStart);
        Clock = clock ?? new SystemClock();
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        Delayed = new DelayedCalls(this);
        Scenes = new SceneManager(this, registry);
        Input = new InputState();
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    public GameTime Time { get; }
    public Log Log { get; }
    public IClock Clock { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    /// <summary>Moves whenever this engine's object tree changes shape (see <see cref="Core.Structure"/>).</summary>
    internal Structure Structure { get; } = new();
    public SequenceRunner Sequences { get; }
    public DelayedCalls Delayed { get; }
    public RandomRange Random { get; } = new(1);
    internal Lifecycle Lifecycle { get; }

    /// <summary>While true (a full-screen ad is up) the host runs no game frames: no callbacks, no game time.</summary>
    public bool Suspended { get; set; }

    /// <summary>Set by the host; true when the app was asked to quit.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>
    /// Enters this engine until the scope is disposed: objects made meanwhile (scene builders, host calls, tools)
    /// belong to it, and the engine that was current before comes back afterwards. The main thread stays the one
    /// the engine was started on.
    /// </summary>
    public EngineScope Enter()
    {
        var previous = ambient.Value;
        if (previous != this) ambient.Value = this;
        return new EngineScope(this, previous);
    }

    /// <summary>The host made or runs this engine: it is current in this flow until another one is entered or run.</summary>
    internal void BecomeCurrent()
    {
        if (ambient.Value != this) ambient.Value = this;
    }

    internal void Leave(Engine? previous)
    {
        if (ambient.Value == this && previous != this) ambient.Value = previous;
    }

    // ---- engine-local state ----
    // One cell per EngineLocal that this engine has used, by the local's index. Read without a lock (the array is
    // only ever replaced whole, and a cell is published once, complete); made under the lock, since an SDK
    // completion on a worker may touch a local first.
    private object?[] locals = Array.Empty<object?>();
    private readonly object localsGate = new();

    internal object? LocalCell(int index)
    {
        var cells = Volatile.Read(ref locals);
        return (uint)index < (uint)cells.Length ? cells[index] : null;
    }

    internal object AddLocalCell(int index, Func<object> make)
    {
        lock (localsGate)
        {
            var cells = locals;
            if ((uint)index < (uint)cells.Length && cells[index] is { } existing) return existing;
            if (index >= cells.Length)
            {
                var grown = new object?[Math.Max(index + 1, cells.Length * 2)];
                Array.Copy(cells, grown, cells.Length);
                cells = grown;
            }
            var cell = make();
            Volatile.Write(ref cells[index], cell);
            Volatile.Write(ref locals, cells);
            return cell;
        }
    }

    // ---- services ----
    // The one way game code reaches a service: through its component's engine (Engine.Service<T>()), so a second
    // host never hands out the first one's store or device. Services are mostly read from the main thread, but SDK
    // completions may look one up from a worker.
    public void SetService<T>(T service) where T : class { lock (services) services[typeof(T)] = service; }
    public T Service<T>() where T : class =>
        TryService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service in this host");
    public T? TryService<T>() where T : class { lock (services) return services.TryGetValue(typeof(T), out var s) ? (T)s : null; }

    public void AddTicker(IRealTimeTicker ticker) { if (!tickers.Contains(ticker)) tickers.Add(ticker); }
    public void RemoveTicker(IRealTimeTicker ticker) => tickers.Remove(ticker);

    /// <summary>Hands work from any thread to the main thread; it runs at the start of the next host frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> now when on the main thread, else at the start of the next frame.</summary>
    public void RunOnMainThread(Action action)
    {
        if (IsMainThread) action(); else Post(action);
    }

    // ---- the frame ----

    /// <summary>Starts the game on its first scene (built and woken before the first frame).</summary>
    public void Start(string firstScene)
    {
        // The engine runs from here on: it stays current between frames, and this thread is its main thread.
        BecomeCurrent();
        mainThreadId = Environment.CurrentManagedThreadId;
        Scenes.LoadFirst(firstScene);
    }

    /// <summary>Sees every frame: a recording keeps each one, a replay puts each recorded frame's input in place.</summary>
    public IFrameTap? Tap { get; set; }

    /// <summary>Runs the frames instead of the host (a replay); null: each host frame is one engine frame.</summary>
    public IFrameDriver? Driver { get; set; }

    private bool driving;

    /// <summary>One host frame of <paramref name="realDelta"/> real seconds, in the engine's fixed order.</summary>
    public void Frame(float realDelta)
    {
        // Whichever thread runs the frames is the main thread (a test may resume on another after an await).
        BecomeCurrent();
        mainThreadId = Environment.CurrentManagedThreadId;
        if (Driver is { } driver && !driving)
        {
            driving = true;
            try { if (driver.Drive(this, realDelta)) return; }
            finally { driving = false; }
        }
        RunFrame(realDelta, null);
    }

    /// <summary>
    /// One frame as a recording has it: <paramref name="realDelta"/> real seconds, and whether the game was held in it
    /// (a full-screen ad was up): nothing on screen now decides that.
    /// </summary>
    public void FrameAs(float realDelta, bool held)
    {
        BecomeCurrent();
        mainThreadId = Environment.CurrentManagedThreadId;
        RunFrame(realDelta, held);
    }

    private void RunFrame(float realDelta, bool? heldAs)
    {
        var tap = Tap;
        if (tap != null) realDelta = tap.Delta(realDelta);
        DrainMainThreadQueue();
        bool held;
        if (heldAs is bool recorded) held = recorded;
        else
        {
            // A key that answered an ad or the consent form ends this frame's input there: the Esc that closed an ad
            // must not also pause the game behind it.
            bool overlayTookKey = TryService<Services.OverlayLayer>()?.PressKeys(Input) == true;
            if (overlayTookKey) Input.ConsumePresses();
            held = Suspended || overlayTookKey;
        }
        if (held)
        {
            Time.AdvanceRealOnly(realDelta);
            TickServices(realDelta);
            tap?.AtInput(this, true);
            tap?.AtEnd(this, true);
            Input.EndFrame();
            return;
        }
        Time.BeginFrame(realDelta);
        TickServices(realDelta);
        tap?.AtInput(this, false);

        // Behaviours that joined since the last frame (a scene just loaded) have their first-frame call before this
        // frame's input can reach them: a key pressed as a screen appears must find it set up.
        Lifecycle.RunStarts();

        // 1. input: pointer and key events, button clicks
        Ui.Dispatch();

        // 2. fixed steps
        RunFixedSteps();

        // 3. first frames, then every frame
        Lifecycle.RunStarts();
        var updates = Lifecycle.Updates;
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var s = updates[i];
            if (s == null) continue;
            try { s.OnUpdate(); } catch (Exception ex) { Log.Exception(s, "OnUpdate", ex); }
        }

        // 4. sequences, delayed calls, animation
        Sequences.Tick();
        Delayed.Tick();
        Animation.Step(Time.DeltaTime);

        // 5. late
        var late = Lifecycle.Late;
        n = late.Count;
        for (int i = 0; i < n; i++)
        {
            var s = late[i];
            if (s == null) continue;
            try { s.OnLateUpdate(); } catch (Exception ex) { Log.Exception(s, "OnLateUpdate", ex); }
        }
        tap?.AtEnd(this, false);

        // 6. destroys and scene loads
        ProcessDestroys();
        Scenes.ApplyPending();
        Lifecycle.Compact();
        Input.EndFrame();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        Time.FixedAccumulator += Time.DeltaTime;
        int steps = 0;
        var fixedList = Lifecycle.Fixed;
        Physics.BeforeSteps();
        while (Time.FixedAccumulator + 1e-7 >= step && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= step;
            steps++;
            Time.InFixedStep = true;
            int n = fixedList.Count;
            for (int i = 0; i < n; i++)
            {
                var s = fixedList[i];
                if (s == null) continue;
                try { s.OnFixedUpdate(); } catch (Exception ex) { Log.Exception(s, "OnFixedUpdate", ex); }
            }
            Physics.Step(step);
            Time.InFixedStep = false;
        }
        // After a stall, drop what is left instead of spiralling.
        if (Time.FixedAccumulator >= step) Time.FixedAccumulator = 0;
        LastFixedSteps = steps;
        // Bodies that ask for it are drawn between their last two steps by the time left over.
        Physics.AfterSteps((float)(Time.FixedAccumulator / step));
    }

    /// <summary>How many fixed steps the last frame ran.</summary>
    public int LastFixedSteps { get; private set; }

    private void TickServices(float realDelta)
    {
        for (int i = 0; i < tickers.Count; i++)
        {
            var t = tickers[i];
            try { t.Tick(realDelta); } catch (Exception ex) { Log.Exception(t, "Tick", ex); }
        }
    }

    private void DrainMainThreadQueue()
    {
        int budget = 256;
        while (budget-- > 0 && mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); } catch (Exception ex) { Log.Exception(null, "main-thread task", ex); }
        }
    }

    // ---- pause and resume ----

    /// <summary>The app leaves (true) or comes back (false): every live script hears it.</summary>
    public void RaisePause(bool paused)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) RaisePause(roots[i], paused);
        }
    }

    private void RaisePause(GameObject go, bool paused)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Script s && s.IsActiveAndEnabled)
            {
                try { s.OnPause(paused); } catch (Exception ex) { Log.Exception(s, "OnPause", ex); }
            }
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) RaisePause(kids[i].GameObject, paused);
    }

    // ---- destroy ----

    /// <summary>Destroys an object or component at the end of this frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its transform");
        if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    public void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        delayedDestroys.Add((obj, Time.TimeSinceStart + delaySeconds));
    }

    /// <summary>Destroys at once; for scene teardown and tools, not for game code in the middle of a frame.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObjectNow(go); break;
            case Component c: DestroyComponentNow(c); break;
        }
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.TimeSinceStart;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (now + 1e-9 >= delayedDestroys[i].Due)
                {
                    Destroy(delayedDestroys[i].Obj);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }
        // Destroy callbacks may queue more; take them in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyObjectNow(c.GameObject); return; }
        Lifecycle.DestroyComponent(c);
        c.GameObject.components.Remove(c);
        Structure.Changed();
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyObjectNow(t.GetChild(i).GameObject);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--) Lifecycle.DestroyComponent(comps[i]);
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        if (t.Parent != null) t.DetachFromParentForDestroy();
        else go.Scene.RemoveRoot(go);
    }

    internal void DestroySceneNow(Scene scene)
    {
        scene.IsUnloading = true;
        var roots = scene.Roots;
        // Destroy callbacks may make objects in the scene going away (a puff, a sound); they go with it, else they
        // would run on in a scene nothing shows or finds. The cap stops objects that keep making their successor.
        int budget = roots.Count + 10000;
        while (roots.Count > 0)
        {
            if (--budget < 0) { Log.Error($"Scene '{scene.Name}' kept making objects while it was unloaded; the rest are dropped"); break; }
            var root = roots[^1];
            if (root.IsDestroyed) scene.RemoveRoot(root); else DestroyObjectNow(root);
        }
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            if (delayedDestroys[i].Obj.IsDestroyed) delayedDestroys.RemoveAt(i);
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
    }

    // ---- finding ----

    /// <summary>The first component of type T in the loaded scenes (active objects only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var r in scene.Roots) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>An object by "Root/Child" path in any loaded scene, active or not; null if absent.</summary>
    public GameObject? Find(string path)
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var go = scene.Find(path);
            if (go != null) return go;
        }
        return null;
    }

    /// <summary>The first active object with this name anywhere in the loaded scenes.</summary>
    public GameObject? FindByName(string name)
    {
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var r in scene.Roots)
            {
                var go = FindByName(r, name);
                if (go != null) return go;
            }
        return null;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindByName(t.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Something held for the engine's whole life (the data folder's claim), let go after everything else.</summary>
    public void ReleaseLast(IDisposable held) => releasedLast.Add(held);

    public void Dispose()
    {
        foreach (var s in services.Values) if (s is IDisposable d) { try { d.Dispose(); } catch (Exception ex) { Log.Exception(s, "Dispose", ex); } }
        services.Clear();
        try { Audio.Dispose(); } catch (Exception ex) { Log.Exception(Audio, "Dispose", ex); }
        Log.Dispose();
        foreach (var d in releasedLast) { try { d.Dispose(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } }
        releasedLast.Clear();
        if (ambient.Value == this) ambient.Value = null;
    }
}
