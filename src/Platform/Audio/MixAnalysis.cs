namespace Morvane.Platform.Audio;

/// <summary>A stretch of digital silence inside sound: a dropout a listener hears as a click and a hole.</summary>
public readonly record struct SilentGap(double At, double Milliseconds);

/// <summary>What a stretch of mixed output measures: its loudest sample, how many samples hit full scale, its level.</summary>
public readonly record struct MixFigures(double Seconds, float Peak, int Clipped, double RmsDb, double LoudestBlockDb, int Gaps, double LongestGapMs)
{
    public double PeakDb => MixAnalysis.Db(Peak);

    public override string ToString() =>
        $"{Seconds,6:0.0} s  peak {Peak:0.000} ({PeakDb:0.0} dBFS)  clipped {Clipped}  RMS {RmsDb:0.0} dBFS  loudest 50 ms {LoudestBlockDb:0.0} dBFS  gaps {Gaps} (longest {LongestGapMs:0.0} ms)";
}

/// <summary>
/// Measures mixed output (float samples, −1..1): the figures a mix is judged by, the same for the headless mixer's
/// capture and for a recording of the window's real output.
/// </summary>
public static class MixAnalysis
{
    /// <summary>A sample at or above this is at full scale: the limiter keeps the mix below it.</summary>
    public const float FullScale = 0.999f;

    /// <summary>Below one step of 16-bit audio: nothing a device could play.</summary>
    public const float Silence = 1f / 32768f;

    public static double Db(double linear) => linear <= 1e-9 ? -180 : 20 * Math.Log10(linear);

    public static MixFigures Measure(ReadOnlySpan<float> s, int rate, double minGapMs = 1.0)
    {
        float peak = 0;
        int clipped = 0;
        double sum = 0;
        int block = Math.Max(1, rate / 20);
        double blockSum = 0, loudest = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            if (a > peak) peak = a;
            if (a >= FullScale) clipped++;
            double sq = (double)s[i] * s[i];
            sum += sq;
            blockSum += sq;
            if ((i + 1) % block == 0) { loudest = Math.Max(loudest, blockSum / block); blockSum = 0; }
        }
        var gaps = Gaps(s, rate, minGapMs);
        double longest = 0;
        foreach (var g in gaps) longest = Math.Max(longest, g.Milliseconds);
        return new MixFigures(s.Length / (double)rate, peak, clipped,
            s.Length == 0 ? -180 : Db(Math.Sqrt(sum / s.Length)), Db(Math.Sqrt(loudest)), gaps.Count, longest);
    }

    /// <summary>RMS level of the whole span in dBFS.</summary>
    public static double RmsDb(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return s.Length == 0 ? -180 : Db(Math.Sqrt(sum / s.Length));
    }

    /// <summary>
    /// Runs of digital silence from <paramref name="minMs"/> to half a second long with sound on both sides: holes in
    /// something that plays, not the quiet before it starts or after it ends.
    /// </summary>
    public static List<SilentGap> Gaps(ReadOnlySpan<float> s, int rate, double minMs = 1.0)
    {
        var found = new List<SilentGap>();
        int min = Math.Max(1, (int)(minMs * rate / 1000));
        int lastSound = -1, runStart = -1;
        for (int i = 0; i < s.Length; i++)
        {
            bool silent = MathF.Abs(s[i]) < Silence;
            if (silent) { if (runStart < 0) runStart = i; continue; }
            if (runStart >= 0)
            {
                int len = i - runStart;
                if (len >= min && lastSound >= 0 && len <= rate / 2)
                    found.Add(new SilentGap(runStart / (double)rate, len * 1000.0 / rate));
                runStart = -1;
            }
            lastSound = i;
        }
        return found;
    }
}
