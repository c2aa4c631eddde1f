using Morvane.Platform.UI;

namespace Morvane.Tours;

/// <summary>
/// What a stop of the tour must not show: two visible controls, texts, icons, panels or key badges drawn over each
/// other without being built to be (see <see cref="UiOverlaps"/> for what counts as built to be). One line per pair
/// of things that meet — a button and everything on it count as one thing — so a finding reads as what a player
/// would see.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The overlaps at this stop, one a line; empty when there are none.</summary>
    public static List<string> Overlaps(TourDriver d)
    {
        List<UiPart> parts;
        using (d.Engine.Enter()) parts = d.Engine.Ui.VisibleParts(d.ShowsStats);
        var found = UiOverlaps.Find(parts, Designed);
        var panels = new HashSet<Platform.Core.Transform>();
        foreach (var p in parts) if (p.Kind == UiPartKind.Panel && p.Object != null) panels.Add(p.Object.Transform);

        var seen = new Dictionary<(string, string), int>();
        var lines = new List<string>();
        foreach (var f in found)
        {
            var key = (Thing(f.A, panels), Thing(f.B, panels));
            if (string.CompareOrdinal(key.Item1, key.Item2) > 0) key = (key.Item2, key.Item1);
            if (seen.TryGetValue(key, out int at)) continue;
            seen[key] = lines.Count;
            lines.Add(f.ToString());
        }
        return lines;
    }

    /// <summary>What a part belongs to, as a player sees it: its button, the panel it is part of, or itself.</summary>
    private static string Thing(UiPart p, HashSet<Platform.Core.Transform> panels)
    {
        if (p.Owner != null) return p.Owner.GameObject.Path;
        if (p.OverlayButton != null) return p.Name.Split('#')[0].Replace("/label", "", StringComparison.Ordinal);
        if (p.Object == null) return p.Name;
        var t = p.Object.Transform;
        while (t.Parent != null && panels.Contains(t.Parent)) t = t.Parent;
        return t.GameObject.Path;
    }

    /// <summary>Overlaps the game is built with on purpose, beyond what the UI's own rules allow: none so far.</summary>
    public static bool Designed(UiPart a, UiPart b) => false;
}
