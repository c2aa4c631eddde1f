using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Input;

namespace Morvane.Platform.Hosting;

/// <summary>
/// Runs the game with no window: fixed frames of 1/FrameRate real seconds, silent audio, recorded services.
/// Deterministic: the same inputs give the same frames. Tests drive it step by step.
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    private readonly HostOptions options;
    private readonly HashSet<Key> tapped = new();
    private RecordingDevice? device;
    private readonly HashSet<GamepadButton> tappedPad = new();

    /// <param name="services">Changes to the headless services, e.g. the window's file-backed analytics and remembered consent.</param>
    public HeadlessHost(HostOptions options, Func<HostServices, HostServices>? services = null)
    {
        this.options = options;
        // The same services as the window; only the window, renderer, audio and clock are replaced: the device
        // records instead of opening, web requests stay on this machine, events are kept in memory, and service
        // work settles in frame order so runs repeat exactly.
        var headless = new HostServices
        {
            Device = (engine, toasts) => device = new RecordingDevice(engine, toasts),
            WebLoopbackOnly = true,
            Clock = options.Clock,
            Analytics = AnalyticsSink.Memory,
            SettleWorkers = true,
        };
        Engine = HostCore.CreateEngine(options, services?.Invoke(headless) ?? headless);
        Engine.Ui.SetWindowSize(options.WindowWidth, options.WindowHeight);
        FrameDelta = 1f / Math.Max(1, options.FrameRate);
    }

    public Engine Engine { get; }
    public float FrameDelta { get; }
    public HostOptions Options => options;

    public Scene ActiveScene => Engine.Scenes.ActiveScene;
    public Core.Log Log => Engine.Log;
    public int FrameCount => Engine.Time.FrameCount;

    public void Start(string firstScene) => Engine.Start(firstScene);

    /// <summary>Advances whole frames of real time.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) OneFrame();
    }

    /// <summary>One frame that took <paramref name="seconds"/> of real time (a stall: a loaded machine, a slow disk).</summary>
    public void StepLong(float seconds)
    {
        using var entered = Engine.Enter();
        BeforeFrame();
        if (BetweenFrames.Deliver(Engine.Input, out bool down, out var at))
        {
            Engine.Input.SetPointer(at);
            Engine.Input.SetPointerButton(down);
        }
        Engine.Frame(seconds);
        foreach (var k in tapped) Engine.Input.SetKey(k, false);
        tapped.Clear();
        foreach (var b in tappedPad) Engine.Input.SetGamepadButton(b, false);
        tappedPad.Clear();
    }

    /// <summary>Advances <paramref name="seconds"/> of real time in whole frames.</summary>
    public void Run(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameDelta)));

    /// <summary>Steps until the condition holds; false when <paramref name="maxSeconds"/> of real time ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int maxFrames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            OneFrame();
        }
        return condition();
    }

    private void OneFrame() => StepLong(FrameDelta);

    partial void BeforeFrame();

    /// <summary>An object by "Root/Child/Grandchild" path in any loaded scene, null if absent.</summary>
    public GameObject? Find(string path) => Engine.Find(path);

    /// <summary>
    /// Presses and releases that come in between two frames, as the window's events do: a test queues a quick tap
    /// (down and up before the next frame) here, and each frame takes its share.
    /// </summary>
    public InputEvents BetweenFrames { get; } = new();

    // ---- keys and joystick ----
    public void Press(Key key) => Engine.Input.SetKey(key, true);
    public void Release(Key key) => Engine.Input.SetKey(key, false);

    /// <summary>Down for exactly the next frame, then up.</summary>
    public void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        tapped.Add(key);
    }

    /// <summary>A key pressed and let go before the next frame; runs the frames that take it.</summary>
    public void QuickTap(Key key)
    {
        BetweenFrames.KeyChanged(key, true);
        BetweenFrames.KeyChanged(key, false);
        while (BetweenFrames.Count > 0) Step();
    }

    public void Press(GamepadButton button) => Engine.Input.SetGamepadButton(button, true);
    public void Release(GamepadButton button) => Engine.Input.SetGamepadButton(button, false);

    /// <summary>A gamepad button down for exactly the next frame, then up.</summary>
    public void Tap(GamepadButton button)
    {
        Engine.Input.SetGamepadButton(button, true);
        tappedPad.Add(button);
    }

    public void SetJoystick(float x, float y) => Engine.Input.VirtualStick = new Vector2(Math.Clamp(x, -1, 1), Math.Clamp(y, -1, 1));
    public void ReleaseJoystick() => Engine.Input.VirtualStick = null;

    /// <summary>The window is resized to <paramref name="width"/>×<paramref name="height"/> pixels, as a player drags its border.</summary>
    public void SetWindowSize(int width, int height) { using var entered = Engine.Enter(); Engine.Ui.SetWindowSize(width, height); }

    /// <summary>The app goes to the background (pause notification) and comes back (resume).</summary>
    public void Background() { using var entered = Engine.Enter(); Engine.RaisePause(true); }

    /// <summary>The window loses or regains focus, as the window host reports it.</summary>
    public void Focus(bool focused) { using var entered = Engine.Enter(); Engine.Service<FocusPolicy>().FocusChanged(focused); }
    public void Foreground() { using var entered = Engine.Enter(); Engine.RaisePause(false); }

    public void Dispose() => Engine.Dispose();
}
