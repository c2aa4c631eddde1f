using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// Moving meshes, batch by batch: the instances in view of a batch in one instanced draw, each with its own colour;
/// a single one, or a textured batch (too few to be worth an instanced variant), drawn one by one.
/// </summary>
internal sealed unsafe class MovingMeshPass : IWorldPass
{
    private readonly PassResources res;

    public MovingMeshPass(PassResources res) { this.res = res; }

    public void Draw(in ViewContext view)
    {
        var batches = view.Queue.Batches;
        int frame = view.Queue.Frame;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0) continue;
            int n = b.Cull(view.View.Frustum);
            if (n == 0 || !res.Meshes.TryGet(b.Mesh, frame, out var rl)) continue;
            bool textured = b.Material.Texture != null;
            var tex = textured ? res.Textures.Get(b.Material.Texture!) : res.Textures.White;
            if (n == 1 || textured)
            {
                var material = res.Single(b.Material.Emission, b.Material.Unlit, textured, default, tex);
                for (int k = 0; k < n; k++)
                {
                    var m = b.Visible[k];
                    var tint = new Color(m.M41, m.M42, m.M43, m.M44);
                    m.M41 = m.M42 = m.M43 = 0; m.M44 = 1;
                    material.Maps[0].Color = tint.ToRl();
                    DrawMesh(rl, material, m);
                }
                res.Counters.Add(n, rl.TriangleCount * n);
            }
            else
            {
                var material = res.Instanced(b.Material.Emission, b.Material.Unlit, tex);
                fixed (System.Numerics.Matrix4x4* p = b.Visible) DrawMeshInstanced(rl, material, p, n);
                res.Counters.Add(1, rl.TriangleCount * n);
            }
        }
    }

    public void Dispose() { }
}
