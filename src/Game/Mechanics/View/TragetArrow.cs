using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.View;

/// <summary>
/// An on-screen compass to the level's target: it turns in the world's x–y plane so its x axis points at the target,
/// and its parts hide once the target is nearer than <see cref="HideDistance"/>.
/// </summary>
public sealed class TragetArrow : Script
{
    public Transform target = null!;
    public float HideDistance;

    protected override void OnUpdate()
    {
        if (target == null || target.IsDestroyed) return;
        var t = Transform;
        var v = target.Position - t.Position;
        bool near = v.Length() < HideDistance;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(!near);
        if (near) return;
        float a = MathF.Atan2(v.Y, v.X) * 57.29578f;
        t.Rotation = Transform.FromEuler(new Vector3(0, 0, a));
    }
}
