using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Platform.Device;

/// <summary>
/// Shows device toasts as overlays, one after another, each for <see cref="Duration"/> real seconds, so a toast
/// runs on while the game is paused or an ad is up.
/// </summary>
public sealed class ToastPresenter : IRealTimeTicker
{
    public const float Duration = 2f;
    private const int MaxQueued = 8;
    // Bottom centre of the 1280×720 design canvas, clear of the bottom-row buttons; kept at the bottom centre of a bigger one.
    private static readonly RectF Area = new(340, 560, 600, 64);

    private readonly Engine engine;
    private readonly Queue<string> waiting = new();
    private Overlay? showing;
    private OverlayLayer? shownOn;

    public ToastPresenter(Engine engine) { this.engine = engine; }

    /// <summary>The engine's overlay layer, made when no service installed one yet.</summary>
    public static OverlayLayer LayerOf(Engine engine)
    {
        var layer = engine.TryService<OverlayLayer>();
        if (layer == null) { layer = new OverlayLayer(engine.Ui.Words); engine.SetService(layer); }
        return layer;
    }

    /// <summary>Makes a presenter for this engine and lets it tick in real time.</summary>
    public static ToastPresenter Install(Engine engine)
    {
        LayerOf(engine);
        var presenter = new ToastPresenter(engine);
        engine.AddTicker(presenter);
        return presenter;
    }

    public Overlay? Showing => showing;

    public void Show(string message)
    {
        if (showing == null) { Present(message); return; }
        if (waiting.Count < MaxQueued) waiting.Enqueue(message);
    }

    public void Tick(float realDelta)
    {
        if (showing == null) return;
        showing.Elapsed += realDelta;
        if (showing.Elapsed + 1e-4f < Duration) return;
        shownOn?.Hide(showing);
        showing = null;
        shownOn = null;
        if (waiting.Count > 0) Present(waiting.Dequeue());
    }

    private void Present(string message)
    {
        // Looked up each time: another service may have installed its own layer after this presenter was made.
        shownOn = LayerOf(engine);
        showing = new Overlay(OverlayKind.Toast, message) { Source = "device", Rect = Area, Anchor = new(0.5f, 1f) };
        shownOn.Show(showing, null);
    }
}
