/*
 * Translates between the game's input enums and raylib's codes. Build fills a table indexed by Key
 * once, when the class is initialised, and Reverse inverts that table into a dictionary, so a key
 * added to Build works in both directions. The gamepad switch stands apart and goes one way. A
 * lookup with no match gives Null, None or Unknown instead of throwing.
 */
using Morvane.Platform.Input;
using Raylib_cs;
using GamepadButtonRl = Raylib_cs.GamepadButton;
using PadButton = Morvane.Platform.Input.GamepadButton;

namespace Morvane.Platform.Raylib;

/// <summary>raylib key and gamepad codes for every key the game knows.</summary>
public static class KeyMap
{
    /// <summary>
    /// Static initialisers run in textual order, so this stays above fromCode, whose Reverse reads
    /// the array; swapped, Reverse would meet null and the type would fail to initialise.
    /// </summary>
    private static readonly KeyboardKey[] keys = Build();

    /// <summary>
    /// The casts to uint turn a negative key into a huge number, so one comparison rejects both
    /// ends of the range.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)keys.Length ? keys[(int)key] : KeyboardKey.Null;

    private static readonly Dictionary<int, Key> fromCode = Reverse();

    /// <summary>The game's key for a raylib key code (GLFW's codes, which raylib uses as its own); None if unknown.</summary>
    public static Key FromRaylib(int code) => fromCode.TryGetValue(code, out var k) ? k : Key.None;

    private static Dictionary<int, Key> Reverse()
    {
        var map = new Dictionary<int, Key>();
        // Index 0 and entries Build left Null are skipped. The indexer overwrites, so if two keys
        // shared a code the later one would win.
        for (int i = 1; i < keys.Length; i++) if (keys[i] != KeyboardKey.Null) map[(int)keys[i]] = (Key)i;
        return map;
    }

    private static KeyboardKey[] Build()
    {
        var k = new KeyboardKey[(int)Key.Count];
        // Needs A to Z to be consecutive in both enums: i = 2 pairs Key.A + 2 with raylib's C. The
        // digit and F-key loops rest on the same rule.
        for (int i = 0; i < 26; i++) k[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) k[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) k[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        k[(int)Key.Space] = KeyboardKey.Space;
        k[(int)Key.Enter] = KeyboardKey.Enter;
        k[(int)Key.Escape] = KeyboardKey.Escape;
        k[(int)Key.Tab] = KeyboardKey.Tab;
        k[(int)Key.Backspace] = KeyboardKey.Backspace;
        k[(int)Key.Left] = KeyboardKey.Left;
        k[(int)Key.Right] = KeyboardKey.Right;
        k[(int)Key.Up] = KeyboardKey.Up;
        k[(int)Key.Down] = KeyboardKey.Down;
        k[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        k[(int)Key.RightShift] = KeyboardKey.RightShift;
        k[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        k[(int)Key.RightControl] = KeyboardKey.RightControl;
        k[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        k[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        k[(int)Key.PageUp] = KeyboardKey.PageUp;
        k[(int)Key.PageDown] = KeyboardKey.PageDown;
        k[(int)Key.Home] = KeyboardKey.Home;
        k[(int)Key.End] = KeyboardKey.End;
        return k;
    }

    public static GamepadButtonRl ToRaylib(PadButton b) => b switch
    {
        PadButton.South => GamepadButtonRl.RightFaceDown,
        PadButton.East => GamepadButtonRl.RightFaceRight,
        PadButton.West => GamepadButtonRl.RightFaceLeft,
        PadButton.North => GamepadButtonRl.RightFaceUp,
        PadButton.Start => GamepadButtonRl.MiddleRight,
        PadButton.Select => GamepadButtonRl.MiddleLeft,
        PadButton.LeftShoulder => GamepadButtonRl.LeftTrigger1,
        PadButton.RightShoulder => GamepadButtonRl.RightTrigger1,
        PadButton.DpadUp => GamepadButtonRl.LeftFaceUp,
        PadButton.DpadDown => GamepadButtonRl.LeftFaceDown,
        PadButton.DpadLeft => GamepadButtonRl.LeftFaceLeft,
        PadButton.DpadRight => GamepadButtonRl.LeftFaceRight,
        _ => GamepadButtonRl.Unknown,
    };
}
