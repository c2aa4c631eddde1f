using System.Buffers.Binary;

namespace Morvane.Platform.UI;

/// <summary>
/// The horizontal metrics of a TrueType font: which characters it has and how far each moves the pen. Read from the
/// file's character map and metrics tables alone, so the UI is laid out the same with or without a window: the
/// renderer draws with these advances, and a headless check measures with them. A font is read once per process and
/// never changes afterwards.
/// </summary>
public sealed class FontMetrics : IGlyphAdvances
{
    /// <summary>The pixel height advances are taken at; a glyph's advance is whole pixels there, scaled to any size.</summary>
    public const int MasterSize = 64;

    float IGlyphAdvances.BaseSize => MasterSize;

    /// <summary>The game's two weights, from the Debian package's DejaVu Sans.</summary>
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly Lazy<FontMetrics?> regular = new(() => TryLoad(RegularPath));
    private static readonly Lazy<FontMetrics?> bold = new(() => TryLoad(BoldPath));

    /// <summary>The regular weight, or null when its file is missing or unreadable.</summary>
    public static FontMetrics? Regular => regular.Value;

    /// <summary>The bold weight, else the regular one (as the renderer falls back).</summary>
    public static FontMetrics? Bold => bold.Value ?? regular.Value;

    private readonly Dictionary<int, ushort> glyphOf;
    private readonly ushort[] advanceUnits;
    private readonly float scale;
    private readonly float[] ascii = new float[128];

    private FontMetrics(Dictionary<int, ushort> glyphOf, ushort[] advanceUnits, int lineUnits)
    {
        this.glyphOf = glyphOf;
        this.advanceUnits = advanceUnits;
        // A pixel height is the distance from the highest ascender to the lowest descender.
        scale = MasterSize / (float)Math.Max(1, lineUnits);
        for (int c = 0; c < ascii.Length; c++) ascii[c] = Compute(c);
    }

    public static FontMetrics? TryLoad(string path)
    {
        try { return File.Exists(path) ? Parse(File.ReadAllBytes(path)) : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether the font draws <paramref name="codepoint"/> (a character it lacks is drawn as '?').</summary>
    public bool Has(int codepoint) => codepoint >= 32 && glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>
    /// The advance of <paramref name="codepoint"/> at <see cref="MasterSize"/>: whole pixels, as glyphs are laid out
    /// there whatever size they are drawn at. A character the font lacks advances as '?'.
    /// </summary>
    public float Advance(int codepoint) => (uint)codepoint < 128u ? ascii[codepoint] : Compute(codepoint);

    private float Compute(int codepoint)
    {
        if (!Has(codepoint)) codepoint = '?';
        if (!glyphOf.TryGetValue(codepoint, out var glyph) || glyph == 0) return 0;
        int units = advanceUnits.Length == 0 ? 0 : advanceUnits[Math.Min(glyph, advanceUnits.Length - 1)];
        return MathF.Floor(units * scale);
    }

    /// <summary>The metrics of a TrueType file's bytes, or null when they are not a font this can read.</summary>
    public static FontMetrics? Parse(ReadOnlySpan<byte> ttf)
    {
        if (ttf.Length < 12) return null;
        int tables = U16(ttf, 4);
        int cmap = -1, hhea = -1, hmtx = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + i * 16;
            if (at + 16 > ttf.Length) return null;
            var tag = ttf.Slice(at, 4);
            int offset = (int)U32(ttf, at + 8);
            if (tag.SequenceEqual("cmap"u8)) cmap = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
            else if (tag.SequenceEqual("maxp"u8)) maxp = offset;
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || hhea + 36 > ttf.Length || maxp + 6 > ttf.Length) return null;
        int ascender = S16(ttf, hhea + 4), descender = S16(ttf, hhea + 6);
        int metrics = U16(ttf, hhea + 34), glyphs = U16(ttf, maxp + 4);
        if (metrics == 0 || hmtx + metrics * 4 > ttf.Length) return null;
        // Glyphs past the last metric share its advance.
        var advances = new ushort[Math.Max(glyphs, metrics)];
        for (int g = 0; g < advances.Length; g++) advances[g] = (ushort)U16(ttf, hmtx + Math.Min(g, metrics - 1) * 4);
        var map = ReadCmap(ttf, cmap);
        return map == null ? null : new FontMetrics(map, advances, ascender - descender);
    }

    // The Unicode map: format 12 (all planes) where there is one, else format 4 (the basic plane).
    private static Dictionary<int, ushort>? ReadCmap(ReadOnlySpan<byte> ttf, int cmap)
    {
        if (cmap + 4 > ttf.Length) return null;
        int count = U16(ttf, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            if (rec + 8 > ttf.Length) return null;
            int platform = U16(ttf, rec), encoding = U16(ttf, rec + 2);
            int sub = cmap + (int)U32(ttf, rec + 4);
            if (sub + 2 > ttf.Length) continue;
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(ttf, sub);
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, ushort>();
        if (bestFormat == 12)
        {
            uint groups = U32(ttf, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                if (at + 12 > ttf.Length) break;
                uint start = U32(ttf, at), end = U32(ttf, at + 4), glyph = U32(ttf, at + 8);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        int segments = U16(ttf, best + 6) / 2;
        int ends = best + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        if (ranges + segments * 2 > ttf.Length) return null;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ttf, ends + s * 2), start = U16(ttf, starts + s * 2);
            int delta = S16(ttf, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(ttf, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeAt + range + (c - start) * 2;
                    if (at + 2 > ttf.Length) continue;
                    glyph = U16(ttf, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => at + 2 <= b.Length ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : 0;
    private static int S16(ReadOnlySpan<byte> b, int at) => at + 2 <= b.Length ? BinaryPrimitives.ReadInt16BigEndian(b[at..]) : 0;
    private static uint U32(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : 0;
}
