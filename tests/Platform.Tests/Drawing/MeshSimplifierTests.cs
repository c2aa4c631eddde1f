using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Tests.Drawing;

/// <summary>
/// Far versions of scenery meshes: a thin one loses only the faces too narrow to see and keeps its size; one with
/// nothing to lose, or whose every face is narrow, is handed back as it is.
/// </summary>
public class MeshSimplifierTests
{
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f), Green = new(0.1f, 0.7f, 0.2f);

    /// <summary>A picket fence as the kit builds one: two rails and a picket every half metre, 0.1 wide and 0.03 thick.</summary>
    private static Mesh Fence(float length)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(length / 2, 0.7f, 0), new Vector3(length, 0.08f, 0.05f), Red);
        b.Box(new Vector3(length / 2, 0.35f, 0), new Vector3(length, 0.08f, 0.05f), Red);
        for (float x = 0; x <= length; x += 0.5f) b.Box(new Vector3(x, 0.45f, 0.04f), new Vector3(0.1f, 0.9f, 0.03f), Red);
        return b.Build("fence");
    }

    private static Vector3 Extent(Mesh m) => m.BoundsMax - m.BoundsMin;

    [Fact]
    public void A_thin_mesh_loses_only_the_faces_too_narrow_to_see()
    {
        var fence = Fence(20);
        var far = MeshSimplifier.ForDistance(fence);
        // Of each picket's twelve faces its front and back stay (0.1 wide); its sides, top and bottom (0.03) go.
        Assert.InRange(far.TriangleCount, fence.TriangleCount * 0.3f, fence.TriangleCount * 0.45f);
        Assert.Equal(fence.BoundsMin, far.BoundsMin);
        Assert.Equal(fence.BoundsMax, far.BoundsMax);
        int sideways = 0;
        for (int t = 0; t < far.Indices.Length; t += 3)
        {
            var n = far.Normals[far.Indices[t]];
            if (MathF.Abs(n.X) > 0.99f) sideways++;
            // Looking up or down: only the rails' tops and bottoms, 5 cm deep, are wide enough to keep.
            if (MathF.Abs(n.Y) > 0.99f) Assert.True(far.Positions[far.Indices[t]].Y is > 0.3f and < 0.75f, "a picket's top or bottom was kept");
        }
        Assert.Equal(8, sideways);   // the rails' ends, two triangles each
        Assert.True(far.VertexCount < fence.VertexCount / 2, "corners no face uses are left out");
    }

    [Fact]
    public void A_mesh_with_nothing_to_leave_out_is_handed_back_as_it_is()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Red).Build("crate");
        Assert.Same(box, MeshSimplifier.ForDistance(box));
        // A wire, or a round post, is all narrow faces: far away it would vanish rather than look thinner, so it
        // stays whole — beside a broad board too, which keeps only the faces that lean on it.
        var wire = new MeshBuilder().Box(Vector3.Zero, new Vector3(30, 0.02f, 0.02f), Red).Build("wire");
        Assert.Same(wire, MeshSimplifier.ForDistance(wire));
        var sign = new MeshBuilder().Cylinder(Vector3.Zero, 0.05f, 0.05f, 2.5f, 8, Red).Box(new Vector3(0, 2.5f, 0), new Vector3(1.2f, 0.6f, 0.03f), Green).Build("sign");
        var far = MeshSimplifier.ForDistance(sign);
        Assert.Equal(sign.TriangleCount - 8, far.TriangleCount);   // the board's four edges go, the post stays
    }
}
