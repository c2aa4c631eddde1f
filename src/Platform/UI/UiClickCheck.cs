/*
 * Tests a control's centre point against the laid-out frame, as a yes or no or as a sentence
 * saying what stands in the way. IsClickable and WhyNotInPlace run the same tests in the same
 * order: present in this layout, interactable, on the canvas and inside its clip, clear of
 * overlays, top-most under the pointer. A test changed in one must change in the other, or the
 * answer and its reason disagree. WhyNotShown reads only the object's own state, so it works
 * without a layout.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Platform.UI;

/// <summary>
/// Whether a press and release at a control's centre would work it now, and if not, why — the question tests and
/// scripted players ask before they click. The caller lays the UI out first.
/// </summary>
internal static class UiClickCheck
{
    public static bool IsClickable(UiLayout layout, RectF canvas, OverlayLayer? overlay, Selectable s)
    {
        // SeenFrame is compared first because ElementIndex is only used for a control seen in this
        // very layout.
        if (s.SeenFrame != layout.Serial || !s.Interactable || !s.EffectiveInteractable) return false;
        ref var e = ref layout[s.ElementIndex];
        var centre = e.Screen.Center;
        if (!canvas.Contains(centre) || (e.HasClip && !e.Clip.Contains(centre))) return false;
        if (overlay != null && overlay.Blocks(centre)) return false;
        // The hit may be a child graphic such as a label; SelectableOf climbs from it to the
        // control that owns it.
        int hit = UiHitTest.Raycast(layout, centre);
        return hit >= 0 && UiHitTest.SelectableOf(layout, hit) == s;
    }

    /// <summary>Why <paramref name="s"/> is not in the laid-out frame, or null when it is (then lay out and ask <see cref="WhyNotInPlace"/>).</summary>
    public static string? WhyNotShown(Selectable s)
    {
        if (s.IsDestroyed) return "it was destroyed";
        var go = s.GameObject;
        if (!go.ActiveInHierarchy)
        {
            // Climbs while the parent is inactive too, ending at the top of the inactive chain:
            // with A active, B off and the control under B, it names B.
            var t = go.Transform;
            while (t.Parent != null && !t.Parent.GameObject.ActiveInHierarchy) t = t.Parent;
            return t == go.Transform ? "it is hidden" : $"it is hidden ('{t.GameObject.Path}' is not active)";
        }
        if (!s.Enabled) return $"its {s.GetType().Name} component is disabled";
        return null;
    }

    /// <summary>
    /// Returns null when nothing is in the way; reasons found before the centre is read leave it at
    /// (0,0).
    /// </summary>
    public static string? WhyNotInPlace(UiLayout layout, RectF canvas, OverlayLayer? overlay, Selectable s, out Vector2 centre)
    {
        centre = default;
        var go = s.GameObject;
        if (s.SeenFrame != layout.Serial)
        {
            for (var t = go.Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && !c.Enabled) return $"its canvas '{c.GameObject.Path}' is disabled";
            }
            return go.GetComponentInParent<Canvas>() == null ? "it is not under a canvas" : "it is not shown";
        }
        if (!s.Interactable) return "it is not interactable";
        if (!s.EffectiveInteractable)
        {
            for (var t = go.Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled && !g.Interactable) return $"it is not interactable (canvas group on '{g.GameObject.Path}')";
            }
            return "it is not interactable";
        }
        ref var e = ref layout[s.ElementIndex];
        centre = e.Screen.Center;
        if (!canvas.Contains(centre)) return $"it is off screen (centre at {centre.X:0},{centre.Y:0})";
        if (e.HasClip && !e.Clip.Contains(centre)) return "it is scrolled out of view";
        if (overlay != null && overlay.Blocks(centre))
        {
            // Searches from the end, so of several overlays over the centre the last listed is
            // named; a toast counts only when full screen.
            for (int i = overlay.Items.Count - 1; i >= 0; i--)
            {
                var o = overlay.Items[i];
                if (o.IsFullScreen || (o.Kind != OverlayKind.Toast && o.Rect.Contains(centre))) return $"it is covered by the {o.Kind} overlay '{o.Title}'";
            }
        }
        int hit = UiHitTest.Raycast(layout, centre);
        if (hit < 0) return "nothing at its centre takes the pointer (no raycast-target graphic)";
        var hs = UiHitTest.SelectableOf(layout, hit);
        // A graphic with no selectable gives null here and so counts as a cover too; the path
        // names the graphic hit, not its owner.
        if (hs != s) return $"it is covered by '{layout[hit].Rt.GameObject.Path}'";
        return null;
    }
}
