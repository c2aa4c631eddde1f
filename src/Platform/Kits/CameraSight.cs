using System.Numerics;
using Morvane.Platform.Physics;

namespace Morvane.Platform.Kits;

/// <summary>
/// Keeps a camera out of what it looks past: pulled in along the line to what it frames, in front of the first thing
/// in the way, and never down in the ground.
/// </summary>
public static class CameraSight
{
    /// <summary>How far in front of what it would meet the camera stops: closer, the near plane cuts into it.</summary>
    public const float Margin = 0.3f;

    /// <summary>How far above the ground under it the camera stays at the least.</summary>
    public const float GroundClearance = 0.4f;

    /// <summary>
    /// Where a camera wanted at <paramref name="wanted"/> can stand while it frames <paramref name="pivot"/>: on the line
    /// from the pivot, <see cref="Margin"/> short of the first thing on <paramref name="mask"/>'s layers (triggers
    /// count: a tree's crown is in the way of the view too), but never nearer the pivot than <paramref name="closest"/>.
    /// Anything the pivot itself is inside is looked through. <paramref name="scratch"/> is the caller's list to look with.
    /// </summary>
    public static Vector3 Clear(PhysicsWorld world, Vector3 pivot, Vector3 wanted, int mask, List<Collider> scratch, float closest = 0.5f)
    {
        if (mask == 0) return wanted;
        var d = wanted - pivot;
        float len = d.Length();
        if (!(len > 1e-4f)) return wanted;
        var dir = d / len;
        float at = len;
        if (world.Raycast(pivot, dir, len + Margin, mask, out var hit, includeTriggers: true)) at = MathF.Max(MathF.Min(closest, len), hit.Distance - Margin);
        // a line that only grazes a corner leaves the camera against it: in a little more, until clear
        float least = MathF.Min(closest, len);
        while (at > least && Touches(world, pivot + dir * at, mask, scratch)) at = MathF.Max(least, at - Step);
        return pivot + dir * at;
    }

    private const float Step = 0.1f;

    /// <summary>Whether a camera at <paramref name="p"/> would touch something on <paramref name="mask"/>'s layers (triggers too).</summary>
    public static bool Touches(PhysicsWorld world, Vector3 p, int mask, List<Collider> scratch)
    {
        scratch.Clear();
        world.OverlapSphere(p, Margin * 0.5f, mask, scratch, includeTriggers: true);
        return scratch.Count > 0;
    }

    /// <summary>
    /// <paramref name="p"/>, lifted where it is less than <see cref="GroundClearance"/> above (or under) the ground on
    /// <paramref name="groundMask"/>'s layers below it (a slope behind, a bank).
    /// </summary>
    public static Vector3 AboveGround(PhysicsWorld world, Vector3 p, int groundMask, float reach = 4f)
    {
        if (groundMask == 0) return p;
        var from = p + new Vector3(0, reach, 0);
        if (!world.Raycast(from, -Vector3.UnitY, reach + GroundClearance, groundMask, out var hit)) return p;
        if (hit.Normal.Y < PhysicsWorld.WalkableNormalY) return p;
        float floor = hit.Point.Y + GroundClearance;
        return p.Y < floor ? new Vector3(p.X, floor, p.Z) : p;
    }
}
