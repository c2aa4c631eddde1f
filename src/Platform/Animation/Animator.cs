using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps this animator's parameter values and current state,
/// follows transitions, and writes the state's clip (cross-faded during transitions) onto the object and its
/// descendants. Names that match nothing are warned about once and otherwise ignored.
/// </summary>
public sealed class Animator : AnimationComponent
{
    private AnimatorController? controller;
    private int seenVersion = -1;
    private float[] values = Array.Empty<float>();
    private readonly PoseRig rig = new();
    private ClipBinding?[] bindings = Array.Empty<ClipBinding?>();
    private bool bindDirty = true;
    private HashSet<string>? warnedParameters, warnedStates;

    private int current = -1, previous = -1;
    private float currentTime, previousTime; // seconds into each state, unwrapped
    private float fadeElapsed, fadeDuration;
    private bool fading, holdFirstStep;
    private float speed = 1f;

    /// <summary>The controller asset. Swapping it starts its default state with its default parameter values.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            seenVersion = -1;
            current = -1;
            fading = false;
            EnsureCurrent();
        }
    }

    /// <summary>Multiplies every state's speed; 0 holds the pose.</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 0f; }

    /// <summary>The state being played, or entered while a transition blends into it; null without a controller.</summary>
    public string? CurrentStateName => CurrentState?.Name;

    public AnimatorState? CurrentState
    {
        get { EnsureCurrent(); return controller != null && current >= 0 ? controller.states[current] : null; }
    }

    /// <summary>Passes through the current state: 0.5 halfway through the first, 2.25 a quarter into the third loop.</summary>
    public float NormalizedTime
    {
        get { var s = CurrentState; return s == null ? 0 : currentTime / s.Length; }
    }

    public bool IsInTransition => fading;

    public bool IsInState(string stateName) => CurrentStateName is { } n && string.Equals(n, stateName, StringComparison.Ordinal);

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = Parameter(name, type);
        if (i >= 0) values[i] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = Parameter(name, type);
        return i >= 0 ? values[i] : 0;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        EnsureCurrent();
        if (controller == null)
        {
            if (FirstTime(ref warnedParameters, name)) Warn($"has no controller; parameter '{name}' ignored");
            return -1;
        }
        int i = controller.IndexOfParameter(name);
        if (i < 0)
        {
            if (FirstTime(ref warnedParameters, name)) Warn($"controller '{controller.Name}' has no parameter '{name}'");
            return -1;
        }
        var actual = controller.parameters[i].Type;
        // Floats and ints read each other, as game code sometimes does; bools and triggers must match.
        bool fits = actual == type
            || ((type is AnimatorParameterType.Float or AnimatorParameterType.Int) && (actual is AnimatorParameterType.Float or AnimatorParameterType.Int));
        if (!fits)
        {
            if (FirstTime(ref warnedParameters, name)) Warn($"parameter '{name}' of controller '{controller.Name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    // ---- states ----

    /// <summary>Switches to <paramref name="stateName"/> at once, no blend, at <paramref name="normalizedTime"/> of it.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        int s = State(stateName);
        if (s < 0) return;
        Enter(s, normalizedTime * controller!.states[s].Length);
        fading = false;
        holdFirstStep = true;
    }

    /// <summary>Blends from the current pose into <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        int s = State(stateName);
        if (s < 0) return;
        BeginTransition(s, seconds);
        holdFirstStep = true;
    }

    /// <summary>Binds the clips' paths to transforms again (after children were added or renamed).</summary>
    public void Rebind() => bindDirty = true;

    private int State(string name)
    {
        EnsureCurrent();
        if (controller == null)
        {
            if (FirstTime(ref warnedStates, name)) Warn($"has no controller; state '{name}' ignored");
            return -1;
        }
        int s = controller.IndexOfState(name);
        if (s < 0 && FirstTime(ref warnedStates, name)) Warn($"controller '{controller.Name}' has no state '{name}'");
        return s;
    }

    private void Enter(int state, float time)
    {
        current = state;
        currentTime = time;
    }

    private void BeginTransition(int to, float duration)
    {
        if (current < 0 || duration <= 0 || !float.IsFinite(duration))
        {
            Enter(to, 0);
            fading = false;
            return;
        }
        if (!bindDirty) rig.TakeSnapshot();
        previous = current;
        previousTime = currentTime;
        Enter(to, 0);
        fading = true;
        fadeElapsed = 0;
        fadeDuration = duration;
    }

    /// <summary>Picks up a new controller or a change to the current one: parameters, default state, bindings.</summary>
    private void EnsureCurrent()
    {
        if (controller == null)
        {
            if (seenVersion != -1) { seenVersion = -1; current = -1; values = Array.Empty<float>(); bindDirty = true; }
            return;
        }
        if (seenVersion == controller.Version) return;
        bool fresh = seenVersion == -1;
        seenVersion = controller.Version;
        var ps = controller.parameters;
        if (fresh || values.Length != ps.Count)
        {
            var old = values;
            values = new float[ps.Count];
            for (int i = 0; i < ps.Count; i++) values[i] = !fresh && i < old.Length ? old[i] : ps[i].DefaultValue;
        }
        if (current >= controller.states.Count) current = -1;
        if (current < 0 && controller.DefaultState is { } d)
        {
            int s = controller.IndexOfState(d);
            if (s >= 0) { Enter(s, 0); holdFirstStep = true; }
        }
        fading = false;
        bindDirty = true;
    }

    // Checked before the message is built, so a wrong name set every frame costs nothing after the first warning.
    private static bool FirstTime(ref HashSet<string>? seen, string name) => (seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(name);

    private void Warn(string text)
    {
        // Set up before it joined an object: there is no log to tell yet.
        if (!IsAttached) return;
        Engine.Log.Warning($"Animator on '{GameObject.Path}': {text}");
    }

    // ---- the step ----

    internal override void Step(float dt)
    {
        EnsureCurrent();
        if (controller == null || current < 0) return;
        controller.Compile(Engine.Log);
        if (bindDirty) Bind();

        var states = controller.states;
        float prevNorm = currentTime / states[current].Length;
        if (holdFirstStep) holdFirstStep = false;
        else
        {
            float scaled = dt * speed;
            currentTime += scaled * states[current].Speed;
            if (fading)
            {
                previousTime += scaled * states[previous].Speed;
                fadeElapsed += MathF.Abs(scaled);
            }
        }
        if (fading && fadeElapsed >= fadeDuration) fading = false;
        if (!fading) EvaluateTransitions(prevNorm);

        var cur = states[current];
        float curClipTime = cur.Clip?.WrapTime(currentTime, cur.Loop) ?? 0;
        if (fading)
        {
            var prev = states[previous];
            float prevClipTime = prev.Clip?.WrapTime(previousTime, prev.Loop) ?? 0;
            rig.Blend(bindings[previous], prevClipTime, bindings[current], curClipTime, fadeElapsed / fadeDuration);
        }
        else rig.Apply(bindings[current], curClipTime);
    }

    private void Bind()
    {
        var states = controller!.states;
        var clips = new AnimationClip?[states.Count];
        for (int i = 0; i < clips.Length; i++) clips[i] = states[i].Clip;
        bindings = rig.Bind(Transform, clips, this);
        bindDirty = false;
        if (fading) rig.TakeSnapshot();
    }

    private void EvaluateTransitions(float prevNorm)
    {
        var list = controller!.transitions;
        var state = controller.states[current];
        float norm = currentTime / state.Length;
        // Any-state transitions first: they are the interrupts (a fall, a pick-up).
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.toIndex < 0) continue;
                if (pass == 0)
                {
                    if (t.From != null) continue;
                    if (t.toIndex == current && !t.CanTransitionToSelf) continue;
                }
                else if (t.From == null || t.fromIndex != current) continue;

                if (t.ExitTime is { } exit && !ReachedExit(prevNorm, norm, exit, state.Loop)) continue;
                if (!ConditionsHold(t)) continue;
                ConsumeTriggers(t);
                BeginTransition(t.toIndex, t.Duration);
                return;
            }
        }
    }

    private static bool ReachedExit(float prevNorm, float norm, float exit, bool loop)
    {
        if (!loop) return norm >= exit;
        // A looping state passes its exit time once per loop.
        return norm >= exit && MathF.Floor(prevNorm - exit) < MathF.Floor(norm - exit);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.compiled;
        for (int i = 0; i < conds.Length; i++)
        {
            int p = conds[i].ParameterIndex;
            if (p < 0) return false;
            float v = values[p];
            bool ok = conds[i].Kind switch
            {
                ConditionKind.BoolEquals => (v != 0) == (conds[i].Threshold != 0),
                ConditionKind.FloatGreater => v > conds[i].Threshold,
                ConditionKind.FloatLess => v < conds[i].Threshold,
                ConditionKind.IntEquals => (int)v == (int)conds[i].Threshold,
                _ => v != 0,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conds = t.compiled;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].Kind == ConditionKind.Trigger && conds[i].ParameterIndex >= 0) values[conds[i].ParameterIndex] = 0;
    }
}
