using System.Numerics;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using Rlgl = Raylib_cs.Rlgl;
using Mesh = Morvane.Platform.Rendering.Mesh;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// Lamps and fires after dark: a pool of light on the ground under each of the nearest few in view, and a soft
/// halo round the lamp itself. The pool multiplies what is already drawn there (it lights the ground's own
/// colour instead of painting over it) and is depth-tested against the scene, so whatever stands in it keeps
/// its own shading. Both cost only the pixels they cover, not a light loop in every pixel of the frame.
/// </summary>
internal sealed unsafe class LightPoolPass : IWorldPass
{
    private readonly PassResources res;
    private readonly LightPools choice = new();
    private readonly Matrix4x4[] pools = new Matrix4x4[LightPools.Max];
    private RlMesh disc;
    private bool uploaded;

    public LightPoolPass(PassResources res) { this.res = res; }

    public int GpuMeshes => uploaded ? 1 : 0;

    public void Draw(in ViewContext view)
    {
        if (view.Minimap) return;
        float dark = LightPools.Darkness(view.Queue.Light);
        if (dark <= 0.02f || view.Queue.PointLights.Count == 0) return;
        int n = choice.Choose(view.Queue.PointLights, view.View.Frustum, view.View.GlEye);
        if (n == 0) return;
        var chosen = choice.Chosen;

        int laid = 0;
        for (int i = 0; i < n; i++)
        {
            var pl = chosen[i];
            if (!LightPools.Pool(pl, dark, out var at, out float radius, out float k)) continue;
            var m = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(at);
            pools[laid++] = CameraMath.Instance(m, pl.Color * k);
        }
        if (laid > 0)
        {
            if (!uploaded) { disc = MeshCache.Upload(BuildDisc()); uploaded = true; }
            // dst × (1 + src): the pool brightens the lit ground by its own colour, up to twice. The fall-off is
            // in the disc's vertex colours, so no pixel samples a picture: a blended pixel of a multisampled
            // target is dear enough on a software rasteriser.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendFactors(0x0306 /* DST_COLOR */, 1 /* ONE */, 0x8006 /* ADD */);
            BeginBlendMode(Raylib_cs.BlendMode.Custom);
            var material = res.Instanced(Color.Black, true, res.Textures.White);
            fixed (Matrix4x4* p = pools) DrawMeshInstanced(disc, material, p, laid);
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
            res.Counters.Add(1, disc.TriangleCount * laid);
        }

        // The halo: a small additive glow facing the camera round each lamp.
        Rlgl.DisableBackfaceCulling();
        var camT = view.Camera.Transform;
        var ru = CameraMath.ToGl(camT.Right); var uu = CameraMath.ToGl(camT.Up);
        BeginBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(res.SoftDot.Id);
        for (int i = 0; i < n; i++)
        {
            var pl = chosen[i];
            var centre = CameraMath.ToGl(pl.Transform.Position);
            float size = Math.Clamp(pl.Range * 0.09f, 0.4f, 2.5f);
            float k = Math.Clamp(pl.Intensity * dark * 0.55f, 0f, 1f);
            var c = pl.Color;
            var a = ru * size; var b = uu * size;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4f(c.R * k, c.G * k, c.B * k, 1f);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - a.X - b.X, centre.Y - a.Y - b.Y, centre.Z - a.Z - b.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + a.X - b.X, centre.Y + a.Y - b.Y, centre.Z + a.Z - b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + a.X + b.X, centre.Y + a.Y + b.Y, centre.Z + a.Z + b.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - a.X + b.X, centre.Y - a.Y + b.Y, centre.Z - a.Z + b.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        res.Counters.Add(1, 2 * n);
    }

    // White in the middle, (1 − r²)² out to nothing at the rim, in three rings; clockwise from above.
    private static Mesh BuildDisc()
    {
        const int sides = 20;
        float[] rings = { 0.35f, 0.65f, 1f };
        var pos = new List<Vector3> { Vector3.Zero };
        var col = new List<Color> { Color.White };
        foreach (float r in rings)
        {
            float f = (1 - r * r) * (1 - r * r);
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                pos.Add(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r));
                col.Add(new Color(f, f, f, 1));
            }
        }
        var idx = new List<int>();
        for (int i = 0; i < sides; i++) { idx.Add(0); idx.Add(1 + i); idx.Add(1 + (i + 1) % sides); }
        for (int ring = 1; ring < rings.Length; ring++)
        {
            int inner = 1 + (ring - 1) * sides, outer = 1 + ring * sides;
            for (int i = 0; i < sides; i++)
            {
                int a = inner + i, b = inner + (i + 1) % sides, c = outer + i, d = outer + (i + 1) % sides;
                idx.Add(a); idx.Add(c); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(b);
            }
        }
        var nrm = new Vector3[pos.Count];
        Array.Fill(nrm, Vector3.UnitY);
        return new Mesh("light-pool", pos.ToArray(), nrm, idx.ToArray(), col.ToArray());
    }

    public void Dispose() { if (uploaded) UnloadMesh(disc); }
}
