/*
 * Drives a simulated ad network through a test host and checks both what the ad objects report and
 * what they do to the running game. The tests start a scene with AdScene.Start, request ads, and
 * then move time on themselves with host.Run, host.Step or host.RunUntil, so loads and closings
 * fall at known moments. host.Ads is the control side: it sets fill, delays, online state and paid
 * value, and presses the buttons of the overlays. Where order matters, ad handlers write to the
 * same Journal list as the game's pause and resume, so one comparison covers the whole sequence.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Services;

public class PrimaryAdTests
{
    [Theory]
    [InlineData(AdFormat.Banner, true, "loaded")]
    [InlineData(AdFormat.Banner, false, "failed:3")]
    [InlineData(AdFormat.MediumRectangle, true, "loaded")]
    [InlineData(AdFormat.MediumRectangle, false, "failed:3")]
    [InlineData(AdFormat.Interstitial, true, "loaded")]
    [InlineData(AdFormat.Interstitial, false, "failed:3")]
    [InlineData(AdFormat.Rewarded, true, "loaded")]
    [InlineData(AdFormat.Rewarded, false, "failed:3")]
    [InlineData(AdFormat.AppOpen, true, "loaded")]
    [InlineData(AdFormat.AppOpen, false, "failed:3")]
    public void Each_format_fills_or_not_as_set_and_only_after_its_delay(AdFormat format, bool filled, string expected)
    {
        using var host = AdScene.Start(out _);
        // Fill of the other formats must not leak into this one.
        host.Ads.SetFill(AdNetwork.Primary, !filled);
        // The network-wide call just before sets the opposite answer. With filled true the network
        // says no and this format says yes, so the expected outcome can come only from the
        // per-format setting.
        host.Ads.SetFill(AdNetwork.Primary, format, filled);
        // Load returns a function to ask later; it gives null until the load is decided.
        var outcome = AdScene.Load(format);

        // The two runs add up to 1.55 s. The load must still be open at 0.45 s and decided by 1.55
        // s, so the default delay range has to lie between those points.
        host.Run(0.45f);
        Assert.Null(outcome());
        host.Run(1.1f);
        Assert.Equal(expected, outcome());
    }

    [Fact]
    public void Offline_loads_fail_with_a_network_error_and_loads_finish_while_frames_are_suspended()
    {
        using var host = AdScene.Start(out var journal);
        host.Ads.Online = false;
        var offline = AdScene.Load(AdFormat.Interstitial);
        host.Run(1.6f);
        Assert.Equal("failed:" + LoadAdError.NetworkError, offline());

        host.Ads.Online = true;
        // Suspended by hand with no ad on screen, which shows that load delays run on the host's
        // time and not on game updates.
        host.Engine.Suspended = true;
        int updates = journal.Updates;
        var online = AdScene.Load(AdFormat.Rewarded);
        host.Run(1.6f);
        Assert.Equal("loaded", online());
        Assert.Equal(updates, journal.Updates);   // no game frame ran, the ad still arrived
    }

    [Fact]
    public void An_ad_reloaded_by_a_handler_in_the_same_tick_waits_for_its_new_delay()
    {
        using var host = AdScene.Start(out _);
        host.Ads.MinLoadDelay = host.Ads.MaxLoadDelay = 1f;   // both finish in the same frame
        var a = new InterstitialAd("unit-a");
        var b = new InterstitialAd("unit-b");
        int bLoads = 0;
        // This handler restarts b in the very tick in which b's first load is due. That first load
        // must be dropped, not completed.
        a.OnAdLoaded += () => b.LoadAd(new AdRequest());
        b.OnAdLoaded += () => bLoads++;
        a.LoadAd(new AdRequest());
        b.LoadAd(new AdRequest());
        // At 1.02 s the 1 s delay has just passed. The reload of b began at about 1 s, so it is
        // due near 2 s, inside the second run, which ends at 2.02 s.
        host.Run(1.02f);
        Assert.True(a.IsLoaded());
        Assert.False(b.IsLoaded());
        host.Run(1f);
        // Exactly one event: the replaced request must not report a load of its own.
        Assert.Equal(1, bLoads);
    }

    [Fact]
    public void Interstitial_suspends_the_game_in_event_order_and_closes_only_after_three_seconds()
    {
        using var host = AdScene.Start(out var game);
        var journal = game.Journal;
        var ad = AdScene.LoadedInterstitial(host, journal);

        ad.Show();
        // The engine is suspended as soon as Show returns, before another frame has run.
        Assert.True(host.Engine.Suspended);
        Assert.Equal(OverlayKind.Interstitial, host.Ads.FullScreenKind);
        host.Step();
        Assert.Equal(new[] { "opened", "pause" }, journal);
        // Counted after the opening step, so the later comparison covers just the time under the
        // ad.
        int updates = game.Updates;

        // One step plus 2.9 s stays under three seconds; 0.15 s more goes past them. Until then
        // the close button exists but is not visible, and pressing it must return false and leave
        // the ad up.
        host.Run(2.9f);
        Assert.False(host.Ads.FullScreen!.Buttons.Single(b => b.Id == "close").Visible);
        Assert.False(host.Ads.Press("close"));
        Assert.True(host.Ads.IsShowingFullScreen);
        host.Run(0.15f);
        Assert.True(host.Ads.Press("close"));

        // Press delivers the closing events itself, with no step in between, and the game gets its
        // resume before the ad reports closed.
        Assert.Equal(new[] { "opened", "pause", "resume", "closed" }, journal);
        Assert.False(host.Engine.Suspended);
        Assert.False(host.Ads.IsOnScreen(OverlayKind.Interstitial));
        Assert.Equal(updates, game.Updates);   // nothing of the game ran while the ad was up
        // One step gives exactly one update: the time spent under the ad is not made up for with
        // extra frames.
        host.Step();
        Assert.Equal(updates + 1, game.Updates);

        // One show per ad object; the next show is reported as a failure, not silently dropped.
        ad.Show();
        host.Step();
        Assert.Equal("failed-to-show:" + AdError.AlreadyShown, journal[^1]);
        Assert.False(host.Engine.Suspended);
    }

    /// <summary>
    /// Closing after 2 s pays nothing, closing after 6.1 s pays because the ad has reached its end,
    /// and Finish pays after only 1 s. The reward comes after resume and before closed.
    /// </summary>
    [Theory]
    [InlineData(2f, false, new[] { "opened", "pause", "resume", "closed" })]
    [InlineData(6.1f, false, new[] { "opened", "pause", "resume", "reward:coins", "closed" })]
    [InlineData(1f, true, new[] { "opened", "pause", "resume", "reward:coins", "closed" })]
    public void Rewarded_pays_only_when_watched_to_the_end(float watchSeconds, bool finishWatched, string[] expected)
    {
        using var host = AdScene.Start(out var game);
        var ad = AdScene.LoadedRewarded(host, game.Journal);
        ad.Show();
        host.Run(watchSeconds);
        var overlay = host.Ads.FullScreen!;
        // Progress has to stay within 0 and 1 even in the 6.1 s row, where the ad has run past its
        // end.
        Assert.InRange(overlay.Progress, 0f, 1f);
        if (finishWatched) Assert.True(host.Ads.Finish(watchedToEnd: true));
        else Assert.True(host.Ads.Press("close"));   // "Close" before the end forfeits
        Assert.Equal(expected, game.Journal);
        Assert.False(host.Engine.Suspended);
    }

    [Fact]
    public void Finish_early_ends_a_rewarded_ad_without_reward_and_a_second_full_screen_ad_is_refused()
    {
        using var host = AdScene.Start(out var game);
        var journal = game.Journal;
        var rewarded = AdScene.LoadedRewarded(host, journal);
        // Both ads are loaded before either is shown, so the refusal below cannot be a missing
        // load.
        var inter = AdScene.LoadedInterstitial(host, journal);
        rewarded.Show();
        inter.Show();
        host.Step();
        // There is one opened and one pause: the refused ad adds its failure and does not pause
        // the game a second time.
        Assert.Equal(new[] { "opened", "pause", "failed-to-show:" + AdError.AnotherAdShowing }, journal);
        Assert.True(host.Ads.Finish(watchedToEnd: false));
        Assert.DoesNotContain(journal, j => j.StartsWith("reward"));
        Assert.False(host.Ads.Finish(watchedToEnd: true));   // nothing left on screen
        Assert.True(inter.IsLoaded());                        // a refused show keeps the ad for later
    }

    [Fact]
    public void Show_before_load_fails_and_destroying_a_shown_ad_gives_the_game_back()
    {
        using var host = AdScene.Start(out var game);
        var ad = new InterstitialAd("unit-i");
        var errors = new List<int>();
        ad.OnAdFailedToShow += e => errors.Add(e.Code);
        ad.Show();
        host.Step();
        Assert.Equal(new[] { AdError.NotReady }, errors);
        // A failed show must leave the game running, since there would be no overlay whose closing
        // could resume it.
        Assert.False(host.Engine.Suspended);

        var shown = AdScene.LoadedInterstitial(host, game.Journal);
        shown.Show();
        host.Step();
        shown.Destroy();
        Assert.False(host.Engine.Suspended);
        Assert.Empty(host.Ads.OnScreen);
        // Destroy resumes the game but raises no closed event, unlike the close button.
        Assert.Equal(new[] { "opened", "pause", "resume" }, game.Journal);
    }

    [Fact]
    public void App_open_ad_reports_its_paid_value_after_the_pause_or_a_missing_value()
    {
        using var host = AdScene.Start(out var game);
        var journal = game.Journal;
        AppOpenAd? ad = null;
        AppOpenAd.Load("unit-o", AdOrientation.LandscapeLeft, new AdRequest(), (a, _) => ad = a);
        // The ad object arrives through the callback, so handlers can be attached only after this
        // wait.
        Assert.True(host.RunUntil(() => ad != null, 2f));
        ad!.OnAdFullScreenContentOpened += () => journal.Add("opened");
        ad.OnAdPaid += v => journal.Add(v == null ? "paid:none" : $"paid:{v.Value}:{v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => journal.Add("closed");
        // Set after the load and before Show, so the reported value cannot have been fixed at load
        // time.
        host.Ads.PaidValueMicros = 4200;
        ad.Show();
        host.Step();
        Assert.Equal(OverlayKind.AppOpen, host.Ads.FullScreenKind);
        Assert.True(host.Ads.Press("close"));   // an app-open ad can be left at once
        Assert.Equal(new[] { "opened", "pause", "paid:4200:USD", "resume", "closed" }, journal);

        AppOpenAd? second = null;
        AppOpenAd.Load("unit-o", AdOrientation.LandscapeLeft, new AdRequest(), (a, _) => second = a);
        Assert.True(host.RunUntil(() => second != null, 2f));
        string? paid = null;
        second!.OnAdPaid += v => paid = v == null ? "none" : "value";
        // With null the paid event must still fire, passing null to the handler in place of a
        // value.
        host.Ads.PaidValueMicros = null;
        second.Show();
        host.Step();
        Assert.Equal("none", paid);
    }

    [Fact]
    public void Banners_sit_at_the_top_or_at_xy_and_draw_only_while_loaded_and_not_hidden()
    {
        using var host = AdScene.Start(out _);
        var top = new BannerView("unit-b", AdSize.Banner, AdPosition.Top);
        var rect = new BannerView("unit-b", AdSize.MediumRectangle, 0, 52);
        // The top banner is centred on x = 640 (480 + 320 / 2). The rectangle keeps its given
        // corner, and y = 52 puts it just below the 50 high banner.
        Assert.Equal(new Morvane.Platform.UI.RectF(480, 0, 320, 50), top.Rect);
        Assert.Equal(new Morvane.Platform.UI.RectF(0, 52, 300, 250), rect.Rect);

        top.LoadAd(new AdRequest());
        rect.LoadAd(new AdRequest());
        rect.Hide();                       // the game hides at once: the ad must arrive hidden
        host.Run(1.6f);
        Assert.True(host.Ads.IsOnScreen(OverlayKind.TopBanner));
        Assert.False(host.Ads.IsOnScreen(OverlayKind.MediumRectangle));
        Assert.False(host.Engine.Suspended);

        rect.Show();
        // The rectangle finished loading while hidden, so Show puts it on screen at once, without
        // a new request or a step.
        Assert.True(host.Ads.IsOnScreen(OverlayKind.MediumRectangle));
        var events = new List<string>();
        top.OnAdFullScreenContentOpened += () => events.Add("opened");
        top.OnAdFullScreenContentClosed += () => events.Add("closed");
        // The point lies inside the banner (x 480 to 800, y 0 to 50). The named press is tried
        // only if no overlay took the first one.
        Assert.True(host.Ads.Overlays.PressAt(new System.Numerics.Vector2(640, 10)) || host.Ads.Press("ad"));
        top.Destroy();
        // Show after Destroy must neither throw nor bring the banner back.
        top.Show();
        Assert.False(host.Ads.IsOnScreen(OverlayKind.TopBanner));
        Assert.Equal(new[] { "opened", "closed" }, events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_component_and_the_others_still_run()
    {
        using var host = AdScene.Start(out var game);
        var thrower = game.GameObject.AddComponent<Thrower>();
        var ad = new InterstitialAd("unit-i");
        bool second = false;
        // Passed as a method group, so the delegate's target is the component itself and the log
        // can name it; a lambda would have a closure as its target. It is attached first, so the
        // second handler runs only if the exception is caught per handler.
        ad.OnAdLoaded += thrower.Boom;
        ad.OnAdLoaded += () => second = true;
        ad.LoadAd(new AdRequest());
        host.Run(1.6f);
        Assert.True(second);
        Assert.True(host.Log.Contains("Journal (Thrower).InterstitialAd.OnAdLoaded"));
        host.Step();   // the game goes on
    }

    public sealed class Thrower : Script
    {
        public void Boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Initialisation_completes_on_a_worker_and_reaches_the_main_thread_through_the_executor()
    {
        using var host = AdScene.Start(out _);
        int mainThread = Environment.CurrentManagedThreadId;
        // -1 means "not run yet"; managed thread ids are positive.
        int completionThread = -1, continuationThread = -1;
        string? adapters = null;
        var network = PrimaryAdNetwork.Current;
        network.SetAdapterState("Slow.Adapter", AdapterState.NotReady);
        network.Initialize(status =>
        {
            completionThread = Environment.CurrentManagedThreadId;
            // Sorted, so the expected text does not depend on the order of the map.
            adapters = string.Join(",", status.AdapterStatusMap.Select(kv => kv.Key + "=" + (int)kv.Value.InitializationState).Order());
            // This only hands the action over. It runs on the main thread while RunUntil below
            // keeps the frames going, so a plain blocking wait there would never see it.
            network.ExecuteOnMainThread(() => continuationThread = Environment.CurrentManagedThreadId);
        });
        Assert.True(host.RunUntil(() => continuationThread != -1, 5f));
        Assert.NotEqual(mainThread, completionThread);
        Assert.Equal(mainThread, continuationThread);
        Assert.Equal("Morvane.SimulatedAdapter=1,Slow.Adapter=0", adapters);
    }
}
