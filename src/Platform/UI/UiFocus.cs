using Morvane.Platform.Input;

namespace Morvane.Platform.UI;

/// <summary>
/// The focused button, which Enter/Space and a pad's A click: Tab (Shift+Tab) moves it; the arrows move it once a
/// button has focus (before that they belong to the game); the d-pad moves it always. A pointer press clears it.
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
    /// <paramref name="taken"/> went to a control as its own key this frame and moves nothing.
    /// </summary>
    public void Navigate(InputState input, ReadOnlySpan<bool> taken)
    {
        if (Focused != null && !layout.IsLive(Focused)) Focused = null;

        if (input.WasPressed(Key.Tab) && !taken[(int)Key.Tab]) Move(input.AnyShift ? -1 : 1);
        else if (Focused != null)
        {
            if (Arrow(input, taken, Key.Down, GamepadButton.DpadDown) || Arrow(input, taken, Key.Right, GamepadButton.DpadRight)) Move(1);
            else if (Arrow(input, taken, Key.Up, GamepadButton.DpadUp) || Arrow(input, taken, Key.Left, GamepadButton.DpadLeft)) Move(-1);
        }
        else if (input.WasPressed(GamepadButton.DpadDown) || input.WasPressed(GamepadButton.DpadRight)) Move(1);
        else if (input.WasPressed(GamepadButton.DpadUp) || input.WasPressed(GamepadButton.DpadLeft)) Move(-1);
    }

    private static bool Arrow(InputState input, ReadOnlySpan<bool> taken, Key key, GamepadButton pad) =>
        (input.WasPressed(key) && !taken[(int)key]) || input.WasPressed(pad);

    /// <summary>The next (or previous) live button in drawing order after the focused one, wrapping round.</summary>
    private void Move(int dir)
    {
        int count = layout.Count;
        int start = Focused != null && Focused.SeenFrame == layout.Serial ? Focused.ElementIndex : (dir > 0 ? -1 : count);
        for (int step = 1; step <= count; step++)
        {
            int i = ((start + dir * step) % count + count) % count;
            if (layout[i].Rt.Selectable is Button b && layout.IsLive(b)) { Focused = b; return; }
        }
    }
}
