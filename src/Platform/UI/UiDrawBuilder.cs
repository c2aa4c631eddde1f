using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>
/// Turns a laid-out frame into draw commands, back to front: each graphic tinted by its selectable's state and faded
/// by its groups, a gold ring round the focused control, and key badges drawn after the control's whole subtree so
/// nothing of its own covers them.
/// </summary>
internal sealed class UiDrawBuilder
{
    private static readonly Color BadgeBack = new(0.08f, 0.08f, 0.1f, 0.8f);
    private static readonly Color RingColor = new(1f, 0.82f, 0.25f, 1f);

    private readonly UiLayout layout;
    private readonly UiSystem ui;
    private int[] badgeStack = new int[16];

    public UiDrawBuilder(UiLayout layout, UiSystem ui) { this.layout = layout; this.ui = ui; }

    public void Build(UiDrawList list)
    {
        var focused = ui.Focused;
        int serial = layout.Serial, badges = 0;
        for (int i = 0; i < layout.Count; i++)
        {
            while (badges > 0 && layout[badgeStack[badges - 1]].End <= i) EmitBadge(list, badgeStack[--badges]);
            ref var e = ref layout[i];
            if (e.HasClip && (e.Clip.Width <= 0 || e.Clip.Height <= 0)) continue;
            var g = e.Rt.Graphic;
            if (g != null && g.IsActiveAndEnabled)
            {
                var tint = g.Color;
                if (g.TintFrame == serial && g.TintedBy is { } s) tint *= s.CurrentTint(s == focused);
                tint = tint with { A = tint.A * e.Alpha * g.FadeAlphaValue };
                if (tint.A > 0.001f) g.Emit(list, e, tint);
            }
            var sel = e.Rt.Selectable;
            if (sel != null && sel == focused && sel.SeenFrame == serial) EmitRing(list, e);
            if (sel != null && sel.ShowKeyBadge && ui.HintOf(sel) != null && sel.SeenFrame == serial)
            {
                if (badges == badgeStack.Length) Array.Resize(ref badgeStack, badges * 2);
                badgeStack[badges++] = i;
            }
        }
        while (badges > 0) EmitBadge(list, badgeStack[--badges]);
    }

    /// <summary>The focus ring: a gold frame just outside the focused control, so a pad or keyboard player sees where A goes.</summary>
    private static void EmitRing(UiDrawList list, in UiElement e)
    {
        if (e.Alpha <= 0.001f) return;
        const float gap = 5f, w = 4f;
        var r = e.Screen;
        float x0 = r.X - gap - w, y0 = r.Y - gap - w, x1 = r.Right + gap, y1 = r.Bottom + gap, width = x1 + w - x0;
        Bar(list, e, new RectF(x0, y0, width, w));
        Bar(list, e, new RectF(x0, y1, width, w));
        Bar(list, e, new RectF(x0, y0, w, y1 - y0));
        Bar(list, e, new RectF(x1, y0, w, y1 - y0));
    }

    private static void Bar(UiDrawList list, in UiElement e, RectF r)
    {
        ref var q = ref list.Add();
        q.Kind = UiDrawKind.Quad;
        q.Rect = r; q.Pivot = new Vector2(0.5f, 0.5f); q.HasClip = e.HasClip; q.Clip = e.Clip;
        q.Color = RingColor with { A = e.Alpha };
        q.FillAmount = 1f;
    }

    /// <summary>The badge's text size.</summary>
    public const float BadgeFontSize = UiBadge.FontSize;

    /// <summary>A badge is as wide as its key's name needs (see <see cref="UiBadge"/>).</summary>
    public static float BadgeWidth(string label) => UiBadge.Width(label);

    /// <summary>A small dark tag at the button's top-right corner naming its first key.</summary>
    private void EmitBadge(UiDrawList list, int index)
    {
        ref var e = ref layout[index];
        if (e.Alpha <= 0.001f) return;
        var label = ui.HintOf(e.Rt.Selectable!)!;
        float scale = UiBadge.ScaleOf(e.Rt, e.Screen);
        var r = UiBadge.Rect(e.Screen, label, scale);
        ref var q = ref list.Add();
        q.Kind = UiDrawKind.Quad;
        q.Rect = r; q.Pivot = new Vector2(0.5f, 0.5f); q.HasClip = e.HasClip; q.Clip = e.Clip;
        q.Color = BadgeBack with { A = BadgeBack.A * e.Alpha };
        q.FillAmount = 1f;
        ref var t = ref list.Add();
        t.Kind = UiDrawKind.Text;
        t.Rect = r; t.Pivot = new Vector2(0.5f, 0.5f); t.HasClip = e.HasClip; t.Clip = e.Clip;
        t.Color = Color.White with { A = e.Alpha };
        t.Text = label;
        t.FontSize = BadgeFontSize * scale;
        t.Bold = true;
        t.Align = TextAlign.Center;
    }
}
