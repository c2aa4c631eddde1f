using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Platform.Hosting;

/// <summary>Installs the ad network and analytics stand-ins into an engine, in their headless or desktop kind.</summary>
public static class AdServices
{
    /// <summary>The window host: consent asked once and remembered in the data folder, events appended to analytics.jsonl.</summary>
    public static void InstallDesktop(Engine engine, HostOptions options)
    {
        var dir = options.ResolvedDataDir;
        var ads = Install(engine, options, new JsonlAnalyticsWriter(Path.Combine(dir, "analytics.jsonl"), engine.Log), keepEvents: false, settleWorkers: false);
        ads.Consent.InEea = true;
        ads.Consent.StorePath = Path.Combine(dir, "consent.txt");
        ads.Consent.LoadStored(engine.Log);
    }

    /// <summary>The headless host: events recorded in order, no file; the device is outside the EEA unless a test says otherwise.</summary>
    public static void InstallHeadless(Engine engine, HostOptions options) => Install(engine, options, writer: null, keepEvents: true, settleWorkers: true);

    private static AdControl Install(Engine engine, HostOptions options, JsonlAnalyticsWriter? writer, bool keepEvents, bool settleWorkers)
    {
        var overlays = Device.ToastPresenter.LayerOf(engine);
        var workers = new ServiceWorkers(engine.Log) { Settle = settleWorkers };
        engine.AddTicker(workers);
        var ads = new AdControl(engine, overlays, workers);
        engine.SetService(ads);
        engine.AddTicker(ads);
        engine.SetService(new PrimaryAdNetwork(ads));
        engine.SetService(new ConsentInformation(ads));
        engine.SetService(new FallbackAdNetwork(ads));

        var hub = new AnalyticsHub(engine.Clock, workers, writer) { Keep = keepEvents };
        engine.SetService(hub);   // disposed with the engine, which drains the file writer
        engine.SetService(new EventAnalytics(hub));
        engine.SetService(new EngineAnalytics(hub, engine.Log));
        return ads;
    }
}
