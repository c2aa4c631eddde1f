/*
 * Checks the engine's transform maths: Euler angles, parent and child spaces, looking at a point
 * and orbiting one. Expectations are worked out by hand in a left-handed space where an unturned
 * object faces +z and a positive yaw swings it towards +x. A host is started before a test makes
 * game objects, while the round-trip test needs none because it calls only static conversions.
 * Vectors go through Near, since the results carry rounding error.
 */
using System.Numerics;
using Morvane.Platform.Core;

namespace Morvane.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw right: forward turns to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch down: forward points down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 45, 0, 0, 1)]      // roll keeps forward
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = TestHost.Started(_ => { });
        var t = new GameObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(60, 300, 200)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped before comparing with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Child_follows_parent_and_world_setters_respect_the_hierarchy()
    {
        using var host = TestHost.Started(_ => { });
        var parent = new GameObject("P").Transform;
        var child = new GameObject("C", parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position);        // one local step forward, scaled by 2, turned to +x

        child.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0). Yaw leaves Y alone and the parent's scale
        // halves it, giving 2.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, child.Forward);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), child.Position);
        // The child's own scale was 1. Detaching folds the parent's 2 into it so its world size
        // stays.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Equal("C", child.GameObject.Path);
    }

    [Fact]
    public void LookAt_and_RotateAround()
    {
        using var host = TestHost.Started(_ => { });
        var t = new GameObject("Cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0, "up stays up");
        Near(Vector3.UnitX, t.Right);

        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The starting offset (0, 10, -10) keeps its height, and a quarter turn carries -z round
        // to -x.
        Near(new Vector3(-10, 10, 0), t.Position);
        Near(Vector3.Normalize(new Vector3(1, -1, 0)), t.Forward);   // still looking at the point

        // Looking straight down along the up vector does not produce NaNs.
        t.Position = new Vector3(0, 5, 0);
        t.LookAt(Vector3.Zero, Vector3.UnitY);
        Assert.False(float.IsNaN(t.Rotation.X));
        Near(-Vector3.UnitY, t.Forward);
    }
}
