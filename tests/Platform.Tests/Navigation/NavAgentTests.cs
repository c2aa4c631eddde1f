/*
 * Walks NavAgents through small physics scenes and checks the paths they get, how they move and
 * what the NavGrid makes of the level. Scenes are built from Kit boxes, with obstacles on
 * Layers.Walls. Setting Destination asks for a search, and its result is read after a host step.
 * Some tests then follow the agent to its goal; others change a wall and set the same destination
 * again to see whether the new path differs. The last one questions the grid directly.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Navigation;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.Physics;

namespace Morvane.Platform.Tests.Navigation;

public class NavAgentTests
{
    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        // Tests compare RemainingDistance with this value to decide that the agent has arrived, so
        // it ends up to half a metre short of its goal.
        agent.StoppingDistance = 0.5f;
        return agent;
    }

    [Fact]
    public void An_agent_walks_round_a_wall_to_its_destination()
    {
        NavAgent? agent = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // A wall across the straight line, open at its east end.
            Kit.Box("Wall", new Vector3(-2, 1, 0), new Vector3(14, 2, 0.4f), Layers.Walls);
            agent = Agent(new Vector3(0, 0, -5));
        });
        agent!.Destination = new Vector3(0, 0, 5);
        // Assigning a destination finds no path yet; until the next step the distance is infinite,
        // which callers must not mistake for arrival.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        host.Step();
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The wall ends at x 5, so the shortest way round is about 2 × √50 = 14.1 m, and longer
        // once the agent keeps clear of the corner.
        Assert.True(agent.RemainingDistance > 12f, "the way round is longer than the 10 m straight line");

        float closestToWall = float.MaxValue;
        bool reached = host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Distance to the wall matters only alongside it. Past its end at x 5 the agent has to
            // cross z 0, which would otherwise count as touching.
            if (p.X < 5.2f) closestToWall = MathF.Min(closestToWall, MathF.Abs(p.Z));
            return agent.RemainingDistance <= agent.StoppingDistance;
        }, 15f);
        Assert.True(reached);
        var end = agent.Transform.Position;
        Assert.True(Vector3.Distance(end, new Vector3(0, 0, 5)) <= 0.6f, $"ended at {end}");
        // The wall is 0.4 thick and centred on z 0, so 0.2 is its face.
        Assert.True(closestToWall >= 0.2f, $"cut through the wall ({closestToWall})");
        Assert.True(end.X < 1f);
        host.Step();
        // Velocity is read one step after arrival, when the agent must have come to rest.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Facing where it walked last: roughly -x or +z, never back towards the start.
        Assert.True(agent.Transform.Forward.Z > -0.2f);
    }

    [Fact]
    public void An_unreachable_destination_walks_to_the_nearest_point_and_never_throws()
    {
        NavAgent? agent = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // A closed pen round the goal.
            Kit.Box("N", new Vector3(0, 1, 8), new Vector3(4.4f, 2, 0.4f), Layers.Walls);
            Kit.Box("S", new Vector3(0, 1, 4), new Vector3(4.4f, 2, 0.4f), Layers.Walls);
            Kit.Box("E", new Vector3(2, 1, 6), new Vector3(0.4f, 2, 4.4f), Layers.Walls);
            Kit.Box("W", new Vector3(-2, 1, 6), new Vector3(0.4f, 2, 4.4f), Layers.Walls);
            agent = Agent(new Vector3(0, 0, -2));
        });
        agent!.Destination = new Vector3(0, 0, 6);
        host.Run(4f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var p = agent.Transform.Position;
        // The bounds are the outer faces of the pen: walls centred at x ±2 and at z 4 and 8, each
        // 0.2 to either side.
        bool outside = MathF.Abs(p.X) > 2.2f || p.Z < 3.8f || p.Z > 8.2f;
        Assert.True(outside, $"never inside the pen: {p}");
        // The south face is 2.2 m from the goal, so the limit leaves 1 m for the clearance the
        // agent keeps from the wall.
        Assert.True(Vector3.Distance(p, new Vector3(0, 0, 6)) < 3.2f, $"waits right outside a wall of the pen, at {p}");
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Off the ground altogether, and nonsense: no path, no exception.
        agent.Destination = new Vector3(500, 0, 500);
        host.Step(2);
        // NaN compares unequal to everything, itself included, so such a destination must be
        // turned away without an error and without upsetting the next one.
        agent.Destination = new Vector3(float.NaN, 0, 0);
        host.Step(2);
        agent.Warp(new Vector3(300, 5, 300));
        agent.Destination = new Vector3(0, 0, 0);
        host.Step(2);
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        // Matched exactly: an agent that finds no path is left where Warp put it, in height as
        // well.
        Assert.Equal(new Vector3(300, 5, 300), agent.Transform.Position);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_stopped_or_zero_speed_agent_keeps_its_path_but_stands()
    {
        NavAgent? agent = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            agent = Agent(Vector3.Zero);
        });
        agent!.Destination = new Vector3(8, 0, 0);
        // Ten frames at 4 m/s make about 0.67 m, enough to show that it has set off while most of
        // the 8 m remains.
        host.Step(10);
        var p = agent.Transform.Position;
        Assert.True(p.X > 0.3f);
        Assert.True(agent.Velocity.X > 3f);

        agent.Speed = 0;
        host.Step(10);
        // Speed 0 must stop it without dropping the path, so HasPath stays true while Velocity is
        // zero.
        Assert.Equal(p.X, agent.Transform.Position.X, 0.2f);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // Speed is restored first so that IsStopped alone is what holds the agent.
        agent.Speed = 4; agent.IsStopped = true;
        host.Step(5);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.IsStopped = false;
        // No new destination is given: once released it has to finish on the path it kept, about 7
        // m, well within 5 s.
        Assert.True(host.RunUntil(() => agent.RemainingDistance <= 0.5f, 5f));

        // Sent where it already stands: a known distance of about zero, not "no path".
        agent.Destination = agent.Transform.Position;
        host.Step();
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance < 0.5f);
    }

    [Fact]
    public void A_wall_shown_later_is_seen_by_the_next_search()
    {
        NavAgent? agent = null; GameObject? gate = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            gate = Kit.Box("Gate", new Vector3(0, 1, 0), new Vector3(6, 2, 0.4f), Layers.Walls).GameObject;
            gate.SetActive(false);
            agent = Agent(new Vector3(0, 0, -4));
        });
        agent!.Destination = new Vector3(0, 0, 4);
        host.Step();
        // Two corners are just the start and the end, so nothing stands in the way while the gate
        // is hidden.
        Assert.Equal(2, agent.PathCorners.Count); // straight across

        gate!.SetActive(true);
        // The same point is assigned again to ask for a new search; the path found earlier knew
        // nothing of the gate.
        agent.Destination = new Vector3(0, 0, 4);
        host.Step();
        Assert.True(agent.PathCorners.Count > 2, "goes round the gate");
        // The gate covers x -3 to 3, so going round takes at least 2 × √(3² + 4²) = 10 m against 8
        // m straight across.
        Assert.True(agent.RemainingDistance > 9f);
    }

    /// <summary>The grid keeps its count of level geometry until the object tree changes; every such change is seen.</summary>
    [Theory]
    [InlineData("made a trigger")]
    [InlineData("given a body")]
    [InlineData("destroyed")]
    public void A_wall_that_stops_being_level_geometry_opens_the_next_search(string how)
    {
        NavAgent? agent = null; BoxCollider? gate = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            gate = Kit.Box("Gate", new Vector3(0, 1, 0), new Vector3(6, 2, 0.4f), Layers.Walls);
            agent = Agent(new Vector3(0, 0, -4));
        });
        agent!.Destination = new Vector3(0, 0, 4);
        host.Step();
        Assert.True(agent.PathCorners.Count > 2, "goes round the gate");
        // Repeated searches with nothing changed give the grid time to rely on what it has kept,
        // so the change that follows must be noticed against that.
        for (int i = 0; i < 5; i++) { agent.Destination = new Vector3(0, 0, 4); host.Step(); }

        switch (how)
        {
            case "made a trigger": gate!.IsTrigger = true; break;
            case "given a body": gate!.GameObject.AddComponent<Rigidbody>().IsKinematic = true; break;
            // Destruction gets a step of its own before the next search is asked for; the other
            // two changes are made directly on the live gate.
            default: Component.Destroy(gate!.GameObject); host.Step(); break;
        }
        agent.Destination = new Vector3(0, 0, 4);
        host.Step();
        Assert.Equal(2, agent.PathCorners.Count);   // straight across
    }

    [Fact]
    public void The_grid_sees_ramps_and_the_tops_of_walls_are_not_floor()
    {
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // Tilting by -20° about x raises the +z end. At z 8, 3 m beyond the centre, the middle
            // of the slab is at about 3 × tan 20° = 1.09, and its thickness adds about 0.21, so
            // the surface is near 1.3.
            Kit.Box("Ramp", new Vector3(0, 0, 5), new Vector3(4, 0.4f, 10), euler: new Vector3(-20, 0, 0));
            Kit.Box("Wall", new Vector3(-6, 1, 0), new Vector3(2, 2, 2), Layers.Walls);
        });
        var grid = NavGrid.For(host.Engine);
        float onRamp = grid.HeightAt(new Vector3(0, 0, 8));
        Assert.InRange(onRamp, 1.0f, 2.0f);
        Assert.Equal(0f, grid.HeightAt(new Vector3(5, 0, 0)), 0.01f);
        // The wall's flat top at y 2 could pass for floor if height alone were considered, so its
        // spot must be refused. The next point lies beyond the ground, where there is nothing to
        // stand on.
        Assert.False(grid.IsWalkable(new Vector3(-6, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(100, 0, 0)));
    }
}
