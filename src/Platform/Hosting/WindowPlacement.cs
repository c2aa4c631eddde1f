namespace Morvane.Platform.Hosting;

/// <summary>
/// Where the window was and how: its position and size while it was an ordinary window (screen coordinates of its
/// content, as the window system gives them), and whether it was maximised or full screen.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Maximized, bool Fullscreen)
{
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>
    /// The place to open a window that was last at <paramref name="saved"/>, given the screens connected now. A
    /// window that still shows well on one of them stays where it was; one whose screen is gone (or that would
    /// hang off every screen) is centred on the screen it overlaps most, else the first. It is shrunk to fit that
    /// screen, never below the smallest window the game allows. Without any screen reported the saved place stands.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement saved, IReadOnlyList<ScreenArea> screens)
    {
        int w = Math.Max(MinWidth, saved.Width), h = Math.Max(MinHeight, saved.Height);
        var placed = saved with { Width = w, Height = h };
        if (screens.Count == 0) return placed;
        foreach (var s in screens)
            if (ShowsWell(placed, s)) return placed with { Width = Math.Min(w, Math.Max(MinWidth, s.Width)), Height = Math.Min(h, Math.Max(MinHeight, s.Height)) };

        var best = screens[0];
        long most = -1;
        foreach (var s in screens)
        {
            long overlap = Overlap(placed, s);
            if (overlap > most) { most = overlap; best = s; }
        }
        if (most <= 0) best = screens[0];
        w = Math.Min(w, Math.Max(MinWidth, best.Width));
        h = Math.Min(h, Math.Max(MinHeight, best.Height));
        return placed with { X = best.X + (best.Width - w) / 2, Y = best.Y + (best.Height - h) / 2, Width = w, Height = h };
    }

    // The window's top edge (where its title bar hangs) lies on the screen, and enough of it to grab and see.
    private static bool ShowsWell(WindowPlacement p, ScreenArea s)
    {
        const int Grip = 96;
        bool topOnScreen = p.Y >= s.Y && p.Y <= s.Y + s.Height - Grip;
        int visibleWidth = Math.Min(p.X + p.Width, s.X + s.Width) - Math.Max(p.X, s.X);
        return topOnScreen && visibleWidth >= Math.Min(Grip * 2, p.Width);
    }

    private static long Overlap(WindowPlacement p, ScreenArea s)
    {
        long w = Math.Min(p.X + p.Width, s.X + s.Width) - Math.Max(p.X, s.X);
        long h = Math.Min(p.Y + p.Height, s.Y + s.Height) - Math.Max(p.Y, s.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>A connected screen in the desktop's coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);
