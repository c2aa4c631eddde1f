using Morvane.Platform.Hosting;

namespace Morvane.Platform.Tests.Core;

/// <summary>The window's frame cap: the rate holds on average however late sleeps wake, and a stall starts afresh.</summary>
public class FramePacerTests
{
    /// <summary>A clock that moves only when told: a frame's work, a sleep (which wakes late), a spin.</summary>
    private sealed class FakeClock(double oversleep) : IPaceClock
    {
        public double Now { get; private set; }
        public int Sleeps, Spins;
        public void Work(double seconds) => Now += seconds;
        public void Sleep(double seconds) { Sleeps++; Now += seconds + oversleep; }
        public void Spin() { Spins++; Now += 0.0001; }
    }

    [Theory]
    [InlineData(30, 0.012, 0.0)]
    [InlineData(60, 0.004, 0.0005)]
    [InlineData(144, 0.003, 0.001)]     // every sleep wakes a millisecond late
    [InlineData(144, 0.0055, 0.0)]      // the frame's own work takes most of its slot, now and then more
    [InlineData(240, 0.002, 0.0015)]
    public void The_cap_holds_its_rate_on_average(int rate, double work, double oversleep)
    {
        var clock = new FakeClock(oversleep);
        var pacer = new FramePacer(clock, rate);
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            // Work varies frame to frame; now and then a frame runs long, past its slot.
            clock.Work(work * (0.5 + random.NextDouble()) + (i % 50 == 0 ? 1.5 / rate : 0));
            pacer.EndFrame();
        }
        Assert.Equal(rate, 2000 / clock.Now, rate * 0.005);
    }

    [Fact]
    public void A_stall_starts_the_schedule_afresh_instead_of_hurrying_to_catch_up()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock, 100);
        for (int i = 0; i < 10; i++) pacer.EndFrame();
        clock.Work(0.5);   // a half-second stall: a disk, the system
        double after = clock.Now;
        pacer.EndFrame();
        pacer.EndFrame();
        // The two frames after it take their full slots again.
        Assert.InRange(clock.Now - after, 0.0199, 0.0201);
    }

    [Fact]
    public void A_rate_of_nothing_waits_for_nothing()
    {
        var clock = new FakeClock(0);
        var pacer = new FramePacer(clock, 0);
        pacer.EndFrame();
        Assert.Equal(0, clock.Now);
        pacer.Rate = 50;
        pacer.EndFrame();
        Assert.Equal(0.02, clock.Now, 0.0002);
        Assert.True(clock.Sleeps > 0 && clock.Spins > 0, "sleeps most of the wait and spins the last hair");
    }
}
