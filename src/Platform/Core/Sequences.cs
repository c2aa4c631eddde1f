using System.Collections;

namespace Morvane.Platform.Core;

/// <summary>Something a sequence can wait on; checked once per frame.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Wait instructions a sequence yields. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>Waits this many seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}

/// <summary>Waits this many real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}

public sealed class WaitUntil : Wait, IWaitCondition
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile : Wait, IWaitCondition
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    public bool KeepWaiting => condition();
}

/// <summary>
/// A handle to a running sequence. It carries the generation it was issued for, so a handle kept after its
/// sequence ended can never stop whatever sequence reuses the slot.
/// </summary>
public readonly struct SequenceHandle : IWaitCondition
{
    internal readonly SequenceRunner.Slot? slot;
    internal readonly int generation;

    internal SequenceHandle(SequenceRunner.Slot slot, int generation) { this.slot = slot; this.generation = generation; }

    public bool IsRunning => slot != null && slot.Generation == generation && slot.Running;
    public bool KeepWaiting => IsRunning;
}

/// <summary>Runs every live sequence of one engine at frame step 4.</summary>
public sealed class SequenceRunner
{
    internal sealed class Slot
    {
        public int Generation;
        public bool Running;
        public Script? Owner;
        public readonly Stack<IEnumerator> Stack = new(4);
        public double ResumeAtGame = double.NegativeInfinity;
        public double ResumeAtReal = double.NegativeInfinity;
        public IWaitCondition? Condition;
        public int StartedFrame;
    }

    private readonly Engine engine;
    private readonly List<Slot> active = new(64);
    private readonly Stack<Slot> pool = new();

    internal SequenceRunner(Engine engine) { this.engine = engine; }

    public int RunningCount => active.Count;

    public SequenceHandle Start(Script owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Sequence not started: {owner.GameObject.Path} ({owner.GetType().Name}) is inactive");
            return default;
        }
        var slot = pool.Count > 0 ? pool.Pop() : new Slot();
        slot.Generation++;
        slot.Running = true;
        slot.Owner = owner;
        slot.Stack.Clear();
        slot.Stack.Push(routine);
        slot.Condition = null;
        slot.ResumeAtGame = slot.ResumeAtReal = double.NegativeInfinity;
        slot.StartedFrame = engine.Time.FrameCount;
        var handle = new SequenceHandle(slot, slot.Generation);
        active.Add(slot);
        Advance(slot);   // up to the first wait, right now
        return handle;
    }

    public void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning) End(handle.slot!);
    }

    public void StopAll(Script owner)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Running && active[i].Owner == owner) End(active[i]);
    }

    private static void End(Slot slot)
    {
        slot.Running = false;
        slot.Owner = null;
        slot.Stack.Clear();
        slot.Condition = null;
    }

    /// <summary>Frame step 4: resume every sequence whose wait is over.</summary>
    internal void Tick()
    {
        int n = active.Count;
        var time = engine.Time;
        for (int i = 0; i < n; i++)
        {
            var slot = active[i];
            if (!slot.Running) continue;
            // Whatever a sequence yielded this frame, it resumes in a later one.
            if (slot.StartedFrame == time.FrameCount) continue;
            if (time.TimeSinceStart + 1e-9 < slot.ResumeAtGame) continue;
            if (time.RealTimeSinceStart + 1e-9 < slot.ResumeAtReal) continue;
            if (slot.Condition != null)
            {
                bool wait;
                try { wait = slot.Condition.KeepWaiting; }
                catch (Exception ex) { engine.Log.Exception(slot.Owner, "sequence wait", ex); End(slot); continue; }
                if (wait) continue;
            }
            Advance(slot);
        }
        // Recycle finished slots; those started during this tick sit beyond n and stay.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var s = active[r];
            if (s.Running) active[w++] = s;
            else pool.Push(s);
        }
        active.RemoveRange(w, active.Count - w);
    }

    private void Advance(Slot slot)
    {
        slot.ResumeAtGame = slot.ResumeAtReal = double.NegativeInfinity;
        slot.Condition = null;
        slot.StartedFrame = engine.Time.FrameCount;
        int guard = 0;
        while (slot.Running && slot.Stack.Count > 0)
        {
            var top = slot.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                engine.Log.Exception(slot.Owner, "sequence", ex);
                End(slot);
                return;
            }
            if (!slot.Running) return;   // stopped from inside its own step
            if (!more) { slot.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return;   // next frame
                case WaitSeconds ws:
                    slot.ResumeAtGame = engine.Time.TimeSinceStart + ws.Duration;
                    return;
                case WaitRealSeconds wr:
                    slot.ResumeAtReal = engine.Time.RealTimeSinceStart + wr.Duration;
                    return;
                case IEnumerator nested:
                    if (++guard > 1000) { engine.Log.Error("Sequence nested too deeply; stopped"); End(slot); return; }
                    slot.Stack.Push(nested);
                    continue;
                case IWaitCondition cond:
                    slot.Condition = cond;
                    return;
                default:
                    return;   // anything else waits one frame
            }
        }
        if (slot.Stack.Count == 0) End(slot);
    }
}
