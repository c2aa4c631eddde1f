/*
 * Copies one frame's input between the live state and an InputSnapshot, in either direction.
 * SaveTo packs the key, action and pad arrays into bit words, the positions and axes into floats
 * and the yes/no properties into one flags number; LoadFrom reads the same slots back, so a value
 * added to one needs its counterpart in the other. Loading writes the fields directly instead of
 * going through SetKey, Drive or SetPointerButton, so pressed and released edges come from the
 * snapshot and are not worked out from the previous frame.
 */
using System.Numerics;

namespace Morvane.Platform.Input;

// Keeping a frame's input whole and putting it back: what a recording takes from each frame and a replay hands the game.
public sealed partial class InputState
{
    /// <summary>Writes everything the game can read this frame into <paramref name="s"/>.</summary>
    public void SaveTo(InputSnapshot s)
    {
        // These are the snapshot's own arrays, overwritten in place. A key set spans two words:
        // PageUp is 64, so holding it sets bit 0 of word 1.
        var w = s.Words;
        InputSnapshot.Pack(down, w, InputSnapshot.KeysDown);
        InputSnapshot.Pack(pressed, w, InputSnapshot.KeysPressed);
        InputSnapshot.Pack(released, w, InputSnapshot.KeysReleased);
        InputSnapshot.Pack(drivenDown, w, InputSnapshot.DrivenDown);
        InputSnapshot.Pack(drivenPressed, w, InputSnapshot.DrivenPressed);
        InputSnapshot.Pack(drivenReleased, w, InputSnapshot.DrivenReleased);
        InputSnapshot.Pack(drivenActionDown, w, InputSnapshot.ActionsDown);
        InputSnapshot.Pack(drivenActionPressed, w, InputSnapshot.ActionsPressed);
        InputSnapshot.Pack(drivenActionReleased, w, InputSnapshot.ActionsReleased);
        // East is 1, so pressed this frame and still held it sets bits 1 and 17.
        w[InputSnapshot.Pad] = InputSnapshot.PackPad(padDown, padPressed, padReleased);
        var v = s.Values;
        v[InputSnapshot.PointerX] = Pointer.X;
        v[InputSnapshot.PointerY] = Pointer.Y;
        v[InputSnapshot.Wheel] = Wheel;
        v[InputSnapshot.StickX] = leftStick.X;
        v[InputSnapshot.StickY] = leftStick.Y;
        v[InputSnapshot.LeftTrigger] = GamepadLeftTrigger;
        v[InputSnapshot.RightTrigger] = GamepadRightTrigger;
        // An absent stick is stored as zero; only VirtualFlag tells it from a stick held at
        // centre.
        var stick = VirtualStick ?? Vector2.Zero;
        v[InputSnapshot.VirtualX] = stick.X;
        v[InputSnapshot.VirtualY] = stick.Y;
        // Starts from zero so no flag survives from a reused snapshot. Pointer present and down
        // with a pad connected gives 8 + 1 + 32 = 41.
        int f = 0;
        if (PointerDown) f |= InputSnapshot.PointerDownFlag;
        if (PointerPressed) f |= InputSnapshot.PointerPressedFlag;
        if (PointerReleased) f |= InputSnapshot.PointerReleasedFlag;
        if (PointerPresent) f |= InputSnapshot.PointerPresentFlag;
        if (PadInUse) f |= InputSnapshot.PadInUseFlag;
        if (GamepadConnected) f |= InputSnapshot.ConnectedFlag;
        if (VirtualStick != null) f |= InputSnapshot.VirtualFlag;
        s.Flags = f;
    }

    /// <summary>
    /// Makes this frame's input exactly <paramref name="s"/>: what is held, what went down or up this frame, the
    /// pointer, the sticks. A key caught for a new binding is forgotten (the input is someone else's now).
    /// </summary>
    public void LoadFrom(InputSnapshot s)
    {
        var w = s.Words;
        InputSnapshot.Unpack(w, InputSnapshot.KeysDown, down);
        InputSnapshot.Unpack(w, InputSnapshot.KeysPressed, pressed);
        InputSnapshot.Unpack(w, InputSnapshot.KeysReleased, released);
        InputSnapshot.Unpack(w, InputSnapshot.DrivenDown, drivenDown);
        InputSnapshot.Unpack(w, InputSnapshot.DrivenPressed, drivenPressed);
        InputSnapshot.Unpack(w, InputSnapshot.DrivenReleased, drivenReleased);
        InputSnapshot.Unpack(w, InputSnapshot.ActionsDown, drivenActionDown);
        InputSnapshot.Unpack(w, InputSnapshot.ActionsPressed, drivenActionPressed);
        InputSnapshot.Unpack(w, InputSnapshot.ActionsReleased, drivenActionReleased);
        InputSnapshot.UnpackPad(w[InputSnapshot.Pad], padDown, padPressed, padReleased);
        // A key left swallowed would have its SetKey calls ignored until it was let go.
        Array.Clear(swallowed);
        Array.Clear(padSwallowed);
        capturing = false;
        var v = s.Values;
        Pointer = new Vector2(v[InputSnapshot.PointerX], v[InputSnapshot.PointerY]);
        Wheel = v[InputSnapshot.Wheel];
        // Sets the field because the GamepadLeftStick setter can turn PadInUse on, and that comes
        // from the flags below.
        leftStick = new Vector2(v[InputSnapshot.StickX], v[InputSnapshot.StickY]);
        GamepadLeftTrigger = v[InputSnapshot.LeftTrigger];
        GamepadRightTrigger = v[InputSnapshot.RightTrigger];
        int f = s.Flags;
        VirtualStick = (f & InputSnapshot.VirtualFlag) != 0 ? new Vector2(v[InputSnapshot.VirtualX], v[InputSnapshot.VirtualY]) : null;
        PointerDown = (f & InputSnapshot.PointerDownFlag) != 0;
        PointerPressed = (f & InputSnapshot.PointerPressedFlag) != 0;
        PointerReleased = (f & InputSnapshot.PointerReleasedFlag) != 0;
        PointerPresent = (f & InputSnapshot.PointerPresentFlag) != 0;
        PadInUse = (f & InputSnapshot.PadInUseFlag) != 0;
        GamepadConnected = (f & InputSnapshot.ConnectedFlag) != 0;
    }
}
