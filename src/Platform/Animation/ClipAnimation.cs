using Morvane.Platform.Core;

namespace Morvane.Platform.Animation;

/// <summary>
/// Plays clips by name on its object, without a state machine: <see cref="Play"/> at once or
/// <see cref="CrossFade(string)"/> from the current pose. A clip that is not looping stops on its last pose.
/// </summary>
public sealed class ClipAnimation : AnimationComponent
{
    private readonly List<AnimationClip> clips = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly PoseRig rig = new();
    private ClipBinding?[] bindings = Array.Empty<ClipBinding?>();
    private bool bindDirty = true;
    private HashSet<string>? warned;

    private int current = -1, previous = -1;
    private float currentTime, previousTime, fadeElapsed, fadeDuration;
    private bool playing, fading, holdFirstStep;
    private float speed = 1f;

    /// <summary>Blend time of <see cref="CrossFade(string)"/>.</summary>
    public float DefaultBlendTime { get; set; } = 0.3f;

    public float Speed { get => speed; set => speed = float.IsFinite(value) ? value : 0f; }

    /// <summary>Played when the component is enabled and nothing plays yet; the first clip added unless set.</summary>
    public string? DefaultClip { get; set; }
    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Adds a clip under its own name (or <paramref name="name"/>); a clip of the same name is replaced.</summary>
    public ClipAnimation AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (byName.TryGetValue(name, out int i)) clips[i] = clip;
        else { byName[name] = clips.Count; clips.Add(clip); }
        DefaultClip ??= name;
        bindDirty = true;
        return this;
    }

    public bool HasClip(string name) => byName.ContainsKey(name);

    /// <summary>True while a clip plays (a looping clip until stopped, another until its end).</summary>
    public bool IsPlaying => playing;

    public bool IsPlayingClip(string name) => playing && current >= 0 && byName.TryGetValue(name, out int i) && i == current;

    /// <summary>The clip playing or last played; null before any.</summary>
    public AnimationClip? CurrentClip => current >= 0 ? clips[current] : null;

    /// <summary>Seconds into the current clip, unwrapped.</summary>
    public float Time => currentTime;

    /// <summary>Starts <paramref name="name"/> from its beginning at once.</summary>
    public bool Play(string name)
    {
        int i = Index(name);
        if (i < 0) return false;
        current = i;
        currentTime = 0;
        playing = true;
        fading = false;
        holdFirstStep = true;
        return true;
    }

    public void CrossFade(string name) => CrossFade(name, DefaultBlendTime);

    /// <summary>
    /// Blends from the current pose into <paramref name="name"/> over <paramref name="seconds"/>. Asking for the clip
    /// that already plays keeps it going, so this can be called every frame.
    /// </summary>
    public void CrossFade(string name, float seconds)
    {
        int i = Index(name);
        if (i < 0) return;
        if (playing && i == current) return;
        if (!playing || seconds <= 0 || !float.IsFinite(seconds) || current < 0)
        {
            if (seconds > 0 && float.IsFinite(seconds)) StartFade(-1, 0, seconds);
            else fading = false;
        }
        else StartFade(current, currentTime, seconds);
        current = i;
        currentTime = 0;
        playing = true;
        holdFirstStep = true;
    }

    private void StartFade(int from, float fromTime, float seconds)
    {
        // A fade from nothing (stopped) blends from the pose the object has now.
        if (!bindDirty) rig.TakeSnapshot();
        previous = from;
        previousTime = fromTime;
        fading = true;
        fadeElapsed = 0;
        fadeDuration = seconds;
    }

    /// <summary>Stops playing; the object keeps the pose it has.</summary>
    public void Stop()
    {
        playing = false;
        fading = false;
    }

    public void Rebind() => bindDirty = true;

    private int Index(string name)
    {
        if (byName.TryGetValue(name, out int i)) return i;
        if ((warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(name) && IsAttached)
            Engine.Log.Warning($"ClipAnimation on '{GameObject.Path}': no clip '{name}'");
        return -1;
    }

    protected internal override void OnEnable()
    {
        if (!playing && PlayAutomatically && DefaultClip != null && byName.ContainsKey(DefaultClip)) Play(DefaultClip);
    }

    internal override void Step(float dt)
    {
        if (!playing) return;
        if (bindDirty)
        {
            bindings = rig.Bind(Transform, clips, this);
            bindDirty = false;
            if (fading) rig.TakeSnapshot();
        }
        if (holdFirstStep) holdFirstStep = false;
        else
        {
            float scaled = dt * speed;
            currentTime += scaled;
            if (fading) { previousTime += scaled; fadeElapsed += MathF.Abs(scaled); }
        }
        var clip = clips[current];
        float t = clip.WrapTime(currentTime, clip.Loop);
        if (fading && fadeElapsed < fadeDuration)
        {
            var from = previous >= 0 ? bindings[previous] : null;
            float fromTime = previous >= 0 ? clips[previous].WrapTime(previousTime, clips[previous].Loop) : 0;
            rig.Blend(from, fromTime, bindings[current], t, fadeElapsed / fadeDuration);
        }
        else
        {
            fading = false;
            rig.Apply(bindings[current], t);
        }
        if (!clip.Loop && currentTime >= clip.Length && !fading) playing = false;
    }
}
