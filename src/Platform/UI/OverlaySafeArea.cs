using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Platform.UI;

/// <summary>
/// Keeps a canvas's UI clear of the service overlays that sit beside the game (banners, the medium rectangle):
/// while one is up, each element of the canvas that it would cover moves the shortest way out of it, and shrinks
/// when no move is enough. The elements are the canvas's children; a full-screen child (a popup's dimmed backdrop)
/// stands aside and its children (the card) are the elements instead. An element's own later moves are respected:
/// they become its new resting place. Nothing moves while no such overlay is up.
/// </summary>
public sealed class OverlaySafeArea : Script
{
    private sealed class Entry
    {
        public RectTransform Rt = null!;
        public Vector2 BasePos, BaseScale = Vector2.One, AppliedPos, AppliedScale = Vector2.One;
        public RectF BaseBounds, Bounds;
        public bool Active;
        /// <summary>The move out of an overlay's way that the current position holds.</summary>
        public Vector2 Dodge;
        /// <summary>Dodges taken into the resting place by the element's own scale changes (a pop-in).</summary>
        public Vector2 Folded;
    }

    private static readonly float[] Shrinks = { 1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f };

    /// <summary>Room left between an element and an overlay, in reference pixels.</summary>
    public float Gap { get; set; } = 6f;

    private readonly List<Entry> entries = new();
    private readonly RectF[] ads = new RectF[8];
    private int adCount, collectedFrom = -1, canvasVersion;
    private long signature = long.MinValue;

    protected internal override void OnLateUpdate()
    {
        int shape = ShapeCount();
        if (shape != collectedFrom) Collect(shape);

        long sig = ReadOverlays();
        bool dirty = sig != signature;
        signature = sig;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            bool active = e.Rt.GameObject.ActiveInHierarchy;
            if (active != e.Active) { e.Active = active; dirty = true; }
            if (!active) continue;
            if (e.Rt.AnchoredPosition != e.AppliedPos || e.Rt.Scale != e.AppliedScale)
            {
                // Only the scale changed: the position still holds the dodge, remember it for a new canvas size.
                e.Folded = e.Rt.AnchoredPosition == e.AppliedPos ? e.Folded + e.Dodge : Vector2.Zero;
                e.Dodge = Vector2.Zero;
                e.BasePos = e.AppliedPos = e.Rt.AnchoredPosition;
                e.BaseScale = e.AppliedScale = e.Rt.Scale;
                dirty = true;
            }
        }
        if (Engine.Ui.CanvasVersion != canvasVersion)
        {
            // A new canvas: every element starts again from where it rests without any overlay.
            canvasVersion = Engine.Ui.CanvasVersion;
            for (int i = 0; i < entries.Count; i++) { entries[i].BasePos -= entries[i].Folded; entries[i].Folded = Vector2.Zero; }
            dirty = true;
        }
        if (dirty) Solve();
    }

    // ---- which elements ----

    private int ShapeCount()
    {
        var t = Transform;
        int n = t.ChildCount;
        for (int i = 0; i < t.ChildCount; i++) n += t.GetChild(i).ChildCount << 8;
        return n;
    }

    private void Collect(int shape)
    {
        collectedFrom = shape;
        for (int i = 0; i < entries.Count; i++) Apply(entries[i], entries[i].BasePos, entries[i].BaseScale);
        entries.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (IsBackdrop(rt))
            {
                for (int k = 0; k < child.ChildCount; k++) AddEntry(child.GetChild(k).GameObject.GetComponent<RectTransform>());
            }
            else AddEntry(rt);
        }
        signature = long.MinValue;
    }

    private bool IsBackdrop(RectTransform rt)
    {
        var r = rt.Rect;
        var canvas = Engine.Ui.Canvas;
        return r.Width >= canvas.Width * 0.9f && r.Height >= canvas.Height * 0.9f;
    }

    private void AddEntry(RectTransform? rt)
    {
        if (rt == null) return;
        entries.Add(new Entry { Rt = rt, BasePos = rt.AnchoredPosition, AppliedPos = rt.AnchoredPosition, BaseScale = rt.Scale, AppliedScale = rt.Scale });
    }

    // ---- the overlays ----

    private long ReadOverlays()
    {
        adCount = 0;
        var layer = Engine.TryService<OverlayLayer>();
        long sig = 17;
        if (layer == null) return sig;
        var items = layer.Items;
        for (int i = 0; i < items.Count && adCount < ads.Length; i++)
        {
            var o = items[i];
            if (o.IsFullScreen || o.Kind == OverlayKind.Toast || o.Rect.Width <= 0 || o.Rect.Height <= 0) continue;
            ads[adCount++] = o.Rect;
            sig = sig * 31 + (long)o.Rect.X;
            sig = sig * 31 + (long)o.Rect.Y;
            sig = sig * 31 + (long)o.Rect.Width;
            sig = sig * 31 + (long)o.Rect.Height;
        }
        return sig;
    }

    // ---- placing ----

    private void Solve()
    {
        // Every element at rest first: where each would be without the overlays.
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Active) continue;
            Apply(e, e.BasePos, e.BaseScale);
            e.Dodge = Vector2.Zero;
            e.BaseBounds = e.Bounds = Bounds(e.Rt);
        }
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.Active || !HitsAd(e.BaseBounds)) continue;
            if (!Place(e, i, respectSiblings: true)) Place(e, i, respectSiblings: false);
        }
    }

    private bool Place(Entry e, int index, bool respectSiblings)
    {
        var b = e.BaseBounds;
        var sr = e.Rt.ScreenRect;
        var pivot = new Vector2(sr.X + sr.Width * e.Rt.Pivot.X, sr.Y + sr.Height * e.Rt.Pivot.Y);
        Span<float> dxs = stackalloc float[1 + 2 * 8];
        Span<float> dys = stackalloc float[1 + 2 * 8];
        foreach (float s in Shrinks)
        {
            var scaled = new RectF(pivot.X + (b.X - pivot.X) * s, pivot.Y + (b.Y - pivot.Y) * s, b.Width * s, b.Height * s);
            int nx = 0, ny = 0;
            dxs[nx++] = 0; dys[ny++] = 0;
            for (int a = 0; a < adCount; a++)
            {
                var ad = ads[a];
                dxs[nx++] = ad.Right + Gap - scaled.X;
                dxs[nx++] = ad.X - Gap - scaled.Right;
                dys[ny++] = ad.Bottom + Gap - scaled.Y;
                dys[ny++] = ad.Y - Gap - scaled.Bottom;
            }
            float best = float.MaxValue;
            Vector2 move = default;
            for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
            {
                float cost = MathF.Abs(dxs[x]) + MathF.Abs(dys[y]);
                if (cost >= best) continue;
                var r = new RectF(scaled.X + dxs[x], scaled.Y + dys[y], scaled.Width, scaled.Height);
                if (!OnScreen(r, b) || HitsAd(r)) continue;
                if (respectSiblings && HitsSibling(r, e, index)) continue;
                best = cost;
                move = new Vector2(dxs[x], dys[y]);
            }
            if (best == float.MaxValue) continue;
            // Screen pixels are canvas pixels here: root canvases lay out on the whole canvas.
            Apply(e, e.BasePos + move, e.BaseScale * s);
            e.Dodge = move;
            e.Bounds = new RectF(scaled.X + move.X, scaled.Y + move.Y, scaled.Width, scaled.Height);
            return true;
        }
        return false;
    }

    private bool OnScreen(RectF r, RectF from)
    {
        // Inside the screen, or no further out than the element already was.
        var canvas = Engine.Ui.Canvas;
        float left = MathF.Min(0, from.X), top = MathF.Min(0, from.Y);
        float right = MathF.Max(canvas.Width, from.Right), bottom = MathF.Max(canvas.Height, from.Bottom);
        return r.X >= left - 0.5f && r.Y >= top - 0.5f && r.Right <= right + 0.5f && r.Bottom <= bottom + 0.5f;
    }

    private bool HitsAd(RectF r)
    {
        for (int a = 0; a < adCount; a++) if (Overlaps(r, ads[a])) return true;
        return false;
    }

    /// <summary>Moving must not put an element onto a neighbour it did not touch at rest.</summary>
    private bool HitsSibling(RectF r, Entry self, int index)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var o = entries[i];
            if (i == index || !o.Active) continue;
            var there = i < index ? o.Bounds : o.BaseBounds;
            if (Overlaps(r, there) && !Overlaps(self.BaseBounds, o.BaseBounds)) return true;
        }
        return false;
    }

    public static bool Overlaps(RectF a, RectF b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static void Apply(Entry e, Vector2 pos, Vector2 scale)
    {
        if (e.Rt.IsDestroyed) return;
        e.Rt.AnchoredPosition = pos;
        e.Rt.Scale = scale;
        e.AppliedPos = pos;
        e.AppliedScale = scale;
    }

    /// <summary>The screen rect of an element and everything shown inside it (a card's ribbon sticks out above it).</summary>
    private static RectF Bounds(RectTransform rt)
    {
        var b = rt.ScreenRect;
        Grow(rt.Transform, ref b);
        return b;
    }

    private static void Grow(Transform t, ref RectF b)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf) continue;
            var rt = c.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (rt.Canvas != null) continue;
            var r = rt.ScreenRect;
            if (r.Width > 0 && r.Height > 0)
            {
                float x = MathF.Min(b.X, r.X), y = MathF.Min(b.Y, r.Y);
                b = new RectF(x, y, MathF.Max(b.Right, r.Right) - x, MathF.Max(b.Bottom, r.Bottom) - y);
            }
            // What a scroll view shows is clipped to it: its content does not count.
            if (rt.Scroll == null) Grow(c, ref b);
        }
    }
}
