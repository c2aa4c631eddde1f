using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;

namespace Morvane.Game.Ads;

/// <summary>
/// What the three primary ad managers share: their ad units, the four ads each keeps loaded, the SDK event
/// handlers and the reward routing. The classes differ only in where a cascade goes next and in the first
/// manager's extra log lines; those are the abstract members.
/// </summary>
public abstract class AdMediationBase : Script
{
    // Scene values, filled from the services configuration.
    public string banner_Id = "";
    public string interstitial_Id = "";
    public string rewardedVideo_Id = "";

    /// <summary>When raised, the next rewarded close shows "You Win 100 Coins"; raised when a reward pays free coins.</summary>
    public bool showtxt;

    public BannerView? bannerView { get; private set; }
    public BannerView? nativebannerView { get; private set; }
    public InterstitialAd? interstitial { get; private set; }
    public RewardedAd? rewardedAd { get; private set; }
    public bool sdkInit { get; private set; }

    /// <summary>The text of the toast last asked for.</summary>
    public string toastString { get; private set; } = "";

    private PrimaryAdNetwork? network;

    /// <summary>The first manager logs an extra line for its top banner's requests and events.</summary>
    private protected abstract bool IsFirstManager { get; }

    /// <summary>Claims the class's instance slot; false when a live manager of the class already holds it.</summary>
    private protected abstract bool Register();

    protected override void OnCreate()
    {
        if (!Register())
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    // ---- start ----

    public void AdsInitilize()
    {
        network = Engine.Service<PrimaryAdNetwork>();
        network.Initialize(HandleInitCompleteAction);
        network.Initialize(LogAdapterStates);
        RequestAll();
        sdkInit = true;
    }

    /// <summary>Runs on the SDK's worker thread: the requests go to the main thread's next frame.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        var net = network;
        if (net == null) return;
        net.ExecuteOnMainThread(() =>
        {
            if (!IsDestroyed) RequestAll();
        });
    }

    // Worker thread too; the log is safe to write from any thread and nothing else is touched.
    private void LogAdapterStates(InitializationStatus status)
    {
        var log = Engine.Log;
        foreach (var (name, adapter) in status.AdapterStatusMap)
        {
            if (adapter.InitializationState == AdapterState.NotReady) log.Info("Adapter: " + name + " not ready.");
            else if (adapter.InitializationState == AdapterState.Ready) log.Info("Adapter: " + name + " is initialized.");
        }
    }

    private void RequestAll()
    {
        RequestBanner();
        RequestInterstitial();
        RequestAdmobRewarded();
        RequestNativeBanner();
        ShowTopBanner();
    }

    // ---- requests ----

    public AdRequest CreateAdRequest() => new();

    public void RequestBanner()
    {
        bannerView?.Destroy();
        var b = new BannerView(banner_Id, AdSize.Banner, AdPosition.Top);
        bannerView = b;
        if (IsFirstManager) Engine.Log.Info("BannerRequest");
        b.OnBannerAdLoaded += HandleAdLoaded;
        b.OnBannerAdLoadFailed += HandleAdFailedToLoad;
        b.OnAdFullScreenContentOpened += HandleAdOpened;
        b.OnAdFullScreenContentClosed += HandleAdClosed;
        b.LoadAd(CreateAdRequest());
        b.Hide();
    }

    public void RequestNativeBanner()
    {
        nativebannerView?.Destroy();
        var b = new BannerView(banner_Id, AdSize.MediumRectangle, 0, 52);
        nativebannerView = b;
        b.LoadAd(CreateAdRequest());
        b.Hide();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = new InterstitialAd(interstitial_Id);
        interstitial = ad;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.LoadAd(CreateAdRequest());
    }

    public void RequestAdmobRewarded()
    {
        // The old object is finished with (closed, or never loaded); destroying it keeps a late load of it from
        // logging as if the current ad had arrived.
        rewardedAd?.Destroy();
        var ad = new RewardedAd(rewardedVideo_Id);
        rewardedAd = ad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.LoadAd(CreateAdRequest());
    }

    // ---- showing ----

    /// <summary>This manager's step of the interstitial waterfall; the next step is <see cref="PassInterstitialOn"/>.</summary>
    public void ShowAdmobInterstial()
    {
        if (Engine.Service<IDevice>().Reachability == Reachability.NotReachable || !sdkInit) return;
        if (interstitial != null && interstitial.CanShowAd())
        {
            interstitial.Show();
            return;
        }
        RequestInterstitial();
        PassInterstitialOn();
    }

    private protected abstract void PassInterstitialOn();

    public abstract void ShowAdmobRewardedVideo();
    public abstract void ShowTopBanner();
    public abstract void HideTopBanner();
    public abstract void ShowNativeBanner();
    public abstract void HideNativeBanner();

    /// <summary>Shows the loaded rewarded ad; false when there is none to show.</summary>
    private protected bool ShowLoadedRewarded()
    {
        if (rewardedAd == null || !rewardedAd.IsLoaded()) return false;
        rewardedAd.Show();
        return true;
    }

    private protected bool ShowOwnTopBanner(string line)
    {
        if (bannerView == null) return false;
        if (line.Length > 0) Engine.Log.Info(line);
        bannerView.Show();
        return true;
    }

    private protected bool HideOwnTopBanner()
    {
        if (bannerView == null) return false;
        bannerView.Hide();
        return true;
    }

    private protected bool SetOwnNativeBanner(bool show, string line)
    {
        if (nativebannerView == null) return false;
        if (line.Length > 0) Engine.Log.Info(line);
        if (show) nativebannerView.Show(); else nativebannerView.Hide();
        return true;
    }

    /// <summary>The live manager behind a registry slot, or null: a cascade step to a missing manager does nothing.</summary>
    private protected static T? Live<T>(T? manager) where T : EngineObject => manager != null && !manager.IsDestroyed ? manager : null;

    // ---- top banner events ----

    public void HandleAdLoaded()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleAdLoaded); return; }
        if (IsFirstManager) Engine.Log.Info("Banner0loaded");
        Engine.Log.Info("HandleAdLoaded event received");
    }

    public void HandleAdFailedToLoad(LoadAdError error)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => HandleAdFailedToLoad(error)); return; }
        if (IsFirstManager) Engine.Log.Info("Banner0Failed");
        Engine.Log.Info("HandleFailedToReceiveAd event received with message: " + error);
    }

    public void HandleAdOpened()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleAdOpened); return; }
        if (IsFirstManager) Engine.Log.Info("Banner0Opened");
        Engine.Log.Info("HandleAdOpened event received");
    }

    public void HandleAdClosed()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleAdClosed); return; }
        if (IsFirstManager) Engine.Log.Info("Banner0close");
        Engine.Log.Info("HandleAdClosed event received");
    }

    // ---- interstitial events ----

    public void HandleOnAdLoaded()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleOnAdLoaded); return; }
        Engine.Log.Info("HandleAdLoaded event received");
    }

    public void HandleOnAdFailedToLoad(LoadAdError error)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => HandleOnAdFailedToLoad(error)); return; }
        Engine.Log.Info("HandleFailedToReceiveAd event received with message: " + error);
    }

    public void HandleOnAdOpened()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleOnAdOpened); return; }
        AppResumeAdHook.notopenAdcall = true;
        Engine.Log.Info("HandleAdOpened event received");
    }

    public void HandleOnAdClosed()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleOnAdClosed); return; }
        Engine.Log.Info("HandleAdClosed event received");
        RequestInterstitial();
    }

    // ---- rewarded events ----

    public void HandleRewardedAdLoaded()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleRewardedAdLoaded); return; }
        Engine.Log.Info("HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdOpening()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleRewardedAdOpening); return; }
        AppResumeAdHook.notopenAdcall = true;
        Engine.Log.Info("HandleRewardedAdOpening event received");
    }

    public void HandleRewardedAdFailedToShow(AdError error)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => HandleRewardedAdFailedToShow(error)); return; }
        Engine.Log.Info("HandleRewardedAdFailedToShow event received with message: " + error.Message);
    }

    public void HandleRewardedAdClosed()
    {
        if (!Engine.IsMainThread) { Engine.Post(HandleRewardedAdClosed); return; }
        Engine.Log.Info("HandleRewardedAdClosed event received");
        RequestAdmobRewarded();
        if (showtxt)
        {
            MyShowToastMethod(Engine.Ui.Words["toast.freeCoins"]);
            showtxt = false;
        }
    }

    /// <summary>
    /// Pays the reward to the screen whose flag is set, first flag first. A flag whose screen no longer exists
    /// (its scene was left) can never be honoured: it is cleared and the next test decides, so the video just
    /// watched still pays and the stale flag cannot catch a later reward.
    /// </summary>
    public void HandleUserEarnedReward(Reward reward)
    {
        if (!Engine.IsMainThread) { Engine.Post(() => HandleUserEarnedReward(reward)); return; }
        var store = Engine.Service<SettingsStore>();

        if (store.GetInt(SettingsKeys.DoubleCoin) == 1)
        {
            if (LevelRewards.Live is { } level)
            {
                // The cleared flag and the coins it pays are saved as one: never both, never neither.
                using var batch = store.BeginBatch();
                store.SetInt(SettingsKeys.DoubleCoin, 0);
                level.DoubleCoinPanel();
                batch.Commit();
                return;
            }
            store.SetInt(SettingsKeys.DoubleCoin, 0);
            Engine.Log.Warning("Double-coins reward left over from a closed level; paid by the next purpose instead");
        }

        if (LevelSelectionRewards.IsPending)
        {
            if (LevelSelectionRewards.IsScreenAlive)
            {
                LevelSelectionRewards.Grant!();
                LevelSelectionRewards.Clear();
                return;
            }
            LevelSelectionRewards.Clear();
            Engine.Log.Warning("Level-unlock reward left over from a closed level selection; paid by the next purpose instead");
        }

        if (LevelRewards.SkipPending)
        {
            if (LevelRewards.Live is { } level)
            {
                level.RewardisGranted1();
                LevelRewards.SkipPending = false;
                return;
            }
            LevelRewards.SkipPending = false;
            Engine.Log.Warning("Level-skip reward left over from a closed level; paid by the next purpose instead");
        }

        store.SetInt(SettingsKeys.WatchYes, 1);
        showtxt = true;
    }

    // ---- device toast ----

    /// <summary>A short device message where the platform shows them (the desktop's in-window toast).</summary>
    public void MyShowToastMethod(string message)
    {
        var device = Engine.Service<IDevice>();
        if (!device.HasToasts) return;
        toastString = message;
        device.ShowToast(message);
    }
}
