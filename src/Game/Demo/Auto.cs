using System.Numerics;
using Morvane.Platform.Input;
using Morvane.Platform.Physics;

namespace Morvane.Game.Demo;

/// <summary>
/// The words a level's autopilot route is written in. Every step acts through the player's own controls; positions
/// are the level root's (x, z).
/// </summary>
public static class Auto
{
    /// <summary>A wait longer than this means the route is stuck.</summary>
    public const float DefaultPatience = 30f;

    /// <summary>The route: its steps in order. The objective's OK, interstitials and the rating popup are handled for it.</summary>
    public static AutoStep[] Route(params AutoStep[] steps) => steps;

    /// <summary>The fire button of a fire spot.</summary>
    public const string FireButton = "PlayCanvas/" + Scenes.Prefabs.FireSpot.ControlsName + "/" + Scenes.Prefabs.FireSpot.ButtonName;

    /// <summary>The car controls' button that steps through the fixed camera views.</summary>
    public const string CameraButton = "CarCanvas/CameraSwitch";

    /// <summary>The play canvas's Run toggle.</summary>
    public const string RunButton = "PlayCanvas/RunButton";

    /// <summary>The race's two tap buttons.</summary>
    public const string RaceLeft = "PlayCanvas/" + Scenes.Prefabs.RaceKit.PanelName + "/LeftButton";
    public const string RaceRight = "PlayCanvas/" + Scenes.Prefabs.RaceKit.PanelName + "/RightButton";

    /// <summary>The on-screen button of the pick or paw zone called <paramref name="zone"/>.</summary>
    public static string ZoneButton(string zone) => "PlayCanvas/" + zone + "Button";

    /// <summary>The stick shows (the player has the controls on foot).</summary>
    public static bool StickShown(AutoDriver d) => d.Gm.Joystick.ActiveInHierarchy;

    /// <summary>The stick shows and answers again (after an action that froze it).</summary>
    public static bool StickLive(AutoDriver d) =>
        d.Gm.Joystick.ActiveInHierarchy && d.Gm.Joystick.GetComponent<Platform.Kits.Joystick>()?.Enabled == true;

    /// <summary>The level's object called <paramref name="name"/> is shown.</summary>
    public static Func<AutoDriver, bool> Showing(string name) => d => d.Object(name)?.ActiveInHierarchy == true;

    // ---- moving ----

    /// <summary>Walk (or steer the stick-driven craft) to (x, z); done within <paramref name="reach"/> m or when <paramref name="until"/> holds.</summary>
    public static AutoStep WalkTo(float x, float z, float reach = 1f, Func<AutoDriver, bool>? until = null) => new WalkStep(x, z, reach, until);

    public static AutoStep WalkTo(Vector3 anchor, float reach = 1f, Func<AutoDriver, bool>? until = null) => new WalkStep(anchor.X, anchor.Z, reach, until);

    /// <summary>Walk to the ground point <paramref name="spot"/>, (x, z).</summary>
    public static AutoStep WalkTo(Vector2 spot, float reach = 1f, Func<AutoDriver, bool>? until = null) => new WalkStep(spot.X, spot.Y, reach, until);

    /// <summary>Ride or drive to (x, z) by the pedal and steer keys; <paramref name="arriveSpeed"/> caps the speed on arrival.</summary>
    public static AutoStep RideTo(float x, float z, float reach = 3f, float arriveSpeed = float.PositiveInfinity, Func<AutoDriver, bool>? until = null,
        float maxSpeed = float.PositiveInfinity) =>
        new RideStep(x, z, reach, arriveSpeed, maxSpeed, until);

    public static AutoStep RideTo(Vector3 anchor, float reach = 3f, float arriveSpeed = float.PositiveInfinity, Func<AutoDriver, bool>? until = null,
        float maxSpeed = float.PositiveInfinity) =>
        new RideStep(anchor.X, anchor.Z, reach, arriveSpeed, maxSpeed, until);

    /// <summary>Ride or drive to the ground point <paramref name="spot"/>, (x, z).</summary>
    public static AutoStep RideTo(Vector2 spot, float reach = 3f, float arriveSpeed = float.PositiveInfinity, Func<AutoDriver, bool>? until = null,
        float maxSpeed = float.PositiveInfinity) =>
        new RideStep(spot.X, spot.Y, reach, arriveSpeed, maxSpeed, until);

    /// <summary>Ride through each of <paramref name="bends"/> in turn, arriving at each no faster than <paramref name="arriveSpeed"/>.</summary>
    public static AutoStep[] RideAlong(float arriveSpeed, params Vector2[] bends)
    {
        var steps = new AutoStep[bends.Length];
        for (int i = 0; i < bends.Length; i++) steps[i] = RideTo(bends[i], arriveSpeed: arriveSpeed);
        return steps;
    }

    /// <summary>
    /// Brake (and stand) while <paramref name="danger"/> holds — a tractor on the lane, traffic in the cross street —
    /// then go on.
    /// </summary>
    public static AutoStep BrakeWhile(string what, Func<AutoDriver, bool> danger) => Do("brake while " + what, d =>
    {
        bool wait = danger(d);
        d.Act(GameAction.MoveBack, wait);
        return !wait;
    });

    /// <summary>The named object stands within <paramref name="radius"/> m of (x, z) of the level root.</summary>
    public static Func<AutoDriver, bool> Near(string name, float x, float z, float radius) => d =>
    {
        if (d.Object(name) is not { } go || !go.ActiveInHierarchy) return false;
        var p = d.Root.InverseTransformPoint(go.Transform.Position);
        return (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z) < radius * radius;
    };

    /// <summary>Brake until the vehicle stands.</summary>
    public static AutoStep Stop() => new StopStep();

    // ---- buttons and keys ----

    /// <summary>Wait until the on-screen button at <paramref name="path"/> can be used, then press it (by its key).</summary>
    public static AutoStep Press(string path) => new PressStep(path);

    /// <summary>Hold the button at <paramref name="path"/> down (by its key) until <see cref="Release"/> or the route's end.</summary>
    public static AutoStep Hold(string path) => new HoldStep(path, true);

    public static AutoStep Release(string path) => new HoldStep(path, false);

    public static AutoStep Tap(Key key) => new TapStep(key);

    /// <summary>Until <paramref name="until"/> holds, keep each rule's button down exactly while its condition holds.</summary>
    public static AutoStep During(string what, Func<AutoDriver, bool> until, params AutoRule[] rules) => new DuringStep(what, until, rules);

    public static AutoRule HoldWhen(string button, Func<AutoDriver, bool> when) => new(button, when);

    /// <summary>Press the two buttons in turn every <paramref name="every"/> s until the level is over (a race).</summary>
    public static AutoStep Alternate(string first, string second, float every) => new AlternateStep(first, second, every);

    /// <summary>
    /// Rides a zipline to the end: Speed held (Brake instead while <paramref name="brake"/> holds), and a lean away from
    /// each branch while the rider is within 6 m of it (a branch on the left, side −1, is cleared leaning right).
    /// <paramref name="panel"/> is the zipline's button panel ("zipline/ZipPanel"), <paramref name="rider"/> the rider's name.
    /// </summary>
    public static AutoStep Zipline(string panel, string rider, (float Z, float Side)[] branches, Func<AutoDriver, bool>? brake = null)
    {
        bool Near(AutoDriver d, float side)
        {
            if (d.Object(rider) is not { } r) return false;
            float z = d.Root.InverseTransformPoint(r.Transform.Position).Z;
            foreach (var (bz, s) in branches) if (s == side && MathF.Abs(z - bz) <= 6f) return true;
            return false;
        }
        return During("ride the zipline to the end", d => d.LevelOver,
            HoldWhen(panel + "/Speed", d => !(brake?.Invoke(d) ?? false)),
            HoldWhen(panel + "/Brake", d => brake?.Invoke(d) ?? false),
            HoldWhen(panel + "/Right", d => Near(d, -1f)),
            HoldWhen(panel + "/Left", d => Near(d, 1f)));
    }

    // ---- waiting ----

    public static AutoStep Wait(float seconds) => new WaitStep(seconds);

    /// <summary>Wait until <paramref name="condition"/> holds; <paramref name="what"/> names it ("crossing clear").</summary>
    public static AutoStep WaitUntil(string what, Func<AutoDriver, bool> condition, float patience = DefaultPatience) =>
        new DoStep("wait until " + what, condition) { Patience = patience };

    /// <summary>Wait until the object at <paramref name="path"/> (from the scene root) is shown.</summary>
    public static AutoStep WaitShown(string path) => WaitUntil(path + " shows", d => d.Shown(path));

    /// <summary>A step of its own: <paramref name="tick"/> runs each frame and says when it is done.</summary>
    public static AutoStep Do(string what, Func<AutoDriver, bool> tick, float patience = DefaultPatience) => new DoStep(what, tick) { Patience = patience };

    // ---- conditions ----

    /// <summary>
    /// The level crossing at x = <paramref name="c"/> on the line of the train <paramref name="train"/> is clear: the
    /// train's nose is more than <paramref name="lead"/> m short of it (35 for a rider, 25 for the dog), or its tail has
    /// passed it by 4 m.
    /// </summary>
    public static Func<AutoDriver, bool> CrossingClear(string train, float c, float lead = 35f) => d =>
    {
        var t = d.Object(train);
        if (t == null) return true;
        float nose = d.Root.InverseTransformPoint(t.Transform.Position).X;
        float length = t.GetComponent<BoxCollider>()?.Size.X ?? 60f;
        return nose < c - lead || nose - length > c + 4f;
    };

    /// <summary>The named object of the level's x/y/z (level-root space) passes a threshold.</summary>
    public static Func<AutoDriver, bool> Local(string name, Func<Vector3, bool> test) => d =>
        d.Object(name) is { } go && test(d.Root.InverseTransformPoint(go.Transform.Position));

    /// <summary>The named object's signed angle about <paramref name="axis"/> (0 x, 1 y, 2 z), −180..180.</summary>
    public static float Angle(AutoDriver d, string name, int axis)
    {
        if (d.Object(name) is not { } go) return 0;
        var e = go.Transform.LocalEulerAngles;
        return WrapDegrees(axis == 0 ? e.X : axis == 1 ? e.Y : e.Z);
    }

    public static float WrapDegrees(float deg)
    {
        while (deg > 180) deg -= 360;
        while (deg < -180) deg += 360;
        return deg;
    }
}
