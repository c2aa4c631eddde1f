namespace Morvane.Platform.UI;

/// <summary>
/// The logical canvas the UI lays out on: the window divided by the player's UI scale, never smaller than the design
/// size (1280×720). Root rects follow <see cref="Version"/>.
/// </summary>
internal sealed class UiScale
{
    private readonly Action<float, float> canvasChanged;
    private int windowWidth = (int)RectTransform.ReferenceWidth, windowHeight = (int)RectTransform.ReferenceHeight, percent;

    /// <param name="canvasChanged">Told the new canvas size whenever it changes (the service overlays follow it).</param>
    internal UiScale(Action<float, float> canvasChanged) { this.canvasChanged = canvasChanged; }

    public RectF Canvas { get; private set; } = RectTransform.ReferenceRect;
    public float Scale { get; private set; } = 1f;
    public int Version { get; private set; }
    public int WindowWidth => windowWidth;
    public int WindowHeight => windowHeight;

    public int Percent
    {
        get => percent;
        set { percent = value == UiSystem.AutoScale ? UiSystem.AutoScale : Math.Clamp(value, UiSystem.MinScalePercent, UiSystem.MaxScalePercent); Refit(); }
    }

    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == windowWidth && height == windowHeight) return;
        windowWidth = width; windowHeight = height;
        Refit();
    }

    /// <summary>
    /// The canvas size and scale for a window: "auto" is the scale at which the design size just fits (below 1 in a
    /// small window); a chosen percentage is kept when the canvas it gives is at least the design size, else it is
    /// lowered to the auto scale, since every screen is built for at least 1280×720.
    /// </summary>
    public static (float Width, float Height, float Scale) Fit(int windowWidth, int windowHeight, int percent)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float fit = MathF.Min(w / RectTransform.ReferenceWidth, h / RectTransform.ReferenceHeight);
        float scale = percent == UiSystem.AutoScale ? fit : MathF.Min(fit, Math.Clamp(percent, UiSystem.MinScalePercent, UiSystem.MaxScalePercent) / 100f);
        // The side that limits the fit comes out at exactly the design size, not a rounding error beside it.
        float cw = Snap(w / scale, RectTransform.ReferenceWidth), ch = Snap(h / scale, RectTransform.ReferenceHeight);
        return (MathF.Max(cw, RectTransform.ReferenceWidth), MathF.Max(ch, RectTransform.ReferenceHeight), scale);
    }

    private static float Snap(float v, float design) => MathF.Abs(v - design) < 0.01f ? design : v;

    private (float Width, float Height)? pinned;

    /// <summary>A canvas of this size whatever the window (a replay lays out as its recording did); null: the window decides.</summary>
    public (float Width, float Height)? Pinned
    {
        get => pinned;
        set { pinned = value; Refit(); }
    }

    private void Refit()
    {
        var (w, h, scale) = pinned is { } p
            ? (p.Width, p.Height, MathF.Min(Math.Max(1, windowWidth) / p.Width, Math.Max(1, windowHeight) / p.Height))
            : Fit(windowWidth, windowHeight, percent);
        Scale = scale;
        if (w == Canvas.Width && h == Canvas.Height) return;
        Canvas = new RectF(0, 0, w, h);
        Version++;
        canvasChanged(w, h);
    }
}
