using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Tests.Content;

public class MeshWindingTests
{
    // Each of the kit's own solids alone, centred on the origin, so "outwards" means away from the origin.
    public static TheoryData<string> Solids => new() { "roof", "ramp", "extrudeX", "ring", "beam", "cylinderX", "cylinderZ", "pushed" };

    private static Mesh Make(string kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "roof": b.GableRoof(Vector3.Zero, 2, 3, -0.5f, 1f, Color.White); break;
            case "ramp": b.Ramp(new Vector3(0, -0.5f, -1.5f), 2, 1, 3, Color.White); break;
            case "extrudeX":
                // listed anticlockwise on purpose: the shape must still face outwards
                Span<Vector2> p = [new(-1, -0.5f), new(1, -0.5f), new(0.6f, 0.5f), new(-0.8f, 0.5f)];
                b.ExtrudeX(p, -1, 1, Color.White);
                break;
            case "ring": b.Push(Vector3.Zero, default, new Vector3(1, 40, 1)).Ring(Vector3.Zero, 0.9f, 1f, 0.05f, 12, Color.White).Pop(); break;
            case "beam": b.Beam(new Vector3(-1, -1, -1), new Vector3(1, 1, 1), 0.3f, Color.White); break;
            case "cylinderX": b.CylinderX(Vector3.Zero, 0.5f, 2f, 8, Color.White); break;
            case "cylinderZ": b.CylinderZ(Vector3.Zero, 0.5f, 2f, 8, Color.White); break;
            default: b.Push(Vector3.Zero, new Vector3(30, 45, 10), new Vector3(2, 1, 3)).GableRoof(Vector3.Zero, 1, 1, -0.3f, 0.6f, Color.White).Pop(); break;
        }
        return b.Build(kind);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Kit_solids_wind_outwards(string kind)
    {
        var m = Make(kind);
        bool ring = kind == "ring";
        var centre = Vector3.Zero;
        foreach (var v in m.Positions) centre += v;
        centre /= m.Positions.Length;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Positions[m.Indices[t * 3]]; var b = m.Positions[m.Indices[t * 3 + 1]]; var c = m.Positions[m.Indices[t * 3 + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3f;
            // a ring's inner wall faces the axis; measure it against the wall's own middle instead
            var from = ring ? Vector3.Normalize(new Vector3(centroid.X, 0, centroid.Z)) * 0.95f : centre;
            Assert.True(Vector3.Dot(n, centroid - from) > 0, $"{kind}: triangle {t} faces inwards");
        }
    }

    [Fact]
    public void No_mesh_of_the_kit_is_inside_out()
    {
        // A part built mirrored or wound backwards subtracts volume; a whole mesh with negative volume is inside out.
        using var host = ContentHost.Start();
        foreach (var p in PrefabCatalog.All) p.Create(null);
        foreach (var m in MeshKit.Snapshot())
        {
            double vol = 0;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var a = m.Positions[m.Indices[t * 3]]; var b = m.Positions[m.Indices[t * 3 + 1]]; var c = m.Positions[m.Indices[t * 3 + 2]];
                vol += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
            Assert.True(vol >= -1e-4, $"{m.Name} has negative volume {vol}");
        }
    }
}
