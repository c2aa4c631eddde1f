using Morvane.Platform.Input;
namespace Morvane.Platform.Replay;

/// <summary>
/// Reads a <see cref="FrameRecorder"/>'s tape one frame at a time: after <see cref="Next"/> the frame's time, held
/// state, events, whole input and canvas are in place, and its sample (if it has one) in <see cref="Sample"/>.
/// Reading allocates nothing.
/// </summary>
public sealed class FrameDecoder
{
    public const int MaxEvents = 8;

    private readonly TapeReader reader;
    private readonly long[] steps = new long[FrameRecorder.StepSlots];
    private readonly int[] events = new int[MaxEvents];
    private int units;

    public FrameDecoder(byte[] tape, int frames)
    {
        reader = new TapeReader(tape);
        Sample = new TapeReader(tape, 0, 0);
        Total = frames;
        Input.Clear();
    }

    /// <summary>Frames on the tape.</summary>
    public int Total { get; }

    /// <summary>Frames read so far; the one just read is <c>Index − 1</c>.</summary>
    public int Index { get; private set; }

    public bool Finished => Index >= Total;

    public int Units => units;
    public float Delta => FrameRecorder.DeltaOf(units);
    public bool Held { get; private set; }
    public InputSnapshot Input { get; } = new();
    public float CanvasWidth { get; private set; }
    public float CanvasHeight { get; private set; }
    public bool CanvasChanged { get; private set; }
    public int EventCount { get; private set; }
    public int EventAt(int i) => events[i];
    public bool HasSample { get; private set; }

    /// <summary>The frame's sample, when it has one (read it before the next frame).</summary>
    public TapeReader Sample { get; }

    /// <summary>Reads the next frame; false when the tape has no more. A damaged tape throws <see cref="TapeFormatException"/>.</summary>
    public bool Next()
    {
        if (Finished) return false;
        ulong mask = reader.Varint();
        if (mask >> 31 != 0) throw new TapeFormatException("a frame of the recording is not one this game writes");
        if ((mask & (1UL << FrameRecorder.DeltaBit)) != 0)
        {
            long u = units + reader.Signed();
            if (u < 0 || u > int.MaxValue / 2) throw new TapeFormatException("a frame time of the recording is out of range");
            units = (int)u;
        }
        Held = (mask & (1UL << FrameRecorder.HeldBit)) != 0;
        EventCount = 0;
        if ((mask & (1UL << FrameRecorder.EventsBit)) != 0)
        {
            EventCount = reader.Count(MaxEvents);
            for (int i = 0; i < EventCount; i++) events[i] = reader.Count(1000);
        }
        var words = Input.Words;
        for (int i = 0; i < InputSnapshot.WordCount; i++) if ((mask & (1UL << (FrameRecorder.WordBit0 + i))) != 0) words[i] ^= reader.Varint();
        var values = Input.Values;
        for (int i = 0; i < InputSnapshot.ValueCount; i++) if ((mask & (1UL << FrameRecorder.ValueBit[i])) != 0) values[i] = reader.Step(ref steps[i]);
        if ((mask & (1UL << FrameRecorder.FlagsBit)) != 0) Input.Flags = reader.Count(127);
        CanvasChanged = (mask & (1UL << FrameRecorder.CanvasBit)) != 0;
        if (CanvasChanged)
        {
            CanvasWidth = reader.Step(ref steps[FrameRecorder.CanvasSlot]);
            CanvasHeight = reader.Step(ref steps[FrameRecorder.CanvasSlot + 1]);
            if (!(CanvasWidth is >= 1 and <= 65536) || !(CanvasHeight is >= 1 and <= 65536)) throw new TapeFormatException("a canvas size of the recording is out of range");
        }
        HasSample = (mask & (1UL << FrameRecorder.SampleBit)) != 0;
        if (HasSample)
        {
            int length = reader.Count(reader.Left);
            Sample.Reopen(reader.Position, length);
            reader.Bytes(length);
        }
        else Sample.Reopen(0, 0);
        Index++;
        return true;
    }

    /// <summary>Nothing may follow the last frame.</summary>
    public void CheckEnd()
    {
        if (Finished && !reader.AtEnd) throw new TapeFormatException("the recording goes on past its last frame");
    }
}
