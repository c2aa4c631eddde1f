using System.Numerics;

namespace Morvane.Platform.Rendering;

/// <summary>Where a merged patch of scenery lies: a GL-space sphere for culling, its world box, whether it has a far version.</summary>
public readonly record struct PatchBounds(Vector3 Centre, float Radius, bool Large, Vector3 Min, Vector3 Max, bool HasFar)
{
    public Vector4 Sphere => new(Centre, Radius);

    /// <summary>An eye at <paramref name="worldEye"/> is far enough from the box for the simpler version.</summary>
    public bool SeenFar(Vector3 worldEye) =>
        HasFar && Vector3.DistanceSquared(Vector3.Clamp(worldEye, Min, Max), worldEye) > SceneryMerge.FarDistance * SceneryMerge.FarDistance;
}

/// <summary>
/// The static scenery as merged patches (<see cref="SceneryMerge"/>): their bounds, and which of them a view sees in
/// what order — near to far, so hidden surfaces fail the depth test before they are shaded, with the wide ground
/// last. The far versions of the kit meshes are kept between merges.
/// </summary>
public sealed class StaticPatches
{
    private readonly List<PatchBounds> bounds = new();
    private readonly Dictionary<Mesh, Mesh> farCache = new();
    private int[] order = new int[16];
    private float[] keys = new float[16];

    public int Count => bounds.Count;
    public PatchBounds this[int index] => bounds[index];

    /// <summary>
    /// Merges <paramref name="renderers"/> anew; <paramref name="near"/> and <paramref name="far"/> get each patch's
    /// meshes (far null where nothing simpler was made), in patch order.
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, List<Mesh> near, List<Mesh?> far)
    {
        bounds.Clear();
        near.Clear();
        far.Clear();
        foreach (var p in SceneryMerge.Build(renderers, farCache))
        {
            var centre = (p.Min + p.Max) * 0.5f;
            near.Add(p.Near);
            far.Add(p.Far);
            bounds.Add(new PatchBounds(CameraMath.ToGl(centre), (p.Max - p.Min).Length() * 0.5f, p.Large, p.Min, p.Max, p.Far != null));
        }
        if (order.Length < bounds.Count) { order = new int[bounds.Count * 2]; keys = new float[bounds.Count * 2]; }
    }

    /// <summary>
    /// The patches <paramref name="frustum"/> sees, nearest centre first and the wide pieces last; the indices are
    /// in <see cref="Order"/>'s first n.
    /// </summary>
    public int InView(in Frustum frustum, Vector3 glEye)
    {
        int n = 0;
        for (int i = 0; i < bounds.Count; i++)
        {
            var b = bounds[i];
            if (!frustum.Contains(b.Sphere)) continue;
            order[n] = i;
            keys[n] = (b.Large ? 1e9f : 0f) + Vector3.DistanceSquared(glEye, b.Centre);
            n++;
        }
        Array.Sort(keys, order, 0, n);
        return n;
    }

    public ReadOnlySpan<int> Order => order;
}
