using System.Globalization;
using System.Numerics;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Replay;
using Morvane.Platform.Services;
using Morvane.Platform.Settings;
using Morvane.Platform.UI;

namespace Morvane.Game.Replay;

/// <summary>How a replay compared with the run it plays.</summary>
public sealed record ReplayVerdict(bool Same, int Frame, int Frames, string Text);

/// <summary>
/// A recorded run played again in this engine: the level's scene loaded as the run had it (level, character,
/// tutorial seen, key bindings, the engine's start) and each recorded frame fed in with its own frame time and
/// input (see <see cref="FramePlayer"/>), under a REPLAY tag with pause, 2× and leave. Everything the game would
/// keep is held back as in the attract demo — settings in memory only, no analytics, no bests, no ads, no links
/// opened — and given back when the replay is left. As it plays it checks the run's samples against where the
/// player really is, and at the end the outcome, the clock and the final place: <see cref="Verdict"/> says
/// whether it went exactly as recorded, or the step at which it did not.
/// </summary>
public sealed class ReplaySession
{
    /// <summary>Events on a run's tape: the window lost or got back its focus.</summary>
    public const int FocusLost = 1, FocusBack = 2;

    /// <summary>Real seconds the level plays on after the recorded end (the goal's moment) before the replay holds still.</summary>
    public const float AfterEnd = 1.2f;

    private readonly Engine engine;
    private readonly SettingsStore store;
    private readonly SettingsStore? options;
    private readonly AnalyticsHub? hub;
    private readonly string backTo;
    private readonly bool paced;
    private readonly int choice, character;
    private FramePlayer? player;
    private RunSampler? sampler;
    private SampleCodec codec;
    private ReplayBar? bar;
    private float runOn;
    private int menuFrames = -1;
    private bool left;

    private ReplaySession(Engine engine, RunRecording run, string backTo, bool paced)
    {
        this.engine = engine;
        Run = run;
        this.backTo = backTo;
        this.paced = paced;
        store = engine.Service<SettingsStore>();
        options = engine.TryService<GameOptions>()?.Store;
        hub = engine.TryService<AnalyticsHub>();
        choice = mainmenu.Choice;
        character = gameplay.count;
    }

    /// <summary>The replay under way in this engine, or null.</summary>
    public static ReplaySession? Current(Engine engine) => engine.TryService<Holder>()?.Session;

    public RunRecording Run { get; }

    /// <summary>What the tag calls the run ("Best run", a file's name).</summary>
    public string Title { get; init; } = "";

    /// <summary>The replay is playing in a window at the watcher's pace (else one recorded frame a host frame, as a check does).</summary>
    public bool Paced => paced;

    public FramePlayer? Player => player;

    /// <summary>The REPLAY tag of the level being played back.</summary>
    public ReplayBar? Bar => bar is { IsDestroyed: false } b ? b : null;

    /// <summary>Set once the last recorded frame has played (or the replay went wrong): whether it went as recorded.</summary>
    public ReplayVerdict? Verdict { get; private set; }

    /// <summary>The first recorded frame whose sample the replay did not meet, with what differed; null while all meet.</summary>
    public int? DivergedAt { get; private set; }
    private string? divergence;

    /// <summary>The level's time the replay had reached where it went its own way.</summary>
    public float DivergedClock { get; private set; }

    /// <summary>Raised once, with the verdict.</summary>
    public event Action<ReplaySession>? Judged;

    /// <summary>The replay was left and everything it held back is given back.</summary>
    public bool Ended { get; private set; }

    /// <summary>Whether this game can replay <paramref name="run"/>; null when it can, else why not (for the player).</summary>
    public static string? Refusal(RunRecording run) =>
        run.IsThisBuild ? null
        : $"it was recorded by another version of the game (Morvane {run.GameVersion}, build {run.Build}), and this is Morvane {RunRecording.ThisVersion}, build {RunRecording.ThisBuild}: a run replays only in the version that recorded it";

    /// <summary>
    /// Watches <paramref name="run"/> from a screen of the game (the level map): the level loads at the end of this
    /// frame; leaving goes to <paramref name="backTo"/>.
    /// </summary>
    public static ReplaySession Watch(Engine engine, RunRecording run, string backTo, string title)
    {
        var s = Open(engine, run, backTo, paced: true, title);
        engine.Scenes.LoadScene(SceneNames.Gameplay);
        return s;
    }

    /// <summary>
    /// Plays <paramref name="run"/> as the first scene of the game (the command line's <c>--replay</c>); paced in a
    /// window, one recorded frame a host frame for a check. Leaving goes to the main menu.
    /// </summary>
    public static ReplaySession StartFirst(Engine engine, RunRecording run, bool paced, string title)
    {
        var s = Open(engine, run, SceneNames.MainMenu, paced, title);
        engine.Start(SceneNames.Gameplay);
        return s;
    }

    private static ReplaySession Open(Engine engine, RunRecording run, string backTo, bool paced, string title)
    {
        if (Refusal(run) is { } why) throw new RecordingRefused(RefusalKind.OtherVersion, why);
        if (Current(engine) != null) throw new InvalidOperationException("a replay is already under way");
        RunTapes.For(engine);
        var s = new ReplaySession(engine, run, backTo, paced) { Title = title };
        s.Hold();
        engine.SetService(new Holder { Session = s });
        engine.Log.Info($"Replay: level {run.Level}, recorded {run.RecordedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)} UTC; nothing of it is kept");
        return s;
    }

    // ---- holding back what a run would keep ----

    private void Hold()
    {
        store.BeginSandbox();
        options?.BeginSandbox();
        if (hub != null) hub.Held = true;
        Level.GameManager.RecordRuns = false;
        if (engine.TryService<AdControl>() is { } ads) ads.HeldBack = true;
        if (engine.TryService<DeviceBase>() is { } device) device.HeldBack = true;
        if (engine.TryService<FocusPolicy>() is { } focus) focus.Held = FocusChanged;
        // The run as it began: its level and mode, its character, whether the tutorial had been seen, its keys.
        LevelStart.Prepare(engine, Run.Level);
        gameplay.count = Run.Character;
        if (Run.TutorialSeen) { if (!store.HasKey(SettingsKeys.Tutorial)) store.SetInt(SettingsKeys.Tutorial, 0); }
        else store.DeleteKey(SettingsKeys.Tutorial);
        Run.ApplyBindings(engine.Input.Bindings);
    }

    private void GiveBack()
    {
        if (hub != null) hub.Held = false;
        Level.GameManager.RecordRuns = true;
        if (engine.TryService<AdControl>() is { } ads) ads.HeldBack = false;
        if (engine.TryService<DeviceBase>() is { } device) device.HeldBack = false;
        if (engine.TryService<FocusPolicy>() is { } focus && focus.Held == (Action<bool>)FocusChanged) focus.Held = null;
        engine.SetService(new Holder());
        Ended = true;
        engine.Log.Info("Replay: left");
    }

    // ---- playing ----

    /// <summary>The level's scene is built (at the end of a frame): the run's start is put back and its frames begin with the next.</summary>
    internal void SceneReady(Scene scene)
    {
        if (left) return;
        Run.Start.Apply(engine);
        Verdict = null;
        DivergedAt = null;
        divergence = null;
        codec = default;
        runOn = 0;
        sampler = new RunSampler(engine, new RunRecording());
        player = new FramePlayer(Run.Tape, Run.Frames)
        {
            Paced = paced,
            RunOn = paced,
            Controls = Controls,
            Event = (_, code) => engine.TryService<FocusPolicy>()?.RaiseRecorded(code == FocusBack),
            Canvas = (e, w, h) => e.Ui.PinnedCanvas = (w, h),
            Sampled = Sampled,
        };
        engine.Tap = player;
        engine.Driver = player;
        bar = ReplayBar.Place(engine, this);
    }

    private void Sampled(Engine e, int frame, TapeReader sample)
    {
        PoseSample s;
        try { s = codec.Read(sample, frame, Math.Max(1, Run.Figures.Count)); }
        catch (TapeFormatException ex) { Judge($"the recording is damaged at step {frame}: {ex.Message}", frame); return; }
        if (DivergedAt == null && s.Check != sampler!.CheckNow())
        {
            DivergedAt = frame;
            DivergedClock = sampler.Clock;
            var body = sampler.Body;
            var at = body?.Position ?? Vector3.Zero;
            divergence = string.Format(CultureInfo.InvariantCulture,
                "at step {0} of {1} ({2:0.00} s of the level's time): the player is at ({3:0.000}, {4:0.000}, {5:0.000}), the recording has ({6:0.000}, {7:0.000}, {8:0.000}) at {9:0.00} s",
                frame, Run.Frames, sampler.Clock, at.X, at.Y, at.Z, s.Position.X, s.Position.Y, s.Position.Z, s.Clock);
        }
        if (frame == Run.Frames - 1) JudgeEnd(frame);
    }

    private void JudgeEnd(int frame)
    {
        var s = sampler!;
        var outcome = s.Outcome;
        float clock = s.FinalClock;
        var at = s.Body?.Position ?? Vector3.Zero;
        string recorded = string.Format(CultureInfo.InvariantCulture, "{0} in {1:0.000} s", Run.OutcomeText, Run.Clock);
        string replayed = outcome is { } o
            ? string.Format(CultureInfo.InvariantCulture, "{0} in {1:0.000} s", o == RunOutcome.Won ? "won" : "lost", clock)
            : string.Format(CultureInfo.InvariantCulture, "still playing after {0:0.000} s", clock);
        bool sameEnd = outcome == Run.Outcome && Bits(clock) == Bits(Run.Clock)
            && Bits(at.X) == Bits(Run.FinalPosition.X) && Bits(at.Y) == Bits(Run.FinalPosition.Y) && Bits(at.Z) == Bits(Run.FinalPosition.Z);
        if (DivergedAt == null && sameEnd)
        {
            Verdict = new ReplayVerdict(true, Run.Frames, Run.Frames, string.Format(CultureInfo.InvariantCulture,
                "level {0}: {1} ({2}), as recorded: {3} steps, every sample in place", Run.Level, recorded, LevelOutcomeTime(Run.Clock), Run.Frames));
            engine.Log.Info("Replay: " + Verdict.Text);
            Judged?.Invoke(this);
            return;
        }
        if (DivergedAt == null)
        {
            DivergedAt = frame;
            DivergedClock = clock;
            divergence = string.Format(CultureInfo.InvariantCulture, "at its last step ({0}): the recording ends {1} at ({2:0.000}, {3:0.000}, {4:0.000}); the replay {5} at ({6:0.000}, {7:0.000}, {8:0.000})",
                frame, recorded, Run.FinalPosition.X, Run.FinalPosition.Y, Run.FinalPosition.Z, replayed, at.X, at.Y, at.Z);
        }
        Judge(divergence! + $"; recorded: {recorded}, replayed: {replayed}", DivergedAt.Value);
    }

    private void Judge(string what, int frame)
    {
        if (Verdict != null) return;
        DivergedAt ??= frame;
        Verdict = new ReplayVerdict(false, DivergedAt.Value, Run.Frames, $"level {Run.Level}: diverged {what}");
        engine.Log.Warning("Replay: " + Verdict.Text);
        Judged?.Invoke(this);
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static string LevelOutcomeTime(float seconds) => Level.GameManager.FormatTime(seconds);

    // ---- the watcher's controls (the host's own input, before the recorded frames run) ----

    private void Controls(Engine e, float hostDelta)
    {
        var p = player;
        if (p == null || left) return;
        if (p.Damage != null && Verdict == null) Judge($"the recording is damaged at step {p.Played}: {p.Damage}", p.Played);
        // A run with no sample on its last step (a tape that ends early) is judged when it runs out.
        if (p.Finished && Verdict == null) JudgeEnd(Math.Max(0, p.Total - 1));
        if (!paced) return;
        var input = e.Input;
        var act = bar?.Clicked(input) ?? ReplayBar.Control.None;
        if (input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.East) || input.WasPressed(GamepadButton.Start)) act = ReplayBar.Control.Leave;
        else if (input.WasPressed(Key.Space) || input.WasPressed(Key.P) || input.WasPressed(GamepadButton.South)) act = ReplayBar.Control.Pause;
        else if (input.WasPressed(Key.F) || input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.West)) act = ReplayBar.Control.Speed;
        else if (input.WasPressed(Key.R) || input.WasPressed(GamepadButton.North) || (Verdict != null && input.WasPressed(Key.Enter))) act = ReplayBar.Control.Again;
        switch (act)
        {
            case ReplayBar.Control.Leave: Leave(); return;
            case ReplayBar.Control.Again: if (Verdict != null || p.Finished) { Again(); return; } break;
            case ReplayBar.Control.Pause: if (!p.Finished) Paused = !Paused; break;
            case ReplayBar.Control.Speed: Fast = !Fast; break;
        }
        if (p.Finished)
        {
            runOn += hostDelta * (Fast ? 2 : 1);
            if (runOn >= AfterEnd) p.Speed = 0;
            else p.Speed = Fast ? 2 : 1;
        }
        else p.Speed = Paused ? 0 : Fast ? 2 : 1;
        // A picture held still is silent: the loops of a ride or a fire would go on over nothing moving.
        e.Audio.Muted = p.Speed == 0;
        bar?.Show(this);
    }

    /// <summary>The watcher paused the replay.</summary>
    public bool Paused { get; private set; }

    /// <summary>The replay runs at twice the speed it was played.</summary>
    public bool Fast { get; private set; }

    /// <summary>The replay plays on after the recorded end until it holds still.</summary>
    public bool HoldingStill => player is { Finished: true } && runOn >= AfterEnd;

    // The watcher's window lost its focus: the replay waits, as a film would.
    private void FocusChanged(bool focused)
    {
        if (!focused && player is { Finished: false }) Paused = true;
    }

    /// <summary>The same run again from its start.</summary>
    public void Again()
    {
        if (left) return;
        Paused = false;
        engine.Audio.Muted = false;
        // The tape in play is done with: the host runs this frame, the scene loaded at its end plays the run afresh.
        if (engine.Driver == player) engine.Driver = null;
        if (engine.Tap == player) engine.Tap = null;
        Swallow();
        LevelStart.Prepare(engine, Run.Level);
        gameplay.count = Run.Character;
        engine.Time.TimeScale = 1;
        engine.Scenes.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Back to where the replay was started from; what was held back is given back once that screen runs.</summary>
    public void Leave()
    {
        if (left) return;
        left = true;
        if (engine.Driver == player) engine.Driver = null;
        if (engine.Tap == player) engine.Tap = null;
        Swallow();
        engine.Ui.PinnedCanvas = null;
        engine.Audio.Muted = false;
        engine.Time.TimeScale = 1;
        foreach (var m in new Ads.AdMediationBase?[] { Ads.MediationManager.Instance, Ads.MediationManager1.Instance, Ads.MediationManager2.Instance })
            if (EngineObject.IsAlive(m)) m!.HideNativeBanner();
        store.EndSandbox();
        options?.EndSandbox();
        engine.TryService<GameOptions>()?.Reapply();
        mainmenu.Choice = choice;
        gameplay.count = character;
        engine.Input.ReleaseDriven();
        engine.Scenes.LoadScene(backTo);
        menuFrames = 0;
        engine.AddTicker(tail = new Tail(this));
    }

    private Tail? tail;

    // The key that left (or restarted) the replay was the replay's: the frame that switches scenes must not take it,
    // nor the screen after it (a press no control answered is offered once more).
    private void Swallow()
    {
        engine.Input.ConsumePresses();
        engine.Ui.ForgetUnansweredPresses();
    }

    // The first frames of the screen gone back to are the replay's last: nothing they record is the player's.
    private sealed class Tail(ReplaySession s) : IRealTimeTicker
    {
        public void Tick(float realDelta)
        {
            if (++s.menuFrames < 3) return;
            s.engine.RemoveTicker(this);
            s.GiveBack();
        }
    }

    private sealed class Holder { public ReplaySession? Session; }
}
