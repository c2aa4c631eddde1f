using System.Text;

namespace Morvane.Platform.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, double RealTime);

/// <summary>
/// The debug log: every line kept in order (tests read it), echoed to a file beside the settings when one is set.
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

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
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
        var line = new LogLine(level, text, clock());
        lock (gate)
        {
            lines.Add(line);
            if (file != null)
            {
                try { file.WriteLine(Prefix(level) + text); } catch (IOException) { file = null; }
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

    /// <summary>A copy of every line so far, in order.</summary>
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
