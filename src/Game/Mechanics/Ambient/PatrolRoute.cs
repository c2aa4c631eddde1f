using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Navigation;
using Morvane.Platform.Physics;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Walks its navigation agent round a closed loop of points: close to the point it heads for, it takes the next,
/// and after the last it heads for the first again.
/// </summary>
public sealed class PatrolRoute : Script
{
    /// <summary>How close the agent comes to a point before it heads for the next.</summary>
    public const float ReachDistance = 2.5f;

    /// <summary>How far below a route point <see cref="StickToGround"/> looks for the ground.</summary>
    public const float GroundSearch = 500f;

    public List<Vector3> patrolPoints = new();
    public NavAgent routeAgent = null!;
    public Vector3 destination;
    public int index;

    protected override void OnStart()
    {
        routeAgent = GetComponent<NavAgent>()!;
        // A route needs a point to start from; without one the mover stands.
        if (patrolPoints.Count == 0 || (uint)index >= (uint)patrolPoints.Count || routeAgent == null) return;
        destination = patrolPoints[index];
        index++;
        Steer();
    }

    protected override void OnUpdate()
    {
        if (routeAgent == null || patrolPoints.Count == 0) return;
        // Infinite until the agent knows its path: the point is kept, not skipped.
        float left = routeAgent.RemainingDistance;
        if (float.IsFinite(left) && left <= ReachDistance) NextRoutePoint();
    }

    public void NextRoutePoint()
    {
        if (patrolPoints.Count == 0) return;
        if (index >= patrolPoints.Count) index = 0;
        destination = patrolPoints[index];
        index++;
        Steer();
    }

    /// <summary>An author's tool: drops every route point onto the ground under it (0.1 above the hit); points over nothing stay.</summary>
    public void StickToGround()
    {
        for (int i = 0; i < patrolPoints.Count; i++)
        {
            if (Physics.Raycast(patrolPoints[i], -Vector3.UnitY, GroundSearch, ~0, out var hit))
                patrolPoints[i] = hit.Point + new Vector3(0, 0.1f, 0);
        }
    }

    private void Steer()
    {
        routeAgent.SetDestination(destination);
        if ((destination - Transform.Position).LengthSquared() > 1e-8f) Transform.LookAt(destination);
    }
}
