using Morvane.Platform.Core;

namespace Morvane.Platform.Hosting;

/// <summary>
/// What the player may change about the window while the game runs. The window host applies each change at once
/// (smoothing excepted: multisampling is chosen when the window opens); the headless host keeps the values.
/// </summary>
public interface IWindowSettings
{
    bool Fullscreen { get; set; }
    /// <summary>Wait for the display's refresh; the frame cap still holds as a fallback.</summary>
    bool VSync { get; set; }
    /// <summary>Frames per second at most, 30 to 240.</summary>
    int FrameCap { get; set; }
    /// <summary>4× multisampling from the next start.</summary>
    bool Msaa { get; set; }
    /// <summary>Multisampling of the window that runs now.</summary>
    bool MsaaActive { get; }
}

/// <summary>The window settings of a host without a window: values kept, nothing drawn.</summary>
public sealed class HeadlessWindowSettings : IWindowSettings
{
    private int frameCap = 60;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public int FrameCap { get => frameCap; set => frameCap = Math.Clamp(value, WindowLimits.MinFrameCap, WindowLimits.MaxFrameCap); }
    public bool Msaa { get; set; } = true;
    public bool MsaaActive => false;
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

    public void FocusChanged(bool focused)
    {
        if (away == !focused) return;
        away = !focused;
        engine.Audio.FocusMuted = away && mute;
        if (away && PauseOnFocusLoss) { paused = true; engine.RaisePause(true); Raise(false); }
        else if (!away && paused) { paused = false; engine.RaisePause(false); Raise(true); }
    }

    private void Raise(bool focused)
    {
        try { PauseChanged?.Invoke(focused); }
        catch (Exception ex) { engine.Log.Exception(this, "PauseChanged", ex); }
    }
}
