using Morvane.Platform.UI;

namespace Morvane.Platform.Services;

/// <summary>One text of an overlay as it is drawn: what, in which box, how big, which weight, wrapped or on one line.</summary>
public readonly record struct OverlayText(string Text, RectF Box, float Size, bool Bold, bool Wrap);

/// <summary>
/// Where the texts of a service overlay go: the renderer draws them there and the layout check measures them there.
/// Rects are on the canvas, as <see cref="Overlay.Rect"/> gives them now.
/// </summary>
public static class OverlayLayout
{
    public const float ToastSize = 22f, ConsentTitleSize = 32f, ConsentButtonSize = 28f;

    public const float ToastPadding = 28f, ToastMaxWidth = 900f;

    /// <summary>
    /// The toast's pill: centred where it was placed (the bottom centre unless placed), as wide as its text needs
    /// up to <see cref="ToastMaxWidth"/>, and a line taller for each line a longer message wraps onto, growing upwards.
    /// </summary>
    public static RectF Toast(Overlay o, float textWidth, int lines)
    {
        var at = Or(o.Rect, new RectF(440, 600, 400, 56));
        float w = Math.Clamp(textWidth + 2 * ToastPadding, MathF.Max(200, at.Width), ToastMaxWidth);
        float h = MathF.Max(at.Height, TextLayout.HeightOf(Math.Max(1, lines), ToastSize) + 2 * 16f);
        return new RectF(at.X + at.Width / 2 - w / 2, at.Bottom - h, w, h);
    }

    /// <summary>The toast's pill for its text, measured with the game's font; <paramref name="lines"/> is a buffer to break it in.</summary>
    public static RectF Toast(Overlay o, ref TextLayout.Line[] lines)
    {
        if (FontMetrics.Regular is not { } font) return Toast(o, 0, 1);
        float width = TextLayout.Measure(o.Title, font, ToastSize);
        int count = 1;
        if (width + 2 * ToastPadding > ToastMaxWidth)
            count = TextLayout.Break(o.Title, font, ToastSize, ToastMaxWidth - 2 * ToastPadding, ref lines, out _);
        return Toast(o, width, count);
    }

    /// <summary>Where a toast's text wraps: the pill less its padding.</summary>
    public static RectF ToastText(RectF pill) => new(pill.X + ToastPadding, pill.Y, pill.Width - 2 * ToastPadding, pill.Height);

    /// <summary>The consent card's orange ribbon, across its top edge.</summary>
    public static RectF ConsentRibbon(RectF card)
    {
        float rw = MathF.Min(card.Width - 80, 420);
        return new RectF(card.X + (card.Width - rw) / 2, card.Y - 32, rw, 64);
    }

    /// <summary>The consent card's body, right of its info mark.</summary>
    public static RectF ConsentBody(RectF card)
    {
        float pad = AdControl.ConsentPadding;
        return new RectF(card.X + pad + 72, card.Y + pad + 22, card.Width - 2 * pad - 72,
            card.Height - 2 * pad - AdControl.ConsentButtonHeight - AdControl.ConsentFootnoteHeight - 22);
    }

    /// <summary>The consent card's footnote line under its buttons.</summary>
    public static RectF ConsentFootnote(RectF card)
    {
        float pad = AdControl.ConsentPadding;
        return new RectF(card.X + pad, card.Bottom - pad - AdControl.ConsentFootnoteHeight + 8, card.Width - 2 * pad, AdControl.ConsentFootnoteHeight - 8);
    }

    /// <summary>A full-screen ad's card, its picture and the line under the picture.</summary>
    public static (RectF Card, RectF Art, RectF Body) FullScreen(Overlay o)
    {
        var r = Or(o.Rect, new RectF(190, 70, 900, 580));
        var art = new RectF(r.X + 14, r.Y + 14, r.Width - 28, r.Height * 0.55f);
        return (r, art, new RectF(r.X + 40, art.Bottom + 18, r.Width - 80, 70));
    }

    /// <summary>The size of an ad's button label: by the button's height, smaller where a long label needs it (not below 12 px).</summary>
    public static float ButtonSize(RectF button, string label)
    {
        float size = MathF.Max(18, MathF.Min(24, button.Height * 0.42f));
        if (FontMetrics.Bold is not { } font) return size;
        float room = button.Width - 16;
        while (size > 12 && TextLayout.Measure(label, font, size) > room) size -= 1;
        return size;
    }

    /// <summary>A banner: its strip, the "AD" mark, the title's room and the row its button sits in.</summary>
    public static (RectF Strip, RectF Mark, RectF Title, RectF Button) Banner(Overlay o)
    {
        var r = Or(o.Rect, new RectF(340, 0, 600, 80));
        var band = new RectF(r.X + 6, r.Y + 6, r.Height - 12, r.Height - 12);
        // A standard banner is small: the title gets what the button leaves, the body only when there is room.
        float buttonWidth = r.Width < 400 ? 118 : 132;
        var title = new RectF(band.Right + 10, r.Y + 6, r.Width - band.Width - buttonWidth - 30, r.Height - 12);
        float bh = MathF.Min(44, r.Height - 12);
        return (r, band, title, new RectF(r.Right - buttonWidth - 8, r.Y + (r.Height - bh) / 2, buttonWidth, bh));
    }

    /// <summary>A banner has room for its body under the title.</summary>
    public static bool Roomy(RectF strip) => strip.Height >= 70;

    /// <summary>The texts of <paramref name="o"/> where they are drawn, for the overlays whose texts the game's languages write.</summary>
    public static IEnumerable<OverlayText> Texts(Overlay o)
    {
        switch (o.Kind)
        {
            case OverlayKind.Toast:
            {
                var buffer = new TextLayout.Line[4];
                yield return new OverlayText(o.Title, ToastText(Toast(o, ref buffer)), ToastSize, false, true);
                break;
            }
            case OverlayKind.ConsentForm:
            {
                var card = o.Rect;
                yield return new OverlayText(o.Title, ConsentRibbon(card), ConsentTitleSize, true, false);
                yield return new OverlayText(o.Body, ConsentBody(card), AdControl.ConsentFontSize, false, true);
                if (o.Footnote.Length > 0) yield return new OverlayText(o.Footnote, ConsentFootnote(card), AdControl.ConsentFootnoteSize, false, false);
                foreach (var b in o.Buttons) if (b.Visible) yield return new OverlayText(b.Label, b.Rect, ConsentButtonSize, true, false);
                break;
            }
            case OverlayKind.Interstitial or OverlayKind.Rewarded or OverlayKind.AppOpen:
            {
                var (_, art, body) = FullScreen(o);
                yield return new OverlayText(o.Title, art, 44, true, true);
                yield return new OverlayText(o.Body, body, 22, false, true);
                foreach (var b in o.Buttons)
                    if (b.Visible && b.Rect.Width > 0) yield return new OverlayText(b.Label, b.Rect, ButtonSize(b.Rect, b.Label), true, false);
                break;
            }
            case OverlayKind.TopBanner or OverlayKind.Banner:
            {
                var (strip, _, title, button) = Banner(o);
                yield return new OverlayText(o.Title, title, Roomy(strip) ? 22 : 17, true, false);
                foreach (var b in o.Buttons)
                    if (b.Visible) { yield return new OverlayText(b.Label, button, ButtonSize(button, b.Label), true, false); break; }
                break;
            }
        }
    }

    /// <summary>Each text of <paramref name="o"/> that does not fit where it is drawn, and why.</summary>
    public static IEnumerable<(string Why, string Text)> Problems(Overlay o)
    {
        var lines = new TextLayout.Line[8];
        foreach (var t in Texts(o))
        {
            if (t.Text.Length == 0) continue;
            var font = (t.Bold ? FontMetrics.Bold : FontMetrics.Regular) ?? throw new InvalidOperationException("no font to measure with");
            var shape = TextLayout.Measure(t.Text, font, t.Size, t.Wrap ? t.Box.Width : float.MaxValue, ref lines);
            if (shape.CutWord) yield return ($"a word is cut to fit {t.Box.Width:0} px", t.Text);
            else if (shape.Width > t.Box.Width + 0.5f) yield return ($"{shape.Width:0} px wide in a box of {t.Box.Width:0}", t.Text);
            if (shape.Height > t.Box.Height + 0.5f) yield return ($"{shape.Lines} lines, {shape.Height:0} px tall in a box of {t.Box.Height:0}", t.Text);
            foreach (var ch in t.Text)
                if (ch != '\n' && !char.IsSurrogate(ch) && !font.Has(ch)) { yield return ($"no glyph for U+{(int)ch:X4}", t.Text); break; }
        }
    }

    private static RectF Or(RectF r, RectF fallback) => r.Width > 0 && r.Height > 0 ? r : fallback;
}
