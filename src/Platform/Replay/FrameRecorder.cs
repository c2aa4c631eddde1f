using Morvane.Platform.Input;
using Morvane.Platform.Core;

namespace Morvane.Platform.Replay;

/// <summary>
/// Keeps every frame of an engine on a tape: the frame time (in whole 7920ths of a second, which every common rate
/// divides, carried over so nothing is lost), whether the game was held, what the game heard from outside the
/// frame (a focus change), the frame's whole input as it differs from the frame before, the canvas size, and the
/// game's own sample of the frame (see <see cref="Sample"/>). A steady frame costs one byte.
/// </summary>
/// <remarks>
/// Record layout: a mask (varint; bit 0 frame time changed, 1–9 input values changed — the sticks and the pointer,
/// which change most, in the first byte — 10–25 input words changed, 26 input flags changed, 27 held, 28 events,
/// 29 a sample, 30 canvas changed), then in order: the frame time as a step in 7920ths, the events (a count, then
/// codes), each changed word XOR the word before, each changed value as a step, the flags, the canvas width and
/// height, the sample (its length, then its bytes).
/// </remarks>
public sealed class FrameRecorder : IFrameTap
{
    public const int UnitsPerSecond = 7920;
    internal const int CanvasSlot = InputSnapshot.ValueCount, StepSlots = InputSnapshot.ValueCount + 2;
    internal const int DeltaBit = 0, WordBit0 = 10, FlagsBit = 26, HeldBit = 27, EventsBit = 28, SampleBit = 29, CanvasBit = 30;

    /// <summary>The mask bit of each input value: the driven stick, the pad's stick and the pointer first.</summary>
    internal static readonly int[] ValueBit = BuildValueBits();

    private static int[] BuildValueBits()
    {
        var bits = new int[InputSnapshot.ValueCount];
        bits[InputSnapshot.VirtualX] = 1; bits[InputSnapshot.VirtualY] = 2;
        bits[InputSnapshot.StickX] = 3; bits[InputSnapshot.StickY] = 4;
        bits[InputSnapshot.PointerX] = 5; bits[InputSnapshot.PointerY] = 6;
        bits[InputSnapshot.Wheel] = 7; bits[InputSnapshot.LeftTrigger] = 8; bits[InputSnapshot.RightTrigger] = 9;
        return bits;
    }
    private const int MaxEvents = 8;

    private readonly TapeWriter tape;
    private readonly TapeWriter sample = new(64);
    private readonly InputSnapshot now = new(), before = new();
    private readonly long[] steps = new long[StepSlots];
    private readonly int[] events = new int[MaxEvents];
    private int eventCount, units, lastUnits;
    private double carry;
    private float canvasWidth, canvasHeight, lastCanvasWidth, lastCanvasHeight;

    /// <param name="capacity">Room made for the tape at once, so a run's frames write into it without growing it.</param>
    public FrameRecorder(int capacity = 64 * 1024)
    {
        tape = new TapeWriter(capacity);
        before.Clear();
    }

    /// <summary>Frames kept so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Real seconds the kept frames ran.</summary>
    public double Seconds { get; private set; }

    /// <summary>The tape so far.</summary>
    public ReadOnlySpan<byte> Tape => tape.Written;

    /// <summary>At each frame's end: the game may write a sample of the frame (where the player is) and says whether it did.</summary>
    public Func<Engine, TapeWriter, bool>? Sample { get; set; }

    /// <summary>After each frame is kept (the game decides there whether the run is over).</summary>
    public Action<Engine, bool>? Kept { get; set; }

    /// <summary>The frame time a recorded frame of <paramref name="units"/> 7920ths runs with, on record and on replay alike.</summary>
    public static float DeltaOf(int units) => units / (float)UnitsPerSecond;

    /// <summary>Something the game heard between frames (the window lost its focus); kept with the next frame.</summary>
    public void Event(int code)
    {
        if (code <= 0 || eventCount >= MaxEvents) return;
        events[eventCount++] = code;
    }

    public float Delta(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        double want = realDelta + carry;
        units = (int)Math.Clamp(Math.Round(want * UnitsPerSecond), 0, int.MaxValue / 2);
        carry = want - units / (double)UnitsPerSecond;
        return DeltaOf(units);
    }

    public void AtInput(Engine engine, bool held)
    {
        engine.Input.SaveTo(now);
        var canvas = engine.Ui.Canvas;
        canvasWidth = canvas.Width;
        canvasHeight = canvas.Height;
    }

    public void AtEnd(Engine engine, bool held)
    {
        sample.Clear();
        bool sampled = Sample?.Invoke(engine, sample) == true;
        ulong mask = 0;
        for (int i = 0; i < InputSnapshot.WordCount; i++) if (now.Words[i] != before.Words[i]) mask |= 1UL << (WordBit0 + i);
        for (int i = 0; i < InputSnapshot.ValueCount; i++)
            if (BitConverter.SingleToUInt32Bits(now.Values[i]) != BitConverter.SingleToUInt32Bits(before.Values[i])) mask |= 1UL << ValueBit[i];
        if (now.Flags != before.Flags) mask |= 1UL << FlagsBit;
        if (units != lastUnits || Frames == 0) mask |= 1UL << DeltaBit;
        if (held) mask |= 1UL << HeldBit;
        if (eventCount > 0) mask |= 1UL << EventsBit;
        if (sampled) mask |= 1UL << SampleBit;
        if (canvasWidth != lastCanvasWidth || canvasHeight != lastCanvasHeight || Frames == 0) mask |= 1UL << CanvasBit;

        tape.Varint(mask);
        if ((mask & (1UL << DeltaBit)) != 0) tape.Signed(units - lastUnits);
        if (eventCount > 0)
        {
            tape.Varint((ulong)eventCount);
            for (int i = 0; i < eventCount; i++) tape.Varint((ulong)events[i]);
            eventCount = 0;
        }
        for (int i = 0; i < InputSnapshot.WordCount; i++) if ((mask & (1UL << (WordBit0 + i))) != 0) tape.Varint(now.Words[i] ^ before.Words[i]);
        for (int i = 0; i < InputSnapshot.ValueCount; i++) if ((mask & (1UL << ValueBit[i])) != 0) tape.Step(now.Values[i], ref steps[i]);
        if ((mask & (1UL << FlagsBit)) != 0) tape.Varint((ulong)now.Flags);
        if ((mask & (1UL << CanvasBit)) != 0)
        {
            tape.Step(canvasWidth, ref steps[CanvasSlot]);
            tape.Step(canvasHeight, ref steps[CanvasSlot + 1]);
            lastCanvasWidth = canvasWidth;
            lastCanvasHeight = canvasHeight;
        }
        if (sampled)
        {
            tape.Varint((ulong)sample.Length);
            tape.Bytes(sample.Written);
        }
        before.CopyFrom(now);
        lastUnits = units;
        Seconds += units / (double)UnitsPerSecond;
        Frames++;
        Kept?.Invoke(engine, held);
    }
}
