using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>Spins its object about z at <see cref="MoveDirectionSpeed"/> degrees per second of game time (sunbursts, the prize wheel).</summary>
public sealed class ImageRotator : Script
{
    public float MoveDirectionSpeed;
    public Vector3 rotationEuler;

    protected override void OnUpdate()
    {
        rotationEuler += Vector3.UnitZ * (MoveDirectionSpeed * Engine.Time.DeltaTime);
        Transform.Rotation = Transform.FromEuler(rotationEuler);
    }
}
