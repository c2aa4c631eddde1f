namespace Morvane.Platform.UI;

/// <summary>
/// Where a text's ink lands in its box. The lines are broken as the renderer breaks them (<see cref="TextLayout"/>),
/// with the game's font's own advances when its file is there (<see cref="FontMetrics"/>); without it, each
/// character's advance is taken from its class at the widths of that face, rounded up, so the estimate leans wide.
/// Layout checks use it to tell a long label running into its neighbour, or out of its box, from a short one
/// sitting in a generous box.
/// </summary>
public static class TextExtent
{
    /// <summary>How far below the top of its line (as a share of the size) the tallest glyph begins.</summary>
    public const float InkTop = 0.14f;

    // A text's size is the face's full height (ascender to descender), 1.164 of its em: a character's advance in
    // ems is scaled by this. Rounded up a little, so estimates lean wide.
    private const float EmPerSize = 0.88f;

    /// <summary>Advance of one character at size 1.</summary>
    public static float Advance(char c, bool bold) => AdvanceEm(c, bold) * EmPerSize;

    private static float AdvanceEm(char c, bool bold)
    {
        if (c == ' ') return bold ? 0.35f : 0.32f;
        if (c is '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'i' or 'l' or 'j' or 'I') return bold ? 0.38f : 0.33f;
        if (c is 'f' or 'r' or 't' or '(' or ')' or '[' or ']' or '-' or '"') return bold ? 0.48f : 0.41f;
        if (c is 'm' or 'w' or 'M' or 'W' or '%' or '@' or '…') return bold ? 1.05f : 0.98f;
        if (c >= '0' && c <= '9') return bold ? 0.70f : 0.64f;
        if (c >= 0x2E80) return 1.0f;   // CJK and what follows: square glyphs
        if (c >= 0x2190 && c <= 0x21FF) return 0.84f;   // arrows
        if (char.IsLower(c)) return bold ? 0.70f : 0.63f;
        if (char.IsUpper(c)) return bold ? 0.80f : 0.73f;
        return bold ? 0.80f : 0.72f;
    }

    /// <summary>Width of <paramref name="text"/> on one line at <paramref name="size"/>.</summary>
    public static float Width(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (var c in text) w += Advance(c, bold);
        return w * size;
    }

    /// <summary>
    /// The rect the text's lines cover when drawn in <paramref name="box"/> (it may reach out of the box when the text
    /// does not fit), and how many lines it takes.
    /// </summary>
    public static RectF Ink(string text, RectF box, float size, bool bold, TextAlign align, bool wrap, out int lineCount)
    {
        var font = bold ? FontMetrics.Bold : FontMetrics.Regular;
        float widest = 0;
        int count;
        if (font != null)
        {
            // A check's question, not a frame's: a buffer of its own each time.
            var lines = new TextLayout.Line[8];
            var shape = TextLayout.Measure(text, font, size, wrap ? box.Width : float.MaxValue, ref lines);
            count = shape.Lines;
            widest = shape.Width;
        }
        else count = Estimate(text, size, bold, wrap ? box.Width : float.MaxValue, out widest);
        lineCount = count;

        float total = TextLayout.HeightOf(count, size);
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch { 0 => box.X, 1 => box.X + (box.Width - widest) * 0.5f, _ => box.Right - widest };
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) * 0.5f, _ => box.Bottom - total };
        // The tallest glyphs (capitals, ascenders) start a little below the top of their line.
        float clear = size * InkTop;
        return new RectF(x, y + clear, widest, total - clear);
    }

    /// <summary>The estimate's line breaking, as <see cref="TextLayout.Break"/> breaks lines.</summary>
    private static int Estimate(string text, float size, bool bold, float maxWidth, out float widest)
    {
        int count = 0;
        float wide = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { Line(width); start = i + 1; width = 0; lastSpace = -1; continue; }
            float adv = Advance(c, bold) * size;
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            if (width + adv > maxWidth && i > start)
            {
                if (lastSpace == i) { Line(width); start = i + 1; width = 0; lastSpace = -1; continue; }
                if (lastSpace > start)
                {
                    Line(widthAtSpace);
                    start = lastSpace + 1;
                    width = i > start ? Width(text.AsSpan(start, i - start), size, bold) : 0;
                }
                else { Line(width); start = i; width = 0; }
                lastSpace = -1;
            }
            width += adv;
        }
        Line(width);
        widest = wide;
        return count;

        void Line(float w)
        {
            count++;
            if (w > wide) wide = w;
        }
    }
}
