using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>
/// Static scenery merged into patches: a fence along the whole level is cut into the patches it passes, so the part
/// behind the eye can be skipped and the far part drawn simpler; the ground stays whole; nothing is lost or doubled.
/// </summary>
public class SceneryMergeTests
{
    private static readonly Color White = new(0.95f, 0.93f, 0.9f);

    private static MeshRenderer Static(string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, Color.White);
        r.IsStatic = true;
        return r;
    }

    private static Mesh Fence(float length)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(length / 2, 0.7f, 0), new Vector3(length, 0.08f, 0.05f), White);
        b.Box(new Vector3(length / 2, 0.35f, 0), new Vector3(length, 0.08f, 0.05f), White);
        for (float x = 0; x <= length; x += 0.5f) b.Box(new Vector3(x, 0.45f, 0.04f), new Vector3(0.1f, 0.9f, 0.03f), White);
        return b.Build("fence");
    }

    [Fact]
    public void A_fence_along_the_level_is_cut_into_patches_that_draw_simpler_far_away_and_the_ground_stays_whole()
    {
        using var host = TestHost.Started(_ => { });
        var fence = Fence(200);
        var ground = new MeshBuilder().Box(new Vector3(0, -0.05f, 0), new Vector3(240, 0.1f, 240), White).Build("ground");
        var crate = new MeshBuilder().Box(Vector3.Zero, Vector3.One, White).Build("crate");
        var renderers = new List<MeshRenderer>
        {
            Static("Fence", fence, new Vector3(-100, 0, 5)),
            Static("Ground", ground, Vector3.Zero),
            Static("Crate", crate, new Vector3(10, 0.5f, 10)),
        };
        var patches = SceneryMerge.Build(renderers, new Dictionary<Mesh, Mesh>());

        // Every face once, near: nothing lost, nothing doubled.
        Assert.Equal(fence.TriangleCount + ground.TriangleCount + crate.TriangleCount, patches.Sum(p => p.Near.TriangleCount));
        var cut = patches.Where(p => !p.Large).ToList();
        Assert.True(cut.Count >= 7, $"the fence makes {cut.Count} patches");
        foreach (var p in cut)
            Assert.True(p.Max.X - p.Min.X <= SceneryMerge.CellSize + 1f, $"a patch {p.Max.X - p.Min.X:F0} m wide could never leave the view");
        // The ground and the rails' long sides (four a rail, each one face the fence's length) go together and are
        // drawn whatever the distance; the rails' ends stay with the patches at the ends.
        var wide = Assert.Single(patches, p => p.Large);
        Assert.Null(wide.Far);
        Assert.Equal(ground.TriangleCount + 2 * 4 * 2, wide.Near.TriangleCount);

        // Seen from the fence's west end: the patch there is near, the one at the east end far and simpler.
        var eye = new Vector3(-100, 1.7f, 0);
        var west = cut.MinBy(p => p.Min.X)!;
        var east = cut.MaxBy(p => p.Max.X)!;
        Assert.Same(west.Near, west.For(eye));
        Assert.True(east.SeenFar(eye));
        Assert.True(east.For(eye).TriangleCount < east.Near.TriangleCount * 0.5f);
        Assert.Equal(east.Near.BoundsMax, east.Far!.BoundsMax);
    }
}
