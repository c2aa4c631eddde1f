using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Gravity_pulls_a_body_onto_the_ground_where_it_rests()
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            body = Kit.Body("Crate", new Vector3(0, 3, 0), new Vector3(1, 1, 1));
        });
        // A drop of 0.2 m in 0.3 s needs an acceleration of only about 4.5 m/s², so this checks
        // that the crate falls, not how strong gravity is.
        host.Run(0.3f);
        Assert.True(body!.Transform.Position.Y < 2.8f, "falls");
        // The ground's top is at y 0 and the crate is 1 m high, so at rest its centre is at 0.5.
        host.Run(2f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.02f);
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, body.Velocity.Y, 0.3f);

        // Velocity is cleared as well as gravity, because any speed left over would carry the body
        // away from y 3 and hide what is being tested.
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.Transform.Position = new Vector3(0, 3, 0);
        host.Run(0.5f);
        Assert.Equal(3f, body.Transform.Position.Y, 0.001f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void A_body_on_a_20_degree_ramp_stands_on_it(string shape)
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // A ramp rising towards +z: pitch -20° tilts the top face up at the far end.
            Kit.Box("Ramp", new Vector3(0, 0, 5), new Vector3(4, 0.4f, 10), euler: new Vector3(-20, 0, 0));
            // Put together by hand because Kit.Body gives a box collider only, and this test also
            // needs a sphere.
            var go = new GameObject("Walker");
            go.Transform.Position = new Vector3(0, 4, 6);
            if (shape == "box") go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 0.5f);
            else go.AddComponent<SphereCollider>().Radius = 0.4f;
            body = go.AddComponent<Rigidbody>();
            // Without this the box could tip to lie along the slope, and its centre would then sit
            // at a different height from the one the bounds below allow for.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        // The first run lets the body drop from y 4 and settle; only the 3 s after it are measured
        // for creep.
        host.Run(1.5f);
        var rested = body!.Transform.Position;
        host.Run(3f);
        var now = body.Transform.Position;
        Assert.True(body.IsGrounded);
        Assert.Equal(rested.Z, now.Z, 0.02f);      // no slide down the slope
        Assert.Equal(rested.Y, now.Y, 0.02f);      // no sinking
        // Resting above the slope's surface at this z, not inside it or on the ground below.
        float surface = 0.2f / MathF.Cos(20 * Transform.Deg2Rad) + (now.Z - 5) * MathF.Tan(20 * Transform.Deg2Rad);
        Assert.True(now.Y > surface, $"y {now.Y} above the surface {surface}");
        // An upright box touches with its uphill bottom edge, so its centre is 0.5 + 0.25 · tan
        // 20° ≈ 0.59 above the surface. The sphere's centre is 0.4 / cos 20° ≈ 0.43 above it. Both
        // fit under 0.8.
        Assert.True(now.Y < surface + 0.8f, $"y {now.Y} on the surface {surface}");
    }

    [Fact]
    public void A_body_walked_into_a_wall_is_pushed_out_and_stops_there()
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            Kit.Box("Wall", new Vector3(0, 1, 3), new Vector3(6, 2, 0.4f), Layers.Walls);
            body = Kit.Body("Player", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1, 0.6f));
            body.GameObject.AddComponent<Walker>().PerSecond = new Vector3(0, 0, 3);
        });
        // Unhindered, 3 s at 3 m/s would bring the body to z 9, so it presses against the wall for
        // most of the run.
        host.Run(3f);
        var p = body!.Transform.Position;
        // The wall's near face is at z 2.8; the body's half depth 0.3 keeps its centre at 2.5, give or take the
        // one frame of walking (0.05 m) the script adds after the last physics step.
        Assert.InRange(p.Z, 2.4f, 2.56f);
        Assert.Equal(0.5f, p.Y, 0.05f);
        Assert.Equal(0f, p.X, 0.01f);
    }

    [Fact]
    public void A_rotated_wall_pushes_along_its_face()
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Box("Wall", new Vector3(0, 0, 0), new Vector3(4, 4, 1), euler: new Vector3(0, 45, 0));
            // Starts inside the wall but off its middle plane, towards +x and +z, which makes that
            // face the nearest way out.
            body = Kit.Body("Ball", new Vector3(0.2f, 0, 0.2f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        });
        host.Step(3);
        var p = body!.Transform.Position;
        // Pushed out along the wall's normal (its local z, turned 45°): equal parts x and z.
        Assert.Equal(p.X, p.Z, 0.05f);
        // Along the wall's normal the face is 0.5 from the centre and the unturned cube reaches
        // 0.25 · √2 ≈ 0.354, so its centre ends about 0.854 out. Split over two axes that is x = z
        // ≈ 0.60.
        Assert.True(p.X > 0.5f);
    }

    /// <summary>
    /// The flags say which axes must still move: gravity drives y and the starting velocity drives
    /// x and z, so an axis left free shows a clear movement.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true, true)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, false, true, false)]
    [InlineData(RigidbodyConstraints.FreezePosition, false, false, false)]
    public void Frozen_axes_stay_where_they_are(RigidbodyConstraints frozen, bool movesX, bool movesY, bool movesZ)
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            body = Kit.Body("Body", new Vector3(0, 10, 0), new Vector3(1, 1, 1));
            // Assigning Constraints replaces the FreezeRotation that Kit.Body set, so it has to be
            // added again here.
            body.Constraints = frozen | RigidbodyConstraints.FreezeRotation;
            body.Velocity = new Vector3(2, 0, 2);
            // A spin is given so that the rotation check below would fail if the freeze did not
            // hold.
            body.AngularVelocity = new Vector3(3, 3, 3);
        });
        // Safe to read before any step, since Started has already run the scene callback by the
        // time it returns.
        var start = body!.Transform.Position;
        var rot = body.Transform.Rotation;
        host.Run(0.5f);
        var moved = body.Transform.Position - start;
        Assert.Equal(movesX, MathF.Abs(moved.X) > 0.1f);
        Assert.Equal(movesY, MathF.Abs(moved.Y) > 0.1f);
        Assert.Equal(movesZ, MathF.Abs(moved.Z) > 0.1f);
        Assert.Equal(rot, body.Transform.Rotation);

        // Code may still move a frozen axis; physics leaves the new value alone.
        body.Transform.Position = new Vector3(7, 7, 7);
        host.Step();
        // Only a frozen y can be compared exactly; where y is free, gravity has already moved it
        // in this one step.
        if (!movesY) Assert.Equal(7f, body.Transform.Position.Y);
    }

    [Fact]
    public void Overlapping_bodies_part_by_mass_and_kinematic_ones_hold_their_place()
    {
        Rigidbody? light = null, heavy = null, pusher = null;
        using var host = TestHost.Started(_ =>
        {
            light = Kit.Body("Light", new Vector3(0, 0, 0), Vector3.One, gravity: false);
            heavy = Kit.Body("Heavy", new Vector3(0.8f, 0, 0), Vector3.One, gravity: false);
            // The mass ratio sets the split: the light body must take 3/4 of the overlap and this
            // one 1/4.
            heavy.Mass = 3;
            pusher = Kit.Body("Pusher", new Vector3(0, 0, 5), Vector3.One, kinematic: true);
            Kit.Body("Pushed", new Vector3(0, 0, 5.6f), Vector3.One, gravity: false);
        });
        host.Step(3);
        // The centres start 0.8 apart and the cubes are 1 wide, so they overlap by 0.2 and must
        // end exactly one width apart.
        float gap = heavy!.Transform.Position.X - light!.Transform.Position.X;
        Assert.Equal(1f, gap, 0.01f);
        // The light one took three quarters of the 0.2 m overlap.
        Assert.Equal(-0.15f, light.Transform.Position.X, 0.01f);
        Assert.Equal(new Vector3(0, 0, 5), pusher!.Transform.Position);
        // A kinematic partner gives no ground, so this body takes the whole 0.4 overlap and goes
        // from 5.6 to 6.
        Assert.Equal(6f, host.Find("Pushed")!.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            body = Kit.Body("Body", Vector3.Zero, Vector3.One, gravity: false);
            body.Velocity = new Vector3(10, 0, 0);
            body.Drag = 3;
        });
        host.Run(1f);
        // Smooth decay would leave 10 · e^-3 ≈ 0.5 after one second. The range is wide enough not
        // to depend on how the steps approximate that curve.
        Assert.InRange(body!.Velocity.X, 0.2f, 1f);
    }
}

/// <summary>Drives a body as the joystick does: a horizontal velocity each fixed step, the vertical left to physics.</summary>
public class StickWalker : Script
{
    /// <summary>
    /// Only X and Z are used; Y is ignored.
    /// </summary>
    public Vector3 Speed;

    protected internal override void OnFixedUpdate()
    {
        // Needs a Rigidbody on the same object, otherwise the next line throws.
        var rb = GetComponent<Rigidbody>()!;
        // X and Z are written afresh each fixed step, so speed lost against an obstacle comes back
        // and the body keeps pressing. Y is passed through so that falling speed can build up.
        rb.Velocity = new Vector3(Speed.X, rb.Velocity.Y, Speed.Z);
    }
}

public class SteppingTests
{
    /// <summary>
    /// Must be called while a scene is being built, since it creates objects. At 3 m/s from z -2
    /// the body would reach z 7 in the 3 s the tests run, which is well past each obstacle's edge.
    /// </summary>
    private static Rigidbody Walker(float stepOffset)
    {
        var body = Kit.Body("Walker", new Vector3(0, 0.5f, -2), new Vector3(0.6f, 1, 0.6f));
        body.StepOffset = stepOffset;
        body.GameObject.AddComponent<StickWalker>().Speed = new Vector3(0, 0, 3);
        return body;
    }

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.3f, true)]    // a deck or a jetty
    [InlineData(0.4f, true)]
    [InlineData(0.55f, false)]
    [InlineData(1.0f, false)]
    [InlineData(3.0f, false)]   // a wall
    public void A_walking_body_steps_onto_ledges_up_to_its_step_height_and_no_higher(float height, bool climbs)
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // Centring the box at half its height puts its bottom on the ground and its top at the
            // tested height; its near face is at z 5 - 3 = 2.
            Kit.Box("Ledge", new Vector3(0, height / 2, 5), new Vector3(6, height, 6));
            body = Walker(0.4f);
        });
        host.Run(3f);
        var p = body!.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"stopped at the edge: {p}");
            // Half the body's height above the ledge's top: a 0.3 ledge gives y 0.8.
            Assert.Equal(height + 0.5f, p.Y, 0.06f);
            Assert.True(body.IsGrounded);
        }
        else
        {
            Assert.InRange(p.Z, 1.5f, 1.76f);   // stopped at the near face (z 2), the half depth 0.3 in front of it
            Assert.Equal(0.5f, p.Y, 0.06f);
        }
    }

    [Fact]
    public void A_body_without_a_step_height_is_stopped_by_the_smallest_ledge()
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            Kit.Box("Kerb", new Vector3(0, 0.1f, 5), new Vector3(6, 0.2f, 6));
            body = Walker(0f);
        });
        host.Run(3f);
        // Stopped at the face at z 2, the centre would be at 1.7 because of the half depth of 0.3;
        // the bound leaves 0.1 to spare.
        Assert.True(body!.Transform.Position.Z < 1.8f);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    [InlineData(75f, false)]
    public void A_walking_body_climbs_slopes_up_to_about_40_degrees_and_never_a_steeper_one(float degrees, bool climbs)
    {
        Rigidbody? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // A long slab pitched up towards +z; its buried lower half meets the ground near z 5 - 5 cos(a).
            Kit.Box("Slope", new Vector3(0, 0, 6), new Vector3(6, 0.4f, 12), euler: new Vector3(-degrees, 0, 0));
            // The step height is left on deliberately: a steep slope must not be climbed as a row
            // of small steps.
            body = Walker(0.4f);
        });
        host.Run(3f);
        var p = body!.Transform.Position;
        float tan = MathF.Tan(degrees * Transform.Deg2Rad);
        // Half the slab's thickness, measured straight up, is 0.2 / cos(a); from the slab's centre
        // at z 6 the surface then gains tan(a) per metre. At 20° and z 7 that is 0.21 + 0.36 ≈
        // 0.58.
        float surface = 0.2f / MathF.Cos(degrees * Transform.Deg2Rad) + (p.Z - 6) * tan;
        if (climbs)
        {
            Assert.True(p.Z > 6.5f, $"did not get up the {degrees}° slope: {p}");
            // Resting on its uphill edge, the body's centre is 0.5 + 0.3 · tan(a) above the
            // surface, about 0.75 in the steepest climbable case of 40°.
            Assert.InRange(p.Y, surface, surface + 0.8f);
        }
        else
        {
            // Stopped where the slope leaves the ground, on the ground.
            Assert.True(p.Y < 0.6f, $"climbed the {degrees}° slope: {p}");
            Assert.True(p.Z < 6f, $"passed the {degrees}° slope: {p}");
        }
    }

    /// <summary>
    /// A craft held at its height (no gravity, y frozen) that has run deep into a low post, deeper than the post is
    /// tall above its keel, leaves it sideways: lifting it out is not a way it can go.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f)]     // its nose in the post
    [InlineData(0.6f, 25f)]    // turned, its side in the post
    public void A_body_held_at_its_height_is_pushed_out_of_a_low_post_level_not_left_inside(float into, float yaw)
    {
        Rigidbody? craft = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Box("Post", new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.8f, 0.8f));
            craft = Kit.Body("Craft", new Vector3(0, 0.45f, -1.8f + into), new Vector3(1f, 0.7f, 2.8f), gravity: false);
            craft.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            craft.Transform.EulerAngles = new Vector3(0, yaw, 0);
        });
        host.Step(3);
        var post = host.Engine.Physics;
        var hits = new List<Collider>();
        post.OverlapBox(craft!.Transform.Position, new Vector3(0.48f, 0.33f, 1.38f), craft.Transform.Rotation, Platform.Physics.Physics.AllLayers, hits);
        hits.RemoveAll(c => c.GameObject == craft.GameObject);
        Assert.True(hits.Count == 0, $"still inside the post at {craft.Transform.Position}");
        Assert.Equal(0.45f, craft.Transform.Position.Y, 3);
    }
}
