using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>One merged patch of static scenery: its mesh, its simpler version for far views (null: none simpler), its world box.</summary>
public sealed record SceneryPatch(Mesh Near, Mesh? Far, Vector3 Min, Vector3 Max, bool Large)
{
    /// <summary>Whether an eye at <paramref name="worldEye"/> sees the patch from far enough for <see cref="Far"/>.</summary>
    public bool SeenFar(Vector3 worldEye) =>
        Far != null && Vector3.DistanceSquared(Vector3.Clamp(worldEye, Min, Max), worldEye) > SceneryMerge.FarDistance * SceneryMerge.FarDistance;

    /// <summary>The mesh an eye at <paramref name="worldEye"/> draws.</summary>
    public Mesh For(Vector3 worldEye) => SeenFar(worldEye) ? Far! : Near;
}

/// <summary>
/// Static scenery merged into a few big vertex-coloured meshes: by patch of ground (<see cref="CellSize"/> metres a
/// side), so a patch out of view is skipped, patches draw near to far, and a patch further than
/// <see cref="FarDistance"/> draws its simpler version (<see cref="MeshSimplifier"/>). A long thing (a fence or a
/// hedge along a whole level, a race track) is cut into the patches its faces lie in, so the part behind the eye is
/// skipped and the far part is simpler. Only what is wide and flat (the ground, a road, water) stays whole, merged
/// with its kind and drawn last, since it covers most of the view. A merged mesh keeps under
/// <see cref="MaxVertices"/> vertices (16-bit indices); a single mesh above that is left out.
/// </summary>
public static class SceneryMerge
{
    public const int MaxVertices = 60000;
    public const float CellSize = 32f;
    /// <summary>Static things wider than this are cut into patches, or when flat go with the ground.</summary>
    public const float LargeExtent = 48f;
    /// <summary>Flat means no taller than this (a ground slab, a road, a water surface).</summary>
    public const float FlatHeight = 0.4f;
    /// <summary>From this distance to a patch's box, the patch draws its simpler version. Fog starts at about this distance.</summary>
    public const float FarDistance = 60f;

    /// <summary>
    /// Merges <paramref name="renderers"/>. <paramref name="farCache"/> keeps each kit mesh's far version between
    /// rebuilds (kit meshes are shared by many renderers and never change).
    /// </summary>
    public static List<SceneryPatch> Build(IReadOnlyList<MeshRenderer> renderers, Dictionary<Mesh, Mesh> farCache)
    {
        var cells = new Dictionary<(int, int), Group>();
        var ground = new Group(large: true);
        foreach (var r in renderers)
        {
            var mesh = r.Mesh!;
            if (mesh.VertexCount > MaxVertices) continue;
            var world = r.Transform.LocalToWorld;
            WorldBounds(mesh, world, out var min, out var max);
            var tint = r.Material!.Color;
            bool wide = max.X - min.X > LargeExtent || max.Z - min.Z > LargeExtent;
            if (wide && max.Y - min.Y <= FlatHeight) { ground.Add(mesh, mesh, world, tint); continue; }
            if (wide)
            {
                Cut(mesh, world, tint, cells, ground);
                continue;
            }
            var g = CellOf(cells, (min + max) * 0.5f);
            if (!farCache.TryGetValue(mesh, out var far)) farCache[mesh] = far = MeshSimplifier.ForDistance(mesh);
            g.Add(mesh, far, world, tint);
        }
        var patches = new List<SceneryPatch>();
        foreach (var g in cells.Values) g.Flush(patches);
        ground.Flush(patches);
        return patches;
    }

    private static Group CellOf(Dictionary<(int, int), Group> cells, Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
        if (!cells.TryGetValue(key, out var g)) cells.Add(key, g = new Group(large: false));
        return g;
    }

    // A long mesh's faces go to the patch their middle lies in; each patch's share gets a far version of its own.
    // A face longer than a patch (the rail of a fence along the whole level) would stretch the patch it went to over
    // half the level, never out of view: such faces go with the ground.
    private static void Cut(Mesh mesh, Matrix4x4 world, Color tint, Dictionary<(int, int), Group> cells, Group ground)
    {
        var pieces = new Dictionary<Group, Stream>();
        var normalM = NormalMatrix(world);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = Vector3.Transform(mesh.Positions[idx[t]], world);
            var b = Vector3.Transform(mesh.Positions[idx[t + 1]], world);
            var c = Vector3.Transform(mesh.Positions[idx[t + 2]], world);
            var lo = Vector3.Min(a, Vector3.Min(b, c)); var hi = Vector3.Max(a, Vector3.Max(b, c));
            var g = hi.X - lo.X > CellSize || hi.Z - lo.Z > CellSize ? ground : CellOf(cells, (a + b + c) / 3);
            if (!pieces.TryGetValue(g, out var s)) pieces.Add(g, s = new Stream());
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                s.Vertex(k == 0 ? a : k == 1 ? b : c, Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalM)),
                    mesh.Colors != null ? mesh.Colors[v] * tint : tint);
            }
        }
        foreach (var (g, s) in pieces)
        {
            var piece = s.ToMesh(mesh.Name);
            var far = MeshSimplifier.ForDistance(piece);
            g.Add(piece, far, Matrix4x4.Identity, Color.White);
        }
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 world)
    {
        Matrix4x4.Invert(world, out var inv);
        return Matrix4x4.Transpose(inv);
    }

    private static void WorldBounds(Mesh mesh, Matrix4x4 world, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
            var w = Vector3.Transform(corner, world);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
    }

    /// <summary>
    /// A patch's meshes in the making: near and far side by side, both cut at the same mesh when either would pass
    /// the vertex limit, so every part has its own far version (or none, when nothing in it is simpler far away).
    /// </summary>
    private sealed class Group(bool large)
    {
        private readonly Stream near = new(), far = new();
        private readonly List<bool> simplerParts = new();
        private bool simpler;

        public void Add(Mesh nearMesh, Mesh farMesh, Matrix4x4 world, Color tint)
        {
            if (near.Count + nearMesh.VertexCount > MaxVertices || far.Count + farMesh.VertexCount > MaxVertices) Seal();
            near.Add(nearMesh, world, tint);
            if (!large) far.Add(farMesh, world, tint);
            if (!ReferenceEquals(nearMesh, farMesh)) simpler = true;
        }

        private void Seal()
        {
            if (near.Count == 0) return;
            near.Seal(); far.Seal();
            simplerParts.Add(simpler && !large);
            simpler = false;
        }

        public void Flush(List<SceneryPatch> patches)
        {
            Seal();
            for (int i = 0; i < near.Parts.Count; i++)
            {
                var n = near.Parts[i];
                patches.Add(new SceneryPatch(n, simplerParts[i] ? far.Parts[i] : null, n.BoundsMin, n.BoundsMax, large));
            }
        }
    }

    /// <summary>World-space vertices merged into meshes of at most <see cref="MaxVertices"/>.</summary>
    private sealed class Stream
    {
        private readonly List<Vector3> pos = new(), nrm = new();
        private readonly List<Color> col = new();
        private readonly List<int> idx = new();
        public readonly List<Mesh> Parts = new();
        public int Count => pos.Count;

        public void Add(Mesh mesh, Matrix4x4 world, Color tint)
        {
            var normalM = NormalMatrix(world);
            int baseIndex = pos.Count;
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                pos.Add(Vector3.Transform(mesh.Positions[v], world));
                nrm.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalM)));
                col.Add(mesh.Colors != null ? mesh.Colors[v] * tint : tint);
            }
            foreach (var i in mesh.Indices) idx.Add(baseIndex + i);
        }

        public void Vertex(Vector3 p, Vector3 n, Color c)
        {
            idx.Add(pos.Count);
            pos.Add(p); nrm.Add(n); col.Add(c);
        }

        public Mesh ToMesh(string name) => new(name, pos.ToArray(), nrm.ToArray(), idx.ToArray(), col.ToArray());

        public void Seal()
        {
            // An empty part still counts, so near and far parts stay paired.
            Parts.Add(ToMesh("static"));
            pos.Clear(); nrm.Clear(); col.Clear(); idx.Clear();
        }
    }
}
