using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Frontend.Motion;

/// <summary>Circles the camera slowly around the menu diorama, in real time so a frozen game does not stop it.</summary>
public sealed class OrbitCamera : Script
{
    public Vector3 Focus;
    public float Radius = 14f;
    public float Height = 5f;
    public float DegreesPerSecond = 4f;
    public float StartDegrees = 200f;
    /// <summary>How far the orbit swings either side of its start; 0 goes all the way round.</summary>
    public float SwingDegrees = 28f;

    private float t;

    protected override void OnStart() => Place();

    protected override void OnLateUpdate()
    {
        t += Engine.Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        float deg = SwingDegrees > 0
            ? StartDegrees + SwingDegrees * MathF.Sin(t * DegreesPerSecond / SwingDegrees)
            : StartDegrees + t * DegreesPerSecond;
        float a = deg * MathF.PI / 180f;
        Transform.Position = Focus + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(Focus);
    }
}
