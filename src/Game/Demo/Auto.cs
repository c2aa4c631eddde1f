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

    /// <summary>The race's two tap buttons.</summary>
    public const string RaceLeft = "PlayCanvas/" + Scenes.Prefabs.RaceKit.PanelName + "/LeftButton";
    public const string RaceRight = "PlayCanvas/" + Scenes.Prefabs.RaceKit.PanelName + "/RightButton";

    /// <summary>The on-screen button of the pick or paw zone called <paramref name="zone"/>.</summary>
    public static string ZoneButton(string zone) => "PlayCanvas/" + zone + "Button";

    /// <summary>The stick shows (the player has the controls on foot).</summary>
    public static bool StickShown(AutoDriver d) => d.Gm.Joystick.ActiveInHierarchy;

    // ---- moving ----

    /// <summary>Walk (or steer the stick-driven craft) to (x, z); done within <paramref name="reach"/> m or when <paramref name="until"/> holds.</summary>
    public static AutoStep WalkTo(float x, float z, float reach = 1f, Func<AutoDriver, bool>? until = null) => new WalkStep(x, z, reach, until);

    public static AutoStep WalkTo(Vector3 anchor, float reach = 1f, Func<AutoDriver, bool>? until = null) => new WalkStep(anchor.X, anchor.Z, reach, until);

    /// <summary>Ride or drive to (x, z) by the pedal and steer keys; <paramref name="arriveSpeed"/> caps the speed on arrival.</summary>
    public static AutoStep RideTo(float x, float z, float reach = 3f, float arriveSpeed = float.PositiveInfinity, Func<AutoDriver, bool>? until = null) =>
        new RideStep(x, z, reach, arriveSpeed, until);

    public static AutoStep RideTo(Vector3 anchor, float reach = 3f, float arriveSpeed = float.PositiveInfinity, Func<AutoDriver, bool>? until = null) =>
        new RideStep(anchor.X, anchor.Z, reach, arriveSpeed, until);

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

    public static float WrapDegrees(float deg)
    {
        while (deg > 180) deg -= 360;
        while (deg < -180) deg += 360;
        return deg;
    }
}
