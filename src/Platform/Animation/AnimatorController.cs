using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

public enum AnimatorParameterType { Bool, Float, Int, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name; Type = type; DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>Bools and triggers as 0 or 1, ints as whole numbers.</summary>
    public float DefaultValue { get; }
}

/// <summary>A named state: a clip (or none: the state holds whatever pose it was entered with), its speed and loop flag.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController owner;
    private AnimationClip? clip;
    private float speed = 1f;
    private bool loop;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip, float speed)
    {
        this.owner = owner; Name = name; this.clip = clip; this.speed = speed; loop = clip?.Loop ?? false;
    }

    public string Name { get; }

    /// <summary>Changing the clip makes every animator using this controller bind its transforms again.</summary>
    public AnimationClip? Clip { get => clip; set { clip = value; owner.Changed(); } }
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 0f; }

    /// <summary>Starts as the clip's own loop flag.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Seconds one pass takes at speed 1; a state without clip counts as one second for exit times.</summary>
    internal float Length => clip != null && clip.Length > 0 ? clip.Length : 1f;

    public AnimatorState Looping(bool value = true) { Loop = value; return this; }
    public AnimatorState WithSpeed(float value) { Speed = value; return this; }
}

internal enum ConditionKind { BoolEquals, FloatGreater, FloatLess, IntEquals, Trigger }

internal struct AnimatorCondition
{
    public string Parameter;
    public ConditionKind Kind;
    public float Threshold;
    public int ParameterIndex; // resolved when the controller is compiled; -1 never passes
}

/// <summary>From a state (or any state) to a state when every condition holds and, if set, the exit time was reached.</summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController owner;
    internal readonly List<AnimatorCondition> conditions = new(2);
    internal AnimatorCondition[] compiled = Array.Empty<AnimatorCondition>();
    internal int fromIndex = -1, toIndex = -1;

    internal AnimatorTransition(AnimatorController owner, string? from, string to, float duration)
    {
        this.owner = owner; From = from; To = to; Duration = duration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }

    /// <summary>Seconds the poses of both states are blended over; 0 switches at once.</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time of the source state (0.9 = 90% through) the transition waits for; null: no wait.</summary>
    public float? ExitTime { get; set; }

    /// <summary>Any-state transitions skip the state they lead to unless this is set.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, bool value) => Add(parameter, ConditionKind.BoolEquals, value ? 1 : 0);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, ConditionKind.FloatGreater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, ConditionKind.FloatLess, threshold);
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(parameter, ConditionKind.IntEquals, value);
    public AnimatorTransition WhenTriggered(string trigger) => Add(trigger, ConditionKind.Trigger, 1);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(string parameter, ConditionKind kind, float threshold)
    {
        conditions.Add(new AnimatorCondition { Parameter = parameter, Kind = kind, Threshold = threshold, ParameterIndex = -1 });
        owner.Changed();
        return this;
    }
}

/// <summary>
/// An asset shared by any number of animators: states, parameters and the transitions between states. Each animator
/// keeps its own parameter values and current state. Names are resolved when an animator first uses the
/// controller after a change; names that match nothing are warned about then and never pass.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorParameter> parameters = new();
    internal readonly List<AnimatorTransition> transitions = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private int compiledVersion = -1;
    private readonly object compileGate = new();
    private string? defaultState;

    public AnimatorController(string name = "Controller") { Name = name; }

    public string Name { get; }

    /// <summary>Bumped on every structural change; animators rebind when it moves.</summary>
    internal int Version { get; private set; }

    internal void Changed() => Version++;

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set { defaultState = value; Changed(); }
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(this, name, clip, speed);
        stateIndex[name] = states.Count;
        states.Add(s);
        Changed();
        return s;
    }

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController AddFloat(string name, float value = 0) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'", nameof(name));
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, value));
        Changed();
        return this;
    }

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(from);
        return AddTransitionCore(from, to, duration);
    }

    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.25f) => AddTransitionCore(null, to, duration);

    private AnimatorTransition AddTransitionCore(string? from, string to, float duration)
    {
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimatorTransition(this, from, to, float.IsFinite(duration) ? MathF.Max(0, duration) : 0);
        transitions.Add(t);
        Changed();
        return t;
    }

    internal int IndexOfState(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;
    internal int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Resolves transition names to indices after a change; problems go to <paramref name="log"/>.</summary>
    internal void Compile(Log log)
    {
        // Kit controllers are shared by every host in the process, and hosts may step on several threads at once:
        // one compiles, the others wait, and the version is published only once the indices are all in place.
        int version = Version;
        if (Volatile.Read(ref compiledVersion) == version) return;
        lock (compileGate)
        {
            if (compiledVersion == version) return;
            CompileTransitions(log);
            Volatile.Write(ref compiledVersion, version);
        }
    }

    private void CompileTransitions(Log log)
    {
        foreach (var t in transitions)
        {
            t.fromIndex = t.From == null ? -1 : IndexOfState(t.From);
            t.toIndex = IndexOfState(t.To);
            if (t.From != null && t.fromIndex < 0) log.Warning($"Controller '{Name}': transition from unknown state '{t.From}'");
            if (t.toIndex < 0) log.Warning($"Controller '{Name}': transition to unknown state '{t.To}'");
            var conds = t.conditions.ToArray();
            for (int i = 0; i < conds.Length; i++)
            {
                int p = IndexOfParameter(conds[i].Parameter);
                if (p >= 0 && !Fits(conds[i].Kind, parameters[p].Type))
                {
                    log.Warning($"Controller '{Name}': condition on '{conds[i].Parameter}' does not fit its type {parameters[p].Type}");
                    p = -1;
                }
                else if (p < 0) log.Warning($"Controller '{Name}': condition on unknown parameter '{conds[i].Parameter}'");
                conds[i].ParameterIndex = p;
            }
            t.compiled = conds;
        }
        if (DefaultState is { } d && IndexOfState(d) < 0) log.Warning($"Controller '{Name}': default state '{d}' does not exist");
    }

    private static bool Fits(ConditionKind kind, AnimatorParameterType type) => kind switch
    {
        ConditionKind.BoolEquals => type == AnimatorParameterType.Bool,
        ConditionKind.FloatGreater or ConditionKind.FloatLess => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        ConditionKind.IntEquals => type == AnimatorParameterType.Int,
        _ => type == AnimatorParameterType.Trigger,
    };

    public override string ToString() => Name;
}
