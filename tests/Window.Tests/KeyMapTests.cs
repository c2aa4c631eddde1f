/*
 * Checks that KeyMap pairs the game's keys and pad buttons one to one with raylib's. Two tests
 * walk an enum up to its Count member, so a value added before Count is covered without touching
 * the loop. The fixed pairs catch what those walks cannot: a mapping that is unique but shifted.
 */
using Morvane.Platform.Input;
using Morvane.Platform.Raylib;
using Raylib_cs;
using PadButton = Morvane.Platform.Input.GamepadButton;

namespace Morvane.Window.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryGameKeyHasItsOwnRaylibKey()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var rl = KeyMap.ToRaylib(k);
            Assert.True(rl != KeyboardKey.Null, $"{k} is not mapped");
            Assert.False(seen.TryGetValue(rl, out var other), $"{k} and {other} share {rl}");
            seen[rl] = k;
            // The way back takes raylib's plain int code, so the round trip proves both directions
            // agree on this key.
            Assert.Equal(k, KeyMap.FromRaylib((int)rl));
        }
        // A raylib key no game key uses must come back as None. Going the other way, None and
        // Count, just outside the loop's range, must give Null.
        Assert.Equal(Key.None, KeyMap.FromRaylib((int)KeyboardKey.KpAdd));
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.None));
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(Key.Count));
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Left, KeyboardKey.Left)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    public void RangesLineUpAtTheirEnds(Key key, KeyboardKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));

    [Fact]
    public void EveryGamepadButtonIsMappedOnce()
    {
        var seen = new HashSet<Raylib_cs.GamepadButton>();
        // Starts at 0, where the key loop skips None: the button with value 0 needs a mapping too.
        for (var b = (PadButton)0; b < PadButton.Count; b++)
        {
            var rl = KeyMap.ToRaylib(b);
            Assert.NotEqual(Raylib_cs.GamepadButton.Unknown, rl);
            Assert.True(seen.Add(rl), $"{b} shares {rl}");
        }
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, KeyMap.ToRaylib(PadButton.South));
        Assert.Equal(Raylib_cs.GamepadButton.MiddleRight, KeyMap.ToRaylib(PadButton.Start));
    }
}
