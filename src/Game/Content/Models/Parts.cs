/*
 * Builds scene objects in layers: Node makes and places an empty object, Render adds a mesh to it,
 * and Part and Scenery combine the two. The F and C formatters turn dimensions and colours into
 * text for mesh cache keys.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Content.Models;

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
        // Without a material, the mesh is drawn with the shared vertex-colour one.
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
        // Takes no position, so the object starts at its parent's origin and callers move it
        // afterwards.
        var go = Node(name, parent);
        Render(go, mesh, mat, isStatic: true);
        return go;
    }

    /// <summary>
    /// The invariant culture keeps keys identical on machines that write decimals with a comma.
    /// Values are rounded to three decimals, so 2.5 gives "2.5" and 22 gives "22".
    /// </summary>
    public static string F(float v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    public static string F(Vector3 v) => F(v.X) + "x" + F(v.Y) + "x" + F(v.Z);
    /// <summary>
    /// Alpha is left out of the text.
    /// </summary>
    public static string C(Color c) => $"{c.R8:X2}{c.G8:X2}{c.B8:X2}";
}
