using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

/// <summary>
/// Where both analytics channels deliver: every event in order, kept for the host to read, and — in the real app —
/// handed to the background file writer. Also holds how the simulated channels answer at start-up.
/// </summary>
public sealed class AnalyticsHub : IDisposable
{
    private readonly List<AnalyticsEvent> events = new();
    private readonly object gate = new();
    private readonly IClock clock;
    private JsonlAnalyticsWriter? writer;

    public AnalyticsHub(IClock clock, ServiceWorkers workers, JsonlAnalyticsWriter? writer = null)
    {
        this.clock = clock; Workers = workers; this.writer = writer;
    }

    internal ServiceWorkers Workers { get; }

    /// <summary>What the event SDK's dependency check reports.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>When set, the engine service's consent check fails with this message.</summary>
    public string? ConsentCheckFailure { get; set; }

    /// <summary>Keep every event in memory (the headless host's record); the window host only writes the file.</summary>
    public bool Keep { get; set; } = true;

    /// <summary>While set, events are dropped: a demo's play is not the player's.</summary>
    public bool Held { get; set; }

    internal void Record(AnalyticsChannel channel, string name, AnalyticsParameter[] parameters)
    {
        if (Held) return;
        var e = new AnalyticsEvent(channel, name, parameters, clock.UtcNow);
        lock (gate) { if (Keep) events.Add(e); }
        writer?.Enqueue(e);
    }

    public IReadOnlyList<AnalyticsEvent> Events { get { lock (gate) return events.ToArray(); } }

    public IReadOnlyList<AnalyticsEvent> Of(AnalyticsChannel channel)
    {
        var list = new List<AnalyticsEvent>();
        lock (gate) foreach (var e in events) if (e.Channel == channel) list.Add(e);
        return list;
    }

    public IReadOnlyList<string> Names(AnalyticsChannel channel)
    {
        var list = new List<string>();
        lock (gate) foreach (var e in events) if (e.Channel == channel) list.Add(e.Name);
        return list;
    }

    public bool Contains(AnalyticsChannel channel, string name)
    {
        lock (gate) foreach (var e in events) if (e.Channel == channel && e.Name == name) return true;
        return false;
    }

    public void Clear() { lock (gate) events.Clear(); }

    public void Dispose()
    {
        var w = Interlocked.Exchange(ref writer, null);
        w?.Dispose();
    }
}
