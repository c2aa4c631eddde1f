using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

public enum AnalyticsChannel { EventSdk, EngineService }

public enum AnalyticsValueKind { Text, Integer, Real }

/// <summary>One typed parameter of an analytics event.</summary>
public readonly struct AnalyticsParameter
{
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
        get { foreach (var p in Parameters) if (p.Name == name) return p; return null; }
    }
}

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

    internal void Record(AnalyticsChannel channel, string name, AnalyticsParameter[] parameters)
    {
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

// ---------------- the event analytics SDK ----------------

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

// ---------------- the engine's analytics service ----------------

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

// ---------------- the file writer ----------------

/// <summary>
/// Appends one JSON line per event to a file from a background task, so sending never waits for the disk.
/// Disposing drains what is queued, then closes the file.
/// </summary>
public sealed class JsonlAnalyticsWriter : IDisposable
{
    private readonly Channel<AnalyticsEvent> queue = Channel.CreateUnbounded<AnalyticsEvent>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task worker;
    private readonly Log? log;
    private int disposed;

    public JsonlAnalyticsWriter(string path, Log? log = null)
    {
        Path = path;
        this.log = log;
        worker = Task.Run(() => RunAsync(path));
    }

    public string Path { get; }

    /// <summary>Never blocks: the queue is unbounded and the writer drains it.</summary>
    public void Enqueue(AnalyticsEvent e)
    {
        if (!queue.Writer.TryWrite(e)) log?.Warning("Analytics event '" + e.Name + "' arrived after the log was closed");
    }

    /// <summary>Past this size the file becomes "NAME.1" (one previous file is kept) and a new one starts.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Opens the file for appending: only a regular file, rotated when it is full, and starting on a fresh line
    /// (a killed session may have left half an event, which must not swallow the next session's first one).
    /// </summary>
    private FileStream? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var kind = SafeFile.KindOf(path, followLinks: false);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                log?.Warning($"Analytics log '{LogText.Cut(path)}' is not a regular file; events are not written to disk");
                return null;
            }
            if (kind == FileKind.Regular && new FileInfo(path).Length >= MaxFileBytes)
                File.Move(path, path + ".1", overwrite: true);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 4096, useAsync: false);
            long length = file.Length;
            if (length > 0)
            {
                file.Position = length - 1;
                bool fresh = file.ReadByte() == '\n';
                file.Position = length;
                if (!fresh) file.WriteByte((byte)'\n');
            }
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Warning("Analytics log could not be opened: " + ex.Message);
            return null;
        }
    }

    private async Task RunAsync(string path)
    {
        FileStream? file = Open(path);
        using var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        var reader = queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var e))
                {
                    if (file == null) continue;
                    buffer.SetLength(0);
                    json.Reset(buffer);
                    Write(json, e);
                    json.Flush();
                    buffer.WriteByte((byte)'\n');
                    try
                    {
                        if (file.Length + buffer.Length > MaxFileBytes)
                        {
                            file.Dispose();
                            file = Open(path);
                            if (file == null) continue;
                        }
                        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                    }
                    catch (IOException ex) { log?.Warning("Analytics log write failed: " + ex.Message); file?.Dispose(); file = null; }
                }
                try { file?.Flush(); } catch (IOException) { }
            }
        }
        finally
        {
            file?.Dispose();
        }
    }

    internal static void Write(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        w.WriteString("time", e.UtcTime.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("channel", e.Channel == AnalyticsChannel.EventSdk ? "event_sdk" : "engine_service");
        w.WriteString("name", e.Name);
        // An array keeps the parameters' order, which the event SDK defines.
        w.WriteStartArray("params");
        foreach (var p in e.Parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            switch (p.Kind)
            {
                case AnalyticsValueKind.Text: w.WriteString("value", p.Text); break;
                case AnalyticsValueKind.Integer: w.WriteNumber("value", p.Integer); break;
                default:
                    // JSON has no NaN or infinity.
                    if (double.IsFinite(p.Real)) w.WriteNumber("value", p.Real); else w.WriteNull("value");
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.Writer.TryComplete();
        try
        {
            if (!worker.Wait(TimeSpan.FromSeconds(5))) log?.Warning("Analytics log did not finish writing in time");
        }
        catch (AggregateException ex) { log?.Warning("Analytics log writer failed: " + ex.InnerException?.Message); }
    }
}
