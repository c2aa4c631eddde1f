using System.Collections;
using System.Numerics;

namespace Morvane.Platform.Core;

/// <summary>
/// Base class of game scripts. Callbacks, in the order one frame runs them:
/// <see cref="OnStart"/> for scripts that joined since the last frame (a loaded scene), so input never reaches a
/// script that is not set up; input and UI clicks; <see cref="OnFixedUpdate"/> per fixed step, then physics and triggers
/// (<see cref="OnTriggerEnter"/>/<see cref="OnTriggerStay"/>/<see cref="OnTriggerExit"/>);
/// <see cref="OnStart"/> (once, before the first update) and <see cref="OnUpdate"/>; sequences and delayed calls;
/// animation; <see cref="OnLateUpdate"/>; destroys and scene loads.
/// <see cref="Behaviour.OnCreate"/> runs when the script first becomes active; <see cref="OnPause"/> when the app
/// leaves (true) and returns (false). A callback that throws is logged with its object and script; the game goes on.
/// </summary>
public abstract class Script : Behaviour
{
    internal bool started;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal ScriptTraits traits;

    internal override void OnAttached() => traits = ScriptTraits.Of(GetType());

    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>Runs <paramref name="routine"/> up to its first wait now, then one step per frame as its waits allow.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    /// <summary>Stops a sequence started by this script; a stale handle does nothing.</summary>
    public void StopSequence(SequenceHandle handle) => Engine.Sequences.Stop(handle);

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.Delayed.Schedule(this, methodName, delaySeconds, 0);

    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Engine.Delayed.Schedule(this, methodName, delaySeconds, repeatSeconds);

    public bool IsInvoking(string methodName) => Engine.Delayed.IsPending(this, methodName);
    public void CancelInvoke(string methodName) => Engine.Delayed.Cancel(this, methodName);
    public void CancelInvoke() => Engine.Delayed.Cancel(this, null);

    protected static Vector3 V3(float x, float y, float z) => new(x, y, z);
}

/// <summary>Which per-frame callbacks a script type overrides, so idle scripts cost nothing per frame.</summary>
internal readonly struct ScriptTraits
{
    private static readonly Dictionary<Type, ScriptTraits> cache = new();
    public readonly bool Update, Fixed, Late;

    private ScriptTraits(bool u, bool f, bool l) { Update = u; Fixed = f; Late = l; }

    public static ScriptTraits Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var traits)) return traits;
            traits = new ScriptTraits(Overrides(t, nameof(Script.OnUpdate)), Overrides(t, nameof(Script.OnFixedUpdate)), Overrides(t, nameof(Script.OnLateUpdate)));
            cache[t] = traits;
            return traits;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Script);
    }
}
