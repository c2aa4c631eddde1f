/*
 * Simulates an ad network by placement name and reports its results to listener interfaces.
 * Initialize and Load only queue small work objects on the shared AdControl; each decides success
 * or failure when its Complete runs, so the state at that later moment counts. Initialization has
 * to complete before a load can succeed, and a full-screen Show needs a placement in the loaded
 * set, which it uses up. Banners take another path: one reused overlay, shown at once or when the
 * load of the wanted placement completes.
 */
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Services;

public enum FallbackInitializationError { Unknown = 0, InternalError = 1, InvalidArgument = 2, AdBlockerDetected = 3 }
public enum FallbackLoadError { Unknown = 0, InitializeFailed = 1, Internal = 2, InvalidArgument = 3, NoFill = 4, Timeout = 5 }
public enum FallbackShowError { Unknown = 0, NotInitialized = 1, NotReady = 2, VideoPlayerError = 3, InvalidArgument = 4, NoConnection = 5, AlreadyShowing = 6, InternalError = 7 }
public enum FallbackShowCompletionState { Skipped = 0, Completed = 1, Unknown = 2 }
public enum FallbackBannerPosition { TopLeft = 0, TopCenter = 1, TopRight = 2, BottomLeft = 3, BottomCenter = 4, BottomRight = 5, Center = 6 }

public interface IFallbackInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(FallbackInitializationError error, string message);
}

public interface IFallbackLoadListener
{
    void OnFallbackAdLoaded(string placementId);
    void OnFallbackAdFailedToLoad(string placementId, FallbackLoadError error, string message);
}

public interface IFallbackShowListener
{
    void OnFallbackShowFailure(string placementId, FallbackShowError error, string message);
    void OnFallbackShowStart(string placementId);
    void OnFallbackShowClick(string placementId);
    void OnFallbackShowComplete(string placementId, FallbackShowCompletionState state);
}

/// <summary>
/// The fallback ad network: ads by placement name. Every callback arrives on the main thread. Which format a
/// placement serves is the network's own configuration: <see cref="SetPlacementFormat"/>, else a name with "reward"
/// in it is a rewarded video, one with "banner" a banner, anything else an interstitial.
/// </summary>
public sealed class FallbackAdNetwork
{
    private readonly AdControl control;
    /// <summary>
    /// Keys compare ordinally, so an override applies only to a placement id with exactly the same
    /// spelling and case.
    /// </summary>
    private readonly Dictionary<string, AdFormat> formats = new(StringComparer.Ordinal);
    /// <summary>
    /// Placements ready to show. A successful full-screen show removes its entry, while banner
    /// entries stay, so a banner can be hidden and shown again without another load. Being a set,
    /// two loads of one placement still allow only one full-screen show.
    /// </summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// One overlay serves every banner placement, so moving it or switching placements changes the
    /// same object and two banners can't be up together.
    /// </summary>
    private readonly Overlay banner;
    private string? bannerPlacement;
    /// <summary>
    /// Remembers that a banner was asked for while its load may still be pending. HideBanner clears
    /// it, so a load that completes after the hide doesn't bring the banner back.
    /// </summary>
    private bool bannerWanted;

    public FallbackAdNetwork(AdControl control)
    {
        this.control = control;
        var words = control.Engine.Ui.Words;
        banner = new Overlay(OverlayKind.Banner, words[PlatformWords.AdTitle]) { Source = "fallback" };
        // Reads the title from the word table again on each call, so a retext picks up the current
        // words instead of the string fetched at construction.
        banner.Retext = () => banner.Title = words[PlatformWords.AdTitle];
        // Has to follow the creation of the banner, because it writes the overlay's rect and
        // anchor; it also gives the banner a place before the first show.
        SetBannerPosition(FallbackBannerPosition.BottomCenter);
    }

    public static FallbackAdNetwork Current => Engine.Current.Service<FallbackAdNetwork>();

    /// <summary>Whether the network runs on this platform. The desktop stand-in does; tests may say otherwise.</summary>
    public bool IsSupported { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public FallbackBannerPosition BannerPosition { get; private set; }
    /// <summary>
    /// Asks the overlay list instead of keeping a flag, so it stays false while a wanted banner is
    /// still loading.
    /// </summary>
    public bool IsBannerShown => control.Overlays.Items.Contains(banner);

    public void SetPlacementFormat(string placementId, AdFormat format) => formats[placementId] = format;

    internal AdFormat FormatOf(string placementId)
    {
        // An explicit format wins over the name. The name tests ignore case and run in order, so
        // "Reward_Banner" is Rewarded, because "reward" is tested before "banner".
        if (formats.TryGetValue(placementId, out var f)) return f;
        if (placementId.Contains("reward", StringComparison.OrdinalIgnoreCase)) return AdFormat.Rewarded;
        if (placementId.Contains("banner", StringComparison.OrdinalIgnoreCase)) return AdFormat.Banner;
        return AdFormat.Interstitial;
    }

    public bool IsLoaded(string placementId) => loaded.Contains(placementId);

    public void Initialize(string gameId, bool testMode, IFallbackInitializationListener? listener)
    {
        // Stored at once, before the outcome is known, so a set GameId doesn't mean that
        // initialization succeeded; IsInitialized tells that.
        GameId = gameId ?? "";
        TestMode = testMode;
        control.Schedule(new InitWork(this, GameId, listener), control.NextDelay() * 0.5f);
    }

    private sealed class InitWork(FallbackAdNetwork net, string gameId, IFallbackInitializationListener? listener) : IPendingWork
    {
        public void Complete(AdControl c)
        {
            // The first failing check decides the error, so a blank id is reported even when
            // offline. A failure leaves IsInitialized as it was, so an earlier success stands.
            if (string.IsNullOrWhiteSpace(gameId)) Fail(c, FallbackInitializationError.InvalidArgument, "Game id is empty");
            else if (!net.IsSupported) Fail(c, FallbackInitializationError.InternalError, "Not supported on this platform");
            else if (!c.Online) Fail(c, FallbackInitializationError.InternalError, "Network unreachable");
            else
            {
                // Set before the callback, so a listener that calls Show from it already passes
                // the initialization check.
                net.IsInitialized = true;
                if (listener != null) SdkEvents.Call(c.Log, listener, "OnInitializationComplete", listener.OnInitializationComplete);
            }
        }

        private void Fail(AdControl c, FallbackInitializationError e, string message)
        {
            if (listener != null) SdkEvents.Call(c.Log, listener, "OnInitializationFailed", () => listener.OnInitializationFailed(e, message));
        }
    }

    public void Load(string placementId, IFallbackLoadListener? listener)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        control.Schedule(new LoadWork(this, placementId, listener), control.NextDelay());
    }

    private sealed class LoadWork(FallbackAdNetwork net, string placement, IFallbackLoadListener? listener) : IPendingWork
    {
        public void Complete(AdControl c)
        {
            FallbackLoadError? error = null;
            string message = "";
            if (!net.IsInitialized) { error = FallbackLoadError.InitializeFailed; message = "The network is not initialized"; }
            else
            {
                // The format is worked out when the load completes, so SetPlacementFormat still
                // counts if called while the load is pending. A null outcome means success.
                var outcome = c.LoadOutcome(AdNetwork.Fallback, net.FormatOf(placement));
                if (outcome != null)
                {
                    // NoFill keeps its own code and every other failure becomes Internal; the
                    // message is passed on in both cases.
                    error = outcome.Code == LoadAdError.NoFill ? FallbackLoadError.NoFill : FallbackLoadError.Internal;
                    message = outcome.Message;
                }
            }
            if (error == null)
            {
                // Recorded before the listener is told, so the listener can call Show straight
                // from its loaded callback.
                net.loaded.Add(placement);
                net.OnPlacementLoaded(placement);
                if (listener != null) SdkEvents.Call(c.Log, listener, "OnFallbackAdLoaded", () => listener.OnFallbackAdLoaded(placement));
            }
            else if (listener != null)
            {
                var e = error.Value;
                SdkEvents.Call(c.Log, listener, "OnFallbackAdFailedToLoad", () => listener.OnFallbackAdFailedToLoad(placement, e, message));
            }
        }
    }

    /// <summary>Shows a loaded placement full screen; an unloaded one reports a show failure on the next frame.</summary>
    public void Show(string placementId, IFallbackShowListener? listener)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        FallbackShowError? error = null;
        string message = "";
        if (!IsInitialized) { error = FallbackShowError.NotInitialized; message = "The network is not initialized"; }
        else if (!loaded.Contains(placementId)) { error = FallbackShowError.NotReady; message = "Placement " + placementId + " is not ready"; }
        else
        {
            // Only Rewarded gets the rewarded overlay; a placement whose format is Banner is shown
            // here as an interstitial.
            var content = new FallbackShow(this, placementId, FormatOf(placementId) == AdFormat.Rewarded ? OverlayKind.Rewarded : OverlayKind.Interstitial, listener);
            var refused = control.ShowFullScreen(content);
            // A null refusal means the ad was accepted, and the placement must be loaded again
            // before its next show. A refused one stays loaded and can be tried later.
            if (refused == null) { loaded.Remove(placementId); return; }
            error = FallbackShowError.AlreadyShowing;
            message = refused.Message;
        }
        // All three failures are queued with zero delay instead of being called from here, so the
        // listener isn't re-entered while its caller is still inside Show.
        control.Schedule(new ShowFailed(placementId, error.Value, message, listener), 0f);
    }

    private sealed class ShowFailed(string placement, FallbackShowError error, string message, IFallbackShowListener? listener) : IPendingWork
    {
        public void Complete(AdControl c)
        {
            if (listener != null) SdkEvents.Call(c.Log, listener, "OnFallbackShowFailure", () => listener.OnFallbackShowFailure(placement, error, message));
        }
    }

    private sealed class FallbackShow(FallbackAdNetwork net, string placement, OverlayKind kind, IFallbackShowListener? listener) : IFullScreenContent
    {
        public AdNetwork Network => AdNetwork.Fallback;
        public OverlayKind Kind => kind;
        public bool PausesApp => true;
        /// <summary>
        /// IFallbackShowListener has no impression callback, so there is nothing to forward.
        /// </summary>
        public void RaiseImpression() { }

        public void RaiseClicked()
        {
            if (listener != null) SdkEvents.Call(net.control.Log, listener, "OnFallbackShowClick", () => listener.OnFallbackShowClick(placement));
        }

        public void RaiseOpened()
        {
            if (listener != null) SdkEvents.Call(net.control.Log, listener, "OnFallbackShowStart", () => listener.OnFallbackShowStart(placement));
        }

        public void RaiseEnded(bool watchedToEnd, string button)
        {
            var state = watchedToEnd ? FallbackShowCompletionState.Completed : FallbackShowCompletionState.Skipped;
            if (listener != null) SdkEvents.Call(net.control.Log, listener, "OnFallbackShowComplete", () => listener.OnFallbackShowComplete(placement, state));
        }
    }

    // ---- banner ----

    public void SetBannerPosition(FallbackBannerPosition position)
    {
        BannerPosition = position;
        var size = AdSize.Banner;
        var at = position switch
        {
            FallbackBannerPosition.TopLeft => AdPosition.TopLeft,
            FallbackBannerPosition.TopCenter => AdPosition.Top,
            FallbackBannerPosition.TopRight => AdPosition.TopRight,
            FallbackBannerPosition.BottomLeft => AdPosition.BottomLeft,
            FallbackBannerPosition.BottomCenter => AdPosition.Bottom,
            FallbackBannerPosition.BottomRight => AdPosition.BottomRight,
            _ => AdPosition.Center,
        };
        // Changes the overlay itself, so a later show uses the new place. A value outside the enum
        // is placed at the center, though BannerPosition keeps the value as given.
        banner.Rect = BannerView.Place(size, at);
        banner.Anchor = BannerView.AnchorOf(at);
    }

    /// <summary>Shows the banner placement, loading it first when it has not loaded yet.</summary>
    public void ShowBanner(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        bannerPlacement = placementId;
        bannerWanted = true;
        // The load gets no listener: OnPlacementLoaded finishes the job. If it fails, the wish
        // stays set, so a later successful Load of the same placement puts the banner up.
        if (loaded.Contains(placementId)) control.Overlays.Show(banner, null);
        else Load(placementId, null);
    }

    /// <summary>Hides the banner; it stays loaded for the next show.</summary>
    public void HideBanner()
    {
        bannerWanted = false;
        control.Overlays.Hide(banner);
    }

    private void OnPlacementLoaded(string placement)
    {
        // Both tests matter. After ShowBanner("a") and then ShowBanner("b") with both loads
        // pending, the load of "a" only marks it loaded, and the banner appears when "b"
        // completes.
        if (bannerWanted && placement == bannerPlacement) control.Overlays.Show(banner, null);
    }
}
