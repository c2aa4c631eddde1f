/*
 * Play uploads a clip on first use, starts a voice on it and returns an id, which the other calls
 * look up; 0 means nothing was started. Voices sit packed at the front of an array, and Update
 * must run regularly, since it restarts loops and frees finished voices. Uploaded sounds stay
 * loaded until Dispose, which also closes the device when no other backend is open.
 */
using Morvane.Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Plays clips through raylib's audio device. With no device (a machine without a sound card) every call does
/// nothing, so the game runs silently instead of failing.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class LoadedClip { public Sound Sound; public RaylibAudioBackend Owner = null!; public AudioClip Clip = null!; }

    private struct Voice { public int Id; public Sound Sound; public bool Loop, Paused, Alias; }

    private readonly List<LoadedClip> loaded = new();
    private Voice[] voices = new Voice[32];
    private int voiceCount;
    private int nextId = 1;
    /// <summary>
    /// Shared by all instances and counted even when the device failed to open, so each constructor
    /// call needs its one Dispose.
    /// </summary>
    private static int openBackends;
    private bool disposed;

    public RaylibAudioBackend()
    {
        // raylib has one device per process: the first backend opens it, the last one closes it.
        if (openBackends++ == 0) InitAudioDevice();
        IsAvailable = IsAudioDeviceReady();
    }

    public bool IsAvailable { get; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip.FrameCount == 0) return 0;
        var source = SoundOf(clip);
        // A failed upload stays cached on the clip, so later plays return 0 here without uploading
        // again.
        if (!IsSoundValid(source)) return 0;
        // One alias per voice so the same clip can overlap itself.
        var sound = LoadSoundAlias(source);
        bool alias = IsSoundValid(sound);
        // Without an alias the voice plays the upload itself; Alias stays false so that Release
        // leaves it to Dispose.
        if (!alias) sound = source;
        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(sound);
        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        int id = nextId++;
        voices[voiceCount++] = new Voice { Id = id, Sound = sound, Loop = loop, Alias = alias };
        return id;
    }

    private Sound SoundOf(AudioClip clip)
    {
        // A clip outlives hosts; only this backend's own upload is live.
        if (clip.BackendData is LoadedClip lc && lc.Owner == this) return lc.Sound;
        int bytes = clip.Samples.Length * sizeof(short);
        // Allocated with raylib's allocator because UnloadWave frees it. The sound has its own
        // copy by then. For 1,000 stereo frames this is 2,000 samples, 4,000 bytes.
        var data = (short*)MemAlloc((uint)bytes);
        for (int i = 0; i < clip.Samples.Length; i++) data[i] = clip.Samples[i];
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = data,
        };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        var entry = new LoadedClip { Sound = sound, Owner = this, Clip = clip };
        loaded.Add(entry);
        clip.BackendData = entry;
        return sound;
    }

    /// <summary>
    /// Returns -1 for 0 and for ids already released, which callers treat as nothing to do. The
    /// index holds only until the next Release.
    /// </summary>
    private int Find(int id)
    {
        for (int i = 0; i < voiceCount; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        StopSound(voices[i].Sound);
        Release(i);
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        PauseSound(voices[i].Sound);
        voices[i].Paused = true;
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        ResumeSound(voices[i].Sound);
        voices[i].Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i >= 0) SetSoundVolume(voices[i].Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        // A paused voice counts as playing, although raylib reports it as not playing.
        return i >= 0 && (voices[i].Paused || IsSoundPlaying(voices[i].Sound));
    }

    public void Update()
    {
        // Runs downwards because Release moves the last voice into slot i, and that one has
        // already been visited. Paused voices are skipped first, or they would look finished and
        // be freed.
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref voices[i];
            if (v.Paused || IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else Release(i);
        }
    }

    private void Release(int i)
    {
        if (voices[i].Alias) UnloadSoundAlias(voices[i].Sound);
        // Fills the gap with the last voice: releasing slot 0 of 3 moves slot 2 there and leaves 2
        // in use. The alias must be unloaded before this overwrites it.
        voices[i] = voices[--voiceCount];
        voices[voiceCount] = default;
    }

    public void Dispose()
    {
        if (disposed) return;
        // Voices go before the uploads, because aliases share their source's sample data.
        for (int i = voiceCount - 1; i >= 0; i--) { StopSound(voices[i].Sound); Release(i); }
        foreach (var c in loaded)
        {
            if (IsSoundValid(c.Sound)) UnloadSound(c.Sound);
            // Another backend may have put its own upload on the clip since; that one must stay.
            if (ReferenceEquals(c.Clip.BackendData, c)) c.Clip.BackendData = null;
        }
        loaded.Clear();
        disposed = true;
        if (--openBackends == 0 && IsAvailable) CloseAudioDevice();
    }
}
