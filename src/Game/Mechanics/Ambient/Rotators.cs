using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

// Both turners live here: their names differ only by case, which some file systems cannot keep apart.

/// <summary>Turns its object about the world's vertical at 100 degrees per second, keeping its tilt (beacons, lamps, the disco ball).</summary>
public sealed class Rotate : Script
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnUpdate()
    {
        angle.Y += DegreesPerSecond * Engine.Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}

/// <summary>Turns its object about its own axes, each at <see cref="rotatespeed"/> degrees per second times its weight (windmill blades, wheels).</summary>
public sealed class rotate : Script
{
    public float rotatespeed = 15f;
    public int x, y, z;

    protected override void OnUpdate() =>
        Transform.Rotate(new Vector3(x, y, z) * (Engine.Time.DeltaTime * rotatespeed), Space.Self);
}
