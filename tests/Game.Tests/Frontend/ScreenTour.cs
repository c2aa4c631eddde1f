using Morvane.Game.Texts;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// Looks at a screen in every language: at each state a tour stops at, every language is put in force in turn, one
/// frame runs so whatever is written from code follows, and every text shown is measured against its box (and the
/// consent card against its own). English is back in force after each look.
/// </summary>
public sealed class ScreenTour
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
        using (host.Engine.Enter()) Languages.Use(host.Engine, Languages.English);
        host.Step();
    }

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
