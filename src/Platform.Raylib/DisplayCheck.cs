using System.Runtime.InteropServices;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Whether a window can open at all. raylib carries on when the window system cannot be reached and then crashes
/// the process, so the game asks the X server first (raylib's Linux build speaks X11 only; a Wayland desktop serves
/// it through Xwayland and sets DISPLAY). The connection that asked stays open until the window is open: were it
/// closed first, it could be the server's last client, and a server that resets (or quits) as its last client
/// leaves would refuse the window's own connection a moment later.
/// </summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    private nint x11, connection;
    private delegate* unmanaged<nint, int> close;

    /// <summary>Why no window can open here, or null when one can (or when this check cannot tell).</summary>
    public string? Problem { get; }

    /// <summary>The display asked for, as DISPLAY names it ("" when unset).</summary>
    public string Display { get; }

    private DisplayCheck(string display, string? problem)
    {
        Display = display;
        Problem = problem;
    }

    /// <summary>Asks the display; dispose once the window is open (or has failed to) to let the question's connection go.</summary>
    public static DisplayCheck Open()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(display, null);
        if (display.Length == 0) return new DisplayCheck(display, "no window could be opened: there is no display (DISPLAY is not set)");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return new DisplayCheck(display, null);
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return new DisplayCheck(display, null);
        }
        var connection = ((delegate* unmanaged<nint, nint>)open)(0);
        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return new DisplayCheck(display, $"no window could be opened: the display {display} cannot be reached");
        }
        return new DisplayCheck(display, null) { x11 = x11, connection = connection, close = (delegate* unmanaged<nint, int>)close };
    }

    public void Dispose()
    {
        if (connection != 0) close(connection);
        connection = 0;
        if (x11 != 0) NativeLibrary.Free(x11);
        x11 = 0;
    }
}
