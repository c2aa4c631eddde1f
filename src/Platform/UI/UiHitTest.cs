using System.Numerics;

namespace Morvane.Platform.UI;

/// <summary>
/// What the pointer meets in a laid-out frame: the top-most raycast target (highest canvas, then the later object),
/// and the selectable or scroll view that owns it, looked up through its parents up to its canvas.
/// </summary>
internal static class UiHitTest
{
    /// <summary>Index of the top-most blocking raycast target at <paramref name="p"/>, or -1.</summary>
    public static int Raycast(UiLayout layout, Vector2 p)
    {
        for (int i = layout.Count - 1; i >= 0; i--)
        {
            ref var e = ref layout[i];
            var g = e.Rt.Graphic;
            if (g == null || !e.Blocks || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (!e.Screen.Contains(p) || (e.HasClip && !e.Clip.Contains(p))) continue;
            return i;
        }
        return -1;
    }

    public static Selectable? SelectableOf(UiLayout layout, int index)
    {
        for (var rt = layout[index].Rt; rt != null; rt = rt.ParentRect)
        {
            var s = rt.Selectable;
            if (s != null && s.IsActiveAndEnabled && s.SeenFrame == layout.Serial) return s;
            if (rt.Canvas != null) break;
        }
        return null;
    }

    public static ScrollView? ScrollOf(UiLayout layout, int index)
    {
        for (var rt = layout[index].Rt; rt != null; rt = rt.ParentRect)
        {
            var s = rt.Scroll;
            if (s != null && s.IsActiveAndEnabled) return s;
            if (rt.Canvas != null) break;
        }
        return null;
    }
}
