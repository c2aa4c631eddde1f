using System.Numerics;
using Morvane.Platform.Animation;
using static Morvane.Platform.Animation.CurveProperty;

namespace Morvane.Game.Content.Animation;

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
