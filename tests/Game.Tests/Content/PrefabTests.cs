/*
 * These tests build the prefabs of the catalogue, and some models through their factory methods,
 * and check their structure, size and sharing. Each test starts its own ContentHost before it
 * creates anything and disposes it at the end. The catalogue tests loop over PrefabCatalog.All or
 * take one name from it, while the others pin named child parts, bounds and triangle counts of
 * single models. Part paths such as "Head/Mouth" are looked up by name, so renaming a part in a
 * model breaks the test that asks for it. Meshes and materials are compared by reference where
 * sharing matters.
 */
using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Content;

public class PrefabTests
{
    /// <summary>
    /// Hands out names rather than built objects, because theory data is gathered outside the test
    /// body, where no host of the test is running. The test looks each name up again with Find once
    /// its host is up.
    /// </summary>
    public static TheoryData<string> AllPrefabs()
    {
        var d = new TheoryData<string>();
        foreach (var p in PrefabCatalog.All) d.Add(p.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllPrefabs))]
    public void Every_prefab_builds_with_meshes_and_materials(string name)
    {
        using var host = ContentHost.Start();
        var go = PrefabCatalog.Find(name)!.Create(null);
        // Inactive renderers are included so that parts which start hidden, like the items in a
        // dog's mouth, are checked as well.
        var renderers = ContentHost.Renderers(go, includeInactive: true);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Mesh);
            Assert.NotNull(r.Material);
            Assert.True(r.Mesh!.TriangleCount > 0, $"{name}: {r.GameObject.Path} has an empty mesh");
            // One NaN or infinite coordinate would spoil bounds and volume sums computed from the
            // mesh, so each component of each vertex is tested. The name in the message tells
            // which prefab to look at.
            foreach (var p in r.Mesh.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name}: non-finite vertex");
        }
        // the host steps a frame with it in the scene without complaint
        host.Step(2);
        // Building alone can succeed while a later frame logs a failure, so the log is read after
        // the two steps. Only Error lines count here; warnings let the test pass.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Two separate rules per prefab of the group: at least one renderer casts the blob shadow, and
    /// not one is static. A single static part would be enough to fail, since it could be merged
    /// into the static batch and stay behind when the body moves.
    /// </summary>
    [Theory]
    [InlineData("Characters")]
    [InlineData("Vehicles")]
    [InlineData("Animals")]
    public void Moving_bodies_cast_a_blob_shadow_and_are_not_static(string group)
    {
        using var host = ContentHost.Start();
        foreach (var p in PrefabCatalog.All)
        {
            if (p.Group != group) continue;
            var rs = ContentHost.Renderers(p.Create(null));
            Assert.Contains(rs, r => r.CastsBlobShadow);
            Assert.DoesNotContain(rs, r => r.IsStatic);
        }
    }

    /// <summary>
    /// The counterpart of the moving bodies: a renderer here must be static unless its object's own
    /// name is in MovingParts. The name is matched exactly and without its path, so a new animated
    /// part needs its name added to that set.
    /// </summary>
    [Theory]
    [InlineData("Buildings")]
    [InlineData("Nature")]
    [InlineData("Street")]
    public void Scenery_is_static(string group)
    {
        using var host = ContentHost.Start();
        foreach (var p in PrefabCatalog.All)
        {
            if (p.Group != group || p.Name == "Buoy") continue; // buoys bob on the water
            var go = p.Create(null);
            foreach (var r in ContentHost.Renderers(go))
                Assert.True(r.IsStatic || MovingParts.Contains(r.GameObject.Name), $"{p.Name}: {r.GameObject.Path} is not static");
        }
    }

    // Parts that spin, swing, pulse or open: the host must not merge these into the static batch.
    private static readonly HashSet<string> MovingParts = ["Blades", "Lamp", "OtherLamp", "Rim", "Disc", "Boat", "Log", "Door", "Head", "Wheel"];

    /// <summary>
    /// Builds skins 0, 1 and 2 and holds each to the same parts, size and triangle budget. The loop
    /// also collects the body mesh and shirt material of each skin, to show that skins differ by
    /// material and not by geometry.
    /// </summary>
    [Fact]
    public void Person_has_its_limbs_and_the_size_of_its_capsule_in_every_skin()
    {
        using var host = ContentHost.Start();
        Mesh? firstBody = null;
        var shirts = new HashSet<Material>();
        for (int skin = 0; skin < 3; skin++)
        {
            var person = Characters.Person(null, skin);
            foreach (var part in new[] { "Body", "Head", "Head/Hair", "ArmL", "ArmR", "LegL", "LegR", "ArmL/Hand" })
                Assert.NotNull(person.Transform.Find(part));
            Assert.False(person.Transform.Find("CarriedPup")!.GameObject.ActiveSelf);
            var (min, max) = ContentHost.Bounds(person);
            // The precision of 2 compares values rounded to two decimals, so height and ground
            // contact hold to about a centimetre. Width and depth below are upper limits instead,
            // with a millimetre of slack for float error.
            Assert.Equal(Characters.PersonHeight, max.Y - min.Y, 2);
            Assert.Equal(0f, min.Y, 2);
            Assert.True(max.X - min.X <= Characters.PersonWidth + 1e-3f, $"person is {max.X - min.X} m wide");
            Assert.True(max.Z - min.Z <= Characters.PersonWidth + 1e-3f);
            int tris = ContentHost.ActiveTriangles(person);
            Assert.InRange(tris, 250, 600);
            var body = person.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
            // Filled on the first pass only; the passes for skins 1 and 2 are then compared with
            // the mesh of skin 0.
            firstBody ??= body.Mesh;
            Assert.Same(firstBody, body.Mesh);       // one body…
            shirts.Add(body.Material!);              // …three materials
        }
        // A set drops repeats, so three entries mean that no two skins gave the same shirt
        // material.
        Assert.Equal(3, shirts.Count);
    }

    /// <summary>
    /// Turns the arm about its own origin and looks at what its child does. A hand hanging a length
    /// L straight below the pivot moves by L × sin 60°, about 0.87 L, so the required 0.3 needs an
    /// L of roughly 0.35. A pivot in the middle of the arm would halve that reach and could pull
    /// the shoulder end away from the body.
    /// </summary>
    [Fact]
    public void Limbs_pivot_at_their_joints_so_a_swing_keeps_them_attached()
    {
        using var host = ContentHost.Start();
        var person = Characters.Person(null);
        var arm = person.Transform.Find("ArmL")!;
        var shoulderBefore = arm.Position;
        var handBefore = arm.Find("Hand")!.Position;
        arm.LocalEulerAngles = new Vector3(-60, 0, 0);
        Assert.Equal(shoulderBefore, arm.Position);
        Assert.True(arm.Find("Hand")!.Position.Z > handBefore.Z + 0.3f, "a forward swing should bring the hand forwards");
    }

    [Fact]
    public void Dog_and_puppy_have_their_parts_and_exact_body_boxes()
    {
        using var host = ContentHost.Start();
        var dog = Characters.Dog(null, 1);
        foreach (var part in new[] { "Body", "Head", "Head/EarL", "Head/EarR", "Head/Mouth", "Tail", "LegFL", "LegFR", "LegBL", "LegBR" })
            Assert.NotNull(dog.Transform.Find(part));
        // The items must exist from the start but be inactive, so that showing one is only a
        // matter of switching it on. Find has to return them even while they are hidden.
        foreach (var item in new[] { "Bone", "Ball", "Toy", "Pup" })
        {
            var t = dog.Transform.Find("Head/Mouth/" + item);
            Assert.NotNull(t);
            Assert.False(t!.GameObject.ActiveSelf, item + " should start hidden");
        }
        AssertBodyBox(dog, Characters.DogBodySize);
        var feet = ContentHost.Bounds(dog).Min.Y;
        Assert.Equal(0f, feet, 2);

        var pup = Characters.Puppy(null);
        AssertBodyBox(pup, Characters.PuppyBodySize);
        Assert.Equal(0f, ContentHost.Bounds(pup).Min.Y, 2);
        Assert.InRange(ContentHost.ActiveTriangles(dog), 150, 600);
    }

    /// <summary>
    /// Measures the "Body" mesh in its own space, so scale on the object or its parents does not
    /// enter. Sizes must match to three decimals, tighter than the two used for whole models.
    /// </summary>
    private static void AssertBodyBox(GameObject go, Vector3 size)
    {
        var mesh = go.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        var ext = mesh.BoundsMax - mesh.BoundsMin;
        Assert.Equal(size.X, ext.X, 3);
        Assert.Equal(size.Y, ext.Y, 3);
        Assert.Equal(size.Z, ext.Z, 3);
    }

    [Fact]
    public void Goal_beacon_is_a_ring_and_a_light_column_in_goal_yellow()
    {
        using var host = ContentHost.Start();
        var beacon = Effects.GoalBeacon(null);
        Assert.Equal(new Vector3(1.2f), beacon.Transform.LocalScale);
        var ring = beacon.Transform.Find("Ring")!.GameObject.GetComponent<MeshRenderer>()!;
        var column = beacon.Transform.Find("Column")!.GameObject.GetComponent<MeshRenderer>()!;
        // These extents come from the meshes, before the root's scale of 1.2 applies. The scale is
        // asserted separately above: with it alone, a ring 3 wide measures 3.6 in the world.
        var re = ring.Mesh!.BoundsMax - ring.Mesh.BoundsMin;
        var ce = column.Mesh!.BoundsMax - column.Mesh.BoundsMin;
        Assert.Equal(3f, re.X, 2); Assert.Equal(0.1f, re.Y, 3); Assert.Equal(3f, re.Z, 2);
        Assert.Equal(0.5f, ce.X, 2); Assert.Equal(8f, ce.Y, 3);
        var yellow = Color.FromHex("#FFD23F");
        // Colours are compared as 8-bit channels, which avoids float noise. Alpha is left out
        // because the column is transparent and only its hue has to match.
        Assert.Equal((yellow.R8, yellow.G8, yellow.B8), (column.Material!.Color.R8, column.Material.Color.G8, column.Material.Color.B8));
        Assert.True(column.Material.Transparent);
    }

    [Fact]
    public void Kit_sizes_follow_the_shared_props()
    {
        using var host = ContentHost.Start();
        // tree: crown Ø3 centred 4 m up, trunk from the ground
        var (tmin, tmax) = ContentHost.Bounds(Scenery.Tree(null));
        // The top follows from the crown: centre at 4 plus a radius of 1.5 gives 5.5.
        Assert.Equal(0f, tmin.Y, 2); Assert.Equal(5.5f, tmax.Y, 2);
        Assert.InRange(ContentHost.ActiveTriangles(Scenery.Tree(null)), 60, 150);
        // hedge 1.5 tall; kennel 2×1.6×2 (roof included)
        var (hmin, hmax) = ContentHost.Bounds(Scenery.Hedge(null, 10));
        Assert.Equal(1.5f, hmax.Y - hmin.Y, 2);
        var (kmin, kmax) = ContentHost.Bounds(Scenery.Kennel(null));
        Assert.Equal(1.6f, kmax.Y - kmin.Y, 2);
        // arrow head along +x
        var arrow = Effects.Arrow(null).GetComponent<MeshRenderer>()!.Mesh!;
        // Compares the reach on either side of the mesh's origin. A shape that reached equally far
        // both ways would fail, as would one pointing along −x.
        Assert.True(arrow.BoundsMax.X > -arrow.BoundsMin.X, "the arrow's head should point along +x");
        // trains trail behind their root along −x
        var train = Vehicles.Train(null, 4, passenger: false);
        var (trmin, trmax) = ContentHost.Bounds(train);
        // A precision of 0 rounds both lengths to whole units, so 19.6 and 20.4 would count as
        // equal. The next check puts the root at the front, with at most 0.1 of the train ahead of
        // it.
        Assert.Equal(Vehicles.TrainLength(4), trmax.X - trmin.X, 0);
        Assert.True(trmax.X <= 0.1f);
    }

    [Fact]
    public void Night_lamp_posts_carry_a_light_and_day_ones_do_not()
    {
        using var host = ContentHost.Start();
        Assert.NotNull(Scenery.LampPost(null, Palettes.Night).GetComponentInChildren<PointLight>());
        Assert.Null(Scenery.LampPost(null, Palettes.Day).GetComponentInChildren<PointLight>());
    }

    /// <summary>
    /// Sharing is tested in three stages: a building with equal size and palette entry, a dog of
    /// the same skin, then the whole catalogue built a second time. Assert.Same needs the identical
    /// instance, so two equal copies would fail.
    /// </summary>
    [Fact]
    public void Building_twice_shares_meshes_and_materials()
    {
        using var host = ContentHost.Start();
        var a = Scenery.Building(null, new Vector3(14, 6, 8), Palettes.Day.Building(0));
        var b = Scenery.Building(null, new Vector3(14, 6, 8), Palettes.Day.Building(0));
        Assert.Same(a.GetComponent<MeshRenderer>()!.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
        var d1 = Characters.Dog(null, 2); var d2 = Characters.Dog(null, 2);
        var r1 = d1.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        var r2 = d2.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(r1.Mesh, r2.Mesh);
        Assert.Same(r1.Material, r2.Material);
        foreach (var p in PrefabCatalog.All) p.Create(null);
        // The kit is shared by the whole process (other tests may add their own meshes meanwhile): a second full
        // build makes nothing new, every mesh it uses is one the first build made.
        var built = new HashSet<Mesh>(MeshKit.Snapshot(), ReferenceEqualityComparer.Instance);
        // A parent of its own keeps the second build apart, so the renderers gathered from it
        // belong to that build alone.
        var again = new GameObject("Again");
        foreach (var p in PrefabCatalog.All) p.Create(again.Transform);
        var used = ContentHost.Renderers(again, includeInactive: true).Select(r => r.Mesh).OfType<Mesh>().ToList();
        // Assert.All passes on an empty list, so this makes sure there is something to compare.
        Assert.NotEmpty(used);
        Assert.All(used, m => Assert.Contains(m, built));
    }
}
