/*
 * Builds the person's clips: looping idles and strides from waves, and one-shots from timed keys.
 * The animated parts are siblings, so tipping the torso carries nothing with it; Stride and Bow
 * work out where the neck and shoulders go and move head and arms there. Offsets and keys are
 * measured from the rest pose in Rig, so a zero key means standing at rest. ClipKit collects the
 * clips, and the person controller names its states after them, so the clip names must match
 * AnimNames.
 */
using System.Numerics;
using Morvane.Platform.Animation;
using static Morvane.Platform.Animation.CurveProperty;

namespace Morvane.Game.Content.Animation;

/// <summary>
/// Clips of the person prefab (Body, Head, ArmL/ArmR, LegL/LegR as children of the root, pivoted at their joints).
/// Pitch + swings a limb back and tips the torso forward; roll − lifts the left arm out, + the right.
/// </summary>
internal static class PersonClips
{
    // Joint heights of the person model: hip, shoulder, neck.
    internal const float Hip = 0.9f, Shoulder = 1.48f, Neck = 1.52f;

    /// <summary>
    /// Rest positions of the joints, with left at −x. Bow and Stride take their reaches from the
    /// same height constants, so a change to the model's joints has to be made in those constants.
    /// </summary>
    internal static readonly Rig Rig = new Rig()
        .Position("Body", new Vector3(0, Hip, 0)).Rotation("Body").Scale("Body")
        .Position("Head", new Vector3(0, Neck, 0)).Rotation("Head")
        .Position("ArmL", new Vector3(-0.25f, Shoulder, 0)).Rotation("ArmL")
        .Position("ArmR", new Vector3(0.25f, Shoulder, 0)).Rotation("ArmR")
        .Position("LegL", new Vector3(-0.1f, Hip, 0)).Rotation("LegL")
        .Position("LegR", new Vector3(0.1f, Hip, 0)).Rotation("LegR");
    /// <summary>
    /// The parts that rise, dip and lean together. The legs are left out so that a bob or a dip of
    /// the torso does not shift the feet.
    /// </summary>
    private static readonly string[] Upper = ["Body", "Head", "ArmL", "ArmR"];

    public static AnimationClip Idle(string name = "idle")
    {
        var d = Rig.Clip(name, 3f, loop: true);
        d.Wave("Body", Scale, new Vector3(0.01f, 0.02f, 0.01f));
        d.Wave("Head", Position, new Vector3(0, 0.012f, 0));
        d.Wave("ArmL", Position, new Vector3(0, 0.01f, 0));
        d.Wave("ArmR", Position, new Vector3(0, 0.01f, 0));
        // A quarter cycle ahead of the breathing, so the head's turn and the chest's swell do not
        // peak together.
        d.Wave("Head", Rotation, new Vector3(0, 10, 0), phase: 0.25f);
        d.Wave("ArmL", Rotation, new Vector3(3, 0, 0), offset: new Vector3(0, 0, -3));
        d.Wave("ArmR", Rotation, new Vector3(3, 0, 0), phase: 0.5f, offset: new Vector3(0, 0, 3));
        return d.Build();
    }

    /// <summary>A stride cycle: legs opposite, each arm against its own side's leg, the body highest as the legs pass.</summary>
    private static AnimationClip Stride(string name, float cycle, float swing, float bob, float lean, float armBend)
    {
        var d = Rig.Clip(name, cycle, loop: true);
        // Opposite sign to the arm on the same side, which is what sets arm against leg; the right
        // pair repeats it half a cycle later.
        d.Wave("LegL", Rotation, new Vector3(-swing, 0, 0));
        d.Wave("LegR", Rotation, new Vector3(-swing, 0, 0), phase: 0.5f);
        // Negative pitch is forward, so armBend moves the whole swing ahead of the body. For the
        // run, 40 · 0.8 = 32 degrees round −25 gives −57 to +7.
        d.Wave("ArmL", Rotation, new Vector3(swing * 0.8f, 0, 0), offset: new Vector3(-armBend, 0, -4));
        d.Wave("ArmR", Rotation, new Vector3(swing * 0.8f, 0, 0), phase: 0.5f, offset: new Vector3(-armBend, 0, 4));
        d.Wave("Body", Rotation, new Vector3(0, 5, 0), offset: new Vector3(lean, 0, 0));
        d.Wave("Head", Rotation, new Vector3(0, -4, 0));
        // Leaning forward carries the neck and shoulders forward with the torso.
        float rad = lean * MathF.PI / 180f;
        foreach (var p in Upper)
        {
            // Distance from the hip, where the torso turns, to the part's joint; the body turns
            // about its own pivot and needs no shift.
            float reach = p == "Body" ? 0 : p == "Head" ? Neck - Hip : Shoulder - Hip;
            // The joint moves on a circle round the hip. At the run's 10 degree lean the neck,
            // 0.62 above the hip, goes about 0.108 forward and 0.009 down.
            var shift = new Vector3(0, reach * (MathF.Cos(rad) - 1), reach * MathF.Sin(rad));
            // Two bobs per cycle, one for each step. The quarter phase puts the top at the start,
            // where the legs cross. The bob is the same for each part, or the head and arms would
            // drift off the torso.
            d.Wave(p, Position, new Vector3(0, bob, 0), cycles: 2, phase: 0.25f, offset: shift);
        }
        return d.Build();
    }

    /// <summary>
    /// The cycle comes from Gait: 4 · 0.9 · sin 28° ≈ 1.69 of ground at speed 5 lasts about 0.34 s.
    /// The swing passed here must be the one that cycle was worked out from, or the feet slide.
    /// </summary>
    public static AnimationClip Walk(string name = "walk") => Stride(name, Gait.PersonWalkCycle, Gait.PersonWalkSwing, 0.04f, 3, 0);
    public static AnimationClip Run(string name = "run") => Stride(name, Gait.PersonRunCycle, Gait.PersonRunSwing, 0.07f, 10, 25);

    /// <summary>Keys the torso tipped forward by <paramref name="degrees"/> at <paramref name="t"/>, head and arms carried along.</summary>
    private static void Bow(Draft d, float t, float degrees, float drop = 0)
    {
        // Negative degrees tip the figure back, as in Fall, since the sine then carries the joints
        // behind the hip. With 50 degrees and a drop of 0.05 the neck goes about 0.27 down and
        // 0.47 forward.
        float rad = degrees * MathF.PI / 180f;
        d.Turn("Body", t, new Vector3(degrees, 0, 0));
        d.Move("Body", t, new Vector3(0, -drop, 0));
        foreach (var (p, reach) in new[] { ("Head", Neck - Hip), ("ArmL", Shoulder - Hip), ("ArmR", Shoulder - Hip) })
            d.Move(p, t, new Vector3(0, reach * (MathF.Cos(rad) - 1) - drop, reach * MathF.Sin(rad)));
        // The head pitches half as far as the torso. The arms are only moved, not turned, so
        // callers key their rotation through Arms.
        d.Turn("Head", t, new Vector3(degrees * 0.5f, 0, 0));
    }

    private static void Arms(Draft d, float t, Vector3 left, Vector3 right)
    {
        d.Turn("ArmL", t, left);
        d.Turn("ArmR", t, right);
    }

    public static AnimationClip PickUp()
    {
        var d = Rig.Clip("pick_up", 1.5f, loop: false);
        // Equal keys at 0.5 and 0.9 s hold the bow while the hands are down.
        Bow(d, 0, 0); Bow(d, 0.5f, 50, 0.05f); Bow(d, 0.9f, 50, 0.05f); Bow(d, 1.5f, 0);
        Arms(d, 0, default, default);
        Arms(d, 0.5f, new Vector3(-75, 0, 8), new Vector3(-75, 0, -8));
        Arms(d, 0.9f, new Vector3(-75, 0, 8), new Vector3(-75, 0, -8));
        Arms(d, 1.5f, new Vector3(-50, 0, 12), new Vector3(-50, 0, -12)); // holding it in front
        return d.Build();
    }

    public static AnimationClip Mount()
    {
        var d = Rig.Clip("mount", 1f, loop: false);
        d.Hold("LegR", Rotation, default, 0, 1f);
        d.Turn("LegR", 0.35f, new Vector3(-70, 0, 20));
        d.Turn("LegR", 0.7f, new Vector3(-50, 0, 0));
        d.Hold("LegL", Rotation, default, 0);
        d.Turn("LegL", 1f, new Vector3(-40, 0, 0));
        Arms(d, 0, default, default);
        Arms(d, 0.5f, new Vector3(-60, 0, 0), new Vector3(-60, 0, 0));
        Arms(d, 1f, new Vector3(-60, 0, 0), new Vector3(-60, 0, 0));
        // The torso, head and arms rise 0.12 together as the right leg swings over, and are back
        // at rest height by the end.
        foreach (var p in Upper) { d.Move(p, 0, default); d.Move(p, 0.4f, new Vector3(0, 0.12f, 0)); d.Move(p, 1f, default); }
        return d.Build();
    }

    public static AnimationClip Grab()
    {
        var d = Rig.Clip("grab", 1f, loop: false);
        // Both arms up overhead to the trolley, in steps short enough that each key turns less than half round.
        Arms(d, 0, default, default);
        Arms(d, 0.3f, new Vector3(-90, 0, -5), new Vector3(-90, 0, 5));
        Arms(d, 0.6f, new Vector3(-170, 0, -10), new Vector3(-170, 0, 10));
        Arms(d, 1f, new Vector3(-175, 0, -10), new Vector3(-175, 0, 10));
        // A dip of 0.06, then a rise of 0.1 timed between the arms' last two keys, reads as a
        // short jump to reach up.
        foreach (var p in Upper) { d.Move(p, 0, default); d.Move(p, 0.45f, new Vector3(0, -0.06f, 0)); d.Move(p, 0.7f, new Vector3(0, 0.1f, 0)); d.Move(p, 1f, default); }
        return d.Build();
    }

    public static AnimationClip Amazed()
    {
        var d = Rig.Clip("amazed", 2f, loop: false);
        Arms(d, 0, default, default);
        // The arms go out to the sides first and then up to 150 degrees, so no step between keys
        // comes near half a turn.
        Arms(d, 0.35f, new Vector3(-20, 0, -80), new Vector3(-20, 0, 80));
        Arms(d, 0.7f, new Vector3(-10, 0, -150), new Vector3(-10, 0, 150));
        Arms(d, 1.6f, new Vector3(-10, 0, -150), new Vector3(-10, 0, 150));
        Arms(d, 2f, new Vector3(-20, 0, -80), new Vector3(-20, 0, 80));
        d.Hold("Head", Rotation, default, 0);
        d.Turn("Head", 0.5f, new Vector3(-20, 0, 0));
        d.Turn("Head", 1.6f, new Vector3(-20, 0, 0));
        d.Turn("Head", 2f, default);
        // A little hop of the whole figure.
        foreach (var p in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" })
        {
            // The legs are keyed too, unlike in Mount and Grab, so the feet leave the ground with
            // the rest.
            d.Move(p, 0, default); d.Move(p, 0.45f, new Vector3(0, 0.2f, 0)); d.Move(p, 0.7f, default);
            d.Move(p, 0.9f, new Vector3(0, 0.12f, 0)); d.Move(p, 1.1f, default);
        }
        return d.Build();
    }

    /// <summary>Stopped in front of a fire, ready: weight set, hands in front.</summary>
    public static AnimationClip Ready()
    {
        var d = Rig.Clip("S_IDLE1", 2f, loop: true);
        d.Wave("ArmL", Rotation, new Vector3(3, 0, 0), offset: new Vector3(-30, 0, 10));
        d.Wave("ArmR", Rotation, new Vector3(3, 0, 0), offset: new Vector3(-30, 0, -10));
        d.Wave("Body", Scale, new Vector3(0.01f, 0.02f, 0.01f));
        // A wave of zero size holds its offset through the loop, which keeps the feet apart.
        d.Wave("LegL", Rotation, default, offset: new Vector3(0, 0, -6));
        d.Wave("LegR", Rotation, default, offset: new Vector3(0, 0, 6));
        return d.Build();
    }

    /// <summary>Aiming the extinguisher with both hands, sweeping it across the flames.</summary>
    public static AnimationClip Watering()
    {
        var d = Rig.Clip("watering", 1.2f, loop: true);
        // Both arms yaw the same way in phase, so the hands stay together as they sweep; torso and
        // head follow by 8 degrees.
        d.Wave("ArmL", Rotation, new Vector3(0, 15, 0), offset: new Vector3(-75, 0, 12));
        d.Wave("ArmR", Rotation, new Vector3(0, 15, 0), offset: new Vector3(-75, 0, -12));
        d.Wave("Body", Rotation, new Vector3(0, 8, 0), offset: new Vector3(6, 0, 0));
        d.Wave("Head", Rotation, new Vector3(0, 8, 0), offset: new Vector3(8, 0, 0));
        d.Wave("LegL", Rotation, default, offset: new Vector3(-10, 0, -4));
        d.Wave("LegR", Rotation, default, offset: new Vector3(10, 0, 4));
        return d.Build();
    }

    /// <summary>Done: lowers the arms and shakes them out.</summary>
    public static AnimationClip Relax()
    {
        var d = Rig.Clip("S_IDLE", 1f, loop: false);
        // Starts from the arm pose Watering swings round, so the change from one clip to the other
        // does not jump.
        Arms(d, 0, new Vector3(-75, 0, 12), new Vector3(-75, 0, -12));
        Arms(d, 0.35f, new Vector3(0, 0, -15), new Vector3(0, 0, 15));
        Arms(d, 0.55f, new Vector3(0, 0, -5), new Vector3(0, 0, 5));
        Arms(d, 0.75f, new Vector3(0, 0, -12), new Vector3(0, 0, 12));
        Arms(d, 1f, default, default);
        d.Hold("Head", Rotation, default, 0);
        d.Turn("Head", 0.5f, new Vector3(10, 0, 8));
        d.Turn("Head", 1f, default);
        return d.Build();
    }

    /// <summary>Knocked over: arms thrown up, legs give way, and the figure ends on its back at ground level.</summary>
    public static AnimationClip Fall()
    {
        var d = Rig.Clip("fall", 1.2f, loop: false);
        Arms(d, 0, default, default);
        Arms(d, 0.25f, new Vector3(-120, 0, -40), new Vector3(-120, 0, 40));
        Arms(d, 0.6f, new Vector3(-160, 0, -70), new Vector3(-160, 0, 70));
        Arms(d, 1.2f, new Vector3(-170, 0, -80), new Vector3(-170, 0, 80));
        foreach (var (leg, side) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            d.Turn(leg, 0, default);
            // side mirrors the roll, minus for the left leg and plus for the right, so both spread
            // outwards.
            d.Turn(leg, 0.5f, new Vector3(-40, 0, 20 * side));
            d.Turn(leg, 1.2f, new Vector3(-80, 0, 25 * side));
            d.Move(leg, 0, default);
            // The hip joints sink with the torso: from 0.9 down by 0.75 leaves them 0.15 above the
            // ground.
            d.Move(leg, 1.2f, new Vector3(0, -0.75f, 0));
        }
        // Tips backwards while sinking. At −85 degrees and a drop of 0.78 the hip ends 0.12 high
        // and the neck about 0.17, so the torso lies almost flat; the controller keeps this state
        // until its "fall" bool is cleared.
        Bow(d, 0, 0); Bow(d, 0.5f, -30, 0.4f); Bow(d, 0.9f, -80, 0.75f); Bow(d, 1.2f, -85, 0.78f);
        return d.Build();
    }
}
