/*
 * Answers loopback HTTP requests with whatever bytes a test's route writes, and builds PNG data
 * for such routes to send. The constructor binds and starts accepting, so Port and Url work once
 * it returns. Each connection gets its own task, which reads one request head, looks up the path
 * and hands the stream to the route. One cancellation source ends the accept loop and reaches each
 * route through its token. The PNG methods are static and share no state with the server.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Morvane.TestSupport;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, answering each path with raw bytes the test controls
/// (so it can lie about lengths, stall or stream without end). Stopped when disposed.
/// </summary>
public sealed class LocalServer : IDisposable
{
    /// <summary>
    /// A route writes the entire response, status line and headers included; Respond does that for
    /// ordinary cases. A route that stalls should wait on the token, which Dispose cancels.
    /// </summary>
    public delegate Task Route(Stream client, CancellationToken ct);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Route> routes;
    private readonly Task loop;

    public LocalServer(Dictionary<string, Route> routes)
    {
        this.routes = routes;
        listener.Start();
        // The listener was bound to port 0, so the number the system picked is known only after
        // Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled route doesn't block the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string path = await ReadRequestPath(stream);
                // The match is exact and includes any query string: "/a?x=1" does not find "/a".
                if (routes.TryGetValue(path, out var route)) await route(stream, stop.Token);
                else await Respond(stream, 404, "Not Found", "text/plain", "missing"u8.ToArray());
                await stream.FlushAsync();
            }
            catch (Exception) { }   // the client hung up or the test ended
        }
    }

    private static async Task<string> ReadRequestPath(Stream s)
    {
        var header = new StringBuilder();
        var one = new byte[1];
        // Reading single bytes stops exactly at the blank line, leaving any request body unread.
        while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one) == 0) throw new IOException("closed");
            header.Append((char)one[0]);
        }
        // "GET /a.png HTTP/1.1" split on spaces gives "/a.png" at index 1.
        return header.ToString().Split(' ')[1];
    }

    /// <summary>
    /// Without sendLength, only the connection closing marks the end of the body; Serve closes it
    /// when the route returns.
    /// </summary>
    public static async Task Respond(Stream s, int status, string reason, string type, byte[] body, bool sendLength = true)
    {
        string head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nConnection: close\r\n"
                      + (sendLength ? $"Content-Length: {body.Length}\r\n" : "") + "\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head));
        await s.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(2000); } catch (AggregateException) { }
    }

    // ---- a small PNG writer for fixtures ----

    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        // Each row takes 1 + 4 * width bytes, so a 2 by 3 image gives 27 bytes before compression.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);   // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a);
            }
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because disposing writes the end of
        // the compressed data.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        return PngWithHeader(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header claims any size, with correct chunk checksums, around the given image data.</summary>
    public static byte[] PngWithHeader(int width, int height, byte[] idat)
    {
        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, width); WriteBE(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 6;   // 8-bit RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, data.Length); s.Write(len);
        // The checksum covers type and data but not the length field.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4]; WriteBE(crc, 0, (int)Crc32(typed)); s.Write(crc);
    }

    private static void WriteBE(byte[] b, int at, int v)
    {
        // Most significant byte first, as PNG requires: 258 becomes 0, 0, 1, 2.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
