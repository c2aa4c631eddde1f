using Morvane.Platform.Hosting;
using static Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;

namespace Morvane.Platform.Raylib;

/// <summary>
/// Puts the window back where the player left it, on a screen that is still there, and tells the game where it is
/// now: once the window has stood still for a moment after a move, a resize or a change of full screen, and as it
/// closes. Reading the window's place each frame costs a few calls and allocates nothing.
/// </summary>
internal sealed class WindowPlacementTracker
{
    /// <summary>How long the window must keep still before its new place is handed on (a drag is many moves).</summary>
    public const double SettleSeconds = 1.0;

    private readonly Action<WindowPlacement> changed;
    private WindowPlacement current, reported;
    private double changedAt = -1;

    private WindowPlacementTracker(Action<WindowPlacement> changed, WindowPlacement start)
    {
        this.changed = changed;
        current = reported = start;
    }

    /// <summary>
    /// Moves the freshly opened window to <paramref name="saved"/> (fitted to the screens there are now) and
    /// returns a tracker reporting to <paramref name="changed"/>; without a callback, just places the window.
    /// </summary>
    public static WindowPlacementTracker? Start(WindowPlacement? saved, Action<WindowPlacement>? changed)
    {
        if (saved is { } s)
        {
            var fit = WindowPlacement.Fit(s, Screens());
            SetWindowSize(fit.Width, fit.Height);
            SetWindowPosition(fit.X, fit.Y);
            if (fit.Maximized && !fit.Fullscreen) MaximizeWindow();
        }
        if (changed == null) return null;
        var now = Read(null);
        return new WindowPlacementTracker(changed, saved is { } was ? now with { Fullscreen = was.Fullscreen } : now);
    }

    public static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        int n = GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var at = GetMonitorPosition(i);
            int w = GetMonitorWidth(i), h = GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return list;
    }

    /// <summary>Once a frame.</summary>
    public void Track(double now)
    {
        var seen = Read(current);
        if (seen != current) { current = seen; changedAt = now; }
        if (changedAt >= 0 && now - changedAt >= SettleSeconds) Report();
    }

    /// <summary>The window is closing: its last place is handed on if it was not yet.</summary>
    public void Flush() => Report();

    private void Report()
    {
        changedAt = -1;
        if (current == reported) return;
        reported = current;
        changed(current);
    }

    // Full screen and maximised windows keep the ordinary window's place from before, to go back to.
    private static WindowPlacement Read(WindowPlacement? before)
    {
        bool full = IsWindowState(Flags.BorderlessWindowMode) || IsWindowFullscreen();
        bool max = !full && IsWindowMaximized();
        if ((full || max) && before is { } b) return b with { Fullscreen = full, Maximized = max };
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight(), max, full);
    }
}
