/*
 * Checks WebService's picture decoding and how it treats bad answers. The first tests hand bytes
 * straight to DecodePicture: good PNGs are compared with a second decoder, damaged or oversized
 * ones must fail with a reason. The later tests run a headless host against a LocalServer, where
 * Get starts a request and StepUntil runs frames until it is done. They cover which failures are
 * remembered per engine, and that a bad answer leaves the service usable.
 */
using Morvane.TestSupport;
using System.Text;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Web;
using StbImageSharp;

namespace Morvane.Platform.Tests.Web;

public class PictureTests
{
    // Every colour type at every bit depth it allows, plain and interlaced; 13×9 so each interlace pass has odd ends.
    public static TheoryData<int, int, bool> Formats()
    {
        // Fifteen pairs of colour type and depth, each plain and interlaced, give thirty cases.
        var data = new TheoryData<int, int, bool>();
        // PNG colour types: 0 grey, 2 RGB, 3 palette, 4 grey with alpha, 6 RGB with alpha. The
        // depths listed are the ones the PNG standard allows for each.
        foreach (var (type, depths) in new[] { (0, new[] { 1, 2, 4, 8, 16 }), (2, new[] { 8, 16 }), (3, new[] { 1, 2, 4, 8 }), (4, new[] { 8, 16 }), (6, new[] { 8, 16 }) })
            foreach (int d in depths)
                foreach (bool interlaced in new[] { false, true })
                    data.Add(type, d, interlaced);
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_png_format_decodes_to_the_same_pixels_as_a_reference_decoder(int type, int depth, bool interlaced)
    {
        // The seed comes from the case, so a failure repeats with the same picture. Type 3 at
        // depth 4, interlaced, gives 309; no two cases share a seed, since depth and interlacing
        // add at most 33.
        var rng = new Random(type * 100 + depth * 2 + (interlaced ? 1 : 0));
        var o = new PngWriter.Options(13, 9, type, depth, interlaced);
        int max = (1 << depth) - 1;
        if (type == 3)
        {
            // Depth 4 gives 16 colours, so 48 palette bytes, and alpha for the first 8 only. PNG
            // lets the alpha list be shorter than the palette; the remaining colours are opaque.
            int entries = Math.Min(256, 1 << depth);
            var pal = new byte[entries * 3];
            rng.NextBytes(pal);
            var alpha = new byte[entries / 2];
            rng.NextBytes(alpha);
            o = o with { Palette = pal, Transparency = alpha };
            // Keeps each random index inside the palette, since an index past its end is an error
            // with a test of its own.
            max = entries - 1;
        }
        else if (type is 0 or 2)
        {
            // The transparent colour is one that the picture really uses, so the key is tested both ways.
            o = o with { Transparency = type == 0 ? Key(depth, 1) : [.. Key(depth, 1), .. Key(depth, 2), .. Key(depth, 3)] };
        }
        // Samples are drawn once and stored, because the interlaced writer asks for pixels in a
        // different order and the picture must not depend on that.
        var samples = new int[13, 9][];
        // In types 0 and 2, pixels where x + y is a multiple of 5 get the key colour: 1 for grey,
        // or 1, 2, 3 for RGB. The others are random up to max.
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 13; x++)
                samples[x, y] = (x + y) % 5 == 0 && type is 0 or 2
                    ? (type == 0 ? [1] : [1, 2, 3])
                    : Enumerable.Range(0, o.Channels).Select(_ => rng.Next(max + 1)).ToArray();
        var png = PngWriter.Write(o, (x, y) => samples[x, y]);

        var mine = WebService.DecodePicture(png, "t", out var error);
        Assert.True(mine != null, error);
        // Asks for four channels whatever the file holds, so its bytes line up with the RGBA bytes
        // of the decoder under test.
        var reference = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((reference.Width, reference.Height), (mine.Width, mine.Height));
        // Sixteen-bit samples may round either way to eight bits.
        int tolerance = depth == 16 ? 1 : 0;
        for (int i = 0; i < mine.Pixels.Length; i++)
            Assert.True(Math.Abs(mine.Pixels[i] - reference.Data[i]) <= tolerance, $"byte {i}: {mine.Pixels[i]} against {reference.Data[i]}");
        // Byte 3 of each pixel is alpha. If both decoders ignored the transparent colour they
        // would still agree, so this demands that at least one pixel came out clear.
        if (type is 0 or 2) Assert.Contains(mine.Pixels.Where((_, i) => i % 4 == 3), a => a == 0);
    }

    /// <summary>
    /// A tRNS sample takes two bytes, high byte first, at every bit depth: 1 becomes 0, 1.
    /// </summary>
    private static byte[] Key(int depth, int v) => [(byte)(v >> 8), (byte)v];

    [Fact]
    public void A_picture_that_unpacks_far_past_its_size_is_refused_at_its_own_size()
    {
        // 1024×1024 allows 4 MiB of image data; this one unpacks to 64 MiB more than that.
        var bomb = PngWriter.Bomb(1024, 1024, extraMiB: 64);
        // Confirms that the file is small, so a limit on download size alone would not stop it.
        Assert.True(bomb.Length < 200_000);
        // Counts this thread's allocations only, which works because DecodePicture is called
        // directly here. The limit below is 1 MiB, while 1024×1024 RGBA pixels alone would take 4
        // MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var picture = WebService.DecodePicture(bomb, "bomb", out var error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(picture);
        Assert.Contains("longer than its size", error);
        // Not even the pixels of the size the header gives: the data was only counted, and only up to that size.
        Assert.InRange(allocated, 0, 1 << 20);
    }

    [Theory]
    [InlineData("breaks off", "rows missing")]
    [InlineData("damaged", "bad filter")]
    [InlineData("damaged", "bad chunk checksum")]
    [InlineData("palette does not have", "index past the palette")]
    [InlineData("no palette", "palette missing")]
    public void A_damaged_png_fails_with_its_reason(string why, string damage)
    {
        // Four palette colours, so indices 0 to 3 are valid and x % 4 stays within them. The
        // "index past the palette" case passes x itself and reaches 7.
        var o = new PngWriter.Options(8, 8, 3, 8) { Palette = new byte[4 * 3] };
        var good = PngWriter.Write(o, (x, y) => [x % 4]);
        // An 8×8 RGBA picture unpacks to 8 rows of 33 bytes, a filter byte and 32 of pixels.
        // Taking 40 off the 264 leaves six full rows and part of a seventh. Filling with 7 makes
        // each filter byte 7, where PNG defines 0 to 4. The flip at 20 from the end passes over
        // the 12-byte IEND chunk and the 4-byte checksum before it, so it hits bytes which that
        // checksum covers.
        byte[] png = damage switch
        {
            "rows missing" => LocalServer.PngWithHeader(8, 8, Zlib(new byte[8 * 33 - 40])),
            "bad filter" => LocalServer.PngWithHeader(8, 8, Zlib(Enumerable.Repeat((byte)7, 8 * 33).ToArray())),
            "bad chunk checksum" => Flip(good, good.Length - 20),
            "index past the palette" => PngWriter.Write(o, (x, y) => [x]),
            _ => PngWriter.Write(o with { Palette = null }, (x, y) => [0]),
        };
        Assert.Null(WebService.DecodePicture(png, "t", out var error));
        Assert.Contains(why, error);
    }

    private static byte[] Zlib(byte[] raw)
    {
        var m = new MemoryStream();
        // The inner using must end before ToArray, because disposing the ZLibStream writes the
        // last block and the checksum.
        using (var z = new System.IO.Compression.ZLibStream(m, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return m.ToArray();
    }

    /// <summary>
    /// Works on a copy, so the good picture stays intact, and changes a single bit.
    /// </summary>
    private static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x40; return c; }

    // ---- over the network ----

    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        // The limit is real time, not frames, since the answer comes over a socket. The condition
        // is tested after a step, so at least one frame runs.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    private static WebGet Get(HeadlessHost host, string url, bool picture)
    {
        // Makes this host's engine the current one until the method returns, so WebService.Current
        // is the right service even when a test has two hosts open.
        using var _ = host.Engine.Enter();
        var r = picture ? WebService.Current.GetPicture(url) : WebService.Current.GetText(url);
        Assert.True(StepUntil(host, () => r.IsDone), "request never completed");
        return r;
    }

    [Fact]
    public void A_picture_bomb_from_a_server_fails_and_its_address_is_not_asked_again_by_that_game()
    {
        var bomb = PngWriter.Bomb(1024, 1024, extraMiB: 64);
        // Raised in the server's handlers and read by the test, hence the Interlocked and Volatile
        // calls.
        int asked = 0;
        using var server = new LocalServer(new Dictionary<string, LocalServer.Route>
        {
            ["/bomb.png"] = (s, _) => { Interlocked.Increment(ref asked); return LocalServer.Respond(s, 200, "OK", "image/png", bomb); },
            ["/gone.png"] = (s, _) => { Interlocked.Increment(ref asked); return LocalServer.Respond(s, 404, "Not Found", "text/plain", "no"u8.ToArray()); },
        });
        using var host = TestHost.Started(_ => { });
        foreach (var path in new[] { "/bomb.png", "/gone.png" })
        {
            int before = Volatile.Read(ref asked);
            var first = Get(host, server.Url(path), picture: true);
            Assert.False(first.Succeeded);
            Assert.Null(first.Picture);
            Assert.Equal(before + 1, Volatile.Read(ref asked));

            // Asked again (the next scene's tile): the same failure at once, and the server never hears of it.
            var again = Get(host, server.Url(path), picture: true);
            // The remembered failure must carry the same kind, status and message as the first, so
            // a caller can't tell them apart.
            Assert.Equal((first.IsHttpError, first.StatusCode, first.Error), (again.IsHttpError, again.StatusCode, again.Error));
            Assert.Equal(before + 1, Volatile.Read(ref asked));
        }
        Assert.Contains("longer than its size", Get(host, server.Url("/bomb.png"), picture: true).Error);

        // Another game (a restart) asks once more.
        using var other = TestHost.Started(_ => { });
        Get(other, server.Url("/bomb.png"), picture: true);
        // One request for each of the two paths from the first host, then one from the second: the
        // memory belongs to an engine, not to the process.
        Assert.Equal(3, Volatile.Read(ref asked));
    }

    [Fact]
    public void An_unreachable_picture_is_tried_again()
    {
        // Port 0 lets the system choose a free port. It has to be read before Stop, while the
        // listener still has an endpoint.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();   // nothing listens there now: the connection is refused
        using var host = TestHost.Started(_ => { });
        Assert.True(Get(host, $"http://127.0.0.1:{port}/tile.png", picture: true).IsNetworkError);
        // A refused connection says nothing about the picture itself, so the address isn't put
        // among the refused ones and may be asked again.
        Assert.Equal(0, host.Engine.Service<WebService>().RefusedPictureCount);
    }

    [Theory]
    [InlineData("/to-file", true, null)]
    [InlineData("/utf7", false, "plain +AGEA-")]
    [InlineData("/odd-charset", false, "plain")]
    public void A_hostile_answer_ends_the_request_and_the_next_one_works(string path, bool fails, string? text)
    {
        // A web redirect to a file address must fail. The UTF-7 body must come back with its plus
        // sequence as sent, not decoded, and an unknown charset name must not lose the text.
        using var server = new LocalServer(new Dictionary<string, LocalServer.Route>
        {
            ["/to-file"] = (s, _) => s.WriteAsync("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray()).AsTask(),
            ["/utf7"] = (s, _) => LocalServer.Respond(s, 200, "OK", "text/plain; charset=utf-7", Encoding.ASCII.GetBytes("plain +AGEA-")),
            ["/odd-charset"] = (s, _) => LocalServer.Respond(s, 200, "OK", "text/plain; charset=\"x-no-such\"", Encoding.ASCII.GetBytes("plain")),
            ["/feed.json"] = (s, _) => LocalServer.Respond(s, 200, "OK", "application/json", "{}"u8.ToArray()),
        });
        using var host = TestHost.Started(_ => { });
        var r = Get(host, server.Url(path), picture: false);
        if (fails)
        {
            Assert.False(r.Succeeded);
            Assert.NotEqual("", r.Error);
        }
        else
        {
            Assert.True(r.Succeeded, r.Error);
            Assert.Equal(text, r.Text);
        }
        // Runs on the same host, so whatever the first answer did to the service would show here.
        Assert.True(Get(host, server.Url("/feed.json"), picture: false).Succeeded);
    }
}
