using System.Net;
using System.Net.Sockets;
using System.Text;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using StbImageSharp;

namespace Morvane.Platform.Web;

/// <summary>
/// GET of texts and pictures over one shared <see cref="HttpClient"/>. Bodies are streamed and cut at a cap
/// whatever the server announces; pictures are decoded by managed code and checked for size before decoding.
/// </summary>
public sealed class WebService : IDisposable
{
    public const int MaxTextBytes = 1 << 20;
    public const int MaxPictureBytes = 4 << 20;
    public const int MaxPictureSide = 4096;
    /// <summary>
    /// Width × height: 4 MiB of pixels once decoded, and as much again as a texture. A promotion tile is at most
    /// 400 pixels wide, so this is room to spare, while a scene's few tiles stay a few megabytes however large
    /// the pictures a feed names.
    /// </summary>
    public const int MaxPicturePixels = 1024 * 1024;

    private readonly Engine engine;
    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();

    /// <param name="loopbackOnly">Connect to this machine only (the headless host: tests never reach the outside).</param>
    public WebService(Engine engine, bool loopbackOnly = false)
    {
        this.engine = engine;
        LoopbackOnly = loopbackOnly;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            ConnectCallback = Connect,
        };
        // The client's own timeout is off because RunAsync applies the limit per request. With
        // ResponseHeadersRead the client's timeout would not cover reading the body, and it cannot
        // be changed once a request has been sent.
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Morvane/1.0");
    }

    /// <summary>The running engine's web service, for game code.</summary>
    public static WebService Current => Engine.Current.Service<WebService>();

    public bool LoopbackOnly { get; }

    /// <summary>Whole-request limit: connect, headers and body.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    public WebGet GetText(string url) => Begin(url, WebGetKind.Text);

    /// <summary>
    /// A picture. An address whose server answered with something that is not a usable picture (an error status,
    /// a body over the cap, a picture that does not decode) is not asked again while this engine runs: the same
    /// failure comes back at once. One that could not be reached (no connection, a time-out) is tried again.
    /// </summary>
    public WebGet GetPicture(string url) => Begin(url, WebGetKind.Picture);

    private readonly Dictionary<string, WebOutcome> refusedPictures = new(StringComparer.Ordinal);

    /// <summary>Picture addresses that are not fetched again, for the log and tests.</summary>
    public int RefusedPictureCount { get { lock (refusedPictures) return refusedPictures.Count; } }

    private WebGet Begin(string url, WebGetKind kind)
    {
        var request = new WebGet(url ?? "", kind);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(request, WebOutcome.Network("only http and https addresses can be fetched"));
            return request;
        }
        if (kind == WebGetKind.Picture)
        {
            WebOutcome known;
            bool refused;
            lock (refusedPictures) refused = refusedPictures.TryGetValue(request.Url, out known);
            if (refused)
            {
                Complete(request, known);
                return request;
            }
        }
        var timeout = Timeout;
        _ = Task.Run(() => RunAsync(request, uri, timeout));
        return request;
    }

    private async Task RunAsync(WebGet request, Uri uri, TimeSpan timeout)
    {
        WebOutcome outcome;
        CancellationTokenSource? linked = null;
        try
        {
            linked = CancellationTokenSource.CreateLinkedTokenSource(request.Cancel.Token, shutdown.Token);
            linked.CancelAfter(timeout);
            outcome = await FetchAsync(request.Kind, uri, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            outcome = WebOutcome.Network(request.Cancel.IsCancellationRequested ? "aborted" : $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            outcome = WebOutcome.Network(ex.Message);
        }
        catch (Exception ex)
        {
            // Whatever a hostile answer makes the client throw (a redirect to another scheme, a header it cannot
            // read) ends this request as a failure; a request that never completes would stall its caller for good.
            outcome = WebOutcome.Network(LogText.Cut(ex.Message));
        }
        finally
        {
            linked?.Dispose();
        }
        if (outcome.Lasting && request.Kind == WebGetKind.Picture)
            lock (refusedPictures) refusedPictures.TryAdd(request.Url, outcome);
        Complete(request, outcome);
    }

    private void Complete(WebGet request, WebOutcome outcome)
    {
        var log = engine.Log;
        // Finish sets plain properties and calls game handlers, so it is posted and not run on
        // this pool thread.
        engine.Post(() => request.Finish(outcome, log));
    }

    private async Task<WebOutcome> FetchAsync(WebGetKind kind, Uri uri, CancellationToken ct)
    {
        using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (status < 200 || status > 299)
            return new WebOutcome(false, true, status, LogText.Cut($"HTTP/{status} {response.ReasonPhrase}"), null, null, Lasting: true);

        int cap = kind == WebGetKind.Text ? MaxTextBytes : MaxPictureBytes;
        if (response.Content.Headers.ContentLength is long announced && announced > cap)
            return new WebOutcome(true, false, status, $"body over the {cap} byte limit", null, null, Lasting: true);

        var body = await ReadCappedAsync(response.Content, cap, ct).ConfigureAwait(false);
        if (body == null) return new WebOutcome(true, false, status, $"body over the {cap} byte limit", null, null, Lasting: true);

        if (kind == WebGetKind.Text)
            return new WebOutcome(false, false, status, null, DecodeText(body, response.Content.Headers.ContentType?.CharSet), null);

        var picture = DecodePicture(body, uri.AbsolutePath, out var error);
        return picture == null
            ? new WebOutcome(false, true, status, error, null, null, Lasting: true)
            : new WebOutcome(false, false, status, null, null, picture);
    }

    /// <summary>The body, or null once it passes <paramref name="cap"/> bytes (the rest is never read).</summary>
    private static async Task<ArraySegment<byte>?> ReadCappedAsync(HttpContent content, int cap, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        // Sized by the announced length when there is one (checked against the cap already), so a picture is read
        // into one buffer instead of a chain of doublings; a length that lies only costs a resize.
        int start = content.Headers.ContentLength is long announced && announced <= cap ? (int)announced + 1 : 64 * 1024;
        var buffer = new byte[Math.Min(cap + 1, start)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > cap) return null;
                Array.Resize(ref buffer, Math.Min(cap + 1, buffer.Length * 2));
            }
            int n = await stream.ReadAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            if (length > cap) return null;
        }
        return new ArraySegment<byte>(buffer, 0, length);
    }

    private static string DecodeText(ArraySegment<byte>? body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            // A character set the runtime refuses (unknown, or one it no longer decodes, such as UTF-7) reads as UTF-8.
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException) { }
        }
        var b = body!.Value;
        return encoding.GetString(b.Array!, b.Offset, b.Count);
    }

    /// <summary>
    /// Decodes a PNG or a JPEG, known by its signature (no other format's decoder ever sees outside bytes); a picture
    /// that lies about its size, is too large or breaks off only fails. A PNG is inflated only as far as its header
    /// allows, so a small file that would unpack to gigabytes is refused at the picture's own size.
    /// </summary>
    internal static ImageData? DecodePicture(ArraySegment<byte>? body, string name, out string error)
    {
        error = "";
        var b = body!.Value;
        if (PngDecoder.HasSignature(b.AsSpan()))
        {
            var png = PngDecoder.Decode(b.Array!, b.Offset, b.Count, MaxPictureSide, MaxPicturePixels, name, out error);
            if (png == null) error = "picture could not be decoded: " + error;
            return png;
        }
        if (!IsJpeg(b))
        {
            error = "not a PNG or JPEG picture";
            return null;
        }
        try
        {
            // A JPEG's decoder needs memory in proportion to the size its header gives, which is checked first.
            using (var probe = new MemoryStream(b.Array!, b.Offset, b.Count, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null) { error = "not a picture"; return null; }
                var i = info.Value;
                if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxPictureSide || i.Height > MaxPictureSide || (long)i.Width * i.Height > MaxPicturePixels)
                {
                    error = $"picture size {i.Width}×{i.Height} out of range";
                    return null;
                }
            }
            var bytes = b.Offset == 0 && b.Count == b.Array!.Length ? b.Array! : b.ToArray();
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Width <= 0 || image.Height <= 0 || image.Width > MaxPictureSide || image.Height > MaxPictureSide
                || (long)image.Width * image.Height > MaxPicturePixels
                || image.Data == null || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "picture could not be decoded";
                return null;
            }
            return new ImageData(image.Width, image.Height, image.Data, name);
        }
        catch (Exception ex)   // hostile data may trip any check inside the decoder
        {
            error = "picture could not be decoded: " + ex.Message;
            return null;
        }
    }

    private static bool IsJpeg(ArraySegment<byte> b)
    {
        var span = b.AsSpan();
        return span.Length >= 3 && span[0] == 0xFF && span[1] == 0xD8 && span[2] == 0xFF;
    }

    /// <summary>
    /// The handler calls this for each new connection, including one opened to follow a redirect,
    /// so the loopback rule is not limited to the first address.
    /// </summary>
    private async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        var endpoint = context.DnsEndPoint;
        IPAddress[] addresses = IPAddress.TryParse(endpoint.Host, out var literal)
            ? new[] { literal }
            : await Dns.GetHostAddressesAsync(endpoint.Host, ct).ConfigureAwait(false);
        if (LoopbackOnly)
        {
            // Filters resolved addresses, not the host name, and the connection uses this same
            // list with no second lookup. A name with both local and outside addresses keeps only
            // the local ones.
            addresses = Array.FindAll(addresses, IPAddress.IsLoopback);
            if (addresses.Length == 0) throw new HttpRequestException($"'{endpoint.Host}' is not on this machine; this host only connects locally");
        }
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, endpoint.Port, ct).ConfigureAwait(false);
            // The stream now owns the socket and closes it. Until this point nothing else does,
            // hence the Dispose in the catch.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // Cancels first so that running fetches stop waiting; the source is disposed last because
        // cancelling a disposed one throws.
        shutdown.Cancel();
        client.Dispose();
        shutdown.Dispose();
    }
}
