/*
 * Keeps one banner ad as an overlay on the canvas, from load request to tap. Both public
 * constructors run the private one to build the overlay and its button, then set where it sits.
 * LoadAd schedules the banner itself as pending work on the AdControl, whose later call to
 * Complete settles the outcome and raises the load events. Show, Hide and Complete only change
 * flags and leave Refresh to put the overlay up or take it down. After Destroy these calls do
 * nothing.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.UI;

namespace Morvane.Platform.Services;

/// <summary>A banner: the standard strip or a medium rectangle, at a named position or at (x, y).</summary>
public sealed class BannerView : IPendingWork
{
    private readonly AdControl control;
    private readonly Overlay overlay;
    /// <summary>
    /// visible starts true, so a banner appears once its ad arrives without a call to Show. loaded
    /// never returns to false: a failed reload leaves the earlier ad up.
    /// </summary>
    private bool loaded, visible = true, destroyed;

    public BannerView(string adUnitId, AdSize size, AdPosition position) : this(Engine.Current.Service<PrimaryAdNetwork>(), adUnitId, size)
    {
        Position = position;
        overlay.Rect = Place(size, position);
        overlay.Anchor = AnchorOf(position);
        // Index 0 exists because the private constructor has already run; copy the rect only after
        // it is set above.
        overlay.Buttons[0].Rect = overlay.Rect;
    }

    public BannerView(string adUnitId, AdSize size, int x, int y) : this(Engine.Current.Service<PrimaryAdNetwork>(), adUnitId, size)
    {
        overlay.Rect = new RectF(x, y, size.Width, size.Height);
        overlay.Anchor = Vector2.Zero;   // (x, y) counts from the top-left corner, whatever the canvas size
        overlay.Buttons[0].Rect = overlay.Rect;   // the whole banner is the tap target
    }

    private BannerView(PrimaryAdNetwork network, string adUnitId, AdSize size)
    {
        control = network.Control;
        AdUnitId = adUnitId ?? "";
        Size = size;
        // Any size but the medium rectangle counts as a banner. The format picks the overlay kind
        // here and the load outcome in Complete.
        Format = size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner;
        var words = control.Engine.Ui.Words;
        overlay = new Overlay(Format == AdFormat.MediumRectangle ? OverlayKind.MediumRectangle : OverlayKind.TopBanner, words[PlatformWords.AdTitle])
        {
            Source = "primary",
        };
        var button = new OverlayButton("ad", words[PlatformWords.AdLearnMore]) { Words = words };
        overlay.Buttons.Add(button);
        // The texts above are looked up once, so this reads them again from the same words;
        // otherwise the banner would keep those it was built with.
        overlay.Retext = () => { overlay.Title = words[PlatformWords.AdTitle]; button.Label = words[PlatformWords.AdLearnMore]; };
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    /// <summary>
    /// Null when the banner was placed by (x, y).
    /// </summary>
    public AdPosition? Position { get; }
    internal AdFormat Format { get; }
    public bool IsLoaded => loaded;
    public bool IsVisible => visible && !destroyed;
    public bool IsDestroyed => destroyed;
    public RectF Rect => overlay.Rect;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>Where on a bigger canvas a banner at <paramref name="p"/> stays (its corner, edge or the centre).</summary>
    public static Vector2 AnchorOf(AdPosition p) => p switch
    {
        AdPosition.Top => new(0.5f, 0f),
        AdPosition.Bottom => new(0.5f, 1f),
        AdPosition.TopLeft => Vector2.Zero,
        AdPosition.TopRight => new(1f, 0f),
        AdPosition.BottomLeft => new(0f, 1f),
        AdPosition.BottomRight => Vector2.One,
        _ => new(0.5f, 0.5f),
    };

    /// <summary>A banner's rect on the 1280×720 design canvas.</summary>
    public static RectF Place(AdSize s, AdPosition p)
    {
        // A 320×50 banner at Bottom gets cx = (1280 - 320) * 0.5 = 480 and y = 720 - 50 = 670.
        float w = s.Width, h = s.Height, cx = (AdControl.CanvasWidth - w) * 0.5f;
        // Values not named here fall to the centre, as in AnchorOf; keep the two switches in step.
        return p switch
        {
            AdPosition.Top => new RectF(cx, 0, w, h),
            AdPosition.Bottom => new RectF(cx, AdControl.CanvasHeight - h, w, h),
            AdPosition.TopLeft => new RectF(0, 0, w, h),
            AdPosition.TopRight => new RectF(AdControl.CanvasWidth - w, 0, w, h),
            AdPosition.BottomLeft => new RectF(0, AdControl.CanvasHeight - h, w, h),
            AdPosition.BottomRight => new RectF(AdControl.CanvasWidth - w, AdControl.CanvasHeight - h, w, h),
            _ => new RectF(cx, (AdControl.CanvasHeight - h) * 0.5f, w, h),
        };
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed) return;
        // A second call before the first load completes replaces it, so one completion follows,
        // after a new delay.
        control.Cancel(this);
        control.Schedule(this, control.NextDelay());
    }

    /// <summary>
    /// Before an ad has loaded this only records the wish; Refresh still keeps the overlay down.
    /// </summary>
    public void Show() { if (destroyed) return; visible = true; Refresh(); }
    public void Hide() { if (destroyed) return; visible = false; Refresh(); }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        control.Cancel(this);
        control.Overlays.Hide(overlay);
    }

    /// <summary>A banner draws only once an ad has arrived and while it is not hidden.</summary>
    private void Refresh()
    {
        if (loaded && visible && !destroyed) control.Overlays.Show(overlay, OnPress);
        else control.Overlays.Hide(overlay);
    }

    void IPendingWork.Complete(AdControl c)
    {
        if (destroyed) return;
        var error = c.LoadOutcome(AdNetwork.Primary, Format);
        if (error != null) { SdkEvents.Raise(c.Log, OnBannerAdLoadFailed, error, "BannerView.OnBannerAdLoadFailed"); return; }
        // Must be set before Refresh, which would otherwise hide the overlay; the event comes
        // last, so handlers see the settled state.
        loaded = true;
        Refresh();
        SdkEvents.Raise(c.Log, OnBannerAdLoaded, "BannerView.OnBannerAdLoaded");
    }

    // A tap would leave for the advertiser's page; the desktop stays, so the ad opens and closes at once.
    private void OnPress(string id)
    {
        // Checked once for both events: a handler that destroys the banner on opening still leaves
        // the closing event to be raised.
        if (id != "ad" || destroyed) return;
        SdkEvents.Raise(control.Log, OnAdFullScreenContentOpened, "BannerView.OnAdFullScreenContentOpened");
        SdkEvents.Raise(control.Log, OnAdFullScreenContentClosed, "BannerView.OnAdFullScreenContentClosed");
    }
}
