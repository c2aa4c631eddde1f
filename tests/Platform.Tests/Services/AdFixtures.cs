/*
 * Gives the ad tests their shared set-up: a started headless host with one script that records
 * pause changes, and helpers that load an ad or bring up the consent form. Load only issues a
 * request and returns a delegate to read later, so its caller must step the host. The helpers that
 * take a host step it themselves and assert that the ad or form arrived within a RunUntil limit of
 * 2. Ad handlers can write into the same list as the script, which lets one assertion check how
 * pauses and ad events interleave.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Services;

/// <summary>A script that writes pause notifications and frames into a journal the ad handlers share.</summary>
public sealed class PauseJournal : Script
{
    /// <summary>
    /// Tests hand this list to ad handlers and listeners too, so its order is the order in which
    /// pauses and ad events happened.
    /// </summary>
    public List<string> Journal = new();
    public int Updates;
    protected internal override void OnUpdate() => Updates++;
    protected internal override void OnPause(bool paused) => Journal.Add(paused ? "pause" : "resume");
}

public static class AdScene
{
    /// <summary>A started host with one journal script in its scene.</summary>
    public static HeadlessHost Start(out PauseJournal journal)
    {
        // A lambda cannot capture an out parameter, so the script goes through a local. The scene
        // callback must have run before Started returns, because j is read straight afterwards.
        PauseJournal? j = null;
        var host = TestHost.Started(_ => j = new GameObject("Journal").AddComponent<PauseJournal>());
        journal = j!;
        return host;
    }

    /// <summary>The outcome of loading one ad of <paramref name="format"/>: "loaded" or the error code.</summary>
    public static Func<string?> Load(AdFormat format)
    {
        // The handlers and the returned delegate share this variable. It stays null until a
        // callback fires, so null means no answer yet.
        string? outcome = null;
        switch (format)
        {
            case AdFormat.Interstitial:
                var i = new InterstitialAd("unit-i");
                // Handlers are attached before LoadAd, so an answer raised during the call itself
                // would still be caught.
                i.OnAdLoaded += () => outcome = "loaded";
                i.OnAdFailedToLoad += e => outcome = "failed:" + e.Code;
                i.LoadAd(new AdRequest());
                break;
            case AdFormat.Rewarded:
                var r = new RewardedAd("unit-r");
                r.OnAdLoaded += () => outcome = "loaded";
                r.OnAdFailedToLoad += e => outcome = "failed:" + e.Code;
                r.LoadAd(new AdRequest());
                break;
            case AdFormat.AppOpen:
                AppOpenAd.Load("unit-o", AdOrientation.LandscapeLeft, new AdRequest(),
                    (ad, e) => outcome = ad != null ? "loaded" : "failed:" + e!.Code);
                break;
            // Any format without its own case becomes a banner view; only AdFormat.Banner gets the
            // banner size, the rest get the medium rectangle.
            default:
                var b = new BannerView("unit-b", format == AdFormat.Banner ? AdSize.Banner : AdSize.MediumRectangle, AdPosition.Top);
                b.OnBannerAdLoaded += () => outcome = "loaded";
                b.OnBannerAdLoadFailed += e => outcome = "failed:" + e.Code;
                b.LoadAd(new AdRequest());
                break;
        }
        return () => outcome;
    }

    /// <summary>The consent form up, as a player in the EEA meets it.</summary>
    public static ConsentForm ShownConsentForm(HeadlessHost host)
    {
        // The region is set before Update, which derives the consent status from it. Update, Load
        // and Show then run in that order, each waiting for the previous answer.
        host.Ads.Consent.InEea = true;
        bool updated = false;
        ConsentInformation.Current.Update(new ConsentRequestParameters(), _ => updated = true);
        Assert.True(host.RunUntil(() => updated, 2f));
        ConsentForm? form = null;
        ConsentForm.Load((f, _) => form = f);
        Assert.True(host.RunUntil(() => form != null, 2f));
        form!.Show(_ => { });
        host.Step();
        Assert.Equal(OverlayKind.ConsentForm, host.Ads.FullScreenKind);
        return form;
    }

    /// <summary>
    /// Returns an ad that is loaded but not shown. Loading is not journalled, so the first entry
    /// comes from showing it.
    /// </summary>
    public static InterstitialAd LoadedInterstitial(HeadlessHost host, List<string> journal)
    {
        var ad = new InterstitialAd("unit-i");
        bool loaded = false;
        ad.OnAdLoaded += () => loaded = true;
        ad.OnAdOpening += () => journal.Add("opened");
        ad.OnAdClosed += () => journal.Add("closed");
        ad.OnAdFailedToShow += e => journal.Add("failed-to-show:" + e.Code);
        ad.LoadAd(new AdRequest());
        Assert.True(host.RunUntil(() => loaded, 2f));
        return ad;
    }

    /// <summary>
    /// Waits by polling IsLoaded instead of an event. No failed-to-show handler is attached, so a
    /// refused show adds no entry here.
    /// </summary>
    public static RewardedAd LoadedRewarded(HeadlessHost host, List<string> journal)
    {
        var ad = new RewardedAd("unit-r");
        ad.OnAdOpening += () => journal.Add("opened");
        ad.OnUserEarnedReward += r => journal.Add("reward:" + r.Type);
        ad.OnAdClosed += () => journal.Add("closed");
        ad.LoadAd(new AdRequest());
        Assert.True(host.RunUntil(ad.IsLoaded, 2f));
        return ad;
    }
}
