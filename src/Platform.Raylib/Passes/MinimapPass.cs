using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Camera = Morvane.Platform.Rendering.Camera;
using RenderTexture2D = Raylib_cs.RenderTexture2D;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// Map pictures, before the main view: one 256×256 picture per camera the UI shows this frame, drawn by the world's
/// passes from straight above. A picture drawn and then sampled in the same frame stalls a software renderer, so a
/// map that already has a picture is drawn again <see cref="Interval"/> real seconds apart only (20 times a second),
/// on a fast screen as on a slow one (every third frame at 60).
/// </summary>
internal sealed class MinimapPass : IDisposable
{
    public const float Interval = 0.05f;
    private const int Size = 256;

    private readonly WorldRenderer world;
    private readonly GpuCache<Camera, RenderTexture2D> targets = new(static rt => UnloadRenderTexture(rt));
    private readonly List<Camera> requested = new();
    private double drawnAt = double.NegativeInfinity;

    public MinimapPass(WorldRenderer world)
    {
        this.world = world;
        Picture = PictureOf;
    }

    /// <summary>The picture of a map camera for the UI to draw, or null before its first.</summary>
    public Func<Camera, RenderTexture2D?> Picture { get; }

    public int TargetCount => targets.Count;

    /// <summary>
    /// Draws the pictures of the cameras <paramref name="ui"/> shows that are due at <paramref name="now"/> (real
    /// seconds); outside any other target. Without <paramref name="draw"/> (a frame whose 3D view a benchmark draws
    /// its own way) nothing is drawn, but the time still counts.
    /// </summary>
    public void Draw(UiDrawList ui, double now, bool draw)
    {
        requested.Clear();
        for (int i = 0; i < ui.Count; i++)
        {
            var cam = ui[i].Camera;
            if (ui[i].Kind == UiDrawKind.CameraTexture && cam != null && cam.IsActiveAndEnabled && !requested.Contains(cam)) requested.Add(cam);
        }
        bool due = now - drawnAt + 1e-4 >= Interval;
        if (due) drawnAt = now;
        for (int i = 0; draw && i < requested.Count; i++)
        {
            var cam = requested[i];
            if (targets.Contains(cam) && !due) continue;
            var rt = TargetFor(cam);
            world.MapGround.Prepare(world.Queue, cam);
            BeginTextureMode(rt);
            world.Draw(cam, new Letterbox(0, 0, rt.Texture.Width, rt.Texture.Height), rt.Texture.Height, minimap: true);
            EndTextureMode();
        }
    }

    private RenderTexture2D TargetFor(Camera camera)
    {
        if (!targets.TryGet(camera, out var rt))
        {
            rt = LoadRenderTexture(Size, Size);
            targets.Add(camera, rt);
        }
        return rt;
    }

    private RenderTexture2D? PictureOf(Camera camera) => targets.Contains(camera) ? TargetFor(camera) : null;

    /// <summary>Frame end; after a scene change the pictures of cameras its first frame did not show are let go.</summary>
    public void EndFrame(bool sceneChanged) => targets.EndFrame(sceneChanged);

    public void Dispose() => targets.Clear();
}
