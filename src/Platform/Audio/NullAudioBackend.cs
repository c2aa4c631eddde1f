namespace Morvane.Platform.Audio;

public enum AudioEventKind { Play, Stop, Pause, Resume, Volume, Finished, Merged, Pitch }

/// <summary>One thing a backend was told (or did by itself, like a sound coming to its end).</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string Clip, float Volume, bool Loop, double Time);

/// <summary>
/// Makes no sound and records what would have been heard: the headless host's backend. It runs the same
/// <see cref="Mixer"/> the window plays from, moved on by the clock it is given, so voices end, loops wrap and copies
/// merge exactly as they would on a device; <see cref="StartCapture"/> keeps the mixed samples for a test to measure.
/// <see cref="IsAvailable"/> can be switched off to stand for a machine without an audio device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public int Id;
        public AudioClip? Clip;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    // The record is a ring so a long session never grows it; tests read the recent past.
    private const int Capacity = 4096;
    private readonly AudioEvent[] events = new AudioEvent[Capacity];
    private int eventStart, eventCount;
    private Voice[] voices = new Voice[16];
    private readonly Mixer mixer = new();
    private readonly Func<double> clock;
    private readonly float[] scratch = new float[2048];
    private double lastUpdate, owed;
    private MixCapture? capture;

    public NullAudioBackend(Func<double>? clock = null)
    {
        this.clock = clock ?? (() => 0);
        lastUpdate = this.clock();
    }

    public bool IsAvailable { get; set; } = true;

    public Mixer Mixer => mixer;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsAvailable || clip == null) return 0;
        int id = mixer.Play(clip, volume, loop);
        if (id == 0) return 0;
        int known = Find(id);
        if (known >= 0)
        {
            voices[known].Volume = MathF.Max(voices[known].Volume, volume);
            Record(AudioEventKind.Merged, id, clip.Name, volume, loop);
            return id;
        }
        int slot = FreeSlot();
        voices[slot] = new Voice { Id = id, Clip = clip, Volume = volume, Pitch = 1f, Loop = loop };
        Record(AudioEventKind.Play, id, clip.Name, volume, loop);
        return id;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        mixer.Stop(voice);
        Record(AudioEventKind.Stop, voice, voices[i].Clip!.Name, voices[i].Volume, voices[i].Loop);
        voices[i] = default;
    }

    public void Pause(int voice)
    {
        int i = Find(voice);
        if (i < 0 || voices[i].Paused) return;
        mixer.Pause(voice);
        voices[i].Paused = true;
        Record(AudioEventKind.Pause, voice, voices[i].Clip!.Name, voices[i].Volume, voices[i].Loop);
    }

    public void Resume(int voice)
    {
        int i = Find(voice);
        if (i < 0 || !voices[i].Paused) return;
        mixer.Resume(voice);
        voices[i].Paused = false;
        Record(AudioEventKind.Resume, voice, voices[i].Clip!.Name, voices[i].Volume, voices[i].Loop);
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i < 0 || voices[i].Volume == volume) return;
        mixer.SetVolume(voice, volume);
        voices[i].Volume = volume;
        Record(AudioEventKind.Volume, voice, voices[i].Clip!.Name, volume, voices[i].Loop);
    }

    public void SetPitch(int voice, float pitch)
    {
        int i = Find(voice);
        if (i < 0) return;
        mixer.SetPitch(voice, pitch);
        voices[i].Pitch = pitch;
    }

    /// <summary>Playing or paused: the voice still exists.</summary>
    public bool IsPlaying(int voice) => Find(voice) >= 0;

    public void Update()
    {
        double now = clock();
        owed += Math.Max(0, now - lastUpdate) * Mixer.Rate;
        lastUpdate = now;
        int frames = (int)owed;
        owed -= frames;
        if (capture is { } c)
        {
            while (frames > 0)
            {
                int n = Math.Min(frames, scratch.Length);
                var block = scratch.AsSpan(0, n);
                mixer.Mix(block);
                c.Append(block);
                frames -= n;
            }
        }
        else mixer.Advance(frames);

        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Id == 0 || mixer.IsPlaying(v.Id)) continue;
            Record(AudioEventKind.Finished, v.Id, v.Clip!.Name, v.Volume, false);
            v = default;
        }
    }

    // ---- what tests read ----

    /// <summary>
    /// From now on keeps what the mixer makes, up to <paramref name="maxSeconds"/> (the buffer is taken at once, so
    /// recording allocates nothing per frame). A capture already running is replaced.
    /// </summary>
    public MixCapture StartCapture(double maxSeconds = 60)
    {
        capture = new MixCapture(Mixer.Rate, (int)Math.Ceiling(maxSeconds * Mixer.Rate));
        return capture;
    }

    public void StopCapture() => capture = null;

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

    /// <summary>The pitch of the loudest playing voice of this clip, 0 when none plays.</summary>
    public float PitchOf(string clip)
    {
        float max = -1, pitch = 0;
        foreach (var v in voices)
            if (v.Id != 0 && !v.Paused && v.Clip!.Name == clip && v.Volume > max) { max = v.Volume; pitch = v.Pitch; }
        return pitch;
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

    public void Dispose() { voices = new Voice[16]; mixer.Clear(); capture = null; }
}

/// <summary>The mixed output of a stretch of play, as a player would have heard it.</summary>
public sealed class MixCapture
{
    private readonly float[] samples;
    private int count;

    internal MixCapture(int rate, int capacity) { Rate = rate; samples = new float[Math.Max(1, capacity)]; }

    public int Rate { get; }
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);
    public double Seconds => count / (double)Rate;
    /// <summary>The capture filled up and later samples were dropped.</summary>
    public bool Full => count == samples.Length;

    /// <summary>Samples from <paramref name="fromSeconds"/> on.</summary>
    public ReadOnlySpan<float> Since(double fromSeconds) => Samples[Math.Min(count, (int)(fromSeconds * Rate))..];

    public MixFigures Measure() => MixAnalysis.Measure(Samples, Rate);

    public void Clear() => count = 0;

    internal void Append(ReadOnlySpan<float> block)
    {
        int n = Math.Min(block.Length, samples.Length - count);
        block[..n].CopyTo(samples.AsSpan(count));
        count += n;
    }
}
