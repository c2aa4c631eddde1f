using System.Text;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.UI;

/// <summary>
/// A text with colour mark-up: <c>&lt;color=red&gt;…&lt;/color&gt;</c> or <c>&lt;color=#RRGGBB&gt;</c> (#RRGGBBAA too),
/// nestable. Mark-up is parsed once per change of <see cref="Content"/>; a tag that is unknown, malformed or never
/// closed is shown as the plain text it is. Characters outside every run are drawn in <see cref="Graphic.Color"/>.
/// Not a raycast target unless asked: labels must not shield what they are written on.
/// </summary>
public sealed class Text : Graphic
{
    private string content = "";
    private string visible = "";
    private TextRun[]? runs;
    private TextRun[]? drawRuns;

    private string? key;
    private object?[]? args;
    private int keyVersion = -1;

    public Text() { RaycastTarget = false; }

    /// <summary>
    /// The text with its mark-up. Setting it writes the text as given and lets go of a key (<see cref="Say(string)"/>);
    /// reading it gives a keyed text in the language in force.
    /// </summary>
    public string Content
    {
        get { Sync(); return content; }
        set
        {
            key = null;
            args = null;
            Set(value);
        }
    }

    private void Set(string? value)
    {
        value ??= "";
        if (ReferenceEquals(value, content) || value == content) return;
        content = value;
        visible = RichText.Parse(value, out runs);
        drawRuns = runs == null ? null : new TextRun[runs.Length];
    }

    /// <summary>The key the text follows, or null when it was written as given.</summary>
    public string? Key => key;

    /// <summary>Shows the text of <paramref name="textKey"/> and follows it when the language changes.</summary>
    public void Say(string textKey)
    {
        if (key == textKey && args == null && keyVersion == WordsVersion) return;
        key = textKey;
        args = null;
        keyVersion = -1;
        Sync();
    }

    /// <summary>Shows the text of <paramref name="textKey"/> filled with <paramref name="arguments"/> (see <see cref="Words"/>).</summary>
    public void Say(string textKey, params object?[] arguments)
    {
        key = textKey;
        args = arguments;
        keyVersion = -1;
        Sync();
    }

    private int WordsVersion => IsDestroyed ? keyVersion : Engine.Ui.Words.Version;

    private void Sync()
    {
        if (key == null || IsDestroyed) return;
        var words = Engine.Ui.Words;
        if (words.Version == keyVersion) return;
        keyVersion = words.Version;
        Set(args == null ? words[key] : words.Format(key, args));
    }

    /// <summary>What is shown: <see cref="Content"/> without its mark-up.</summary>
    public string VisibleText { get { Sync(); return visible; } }

    /// <summary>The coloured runs over <see cref="VisibleText"/>; null when the text has no colour mark-up.</summary>
    public IReadOnlyList<TextRun>? Runs { get { Sync(); return runs; } }

    public float FontSize { get; set; } = 28f;

    /// <summary>
    /// Where a text that does not fit its box at <see cref="FontSize"/> may shrink to, a pixel at a time (0: it never
    /// shrinks). Used where a longer wording would otherwise break a one-line label.
    /// </summary>
    public float MinFontSize { get; set; }

    private float fitFor = -1, fitWidth = -1, fitHeight = -1, fitted;
    private string? fitText;
    private TextLayout.Line[]? fitLines;

    /// <summary>
    /// The size the text is drawn at where its element is drawn (<paramref name="screen"/>): fitted to its laid-out
    /// box, then scaled as the element is, so a popup scaling in, a pressed button or a card shrunk out of a banner's
    /// way scales its words with it.
    /// </summary>
    public float DrawnSize(RectF screen)
    {
        var box = RectTransform.Rect;
        float k = box.Height > 0 && screen.Height > 0 ? screen.Height / box.Height : 1f;
        return FittedSize(box) * k;
    }

    /// <summary>The size the text is drawn at in <paramref name="box"/>: <see cref="FontSize"/>, or less down to <see cref="MinFontSize"/> where that does not fit.</summary>
    public float FittedSize(RectF box)
    {
        Sync();
        if (MinFontSize <= 0 || MinFontSize >= FontSize) return FontSize;
        if (ReferenceEquals(fitText, visible) && fitFor == FontSize && fitWidth == box.Width && fitHeight == box.Height) return fitted;
        var font = Bold ? FontMetrics.Bold : FontMetrics.Regular;
        float size = FontSize;
        if (font != null)
        {
            fitLines ??= new TextLayout.Line[4];
            while (size > MinFontSize)
            {
                var shape = TextLayout.Measure(visible, font, size, Wrap ? box.Width : float.MaxValue, ref fitLines);
                if (!shape.CutWord && shape.Width <= box.Width + 0.5f && shape.Height <= box.Height + 0.5f) break;
                size = MathF.Max(MinFontSize, size - 1f);
            }
        }
        fitText = visible; fitFor = FontSize; fitWidth = box.Width; fitHeight = box.Height; fitted = size;
        return size;
    }
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public float Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    internal override void Emit(UiDrawList list, in UiElement e, Color tint)
    {
        Sync();
        if (visible.Length == 0) return;
        ref var c = ref list.Add();
        c.Kind = UiDrawKind.Text;
        e.Fill(ref c);
        c.Color = tint;
        c.Text = visible;
        if (runs != null)
        {
            // Runs carry their own colour; the element's alpha still applies. The buffer is reused.
            float a = tint.A;
            for (int i = 0; i < runs.Length; i++)
            {
                var r = runs[i];
                drawRuns![i] = new TextRun(r.Start, r.Length, r.Color with { A = r.Color.A * a });
            }
            c.Runs = drawRuns;
        }
        c.FontSize = DrawnSize(e.Screen);
        c.Bold = Bold;
        c.Align = Align;
        c.Wrap = Wrap;
        c.Outline = Outline;
        c.OutlineColor = OutlineColor with { A = OutlineColor.A * tint.A };
    }
}

/// <summary>The colour mark-up reader.</summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1, 0, 0), ["green"] = new Color(0, 0.5f, 0), ["lime"] = new Color(0, 1, 0),
        ["blue"] = new Color(0, 0, 1), ["white"] = Color.White, ["black"] = Color.Black,
        ["yellow"] = new Color(1, 1, 0), ["orange"] = new Color(1, 0.65f, 0), ["cyan"] = new Color(0, 1, 1),
        ["magenta"] = new Color(1, 0, 1), ["purple"] = new Color(0.5f, 0, 0.5f),
        ["grey"] = new Color(0.5f, 0.5f, 0.5f), ["gray"] = new Color(0.5f, 0.5f, 0.5f),
        ["brown"] = new Color(0.65f, 0.16f, 0.16f),
    };

    private const string CloseTag = "</color>";

    private struct Tag { public int Start, Length; public bool Open; public Color Color; public bool Matched; }

    /// <summary>The visible text of <paramref name="markup"/>, and its colour runs (null when there are none).</summary>
    public static string Parse(string markup, out TextRun[]? runs)
    {
        runs = null;
        if (markup.IndexOf('<') < 0) return markup;

        // Find every well-formed tag, then pair closes with the nearest open before them.
        var tags = new List<Tag>();
        var open = new Stack<int>();
        for (int i = 0; i < markup.Length; i++)
        {
            if (markup[i] != '<') continue;
            if (string.Compare(markup, i, CloseTag, 0, CloseTag.Length, StringComparison.OrdinalIgnoreCase) == 0)
            {
                var t = new Tag { Start = i, Length = CloseTag.Length };
                if (open.Count > 0)
                {
                    var o = open.Pop();
                    var ot = tags[o]; ot.Matched = true; tags[o] = ot;
                    t.Matched = true;
                }
                tags.Add(t);
                i += CloseTag.Length - 1;
                continue;
            }
            if (TryOpenTag(markup, i, out int len, out var color))
            {
                open.Push(tags.Count);
                tags.Add(new Tag { Start = i, Length = len, Open = true, Color = color });
                i += len - 1;
            }
        }

        var sb = new StringBuilder(markup.Length);
        var list = new List<TextRun>();
        var colours = new List<Color>();
        int pos = 0;
        foreach (var t in tags)
        {
            if (!t.Matched) continue;    // shown as text: copied with the literal stretch around it
            Append(markup, pos, t.Start - pos, sb, list, colours);
            if (t.Open) colours.Add(t.Color); else colours.RemoveAt(colours.Count - 1);
            pos = t.Start + t.Length;
        }
        Append(markup, pos, markup.Length - pos, sb, list, colours);
        if (list.Count > 0) runs = list.ToArray();
        return sb.ToString();
    }

    private static void Append(string src, int start, int length, StringBuilder sb, List<TextRun> runs, List<Color> colours)
    {
        if (length <= 0) return;
        int at = sb.Length;
        sb.Append(src, start, length);
        if (colours.Count == 0) return;
        var c = colours[^1];
        if (runs.Count > 0 && runs[^1].Color == c && runs[^1].Start + runs[^1].Length == at)
            runs[^1] = runs[^1] with { Length = runs[^1].Length + length };
        else
            runs.Add(new TextRun(at, length, c));
    }

    private static bool TryOpenTag(string s, int i, out int length, out Color color)
    {
        const string prefix = "<color=";
        length = 0; color = Color.White;
        if (string.Compare(s, i, prefix, 0, prefix.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        int end = s.IndexOf('>', i + prefix.Length);
        if (end < 0) return false;
        var value = s.AsSpan(i + prefix.Length, end - i - prefix.Length).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.IndexOf('<') >= 0 || value.Length == 0) return false;
        if (value[0] == '#')
        {
            if (!Color.TryParseHex(value.ToString(), out color)) return false;
        }
        else if (!Named.TryGetValue(value.ToString(), out color)) return false;
        length = end - i + 1;
        return true;
    }
}
