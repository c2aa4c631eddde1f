using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Every mesh of the kit, built once per process on first request and shared by every scene after that. Parametric
/// props (a house of a given size) are keyed by their parameters, so a scene reload finds them already built.
/// </summary>
public static class MeshKit
{
    private static readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);
    private static readonly MeshBuilder builder = new();
    private static readonly object gate = new();

    public static int Count { get { lock (gate) return cache.Count; } }

    public static Mesh Get(string key, Action<MeshBuilder> build)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            builder.Clear();
            build(builder);
            m = builder.Build(key);
            builder.Clear();
            cache[key] = m;
            return m;
        }
    }

    /// <summary>Every mesh built so far (for the gallery and checks over the whole kit).</summary>
    public static List<Mesh> Snapshot() { lock (gate) return new List<Mesh>(cache.Values); }
}

/// <summary>Shared materials: one per look, so every prop of a look batches together and skins swap by reference.</summary>
public static class MaterialKit
{
    private static readonly Dictionary<string, Material> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    public static Material Get(string key, Func<Material> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    /// <summary>Plain white: the mesh's own vertex colours show as they are.</summary>
    public static Material Vertex => Get("vertex", static () => new Material("vertex", Color.White));

    public static Material Tint(Color c) => Get("tint" + Key(c), () => new Material("tint" + Key(c), c));

    /// <summary>Lit from within (bulbs, lit windows, flames): stays bright at night.</summary>
    public static Material Glow(Color c, float strength = 1f) =>
        Get("glow" + Key(c) + strength.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
            () => new Material("glow", c) { Emission = c * strength });

    /// <summary>See-through and unaffected by light (the goal's light column, spray cones).</summary>
    public static Material Ghost(Color c, float alpha) =>
        Get("ghost" + Key(c) + ((int)(alpha * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => new Material("ghost", c.WithAlpha(alpha)) { Unlit = true, Emission = c * 0.6f });

    /// <summary>See-through water; its colour comes from the mesh, so one material serves day and night.</summary>
    public static Material Water => Get("water", static () => new Material("water", Color.White.WithAlpha(0.85f)));

    private static string Key(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}";
}

/// <summary>Small helpers that assemble prefab hierarchies.</summary>
internal static class Parts
{
    public static GameObject Node(string name, Transform? parent, Vector3 pos = default, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        return go;
    }

    public static MeshRenderer Render(GameObject go, Mesh mesh, Material? mat = null, bool isStatic = false, float shadow = 0f)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat ?? MaterialKit.Vertex;
        r.IsStatic = isStatic;
        if (shadow > 0) { r.CastsBlobShadow = true; r.BlobShadowRadius = shadow; }
        return r;
    }

    public static GameObject Part(string name, Transform? parent, Mesh mesh, Material? mat = null, Vector3 pos = default,
        Vector3 euler = default, bool isStatic = false, float shadow = 0f)
    {
        var go = Node(name, parent, pos, euler);
        Render(go, mesh, mat, isStatic, shadow);
        return go;
    }

    /// <summary>A one-mesh static prop: the common case for scenery.</summary>
    public static GameObject Scenery(string name, Transform? parent, Mesh mesh, Material? mat = null)
    {
        var go = Node(name, parent);
        Render(go, mesh, mat, isStatic: true);
        return go;
    }

    public static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    public static string F(Vector3 v) => F(v.X) + "x" + F(v.Y) + "x" + F(v.Z);
    public static string C(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}";
}
