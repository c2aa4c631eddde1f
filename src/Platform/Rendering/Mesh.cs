using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>
/// Triangle mesh data built by code. Triangles wind clockwise seen from their front (the left-handed convention of
/// the world); vertex colours multiply the material colour, so one mesh can carry a whole flat-shaded prop.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per vertex", nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("One colour per vertex", nameof(colors));
        if (uvs != null && uvs.Length != positions.Length) throw new ArgumentException("One uv per vertex", nameof(uvs));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in triangles", nameof(indices));
        foreach (var i in indices) if ((uint)i >= (uint)positions.Length) throw new ArgumentException("Index out of range", nameof(indices));
        Name = name; Positions = positions; Normals = normals; Indices = indices; Colors = colors; Uvs = uvs;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Color[]? Colors { get; }
    public Vector2[]? Uvs { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped when the data is edited in place, so the host re-uploads it.</summary>
    public int Version { get; private set; }

    public void MarkChanged() { Version++; RecalculateBounds(); }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min; BoundsMax = max;
    }
}

/// <summary>Surface look of a renderer: a colour, optionally emissive or see-through, optionally a picture.</summary>
public sealed class Material
{
    public Material(string name, Color color) { Name = name; Color = color; }

    public string Name { get; set; }
    public Color Color { get; set; }

    /// <summary>Light added regardless of the scene light (lamp bulbs, beacons, fire).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignore lighting and fog entirely (UI-like props, light columns).</summary>
    public bool Unlit { get; set; }

    /// <summary>Drawn after opaque geometry, blended by the colour's alpha.</summary>
    public bool Transparent => Color.A < 0.999f;

    public ImageData? Texture { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color) { Emission = Emission, Unlit = Unlit, Texture = Texture };
}
