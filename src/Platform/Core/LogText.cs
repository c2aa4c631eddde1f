namespace Morvane.Platform.Core;

/// <summary>Outside text made fit for one log or error line.</summary>
public static class LogText
{
    /// <summary>The longest line the log keeps whole.</summary>
    public const int MaxLine = 2000;

    /// <summary>
    /// <paramref name="text"/> cut to <paramref name="max"/> characters with an ellipsis, line breaks and other
    /// control characters shown as '?', so a stored or typed value can neither flood nor forge log lines.
    /// </summary>
    public static string Cut(string? text, int max = 200)
    {
        if (text == null) return "(null)";
        bool cut = text.Length > max;
        if (cut && max > 0 && char.IsHighSurrogate(text[max - 1])) max--;
        if (cut) text = text[..max] + "…";
        bool clean = true;
        foreach (char c in text) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
