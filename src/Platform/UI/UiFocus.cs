using Morvane.Platform.Input;

namespace Morvane.Platform.UI;

/// <summary>
/// The focused button, which Confirm (Enter/Space, a pad's A) clicks: FocusNext (Tab; with Shift, back) moves it; the
/// navigation keys (the arrows) move it once a button has focus (before that they belong to the game); the
/// navigation pad buttons (the d-pad) move it always. A pointer press clears it.
/// </summary>
internal sealed class UiFocus
{
    private readonly UiLayout layout;

    public UiFocus(UiLayout layout) { this.layout = layout; }

    public Button? Focused { get; private set; }

    public void Set(Button? button) => Focused = button;

    public void Gone(Selectable s) { if (Focused == s) Focused = null; }

    /// <summary>
    /// Drops a focus that left the screen, then moves it by this frame's focus keys; a key in
    /// <paramref name="taken"/> went to a control this frame and moves nothing.
    /// </summary>
    public void Navigate(InputState input, ReadOnlySpan<bool> taken)
    {
        // A popup that comes up over the focused button takes the focus away from it.
        if (Focused != null && (!layout.IsLive(Focused) || Focused.ElementIndex < layout.ModalFloor)) Focused = null;

        if (ByKey(input, taken, GameAction.FocusNext)) Move(input.AnyShift ? -1 : 1);
        else if (Focused != null)
        {
            if (Step(input, taken, GameAction.NavigateDown) || Step(input, taken, GameAction.NavigateRight)) Move(1);
            else if (Step(input, taken, GameAction.NavigateUp) || Step(input, taken, GameAction.NavigateLeft)) Move(-1);
        }
        else if (ByPad(input, GameAction.NavigateDown) || ByPad(input, GameAction.NavigateRight)) Move(1);
        else if (ByPad(input, GameAction.NavigateUp) || ByPad(input, GameAction.NavigateLeft)) Move(-1);
    }

    /// <summary>The key moves the focus (Tab, the arrows), so a press of it is never kept for a later control.</summary>
    public static bool Moves(ActionBindings bindings, Key key) =>
        bindings.IsBound(GameAction.FocusNext, key) || bindings.IsBound(GameAction.NavigateUp, key) || bindings.IsBound(GameAction.NavigateDown, key)
        || bindings.IsBound(GameAction.NavigateLeft, key) || bindings.IsBound(GameAction.NavigateRight, key);

    private static bool Step(InputState input, ReadOnlySpan<bool> taken, GameAction a) => ByKey(input, taken, a) || ByPad(input, a);

    private static bool ByKey(InputState input, ReadOnlySpan<bool> taken, GameAction a)
    {
        foreach (var k in input.Bindings.Keys(a)) if (input.WasPressed(k) && !taken[(int)k]) return true;
        return input.WasDrivenPressed(a);
    }

    private static bool ByPad(InputState input, GameAction a)
    {
        foreach (var p in input.Bindings.Pads(a)) if (input.WasPressed(p)) return true;
        return false;
    }

    /// <summary>
    /// The next (or previous) live button in drawing order after the focused one, wrapping round; under a popup only
    /// the popup's own buttons and what is above it take part.
    /// </summary>
    private void Move(int dir)
    {
        int floor = layout.ModalFloor, count = layout.Count - floor;
        if (count <= 0) return;
        int start = Focused != null && Focused.SeenFrame == layout.Serial ? Focused.ElementIndex - floor : (dir > 0 ? -1 : count);
        for (int step = 1; step <= count; step++)
        {
            int i = floor + ((start + dir * step) % count + count) % count;
            if (layout[i].Rt.Selectable is Button b && layout.IsLive(b)) { Focused = b; return; }
        }
    }
}
