using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Ads;

/// <summary>
/// Loads, shows and reloads the app-open ad. An ad is shown only within four hours of its load; while it is up
/// every manager's banners step aside, and the first manager's top banner comes back when it closes.
/// </summary>
public sealed class AppOpenAdManager
{
    private static AppOpenAdManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<AppOpenAdManager?> instanceSlot = new();

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    private static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

    private Engine? engine;
    private AppOpenAd? ad;
    private bool isShowingAd;
    private DateTime loadTime;

    /// <summary>The app-open ad unit (configuration value, set by <see cref="AppResumeAdHook"/> from its scene value).</summary>
    public string AdUnitId { get; set; } = "";

    /// <summary>Ties the manager to the engine whose clock, log and services it uses (done by <see cref="AppResumeAdHook"/>).</summary>
    public void Attach(Engine running) => engine = running;

    private Engine Running => engine ?? throw new InvalidOperationException("The app-open ad manager is not attached to an engine");

    public bool IsShowingAd => isShowingAd;
    public bool HasAd => ad != null;
    public DateTime LoadTime => loadTime;

    /// <summary>Loaded less than four hours ago (exactly four is expired).</summary>
    public bool IsAdAvailable => ad != null && Running.Clock.UtcNow - loadTime < Lifetime;

    public void LoadAd()
    {
        var engine = Running;
        AppOpenAd.Load(AdUnitId, AdOrientation.LandscapeLeft, new AdRequest(), (loaded, error) =>
        {
            if (engine.IsMainThread) OnLoaded(engine, loaded, error);
            else engine.Post(() => OnLoaded(engine, loaded, error));
        });
    }

    private void OnLoaded(Engine engine, AppOpenAd? loaded, LoadAdError? error)
    {
        if (error != null || loaded == null)
        {
            engine.Log.Info(string.Format("Failed to load the ad. (reason: {0})", error?.ToString() ?? "no ad"));
            return;
        }
        ad = loaded;
        loadTime = engine.Clock.UtcNow;
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        var shown = ad!;
        shown.OnAdFullScreenContentClosed += Ad_OnAdFullScreenContentClosed;
        shown.OnAdFullScreenContentFailed += Ad_OnAdFullScreenContentFailed;
        shown.OnAdFullScreenContentOpened += Ad_OnAdFullScreenContentOpened;
        shown.OnAdPaid += Ad_OnAdPaid;
        shown.Show();
    }

    // ---- ad events ----

    public void Ad_OnAdFullScreenContentOpened()
    {
        var engine = Running;
        if (!engine.IsMainThread) { engine.Post(Ad_OnAdFullScreenContentOpened); return; }
        engine.Log.Info("Displayed app open ad");
        isShowingAd = true;
        Live(MediationManager.Instance)?.HideTopBanner();
        Live(MediationManager1.Instance)?.HideTopBanner();
        Live(MediationManager2.Instance)?.HideTopBanner();
        Live(MediationManager.Instance)?.HideNativeBanner();
        Live(MediationManager1.Instance)?.HideNativeBanner();
        Live(MediationManager2.Instance)?.HideNativeBanner();
    }

    public void Ad_OnAdFullScreenContentFailed(AdError error)
    {
        var engine = Running;
        if (!engine.IsMainThread) { engine.Post(() => Ad_OnAdFullScreenContentFailed(error)); return; }
        engine.Log.Info(string.Format("Failed to present the ad (reason: {0})", error.Message));
        ad = null;
        LoadAd();
    }

    public void Ad_OnAdFullScreenContentClosed()
    {
        var engine = Running;
        if (!engine.IsMainThread) { engine.Post(Ad_OnAdFullScreenContentClosed); return; }
        engine.Log.Info("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
        Live(MediationManager.Instance)?.ShowTopBanner();
    }

    /// <summary>Revenue goes to the event SDK; analytics is safe from any thread, so this needs no hand-over.</summary>
    public void Ad_OnAdPaid(AdValue? value)
    {
        if (value == null) return;
        Running.Service<EventAnalytics>().LogEvent(AnalyticsNames.EventAdImpression,
            new AnalyticsParameter(AnalyticsNames.ParameterAdPlatform, "admob"),
            new AnalyticsParameter(AnalyticsNames.ParameterAdFormat, "AppOpen"),
            new AnalyticsParameter(AnalyticsNames.ParameterCurrency, "USD"),
            new AnalyticsParameter(AnalyticsNames.ParameterValue, value.Value));
    }

    private static T? Live<T>(T? m) where T : EngineObject => EngineObject.IsAlive(m) ? m : null;
}
