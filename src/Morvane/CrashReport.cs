using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;

namespace Morvane;

/// <summary>
/// What happens when the host itself fails (an exception the engine's per-callback guards never saw: the window's
/// input, the renderer, a service the frame calls): a report beside the log with the version, the exception, the
/// log's last lines and the options in force; what can still be saved is saved; the player is told where the
/// report is, on standard error always and in the window when it can still draw.
/// </summary>
public static class CrashReport
{
    /// <summary>The program's exit code after a failure of the host.</summary>
    public const int ExitCode = 1;
    public const int LogLines = 80;
    /// <summary>Older reports beyond this many are removed, so a game that keeps failing never fills the disk.</summary>
    public const int KeptReports = 10;

    /// <summary>
    /// Runs <paramref name="loop"/> (a host's frames); an exception escaping it is reported and becomes
    /// <see cref="ExitCode"/>. <paramref name="showInWindow"/> gets the title and the lines to show, when there is a window.
    /// </summary>
    public static int Guard(Func<int> loop, Engine engine, IReadOnlyList<string> args, TextWriter stderr, Action<string, IReadOnlyList<string>>? showInWindow = null)
    {
        try { return loop(); }
        catch (Exception ex) { return Fail(ex, engine, FolderOf(engine), args, stderr, showInWindow); }
    }

    /// <summary>The host failed with <paramref name="ex"/>; <paramref name="engine"/> is null when it failed before it had one.</summary>
    public static int Fail(Exception ex, Engine? engine, string? folder, IReadOnlyList<string> args, TextWriter stderr, Action<string, IReadOnlyList<string>>? showInWindow = null)
    {
        string? path = null;
        string? whyNot = null;
        // The card speaks the player's language; taken before the engine is closed. English when there is none.
        Morvane.Platform.UI.Words? words = null;
        try { words = engine?.Ui.Words; } catch (Exception) { }
        string Say(string key, string english) { try { return words?[key] is { Length: > 0 } t ? t : english; } catch (Exception) { return english; } }
        try { path = Write(ex, engine, folder, args, DateTimeOffset.Now); }
        catch (Exception e) { whyNot = e.Message; }

        if (engine != null)
        {
            try { engine.Log.Error($"The game stopped: {ex.GetType().Name}: {LogText.Cut(ex.Message)}" + (path != null ? $" (report: {path})" : "")); }
            catch (Exception) { }
            // Settings are on disk already; closing the engine drains what is still buffered (the event log, the
            // log file) and lets go of the data folder. Before anything that might wait for the player.
            try { engine.Dispose(); }
            catch (Exception e) { stderr.WriteLine($"Morvane: saving on the way out failed too: {LogText.Cut(e.Message)}"); }
        }

        stderr.WriteLine($"Morvane: the game stopped because of an error: {ex.GetType().Name}: {LogText.Cut(ex.Message)}");
        stderr.WriteLine(path != null ? $"Morvane: a crash report was written to {path}" : $"Morvane: no crash report could be written: {LogText.Cut(whyNot)}");
        stderr.Flush();

        if (showInWindow != null)
        {
            var lines = new List<string>
            {
                Say("crash.what", "Something went wrong and the game had to stop."),
                Say("crash.saved", "Your progress is saved: it is kept as you play."),
            };
            if (path != null)
            {
                lines.Add(Say("crash.report", "A report of what happened was written to:"));
                lines.Add(path);
                lines.Add(Say("crash.send", "Sending it with your feedback helps us mend it."));
            }
            else lines.Add(Say("crash.noReport", "No report could be written:") + " " + LogText.Cut(whyNot, 120));
            try { showInWindow(Say("crash.title", "Morvane has stopped"), lines); }
            catch (Exception e) { stderr.WriteLine($"Morvane: the window could not show the error: {LogText.Cut(e.Message)}"); }
        }
        return ExitCode;
    }

    /// <summary>
    /// A failure on another thread ends the process whatever is done about it; the report and the line on standard
    /// error are still written on the way.
    /// </summary>
    public static void WatchOtherThreads(Engine engine, IReadOnlyList<string> args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex) return;
            try
            {
                string path = Write(ex, engine, FolderOf(engine), args, DateTimeOffset.Now);
                Console.Error.WriteLine($"Morvane: the game stopped because of an error: {ex.GetType().Name}: {LogText.Cut(ex.Message)}");
                Console.Error.WriteLine($"Morvane: a crash report was written to {path}");
            }
            catch (Exception) { }
        };
    }

    /// <summary>The folder of the running engine's log (the data folder), if it has one.</summary>
    public static string? FolderOf(Engine engine)
    {
        try { return engine.Log.FilePath is { } log ? Path.GetDirectoryName(log) : engine.TryService<Platform.Settings.SettingsStore>()?.Folder; }
        catch (Exception) { return null; }
    }

    /// <summary>Writes the report and returns its path; throws when there is nowhere to write it.</summary>
    public static string Write(Exception ex, Engine? engine, string? folder, IReadOnlyList<string> args, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(folder)) throw new IOException("the game has no data folder to write it in");
        var text = new StringBuilder();
        text.Append("Morvane crash report\n\n");
        Line(text, "When", now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture));
        Line(text, "Version", "Morvane " + Program.Version());
        Line(text, "Runtime", $"{RuntimeInformation.FrameworkDescription} on {RuntimeInformation.OSDescription} ({RuntimeInformation.ProcessArchitecture})");
        Line(text, "Command line", args.Count == 0 ? "(none)" : string.Join(' ', args.Select(Quoted)));
        if (engine != null)
        {
            Line(text, "Scene", Try(() => engine.Scenes.ActiveScene.Name));
            Line(text, "Frame", Try(() => engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture)));
        }

        text.Append("\nWhat failed\n").Append(ex).Append("\n\nOptions in force\n");
        Options(text, engine);

        text.Append("\nLast lines of the log\n");
        var lines = LastLogLines(engine, folder);
        if (lines.Count == 0) text.Append("  (none)\n");
        foreach (var l in lines) text.Append("  ").Append(l).Append('\n');

        Directory.CreateDirectory(folder);
        string stem = "crash-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".txt");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.txt");
        using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
        {
            f.Write(new UTF8Encoding(false).GetBytes(text.ToString()));
            f.Flush(true);
        }
        Prune(folder, path);
        return path;
    }

    private static void Options(StringBuilder text, Engine? engine)
    {
        var o = engine?.TryService<GameOptions>();
        if (o == null) { text.Append("  (the options were not loaded in this run)\n"); return; }
        Line(text, "  Music volume", Try(() => o.MusicVolume + " %"));
        Line(text, "  Effects volume", Try(() => o.EffectsVolume + " %"));
        Line(text, "  Full screen", Try(() => o.Fullscreen ? "on" : "off"));
        Line(text, "  Vsync", Try(() => o.VSync ? "on" : "off"));
        Line(text, "  Frame cap", Try(() => o.FrameCap.ToString(CultureInfo.InvariantCulture)));
        Line(text, "  Smoothing", Try(() => Picture(o.Smoothing.ToString(), engine!.Service<IWindowSettings>().SmoothingInUse.ToString(), o.Smoothing == Smoothing.Auto)));
        Line(text, "  3D resolution", Try(() => Picture(o.RenderScale == 0 ? "Auto" : o.RenderScale + " %", engine!.Service<IWindowSettings>().RenderScaleInUse + " %", o.RenderScale == 0)));
        Line(text, "  Renderer", Try(() => Or(engine!.Service<IWindowSettings>().Renderer, "(none)")));
        Line(text, "  UI scale", Try(() => GameOptions.UiScaleName(o.UiScale)));
        Line(text, "  Pause when away", Try(() => o.PauseOnFocusLoss ? "on" : "off"));
        Line(text, "  Mute when away", Try(() => o.MuteOnFocusLoss ? "on" : "off"));
        Line(text, "  Captions", Try(() => o.Captions ? "on" : "off"));
        Line(text, "  Keys moved", Try(() => Or(o.Store.GetString(GameOptions.KeyBindingsKey), "none")));
        Line(text, "  Pad buttons moved", Try(() => Or(o.Store.GetString(GameOptions.PadBindingsKey), "none")));
        var launch = LaunchChoices.Of(engine!);
        if (launch.WindowMode || launch.FrameCap || launch.UiScale != null || launch.Smoothing != null || launch.RenderScale != null)
            Line(text, "  Chosen for this run", string.Join(", ", new[]
            {
                launch.WindowMode ? "window mode" : null, launch.FrameCap ? "frame cap" : null, launch.UiScale != null ? "UI scale" : null,
                launch.Smoothing != null ? "smoothing" : null, launch.RenderScale != null ? "3D resolution" : null,
            }.OfType<string>()));
    }

    /// <summary>The log's last lines: the running engine's, else the tail of the log file.</summary>
    private static List<string> LastLogLines(Engine? engine, string folder)
    {
        var result = new List<string>();
        try
        {
            if (engine != null)
            {
                var lines = engine.Log.Lines;
                for (int i = Math.Max(0, lines.Count - LogLines); i < lines.Count; i++)
                    result.Add($"[{lines[i].Level.ToString().ToLowerInvariant()}] {lines[i].Text}");
                if (result.Count > 0) return result;
            }
            var file = Directory.GetFiles(folder, "*.log").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            if (file != null && SafeFile.ReadCapped(file, 4 * 1024 * 1024, out _) is { } bytes)
            {
                var all = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                result.AddRange(all.Skip(Math.Max(0, all.Length - LogLines)));
            }
        }
        catch (Exception ex) { result.Add("(the log could not be read: " + ex.Message + ")"); }
        return result;
    }

    private static void Prune(string folder, string keep)
    {
        try
        {
            var old = Directory.GetFiles(folder, "crash-*.txt").Where(f => f != keep).OrderByDescending(File.GetLastWriteTimeUtc).Skip(KeptReports - 1);
            foreach (var f in old) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void Line(StringBuilder text, string name, string value) => text.Append(name).Append(": ").Append(value).Append('\n');

    private static string Try(Func<string> read)
    {
        try { return read(); }
        catch (Exception ex) { return $"(unreadable: {ex.GetType().Name})"; }
    }

    private static string Or(string value, string none) => value.Length == 0 ? none : value;

    /// <summary>A picture setting as chosen, with what auto came to.</summary>
    private static string Picture(string chosen, string inUse, bool auto) => auto ? $"{chosen} ({inUse})" : chosen;

    private static string Quoted(string arg) => LogText.Cut(arg.Length == 0 || arg.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? "\"" + arg.Replace("\"", "\\\"") + "\"" : arg, 200);
}
