using System.Numerics;

namespace Morvane.Platform.Input;

/// <summary>
/// Physical keys the hosts know; the window host maps raylib's codes onto these. What a key does is a
/// <see cref="GameAction"/>'s business (see <see cref="ActionBindings"/>).
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End,
    Count,
}

public enum GamepadButton
{
    South, East, West, North, Start, Select, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>
/// One frame's input. Hosts write it before the frame (the pointer in UI canvas pixels, see
/// <see cref="UI.UiSystem.Canvas"/>), tests inject it; "pressed" and "released" edges last exactly one frame.
/// </summary>
public sealed partial class InputState
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] padPressed = new bool[(int)GamepadButton.Count];
    private readonly bool[] padReleased = new bool[(int)GamepadButton.Count];
    // Keys held by a driver (the demo's autopilot), kept apart from the keyboard so the host's own key writes never
    // cancel them and a real press can still be told from a driven one.
    private readonly bool[] drivenDown = new bool[(int)Key.Count];
    private readonly bool[] drivenPressed = new bool[(int)Key.Count];
    private readonly bool[] drivenReleased = new bool[(int)Key.Count];
    // Actions held by a driver: it asks for what it wants done, whatever key the player has put that on.
    private readonly bool[] drivenActionDown = new bool[(int)GameAction.Count];
    private readonly bool[] drivenActionPressed = new bool[(int)GameAction.Count];
    private readonly bool[] drivenActionReleased = new bool[(int)GameAction.Count];

    /// <summary>
    /// Pointer position on the UI canvas, origin top-left: the window divided by the UI scale, so 1280×720 only
    /// when the window is that size at 100 % (see <see cref="UI.UiSystem.Canvas"/>).
    /// </summary>
    public Vector2 Pointer { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerPresent { get; set; } = true;
    public float Wheel { get; private set; }

    /// <summary>The pad's left stick, each axis −1..1, y down as the hardware reports it (pushed forward is −1).</summary>
    public Vector2 GamepadLeftStick
    {
        get => leftStick;
        set { leftStick = value; if (value.LengthSquared() > 0.25f) PadInUse = true; }
    }
    private Vector2 leftStick;

    /// <summary>The pad was used last (a button or a stick push), not the keyboard or the pointer: hints show pad glyphs.</summary>
    public bool PadInUse { get; set; }

    /// <summary>How far the pad's left and right triggers are pulled, 0 (rest) .. 1 (full).</summary>
    public float GamepadLeftTrigger { get; set; }
    public float GamepadRightTrigger { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>A joystick axis set from outside (a test, or a driver script); null when nobody holds one.</summary>
    public Vector2? VirtualStick { get; set; }

    public bool IsDown(Key k) => down[(int)k] || drivenDown[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k] || drivenPressed[(int)k];
    public bool WasReleased(Key k) => released[(int)k] || drivenReleased[(int)k];
    public bool IsDown(GamepadButton b) => padDown[(int)b];
    public bool WasPressed(GamepadButton b) => padPressed[(int)b];
    public bool WasReleased(GamepadButton b) => padReleased[(int)b];

    public bool AnyShift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);

    /// <summary>The player's bindings: which keys and pad buttons make each action.</summary>
    public ActionBindings Bindings { get; } = new();

    /// <summary>Held by any of its keys or pad buttons, or by a driver.</summary>
    public bool IsDown(GameAction a)
    {
        if (Driven(a, drivenActionDown)) return true;
        foreach (var k in Bindings.Keys(a)) if (IsDown(k)) return true;
        foreach (var b in Bindings.Pads(a)) if (padDown[(int)b]) return true;
        return false;
    }

    /// <summary>
    /// Went down this frame: one of its keys or pad buttons was pressed while no other one already held it (a
    /// second key pressed while the first is held is not a new press), or a driver pressed it.
    /// </summary>
    public bool WasPressed(GameAction a)
    {
        if (Driven(a, drivenActionPressed)) return true;
        bool any = false;
        foreach (var k in Bindings.Keys(a))
        {
            if (WasPressed(k)) any = true;
            else if (IsDown(k)) return false;
        }
        foreach (var b in Bindings.Pads(a))
        {
            if (padPressed[(int)b]) any = true;
            else if (padDown[(int)b]) return false;
        }
        return any;
    }

    /// <summary>Let go this frame: one of its keys or pad buttons came up and none still holds it.</summary>
    public bool WasReleased(GameAction a)
    {
        if (Driven(a, drivenActionReleased)) return !IsDown(a);
        bool any = false;
        foreach (var k in Bindings.Keys(a))
        {
            if (IsDown(k)) return false;
            if (WasReleased(k)) any = true;
        }
        foreach (var b in Bindings.Pads(a))
        {
            if (padDown[(int)b]) return false;
            if (padReleased[(int)b]) any = true;
        }
        return any && !Driven(a, drivenActionDown);
    }

    private static bool Driven(GameAction a, bool[] states) => (uint)a < (uint)states.Length && states[(int)a];

    // ---- catching one press for a new binding ----

    private bool capturing;
    // Keys and pad buttons whose press was caught: nothing sees them until they are let go.
    private readonly bool[] swallowed = new bool[(int)Key.Count];
    private readonly bool[] padSwallowed = new bool[(int)GamepadButton.Count];

    /// <summary>
    /// Catches the next key or pad button pressed, for a new binding: no control, action or menu sees that press
    /// (nor its release), so the key being bound does not also work whatever it did before. One press only; call
    /// again to catch another.
    /// </summary>
    public void BeginCapture()
    {
        capturing = true;
        CapturedKey = Key.None;
        CapturedPad = null;
    }

    /// <summary>Stops waiting for a press and forgets one caught and not taken.</summary>
    public void EndCapture()
    {
        capturing = false;
        CapturedKey = Key.None;
        CapturedPad = null;
    }

    /// <summary>The key the capture caught (None until one is).</summary>
    public Key CapturedKey { get; private set; }

    /// <summary>The pad button the capture caught, or null.</summary>
    public GamepadButton? CapturedPad { get; private set; }

    /// <summary>A key went down or up.</summary>
    public void SetKey(Key k, bool isDown)
    {
        int i = (int)k;
        if (i <= 0 || i >= down.Length) return;
        if (swallowed[i])
        {
            if (!isDown) swallowed[i] = false;
            return;
        }
        if (down[i] == isDown) return;   // the window host reports every key every frame
        if (isDown && capturing)
        {
            capturing = false;
            CapturedKey = k;
            swallowed[i] = true;
            PadInUse = false;
            return;
        }
        if (isDown)
        {
            PadInUse = false;
            pressed[i] = true;
        }
        else released[i] = true;
        down[i] = isDown;
    }

    public void SetGamepadButton(GamepadButton b, bool isDown)
    {
        int i = (int)b;
        if ((uint)i >= (uint)padDown.Length) return;
        if (padSwallowed[i])
        {
            if (!isDown) padSwallowed[i] = false;
            return;
        }
        if (isDown && !padDown[i] && capturing)
        {
            capturing = false;
            CapturedPad = b;
            padSwallowed[i] = true;
            PadInUse = true;
            return;
        }
        if (isDown && !padDown[i])
        {
            padPressed[i] = true;
            PadInUse = true;
        }
        if (!isDown && padDown[i]) padReleased[i] = true;
        padDown[i] = isDown;
    }

    /// <summary>A driver holds (or lets go of) a key; the game reads it as it reads the keyboard.</summary>
    public void Drive(Key k, bool isDown)
    {
        int i = (int)k;
        if (i <= 0 || i >= drivenDown.Length) return;
        if (isDown && !drivenDown[i]) drivenPressed[i] = true;
        if (!isDown && drivenDown[i]) drivenReleased[i] = true;
        drivenDown[i] = isDown;
    }

    public bool IsDriven(Key k) => drivenDown[(int)k];

    /// <summary>A driver holds (or lets go of) an action, whatever keys the player has bound it to.</summary>
    public void Drive(GameAction a, bool isDown)
    {
        int i = (int)a;
        if (i <= 0 || i >= drivenActionDown.Length) return;
        if (isDown && !drivenActionDown[i]) drivenActionPressed[i] = true;
        if (!isDown && drivenActionDown[i]) drivenActionReleased[i] = true;
        drivenActionDown[i] = isDown;
    }

    public bool IsDriven(GameAction a) => Driven(a, drivenActionDown);

    /// <summary>Pressed this frame by a driver (not by the player's keys).</summary>
    public bool WasDrivenPressed(GameAction a) => Driven(a, drivenActionPressed);

    /// <summary>Lets go of every driven key and action and the driven stick.</summary>
    public void ReleaseDriven()
    {
        for (int i = 0; i < drivenDown.Length; i++) if (drivenDown[i]) { drivenDown[i] = false; drivenReleased[i] = true; }
        for (int i = 0; i < drivenActionDown.Length; i++) if (drivenActionDown[i]) { drivenActionDown[i] = false; drivenActionReleased[i] = true; }
        VirtualStick = null;
    }

    /// <summary>
    /// The player pressed something this frame: a key, a pad button, the pointer, or moved the pad's stick. Driven
    /// keys are not counted.
    /// </summary>
    public bool PlayerActed
    {
        get
        {
            if (PointerPressed) return true;
            for (int i = 1; i < pressed.Length; i++) if (pressed[i]) return true;
            for (int i = 0; i < padPressed.Length; i++) if (padPressed[i]) return true;
            return GamepadLeftStick.LengthSquared() > 0.25f;
        }
    }

    public void SetPointer(Vector2 position) => Pointer = position;

    public void SetPointerButton(bool isDown)
    {
        if (isDown && !PointerDown) { PointerPressed = true; PadInUse = false; }
        if (!isDown && PointerDown) PointerReleased = true;
        PointerDown = isDown;
    }

    public void AddWheel(float delta) => Wheel += delta;

    /// <summary>Clears the one-frame edges; the host calls this after the frame.</summary>
    public void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        Array.Clear(drivenPressed);
        Array.Clear(drivenReleased);
        Array.Clear(drivenActionPressed);
        Array.Clear(drivenActionReleased);
        PointerPressed = PointerReleased = false;
        Wheel = 0;
    }

    /// <summary>
    /// This frame's presses were answered by something above the game (an ad or the consent form): no one below
    /// may take them too, nor count them as the player acting on the game. Held keys stay held.
    /// </summary>
    public void ConsumePresses()
    {
        Array.Clear(pressed);
        Array.Clear(padPressed);
    }

    /// <summary>Lets go of everything (focus loss: keys held when the window lost focus must not stick).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < down.Length; i++) if (down[i]) { down[i] = false; released[i] = true; }
        for (int i = 0; i < padDown.Length; i++) if (padDown[i]) { padDown[i] = false; padReleased[i] = true; }
        Array.Clear(swallowed);
        Array.Clear(padSwallowed);
        if (PointerDown) { PointerDown = false; PointerReleased = true; }
    }
}
