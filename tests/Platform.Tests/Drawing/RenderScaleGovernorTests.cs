using Morvane.Platform.Rendering;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>
/// The 3D resolution's auto: a machine that misses the frame cap is brought under it, one with room to spare
/// gets its resolution back, and one on the edge settles instead of swinging. Frame times are a model of a
/// machine (a fixed part and a part that grows with the pixels drawn), fed frame by frame.
/// </summary>
public class RenderScaleGovernorTests
{
    private const double Period = 1.0 / 60;

    /// <summary>A frame's work at <paramref name="scale"/> %: <paramref name="fixedMs"/> whatever the size, <paramref name="pixelMs"/> at full size.</summary>
    private static Func<int, double> Machine(double fixedMs, double pixelMs) => scale => (fixedMs + pixelMs * scale * scale / 10000.0) / 1000.0;

    private static List<int> Run(RenderScaleGovernor g, int frames, double fixedMs, double pixelMs, double noise = 0) =>
        Run(g, frames, Machine(fixedMs, pixelMs), noise);

    /// <summary>Runs <paramref name="frames"/> frames of a capped window; returns every scale it was at, in order.</summary>
    private static List<int> Run(RenderScaleGovernor g, int frames, Func<int, double> work, double noise = 0, int seed = 3)
    {
        var random = new Random(seed);
        var seen = new List<int> { g.Scale };
        for (int i = 0; i < frames; i++)
        {
            double busy = work(g.Scale) * (1 + noise * (random.NextDouble() * 2 - 1));
            double interval = Math.Max(busy, Period);   // the cap waits out what is left
            if (g.Record(interval, busy, Period)) seen.Add(g.Scale);
        }
        return seen;
    }

    [Theory]
    // fixed ms, pixel ms at 100 %: where it settles
    [InlineData(4.0, 8.0, 100)]     // 12 ms at full size: never moves
    [InlineData(5.0, 20.0, 70)]     // 25 ms at full size, 17.8 at 80 % (a miss, if a small one), 14.8 at 70 %
    [InlineData(3.0, 40.0, 50)]     // 43 ms at full size, 17.4 at 60 %, 13 at 50 %
    [InlineData(20.0, 30.0, 50)]    // cannot make the cap at all: as low as it goes, and no lower
    public void A_slow_machine_is_brought_under_the_cap_and_held_there(double fixedMs, double pixelMs, int settled)
    {
        var g = new RenderScaleGovernor();
        Run(g, 60 * 60, fixedMs, pixelMs, noise: 0.1);
        Assert.Equal(settled, g.Scale);
    }

    [Fact]
    public void One_slow_frame_moves_nothing_and_a_scene_change_starts_afresh()
    {
        var g = new RenderScaleGovernor();
        for (int i = 0; i < 600; i++)
        {
            double busy = i % 40 == 20 ? 0.1 : 0.008;   // a stall every 40 frames (a load, a collection)
            Assert.False(g.Record(Math.Max(busy, Period), busy, Period));
        }
        Assert.Equal(100, g.Scale);
        g.Reset(70);
        Assert.Equal(70, g.Scale);
        // The frames just after a reset are not judged.
        for (int i = 0; i < RenderScaleGovernor.SettleFrames + RenderScaleGovernor.WindowFrames - 1; i++) Assert.False(g.Record(0.1, 0.1, Period));
    }

    [Fact]
    public void Room_to_spare_brings_the_resolution_back_after_a_while()
    {
        var g = new RenderScaleGovernor();
        Run(g, 600, 5.0, 20.0);                 // a heavy scene: down to 70 %
        Assert.Equal(70, g.Scale);
        var seen = Run(g, 60 * 30, 2.0, 6.0);   // a light one: back up, a step at a time
        Assert.Equal(100, g.Scale);
        Assert.Equal([70, 80, 90, 100], seen);
    }

    [Fact]
    public void On_the_edge_it_settles_instead_of_swinging()
    {
        // A machine whose cost jumps past 80 % (its caches give out): 9 ms looks like room for a step, and the step
        // misses badly. Each step up taken back at once doubles the wait before the next try, so in two minutes it
        // tries 90 % only a few times.
        var g = new RenderScaleGovernor(80);
        var seen = Run(g, 60 * 120, scale => scale <= 80 ? 0.009 : 0.019, noise: 0.03);
        int ups = 0;
        for (int i = 1; i < seen.Count; i++) if (seen[i] > seen[i - 1]) ups++;
        Assert.Equal(80, g.Scale);
        Assert.InRange(ups, 1, 6);
        Assert.True(g.HoldFrames > RenderScaleGovernor.BaseHold);
    }
}
