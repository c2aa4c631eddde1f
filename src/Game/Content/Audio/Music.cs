using System.Runtime.CompilerServices;
using Morvane.Platform.Audio;
using static Morvane.Game.Content.Audio.Synth;

namespace Morvane.Game.Content.Audio;

/// <summary>
/// The two music loops. Each is a whole number of bars; every note is written modulo the loop length, so a note
/// ringing past the end continues at the start and the loop has no seam. Soft timbres only (sines, bells, filtered
/// tones), with headroom and a gentle limiter. The parts are rendered side by side on worker threads and summed;
/// each part has its own seed, so the result does not depend on the threads.
/// </summary>
public static class Music
{
    /// <summary>
    /// SoundKit accepts these names and sends them to Make, so a new loop needs an entry here and
    /// an arm in For.
    /// </summary>
    public static readonly string[] Names = ["music.menu", "music.game"];

    /// <summary>
    /// Key is the MIDI note that chord and scale steps are added to. Chords holds one chord a bar
    /// and starts over when Bars is larger: 8 chords fill 16 bars twice.
    /// </summary>
    private sealed record Style(int Bpm, int Bars, int Key, int[][] Chords, uint Seed, bool Busy);

    // Chords as semitones above the key: I–V–vi–IV for the menu; I–vi–IV–V with a ii, brighter and busier, for play.
    private static readonly int[] I = [0, 4, 7], V = [7, 11, 14], vi = [9, 12, 16], IV = [5, 9, 12], ii = [2, 5, 9];

    private static Style For(string name) => name switch
    {
        "music.menu" => new(98, 16, 60, [I, V, vi, IV, I, V, IV, V], 1234, false),
        "music.game" => new(120, 16, 62, [I, vi, IV, V, I, vi, ii, V], 4321, true),
        _ => throw new ArgumentException("No music called '" + name + "'", nameof(name)),
    };

    public static AudioClip Make(string name)
    {
        var s = For(name);
        int beat = Rate * 60 / s.Bpm; // both tempos give a whole number of samples per beat
        int total = beat * 4 * s.Bars;
        var pad = new float[total]; var bass = new float[total]; var drums = new float[total]; var lead = new float[total];
        Parallel.Invoke(
            () => Pads(pad, s, beat),
            () => Basses(bass, s, beat),
            () => Drums(drums, s, beat),
            () => Melody(lead, s, beat));
        var mix = new float[total];
        float max = 1e-9f;
        for (int i = 0; i < total; i++)
        {
            float v = pad[i] + bass[i] + drums[i] + lead[i];
            mix[i] = v;
            max = MathF.Max(max, MathF.Abs(v));
        }
        float k = 1.4f / max;
        for (int i = 0; i < total; i++) mix[i] = SoftClip(mix[i] * k);
        // The level's music plays at 0.3, the menu's at 0.6: the level's clip carries the difference, so both sit
        // at the same loudness.
        return ToClip(name, mix, 0.7f, gain: name == "music.game" ? 1.8f : 1f);
    }

    private static void Pads(float[] mix, Style s, int beat)
    {
        for (int b = 0; b < s.Bars; b++)
            foreach (var deg in s.Chords[b % s.Chords.Length])
                Pad(mix, b * beat * 4, beat * 4 + beat / 2, MidiToHz(s.Key - 12 + deg), 0.07f);
    }

    private static void Basses(float[] mix, Style s, int beat)
    {
        for (int b = 0; b < s.Bars; b++)
        {
            var chord = s.Chords[b % s.Chords.Length];
            int t0 = b * beat * 4;
            float root = MidiToHz(s.Key - 24 + chord[0]);
            // Eight eighth notes, louder on the beat; the fourth and eighth rise a fifth (1.5
            // times the root). Multiplying by beat before halving keeps an odd beat length from
            // building up a rounding error.
            if (s.Busy)
                for (int e = 0; e < 8; e++) Bass(mix, t0 + e * beat / 2, beat / 2, e % 4 == 3 ? root * 1.5f : root, e % 2 == 0 ? 0.3f : 0.2f);
            else { Bass(mix, t0, beat * 2, root, 0.3f); Bass(mix, t0 + 2 * beat, beat * 2, root * (b % 2 == 0 ? 1f : 1.5f), 0.25f); }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Pad(float[] mix, int start, int len, float hz, float level)
    {
        int n = mix.Length;
        float attack = 0.25f * Rate, release = 0.5f * Rate;
        // The third oscillator is 0.3% sharp, so it drifts against the first and the tone
        // shimmers: at 200 Hz, 0.6 times a second.
        var o1 = new Osc(hz); var o2 = new Osc(hz * 2, 0.1); var o3 = new Osc(hz * 1.003);
        for (int i = 0, at = start; i < len; i++, at++)
        {
            // One subtraction is enough, since the position moves a sample at a time and callers
            // start notes inside the buffer.
            if (at >= n) at -= n;
            float e = MathF.Min(1f, MathF.Min(i / attack, (len - i) / release));
            mix[at] += (o1.Next() + 0.25f * o2.Next() + 0.5f * o3.Next()) * e * level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bass(float[] mix, int start, int len, float hz, float level)
    {
        int n = mix.Length;
        float attack = 0.006f * Rate, release = 0.05f * Rate, decay = 1f / (0.25f * Rate);
        var o1 = new Osc(hz); var o2 = new Osc(hz * 2);
        // Multiplying by k each sample replaces a call to Exp; body falls to 37% in 0.25 s, which
        // takes the note from full level towards 0.6.
        float body = 1f, k = MathF.Exp(-decay);
        for (int i = 0, at = start; i < len; i++, at++)
        {
            if (at >= n) at -= n;
            float e = MathF.Min(1f, MathF.Min(i / attack, (len - i) / release)) * (0.6f + 0.4f * body);
            body *= k;
            mix[at] += (o1.Next() + 0.3f * o2.Next()) * e * level;
        }
    }

    /// <summary>A marimba-like note: bright at the hit, mellow as it fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Lead(float[] mix, int start, float lenS, float hz, float level)
    {
        int n = mix.Length;
        // The note rings 0.4 s past its written length, so neighbouring notes overlap.
        int len = Samples(lenS + 0.4f);
        var o1 = new Osc(hz); var o2 = new Osc(hz * 2); var o4 = new Osc(hz * 4);
        float attack = 0.005f * Rate, release = 0.1f * Rate;
        // Per-sample factors for fades of 0.35, 0.2 and 0.05 s. After 0.05 s the tone at four
        // times the pitch is down to 37%, the fundamental only to 87%.
        float d1 = MathF.Exp(-1f / (0.35f * Rate)), d2 = MathF.Exp(-1f / (0.2f * Rate)), d4 = MathF.Exp(-1f / (0.05f * Rate));
        float e1 = 1, e2 = 1, e4 = 1;
        for (int i = 0, at = start; i < len; i++, at++)
        {
            if (at >= n) at -= n;
            float gate = MathF.Min(1f, MathF.Min(i / attack, (len - i) / release));
            float v = o1.Next() * e1 + 0.15f * o2.Next() * e2 + 0.3f * o4.Next() * e4;
            e1 *= d1; e2 *= d2; e4 *= d4;
            mix[at] += v * gate * level;
        }
    }

    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    /// <summary>
    /// A phrase of four bars made once from the pentatonic scale, then played as A A' B A'': the repeats change only
    /// the endings and the register, so the tune is memorable rather than random.
    /// </summary>
    private static void Melody(float[] mix, Style s, int beat)
    {
        var rng = new Noise(s.Seed);
        int steps = 4 * 8; // eighth notes in four bars
        var phrase = new int[steps]; var on = new bool[steps];
        int deg = 2;
        // Each step draws twice, sounding or not, so changing the odds of a rest leaves the
        // pitches as they were.
        for (int k = 0; k < steps; k++)
        {
            float r = (rng.Next() + 1) * 0.5f;
            on[k] = k % 2 == 0 ? r < 0.85f : r < (s.Busy ? 0.45f : 0.2f);
            float step = rng.Next();
            // Moves at most one scale degree a step and stays within 0 to 7, which leaves room for
            // the lift of 2 below.
            deg = Math.Clamp(deg + (step > 0.4f ? 1 : step < -0.4f ? -1 : 0), 0, 7);
            phrase[k] = deg;
        }
        for (int rep = 0; rep < s.Bars / 4; rep++)
            for (int k = 0; k < steps; k++)
            {
                // Rests fall in the same places in each repeat, so the rhythm holds while pitches
                // change.
                if (!on[k]) continue;
                int d = phrase[k];
                if (rep == 2) d = Math.Min(d + 2, 9);                         // B: lifted
                if (k >= steps - 8 && rep % 2 == 1) d = Math.Max(0, d - 1);  // answering ending
                if (k == steps - 2) d = rep == s.Bars / 4 - 1 ? 5 : 3;       // land home at the very end
                // Five degrees make an octave: d = 7 gives 4 + 12, or 16 semitones above the key.
                int note = s.Key + Pentatonic[d % 5] + 12 * (d / 5);
                int start = rep * 16 * beat + k * beat / 2;
                // Half a beat when the next step sounds, a whole beat when it rests; the modulo
                // lets the last step look at the first.
                float len = (on[(k + 1) % steps] ? 0.5f : 1f) * beat / (float)Rate;
                Lead(mix, start, len, MidiToHz(note), k % 8 == 0 ? 0.24f : 0.18f);
            }
    }

    /// <summary>
    /// Kicks fall on beats one and three, snares on two and four, hats between the beats. A busy
    /// style adds hats on the beats and a late kick in every second bar. The generator goes by ref
    /// so its noise runs on from hit to hit; inserting a hit therefore changes the noise of those
    /// after it.
    /// </summary>
    private static void Drums(float[] mix, Style s, int beat)
    {
        var rng = new Noise(s.Seed * 31 + 7);
        for (int b = 0; b < s.Bars; b++)
        {
            int t0 = b * beat * 4;
            for (int q = 0; q < 4; q++)
            {
                int at = t0 + q * beat;
                if (q == 0 || q == 2) Kick(mix, at, s.Busy ? 0.45f : 0.35f);
                if (s.Busy && q == 3 && b % 2 == 1) Kick(mix, at + beat / 2, 0.35f);
                if (q == 1 || q == 3) Snare(mix, at, s.Busy ? 0.16f : 0.1f, ref rng);
                Hat(mix, at + beat / 2, s.Busy ? 0.05f : 0.035f, ref rng);
                if (s.Busy) Hat(mix, at, 0.03f, ref rng);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] mix, int start, float level)
    {
        int n = mix.Length, len = Samples(0.22);
        var o = new Osc(140);
        for (int i = 0, at = start; i < len; i++, at++)
        {
            if (at >= n) at -= n;
            float t = i / (float)Rate;
            // The pitch drops from 140 Hz towards 50 Hz; after 1/30 s it is near 83 Hz.
            o.SetHz(50 + 90 * MathF.Exp(-t * 30));
            mix[at] += o.Next() * Pluck(t, 0.002f, 0.08f) * Gate(t, 0.22f, 0, 0.03f) * level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(float[] mix, int start, float level, ref Noise rng)
    {
        int n = mix.Length, len = Samples(0.18);
        // New filters for each hit, so nothing left from the previous one colours it.
        var lp = new LowPass(4000); var hp = new HighPass(900);
        var tone = new Osc(190);
        for (int i = 0, at = start; i < len; i++, at++)
        {
            if (at >= n) at -= n;
            float t = i / (float)Rate;
            float v = hp.Run(lp.Run(rng.Next())) * Pluck(t, 0.001f, 0.05f) + tone.Next() * 0.5f * Pluck(t, 0.001f, 0.03f);
            mix[at] += v * Gate(t, 0.18f, 0, 0.03f) * level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(float[] mix, int start, float level, ref Noise rng)
    {
        int n = mix.Length, len = Samples(0.05);
        var hp = new HighPass(6000);
        for (int i = 0, at = start; i < len; i++, at++)
        {
            if (at >= n) at -= n;
            float t = i / (float)Rate;
            mix[at] += hp.Run(rng.Next()) * Pluck(t, 0.0005f, 0.012f) * Gate(t, 0.05f, 0, 0.01f) * level;
        }
    }
}
