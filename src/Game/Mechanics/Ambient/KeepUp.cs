using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Lets a <see cref="FollowObject"/> hurry when it falls behind: its own pace within <see cref="NearBehind"/> of its
/// target, rising to <see cref="MaxSpeed"/> by <see cref="FarBehind"/>. A puppy trotting after the dog at 4.5 would
/// otherwise be left far behind the moment the dog runs (10), and arrive long after the dog has reached the gate.
/// </summary>
public sealed class KeepUp : Script
{
    public float NearBehind = 2.5f;
    public float FarBehind = 6f;
    public float MaxSpeed = 14f;

    private FollowObject? follow;
    private float pace;

    protected override void OnStart()
    {
        follow = GetComponent<FollowObject>();
        if (follow != null) pace = follow.Speed;
    }

    protected override void OnUpdate()
    {
        if (follow == null || follow.mTarget == null || follow.mTarget.IsDestroyed) return;
        float behind = (follow.mTarget.Position - Transform.Position).Length();
        float t = Math.Clamp((behind - NearBehind) / MathF.Max(FarBehind - NearBehind, 0.01f), 0f, 1f);
        follow.Speed = pace + (MaxSpeed - pace) * t;
    }
}
