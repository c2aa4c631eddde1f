using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Game.Mechanics.View;

/// <summary>
/// The level's way through as play uses it: the route from the start to the goal, with the stops on it where something
/// has to be done first (a zone that goes once it has been used, a fire that must be out). The arrows point along the
/// way ahead of whoever carries them, never past the next stop still to do; a vehicle's reset puts it back on the way.
/// One sits on each level root; the level being played (the shown root) is the engine's current one.
/// </summary>
public sealed class Wayfinder : Script
{
    /// <summary>How far along the way ahead of the player the arrows aim, so they follow its bends.</summary>
    public const float LookAhead = 20f;

    private static readonly EngineLocal<Wayfinder?> current = new();

    private Vector3[] points = Array.Empty<Vector3>();   // level-root space
    private bool[] travelled = Array.Empty<bool>();      // leg i runs from point i to point i + 1
    private GameObject?[] holds = Array.Empty<GameObject?>();
    private bool[] seen = Array.Empty<bool>();
    private int stop;

    /// <summary>The way of the level being played, if it has one.</summary>
    public static Wayfinder? Current => current.ValueOrInitial;

    /// <summary>
    /// Lays the way: its points in the level root's space, which legs are travelled (not hand-overs), and for each
    /// point what holds the way there while it is shown (null for none). The last point is always a stop.
    /// </summary>
    public void Lay(Vector3[] way, bool[] legs, GameObject?[] held)
    {
        if (way.Length == 0 || legs.Length != way.Length - 1 || held.Length != way.Length)
            throw new ArgumentException("a way needs its points, one flag per leg and one hold per point");
        points = way;
        travelled = legs;
        holds = held;
        seen = new bool[way.Length];
        stop = NextStop(0);
    }

    /// <summary>The point the way waits at now (the next stop still to do), in the level root's space.</summary>
    public Vector3 StopPoint => points.Length == 0 ? Vector3.Zero : points[stop];

    /// <summary>That point in the world.</summary>
    public Vector3 StopWorld => Transform.TransformPoint(StopPoint);

    /// <summary>Index of that point on the way.</summary>
    public int StopIndex => stop;

    /// <summary>Whether the way waits somewhere until <paramref name="thing"/> (a zone, a fire) is done.</summary>
    public bool WaitsFor(GameObject thing) => Array.IndexOf(holds, thing) >= 0;

    protected override void OnEnable() => current[Engine] = this;

    protected override void OnDisable()
    {
        if (current[Engine] == this) current[Engine] = null;
    }

    protected override void OnUpdate() => Advance();

    private void Advance()
    {
        for (int i = 0; i < holds.Length; i++)
            if (holds[i] is { } h && h.ActiveInHierarchy) seen[i] = true;
        while (stop < points.Length - 1 && Done(stop)) stop = NextStop(stop + 1);
    }

    private bool Done(int i) => holds[i] is not { } h || (seen[i] && !h.ActiveInHierarchy);

    private int NextStop(int from)
    {
        for (int i = Math.Max(1, from); i < points.Length - 1; i++) if (holds[i] != null) return i;
        return points.Length - 1;
    }

    /// <summary>The stage of the way being played: from the stop done last to the one waited at.</summary>
    private int StageStart()
    {
        for (int i = stop - 1; i > 0; i--) if (holds[i] != null) return i;
        return 0;
    }

    /// <summary>Layers that stand between a player and a point of the way (buildings, walls, hedges); none: nothing does.</summary>
    public int sightMask;

    /// <summary>How far apart the points tried along the way are when the far one is out of sight.</summary>
    private const float SightStep = 2f;

    /// <summary>
    /// Where an arrow at <paramref name="world"/> aims: <see cref="LookAhead"/> along the way from the nearest point of
    /// the stage being played, never past its stop, and no farther than the way stays in sight from the arrow's
    /// carrier (a bend round a house is shown round it, not through it).
    /// </summary>
    public Vector3 Ahead(Vector3 world)
    {
        if (points.Length == 0) return world;
        Advance();
        var p = Transform.InverseTransformPoint(world);
        Nearest(p, StageStart(), stop, travelledOnly: false, out int leg, out float t);
        var far = Along(leg, t, LookAhead);
        if (sightMask == 0 || InSight(world, far)) return far;
        var seen = Along(leg, t, 0f);
        for (float d = SightStep; d < LookAhead; d += SightStep)
        {
            var q = Along(leg, t, d);
            if (!InSight(world, q)) break;
            seen = q;
        }
        return seen;
    }

    /// <summary>The world point <paramref name="distance"/> along the way from <paramref name="t"/> of leg <paramref name="leg"/>, never past the stop.</summary>
    private Vector3 Along(int leg, float t, float distance)
    {
        var root = Transform;
        float left = distance;
        int i = leg;
        var at = Vector3.Lerp(points[i], points[i + 1], t);
        while (i < stop)
        {
            var end = points[i + 1];
            float d = Flat(end - at);
            if (d >= left && d > 1e-6f) return root.TransformPoint(at + (end - at) * (left / d));
            left -= d;
            at = end;
            i++;
        }
        return root.TransformPoint(points[stop]);
    }

    /// <summary>Whether nothing on the sight layers stands between <paramref name="from"/> and the ground point <paramref name="to"/>, a metre up.</summary>
    private bool InSight(Vector3 from, Vector3 to)
    {
        var a = from + new Vector3(0, 1f, 0);
        var d = new Vector3(to.X, from.Y, to.Z) + new Vector3(0, 1f, 0) - a;
        float len = d.Length();
        return len < 1e-3f || !Engine.Physics.Raycast(a, d / len, len, sightMask, out _);
    }

    /// <summary>How far short of the goal a reset on the way's last leg puts a vehicle: clear of the goal's zone.</summary>
    public const float GoalClearance = 7f;

    /// <summary>
    /// Where a reset puts a vehicle that stands at <paramref name="world"/>: the nearest point of a travelled leg of the
    /// stage being played (of any, when the stage has none), facing along that leg. False when the way has no leg.
    /// </summary>
    public bool ResetPlace(Vector3 world, out Vector3 at, out float yaw)
    {
        at = world; yaw = 0;
        if (points.Length < 2) return false;
        Advance();
        var root = Transform;
        var p = root.InverseTransformPoint(world);
        if (!Nearest(p, StageStart(), stop, travelledOnly: true, out int leg, out float t)
            && !Nearest(p, 0, points.Length - 1, travelledOnly: true, out leg, out t)) return false;
        var a = points[leg]; var b = points[leg + 1];
        // The way's last point is the goal: a reset is a way back onto the way, never a ride into the finish.
        if (leg + 1 == points.Length - 1)
        {
            float length = Flat(b - a);
            t = length > GoalClearance ? MathF.Min(t, 1f - GoalClearance / length) : 0f;
        }
        var local = Vector3.Lerp(a, b, t);
        at = root.TransformPoint(local);
        var dir = root.TransformDirection(b - a);
        yaw = MathF.Atan2(dir.X, dir.Z) * Transform.Rad2Deg;
        return true;
    }

    /// <summary>The leg between points <paramref name="from"/> and <paramref name="to"/> nearest to <paramref name="p"/> on the ground, and how far along it.</summary>
    private bool Nearest(Vector3 p, int from, int to, bool travelledOnly, out int leg, out float t)
    {
        leg = Math.Clamp(from, 0, points.Length - 2); t = 0;
        bool any = false;
        float best = float.MaxValue;
        for (int i = from; i < to && i < points.Length - 1; i++)
        {
            if (travelledOnly && !travelled[i]) continue;
            var a = new Vector2(points[i].X, points[i].Z);
            var ab = new Vector2(points[i + 1].X, points[i + 1].Z) - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), a + ab * u);
            if (d < best) { best = d; leg = i; t = u; any = true; }
        }
        return any;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
