using System.Buffers.Binary;
using System.IO.Compression;

namespace Morvane.Platform.Rendering;

/// <summary>Writes a picture as a PNG (8-bit RGBA, no interlace): for files the desktop reads, such as icons.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The picture as PNG bytes; <paramref name="level"/> trades time for size (icons: smallest, screenshots: fastest).</summary>
    public static byte[] Encode(ImageData image, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;    // bits per channel
        header[9] = 6;    // RGBA
        header[10] = 0; header[11] = 0; header[12] = 0;   // deflate, adaptive filtering, no interlace
        Chunk(output, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, level, leaveOpen: true))
            {
                // Each row filtered by "sub" (the difference to the pixel on its left): icons have wide flat runs.
                int stride = image.Width * 4;
                var row = new byte[stride + 1];
                row[0] = 1;
                var px = image.Pixels;
                for (int y = 0; y < image.Height; y++)
                {
                    int at = y * stride;
                    for (int i = 0; i < stride; i++) row[i + 1] = (byte)(px[at + i] - (i >= 4 ? px[at + i - 4] : 0));
                    z.Write(row);
                }
            }
            Chunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        output.Write(name);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
