/*
 * Paints the overlay layer's items in list order, so a later one is drawn over an earlier one.
 * Draw picks a method by the overlay's kind; that method asks OverlayLayout for rectangles and
 * text slots, then paints from back to front: dimming where the kind has it, panel, art, texts,
 * buttons. Geometry starts from the layout, while colours, corner radii and a few text sizes are
 * chosen here. The line buffer is the one field that can be replaced after construction.
 */
using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The service overlays over the game's UI: toasts, the stand-in ad network's banners, cards and full-screen ads,
/// and the consent form, each laid out by <see cref="OverlayLayout"/>, with its buttons where the overlay layer
/// routes presses.
/// </summary>
internal sealed class OverlayPainter
{
    private readonly UiBatches batches;
    private readonly UiText text;
    private readonly UiShapes shapes;
    /// <summary>
    /// Scratch lines handed by ref to the toast layout, which may put another array in their place;
    /// that is why the field is not readonly.
    /// </summary>
    private TextLayout.Line[] lines = new TextLayout.Line[32];

    public OverlayPainter(UiBatches batches, UiText text, UiShapes shapes) { this.batches = batches; this.text = text; this.shapes = shapes; }

    internal static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    internal static readonly Color Muted = new(0.42f, 0.45f, 0.52f);
    internal static readonly Color Accent = new(0.16f, 0.52f, 0.96f);
    internal static readonly Color AdGold = new(1f, 0.78f, 0.2f);

    public void Draw(OverlayLayer layer)
    {
        var items = layer.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i];
            switch (o.Kind)
            {
                case OverlayKind.Toast: DrawToast(o); break;
                case OverlayKind.TopBanner: DrawBanner(o); break;
                case OverlayKind.Banner: DrawBanner(o); break;
                case OverlayKind.MediumRectangle: DrawCardAd(o); break;
                case OverlayKind.ConsentForm: DrawConsent(o); break;
                // Kinds without a case land here, so a new OverlayKind shows as a full-screen ad
                // with the fallback gradient until it gets a case of its own.
                default: DrawFullScreenAd(o); break;
            }
        }
    }

    /// <summary>
    /// Worked out from the batches' box on each use, so the dimming follows a change of canvas
    /// size.
    /// </summary>
    private RectF Dimmed => OverlayLayout.Dimmed(new RectF(0, 0, batches.Box.Canvas.X, batches.Box.Canvas.Y));

    private void Text(in OverlayLayout.TextSlot t, string words, Color color, float outline = 0, Color outlineColor = default)
    {
        // An empty slot or an empty string draws nothing, so callers pass title, body and source
        // without first asking whether this overlay has them.
        if (t.IsEmpty || words.Length == 0) return;
        text.Draw(words, null, t.Box, t.Size, t.Bold, t.Align, t.Wrap, color, outline, outlineColor);
    }

    private void DrawToast(Overlay o)
    {
        var r = OverlayLayout.Toast(o, ref lines);
        // Half the height gives fully round ends up to the cap: a toast 40 high gets radius 20,
        // one 80 high stops at 28.
        shapes.Panel(r, MathF.Min(r.Height / 2, 28), new Color(0.12f, 0.13f, 0.17f, 0.92f), 8);
        text.Draw(o.Title, null, OverlayLayout.ToastText(r), OverlayLayout.ToastSize, false, TextAlign.Center, true, Color.White, 0, default);
    }

    private void DrawBanner(Overlay o)
    {
        var p = OverlayLayout.Of(o);
        shapes.Panel(p.Frame, 10, Color.White, 6);
        UiShapes.Rounded(p.Art, 10, Accent);
        // The size shrinks with a low banner: art 30 high gives 15, art 40 or higher gives 20.
        text.Draw("AD", null, p.Art, MathF.Min(20, p.Art.Height * 0.5f), true, TextAlign.Center, false, Color.White, 0, default);
        Text(p.Title, o.Title, Ink);
        Text(p.Body, o.Body, Muted);
        Text(p.Source, o.Source, Muted.WithAlpha(0.8f));
        DrawButtons(o, p);
    }

    private void DrawCardAd(Overlay o)
    {
        var p = OverlayLayout.Of(o);
        shapes.Panel(p.Frame, 16, Color.White, 12);
        UiShapes.Gradient(p.Art, new Color(0.32f, 0.7f, 1f), new Color(0.1f, 0.38f, 0.85f));
        Text(p.Title, o.Title, Color.White, 2, new Color(0, 0, 0, 0.35f));
        Text(p.Body, o.Body, Muted);
        // Comes after the gradient, which would otherwise paint over the tag wherever the two
        // overlap.
        AdTag(p);
        Text(p.Source, o.Source, Color.White.WithAlpha(0.85f));
        DrawButtons(o, p);
    }

    private void DrawFullScreenAd(Overlay o)
    {
        UiShapes.Rounded(Dimmed, 0, new Color(0.02f, 0.03f, 0.06f, 0.82f));
        var p = OverlayLayout.Of(o);
        shapes.Panel(p.Frame, 24, Color.White, 18);
        var art = p.Art;
        // Within this method the kind decides the gradient alone; the other differences come from
        // the layout and the overlay's own texts, progress and buttons.
        var (top, bottom) = o.Kind switch
        {
            OverlayKind.Rewarded => (new Color(1f, 0.72f, 0.25f), new Color(0.93f, 0.36f, 0.2f)),
            OverlayKind.AppOpen => (new Color(0.45f, 0.82f, 0.55f), new Color(0.12f, 0.55f, 0.45f)),
            _ => (new Color(0.4f, 0.62f, 1f), new Color(0.3f, 0.28f, 0.85f)),
        };
        UiShapes.Gradient(art, top, bottom);
        // A few soft bubbles so the fake creative reads as artwork, not a flat box.
        for (int i = 0; i < 5; i++)
        {
            // Centres step across by 19% of the width, from 12% to 88%, while the height cycles
            // through 30%, 42% and 54%, so bubbles 0 and 3 share a height and a radius. The radii
            // 26, 40 and 54 do not scale with the art.
            float cx = art.X + art.Width * (0.12f + 0.19f * i), cy = art.Y + art.Height * (0.3f + 0.12f * (i % 3));
            DrawCircleV(new Vector2(cx, cy), 26 + 14 * (i % 3), new Color(1, 1, 1, 0.14f).ToRl());
        }
        Text(p.Title, o.Title, Color.White, 3, new Color(0, 0, 0, 0.3f));
        Text(p.Body, o.Body, Ink);
        // A progress slot without width means this ad has no bar.
        if (p.Progress.Width > 0)
        {
            UiShapes.Rounded(p.Progress, 7, new Color(0.88f, 0.9f, 0.94f));
            // Clamped so the fill stays within its track: on a track 200 wide, 0.25 fills 50 and
            // 1.3 fills 200.
            UiShapes.Rounded(p.Progress with { Width = p.Progress.Width * Math.Clamp(o.Progress, 0, 1) }, 7, AdGold);
        }
        AdTag(p);
        Text(p.Source, o.Source, Muted.WithAlpha(0.8f));
        DrawButtons(o, p);
    }

    // The consent card wears the game's own card look: warm paper, an orange title ribbon, a teal info mark,
    // a green answer and a grey one.
    private static readonly Color CardPaper = new(1f, 0.973f, 0.925f), CardInk = new(0.17f, 0.18f, 0.26f),
        Ribbon = new(0.957f, 0.635f, 0.38f), Teal = new(0.165f, 0.616f, 0.561f), Yes = new(0.32f, 0.72f, 0.53f), No = new(0.63f, 0.64f, 0.67f);

    private void DrawConsent(Overlay o)
    {
        UiShapes.Rounded(Dimmed, 0, new Color(0.05f, 0.07f, 0.12f, 0.62f));
        var p = OverlayLayout.Of(o);
        shapes.Panel(p.Frame, 24, CardPaper, 10);
        shapes.Panel(p.Title.Box, 22, Ribbon, 6);
        Text(p.Title, o.Title, Color.White);
        var icon = p.Art.Center;
        DrawCircleV(icon, p.Art.Width / 2, Teal.ToRl());
        text.Draw("i", null, p.Art, 34, true, TextAlign.Center, false, Color.White, 0, default);
        Text(p.Body, o.Body, CardInk);
        Text(p.Footnote, o.Footnote, CardInk.WithAlpha(0.75f));
        // Unlike DrawButtons, this takes each button's own Rect as it stands instead of asking for
        // ButtonRect, so the rects have to be set before drawing.
        foreach (var b in o.Buttons)
        {
            if (!b.Visible) continue;
            // The id picks the colour: exactly "accept" is green and any other id is grey, so
            // renaming it elsewhere would lose the green without an error.
            bool accept = b.Id == "accept";
            shapes.Panel(b.Rect, 22, accept ? Yes : No, 6);
            Text(OverlayLayout.Label(o, b, b.Rect), b.Label, Color.White);
            KeyTag(b, b.Rect);
        }
    }

    private static readonly Color KeyTagBack = new(0.08f, 0.08f, 0.1f, 0.8f);

    /// <summary>The dark key tag the game's own buttons wear, at the top-right corner of an overlay button.</summary>
    private void KeyTag(OverlayButton b, RectF button)
    {
        var r = OverlayLayout.KeyTag(b, button);
        // A tag without width is not drawn, and its label is skipped with it.
        if (r.Width <= 0) return;
        UiShapes.Rounded(r, 4, KeyTagBack);
        text.Draw(b.KeyLabel, null, r, 18, true, TextAlign.Center, false, Color.White, 0, default);
    }

    private void AdTag(in OverlayLayout.Parts p)
    {
        UiShapes.Rounded(p.AdTag, 6, AdGold);
        text.Draw("Ad", null, p.AdTag, 16, true, TextAlign.Center, false, Ink, 0, default);
    }

    /// <summary>Draws an overlay's visible buttons where the layout puts them, with their labels and key tags.</summary>
    private void DrawButtons(Overlay o, in OverlayLayout.Parts p)
    {
        // ButtonRect takes a button's place among the visible ones and their total, so they are
        // counted before the first is drawn; hidden buttons take no place.
        int visible = 0;
        foreach (var b in o.Buttons) if (b.Visible) visible++;
        int k = 0;
        bool primaryShown = false;
        foreach (var b in o.Buttons)
        {
            if (!b.Visible) continue;
            var r = OverlayLayout.ButtonRect(o, p, b, k, visible);
            bool close = OverlayLayout.IsClose(b);
            // The first visible button that is not a close button gets the accent fill, and later
            // ones are pale with dark text. A close button does not use up the primary place:
            // close, A, B come out dark, accent, pale, with k running 0, 1, 2.
            bool secondary = !close && primaryShown;
            if (!close) primaryShown = true;
            var fill = close ? new Color(0.1f, 0.11f, 0.15f, 0.85f) : secondary ? new Color(0.92f, 0.94f, 0.97f) : Accent;
            shapes.Panel(r, MathF.Min(r.Height / 2, 18), fill, close ? 4 : 6);
            var textColor = secondary ? Ink : Color.White;
            Text(OverlayLayout.Label(o, b, r), b.Label, textColor);
            KeyTag(b, r);
            k++;
        }
    }
}
