namespace Morvane.Platform.UI;

/// <summary>
/// Where the window's frame-stats panel (F3) sits on the canvas: on the right, under the pause and info buttons and
/// above the controls of every kind of play (the stick, the steering and the pedals keep to the bottom corners, the
/// map to the top-left), so turning it on never hides a control the player needs.
/// </summary>
public static class FrameStatsPanel
{
    public const float Width = 300f, Height = 312f, Margin = 16f, Top = 104f;

    public static RectF Rect(RectF canvas) => new(canvas.Width - Width - Margin, Top, Width, Height);
}
