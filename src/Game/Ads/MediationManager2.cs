using Morvane.Platform.Core;
using Morvane.Platform.Device;

namespace Morvane.Game.Ads;

/// <summary>
/// The third primary ad manager: the last primary step of the interstitial waterfall, before the fallback
/// network, and the banner stand-by of the other two.
/// </summary>
public sealed class MediationManager2 : AdMediationBase
{
    public static MediationManager2? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<MediationManager2?> instanceSlot = new();

    private protected override bool IsFirstManager => false;

    private protected override bool Register()
    {
        if (EngineObject.IsAlive(Instance)) return false;
        Instance = this;
        return true;
    }

    private protected override void PassInterstitialOn() => Live(FallbackAdsManager.Instance)?.ShowFallbackInterstitial();

    public override void ShowAdmobRewardedVideo()
    {
        if (Engine.Service<IDevice>().Reachability == Reachability.NotReachable) return;
        if (ShowLoadedRewarded()) return;
        RequestAdmobRewarded();
        Live(FallbackAdsManager.Instance)?.ShowFallbackRewardedAd();
    }

    /// <summary>Own banner, else a fresh one and the first manager's; the first one's own request ends the hand-over.</summary>
    public override void ShowTopBanner()
    {
        if (ShowOwnTopBanner("ShowtopBanner2")) return;
        RequestBanner();
        Live(MediationManager.Instance)?.ShowTopBanner();
    }

    public override void HideTopBanner() => HideOwnTopBanner();
    public override void ShowNativeBanner() => SetOwnNativeBanner(true, "");
    public override void HideNativeBanner() => SetOwnNativeBanner(false, "");
}
