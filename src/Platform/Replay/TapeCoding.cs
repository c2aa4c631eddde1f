using Morvane.Platform.Input;
using System.Buffers.Binary;
using System.Text;

namespace Morvane.Platform.Replay;

/// <summary>A recording that cannot be read: cut short, damaged, or not what it claims to be.</summary>
public sealed class TapeFormatException(string message) : Exception(message);

/// <summary>
/// Bytes written one after another into a buffer that grows by doubling: small numbers in one byte (LEB128
/// varints, signed ones zig-zagged), and numbers that are whole 1024ths — sticks a driver holds, pointers on whole
/// canvas pixels — as small steps from the value before. A recording keeps one open for a whole run, so a frame
/// writes into room made long before.
/// </summary>
public sealed class TapeWriter
{
    private byte[] buffer;

    public TapeWriter(int capacity = 256) { buffer = new byte[Math.Max(16, capacity)]; }

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);
    public byte[] ToArray() => buffer.AsSpan(0, Length).ToArray();
    public void Clear() => Length = 0;

    private void Room(int n)
    {
        if (Length + n <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + n));
    }

    public void Byte(byte b)
    {
        Room(1);
        buffer[Length++] = b;
    }

    public void Varint(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            buffer[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[Length++] = (byte)v;
    }

    public void Signed(long v) => Varint((ulong)((v << 1) ^ (v >> 63)));

    public void UInt32(uint v)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(Length), v);
        Length += 4;
    }

    public void Float(float v) => UInt32(BitConverter.SingleToUInt32Bits(v));

    public void Double(double v)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(buffer.AsSpan(Length), BitConverter.DoubleToUInt64Bits(v));
        Length += 8;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        Varint((ulong)n);
        Room(n);
        Length += Encoding.UTF8.GetBytes(s, buffer.AsSpan(Length));
    }

    /// <summary>Whole 1024ths within ±2²⁰ go as a step from <paramref name="previous"/>; any other value keeps its exact bits.</summary>
    public void Step(float v, ref long previous)
    {
        if (TapeReader.Quantum(v, out long q))
        {
            Varint((ulong)(((q - previous) << 1) ^ ((q - previous) >> 63)) << 1);
            previous = q;
            return;
        }
        Varint(1);
        Float(v);
    }
}

/// <summary>Reads what <see cref="TapeWriter"/> wrote; anything that runs past the end or overflows is a <see cref="TapeFormatException"/>.</summary>
public sealed class TapeReader
{
    private readonly byte[] data;
    private int end;

    public TapeReader(byte[] data) : this(data, 0, data.Length) { }

    public TapeReader(byte[] data, int start, int length)
    {
        this.data = data;
        Reopen(start, length);
    }

    /// <summary>Reads <paramref name="length"/> bytes from <paramref name="start"/> of the same data (a part of a record), allocating nothing.</summary>
    public void Reopen(int start, int length)
    {
        if (start < 0 || length < 0 || start + length > data.Length) throw new ArgumentOutOfRangeException(nameof(length));
        Position = start;
        end = start + length;
    }

    public int Position { get; private set; }
    public bool AtEnd => Position >= end;
    public int Left => end - Position;

    private static TapeFormatException Short() => new("the recording ends too soon");

    public byte Byte()
    {
        if (Position >= end) throw Short();
        return data[Position++];
    }

    public ulong Varint()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new TapeFormatException("a number in the recording is too long");
    }

    public long Signed()
    {
        ulong v = Varint();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>A count or index of at most <paramref name="max"/>.</summary>
    public int Count(int max)
    {
        ulong v = Varint();
        if (v > (ulong)max) throw new TapeFormatException($"a count in the recording is out of range ({v} > {max})");
        return (int)v;
    }

    public uint UInt32()
    {
        if (Left < 4) throw Short();
        uint v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(Position));
        Position += 4;
        return v;
    }

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public double Double()
    {
        if (Left < 8) throw Short();
        ulong v = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(Position));
        Position += 8;
        return BitConverter.UInt64BitsToDouble(v);
    }

    public ReadOnlySpan<byte> Bytes(int n)
    {
        if (n < 0 || Left < n) throw Short();
        var span = data.AsSpan(Position, n);
        Position += n;
        return span;
    }

    public string String(int maxBytes = 4096)
    {
        int n = Count(maxBytes);
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes(n)); }
        catch (DecoderFallbackException) { throw new TapeFormatException("a text in the recording is not UTF-8"); }
    }

    public float Step(ref long previous)
    {
        ulong v = Varint();
        if ((v & 1) != 0) return Float();
        ulong z = v >> 1;
        long q = previous + ((long)(z >> 1) ^ -(long)(z & 1));
        previous = q;
        return (float)(q / 1024.0);
    }

    /// <summary>Whether <paramref name="v"/> is a whole number of 1024ths that a step brings back bit for bit.</summary>
    internal static bool Quantum(float v, out long q)
    {
        q = 0;
        if (!float.IsFinite(v)) return false;
        double scaled = (double)v * 1024.0;
        if (Math.Abs(scaled) > (1 << 20) || scaled != Math.Floor(scaled)) return false;
        q = (long)scaled;
        // −0 must stay −0, which a step cannot say.
        return BitConverter.SingleToUInt32Bits((float)(q / 1024.0)) == BitConverter.SingleToUInt32Bits(v);
    }
}
