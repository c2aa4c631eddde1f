using System.Text.RegularExpressions;
using Morvane.Game.Texts;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// Looks at a screen in every language: at each state a tour stops at, every language is put in force in turn, one
/// frame runs so whatever is written from code follows, and every text shown is measured against its box (and the
/// consent card against its own). Then a marking language, each of whose texts is English in brackets, finds any
/// words on screen that came from somewhere other than the tables. English is back in force after each look.
/// </summary>
public sealed partial class ScreenTour
{
    private readonly HeadlessHost host;
    private readonly List<string> problems = new();
    private readonly List<TextProblem> found = new();

    public ScreenTour(HeadlessHost host) { this.host = host; }

    public IReadOnlyList<string> Problems => problems;

    /// <summary>The kinds of service overlay measured along the way.</summary>
    public HashSet<OverlayKind> OverlaysSeen { get; } = new();

    /// <summary>The states looked at, by name, in order.</summary>
    public List<string> States { get; } = new();

    public void Look(string state)
    {
        States.Add(state);
        foreach (var language in Languages.All)
        {
            using (host.Engine.Enter()) Languages.Use(host.Engine, language);
            host.Step();
            found.Clear();
            using (host.Engine.Enter()) host.Engine.Ui.CheckTexts(found);
            foreach (var p in found) problems.Add($"[{language.Code}] {state}: {p}");
            if (host.Engine.TryService<OverlayLayer>() is { } overlays)
                foreach (var o in overlays.Items) CheckOverlay(language, state, o);
        }
        LookForLiterals(state);
        using (host.Engine.Enter()) Languages.Use(host.Engine, Languages.English);
        host.Step();
    }

    // ---- words that do not come from the tables ----

    private const char Open = '⟦', Close = '⟧';

    private static readonly Dictionary<string, string> Marked =
        English.Table.ToDictionary(e => e.Key, e => Open + e.Value + Close);

    private readonly List<Text> shown = new();

    /// <summary>
    /// Texts that are data, not words: the folders the options show, and what the promotion feed names. Everything
    /// else with letters outside the tables' brackets was written from a literal.
    /// </summary>
    private static readonly string[] DataTexts = ["/DataBox/Path", "/LogBox/Path"];

    private void LookForLiterals(string state)
    {
        using (host.Engine.Enter()) host.Engine.Ui.Words.Use("marked", NumberStyle.English, Marked);
        host.Step();
        shown.Clear();
        using (host.Engine.Enter()) host.Engine.Ui.ShownTexts(shown);
        foreach (var t in shown)
        {
            if (DataTexts.Any(d => t.GameObject.Path.EndsWith(d, StringComparison.Ordinal))) continue;
            if (Unmarked(t.VisibleText) is { } word) problems.Add($"[literal] {state}: {t.GameObject.Path}: \"{word}\" in \"{t.VisibleText}\" is not from the tables");
        }
        if (host.Engine.TryService<OverlayLayer>() is { } overlays)
            // A toast is a line its caller wrote once, from the tables, for its two seconds; it is not written again.
            foreach (var o in overlays.Items.Where(o => o.Kind != OverlayKind.Toast))
                foreach (var text in OverlayLayout.Texts(o))
                    if (Unmarked(text.Text) is { } word) problems.Add($"[literal] {state}: overlay {o.Kind}: \"{word}\" in \"{text.Text}\" is not from the tables");
    }

    /// <summary>The first word of <paramref name="text"/> outside every bracket that is more than a key's or a pad button's name.</summary>
    private static string? Unmarked(string text)
    {
        int depth = 0;
        var outside = new System.Text.StringBuilder();
        foreach (var c in text)
        {
            if (c == Open) { depth++; outside.Append(' '); continue; }
            if (c == Close) { depth = Math.Max(0, depth - 1); outside.Append(' '); continue; }
            outside.Append(depth == 0 ? c : ' ');
        }
        foreach (Match m in Word().Matches(outside.ToString()))
            if (!KeyLike().IsMatch(m.Value) && m.Value is not ("Start" or "View")) return m.Value;
        return null;
    }

    [GeneratedRegex(@"\p{L}[\p{L}\p{N}]*")]
    private static partial Regex Word();

    // A key or a pad button as its badge names it: "W", "F12", "LB", "D".
    [GeneratedRegex(@"^[A-Z][A-Z0-9]{0,2}$")]
    private static partial Regex KeyLike();

    private void CheckOverlay(Language language, string state, Overlay o)
    {
        OverlaysSeen.Add(o.Kind);
        foreach (var (why, text) in OverlayLayout.Problems(o)) problems.Add($"[{language.Code}] {state}: overlay {o.Kind}: {why}: \"{text}\"");
    }

    public void AssertClean()
    {
        Assert.True(States.Count > 0, "the tour looked at nothing");
        // A text asked for by a key no table has shows nothing; the log names the key.
        var unknown = host.Log.Texts.Where(t => t.StartsWith("Text '", StringComparison.Ordinal) && t.Contains("has no entry", StringComparison.Ordinal)).ToList();
        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit:\n" + string.Join("\n", problems.Take(80)));
    }
}
