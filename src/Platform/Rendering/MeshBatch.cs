using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>
/// The moving renderers of one mesh and one look (emission, lit or not, picture) this frame: one instanced draw,
/// each instance with its own colour. Arrays grow and are kept, so a steady frame allocates nothing.
/// </summary>
public sealed class MeshBatch
{
    internal MeshBatch(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    public Mesh Mesh { get; }
    /// <summary>The first renderer's material this frame: the look shared by the batch (the colours are per instance).</summary>
    public Material Material { get; internal set; }

    /// <summary>Instances gathered this frame.</summary>
    public int Count { get; internal set; }

    /// <summary>Every instance's matrix, in the form <see cref="CameraMath.Instance"/> gives.</summary>
    public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[16];
    /// <summary>Every instance's GL-space bounding sphere.</summary>
    public Vector4[] Spheres { get; private set; } = new Vector4[16];
    /// <summary>The instances the last <see cref="Cull"/> kept, its first n.</summary>
    public Matrix4x4[] Visible { get; private set; } = new Matrix4x4[16];

    internal void Add(Matrix4x4 world, Material mat)
    {
        if (Count == Instances.Length)
        {
            var a = Instances; var s = Spheres; var v = Visible;
            Array.Resize(ref a, Count * 2); Array.Resize(ref s, Count * 2); Array.Resize(ref v, Count * 2);
            Instances = a; Spheres = s; Visible = v;
        }
        if (Count == 0) Material = mat;
        Spheres[Count] = CameraMath.GlSphere(Mesh, world);
        Instances[Count++] = CameraMath.Instance(world, mat.Color);
    }

    /// <summary>Copies the instances <paramref name="frustum"/> sees to the front of <see cref="Visible"/>; their count.</summary>
    public int Cull(in Frustum frustum)
    {
        int n = 0;
        for (int k = 0; k < Count; k++) if (frustum.Contains(Spheres[k])) Visible[n++] = Instances[k];
        return n;
    }
}
