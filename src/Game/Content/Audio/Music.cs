using Morvane.Platform.Audio;
using static Morvane.Game.Content.Audio.Synth;

namespace Morvane.Game.Content.Audio;

/// <summary>
/// The two music loops. Each is a whole number of bars; every note is written modulo the loop length, so a note
/// ringing past the end continues at the start and the loop has no seam. Soft timbres only (sines, bells, filtered
/// tones), with headroom and a gentle limiter.
/// </summary>
public static class Music
{
    public static readonly string[] Names = ["music.menu", "music.game"];

    private sealed record Style(int Bpm, int Bars, int Key, int[][] Chords, uint Seed, bool Busy, float Swing);

    // Chords as scale degrees from the key: I–V–vi–IV for the menu; I–vi–IV–V, brighter and busier, for play.
    private static readonly int[] I = [0, 4, 7], V = [7, 11, 14], vi = [9, 12, 16], IV = [5, 9, 12], ii = [2, 5, 9];

    private static Style For(string name) => name switch
    {
        "music.menu" => new(98, 16, 60, [I, V, vi, IV, I, V, IV, V], 1234, false, 0f),
        "music.game" => new(120, 16, 62, [I, vi, IV, V, I, vi, ii, V], 4321, true, 0f),
        _ => throw new ArgumentException("No music called '" + name + "'", nameof(name)),
    };

    public static AudioClip Make(string name)
    {
        var s = For(name);
        int beat = Rate * 60 / s.Bpm; // both tempos give a whole number of samples per beat
        int bar = beat * 4, total = bar * s.Bars;
        var mix = new float[total];
        var rng = new Noise(s.Seed);

        for (int b = 0; b < s.Bars; b++)
        {
            var chord = s.Chords[b % s.Chords.Length];
            int t0 = b * bar;
            // pad: the chord held for the bar, slow attack and release overlapping into the next
            foreach (var deg in chord) Pad(mix, t0, bar + beat / 2, MidiToHz(s.Key - 12 + deg), 0.07f);
            // bass: root on 1 and 3 (menu), or a walking eighth pattern (play)
            float root = MidiToHz(s.Key - 24 + chord[0]);
            if (s.Busy)
                for (int e = 0; e < 8; e++) Bass(mix, t0 + e * beat / 2, beat / 2, e % 4 == 3 ? root * 1.5f : root, e % 2 == 0 ? 0.3f : 0.2f);
            else { Bass(mix, t0, beat * 2, root, 0.3f); Bass(mix, t0 + 2 * beat, beat * 2, root * (b % 2 == 0 ? 1f : 1.5f), 0.25f); }
            Drums(mix, t0, beat, s.Busy, b, ref rng);
        }
        Melody(mix, s, beat, ref rng);
        SoftLimit(mix);
        return ToClip(name, mix, 0.7f);
    }

    private static void Add(float[] mix, int at, float v)
    {
        int n = mix.Length;
        int i = at % n; if (i < 0) i += n;
        mix[i] += v;
    }

    private static void Pad(float[] mix, int start, int len, float hz, float level)
    {
        float attack = 0.25f, release = 0.5f, lenS = len / (float)Rate;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            float e = Gate((float)t, lenS, attack, release);
            float v = Sin(hz * t) + 0.25f * Sin(hz * 2.0 * t + 0.1) + 0.08f * Sin(hz * 3.0 * t) + 0.5f * Sin(hz * 1.003 * t);
            Add(mix, start + i, v * e * level);
        }
    }

    private static void Bass(float[] mix, int start, int len, float hz, float level)
    {
        float lenS = len / (float)Rate;
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            float e = Gate((float)t, lenS, 0.006f, 0.05f) * (0.6f + 0.4f * MathF.Exp(-(float)t * 4));
            Add(mix, start + i, (Sin(hz * t) + 0.3f * Sin(hz * 2.0 * t)) * e * level);
        }
    }

    /// <summary>A marimba-like note: bright at the hit, mellow as it fades.</summary>
    private static void Lead(float[] mix, int start, float lenS, float hz, float level)
    {
        int len = Samples(lenS + 0.4f);
        for (int i = 0; i < len; i++)
        {
            double t = i / (double)Rate;
            float ft = (float)t;
            float e = Pluck(ft, 0.005f, 0.35f) * Gate(ft, lenS + 0.4f, 0, 0.1f);
            float v = Sin(hz * t) + 0.3f * Sin(hz * 4.0 * t) * Pluck(ft, 0.002f, 0.05f) + 0.15f * Sin(hz * 2.0 * t) * Pluck(ft, 0.002f, 0.2f);
            Add(mix, start + i, v * e * level);
        }
    }

    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>
    /// A phrase of four bars made once from chord tones and the pentatonic scale, then played as A A' B A'': the
    /// repeats change only the endings, so the tune is memorable rather than random.
    /// </summary>
    private static void Melody(float[] mix, Style s, int beat, ref Noise rng)
    {
        int steps = 4 * 8; // eighth notes in four bars
        var phrase = new int[steps]; var on = new bool[steps];
        int deg = 2;
        for (int k = 0; k < steps; k++)
        {
            float r = (rng.Next() + 1) * 0.5f;
            on[k] = k % 2 == 0 ? r < 0.85f : r < (s.Busy ? 0.45f : 0.2f);
            float step = rng.Next();
            deg = Math.Clamp(deg + (step > 0.4f ? 1 : step < -0.4f ? -1 : 0), 0, 9);
            phrase[k] = deg;
        }
        for (int rep = 0; rep < s.Bars / 4; rep++)
        {
            for (int k = 0; k < steps; k++)
            {
                if (!on[k]) continue;
                int d = phrase[k];
                if (rep == 2) d = Math.Clamp(d + 2, 0, 11);                    // B: lifted a third
                if (k >= steps - 8 && rep % 2 == 1) d = Math.Max(0, d - 1);    // answering ending
                if (k == steps - 2) d = rep == s.Bars / 4 - 1 ? 5 : 3;         // land home at the very end
                int note = s.Key + 12 + Pentatonic[d % 5] + 12 * (d / 5) - 12;
                int start = (rep * 4 * 4 * beat) + k * beat / 2;
                float len = (on[(k + 1) % steps] ? 0.5f : 1f) * beat / (float)Rate;
                Lead(mix, start, len, MidiToHz(note), k % 8 == 0 ? 0.24f : 0.18f);
            }
        }
    }

    private static void Drums(float[] mix, int t0, int beat, bool busy, int barIndex, ref Noise rng)
    {
        for (int q = 0; q < 4; q++)
        {
            int at = t0 + q * beat;
            if (q == 0 || q == 2 || (busy && q == 3 && barIndex % 2 == 1)) Kick(mix, q == 3 ? at + beat / 2 : at, busy ? 0.45f : 0.35f);
            if (q == 1 || q == 3) Snare(mix, at, busy ? 0.16f : 0.1f, ref rng);
            Hat(mix, at + beat / 2, busy ? 0.05f : 0.035f, ref rng);
            if (busy) Hat(mix, at, 0.03f, ref rng);
        }
    }

    private static void Kick(float[] mix, int at, float level)
    {
        int len = Samples(0.22);
        double ph = 0;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            ph += (50 + 90 * MathF.Exp(-t * 30)) / Rate;
            Add(mix, at + i, Sin(ph) * Pluck(t, 0.002f, 0.08f) * Gate(t, 0.22f, 0, 0.03f) * level);
        }
    }

    private static void Snare(float[] mix, int at, float level, ref Noise rng)
    {
        int len = Samples(0.18);
        var lp = new LowPass(4000); var hp = new HighPass(900);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float v = hp.Run(lp.Run(rng.Next())) * Pluck(t, 0.001f, 0.05f) + Sin(190.0 * t) * 0.5f * Pluck(t, 0.001f, 0.03f);
            Add(mix, at + i, v * Gate(t, 0.18f, 0, 0.03f) * level);
        }
    }

    private static void Hat(float[] mix, int at, float level, ref Noise rng)
    {
        int len = Samples(0.05);
        var hp = new HighPass(6000);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            Add(mix, at + i, hp.Run(rng.Next()) * Pluck(t, 0.0005f, 0.012f) * Gate(t, 0.05f, 0, 0.01f) * level);
        }
    }

    /// <summary>Rounds off the loudest peaks instead of clipping them.</summary>
    private static void SoftLimit(float[] mix)
    {
        float max = 1e-9f;
        foreach (var v in mix) max = MathF.Max(max, MathF.Abs(v));
        float k = 1.4f / max;
        for (int i = 0; i < mix.Length; i++) mix[i] = MathF.Tanh(mix[i] * k);
    }
}
