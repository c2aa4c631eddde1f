/*
 * Draws particles as textured quads built on the CPU each frame from the camera's right and up
 * axes, all sampling one shared soft dot. Two sweeps over the queue's emitters, one per blend
 * mode, keep blend changes to at most one per sweep. Map views draw none.
 */
using System.Numerics;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>Camera-facing particle quads: the alpha-blended emitters first, then the additive ones.</summary>
internal sealed class ParticlePass : IWorldPass
{
    private readonly PassResources res;

    public ParticlePass(PassResources res) { this.res = res; }

    public void Draw(in ViewContext view)
    {
        if (view.Minimap) return;
        var emitters = view.Queue.Emitters;
        var camT = view.Camera.Transform;
        // Axes and particle centres both go through ToGl, so the corner sums below stay in one
        // space.
        var r = CameraMath.ToGl(camT.Right); var u = CameraMath.ToGl(camT.Up);
        Rlgl.DisableBackfaceCulling();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool any = false;
            for (int e = 0; e < emitters.Count; e++)
            {
                var em = emitters[e];
                if (em.Additive != additive || em.Count == 0) continue;
                // Blending starts at the sweep's first emitter with particles; a sweep without one
                // leaves the state alone.
                if (!any) { BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha); any = true; }
                var ps = em.Particles;
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                Rlgl.SetTexture(res.SoftDot.Id);
                for (int i = 0; i < ps.Length; i++)
                {
                    ref readonly var p = ref ps[i];
                    // Half the size, since corners lie h either side of the centre: size 2 spans
                    // -1 to +1 along each axis.
                    float h = em.SizeOf(p) * 0.5f;
                    var c = em.ColorOf(p);
                    var centre = CameraMath.ToGl(p.Position);
                    // Makes room for all four corners first, so a full batch is not flushed midway
                    // through a quad.
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
                    Vertex(centre - r * h - u * h, 0, 1);
                    Vertex(centre + r * h - u * h, 1, 1);
                    Vertex(centre + r * h + u * h, 1, 0);
                    Vertex(centre - r * h + u * h, 0, 0);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                res.Counters.Add(1, 0);
            }
            // Flushes the queued quads while their blend mode and disabled culling still apply.
            if (any) { Rlgl.DrawRenderBatchActive(); EndBlendMode(); }
        }
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 v, float s, float t) { Rlgl.TexCoord2f(s, t); Rlgl.Vertex3f(v.X, v.Y, v.Z); }
    }

    public void Dispose() { }
}
