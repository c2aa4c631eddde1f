using Morvane.Platform.Core;

namespace Morvane.Platform.Audio;

/// <summary>
/// Plays a clip on its object. Sounds only while enabled on an active object: hiding the object or disabling the
/// component stops everything it plays, and with <see cref="PlayOnShow"/> showing or enabling it starts the clip
/// again (the game's looping sounds are objects that play while shown). A muted source keeps playing silently,
/// so unmuting music carries on instead of starting over.
/// </summary>
public sealed class AudioSource : Behaviour
{
    internal int audioSlot = -1;
    private AudioClip? clip;
    private float volume = 1f;
    private bool mute, paused;
    private int voice;
    private int[] oneShots = new int[4];
    private float[] oneShotScales = new float[4];

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // The old sound must not go on under the new clip's name.
            StopMain();
            clip = value;
        }
    }

    /// <summary>0 to 1; also scales one-shots that are playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == volume) return;
            volume = v;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value) return;
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Speed and pitch of the source's own clip: 1 as recorded, 2 an octave up (engines follow their speed).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
            if (p == pitch) return;
            pitch = p;
            if (voice != 0 && audioSlot >= 0) Backend.SetPitch(voice, p);
        }
    }
    private float pitch = 1f;

    /// <summary>Read by the next <see cref="Play"/>; a voice already playing keeps the loop flag it started with.</summary>
    public bool Loop { get; set; }

    public bool PlayOnShow { get; set; } = true;

    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool Music
    {
        get => music;
        set { if (music == value) return; music = value; ApplyVolume(); }
    }
    private bool music;

    private IAudioBackend Backend => Engine.Audio.Backend;
    private float Effective => mute ? 0f : volume * Engine.Audio.GainFor(music);

    /// <summary>The clip plays (muted counts as playing; paused does not).</summary>
    public bool IsPlaying => voice != 0 && !paused && IsActiveAndEnabled && Backend.IsPlaying(voice);

    public bool IsPaused => paused && voice != 0;

    /// <summary>Starts the clip from its beginning; nothing while the source is hidden or disabled.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || clip == null) return;
        StopMain();
        // Told before the device is asked: captions must show also where no sound can be made.
        Engine.Audio.RaiseStarted(clip);
        var b = Backend;
        if (!b.IsAvailable) return;
        voice = b.Play(clip, Effective, Loop);
        if (voice != 0 && pitch != 1f) b.SetPitch(voice, pitch);
    }

    public void Stop() => StopMain();

    public void Pause()
    {
        if (voice == 0 || paused) return;
        Backend.Pause(voice);
        paused = true;
    }

    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        Backend.Resume(voice);
        paused = false;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        Engine.Audio.RaiseStarted(oneShot);
        var b = Backend;
        if (!b.IsAvailable) return;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        int id = b.Play(oneShot, scale * Effective, false);
        if (id == 0) return;
        // The same sound asked for twice in one instant comes back as the one voice already playing.
        for (int i = 0; i < oneShots.Length; i++)
            if (oneShots[i] == id) { oneShotScales[i] = MathF.Max(oneShotScales[i], scale); return; }
        int slot = FreeOneShotSlot(b);
        oneShots[slot] = id;
        oneShotScales[slot] = scale;
    }

    private int FreeOneShotSlot(IAudioBackend b)
    {
        for (int i = 0; i < oneShots.Length; i++)
            if (oneShots[i] == 0 || !b.IsPlaying(oneShots[i])) { oneShots[i] = 0; return i; }
        int slot = oneShots.Length;
        Array.Resize(ref oneShots, slot * 2);
        Array.Resize(ref oneShotScales, slot * 2);
        return slot;
    }

    internal void ApplyVolume()
    {
        if (!IsAttachedLive || audioSlot < 0) return;
        var b = Backend;
        float e = Effective;
        if (voice != 0) b.SetVolume(voice, e);
        for (int i = 0; i < oneShots.Length; i++)
            if (oneShots[i] != 0) b.SetVolume(oneShots[i], oneShotScales[i] * e);
    }

    private void StopMain()
    {
        if (voice != 0 && audioSlot >= 0) Backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    private void StopAll()
    {
        StopMain();
        var b = Backend;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i] != 0) b.Stop(oneShots[i]);
            oneShots[i] = 0;
        }
    }

    /// <summary>The backend is being replaced: drop voice ids of the old one; true when the looping clip should carry on.</summary>
    internal bool ForgetVoices(IAudioBackend old)
    {
        bool resume = voice != 0 && !paused && Loop && old.IsPlaying(voice);
        voice = 0;
        paused = false;
        Array.Clear(oneShots);
        return resume;
    }

    internal override void EngineActivated()
    {
        Engine.Audio.Register(this);
        if (PlayOnShow) Play();
    }

    internal override void EngineDeactivated()
    {
        // A button that changes the scene goes with its scene: its click, and any sound that does not loop, rings
        // out instead of being cut off in its first milliseconds. Hiding the object still silences everything.
        if (HasObject && GameObject.Scene is { IsUnloading: true }) LetRingOut();
        else StopAll();
        Engine.Audio.Unregister(this);
    }

    private void LetRingOut()
    {
        if (Loop || paused) StopMain();
        voice = 0;
        paused = false;
        Array.Clear(oneShots);
    }
}
