using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>One renderer in one draw, when it is in view: see-through things and map icons, which are few.</summary>
internal static class SingleDraw
{
    public static void Draw(PassResources res, MeshRenderer r, in ViewContext view)
    {
        var world = r.Transform.LocalToWorld;
        if (!view.View.Frustum.Contains(CameraMath.GlSphere(r.Mesh!, world)) || !res.Meshes.TryGet(r.Mesh!, view.Queue.Frame, out var rl)) return;
        var mat = r.Material!;
        var material = res.Single(mat.Emission, mat.Unlit, mat.Texture != null, mat.Color.ToRl(),
            mat.Texture != null ? res.Textures.Get(mat.Texture) : res.Textures.White);
        DrawMesh(rl, material, CameraMath.GlModel(world));
        res.Counters.Add(1, rl.TriangleCount);
    }
}
