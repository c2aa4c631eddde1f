namespace Morvane.Platform.Audio;

public enum AudioEventKind { Play, Stop, Pause, Resume, Volume, Finished }

/// <summary>One thing a backend was told (or did by itself, like a sound coming to its end).</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Volume, bool Loop, double Time);

/// <summary>
/// Makes no sound and records what would have been heard: the headless host's backend. Voices that do not loop end
/// after their clip's length of the clock it is given. <see cref="IsAvailable"/> can be switched off to stand for a
/// machine without an audio device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public AudioClip? Clip;
        public float Volume;
        public bool Loop, Paused;
        public double Played;
    }

    // The record is a ring so a long session never grows it; tests read the recent past.
    private const int Capacity = 4096;
    private readonly AudioEvent[] events = new AudioEvent[Capacity];
    private int eventStart, eventCount;
    private Voice[] voices = new Voice[16];
    private int nextId = 1;
    private readonly Func<double> clock;
    private double lastUpdate;

    public NullAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? (() => 0);
        lastUpdate = this.clock();
    }

    public bool IsAvailable { get; set; } = true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip == null) return 0;
        int slot = FreeSlot();
        int id = nextId++;
        voices[slot] = new Voice { Id = id, Clip = clip, Volume = volume, Loop = loop };
        Record(AudioEventKind.Play, id, clip.Name, volume, loop);
        return id;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        Record(AudioEventKind.Stop, voice, voices[i].Clip!.Name, voices[i].Volume, voices[i].Loop);
        voices[i] = default;
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i < 0 || voices[i].Paused) return;
        voices[i].Paused = true;
        Record(AudioEventKind.Pause, voice, voices[i].Clip!.Name, voices[i].Volume, voices[i].Loop);
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i < 0 || !voices[i].Paused) return;
        voices[i].Paused = false;
        Record(AudioEventKind.Resume, voice, voices[i].Clip!.Name, voices[i].Volume, voices[i].Loop);
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0 || voices[i].Volume == volume) return;
        voices[i].Volume = volume;
        Record(AudioEventKind.Volume, voice, voices[i].Clip!.Name, volume, voices[i].Loop);
    }

    /// <summary>Playing or paused: the voice still exists.</summary>
    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void Update()
    {
        double now = clock();
        double dt = Math.Max(0, now - lastUpdate);
        lastUpdate = now;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Id == 0 || v.Paused) continue;
            v.Played += dt;
            if (!v.Loop && v.Played + 1e-9 >= v.Clip!.Length)
            {
                Record(AudioEventKind.Finished, v.Id, v.Clip.Name, v.Volume, false);
                v = default;
            }
        }
    }

    // ---- what tests read ----

    /// <summary>The recorded events, oldest first (the most recent few thousand).</summary>
    public IReadOnlyList<AudioEvent> Events
    {
        get
        {
            var copy = new AudioEvent[eventCount];
            for (int i = 0; i < eventCount; i++) copy[i] = events[(eventStart + i) % Capacity];
            return copy;
        }
    }

    public void ClearEvents() { eventStart = 0; eventCount = 0; }

    /// <summary>Voices now playing (not paused) of this clip, at any volume.</summary>
    public int PlayingCount(string clip)
    {
        int n = 0;
        foreach (var v in voices) if (v.Id != 0 && !v.Paused && v.Clip!.Name == clip) n++;
        return n;
    }

    /// <summary>True when a voice of this clip plays, unpaused, at a volume above zero: it would be heard.</summary>
    public bool IsAudible(string clip)
    {
        foreach (var v in voices) if (v.Id != 0 && !v.Paused && v.Volume > 0 && v.Clip!.Name == clip) return true;
        return false;
    }

    /// <summary>The volume of the loudest playing voice of this clip, 0 when none plays.</summary>
    public float VolumeOf(string clip)
    {
        float max = 0;
        foreach (var v in voices) if (v.Id != 0 && !v.Paused && v.Clip!.Name == clip) max = MathF.Max(max, v.Volume);
        return max;
    }

    public int VoiceCount
    {
        get { int n = 0; foreach (var v in voices) if (v.Id != 0) n++; return n; }
    }

    private int Find(int id)
    {
        if (id <= 0) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Id == 0) return i;
        int slot = voices.Length;
        Array.Resize(ref voices, voices.Length * 2);
        return slot;
    }

    private void Record(AudioEventKind kind, int voice, string clip, float volume, bool loop)
    {
        var e = new AudioEvent(kind, voice, clip, volume, loop, clock());
        if (eventCount < Capacity) events[(eventStart + eventCount++) % Capacity] = e;
        else { events[eventStart] = e; eventStart = (eventStart + 1) % Capacity; }
    }

    public void Dispose() { voices = new Voice[16]; }
}
