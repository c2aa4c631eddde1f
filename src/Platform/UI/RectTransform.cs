using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.UI;

/// <summary>
/// Where a UI object sits, in canvas pixels (origin top-left, y down), relative to the rect of the nearest parent that
/// has one (or the whole canvas, <see cref="UiSystem.Canvas"/>: the window divided by the UI scale, at least 1280×720). Everything here is y down so scene code reads like the screen:
/// anchor (0,0) is the parent's top-left corner, (1,1) its bottom-right; pivot (0,0) is this rect's top-left;
/// a positive <see cref="AnchoredPosition"/>.Y moves the rect down.
/// The rect is laid out again only when this rect, a parent rect or the hierarchy changed.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The design size: every screen is built for it, and the canvas is never smaller.</summary>
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public static readonly RectF ReferenceRect = new(0, 0, ReferenceWidth, ReferenceHeight);

    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100), scale = Vector2.One;
    private float feedbackScale = 1f;

    private bool dirty = true;
    private int transformVersion = int.MinValue;
    private RectTransform? parentRect;
    private int parentStamp = -1;
    private RectF rect, screenRect;
    private Vector2 mapScale = Vector2.One, mapOffset;

    /// <summary>Moves on every change of the computed rect (watchers compare it).</summary>
    internal int Stamp { get; private set; }

    // The UI parts on this object, so walks over the tree need no component searches.
    internal Graphic? Graphic;
    internal Selectable? Selectable;
    internal CanvasGroup? Group;
    internal ScrollView? Scroll;
    internal Canvas? Canvas;
    internal BackKey? Back;

    /// <summary>
    /// A modal layer (a popup's backdrop): while it is shown, the keys and actions of controls drawn under it do not
    /// reach them, as the pointer does not. A fade or a caption over the screen is not modal.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>
    /// The scale this element's key badge is drawn at, where the element is laid out large and always drawn small
    /// (the race's buttons): left unset, a badge grows and shrinks with what it is written on, as a popup scaling in.
    /// </summary>
    public float? BadgeScale { get; set; }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>Offset of the pivot from the anchor reference point, in pixels, y down.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>Size beyond the distance between the anchors (with equal anchors: the size itself).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Drawing and hit scale about the pivot (popups scale in); children scale with it; layout ignores it.</summary>
    public Vector2 Scale { get => scale; set => Set(ref scale, value); }

    /// <summary>Extra scale a pressed button applies to itself, kept apart so it never fights <see cref="Scale"/>.</summary>
    internal float FeedbackScale
    {
        get => feedbackScale;
        set { if (feedbackScale != value) { feedbackScale = value; dirty = true; } }
    }

    /// <summary>Sets anchors, pivot, position and size in one go (scene building).</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin; this.anchorMax = anchorMax; this.pivot = pivot;
        this.anchoredPosition = anchoredPosition; this.sizeDelta = sizeDelta;
        dirty = true;
        return this;
    }

    /// <summary>Stretches over the whole parent rect, inset by <paramref name="inset"/> pixels on each side.</summary>
    public RectTransform Stretch(float inset = 0) =>
        Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    /// <summary>The laid-out rect in canvas pixels, scale not applied.</summary>
    public RectF Rect { get { Ensure(); return rect; } }

    /// <summary>The rect as drawn and hit: this and every parent's scale applied.</summary>
    public RectF ScreenRect { get { Ensure(); return screenRect; } }

    /// <summary>The canvas-pixel size of the computed rect.</summary>
    public Vector2 Size { get { Ensure(); return new Vector2(rect.Width, rect.Height); } }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        dirty = true;
    }

    internal RectTransform? ParentRect
    {
        get
        {
            var t = Transform;
            if (t.Version != transformVersion)
            {
                transformVersion = t.Version;
                var p = t.Parent;
                parentRect = null;
                while (p != null && parentRect == null) { parentRect = p.GameObject.GetComponent<RectTransform>(); p = p.Parent; }
                dirty = true;
            }
            return parentRect;
        }
    }

    internal void Ensure()
    {
        var p = ParentRect;
        int ps;
        if (p != null) { p.Ensure(); ps = p.Stamp; }
        else ps = Engine.Ui.CanvasVersion;   // a root follows the canvas when the window or the UI scale changes
        if (!dirty && ps == parentStamp) return;
        parentStamp = ps;
        dirty = false;

        // A root canvas always covers the whole canvas.
        if (p == null && Canvas != null)
        {
            rect = Engine.Ui.Canvas;
        }
        else
        {
            var pr = p?.rect ?? Engine.Ui.Canvas;
            float ax0 = pr.X + anchorMin.X * pr.Width, ax1 = pr.X + anchorMax.X * pr.Width;
            float ay0 = pr.Y + anchorMin.Y * pr.Height, ay1 = pr.Y + anchorMax.Y * pr.Height;
            float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
            float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
            float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
            rect = new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
        }

        // Screen mapping: the press shrink about the rect's centre (whatever the pivot), then the scale about the
        // pivot point, then the parent's mapping.
        var pivotPoint = new Vector2(rect.X + pivot.X * rect.Width, rect.Y + pivot.Y * rect.Height);
        var centre = rect.Center;
        var localScale = scale * feedbackScale;
        var localOffset = scale * centre * (1f - feedbackScale) + pivotPoint * (Vector2.One - scale);
        var pa = p?.mapScale ?? Vector2.One;
        var pb = p?.mapOffset ?? Vector2.Zero;
        mapScale = pa * localScale;
        mapOffset = pa * localOffset + pb;
        float sx = rect.X * mapScale.X + mapOffset.X, sy = rect.Y * mapScale.Y + mapOffset.Y;
        float sw = rect.Width * mapScale.X, sh = rect.Height * mapScale.Y;
        // A negative scale mirrors; keep the rect well-formed for hit tests.
        if (sw < 0) { sx += sw; sw = -sw; }
        if (sh < 0) { sy += sh; sh = -sh; }
        screenRect = new RectF(sx, sy, sw, sh);
        Stamp++;
    }

    /// <summary>Gets the object's rect transform, adding one when it has none.</summary>
    internal static RectTransform On(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
