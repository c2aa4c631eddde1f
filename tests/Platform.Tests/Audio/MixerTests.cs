using Morvane.Platform.Audio;

namespace Morvane.Platform.Tests.Audio;

public class MixerTests
{
    private const int Rate = Mixer.Rate;

    /// <summary>A sine of whole cycles (so it loops as is), at <paramref name="peak"/> of full scale.</summary>
    private static AudioClip Tone(string name, double seconds, double hz, float peak)
    {
        var s = new short[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Round(Math.Sin(2 * Math.PI * hz * i / Rate) * peak * 32767);
        return new AudioClip(name, s);
    }

    /// <summary>A short full-scale hit: what a burst of clicks or ticks is made of.</summary>
    private static AudioClip Hit(string name) => Tone(name, 0.03, 2000, 0.9f);

    private static float[] Render(Mixer m, double seconds, int block)
    {
        var all = new float[(int)(seconds * Rate)];
        for (int at = 0; at < all.Length; at += block) m.Mix(all.AsSpan(at, Math.Min(block, all.Length - at)));
        return all;
    }

    [Theory]
    [InlineData(735)]     // 60 frames a second
    [InlineData(2205)]    // 20 frames a second
    [InlineData(441)]     // a device's 10 ms period
    [InlineData(1)]
    public void A_loop_plays_on_through_its_joins_sample_for_sample_at_any_block_size(int block)
    {
        var loop = Tone("loop", 0.25, 220, 0.5f);     // joins every quarter second: eight in two seconds
        var m = new Mixer();
        m.Play(loop, 1f, loop: true);
        var mix = Render(m, 2.0, block);

        Assert.Empty(MixAnalysis.Gaps(mix, Rate, minMs: 0.05));
        // The mix is the clip repeated, delayed by the limiter's look-ahead and otherwise untouched.
        int delay = 0;
        while (delay < 200 && mix[delay] == 0f) delay++;
        delay--;                                          // the tone's first sample is a zero crossing
        double worst = 0;
        for (int i = delay + 1; i < mix.Length; i++)
        {
            float expected = loop.Samples[(i - delay) % loop.FrameCount] / 32768f;
            worst = Math.Max(worst, Math.Abs(mix[i] - expected));
        }
        Assert.True(worst < 1e-4, $"the loop differs from its clip by {worst}");
        Assert.Equal(1, m.VoiceCount);
    }

    [Fact]
    public void Copies_of_one_clip_started_together_sound_as_one()
    {
        var tick = Hit("tick");
        var single = new Mixer();
        single.Play(tick, 0.9f, false);
        float alone = MixAnalysis.Measure(Render(single, 0.1, 735), Rate).Peak;

        var burst = new Mixer();
        int first = burst.Play(tick, 0.9f, false);
        for (int i = 0; i < 16; i++) Assert.Equal(first, burst.Play(tick, 0.9f, false));
        var figures = MixAnalysis.Measure(Render(burst, 0.1, 735), Rate);
        Assert.Equal(alone, figures.Peak, 3);
        Assert.Equal(0, figures.Clipped);

        // Asked for on later frames they are new sounds, but never more than a few of one clip at once.
        var rattle = new Mixer();
        var block = new float[441];
        for (int k = 0; k < 12; k++) { rattle.Play(tick, 0.9f, false); rattle.Mix(block); }
        Assert.InRange(rattle.VoiceCount, 1, Mixer.MaxVoicesPerClip);
    }

    [Fact]
    public void The_mix_of_many_loud_sounds_never_reaches_full_scale()
    {
        var m = new Mixer();
        // Twelve different near-full-scale tones at once: their sum is far above full scale.
        for (int k = 0; k < 12; k++) m.Play(Tone("tone" + k, 0.5, 110 * (k + 1), 0.95f), 1f, loop: k % 2 == 0);
        var mix = Render(m, 1.0, 735);
        var f = MixAnalysis.Measure(mix, Rate);
        Assert.Equal(0, f.Clipped);
        Assert.True(f.Peak <= Mixer.Ceiling + 1e-6, $"peak {f.Peak}");
        Assert.True(m.TakeLimiterDepth() < 0.5f);

        // Once they are gone the limiter lets go: a quiet tone afterwards plays at its own level.
        m.Clear();
        Render(m, 1.0, 735);
        m.Play(Tone("quiet", 0.5, 440, 0.2f), 1f, loop: true);
        var after = Render(m, 0.5, 735);
        Assert.Equal(0.2f, MixAnalysis.Measure(after.AsSpan(Rate / 10), Rate).Peak, 2);
    }

    [Fact]
    public void Stops_and_volume_changes_are_ramped_and_pitch_changes_the_length()
    {
        var tone = Tone("tone", 1.0, 200, 0.8f);
        var m = new Mixer();
        int id = m.Play(tone, 1f, loop: true);
        var before = Render(m, 0.1, 735);
        m.SetVolume(id, 0.1f);
        var turned = Render(m, 0.1, 735);
        m.Stop(id);
        Assert.False(m.IsPlaying(id));
        var stopped = Render(m, 0.1, 735);
        // A sine of 200 Hz at 0.8 moves at most ~0.023 a sample; a cut would jump by up to 0.8.
        float maxStep = 0;
        float prev = before[^1];
        foreach (var v in turned) { maxStep = MathF.Max(maxStep, MathF.Abs(v - prev)); prev = v; }
        foreach (var v in stopped) { maxStep = MathF.Max(maxStep, MathF.Abs(v - prev)); prev = v; }
        Assert.True(maxStep < 0.03f, $"a step of {maxStep}");
        Assert.Equal(0f, MixAnalysis.Measure(stopped.AsSpan(Rate / 20), Rate).Peak);

        var fast = new Mixer();
        int up = fast.Play(Tone("half", 0.5, 200, 0.5f), 1f, false);
        fast.SetPitch(up, 2f);
        Render(fast, 0.2, 735);
        Assert.True(fast.IsPlaying(up));
        Render(fast, 0.1, 735);
        Assert.False(fast.IsPlaying(up));   // half a second at double speed is a quarter second
    }
}
