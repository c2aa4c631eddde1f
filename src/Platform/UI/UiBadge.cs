namespace Morvane.Platform.UI;

/// <summary>
/// Where a key badge sits on a control: a small tag over its top-right corner, as wide as its key's name needs
/// ("Esc", "Leertaste"), never narrower than a letter's square. The UI's own badges and the service overlays' key
/// tags share it, and so do the layout checks that look for what it covers.
/// </summary>
public static class UiBadge
{
    public const float Height = 30f, FontSize = 20f;

    /// <summary>How far the badge sticks out past the control's right edge and above its top.</summary>
    public const float Overhang = 8f;

    public static float Width(string label) =>
        MathF.Max(30f, 12f + (FontMetrics.Bold is { } font ? TextLayout.Measure(label, font, FontSize) : 13f * label.Length));

    /// <param name="scale">How much the control is scaled (a popup scaling in, a card shrunk out of a banner's way): the badge scales with it.</param>
    public static RectF Rect(RectF control, string label, float scale = 1f)
    {
        float w = Width(label) * scale, o = Overhang * scale;
        return new RectF(control.Right - w + o, control.Y - o, w, Height * scale);
    }

    /// <summary>How much an element's badge is scaled: its own fixed badge scale, else its drawn height over its laid-out height.</summary>
    public static float ScaleOf(RectTransform rt, RectF screen)
    {
        if (rt.BadgeScale is { } fixedScale) return fixedScale;
        float h = rt.Rect.Height;
        return h > 0 && screen.Height > 0 ? screen.Height / h : 1f;
    }
}
