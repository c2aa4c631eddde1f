/*
 * Turns a byte range holding a PNG into RGBA8 pixels by going over the compressed data twice.
 * Decode has ReadChunks check the chunk structure, fill a Header and list where the image data
 * lies; it then inflates that data once just to count it against ImageDataSize. When the count
 * matches exactly, the pixels are allocated and DecodePass inflates the data again, restoring each
 * row with Unfilter and writing it with Paint. Helpers report trouble by throwing, and Decode
 * turns those exceptions into a null result and a message. Calls share only constant tables, as
 * the header, streams and row buffers are made anew each time.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Web;

/// <summary>
/// A PNG decoder for pictures from outside. The header says how many bytes of image data the picture can have;
/// the compressed data is inflated row by row straight into the RGBA pixels and never past that size, so a few
/// megabytes that would unpack to gigabytes cost no more memory than the picture itself. Every colour type, bit
/// depth and interlacing of the format is read; anything that does not add up is an error, never a guess.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// StartsWith is false for data shorter than the signature, so empty or short input needs no
    /// length check first.
    /// </summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// ReadHeader sets the sizes and format; palette and transparency come from later chunks, so
    /// the object is complete only once ReadChunks returns. Channels counts stored samples per
    /// pixel, which is 1 for a palette picture.
    /// </summary>
    private sealed class Header
    {
        public int Width, Height, BitDepth, ColourType, Channels;
        public bool Interlaced;
        public byte[]? Palette;          // RGB triples
        public byte[]? PaletteAlpha;     // alpha per palette entry (may be shorter than the palette)
        public int[]? Key;               // the one transparent colour of a grey or RGB picture, as samples
    }

    /// <summary>
    /// Carries a message out of nested helpers; Decode hands that text to its caller as the error.
    /// </summary>
    private sealed class BadPicture(string message) : Exception(message);

    /// <summary>The picture, or null with the reason in <paramref name="error"/>.</summary>
    public static ImageData? Decode(byte[] data, int offset, int count, int maxSide, long maxPixels, string name, out string error)
    {
        error = "";
        try
        {
            // The listed places count from the start of this slice, not of the array, which is why
            // SegmentStream is given offset as well.
            var (header, idat) = ReadChunks(new ReadOnlySpan<byte>(data, offset, count), maxSide, maxPixels);
            // First the data is only counted, through a small buffer: a picture whose data does not come to
            // exactly its size costs no memory for its pixels at all.
            using (var compressed = new SegmentStream(data, offset, idat))
            using (var inflated = new ZLibStream(compressed, CompressionMode.Decompress))
            {
                long expected = ImageDataSize(header), seen = 0;
                var scratch = new byte[16 * 1024];
                while (true)
                {
                    // Asks for up to one byte more than expected, so surplus data shows itself
                    // without being inflated further. With 100 bytes expected, the first read asks
                    // for 101, and after 100 it asks for 1. The request never drops to 0, so a
                    // read of 0 means the stream has ended.
                    int want = (int)Math.Min(scratch.Length, expected + 1 - seen);
                    int n = inflated.Read(scratch, 0, want);
                    if (n == 0) break;
                    seen += n;
                    if (seen > expected) throw new BadPicture("the picture data is longer than its size");
                }
                // The same exception ReadExactly throws in DecodePass, so both kinds of short data
                // end in one message.
                if (seen < expected) throw new EndOfStreamException();
            }
            var pixels = new byte[header.Width * header.Height * 4];
            // The counting run used up its streams and neither can seek back, so the second run
            // opens new ones over the same segments.
            using (var compressed = new SegmentStream(data, offset, idat))
            using (var inflated = new ZLibStream(compressed, CompressionMode.Decompress))
            {
                if (!header.Interlaced) DecodePass(inflated, header, pixels, 0, 0, 1, 1);
                else
                {
                    // The passes lie one after another in a single inflated stream, so they must
                    // be read in table order, each taking exactly its own bytes.
                    for (int p = 0; p < 7; p++)
                        DecodePass(inflated, header, pixels, Adam7[p, 0], Adam7[p, 1], Adam7[p, 2], Adam7[p, 3]);
                }
            }
            return new ImageData(header.Width, header.Height, pixels, name);
        }
        catch (BadPicture ex) { error = ex.Message; }
        catch (EndOfStreamException) { error = "the picture data breaks off"; }
        catch (InvalidDataException) { error = "the picture data is damaged"; }
        catch (IOException) { error = "the picture data is damaged"; }
        // Reached only through one of the catches above. EndOfStreamException derives from
        // IOException, so its catch has to stay ahead of that one.
        return null;
    }

    // x start, y start, x step, y step of the seven interlace passes.
    private static readonly int[,] Adam7 =
    {
        { 0, 0, 8, 8 }, { 4, 0, 8, 8 }, { 0, 4, 4, 8 }, { 2, 0, 4, 4 }, { 0, 2, 2, 4 }, { 1, 0, 2, 2 }, { 0, 1, 1, 2 },
    };

    /// <summary>Walks the chunks: the header checked, palette and transparency kept, the image data's places listed.</summary>
    private static (Header Header, List<(int Start, int Length)> Idat) ReadChunks(ReadOnlySpan<byte> png, int maxSide, long maxPixels)
    {
        if (!HasSignature(png)) throw new BadPicture("not a PNG picture");
        Header? h = null;
        var idat = new List<(int, int)>();
        bool idatEnded = false, ended = false;
        int at = Signature.Length;
        while (!ended)
        {
            // 12 bytes is the smallest chunk: length, type and checksum of 4 bytes each, with no
            // data.
            if (at + 12 > png.Length) throw new BadPicture("the picture breaks off");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            // Checked while still unsigned and summed as long, so a huge length can neither turn
            // negative in the casts below nor wrap past the bounds test.
            if (length > int.MaxValue || at + 12 + (long)length > png.Length) throw new BadPicture("the picture breaks off");
            // Type and data are sliced together because the checksum covers both, but not the
            // length field before them.
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            var type = typeAndData[..4];
            var body = typeAndData[4..];
            if (Crc32.Of(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]))
                throw new BadPicture("a chunk of the picture is damaged");
            bool isIdat = type.SequenceEqual("IDAT"u8);
            // Forces the header to come first, which is what makes h non-null in all the branches
            // below.
            if (h == null && !type.SequenceEqual("IHDR"u8)) throw new BadPicture("the picture has no header");
            if (type.SequenceEqual("IHDR"u8))
            {
                if (h != null) throw new BadPicture("the picture has two headers");
                h = ReadHeader(body, maxSide, maxPixels);
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // A palette must precede the image data and hold 1 to 256 whole RGB triples; a
                // body of 7 bytes, for instance, is refused.
                if (idat.Count > 0 || body.Length % 3 != 0 || body.Length == 0 || body.Length / 3 > 256)
                    throw new BadPicture("the picture's palette is damaged");
                h!.Palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (idat.Count > 0) throw new BadPicture("the picture's transparency comes too late");
                ReadTransparency(h!, body);
            }
            else if (isIdat)
            {
                if (idatEnded) throw new BadPicture("the picture data is split");
                // Skips the length and type fields to point at the data itself. Empty chunks are
                // listed too; SegmentStream steps over them.
                idat.Add((at + 8, (int)length));
            }
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            else if ((type[0] & 0x20) == 0) throw new BadPicture("the picture needs a feature this game does not read");
            // An unknown chunk whose type starts with a lower-case letter (bit 0x20 set) is
            // optional in the PNG standard and gets here unread. Any other chunk after image data
            // closes the run, so a later IDAT is refused.
            if (!isIdat && idat.Count > 0) idatEnded = true;
            // Moves past the fields and data: the 13-byte header chunk takes at from 8 to 33.
            // Bytes after IEND are not looked at, since the loop stops there.
            at += 12 + (int)length;
        }
        if (idat.Count == 0) throw new BadPicture("the picture has no image data");
        // Can only be judged after the walk, as the palette has its own chunk. Paint relies on it
        // when it reads the palette of a type 3 picture.
        if (h!.ColourType == 3 && h.Palette == null) throw new BadPicture("the picture has no palette");
        return (h, idat);
    }

    private static Header ReadHeader(ReadOnlySpan<byte> b, int maxSide, long maxPixels)
    {
        if (b.Length != 13) throw new BadPicture("the picture's header is damaged");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(b), hgt = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
        // The product is taken as long because it would wrap in 32 bits: 65536×65536 would come
        // out as 0 and pass the pixel limit.
        if (w == 0 || hgt == 0 || w > maxSide || hgt > maxSide || (long)w * hgt > maxPixels)
            throw new BadPicture($"picture size {w}×{hgt} out of range");
        int depth = b[8], colour = b[9];
        // Samples per pixel for each colour type; 0 marks a type the format does not have and is
        // refused below.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (channels == 0 || !depthOk) throw new BadPicture("the picture's header is damaged");
        // Compression and filter method have 0 as their only defined value; the interlace method
        // is 0 or 1.
        if (b[10] != 0 || b[11] != 0 || b[12] > 1) throw new BadPicture("the picture's header is damaged");
        return new Header { Width = (int)w, Height = (int)hgt, BitDepth = depth, ColourType = colour, Channels = channels, Interlaced = b[12] == 1 };
    }

    private static void ReadTransparency(Header h, ReadOnlySpan<byte> b)
    {
        switch (h.ColourType)
        {
            case 3:
                // The palette must already have been read, so transparency ahead of it is refused.
                // Fewer alpha values than colours is allowed, and Paint leaves the remaining
                // colours opaque.
                if (h.Palette == null || b.Length > h.Palette.Length / 3) throw new BadPicture("the picture's transparency is damaged");
                h.PaletteAlpha = b.ToArray();
                break;
            case 0:
                if (b.Length != 2) throw new BadPicture("the picture's transparency is damaged");
                // The key is stored as 16 bits whatever the bit depth, and is kept unscaled to be
                // compared with raw samples.
                h.Key = [BinaryPrimitives.ReadUInt16BigEndian(b)];
                break;
            case 2:
                if (b.Length != 6) throw new BadPicture("the picture's transparency is damaged");
                h.Key = [BinaryPrimitives.ReadUInt16BigEndian(b), BinaryPrimitives.ReadUInt16BigEndian(b[2..]), BinaryPrimitives.ReadUInt16BigEndian(b[4..])];
                break;
            default: throw new BadPicture("the picture's transparency is damaged");   // it has an alpha channel already
        }
    }

    /// <summary>The bytes of image data (filter bytes included) the header allows: every row of every pass.</summary>
    private static long ImageDataSize(Header h)
    {
        // These sizes must agree with the ones DecodePass works out, because Decode accepts only
        // data of exactly this total. Change the two together.
        long total = 0;
        int passes = h.Interlaced ? 7 : 1;
        for (int p = 0; p < passes; p++)
        {
            int x0 = h.Interlaced ? Adam7[p, 0] : 0, y0 = h.Interlaced ? Adam7[p, 1] : 0;
            int dx = h.Interlaced ? Adam7[p, 2] : 1, dy = h.Interlaced ? Adam7[p, 3] : 1;
            // Rounds up, so a partly filled last step still counts. For a picture 5 wide, the
            // second pass (start 4, step 8) has (5 - 4 + 7) / 8 = 1 column; at 4 wide it has none.
            long width = h.Width <= x0 ? 0 : (h.Width - x0 + dx - 1) / dx;
            long height = h.Height <= y0 ? 0 : (h.Height - y0 + dy - 1) / dy;
            if (width == 0 || height == 0) continue;
            // Each row is one filter byte plus its bits rounded up to whole bytes: 10 grey pixels
            // at 1 bit take 1 + 2 = 3 bytes.
            total += height * (1 + (width * h.Channels * h.BitDepth + 7) / 8);
        }
        return total;
    }

    /// <summary>Reads one pass (the whole picture when not interlaced): each row inflated, unfiltered and painted.</summary>
    private static void DecodePass(Stream inflated, Header h, byte[] pixels, int x0, int y0, int dx, int dy)
    {
        int width = h.Width <= x0 ? 0 : (h.Width - x0 + dx - 1) / dx;
        int height = h.Height <= y0 ? 0 : (h.Height - y0 + dy - 1) / dy;
        if (width == 0 || height == 0) return;   // an empty pass has no rows at all, not even filter bytes
        int bitsPerPixel = h.Channels * h.BitDepth;
        int rowBytes = (int)(((long)width * bitsPerPixel + 7) / 8);
        // Distance in bytes to the matching byte of the pixel on the left, as the filters need it:
        // 6 for 16-bit RGB, and 1 when several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        var row = new byte[rowBytes + 1];
        // Starts as zeros, which is what the filters expect above a first row. Being new for each
        // pass, it keeps one pass from filtering against another.
        var previous = new byte[rowBytes + 1];
        for (int r = 0; r < height; r++)
        {
            inflated.ReadExactly(row);
            Unfilter(row[0], row.AsSpan(1), previous.AsSpan(1), bpp);
            // Paint only reads the row, so after the swap it serves as the unfiltered row above
            // the next one.
            Paint(h, row.AsSpan(1), pixels, width, x0, y0 + r * dy, dx);
            (row, previous) = (previous, row);
        }
    }

    /// <summary>
    /// Restores the row in place from left to right, so row[i - bpp] is already a final value when
    /// it is used. Additions wrap at 256, as the filters require: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> up, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += up[i];
                break;
            case 3:
                // The sum is made as int before halving, so its carry survives: 255 and 255
                // average to 255.
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + up[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                    // Picks whichever of left, up and upper left is nearest to a + b - c, ties
                    // going in that order. With a = 10, b = 20, c = 12, p is 18 and the distances
                    // are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new BadPicture("the picture data is damaged");
        }
    }

    /// <summary>Turns one unfiltered row of samples into RGBA8 pixels at every <paramref name="dx"/>-th pixel of row <paramref name="y"/>.</summary>
    private static void Paint(Header h, ReadOnlySpan<byte> row, byte[] pixels, int width, int x0, int y, int dx)
    {
        int depth = h.BitDepth;
        int max = (1 << depth) - 1;
        // Byte position of the pass's first pixel in this row; step then jumps over pixels that
        // belong to other passes.
        int o = (y * h.Width + x0) * 4, step = dx * 4;
        for (int x = 0; x < width; x++, o += step)
        {
            byte r, g, b, a = 255;
            switch (h.ColourType)
            {
                case 0:
                {
                    int v = Sample(row, x, depth);
                    r = g = b = To8(v, depth, max);
                    // Compared before scaling, since different 16-bit samples can become the same
                    // byte: 256 and 257 both scale to 1.
                    if (h.Key != null && v == h.Key[0]) a = 0;
                    break;
                }
                case 3:
                {
                    int i = Sample(row, x, depth);
                    var pal = h.Palette!;
                    // The bit depth can express more indexes than the palette has colours: index 3
                    // with three colours gives 9 >= 9 and is refused. The length is a multiple of
                    // 3, so this one test covers all three reads.
                    if (i * 3 >= pal.Length) throw new BadPicture("the picture uses a colour its palette does not have");
                    r = pal[i * 3]; g = pal[i * 3 + 1]; b = pal[i * 3 + 2];
                    if (h.PaletteAlpha != null && i < h.PaletteAlpha.Length) a = h.PaletteAlpha[i];
                    break;
                }
                case 4:
                {
                    int v = Sample(row, x * 2, depth);
                    r = g = b = To8(v, depth, max);
                    a = To8(Sample(row, x * 2 + 1, depth), depth, max);
                    break;
                }
                case 2:
                {
                    int vr = Sample(row, x * 3, depth), vg = Sample(row, x * 3 + 1, depth), vb = Sample(row, x * 3 + 2, depth);
                    r = To8(vr, depth, max); g = To8(vg, depth, max); b = To8(vb, depth, max);
                    if (h.Key != null && vr == h.Key[0] && vg == h.Key[1] && vb == h.Key[2]) a = 0;
                    break;
                }
                // Only colour type 6, RGB with alpha, is left here, because ReadHeader lets no
                // other type through.
                default:
                {
                    r = To8(Sample(row, x * 4, depth), depth, max);
                    g = To8(Sample(row, x * 4 + 1, depth), depth, max);
                    b = To8(Sample(row, x * 4 + 2, depth), depth, max);
                    a = To8(Sample(row, x * 4 + 3, depth), depth, max);
                    break;
                }
            }
            pixels[o] = r; pixels[o + 1] = g; pixels[o + 2] = b; pixels[o + 3] = a;
        }
    }

    /// <summary>The <paramref name="index"/>-th sample of a row packed at <paramref name="depth"/> bits, most significant first.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
            {
                int bit = index * depth;
                // Depths 1, 2 and 4 divide 8, so a sample never straddles two bytes. Index 5 at 2
                // bits starts at bit 10: byte 1, shifted right by 8 - 2 - 2 = 4, masked with 3.
                return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
            }
        }
    }

    /// <summary>
    /// Scales so that the largest sample becomes 255: a 4-bit 7 gives 7 * 255 / 15 = 119. At 16
    /// bits, adding 32767 rounds to the nearest value instead of down.
    /// </summary>
    private static byte To8(int v, int depth, int max) => depth switch
    {
        8 => (byte)v,
        16 => (byte)((v * 255 + 32767) / 65535),
        _ => (byte)(v * 255 / max),
    };

    /// <summary>The image data chunks read as one stream, without copying them together.</summary>
    private sealed class SegmentStream(byte[] data, int offset, List<(int Start, int Length)> segments) : Stream
    {
        /// <summary>
        /// The current segment and how many of its bytes have been handed out; together they are
        /// the whole read position.
        /// </summary>
        private int segment, within;

        public override int Read(byte[] buffer, int start, int count) => Read(buffer.AsSpan(start, count));

        public override int Read(Span<byte> buffer)
        {
            // Loops past used-up and empty segments, because returning 0 would tell the inflater
            // that the data has ended.
            while (segment < segments.Count)
            {
                var (s, length) = segments[segment];
                int left = length - within;
                if (left > 0)
                {
                    // Stops at the end of the segment, so a read may return less than was asked
                    // for; the next call carries on in the following segment.
                    int n = Math.Min(left, buffer.Length);
                    data.AsSpan(offset + s + within, n).CopyTo(buffer);
                    within += n;
                    return n;
                }
                segment++;
                within = 0;
            }
            return 0;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long o, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int o, int count) => throw new NotSupportedException();
    }

    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        private static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // Works out the effect of one byte value bit by bit, lowest bit first, with the
                // bit-reversed CRC-32 polynomial, so that Of needs one lookup per byte.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Of(ReadOnlySpan<byte> data)
        {
            // The register starts as all ones and is inverted at the end, as CRC-32 in PNG
            // prescribes; without either step no stored checksum would match.
            uint c = 0xFFFFFFFFu;
            foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            return ~c;
        }
    }
}
