namespace Morvane.Platform.UI;

/// <summary>Two visible parts drawn over each other, and the rect they share.</summary>
public sealed record UiOverlap(UiPart A, UiPart B, RectF Shared)
{
    public override string ToString() => $"{A} overlaps {B} by {Shared.Width:0}×{Shared.Height:0}";
}

/// <summary>
/// Finds visible controls, texts, icons and key badges that are drawn over one another without being built to be:
/// a label or icon on its own button, anything inside a control or over its parent, and a badge on its own button's
/// face are by design; a badge over its own button's label or icon is not. Parts in different layers never meet
/// (a popup over the screen it dims is by design), except that service banners are checked against the game's top
/// layer, which must keep out of their way. Overlaps smaller than <see cref="Tolerance"/> pixels either way are touching.
/// </summary>
public static class UiOverlaps
{
    public const float Tolerance = 1f;

    /// <summary>The share of its own control a key badge may cover.</summary>
    public const float MaxBadgeShare = 0.2f;

    private static float Area(RectF r) => r.Width * r.Height;

    /// <summary>
    /// Every pair of <paramref name="parts"/> that overlaps, except the pairs <paramref name="designed"/> says are
    /// meant to (the caller's short list of overlaps built on purpose).
    /// </summary>
    public static List<UiOverlap> Find(IReadOnlyList<UiPart> parts, Func<UiPart, UiPart, bool>? designed = null)
    {
        var found = new List<UiOverlap>();
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var a = parts[i];
                var b = parts[j];
                if (a.Layer != b.Layer) continue;
                var shared = a.Rect.Intersect(b.Rect);
                if (shared.Width <= Tolerance || shared.Height <= Tolerance) continue;
                if (ByDesign(a, b) || ByDesign(b, a)) continue;
                // An icon's bounds may reach into a corner its shape leaves clear (a round mark under a badge).
                if (!a.DrawsIn(shared) || !b.DrawsIn(shared)) continue;
                if (designed != null && (designed(a, b) || designed(b, a))) continue;
                found.Add(new UiOverlap(a, b, shared));
            }
        }
        return found;
    }

    private static bool ByDesign(UiPart a, UiPart b)
    {
        // A panel is the background of what it holds; anything else on it or under it is out of place (panels may
        // lie on panels).
        if (a.Kind == UiPartKind.Panel || b.Kind == UiPartKind.Panel)
            return a.Kind == b.Kind || Related(a, b) || (a.Kind == UiPartKind.Control && SameOwner(a, b)) || (b.Kind == UiPartKind.Control && SameOwner(b, a));
        // A badge on its own control's face, as long as it covers no more than a small corner of it (on a small
        // button it would hide the button); nothing else of the control may be under it.
        if (a.Kind == UiPartKind.Badge)
            return b.Kind == UiPartKind.Control && SameOwner(a, b) && Area(a.Rect.Intersect(b.Rect)) <= MaxBadgeShare * Area(b.Rect);
        if (b.Kind == UiPartKind.Badge) return false;
        // The label, icon and anything else inside a control belong on it.
        if (a.Kind == UiPartKind.Control && b.Kind != UiPartKind.Control && SameOwner(a, b)) return true;
        // Pictures of one control laid over each other make one picture (a lit star over its outline).
        if (a.Kind == UiPartKind.Icon && b.Kind == UiPartKind.Icon && a.Owner != null && SameOwner(a, b)) return true;
        // A banner or card holds its own texts and buttons.
        if (a.Kind == UiPartKind.Overlay && a.Overlay != null && ReferenceEquals(a.Overlay, b.Overlay)) return true;
        // Something drawn over its own parent.
        return Related(a, b);
    }

    private static bool Related(UiPart a, UiPart b) =>
        a.Object != null && b.Object != null && (IsAncestor(a.Object.Transform, b.Object.Transform) || IsAncestor(b.Object.Transform, a.Object.Transform));

    private static bool SameOwner(UiPart a, UiPart b) =>
        a.Owner != null ? ReferenceEquals(a.Owner, b.Owner) : a.OverlayButton != null && ReferenceEquals(a.OverlayButton, b.OverlayButton);

    private static bool IsAncestor(Core.Transform maybeParent, Core.Transform t)
    {
        for (var p = t.Parent; p != null; p = p.Parent) if (p == maybeParent) return true;
        return false;
    }
}
