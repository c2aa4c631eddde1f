using Morvane.Platform.UI;

namespace Morvane.Platform.Services;

/// <summary>One text of an overlay as it is drawn: what, in which box, how big, which weight, wrapped or on one line.</summary>
public readonly record struct OverlayText(string Text, RectF Box, float Size, bool Bold, bool Wrap);

/// <summary>
/// Where each part of a service overlay is drawn, in canvas pixels: the card or strip, its artwork, the texts, the
/// small "Ad" tag, the buttons with their labels and key tags. The window's renderer draws from it, and the layout
/// checks read it — the texts against their boxes, the parts against each other — so all see the same overlay.
/// Rects are on the canvas, as <see cref="Overlay.Rect"/> gives them now.
/// </summary>
public static class OverlayLayout
{
    public const float ToastSize = 22f, ConsentTitleSize = 32f, ConsentButtonSize = 28f;

    /// <summary>One text of an overlay: where it is drawn, how big, aligned and wrapped.</summary>
    public readonly record struct TextSlot(RectF Box, float Size, bool Bold, TextAlign Align, bool Wrap)
    {
        public bool IsEmpty => Box.Width <= 0 || Box.Height <= 0;
    }

    /// <summary>The parts of one overlay; a part an overlay kind does not have is empty.</summary>
    public struct Parts
    {
        /// <summary>The card, strip or toast itself.</summary>
        public RectF Frame;
        /// <summary>The advertiser's picture (or the banner's coloured "AD" square, the consent card's info mark).</summary>
        public RectF Art;
        public TextSlot Title, Body, Source, Footnote;
        /// <summary>The small gold "Ad" tag.</summary>
        public RectF AdTag;
        /// <summary>A rewarded video's progress bar.</summary>
        public RectF Progress;
        /// <summary>Where buttons without a rect of their own go, side by side; <see cref="InRow"/>: every button does.</summary>
        public RectF ButtonRow;
        public bool InRow;
    }

    /// <summary>The whole canvas and a little more: what a full-screen overlay dims.</summary>
    public static RectF Dimmed(RectF canvas) => new(-10, -10, canvas.Width + 20, canvas.Height + 20);

    private static RectF Or(RectF r, RectF fallback) => r.Width > 0 && r.Height > 0 ? r : fallback;

    /// <summary>The parts of <paramref name="o"/> as they are drawn.</summary>
    public static Parts Of(Overlay o)
    {
        return o.Kind switch
        {
            OverlayKind.Toast => ToastParts(o),
            OverlayKind.TopBanner or OverlayKind.Banner => BannerParts(o),
            OverlayKind.MediumRectangle => CardParts(o),
            OverlayKind.ConsentForm => ConsentParts(o),
            _ => FullScreenParts(o),
        };
    }

    // ---- each kind ----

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

    private static Parts ToastParts(Overlay o)
    {
        var lines = new TextLayout.Line[4];
        var r = Toast(o, ref lines);
        return new Parts { Frame = r, Title = new TextSlot(ToastText(r), ToastSize, false, TextAlign.Center, true) };
    }

    /// <summary>A banner: its strip, the "AD" mark, the title's room and the row its button sits in.</summary>
    public static (RectF Strip, RectF Mark, RectF Title, RectF Button) Banner(Overlay o)
    {
        var p = BannerParts(o);
        return (p.Frame, p.Art, p.Title.Box, p.ButtonRow);
    }

    /// <summary>A banner has room for its body under the title.</summary>
    public static bool Roomy(RectF strip) => strip.Height >= 70;

    private static Parts BannerParts(Overlay o)
    {
        var r = Or(o.Rect, new RectF(340, 0, 600, 80));
        var band = new RectF(r.X + 6, r.Y + 6, r.Height - 12, r.Height - 12);
        // A standard banner is small: the title gets what the button leaves, the body and the source only when there is room.
        float buttonWidth = r.Width < 400 ? 118 : 132;
        var text = new RectF(band.Right + 10, r.Y + 6, r.Width - band.Width - buttonWidth - 30, r.Height - 12);
        var p = new Parts { Frame = r, Art = band, InRow = true };
        if (Roomy(r))
        {
            float half = text.Height * 0.5f;
            p.Title = new TextSlot(text with { Height = half }, 22, true, TextAlign.TopLeft, false);
            p.Body = new TextSlot(new RectF(text.X, text.Y + half, text.Width, half), 18, false, TextAlign.BottomLeft, false);
            // The source sits under the button, not over it.
            float bh = MathF.Min(44, r.Height - 30);
            p.ButtonRow = new RectF(r.Right - buttonWidth - 8, r.Y + 6, buttonWidth, bh);
            if (o.Source.Length > 0) p.Source = new TextSlot(new RectF(p.ButtonRow.X, p.ButtonRow.Bottom + 2, buttonWidth, 16), 13, false, TextAlign.TopRight, false);
        }
        else
        {
            // Small enough for "Advertisement" in the room the button leaves a standard banner.
            p.Title = new TextSlot(text, 15, true, TextAlign.Left, false);
            float bh = MathF.Min(44, r.Height - 12);
            p.ButtonRow = new RectF(r.Right - buttonWidth - 8, r.Y + (r.Height - bh) / 2, buttonWidth, bh);
        }
        return p;
    }

    private static Parts CardParts(Overlay o)
    {
        var r = Or(o.Rect, new RectF(490, 210, 300, 250));
        var art = new RectF(r.X + 10, r.Y + 10, r.Width - 20, r.Height * 0.5f);
        var p = new Parts { Frame = r, Art = art, InRow = true };
        p.Title = new TextSlot(art, 26, true, TextAlign.Center, true);
        p.Body = new TextSlot(new RectF(r.X + 16, art.Bottom + 10, r.Width - 32, r.Bottom - art.Bottom - 70), 18, false, TextAlign.TopLeft, true);
        p.AdTag = new RectF(r.X + 14, r.Y + 14, 40, 22);
        // Who shows it, beside the tag on the picture: the button row below has no room to spare.
        if (o.Source.Length > 0) p.Source = new TextSlot(new RectF(p.AdTag.Right + 8, p.AdTag.Y, art.Right - p.AdTag.Right - 16, 22), 15, false, TextAlign.Right, false);
        p.ButtonRow = new RectF(r.X + 16, r.Bottom - 56, r.Width - 32, 44);
        return p;
    }

    /// <summary>A full-screen ad's card, its picture and the line under the picture.</summary>
    public static (RectF Card, RectF Art, RectF Body) FullScreen(Overlay o)
    {
        var p = FullScreenParts(o);
        return (p.Frame, p.Art, p.Body.Box);
    }

    private static Parts FullScreenParts(Overlay o)
    {
        var r = Or(o.Rect, new RectF(190, 70, 900, 580));
        var art = new RectF(r.X + 14, r.Y + 14, r.Width - 28, r.Height * 0.55f);
        var p = new Parts { Frame = r, Art = art };
        p.Title = new TextSlot(art, 44, true, TextAlign.Center, true);
        p.Body = new TextSlot(new RectF(r.X + 40, art.Bottom + 18, r.Width - 80, 70), 22, false, TextAlign.Top, true);
        if (o.Progress >= 0) p.Progress = new RectF(r.X + 40, r.Bottom - 150, r.Width - 80, 14);   // above the ad's own button
        p.AdTag = new RectF(r.X + 14, r.Y + 14, 40, 22);
        if (o.Source.Length > 0) p.Source = new TextSlot(new RectF(r.X + 12, r.Bottom - 24, r.Width * 0.5f - 170, 20), 15, false, TextAlign.BottomLeft, false);
        p.ButtonRow = new RectF(r.X + r.Width / 2 - 130, r.Bottom - 80, 260, 58);
        return p;
    }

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

    private static Parts ConsentParts(Overlay o)
    {
        var r = Or(o.Rect, new RectF(280, 200, 720, 320));
        float pad = AdControl.ConsentPadding;
        var p = new Parts { Frame = r };
        p.Title = new TextSlot(ConsentRibbon(r), ConsentTitleSize, true, TextAlign.Center, false);
        p.Art = new RectF(r.X + pad, r.Y + pad + AdControl.ConsentHeader * 0.5f + 4 - 28, 56, 56);
        p.Body = new TextSlot(ConsentBody(r), AdControl.ConsentFontSize, false, TextAlign.TopLeft, true);
        if (o.Footnote.Length > 0) p.Footnote = new TextSlot(ConsentFootnote(r), AdControl.ConsentFootnoteSize, false, TextAlign.Center, false);
        return p;
    }

    // ---- buttons ----

    /// <summary>
    /// Where the visible button numbered <paramref name="slot"/> of <paramref name="visible"/> is drawn: the consent
    /// card's answers and a full-screen ad's buttons where their rects say, others in their share of the button row
    /// (always, in a row overlay: a banner's button covers the whole banner for pressing).
    /// </summary>
    public static RectF ButtonRect(Overlay o, in Parts p, OverlayButton b, int slot, int visible)
    {
        if (o.Kind == OverlayKind.ConsentForm) return b.Rect;
        var row = p.ButtonRow;
        var share = new RectF(row.X + slot * (row.Width + 12) / visible, row.Y, (row.Width - 12 * (visible - 1)) / visible, row.Height);
        return p.InRow ? share : Or(b.Rect, share);
    }

    /// <summary>A close button: drawn dark and small.</summary>
    public static bool IsClose(OverlayButton b) =>
        b.Id.Contains("close", StringComparison.OrdinalIgnoreCase) || b.Label is "×" or "X" or "x";

    /// <summary>The key tag of a button, at its top-right corner, or an empty rect when it has no key.</summary>
    public static RectF KeyTag(OverlayButton b, RectF button) =>
        b.KeyLabel is { } k ? UiBadge.Rect(button, k) : default;

    /// <summary>Where a button's label is centred: the button, less the corner its key tag takes.</summary>
    public static RectF LabelBox(OverlayButton b, RectF button)
    {
        var tag = KeyTag(b, button);
        if (tag.Width <= 0) return button;
        float right = MathF.Min(button.Right, tag.X);
        return button with { Width = MathF.Max(0, right - button.X) };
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

    /// <summary>A button's label as drawn: the consent card's at its own size, an ad's fitted to its room.</summary>
    public static TextSlot Label(Overlay o, OverlayButton b, RectF button)
    {
        var box = LabelBox(b, button);
        float size = o.Kind == OverlayKind.ConsentForm ? ConsentButtonSize : ButtonSize(box, b.Label);
        return new TextSlot(box, size, true, TextAlign.Center, false);
    }

    // ---- the texts, for checks ----

    /// <summary>
    /// The words of <paramref name="o"/> where they are drawn: its title, body, footnote and button labels (the "Ad"
    /// tag, the "AD" mark and the network's name are the ad's own marks, not words of the game's languages).
    /// </summary>
    public static IEnumerable<OverlayText> Texts(Overlay o)
    {
        var p = Of(o);
        foreach (var (slot, text) in new[] { (p.Title, o.Title), (p.Body, o.Body), (p.Footnote, o.Footnote) })
            if (!slot.IsEmpty && text.Length > 0) yield return new OverlayText(text, slot.Box, slot.Size, slot.Bold, slot.Wrap);
        int visible = 0;
        foreach (var b in o.Buttons) if (b.Visible) visible++;
        int k = 0;
        foreach (var b in o.Buttons)
        {
            if (!b.Visible) continue;
            var label = Label(o, b, ButtonRect(o, p, b, k++, visible));
            if (label.Box.Width > 0) yield return new OverlayText(b.Label, label.Box, label.Size, true, false);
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
}
