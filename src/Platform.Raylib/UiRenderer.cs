using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Draws the UI draw list, the service overlays and the debug panel in reference-canvas pixels (a 2D camera scales
/// the canvas into the letterbox). Text is laid out here glyph by glyph, so nothing is allocated per frame.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly Textures textures;
    private readonly UiAtlas atlas;
    private readonly UiFont regular, bold;
    private readonly GpuCache<Camera, Raylib_cs.RenderTexture2D> cameraTargets = new(static rt => UnloadRenderTexture(rt));
    private TextLayout.Line[] lines = new TextLayout.Line[32];
    private readonly char[] numberBuffer = new char[64];
    private uint lastTexture = uint.MaxValue;
    private int flushesAtBegin;
    private Letterbox box;


    public const string RegularFontPath = FontMetrics.RegularPath;
    public const string BoldFontPath = FontMetrics.BoldPath;

    private readonly UiOutlineShader outlines = new();
    /// <summary>While set, glyphs are drawn as their outline this many canvas pixels wide.</summary>
    private float outlinePass;

    public UiRenderer(Textures textures)
    {
        this.textures = textures;
        atlas = textures.Atlas;
        regular = UiFont.Load(RegularFontPath, atlas);
        bold = UiFont.Load(BoldFontPath, atlas);
        if (!bold.IsTrueType) bold = regular;
        HasTrueTypeFont = regular.IsTrueType;
        // Panels, rounded shapes and plain quads draw from the atlas's white block, beside the sprites and glyphs,
        // so switching between them does not break the batch. The middle texels: no edge filtering.
        SetShapesTexture(atlas.Page0, atlas.WhiteCore);
    }

    public bool HasTrueTypeFont { get; }
    public int Batches { get; private set; }

    public void Begin(Letterbox letterbox)
    {
        box = letterbox;
        Batches = 1;
        flushesAtBegin = atlas.EarlyFlushes;
        lastTexture = uint.MaxValue;
        BeginMode2D(new Raylib_cs.Camera2D(new Vector2(box.X, box.Y), Vector2.Zero, 0, box.Scale));
    }

    public void End()
    {
        Batches += atlas.EarlyFlushes - flushesAtBegin;
        EndMode2D();
    }

    private void UseTexture(uint id)
    {
        if (id != lastTexture) { if (lastTexture != uint.MaxValue) Batches++; lastTexture = id; }
    }

    // ---- the game's UI ----

    public void Draw(UiDrawList list, Func<Camera, Raylib_cs.RenderTexture2D?> cameraTexture)
    {
        bool clipping = false;
        RectF currentClip = default;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            if (c.HasClip != clipping || (c.HasClip && c.Clip != currentClip))
            {
                Rlgl.DrawRenderBatchActive();
                if (clipping) EndScissorMode();
                if (c.HasClip)
                {
                    var tl = box.ToWindow(new Vector2(c.Clip.X, c.Clip.Y));
                    BeginScissorMode((int)tl.X, (int)tl.Y, (int)MathF.Ceiling(c.Clip.Width * box.Scale), (int)MathF.Ceiling(c.Clip.Height * box.Scale));
                }
                clipping = c.HasClip; currentClip = c.Clip; Batches++;
            }
            if (c.Color.A <= 0.001f) continue;
            switch (c.Kind)
            {
                case UiDrawKind.Quad: DrawQuad(ref c); break;
                case UiDrawKind.Text:
                    if (c.Text != null) DrawText(c.Text, c.Runs, c.Rect, c.FontSize, c.Bold, c.Align, c.Wrap, c.Color, c.Outline, c.OutlineColor);
                    break;
                case UiDrawKind.CameraTexture:
                    if (c.Camera != null && cameraTexture(c.Camera) is { } rt)
                    {
                        UseTexture(rt.Texture.Id);
                        DrawTexturePro(rt.Texture, new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height),
                            new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, SceneRenderer.ToRl(c.Color));
                    }
                    break;
            }
        }
        if (clipping) { Rlgl.DrawRenderBatchActive(); EndScissorMode(); }
    }

    private void DrawQuad(ref UiDrawCommand c)
    {
        var rect = c.Rect;
        var tint = SceneRenderer.ToRl(c.Color);
        var region = c.Sprite != null ? atlas.Sprite(c.Sprite.Image) : atlas.White;
        var tex = region.Texture;
        UseTexture(tex.Id);
        // Source rectangles are in the page's texels, offset to the entry.
        float ox = region.X, oy = region.Y;
        float tw = region.Width, th = region.Height;
        if (c.Sprite == null) { ox += 2; oy += 2; tw -= 4; th -= 4; }
        if (c.Sprite != null && c.PreserveAspect)
        {
            float s = MathF.Min(rect.Width / tw, rect.Height / th);
            rect = new RectF(rect.X + (rect.Width - tw * s) * 0.5f, rect.Y + (rect.Height - th * s) * 0.5f, tw * s, th * s);
        }
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
            {
                if (amount <= 0) return;
                // Grows from the left edge, like a progress bar.
                var src = new Rectangle(ox, oy, tw * amount, th);
                var dst = new Rectangle(rect.X, rect.Y, rect.Width * amount, rect.Height);
                DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                return;
            }
            case FillMethod.Vertical:
            {
                if (amount <= 0) return;
                // Fills upwards from the bottom edge, like a gauge.
                var src = new Rectangle(ox, oy + th * (1 - amount), tw, th * amount);
                var dst = new Rectangle(rect.X, rect.Y + rect.Height * (1 - amount), rect.Width, rect.Height * amount);
                DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                return;
            }
            case FillMethod.Radial360:
                DrawRadial(tex, new Rectangle(ox, oy, tw, th), rect, amount, c.FillClockwise, tint);
                Batches += 2;   // its own call, and a fresh batch for what follows
                return;
        }
        var origin = new Vector2(c.Pivot.X * rect.Width, c.Pivot.Y * rect.Height);
        var dest = new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height);
        if (c.Sprite is { IsSliced: true } sp)
        {
            var b = sp.Border;
            var info = new Raylib_cs.NPatchInfo
            {
                Source = new Rectangle(ox, oy, tw, th),
                Left = (int)b.X, Top = (int)b.Y, Right = (int)b.Z, Bottom = (int)b.W,
                Layout = Raylib_cs.NPatchLayout.NinePatch,
            };
            DrawTextureNPatch(tex, info, dest, origin, c.Rotation, tint);
        }
        else
        {
            DrawTexturePro(tex, new Rectangle(ox, oy, tw, th), dest, origin, c.Rotation, tint);
        }
    }

    /// <summary>A pie of the picture starting at twelve o'clock, as a fan of textured triangles.</summary>
    private static void DrawRadial(Texture2D tex, Rectangle src, RectF rect, float amount, bool clockwise, RlColor tint)
    {
        if (amount <= 0) return;
        const int steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        var centre = rect.Center;
        float half = MathF.Max(rect.Width, rect.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // rlgl resets the texture when the draw mode changes, so it is set after Begin.
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(0);
        for (int i = 1; i <= n; i++)
        {
            var next = EdgePoint(MathF.Min(amount, (float)i / steps));
            Rlgl.CheckRenderBatchLimit(3);
            // Screen y points down, so counter-clockwise in GL terms is this order for a clockwise sweep.
            if (clockwise) { V(centre); V(next); V(prev); } else { V(centre); V(prev); V(next); }
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        Vector2 EdgePoint(float t)
        {
            float a = t * MathF.Tau * (clockwise ? 1 : -1);
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Scale the direction out to the rectangle's border.
            float sx = MathF.Abs(d.X) > 1e-5f ? rect.Width * 0.5f / MathF.Abs(d.X) : float.MaxValue;
            float sy = MathF.Abs(d.Y) > 1e-5f ? rect.Height * 0.5f / MathF.Abs(d.Y) : float.MaxValue;
            float s = MathF.Min(MathF.Min(sx, sy), half * 4);
            return centre + d * s;
        }

        void V(Vector2 p)
        {
            float u = src.X + (p.X - rect.X) / rect.Width * src.Width, v = src.Y + (p.Y - rect.Y) / rect.Height * src.Height;
            Rlgl.TexCoord2f(u / tex.Width, v / tex.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    // ---- text ----

    private static float Advance(UiFont font, int codepoint, float scale) => font.Advance(codepoint) * scale;

    private static int CodepointAt(ReadOnlySpan<char> s, int i, out int length) => TextLayout.CodepointAt(s, i, out length);

    /// <summary>Width of a single line of text at <paramref name="size"/> canvas pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool isBold) => TextLayout.Measure(text, isBold ? bold : regular, size);

    public void DrawText(ReadOnlySpan<char> text, TextRun[]? runs, RectF rect, float size, bool isBold, TextAlign align, bool wrap,
        Color color, float outline, Color outlineColor)
    {
        if (text.Length == 0 || size <= 0) return;
        var font = isBold ? bold : regular;
        float scale = size / font.BaseSize;
        int step = UiFont.StepFor(size * box.Scale);
        int lineCount = TextLayout.Break(text, font, size, wrap ? rect.Width : float.MaxValue, ref lines, out _);
        float lineHeight = size * TextLayout.LineSpacing;
        float total = lineCount * lineHeight - (lineHeight - size);
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        if (outline > 0)
        {
            var oc = SceneRenderer.ToRl(outlineColor.WithAlpha(outlineColor.A * color.A));
            if (outlines.Ready && font.IsTrueType)
            {
                // Every direction of the outline in one draw a glyph, all before the text's fill, so no outline
                // falls over a neighbouring letter. Only the outlines use the shader: a software renderer draws
                // the rest of the UI faster with raylib's own.
                BeginShaderMode(outlines.Shader);
                Batches++;
                outlinePass = outline;
                DrawLines(text, null, font, step, scale, size, rect, col, y, lineHeight, lineCount, Vector2.Zero, oc, color);
                outlinePass = 0;
                EndShaderMode();
                Batches++;
                lastTexture = uint.MaxValue;
                Rlgl.Normal3f(0, 0, 1);
            }
            else
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                    DrawLines(text, null, font, step, scale, size, rect, col, y, lineHeight, lineCount, off, oc, color);
                }
        }
        DrawLines(text, runs, font, step, scale, size, rect, col, y, lineHeight, lineCount, Vector2.Zero, SceneRenderer.ToRl(color), color);
    }

    private void DrawLines(ReadOnlySpan<char> text, TextRun[]? runs, UiFont font, int step, float scale, float size, RectF rect, int col, float y,
        float lineHeight, int lineCount, Vector2 offset, RlColor solid, Color baseColor)
    {
        for (int l = 0; l < lineCount; l++)
        {
            var line = lines[l];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) * 0.5f, _ => rect.Right - line.Width };
            for (int i = line.Start; i < line.End;)
            {
                int cp = CodepointAt(text, i, out int len);
                var tint = solid;
                if (runs != null)
                    for (int r = 0; r < runs.Length; r++)
                        if (i >= runs[r].Start && i < runs[r].Start + runs[r].Length)
                        { var rc = runs[r].Color; tint = SceneRenderer.ToRl(rc.WithAlpha(rc.A * baseColor.A)); break; }
                if (cp != ' ') DrawGlyph(font, cp, step, x + offset.X, y + offset.Y, size, tint);
                x += Advance(font, cp, scale);
                i += len;
            }
            y += lineHeight;
        }
    }

    private void DrawGlyph(UiFont font, int cp, int step, float x, float y, float size, RlColor tint)
    {
        var g = font.Get(cp, step);
        if (g.Blank) return;
        UseTexture(g.Texture.Id);
        float s = size / g.Base;
        var dst = new Rectangle(x + g.OffsetX * s, y + g.OffsetY * s, g.Source.Width * s, g.Source.Height * s);
        if (outlinePass > 0)
        {
            if (OutlineGlyph(g, dst, s, tint)) return;
            // Too wide for one pass (a big outline at a large UI scale): the eight offsets as draws of their own.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePass;
                DrawTexturePro(g.Texture, g.Source, new Rectangle(dst.X + off.X, dst.Y + off.Y, dst.Width, dst.Height), Vector2.Zero, 0, tint);
            }
            return;
        }
        DrawTexturePro(g.Texture, g.Source, dst, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// A glyph's outline as one quad, <see cref="outlinePass"/> canvas pixels wider all round: the shader reads the
    /// glyph at the eight offsets the outline is made of and lays them over each other (see <see cref="UiOutlineShader"/>).
    /// False when the outline reaches further than the glyph's clear margin: then it is drawn eight times over.
    /// </summary>
    private bool OutlineGlyph(UiFont.Glyph g, Rectangle dst, float s, RlColor tint)
    {
        float reach = outlinePass / s;   // in texels
        if (reach > UiFont.MaxOutlineReach) return false;
        var src = g.Source;
        float u0 = (src.X - reach) / UiAtlas.PageSize, v0 = (src.Y - reach) / UiAtlas.PageSize;
        float u1 = (src.X + src.Width + reach) / UiAtlas.PageSize, v1 = (src.Y + src.Height + reach) / UiAtlas.PageSize;
        float l = dst.X - outlinePass, t = dst.Y - outlinePass, r = dst.X + dst.Width + outlinePass, b = dst.Y + dst.Height + outlinePass;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(g.Texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var mark = UiOutlineShader.Mark(reach);
        Rlgl.Normal3f(mark.X, mark.Y, mark.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(l, t);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(l, b);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r, b);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r, t);
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    // ---- panels ----

    /// <summary>
    /// A rounded panel lifted off the background by a soft shadow, mostly below it, <paramref name="shadow"/> canvas
    /// pixels deep: one draw of the atlas's shadow in nine slices, its corners as wide as the panel's round plus
    /// the shadow's reach.
    /// </summary>
    public void Panel(RectF r, float radius, Color fill, float shadow = 10f)
    {
        UseTexture(atlas.White.Texture.Id);
        // Reaching half the depth out at the sides and the whole of it below, as far as the shadow's fading edge.
        if (shadow > 0 && fill.A > 0.001f)
            Shadow(new RectF(r.X - shadow * 0.5f, r.Y + shadow * 0.05f, r.Width + shadow, r.Height + shadow), MathF.Max(shadow * 1.25f, radius + shadow * 0.5f), fill.A);
        Rounded(r, radius, fill);
    }

    private void Shadow(RectF d, float corner, float alpha)
    {
        var s = atlas.Shadow;
        float c = MathF.Min(corner, MathF.Min(d.Width, d.Height) * 0.5f);
        float sc = UiAtlas.ShadowSize / 2f;
        var tint = new RlColor((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        // Three columns and rows each of picture and panel: corner, stretched middle, corner.
        Span<float> sx = [s.X, s.X + sc, s.X + sc, s.X + 2 * sc];
        Span<float> sy = [s.Y, s.Y + sc, s.Y + sc, s.Y + 2 * sc];
        Span<float> dx = [d.X, d.X + c, d.Right - c, d.Right];
        Span<float> dy = [d.Y, d.Y + c, d.Bottom - c, d.Bottom];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (dx[i + 1] <= dx[i] || dy[j + 1] <= dy[j]) continue;
                // The middle texels of the picture's middle: no filtering towards its edges where it is stretched.
                float u0 = i == 1 ? sx[1] - 0.5f : sx[i], u1 = i == 1 ? sx[2] + 0.5f : sx[i + 1];
                float v0 = j == 1 ? sy[1] - 0.5f : sy[j], v1 = j == 1 ? sy[2] + 0.5f : sy[j + 1];
                DrawTexturePro(s.Texture, new Rectangle(u0, v0, u1 - u0, v1 - v0), new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), Vector2.Zero, 0, tint);
            }
    }

    public static void Rounded(RectF r, float radius, Color c)
    {
        float m = MathF.Min(r.Width, r.Height);
        if (m <= 0) return;
        float roundness = Math.Clamp(radius * 2 / m, 0f, 1f);
        DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 10, SceneRenderer.ToRl(c));
    }

    public static void Gradient(RectF r, Color top, Color bottom) =>
        DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, SceneRenderer.ToRl(top), SceneRenderer.ToRl(bottom));

    // ---- service overlays ----

    private static readonly Color Ink = new(0.13f, 0.15f, 0.2f);
    private static readonly Color Muted = new(0.42f, 0.45f, 0.52f);
    private static readonly Color Accent = new(0.16f, 0.52f, 0.96f);
    private static readonly Color AdGold = new(1f, 0.78f, 0.2f);

    public void DrawOverlays(OverlayLayer layer)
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
                default: DrawFullScreenAd(o); break;
            }
        }
    }

    private RectF Dimmed => OverlayLayout.Dimmed(new RectF(0, 0, box.Canvas.X, box.Canvas.Y));

    private void Text(in OverlayLayout.TextSlot t, string text, Color color, float outline = 0, Color outlineColor = default)
    {
        if (t.IsEmpty || text.Length == 0) return;
        DrawText(text, null, t.Box, t.Size, t.Bold, t.Align, t.Wrap, color, outline, outlineColor);
    }

    private void DrawToast(Overlay o)
    {
        var r = OverlayLayout.Toast(o, ref lines);
        Panel(r, MathF.Min(r.Height / 2, 28), new Color(0.12f, 0.13f, 0.17f, 0.92f), 8);
        DrawText(o.Title, null, OverlayLayout.ToastText(r), OverlayLayout.ToastSize, false, TextAlign.Center, true, Color.White, 0, default);
    }

    private void DrawBanner(Overlay o)
    {
        var p = OverlayLayout.Of(o);
        Panel(p.Frame, 10, Color.White, 6);
        Rounded(p.Art, 10, Accent);
        DrawText("AD", null, p.Art, MathF.Min(20, p.Art.Height * 0.5f), true, TextAlign.Center, false, Color.White, 0, default);
        Text(p.Title, o.Title, Ink);
        Text(p.Body, o.Body, Muted);
        Text(p.Source, o.Source, Muted.WithAlpha(0.8f));
        DrawButtons(o, p);
    }

    private void DrawCardAd(Overlay o)
    {
        var p = OverlayLayout.Of(o);
        Panel(p.Frame, 16, Color.White, 12);
        Gradient(p.Art, new Color(0.32f, 0.7f, 1f), new Color(0.1f, 0.38f, 0.85f));
        Text(p.Title, o.Title, Color.White, 2, new Color(0, 0, 0, 0.35f));
        Text(p.Body, o.Body, Muted);
        AdTag(p);
        Text(p.Source, o.Source, Color.White.WithAlpha(0.85f));
        DrawButtons(o, p);
    }

    private void DrawFullScreenAd(Overlay o)
    {
        Rounded(Dimmed, 0, new Color(0.02f, 0.03f, 0.06f, 0.82f));
        var p = OverlayLayout.Of(o);
        Panel(p.Frame, 24, Color.White, 18);
        var art = p.Art;
        var (top, bottom) = o.Kind switch
        {
            OverlayKind.Rewarded => (new Color(1f, 0.72f, 0.25f), new Color(0.93f, 0.36f, 0.2f)),
            OverlayKind.AppOpen => (new Color(0.45f, 0.82f, 0.55f), new Color(0.12f, 0.55f, 0.45f)),
            _ => (new Color(0.4f, 0.62f, 1f), new Color(0.3f, 0.28f, 0.85f)),
        };
        Gradient(art, top, bottom);
        // A few soft bubbles so the fake creative reads as artwork, not a flat box.
        for (int i = 0; i < 5; i++)
        {
            float cx = art.X + art.Width * (0.12f + 0.19f * i), cy = art.Y + art.Height * (0.3f + 0.12f * (i % 3));
            DrawCircleV(new Vector2(cx, cy), 26 + 14 * (i % 3), SceneRenderer.ToRl(new Color(1, 1, 1, 0.14f)));
        }
        Text(p.Title, o.Title, Color.White, 3, new Color(0, 0, 0, 0.3f));
        Text(p.Body, o.Body, Ink);
        if (p.Progress.Width > 0)
        {
            Rounded(p.Progress, 7, new Color(0.88f, 0.9f, 0.94f));
            Rounded(p.Progress with { Width = p.Progress.Width * Math.Clamp(o.Progress, 0, 1) }, 7, AdGold);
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
        Rounded(Dimmed, 0, new Color(0.05f, 0.07f, 0.12f, 0.62f));
        var p = OverlayLayout.Of(o);
        Panel(p.Frame, 24, CardPaper, 10);
        Panel(p.Title.Box, 22, Ribbon, 6);
        Text(p.Title, o.Title, Color.White);
        var icon = p.Art.Center;
        DrawCircleV(icon, p.Art.Width / 2, SceneRenderer.ToRl(Teal));
        DrawText("i", null, p.Art, 34, true, TextAlign.Center, false, Color.White, 0, default);
        Text(p.Body, o.Body, CardInk);
        Text(p.Footnote, o.Footnote, CardInk.WithAlpha(0.75f));
        foreach (var b in o.Buttons)
        {
            if (!b.Visible) continue;
            bool accept = b.Id == "accept";
            Panel(b.Rect, 22, accept ? Yes : No, 6);
            Text(OverlayLayout.Label(o, b, b.Rect), b.Label, Color.White);
            KeyTag(b, b.Rect);
        }
    }

    private static readonly Color KeyTagBack = new(0.08f, 0.08f, 0.1f, 0.8f);

    /// <summary>The dark key tag the game's own buttons wear, at the top-right corner of an overlay button.</summary>
    private void KeyTag(OverlayButton b, RectF button)
    {
        var r = OverlayLayout.KeyTag(b, button);
        if (r.Width <= 0) return;
        Rounded(r, 4, KeyTagBack);
        DrawText(b.KeyLabel, null, r, 18, true, TextAlign.Center, false, Color.White, 0, default);
    }

    private void AdTag(in OverlayLayout.Parts p)
    {
        Rounded(p.AdTag, 6, AdGold);
        DrawText("Ad", null, p.AdTag, 16, true, TextAlign.Center, false, Ink, 0, default);
    }

    /// <summary>Draws an overlay's visible buttons where the layout puts them, with their labels and key tags.</summary>
    private void DrawButtons(Overlay o, in OverlayLayout.Parts p)
    {
        int visible = 0;
        foreach (var b in o.Buttons) if (b.Visible) visible++;
        int k = 0;
        bool primaryShown = false;
        foreach (var b in o.Buttons)
        {
            if (!b.Visible) continue;
            var r = OverlayLayout.ButtonRect(o, p, b, k, visible);
            bool close = OverlayLayout.IsClose(b);
            bool secondary = !close && primaryShown;
            if (!close) primaryShown = true;
            var fill = close ? new Color(0.1f, 0.11f, 0.15f, 0.85f) : secondary ? new Color(0.92f, 0.94f, 0.97f) : Accent;
            Panel(r, MathF.Min(r.Height / 2, 18), fill, close ? 4 : 6);
            var textColor = secondary ? Ink : Color.White;
            Text(OverlayLayout.Label(o, b, r), b.Label, textColor);
            KeyTag(b, r);
            k++;
        }
    }

    // ---- debug panel ----

    /// <summary>
    /// The frame-stats overlay (F3): a graph of the last frames' times against the 60 fps line, then the average and
    /// worst frame, draw calls, triangles, objects, managed bytes allocated per frame and the collections so far.
    /// </summary>
    public void DrawDebug(FrameStats stats, int objects, bool trueType)
    {
        var r = FrameStatsPanel.Rect(new RectF(0, 0, box.Canvas.X, box.Canvas.Y));
        Panel(r, 12, new Color(0.08f, 0.09f, 0.12f, 0.95f), 6);
        UseTexture(atlas.White.Texture.Id);

        // The graph: one bar per frame, 0..33 ms tall; green under 16.7 ms, amber under 33 ms, red above.
        var g = new RectF(r.X + 14, r.Y + 14, FrameStats.Span * 2, 66);
        DrawRectangle((int)g.X, (int)g.Y, (int)g.Width, (int)g.Height, new Raylib_cs.Color(255, 255, 255, 18));
        int n = stats.Count;
        for (int i = 0; i < n; i++)
        {
            float ms = stats[i];
            float hgt = MathF.Min(1f, ms / 33.3f) * g.Height;
            var c = ms <= 16.7f ? new Raylib_cs.Color(110, 210, 120, 230) : ms <= 33.3f ? new Raylib_cs.Color(245, 190, 70, 230) : new Raylib_cs.Color(235, 90, 80, 240);
            DrawRectangle((int)g.X + (FrameStats.Span - n + i) * 2, (int)(g.Bottom - hgt), 2, (int)MathF.Ceiling(hgt), c);
        }
        DrawRectangle((int)g.X, (int)(g.Bottom - g.Height * 0.5f), (int)g.Width, 1, new Raylib_cs.Color(255, 255, 255, 90));

        float y = g.Bottom + 8;
        Stat("Frame (avg)", stats.AverageMs, 2, " ms");
        Stat("Frame (worst)", stats.WorstMs, 2, " ms");
        Stat("Draw calls", stats.DrawCalls, 0, "");
        Stat("Triangles", stats.Triangles, 0, "");
        Stat("Objects", objects, 0, "");
        Stat("Allocated/frame", stats.BytesPerFrame, 0, " B");
        Stat("GC 0/1/2", stats.Gc0, 0, "");
        int at = Format(stats.Gc0, 0, "/");
        at += Format(stats.Gc1, 0, "/", at);
        at += Format(stats.Gc2, 0, "", at);
        DrawText(numberBuffer.AsSpan(0, at), null, new RectF(r.X + 14, y - 26, r.Width - 28, 26), 18, true, TextAlign.Right, false, Color.White, 0, default);
        if (!trueType) DrawText("built-in font", null, new RectF(r.X + 14, r.Bottom - 22, 220, 20), 14, false, TextAlign.TopLeft, false, AdGold, 0, default);

        void Stat(string label, float value, int decimals, string unit)
        {
            var line = new RectF(r.X + 14, y, r.Width - 28, 26);
            DrawText(label, null, line, 18, false, TextAlign.Left, false, new Color(0.75f, 0.8f, 0.88f), 0, default);
            if (label != "GC 0/1/2")
            {
                int len = Format(value, decimals, unit);
                DrawText(numberBuffer.AsSpan(0, len), null, line, 18, true, TextAlign.Right, false, Color.White, 0, default);
            }
            y += 26;
        }
    }

    /// <summary>A number and its unit written into a reused buffer (no string per frame).</summary>
    internal int Format(float value, int decimals, string unit, int offset = 0)
    {
        var span = numberBuffer.AsSpan(offset);
        value.TryFormat(span, out int n, decimals == 0 ? "0" : "0.00", System.Globalization.CultureInfo.InvariantCulture);
        unit.AsSpan().CopyTo(span[n..]);
        return n + unit.Length;
    }

    // ---- minimap targets ----

    public Raylib_cs.RenderTexture2D TargetFor(Camera camera)
    {
        if (!cameraTargets.TryGet(camera, out var rt))
        {
            rt = LoadRenderTexture(256, 256);
            cameraTargets.Add(camera, rt);
        }
        return rt;
    }

    public bool HasTarget(Camera camera) => cameraTargets.Contains(camera);
    public int TargetCount => cameraTargets.Count;

    /// <summary>Frame end; after a scene change the targets of cameras its first frame did not show are let go.</summary>
    public void EndFrame(bool sceneChanged) => cameraTargets.EndFrame(sceneChanged);

    public void Dispose()
    {
        SetShapesTexture(default, default);   // back to raylib's own before the white picture goes
        cameraTargets.Clear();
        outlines.Dispose();
    }
}
