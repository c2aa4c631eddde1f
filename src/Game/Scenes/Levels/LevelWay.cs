using System.Numerics;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.View;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Lays a built level's <see cref="Wayfinder"/> from its route: a route point that lies in an action zone (a pick,
/// paw or event zone, which goes once used) or in front of a fire waits there until that is done.
/// </summary>
public static class LevelWay
{
    /// <summary>How far outside a zone's box a route point may lie and still be the zone's stop.</summary>
    private const float Slack = 1.5f;

    public static Wayfinder Lay(Transform root, LevelSpec spec)
    {
        var route = spec.Route;
        var points = new Vector3[route.Count];
        var legs = new bool[Math.Max(0, route.Count - 1)];
        var holds = new GameObject?[route.Count];
        for (int i = 0; i < route.Count; i++) points[i] = route[i];
        for (int i = 0; i < legs.Length; i++) legs[i] = route.Travelled(i);

        var zones = new List<(BoxCollider Box, GameObject Hold)>();
        var pickups = new List<pickup>();
        root.GameObject.GetComponentsInChildren(pickups, includeInactive: true);
        foreach (var p in pickups) if (p.GetComponent<BoxCollider>() is { } b) zones.Add((b, p.GameObject));
        var paws = new List<dogpickup>();
        root.GameObject.GetComponentsInChildren(paws, includeInactive: true);
        foreach (var p in paws) if (p.GetComponent<BoxCollider>() is { } b) zones.Add((b, p.GameObject));
        var fires = new List<pickupFire>();
        root.GameObject.GetComponentsInChildren(fires, includeInactive: true);
        foreach (var f in fires) if (f.GetComponent<BoxCollider>() is { } b && f.fire != null) zones.Add((b, f.fire));

        // The goal is the last stop whatever else it is; the start is never one.
        for (int i = 1; i < points.Length - 1; i++)
            foreach (var (box, hold) in zones)
                if (Covers(root, box, points[i])) { holds[i] = hold; break; }

        var way = root.GameObject.AddComponent<Wayfinder>();
        way.Lay(points, legs, holds);
        way.sightMask = 1 << Kit.LevelKit.WallsLayer;
        return way;
    }

    /// <summary>Whether the ground point <paramref name="local"/> (level-root space) lies within <see cref="Slack"/> of the box.</summary>
    private static bool Covers(Transform root, BoxCollider box, Vector3 local)
    {
        var zone = box.Transform;
        var p = zone.InverseTransformPoint(root.TransformPoint(local)) - box.Center;
        var half = box.Size / 2;
        return MathF.Abs(p.X) <= half.X + Slack && MathF.Abs(p.Z) <= half.Z + Slack;
    }
}
