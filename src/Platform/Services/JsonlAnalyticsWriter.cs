using System.Text.Json;
using System.Threading.Channels;
using Morvane.Platform.Core;

namespace Morvane.Platform.Services;

/// <summary>
/// Appends one JSON line per event to a file from a background task, so sending never waits for the disk.
/// Disposing drains what is queued, then closes the file.
/// </summary>
public sealed class JsonlAnalyticsWriter : IDisposable
{
    private readonly Channel<AnalyticsEvent> queue = Channel.CreateUnbounded<AnalyticsEvent>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task worker;
    private readonly Log? log;
    private int disposed;

    public JsonlAnalyticsWriter(string path, Log? log = null)
    {
        Path = path;
        this.log = log;
        worker = Task.Run(() => RunAsync(path));
    }

    public string Path { get; }

    /// <summary>Never blocks: the queue is unbounded and the writer drains it.</summary>
    public void Enqueue(AnalyticsEvent e)
    {
        if (!queue.Writer.TryWrite(e)) log?.Warning("Analytics event '" + e.Name + "' arrived after the log was closed");
    }

    /// <summary>Past this size the file becomes "NAME.1" (one previous file is kept) and a new one starts.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Opens the file for appending: only a regular file, rotated when it is full, and starting on a fresh line
    /// (a killed session may have left half an event, which must not swallow the next session's first one).
    /// </summary>
    private FileStream? Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var kind = SafeFile.KindOf(path, followLinks: false);
            if (kind == FileKind.Regular && new FileInfo(path).Length >= MaxFileBytes)
                File.Move(path, path + ".1", overwrite: true);
            // Never through a link, never waiting on a FIFO: anything but a file at the name is moved aside.
            var file = SafeFile.OpenForWrite(path, FileMode.OpenOrCreate, what => log?.Warning("Analytics log: " + what), FileAccess.ReadWrite, 4096);
            long length = file.Length;
            if (length > 0)
            {
                file.Position = length - 1;
                bool fresh = file.ReadByte() == '\n';
                file.Position = length;
                if (!fresh) file.WriteByte((byte)'\n');
            }
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Warning("Analytics log could not be opened: " + ex.Message);
            return null;
        }
    }

    private async Task RunAsync(string path)
    {
        FileStream? file = Open(path);
        using var buffer = new MemoryStream();
        using var json = new Utf8JsonWriter(buffer);
        var reader = queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (reader.TryRead(out var e))
                {
                    if (file == null) continue;
                    buffer.SetLength(0);
                    json.Reset(buffer);
                    Write(json, e);
                    json.Flush();
                    buffer.WriteByte((byte)'\n');
                    try
                    {
                        if (file.Length + buffer.Length > MaxFileBytes)
                        {
                            file.Dispose();
                            file = Open(path);
                            if (file == null) continue;
                        }
                        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                    }
                    catch (Exception ex) when (ex is IOException or ArgumentOutOfRangeException)
                    {
                        log?.Warning("Analytics log write failed: " + ex.Message);
                        file?.Dispose();
                        file = null;
                    }
                }
                try { file?.Flush(); } catch (Exception ex) when (ex is IOException or ArgumentOutOfRangeException) { }
            }
        }
        finally
        {
            file?.Dispose();
        }
    }

    internal static void Write(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        w.WriteString("time", e.UtcTime.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("channel", e.Channel == AnalyticsChannel.EventSdk ? "event_sdk" : "engine_service");
        w.WriteString("name", e.Name);
        // An array keeps the parameters' order, which the event SDK defines.
        w.WriteStartArray("params");
        foreach (var p in e.Parameters)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            switch (p.Kind)
            {
                case AnalyticsValueKind.Text: w.WriteString("value", p.Text); break;
                case AnalyticsValueKind.Integer: w.WriteNumber("value", p.Integer); break;
                default:
                    // JSON has no NaN or infinity.
                    if (double.IsFinite(p.Real)) w.WriteNumber("value", p.Real); else w.WriteNull("value");
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.Writer.TryComplete();
        try
        {
            if (!worker.Wait(TimeSpan.FromSeconds(5))) log?.Warning("Analytics log did not finish writing in time");
        }
        catch (AggregateException ex) { log?.Warning("Analytics log writer failed: " + ex.InnerException?.Message); }
    }
}
