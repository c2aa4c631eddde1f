using System.Numerics;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;
using Mesh = Morvane.Platform.Rendering.Mesh;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// The merged static scenery: its patches are merged and uploaded again whenever the static set changes, and drawn
/// near to far with the wide ground last, so hidden surfaces fail the depth test before they are shaded; a patch
/// far from the eye draws its simpler version.
/// </summary>
internal sealed class StaticPatchPass : IWorldPass
{
    private readonly PassResources res;
    private readonly List<RlMesh> uploaded = new();
    private readonly List<RlMesh?> uploadedFar = new();
    private readonly List<Mesh> near = new();
    private readonly List<Mesh?> far = new();
    private int version;

    public StaticPatchPass(PassResources res) { this.res = res; }

    /// <summary>Times the patches were merged and uploaded.</summary>
    public int Rebuilds { get; private set; }
    /// <summary>Moves with every rebuild; the map's baked ground compares it.</summary>
    public int Version => Rebuilds;
    public int GpuMeshes { get; private set; }

    /// <summary>Before the frame's views: merges and uploads the patches when the queue's static set moved.</summary>
    public void Sync(RenderQueue queue)
    {
        if (queue.StaticVersion == version) return;
        version = queue.StaticVersion;
        Unload();
        queue.BuildPatches(near, far);
        for (int i = 0; i < near.Count; i++)
        {
            uploaded.Add(MeshCache.Upload(near[i]));
            uploadedFar.Add(far[i] is { } f ? MeshCache.Upload(f) : null);
            GpuMeshes += far[i] != null ? 2 : 1;
        }
        near.Clear(); far.Clear();   // the CPU copies are not needed once uploaded
        Rebuilds++;
    }

    public void Draw(in ViewContext view)
    {
        if (view.GroundBaked) return;
        DrawFrom(view.Queue.Patches, view.View);
    }

    /// <summary>The patches <paramref name="view"/> sees, near to far, the wide ones last.</summary>
    public void DrawFrom(StaticPatches patches, in RenderView view)
    {
        int n = patches.InView(view.Frustum, view.GlEye);
        var material = res.Single(Color.Black, false, false, new RlColor(255, 255, 255, 255), res.Textures.White);
        var mirror = Matrix4x4.Transpose(CameraMath.Mirror);
        var order = patches.Order;
        var worldEye = new Vector3(view.GlEye.X, view.GlEye.Y, -view.GlEye.Z);
        for (int i = 0; i < n; i++)
        {
            int k = order[i];
            var mesh = patches[k].SeenFar(worldEye) ? uploadedFar[k]!.Value : uploaded[k];
            DrawMesh(mesh, material, mirror);
            res.Counters.Add(1, mesh.TriangleCount);
        }
    }

    private void Unload()
    {
        foreach (var m in uploaded) UnloadMesh(m);
        foreach (var m in uploadedFar) if (m is { } f) UnloadMesh(f);
        uploaded.Clear();
        uploadedFar.Clear();
        GpuMeshes = 0;
    }

    public void Dispose() => Unload();
}
