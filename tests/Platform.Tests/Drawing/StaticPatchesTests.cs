/*
 * Checks how static renderers are merged into patches and how those patches are picked for a view.
 * Each test lays out a scene with Piece; Merge runs it in a headless host, gathers the renderers
 * into a RenderQueue and builds the patches. The two results run in parallel, patches[i]
 * describing meshes[i], and are read after the host has closed.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>Static scenery merges by patch of ground, the wide pieces apart, each merged mesh within 16-bit indices.</summary>
public class StaticPatchesTests
{
    /// <summary>
    /// The default mesh is a unit cube, so the scale is the size in metres and the bounds lie half
    /// of it either side of the position. Call it from the scene given to Merge, while the host is
    /// up.
    /// </summary>
    private static MeshRenderer Piece(string name, Vector3 at, Vector3 size, Mesh? mesh = null, Color? color = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? MeshBuilder.UnitCube(Color.White);
        r.Material = new Material(name, color ?? Color.White);
        r.IsStatic = true;
        return r;
    }

    /// <summary>A mesh of small balls in a row with at least <paramref name="vertices"/> vertices.</summary>
    private static Mesh Balls(int vertices)
    {
        int each = MeshBuilder.UnitSphere(Color.White).VertexCount;
        var b = new MeshBuilder();
        // Rounds up to whole balls, but one ball's count is measured on UnitSphere, so callers
        // check the final vertex count before relying on it.
        for (int i = 0; i * each < vertices; i++) b.Sphere(new Vector3(i, 0, 0), 0.4f, 12, Color.White);
        return b.Build("balls");
    }

    private static (StaticPatches Patches, List<Mesh> Meshes) Merge(Action scene)
    {
        using var host = TestHost.Started(_ => scene());
        var q = new RenderQueue();
        q.Gather(host.Engine);
        var meshes = new List<Mesh>();
        q.BuildPatches(meshes, new List<Mesh?>());
        return (q.Patches, meshes);
    }

    [Fact]
    public void Pieces_merge_by_patch_of_ground_and_the_wide_ones_go_together()
    {
        var (patches, meshes) = Merge(() =>
        {
            Piece("A", new Vector3(2, 0, 2), Vector3.One, color: new Color(1, 0, 0));
            Piece("B", new Vector3(30, 0, 5), Vector3.One);        // the same 32 m patch as A
            Piece("C", new Vector3(40, 0, 5), Vector3.One);        // the next patch east
            // The cell must be rounded down: -3 / 32 cut towards zero would be 0 and put D in with
            // A and B.
            Piece("D", new Vector3(-3, 0, -3), Vector3.One);       // the patch south-west of the origin
            Piece("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            Piece("Road", new Vector3(0, 0, 0), new Vector3(4, 0.1f, 60));   // long one way: wide
        });
        Assert.Equal(4, patches.Count);
        Assert.Equal(meshes.Count, patches.Count);
        int cube = MeshBuilder.UnitCube(Color.White).VertexCount;
        var sizes = Enumerable.Range(0, patches.Count).Select(i => (patches[i].Large, meshes[i].VertexCount / cube)).ToList();
        Assert.Equal(new[] { (false, 2), (false, 1), (false, 1), (true, 2) }, sizes);
        Assert.True(patches[^1].Large);

        // World positions and the material's tint are baked in; the bounds are the merged mesh's.
        var first = meshes[0];
        Assert.Equal(new Vector3(1.5f, -0.5f, 1.5f), first.BoundsMin);
        Assert.Equal(new Vector3(30.5f, 0.5f, 5.5f), first.BoundsMax);
        Assert.Equal(new Color(1, 0, 0), first.Colors![0]);
        Assert.Equal(first.BoundsMin, patches[0].Min);
        // Centre is in GL space, where z is mirrored: the middle (16, 0, 3.5) becomes (16, 0,
        // -3.5).
        Assert.Equal(CameraMath.ToGl((first.BoundsMin + first.BoundsMax) * 0.5f), patches[0].Centre);
    }

    [Fact]
    public void A_patch_is_split_before_it_passes_the_vertex_cap_and_an_oversized_mesh_is_left_out()
    {
        var bigMesh = Balls(35000);
        // The split only shows if one copy fits and two do not, so the mesh must lie between half
        // the cap and the cap.
        Assert.True(bigMesh.VertexCount > SceneryMerge.MaxVertices / 2 && bigMesh.VertexCount <= SceneryMerge.MaxVertices);
        var (patches, meshes) = Merge(() =>
        {
            Piece("One", new Vector3(1, 0, 1), new Vector3(0.1f), bigMesh);
            Piece("Two", new Vector3(2, 0, 2), new Vector3(0.1f), bigMesh);
            Piece("Three", new Vector3(3, 0, 3), new Vector3(0.1f), bigMesh);
        });
        Assert.Equal(3, patches.Count);   // one patch of ground, three meshes: two would pass the cap
        Assert.All(meshes, m => Assert.True(m.VertexCount <= SceneryMerge.MaxVertices));

        var tooBigMesh = Balls(SceneryMerge.MaxVertices + 1);
        Assert.True(tooBigMesh.VertexCount > SceneryMerge.MaxVertices);
        var (left, _) = Merge(() => Piece("Mountain", Vector3.Zero, new Vector3(0.1f), tooBigMesh));
        Assert.Equal(0, left.Count);
    }

    [Fact]
    public void Patches_in_view_come_near_to_far_with_the_wide_ones_last()
    {
        var (patches, _) = Merge(() =>
        {
            // Added out of order, so creation order cannot pass for sorting. The cubes fall in
            // separate patches along z: 80 / 32 in 2, 10 in 0, -50 in -2 and 45 in 1.
            Piece("Far", new Vector3(0, 0, 80), Vector3.One);
            Piece("Near", new Vector3(0, 0, 10), Vector3.One);
            Piece("Behind", new Vector3(0, 0, -50), Vector3.One);
            Piece("Middle", new Vector3(0, 0, 45), Vector3.One);
            Piece("Ground", new Vector3(0, -0.5f, 40), new Vector3(100, 1, 100));
        });
        var eye = new Vector3(0, 1, 0);
        var view = new RenderView(eye, CameraMath.View(eye, Vector3.UnitZ, Vector3.UnitY), CameraMath.Perspective(1f, 16f / 9f, 0.1f, 200f));
        int n = patches.InView(view.Frustum, view.GlEye);
        // Only the first n entries of Order belong to this view. The ground starts at z 40 - 50 =
        // -10, right under the eye, and still comes after the farthest cube.
        var order = patches.Order[..n].ToArray().Select(i => (patches[i].Large, patches[i].Min.Z)).ToArray();
        Assert.Equal(new[] { (false, 9.5f), (false, 44.5f), (false, 79.5f), (true, -10f) }, order);
    }
}
