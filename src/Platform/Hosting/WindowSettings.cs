using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Hosting;

/// <summary>
/// What the player may change about the window while the game runs. The window host applies each change at once
/// the headless host keeps the values.
/// </summary>
public interface IWindowSettings
{
    bool Fullscreen { get; set; }
    /// <summary>Wait for the display's refresh; the frame cap still holds as a fallback.</summary>
    bool VSync { get; set; }
    /// <summary>Frames per second at most, 30 to 240.</summary>
    int FrameCap { get; set; }
    /// <summary>The GL renderer the window draws with, as the driver names it; empty without a window.</summary>
    string Renderer { get; }
    /// <summary>How the 3D view's edges are smoothed, as the player chose (auto: by the machine).</summary>
    Smoothing Smoothing { get; set; }
    /// <summary>The smoothing drawn now: the choice, or for auto what suits <see cref="Renderer"/>.</summary>
    Smoothing SmoothingInUse { get; }
    /// <summary>The 3D view's resolution in percent of the window, 50 to 100; 0 (auto) holds the frame cap.</summary>
    int RenderScale { get; set; }
    /// <summary>The percentage the 3D view is drawn at now.</summary>
    int RenderScaleInUse { get; }
}

/// <summary>
/// The window settings of a host without a window: values kept, nothing drawn. It may be told which renderer to
/// stand for, so what a machine's defaults would be can be seen without one.
/// </summary>
public sealed class HeadlessWindowSettings(string renderer = "") : IWindowSettings
{
    private int frameCap = 60, renderScale;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public int FrameCap { get => frameCap; set => frameCap = Math.Clamp(value, WindowLimits.MinFrameCap, WindowLimits.MaxFrameCap); }
    public string Renderer { get; } = renderer ?? "";
    public Smoothing Smoothing { get; set; }
    public Smoothing SmoothingInUse => RenderQuality.Resolve(Smoothing, Renderer);
    public int RenderScale { get => renderScale; set => renderScale = RenderQuality.ValidScale(value); }
    public int RenderScaleInUse => renderScale == RenderQuality.AutoScale ? RenderQuality.MaxScale : renderScale;
}

public static class WindowLimits
{
    public const int MinFrameCap = 30, MaxFrameCap = 240;
}

/// <summary>
/// What losing the window's focus does: by default the game goes to the background as a phone app would (pauses,
/// and may show the welcome-back ad when it returns); the player may turn that off, and may mute while away.
/// Both hosts report focus changes here.
/// </summary>
public sealed class FocusPolicy
{
    private readonly Engine engine;
    private bool away, paused;

    public FocusPolicy(Engine engine) => this.engine = engine;

    public bool PauseOnFocusLoss { get; set; } = true;
    public bool MuteOnFocusLoss
    {
        get => mute;
        set { mute = value; engine.Audio.FocusMuted = away && mute; }
    }
    private bool mute;

    public bool Focused => !away;

    /// <summary>The window lost (false) or regained (true) its focus, raised only while pausing on focus loss is on.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>
    /// While a replay plays, the game hears no focus change (what it heard while recording is played back with
    /// <see cref="RaiseRecorded"/>); the replay hears them instead.
    /// </summary>
    public Action<bool>? Held { get; set; }

    public void FocusChanged(bool focused)
    {
        if (away == !focused) return;
        away = !focused;
        engine.Audio.FocusMuted = away && mute;
        if (Held is { } replay) { replay(focused); return; }
        if (away && PauseOnFocusLoss) { paused = true; engine.RaisePause(true); Raise(false); }
        else if (!away && paused) { paused = false; engine.RaisePause(false); Raise(true); }
    }

    /// <summary>What the game heard of a focus change while a run was recorded, heard again as its replay reaches it.</summary>
    public void RaiseRecorded(bool focused) => Raise(focused);

    private void Raise(bool focused)
    {
        try { PauseChanged?.Invoke(focused); }
        catch (Exception ex) { engine.Log.Exception(this, "PauseChanged", ex); }
    }
}
