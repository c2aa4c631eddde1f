using System.Runtime.CompilerServices;

namespace Morvane.Platform.Audio;

/// <summary>
/// The game's own software mixer: sums the playing voices into one mono stream at <see cref="Rate"/>, so both hosts
/// sound alike: the window feeds its device from it, the headless host records it. Loops wrap inside the mix, to the
/// sample, so a loop never has a gap at its join. Copies of one clip started together merge into one voice (a burst of
/// them would only add up to a louder, clipped copy), at most <see cref="MaxVoicesPerClip"/> of one clip play at once,
/// and a look-ahead limiter keeps the sum under full scale. Volume changes and stops are ramped over a few
/// milliseconds, so they do not click.
/// Thread-safe: the game calls it from its main thread, a device pulls <see cref="Mix"/> from its own.
/// </summary>
public sealed class Mixer
{
    public const int Rate = 44100;

    /// <summary>Copies of a clip asked for within this many samples of each other are one sound (about one frame).</summary>
    public const int MergeWindow = Rate / 100;

    public const int MaxVoicesPerClip = 4;

    /// <summary>The limiter's ceiling: the loudest sample the mix ever reaches (−0.5 dBFS).</summary>
    public const float Ceiling = 0.944f;

    private const int Ramp = Rate / 200;          // 5 ms volume ramps, stop fades
    private const int LookAhead = 64;             // ~1.5 ms: the limiter turns down before a peak, never after
    private static readonly float ReleaseRate = 1f - MathF.Exp(-1f / (0.08f * Rate));

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public long Pos;            // 32.32 fixed-point frame position
        public long Step;           // frames per output sample, 32.32
        public float Gain, Target, Delta;
        public int RampLeft;
        public bool Loop, Paused, Stopping;
        public long StartedAt;
    }

    private readonly object gate = new();
    private Voice[] voices = new Voice[32];
    private int nextId = 1;
    private long clock;

    // limiter state
    private readonly float[] delay = new float[LookAhead];
    private readonly float[] hold = Ones(LookAhead);
    private readonly float[] minValue = new float[LookAhead + 1];
    private readonly long[] minIndex = new long[LookAhead + 1];
    private int minHead, minCount, delayAt;
    private long limiterIndex;
    private float release = 1f, boxSum = LookAhead;

    /// <summary>Output samples made so far (also by <see cref="Advance"/>).</summary>
    public long Clock { get { lock (gate) return clock; } }

    /// <summary>The smallest gain the limiter applied since the last <see cref="TakeLimiterDepth"/> (1 = it never had to act).</summary>
    private float deepest = 1f;

    public float TakeLimiterDepth() { lock (gate) { float d = deepest; deepest = 1f; return d; } }

    /// <summary>Starts a voice; returns its id (above 0), or the id of the copy of this clip that started a moment ago.</summary>
    public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount == 0) return 0;
        float v = Unit(volume);
        lock (gate)
        {
            int sameClip = 0, oldest = -1;
            for (int i = 0; i < voices.Length; i++)
            {
                ref var o = ref voices[i];
                if (o.Id == 0 || o.Stopping || !ReferenceEquals(o.Clip, clip)) continue;
                if (!loop && !o.Loop && !o.Paused && clock - o.StartedAt <= MergeWindow)
                {
                    // The same sound asked for again in the same instant: one voice, as loud as the loudest request.
                    if (v > o.Target) SetTarget(ref o, v);
                    return o.Id;
                }
                sameClip++;
                if (!o.Loop && (oldest < 0 || o.StartedAt < voices[oldest].StartedAt)) oldest = i;
            }
            // Too many of one clip: the oldest makes room (faded, not cut).
            if (sameClip >= MaxVoicesPerClip && oldest >= 0) BeginStop(ref voices[oldest]);
            int slot = FreeSlot();
            int id = nextId++;
            if (nextId == int.MaxValue) nextId = 1;
            voices[slot] = new Voice
            {
                Id = id, Clip = clip, Pos = 0, Step = StepFor(clip, pitch),
                Gain = v, Target = v, Loop = loop, StartedAt = clock,
            };
            return id;
        }
    }

    public void Stop(int id)
    {
        lock (gate) { int i = Find(id); if (i >= 0) BeginStop(ref voices[i]); }
    }

    public void Pause(int id)
    {
        lock (gate) { int i = Find(id); if (i >= 0) voices[i].Paused = true; }
    }

    public void Resume(int id)
    {
        lock (gate) { int i = Find(id); if (i >= 0) voices[i].Paused = false; }
    }

    public void SetVolume(int id, float volume)
    {
        lock (gate) { int i = Find(id); if (i >= 0) SetTarget(ref voices[i], Unit(volume)); }
    }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast.</summary>
    public void SetPitch(int id, float pitch)
    {
        lock (gate) { int i = Find(id); if (i >= 0) voices[i].Step = StepFor(voices[i].Clip, pitch); }
    }

    /// <summary>The voice exists and is not being stopped (a paused voice counts).</summary>
    public bool IsPlaying(int id)
    {
        lock (gate) { int i = Find(id); return i >= 0; }
    }

    /// <summary>Voices that are not fading out.</summary>
    public int VoiceCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                for (int i = 0; i < voices.Length; i++) if (voices[i].Id != 0 && !voices[i].Stopping) n++;
                return n;
            }
        }
    }

    /// <summary>Makes the next <paramref name="output"/>.Length samples of the mix (it is overwritten).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
                if (voices[i].Id != 0) MixVoice(ref voices[i], output);
            Limit(output);
            clock += output.Length;
        }
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> samples without making sound: nobody listens.</summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (gate)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Id == 0 || v.Paused) continue;
                if (v.Stopping) { v = default; continue; }
                v.Gain = v.Target; v.RampLeft = 0;
                long length = (long)v.Clip.FrameCount << 32;
                v.Pos += v.Step * frames;
                if (v.Pos >= length)
                {
                    if (v.Loop) v.Pos %= length;
                    else v = default;
                }
            }
            clock += frames;
        }
    }

    /// <summary>Every voice ends at once (the device is going away).</summary>
    public void Clear()
    {
        lock (gate) Array.Clear(voices);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixVoice(ref Voice v, Span<float> output)
    {
        if (v.Paused) return;
        var data = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int frames = v.Clip.FrameCount;
        long length = (long)frames << 32;
        float scale = v.Clip.Gain / 32768f;
        for (int n = 0; n < output.Length; n++)
        {
            if (v.RampLeft > 0)
            {
                v.Gain += v.Delta;
                if (--v.RampLeft == 0)
                {
                    v.Gain = v.Target;
                    if (v.Stopping) { v = default; return; }
                }
            }
            int f = (int)(v.Pos >> 32);
            float frac = (uint)v.Pos * (1f / 4294967296f);
            int g = f + 1;
            if (g >= frames) g = v.Loop ? 0 : -1;
            float a = Frame(data, f, channels);
            float b = g < 0 ? 0f : Frame(data, g, channels);
            output[n] += (a + (b - a) * frac) * scale * v.Gain;
            v.Pos += v.Step;
            if (v.Pos >= length)
            {
                if (!v.Loop) { v = default; return; }
                v.Pos -= length;
                if (v.Pos >= length) v.Pos %= length;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Frame(short[] data, int frame, int channels) =>
        channels == 1 ? data[frame] : (data[frame * 2] + data[frame * 2 + 1]) * 0.5f;

    /// <summary>
    /// Look-ahead peak limiter: the gain each sample needs is taken as the minimum over the next
    /// <see cref="LookAhead"/> samples, released slowly, and smoothed by a box of the same length; the output is delayed
    /// by that much, so every sample is turned down before it arrives and none passes the ceiling.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Limit(Span<float> s)
    {
        const int window = LookAhead + 1;
        for (int n = 0; n < s.Length; n++)
        {
            float x = s[n];
            float a = MathF.Abs(x);
            float need = a > Ceiling ? Ceiling / a : 1f;
            long idx = limiterIndex++;
            // Sliding minimum of `need` over the last LookAhead + 1 samples: a monotonic queue in a ring.
            while (minCount > 0 && minValue[(minHead + minCount - 1) % window] >= need) minCount--;
            int tail = (minHead + minCount) % window;
            minValue[tail] = need; minIndex[tail] = idx; minCount++;
            while (minIndex[minHead] < idx - LookAhead) { minHead = (minHead + 1) % window; minCount--; }
            // Down at once, back up slowly: a limiter that lets go at once pumps.
            release = MathF.Min(minValue[minHead], release + (1f - release) * ReleaseRate);
            int at = delayAt;
            boxSum += release - hold[at];
            hold[at] = release;
            float gain = MathF.Min(1f, boxSum * (1f / LookAhead));
            float delayed = delay[at];
            delay[at] = x;
            delayAt = at + 1 == LookAhead ? 0 : at + 1;
            if (gain < deepest) deepest = gain;
            float y = delayed * gain;
            // the running box sum of floats can sit a hair above the exact bound
            s[n] = Math.Clamp(y, -Ceiling, Ceiling);
        }
    }

    private static long StepFor(AudioClip clip, float pitch)
    {
        float p = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 8f) : 1f;
        return (long)((double)p * clip.SampleRate / Rate * 4294967296.0);
    }

    private static float[] Ones(int n) { var a = new float[n]; Array.Fill(a, 1f); return a; }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static void SetTarget(ref Voice v, float target)
    {
        if (v.Stopping) return;
        v.Target = target;
        v.RampLeft = Ramp;
        v.Delta = (target - v.Gain) / Ramp;
    }

    private static void BeginStop(ref Voice v)
    {
        if (v.Stopping) return;
        v.Stopping = true;
        v.Paused = false;
        v.Target = 0;
        v.RampLeft = Ramp;
        v.Delta = -v.Gain / Ramp;
    }

    private int Find(int id)
    {
        if (id <= 0) return -1;
        for (int i = 0; i < voices.Length; i++) if (voices[i].Id == id) return voices[i].Stopping ? -1 : i;
        return -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++) if (voices[i].Id == 0) return i;
        int slot = voices.Length;
        Array.Resize(ref voices, voices.Length * 2);
        return slot;
    }
}
