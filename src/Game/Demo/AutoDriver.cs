using System.Globalization;
using System.Numerics;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Kits;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Demo;

public enum AutoOutcome { Playing, Won, Lost, HandedBack }

/// <summary>
/// The autopilot: plays one level from its objective popup to the success panel by the route the level declares,
/// through the player's own controls only — the stick, keys, and the keys of the buttons on screen (plus the close
/// button of an ad). It ticks before each frame's input, so what it holds is read like a player's hand. It is the
/// demo mode; a real key, click or pad press hands control back when <see cref="HandsBack"/> is set.
/// </summary>
public sealed class AutoDriver : IRealTimeTicker
{
    public const string OkButton = "Subcanvas/LvlInfo_PopUp/Card/OkButton";
    public const string ContinueButton = "Subcanvas/Congra_PopUp/Card/Continue";
    public const string RateLater = "RateusCanvas/RateUs_PopUp/Card/Later";
    public const string FailedPanel = "Subcanvas/Failed_PopUp";
    public const string SuccessPanel = "Subcanvas/Success_PopUp";
    public const string ContinuePanel = "Subcanvas/Congra_PopUp";

    private readonly Engine engine;
    private readonly AutoStep[] steps;
    private readonly AutoStep start = Auto.Press(OkButton);
    private readonly AutoStep finish = Auto.Press(ContinueButton);
    private readonly AutoStep later = Auto.Press(RateLater);
    private readonly Dictionary<string, GameObject> named = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Selectable> buttons = new(StringComparer.Ordinal);
    private readonly List<LevelComplete> goals = new();
    private readonly List<ArcadeVehicle> vehicles = new();
    private readonly List<Transform> walkers = new();
    private readonly List<TrainReached> hazardTrains = new();
    private readonly List<TrainReached> stationTrains = new();
    private readonly List<HurdleDetect> hurdles = new();
    private readonly List<string> tutorialSkips = new();
    private readonly HashSet<string> marks = new(StringComparer.Ordinal);
    private GameObject? tag;
    private Text? tagHint;
    private readonly bool[] held = new bool[(int)Platform.Input.Key.Count];
    private readonly bool[] heldActions = new bool[(int)GameAction.Count];
    private AutoStep? current, interrupt;
    private int index = -1;
    private double stepStart, stepStartReal, hostSeconds;
    private int hostFrames;
    private bool started, reachedGoal, pointerHeld;
    private Vector2 pointerAt;
    private GameManager? gm;

    /// <summary>Most steps one frame may finish and begin (a run of steps that are each done at once).</summary>
    private const int MaxStepsPerFrame = 8;

    public AutoDriver(Engine engine, int level, IReadOnlyList<AutoStep>? route = null)
    {
        this.engine = engine;
        Level = level;
        // A level declares its route once for the whole process, and hosts side by side may play it at the same
        // time: each run plays its own copies of the steps, so what a step holds mid-run (a press half done, the
        // body it steers) is this run's alone.
        var declared = route ?? LevelCatalog.Get(level).Autopilot;
        steps = new AutoStep[declared.Count];
        for (int i = 0; i < steps.Length; i++) steps[i] = declared[i].ForRun();
        Spec = LevelCatalog.Get(level).Spec;
    }

    /// <summary>Starts the autopilot on <paramref name="level"/>: it waits for the level's scene and plays it.</summary>
    public static AutoDriver Attach(Engine engine, int level, bool handsBack = false, IReadOnlyList<AutoStep>? route = null, string? tagHint = null)
    {
        var d = new AutoDriver(engine, level, route) { HandsBack = handsBack, TagHint = tagHint ?? PlayHint };
        engine.AddTicker(d);
        Replay.RunTapes.For(engine).AutopilotPlays = true;
        return d;
    }

    public int Level { get; }
    public LevelSpec Spec { get; }

    /// <summary>A real key, click or pad press stops the autopilot and leaves the level to the player.</summary>
    public bool HandsBack { get; init; }

    /// <summary>The text key of the line under the "DEMO" tag: what the first key does.</summary>
    public string TagHint { get; init; } = PlayHint;

    /// <summary>Text keys of the tag's line: any key plays; while the consent question is up, its own keys answer it and the demo waits.</summary>
    public const string PlayHint = "demo.hint.play", ConsentHint = "demo.hint.consent";

    public AutoOutcome Outcome { get; private set; }

    /// <summary>Why the level was lost ("hit by the train", "time ran out", "stuck at: walk to (8, 37)").</summary>
    public string? Reason { get; private set; }

    /// <summary>Game seconds of the level's time used when the goal was reached or the level was lost.</summary>
    public float Seconds { get; private set; }

    /// <summary>Host frames a second since the level began (a question or an ad on screen included): the screen's real pace.</summary>
    public float FrameRate => hostSeconds > 0 ? (float)(hostFrames / hostSeconds) : 0f;

    /// <summary>The step the route got stuck at (it waited too long), or null.</summary>
    public string? StuckAt { get; private set; }

    /// <summary>The step being played (null before the objective is accepted and after the route).</summary>
    public AutoStep? CurrentStep => current;

    /// <summary>Raised once, when the level was won or lost or control was handed back.</summary>
    public event Action<AutoDriver>? Finished;

    /// <summary>"level N: won in S s" or "level N: lost after S s (reason)".</summary>
    public string Summary => Outcome switch
    {
        AutoOutcome.Won => string.Format(CultureInfo.InvariantCulture, "level {0}: won in {1:0.0} s", Level, Seconds),
        AutoOutcome.Lost => string.Format(CultureInfo.InvariantCulture, "level {0}: lost after {1:0.0} s ({2})", Level, Seconds, Reason),
        AutoOutcome.HandedBack => $"level {Level}: handed back to the player",
        _ => $"level {Level}: playing",
    };

    // ---- what steps read ----

    public GameManager Gm => gm!;
    public Transform Root { get; private set; } = null!;

    /// <summary>Game seconds since the current step began.</summary>
    public float StepTime => (float)(engine.Time.TimeSinceStart - stepStart);

    /// <summary>The goal was reached or the level failed.</summary>
    public bool LevelOver => reachedGoal || Shown(FailedPanel);

    /// <summary>What the stick drives now (the person, the dog, a craft), or null while the stick is hidden.</summary>
    public Transform? Walker
    {
        get
        {
            if (gm == null || !gm.Joystick.ActiveInHierarchy) return null;
            var stick = gm.Joystick.GetComponent<Joystick>();
            return stick?.XAxisTarget is { } t && t.GameObject.ActiveInHierarchy ? t : null;
        }
    }

    /// <summary>The vehicle being ridden, or null on foot.</summary>
    public ArcadeVehicle? Vehicle
    {
        get
        {
            for (int i = 0; i < vehicles.Count; i++) if (vehicles[i].IsActiveAndEnabled) return vehicles[i];
            return null;
        }
    }

    /// <summary>The object of the level called <paramref name="name"/>, shown or not.</summary>
    public GameObject? Object(string name)
    {
        if (!started) return null;
        if (named.TryGetValue(name, out var go) && !go.IsDestroyed) return go;
        var list = new List<Transform>();
        Root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var t in list) if (t.GameObject.Name == name) { named[name] = t.GameObject; return t.GameObject; }
        return null;
    }

    /// <summary>The object at <paramref name="path"/> from a scene root is shown.</summary>
    public bool Shown(string path)
    {
        // Looked up once per path: a path walk each frame would build strings.
        if (!paths.TryGetValue(path, out var go) || go.IsDestroyed)
        {
            go = engine.Find(path);
            if (go == null) return false;
            paths[path] = go;
        }
        return go.ActiveInHierarchy;
    }

    public bool Exists(string path) => Button(path) != null;

    /// <summary>The button at <paramref name="path"/> is on screen and would answer a press now.</summary>
    public bool CanUse(string path) =>
        // A hidden button is ruled out before asking the UI why (the answer is a built string).
        Button(path) is { } s && s.IsActiveAndEnabled && engine.Ui.WhyNotClickable(s, out _) == null;

    /// <summary>The button at <paramref name="path"/> answers an action or a key of its own (not only the pointer).</summary>
    public bool HasControl(string path) => Button(path) is { } s && (s.Actions.Count > 0 || s.Keys.Count > 0);

    /// <summary>Puts the pointer down on the centre of the button at <paramref name="path"/> (a button without a key).</summary>
    public void PointerDown(string path)
    {
        if (Button(path) is not { } s || engine.Ui.WhyNotClickable(s, out var centre) != null) return;
        pointerAt = centre;
        pointerHeld = true;
        engine.Input.SetPointer(centre);
        engine.Input.SetPointerButton(true);
    }

    /// <summary>Lets the pointer up where it went down, which clicks the button.</summary>
    public void PointerUp(string path)
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        engine.Input.SetPointer(pointerAt);
        engine.Input.SetPointerButton(false);
    }

    /// <summary>
    /// What works the button at <paramref name="path"/>: its first action, so the player's bindings never stand in
    /// the way, else its first own key.
    /// </summary>
    public AutoControl ControlOf(string path)
    {
        var s = Button(path) ?? throw new InvalidOperationException($"no button at {path}");
        if (s.Actions.Count > 0) return new AutoControl(s.Actions[0], Platform.Input.Key.None);
        return s.Keys.Count > 0 ? new AutoControl(GameAction.None, s.Keys[0]) : throw new InvalidOperationException($"the button at {path} has no key");
    }

    private Selectable? Button(string path)
    {
        if (buttons.TryGetValue(path, out var s) && !s.IsDestroyed) return s;
        s = engine.Find(path)?.GetComponent<Selectable>();
        if (s != null) buttons[path] = s;
        return s;
    }

    /// <summary>Sets a named mark for the rest of this run (a step's memory: "the log was passed").</summary>
    public void Mark(string mark) => marks.Add(mark);

    public bool Marked(string mark) => marks.Contains(mark);

    // ---- what steps do ----

    public void Key(Key k, bool down)
    {
        held[(int)k] = down;
        engine.Input.Drive(k, down);
    }

    /// <summary>Holds or lets go of an action, whatever key the player has it on.</summary>
    public void Act(GameAction a, bool down)
    {
        heldActions[(int)a] = down;
        engine.Input.Drive(a, down);
    }

    /// <summary>Holds or lets go of what works a button (see <see cref="ControlOf"/>).</summary>
    public void Work(AutoControl c, bool down)
    {
        if (c.Action != GameAction.None) Act(c.Action, down); else Key(c.Key, down);
    }

    /// <summary>Holds or lets go of what works the button at <paramref name="path"/>.</summary>
    public void Work(string path, bool down) => Work(ControlOf(path), down);

    /// <summary>
    /// Holds the stick at (x, y), as a thumb could: never further out than the rim, so full speed and a full turn
    /// at once come out as a diagonal push, each a share of its full value.
    /// </summary>
    public void Stick(float x, float y)
    {
        var v = new Vector2(float.IsFinite(x) ? x : 0, float.IsFinite(y) ? y : 0);
        float length = v.Length();
        if (length > 1f) v /= length;
        // Whole 1024ths, towards the middle (never past the rim): finer than a thumb, and what a run's tape keeps in a byte.
        engine.Input.VirtualStick = new Vector2(MathF.Truncate(v.X * 1024f) / 1024f, MathF.Truncate(v.Y * 1024f) / 1024f);
    }

    public void StickOff() => engine.Input.VirtualStick = null;

    /// <summary>Radians to add to the heading so a moving character within 2 m ahead is passed 45° to its side.</summary>
    public float Sidestep(Vector3 p, float heading)
    {
        for (int i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            if (!w.GameObject.ActiveInHierarchy) continue;
            var q = w.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz > 4f) continue;
            float off = Auto.WrapDegrees((MathF.Atan2(dx, dz) - heading) * 180f / MathF.PI);
            if (MathF.Abs(off) > 60f) continue;
            return (off > 0 ? -45f : 45f) * MathF.PI / 180f;
        }
        return 0;
    }

    // ---- the frame ----

    public void Tick(float realDelta)
    {
        if (Outcome != AutoOutcome.Playing) return;
        if (started) { hostFrames++; hostSeconds += realDelta; }
        try { Play(); }
        catch (Exception ex)
        {
            engine.Log.Exception(null, "autopilot", ex);
            Lose("the autopilot failed: " + ex.Message);
        }
    }

    private void Play()
    {
        bool asking = engine.TryService<OverlayLayer>()?.TopFullScreen?.Kind == OverlayKind.ConsentForm;
        // Under the question no key takes the demo over, so the tag does not say that any would.
        if (tagHint != null) SetHint(asking ? ConsentHint : TagHint);
        if (engine.Suspended)
        {
            // A full-screen ad: its close button, once it shows. The consent question is the player's alone to answer,
            // and answering it does not take the demo over.
            if (!asking) engine.TryService<AdControl>()?.Press("close");
            return;
        }
        if (HandsBack && engine.Input.PlayerActed) { Stop(AutoOutcome.HandedBack); return; }
        gm = GameManager.instance;
        if (gm == null || gm.IsDestroyed || gm.Lvl != Level || gm.Levels.Length <= Level) return;
        if (!started) { started = true; Begin(); }

        if (Shown(FailedPanel)) { Lose(Cause()); return; }
        if (!reachedGoal && (GoalReached() || gm.levelup || Shown(ContinuePanel) || Shown(SuccessPanel)))
        {
            reachedGoal = true;
            Seconds = Used();
            ReleaseAll();
            Switch(finish, -2);
        }
        if (reachedGoal && current == null)
        {
            if (Shown(SuccessPanel)) Stop(AutoOutcome.Won);
            return;
        }

        // The car levels' rating popup takes the controls when it comes: "Later". A first-time player's tutorial: "Skip".
        if (interrupt == null && index >= 0 && !reachedGoal && CanUse(RateLater)) { interrupt = later; interrupt.Begin(this); }
        for (int i = 0; interrupt == null && i < tutorialSkips.Count; i++)
            if (CanUse(tutorialSkips[i])) { interrupt = Auto.Press(tutorialSkips[i]); interrupt.Begin(this); }
        if (interrupt != null)
        {
            if (interrupt.Tick(this)) { interrupt.End(this); interrupt = null; }
            return;
        }

        // While a popup holds the game (a pause), the route waits with it: nothing it steers can move.
        if (current != null && index >= 0 && engine.Time.TimeScale <= 0f) return;
        // A finished step hands over to the next in the same frame, as a hand goes straight from one move to the next:
        // a frame of nothing between two walks would let the stick go for a frame, and the route's pace would be the
        // frame rate's. A press or a tap lets its button go in a frame of its own first, so the release is seen.
        for (int chained = 0; current != null && chained < MaxStepsPerFrame; chained++)
        {
            var step = current;
            if (!step.Tick(this))
            {
                if (engine.Time.RealTimeSinceStart - stepStartReal > step.Allowed && StepTime > step.Allowed)
                {
                    StuckAt = step.What;
                    Lose("stuck at: " + step.What);
                }
                return;
            }
            step.End(this);
            int next = index + 1;
            if (index == -2) { current = null; return; }
            Switch(next < steps.Length ? steps[next] : null, next);
            if (step.ReleasesInAFrameOfItsOwn) return;
        }
    }

    private void Switch(AutoStep? step, int i)
    {
        current?.End(this);
        current = step;
        index = i;
        stepStart = engine.Time.TimeSinceStart;
        stepStartReal = engine.Time.RealTimeSinceStart;
        step?.Begin(this);
    }

    private void Begin()
    {
        Root = gm!.Levels[Level].Transform;
        Root.GameObject.GetComponentsInChildren(goals, includeInactive: true);
        Root.GameObject.GetComponentsInChildren(vehicles, includeInactive: true);
        if (Spec.Facts.InRegionR && gm.level3Bike.GetComponent<ArcadeVehicle>() is { } bike) vehicles.Add(bike);
        if (gm.SkidePlayer.GetComponent<ArcadeVehicle>() is { } board && !vehicles.Contains(board)) vehicles.Add(board);
        var trains = new List<TrainReached>();
        Root.GameObject.GetComponentsInChildren(trains, includeInactive: true);
        foreach (var t in trains) (t.checkPlayerCollusion ? hazardTrains : stationTrains).Add(t);
        Root.GameObject.GetComponentsInChildren(hurdles, includeInactive: true);
        foreach (var h in engine.FindObjectsOfType<HurdleDetect>(includeInactive: true)) if (!hurdles.Contains(h)) hurdles.Add(h);
        var patrols = new List<PatrolRoute>();
        Root.GameObject.GetComponentsInChildren(patrols, includeInactive: true);
        foreach (var p in patrols) walkers.Add(p.Transform);
        var chasers = new List<MoveTo>();
        Root.GameObject.GetComponentsInChildren(chasers, includeInactive: true);
        foreach (var c in chasers) walkers.Add(c.Transform);
        var pages = engine.Find("TutorialCanvas/TutorialPanel");
        if (pages != null)
            for (int i = 0; i < pages.Transform.ChildCount; i++) tutorialSkips.Add(pages.Transform.GetChild(i).GameObject.Path + "/Skip");
        if (HandsBack) ShowTag();
        if (steps.Length == 0) { Lose("no route yet"); return; }
        // Step -1 presses the objective's OK; the route's first step follows.
        Switch(start, -1);
    }

    private bool GoalReached()
    {
        for (int i = 0; i < goals.Count; i++) if (goals[i].Reached) return true;
        return false;
    }

    private float Used() => MathF.Max(0f, Spec.TimeLeft - MathF.Max(0f, gm!.timeleft[Level]));

    private string Cause()
    {
        if (gm!.timeleft[Level] <= 0) return "time ran out";
        foreach (var h in hurdles) if (h.Fallen) return "knocked off the zipline";
        foreach (var t in hazardTrains) if (t.Settled) return "hit by the train";
        foreach (var t in stationTrains) if (!t.Settled) return "missed the train";
        return "failed";
    }

    /// <summary>The "DEMO" tag at the foot of the screen, above the play controls and below the popups' fade.</summary>
    private void ShowTag()
    {
        var canvas = Frontend.Ui.UiKit.Canvas("DemoCanvas", 30);
        tag = canvas.GameObject;
        var pill = Frontend.Ui.UiKit.Panel(canvas, "Tag", Frontend.Ui.UiKit.Bottom, new System.Numerics.Vector2(0, -18),
            new System.Numerics.Vector2(300, 60), Frontend.Ui.UiKit.Dim);
        pill.RaycastTarget = false;
        var title = Frontend.Ui.UiKit.Label(pill, "Title", "demo.title", 26, Frontend.Ui.UiKit.Gold, Frontend.Ui.UiKit.Top,
            new System.Numerics.Vector2(0, 2), new System.Numerics.Vector2(280, 30), bold: true);
        title.RaycastTarget = false;
        var hint = Frontend.Ui.UiKit.Label(pill, "Hint", TagHint, 15, Frontend.Ui.UiKit.Paper, Frontend.Ui.UiKit.Top,
            new System.Numerics.Vector2(0, 29), new System.Numerics.Vector2(280, 20));
        hint.RaycastTarget = false;
        tagHint = hint;
        if (engine.TryService<OverlayLayer>()?.TopFullScreen?.Kind == OverlayKind.ConsentForm) SetHint(ConsentHint);
    }

    private void SetHint(string key)
    {
        // The same key again is nothing to do, so a steady frame builds nothing.
        if (tagHint != null && !tagHint.IsDestroyed) tagHint.Say(key);
    }

    /// <summary>Stops playing here and lets go of everything held, as when a player takes over.</summary>
    public void HandBack()
    {
        if (Outcome == AutoOutcome.Playing) Stop(AutoOutcome.HandedBack);
    }

    private void Lose(string reason)
    {
        Reason = reason;
        if (gm != null && !gm.IsDestroyed && gm.Lvl == Level) Seconds = Used();
        Stop(AutoOutcome.Lost);
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < held.Length; i++) if (held[i]) { held[i] = false; engine.Input.Drive((Key)i, false); }
        for (int i = 0; i < heldActions.Length; i++) if (heldActions[i]) { heldActions[i] = false; engine.Input.Drive((GameAction)i, false); }
        StickOff();
    }

    private void Stop(AutoOutcome outcome)
    {
        current?.End(this);
        current = null;
        ReleaseAll();
        engine.Input.ReleaseDriven();
        Outcome = outcome;
        engine.RemoveTicker(this);
        Replay.RunTapes.For(engine).AutopilotPlays = false;
        if (tag != null && !tag.IsDestroyed) Component.Destroy(tag);
        try { Finished?.Invoke(this); } catch (Exception ex) { engine.Log.Exception(null, "autopilot finished", ex); }
    }
}
