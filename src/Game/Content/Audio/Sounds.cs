using Morvane.Platform.Audio;
using static Morvane.Game.Content.Audio.Synth;

namespace Morvane.Game.Content.Audio;

/// <summary>The game's sound effects, synthesised. Names ending in ".loop" are made to repeat without a seam.</summary>
public static class Sounds
{
    public static readonly string[] Names =
    [
        "click", "tick", "success", "fail", "scream", "bark", "coin", "beep", "beep.go", "crash", "horn",
        "steps.loop", "steps.water.loop", "hiss.loop", "engine.loop", "zipline.loop", "dogrun.loop", "wind.loop", "creak.loop",
        "van.loop", "freewheel.loop", "board.loop", "jetski.loop", "boat.loop",
    ];

    // Gains balance the sounds as they are heard, at the volumes the game plays them: the success jingle (played at
    // half volume) at least as present as the failure (at full), both about 6 dB over the level's music; the
    // countdown a little over the music, not as loud as an outcome; barks clear of the music.
    public static AudioClip Make(string name) => name switch
    {
        "click" => ToClip(name, Click(), 0.6f),
        "tick" => ToClip(name, Tick(), 0.35f),
        "success" => ToClip(name, Success(), 0.7f, gain: 2.3f),
        "fail" => ToClip(name, Fail(), 0.6f, gain: 0.45f),
        "scream" => ToClip(name, Scream(), 0.7f, gain: 0.6f),
        "bark" => ToClip(name, Bark(), 0.75f, gain: 1.3f),
        "coin" => ToClip(name, Coin(), 0.6f),
        "beep" => ToClip(name, Beep(880, 0.18f), 0.55f, gain: 0.3f),
        "beep.go" => ToClip(name, Beep(1320, 0.45f), 0.6f, gain: 0.3f),
        "crash" => ToClip(name, Crash(), 0.85f),
        "horn" => ToClip(name, Horn(), 0.6f),
        "steps.loop" => ToClip(name, Steps(water: false), 0.5f),
        "steps.water.loop" => ToClip(name, Steps(water: true), 0.5f),
        "hiss.loop" => ToClip(name, Hiss(), 0.45f),
        "engine.loop" => ToClip(name, Engine(), 0.5f),
        "zipline.loop" => ToClip(name, Zipline(), 0.5f),
        "dogrun.loop" => ToClip(name, DogRun(), 0.45f),
        "wind.loop" => ToClip(name, Wind(), 0.4f),
        "creak.loop" => ToClip(name, Creak(), 0.35f),
        // The player's own rides, played with their pitch and level following the speed.
        "van.loop" => ToClip(name, Van(), 0.6f, gain: 0.65f),
        "freewheel.loop" => ToClip(name, Freewheel(), 0.6f, gain: 2f),
        "board.loop" => ToClip(name, Board(), 0.6f),
        "jetski.loop" => ToClip(name, Jetski(), 0.6f, gain: 0.6f),
        "boat.loop" => ToClip(name, ToyBoat(), 0.6f, gain: 0.65f),
        _ => throw new ArgumentException("No sound called '" + name + "'", nameof(name)),
    };

    /// <summary>
    /// A 1400 Hz blip carries the pitch, and a much shorter burst of high noise gives the hard edge
    /// at its start.
    /// </summary>
    private static float[] Click()
    {
        var b = new float[Samples(0.05)];
        var n = new Noise(11);
        var hp = new HighPass(2000);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = Sin(1400.0 * t) * Pluck(t, 0.001f, 0.012f) * 0.8f + hp.Run(n.Next()) * Pluck(t, 0.0005f, 0.003f) * 0.5f;
        }
        return b;
    }

    /// <summary>
    /// Built like Click, but higher and shorter, in a buffer of 30 ms instead of 50.
    /// </summary>
    private static float[] Tick()
    {
        var b = new float[Samples(0.03)];
        var n = new Noise(12);
        var hp = new HighPass(3500);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = Sin(2600.0 * t) * Pluck(t, 0.0005f, 0.006f) * 0.6f + hp.Run(n.Next()) * Pluck(t, 0.0003f, 0.004f) * 0.4f;
        }
        return b;
    }

    /// <summary>A soft bell: a sine with quieter, faster-fading partials.</summary>
    private static void Bell(float[] b, float start, float hz, float len, float level)
    {
        // Adds into the buffer, so bells may overlap; the loop stops at the buffer's end, which
        // cuts a note that would run past it. The fades scale with len: for 0.5 s they are 0.175,
        // 0.075 and 0.04 s, so the highest partial goes first.
        int s0 = Samples(start), n = Samples(len);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float v = Sin(hz * t) * Pluck(t, 0.004f, len * 0.35f)
                    + Sin(hz * 2.0 * t) * 0.35f * Pluck(t, 0.002f, len * 0.15f)
                    + Sin(hz * 3.0 * t) * 0.12f * Pluck(t, 0.002f, len * 0.08f);
            b[s0 + i] += v * level * Gate(t, len, 0, 0.02f);
        }
    }

    private static float[] Success()
    {
        var b = new float[Samples(1.3)];
        float[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++) Bell(b, k * 0.11f, MidiToHz(notes[k]), k == 3 ? 0.9f : 0.5f, k == 3 ? 0.9f : 0.7f);
        Bell(b, 0.33f, MidiToHz(76), 0.9f, 0.4f);
        Bell(b, 0.33f, MidiToHz(79), 0.9f, 0.4f);
        // A warm chord held under the last bell: the win rings on instead of being over in a blink.
        float[] chord = [60, 64, 67, 72];
        int from = Samples(0.3), len = b.Length - from;
        foreach (var note in chord)
        {
            var o = new Osc(MidiToHz(note));
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                b[from + i] += o.Next() * 0.16f * Gate(t, len / (float)Rate, 0.06f, 0.45f);
            }
        }
        return b;
    }

    private static float[] Fail()
    {
        var b = new float[Samples(1.2)];
        float[] notes = [67, 63, 60];
        for (int k = 0; k < notes.Length; k++)
        {
            // Notes start every 0.28 s but the first two last 0.3 s, so each overlaps the next by
            // 20 ms and leaves no gap.
            int s0 = Samples(k * 0.28), n = Samples(k == 2 ? 0.8 : 0.3);
            float hz = MidiToHz(notes[k]);
            var lp = new LowPass(1200);
            double ph = 0;
            for (int i = 0; i < n && s0 + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                // Only the last note wavers, by 1% five times a second.
                float vib = k == 2 ? 1 + 0.01f * Sin(5.0 * t) : 1;
                // Adding up the phase keeps the wave unbroken while the pitch changes; multiplying
                // a changing pitch by t would make it jump about.
                ph += hz * vib / Rate;
                // a muted "wah-wah" tone: sine plus a little of its octave, softened
                float v = Sin(ph) + 0.3f * Sin(ph * 2) + 0.1f * Sin(ph * 3);
                b[s0 + i] += lp.Run(v) * Gate(t, n / (float)Rate, 0.01f, 0.12f) * 0.6f;
            }
        }
        return b;
    }

    private static float[] Scream()
    {
        var b = new float[Samples(1.1)];
        var n = new Noise(21);
        var f1 = new LowPass(1100); var f2 = new HighPass(500);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Falls from 620 Hz to about 378 Hz over the 1.1 s, wavering by 25 Hz either way.
            float hz = 620 - 220 * t + 25 * Sin(6.5 * t);
            ph += hz / Rate;
            float saw = 0;
            // Six harmonics, each at 1/h of the level, approximate a sawtooth, which gives the
            // filters a rich tone to shape.
            for (int h = 1; h <= 6; h++) saw += Sin(ph * h) / h;
            float v = f2.Run(f1.Run(saw + n.Next() * 0.15f));
            b[i] = v * Gate(t, 1.1f, 0.04f, 0.35f);
        }
        return b;
    }

    private static float[] Bark()
    {
        var b = new float[Samples(0.3)];
        var n = new Noise(31);
        var lp = new LowPass(1800);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Slides from 680 Hz at the start to about 345 Hz at 0.3 s, and the short Pluck makes
            // most of that drop happen while it is loud.
            float hz = 480 * MathF.Exp(-t * 4) + 200;
            ph += hz / Rate;
            float tone = Sin(ph) + 0.5f * Sin(ph * 2) + 0.25f * Sin(ph * 3) + 0.12f * Sin(ph * 4);
            b[i] = lp.Run(tone + n.Next() * 0.6f) * Pluck(t, 0.006f, 0.06f);
        }
        return b;
    }

    private static float[] Coin()
    {
        var b = new float[Samples(0.5)];
        // The second bell is five semitones higher and enters before the first has ended; it stops
        // at 0.49 s, just inside the buffer.
        Bell(b, 0, MidiToHz(83), 0.12f, 0.7f);
        Bell(b, 0.07f, MidiToHz(88), 0.42f, 0.8f);
        return b;
    }

    private static float[] Beep(float hz, float len)
    {
        var b = new float[Samples(len)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The quiet octave brightens the tone, and the short ramps at both ends prevent
            // clicks.
            b[i] = (Sin(hz * t) + 0.2f * Sin(hz * 2.0 * t)) * Gate(t, len, 0.005f, 0.05f);
        }
        return b;
    }

    private static float[] Crash()
    {
        var b = new float[Samples(1.4)];
        var n = new Noise(41);
        var lp = new LowPass(2500); var body = new LowPass(180);
        // These pitches are not whole multiples of one another, so together they sound like struck
        // metal and not like a chord.
        float[] clang = [523f, 811f, 1297f, 1733f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float x = n.Next();
            // The same noise feeds both filters: a bright crash and a short, deep body. The body
            // is tripled because a 180 Hz low-pass lets little of the noise through.
            float v = lp.Run(x) * Pluck(t, 0.002f, 0.25f) + body.Run(x) * 3f * Pluck(t, 0.001f, 0.12f);
            v += Sin(70 * MathF.Exp(-t * 8) * t * 10) * Pluck(t, 0.001f, 0.1f) * 0.6f;
            // Shifting t starts each clang 0.02 s after the one before, so the last enters at 0.06
            // s.
            for (int k = 0; k < clang.Length; k++) v += Sin(clang[k] * t) * 0.12f * Pluck(t - 0.02f * k, 0.001f, 0.3f);
            // a second, smaller impact a moment later: the pole landing
            v += lp.Run(x) * 0.5f * Pluck(t - 0.35f, 0.002f, 0.12f);
            b[i] = v;
        }
        return b;
    }

    private static float[] Horn()
    {
        var b = new float[Samples(1.6)];
        var lp = new LowPass(900);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            // Two notes a major third apart, five harmonics each, darkened by the 900 Hz low-pass.
            foreach (var hz in new[] { 277.2f, 349.2f })
                for (int h = 1; h <= 5; h++) v += Sin(hz * h * t) / h;
            b[i] = lp.Run(v) * Gate(t, 1.6f, 0.05f, 0.3f);
        }
        return b;
    }

    /// <summary>Two footsteps a second: soft thuds on land, splashes in water. Each step dies out before the loop ends.</summary>
    private static float[] Steps(bool water)
    {
        var b = new float[Samples(0.9)];
        var n = new Noise(water ? 52u : 51u);
        // Water keeps a band of about 600 to 3000 Hz for a splash; land keeps 60 to 500 Hz for a
        // thud.
        var lp = new LowPass(water ? 3000 : 500); var hp = new HighPass(water ? 600 : 60);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float x = hp.Run(lp.Run(n.Next()));
            // The steps at 0.02 and 0.47 s are 0.45 s apart, half the 0.9 s loop, so the spacing
            // stays even across the seam. The second is slightly softer, which tells the feet
            // apart.
            float e = water
                ? Pluck(t - 0.02f, 0.01f, 0.07f) + 0.9f * Pluck(t - 0.47f, 0.01f, 0.07f)
                : Pluck(t - 0.02f, 0.003f, 0.03f) + 0.85f * Pluck(t - 0.47f, 0.003f, 0.03f);
            float thump = water ? 0 : Sin(90.0 * t) * (Pluck(t - 0.02f, 0.002f, 0.02f) + Pluck(t - 0.47f, 0.002f, 0.02f)) * 0.5f;
            b[i] = x * e * (water ? 1.0f : 2.5f) + thump;
        }
        // The fade covers the first 0.01 s and so ends before the first step at 0.02 s.
        FadeEdges(b, 0.01f);
        return b;
    }

    /// <summary>Quick paw patter, four light taps per half second.</summary>
    private static float[] DogRun()
    {
        var b = new float[Samples(0.5)];
        var n = new Noise(61);
        var lp = new LowPass(1400); var hp = new HighPass(150);
        // Two pairs of taps 0.25 s apart, half the loop, so the uneven patter carries on evenly
        // over the seam.
        float[] at = [0.01f, 0.09f, 0.26f, 0.34f];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float e = 0;
            foreach (var a in at) e += Pluck(t - a, 0.002f, 0.015f);
            b[i] = hp.Run(lp.Run(n.Next())) * e * 2f;
        }
        FadeEdges(b, 0.005f);
        return b;
    }

    private static float[] Hiss()
    {
        var b = new float[Samples(2.1)];
        var n = new Noise(71);
        var hp = new HighPass(1800); var lp = new LowPass(7000);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The flutter moves the level between 0.8 and 1. Its 7 Hz makes 14 whole cycles in 2.0
            // s, the buffer's length less the 0.1 s given to Loop.
            b[i] = lp.Run(hp.Run(n.Next())) * (0.9f + 0.1f * Sin(7.0 * t));
        }
        return Loop(b, Samples(0.1));
    }

    /// <summary>An idling motor: a 55 Hz stack with a 5 Hz throb, whole cycles of both in one second, so it loops as is.</summary>
    private static float[] Engine()
    {
        var b = new float[Rate];
        var n = new Noise(81);
        var lp = new LowPass(700);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)Rate;
            float v = 0;
            // Whole-number frequencies finish their cycles in exactly one second; changing 55 or
            // the throb's 5 to a fraction would break the seam. Even harmonics are held to 0.7 for
            // a rougher tone.
            for (int h = 1; h <= 8; h++) v += Sin(55.0 * h * t) / h * (h % 2 == 0 ? 0.7f : 1f);
            float throb = 0.75f + 0.25f * Sin(5.0 * t);
            b[i] = (v * 0.5f + n.Next() * 0.15f) * throb;
        }
        // run the filter twice round the loop so its state at the start matches the end
        var warm = new float[b.Length];
        // The input in b is left untouched, so both passes hear the same signal, and the second
        // overwrites all that the first wrote.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++) warm[i] = lp.Run(b[i]);
        return warm;
    }

    private static float[] Zipline()
    {
        var b = new float[Samples(2.1)];
        var n = new Noise(91);
        var lp = new LowPass(900); var hp = new HighPass(250);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The inner sine pushes the phase by up to 0.3 of a turn nine times a second, which
            // bends the 190 Hz tone by about 17 Hz either way. All the rates here make whole
            // cycles in 2.0 s.
            float whirr = Sin(190.0 * t + 0.3 * Sin(9.0 * t)) * 0.4f + Sin(380.0 * t) * 0.15f;
            b[i] = hp.Run(lp.Run(n.Next())) * 0.9f + whirr * (0.8f + 0.2f * Sin(11.0 * t));
        }
        return Loop(b, Samples(0.1));
    }

    private static float[] Wind()
    {
        var b = new float[Samples(4.2)];
        var n = new Noise(101);
        // Two low-passes in a row cut the highs more steeply than one, leaving a dull rush.
        var lp = new LowPass(500); var lp2 = new LowPass(350);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Gusts swell between 0.2 and 1 every two seconds, twice in 4.0 s, the buffer less the
            // 0.2 s given to Loop.
            b[i] = lp2.Run(lp.Run(n.Next())) * (0.6f + 0.4f * Sin(0.5 * t));
        }
        return Loop(b, Samples(0.2));
    }

    private static float[] Creak()
    {
        var b = new float[Samples(3.0)];
        var lp = new LowPass(1500);
        double ph = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = 140 + 40 * Sin(0.8 * t);
            ph += hz / Rate;
            // a rubbed tone that swells twice per loop and is silent at its ends
            float pulse = (float)Math.Pow(Math.Max(0, Sin((ph * 0.25) % 1.0)), 6);
            // The sine runs through two turns in 3 s and its negative halves are cut to silence,
            // so the swells peak near 0.375 and 1.875 s.
            float env = MathF.Max(0, Sin(t / 3.0 * 2.0 - 0.25f + 0.25f)) * Gate(t, 3.0f, 0.2f, 0.2f);
            b[i] = lp.Run(pulse) * env;
        }
        return b;
    }

    /// <summary>
    /// The van's engine at idle: four cylinders firing 30 times a second, each firing a dull knock with its own small
    /// variation (repeated every second, so it loops as is), through a warm exhaust filter, with a little intake hiss.
    /// Played faster as the van speeds up, the firings come quicker and the note rises.
    /// </summary>
    private static float[] Van()
    {
        var b = new float[Rate];
        var n = new Noise(111);
        const int firings = 30;
        int period = Rate / firings;
        var amp = new float[firings];
        for (int k = 0; k < firings; k++) amp[k] = 0.8f + 0.2f * n.Next();
        for (int i = 0; i < b.Length; i++)
        {
            int k = i / period;
            float t = (i - k * period) / (float)Rate;
            // the knock: a low resonance struck at each firing, rising in a moment and gone before the next
            float shape = MathF.Min(1f, t / 0.0015f) * (1f - t * firings);
            float knock = (Sin(95.0 * t) * MathF.Exp(-t * 55f) + 0.45f * Sin(190.0 * t + 0.3) * MathF.Exp(-t * 80f)) * shape;
            b[i] = knock * amp[Math.Min(k, firings - 1)] + n.Next() * 0.05f;
        }
        var lp = new LowPass(900);
        var warm = new float[b.Length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < b.Length; i++) warm[i] = lp.Run(b[i]);
        return warm;
    }

    /// <summary>A bike's freewheel: the ratchet's quick clicks over the hum of its tyres; faster as it rolls faster.</summary>
    private static float[] Freewheel()
    {
        var b = new float[Samples(0.5)];
        var n = new Noise(121);
        var hp = new HighPass(2500);
        var tyre = new LowPass(300); var tyre2 = new LowPass(300);
        const int clicks = 12;
        int period = b.Length / clicks;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (i % period) / (float)Rate;
            float click = hp.Run(n.Next()) * MathF.Exp(-t * 900f) + Sin(3100.0 * t) * 0.35f * MathF.Exp(-t * 1200f);
            b[i] = click * 0.8f + tyre2.Run(tyre.Run(n.Next())) * 1.2f;
        }
        return Loop(b, Samples(0.01));
    }

    /// <summary>Skateboard wheels on paving: a gritty rumble with the clack of a joint twice a second.</summary>
    private static float[] Board()
    {
        var b = new float[Samples(1.05)];
        var n = new Noise(131);
        var lp = new LowPass(420); var lp2 = new LowPass(420); var hp = new HighPass(70);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float grit = hp.Run(lp2.Run(lp.Run(n.Next()))) * (0.85f + 0.15f * Sin(31.0 * t));
            float clack = 0;
            foreach (var at in (ReadOnlySpan<float>)[0.2f, 0.7f])
            {
                float u = t - at;
                if (u >= 0 && u < 0.06f) clack += Sin(130.0 * u) * MathF.Exp(-u * 60f) * 0.5f + n.Next() * 0.25f * MathF.Exp(-u * 400f);
            }
            b[i] = grit * 2.2f + clack;
        }
        return Loop(b, Samples(0.05));
    }

    /// <summary>The jetski: a buzzing two-stroke engine over the hiss of spray off the hull.</summary>
    private static float[] Jetski()
    {
        var b = new float[Samples(1.05)];
        var n = new Noise(141);
        var lp = new LowPass(1600); var spray = new HighPass(1800); var sprayLp = new LowPass(7000);
        var engine = new Osc(70); var h2 = new Osc(140); var h3 = new Osc(210); var h5 = new Osc(350);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float buzz = engine.Next() + 0.7f * h2.Next() + 0.5f * h3.Next() + 0.3f * h5.Next();
            float water = sprayLp.Run(spray.Run(n.Next())) * (0.7f + 0.3f * Sin(1.9 * t));
            b[i] = lp.Run(buzz * (0.9f + 0.1f * Sin(11.0 * t))) * 0.8f + water * 0.6f;
        }
        return Loop(b, Samples(0.05));
    }

    /// <summary>The toy boat: a small electric motor's whine and water lapping at its bow.</summary>
    private static float[] ToyBoat()
    {
        var b = new float[Samples(1.05)];
        var n = new Noise(151);
        var lap = new LowPass(600); var lapHp = new HighPass(120); var whineLp = new LowPass(3000);
        var m1 = new Osc(230); var m3 = new Osc(690); var m5 = new Osc(1150);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float whine = m1.Next() + 0.33f * m3.Next() + 0.2f * m5.Next();
            float water = lapHp.Run(lap.Run(n.Next())) * (0.5f + 0.5f * MathF.Max(0, Sin(2.0 * t)));
            b[i] = whineLp.Run(whine) * 0.35f + water * 1.6f;
        }
        return Loop(b, Samples(0.05));
    }

    /// <summary>
    /// Scales both ends in place, from 0 at the outermost sample: with f = 4 the weights are 0,
    /// 0.25, 0.5 and 0.75. Capping f at half the length keeps the fades from overlapping, and an
    /// empty buffer gives f = 0 and is left alone.
    /// </summary>
    private static void FadeEdges(float[] b, float seconds)
    {
        int f = Math.Min(b.Length / 2, Samples(seconds));
        for (int i = 0; i < f; i++) { float w = i / (float)f; b[i] *= w; b[b.Length - 1 - i] *= w; }
    }
}
