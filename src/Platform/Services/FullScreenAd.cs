/*
 * Carries interstitial, rewarded and app-open ads through load, show and end, with the shared
 * state in one base class. A load is queued on the ad control, which later calls Complete; that
 * records success and lets the subclass report it. Show checks the state, asks the control to put
 * the ad up, and queues a failure report if it can't. While the ad is up, the control reaches it
 * through IFullScreenContent, and each subclass turns those calls into its own events. Loading has
 * to finish before Show can succeed.
 */
using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

/// <summary>What the three full-screen ad kinds share: one load at a time, one show per object, the paid event.</summary>
public abstract class FullScreenAd : IPendingWork, IFullScreenContent
{
    private protected readonly AdControl control;
    /// <summary>
    /// Neither flag is ever set back to false. A new load can set Loaded again, but an object that
    /// has been shown still refuses a second show.
    /// </summary>
    private bool shown, destroyed;

    private protected FullScreenAd(AdControl control, string adUnitId) { this.control = control; AdUnitId = adUnitId ?? ""; }

    public string AdUnitId { get; }
    public bool IsDestroyed => destroyed;
    private protected abstract AdFormat Format { get; }
    private protected abstract string Name { get; }
    /// <summary>
    /// True from a successful load until the ad goes up, a new load starts or the ad is destroyed.
    /// </summary>
    private protected bool Loaded { get; private set; }

    public event Action<AdValue?>? OnAdPaid;
    public event Action? OnAdClicked;

    private protected void StartLoad()
    {
        if (destroyed) return;
        // Drops this object's pending load first, so a repeated call restarts the wait and doesn't
        // leave two completions queued.
        control.Cancel(this);
        Loaded = false;
        control.Schedule(this, control.NextDelay());
    }

    void IPendingWork.Complete(AdControl c)
    {
        // A completion that arrives after Destroy must not set Loaded again or raise load events.
        if (destroyed) return;
        var error = c.LoadOutcome(AdNetwork.Primary, Format);
        // Set before OnLoadFinished so that a handler can call Show straight from the loaded
        // event. On failure Loaded is still false, because StartLoad cleared it.
        if (error == null) Loaded = true;
        OnLoadFinished(error);
    }

    private protected abstract void OnLoadFinished(LoadAdError? error);

    /// <summary>Shows the ad once it has loaded; anything else reports a failure to show on the next frame.</summary>
    private protected void StartShow()
    {
        AdError? error = null;
        // The order of the checks picks the error. Destroy and a successful show both clear
        // Loaded, so testing Loaded first would report "not ready" for every case. Showing twice,
        // for example, gives null the first time, then AlreadyShown, since shown is tested before
        // Loaded.
        if (destroyed) error = new AdError(AdError.NotReady, "The ad was destroyed");
        else if (shown) error = new AdError(AdError.AlreadyShown, "The ad has already been shown");
        else if (!Loaded) error = new AdError(AdError.NotReady, "The ad is not ready to be shown");
        else error = control.ShowFullScreen(this);
        // Null means the control accepted the ad. If it refused, shown and Loaded keep their
        // values, so the same loaded ad can be tried again later.
        if (error == null) { shown = true; Loaded = false; return; }
        control.Schedule(new ShowFailure(this, error), 0f);
    }

    /// <summary>
    /// A work item of its own, because Complete on the ad itself means that a load has finished.
    /// </summary>
    private sealed class ShowFailure(FullScreenAd ad, AdError error) : IPendingWork
    {
        public void Complete(AdControl c) => ad.RaiseFailedToShow(error);
    }

    private protected abstract void RaiseFailedToShow(AdError error);

    public void Destroy()
    {
        if (destroyed) return;
        // Set before the control is called, so a handler that calls Destroy again during the
        // dismissal returns at once.
        destroyed = true;
        Loaded = false;
        control.Cancel(this);
        control.Dismiss(this);
    }

    AdNetwork IFullScreenContent.Network => AdNetwork.Primary;
    OverlayKind IFullScreenContent.Kind => Format switch
    {
        AdFormat.Rewarded => OverlayKind.Rewarded,
        AdFormat.AppOpen => OverlayKind.AppOpen,
        _ => OverlayKind.Interstitial,
    };
    bool IFullScreenContent.PausesApp => true;
    void IFullScreenContent.RaiseOpened() => RaiseOpened();
    /// <summary>
    /// The button that ended the ad is dropped; subclasses learn only whether it was watched to the
    /// end.
    /// </summary>
    void IFullScreenContent.RaiseEnded(bool watchedToEnd, string button) => RaiseEnded(watchedToEnd);

    void IFullScreenContent.RaiseClicked() => SdkEvents.Raise(control.Log, OnAdClicked, Name + ".OnAdClicked");

    void IFullScreenContent.RaiseImpression()
    {
        // With no value configured the paid event is still raised, with null, so handlers must
        // accept a null AdValue.
        long? micros = control.PaidValueMicros;
        var value = micros.HasValue ? new AdValue(micros.Value, AdValuePrecision.Estimated, "USD") : null;
        SdkEvents.Raise(control.Log, OnAdPaid, value, Name + ".OnAdPaid");
    }

    private protected abstract void RaiseOpened();
    private protected abstract void RaiseEnded(bool watchedToEnd);
}

public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string adUnitId) : base(Engine.Current.Service<PrimaryAdNetwork>().Control, adUnitId) { }

    private protected override AdFormat Format => AdFormat.Interstitial;
    private protected override string Name => "InterstitialAd";

    public event Action? OnAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<AdError>? OnAdFailedToShow;

    /// <summary>
    /// A null request throws even on a destroyed ad, where the load itself would be silently
    /// ignored.
    /// </summary>
    public void LoadAd(AdRequest request) { ArgumentNullException.ThrowIfNull(request); StartLoad(); }
    public bool IsLoaded() => Loaded;
    /// <summary>Whether <see cref="Show"/> would put the ad up now.</summary>
    public bool CanShowAd() => Loaded && !IsDestroyed;
    public void Show() => StartShow();

    private protected override void OnLoadFinished(LoadAdError? error)
    {
        if (error != null) SdkEvents.Raise(control.Log, OnAdFailedToLoad, error, "InterstitialAd.OnAdFailedToLoad");
        else SdkEvents.Raise(control.Log, OnAdLoaded, "InterstitialAd.OnAdLoaded");
    }

    private protected override void RaiseFailedToShow(AdError error) => SdkEvents.Raise(control.Log, OnAdFailedToShow, error, "InterstitialAd.OnAdFailedToShow");
    private protected override void RaiseOpened() => SdkEvents.Raise(control.Log, OnAdOpening, "InterstitialAd.OnAdOpening");
    /// <summary>
    /// Closing raises the same event whether or not the ad was watched to the end, as there is no
    /// reward to decide on.
    /// </summary>
    private protected override void RaiseEnded(bool watchedToEnd) => SdkEvents.Raise(control.Log, OnAdClosed, "InterstitialAd.OnAdClosed");
}

public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string adUnitId) : base(Engine.Current.Service<PrimaryAdNetwork>().Control, adUnitId) { }

    private protected override AdFormat Format => AdFormat.Rewarded;
    private protected override string Name => "RewardedAd";

    public event Action? OnAdLoaded;
    public event Action<LoadAdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<AdError>? OnAdFailedToShow;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) { ArgumentNullException.ThrowIfNull(request); StartLoad(); }
    public bool IsLoaded() => Loaded;
    public void Show() => StartShow();

    private protected override void OnLoadFinished(LoadAdError? error)
    {
        if (error != null) SdkEvents.Raise(control.Log, OnAdFailedToLoad, error, "RewardedAd.OnAdFailedToLoad");
        else SdkEvents.Raise(control.Log, OnAdLoaded, "RewardedAd.OnAdLoaded");
    }

    private protected override void RaiseFailedToShow(AdError error) => SdkEvents.Raise(control.Log, OnAdFailedToShow, error, "RewardedAd.OnAdFailedToShow");
    private protected override void RaiseOpened() => SdkEvents.Raise(control.Log, OnAdOpening, "RewardedAd.OnAdOpening");

    private protected override void RaiseEnded(bool watchedToEnd)
    {
        // The reward comes before the closed event, so a closed handler can already rely on it. An
        // ad ended early raises only OnAdClosed.
        if (watchedToEnd) SdkEvents.Raise(control.Log, OnUserEarnedReward, control.Reward, "RewardedAd.OnUserEarnedReward");
        SdkEvents.Raise(control.Log, OnAdClosed, "RewardedAd.OnAdClosed");
    }
}

/// <summary>An app-open ad: loaded through <see cref="Load"/>, which hands over the ad or the failure.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    /// <summary>
    /// Held only until the load finishes, then cleared.
    /// </summary>
    private Action<AppOpenAd?, LoadAdError?>? onLoaded;

    private AppOpenAd(AdControl control, string adUnitId, AdOrientation orientation) : base(control, adUnitId) { Orientation = orientation; }

    public AdOrientation Orientation { get; }
    private protected override AdFormat Format => AdFormat.AppOpen;
    private protected override string Name => "AppOpenAd";

    public event Action? OnAdFullScreenContentOpened;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>
    /// Returns nothing: the caller first receives the ad through the callback, and only if the load
    /// succeeds. Both null checks run before an ad is created or a load queued.
    /// </summary>
    public static void Load(string adUnitId, AdOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var ad = new AppOpenAd(Engine.Current.Service<PrimaryAdNetwork>().Control, adUnitId, orientation) { onLoaded = onLoaded };
        ad.StartLoad();
    }

    public void Show() => StartShow();

    private protected override void OnLoadFinished(LoadAdError? error)
    {
        // Taken and cleared before the call, so the callback runs at most once and the ad doesn't
        // keep its captured objects alive.
        var cb = onLoaded;
        onLoaded = null;
        // Exactly one of the two arguments is non-null: the error on failure, this ad on success.
        if (error != null) SdkEvents.Raise<AppOpenAd?, LoadAdError?>(control.Log, cb, null, error, "AppOpenAd.Load");
        else SdkEvents.Raise<AppOpenAd?, LoadAdError?>(control.Log, cb, this, null, "AppOpenAd.Load");
    }

    private protected override void RaiseFailedToShow(AdError error) => SdkEvents.Raise(control.Log, OnAdFullScreenContentFailed, error, "AppOpenAd.OnAdFullScreenContentFailed");
    private protected override void RaiseOpened() => SdkEvents.Raise(control.Log, OnAdFullScreenContentOpened, "AppOpenAd.OnAdFullScreenContentOpened");
    private protected override void RaiseEnded(bool watchedToEnd) => SdkEvents.Raise(control.Log, OnAdFullScreenContentClosed, "AppOpenAd.OnAdFullScreenContentClosed");
}
