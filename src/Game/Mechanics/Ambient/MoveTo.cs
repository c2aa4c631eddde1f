using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Navigation;

namespace Morvane.Game.Mechanics.Ambient;

/// <summary>
/// Walks (or runs) its navigation agent to <see cref="goal"/>, which may move, and plays "Run" or "Walk" on the
/// way and "Idled" once it has stopped.
/// </summary>
public sealed class MoveTo : Script
{
    /// <summary>
    /// A moving goal is asked for again once it has moved this far from the destination the agent has; every new
    /// destination costs a path search, and a goal that moved less than this changes nothing a player can see.
    /// </summary>
    public const float Repath = 0.5f;

    /// <summary>
    /// How far past the stopping distance still counts as arrived: the agent halts exactly at its stopping distance
    /// along the ground, so a goal standing a hair higher or lower would otherwise keep the mover running on the spot.
    /// </summary>
    public const float ArrivalTolerance = 0.1f;

    public Transform goal = null!;
    public bool run;
    public NavAgent agent = null!;

    private ClipAnimation? clips;
    private bool asked;

    protected override void OnStart()
    {
        agent = GetComponent<NavAgent>()!;
        clips = GetComponent<ClipAnimation>();
    }

    protected override void OnUpdate()
    {
        if (agent == null || goal == null || goal.IsDestroyed) return;
        var to = goal.Position;
        if (!asked || Vector3.DistanceSquared(agent.Destination, to) > Repath * Repath)
        {
            agent.SetDestination(to);
            asked = true;
        }
        float d = Vector3.Distance(agent.Destination, Transform.Position);
        if (d > agent.StoppingDistance + ArrivalTolerance) clips?.CrossFade(run ? "Run" : "Walk");
        else if (agent.HasPath && agent.Velocity != Vector3.Zero) { }   // still arriving: keep the clip it has
        else clips?.CrossFade("Idled");
    }
}
