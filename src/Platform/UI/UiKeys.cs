using Morvane.Platform.Input;

namespace Morvane.Platform.UI;

/// <summary>
/// The keys' part of a frame. A control's own keys and pad buttons click it (the top-most one per key);
/// Enter/Space and a pad's A click the focused button, else the top-most default button; Esc and a pad's B/Start
/// click the top-most cancel button, else raise the top-most <see cref="BackKey"/>. Focus keys go to
/// <see cref="UiFocus"/> between the two.
/// </summary>
internal sealed class UiKeys
{
    private readonly UiLayout layout;
    private readonly UiFocus focus;
    private readonly bool[] taken = new bool[(int)Key.Count];
    // Presses no control answered last frame, offered once more (see Step).
    private readonly bool[] carried = new bool[(int)Key.Count];
    private readonly bool[] padTaken = new bool[(int)GamepadButton.Count];

    public UiKeys(UiLayout layout, UiFocus focus) { this.layout = layout; this.focus = focus; }

    /// <summary>Every key is free again at the start of a frame.</summary>
    public void BeginFrame() => Array.Clear(taken);

    /// <summary>A control that answers <paramref name="keys"/> itself (a hold button) takes their presses.</summary>
    public void TakePressed(InputState input, IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (input.WasPressed(keys[i])) taken[(int)keys[i]] = true;
    }

    /// <summary>Pressed this frame, or pressed last frame when nothing answered it then.</summary>
    private bool Pressed(InputState input, Key k) => input.WasPressed(k) || carried[(int)k];

    public void Step(InputState input)
    {
        Array.Clear(padTaken);
        OwnKeys(input);

        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool submit = (Pressed(input, Key.Enter) && !alt && !taken[(int)Key.Enter])
                      || (Pressed(input, Key.Space) && !taken[(int)Key.Space])
                      || input.WasPressed(GamepadButton.South);
        bool back = (Pressed(input, Key.Escape) && !taken[(int)Key.Escape])
                    || input.WasPressed(GamepadButton.East) || input.WasPressed(GamepadButton.Start);

        focus.Navigate(input, taken);

        bool submitAnswered = false, backAnswered = false;
        if (submit)
        {
            var b = focus.Focused ?? TopButton(cancel: false);
            b?.RaiseClick();
            submitAnswered = b != null;
        }
        if (back)
        {
            var b = TopButton(cancel: true);
            if (b != null) b.RaiseClick();
            else
            {
                var k = TopBackKey();
                k?.OnBack.Invoke();
                backAnswered = k != null;
            }
            backAnswered |= b != null;
        }

        // Clicks run at the start of the frame, but a popup's button may come up later in it (a sequence or an
        // update shows it). A press nothing answered is offered once more next frame, so the player's key is not
        // lost to a button that became clickable in the frame it went down. Focus keys are not kept.
        for (int k = 1; k < carried.Length; k++)
        {
            var key = (Key)k;
            bool answered = taken[k]
                            || ((key is Key.Enter or Key.Space) && submitAnswered)
                            || (key == Key.Escape && backAnswered)
                            || key is Key.Tab or Key.Up or Key.Down or Key.Left or Key.Right
                            || (key == Key.Enter && alt);
            carried[k] = input.WasPressed(key) && !answered;
        }
    }

    /// <summary>Own keys: top-most control first, one click per key.</summary>
    private void OwnKeys(InputState input)
    {
        for (int i = layout.Count - 1; i >= 0; i--)
        {
            var s = layout[i].Rt.Selectable;
            if (s == null || (s.Keys.Count == 0 && s.PadButtons.Count == 0) || s.SeenFrame != layout.Serial || !s.IsActiveAndEnabled) continue;
            var keys = s.Keys;
            bool hitKey = false;
            for (int k = 0; k < keys.Count; k++)
            {
                if (!Pressed(input, keys[k]) || taken[(int)keys[k]]) continue;
                taken[(int)keys[k]] = true;
                hitKey = true;
            }
            var pads = s.PadButtons;
            for (int k = 0; k < pads.Count; k++)
            {
                if (!input.WasPressed(pads[k]) || padTaken[(int)pads[k]]) continue;
                padTaken[(int)pads[k]] = true;
                hitKey = true;
            }
            if (hitKey && s.EffectiveInteractable && s is Button b) b.RaiseClick();
        }
    }

    private Button? TopButton(bool cancel)
    {
        for (int i = layout.Count - 1; i >= 0; i--)
        {
            if (layout[i].Rt.Selectable is Button b && (cancel ? b.IsCancel : b.IsDefault) && layout.IsLive(b)) return b;
        }
        return null;
    }

    private BackKey? TopBackKey()
    {
        for (int i = layout.Count - 1; i >= 0; i--)
        {
            var k = layout[i].Rt.Back;
            if (k != null && k.IsActiveAndEnabled) return k;
        }
        return null;
    }
}
