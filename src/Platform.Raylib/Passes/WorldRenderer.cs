using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using Camera = Morvane.Platform.Rendering.Camera;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// The 3D picture of the world from a camera, in passes. Opaque first, near to far so hidden surfaces fail the
/// depth test before they are shaded: moving meshes (mostly close to the camera), the merged scenery patches (or in
/// a map view its baked ground), map icons. Then without depth writes: blob shadows, lamp pools and halos,
/// see-through things far to near, particles. The world is left-handed and GL is right-handed, so every world
/// matrix is followed by a mirror of z (<see cref="CameraMath.Mirror"/>) and triangles are uploaded with their
/// winding reversed.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly PassResources res;
    private readonly RenderQueue queue = new();
    private readonly IWorldPass[] opaque, seeThrough;

    public WorldRenderer(Textures textures)
    {
        res = new PassResources(textures);
        Scenery = new StaticPatchPass(res);
        MapGround = new MinimapGroundPass(res, Scenery);
        opaque = [new MovingMeshPass(res), Scenery, MapGround, new MapIconPass(res)];
        seeThrough = [new BlobShadowPass(res), new LightPoolPass(res), new TransparentPass(res), new ParticlePass(res)];
    }

    public RenderQueue Queue => queue;
    public StaticPatchPass Scenery { get; }
    public MinimapGroundPass MapGround { get; }
    public RenderCounters Counters => res.Counters;

    /// <summary>Meshes held on the GPU: the drawn engine meshes, the merged scenery and the passes' own.</summary>
    public int GpuMeshes
    {
        get
        {
            int n = res.Meshes.Count;
            foreach (var p in opaque) n += p.GpuMeshes;
            foreach (var p in seeThrough) n += p.GpuMeshes;
            return n;
        }
    }

    /// <summary>Before the frame's views: gathers what is drawn and brings the merged scenery up to date.</summary>
    public void Gather(Engine engine)
    {
        queue.Gather(engine);
        Scenery.Sync(queue);
    }

    /// <summary>
    /// Draws the world from <paramref name="cam"/> into the current target's <paramref name="viewport"/>, its sky
    /// cleared in (the view's background costs a clear, not a shaded full-screen rectangle).
    /// </summary>
    public void Draw(Camera cam, Letterbox viewport, int targetHeight, bool minimap)
    {
        var light = queue.Light;
        var sky = light?.Sky ?? cam.Background;
        var view = RenderView.Of(cam, viewport.Width / Math.Max(1f, viewport.Height), orthographic: minimap);

        if (!minimap)
        {
            BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
            ClearBackground(sky.ToRl());
            EndScissorMode();
        }
        else ClearBackground(cam.Background.ToRl());   // the map's own ground colour, not the sky

        Begin3D(view, viewport, targetHeight);
        res.SetLighting(light, minimap);
        var context = new ViewContext(queue, cam, view, minimap, minimap && MapGround.Ready(cam));
        for (int i = 0; i < opaque.Length; i++) opaque[i].Draw(context);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < seeThrough.Length; i++) seeThrough[i].Draw(context);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>Starts 3D drawing with <paramref name="view"/>'s matrices into a viewport of a target <paramref name="targetHeight"/> high.</summary>
    public static void Begin3D(in RenderView view, Letterbox viewport, int targetHeight)
    {
        var glEye = view.GlEye;
        BeginMode3D(new Raylib_cs.Camera3D(glEye, glEye + Vector3.UnitZ, Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.Viewport((int)viewport.X, targetHeight - (int)(viewport.Y + viewport.Height), (int)viewport.Width, (int)viewport.Height);
    }

    /// <summary>Closes the frame; after a scene change, lets go of the GPU meshes and batches the new scene did not draw.</summary>
    public void EndFrame()
    {
        bool changed = queue.SceneChanged;
        queue.EndFrame();
        if (changed) res.Meshes.Sweep(queue.Frame);
    }

    public void Dispose()
    {
        foreach (var p in opaque) p.Dispose();
        foreach (var p in seeThrough) p.Dispose();
        res.Dispose();
    }
}
