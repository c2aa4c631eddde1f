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
    private readonly UiOutlineShader outlines = new();
    /// <summary>While set, glyphs are drawn as their outline this many canvas pixels wide.</summary>
    private float outlinePass;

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
            if (outlines.Ready && font.IsTrueType)
            {
                // Every direction of the outline in one draw a glyph, all before the text's fill, so no outline
                // falls over a neighbouring letter. Only the outlines use the shader: a software renderer draws
                // the rest of the UI faster with raylib's own.
                BeginShaderMode(outlines.Shader);
                batches.Break();
                outlinePass = outline;
                DrawLines(text, null, font, step, scale, size, rect, col, y, lineHeight, lineCount, Vector2.Zero, oc, color);
                outlinePass = 0;
                EndShaderMode();
                batches.Break();
                batches.ForgetTexture();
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
        DrawLines(text, runs, font, step, scale, size, rect, col, y, lineHeight, lineCount, Vector2.Zero, color.ToRl(), color);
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

    public void Dispose() => outlines.Dispose();
}
