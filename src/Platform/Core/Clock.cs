namespace Morvane.Platform.Core;

/// <summary>Wall-clock date and time, injectable so date-based rules are testable.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock tests set and move by hand.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start) { UtcNow = DateTime.SpecifyKind(start, DateTimeKind.Utc); }
    public DateTime UtcNow { get; set; }
    public DateTime Now => UtcNow.ToLocalTime();
    public void Advance(TimeSpan span) => UtcNow += span;
}
