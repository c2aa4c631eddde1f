using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Font = Raylib_cs.Font;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;

namespace Morvane.Platform.Raylib;

/// <summary>
/// A font weight whose glyphs are rasterised on first use, each at the size step nearest above the size it is
/// drawn at, into the UI atlas. Nothing is baked up front: start-up only reads the file, and a screen rasterises
/// just the characters it shows. Layout uses the advances at <see cref="MasterSize"/> whatever the drawn size, so
/// line breaks do not depend on the window's size; they come from <see cref="FontMetrics"/>, which the headless
/// layout check measures with too. Without the TrueType file it falls back to raylib's built-in font.
/// </summary>
internal sealed unsafe class UiFont : IGlyphAdvances
{
    public const int MasterSize = FontMetrics.MasterSize;

    /// <summary>The widest outline, in texels, baked into a glyph of its own; a wider one is drawn eight times over.</summary>
    public const float MaxOutlineReach = 12f;

    /// <summary>What a quad needs: the texture, the source texels and their offset from the pen, at size <see cref="Base"/>.</summary>
    public struct Glyph
    {
        public Texture2D Texture;
        public Rectangle Source;
        public float OffsetX, OffsetY, Base;
        public bool Blank;
    }

    /// <summary>Rasterising sizes: a glyph is never drawn at less than 0.84 of the size it was rasterised at.</summary>
    private static readonly int[] Steps = MakeSteps();

    private readonly byte[]? ttf;
    private readonly FontMetrics? metrics;
    private readonly UiAtlas atlas;
    private readonly Font builtin;
    private readonly float[] asciiAdvance = new float[128];
    private readonly Dictionary<int, float> advances = new();
    private readonly Dictionary<long, Glyph> glyphs = new();
    private readonly HashSet<int> missing = new();
    private int generation;

    private UiFont(byte[]? ttf, FontMetrics? metrics, UiAtlas atlas)
    {
        this.ttf = ttf; this.metrics = metrics; this.atlas = atlas;
        Array.Fill(asciiAdvance, float.NaN);
        if (ttf == null) builtin = GetFontDefault();
        generation = atlas.Generation;
    }

    public bool IsTrueType => ttf != null;
    /// <summary>The size the advances are given at.</summary>
    public float BaseSize => ttf != null ? MasterSize : builtin.BaseSize;

    /// <summary>The font at <paramref name="path"/>, or raylib's built-in one when the file is missing or unreadable.</summary>
    public static UiFont Load(string path, UiAtlas atlas)
    {
        if (File.Exists(path))
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                var metrics = path == FontMetrics.RegularPath ? FontMetrics.Regular
                    : path == FontMetrics.BoldPath ? FontMetrics.Bold : FontMetrics.Parse(bytes);
                var font = new UiFont(bytes, metrics, atlas);
                if (metrics != null && font.Rasterise('A', MasterSize, out _)) return font;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return new UiFont(null, null, atlas);
    }

    private static int[] MakeSteps()
    {
        // Every pixel size up to 24 (small print is the most sensitive to resampling), then steps of about a fifth.
        var s = new List<int>();
        for (int v = 8; v <= 24; v++) s.Add(v);
        for (int v = 24; v < 256;) { v = Math.Min(256, (int)(v * 1.19f)); s.Add(v); }
        return s.ToArray();
    }

    /// <summary>The size step glyphs drawn <paramref name="pixels"/> tall on screen are rasterised at.</summary>
    public static int StepFor(float pixels)
    {
        // A few percent of enlargement is invisible and saves a second set at nearly the same size.
        float want = pixels * 0.97f;
        for (int i = 0; i < Steps.Length; i++) if (Steps[i] >= want) return Steps[i];
        return Steps[^1];
    }

    /// <summary>Advance of <paramref name="codepoint"/> at <see cref="BaseSize"/>.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 128u)
        {
            float a = asciiAdvance[codepoint];
            if (!float.IsNaN(a)) return a;
            a = LoadAdvance(codepoint);
            asciiAdvance[codepoint] = a;
            return a;
        }
        if (advances.TryGetValue(codepoint, out float v)) return v;
        v = LoadAdvance(codepoint);
        advances[codepoint] = v;
        return v;
    }

    private float LoadAdvance(int codepoint)
    {
        if (ttf == null)
        {
            int g = GetGlyphIndex(builtin, codepoint);
            float adv = builtin.Glyphs[g].AdvanceX;
            return adv == 0 ? builtin.Recs[g].Width : adv;
        }
        return metrics!.Advance(Known(codepoint));
    }

    /// <summary>Characters the font lacks (and control characters) are drawn as '?', as raylib's fonts do.</summary>
    private int Known(int codepoint)
    {
        if (codepoint < 32 || missing.Contains(codepoint) || (metrics != null && !metrics.Has(codepoint))) return '?';
        return codepoint;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> at size step <paramref name="step"/> (<see cref="StepFor"/>).</summary>
    public Glyph Get(int codepoint, int step)
    {
        if (ttf == null)
        {
            int g = GetGlyphIndex(builtin, codepoint);
            var gi = builtin.Glyphs[g];
            var rec = builtin.Recs[g];
            float pad = builtin.GlyphPadding;
            return new Glyph
            {
                Texture = builtin.Texture, Base = builtin.BaseSize,
                Source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                OffsetX = gi.OffsetX - pad, OffsetY = gi.OffsetY - pad,
            };
        }
        if (generation != atlas.Generation) { glyphs.Clear(); outlines.Clear(); generation = atlas.Generation; }
        int cp = Known(codepoint);
        long key = ((long)step << 32) | (uint)cp;
        if (glyphs.TryGetValue(key, out var glyph)) return glyph;
        if (!Make(cp, step, out glyph) && cp != '?' && missing.Contains(cp)) glyph = Get('?', step);
        // Making a glyph may have emptied a full atlas; then this one is the first of the new generation.
        if (generation != atlas.Generation) { glyphs.Clear(); outlines.Clear(); generation = atlas.Generation; }
        glyphs[key] = glyph;
        return glyph;
    }

    private readonly Dictionary<(long Key, int Reach, int Alpha), Glyph> outlines = new();

    /// <summary>
    /// The outline of <paramref name="codepoint"/> at step <paramref name="step"/>, <paramref name="reach"/> texels
    /// wide at opacity <paramref name="alpha"/>, baked as one glyph: each texel is what eight copies of the glyph,
    /// shifted that far in the eight directions and each drawn at that opacity, leave over a clear ground. Drawn
    /// white-tinted in the outline's colour it is the eight draws in one. Reach and opacity are kept in quarter
    /// texels and 64ths.
    /// </summary>
    public Glyph GetOutline(int codepoint, int step, float reach, float alpha)
    {
        if (ttf == null || reach > MaxOutlineReach) return new Glyph { Blank = true };
        if (generation != atlas.Generation) { glyphs.Clear(); outlines.Clear(); generation = atlas.Generation; }
        int cp = Known(codepoint);
        var key = ((((long)step << 32) | (uint)cp), (int)MathF.Round(reach * 4), (int)MathF.Round(Math.Clamp(alpha, 0, 1) * 64));
        if (outlines.TryGetValue(key, out var glyph)) return glyph;
        glyph = MakeOutline(cp, step, key.Item2 / 4f, key.Item3 / 64f);
        if (generation != atlas.Generation) { glyphs.Clear(); outlines.Clear(); generation = atlas.Generation; }
        outlines[key] = glyph;
        return glyph;
    }

    private Glyph MakeOutline(int cp, int step, float reach, float alpha)
    {
        var glyph = new Glyph { Texture = atlas.White.Texture, Base = step, Blank = true };
        if (!Rasterise(cp, step, out var info, keep: true)) return glyph;
        try
        {
            if (info.Pixels == null || info.Width <= 0 || info.Height <= 0 || alpha <= 0) return glyph;
            int w = info.Width, h = info.Height, m = (int)MathF.Ceiling(reach) + 1;
            int ow = w + 2 * m, oh = h + 2 * m;
            if (!atlas.Place(ow, oh, out var region)) return glyph;
            Span<float> dx = stackalloc float[8], dy = stackalloc float[8];
            for (int k = 0; k < 8; k++) { float a = k * MathF.PI / 4; dx[k] = MathF.Cos(a) * reach; dy[k] = MathF.Sin(a) * reach; }
            var baked = new byte[ow * oh];
            for (int y = 0; y < oh; y++)
                for (int x = 0; x < ow; x++)
                {
                    // The glyph's texel grid, shifted back by each offset: what that copy shows here.
                    float clear = 1f;
                    for (int k = 0; k < 8; k++) clear *= 1f - alpha * Coverage(info.Pixels, w, h, x - m - dx[k], y - m - dy[k]);
                    baked[y * ow + x] = (byte)MathF.Round((1f - clear) * 255f);
                }
            fixed (byte* p = baked) atlas.UploadCoverage(region, p);
            glyph.Texture = region.Texture;
            glyph.Source = new Rectangle(region.X - 1, region.Y - 1, ow + 2, oh + 2);
            glyph.OffsetX = info.OffsetX - m - 1;
            glyph.OffsetY = info.OffsetY - m - 1;
            glyph.Blank = false;
            return glyph;
        }
        finally { info.Free(); }
    }

    // A coverage bitmap read between texels as a filtering sampler would, clear outside it.
    private static float Coverage(byte* px, int w, int h, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float At(int cx, int cy) => (uint)cx < (uint)w && (uint)cy < (uint)h ? px[cy * w + cx] / 255f : 0f;
        float top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        float bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    private bool Make(int cp, int step, out Glyph glyph)
    {
        glyph = new Glyph { Texture = atlas.White.Texture, Base = step, Blank = true };
        if (!Rasterise(cp, step, out var info, keep: true)) return false;
        try
        {
            if (info.Pixels == null || info.Width <= 0 || info.Height <= 0) return true;
            if (!atlas.Place(info.Width, info.Height, out var region)) return true;
            atlas.UploadCoverage(region, info.Pixels);
            // One clear texel around the bitmap, so the quad's edge does not cut the filtered fade.
            glyph.Texture = region.Texture;
            glyph.Source = new Rectangle(region.X - 1, region.Y - 1, region.Width + 2, region.Height + 2);
            glyph.OffsetX = info.OffsetX - 1;
            glyph.OffsetY = info.OffsetY - 1;
            glyph.Blank = false;
            return true;
        }
        finally { info.Free(); }
    }

    private struct Raster
    {
        public int Width, Height, OffsetX, OffsetY, Advance;
        public byte* Pixels;
        public Raylib_cs.GlyphInfo* Owner;
        public void Free() { if (Owner != null) UnloadFontData(Owner, 1); Owner = null; Pixels = null; }
    }

    /// <summary>Rasterises one character at <paramref name="size"/>; false (and remembered) when the font lacks it.</summary>
    private bool Rasterise(int cp, int size, out Raster info, bool keep = false)
    {
        info = default;
        if (ttf == null) return false;
        int c = cp;
        Raylib_cs.GlyphInfo* g;
        fixed (byte* data = ttf) g = LoadFontData(data, ttf.Length, size, &c, 1, Raylib_cs.FontType.Default);
        if (g == null) { missing.Add(cp); return false; }
        // A character the font has no outline for comes back empty and without an advance.
        if (g->Value != cp || (g->AdvanceX == 0 && (g->Image.Data == null || g->Image.Width == 0)))
        { UnloadFontData(g, 1); missing.Add(cp); return false; }
        info = new Raster
        {
            Width = g->Image.Width, Height = g->Image.Height, OffsetX = g->OffsetX, OffsetY = g->OffsetY, Advance = g->AdvanceX,
            Pixels = (byte*)g->Image.Data, Owner = g,
        };
        if (!keep) info.Free();
        return true;
    }
}
