using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Morvane.Platform.Core;

namespace Morvane.Platform.Raylib;

/// <summary>
/// What raylib and the sound system's libraries say about themselves goes to the game's log, not to the terminal:
/// raylib's messages through its log callback, and what ALSA prints straight to standard error while the sound
/// device opens (a machine without a sound card makes it print thirty lines) caught around the opening. Lines that
/// come before the engine's log exists wait for it. Until the window is open they are on standard error too: if
/// the display cannot be reached, the player (and a crash that may follow in the graphics driver) still says why.
/// </summary>
/// <remarks>
/// Process-wide on purpose: raylib has one window and one sound device per process, and one log callback.
/// </remarks>
public static unsafe class NativeLog
{
    private static readonly object gate = new();
    private static readonly List<(LogLevel Level, string Text)> waiting = new();
    private static Log? target;
    private static bool installed, windowOpen;
    private static Action<string>? openingFailed;

    /// <summary>The window is open: from now on nothing goes to standard error.</summary>
    public static void WindowOpened()
    {
        lock (gate) windowOpen = true;
    }

    /// <summary>Sends raylib's messages here from now on.</summary>
    public static void Install()
    {
        lock (gate)
        {
            if (installed) return;
            installed = true;
        }
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Runs <paramref name="open"/>, raylib's opening of the window, under watch. raylib goes on past a GLFW that
    /// could not start or could not make the window and crashes in its next call; GLFW says why first (raylib passes
    /// its errors on as warnings), so a GLFW error while the window opens is the window's failure:
    /// <paramref name="failed"/> hears GLFW's words inside raylib's call and must not return into it. That line
    /// waits for the log and stays off standard error, where the failure's own line says it.
    /// </summary>
    public static void WhileOpening(Action open, Action<string> failed)
    {
        lock (gate) openingFailed = failed;
        try { open(); }
        finally { lock (gate) openingFailed = null; }
    }

    /// <summary>What GLFW said went wrong, when <paramref name="message"/> (raylib's words) is one of its failures.</summary>
    internal static string? GlfwFailure(string message)
    {
        const string Error = "GLFW: Error: ", Description = "Description: ";
        if (message.StartsWith(Error, StringComparison.Ordinal))
        {
            int at = message.IndexOf(Description, StringComparison.Ordinal);
            string why = at < 0 ? message[Error.Length..] : message[(at + Description.Length)..];
            return LogText.Cut(why.Trim(), 160);
        }
        return message == "GLFW: Failed to initialize GLFW" ? "GLFW could not start" : null;
    }

    /// <summary>From now on lines go to <paramref name="log"/>, the waiting ones first.</summary>
    public static void AttachTo(Log log)
    {
        lock (gate)
        {
            target = log;
            foreach (var (level, text) in waiting) log.Write(level, text);
            waiting.Clear();
        }
    }

    public static void Detach(Log log)
    {
        lock (gate) if (target == log) target = null;
    }

    /// <summary>The lines that waited for a log that never came, on standard error (those not shown there already).</summary>
    public static void SpillToStandardError()
    {
        lock (gate)
        {
            foreach (var (level, text) in waiting) if (windowOpen || level == LogLevel.Info) Console.Error.WriteLine(text);
            waiting.Clear();
        }
    }

    private static void Write(LogLevel level, string text, bool terminal = true)
    {
        lock (gate)
        {
            if (terminal && !windowOpen && level != LogLevel.Info) Console.Error.WriteLine(text);
            if (target != null) target.Write(level, text);
            else if (waiting.Count < 500) waiting.Add((level, text));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string message = Raylib_cs.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // raylib's levels: 3 info, 4 warning, 5 error, 6 fatal.
            var kind = level >= 5 ? LogLevel.Error : level == 4 ? LogLevel.Warning : LogLevel.Info;
            Action<string>? failed;
            lock (gate) failed = openingFailed;
            if (failed != null && GlfwFailure(message) is { } why)
            {
                Write(kind, "raylib: " + message, terminal: false);
                failed(why);
                return;
            }
            Write(kind, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may leave a native callback.
        }
    }

    /// <summary>
    /// Runs <paramref name="open"/> (native code that may print to standard error, as ALSA does while a sound device
    /// opens) with standard error caught in a memory file, then logs each line it printed under <paramref name="source"/>.
    /// </summary>
    public static void Quietly(string source, Action open)
    {
        if (!OperatingSystem.IsLinux()) { open(); return; }
        int saved = -1, caught = -1;
        try
        {
            caught = Native.memfd_create("morvane-" + source, Native.MFD_CLOEXEC);
            saved = caught < 0 ? -1 : Native.dup(2);
            if (saved < 0 || Native.dup2(caught, 2) < 0)
            {
                if (saved >= 0) { Native.close(saved); saved = -1; }
                if (caught >= 0) { Native.close(caught); caught = -1; }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = caught = -1;
        }
        try
        {
            open();
        }
        finally
        {
            if (saved >= 0)
            {
                Native.dup2(saved, 2);
                Native.close(saved);
                foreach (var line in ReadBack(caught))
                    if (line.Length > 0) Write(LogLevel.Info, source + ": " + line);
            }
            if (caught >= 0) Native.close(caught);
        }
    }

    private static string[] ReadBack(int fd)
    {
        const int Cap = 64 * 1024;
        var buffer = new byte[Cap];
        int length = 0;
        if (Native.lseek(fd, 0, 0) != 0) return [];
        while (length < Cap)
        {
            int n;
            fixed (byte* p = &buffer[length]) n = (int)Native.read(fd, p, (nuint)(Cap - length));
            if (n <= 0) break;
            length += n;
        }
        return Encoding.UTF8.GetString(buffer, 0, length).Replace("\r", "").Split('\n');
    }

    private static class Native
    {
        public const uint MFD_CLOEXEC = 1;

        [DllImport("libc", SetLastError = true)]
        public static extern int memfd_create([MarshalAs(UnmanagedType.LPUTF8Str)] string name, uint flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int dup(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int dup2(int fd, int to);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern long lseek(int fd, long offset, int whence);

        [DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, byte* buffer, nuint count);
    }
}
