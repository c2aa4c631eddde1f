namespace Morvane.Platform.UI;

/// <summary>How far each character moves the pen, at <see cref="BaseSize"/> pixels.</summary>
public interface IGlyphAdvances
{
    float BaseSize { get; }
    float Advance(int codepoint);
}

/// <summary>
/// Where a text's lines break, written once for the renderer that draws them and the check that measures them:
/// at newlines and, in a box of a given width, at the last space that fits; a word wider than the box is cut where
/// it reaches the edge. Lines are <see cref="LineSpacing"/> times the font size apart.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public struct Line { public int Start, End; public float Width; }

    /// <summary>What a layout came to: its lines, its widest line and whether a word had to be cut.</summary>
    public readonly record struct Shape(int Lines, float Width, float Height, bool CutWord);

    /// <summary>The height <paramref name="lines"/> lines take at <paramref name="size"/>.</summary>
    public static float HeightOf(int lines, float size) => lines <= 0 ? 0 : lines * size * LineSpacing - (size * LineSpacing - size);

    public static int CodepointAt(ReadOnlySpan<char> s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { length = 2; return char.ConvertToUtf32(s[i], s[i + 1]); }
        length = 1;
        return s[i];
    }

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="size"/> pixels.</summary>
    public static float Measure(ReadOnlySpan<char> text, IGlyphAdvances font, float size)
    {
        float scale = size / font.BaseSize, w = 0;
        for (int i = 0; i < text.Length;) { int cp = CodepointAt(text, i, out int len); w += font.Advance(cp) * scale; i += len; }
        return w;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into <paramref name="lines"/> (grown as needed) for a box
    /// <paramref name="maxWidth"/> wide (<see cref="float.MaxValue"/>: only at newlines); returns the line count.
    /// </summary>
    public static int Break(ReadOnlySpan<char> text, IGlyphAdvances font, float size, float maxWidth, ref Line[] lines, out bool cutWord)
    {
        float scale = size / font.BaseSize;
        int count = 0, start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        cutWord = false;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int len);
            if (cp == '\n') { Add(ref lines, ref count, start, i, width); start = i + 1; width = 0; lastSpace = -1; i += len; continue; }
            float adv = font.Advance(cp) * scale;
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            if (width + adv > maxWidth && i > start)
            {
                if (lastSpace == i)
                {
                    // The space that overflows ends the line; the next one starts after it.
                    Add(ref lines, ref count, start, i, width); start = i + 1; width = 0; lastSpace = -1; i += len;
                    continue;
                }
                if (lastSpace > start) { Add(ref lines, ref count, start, lastSpace, widthAtSpace); start = lastSpace + 1; width = Range(text, start, i, font, scale); }
                else { Add(ref lines, ref count, start, i, width); start = i; width = 0; cutWord = true; }
                lastSpace = -1;
            }
            width += adv;
            i += len;
        }
        Add(ref lines, ref count, start, text.Length, width);
        return count;
    }

    /// <summary>The shape <paramref name="text"/> takes in a box <paramref name="maxWidth"/> wide.</summary>
    public static Shape Measure(ReadOnlySpan<char> text, IGlyphAdvances font, float size, float maxWidth, ref Line[] lines)
    {
        int n = Break(text, font, size, maxWidth, ref lines, out bool cut);
        float widest = 0;
        for (int i = 0; i < n; i++) widest = MathF.Max(widest, lines[i].Width);
        return new Shape(n, widest, HeightOf(n, size), cut);
    }

    private static float Range(ReadOnlySpan<char> text, int from, int to, IGlyphAdvances font, float scale)
    {
        float w = 0;
        for (int i = from; i < to;) { int cp = CodepointAt(text, i, out int len); w += font.Advance(cp) * scale; i += len; }
        return w;
    }

    private static void Add(ref Line[] lines, ref int count, int start, int end, float width)
    {
        if (count == lines.Length) Array.Resize(ref lines, Math.Max(4, count * 2));
        lines[count++] = new Line { Start = start, End = end, Width = width };
    }
}
