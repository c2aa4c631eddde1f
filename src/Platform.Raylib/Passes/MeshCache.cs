using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Morvane.Platform.Rendering.Mesh;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// GPU copies of the engine's meshes, uploaded on first draw and again when a mesh's version moves. After a scene
/// change the copies its first frame did not draw are let go, so meshes of scenes that are gone do not pile up.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry { public RlMesh Mesh; public int Version; public bool Valid; public int LastFrame; }

    private readonly Dictionary<Mesh, Entry> entries = new();
    private readonly List<Mesh> sweep = new();

    public int Count => entries.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, stamped with <paramref name="frame"/>; false for a mesh a draw cannot take (empty, or too many vertices for 16-bit indices).</summary>
    public bool TryGet(Mesh mesh, int frame, out RlMesh rl)
    {
        if (!entries.TryGetValue(mesh, out var g))
        {
            g = new Entry { Version = int.MinValue };
            entries.Add(mesh, g);
        }
        if (g.Version != mesh.Version)
        {
            if (g.Valid) UnloadMesh(g.Mesh);
            g.Valid = mesh.VertexCount is > 0 and <= ushort.MaxValue;
            if (g.Valid) g.Mesh = Upload(mesh);
            g.Version = mesh.Version;
        }
        g.LastFrame = frame;
        rl = g.Mesh;
        return g.Valid;
    }

    /// <summary>Lets go of every copy last drawn before frame <paramref name="frame"/> − 1.</summary>
    public void Sweep(int frame)
    {
        sweep.Clear();
        foreach (var (mesh, g) in entries) if (g.LastFrame < frame - 1) sweep.Add(mesh);
        foreach (var mesh in sweep)
        {
            if (entries[mesh].Valid) UnloadMesh(entries[mesh].Mesh);
            entries.Remove(mesh);
        }
    }

    /// <summary>
    /// Uploads a mesh in GL's terms: the mirror keeps what the screen shows, so the world's clockwise fronts stay
    /// clockwise there; GL wants counter-clockwise fronts, so each triangle's last two corners swap.
    /// </summary>
    public static RlMesh Upload(Mesh m)
    {
        var rl = new RlMesh { VertexCount = m.VertexCount, TriangleCount = m.TriangleCount };
        rl.Vertices = (float*)MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        rl.Normals = (float*)MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        rl.Colors = (byte*)MemAlloc((uint)(m.VertexCount * 4));
        rl.Indices = (ushort*)MemAlloc((uint)(m.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i]; var n = m.Normals[i];
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            rl.Normals[i * 3] = n.X; rl.Normals[i * 3 + 1] = n.Y; rl.Normals[i * 3 + 2] = n.Z;
            var c = m.Colors != null ? m.Colors[i] : Color.White;
            rl.Colors[i * 4] = c.R8; rl.Colors[i * 4 + 1] = c.G8; rl.Colors[i * 4 + 2] = c.B8; rl.Colors[i * 4 + 3] = c.A8;
        }
        if (m.Uvs != null)
        {
            rl.TexCoords = (float*)MemAlloc((uint)(m.VertexCount * 2 * sizeof(float)));
            for (int i = 0; i < m.VertexCount; i++) { rl.TexCoords[i * 2] = m.Uvs[i].X; rl.TexCoords[i * 2 + 1] = m.Uvs[i].Y; }
        }
        for (int t = 0; t < m.TriangleCount; t++)
        {
            CameraMath.GlTriangle(m.Indices, t, out int a, out int b, out int c);
            rl.Indices[t * 3] = (ushort)a; rl.Indices[t * 3 + 1] = (ushort)b; rl.Indices[t * 3 + 2] = (ushort)c;
        }
        UploadMesh(ref rl, false);
        // The driver has its own copy now (on a software renderer, in this process's memory), and the engine's mesh
        // keeps the original: raylib's third copy of the vertices is let go. The indices stay, since a draw reads
        // their pointer to choose an indexed draw.
        MemFree(rl.Vertices); rl.Vertices = null;
        MemFree(rl.Normals); rl.Normals = null;
        MemFree(rl.Colors); rl.Colors = null;
        if (rl.TexCoords != null) { MemFree(rl.TexCoords); rl.TexCoords = null; }
        return rl;
    }

    public void Dispose()
    {
        foreach (var g in entries.Values) if (g.Valid) UnloadMesh(g.Mesh);
        entries.Clear();
    }
}
