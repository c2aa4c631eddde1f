using Morvane.Platform.Input;

namespace Morvane.Platform.UI;

/// <summary>
/// The keys' part of a frame. The keys and pad buttons bound to a control's actions click it, then its own keys and
/// pad buttons do (the top-most control per key; the player's bindings before a menu's shortcuts); Confirm (Enter,
/// Space, a pad's A) clicks the focused button, else the top-most default button; Back (Esc, a pad's B/Start)
/// clicks the top-most cancel button, else raises the top-most <see cref="BackKey"/>. Focus keys go to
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
    // Actions a driver pressed that a control answered this frame.
    private readonly bool[] actionTaken = new bool[(int)GameAction.Count];

    public UiKeys(UiLayout layout, UiFocus focus) { this.layout = layout; this.focus = focus; }

    /// <summary>No press of an earlier frame is offered again (a run starts from here, as its replay will).</summary>
    public void ForgetCarried() => Array.Clear(carried);

    /// <summary>Every key is free again at the start of a frame.</summary>
    public void BeginFrame()
    {
        Array.Clear(taken);
        Array.Clear(padTaken);
        Array.Clear(actionTaken);
    }

    /// <summary>A control that answers its keys itself (a hold button) takes their presses.</summary>
    public void TakePressed(InputState input, Selectable s)
    {
        var keys = s.Keys;
        for (int i = 0; i < keys.Count; i++) if (input.WasPressed(keys[i])) taken[(int)keys[i]] = true;
        var actions = s.Actions;
        for (int i = 0; i < actions.Count; i++) Take(input, actions[i], answer: false);
    }

    /// <summary>Pressed this frame, or pressed last frame when nothing answered it then.</summary>
    private bool Pressed(InputState input, Key k) => input.WasPressed(k) || carried[(int)k];

    /// <summary>
    /// Takes this frame's free presses of <paramref name="action"/>'s keys and pad buttons (and a driver's press);
    /// true when there was one. With <paramref name="answer"/> false the presses are only taken (a hold button's).
    /// </summary>
    private bool Take(InputState input, GameAction action, bool answer = true)
    {
        bool hit = false;
        foreach (var k in input.Bindings.Keys(action))
        {
            if (taken[(int)k] || !Pressed(input, k)) continue;
            taken[(int)k] = true;
            hit = true;
        }
        foreach (var p in input.Bindings.Pads(action))
        {
            if (padTaken[(int)p] || !input.WasPressed(p)) continue;
            padTaken[(int)p] = true;
            hit = true;
        }
        if (!actionTaken[(int)action] && input.WasDrivenPressed(action))
        {
            actionTaken[(int)action] = true;
            hit = true;
        }
        return hit && answer;
    }

    /// <summary>A press of <paramref name="action"/> no control took (Enter held with Alt is the window's full screen).</summary>
    private bool Free(InputState input, GameAction action, bool alt)
    {
        foreach (var k in input.Bindings.Keys(action))
            if (!taken[(int)k] && Pressed(input, k) && !(alt && k == Key.Enter)) return true;
        foreach (var p in input.Bindings.Pads(action))
            if (!padTaken[(int)p] && input.WasPressed(p)) return true;
        return !actionTaken[(int)action] && input.WasDrivenPressed(action);
    }

    public void Step(InputState input)
    {
        Controls(input, actions: true);
        Controls(input, actions: false);

        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool submit = Free(input, GameAction.Confirm, alt);
        bool back = Free(input, GameAction.Back, alt: false);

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
        var bindings = input.Bindings;
        for (int k = 1; k < carried.Length; k++)
        {
            var key = (Key)k;
            if (!input.WasPressed(key)) { carried[k] = false; continue; }
            bool answered = taken[k]
                            || (submitAnswered && bindings.IsBound(GameAction.Confirm, key))
                            || (backAnswered && bindings.IsBound(GameAction.Back, key))
                            || UiFocus.Moves(bindings, key)
                            || (key == Key.Enter && alt);
            carried[k] = !answered;
        }
    }

    /// <summary>
    /// One pass over the controls, top-most first, one click per key: the keys of their actions, or their own keys.
    /// Controls under the top-most modal layer (a popup's backdrop) are out of reach: the menu's Q must not quit from
    /// under the options panel.
    /// </summary>
    private void Controls(InputState input, bool actions)
    {
        int floor = layout.ModalFloor;
        for (int i = layout.Count - 1; i >= floor; i--)
        {
            var s = layout[i].Rt.Selectable;
            if (s == null || s.SeenFrame != layout.Serial || !s.IsActiveAndEnabled) continue;
            if (actions ? !AnyFree(input, s.Actions) : !AnyFree(input, s.Keys, s.PadButtons)) continue;
            bool hit = false;
            if (actions)
            {
                var list = s.Actions;
                for (int a = 0; a < list.Count; a++) hit |= Take(input, list[a]);
            }
            else
            {
                var keys = s.Keys;
                for (int k = 0; k < keys.Count; k++)
                {
                    if (!Pressed(input, keys[k]) || taken[(int)keys[k]]) continue;
                    taken[(int)keys[k]] = true;
                    hit = true;
                }
                var pads = s.PadButtons;
                for (int k = 0; k < pads.Count; k++)
                {
                    if (!input.WasPressed(pads[k]) || padTaken[(int)pads[k]]) continue;
                    padTaken[(int)pads[k]] = true;
                    hit = true;
                }
            }
            if (hit && s.EffectiveInteractable && s is Button b) b.RaiseClick();
        }
    }

    private bool AnyFree(InputState input, IReadOnlyList<GameAction> actions)
    {
        for (int a = 0; a < actions.Count; a++) if (Free(input, actions[a], alt: false)) return true;
        return false;
    }

    private bool AnyFree(InputState input, IReadOnlyList<Key> keys, IReadOnlyList<GamepadButton> pads)
    {
        for (int k = 0; k < keys.Count; k++) if (!taken[(int)keys[k]] && Pressed(input, keys[k])) return true;
        for (int k = 0; k < pads.Count; k++) if (!padTaken[(int)pads[k]] && input.WasPressed(pads[k])) return true;
        return false;
    }



    // Enter and Esc stop at the top-most modal layer too: with the options panel open over the pause panel, Enter
    // must not resume the game from under it.
    private Button? TopButton(bool cancel)
    {
        for (int i = layout.Count - 1; i >= layout.ModalFloor; i--)
        {
            if (layout[i].Rt.Selectable is Button b && (cancel ? b.IsCancel : b.IsDefault) && layout.IsLive(b)) return b;
        }
        return null;
    }

    private BackKey? TopBackKey()
    {
        for (int i = layout.Count - 1; i >= layout.ModalFloor; i--)
        {
            var k = layout[i].Rt.Back;
            if (k != null && k.IsActiveAndEnabled) return k;
        }
        return null;
    }
}
