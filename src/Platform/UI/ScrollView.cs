using Morvane.Platform.Core;
using System.Numerics;

namespace Morvane.Platform.UI;

/// <summary>
/// A viewport (this object's rect) that clips its children and moves <see cref="Content"/> by pointer drag and by the
/// wheel. The content is kept within reach: it never moves past the viewport's edges, and content smaller than the
/// viewport stays at the top-left. A press that turns into a drag clicks nothing.
/// </summary>
public sealed class ScrollView : Behaviour
{
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Pixels the content moves per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Pointer travel, in pixels, that turns a press into a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    public RectTransform RectTransform { get; private set; } = null!;

    internal override void OnAttached()
    {
        RectTransform = RectTransform.On(GameObject);
        RectTransform.Scroll = this;
    }

    internal override void EngineDestroyed()
    {
        if (RectTransform.Scroll == this) RectTransform.Scroll = null;
    }

    /// <summary>Moves the content by <paramref name="delta"/> screen pixels along the allowed axes, then clamps.</summary>
    public void ScrollBy(Vector2 delta)
    {
        var c = Content;
        if (c == null || c.IsDestroyed) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta != Vector2.Zero) c.AnchoredPosition += delta;
        Clamp();
    }

    /// <summary>True when nothing more lies beyond the viewport's far edge (bottom, or right when only horizontal).</summary>
    public bool AtEnd
    {
        get
        {
            var c = Content;
            if (c == null || c.IsDestroyed) return true;
            var view = RectTransform.Rect;
            var r = c.Rect;
            return Vertical
                ? r.Y + r.Height <= view.Y + view.Height + 1f
                : r.X + r.Width <= view.X + view.Width + 1f;
        }
    }

    /// <summary>Pulls the content back within the viewport's reach.</summary>
    public void Clamp()
    {
        var c = Content;
        if (c == null || c.IsDestroyed) return;
        var view = RectTransform.Rect;
        var r = c.Rect;
        float dx = Fix(r.X, r.Width, view.X, view.Width);
        float dy = Fix(r.Y, r.Height, view.Y, view.Height);
        if (dx != 0 || dy != 0) c.AnchoredPosition += new Vector2(dx, dy);
    }

    // How far to move a span [pos, pos+size) so it covers the view as far as it can, starting at the view's start.
    private static float Fix(float pos, float size, float viewPos, float viewSize)
    {
        if (size <= viewSize) return viewPos - pos;
        if (pos > viewPos) return viewPos - pos;
        if (pos + size < viewPos + viewSize) return viewPos + viewSize - (pos + size);
        return 0;
    }
}
