using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;
using Morvane.Platform.Web;

namespace Morvane.Platform.Hosting;

/// <summary>What every host does the same way: make a fresh engine, register scenes, install services.</summary>
public static class HostCore
{
    public static Engine CreateEngine(HostOptions options, HostServices services)
    {
        var registry = new SceneRegistry();
        options.Scenes?.Invoke(registry);
        // Checked and claimed before anything is made: a second copy on the same folder is refused here, having
        // touched neither the folder nor any other engine.
        var folder = DataFolder.Claim(options.ResolvedDataDir);
        var engine = new Engine(registry, services.Clock);
        engine.ReleaseLast(folder);
        engine.Log.Echo = options.EchoLog;
        if (options.Mute) engine.Audio.SwitchAllOff();
        try
        {
            engine.Log.OpenFile(Path.Combine(folder.Path, options.LogFileName));
            using (engine.Enter()) Install(engine, folder, options, services);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
        // Made whole: from here the caller's work runs in this engine until it enters or runs another.
        engine.BecomeCurrent();
        return engine;
    }

    /// <summary>What the player reads when progress stops being saved, and when it is saved again.</summary>
    public static readonly string SaveFailedToast = PlatformWords.English[PlatformWords.ToastSaveFailed];
    public static readonly string SavedAgainToast = PlatformWords.English[PlatformWords.ToastSavedAgain];

    private static void Install(Engine engine, DataFolder folder, HostOptions options, HostServices services)
    {
        string dir = folder.Path;
        var store = new SettingsStore(dir, engine.Log) { FolderStillOurs = folder.IsStillAtPath };
        engine.SetService(store);
        engine.SetService(new FocusPolicy(engine));
        engine.SetService(services.Window ?? new HeadlessWindowSettings { FrameCap = options.FrameRate });
        var device = services.Device(engine, ToastPresenter.Install(engine));
        engine.SetService(device);
        engine.SetService<IDevice>(device);
        // A save that fails is the player's business, not only the log's: once when it starts, once when it ends.
        var words = engine.Ui.Words;
        store.SaveFailed += reason => device.ShowToast(words.Format(PlatformWords.ToastSaveFailed,
            PlatformWords.SaveReasons.TryGetValue(reason, out var key) ? new Words.Ref(key) : reason));
        store.SavedAgain += () => device.ShowToast(words[PlatformWords.ToastSavedAgain]);
        engine.SetService(new WebService(engine, services.WebLoopbackOnly));
        if (services.Audio != null) engine.Audio.SetBackend(services.Audio);

        var workers = new ServiceWorkers(engine.Log) { Settle = services.SettleWorkers };
        engine.AddTicker(workers);
        var ads = new AdControl(engine, ToastPresenter.LayerOf(engine), workers);
        engine.SetService(ads);
        engine.AddTicker(ads);
        engine.SetService(new PrimaryAdNetwork(ads));
        engine.SetService(new ConsentInformation(ads));
        engine.SetService(new FallbackAdNetwork(ads));
        ads.Consent.InEea = options.ConsentRegion == ConsentRegion.Eea;
        if (services.RemembersConsent)
        {
            ads.Consent.StorePath = Path.Combine(dir, "consent.txt");
            ads.Consent.LoadStored(engine.Log);
        }

        var writer = services.Analytics == AnalyticsSink.JsonlFile
            ? new JsonlAnalyticsWriter(Path.Combine(dir, "analytics.jsonl"), engine.Log)
            : null;
        var hub = new AnalyticsHub(engine.Clock, workers, writer) { Keep = services.Analytics == AnalyticsSink.Memory };
        engine.SetService(hub);   // disposed with the engine, which drains the file writer
        engine.SetService(new EventAnalytics(hub));
        engine.SetService(new EngineAnalytics(hub, engine.Log));
    }
}
