using System.Text;

namespace Morvane.Platform.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, double RealTime);

/// <summary>
/// The debug log: the lines kept in order (tests read them; a long session keeps the latest
/// <see cref="MaxLinesInMemory"/>), echoed to a file beside the settings when one is set.
/// Lines may arrive from worker threads (web completions, SDK stand-ins), so appends are locked.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<LogLine> lines = new();
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly Func<double> clock;

    public Log(Func<double>? realClock = null) { clock = realClock ?? (() => 0); }

    /// <summary>Also mirror lines to the console (the window host does, tests don't).</summary>
    public bool Echo { get; set; }

    /// <summary>Raised for each line, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>The most a session writes to its log file; past it one line says so and the rest stays in memory.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private long fileBytes;

    /// <summary>
    /// Lines held in memory at most. A session that plays for hours must not grow without end; past the cap the
    /// oldest half is let go in one step, so appends stay cheap.
    /// </summary>
    public const int MaxLinesInMemory = 50_000;

    /// <summary>Lines let go from memory so far (the file, within its own cap, still has them).</summary>
    public long Dropped { get { lock (gate) return dropped; } }

    private long dropped;

    /// <summary>
    /// Mirrors lines to <paramref name="path"/>. The previous session's file is kept as "NAME.1" (the log of a
    /// session that crashed is the one worth reading after a restart). Only a regular file is written: a link
    /// would aim the game's writes at another file, a FIFO would hang the start.
    /// </summary>
    /// <summary>The file the log is written to (as asked for; null before <see cref="OpenFile"/>).</summary>
    public string? FilePath { get; private set; }

    public void OpenFile(string path)
    {
        FilePath = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var kind = SafeFile.KindOf(path, followLinks: false);
            var mode = FileMode.CreateNew;
            if (kind == FileKind.Regular)
            {
                string previous = path + ".1";
                try
                {
                    if (SafeFile.KindOf(previous, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
                        throw new IOException($"'{previous}' is not a regular file");
                    File.Move(path, previous, overwrite: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Better one long file than losing the last session's lines.
                    mode = FileMode.Append;
                    Write(LogLevel.Warning, "Previous log could not be kept aside: " + ex.Message);
                }
            }
            // Never through a link, never waiting on a FIFO: anything but a file at the name is moved aside.
            var stream = SafeFile.OpenForWrite(path, mode, what => Write(LogLevel.Warning, "Log file: " + what), FileAccess.Write, 4096);
            lock (gate)
            {
                fileBytes = stream.Length;
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
        }
        catch (Exception ex)
        {
            Write(LogLevel.Warning, "Log file could not be opened: " + ex.Message);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        // A value from outside (an option, a stored text, an exception message quoting one) can be huge.
        if (text.Length > LogText.MaxLine) text = text[..LogText.MaxLine] + "…";
        var line = new LogLine(level, text, clock());
        lock (gate)
        {
            if (lines.Count >= MaxLinesInMemory)
            {
                int drop = MaxLinesInMemory / 2;
                lines.RemoveRange(0, drop);
                dropped += drop;
            }
            lines.Add(line);
            if (file != null)
            {
                try
                {
                    string prefix = Prefix(level);
                    fileBytes += prefix.Length + text.Length + 1;
                    if (fileBytes <= MaxFileBytes) file.WriteLine(prefix + text);
                    else
                    {
                        file.WriteLine("[warning] Log file reached its size limit; later lines are not written to disk");
                        file.Dispose();
                        file = null;
                    }
                }
                // A file past what the file system (or a size limit) allows is reported by the runtime as an
                // argument out of range: the log goes on in memory either way.
                catch (Exception ex) when (ex is IOException or ArgumentOutOfRangeException) { file = null; }
            }
        }
        if (Echo) Console.WriteLine(Prefix(level) + text);
        LineWritten?.Invoke(line);
    }

    /// <summary>A callback or sequence failed: say where, so the fault can be found, and carry on.</summary>
    public void Exception(object? where, string callback, Exception ex)
    {
        string place = where switch
        {
            Component c => $"{c.GameObject.Path} ({c.GetType().Name}).{callback}",
            GameObject g => $"{g.Path}.{callback}",
            null => callback,
            _ => $"{where}.{callback}",
        };
        Error($"Exception in {place}: {ex.GetType().Name}: {ex.Message}");
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };

    /// <summary>A copy of the lines held, in order.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (gate) return lines.ToArray(); } }

    public IReadOnlyList<string> Texts { get { lock (gate) return lines.ConvertAll(l => l.Text); } }

    public bool Contains(string text)
    {
        lock (gate)
        {
            foreach (var l in lines) if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int Count { get { lock (gate) return lines.Count; } }

    public void Dispose()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }
}
