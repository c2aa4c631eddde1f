using Morvane.Platform.Core;

namespace Morvane.Platform.Audio;

/// <summary>
/// The audio of one engine: the backend that makes sound (or records, or stays silent), a master volume and a
/// global mute over every source. Starts on a <see cref="NullAudioBackend"/>; the window host hands it a device
/// backend with <see cref="SetBackend"/>. Owns its backend: disposes it when replaced and when the engine goes.
/// </summary>
public sealed class AudioSystem : IRealTimeTicker, IDisposable
{
    private readonly Engine engine;
    private readonly List<AudioSource> sources = new(32);
    private IAudioBackend backend;
    private float masterVolume = 1f, musicVolume = 1f, effectsVolume = 1f;
    private bool muted, focusMuted, musicMuted, effectsHeld;

    internal AudioSystem(Engine engine)
    {
        this.engine = engine;
        backend = new NullAudioBackend(() => engine.Time.RealTimeSinceStart);
        // Ticked every host frame, also while game frames are suspended, so finished voices are noticed.
        engine.AddTicker(this);
        // Engine services are disposed with the engine: that is where the device backend gets closed.
        engine.SetService(this);
    }

    internal Engine Engine => engine;

    public IAudioBackend Backend => backend;

    /// <summary>The recording backend when that is what runs (always in the headless host), else null.</summary>
    public NullAudioBackend? Recorder => backend as NullAudioBackend;

    /// <summary>Replaces the backend. Looping sources that were playing carry on on the new one; other voices end.</summary>
    public void SetBackend(IAudioBackend newBackend)
    {
        ArgumentNullException.ThrowIfNull(newBackend);
        if (ReferenceEquals(newBackend, backend)) return;
        var old = backend;
        Span<bool> resume = sources.Count <= 256 ? stackalloc bool[sources.Count] : new bool[sources.Count];
        for (int i = 0; i < sources.Count; i++) resume[i] = sources[i].ForgetVoices(old);
        backend = newBackend;
        try { old.Dispose(); } catch (Exception ex) { engine.Log.Exception(old, "Dispose", ex); }
        for (int i = 0; i < sources.Count; i++) if (resume[i]) sources[i].Play();
    }

    /// <summary>0 to 1, over every source.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == masterVolume) return;
            masterVolume = v;
            RefreshVolumes();
        }
    }

    /// <summary>Silences everything; sources keep playing silently so unmuting carries on where they are.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            RefreshVolumes();
        }
    }

    /// <summary>
    /// The player's music switch: off silences every source marked as music, in every scene, until it is switched
    /// on again. A scene's own reasons to silence its music (a pause) are the source's <see cref="AudioSource.Mute"/>,
    /// apart from this, so neither can undo the other.
    /// </summary>
    public bool MusicMuted
    {
        get => musicMuted;
        set
        {
            if (musicMuted == value) return;
            musicMuted = value;
            if (!value) effectsHeld = false;
            RefreshVolumes();
            var h = MusicSwitched;
            if (h == null) return;
            try { h(value); } catch (Exception ex) { engine.Log.Exception(this, "MusicSwitched", ex); }
        }
    }

    /// <summary>
    /// No sound at all, as a start with the sound off asks: the music switch goes off and holds the effects with it,
    /// so the switch the buttons show is still the one truth, and switching it on brings every sound back.
    /// </summary>
    public void SwitchAllOff()
    {
        effectsHeld = true;
        if (musicMuted) RefreshVolumes();
        else MusicMuted = true;
    }

    /// <summary>True while the effects are silent with the music (<see cref="SwitchAllOff"/>), until the switch goes on.</summary>
    public bool EffectsHeld => effectsHeld;

    /// <summary>The music switch changed (true: now off); buttons that show it follow.</summary>
    public event Action<bool>? MusicSwitched;

    /// <summary>0 to 1, over the sources marked as music.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set { float v = Unit(value); if (v == musicVolume) return; musicVolume = v; RefreshVolumes(); }
    }

    /// <summary>0 to 1, over every source not marked as music.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set { float v = Unit(value); if (v == effectsVolume) return; effectsVolume = v; RefreshVolumes(); }
    }

    /// <summary>Silenced while the window is out of focus (when the player asked for that); apart from <see cref="Muted"/>.</summary>
    public bool FocusMuted
    {
        get => focusMuted;
        set { if (focusMuted == value) return; focusMuted = value; RefreshVolumes(); }
    }

    private static float Unit(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    internal float Gain => muted || focusMuted ? 0f : masterVolume;

    internal float GainFor(bool music) => Gain * (music ? (musicMuted ? 0f : musicVolume) : (effectsHeld ? 0f : effectsVolume));

    public int ActiveSourceCount => sources.Count;

    /// <summary>A clip began to play on some source, heard or not (captions follow what plays, not the volume).</summary>
    public event Action<AudioClip>? ClipStarted;

    internal void RaiseStarted(AudioClip clip)
    {
        var h = ClipStarted;
        if (h == null) return;
        try { h(clip); } catch (Exception ex) { engine.Log.Exception(this, "ClipStarted", ex); }
    }

    internal void Register(AudioSource s)
    {
        if (s.audioSlot >= 0) return;
        s.audioSlot = sources.Count;
        sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.audioSlot;
        if (i < 0) return;
        int last = sources.Count - 1;
        if (i != last) { sources[i] = sources[last]; sources[i].audioSlot = i; }
        sources.RemoveAt(last);
        s.audioSlot = -1;
    }

    private void RefreshVolumes()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].ApplyVolume();
    }

    /// <summary>Once per host frame: lets the backend top up loops and retire finished voices.</summary>
    public void Update() => backend.Update();

    void IRealTimeTicker.Tick(float realDelta) => Update();

    public void Dispose()
    {
        engine.RemoveTicker(this);
        backend.Dispose();
    }
}
