using System.Runtime.CompilerServices;
using Morvane.Platform.Audio;

namespace Morvane.Game.Content.Audio;

/// <summary>
/// The building blocks of every sound: a shared sine table, seeded noise, one-pole filters and envelopes, all writing
/// into float buffers (−1..1) that are turned into 16-bit clips at the end. Nothing here allocates per sample.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    private const int TableBits = 12, TableSize = 1 << TableBits;
    private static readonly float[] sine = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles (any real number), linearly interpolated from the table.</summary>
    public static float Sin(double phaseCycles)
    {
        double f = phaseCycles - Math.Floor(phaseCycles);
        float x = (float)(f * TableSize);
        int i = (int)x;
        if (i >= TableSize) { i = 0; x = 0; }
        float frac = x - i;
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    /// <summary>
    /// A sine oscillator on a 32-bit phase accumulator: the top bits index the table, the rest interpolate. Exact
    /// wrap-around and no floating-point drift over a long note.
    /// </summary>
    public struct Osc
    {
        private uint phase, step;
        public Osc(double hz, double startCycles = 0)
        {
            step = (uint)(hz / Rate * 4294967296.0);
            phase = (uint)((startCycles - Math.Floor(startCycles)) * 4294967296.0);
        }
        public void SetHz(double hz) => step = (uint)(hz / Rate * 4294967296.0);
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            uint p = phase;
            phase = p + step;
            int i = (int)(p >> (32 - TableBits));
            float frac = (p & ((1u << (32 - TableBits)) - 1)) * (1f / (1u << (32 - TableBits)));
            return sine[i] + (sine[i + 1] - sine[i]) * frac;
        }
    }

    /// <summary>tanh-like soft clip, cheap enough to run over a whole track.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A fast seeded generator (xorshift) so every build of a sound is the same.</summary>
    public struct Noise
    {
        private uint state;
        public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    /// <summary>One-pole low-pass; <see cref="Set"/> takes the corner in Hz.</summary>
    public struct LowPass
    {
        private float a, y;
        public LowPass(float hz) { a = 0; y = 0; Set(hz); }
        public void Set(float hz) => a = 1f - MathF.Exp(-MathF.Tau * hz / Rate);
        public float Run(float x) => y += a * (x - y);
    }

    /// <summary>One-pole high-pass (the input minus its low-passed self).</summary>
    public struct HighPass
    {
        private LowPass lp;
        public HighPass(float hz) { lp = new LowPass(hz); }
        public float Run(float x) => x - lp.Run(x);
    }

    /// <summary>Attack, then exponential decay towards silence: plucks, hits, blips.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at 1, release: sustained notes that end cleanly at <paramref name="length"/>.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0 || t > length) return 0;
        float a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        float r = release > 0 ? MathF.Min(1, (length - t) / release) : 1;
        return MathF.Min(a, r);
    }

    /// <summary>
    /// Makes a buffer loop without a click: the last <paramref name="fade"/> samples are blended into the start, and the
    /// buffer is shortened by that much, so its end runs straight into its beginning.
    /// </summary>
    public static float[] Loop(float[] buf, int fade)
    {
        int n = buf.Length - fade;
        var o = new float[n];
        Array.Copy(buf, o, n);
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade; // 0 at the seam start → 1
            o[i] = buf[n + i] * (1 - w) + buf[i] * w;
        }
        return o;
    }

    /// <summary>
    /// Converts to 16-bit: scaled so the loudest sample sits at <paramref name="peak"/> of full scale, and clamped, so a
    /// sample never wraps round to the opposite sign.
    /// </summary>
    /// <param name="gain">The clip's level beside the others (<see cref="AudioClip.Gain"/>), over its peak.</param>
    public static AudioClip ToClip(string name, float[] buf, float peak = 0.8f, float gain = 1f)
    {
        float max = 1e-9f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max * 32767f;
        var s = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            s[i] = (short)Math.Clamp((int)MathF.Round(buf[i] * k), -32767, 32767);
        return new AudioClip(name, s, Rate, 1) { Gain = gain };
    }
}
