using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>
/// Simpler meshes for scenery seen from far away: faces narrower than <see cref="NarrowLimit"/> that lean on a
/// broad face go — the sides and top of a picket, the edges of a sign board — which from where the far mesh is seen
/// are under half a pixel wide, while the broad faces that give a thin thing its look stay. Nothing is moved, so
/// nothing far away changes shape: a thin part (a post, a rope) whose faces are all narrow is kept whole, since
/// without them it would vanish instead of looking thinner.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>Faces narrower than this (metres, a triangle's least height) may be left out far away.</summary>
    public const float NarrowLimit = 0.035f;

    /// <summary>
    /// A simpler version of <paramref name="mesh"/> for distant views, or the mesh itself when there is nothing to
    /// leave out. Picture coordinates are not kept: it is for vertex-coloured scenery.
    /// </summary>
    public static Mesh ForDistance(Mesh mesh) => WithoutNarrow(mesh, NarrowLimit) ?? mesh;

    /// <summary>
    /// <paramref name="mesh"/> without its faces narrower than <paramref name="limit"/> that lean on a broad face (the
    /// sides and top of a picket run along its front); null when none would go. A thin round post, all of whose
    /// faces are narrow, keeps them: without them it would vanish instead of looking thinner.
    /// </summary>
    public static Mesh? WithoutNarrow(Mesh mesh, float limit)
    {
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        var narrow = new bool[triangles];
        var broadEdges = new HashSet<(long, long)>();
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = mesh.Positions[idx[3 * t]], b = mesh.Positions[idx[3 * t + 1]], c = mesh.Positions[idx[3 * t + 2]];
            float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
            // The height over the longest side: how wide the face is at its widest across.
            narrow[t] = longest > 0 && Vector3.Cross(b - a, c - a).Length() / MathF.Sqrt(longest) < limit;
            if (!narrow[t]) { broadEdges.Add(Edge(a, b)); broadEdges.Add(Edge(b, c)); broadEdges.Add(Edge(c, a)); }
        }
        var keep = new List<int>(idx.Length);
        for (int t = 0; t < triangles; t++)
        {
            if (narrow[t])
            {
                Vector3 a = mesh.Positions[idx[3 * t]], b = mesh.Positions[idx[3 * t + 1]], c = mesh.Positions[idx[3 * t + 2]];
                if (broadEdges.Contains(Edge(a, b)) || broadEdges.Contains(Edge(b, c)) || broadEdges.Contains(Edge(c, a))) continue;
            }
            keep.Add(idx[3 * t]); keep.Add(idx[3 * t + 1]); keep.Add(idx[3 * t + 2]);
        }
        if (keep.Count == idx.Length || keep.Count == 0) return null;
        // Only the corners still used, so the far mesh is smaller on the GPU too.
        var map = new Dictionary<int, int>();
        var positions = new List<Vector3>(); var normals = new List<Vector3>(); var colors = mesh.Colors != null ? new List<Color>() : null;
        var indices = new int[keep.Count];
        for (int i = 0; i < keep.Count; i++)
        {
            int v = keep[i];
            if (!map.TryGetValue(v, out int n))
            {
                n = positions.Count;
                map.Add(v, n);
                positions.Add(mesh.Positions[v]); normals.Add(mesh.Normals[v]);
                colors?.Add(mesh.Colors![v]);
            }
            indices[i] = n;
        }
        return new Mesh(mesh.Name + " (far)", positions.ToArray(), normals.ToArray(), indices, colors?.ToArray());
    }

    // An edge by its ends to the millimetre, either way round (faces do not share corners, only places).
    private static (long, long) Edge(Vector3 p, Vector3 q)
    {
        long a = Key(p), b = Key(q);
        return a < b ? (a, b) : (b, a);
    }

    private static long Key(Vector3 p) =>
        ((long)MathF.Round(p.X * 1000f) & 0x1FFFFF) | (((long)MathF.Round(p.Y * 1000f) & 0x1FFFFF) << 21) | (((long)MathF.Round(p.Z * 1000f) & 0x1FFFFF) << 42);
}
