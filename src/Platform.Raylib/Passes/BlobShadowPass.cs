/*
 * Draws the frame's blob shadows in one instanced call, with one matrix per shadow from the view's
 * queue. The unit disc they share is built and uploaded by the first draw that has a shadow to
 * show, then kept until Dispose.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Morvane.Platform.Rendering.Mesh;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>A soft dark blob under each moving body so nothing seems to float: one instanced draw of a shared disc.</summary>
internal sealed unsafe class BlobShadowPass : IWorldPass
{
    private readonly PassResources res;
    private RlMesh disc;
    private bool uploaded;

    public BlobShadowPass(PassResources res) { this.res = res; }

    public int GpuMeshes => uploaded ? 1 : 0;

    public void Draw(in ViewContext view)
    {
        int count = view.Queue.ShadowCount;
        if (count == 0) return;
        // MeshCache.Upload swaps two corners of each triangle for GL, so BuildDisc keeps the
        // engine's clockwise order.
        if (!uploaded) { disc = MeshCache.Upload(BuildDisc()); uploaded = true; }
        var material = res.Instanced(Color.Black, true, res.Textures.White);
        fixed (Matrix4x4* p = view.Queue.Shadows) DrawMeshInstanced(disc, material, p, count);
        res.Counters.Add(1, disc.TriangleCount * count);
    }

    // Dark in the middle, fading to nothing at the rim, clockwise seen from above.
    private static Mesh BuildDisc()
    {
        const int sides = 24;
        var pos = new Vector3[sides + 2]; var nrm = new Vector3[sides + 2]; var col = new Color[sides + 2];
        var idx = new int[sides * 3];
        pos[0] = Vector3.Zero; col[0] = new Color(0, 0, 0, 0.42f);
        // Runs to sides inclusive: the last rim vertex repeats the first at a full turn, so the
        // final triangle (0, 24, 25) closes the disc without wrapping its index.
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            pos[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Alpha alone makes the fade, interpolated from 0.42 at the centre to 0 here.
            col[i + 1] = new Color(0, 0, 0, 0f);
        }
        for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.UnitY;
        int k = 0;
        for (int i = 0; i < sides; i++) { idx[k++] = 0; idx[k++] = i + 1; idx[k++] = i + 2; }
        return new Mesh("blob-shadow", pos, nrm, idx, col);
    }

    public void Dispose() { if (uploaded) UnloadMesh(disc); }
}
