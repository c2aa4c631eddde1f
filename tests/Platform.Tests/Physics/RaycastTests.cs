/*
 * Checks ray casts against small scenes of boxes and a sphere, and the layer names and bit masks
 * that filter them. The table test builds one scene per row and sends the same ray along +z, so
 * that only mask, trigger flag and reach differ between rows. A second test casts through the
 * engine's own physics world at a turned, stretched box, and the last one needs no host at all.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Physics;

public class RaycastTests
{
    // Along +z from the origin: a wall (layer Walls) at z 5..6, a trigger zone at z 2..3, a default sphere at z 10.
    public static TheoryData<string, string[], bool, float, string?, float> Cases => new()
    {
        { "everything", new[] { "Default", "Walls" }, false, 100f, "Wall", 5f },
        { "walls only", new[] { "Walls" }, false, 100f, "Wall", 5f },
        { "default only skips the wall", new[] { "Default" }, false, 100f, "Ball", 9.5f },
        { "triggers when asked", new[] { "Default", "Walls" }, true, 100f, "Zone", 2f },
        { "too short", new[] { "Default", "Walls" }, false, 4.9f, null, 0f },
        { "just long enough", new[] { "Walls" }, false, 5.01f, "Wall", 5f },
        { "no layers", Array.Empty<string>(), true, 100f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_casts_find_the_nearest_collider_on_the_mask(string why, string[] layers, bool triggers, float maxDistance, string? expected, float distance)
    {
        using var host = TestHost.Started(_ =>
        {
            Kit.Box("Wall", new Vector3(0, 0, 5.5f), new Vector3(4, 4, 1), Layers.Walls);
            Kit.Box("Zone", new Vector3(0, 0, 2.5f), new Vector3(4, 4, 1), trigger: true);
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(0, 0, 10);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        // The direction has length 2 on purpose: distances are in world units, not in multiples of
        // the direction. If they were multiples, the wall would be reported at 2.5, and the 4.9
        // row would reach it.
        bool found = Morvane.Platform.Physics.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), maxDistance, LayerMask.GetMask(layers), out var hit, triggers);
        Assert.True(expected != null == found, why);
        // On a miss there is no collider to compare, so the checks on the hit end here.
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Rays_see_turned_and_scaled_boxes_and_skip_what_they_start_in()
    {
        using var host = TestHost.Started(_ =>
        {
            // A 1 m cube scaled to 2 m high and turned 45° about y: its corner points at the ray.
            var b = Kit.Box("Post", new Vector3(0, 0, 5), Vector3.One, euler: new Vector3(0, 45, 0));
            b.Transform.LocalScale = new Vector3(1, 2, 1);
        });
        var world = host.Engine.Physics;
        Assert.True(world.Raycast(new Vector3(0, 0.9f, 0), Vector3.UnitZ, 10, Morvane.Platform.Physics.Physics.AllLayers, out var hit));
        // The half diagonal of a 1 m square is √0.5 ≈ 0.707, so the corner is met at about 4.293.
        // An unturned box would give 4.5.
        Assert.Equal(5 - MathF.Sqrt(0.5f), hit.Distance, 0.001f);
        // Scaled to 2 m and centred on y 0, the box ends at y 1: a ray at 0.9 hits and one at 1.1
        // misses.
        Assert.False(world.Raycast(new Vector3(0, 1.1f, 0), Vector3.UnitZ, 10, Morvane.Platform.Physics.Physics.AllLayers, out _), "passes over the top");
        Assert.False(world.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 10, Morvane.Platform.Physics.Physics.AllLayers, out _), "starts inside");
        Assert.False(world.Raycast(Vector3.Zero, Vector3.Zero, 10, Morvane.Platform.Physics.Physics.AllLayers, out _), "no direction");
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(Layers.Walls, Layers.NameToLayer("Walls"));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // The unknown name must add no bit. Its index is -1, and in C# a shift by -1 sets bit 31.
        Assert.Equal((1 << 0) | (1 << Layers.Walls), LayerMask.GetMask("Default", "Walls", "Nope"));
        Assert.Equal(("Ignore Raycast", "", ""), (Layers.LayerToName(Layers.IgnoreRaycast), Layers.LayerToName(20), Layers.LayerToName(32)));
    }
}
