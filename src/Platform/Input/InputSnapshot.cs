
namespace Morvane.Platform.Input;

/// <summary>
/// Everything one frame's <see cref="InputState"/> holds for the game to read — keys, pad, pointer, sticks, what a
/// driver holds, and this frame's edges — as plain words and numbers, so a frame's input can be kept, compared and
/// put back exactly. Bindings are not part of it: a recording keeps those once.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Bit words: keys down/pressed/released (two each), the driven keys likewise, driven actions, pad buttons.</summary>
    public const int WordCount = 16;
    public const int ValueCount = 9;

    internal const int KeysDown = 0, KeysPressed = 2, KeysReleased = 4, DrivenDown = 6, DrivenPressed = 8, DrivenReleased = 10,
        ActionsDown = 12, ActionsPressed = 13, ActionsReleased = 14, Pad = 15;
    internal const int PointerX = 0, PointerY = 1, Wheel = 2, StickX = 3, StickY = 4, LeftTrigger = 5, RightTrigger = 6,
        VirtualX = 7, VirtualY = 8;
    internal const int PointerDownFlag = 1, PointerPressedFlag = 2, PointerReleasedFlag = 4, PointerPresentFlag = 8,
        PadInUseFlag = 16, ConnectedFlag = 32, VirtualFlag = 64;

    static InputSnapshot()
    {
        // Two words per key set, one per action set, sixteen pad buttons to each third of the pad word.
        if ((int)Key.Count > 128 || (int)GameAction.Count > 64 || (int)GamepadButton.Count > 16)
            throw new InvalidOperationException("the input snapshot's words are too small for the keys, actions or pad buttons");
    }

    internal readonly ulong[] Words = new ulong[WordCount];
    internal readonly float[] Values = new float[ValueCount];
    internal int Flags;

    public void CopyFrom(InputSnapshot other)
    {
        Array.Copy(other.Words, Words, WordCount);
        Array.Copy(other.Values, Values, ValueCount);
        Flags = other.Flags;
    }

    /// <summary>Nothing held, nothing pressed, the pointer present at the canvas origin.</summary>
    public void Clear()
    {
        Array.Clear(Words);
        Array.Clear(Values);
        Flags = PointerPresentFlag;
    }

    /// <summary>The same input, bit for bit (a float compared by its bits: −0 and 0 differ, as they would for the game).</summary>
    public bool SameAs(InputSnapshot other)
    {
        if (Flags != other.Flags) return false;
        for (int i = 0; i < WordCount; i++) if (Words[i] != other.Words[i]) return false;
        for (int i = 0; i < ValueCount; i++)
            if (BitConverter.SingleToUInt32Bits(Values[i]) != BitConverter.SingleToUInt32Bits(other.Values[i])) return false;
        return true;
    }

    /// <summary>Sets <paramref name="bits"/> into the words from <paramref name="at"/> on, 64 to a word.</summary>
    internal static void Pack(bool[] bits, ulong[] words, int at)
    {
        for (int w = 0; w * 64 < bits.Length; w++)
        {
            ulong word = 0;
            for (int i = w * 64, end = Math.Min(bits.Length, w * 64 + 64); i < end; i++) if (bits[i]) word |= 1UL << (i - w * 64);
            words[at + w] = word;
        }
    }

    internal static void Unpack(ulong[] words, int at, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i++) bits[i] = (words[at + i / 64] >> (i % 64) & 1) != 0;
    }

    internal static ulong PackPad(bool[] down, bool[] pressed, bool[] released)
    {
        ulong w = 0;
        for (int i = 0; i < down.Length; i++)
        {
            if (down[i]) w |= 1UL << i;
            if (pressed[i]) w |= 1UL << (16 + i);
            if (released[i]) w |= 1UL << (32 + i);
        }
        return w;
    }

    internal static void UnpackPad(ulong w, bool[] down, bool[] pressed, bool[] released)
    {
        for (int i = 0; i < down.Length; i++)
        {
            down[i] = (w >> i & 1) != 0;
            pressed[i] = (w >> (16 + i) & 1) != 0;
            released[i] = (w >> (32 + i) & 1) != 0;
        }
    }
}
