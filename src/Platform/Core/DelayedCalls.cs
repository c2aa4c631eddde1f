/*
 * Schedule binds a named method to its owner as a delegate and queues it with a due time; Tick
 * runs the queue against game time. Cancelling only marks an entry, and Tick removes marked ones
 * after its loop, so a called method may schedule or cancel while the list is being walked.
 */
using System.Reflection;

namespace Morvane.Platform.Core;

/// <summary>Calls of a script's parameterless method by name after a delay in game time (frame step 4).</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Script Owner = null!;
        public string Method = "";
        public Action Call = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal DelayedCalls(Engine engine) { this.engine = engine; }

    /// <summary>
    /// Cancelled entries still count until Tick sweeps them out.
    /// </summary>
    public int PendingCount => entries.Count;

    internal void Schedule(Script owner, string method, float delay, float repeat)
    {
        var mi = Resolve(owner.GetType(), method);
        if (mi == null)
        {
            engine.Log.Error($"{owner.GameObject.Path} ({owner.GetType().Name}): no parameterless method '{method}' to invoke");
            return;
        }
        entries.Add(new Entry
        {
            Owner = owner,
            Method = method,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), owner, mi),
            Due = engine.Time.TimeSinceStart + Math.Max(0, delay),
            Repeat = repeat,
        });
    }

    private static MethodInfo? Resolve(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var mi)) return mi;
            // Goes up one type at a time because reflection on a derived type does not return a
            // base class's private methods.
            for (var type = t; type != null && mi == null; type = type.BaseType)
                mi = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A method that returns a value cannot bind to Action; the null is cached too, so a
            // failed name is not searched again.
            if (mi != null && mi.ReturnType != typeof(void)) mi = null;
            methods[(t, name)] = mi;
            return mi;
        }
    }

    internal bool IsPending(Script owner, string method)
    {
        foreach (var e in entries) if (!e.Cancelled && e.Owner == owner && e.Method == method) return true;
        return false;
    }

    internal void Cancel(Script owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal void Tick()
    {
        // Taken before the loop, so calls scheduled by a running method wait for the next Tick,
        // even with zero delay.
        int n = entries.Count;
        if (n == 0) return;
        double now = engine.Time.TimeSinceStart;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled) { any = true; continue; }
            if (e.Owner.IsDestroyed) { e.Cancelled = true; any = true; continue; }
            if (now + 1e-9 < e.Due) continue;
            try { e.Call(); } catch (Exception ex) { engine.Log.Exception(e.Owner, e.Method, ex); e.Cancelled = true; }
            // Counts from Due, not now, to keep the rhythm: due 1.0, repeat 0.5, a Tick at 2.2
            // calls once and sets 1.5, so the next Tick calls again.
            if (e.Repeat > 0 && !e.Cancelled) e.Due += e.Repeat;
            else e.Cancelled = true;
            any = true;
        }
        if (any) entries.RemoveAll(static e => e.Cancelled);
    }

}
