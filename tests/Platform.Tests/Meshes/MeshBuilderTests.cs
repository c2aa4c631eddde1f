/*
 * Checks the geometry that MeshBuilder produces. One test walks the triangles of four basic solids
 * and makes sure that winding and normals face away from the centre; the other checks through the
 * mesh bounds that a pushed transform affects only what is built before its Pop.
 */
using System.Numerics;
using Morvane.Platform.Rendering;

namespace Morvane.Platform.Tests.Meshes;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new() { "cube", "sphere", "cylinder", "cone" };

    /// <summary>
    /// The cone's base is set at y -0.5 so that its 1 m height spans the origin; the outward test
    /// below needs the origin inside the solid.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "cube" => MeshBuilder.UnitCube(Color.White),
        "sphere" => MeshBuilder.UnitSphere(Color.White),
        "cylinder" => MeshBuilder.UnitCylinder(Color.White),
        _ => new MeshBuilder().Cone(new Vector3(0, -0.5f, 0), 0.5f, 1f, 8, Color.White).Build("cone"),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_face_of_a_solid_winds_outwards(string kind)
    {
        // A face wound the wrong way is culled by the renderer and shows as a hole.
        var m = Make(kind);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]];
            var b = m.Positions[m.Indices[t * 3 + 1]];
            var c = m.Positions[m.Indices[t * 3 + 2]];
            var centroid = (a + b + c) / 3f;
            // The order of a, b and c decides the sign of this cross product. With the origin
            // inside a convex solid, the vector to a face's centroid points outwards, so a
            // positive dot product means the face does too.
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no usable direction and is left out.
            if (n.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(n, centroid) > 0, $"{kind}: triangle {t} faces inwards");
            Assert.True(Vector3.Dot(m.Normals[m.Indices[t * 3]], centroid) > 0, $"{kind}: normal {t} points inwards");
        }
    }

    [Fact]
    public void Push_places_parts_and_pop_restores()
    {
        var b = new MeshBuilder();
        b.Push(new Vector3(10, 0, 0), new Vector3(0, 90, 0)).Box(Vector3.Zero, new Vector3(2, 1, 1), Color.Red).Pop();
        b.Box(Vector3.Zero, Vector3.One, Color.Blue);
        var m = b.Build("two");
        // The first box is turned a quarter and moved 10 along x: its long side now runs along z.
        Assert.Equal(-0.5f, m.BoundsMin.X, 3);
        Assert.Equal(10.5f, m.BoundsMax.X, 3);
        Assert.Equal(-1f, m.BoundsMin.Z, 3);
        Assert.Equal(1f, m.BoundsMax.Z, 3);
    }
}
