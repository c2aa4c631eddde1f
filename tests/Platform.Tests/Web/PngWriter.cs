/*
 * Builds PNG files byte by byte for decoder tests. Write lays out the samples row by row, filters
 * and compresses them, then wraps the result in chunks in the order PNG requires. Put packs
 * samples into a row, Filter and Paeth predict bytes from their neighbours, and Chunk adds the
 * length and checksum. Bomb skips the row work and compresses plain zeros well past the size in
 * its header. No state is kept between calls.
 */
using Morvane.TestSupport;
using System.IO.Compression;
using System.Text;

namespace Morvane.Platform.Tests.Web;

/// <summary>
/// Writes test PNGs in any colour type, bit depth and interlacing, with every row filter in turn and the image data
/// split over several chunks, so a decoder meets each path of the format. Samples are given per pixel as raw
/// values at the picture's bit depth (a palette index for colour type 3).
/// </summary>
public static class PngWriter
{
    public sealed record Options(int Width, int Height, int ColourType, int BitDepth, bool Interlaced = false)
    {
        public byte[]? Palette { get; init; }
        /// <summary>
        /// Written to the tRNS chunk as given: alpha bytes for palette entries in type 3, or
        /// two-byte samples of one clear colour in types 0 and 2.
        /// </summary>
        public byte[]? Transparency { get; init; }
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
    }

    /// <summary>
    /// The callback gets x and y in the full picture, even in an interlaced pass, and must return
    /// at least Channels values.
    /// </summary>
    public static byte[] Write(Options o, Func<int, int, int[]> samples)
    {
        var raw = new MemoryStream();
        // Runs on across interlace passes instead of restarting, so short passes don't all begin
        // with filter 0.
        int filter = 0;
        void Pass(int x0, int y0, int dx, int dy)
        {
            // Counts the columns and rows of a pass, rounding up. At width 13 with x0 4 and dx 8,
            // (13 - 4 + 7) / 8 gives 2, for columns 4 and 12.
            int w = o.Width <= x0 ? 0 : (o.Width - x0 + dx - 1) / dx, h = o.Height <= y0 ? 0 : (o.Height - y0 + dy - 1) / dy;
            // PNG stores nothing for an empty pass, not even filter bytes.
            if (w == 0 || h == 0) return;
            // Rows end on a whole byte: 13 one-bit pixels take 2 bytes. Filters look back one
            // whole pixel, or one byte when pixels are smaller than that.
            int bits = o.Channels * o.BitDepth, rowBytes = (w * bits + 7) / 8, bpp = Math.Max(1, bits / 8);
            // The row above the first one counts as zeros, and each pass starts afresh.
            var previous = new byte[rowBytes];
            for (int r = 0; r < h; r++)
            {
                var row = new byte[rowBytes];
                for (int x = 0; x < w; x++)
                {
                    var s = samples(x0 + x * dx, y0 + r * dy);
                    for (int c = 0; c < o.Channels; c++) Put(row, x * o.Channels + c, o.BitDepth, s[c]);
                }
                int f = filter++ % 5;
                raw.WriteByte((byte)f);
                raw.Write(Filter(f, row, previous, bpp));
                // Keeps the unfiltered row, because the filters predict from real values.
                previous = row;
            }
        }
        if (!o.Interlaced) Pass(0, 0, 1, 1);
        else foreach (var (x0, y0, dx, dy) in new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }) Pass(x0, y0, dx, dy);

        var packed = new MemoryStream();
        // Must be disposed before ToArray below, or the end of the compressed stream is missing.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        var data = packed.ToArray();

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        var ihdr = new byte[13];
        BE(ihdr, 0, o.Width); BE(ihdr, 4, o.Height);
        ihdr[8] = (byte)o.BitDepth; ihdr[9] = (byte)o.ColourType; ihdr[12] = (byte)(o.Interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        // An optional text chunk that a decoder has to step over.
        Chunk(png, "tEXt", Encoding.ASCII.GetBytes("Comment\0a test picture"));
        // The palette must come before its transparency, and both before the image data.
        if (o.Palette != null) Chunk(png, "PLTE", o.Palette);
        if (o.Transparency != null) Chunk(png, "tRNS", o.Transparency);
        // Three pieces (or fewer for tiny data): a decoder must read them as one stream.
        int third = Math.Max(1, data.Length / 3);
        for (int at = 0; at < data.Length; at += third) Chunk(png, "IDAT", data[at..Math.Min(data.Length, at + third)]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// A picture whose header is honest and whose image data is the right rows followed by
    /// <paramref name="extraMiB"/> MiB more zeros: small on the wire, huge when unpacked.
    /// </summary>
    public static byte[] Bomb(int width, int height, int extraMiB)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Each row is a filter byte plus four bytes per pixel. For 1024×1024 and 64 extra that
            // is 4,195,328 + 67,108,864 bytes, counted in long so larger sizes don't overflow.
            long total = (long)height * (width * 4 + 1) + ((long)extraMiB << 20);
            for (long left = total; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return LocalServer.PngWithHeader(width, height, packed.ToArray());
    }

    /// <summary>
    /// The index counts samples, not bytes. Below 8 bits they are packed from the high end: at
    /// depth 2, index 5 starts at bit 10, so it goes into byte 1 shifted left by 4. The bits are
    /// OR-ed in, so the row must start as zeros.
    /// </summary>
    private static void Put(byte[] row, int index, int depth, int v)
    {
        switch (depth)
        {
            case 8: row[index] = (byte)v; break;
            case 16: row[index * 2] = (byte)(v >> 8); row[index * 2 + 1] = (byte)v; break;
            default:
                int bit = index * depth;
                row[bit >> 3] |= (byte)((v & ((1 << depth) - 1)) << (8 - depth - (bit & 7)));
                break;
        }
    }

    private static byte[] Filter(int f, byte[] row, byte[] up, int bpp)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            // The bytes to the left, above, and above left; beyond the left edge they count as 0.
            int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
            int pred = f switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256, as PNG filters expect: 3 - 5 is stored as 254, and the
            // decoder adds the 5 back.
            o[i] = (byte)(row[i] - pred);
        }
        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the tests settles ties as PNG demands: left, then above, then above left.
        // Another order would make decoders rebuild different bytes.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void BE(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(typed)); s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        // The CRC-32 that PNG uses, worked bit by bit: it starts with all bits set and is inverted
        // at the end.
        uint c = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
