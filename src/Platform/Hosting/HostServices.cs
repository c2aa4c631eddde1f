using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Device;

namespace Morvane.Platform.Hosting;

/// <summary>Where the analytics events of a run go.</summary>
public enum AnalyticsSink
{
    /// <summary>Kept in memory in order (tests read them back).</summary>
    Memory,
    /// <summary>Appended to "analytics.jsonl" in the data folder, nothing kept in memory.</summary>
    JsonlFile,
}

/// <summary>
/// What a host plugs into its engine, in one description that every host fills. <see cref="HostCore"/> installs it
/// together with what is the same everywhere (settings, toasts, ad networks, consent, both analytics channels).
/// </summary>
public sealed record HostServices
{
    /// <summary>Makes the device once the toast layer exists.</summary>
    public required Func<Engine, ToastPresenter, DeviceBase> Device { get; init; }

    /// <summary>Web requests may only go to this machine (a test never depends on the outside network).</summary>
    public bool WebLoopbackOnly { get; init; }

    /// <summary>The engine's wall clock; the system clock when null.</summary>
    public IClock? Clock { get; init; }

    /// <summary>The sound output; null keeps the engine's silent recording backend.</summary>
    public IAudioBackend? Audio { get; init; }

    public AnalyticsSink Analytics { get; init; } = AnalyticsSink.Memory;

    /// <summary>The consent answer is kept in the data folder ("consent.txt") and not asked again.</summary>
    public bool RemembersConsent { get; init; }

    /// <summary>The window's live settings; a host without a window keeps plain values.</summary>
    public IWindowSettings? Window { get; init; }

    /// <summary>Service work finishes in frame order (deterministic runs) rather than on worker timing.</summary>
    public bool SettleWorkers { get; init; }
}
