using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Navigation;

/// <summary>
/// Walks its object over the scene's walkable grid to <see cref="Destination"/>: moves the transform along the
/// path at <see cref="Speed"/>, follows the ground height and turns to face its travel at
/// <see cref="AngularSpeed"/>. A new destination is searched on the agent's next update; until then the
/// remaining distance is infinite. A destination out of reach gives a partial path to the nearest reachable spot.
/// </summary>
public sealed class NavAgent : Script
{
    private readonly List<Vector3> corners = new(32);
    private int nextCorner;
    private Vector3 destination;
    private bool pathPending;
    private bool hasDestination;
    private float speed = 3.5f;
    private float stoppingDistance;

    public float Speed { get => speed; set => speed = float.IsFinite(value) && value > 0 ? value : 0; }
    /// <summary>Degrees per second the agent turns to face where it walks.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = float.IsFinite(value) && value > 0 ? value : 0; }
    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }
    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>How close to the stopping distance counts as arrived (metres).</summary>
    public const float ArrivalSlack = 1e-3f;

    public Vector3 Velocity { get; private set; }
    public bool HasPath => !pathPending && corners.Count > 1;
    public bool PathPending => pathPending;
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Path length still to walk; infinite while no path is known.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pathPending || corners.Count < 2) return float.PositiveInfinity;
            if (nextCorner >= corners.Count) return 0;
            var pos = Transform.Position;
            float d = Flat(corners[nextCorner] - pos);
            for (int i = nextCorner + 1; i < corners.Count; i++) d += Flat(corners[i] - corners[i - 1]);
            return d;
        }
    }

    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => corners;

    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        destination = target;
        hasDestination = true;
        pathPending = true;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        nextCorner = 0;
        pathPending = false;
        hasDestination = false;
        Velocity = Vector3.Zero;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Puts the agent at a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        bool had = hasDestination;
        ResetPath();
        if (had) SetDestination(destination);
    }

    protected internal override void OnDisable() => Velocity = Vector3.Zero;

    protected internal override void OnUpdate()
    {
        if (pathPending)
        {
            pathPending = false;
            PathStatus = NavGrid.For(Engine).FindPath(Transform.Position, destination, corners);
            nextCorner = 1;
        }
        float dt = Engine.Time.DeltaTime;
        // Within a millimetre of the stop counts as there: far from the origin a float cannot close the last hair,
        // and an agent chasing it would creep on the spot for ever, never reporting a standstill.
        if (corners.Count < 2 || IsStopped || speed <= 0 || dt <= 0 || RemainingDistance <= stoppingDistance + ArrivalSlack)
        {
            Velocity = Vector3.Zero;
            return;
        }

        var t = Transform;
        var start = t.Position;
        var pos = start;
        float budget = speed * dt;
        float stopAt = stoppingDistance;
        while (budget > 0 && nextCorner < corners.Count)
        {
            var target = corners[nextCorner];
            target.Y += BaseOffset;
            var to = target - pos;
            float flat = Flat(to);
            float remaining = RemainingFrom(pos);
            // Don't walk past the stopping distance on the last stretch.
            float usable = MathF.Min(budget, remaining - stopAt);
            if (usable <= 0) break;
            if (flat <= usable)
            {
                pos = target;
                budget -= flat;
                nextCorner++;
            }
            else
            {
                pos += to * (usable / flat);
                budget = 0;
            }
        }
        t.Position = pos;
        var moved = pos - start;
        Velocity = moved / dt;
        Face(new Vector3(moved.X, 0, moved.Z), dt);
    }

    private float RemainingFrom(Vector3 pos)
    {
        if (nextCorner >= corners.Count) return 0;
        float d = Flat(corners[nextCorner] - pos);
        for (int i = nextCorner + 1; i < corners.Count; i++) d += Flat(corners[i] - corners[i - 1]);
        return d;
    }

    private void Face(Vector3 dir, float dt)
    {
        if (dir.LengthSquared() < 1e-10f || AngularSpeed <= 0) return;
        var t = Transform;
        var want = Core.Transform.LookRotation(dir, Vector3.UnitY);
        var have = t.Rotation;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(have, want)));
        float angle = 2f * MathF.Acos(dot) * Core.Transform.Rad2Deg;
        float maxStep = AngularSpeed * dt;
        t.Rotation = angle <= maxStep ? want : Quaternion.Slerp(have, want, maxStep / angle);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
