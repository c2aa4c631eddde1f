using Morvane.Platform.Hosting;
using Morvane.Tours;

namespace Morvane.Game.Tests.Frontend;

/// <summary>Every screen and panel state of the tour, at the design size and at the smallest window, has nothing drawn over anything else by mistake.</summary>
public class ScreenLayoutTests
{
    public static TheoryData<string, int, int> Stops()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var leg in Tour.Legs)
        {
            data.Add(leg, 1280, 720);
            data.Add(leg, 640, 360);
        }
        return data;
    }

    /// <summary>
    /// Also at every stop of play: a pause and a resume, or the mission's popup and its OK, give back the controls
    /// that were there, and nothing of play stays on screen once the level is won.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void Nothing_overlaps_by_mistake(string leg, int width, int height)
    {
        var problems = Walk(leg, width, height, LayoutCheck.Overlaps);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Two_different_screens_or_dialogs_never_share_a_title()
    {
        // Title text -> the screen or dialog that shows it; the same dialog may come up in two scenes.
        var owners = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var leg in new[] { "first-start", "menu", "shop-0", "shop-1", "map-0", "map-1", "level-2" })
            Walk(leg, 1280, 720, d =>
            {
                foreach (var (title, owner) in Titles(d))
                {
                    if (!owners.TryGetValue(title, out var set)) owners[title] = set = new HashSet<string>(StringComparer.Ordinal);
                    set.Add(owner);
                }
                return new List<string>();
            });
        var shared = owners.Where(o => o.Value.Count > 1).Select(o => $"\"{o.Key}\" titles {string.Join(" and ", o.Value)}").ToList();
        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    /// <summary>
    /// The titles on screen: a popup's ribbon (named by the popup), a screen's title ribbon (named by its scene) and
    /// the ad network's consent question.
    /// </summary>
    private static List<(string Title, string Owner)> Titles(TourDriver d)
    {
        var found = new List<(string, string)>();
        using var entered = d.Engine.Enter();
        foreach (var p in d.Engine.Ui.VisibleParts())
        {
            if (p.Kind != Platform.UI.UiPartKind.Text) continue;
            if (p.Overlay is { Kind: Platform.Services.OverlayKind.ConsentForm } && p.Name.EndsWith("/title", StringComparison.Ordinal)) { found.Add((p.Text, "the ad network's consent question")); continue; }
            var t = p.Object?.Transform;
            if (t?.Parent == null) continue;
            if (t.GameObject.Name == "Title" && t.Parent.GameObject.Name == "Ribbon" && t.Parent.Parent?.Parent is { } popup)
                found.Add((p.Text, "dialog " + popup.GameObject.Name));
            else if (t.GameObject.Name == "Label" && t.Parent.GameObject.Name == "Title")
                found.Add((p.Text, "screen " + d.Engine.Scenes.ActiveScene.Name));
        }
        return found;
    }

    /// <summary>Walks <paramref name="leg"/> on a fresh headless game of that window size and runs <paramref name="check"/> at every stop.</summary>
    public static List<string> Walk(string leg, int width, int height, Func<TourDriver, List<string>> check)
    {
        using var host = new HeadlessHost(Tour.Options(leg, TempData.NewDir(), width, height));
        var d = new TourDriver(host.Engine, () => host.Step(), host.FrameDelta);
        var problems = new List<string>();
        int stops = 0;
        foreach (var stop in Tour.Walk(d, leg))
        {
            stops++;
            foreach (var p in check(d)) problems.Add($"[{leg} {width}x{height}] {stop}: {p}");
        }
        Assert.True(stops > 0, "the leg made no stop");
        foreach (var p in d.Problems) problems.Add($"[{leg} {width}x{height}] {p}");
        return problems;
    }
}
