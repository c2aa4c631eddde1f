using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.View;

/// <summary>
/// An on-screen compass: it stands square to the view and turns like a clock hand so its x axis shows which way to
/// go — up for straight ahead, down for behind, sideways for a turn — from where it is in the ground plane. It aims
/// along the level's way (<see cref="Wayfinder"/>) where there is one, otherwise at <see cref="target"/>, and its
/// parts hide once the next thing to do (or the target) is nearer than <see cref="HideDistance"/> and in front of the view.
/// </summary>
public sealed class TragetArrow : Script
{
    public Transform? target;
    public float HideDistance;

    /// <summary>What the player looks through (the gameplay camera when left empty); none: the view looks along +z.</summary>
    public Transform? view;

    private bool viewLooked;

    /// <summary>A marker within this many degrees either side of the view's heading counts as in front.</summary>
    private const float InFrontDegrees = 60f;
    private static readonly float InFrontCos = MathF.Cos(InFrontDegrees * MathF.PI / 180f);
    /// <summary>Standing on the marker: its bearing means nothing, and the arrow stays hidden.</summary>
    private const float NearEnough = 3f;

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

        // The view's heading on the ground; the arrow stands square to it.
        var f = view != null && !view.IsDestroyed ? view.Forward : Vector3.UnitZ;
        var flat = new Vector2(f.X, f.Z);
        flat = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitY;

        // Near the next thing to do its own marker takes over, once that is in front of the view: a marker behind a
        // player who has turned away (or run past it) is off the screen, and the arrow stays to turn them round.
        var toStop = (way != null ? way.StopWorld : Aim) - at;
        var stopFlat = new Vector2(toStop.X, toStop.Z);
        float stopDistance = stopFlat.Length();
        bool inFront = stopDistance < NearEnough || Vector2.Dot(stopFlat, flat) > InFrontCos * stopDistance;
        bool near = toStop.Length() < HideDistance && inFront;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(!near);
        if (near) return;
        float yaw = MathF.Atan2(flat.X, flat.Y) * Transform.Rad2Deg;
        float ahead = v.X * flat.X + v.Z * flat.Y, side = v.X * flat.Y - v.Z * flat.X;
        // Straight above or below: keep the last reading rather than spin.
        if (ahead * ahead + side * side < 1e-8f) return;
        float a = MathF.Atan2(ahead, side) * Transform.Rad2Deg;
        t.Rotation = Transform.FromEuler(new Vector3(0, yaw, a));
    }
}
