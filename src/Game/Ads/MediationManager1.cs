/*
 * MediationManager passes an interstitial here, and PassInterstitialOn hands it to
 * MediationManager2 in turn. Hide calls and native banners use this manager's own banner first and
 * go to MediationManager2 when the base helper returns false. Rewarded video has no other network
 * behind it here.
 */
using Morvane.Platform.Core;

namespace Morvane.Game.Ads;

/// <summary>The second primary ad manager: the interstitial waterfall's middle step. Its rewarded video is never shown by the game.</summary>
public sealed class MediationManager1 : AdMediationBase
{
    public static MediationManager1? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly EngineLocal<MediationManager1?> instanceSlot = new();

    private protected override bool IsFirstManager => false;

    private protected override bool Register()
    {
        // Testing for a live holder rather than for null lets a new manager replace a destroyed
        // one still in the slot.
        if (EngineObject.IsAlive(Instance)) return false;
        Instance = this;
        return true;
    }

    private protected override void PassInterstitialOn() => Live(MediationManager2.Instance)?.ShowAdmobInterstial();

    public override void ShowAdmobRewardedVideo()
    {
        // A call that finds nothing loaded only sends the request, so no video plays until a later
        // call.
        if (!ShowLoadedRewarded()) RequestAdmobRewarded();
    }

    public override void ShowTopBanner()
    {
        if (!ShowOwnTopBanner("ShowtopBanner1")) RequestBanner();
        Live(MediationManager2.Instance)?.ShowTopBanner();
    }

    public override void HideTopBanner()
    {
        if (!HideOwnTopBanner()) Live(MediationManager2.Instance)?.HideTopBanner();
    }

    public override void ShowNativeBanner()
    {
        if (!SetOwnNativeBanner(true, "")) Live(MediationManager2.Instance)?.ShowNativeBanner();
    }

    public override void HideNativeBanner()
    {
        if (!SetOwnNativeBanner(false, "")) Live(MediationManager2.Instance)?.HideNativeBanner();
    }
}
