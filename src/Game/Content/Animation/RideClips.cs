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
        d.Wave("Head", Rotation, new Vector3(12, 0, 0), cycles: 2);
        d.Wave("WingL", Rotation, new Vector3(0, 0, -4));
        d.Wave("WingR", Rotation, new Vector3(0, 0, 4));
        return d.Build();
    }

    public static AnimationClip Peck(string name = "peck")
    {
        var d = Rig.Clip(name, 1.6f, loop: true);
        // Two quick pecks, then a look around.
        d.Hold("Head", Rotation, default, 0, 0.7f, 1.6f);
        d.Turn("Head", 0.15f, new Vector3(70, 0, 0)); d.Turn("Head", 0.3f, new Vector3(10, 0, 0));
        d.Turn("Head", 0.45f, new Vector3(70, 0, 0)); d.Turn("Head", 0.6f, new Vector3(10, 0, 0));
        d.Turn("Head", 1.1f, new Vector3(0, 30, 0));
        d.Hold("Body", Rotation, default, 0, 0.7f, 1.6f);
        d.Turn("Body", 0.15f, new Vector3(20, 0, 0)); d.Turn("Body", 0.45f, new Vector3(20, 0, 0));
        return d.Build();
    }

    public static AnimationClip Swim()
    {
        var d = Rig.Clip("swim", 2f, loop: true);
        d.Wave("Body", Rotation, new Vector3(4, 0, 5), phase: 0.25f);
        d.Wave("Head", Rotation, new Vector3(6, 10, 0), cycles: 2);
        d.Wave("WingL", Rotation, new Vector3(0, 0, -5));
        d.Wave("WingR", Rotation, new Vector3(0, 0, 5), phase: 0.5f);
        return d.Build();
    }

    public static AnimationClip Preen()
    {
        var d = Rig.Clip("preen", 2.4f, loop: true);
        // Beak into one wing, then the other; the wing lifts to meet it.
        d.Hold("Head", Rotation, default, 0, 1.2f, 2.4f);
        d.Turn("Head", 0.5f, new Vector3(35, -80, 0)); d.Turn("Head", 0.8f, new Vector3(45, -85, 0));
        d.Turn("Head", 1.7f, new Vector3(35, 80, 0)); d.Turn("Head", 2f, new Vector3(45, 85, 0));
        d.Hold("WingL", Rotation, default, 0, 1.2f, 2.4f); d.Turn("WingL", 0.65f, new Vector3(0, 0, -25));
        d.Hold("WingR", Rotation, default, 0, 1.2f, 2.4f); d.Turn("WingR", 1.85f, new Vector3(0, 0, 25));
        return d.Build();
    }

    public static AnimationClip Sit()
    {
        var d = Rig.Clip("sit", 3f, loop: true);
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
        d.Wave("WingL", Rotation, new Vector3(0, 0, -30), cycles: 2, offset: new Vector3(0, 0, -20));
        d.Wave("WingR", Rotation, new Vector3(0, 0, 30), cycles: 2, offset: new Vector3(0, 0, 20));
        d.Wave("Head", Rotation, new Vector3(-8, 0, 0), cycles: 2);
        return d.Build();
    }

    // Grazing birds peck at the ground the same way.
    public static AnimationClip Graze() => Peck("graze");
}

/// <summary>The zipline rider: Trolley at the cable, Body 1.3 m below it holding the hanging Rider.</summary>
internal static class ZipClips
{
    internal static readonly Vector3 BodyRest = new(0, -1.3f, 0);
    internal const float LeanShift = 0.9f, FallDrop = 12f, FallTime = 1.5f;
    private const string R = "Body/Rider/";

    internal static readonly Rig Rig = new Rig().Position("Body", BodyRest).Rotation("Body")
        .Rotation(R + "ArmL", new Vector3(180, 0, 10)).Rotation(R + "ArmR", new Vector3(180, 0, -10))
        .Rotation(R + "LegL").Rotation(R + "LegR");

    private static void Dangle(Draft d, float swing, float cycles)
    {
        d.Wave(R + "LegL", Rotation, new Vector3(swing, 0, 0), cycles, offset: new Vector3(-10, 0, 0));
        d.Wave(R + "LegR", Rotation, new Vector3(swing, 0, 0), cycles, phase: 0.3f, offset: new Vector3(-10, 0, 0));
    }

    public static AnimationClip Ride()
    {
        var d = Rig.Clip("idle", 2f, loop: true);
        d.Wave("Body", Rotation, new Vector3(4, 0, 3), phase: 0.25f);
        Dangle(d, 10, 1);
        return d.Build();
    }

    /// <summary>Body swung <paramref name="side"/> (−1 left, +1 right) of the cable and tilted into the lean.</summary>
    public static AnimationClip Lean(string name, float side)
    {
        var d = Rig.Clip(name, 1f, loop: true);
        d.Wave("Body", Position, new Vector3(0, 0.03f, 0), cycles: 2, offset: new Vector3(side * LeanShift, 0.05f, 0));
        // Positive roll carries the feet to +x: lean the feet out with the body.
        d.Wave("Body", Rotation, new Vector3(0, 0, 2), offset: new Vector3(0, 0, side * 14));
        d.Wave(R + "ArmL", Rotation, default, offset: new Vector3(0, 0, side * -12));
        d.Wave(R + "ArmR", Rotation, default, offset: new Vector3(0, 0, side * -12));
        Dangle(d, 6, 1);
        d.Wave(R + "LegL", Rotation, default, offset: new Vector3(-10, 0, side * 20));
        d.Wave(R + "LegR", Rotation, default, offset: new Vector3(-10, 0, side * 20));
        return d.Build();
    }

    public static AnimationClip Fall()
    {
        var d = Rig.Clip("fall", FallTime, loop: false);
        // Falls as a body does: slow at first, fastest at the bottom (d = ½gt² shape, scaled to the drop).
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
        {
            float f = i / (float)steps;
            d.Move("Body", FallTime * f, new Vector3(0, -FallDrop * f * f, 0));
            d.Turn("Body", FallTime * f, new Vector3(-40 * f, 0, 25 * f));
        }
        foreach (var (arm, side) in new[] { (R + "ArmL", -1f), (R + "ArmR", 1f) })
        {
            d.Turn(arm, 0, default);
            d.Turn(arm, 0.5f, new Vector3(-60, 0, side * 40));
            d.Turn(arm, 1f, new Vector3(-100, 0, side * 60));
            d.Turn(arm, FallTime, new Vector3(-60, 0, side * 40));
        }
        d.Wave(R + "LegL", Rotation, new Vector3(-30, 0, 0), cycles: 3, offset: new Vector3(-10, 0, -15));
        d.Wave(R + "LegR", Rotation, new Vector3(-30, 0, 0), cycles: 3, phase: 0.5f, offset: new Vector3(-10, 0, 15));
        return d.Build();
    }
}

/// <summary>The bike: Body (leaned through the turns) → Frame with WheelF/WheelB, and the seated Rider.</summary>
internal static class BikeClips
{
    private const string R = "Body/Rider/";
    internal const float PedalCycle = 0.8f, LeanAngle = 14f;

    // The seated pose of the bike model: arms reaching the bars, feet on the pedals one forward and one back.
    internal static readonly Rig Rig = new Rig().Rotation("Body")
        .Rotation("Body/Frame/WheelF").Rotation("Body/Frame/WheelB")
        .Rotation(R + "LegL", new Vector3(-40, 0, 0)).Rotation(R + "LegR", new Vector3(-10, 0, 0))
        .Rotation(R + "ArmL", new Vector3(-60, 0, 0)).Rotation(R + "ArmR", new Vector3(-60, 0, 0))
        .Rotation(R + "Head");

    /// <summary>Pedalling (or coasting) with the body leaned by <paramref name="lean"/> degrees of roll (+ is left).</summary>
    public static AnimationClip Ride(string name, bool pedal, float lean)
    {
        var d = Rig.Clip(name, PedalCycle, loop: true);
        d.Spin("Body/Frame/WheelF", new Vector3(360, 0, 0));
        d.Spin("Body/Frame/WheelB", new Vector3(360, 0, 0));
        if (pedal)
        {
            // Both legs round the same crank, half a turn apart.
            d.Wave(R + "LegL", Rotation, new Vector3(18, 0, 0), offset: new Vector3(15, 0, 0));
            d.Wave(R + "LegR", Rotation, new Vector3(18, 0, 0), phase: 0.5f, offset: new Vector3(-15, 0, 0));
        }
        else
        {
            d.Hold(R + "LegL", Rotation, new Vector3(15, 0, 0), 0);
            d.Hold(R + "LegR", Rotation, new Vector3(-15, 0, 0), 0);
        }
        d.Wave("Body", Rotation, new Vector3(0, 0, pedal ? 2 : 0), offset: new Vector3(0, 0, lean));
        d.Wave(R + "Head", Rotation, default, offset: new Vector3(0, 0, -lean * 0.5f));
        d.Wave(R + "ArmL", Rotation, new Vector3(pedal ? 3 : 0, 0, 0));
        d.Wave(R + "ArmR", Rotation, new Vector3(pedal ? 3 : 0, 0, 0), phase: 0.5f);
        return d.Build();
    }
}

/// <summary>The skateboard: the Rider stands sideways on the Board (yawed 90°), so a push is a sideways leg swing.</summary>
internal static class SkateClips
{
    private const string R = "Rider/";
    internal static readonly Vector3 RiderRest = new(0, -0.18f, 0);

    internal static readonly Rig Rig = new Rig().Position("Rider", RiderRest).Rotation("Rider", new Vector3(0, 90, 0))
        .Rotation(R + "LegL").Rotation(R + "LegR")
        .Rotation(R + "ArmL", new Vector3(0, 0, -35)).Rotation(R + "ArmR", new Vector3(0, 0, 35))
        .Rotation(R + "Head");

    public static AnimationClip Stand()
    {
        var d = Rig.Clip("idle", 3f, loop: true);
        d.Wave(R + "ArmL", Rotation, new Vector3(0, 0, 4));
        d.Wave(R + "ArmR", Rotation, new Vector3(0, 0, -4));
        d.Wave(R + "Head", Rotation, new Vector3(0, 12, 0), phase: 0.25f, offset: new Vector3(0, -60, 0)); // looks ahead along the board
        return d.Build();
    }

    /// <summary>"start": the back foot kicks along the ground, the rider bobbing with each push.</summary>
    public static AnimationClip Push()
    {
        var d = Rig.Clip("start", 0.9f, loop: true);
        d.Wave(R + "LegR", Rotation, new Vector3(0, 0, 28), offset: new Vector3(0, 0, 8));
        d.Wave("Rider", Position, new Vector3(0, 0.04f, 0), cycles: 2, offset: new Vector3(0, -0.04f, 0));
        d.Wave(R + "ArmL", Rotation, new Vector3(0, 0, 10));
        d.Wave(R + "ArmR", Rotation, new Vector3(0, 0, 10));
        d.Wave(R + "Head", Rotation, default, offset: new Vector3(0, -70, 0));
        return d.Build();
    }

    /// <summary>"run": crouched low and still for speed, arms out for balance.</summary>
    public static AnimationClip Cruise()
    {
        var d = Rig.Clip("run", 2f, loop: true);
        d.Wave("Rider", Position, new Vector3(0, 0.01f, 0), offset: new Vector3(0, -0.14f, 0));
        d.Wave("Rider", Rotation, new Vector3(0, 0, 3), offset: new Vector3(0, 0, 0));
        d.Wave(R + "LegL", Rotation, default, offset: new Vector3(0, 0, -14));
        d.Wave(R + "LegR", Rotation, default, offset: new Vector3(0, 0, 14));
        d.Wave(R + "ArmL", Rotation, new Vector3(0, 0, -5), offset: new Vector3(0, 0, -30));
        d.Wave(R + "ArmR", Rotation, new Vector3(0, 0, 5), offset: new Vector3(0, 0, 30));
        d.Wave(R + "Head", Rotation, default, offset: new Vector3(10, -80, 0));
        return d.Build();
    }
}
