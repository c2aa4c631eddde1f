/*
 * Builds the looping clips shared by the bird kinds. Each method opens a draft on the one Rig,
 * layers waves or keyed turns on its parts and returns the built clip. ClipKit gathers them per
 * kind, and the animal controllers name each state after its clip, so the strings here must match
 * those in AnimNames. Since the clips loop, waves run whole cycles and keyed parts end as they
 * began.
 */
using System.Numerics;
using Morvane.Platform.Animation;
using static Morvane.Platform.Animation.CurveProperty;

namespace Morvane.Game.Content.Animation;

/// <summary>Birds: Body, Head, WingL and WingR, rotations and the body's scale only, so one set fits every size.</summary>
internal static class BirdClips
{
    internal static readonly Rig Rig = new Rig().Rotation("Body").Scale("Body").Rotation("Head").Rotation("WingL").Rotation("WingR");

    public static AnimationClip Idle()
    {
        var d = Rig.Clip("idle", 2.5f, loop: true);
        d.Wave("Body", Scale, new Vector3(0.03f, 0.04f, 0.02f));
        d.Wave("Head", Rotation, new Vector3(0, 25, 0), phase: 0.25f);
        return d.Build();
    }

    public static AnimationClip Walk()
    {
        var d = Rig.Clip("walk", 0.5f, loop: true);
        d.Wave("Body", Rotation, new Vector3(0, 0, 6));
        // Two nods per cycle give one for each step, every 0.25 s.
        d.Wave("Head", Rotation, new Vector3(12, 0, 0), cycles: 2);
        // Opposite roll signs mirror the wings: minus lifts the left, plus the right, so in phase
        // they rise together.
        d.Wave("WingL", Rotation, new Vector3(0, 0, -4));
        d.Wave("WingR", Rotation, new Vector3(0, 0, 4));
        return d.Build();
    }

    /// <summary>
    /// The name is a parameter because Graze reuses the motion, and states and ClipKit.Find tell
    /// clips apart by name only.
    /// </summary>
    public static AnimationClip Peck(string name = "peck")
    {
        var d = Rig.Clip(name, 1.6f, loop: true);
        // Two quick pecks, then a look around.
        d.Hold("Head", Rotation, default, 0, 0.7f, 1.6f);
        d.Turn("Head", 0.15f, new Vector3(70, 0, 0)); d.Turn("Head", 0.3f, new Vector3(10, 0, 0));
        d.Turn("Head", 0.45f, new Vector3(70, 0, 0)); d.Turn("Head", 0.6f, new Vector3(10, 0, 0));
        d.Turn("Head", 1.1f, new Vector3(0, 30, 0));
        d.Hold("Body", Rotation, default, 0, 0.7f, 1.6f);
        // The body is not keyed at 0.3 s, between the pecks, so the lift there is the head's
        // alone.
        d.Turn("Body", 0.15f, new Vector3(20, 0, 0)); d.Turn("Body", 0.45f, new Vector3(20, 0, 0));
        return d.Build();
    }

    public static AnimationClip Swim()
    {
        var d = Rig.Clip("swim", 2f, loop: true);
        d.Wave("Body", Rotation, new Vector3(4, 0, 5), phase: 0.25f);
        d.Wave("Head", Rotation, new Vector3(6, 10, 0), cycles: 2);
        d.Wave("WingL", Rotation, new Vector3(0, 0, -5));
        // Half a cycle behind the left wing, so one lifts as the other dips.
        d.Wave("WingR", Rotation, new Vector3(0, 0, 5), phase: 0.5f);
        return d.Build();
    }

    public static AnimationClip Preen()
    {
        var d = Rig.Clip("preen", 2.4f, loop: true);
        // Beak into one wing, then the other; the wing lifts to meet it.
        d.Hold("Head", Rotation, default, 0, 1.2f, 2.4f);
        // Each wing peaks midway between the head's two keys on its side: 0.65 s between 0.5 and
        // 0.8, then 1.85 s between 1.7 and 2.
        d.Turn("Head", 0.5f, new Vector3(35, -80, 0)); d.Turn("Head", 0.8f, new Vector3(45, -85, 0));
        d.Turn("Head", 1.7f, new Vector3(35, 80, 0)); d.Turn("Head", 2f, new Vector3(45, 85, 0));
        d.Hold("WingL", Rotation, default, 0, 1.2f, 2.4f); d.Turn("WingL", 0.65f, new Vector3(0, 0, -25));
        d.Hold("WingR", Rotation, default, 0, 1.2f, 2.4f); d.Turn("WingR", 1.85f, new Vector3(0, 0, 25));
        return d.Build();
    }

    public static AnimationClip Sit()
    {
        var d = Rig.Clip("sit", 3f, loop: true);
        // The offset settles the body lower and wider, and breathing swings round it: on y from
        // −0.18 to −0.12.
        d.Wave("Body", Scale, new Vector3(0.03f, 0.03f, 0.02f), offset: new Vector3(0.08f, -0.15f, 0));
        d.Wave("Head", Rotation, new Vector3(0, 20, 0), phase: 0.25f);
        return d.Build();
    }

    public static AnimationClip Shiver()
    {
        var d = Rig.Clip("shiver", 1f, loop: true);
        d.Wave("Body", Rotation, new Vector3(0, 0, 4), cycles: 12);
        d.Wave("Body", Scale, new Vector3(0.05f, 0.02f, 0.05f), cycles: 6, offset: new Vector3(0.06f, 0, 0.06f)); // fluffed up
        d.Wave("WingL", Rotation, new Vector3(0, 0, -3), cycles: 12);
        d.Wave("WingR", Rotation, new Vector3(0, 0, 3), cycles: 12);
        return d.Build();
    }

    public static AnimationClip Wag()
    {
        // A bird has no tail part: it flutters its wings for joy instead.
        var d = Rig.Clip("wag", 0.6f, loop: true);
        // The offset keeps the flutter mostly raised: the left wing rolls between −50 and +10
        // degrees, once every 0.3 s.
        d.Wave("WingL", Rotation, new Vector3(0, 0, -30), cycles: 2, offset: new Vector3(0, 0, -20));
        d.Wave("WingR", Rotation, new Vector3(0, 0, 30), cycles: 2, offset: new Vector3(0, 0, 20));
        d.Wave("Head", Rotation, new Vector3(-8, 0, 0), cycles: 2);
        return d.Build();
    }

    // Grazing birds peck at the ground the same way.
    public static AnimationClip Graze() => Peck("graze");
}
