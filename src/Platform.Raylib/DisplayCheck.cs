using System.Runtime.InteropServices;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Whether a window can open at all. raylib carries on when the window system cannot be reached and then crashes
/// the process in its first drawing call, so the game asks the X server first (raylib's Linux build speaks X11 only;
/// a Wayland desktop serves it through Xwayland and sets DISPLAY).
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open here, or null when one can (or when this check cannot tell).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no window could be opened: there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var connection = ((delegate* unmanaged<nint, nint>)open)(0);
                if (connection == 0) return $"no window could be opened: the display {display} cannot be reached";
                ((delegate* unmanaged<nint, int>)close)(connection);
            }
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
