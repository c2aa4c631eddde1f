using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Web;

public enum WebGetKind { Text, Picture }

/// <summary>
/// One GET of a text or a picture. A sequence can <c>yield return</c> it; every result field is set on the main
/// thread at once, at the start of a frame, so game code never sees a half-finished request.
/// </summary>
public sealed class WebGet : IWaitCondition
{
    private volatile bool done;
    internal readonly CancellationTokenSource Cancel = new();

    internal WebGet(string url, WebGetKind kind) { Url = url; Kind = kind; }

    public string Url { get; }
    public WebGetKind Kind { get; }

    public bool IsDone => done;
    public bool KeepWaiting => !done;

    /// <summary>No answer: refused address, no connection, time-out, body over the cap, abort.</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>The server answered with a status outside 200–299, or with a picture that could not be decoded.</summary>
    public bool IsHttpError { get; private set; }
    public int StatusCode { get; private set; }
    public string Error { get; private set; } = "";

    public string Text { get; private set; } = "";
    public ImageData? Picture { get; private set; }

    public bool Succeeded => done && !IsNetworkError && !IsHttpError;

    /// <summary>Called on the main thread when the request ends, however it ends.</summary>
    public event Action<WebGet>? Completed;

    /// <summary>Gives up; the request ends as a network error at the next frame.</summary>
    public void Abort()
    {
        try { Cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal void Finish(in WebOutcome outcome, Log log)
    {
        if (done) return;
        IsNetworkError = outcome.NetworkError;
        IsHttpError = outcome.HttpError;
        StatusCode = outcome.Status;
        Error = outcome.Error ?? "";
        Text = outcome.Text ?? "";
        Picture = outcome.Picture;
        done = true;
        Cancel.Dispose();
        var handlers = Completed;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<WebGet>)h)(this); }
            catch (Exception ex) { log.Exception(h.Target, "web request completion", ex); }
        }
    }
}

/// <param name="Lasting">The server answered, and its answer would be the same again: not worth asking twice.</param>
internal readonly record struct WebOutcome(bool NetworkError, bool HttpError, int Status, string? Error, string? Text, ImageData? Picture, bool Lasting = false)
{
    public static WebOutcome Network(string error) => new(true, false, 0, error, null, null);
}
