using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.View;

/// <summary>
/// An on-screen compass: it stands square to the view and turns like a clock hand so its x axis shows which way to
/// go — up for straight ahead, down for behind, sideways for a turn — from where it is in the ground plane. It aims
/// along the level's way (<see cref="Wayfinder"/>) where there is one, otherwise at <see cref="target"/>, and its
/// parts hide once the next thing to do (or the target) is nearer than <see cref="HideDistance"/>.
/// </summary>
public sealed class TragetArrow : Script
{
    public Transform? target;
    public float HideDistance;

    /// <summary>What the player looks through (the gameplay camera when left empty); none: the view looks along +z.</summary>
    public Transform? view;

    private bool viewLooked;

    /// <summary>Where the arrow aimed this frame.</summary>
    public Vector3 Aim { get; private set; }

    protected override void OnUpdate()
    {
        var way = Wayfinder.Current;
        if (way == null && (target == null || target.IsDestroyed)) return;
        if (view == null && !viewLooked)
        {
            viewLooked = true;
            view = FindObjectOfType<ILevelRig>()?.SecCamera?.Transform;
        }
        var t = Transform;
        var at = t.Position;
        Aim = way != null ? way.Ahead(at) : target!.Position;
        var v = Aim - at;
        // Near the next thing to do its own marker takes over; on the way there the arrow stays.
        bool near = ((way != null ? way.StopWorld : Aim) - at).Length() < HideDistance;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(!near);
        if (near) return;

        // The view's heading on the ground; the arrow stands square to it.
        var f = view != null && !view.IsDestroyed ? view.Forward : Vector3.UnitZ;
        var flat = new Vector2(f.X, f.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitY;
        float yaw = MathF.Atan2(flat.X, flat.Y) * Transform.Rad2Deg;
        float ahead = v.X * flat.X + v.Z * flat.Y, side = v.X * flat.Y - v.Z * flat.X;
        // Straight above or below: keep the last reading rather than spin.
        if (ahead * ahead + side * side < 1e-8f) return;
        float a = MathF.Atan2(ahead, side) * Transform.Rad2Deg;
        t.Rotation = Transform.FromEuler(new Vector3(0, yaw, a));
    }
}
