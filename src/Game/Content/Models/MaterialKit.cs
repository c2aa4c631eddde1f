using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Shared materials: one per look, so every prop of a look batches together and skins swap by reference. Nothing
/// changes a kit material (a look of its own is a <see cref="Material.Clone"/>), so they are shared by every host in
/// the process as the meshes are.
/// </summary>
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
