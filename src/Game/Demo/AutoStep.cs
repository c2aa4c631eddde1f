using System.Numerics;

namespace Morvane.Game.Demo;

/// <summary>
/// A point of a level's route, in the level root's space. <see cref="HandOver"/> marks a point the player is put at by
/// the level (a mount, a ride taking over, a jump by the mirror), not one travelled to.
/// </summary>
public readonly record struct RoutePoint(Vector3 At, bool HandOver = false);

/// <summary>
/// One step of a level's autopilot route. It acts only through what the player has — the stick, keys, the buttons
/// on screen — and reads the scene to know when it is done.
/// </summary>
public abstract class AutoStep
{
    protected AutoStep(string what) => What = what;

    /// <summary>What the step does, as the route reads: "walk to (8, 37)".</summary>
    public string What { get; }

    /// <summary>Game seconds the step may take before the route is judged stuck.</summary>
    public float Patience { get; init; } = Auto.DefaultPatience;

    /// <summary>A step known to take long (a crawl through a flood) may take up to <paramref name="seconds"/>.</summary>
    public AutoStep Patient(float seconds)
    {
        patience = seconds;
        return this;
    }

    private float? patience;
    internal float Allowed => patience ?? Patience;

    private RoutePoint[]? way;

    /// <summary>
    /// The points of the level this step takes the player through, in order: a walk's or ride's target, or what
    /// <see cref="From"/> and <see cref="Through"/> declared. The level's route is the start followed by these.
    /// </summary>
    public IReadOnlyList<RoutePoint> Way => way ?? Target;

    /// <summary>The step's own point of the route (a walk's or ride's target), if it has one.</summary>
    protected virtual IReadOnlyList<RoutePoint> Target => [];

    /// <summary>The step begins where the level puts the player or a craft at <paramref name="handOver"/> (a mount, a launch).</summary>
    public AutoStep From(Vector3 handOver)
    {
        way = [new RoutePoint(handOver, HandOver: true), .. Way];
        return this;
    }

    /// <summary>The step carries the player through <paramref name="points"/> without steering there (a zipline, a race).</summary>
    public AutoStep Through(params Vector3[] points)
    {
        var list = new List<RoutePoint>(Way);
        foreach (var p in points) list.Add(new RoutePoint(p));
        way = [.. list];
        return this;
    }

    /// <summary>A copy of this step for one run of its route; what it declares (its way, its patience) is shared.</summary>
    internal AutoStep ForRun() => (AutoStep)MemberwiseClone();

    /// <summary>Called on the step's first frame.</summary>
    public virtual void Begin(AutoDriver d) { }

    /// <summary>Called every frame until it returns true.</summary>
    public abstract bool Tick(AutoDriver d);

    /// <summary>
    /// The step ends by letting a button go: the next step waits for the next frame, so the release is seen before
    /// anything else is pressed (a pointer going down again at once would swallow the click).
    /// </summary>
    public virtual bool ReleasesInAFrameOfItsOwn => false;

    /// <summary>Called once the step is over (done, stuck or handed back): lets go of what the step alone held.</summary>
    public virtual void End(AutoDriver d) { }

    public override string ToString() => What;
}

/// <summary>A step written as one function of the frame: true when done.</summary>
internal sealed class DoStep(string what, Func<AutoDriver, bool> tick) : AutoStep(what)
{
    public override bool Tick(AutoDriver d) => tick(d);
}

/// <summary>Waits a number of game seconds.</summary>
internal sealed class WaitStep : AutoStep
{
    private readonly float seconds;

    public WaitStep(float seconds) : base($"wait {seconds:0.##} s")
    {
        this.seconds = seconds;
        Patience = MathF.Max(Auto.DefaultPatience, seconds + 1f);
    }

    public override bool Tick(AutoDriver d) => d.StepTime >= seconds;
}

/// <summary>
/// Waits until the button at the path can be used, then presses it once: by its action or key, or with the pointer on
/// its centre when it has neither.
/// </summary>
internal sealed class PressStep(string path) : AutoStep($"press {path}")
{
    private int phase;
    private AutoControl control;
    private bool byPointer;
    public override void Begin(AutoDriver d) => phase = 0;
    public override bool ReleasesInAFrameOfItsOwn => true;

    public override bool Tick(AutoDriver d)
    {
        if (phase == 0)
        {
            if (!d.CanUse(path)) return false;
            byPointer = !d.HasControl(path);
            if (byPointer) d.PointerDown(path);
            else { control = d.ControlOf(path); d.Work(control, true); }
            phase = 1;
            return false;
        }
        if (byPointer) d.PointerUp(path); else d.Work(control, false);
        return true;
    }
}

/// <summary>Holds (or lets go of) what works the button at the path; a hold lasts until let go or the route ends.</summary>
internal sealed class HoldStep(string path, bool down) : AutoStep(down ? $"hold {path}" : $"let go of {path}")
{
    public override bool ReleasesInAFrameOfItsOwn => !down;

    public override bool Tick(AutoDriver d)
    {
        if (down && !d.Exists(path)) return false;
        d.Work(path, down);
        return true;
    }
}

/// <summary>Taps a key: down one frame, up the next.</summary>
internal sealed class TapStep(Platform.Input.Key key) : AutoStep($"tap {key}")
{
    private bool pressed;
    public override void Begin(AutoDriver d) => pressed = false;
    public override bool ReleasesInAFrameOfItsOwn => true;

    public override bool Tick(AutoDriver d)
    {
        if (!pressed) { d.Key(key, true); pressed = true; return false; }
        d.Key(key, false);
        return true;
    }
}

/// <summary>
/// Holds keys of buttons while their rules hold, frame by frame, until <c>until</c> holds: a zipline ride (Speed all
/// the way, lean while a branch is near), a brake near the tractor.
/// </summary>
internal sealed class DuringStep(string what, Func<AutoDriver, bool> until, AutoRule[] rules) : AutoStep(what)
{
    public override bool ReleasesInAFrameOfItsOwn => true;

    public override bool Tick(AutoDriver d)
    {
        if (until(d)) return true;
        for (int i = 0; i < rules.Length; i++)
        {
            var r = rules[i];
            if (d.Exists(r.Button)) d.Work(r.Button, r.When(d));
        }
        return false;
    }

    public override void End(AutoDriver d)
    {
        for (int i = 0; i < rules.Length; i++) if (d.Exists(rules[i].Button)) d.Work(rules[i].Button, false);
    }
}

/// <summary>Presses two buttons in turn every <c>every</c> seconds until the level is over (the races).</summary>
internal sealed class AlternateStep(string first, string second, float every) : AutoStep($"press {first} and {second} in turn every {every:0.##} s")
{
    private float next;
    private bool useFirst = true;
    private string? down;

    public override void Begin(AutoDriver d) { next = 0; useFirst = true; down = null; }
    public override bool ReleasesInAFrameOfItsOwn => true;

    public override bool Tick(AutoDriver d)
    {
        if (d.LevelOver) return true;
        if (down != null) { d.Work(down, false); down = null; }
        if (d.StepTime < next) return false;
        var b = useFirst ? first : second;
        if (!d.CanUse(b)) return false;
        d.Work(b, true);
        down = b;
        useFirst = !useFirst;
        next = d.StepTime + every;
        return false;
    }

    public override void End(AutoDriver d) { if (down != null && d.Exists(down)) d.Work(down, false); }
}

/// <summary>What the demo presses to work a button: an action, or a key of the button's own when it has no action.</summary>
public readonly record struct AutoControl(Platform.Input.GameAction Action, Platform.Input.Key Key);

/// <summary>A button held while a condition holds (see <see cref="Auto.During"/>).</summary>
public readonly record struct AutoRule(string Button, Func<AutoDriver, bool> When);
