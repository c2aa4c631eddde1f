using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Kits;

/// <summary>
/// The chase camera of the bike: sits <see cref="Distance"/> behind and <see cref="Height"/> above
/// <see cref="Target"/> along the target's heading and looks at a point just above it, easing towards that pose in
/// game time after everything has moved this frame. Only the heading counts, so a bike that leans or pitches over a
/// ramp does not rock the view. Enable and disable it with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class BikeCamera : Script
{
    private Vector3 heading = Vector3.UnitZ;

    /// <summary>What the camera chases; null leaves the camera where it is.</summary>
    public Transform? Target { get; set; }

    private float distance = 6f, height = 2.5f, lookHeight = 1f;

    public float Distance { get => distance; set => distance = KitMath.Finite(value, nameof(Distance)); }
    public float Height { get => height; set => height = KitMath.Finite(value, nameof(Height)); }

    /// <summary>Metres above the target's origin that the camera looks at (the rider rather than the wheels).</summary>
    public float LookHeight { get => lookHeight; set => lookHeight = KitMath.Finite(value, nameof(LookHeight)); }

    /// <summary>How fast the position closes on its goal, per second; higher is stiffer, 0 or less snaps.</summary>
    public float PositionSmoothing { get; set; } = 5f;

    /// <summary>How fast the view turns towards the target, per second; 0 or less snaps.</summary>
    public float RotationSmoothing { get; set; } = 8f;

    /// <summary>Layers in the way of the view (buildings, walls, trees' crowns): the camera comes in front of them. None: it never does.</summary>
    public int SightMask { get; set; }

    /// <summary>Layers of the ground the camera keeps above (a slope or a bank behind the bike). None: it never does.</summary>
    public int GroundMask { get; set; }

    // Where the chase would put the camera, before anything in the way pulls it in: it eases on from there, so
    // passing a wall does not leave it lagging behind.
    private Vector3 chase;
    private bool chasing;
    private readonly List<Physics.Collider> scratch = new(8);

    protected internal override void OnEnable() => chasing = false;

    /// <summary>Jumps straight to the chase pose (after a respawn, or when the camera first takes over).</summary>
    public void Snap()
    {
        if (!Goal(out var pos, out var look)) return;
        chase = pos;
        chasing = true;
        Transform.Position = InSight(look, pos);
        Aim(look, 1f);
    }

    private Vector3 InSight(Vector3 look, Vector3 pos)
    {
        var world = Engine.Physics;
        return CameraSight.AboveGround(world, CameraSight.Clear(world, look, pos, SightMask, scratch), GroundMask);
    }

    protected internal override void OnLateUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0 || !Goal(out var pos, out var look)) return;
        var t = Transform;
        if (!chasing) { chase = t.Position; chasing = true; }
        chase = Vector3.Lerp(chase, pos, KitMath.Damp(PositionSmoothing, dt));
        t.Position = InSight(look, chase);
        Aim(look, KitMath.Damp(RotationSmoothing, dt));
    }

    private bool Goal(out Vector3 position, out Vector3 look)
    {
        var target = Target;
        if (target == null || target.IsDestroyed) { position = look = default; return false; }
        // Nose straight up or down (a wheelie, a fall): keep the last heading rather than spin.
        if (KitMath.Flat(target.Forward, out var h)) heading = h;
        var p = target.Position;
        position = p - heading * Distance + new Vector3(0, Height, 0);
        look = p + new Vector3(0, LookHeight, 0);
        return true;
    }

    private void Aim(Vector3 look, float blend)
    {
        var t = Transform;
        var dir = look - t.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var goal = Transform.LookRotation(dir, Vector3.UnitY);
        t.Rotation = blend >= 1f ? goal : Quaternion.Normalize(Quaternion.Slerp(t.Rotation, goal, blend));
    }
}
