using Morvane.Platform.Input;

namespace Morvane.Platform.UI;

/// <summary>
/// Hold buttons: held while pressed by the pointer or while one of their keys or actions is down; one that leaves the
/// screen lets go. Their keys' presses are theirs, so no other control answers them in the same frame.
/// </summary>
internal sealed class UiHolds
{
    private readonly UiLayout layout;
    private readonly UiKeys keys;
    private readonly List<HoldButton> held = new();

    public UiHolds(UiLayout layout, UiKeys keys) { this.layout = layout; this.keys = keys; }

    public void Step(InputState input)
    {
        int floor = layout.ModalFloor;
        for (int i = 0; i < layout.Count; i++)
        {
            if (layout[i].Rt.Selectable is not HoldButton h || h.SeenFrame != layout.Serial || !h.IsActiveAndEnabled) continue;
            // Not from under a popup.
            bool byKey = i >= floor && h.EffectiveInteractable && AnyDown(input, h);
            bool down = h.EffectiveInteractable && (h.IsPressed || byKey);
            if (byKey) keys.TakePressed(input, h);
            if (down && !h.IsHeld) held.Add(h);
            else if (!down && h.IsHeld) held.Remove(h);
            h.SetHeld(down);
        }
        // Held ones that left the screen this frame let go.
        for (int i = held.Count - 1; i >= 0; i--)
        {
            var h = held[i];
            if (h.SeenFrame == layout.Serial && h.IsActiveAndEnabled && !h.IsDestroyed) continue;
            held.RemoveAt(i);
            h.SetHeld(false);
        }
    }

    public void Gone(Selectable s) { if (s is HoldButton h) held.Remove(h); }

    private static bool AnyDown(InputState input, HoldButton h)
    {
        var keys = h.Keys;
        for (int i = 0; i < keys.Count; i++) if (input.IsDown(keys[i])) return true;
        var actions = h.Actions;
        for (int i = 0; i < actions.Count; i++) if (input.IsDown(actions[i])) return true;
        return false;
    }
}
