/*
 * Runs the fallback ad network by placement name. A successful initialization starts the
 * interstitial and rewarded loads, a rewarded load raises isvideoLoaded, and that flag decides
 * whether a rewarded request shows a video or a toast. When a show completes, its placement is
 * loaded again. Callbacks may arrive off the main thread, so each one posts itself back to the
 * engine before it touches any state. The free coins are signalled through a settings key, not
 * paid here.
 */
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;

namespace Morvane.Game.Ads;

public delegate void DebugEvent(string message);

/// <summary>
/// The last step of the ad waterfall: interstitials and rewarded videos of the fallback network, by placement.
/// A rewarded video shown here pays free coins ("WatchYes") and nothing else. It is kept across scene loads,
/// since the primary managers (which survive them) keep calling it from every scene.
/// </summary>
public sealed class FallbackAdsManager : Script, IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener
{
    public const string BANNER_PLACEMENT = "banner";
    public const string VIDEO_PLACEMENT = "video";
    public const string REWARDED_VIDEO_PLACEMENT = "rewardedVideo";

    /// <summary>
    /// Held in an EngineLocal slot, so the instance belongs to an engine and not to the whole
    /// process.
    /// </summary>
    public static FallbackAdsManager? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<FallbackAdsManager?> instanceSlot = new();

    /// <summary>Every callback's message; the engine log gets the same line.</summary>
    public static event DebugEvent? OnDebugLog
    {
        // Adding a handler reads the slot, combines the delegates and writes the result back;
        // without the lock, two threads subscribing at once could lose one of the handlers.
        add { lock (debugLogGate) debugLogSlot.Value += value; }
        remove { lock (debugLogGate) debugLogSlot.Value -= value; }
    }
    private static readonly EngineLocal<DebugEvent?> debugLogSlot = new();
    private static readonly object debugLogGate = new();

    // Scene values.
    public string GAME_ID = "";
    public FallbackBannerPosition bannerPosition = FallbackBannerPosition.BottomCenter;

    public bool showBanner { get; private set; }
    /// <summary>
    /// Covers the rewarded placement alone: raised when its load succeeds and lowered when its show
    /// completes.
    /// </summary>
    public bool isvideoLoaded { get; private set; }
    public string toastString { get; private set; } = "";

    private FallbackAdNetwork Network => Engine.Service<FallbackAdNetwork>();

    protected override void OnCreate()
    {
        // The test is for a live object, not just a non-null one, so a destroyed manager left in
        // the slot is replaced. While a live one holds it, the newcomer's GameObject is destroyed.
        if (!EngineObject.IsAlive(Instance))
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else Destroy(GameObject);
        Initialize();
    }

    public void Initialize()
    {
        var network = Network;
        if (network.IsSupported) DebugLog(Engine.Service<IDevice>().PlatformName + " supported by Advertisement");
        // This object is passed as the listener, so the loads wait for OnInitializationComplete
        // and do not start here.
        network.Initialize(GAME_ID, false, this);
    }

    /// <summary>
    /// Null becomes an empty string. The new id is used at the next Initialize call; changing it
    /// does not restart the network.
    /// </summary>
    public void OnGameIDFieldChanged(string newInput) => GAME_ID = newInput ?? "";

    // ---- requests ----

    public void ShowFallbackRewardedAd()
    {
        Engine.Log.Info("RewardedVideoCalled");
        if (isvideoLoaded)
        {
            Network.Show(REWARDED_VIDEO_PLACEMENT, this);
            return;
        }
        // Nothing is loaded from here; the player just gets the message, and a later call works
        // once a load has succeeded.
        MyShowToastMethod(Engine.Ui.Words["toast.videoNotLoaded"]);
    }

    public void ShowFallbackInterstitial() => Network.Show(VIDEO_PLACEMENT, this);

    public void LoadFallbackRewardedAd() => Network.Load(REWARDED_VIDEO_PLACEMENT, this);
    public void LoadFallbackInterstitial() => Network.Load(VIDEO_PLACEMENT, this);

    public void ToggleBanner()
    {
        // The flag flips before the network is called. Starting from hidden, the first call sets
        // the position and shows the banner, and the second hides it.
        bool wasShown = showBanner;
        showBanner = !wasShown;
        var network = Network;
        if (wasShown) network.HideBanner();
        else
        {
            network.SetBannerPosition(bannerPosition);
            network.ShowBanner(BANNER_PLACEMENT);
        }
    }

    /// <summary>
    /// Writes the same key that AdMediationBase sets when a reward has no other purpose pending. No
    /// coin balance is changed here.
    /// </summary>
    public void watchedvideo() => Engine.Service<SettingsStore>().SetInt(SettingsKeys.WatchYes, 1);

    // ---- network callbacks ----

    public void OnInitializationComplete()
    {
        // Off the main thread the method queues itself and returns; the queued call then passes
        // this test and does the work once. The other callbacks follow the same pattern, capturing
        // their arguments.
        if (!Engine.IsMainThread) { Engine.Post(OnInitializationComplete); return; }
        DebugLog("Init Success");
        LoadFallbackInterstitial();
        LoadFallbackRewardedAd();
    }

    public void OnInitializationFailed(FallbackInitializationError error, string message)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnInitializationFailed(error, message)); return; }
        DebugLog($"Init Failed: [{error}]: {message}");
    }

    public void OnFallbackAdLoaded(string placementId)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnFallbackAdLoaded(placementId)); return; }
        DebugLog("Load Success: " + placementId);
        // A loaded interstitial is only logged, since no flag is kept for it.
        if (placementId == REWARDED_VIDEO_PLACEMENT) isvideoLoaded = true;
    }

    public void OnFallbackAdFailedToLoad(string placementId, FallbackLoadError error, string message)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnFallbackAdFailedToLoad(placementId, error, message)); return; }
        // A failed load is logged and not retried here.
        DebugLog($"Load Failed: [{error}:{placementId}] {message}");
    }

    public void OnFallbackShowFailure(string placementId, FallbackShowError error, string message)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnFallbackShowFailure(placementId, error, message)); return; }
        DebugLog($"OnFallbackShowFailure: [{error}]: {message}");
    }

    public void OnFallbackShowStart(string placementId)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnFallbackShowStart(placementId)); return; }
        // Keeps the app-open ad from appearing on top of this one: AppResumeAdHook skips pause
        // notifications while the flag is set and clears it on the second.
        AppResumeAdHook.notopenAdcall = true;
        DebugLog("OnFallbackShowStart: " + placementId);
    }

    public void OnFallbackShowClick(string placementId)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnFallbackShowClick(placementId)); return; }
        DebugLog("OnFallbackShowClick: " + placementId);
    }

    /// <summary>
    /// A rewarded placement pays the free coins whatever its completion state (completed, skipped or unknown):
    /// this network does not tell them apart. The placement is loaded again.
    /// </summary>
    public void OnFallbackShowComplete(string placementId, FallbackShowCompletionState state)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => OnFallbackShowComplete(placementId, state)); return; }
        DebugLog($"OnFallbackShowComplete: [{state}]: {placementId}");
        // Any other placement pays nothing and leads to a new interstitial load.
        if (placementId != REWARDED_VIDEO_PLACEMENT)
        {
            LoadFallbackInterstitial();
            return;
        }
        watchedvideo();
        LoadFallbackRewardedAd();
        isvideoLoaded = false;
        MyShowToastMethod(Engine.Ui.Words["toast.freeCoins"]);
    }

    // ---- debug event and toast ----

    public void DebugLog(string msg)
    {
        Engine.Log.Info(msg);
        // Looks the handlers up by this manager's own engine, so subscribers are those of the
        // engine whose log just got the line.
        var handlers = debugLogSlot[Engine];
        if (handlers == null) return;
        // Handlers are called one by one so that an exception in one is logged and the rest still
        // get the message.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((DebugEvent)d)(msg); }
            catch (Exception ex) { Engine.Log.Exception(this, "OnDebugLog", ex); }
        }
    }

    /// <summary>A short device message where the platform shows them (the desktop's in-window toast).</summary>
    public void MyShowToastMethod(string message)
    {
        var device = Engine.Service<IDevice>();
        // Without toast support the method leaves toastString as it was, so that property holds
        // the last message actually passed to the device.
        if (!device.HasToasts) return;
        toastString = message;
        device.ShowToast(message);
    }
}
