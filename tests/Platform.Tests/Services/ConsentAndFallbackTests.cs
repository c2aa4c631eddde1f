/*
 * Runs the consent flow and the fallback ad network against a simulated ad host, without a real
 * service. Consent goes in order: Update settles the status, Load fetches a form, Show puts it up,
 * and a button press answers it. The fallback network likewise needs Initialize, then Load, then
 * Show. Most results come through callbacks some frames later, so the tests step the host until
 * they arrive. Ad callbacks are written to the same journal as the game's pause notifications,
 * which lets a test check their order.
 */
using Morvane.Platform.Services;

namespace Morvane.Platform.Tests.Services;

public class ConsentTests
{
    /// <summary>
    /// Lists one test device. The debug geography counts if that id matches the host's
    /// DeviceHashedId; otherwise InEea decides.
    /// </summary>
    private static ConsentRequestParameters Params(string device, DebugGeography geo, bool underAge = false) => new()
    {
        TagForUnderAgeOfConsent = underAge,
        ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geo, TestDeviceHashedIds = { device } },
    };

    [Theory]
    [InlineData("dev-1", DebugGeography.Eea, false, false, ConsentStatus.Required)]     // listed test device: debug geography applies
    [InlineData("other", DebugGeography.Eea, false, false, ConsentStatus.NotRequired)] // not listed: its real region
    [InlineData("other", DebugGeography.Eea, true, false, ConsentStatus.Required)]
    [InlineData("dev-1", DebugGeography.NotEea, true, false, ConsentStatus.NotRequired)]
    [InlineData("dev-1", DebugGeography.Eea, false, true, ConsentStatus.NotRequired)]  // under age of consent is never asked
    public void Update_decides_whether_consent_is_required(string listed, DebugGeography geo, bool reallyInEea, bool underAge, ConsentStatus expected)
    {
        using var host = AdScene.Start(out _);
        host.Ads.Consent.DeviceHashedId = "dev-1";
        host.Ads.Consent.InEea = reallyInEea;
        var info = ConsentInformation.Current;
        bool done = false;
        // Starts as a non-null error, so the null check below passes only if the callback really
        // delivered null.
        FormError? error = new FormError(0, "not called");
        info.Update(Params(listed, geo, underAge), e => { error = e; done = true; });
        // Update does not answer within the call: the status stays Unknown until the host has run.
        Assert.Equal(ConsentStatus.Unknown, info.ConsentStatus);
        Assert.True(host.RunUntil(() => done, 2f));
        Assert.Null(error);
        Assert.Equal(expected, info.ConsentStatus);
        Assert.Equal(expected == ConsentStatus.Required, info.IsConsentFormAvailable());
    }

    /// <summary>
    /// Each row has a single cause of failure: offline with a willing server, then online with a
    /// refusing one.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Update_fails_offline_or_when_the_server_refuses(bool online, bool serverFails)
    {
        using var host = AdScene.Start(out _);
        host.Ads.Online = online;
        host.Ads.Consent.UpdateFails = serverFails;
        FormError? error = null;
        ConsentInformation.Current.Update(new ConsentRequestParameters(), e => error = e);
        Assert.True(host.RunUntil(() => error != null, 2f));
        // A failed update must leave the status Unknown. NotRequired here would let a game go on
        // as if the region had been checked.
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.Current.ConsentStatus);
    }

    [Theory]
    [InlineData("accept", ConsentChoice.Accepted)]
    [InlineData("decline", ConsentChoice.Declined)]
    public void The_form_covers_the_game_without_pausing_it_and_either_answer_obtains_consent(string button, ConsentChoice choice)
    {
        using var host = AdScene.Start(out var game);
        host.Ads.Consent.InEea = true;
        var info = ConsentInformation.Current;
        bool updated = false;
        info.Update(new ConsentRequestParameters(), _ => updated = true);
        // The update has to be finished before a form is loaded, since it is what finds that
        // consent is required.
        Assert.True(host.RunUntil(() => updated, 2f));

        ConsentForm? form = null;
        ConsentForm.Load((f, _) => form = f);
        Assert.True(host.RunUntil(() => form != null, 2f));
        var dismissed = new List<string>();
        form!.Show(e => dismissed.Add(e == null ? "ok" : "error"));
        host.Step();
        Assert.Equal(OverlayKind.ConsentForm, host.Ads.FullScreenKind);
        Assert.True(host.Engine.Suspended);
        Assert.False(host.Ads.Finish(true));   // only its own buttons answer it

        // A card sized to its text: header, the body's lines, the two answers, and no empty field between.
        var card = host.Ads.FullScreen!.Rect;
        // The expected height is built from the control's own measurements and the body text, so a
        // change of wording moves it too. The fixed range below catches measurements that agree
        // with each other but give an absurd card.
        float needed = 2 * AdControl.ConsentPadding + AdControl.ConsentContentHeight(host.Ads.FullScreen.Body) + 28f + AdControl.ConsentButtonHeight
            + AdControl.ConsentFootnoteHeight;
        Assert.InRange(card.Height, needed - 1, needed + 1);
        Assert.InRange(card.Height, 200f, 300f);
        // The middle of a 1280 × 720 screen.
        Assert.Equal(640f, card.Center.X, 1f);
        Assert.Equal(360f, card.Center.Y, 1f);
        // Nothing but the card answers while it is up: it says which keys and pad buttons do.
        Assert.Equal("Answer with Y (pad A) to consent, N (pad B) not to", host.Ads.FullScreen.Footnote);
        foreach (var b in host.Ads.FullScreen.Buttons)
        {
            Assert.True(b.Rect.X >= card.X && b.Rect.Right <= card.Right && b.Rect.Y >= card.Y && b.Rect.Bottom <= card.Bottom, $"{b.Id} outside the card");
            Assert.True(b.Rect.Height >= 56f);
        }

        Assert.True(host.Ads.Press(button));
        // There is no step between the press and these checks: callback, status, stored choice and
        // the end of the suspension must all be in place when Press returns.
        Assert.Equal(new[] { "ok" }, dismissed);
        Assert.Equal(ConsentStatus.Obtained, info.ConsentStatus);
        Assert.Equal(choice, host.Ads.Consent.Choice);
        Assert.False(host.Engine.Suspended);
        Assert.Empty(game.Journal);   // a dialog, not another activity: no pause notifications

        // A used form cannot be shown again; the failure arrives through the same callback.
        form.Show(e => dismissed.Add(e == null ? "ok" : "error"));
        host.Step();
        Assert.Equal("error", dismissed[^1]);
    }

    [Fact]
    public void The_answer_is_remembered_in_the_store_file_and_asked_no_more()
    {
        // A new folder per run, so runs side by side or an earlier failed one cannot leave an
        // answer behind.
        var dir = Path.Combine(Path.GetTempPath(), "morvane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "consent.txt");
        var first = new ConsentSimulation { StorePath = path };
        first.Store(ConsentChoice.Declined, new Morvane.Platform.Core.Log());
        // A separate object that shares nothing with the first but the path, so the answer can
        // only have come from the file.
        var second = new ConsentSimulation { StorePath = path };
        second.LoadStored(new Morvane.Platform.Core.Log());
        Assert.Equal(ConsentChoice.Declined, second.Choice);

        File.WriteAllText(path, "garbage");
        var third = new ConsentSimulation { StorePath = path };
        third.LoadStored(new Morvane.Platform.Core.Log());
        Assert.Equal(ConsentChoice.None, third.Choice);   // an unreadable answer asks again
        Directory.Delete(dir, recursive: true);
    }
}

public class FallbackAdTests
{
    /// <summary>
    /// One object takes all three listener roles, so that initialising, loading and showing report
    /// to one place in the order they happen.
    /// </summary>
    private sealed class Listener : IFallbackInitializationListener, IFallbackLoadListener, IFallbackShowListener
    {
        /// <summary>
        /// Shared with the game, not owned: Started passes in the game's own list, and clearing it
        /// clears both kinds of entry.
        /// </summary>
        public readonly List<string> Journal;
        public Listener(List<string> journal) { Journal = journal; }
        public void OnInitializationComplete() => Journal.Add("init");
        public void OnInitializationFailed(FallbackInitializationError error, string message) => Journal.Add("init-failed:" + error);
        public void OnFallbackAdLoaded(string placementId) => Journal.Add("loaded:" + placementId);
        public void OnFallbackAdFailedToLoad(string placementId, FallbackLoadError error, string message) => Journal.Add($"load-failed:{placementId}:{error}");
        public void OnFallbackShowFailure(string placementId, FallbackShowError error, string message) => Journal.Add($"show-failed:{placementId}:{error}");
        public void OnFallbackShowStart(string placementId) => Journal.Add("start:" + placementId);
        public void OnFallbackShowClick(string placementId) => Journal.Add("click:" + placementId);
        public void OnFallbackShowComplete(string placementId, FallbackShowCompletionState state) => Journal.Add($"complete:{placementId}:{state}");
    }

    /// <summary>
    /// Starts a host and gives initialisation a second to report. The journal therefore already
    /// holds "init" or "init-failed", which tests of later steps clear first.
    /// </summary>
    private static (Morvane.Platform.Hosting.HeadlessHost Host, PauseJournal Game, Listener L) Started(string gameId = "game-1")
    {
        var host = AdScene.Start(out var game);
        var l = new Listener(game.Journal);
        FallbackAdNetwork.Current.Initialize(gameId, testMode: false, l);
        host.Run(1f);
        return (host, game, l);
    }

    [Theory]
    [InlineData(true, true, "rewardedVideo", "loaded:rewardedVideo")]
    [InlineData(true, false, "rewardedVideo", "load-failed:rewardedVideo:NoFill")]
    [InlineData(true, false, "video", "loaded:video")]             // fill is per format: the interstitial still fills
    [InlineData(false, true, "video", "load-failed:video:Internal")]
    public void Placements_fill_per_format_and_fail_offline(bool online, bool rewardedFill, string placement, string expected)
    {
        var (host, game, l) = Started();
        using var _ = host;
        // Changed after Started, so initialisation has succeeded online and the load alone meets
        // the failure.
        host.Ads.Online = online;
        host.Ads.SetFill(AdNetwork.Fallback, AdFormat.Rewarded, rewardedFill);
        game.Journal.Clear();
        FallbackAdNetwork.Current.Load(placement, l);
        host.Run(1.6f);
        Assert.Equal(new[] { expected }, game.Journal);
        // "load-failed" does not start with "loaded", so this is true for the successful rows
        // alone.
        Assert.Equal(expected.StartsWith("loaded"), FallbackAdNetwork.Current.IsLoaded(placement));
    }

    [Theory]
    [InlineData("", "init-failed:InvalidArgument")]
    [InlineData("game-1", "init")]
    public void Initialise_needs_a_game_id(string gameId, string expected)
    {
        var (host, game, _) = Started(gameId);
        using var __ = host;
        // The journal is not cleared here, because the entry made during Started is the one being
        // tested.
        Assert.Equal(new[] { expected }, game.Journal);
        Assert.Equal(expected == "init", FallbackAdNetwork.Current.IsInitialized);
    }

    [Theory]
    [InlineData(true, "Completed")]
    [InlineData(false, "Skipped")]
    public void A_shown_placement_pauses_the_game_and_reports_how_it_ended(bool watched, string state)
    {
        var (host, game, l) = Started();
        using var _ = host;
        var net = FallbackAdNetwork.Current;
        net.Load("rewardedVideo", l);
        host.Run(1.6f);
        game.Journal.Clear();

        net.Show("rewardedVideo", l);
        host.Step();
        Assert.Equal(AdNetwork.Fallback, host.Ads.FullScreenNetwork);
        Assert.Equal(OverlayKind.Rewarded, host.Ads.FullScreenKind);
        Assert.True(host.Ads.Press("learn"));
        // One second is too short to earn completion and 6.1 is enough. The close button works in
        // both cases; what differs is the state reported.
        host.Run(watched ? 6.1f : 1f);
        Assert.True(host.Ads.Press("close"));
        // The order is part of the contract: start comes before the pause, and the game has
        // resumed before it hears how the ad ended, so its completion handler does not run while
        // paused.
        Assert.Equal(new[] { "start:rewardedVideo", "pause", "click:rewardedVideo", "resume", $"complete:rewardedVideo:{state}" }, game.Journal);
        Assert.False(net.IsLoaded("rewardedVideo"));   // used up: the game loads the next one

        game.Journal.Clear();
        net.Show("rewardedVideo", l);
        net.Show("video", l);
        host.Step();
        // Neither is ready for a different reason: the rewarded one was used up above, and "video"
        // was not loaded in this test. A refused show must not leave the game suspended.
        Assert.Equal(new[] { "show-failed:rewardedVideo:NotReady", "show-failed:video:NotReady" }, game.Journal);
        Assert.False(host.Engine.Suspended);
    }

    [Fact]
    public void The_banner_shows_at_its_position_after_loading_and_hides_without_unloading()
    {
        var (host, _, _) = Started();
        using var __ = host;
        var net = FallbackAdNetwork.Current;
        net.SetBannerPosition(FallbackBannerPosition.BottomCenter);
        net.ShowBanner("banner");
        // ShowBanner on a placement not yet loaded starts the load, and the banner appears once
        // that is done.
        Assert.False(net.IsBannerShown);
        host.Run(1.6f);
        Assert.True(net.IsBannerShown);
        // Centred at the bottom of 1280 × 720: (1280 - 320) / 2 = 480 and 720 - 50 = 670.
        Assert.Equal(new Morvane.Platform.UI.RectF(480, 670, 320, 50), host.Ads.OnScreen[0].Rect);

        net.HideBanner();
        Assert.False(net.IsBannerShown);
        // Moved while hidden, and then shown with no time run in between, so a reload would be
        // noticed.
        net.SetBannerPosition(FallbackBannerPosition.TopLeft);
        net.ShowBanner("banner");
        Assert.True(net.IsBannerShown);   // still loaded: shown at once at the new position
        Assert.Equal(new Morvane.Platform.UI.RectF(0, 0, 320, 50), host.Ads.OnScreen[0].Rect);
    }
}
