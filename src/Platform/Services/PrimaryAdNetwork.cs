using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

public enum AdapterState { NotReady = 0, Ready = 1 }

public readonly record struct AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>What initialisation reports: the state of each mediation adapter by class name.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(IReadOnlyDictionary<string, AdapterStatus> adapters) { AdapterStatusMap = adapters; }
    public IReadOnlyDictionary<string, AdapterStatus> AdapterStatusMap { get; }
}

/// <summary>
/// The primary ad network. Initialisation completes on a worker thread, as the real one does; the game moves its
/// continuation to the main thread with <see cref="ExecuteOnMainThread"/>. Ad loads and ad events are delivered on
/// the main thread (they come from the real-time ticker or from overlay presses).
/// </summary>
public sealed class PrimaryAdNetwork
{
    private readonly AdControl control;
    private readonly Dictionary<string, AdapterStatus> adapters = new()
    {
        ["Morvane.SimulatedAdapter"] = new AdapterStatus(AdapterState.Ready, "Simulated network", 0),
    };

    public PrimaryAdNetwork(AdControl control) { this.control = control; }

    public static PrimaryAdNetwork Current => Engine.Current.Service<PrimaryAdNetwork>();

    internal AdControl Control => control;
    public bool IsInitialized { get; private set; }

    /// <summary>Adapters that report "not ready" (tests mark some to see the game's adapter log).</summary>
    public void SetAdapterState(string adapterName, AdapterState state) =>
        adapters[adapterName] = new AdapterStatus(state, state == AdapterState.Ready ? "Ready" : "Timeout", 0);

    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var status = new InitializationStatus(new Dictionary<string, AdapterStatus>(adapters));
        var log = control.Log;
        IsInitialized = true;
        control.Workers.Run(() =>
        {
            try { onComplete(status); } catch (Exception ex) { log.Exception(onComplete.Target, "PrimaryAdNetwork.Initialize", ex); }
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame.</summary>
    public void ExecuteOnMainThread(Action action) => control.Engine.Post(action);
}
