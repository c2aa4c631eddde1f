using System.Text.RegularExpressions;
using Morvane.Game.Texts;
using Morvane.Platform.Core;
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
    private readonly Engine engine;
    private readonly Action step;
    private readonly Func<IEnumerable<string>>? inEachLanguage;
    private readonly List<string> problems = new();
    private readonly List<TextProblem> found = new();

    public ScreenTour(HeadlessHost host) : this(host.Engine, () => host.Step()) { }

    /// <summary>A tour of the game in <paramref name="engine"/>, whose frames <paramref name="step"/> runs; <paramref name="alsoInEachLanguage"/> is a further check for each language.</summary>
    public ScreenTour(Engine engine, Action step, Func<IEnumerable<string>>? alsoInEachLanguage = null)
    {
        this.engine = engine;
        this.step = step;
        inEachLanguage = alsoInEachLanguage;
    }

    /// <summary>Whether to look for words from outside the tables too (they do not change with the window's size).</summary>
    public bool Literals { get; init; } = true;

    /// <summary>
    /// Whether a frame runs after each change of language, for what code writes on its next frame. A screen that
    /// moves on by itself (the loading screen) is looked at without: its texts follow on their next read.
    /// </summary>
    public bool StepEachLanguage { get; set; } = true;

    /// <summary>The problems found so far, which are then forgotten.</summary>
    public List<string> Take()
    {
        var taken = new List<string>(problems);
        problems.Clear();
        return taken;
    }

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
            using (engine.Enter()) Languages.Use(engine, language);
            if (StepEachLanguage) step();
            found.Clear();
            using (engine.Enter()) engine.Ui.CheckTexts(found);
            foreach (var p in found) problems.Add($"[{language.Code}] {state}: {p}");
            if (engine.TryService<OverlayLayer>() is { } overlays)
                foreach (var o in overlays.Items) CheckOverlay(language, state, o);
            if (inEachLanguage != null)
                foreach (var p in inEachLanguage()) problems.Add($"[{language.Code}] {state}: {p}");
        }
        if (Literals) LookForLiterals(state);
        using (engine.Enter()) Languages.Use(engine, Languages.English);
        if (StepEachLanguage) step();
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
        using (engine.Enter()) engine.Ui.Words.Use("marked", NumberStyle.English, Marked);
        if (StepEachLanguage) step();
        shown.Clear();
        using (engine.Enter()) engine.Ui.ShownTexts(shown);
        foreach (var t in shown)
        {
            if (DataTexts.Any(d => t.GameObject.Path.EndsWith(d, StringComparison.Ordinal))) continue;
            if (Unmarked(t.VisibleText) is { } word) problems.Add($"[literal] {state}: {t.GameObject.Path}: \"{word}\" in \"{t.VisibleText}\" is not from the tables");
        }
        if (engine.TryService<OverlayLayer>() is { } overlays)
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
        var unknown = engine.Log.Texts.Where(t => t.StartsWith("Text '", StringComparison.Ordinal) && t.Contains("has no entry", StringComparison.Ordinal)).ToList();
        Assert.True(unknown.Count == 0, string.Join("\n", unknown));
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit:\n" + string.Join("\n", problems.Take(80)));
    }
}
