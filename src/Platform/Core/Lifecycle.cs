namespace Morvane.Platform.Core;

/// <summary>
/// Keeps activation, creation/enable/disable callbacks and the per-frame script lists consistent.
/// Lists are appended to and blanked, never shifted while iterated; they are compacted between phases.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    internal readonly ScriptList Updates = new(ListKind.Update);
    internal readonly ScriptList Fixed = new(ListKind.Fixed);
    internal readonly ScriptList Late = new(ListKind.Late);
    private readonly List<Script> startQueue = new(64);

    public Lifecycle(Engine engine) { this.engine = engine; }

    public int StartQueueCount => startQueue.Count;

    public void ComponentAdded(Component c)
    {
        if (!c.GameObject.IsLive) return;
        Activate(c);
    }

    /// <summary>Propagates a change of effective activation through a subtree, raising callbacks as it goes.</summary>
    public void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.ActiveInHierarchy == active) return;
        go.ActiveInHierarchy = active;
        bool live = go.Scene.IsLive;
        var comps = go.components;
        if (live)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                // A callback may destroy the object or flip its activation; the inner call then did the rest.
                if (go.IsDestroyed || go.ActiveInHierarchy != active) return;
                if (active) Activate(comps[i]); else Deactivate(comps[i]);
            }
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            // A child's callback may have flipped this object back; the inner call then set the children right.
            if (go.IsDestroyed || go.ActiveInHierarchy != active) return;
            var child = kids[i].GameObject;
            SetHierarchyActive(child, active && child.ActiveSelf);
        }
    }

    /// <summary>The scene just went live: wake every object that is active, parents before children.</summary>
    public void WakeScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Wake(roots[i]);
    }

    private void Wake(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // A creation callback may hide or destroy its own object; the rest then wakes when it is shown again.
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
            Activate(comps[i]);
        }
        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Wake(kids[i].GameObject);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (!b.created)
            {
                b.created = true;
                try { b.OnCreate(); } catch (Exception ex) { engine.Log.Exception(b, "OnCreate", ex); }
                if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
            }
            if (b.Enabled) Enable(b);
        }
        else
        {
            c.EngineActivated();
        }
    }

    private void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            Disable(b);
        }
        else c.EngineDeactivated();
        if (c is Script s) engine.Sequences.StopAll(s);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.created)
        {
            // Enabled for the first time on a live object that was waiting on it: creation comes first.
            Activate(b);
            return;
        }
        if (b.Enabled) Enable(b); else Disable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.enabledAndActive) return;
        b.enabledAndActive = true;
        b.EngineActivated();
        try { b.OnEnable(); } catch (Exception ex) { engine.Log.Exception(b, "OnEnable", ex); }
        if (b is Script s && s.enabledAndActive)
        {
            if (!s.started) { if (!startQueue.Contains(s)) startQueue.Add(s); }
            else AddToLists(s);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledAndActive) return;
        b.enabledAndActive = false;
        if (b is Script s) RemoveFromLists(s);
        b.EngineDeactivated();
        try { b.OnDisable(); } catch (Exception ex) { engine.Log.Exception(b, "OnDisable", ex); }
    }

    private void AddToLists(Script s)
    {
        if (s.traits.Update) Updates.Add(s);
        if (s.traits.Fixed) Fixed.Add(s);
        if (s.traits.Late) Late.Add(s);
    }

    private void RemoveFromLists(Script s)
    {
        Updates.Remove(s);
        Fixed.Remove(s);
        Late.Remove(s);
    }

    /// <summary>First-frame callbacks for scripts enabled since they last ran: before a frame's input, and again as step 3a.</summary>
    public void RunStarts()
    {
        int n = startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var s = startQueue[i];
            if (s.started || !s.enabledAndActive || s.IsDestroyed) continue;
            s.started = true;
            try { s.OnStart(); } catch (Exception ex) { engine.Log.Exception(s, "OnStart", ex); }
            if (s.enabledAndActive && !s.IsDestroyed) AddToLists(s);
        }
        startQueue.RemoveRange(0, n);
    }

    /// <summary>Removes a component for good: disable, destroy callback, detach.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.created)
            {
                try { b.OnDestroy(); } catch (Exception ex) { engine.Log.Exception(b, "OnDestroy", ex); }
            }
            // After the destroy callback, so nothing it starts or schedules outlives the script.
            if (b is Script s) { engine.Sequences.StopAll(s); engine.Delayed.Cancel(s, null); }
        }
        else c.EngineDeactivated();
        c.EngineDestroyed();
        c.IsDestroyed = true;
    }

    public void Compact()
    {
        Updates.Compact(); Fixed.Compact(); Late.Compact();
    }

}

internal enum ListKind { Update, Fixed, Late }

/// <summary>Scripts of one callback kind; removal blanks a slot so an iteration in progress never skips or repeats.</summary>
internal sealed class ScriptList
{
    private Script?[] items = new Script?[256];
    private int count;
    private bool holes;
    private readonly ListKind kind;

    public ScriptList(ListKind kind) { this.kind = kind; }

    public int Count => count;
    public Script? this[int i] => items[i];

    private ref int Slot(Script s)
    {
        switch (kind)
        {
            case ListKind.Update: return ref s.updateSlot;
            case ListKind.Fixed: return ref s.fixedSlot;
            default: return ref s.lateSlot;
        }
    }

    public void Add(Script s)
    {
        ref int slot = ref Slot(s);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = s;
    }

    public void Remove(Script s)
    {
        ref int slot = ref Slot(s);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var s = items[r];
            if (s == null) continue;
            items[w] = s;
            Slot(s) = w;
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = false;
    }
}
