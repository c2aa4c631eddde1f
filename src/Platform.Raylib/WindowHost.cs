using System.Diagnostics;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Raylib.Passes;
using Morvane.Platform.Services;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Morvane.Platform.Rendering;
using Camera = Morvane.Platform.Rendering.Camera;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using PadButton = Morvane.Platform.Input.GamepadButton;

namespace Morvane.Platform.Raylib;

/// <summary>
/// The desktop host: a resizable window the 3D view and the UI canvas fill (the canvas is the window divided by the
/// UI scale, at least 1280×720), a real clock, raylib input,
/// lit 3D, the UI, the service overlays and audio when a device exists. Esc never quits; closing the window does.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly HostOptions options;
    private readonly WindowOptions window;
    private readonly Textures textures;
    private readonly FrameRenderer renderer;
    private readonly RaylibAudioBackend audio;
    private readonly UiDrawList uiList = new();
    // Key and button changes since the last frame: GLFW's own reports when they can be had, else worked out from
    // raylib's states and its queue of presses (which a click between two frames leaves no trace in).
    private GlfwInputHook? inputHook;
    private readonly InputEvents polledEvents = new();
    // The screenshot key reads as held down all the time (see Screenshots): its presses come as taps.
    private readonly PolledKeys polledKeys = new() { Untracked = Key.F12 };
    private readonly Key[] pressedQueue = new Key[64];
    private bool hookedPointerDown;
    private Action<UiDrawList>? uiSource;
    private readonly PointerRouter pointer = new();
    private bool focused = true, seenFocus, showDebug, disposed;
    private readonly FrameStats stats = new();
    private readonly Screenshots screenshots;
    private readonly WindowPlacementTracker? placement;
    private readonly Stopwatch sinceOpen = Stopwatch.StartNew();
    private GlAccess gl = null!;
    private RaylibWindowSettings settings = null!;
    private int judgedWidth, judgedHeight;
    private readonly FramePacer pacer = new(new SystemPaceClock(), 0);

    /// <summary>The window's pace by the system's steady clock: sleeps on the thread, spins with a short busy wait.</summary>
    private sealed class SystemPaceClock : IPaceClock
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        public double Now => watch.Elapsed.TotalSeconds;
        public void Sleep(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));
        public void Spin() => Thread.SpinWait(64);
    }

    /// <summary>Real seconds between two drawings of a minimap picture that already has one (20 a second at any frame rate).</summary>
    public const float MinimapInterval = MinimapPass.Interval;

    public WindowHost(HostOptions options, WindowOptions? window = null)
    {
        this.options = options;
        this.window = window ?? new WindowOptions();
        // raylib's and the sound libraries' own lines go to the game's log, not the terminal.
        NativeLog.Install();
        try
        {
            Engine = Open(out textures, out renderer, out audio, out placement, out screenshots);
        }
        // A refusal is one line; what the libraries said then goes to the log with it (see WindowOptions.Refused).
        catch (Exception ex) when (ex is not WindowUnavailableException)
        {
            NativeLog.SpillToStandardError();
            throw;
        }
        uiSource = Engine.Ui.BuildDrawList;
        NativeLog.AttachTo(Engine.Log);
        Engine.Random.Reseed(Environment.TickCount);
    }

    private Engine Open(out Textures textures, out FrameRenderer renderer, out RaylibAudioBackend audio,
        out WindowPlacementTracker? placement, out Screenshots screenshots)
    {
        var flags = Raylib_cs.ConfigFlags.ResizableWindow;
        if (this.window.VSync && !this.window.Uncapped) flags |= Raylib_cs.ConfigFlags.VSyncHint;
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(flags);
        using (var display = DisplayCheck.Open())
        {
            if (display.Problem is { } noDisplay) throw new WindowUnavailableException(noDisplay);
            string title = string.IsNullOrWhiteSpace(this.window.Title) ? options.AppName : this.window.Title;
            NativeLog.WhileOpening(() => InitWindow(Math.Max(640, this.window.Width), Math.Max(360, this.window.Height), title),
                why => CannotOpen(display.Display, why));
        }
        if (!IsWindowReady()) throw new WindowUnavailableException("no window could be opened: the display refused it");
        NativeLog.WindowOpened();
        SetWindowMinSize(640, 360);
        if (this.window.Icons != null) WindowIcon.Set(this.window.Icons);
        SetExitKey(KeyboardKey.Null);
        inputHook = GlfwInputHook.Install();
        // The host holds the frame rate itself (raylib's own wait loses each late wake-up: a 144 cap gave 135).
        SetTargetFPS(0);
        pacer.Rate = this.window.Uncapped ? 0 : Math.Max(1, options.FrameRate);
        placement = WindowPlacementTracker.Start(this.window.Placement, this.window.PlacementChanged);
        if (this.window.Fullscreen) ToggleBorderlessWindowed();

        showDebug = this.window.ShowFrameStats;
        gl = new GlAccess();
        string glRenderer = gl.String(GlAccess.Renderer);
        textures = new Textures();
        renderer = new FrameRenderer(textures, new ViewCompositor(gl));
        audio = new RaylibAudioBackend();
        var engine = HostCore.CreateEngine(options, new HostServices
        {
            Device = (engine, toasts) => new DesktopDevice(engine, toasts, new SystemUrlOpener(), SetClipboardText),
            Clock = options.Clock,
            Audio = audio,
            Analytics = AnalyticsSink.JsonlFile,
            RemembersConsent = true,
            Window = settings = new RaylibWindowSettings(options.FrameRate, this.window.VSync, this.window.Uncapped, pacer, glRenderer),
        });
        string dataDir = options.ResolvedDataDir;
        screenshots = new Screenshots(engine, () => Screenshots.FolderFor(dataDir));
        var defaults = RenderQuality.For(glRenderer);
        engine.Log.Info($"Renderer: {(glRenderer.Length > 0 ? glRenderer : "(not known)")} ({(defaults.Software ? "software" : "graphics card")}; smooth edges by default: {defaults.Smoothing})");
        if (inputHook == null) engine.Log.Info($"Input: clicks read as raylib's states, so one pressed and let go between two frames is missed ({GlfwInputHook.Refused})");
        return engine;
    }

    /// <summary>
    /// raylib is inside its opening of a window it did not get and would crash on its way out: the refusal is told
    /// as for any window that cannot open, and the process ends here, never returning into raylib.
    /// </summary>
    private void CannotOpen(string display, string why)
    {
        var refusal = new WindowUnavailableException($"no window could be opened: the display {display} refused it ({why})");
        try
        {
            if (window.Refused != null) window.Refused(refusal);
            else Console.Error.WriteLine(refusal.Message);
        }
        catch (Exception) { }   // the exit must come whatever the refusal did
        Environment.Exit(WindowUnavailableException.ExitCode);
    }

    public Engine Engine { get; }
    public RaylibAudioBackend Audio => audio;
    public bool HasTrueTypeFont => renderer.HasTrueTypeFont;

    /// <summary>3D, UI and overlay draws of the last rendered frame.</summary>
    public int LastDrawCalls { get; private set; }
    public int StaticRebuilds => renderer.StaticRebuilds;
    /// <summary>3D triangles of the last rendered frame, every pass.</summary>
    public int LastTriangles { get; private set; }
    /// <summary>GPU objects the host holds now: meshes, textures, render targets (flat over a session of scene loads).</summary>
    public (int Meshes, int Textures, int Targets) GpuObjects => (renderer.GpuObjects.Meshes, textures.Count, renderer.GpuObjects.Targets);

    /// <summary>Runs until the window closes or the game quits; 0 on a clean exit (and a saved screenshot).</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        using var entered = Engine.Enter();
        while (!WindowShouldClose() && !Engine.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            ReadInput();
            Engine.Frame(dt);
            if (Engine.QuitRequested) break;
            frame++;
            bool shoot = window.ScreenshotPath != null && frame >= Math.Max(1, window.ScreenshotFrames);
            int rc = RenderFrame(shoot ? window.ScreenshotPath : null);
            if (frame == 1) LogFirstFrame();
            stats.Record(dt * 1000f, LastDrawCalls, LastTriangles);
            if (shoot) return rc;
            if (renderer.SceneChangedLastFrame) ReleaseSceneGarbage();
            JudgeScale(dt, clock.Elapsed.TotalSeconds - now);
            pacer.EndFrame();
        }
        return 0;
    }

    /// <summary>
    /// A new scene's first frame is on screen: what building it left (and what the scene before held) is collected
    /// now and its memory handed back. Left to itself the collector keeps the room a level's load grew into (about
    /// 100 MB of it empty in the busiest level), and in steady play, which allocates nothing, it never has cause to
    /// give it back. One blocking collection of a few tens of milliseconds, in the frame a scene change already costs.
    /// </summary>
    private static void ReleaseSceneGarbage() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>How long the player waited for the window's first picture (a slow start shows in the log).</summary>
    private void LogFirstFrame()
    {
        double ms;
        using (var self = Process.GetCurrentProcess()) ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Engine.Log.Info($"First frame shown {ms:F0} ms after the program started");
    }

    /// <summary>
    /// Feeds the 3D resolution's auto with a frame: <paramref name="interval"/> since the last one began,
    /// <paramref name="busy"/> of it before the wait for the cap. A new scene or window size starts it afresh at the
    /// scale it had, since what came before says little about it.
    /// </summary>
    private void JudgeScale(double interval, double busy)
    {
        var s = settings;
        if (s.RenderScale != RenderQuality.AutoScale || renderer.MainCamera == null) return;
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (renderer.SceneChangedLastFrame || w != judgedWidth || h != judgedHeight)
        {
            (judgedWidth, judgedHeight) = (w, h);
            s.Governor.Reset(s.Governor.Scale);
            return;
        }
        s.Governor.Record(interval, busy, 1.0 / Math.Max(1, s.FrameCap));
    }

    // ---- input ----

    private void ReadInput()
    {
        var input = Engine.Input;
        var overlays = Engine.TryService<OverlayLayer>();
        var box = CanvasBox(GetRenderWidth(), GetRenderHeight());
        // To a sixteenth of a canvas pixel, sticks and triggers to a thousandth: finer than any hand, and what a run's
        // tape keeps in a byte or two a frame (see Replay.TapeWriter).
        var events = inputHook?.Events ?? polledEvents;
        if (inputHook == null) PollKeys(polledEvents);
        // Each key and the pointer change at most once a frame; a tap between two frames is down for this one.
        bool changed = events.Deliver(input, out bool down, out var at);
        if (inputHook == null) pointer.Update(input, overlays, Tape(box.ToCanvas(GetMousePosition()), 16f), IsMouseButtonDown(MouseButton.Left));
        else
        {
            if (changed) hookedPointerDown = down;
            pointer.Update(input, overlays, Tape(box.ToCanvas(changed ? at : GetMousePosition()), 16f), hookedPointerDown);
        }
        input.PointerPresent = IsCursorOnScreen();
        float wheel = GetMouseWheelMove();
        if (wheel != 0) input.AddWheel(wheel);

        // The window's own actions; Alt+Enter is a chord of keys, not an action.
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        if (input.WasPressed(GameAction.FullScreen) || (alt && input.WasPressed(Key.Enter))) ToggleBorderlessWindowed();
        if (input.WasPressed(GameAction.Stats)) showDebug = !showDebug;
        if (input.WasPressed(GameAction.Screenshot)) screenshots.Wanted = true;

        bool pad = IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            // raylib reports y down, as the input state wants it; the joystick turns it into "forward".
            var stick = new Vector2(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX), GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
            input.GamepadLeftStick = stick.LengthSquared() < 0.15f * 0.15f ? Vector2.Zero : Tape(Vector2.Clamp(stick, -Vector2.One, Vector2.One), 1024f);
            input.GamepadLeftTrigger = MathF.Round(Trigger(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)) * 1024f) / 1024f;
            input.GamepadRightTrigger = MathF.Round(Trigger(GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)) * 1024f) / 1024f;
            for (int b = 0; b < (int)PadButton.Count; b++) input.SetGamepadButton((PadButton)b, IsGamepadButtonDown(0, KeyMap.ToRaylib((PadButton)b)));
        }
        else
        {
            input.GamepadLeftStick = Vector2.Zero;
            input.GamepadLeftTrigger = input.GamepadRightTrigger = 0;
        }

        placement?.Track(sinceOpen.Elapsed.TotalSeconds);

        bool nowFocused = IsWindowFocused();
        if (nowFocused) seenFocus = true;
        // Some X servers report no focus until a window manager grants it; only a real loss counts.
        if (seenFocus && nowFocused != focused)
        {
            focused = nowFocused;
            if (!focused)
            {
                input.ReleaseAll();
                pointer.Reset();
                events.Clear();
                hookedPointerDown = false;
            }
            Engine.Service<FocusPolicy>().FocusChanged(focused);
        }
    }

    private static Vector2 Tape(Vector2 v, float steps) => new(MathF.Round(v.X * steps) / steps, MathF.Round(v.Y * steps) / steps);

    /// <summary>raylib's queue of presses since the last frame, as the game's keys.</summary>
    private void PollKeys(InputEvents events)
    {
        int n = 0;
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var k = KeyMap.FromRaylib(code);
            if (k != Key.None && n < pressedQueue.Length) pressedQueue[n++] = k;
        }
        polledKeys.Read(pressedQueue.AsSpan(0, n), RaylibKeyDown, events);
    }

    private static readonly Func<Key, bool> RaylibKeyDown = k => IsKeyDown(KeyMap.ToRaylib(k));

    // ---- rendering (frame step 7) ----

    /// <summary>A trigger axis (−1 at rest .. 1 pulled) as 0..1, with a little play at rest so a worn pad never creeps.</summary>
    private static float Trigger(float axis)
    {
        float v = (axis + 1f) * 0.5f;
        return v < 0.08f ? 0f : MathF.Min(1f, (v - 0.08f) / 0.92f);
    }

    private int RenderFrame(string? screenshotPath, Action<Camera, Letterbox, int>? world = null)
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        var box = CanvasBox(w, h);
        uiList.Clear();
        uiSource?.Invoke(uiList);
        var sample = Engine.TryService<Action<UiDrawList>>();
        if (sample != null)
        {
            try { sample(uiList); } catch (Exception ex) { Engine.Log.Exception(null, "UI sample", ex); Engine.SetService<Action<UiDrawList>>(static _ => { }); }
        }

        BeginDrawing();
        renderer.Draw(Engine, uiList, box, w, h, world, settings.SmoothingInUse, settings.RenderScaleInUse, DrawUi, showDebug ? stats : null);
        LastDrawCalls = renderer.DrawCalls;
        LastTriangles = renderer.Triangles;

        int rc = 0;
        if (screenshotPath != null) rc = SaveScreenshot(screenshotPath);
        if (screenshots.Wanted) screenshots.CaptureNow();
        Screenshots.HoldBuiltInCapture();
        EndDrawing();
        return rc;
    }

    /// <summary>The window as the UI sees it now: the canvas follows the window size and the player's UI scale.</summary>
    private Letterbox CanvasBox(int w, int h)
    {
        Engine.Ui.SetWindowSize(w, h);
        var c = Engine.Ui.Canvas;
        return Letterbox.Fill(w, h, c.Width, c.Height);
    }

    private int SaveScreenshot(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok) { Engine.Log.Error($"Screenshot could not be written to '{full}'"); return 1; }
            return 0;
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"Screenshot failed: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The game has failed: the window shows <paramref name="title"/> and <paramref name="lines"/> until the player
    /// closes it or presses a key. Drawn with raylib alone, since the game's renderer may be what failed.
    /// </summary>
    public void ShowFailure(string title, IReadOnlyList<string> lines)
    {
        if (!disposed) CrashScreen.Show(title, lines, Engine.Ui.Words[PlatformWords.CrashClose]);
    }

    /// <summary>Renders one frame without advancing the game (benchmarks measure the renderer alone).</summary>
    internal void RenderOnly() => RenderFrame(null);

    /// <summary>
    /// Renders one frame with <paramref name="world"/> drawing the 3D view instead of the scene renderer and no minimap
    /// pass (the benchmark's naive reference); the UI is drawn as usual.
    /// </summary>
    internal void RenderWith(Action<Camera, Letterbox, int> world) => RenderFrame(null, world);

    /// <summary>The frame-stats panel (F3) is up.</summary>
    internal bool ShowStats { get => showDebug; set => showDebug = value; }

    /// <summary>Benchmarks switch the UI pass off to see what the 3D view costs alone.</summary>
    internal bool DrawUi { get; set; } = true;

    /// <summary>The floor every frame pays: clear and present.</summary>
    internal static void RenderFloor()
    {
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        EndDrawing();
    }

    /// <summary>Renders one frame and saves it as a PNG; 0 when written.</summary>
    internal int RenderAndSave(string path) => RenderFrame(path);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { placement?.Flush(); }
        catch (Exception ex) { Engine.Log.Exception(this, "window placement", ex); }
        // The engine first: settings are already on disk, services flush and close their files.
        NativeLog.Detach(Engine.Log);
        Engine.Dispose();
        audio.Dispose();
        renderer.Dispose();
        textures.Dispose();
        inputHook?.Dispose();
        CloseWindow();
    }
}
