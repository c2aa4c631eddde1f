using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;

namespace Morvane.Platform.UI;

/// <summary>What a part of the screen is, for layout checks.</summary>
public enum UiPartKind
{
    /// <summary>A button or hold control (its whole rect).</summary>
    Control,
    /// <summary>The ink of a text: where its lines land, which may reach out of its box.</summary>
    Text,
    /// <summary>A picture shown at its own aspect (an icon), as drawn.</summary>
    Icon,
    /// <summary>The key badge on a control.</summary>
    Badge,
    /// <summary>A banner, card or toast of a service overlay.</summary>
    Overlay,
    /// <summary>An opaque picture or panel: it hides whatever was drawn under it that is not its own.</summary>
    Panel,
}

/// <summary>
/// One visible thing on screen as of the last layout: its rect in canvas pixels, the layer it is drawn in (a modal
/// backdrop starts a new layer above what it covers; full-screen service overlays are above them all), and what it
/// belongs to.
/// </summary>
public sealed class UiPart
{
    internal UiPart(UiPartKind kind, string name, RectF rect, int layer, GameObject? obj, Selectable? owner)
    {
        Kind = kind; Name = name; Rect = rect; Layer = layer; Object = obj; Owner = owner;
    }

    internal UiPart(UiPartKind kind, string name, RectF rect, int layer, Overlay overlay, OverlayButton? button)
    {
        Kind = kind; Name = name; Rect = rect; Layer = layer; Overlay = overlay; OverlayButton = button;
    }

    public UiPartKind Kind { get; }

    /// <summary>The object's path, or for an overlay "overlay:KIND/part".</summary>
    public string Name { get; }

    public RectF Rect { get; }
    public int Layer { get; }

    /// <summary>Drawing order: later parts are drawn over earlier ones.</summary>
    public float Order { get; internal set; }

    /// <summary>The UI object, or null for parts of a service overlay.</summary>
    public GameObject? Object { get; }

    /// <summary>The control this part is drawn on or for (its label, icon, badge), or the control itself.</summary>
    public Selectable? Owner { get; }

    /// <summary>The service overlay this part is drawn for, and the overlay button it is or labels.</summary>
    public Overlay? Overlay { get; }
    public OverlayButton? OverlayButton { get; }

    /// <summary>For a text, its visible characters; for a badge, its label.</summary>
    public string Text { get; internal set; } = "";

    // An icon's picture and the rect the whole picture is drawn in, so an overlap can be checked against its pixels.
    internal Sprite? Picture;
    internal RectF PictureRect;

    /// <summary>Whether anything of this part is drawn inside <paramref name="r"/>: an icon's clear pixels do not count.</summary>
    public bool DrawsIn(RectF r)
    {
        var shared = Rect.Intersect(r);
        if (shared.Width <= 0 || shared.Height <= 0) return false;
        if (Picture == null || PictureRect.Width <= 0 || PictureRect.Height <= 0) return true;
        var img = Picture.Image;
        int x0 = (int)MathF.Floor((shared.X - PictureRect.X) / PictureRect.Width * img.Width);
        int x1 = (int)MathF.Ceiling((shared.Right - PictureRect.X) / PictureRect.Width * img.Width);
        int y0 = (int)MathF.Floor((shared.Y - PictureRect.Y) / PictureRect.Height * img.Height);
        int y1 = (int)MathF.Ceiling((shared.Bottom - PictureRect.Y) / PictureRect.Height * img.Height);
        x0 = Math.Clamp(x0, 0, img.Width); x1 = Math.Clamp(x1, 0, img.Width);
        y0 = Math.Clamp(y0, 0, img.Height); y1 = Math.Clamp(y1, 0, img.Height);
        var px = img.Pixels;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[(y * img.Width + x) * 4 + 3] >= 64) return true;
        return false;
    }

    public override string ToString() => $"{Kind} '{Name}'{(Text.Length > 0 ? $" \"{Text}\"" : "")} at {Rect.X:0},{Rect.Y:0} {Rect.Width:0}×{Rect.Height:0}";
}

/// <summary>Gathers the visible parts of one engine's screen: the UI's canvases and the service overlays over them.</summary>
internal static class UiPartCollector
{
    private const float Visible = 0.02f;

    public static void Collect(UiLayout layout, UiSystem ui, OverlayLayer? overlays, List<UiPart> into)
    {
        into.Clear();
        var canvas = ui.Canvas;
        int layer = 0;
        for (int i = 0; i < layout.Count; i++)
        {
            ref var e = ref layout[i];
            if (e.Rt.Modal) layer = i + 1;
            if (e.Alpha <= Visible) continue;
            var rect = e.HasClip ? e.Screen.Intersect(e.Clip) : e.Screen;
            var g = e.Rt.Graphic;
            var owner = OwnerOf(layout, e.Rt);
            var go = e.Rt.GameObject;
            string? path = null;
            string Path() => path ??= go.Path;

            var s = e.Rt.Selectable;
            if (s != null && s.SeenFrame == layout.Serial && s.IsActiveAndEnabled)
            {
                var target = s.Target;
                bool drawn = target == null || (target.IsActiveAndEnabled && target.Color.A * target.FadeAlphaValue > Visible);
                if (drawn && Shown(rect, canvas)) into.Add(new UiPart(UiPartKind.Control, Path(), rect, layer, e.Rt.GameObject, s) { Order = i });
                if (s.ShowKeyBadge && ui.HintOf(s) is { } label)
                {
                    var badge = UiBadge.Rect(e.Screen, label, UiBadge.ScaleOf(e.Rt, e.Screen));
                    if (e.HasClip) badge = badge.Intersect(e.Clip);
                    if (Shown(badge, canvas)) into.Add(new UiPart(UiPartKind.Badge, Path() + "#badge", badge, layer, e.Rt.GameObject, s) { Text = label, Order = e.End - 0.5f });
                }
            }

            if (g == null || !g.IsActiveAndEnabled || g.Color.A * g.FadeAlphaValue <= Visible) continue;
            if (g is Text t)
            {
                var shown = t.VisibleText;
                if (string.IsNullOrWhiteSpace(shown)) continue;
                var ink = ScaledInk(t, e);
                if (e.HasClip) ink = ink.Intersect(e.Clip);
                if (Shown(ink, canvas)) into.Add(new UiPart(UiPartKind.Text, Path(), ink, layer, e.Rt.GameObject, owner) { Text = shown, Order = i });
            }
            else if (g is Image img && img.PreserveAspect && img.Sprite != null && !img.RaycastTarget)
            {
                var pic = Fit(e.Screen, img.Sprite.Image.Width, img.Sprite.Image.Height);
                var inked = img.Sprite.Inked;
                pic = new RectF(pic.X + inked.X * pic.Width, pic.Y + inked.Y * pic.Height, inked.Width * pic.Width, inked.Height * pic.Height);
                if (e.HasClip) pic = pic.Intersect(e.Clip);
                var whole = Fit(e.Screen, img.Sprite.Image.Width, img.Sprite.Image.Height);
                if (Shown(pic, canvas)) into.Add(new UiPart(UiPartKind.Icon, Path(), pic, layer, e.Rt.GameObject, owner) { Order = i, Picture = img.Sprite, PictureRect = whole });
            }
            else if (g is Image or RawImage && (s == null || s.Target != g) && g.Color.A * g.FadeAlphaValue * e.Alpha > 0.3f
                     && !(rect.Width >= canvas.Width * 0.9f && rect.Height >= canvas.Height * 0.9f) && Shown(rect, canvas))
            {
                into.Add(new UiPart(UiPartKind.Panel, Path(), rect, layer, e.Rt.GameObject, owner) { Order = i });
            }
        }
        if (overlays != null) CollectOverlays(overlays, canvas, layer, into);
    }

    /// <summary>A text's ink on screen, laid out as the renderer lays it: at its drawn size in its drawn box.</summary>
    private static RectF ScaledInk(Text t, in UiElement e)
    {
        var screen = e.Screen;
        return TextExtent.Ink(t.VisibleText, screen, t.DrawnSize(screen), t.Bold, t.Align, t.Wrap, out _);
    }

    private static RectF Fit(RectF r, int w, int h)
    {
        if (w <= 0 || h <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float s = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * s, fh = h * s;
        return new RectF(r.X + (r.Width - fw) / 2, r.Y + (r.Height - fh) / 2, fw, fh);
    }

    /// <summary>A banner or card wholly under a later one (ad views stacked on one spot) shows nothing.</summary>
    private static bool Covered(IReadOnlyList<Overlay> items, int index)
    {
        var o = items[index];
        if (o.IsFullScreen || o.Kind == OverlayKind.Toast) return false;
        var r = o.Rect;
        for (int k = index + 1; k < items.Count; k++)
        {
            var above = items[k];
            if (above.IsFullScreen || above.Kind == OverlayKind.Toast) continue;
            var a = above.Rect;
            if (a.X <= r.X && a.Y <= r.Y && a.Right >= r.Right && a.Bottom >= r.Bottom) return true;
        }
        return false;
    }

    private static bool Shown(RectF r, RectF canvas)
    {
        var on = r.Intersect(canvas);
        return on.Width > 0.5f && on.Height > 0.5f;
    }

    private static Selectable? OwnerOf(UiLayout layout, RectTransform rt)
    {
        for (var r = rt; r != null; r = r.ParentRect)
        {
            var s = r.Selectable;
            if (s != null && s.IsActiveAndEnabled && s.SeenFrame == layout.Serial) return s;
            if (r.Canvas != null) break;
        }
        return null;
    }

    private static void CollectOverlays(OverlayLayer overlays, RectF canvas, int gameTop, List<UiPart> into)
    {
        // Banners and cards sit over the game's top layer; each full-screen overlay is a layer of its own above all.
        int fullScreen = 0;
        var items = overlays.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            if (Covered(items, i)) continue;
            int layer = o.IsFullScreen ? 1_000_000 + ++fullScreen : gameTop;
            int first = into.Count;
            var p = OverlayLayout.Of(o);
            string kind = "overlay:" + o.Kind;
            if (!o.IsFullScreen) into.Add(new UiPart(UiPartKind.Overlay, kind, p.Frame, layer, o, null));
            AddText(p.Title, o.Title, kind + "/title", o);
            AddText(p.Body, o.Body, kind + "/body", o);
            AddText(p.Source, o.Source, kind + "/source", o);
            AddText(p.Footnote, o.Footnote, kind + "/footnote", o);
            if (p.AdTag.Width > 0) into.Add(new UiPart(UiPartKind.Icon, kind + "/ad-tag", p.AdTag, layer, o, null));
            int visible = 0;
            foreach (var b in o.Buttons) if (b.Visible) visible++;
            int slot = 0;
            foreach (var b in o.Buttons)
            {
                if (!b.Visible) continue;
                var r = OverlayLayout.ButtonRect(o, p, b, slot, visible);
                slot++;
                string name = kind + "/" + b.Id;
                into.Add(new UiPart(UiPartKind.Control, name, r, layer, o, b));
                var label = OverlayLayout.Label(o, b, r);
                var ink = TextExtent.Ink(b.Label, label.Box, label.Size, true, TextAlign.Center, false, out _);
                into.Add(new UiPart(UiPartKind.Text, name + "/label", ink, layer, o, b) { Text = b.Label });
                var tag = OverlayLayout.KeyTag(b, r);
                if (tag.Width > 0) into.Add(new UiPart(UiPartKind.Badge, name + "#badge", tag, layer, o, b) { Text = b.KeyLabel! });
            }

            for (int k = first; k < into.Count; k++) into[k].Order = 1_000_000 + i + (k - first) * 0.001f;

            void AddText(in OverlayLayout.TextSlot slotText, string text, string name, Overlay owner)
            {
                if (slotText.IsEmpty || string.IsNullOrWhiteSpace(text)) return;
                var ink = TextExtent.Ink(text, slotText.Box, slotText.Size, slotText.Bold, slotText.Align, slotText.Wrap, out _);
                if (Shown(ink, canvas)) into.Add(new UiPart(UiPartKind.Text, name, ink, layer, owner, null) { Text = text });
            }
        }
    }
}
