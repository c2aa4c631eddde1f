/*
 * Follows an interstitial request from the first manager through the second and third to the
 * fallback network. The main test loads ads into chosen managers by switching the simulated fill
 * on and off, then checks who opened an ad and whose ad object was replaced. The others cover a
 * request made before the managers have started, and the return from a closed full-screen ad,
 * which must not bring up an app-open ad.
 */
using Morvane.Game.Ads;
using Morvane.Platform.Device;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Ads;

/// <summary>Which network shows an interstitial, and which managers ask for a fresh one on the way.</summary>
public class InterstitialWaterfallTests
{
    /// <param name="ready">Which of the three managers hold a loaded interstitial, e.g. "-+-".</param>
    /// <param name="shown">"0", "1", "2", "fallback" or "none".</param>
    [Theory]
    [InlineData("+++", true, true, "0")]
    [InlineData("-++", true, true, "1")]
    [InlineData("--+", true, true, "2")]
    [InlineData("-+-", true, true, "1")]
    [InlineData("---", true, true, "fallback")]
    [InlineData("---", true, false, "none")]
    [InlineData("+++", false, true, "none")]
    public void The_first_ready_manager_shows_it_and_each_one_passed_asks_for_a_fresh_one(string ready, bool online, bool fallbackFilled, string shown)
    {
        // Primary fill is off from the start, so the managers begin without a loaded interstitial
        // and the loop below decides who gets one.
        using var h = new AdsHost(before: host =>
        {
            host.Ads.SetFill(AdNetwork.Primary, AdFormat.Interstitial, false);
            host.Ads.SetFill(AdNetwork.Fallback, AdFormat.Interstitial, fallbackFilled);
        });
        h.WaitReady();
        var managers = h.Managers;
        for (int i = 0; i < 3; i++)
        {
            if (ready[i] != '+') continue;
            // Fill is on only while this one manager loads. It goes off again afterwards, so the
            // fresh requests made during the show can't fill either.
            h.Ads.SetFill(AdNetwork.Primary, AdFormat.Interstitial, true);
            managers[i].RequestInterstitial();
            Assert.True(h.Host.RunUntil(() => managers[i].interstitial!.CanShowAd(), 2f));
            h.Ads.SetFill(AdNetwork.Primary, AdFormat.Interstitial, false);
        }
        var before = new InterstitialAd[3];
        string opened = "none";
        for (int i = 0; i < 3; i++)
        {
            // The handler needs its own copy. It would otherwise share the loop variable, which is
            // 3 by the time an ad opens.
            int index = i;
            // A fresh request puts a new object in the manager, so keeping the old reference is
            // enough to detect one later.
            before[i] = managers[i].interstitial!;
            before[i].OnAdOpening += () => opened = index.ToString();
        }
        if (!online)
        {
            h.Host.Device.ReachabilityValue = Reachability.NotReachable;
            h.Ads.Online = false;
        }

        h.M0.ShowAdmobInterstial();
        h.Host.Step();

        // The opening handlers are attached to primary ads only, so a fallback show is read from
        // the ad control.
        if (h.Ads.FullScreenNetwork == AdNetwork.Fallback) opened = "fallback";
        Assert.Equal(shown, opened);
        Assert.Equal(shown != "none", AppResumeAdHook.notopenAdcall);
        // Number of managers the request moved past. For "--+" the third one shows, so passed is
        // 2: managers 0 and 1 hold new ads and manager 2 keeps its own. With nothing to show all
        // three are passed when online, and none when offline.
        int passed = shown switch { "0" => 0, "1" => 1, "2" => 2, "fallback" => 3, _ => online ? 3 : 0 };
        for (int i = 0; i < 3; i++)
            Assert.Equal(i < passed, !ReferenceEquals(before[i], managers[i].interstitial));
        if (shown == "none" && online) Assert.True(h.Host.Log.Contains("OnFallbackShowFailure: [NotReady]"));
    }

    [Fact]
    public void Before_the_consent_gate_starts_the_managers_nothing_is_shown_or_requested()
    {
        using var h = new AdsHost(before: host => host.Ads.Consent.UpdateFails = true);
        h.Host.Run(1f);
        Assert.Contains(h.Host.Log.Lines, l => l.Level == Platform.Core.LogLevel.Error && l.Text.Contains("Consent information could not be updated"));
        Assert.False(h.M0.sdkInit);

        h.M0.ShowAdmobInterstial();
        h.Host.Step();

        Assert.False(h.Ads.IsShowingFullScreen);
        Assert.Null(h.M0.interstitial);
        Assert.Null(h.M1.interstitial);
        Assert.Null(h.M2.interstitial);
        // Neither a start nor a failure is logged, so the request ended before the fallback
        // network was asked to show anything.
        Assert.False(h.Host.Log.Contains("OnFallbackShowStart"));
        Assert.False(h.Host.Log.Contains("OnFallbackShowFailure"));
    }

    [Theory]
    [InlineData(OverlayKind.Interstitial)]
    [InlineData(OverlayKind.Rewarded)]
    public void A_closed_full_screen_ad_is_replaced_and_its_return_shows_no_app_open_ad(OverlayKind kind)
    {
        using var h = new AdsHost();
        h.WaitReady();
        // An app-open ad has to be ready beforehand, or its absence after the close would prove
        // nothing.
        Assert.True(h.Host.RunUntil(() => AppOpenAdManager.Instance.HasAd, 2f));
        // Reads the manager's field on each call, because the manager swaps the ad object after a
        // show.
        object? Current() => kind == OverlayKind.Interstitial ? h.M0.interstitial : h.M0.rewardedAd;
        var first = Current();
        if (kind == OverlayKind.Interstitial) h.M0.ShowAdmobInterstial(); else h.M0.ShowAdmobRewardedVideo();
        h.Host.Step();
        Assert.Equal(kind, h.Ads.FullScreenKind);
        h.Ads.Finish(true);
        h.Host.Step();

        Assert.False(h.Ads.IsShowingFullScreen);
        Assert.False(AppResumeAdHook.notopenAdcall);     // its own pause and resume were swallowed
        Assert.NotSame(first, Current());
        Assert.True(h.Host.RunUntil(() => kind == OverlayKind.Interstitial ? h.M0.interstitial!.CanShowAd() : h.M0.rewardedAd!.IsLoaded(), 2f));

        // The next real return is an ordinary one.
        h.Host.Background();
        h.Host.Foreground();
        h.Host.Step();
        // The flag was used up by the first ad's own return, so this one is free to show the
        // app-open ad.
        Assert.Equal(OverlayKind.AppOpen, h.Ads.FullScreenKind);
    }
}
