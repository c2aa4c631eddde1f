namespace Morvane.Platform.Hosting;

/// <summary>The steady clock a <see cref="FramePacer"/> keeps time by, and its way of letting time pass.</summary>
public interface IPaceClock
{
    /// <summary>Seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>Gives the processor away for about <paramref name="seconds"/>; may wake late, never early.</summary>
    void Sleep(double seconds);

    /// <summary>Waits a moment without giving the processor away (the last hair before a frame's slot ends).</summary>
    void Spin();
}

/// <summary>
/// Holds a window's frames to a rate. Each frame ends on its own slot of a steady schedule, so a frame that ran or slept
/// late is made up by the ones after it and the rate holds on average — "wait what is left of this frame" loses every
/// late wake-up and every slow frame, and a 144 Hz cap then gives 135 or less. A frame more than
/// <see cref="CatchUpSlots"/> slots behind starts the schedule afresh from now, so a stall is not followed by a burst
/// of hurried frames. It sleeps until just before a slot ends and spins the rest:
/// a sleep may wake late, a spin does not.
/// </summary>
public sealed class FramePacer
{
    private readonly IPaceClock clock;
    private double next = double.NaN;
    private int rate;

    public FramePacer(IPaceClock clock, int rate)
    {
        this.clock = clock;
        Rate = rate;
    }

    /// <summary>Frames a second at most; 0 paces nothing (the display's refresh or nothing holds the frames).</summary>
    public int Rate
    {
        get => rate;
        set { rate = Math.Max(0, value); next = double.NaN; }
    }

    /// <summary>How many slots behind the schedule a frame may fall and still be made up.</summary>
    public const int CatchUpSlots = 4;

    /// <summary>How long before a slot ends the pacer stops sleeping and spins.</summary>
    public double SpinSeconds { get; set; } = 0.0015;

    /// <summary>Called once a frame has been shown: returns when the frame's slot is over.</summary>
    public void EndFrame()
    {
        if (rate <= 0) return;
        double period = 1.0 / rate;
        double now = clock.Now;
        if (double.IsNaN(next) || now > next + CatchUpSlots * period) next = now;
        next += period;
        while (true)
        {
            double left = next - clock.Now;
            if (left <= 0) return;
            // A sleep shorter than half a millisecond is not worth the wake-up: spin it.
            if (left > SpinSeconds + 0.0005) clock.Sleep(left - SpinSeconds);
            else clock.Spin();
        }
    }
}
