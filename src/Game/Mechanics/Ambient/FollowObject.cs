using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Keeps within <see cref="distance"/> of <see cref="mTarget"/>, moving at <see cref="Speed"/> while farther away.
/// The step is taken along the follower's own axes, so a turned follower drifts as it is turned.
/// </summary>
public sealed class FollowObject : Script
{
    public Transform mTarget = null!;
    public float Speed = 10f;
    public Vector3 mLookDirection;
    public float distance = 10f;

    protected override void OnUpdate()
    {
        if (mTarget == null || mTarget.IsDestroyed) return;
        var t = Transform;
        var to = mTarget.Position - t.Position;
        float len = to.Length();
        mLookDirection = len > 1e-6f ? to / len : Vector3.Zero;
        if (len > distance) t.Translate(mLookDirection * (Engine.Time.DeltaTime * Speed), Space.Self);
    }
}
