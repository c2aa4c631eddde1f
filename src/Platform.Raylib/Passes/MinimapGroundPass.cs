using System.Numerics;
using Morvane.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using Mesh = Morvane.Platform.Rendering.Mesh;
using Color = Morvane.Platform.Rendering.Color;
using Camera = Morvane.Platform.Rendering.Camera;
using Light = Morvane.Platform.Rendering.Light;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// The minimap's static ground: the merged scenery seen from straight above, drawn once per level and light into a
/// picture three map-widths across, and drawn again only when the map camera nears its edge. Each map frame then
/// draws that picture on a quad where the ground was, instead of the scenery.
/// </summary>
internal sealed unsafe class MinimapGroundPass : IWorldPass
{
    private readonly PassResources res;
    private readonly StaticPatchPass scenery;
    private Raylib_cs.RenderTexture2D bake;
    private bool valid;
    private int bakedVersion;
    private Light? bakedLight;
    private Color bakedBackground;
    private Vector2 bakedCentre;
    private float bakedHalf;
    private RlMesh quad;
    private bool hasQuad;

    public MinimapGroundPass(PassResources res, StaticPatchPass scenery) { this.res = res; this.scenery = scenery; }

    /// <summary>Times the ground picture was drawn (once per level and light).</summary>
    public int Bakes { get; private set; }
    public int GpuMeshes => hasQuad ? 1 : 0;

    /// <summary>A map view from <paramref name="cam"/> can use the baked picture now.</summary>
    public bool Ready(Camera cam) => valid && bakedVersion == scenery.Version && RenderView.LooksDown(cam);

    /// <summary>
    /// Before the map view (outside any other target): draws the picture again when the camera nears its edge, or
    /// the scenery, the light or the map's ground colour changed.
    /// </summary>
    public void Prepare(RenderQueue queue, Camera cam)
    {
        if (!RenderView.LooksDown(cam)) return;   // the picture is a view from straight above; any other view draws the scenery
        if (bakedVersion != scenery.Version) valid = false;
        var at = cam.Transform.Position;
        // The map's corner reach when it turns: half its width times the square root of two, and a little more.
        float reach = Math.Max(1f, cam.OrthographicSize) * 1.5f;
        bool inside = Math.Abs(at.X - bakedCentre.X) + reach <= bakedHalf && Math.Abs(at.Z - bakedCentre.Y) + reach <= bakedHalf;
        if (valid && inside && ReferenceEquals(bakedLight, queue.Light) && bakedBackground.Equals(cam.Background)) return;
        valid = false;
        var patches = queue.Patches;
        if (patches.Count == 0) return;
        float half = Math.Max(reach * 3f, 60f);
        var min = new Vector3(at.X - half, float.MaxValue, at.Z - half);
        var max = new Vector3(at.X + half, float.MinValue, at.Z + half);
        for (int i = 0; i < patches.Count; i++)
        {
            var c = patches[i];
            if (c.Max.X < min.X || c.Min.X > max.X || c.Max.Z < min.Z || c.Min.Z > max.Z) continue;
            min.Y = MathF.Min(min.Y, c.Min.Y); max.Y = MathF.Max(max.Y, c.Max.Y);
        }
        if (min.Y > max.Y) { min.Y = at.Y - 100f; max.Y = at.Y - 99f; }   // no scenery here: an empty picture
        var centre = (min + max) * 0.5f;
        // About 6 texels a metre (the map shows 80 m in 256 pixels), at most 2048 a side.
        int size = Math.Clamp((int)MathF.Ceiling(half * 2 * 6), 256, 2048);
        if (bake.Id == 0 || bake.Texture.Width != size)
        {
            if (bake.Id != 0) UnloadRenderTexture(bake);
            bake = LoadRenderTexture(size, size);
            SetTextureFilter(bake.Texture, Raylib_cs.TextureFilter.Bilinear);
        }

        var view = RenderView.TopDown(new Vector3(centre.X, max.Y + 10f, centre.Z), half, max.Y - min.Y + 20f);
        BeginTextureMode(bake);
        ClearBackground(cam.Background.ToRl());
        WorldRenderer.Begin3D(view, new Letterbox(0, 0, size, size), size);
        res.SetLighting(queue.Light, minimap: true);
        scenery.DrawFrom(patches, view);
        Rlgl.DrawRenderBatchActive();
        EndMode3D();
        EndTextureMode();

        // The picture lies on a quad just under the scenery; the map draws it where the ground was.
        float y = min.Y - 0.05f, x0 = centre.X - half, x1 = centre.X + half, z0 = centre.Z - half, z1 = centre.Z + half;
        var positions = new[] { new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0) };
        var normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var uvs = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        if (hasQuad) UnloadMesh(quad);
        quad = MeshCache.Upload(new Mesh("minimap-ground", positions, normals, new[] { 0, 1, 2, 0, 2, 3 }, null, uvs));
        hasQuad = true;
        valid = true;
        bakedVersion = scenery.Version;
        bakedLight = queue.Light;
        bakedBackground = cam.Background;
        bakedCentre = new Vector2(centre.X, centre.Z);
        bakedHalf = half;
        Bakes++;
    }

    public void Draw(in ViewContext view)
    {
        if (!view.GroundBaked || !hasQuad) return;
        var material = res.Single(Color.Black, true, true, new RlColor(255, 255, 255, 255), bake.Texture);
        Rlgl.DisableBackfaceCulling();
        DrawMesh(quad, material, Matrix4x4.Transpose(CameraMath.Mirror));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        material.Maps[0].Texture = res.Textures.White;
        res.Counters.Add(1, 2);
    }

    public void Dispose()
    {
        if (bake.Id != 0) UnloadRenderTexture(bake);
        if (hasQuad) UnloadMesh(quad);
    }
}
