/*
 * Rewarded video and banner calls try this manager's own ad through the base class first, and look
 * elsewhere only when that helper returns false. Rewarded video then goes to FallbackAdsManager
 * and banners to MediationManager2. Other code reaches this manager through Instance, which
 * Register fills.
 */
using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>
/// The first primary ad manager, the only one the rest of the game calls. Its interstitial step passes to
/// <see cref="MediationManager1"/>; its banners fall back to <see cref="MediationManager2"/>'s.
/// </summary>
public sealed class MediationManager : AdMediationBase
{
    public static MediationManager? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<MediationManager?> instanceSlot = new();

    private protected override bool IsFirstManager => true;

    private protected override bool Register()
    {
        // A destroyed holder does not count, so a later manager can take its slot; a live one
        // keeps it and the newcomer gets false.
        if (EngineObject.IsAlive(Instance)) return false;
        Instance = this;
        return true;
    }

    private protected override void PassInterstitialOn() => Live(MediationManager1.Instance)?.ShowAdmobInterstial();

    public override void ShowAdmobRewardedVideo()
    {
        if (ShowLoadedRewarded()) return;
        // Nothing was loaded, so this requests an ad for a later call while the fallback network
        // answers the current one.
        RequestAdmobRewarded();
        Live(FallbackAdsManager.Instance)?.ShowFallbackRewardedAd();
    }

    public override void ShowTopBanner()
    {
        if (ShowOwnTopBanner("ShowtopBanner0")) return;
        Engine.Log.Info("ElseTopBanner0");
        RequestBanner();
        Live(MediationManager2.Instance)?.ShowTopBanner();
    }

    public override void HideTopBanner()
    {
        // With no own banner to hide, the one showing may be the stand-by's, so the hide follows
        // the show's path.
        if (!HideOwnTopBanner()) Live(MediationManager2.Instance)?.HideTopBanner();
    }

    public override void ShowNativeBanner()
    {
        if (!SetOwnNativeBanner(true, "Native")) Live(MediationManager2.Instance)?.ShowNativeBanner();
    }

    public override void HideNativeBanner()
    {
        if (!SetOwnNativeBanner(false, "NoNative")) Live(MediationManager2.Instance)?.HideNativeBanner();
    }
}
