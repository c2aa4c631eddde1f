using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The open window's settings, changed in place: borderless full screen, swap interval, frame cap, and the 3D view's
/// smoothing and resolution (read by the renderer every frame; "Auto" resolution follows <see cref="Governor"/>).
/// </summary>
internal sealed class RaylibWindowSettings : IWindowSettings
{
    private readonly bool uncapped;
    private readonly FramePacer pacer;
    private int frameCap;
    private bool vsync;

    private int renderScale;

    public RaylibWindowSettings(int frameCap, bool vsync, bool uncapped, FramePacer pacer, string renderer)
    {
        this.pacer = pacer;
        this.frameCap = Math.Clamp(frameCap, WindowLimits.MinFrameCap, WindowLimits.MaxFrameCap);
        this.vsync = vsync;
        this.uncapped = uncapped;
        Renderer = renderer;
    }

    public bool Fullscreen
    {
        get => IsWindowState(Flags.BorderlessWindowMode);
        // The raylib call is a toggle, so assigning the current value must skip it or the mode
        // would flip.
        set { if (value != Fullscreen) ToggleBorderlessWindowed(); }
    }

    public bool VSync
    {
        get => vsync;
        set
        {
            if (value == vsync) return;
            vsync = value;
            if (uncapped) return;
            if (value) SetWindowState(Flags.VSyncHint); else ClearWindowState(Flags.VSyncHint);
        }
    }

    public int FrameCap
    {
        get => frameCap;
        set
        {
            frameCap = Math.Clamp(value, WindowLimits.MinFrameCap, WindowLimits.MaxFrameCap);
            if (!uncapped) pacer.Rate = frameCap;
        }
    }

    public string Renderer { get; }
    public Smoothing Smoothing { get; set; }
    public Smoothing SmoothingInUse => RenderQuality.Resolve(Smoothing, Renderer);

    /// <summary>Moves the 3D resolution while it is auto; starts it afresh whenever the choice changes.</summary>
    public RenderScaleGovernor Governor { get; } = new();

    public int RenderScale
    {
        get => renderScale;
        set
        {
            int v = RenderQuality.ValidScale(value);
            if (v == renderScale) return;
            renderScale = v;
            Governor.Reset(v == RenderQuality.AutoScale ? RenderQuality.MaxScale : v);
        }
    }

    public int RenderScaleInUse => renderScale == RenderQuality.AutoScale ? Governor.Scale : renderScale;
}
