using System.Numerics;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Text in canvas pixels, broken into lines as <see cref="TextLayout"/> says and drawn glyph by glyph, so nothing is
/// allocated per frame. Glyphs come from the atlas at the pixel size they are drawn at.
/// </summary>
internal sealed class UiText : IDisposable
{
    public const string RegularFontPath = FontMetrics.RegularPath;
    public const string BoldFontPath = FontMetrics.BoldPath;

    private readonly UiBatches batches;
    private readonly UiFont regular, bold;
    private TextLayout.Line[] lines = new TextLayout.Line[32];
    /// <summary>While set, glyphs are drawn as their baked outline this many canvas pixels wide, at <see cref="outlineAlpha"/>.</summary>
    private float outlinePass, outlineAlpha;

    public UiText(UiAtlas atlas, UiBatches batches)
    {
        this.batches = batches;
        regular = UiFont.Load(RegularFontPath, atlas);
        bold = UiFont.Load(BoldFontPath, atlas);
        if (!bold.IsTrueType) bold = regular;
        HasTrueTypeFont = regular.IsTrueType;
    }

    public bool HasTrueTypeFont { get; }

    private static float Advance(UiFont font, int codepoint, float scale) => font.Advance(codepoint) * scale;

    private static int CodepointAt(ReadOnlySpan<char> s, int i, out int length) => TextLayout.CodepointAt(s, i, out length);

    /// <summary>Width of a single line of text at <paramref name="size"/> canvas pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool isBold) => TextLayout.Measure(text, isBold ? bold : regular, size);

    public void Draw(ReadOnlySpan<char> text, TextRun[]? runs, RectF rect, float size, bool isBold, TextAlign align, bool wrap,
        Color color, float outline, Color outlineColor)
    {
        if (text.Length == 0 || size <= 0) return;
        var font = isBold ? bold : regular;
        float scale = size / font.BaseSize;
        int step = UiFont.StepFor(size * batches.Box.Scale);
        int lineCount = TextLayout.Break(text, font, size, wrap ? rect.Width : float.MaxValue, ref lines, out _);
        float lineHeight = size * TextLayout.LineSpacing;
        float total = lineCount * lineHeight - (lineHeight - size);
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        if (outline > 0)
        {
            var oc = outlineColor.WithAlpha(outlineColor.A * color.A).ToRl();
            if (font.IsTrueType && color.A >= 0.999f)
            {
                // The outline baked into a glyph of its own, one draw a glyph, all before the text's fill so no
                // outline falls over a neighbouring letter. A text fading in or out (its opacity in the outline's
                // bake) is drawn the long way until it settles.
                outlinePass = outline;
                outlineAlpha = oc.A / 255f;
                DrawLines(text, null, font, step, scale, size, rect, col, y, lineHeight, lineCount, Vector2.Zero, oc with { A = 255 }, color);
                outlinePass = 0;
            }
            else
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                    DrawLines(text, null, font, step, scale, size, rect, col, y, lineHeight, lineCount, off, oc, color);
                }
        }
        DrawLines(text, runs, font, step, scale, size, rect, col, y, lineHeight, lineCount, Vector2.Zero, color.ToRl(), color);
    }

    /// <summary>
    /// Where a text's pixels can reach, in canvas pixels: its lines as laid out for drawing, with room round them for
    /// glyphs that hang past the pen's box and for the outline.
    /// </summary>
    public RectF InkBounds(ReadOnlySpan<char> text, RectF rect, float size, bool isBold, TextAlign align, bool wrap, float outline)
    {
        if (text.Length == 0 || size <= 0) return new RectF(rect.X, rect.Y, 0, 0);
        var font = isBold ? bold : regular;
        int lineCount = TextLayout.Break(text, font, size, wrap ? rect.Width : float.MaxValue, ref lines, out _);
        float lineHeight = size * TextLayout.LineSpacing;
        float total = lineCount * lineHeight - (lineHeight - size);
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int l = 0; l < lineCount; l++)
        {
            var line = lines[l];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) * 0.5f, _ => rect.Right - line.Width };
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + line.Width);
        }
        if (lineCount == 0) { x0 = rect.X; x1 = rect.X; }
        float m = size * 0.5f + outline;
        return new RectF(x0 - m, y - m, x1 - x0 + 2 * m, MathF.Max(total, lineCount * lineHeight) + 2 * m);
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
                        { var rc = runs[r].Color; tint = rc.WithAlpha(rc.A * baseColor.A).ToRl(); break; }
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
        batches.Use(g.Texture.Id);
        float s = size / g.Base;
        var dst = new Rectangle(x + g.OffsetX * s, y + g.OffsetY * s, g.Source.Width * s, g.Source.Height * s);
        if (outlinePass > 0)
        {
            var o = font.GetOutline(cp, step, outlinePass / s, outlineAlpha);
            if (!o.Blank)
            {
                batches.Use(o.Texture.Id);
                DrawTexturePro(o.Texture, o.Source, new Rectangle(x + o.OffsetX * s, y + o.OffsetY * s, o.Source.Width * s, o.Source.Height * s), Vector2.Zero, 0, tint);
                return;
            }
            // Too wide to bake (a big outline at a large UI scale): the eight offsets as draws of their own.
            tint.A = (byte)MathF.Round(outlineAlpha * 255);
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

    public void Dispose() { }
}
