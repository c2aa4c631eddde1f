using System.Numerics;
using Morvane.Platform.Animation;
using static Morvane.Platform.Animation.CurveProperty;

namespace Morvane.Game.Content.Animation;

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
