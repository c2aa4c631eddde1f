using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

/// <summary>The SDK's app instance; obtaining it readies the SDK for logging.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) { Name = name; }
    public string Name { get; }
}

/// <summary>Event and parameter names the game sends through the event SDK.</summary>
public static class AnalyticsNames
{
    public const string EventAdImpression = "ad_impression";
    public const string ParameterAdPlatform = "ad_platform";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterCurrency = "currency";
    public const string ParameterValue = "value";
}

/// <summary>The event analytics SDK: named events, bare or with typed parameters. Events logged before the SDK is ready are kept, not dropped.</summary>
public sealed class EventAnalytics
{
    private readonly AnalyticsHub hub;
    private readonly object gate = new();
    private AnalyticsApp? app;

    public EventAnalytics(AnalyticsHub hub) { this.hub = hub; }

    public static EventAnalytics Current => Engine.Current.Service<EventAnalytics>();

    /// <summary>Checks (and would fix) what the SDK needs on this device; the task completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = hub.DependencyStatus;
        return hub.Workers.Run(() => status);
    }

    /// <summary>The default app, created on first use from any thread.</summary>
    public AnalyticsApp DefaultInstance
    {
        get { lock (gate) return app ??= new AnalyticsApp("[DEFAULT]"); }
    }

    public bool HasDefaultInstance { get { lock (gate) return app != null; } }

    public void LogEvent(string name)
    {
        if (!ValidName(name)) return;
        hub.Record(AnalyticsChannel.EventSdk, name, Array.Empty<AnalyticsParameter>());
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!ValidName(name)) return;
        hub.Record(AnalyticsChannel.EventSdk, name, parameters == null ? Array.Empty<AnalyticsParameter>() : (AnalyticsParameter[])parameters.Clone());
    }

    public void LogEvent(string name, string parameterName, string value) => LogEvent(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, new AnalyticsParameter(parameterName, value));

    private static bool ValidName(string? name) => !string.IsNullOrEmpty(name);
}
