using Morvane.Platform.Hosting;
using static Raylib_cs.Raylib;
using Flags = Raylib_cs.ConfigFlags;

namespace Morvane.Platform.Raylib;

/// <summary>The open window's settings, changed in place: borderless full screen, swap interval and frame cap.</summary>
internal sealed class RaylibWindowSettings : IWindowSettings
{
    private readonly bool uncapped;
    private readonly FramePacer pacer;
    private int frameCap;
    private bool vsync;

    public RaylibWindowSettings(int frameCap, bool vsync, bool msaa, bool uncapped, FramePacer pacer)
    {
        this.pacer = pacer;
        this.frameCap = Math.Clamp(frameCap, WindowLimits.MinFrameCap, WindowLimits.MaxFrameCap);
        this.vsync = vsync;
        this.uncapped = uncapped;
        Msaa = MsaaActive = msaa;
    }

    public bool Fullscreen
    {
        get => IsWindowState(Flags.BorderlessWindowMode);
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

    public bool Msaa { get; set; }
    public bool MsaaActive { get; }
}
