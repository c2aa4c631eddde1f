using Morvane.Platform.Audio;

namespace Morvane.Bench;

/// <summary>
/// Figures of a recording of the game's real output (raw 32-bit float, little-endian, as a null sound sink's monitor
/// gives it): peak, samples at full scale, RMS, dropouts. <c>audio FILE [--rate 44100] [--channels 2] [--skip S]</c>.
/// </summary>
public sealed class AudioCheck : IBenchmark
{
    public string Name => "audio";
    public string Description => "figures of a raw float recording: peak, clipped samples, RMS, gaps (FILE [--rate R] [--channels C] [--skip S])";

    public int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("audio: give the recording's path"); return 2; }
        int rate = 44100, channels = 2;
        double skip = 0;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--rate": rate = int.Parse(args[i + 1]); break;
                case "--channels": channels = int.Parse(args[i + 1]); break;
                case "--skip": skip = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"audio: unknown option {args[i]}"); return 2;
            }
        }
        var bytes = File.ReadAllBytes(args[0]);
        var all = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4));
        // The left channel: the game's mix is mono, sent to both sides.
        var mono = new float[all.Length / channels];
        for (int i = 0; i < mono.Length; i++) mono[i] = all[i * channels];
        int from = Math.Min(mono.Length, (int)(skip * rate));
        var s = mono.AsSpan(from);
        // Leading silence (the device opening, the first scene loading) is not part of what is judged.
        int first = 0;
        while (first < s.Length && MathF.Abs(s[first]) < MixAnalysis.Silence) first++;
        s = s[first..];
        Console.WriteLine($"{Path.GetFileName(args[0])}: sound from {(from + first) / (double)rate:0.00} s");
        Console.WriteLine("  " + MixAnalysis.Measure(s, rate));
        foreach (var g in MixAnalysis.Gaps(s, rate)) Console.WriteLine($"  gap at {(from + first) / (double)rate + g.At:0.000} s: {g.Milliseconds:0.0} ms");
        // The loudest moments, to find bursts.
        int block = rate / 100;
        var loud = new List<(double At, float Peak, int Clipped)>();
        for (int b = 0; b + block <= s.Length; b += block)
        {
            float p = 0; int c = 0;
            for (int i = b; i < b + block; i++) { float a = MathF.Abs(s[i]); p = MathF.Max(p, a); if (a >= MixAnalysis.FullScale) c++; }
            loud.Add(((from + first + b) / (double)rate, p, c));
        }
        foreach (var l in loud.OrderByDescending(l => l.Peak).Take(5)) Console.WriteLine($"  loud at {l.At:0.00} s: peak {l.Peak:0.000}, {l.Clipped} at full scale");
        return 0;
    }
}
