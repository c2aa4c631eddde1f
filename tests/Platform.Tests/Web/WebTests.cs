/*
 * Fetches texts and pictures through WebService from a local server and checks what the caller
 * sees. In the usual path, Fetch puts a Fetcher script into the host's scene, the script yields
 * its request, and StepUntil runs frames until the sequence resumes. Tests of aborting and of
 * completion handlers call WebService.Current directly instead. Each test starts its own host, and
 * its own server where it needs one, so timeouts and remembered failures don't carry over.
 */
using System.Collections;
using System.Text;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Web;
using Morvane.TestSupport;

namespace Morvane.Platform.Tests.Web;

public class WebTests
{
    /// <summary>A script that fetches in a sequence, as game code does, and keeps what it saw on completion.</summary>
    private sealed class Fetcher : Script
    {
        public string Url = "";
        public WebGetKind Kind;
        public WebGet? Request;
        public bool Resumed;
        /// <summary>
        /// Noted inside the sequence at the moment it resumes; reading IsDone later from the test
        /// couldn't show that it was already set then.
        /// </summary>
        public bool DoneWhenResumed;

        /// <summary>
        /// Url and Kind must be filled in before this runs, as Fetch below does right after adding
        /// the component and before the first step.
        /// </summary>
        protected internal override void OnStart() => StartSequence(Fetch());

        private IEnumerator Fetch()
        {
            var web = WebService.Current;
            Request = Kind == WebGetKind.Text ? web.GetText(Url) : web.GetPicture(Url);
            // Yielding the request parks the sequence until the request ends. Failures have to
            // resume it too, or Fetch would run into its deadline.
            yield return Request;
            Resumed = true;
            DoneWhenResumed = Request.IsDone;
        }
    }

    /// <summary>
    /// Red is x times 100, green is y times 200, so each pixel differs and swapped rows or columns
    /// would be noticed.
    /// </summary>
    private static readonly byte[] Picture = LocalServer.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255));

    // A 16×8 baseline JPEG: red on the left half, blue on the right.
    private static readonly byte[] Jpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAIABADAREAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD5Lr+cz/aQ+Y6/6MD/AAXP/9k=");

    // A valid 2×2 24-bit BMP: a format the decoder knows, but not one a download may be.
    private static readonly byte[] Bitmap =
    [
        0x42, 0x4D, 70, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0, 2, 0, 0, 0, 2, 0, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0,
        16, 0, 0, 0, 0x13, 0x0B, 0, 0, 0x13, 0x0B, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 255, 0, 255, 0, 0, 0, 255, 0, 0, 255, 255, 255, 0, 0,
    ];

    /// <summary>
    /// One route for each kind of answer, good or bad. Those that send no length make the client
    /// count bytes itself. The tiny compressed bodies behind large headers let size checks be
    /// tested without sending the pixels.
    /// </summary>
    private static LocalServer Server() => new(new Dictionary<string, LocalServer.Route>
    {
        ["/feed.json"] = (s, _) => LocalServer.Respond(s, 200, "OK", "application/json; charset=utf-8", Encoding.UTF8.GetBytes("{\"games\":[\"Zoë\"]}")),
        ["/gone"] = (s, _) => LocalServer.Respond(s, 404, "Not Found", "text/plain", "nope"u8.ToArray()),
        ["/broken"] = (s, _) => LocalServer.Respond(s, 500, "Internal Server Error", "text/plain", Array.Empty<byte>()),
        ["/stall"] = async (s, ct) =>
        {
            // Promises 100 bytes, sends 5 and then waits until the token is cancelled, so the
            // client is left in the middle of a body.
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nfirst"u8.ToArray(), ct);
            await s.FlushAsync(ct);
            await Task.Delay(Timeout.Infinite, ct);
        },
        // No length announced: the cap must be found while reading.
        ["/endless"] = async (s, ct) =>
        {
            await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"u8.ToArray(), ct);
            // Sent over and over until the token is cancelled, so only the client's own limit ends
            // the download.
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            while (!ct.IsCancellationRequested) await s.WriteAsync(chunk, ct);
        },
        ["/just-under-cap.txt"] = (s, _) => LocalServer.Respond(s, 200, "OK", "text/plain", Filled(WebService.MaxTextBytes), sendLength: false),
        ["/just-over-cap.txt"] = (s, _) => LocalServer.Respond(s, 200, "OK", "text/plain", Filled(WebService.MaxTextBytes + 1), sendLength: false),
        ["/announced-huge.png"] = (s, _) => s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 999999999\r\n\r\n"u8.ToArray()).AsTask(),
        ["/big.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", Filled(WebService.MaxPictureBytes + 1), sendLength: false),
        ["/tile.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", Picture),
        ["/truncated.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", Picture[..(Picture.Length - 20)]),
        ["/garbage.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", Filled(3000)),
        ["/giant.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", LocalServer.PngWithHeader(60000, 60000, new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 })),
        ["/wide.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", LocalServer.PngWithHeader(4097, 1, new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 })),
        ["/photo.jpg"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/jpeg", Jpeg),
        ["/bitmap.bmp"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/bmp", Bitmap),
        // Each side within the limit, the two together over the pixel cap.
        ["/many-pixels.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", LocalServer.PngWithHeader(4096, 1025, new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 })),
        ["/lying-header.png"] = (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", LocalServer.PngWithHeader(64, 64, new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 })),
    });

    /// <summary>
    /// The letter a is one byte in ASCII and UTF-8, so n bytes decode to n characters. The same
    /// filler serves as picture data that is no picture.
    /// </summary>
    private static byte[] Filled(int n) { var b = new byte[n]; Array.Fill(b, (byte)'a'); return b; }

    private static Fetcher Fetch(HeadlessHost host, string url, WebGetKind kind)
    {
        var f = new GameObject("Fetcher").AddComponent<Fetcher>();
        f.Url = url; f.Kind = kind;
        // Waits for the script to resume, not just for the request to be done, so each test that
        // uses this also proves that the waiting sequence wakes up.
        Assert.True(StepUntil(host, () => f.Resumed), "request never completed");
        return f;
    }

    /// <summary>Headless frames run faster than real time; the network does not, so wait in real time too.</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        // Fifteen seconds of real time. After each frame there is a short sleep, which gives the
        // server and the network a chance to run.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public void A_text_arrives_on_the_main_thread_and_resumes_the_waiting_sequence()
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        var f = Fetch(host, server.Url("/feed.json"), WebGetKind.Text);
        var r = f.Request!;
        Assert.True(f.DoneWhenResumed);
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal(200, r.StatusCode);
        // The ë takes two bytes in UTF-8, so this also shows that the body was decoded by its
        // charset.
        Assert.Equal("{\"games\":[\"Zoë\"]}", r.Text);
    }

    /// <summary>
    /// The second route sends an empty body, so the error text can't depend on the server giving an
    /// explanation.
    /// </summary>
    [Theory]
    [InlineData("/gone", 404)]
    [InlineData("/broken", 500)]
    public void An_error_status_is_an_http_error_with_its_code(string path, int status)
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        var r = Fetch(host, server.Url(path), WebGetKind.Text).Request!;
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(status, r.StatusCode);
        Assert.Contains(status.ToString(), r.Error);
        // The first route does send a body, "nope", but the body of an error answer is not handed
        // on as text.
        Assert.Equal("", r.Text);
    }

    [Fact]
    public void A_stalled_server_times_out_or_is_aborted_as_a_network_error()
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        // Has to be set before the request starts. The server sends "first" and then stops, so the
        // time limit must also cover reading the body, and the part received is dropped.
        host.Engine.Service<WebService>().Timeout = TimeSpan.FromMilliseconds(300);
        var r = Fetch(host, server.Url("/stall"), WebGetKind.Text).Request!;
        Assert.True(r.IsNetworkError);
        Assert.Contains("timed out", r.Error);
        Assert.Equal("", r.Text);

        // Raised well above StepUntil's fifteen seconds, so only Abort can end the second request.
        host.Engine.Service<WebService>().Timeout = TimeSpan.FromSeconds(30);
        var aborted = WebService.Current.GetText(server.Url("/stall"));
        // A few frames show that the request is really pending; otherwise the abort would prove
        // nothing.
        host.Step(3);
        Assert.False(aborted.IsDone);
        aborted.Abort();
        // Frames are run after Abort because completion is delivered through the host's steps, and
        // the test doesn't assume that it is immediate.
        Assert.True(StepUntil(host, () => aborted.IsDone));
        Assert.True(aborted.IsNetworkError);
        Assert.Equal("aborted", aborted.Error);
    }

    /// <summary>
    /// The "just under" body is exactly MaxTextBytes long, so the cap itself is allowed and one
    /// byte more is not. The announced-huge route sends headers only: the length alone must be
    /// enough to refuse it.
    /// </summary>
    [Theory]
    [InlineData("/just-under-cap.txt", WebGetKind.Text, true)]
    [InlineData("/just-over-cap.txt", WebGetKind.Text, false)]
    [InlineData("/endless", WebGetKind.Text, false)]
    [InlineData("/announced-huge.png", WebGetKind.Picture, false)]
    [InlineData("/big.png", WebGetKind.Picture, false)]
    public void Bodies_are_cut_at_their_cap_whatever_the_server_announces(string path, WebGetKind kind, bool fits)
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        var r = Fetch(host, server.Url(path), kind).Request!;
        if (fits)
        {
            Assert.True(r.Succeeded, r.Error);
            Assert.Equal(WebService.MaxTextBytes, r.Text.Length);
        }
        else
        {
            // Going over the cap counts as a network error even though the server answered 200,
            // unlike a picture that arrives whole but can't be decoded.
            Assert.True(r.IsNetworkError);
            Assert.Contains("limit", r.Error);
            // What was read before the cut must not leak out as a partial result.
            Assert.Equal("", r.Text);
            Assert.Null(r.Picture);
        }
    }

    [Fact]
    public void A_picture_is_decoded_to_rgba_pixels()
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        var r = Fetch(host, server.Url("/tile.png"), WebGetKind.Picture).Request!;
        Assert.True(r.Succeeded, r.Error);
        var p = r.Picture!;
        Assert.Equal((3, 2), (p.Width, p.Height));
        // Pixels run row by row, four bytes each: pixel 1 * 3 + 2 = 5 starts at byte 20. Its red
        // is 2 * 100 and its green 1 * 200.
        int i = (1 * 3 + 2) * 4;   // x 2, y 1
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, p.Pixels[i..(i + 4)]);
    }

    [Fact]
    public void A_jpeg_is_decoded_too()
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        var r = Fetch(host, server.Url("/photo.jpg"), WebGetKind.Picture).Request!;
        Assert.True(r.Succeeded, r.Error);
        var p = r.Picture!;
        Assert.Equal((16, 8), (p.Width, p.Height));
        // Lossy, so near: red at the left edge, blue at the right.
        int right = (3 * 16 + 15) * 4, left = 3 * 16 * 4;
        // Both samples are in row 3, at bytes 192 and 252. Offset 0 is red and offset 2 is blue,
        // so the wide margins allow for JPEG loss but not for swapped channels.
        Assert.True(p.Pixels[left] > 180 && p.Pixels[left + 2] < 80, "the left should be red");
        Assert.True(p.Pixels[right] < 80 && p.Pixels[right + 2] > 180, "the right should be blue");
    }

    /// <summary>
    /// Where the reason is null, any non-empty error will do. The two size limits are tried apart:
    /// 4097×1 breaks the limit on a side, while 4096×1025 keeps to it but has 4,198,400 pixels in
    /// all.
    /// </summary>
    [Theory]
    [InlineData("/bitmap.bmp", "not a PNG or JPEG")]
    [InlineData("/many-pixels.png", "out of range")]
    [InlineData("/truncated.png", null)]
    [InlineData("/garbage.png", "not a PNG or JPEG")]
    [InlineData("/giant.png", null)]
    [InlineData("/wide.png", "out of range")]
    [InlineData("/lying-header.png", null)]
    public void A_hostile_or_broken_picture_only_fails(string path, string? why)
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        var r = Fetch(host, server.Url(path), WebGetKind.Picture).Request!;
        Assert.False(r.Succeeded);
        // The server answered 200, yet a picture that can't be used is reported as an HTTP error
        // and not as a network error.
        Assert.True(r.IsHttpError);
        Assert.Null(r.Picture);
        Assert.NotEqual("", r.Error);
        if (why != null) Assert.Contains(why, r.Error);
        // One more frame after the failure, to show that it doesn't surface as an exception in the
        // host.
        host.Step();   // the game goes on
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData("")]
    // The headless host reaches this machine only.
    [InlineData("http://10.255.255.1/feed.json")]
    public void Other_schemes_and_other_machines_are_refused(string url)
    {
        // No server is started, since none of these addresses may be contacted. The refusal still
        // arrives as a finished request, so the script resumes as it would after any other
        // failure.
        using var host = TestHost.Started(_ => { });
        var r = Fetch(host, url, WebGetKind.Text).Request!;
        Assert.True(r.IsNetworkError);
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public void A_throwing_completion_handler_is_logged_and_the_others_still_run()
    {
        using var server = Server();
        using var host = TestHost.Started(_ => { });
        // Started directly so that handlers can be attached before the first step; completion is
        // delivered during steps, so neither handler can miss it.
        var r = WebService.Current.GetText(server.Url("/feed.json"));
        bool second = false;
        // The throwing handler is added first, so the one after it runs only if the exception is
        // caught for each handler separately.
        r.Completed += _ => throw new InvalidOperationException("handler broke");
        r.Completed += _ => second = true;
        Assert.True(StepUntil(host, () => r.IsDone));
        Assert.True(second);
        // The exception must not vanish: its message has to reach the host's log as an error.
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("handler broke"));
    }
}
