/*
 * Carries analytics data from the two logging services to the hub: a parameter is a name with one
 * value tagged by kind, and an event groups parameters under a channel, a name and a UTC time.
 */
namespace Morvane.Platform.Services;

public enum AnalyticsChannel { EventSdk, EngineService }

public enum AnalyticsValueKind { Text, Integer, Real }

/// <summary>One typed parameter of an analytics event.</summary>
public readonly struct AnalyticsParameter
{
    /// <summary>
    /// Only the property matching Kind holds the value and the rest stay null or 0, so check Kind
    /// before reading one.
    /// </summary>
    private AnalyticsParameter(string name, AnalyticsValueKind kind, string? text, long integer, double real)
    {
        Name = name; Kind = kind; Text = text; Integer = integer; Real = real;
    }

    public AnalyticsParameter(string name, string value) : this(name, AnalyticsValueKind.Text, value ?? "", 0, 0) { }
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsValueKind.Integer, null, value, 0) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsValueKind.Real, null, 0, value) { }

    public string Name { get; }
    public AnalyticsValueKind Kind { get; }
    public string? Text { get; }
    public long Integer { get; }
    public double Real { get; }

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Text => $"{Name}={Text}",
        AnalyticsValueKind.Integer => $"{Name}={Integer}",
        _ => $"{Name}={Real.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
    };
}

/// <summary>An event as a channel received it, with its parameters in the order they were given.</summary>
public sealed record AnalyticsEvent(AnalyticsChannel Channel, string Name, IReadOnlyList<AnalyticsParameter> Parameters, DateTime UtcTime)
{
    /// <summary>The parameter of this name, or null.</summary>
    public AnalyticsParameter? this[string name]
    {
        // Scans in the given order with a case-sensitive match, so the first of two parameters
        // sharing a name wins.
        get { foreach (var p in Parameters) if (p.Name == name) return p; return null; }
    }
}
