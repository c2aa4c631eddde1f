/*
 * Tests components that move objects along routes, towards goals or between markers, by building
 * small scenes in code and stepping a headless host. Each test starts its host through Field, with
 * a floor when agents need something to walk on and without one when the mover sets its position
 * itself or the missing floor is the point. Helpers then supply agents, movable markers, an
 * animated chaser and a car with a pole to hit. Distances and speeds are picked so that the
 * expected position or arrival can be worked out by hand, and run times are set a little longer
 * than the journey.
 */
using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Tests.Content;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Navigation;
using Morvane.Platform.Physics;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>The movers on a plain walkable field, stepped by the real frame loop.</summary>
public class MoverTests
{
    /// <summary>
    /// The box is 1 high and centred at y = -0.5, so its top lies at y = 0, where the walkers are
    /// placed. Passing false leaves nothing to stand on and nothing for a downward probe to hit.
    /// </summary>
    private static HeadlessHost Field(bool ground = true)
    {
        var host = ContentHost.Start();
        if (ground)
        {
            var g = new GameObject("Ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        }
        return host;
    }

    private static NavAgent Walker(string name, Vector3 at, float speed = 5f, float stop = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stop;
        return agent;
    }

    /// <summary>
    /// Returns the transform itself, so a test can move the goal later and the mover that holds it
    /// sees the change.
    /// </summary>
    private static Transform Marker(Vector3 at)
    {
        var go = new GameObject("Marker");
        go.Transform.Position = at;
        return go.Transform;
    }

    [Fact]
    public void A_patrol_heads_for_each_point_in_turn_and_for_the_first_after_the_last()
    {
        using var host = Field();
        var points = new[] { new Vector3(0, 0, 12), new Vector3(12, 0, 12), new Vector3(12, 0, 0) };
        var agent = Walker("Guard", Vector3.Zero);
        var patrol = agent.GameObject.AddComponent<PatrolRoute>();
        patrol.patrolPoints.AddRange(points);
        host.Step();
        Assert.Equal(points[0], patrol.destination);
        // The index already names the next point: the agent is heading for point 0 while index
        // reads 1.
        Assert.Equal(1, patrol.index);
        // It faces its first point at once, before the agent has walked a step.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.99f);

        var order = new List<Vector3> { patrol.destination };
        // The condition also records each change of destination as frames go by. The fifth entry
        // comes after 12 + 12 + 12 + 17 = 53 units at most, about 11 s at speed 5, so the 30 s
        // limit leaves ample room.
        host.RunUntil(() =>
        {
            if (patrol.destination != order[^1])
            {
                // A new point is taken only once the agent is within reach of the one before.
                Assert.True(Vector3.Distance(agent.Transform.Position, order[^1]) <= PatrolRoute.ReachDistance + 0.2f);
                // The 0.2 allowed above covers movement within a frame, which is 5/60 or about
                // 0.08 at this speed.
                order.Add(patrol.destination);
            }
            return order.Count == 5;
        }, 30f);
        Assert.Equal(new[] { points[0], points[1], points[2], points[0], points[1] }, order);
    }

    [Fact]
    public void A_patrol_keeps_its_point_while_the_agent_has_no_path_length()
    {
        // Nothing to stand on: the agent never finds a path, its remaining distance stays unknown.
        using var host = Field(ground: false);
        var agent = Walker("Lost", Vector3.Zero);
        var patrol = agent.GameObject.AddComponent<PatrolRoute>();
        patrol.patrolPoints.AddRange([new Vector3(0, 0, 1), new Vector3(5, 0, 5)]);
        host.Run(2f);
        // The first point is only 1 away, yet an unknown path length reads as infinity and must
        // not count as having arrived, so neither the destination nor the index moves on.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.Equal(new Vector3(0, 0, 1), patrol.destination);
        Assert.Equal(1, patrol.index);
    }

    [Fact]
    public void An_empty_route_leaves_the_mover_standing()
    {
        using var host = Field();
        var agent = Walker("Idle", new Vector3(3, 0, 3));
        agent.GameObject.AddComponent<PatrolRoute>();
        host.Run(1f);
        Assert.Equal(new Vector3(3, 0, 3), agent.Transform.Position);
        // The position alone would not tell a route that was skipped from one that failed on its
        // empty list, so the log is checked as well.
        Assert.DoesNotContain(host.Log.Texts, t => t.Contains("Exception"));
    }

    [Fact]
    public void Sticking_the_route_to_the_ground_drops_points_onto_what_is_below_and_leaves_the_others()
    {
        using var host = Field(ground: false);
        var roof = new GameObject("Roof");
        roof.Transform.Position = new Vector3(0, 2, 0);
        roof.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);   // top at y 3
        var patrol = new GameObject("Planner").AddComponent<PatrolRoute>();
        patrol.patrolPoints.AddRange([new Vector3(1, 40, 1), new Vector3(50, 40, 50)]);
        patrol.StickToGround();
        // The roof's top is at 2 + 1 = 3 and the point is set 0.1 above it. The second point has
        // nothing beneath it and must keep its height of 40.
        Assert.Equal(3.1f, patrol.patrolPoints[0].Y, 3);
        Assert.Equal(new Vector3(1, 3.1f, 1).X, patrol.patrolPoints[0].X);
        Assert.Equal(new Vector3(50, 40, 50), patrol.patrolPoints[1]);
    }

    /// <summary>
    /// Gives the agent a stopping distance of 0.5 and starts it on the idle clip, so a gait clip
    /// seen later must come from the mover.
    /// </summary>
    private static (MoveTo Mover, ClipAnimation Clips) Chaser(Transform goal, bool run)
    {
        var agent = Walker("Chaser", Vector3.Zero, speed: 4f, stop: 0.5f);
        var clips = ClipKit.Attach(agent.GameObject, ClipKit.PersonMoves, "Idled");
        var mover = agent.GameObject.AddComponent<MoveTo>();
        mover.goal = goal;
        mover.run = run;
        return (mover, clips);
    }

    [Theory]
    [InlineData(false, "Walk")]
    [InlineData(true, "Run")]
    public void MoveTo_moves_with_its_gait_keeps_it_while_arriving_and_idles_once_stopped(bool run, string gait)
    {
        using var host = Field();
        var goal = Marker(new Vector3(0, 0, 8));
        var (mover, clips) = Chaser(goal, run);
        host.Step(3);
        Assert.True(clips.IsPlayingClip(gait));

        // The frame it comes inside the stopping distance it is still moving: the clip stays.
        var agent = mover.agent;
        // Stops on the very frame the agent comes within 0.5 of its destination. It still has
        // speed then, so idling has to depend on the velocity reaching zero and not on the
        // distance alone; two steps later it idles.
        Assert.True(host.RunUntil(() => Vector3.Distance(agent.Destination, agent.Transform.Position) <= agent.StoppingDistance, 10f));
        Assert.NotEqual(Vector3.Zero, agent.Velocity);
        Assert.True(clips.IsPlayingClip(gait));
        host.Step(2);
        Assert.True(clips.IsPlayingClip("Idled"));

        // The goal walks off: the mover follows it again.
        goal.Position = new Vector3(10, 0, 8);
        host.Step(3);
        Assert.True(clips.IsPlayingClip(gait));
        // Being within 1 is enough, as the agent halts about 0.5 short of the goal.
        Assert.True(host.RunUntil(() => Vector3.Distance(agent.Transform.Position, goal.Position) < 1f, 10f));
    }

    [Fact]
    public void MoveToDestination_travels_at_its_speed_stands_still_through_a_pause_and_stays_at_the_end()
    {
        using var host = Field();
        var start = Marker(new Vector3(0, 6, 0));
        var end = Marker(new Vector3(0, 6, 10));
        var deck = new GameObject("Deck");
        var mover = deck.AddComponent<MoveToDestination>();
        mover.startMarker = start;
        mover.endMarker = end;
        mover.speed = 2f;
        // The first step starts the journey before any time is measured. Its extra travel is at
        // most 2/60, about 0.03, which the one-decimal comparisons absorb.
        host.Step();
        host.Run(2f);
        Assert.Equal(4f, deck.Transform.Position.Z, 1);

        host.Engine.Time.TimeScale = 0;
        host.Run(3f);
        Assert.Equal(4f, deck.Transform.Position.Z, 1);
        host.Engine.Time.TimeScale = 1;
        host.Run(1f);
        Assert.Equal(6f, deck.Transform.Position.Z, 1);
        // Five more seconds at speed 2 would carry the deck to z = 16, past the end at 10, so the
        // exact match shows that it is held at the end marker.
        host.Run(5f);
        Assert.Equal(end.Position, deck.Transform.Position);
    }

    [Fact]
    public void MoveToDestination_shown_late_starts_its_journey_when_shown_and_coinciding_markers_hold_it_on_them()
    {
        using var host = Field();
        var start = Marker(new Vector3(0, 6, 0));
        var end = Marker(new Vector3(0, -0.2f, 0));
        var late = new GameObject("Late");
        late.SetActive(false);
        var m = late.AddComponent<MoveToDestination>();
        m.startMarker = start; m.endMarker = end; m.speed = 2f;
        var same = new GameObject("Same");
        var s = same.AddComponent<MoveToDestination>();
        // The same marker at both ends makes a journey of zero length. Progress taken as distance
        // over length would be 0/0, and a NaN position would fail the check at the end.
        s.startMarker = start; s.endMarker = start;
        host.Run(5f);
        late.SetActive(true);
        host.Step();
        // If the five hidden seconds counted, the mover would have covered 10 units of a 6.2 unit
        // journey and be at its end already. Starting when shown, it is still near y = 6, and 1.5
        // s later it is 3 lower.
        Assert.True(late.Transform.Position.Y > 5.9f, "a mover shown late jumped ahead of its start");
        host.Run(1.5f);
        Assert.Equal(3f, late.Transform.Position.Y, 1);
        Assert.Equal(start.Position, same.Transform.Position);
    }

    [Fact]
    public void FollowObject_stays_inside_its_distance_and_steps_along_its_own_axes_outside_it()
    {
        using var host = Field(ground: false);
        var target = Marker(new Vector3(0, 0, 5));
        var pup = new GameObject("Pup");
        var follow = pup.AddComponent<FollowObject>();
        follow.mTarget = target;
        follow.Speed = 12f;
        follow.distance = 10f;
        host.Run(1f);
        Assert.Equal(Vector3.Zero, pup.Transform.Position);
        // The look direction is kept up to date even while the target, 5 away, is inside the
        // distance of 10 and no step is taken.
        Assert.Equal(Vector3.UnitZ, follow.mLookDirection);

        // Far off, and the follower turned a quarter round: the step (0,0,1) runs along its own forward, world +x.
        target.Position = new Vector3(0, 0, 40);
        pup.Transform.EulerAngles = new Vector3(0, 90, 0);
        var before = pup.Transform.Position;
        host.Step();
        var moved = pup.Transform.Position - before;
        var expected = pup.Transform.TransformDirection(Vector3.UnitZ) * (12f * host.FrameDelta);
        Assert.True(Vector3.Distance(moved, expected) < 1e-4f, $"moved {moved}, expected {expected}");
        // At a quarter turn the step of 12/60 = 0.2 runs along world x although the target lies
        // along z. This check fails if the step is ever taken in world axes.
        Assert.True(MathF.Abs(moved.X) > 0.1f);
    }

    /// <summary>
    /// The pole spans x 66.5 to 67.5 and the car is 4.2 long, so at its mark of 68.5 the car's
    /// front is at 66.4, inside the trigger. The pole's animator starts disabled and the engine
    /// part starts on, so a crash shows as a change in each of them.
    /// </summary>
    private static (GameObject Car, GameObject Pole, GameObject Fire, GameObject Crash, GameObject Engine) Crash(string poleTag)
    {
        var pole = new GameObject("Pole") { Tag = poleTag };
        pole.Transform.Position = new Vector3(67, 2.5f, 0);
        var pc = pole.AddComponent<BoxCollider>();
        pc.Size = new Vector3(1, 5, 1);
        pc.IsTrigger = true;
        var topple = pole.AddComponent<Animator>();
        topple.Enabled = false;
        var car = new GameObject("RecklessCar");
        car.Transform.Position = new Vector3(100, 0.6f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(4.2f, 1.4f, 2);
        car.AddComponent<Rigidbody>().IsKinematic = true;
        GameObject Part(string n, bool on) { var g = new GameObject(n, car.Transform); g.SetActive(on); return g; }
        var fire = Part("Fire", false); var crash = Part("Crash", false); var engine = Part("Engine", true);
        var m = car.AddComponent<MoveToward>();
        m.PositionB = Marker(new Vector3(68.5f, 0.6f, 0));
        m.speed = 30f;
        m.pole = pole; m.fire = fire; m.crash = crash; m.engine = engine;
        return (car, pole, fire, crash, engine);
    }

    [Theory]
    [InlineData("pole", true)]
    [InlineData("Untagged", false)]
    [InlineData("Player", false)]
    public void The_reckless_car_stops_on_its_mark_and_only_a_pole_makes_it_crash(string tag, bool crashes)
    {
        using var host = Field(ground: false);
        var (car, pole, fire, crash, engine) = Crash(tag);
        // The drive from 100 to 68.5 is 31.5 units, about 1.05 s at speed 30, so the car has been
        // standing on its mark for a while when it is checked.
        host.Run(2f);
        Assert.Equal(new Vector3(68.5f, 0.6f, 0), car.Transform.Position);   // no overshoot
        Assert.Equal(crashes, fire.ActiveSelf);
        Assert.Equal(crashes, crash.ActiveSelf);
        Assert.Equal(crashes, pole.GetComponent<Animator>()!.Enabled);
        Assert.Equal(!crashes, engine.ActiveSelf);
    }

    [Fact]
    public void A_second_contact_with_the_pole_repeats_the_crash()
    {
        using var host = Field(ground: false);
        var (car, _, fire, crash, engine) = Crash("pole");
        host.Run(2f);
        // Puts the parts back by hand to their state before the crash, so what is seen at the end
        // can only come from the second contact.
        fire.SetActive(false); crash.SetActive(false); engine.SetActive(true);
        car.GetComponent<MoveToward>()!.PositionB.Position = new Vector3(120, 0.6f, 0);
        // The 51.5 units to x = 120 take about 1.7 s, so the car is there and clear of the pole
        // before it is sent back; a car still touching the pole would make no new contact.
        host.Run(2f);                       // drives off, out of the pole
        car.GetComponent<MoveToward>()!.PositionB.Position = new Vector3(68.5f, 0.6f, 0);
        host.Run(2f);                       // and back into it
        Assert.True(fire.ActiveSelf);
        Assert.True(crash.ActiveSelf);
        Assert.False(engine.ActiveSelf);
    }
}
