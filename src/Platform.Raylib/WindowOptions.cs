using Morvane.Platform.Hosting;

namespace Morvane.Platform.Raylib;

/// <summary>How the window opens. Frame rate, data folder and mute come from <see cref="HostOptions"/>.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>The window's title; the app's name when empty.</summary>
    public string Title { get; set; } = "";

    /// <summary>When set: render <see cref="ScreenshotFrames"/> frames, save the window as a PNG here, and stop.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrames { get; set; } = 60;

    /// <summary>Start with the frame-stats overlay shown (F3 toggles it).</summary>
    public bool ShowFrameStats { get; set; }

    /// <summary>
    /// The window's icon at the sizes it should offer (straight RGBA), asked for once the window is open, so it
    /// may still be painting while the window opens; null leaves the system's.
    /// </summary>
    public Func<IReadOnlyList<Morvane.Platform.Rendering.ImageData>>? Icons { get; set; }

    /// <summary>Where the window was last time: it opens there again (on a screen still connected). Null: wherever the system puts it.</summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>Told where the window is whenever that settles after a change, and as it closes. Null: nobody keeps it.</summary>
    public Action<WindowPlacement>? PlacementChanged { get; set; }

    /// <summary>Run without the frame cap (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>
    /// Told when the window cannot open and the host cannot throw it: raylib, half-way through opening a window it
    /// did not get, would crash if it went on, so the process ends with <see cref="WindowUnavailableException.ExitCode"/>
    /// right after this returns. Every other refusal is thrown. Null: the refusal's line goes to standard error.
    /// </summary>
    public Action<WindowUnavailableException>? Refused { get; set; }
}

/// <summary>The window could not be opened (no display, or the display refused it).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message)
{
    /// <summary>The program's exit code when it has no window: a refusal to start, like any other.</summary>
    public const int ExitCode = 2;
}
