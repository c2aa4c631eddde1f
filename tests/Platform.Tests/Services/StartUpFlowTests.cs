/*
 * Plays a game's first scene with one script, Gate, in which each consent or ad call starts from
 * the callback of an earlier one. Gate notes its progress in Steps; the test runs the host until
 * both ads have loaded, then reads that list, the overlays and the suspended state. Initialisation
 * does not wait for the form to be answered, so the ads load while it is still on screen.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Services;

/// <summary>The game's start-up call order against the stand-ins: consent update, form, initialise, first ads.</summary>
public class StartUpFlowTests
{
    private sealed class Gate : Script
    {
        public readonly List<string> Steps = new();
        public BannerView? Banner;
        public InterstitialAd? Interstitial;

        protected internal override void OnCreate()
        {
            // The debug geography counts only for a listed device: "test-device" leads to
            // Required, "someone-else" to NotRequired.
            var p = new ConsentRequestParameters
            {
                ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.Eea, TestDeviceHashedIds = { "test-device" } },
            };
            ConsentInformation.Current.Update(p, OnUpdated);
        }

        private void OnUpdated(FormError? error)
        {
            // An error ends the chain here: no form, no initialisation and so no ads.
            if (error != null) { Steps.Add("update-error"); return; }
            Steps.Add("updated:" + ConsentInformation.Current.ConsentStatus);
            if (ConsentInformation.Current.IsConsentFormAvailable())
                ConsentForm.Load((form, e) =>
                {
                    // The status is read again when the form has loaded, and form is null if
                    // loading failed.
                    if (form != null && ConsentInformation.Current.ConsentStatus == ConsentStatus.Required)
                        form.Show(_ => Steps.Add("form-answered:" + ConsentInformation.Current.ConsentStatus));
                });
            var network = PrimaryAdNetwork.Current;
            // The completion callback runs on a worker thread, so RequestAds is passed on to the
            // main thread.
            network.Initialize(_ => network.ExecuteOnMainThread(RequestAds));
        }

        private void RequestAds()
        {
            Steps.Add(Engine.IsMainThread ? "init-on-main" : "init-off-main");
            Banner = new BannerView("unit-banner", AdSize.Banner, AdPosition.Top);
            Banner.OnBannerAdLoaded += () => Steps.Add("banner-loaded");
            Banner.LoadAd(new AdRequest());
            Interstitial = new InterstitialAd("unit-inter");
            Interstitial.OnAdLoaded += () => Steps.Add("interstitial-loaded");
            Interstitial.LoadAd(new AdRequest());
        }
    }

    [Theory]
    [InlineData("test-device", true)]
    [InlineData("someone-else", false)]
    public void Consent_then_initialise_then_ads_arrive_on_the_main_thread(string device, bool formShown)
    {
        Gate? gate = null;
        using var host = TestHost.Create(("Boot", _ => gate = new GameObject("Gate").AddComponent<Gate>()));
        // Must come before Start, which builds the scene and with it Gate, whose OnCreate asks for
        // consent.
        host.Engine.Service<AdControl>().Consent.DeviceHashedId = device;
        host.Start("Boot");

        Assert.True(host.RunUntil(() => gate!.Steps.Contains("interstitial-loaded") && gate.Steps.Contains("banner-loaded"), 5f));
        Assert.Equal(formShown ? "updated:Required" : "updated:NotRequired", gate!.Steps[0]);
        Assert.Equal("init-on-main", gate.Steps[1]);
        Assert.Equal(formShown, host.Ads.IsOnScreen(OverlayKind.ConsentForm));
        Assert.Equal(formShown, host.Engine.Suspended);   // ads load behind the form all the same
        if (!formShown) return;
        // The banner that arrived behind the form is drawn beneath it and cannot be pressed through it.
        Assert.True(host.Ads.IsOnScreen(OverlayKind.TopBanner));
        // OnScreen is in drawing order, so the last entry is the one on top.
        Assert.Equal(OverlayKind.ConsentForm, host.Ads.OnScreen[^1].Kind);
        Assert.False(host.Ads.Press("ad"));
        Assert.True(host.Ads.Press("accept"));
        // The answer is noted during the press itself, and the status has already changed by then.
        Assert.Equal("form-answered:Obtained", gate.Steps[^1]);
        Assert.False(host.Engine.Suspended);
    }
}
