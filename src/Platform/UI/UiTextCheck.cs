namespace Morvane.Platform.UI;

/// <summary>A text that does not fit where it is shown: which object, what it says and what is wrong.</summary>
public readonly record struct TextProblem(string Path, string Text, string Why)
{
    public override string ToString() => $"{Path}: {Why}: \"{Text.Replace("\n", "\\n", StringComparison.Ordinal)}\"";
}

/// <summary>
/// Measures every text on screen as the renderer lays it out (<see cref="TextLayout"/> with the font's own advances)
/// against its box: a line wider than the box, a word cut because it does not fit, lines taller than the box, or a
/// character the font cannot draw. Texts inside a scroll view count against their own box, not the view's clip.
/// </summary>
internal static class UiTextCheck
{
    // Half a pixel: what rounding of a box's edges leaves.
    private const float Slack = 0.5f;

    /// <summary>Whether element <paramref name="i"/> of the walk is a text a player sees now.</summary>
    public static bool Shown(UiLayout layout, int i, out Text text)
    {
        ref var e = ref layout[i];
        text = (e.Rt.Graphic as Text)!;
        return text != null && text.IsActiveAndEnabled && e.Alpha * text.FadeAlphaValue * text.Color.A > 0.001f && text.VisibleText.Length > 0;
    }

    public static void Check(UiLayout layout, List<TextProblem> into)
    {
        var regular = FontMetrics.Regular ?? throw new InvalidOperationException($"no font at {FontMetrics.RegularPath} to measure with");
        var bold = FontMetrics.Bold!;
        var lines = new TextLayout.Line[8];
        for (int i = 0; i < layout.Count; i++)
        {
            if (!Shown(layout, i, out var t)) continue;
            ref var e = ref layout[i];
            var text = t.VisibleText;
            var font = t.Bold ? bold : regular;
            var box = e.Screen;
            float size = t.DrawnSize(box);
            var shape = TextLayout.Measure(text, font, size, t.Wrap ? box.Width : float.MaxValue, ref lines);
            string path = t.GameObject.Path;
            if (shape.CutWord) into.Add(new TextProblem(path, text, $"a word is cut to fit {box.Width:0} px"));
            else if (shape.Width > box.Width + Slack) into.Add(new TextProblem(path, text, $"{shape.Width:0} px wide in a box of {box.Width:0}"));
            if (shape.Height > box.Height + Slack)
                into.Add(new TextProblem(path, text, $"{shape.Lines} lines, {shape.Height:0} px tall in a box of {box.Height:0}"));
            for (int c = 0; c < text.Length;)
            {
                int cp = TextLayout.CodepointAt(text, c, out int len);
                if (cp != '\n' && !font.Has(cp)) { into.Add(new TextProblem(path, text, $"no glyph for U+{cp:X4}")); break; }
                c += len;
            }
        }
    }
}
