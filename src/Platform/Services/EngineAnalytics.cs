using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

public sealed class ConsentCheckException : Exception
{
    public ConsentCheckException(string message) : base(message) { }
}

/// <summary>The engine's analytics service: initialise, check consents, custom events with a parameter dictionary.</summary>
public sealed class EngineAnalytics
{
    private readonly AnalyticsHub hub;
    private readonly Log log;

    public EngineAnalytics(AnalyticsHub hub, Log log) { this.hub = hub; this.log = log; }

    public static EngineAnalytics Current => Engine.Current.Service<EngineAnalytics>();

    private volatile bool initialized;

    public bool IsInitialized => initialized;

    /// <summary>Initialises the engine's services with default options.</summary>
    public Task InitializeAsync() => hub.Workers.Run(() => { initialized = true; });

    /// <summary>The consent identifiers still needed; fails with <see cref="ConsentCheckException"/> when the check cannot be made.</summary>
    public Task<List<string>> CheckForRequiredConsentsAsync()
    {
        var failure = hub.ConsentCheckFailure;
        return hub.Workers.Run<List<string>>(() =>
        {
            if (failure != null) throw new ConsentCheckException(failure);
            return new List<string>();
        });
    }

    /// <summary>Sends a custom event. Values may be texts or whole or real numbers; any other kind is left out with a warning.</summary>
    public void CustomData(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (parameters == null || parameters.Count == 0) { hub.Record(AnalyticsChannel.EngineService, name, Array.Empty<AnalyticsParameter>()); return; }
        var list = new List<AnalyticsParameter>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case string s: list.Add(new AnalyticsParameter(key, s)); break;
                case int i: list.Add(new AnalyticsParameter(key, i)); break;
                case long l: list.Add(new AnalyticsParameter(key, l)); break;
                case short sh: list.Add(new AnalyticsParameter(key, sh)); break;
                case bool b: list.Add(new AnalyticsParameter(key, b ? "true" : "false")); break;
                case float f: list.Add(new AnalyticsParameter(key, f)); break;
                case double d: list.Add(new AnalyticsParameter(key, d)); break;
                default: log.Warning($"Analytics parameter '{key}' of event '{name}' has an unsupported type and was left out"); break;
            }
        }
        hub.Record(AnalyticsChannel.EngineService, name, list.ToArray());
    }

    public void CustomData(string name) => CustomData(name, null);
}
