using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.Physics;

namespace Morvane.Platform.Tests.Meshes;

public class BlobShadowTests
{
    /// <summary>
    /// The position is set in world space after parenting, so a parent's offset does not shift it.
    /// The unit cube reaches 0.5 below that point.
    /// </summary>
    private static MeshRenderer Caster(Vector3 at, Transform? parent = null)
    {
        var go = new GameObject("Caster", parent);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.UnitCube(Color.White);
        r.Material = new Material("m", Color.White);
        r.CastsBlobShadow = true;
        return r;
    }

    [Fact]
    public void The_shadow_lies_on_the_ground_below_and_follows_a_caster_that_moves()
    {
        MeshRenderer? r = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            // Centred at y 0.5 and 1 high, so its top is at y 1, the height expected once the
            // caster stands over it.
            Kit.Box("Step", new Vector3(5, 0.5f, 0), new Vector3(2, 1, 2));
            r = Caster(new Vector3(0, 2, 0));
        });
        var world = host.Engine.Physics;
        Assert.Equal(0f, r!.BlobShadowGround(world, host.FrameCount), 0.001f);
        r.Transform.Position = new Vector3(5, 3, 0);
        Assert.Equal(1f, r.BlobShadowGround(world, host.FrameCount), 0.001f);   // at once, the same frame
        // Nothing under it: a character's body over its root at the feet, else the mesh's own bottom.
        r.Transform.Position = new Vector3(100, 3, 0);
        // With nothing below, the cube's own bottom is used: 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, r.BlobShadowGround(world, host.FrameCount), 0.001f);
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(100, 1, 0);
        var body = Caster(new Vector3(100, 2, 0), root.Transform);
        // The parent's height of 1 is used here, not the cube's bottom at 1.5.
        Assert.Equal(1f, body.BlobShadowGround(world, host.FrameCount), 0.001f);
    }

    [Fact]
    public void A_still_caster_sees_ground_that_moved_under_it_within_a_probe_period()
    {
        MeshRenderer? r = null; GameObject? lift = null;
        using var host = TestHost.Started(_ =>
        {
            lift = Kit.Box("Lift", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4)).GameObject;
            r = Caster(new Vector3(0, 4, 0));
        });
        var world = host.Engine.Physics;
        // Asking once before the lift moves gives the caster an answer that can go stale, which is
        // what the rest of the test needs.
        Assert.Equal(0f, r!.BlobShadowGround(world, host.FrameCount), 0.001f);
        // The lift is 1 high, so a centre at 1.5 puts its top at y 2, up from 0.
        lift!.Transform.Position = new Vector3(0, 1.5f, 0);
        host.Step();
        bool seen = false;
        // The caster stays put throughout, so only a repeated probe can find the new height. The
        // loop asks once per frame and allows one look more than the probe period.
        for (int i = 0; i <= MeshRenderer.ShadowProbeFrames && !seen; i++)
        {
            seen = MathF.Abs(r.BlobShadowGround(world, host.FrameCount) - 2f) < 0.001f;
            host.Step();
        }
        Assert.True(seen, "the shadow stayed where the lift was");
    }

    [Theory]
    [InlineData(-0.002f)]
    [InlineData(0f)]
    [InlineData(0.002f)]
    [InlineData(0.03f)]
    public void A_walker_s_shadow_lies_on_the_ground_however_high_its_body_is_drawn_over_its_box(float lift)
    {
        // A walker as the game builds one: a 0.8 m box from its feet on the root, the body mesh a child whose bottom
        // is 0.3 m up, so the probe from half a metre over that bottom starts at the box's top, give or take the lift.
        MeshRenderer? body = null;
        using var host = TestHost.Started(_ =>
        {
            Kit.Ground();
            var walker = Kit.Box("Walker", new Vector3(0, 0.4f, 0), new Vector3(0.4f, 0.8f, 1f));
            body = Caster(new Vector3(0, 0.8f + lift, 0), walker.Transform);
        });
        Assert.Equal(0f, body!.BlobShadowGround(host.Engine.Physics, host.FrameCount), 0.001f);
    }
}
