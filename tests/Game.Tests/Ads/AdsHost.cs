using Morvane.Game.Ads;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Ads;

/// <summary>
/// A host whose first scene, "Boot", places the services as the game's first scene does, then optionally moves
/// on to the gameplay scene on a chosen level. Loads are quick so the waterfall is ready within a few frames.
/// </summary>
public sealed class AdsHost : IDisposable
{
    public const string Boot = "Boot";
    public const string DoubleCoins = "Subcanvas/Success_PopUp/Card/DoubleCoins";
    public const string OkButton = "Subcanvas/LvlInfo_PopUp/Card/OkButton";

    /// <param name="level">Go on to the gameplay scene on this level; null stays in the boot scene.</param>
    /// <param name="before">Runs before the first scene: fill, reachability, consent of the simulated device.</param>
    /// <param name="placements">How many times the boot scene's build places the services.</param>
    /// <param name="region">Where the consent rules place the player.</param>
    public AdsHost(int? level = null, Action<HeadlessHost>? before = null, IClock? clock = null, int placements = 1,
        ConsentRegion region = ConsentRegion.OutsideEea)
    {
        Host = new HeadlessHost(new HostOptions
        {
            DataDir = TempData.NewDir(),
            Clock = clock,
            ConsentRegion = region,
            Scenes = r =>
            {
                GameScenes.Register(r);
                r.Add(Boot, scene =>
                {
                    for (int i = 0; i < placements; i++) ServicesBootstrap.Place(scene.Engine);
                    if (level != null) scene.Engine.Scenes.LoadScene(SceneNames.Gameplay);
                });
            },
        });
        Host.Ads.MinLoadDelay = 0.1f;
        Host.Ads.MaxLoadDelay = 0.2f;
        if (level is int l)
        {
            mainmenu.Choice = l >= 15 ? 1 : 0;
            Host.Settings.SetInt(SettingsKeys.LevelKeyFor(mainmenu.Choice), l);
            Host.Settings.SetInt(SettingsKeys.Tutorial, 0);
        }
        // The game's own privacy question has been answered (the ad network's consent form waits for it).
        Host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        before?.Invoke(Host);
        Host.Start(Boot);
    }

    public HeadlessHost Host { get; }
    public AdControl Ads => Host.Ads;
    public MediationManager M0 => MediationManager.Instance!;
    public MediationManager1 M1 => MediationManager1.Instance!;
    public MediationManager2 M2 => MediationManager2.Instance!;
    public IReadOnlyList<AdMediationBase> Managers => new AdMediationBase[] { M0, M1, M2 };
    public FallbackAdsManager Fallback => FallbackAdsManager.Instance!;

    public int Coins => Host.Settings.GetInt(SettingsKeys.TotalScore);

    /// <summary>Steps until the three managers are started and every ad that has fill has arrived.</summary>
    public void WaitReady()
    {
        bool Ready(AdMediationBase m) =>
            m.sdkInit
            && (!Ads.GetFill(AdNetwork.Primary, AdFormat.Rewarded) || m.rewardedAd?.IsLoaded() == true)
            && (!Ads.GetFill(AdNetwork.Primary, AdFormat.Interstitial) || m.interstitial?.CanShowAd() == true)
            && (!Ads.GetFill(AdNetwork.Primary, AdFormat.Banner) || m.bannerView?.IsLoaded == true);
        Assert.True(Host.RunUntil(() =>
            MediationManager.Instance != null && Ready(M0) && Ready(M1) && Ready(M2)
            && (!Ads.GetFill(AdNetwork.Fallback, AdFormat.Rewarded) || Fallback.isvideoLoaded)
            && (!Ads.GetFill(AdNetwork.Fallback, AdFormat.Interstitial) || Host.Engine.Service<FallbackAdNetwork>().IsLoaded(FallbackAdsManager.VIDEO_PLACEMENT)),
            5f), "the ad managers never got ready");
    }

    /// <summary>Waits for the managers, then plays the level up to its success panel.</summary>
    public void ReachSuccessPanel()
    {
        WaitReady();
        Assert.True(Host.RunUntil(() => Host.IsClickable(OkButton), 20f), "the objective popup never offered OK");
        Host.Click(OkButton);
        Host.Step();
        Morvane.Game.Level.GameManager.instance!.levelcomplete();
        Host.Run(3.2f);
        Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
        Host.Step();
        Assert.True(Host.IsClickable(DoubleCoins));
    }

    /// <summary>Sets fill on both networks for the full-screen formats that should not interrupt a test.</summary>
    public static void NoInterstitials(HeadlessHost host)
    {
        host.Ads.SetFill(AdNetwork.Primary, AdFormat.Interstitial, false);
        host.Ads.SetFill(AdNetwork.Fallback, AdFormat.Interstitial, false);
    }

    public void Dispose() => Host.Dispose();
}
