using System.Numerics;

namespace Morvane.Platform.Input;

/// <summary>Keys the game and hosts know; the window host maps raylib's codes onto these.</summary>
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
/// One frame's input. Hosts write it before the frame (pointer in reference-canvas pixels, 1280×720), tests inject
/// it; "pressed" and "released" edges last exactly one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] padPressed = new bool[(int)GamepadButton.Count];
    // Keys held by a driver (the demo's autopilot), kept apart from the keyboard so the host's own key writes never
    // cancel them and a real press can still be told from a driven one.
    private readonly bool[] drivenDown = new bool[(int)Key.Count];
    private readonly bool[] drivenPressed = new bool[(int)Key.Count];
    private readonly bool[] drivenReleased = new bool[(int)Key.Count];

    /// <summary>Pointer position on the 1280×720 reference canvas.</summary>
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

    public bool AnyShift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);

    // The player's key bindings: physical key -> the key the game reads. Identity until remapped; a physical key
    // routed to None does nothing (its action moved to another key).
    private readonly Key[] route = Identity();
    private readonly bool[] physical = new bool[(int)Key.Count];

    private static Key[] Identity()
    {
        var r = new Key[(int)Key.Count];
        for (int i = 0; i < r.Length; i++) r[i] = (Key)i;
        return r;
    }

    /// <summary>The first physical key pressed this frame (None when none), whatever it is bound to.</summary>
    public Key PressedPhysical { get; private set; }

    /// <summary>A physical key went down or up; the game sees it as the key it is bound to.</summary>
    public void SetKey(Key k, bool isDown)
    {
        int p = (int)k;
        if (p <= 0 || p >= down.Length) return;
        if (physical[p] == isDown) return;   // the window host reports every key every frame
        if (isDown && PressedPhysical == Key.None) PressedPhysical = k;
        if (isDown) PadInUse = false;
        physical[p] = isDown;
        int i = (int)route[p];
        if (i <= 0) return;
        // Several physical keys may share a game key only transiently (during a swap); it is down while any is.
        bool now = isDown;
        if (!now) for (int q = 1; q < physical.Length; q++) if (physical[q] && (int)route[q] == i) { now = true; break; }
        if (now && !down[i]) pressed[i] = true;
        if (!now && down[i]) released[i] = true;
        down[i] = now;
    }

    /// <summary>The physical key that now does what <paramref name="action"/> does by default.</summary>
    public Key BoundTo(Key action)
    {
        for (int p = 1; p < route.Length; p++) if (route[p] == action) return (Key)p;
        return Key.None;
    }

    /// <summary>
    /// Moves <paramref name="action"/> (a key the game reads) to the physical key <paramref name="key"/>. Whatever
    /// <paramref name="key"/> did before moves to the action's old key, so no action is ever left without a key.
    /// </summary>
    public void Bind(Key action, Key key)
    {
        int a = (int)action, k = (int)key;
        if (a <= 0 || a >= route.Length || k <= 0 || k >= route.Length) return;
        Key old = BoundTo(action);
        if (old == key) return;
        Key displaced = route[k];
        route[k] = action;
        if (old != Key.None) route[(int)old] = displaced;
        ReleaseAll();
        Array.Clear(physical);
    }

    /// <summary>Every key back to its default action.</summary>
    public void ResetBindings()
    {
        for (int i = 0; i < route.Length; i++) route[i] = (Key)i;
        ReleaseAll();
        Array.Clear(physical);
    }

    /// <summary>The keys bound away from their default, as (action, key) pairs.</summary>
    public void CopyBindings(List<(Key Action, Key Key)> into)
    {
        into.Clear();
        for (int p = 1; p < route.Length; p++) if (route[p] != (Key)p && route[p] != Key.None) into.Add((route[p], (Key)p));
    }

    public void SetGamepadButton(GamepadButton b, bool isDown)
    {
        int i = (int)b;
        if (isDown && !padDown[i]) { padPressed[i] = true; PadInUse = true; }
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

    /// <summary>Lets go of every driven key and the driven stick.</summary>
    public void ReleaseDriven()
    {
        for (int i = 0; i < drivenDown.Length; i++) if (drivenDown[i]) { drivenDown[i] = false; drivenReleased[i] = true; }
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
        Array.Clear(drivenPressed);
        Array.Clear(drivenReleased);
        PressedPhysical = Key.None;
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
        PressedPhysical = Key.None;
    }

    /// <summary>Lets go of everything (focus loss: keys held when the window lost focus must not stick).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < down.Length; i++) if (down[i]) { down[i] = false; released[i] = true; }
        Array.Clear(physical);
        Array.Clear(padDown);
        if (PointerDown) { PointerDown = false; PointerReleased = true; }
    }
}
