using System.Numerics;
using Morvane.Platform.Animation;
using static Morvane.Platform.Animation.CurveProperty;

namespace Morvane.Game.Content.Animation;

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
