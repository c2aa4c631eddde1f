/*
 * Starts the game's services through AdsHost and checks what a run ends up with: one copy of each
 * services object that survives scene loads, the ad units each manager uses, when the consent form
 * appears, and how analytics starts or fails. Conditions of the simulated device are set through
 * the host's constructor or its callback, because they have to be in place before the boot scene
 * runs. The tests then step frames until an outcome shows or time runs out, and often use log
 * lines as evidence. A second class checks that steady frames allocate nothing.
 */
using Morvane.Game.Ads;
using Morvane.Game.Analytics;
using Morvane.Game.Scenes.Inspect;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Ads;

/// <summary>The services objects placed once per run, their configuration, and the analytics start-up.</summary>
public class ServicesStartUpTests
{
    [Fact]
    public void The_services_are_placed_once_survive_every_load_and_keep_the_fallback_in_reach()
    {
        // Placed twice while the boot scene is built, before any manager has registered itself.
        using var h = new AdsHost(level: 3, before: AdsHost.NoInterstitials, placements: 2);
        h.WaitReady();
        // Remembered before the loads, in the same order as the array compared later, so a
        // replaced manager shows up at its own position.
        var first = new object[] { h.M0, h.M1, h.M2, h.Fallback, AppResumeAdHook.instance! };

        ServicesBootstrap.Place(h.Host.Engine);         // a later scene calls it again
        h.Host.Engine.Scenes.LoadScene(h.Host.ActiveScene.BuildIndex);   // a restart
        h.Host.Step(2);
        h.Host.Engine.Scenes.LoadScene(RenderCheckScene.Name);          // a scene without any ad object
        h.Host.Step(2);

        Assert.Equal(first, new object[] { MediationManager.Instance!, MediationManager1.Instance!, MediationManager2.Instance!, FallbackAdsManager.Instance!, AppResumeAdHook.instance! });
        // Counting the objects finds a leftover duplicate, which the static Instance would hide
        // because it refers to only one of them.
        Assert.Single(h.Host.Engine.FindObjectsOfType<MediationManager>());
        Assert.Single(h.Host.Engine.FindObjectsOfType<FallbackAdsManager>());
        Assert.Single(h.Host.Engine.FindObjectsOfType<GDPRScript>());
        Assert.Single(h.Host.Engine.FindObjectsOfType<AnalyticsBootstrap>());
        Assert.Single(h.Host.Engine.FindObjectsOfType<AppResumeAdHook>());
        Assert.Equal(1, h.Host.Log.Texts.Count(t => t == "Init Success"));   // one consent gate, one fallback start
        Assert.Equal(2, h.Host.Log.Texts.Count(t => t == "BannerRequest"));
        // Living in the persistent scene is what carries these objects through a load, which drops
        // the objects of the scene being left.
        Assert.All(first, o => Assert.Same(h.Host.Engine.Scenes.PersistentScene, ((Component)o).GameObject.Scene));

        // The waterfall still ends at the fallback network after the loads.
        h.Host.Ads.SetFill(AdNetwork.Fallback, AdFormat.Interstitial, true);
        // The fallback had no interstitial fill when it started, so turning fill on is not enough
        // and a new load has to be requested.
        h.Fallback.LoadFallbackInterstitial();
        Assert.True(h.Host.RunUntil(() => h.Host.Engine.Service<FallbackAdNetwork>().IsLoaded(FallbackAdsManager.VIDEO_PLACEMENT), 2f));
        // The primary network still has no interstitial fill, so this request has to pass down to
        // the fallback.
        h.M0.ShowAdmobInterstial();
        h.Host.Step();
        Assert.Equal(AdNetwork.Fallback, h.Host.Ads.FullScreenNetwork);
        // Only error lines that mention an exception fail the test; other error lines are let
        // through.
        Assert.DoesNotContain(h.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Exception"));
    }

    [Fact]
    public void Each_manager_uses_its_own_configured_units_and_no_identifier_reaches_the_log()
    {
        using var h = new AdsHost();
        h.WaitReady();
        // Same order as h.Managers, since the loop pairs the two by index.
        var units = new[] { ServicesConfiguration.Primary0, ServicesConfiguration.Primary1, ServicesConfiguration.Primary2 };
        for (int i = 0; i < 3; i++)
        {
            var m = h.Managers[i];
            Assert.Equal(units[i].Banner, m.bannerView!.AdUnitId);
            Assert.Equal(units[i].Banner, m.nativebannerView!.AdUnitId);
            Assert.Equal(units[i].Interstitial, m.interstitial!.AdUnitId);
            Assert.Equal(units[i].Rewarded, m.rewardedAd!.AdUnitId);
        }
        // Without this check the loop would also pass if all three managers were configured with
        // one and the same unit.
        Assert.Equal(3, units.Select(u => u.Interstitial).Distinct().Count());
        Assert.Equal(ServicesConfiguration.FallbackGameId, h.Host.Engine.Service<FallbackAdNetwork>().GameId);
        Assert.Equal(ServicesConfiguration.AppOpen, AppOpenAdManager.Instance.AdUnitId);

        var ids = units.SelectMany(u => new[] { u.Banner, u.Interstitial, u.Rewarded })
            .Append(ServicesConfiguration.AppOpen).Append(ServicesConfiguration.FallbackGameId).Append(ServicesConfiguration.ConsentTestDevice);
        // Looks for each identifier anywhere within a line, so one built into a longer message is
        // caught as well. The two checks that follow show that the log was being written, so the
        // absence means something.
        Assert.DoesNotContain(h.Host.Log.Texts, line => ids.Any(id => line.Contains(id, StringComparison.Ordinal)));
        Assert.True(h.Host.Log.Contains("Adapter: Morvane.SimulatedAdapter is initialized."));
        Assert.True(h.Host.Log.Contains("Init Success"));
    }

    [Fact]
    public void On_the_consent_test_device_the_form_is_shown_and_the_managers_start_behind_it()
    {
        // The host's region is outside the EEA by default, where no form appears; matching the
        // configured test device is what brings it up here.
        using var h = new AdsHost(before: host => host.Ads.Consent.DeviceHashedId = ServicesConfiguration.ConsentTestDevice);
        Assert.True(h.Host.RunUntil(() => h.Host.Ads.IsOnScreen(OverlayKind.ConsentForm), 2f));
        // Nobody has answered the form yet, so this shows that the managers do not wait for the
        // answer.
        Assert.True(h.Host.RunUntil(() => h.M2.sdkInit, 2f));
        Assert.True(h.Host.Ads.Press("accept"));
        h.Host.Run(0.5f);
        Assert.Equal(ConsentStatus.Obtained, h.Host.Engine.Service<ConsentInformation>().ConsentStatus);
        Assert.False(h.Host.Ads.IsOnScreen(OverlayKind.ConsentForm));   // the reloaded form is kept, not shown
        Assert.NotNull(FindGate(h).consentForm);
    }

    [Theory]
    [InlineData(ConsentRegion.Eea, true)]
    [InlineData(ConsentRegion.OutsideEea, false)]
    public void The_consent_form_is_shown_only_to_a_player_in_the_eea(ConsentRegion region, bool asked)
    {
        using var h = new AdsHost(region: region);
        // RunUntil gives back false when the time is up, so the case outside the EEA runs the full
        // two seconds before it counts as not shown.
        bool shown = h.Host.RunUntil(() => h.Host.Ads.IsOnScreen(OverlayKind.ConsentForm), 2f);
        Assert.Equal(asked, shown);
        // The form is never answered in this test, so inside the EEA the status is still Required
        // and not Obtained.
        var expected = asked ? ConsentStatus.Required : ConsentStatus.NotRequired;
        Assert.Equal(expected, h.Host.Engine.Service<ConsentInformation>().ConsentStatus);
        Assert.True(h.Host.RunUntil(() => h.M0.sdkInit && h.M2.sdkInit, 2f), "the managers did not start");
    }

    private static GDPRScript FindGate(AdsHost h) => h.Host.Engine.FindObjectOfType<GDPRScript>()!;

    [Theory]
    [InlineData(DependencyStatus.Available, null)]
    [InlineData(DependencyStatus.UnavailableMissing, "UnavailableMissing")]
    public void The_event_sdk_is_readied_only_when_its_dependencies_resolve(DependencyStatus status, string? error)
    {
        using var h = new AdsHost(before: host => host.Analytics.DependencyStatus = status);
        var sdk = h.Host.Engine.Service<EventAnalytics>();
        // The check completes on a worker thread; wait for either outcome, then look for the other.
        Assert.True(h.Host.RunUntil(() => sdk.HasDefaultInstance || h.Host.Log.Lines.Any(l => l.Level == LogLevel.Error), 2f));
        // A few more frames give the opposite outcome a chance to appear, so that a run which both
        // readies the SDK and logs an error is caught.
        h.Host.Step(3);
        Assert.Equal(error == null, sdk.HasDefaultInstance);
        var errors = h.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_consent_check_of_the_engine_service_is_one_plain_log_line()
    {
        using var h = new AdsHost(before: host => host.Analytics.ConsentCheckFailure = "Consent for analytics is missing");
        Assert.True(h.Host.RunUntil(() => h.Host.Log.Contains("Consent for analytics is missing"), 2f));
        h.Host.Step(3);
        // Single fails on a repeated line as well as on a missing one, and returns the match so
        // that its level can be checked.
        var line = Assert.Single(h.Host.Log.Lines, l => l.Text.Contains("Consent for analytics is missing"));
        Assert.Equal(LogLevel.Info, line.Level);
        // The failed check does not keep the service from being initialized.
        Assert.True(h.Host.Engine.Service<EngineAnalytics>().IsInitialized);
        Assert.DoesNotContain(h.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

/// <summary>
/// Measures allocations over 300 frames with the ad managers ready and the native banner requested,
/// and expects none.
/// </summary>
public class ServicesSteadyPlayTests
{
    [Fact]
    public void With_every_ad_object_in_place_and_banners_up_a_frame_allocates_nothing()
    {
        using var h = new AdsHost();
        h.WaitReady();
        h.M0.ShowNativeBanner();
        // A second of frames first lets the requested banner load and one-time work finish, so
        // that the measured frames are steady ones.
        h.Host.Run(1f);
        Assert.Equal(0, SteadyAllocation.Least(() => h.Host.Step(300)));
    }
}
