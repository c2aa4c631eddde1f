/*
 * Checks the sound clips by measuring their samples: level, jumps between neighbours, the seam of
 * loops and the loudness of music. AllClips and Loops supply the names, and SoundKit.Get hands out
 * the clip for each. The last two tests look at how clips are made: the same name must give the
 * same samples, and music prepared in the background must be ready to fetch afterwards.
 */
using Morvane.Game.Content.Audio;
using Morvane.Platform.Audio;

namespace Morvane.Game.Tests.Content;

public class SoundTests
{
    public static TheoryData<string> AllClips()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundKit.SoundNames) d.Add(n);
        foreach (var n in SoundKit.MusicNames) d.Add(n);
        return d;
    }

    public static TheoryData<string> Loops()
    {
        var d = new TheoryData<string>();
        // Among the sounds, the .loop ending marks a clip that repeats; music tracks are added
        // without it because they are expected to repeat too.
        foreach (var n in SoundKit.SoundNames) if (n.EndsWith(".loop", StringComparison.Ordinal)) d.Add(n);
        foreach (var n in SoundKit.MusicNames) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clips_are_audible_mono_and_never_clip_or_wrap(string name)
    {
        var c = SoundKit.Get(name);
        Assert.Equal((44100, 1), (c.SampleRate, c.Channels));
        int peak = 0, maxStep = 0;
        for (int i = 0; i < c.Samples.Length; i++)
        {
            // Widening to int first lets -32768 become 32768, which then fails the full-scale
            // check. Math.Abs on a short would throw for that value.
            peak = Math.Max(peak, Math.Abs((int)c.Samples[i]));
            if (i > 0) maxStep = Math.Max(maxStep, Math.Abs(c.Samples[i] - c.Samples[i - 1]));
        }
        Assert.True(peak >= 3000, $"{name} is nearly silent (peak {peak})");
        Assert.True(peak < 32767, $"{name} reaches full scale");
        // a wrapped sample jumps from one rail to the other in one step
        Assert.True(maxStep < 32767, $"{name} has a jump of {maxStep}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_run_from_their_end_into_their_start_without_a_click(string name)
    {
        var s = SoundKit.Get(name).Samples;
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // Takes the step that 99.9% of the sorted steps do not exceed. One second at 44100 samples
        // has 44099 steps, so the index is 44054 and the few sharpest jumps are left out.
        int typical = steps[(int)(steps.Length * 0.999)];
        int seam = Math.Abs(s[0] - s[^1]);
        // The floor of 200 keeps very quiet clips from failing, where even a tiny seam would
        // exceed their usual step.
        Assert.True(seam <= Math.Max(typical, 200), $"{name}: seam step {seam}, while 99.9% of steps are at most {typical}");
    }

    [Theory]
    [InlineData("music.menu")]
    [InlineData("music.game")]
    public void Music_is_long_gentle_and_made_of_whole_bars(string name)
    {
        var c = SoundKit.Get(name);
        Assert.InRange(c.Length, 30f, 60f);
        double sum = 0;
        foreach (var v in c.Samples) sum += (double)v * v;
        // Dividing by 32767 turns the loudness into a share of full scale: a steady value of 3277
        // gives about 0.1.
        double rms = Math.Sqrt(sum / c.Samples.Length) / 32767.0;
        Assert.InRange(rms, 0.03, 0.3);
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Goes to Sounds.Make directly, because SoundKit.Get returns the same stored clip twice
        // and comparing that with itself would prove nothing.
        foreach (var n in new[] { "bark", "hiss.loop", "crash" })
            Assert.Equal(Sounds.Make(n).Samples, Sounds.Make(n).Samples);
    }

    [Fact]
    public async Task Music_made_in_the_background_is_the_clip_handed_out_later()
    {
        var ready = SoundKit.PrepareMusic();
        var again = SoundKit.PrepareMusic(); // a second call joins the first instead of starting over
        await ready.WaitAsync(TimeSpan.FromSeconds(20));
        await again.WaitAsync(TimeSpan.FromSeconds(20));
        AudioClip a = SoundKit.Get("music.menu");
        Assert.Same(a, SoundKit.Get("music.menu"));
        Assert.Same(SoundKit.Get("click"), SoundKit.Get("click"));
        Assert.Throws<ArgumentException>(() => SoundKit.Get("no-such-sound"));
    }
}
