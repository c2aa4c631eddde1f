using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Platform.Services;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Camera = Morvane.Platform.Rendering.Camera;

namespace Morvane.Platform.Raylib.Passes;

/// <summary>
/// One frame of the window, in passes, in this order: the map pictures for the cameras the UI shows
/// (<see cref="MinimapPass"/>), the world from the main camera (<see cref="WorldRenderer"/> and its passes, drawn
/// through the <see cref="ViewCompositor"/>, which alone pays for smoothing and a lowered 3D resolution), then the
/// UI: the game's draw list, the service overlays and the frame-stats panel (<see cref="UiRenderer"/>). Each pass owns
/// its GPU objects; the frame's end lets go of what a new scene's first frame did not use.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly Textures textures;
    private readonly WorldRenderer world;
    private readonly MinimapPass maps;
    private readonly UiRenderer ui;
    private readonly ViewCompositor compositor;
    private readonly Action<Letterbox, int> drawMain;
    private Camera? mainCamera;

    public FrameRenderer(Textures textures, ViewCompositor compositor)
    {
        this.textures = textures;
        this.compositor = compositor;
        world = new WorldRenderer(textures);
        maps = new MinimapPass(world);
        ui = new UiRenderer(textures);
        drawMain = (viewport, targetHeight) => world.Draw(mainCamera!, viewport, targetHeight, minimap: false);
    }

    public bool HasTrueTypeFont => ui.HasTrueTypeFont;
    /// <summary>Draw calls of the last frame: 3D, map pictures, UI batches.</summary>
    public int DrawCalls => world.Counters.DrawCalls;
    /// <summary>3D triangles of the last frame, every pass (instances counted one by one).</summary>
    public int Triangles => world.Counters.Triangles;
    public int Objects => world.Queue.Objects;
    public int StaticRebuilds => world.Scenery.Rebuilds;
    public int MinimapBakes => world.MapGround.Bakes;
    public (int Meshes, int Targets) GpuObjects => (world.GpuMeshes, maps.TargetCount);
    /// <summary>The camera the last frame's world was drawn from, if any.</summary>
    public Camera? MainCamera => world.Queue.MainCamera;
    /// <summary>The last frame was a new scene's first.</summary>
    public bool SceneChangedLastFrame { get; private set; }

    /// <summary>
    /// Draws the frame into the window between the host's begin and end of drawing, the 3D view with
    /// <paramref name="smoothing"/> at <paramref name="renderScale"/> percent. <paramref name="reference"/>, when
    /// given, draws the 3D view instead of the world's passes, straight into the window and with no map pass (a
    /// benchmark's naive reference); <paramref name="stats"/>, when given, is shown in the frame-stats panel.
    /// </summary>
    public void Draw(Engine engine, UiDrawList uiList, Letterbox box, int width, int height,
        Action<Camera, Letterbox, int>? reference, Smoothing smoothing, int renderScale, bool drawUi, FrameStats? stats)
    {
        world.Counters.Reset();
        world.Gather(engine);

        maps.Draw(uiList, engine.Time.RealTimeSinceStart, draw: reference == null);

        // The 3D view clears its own part to the sky; only the letterbox bars need a clear of their own.
        var main = world.Queue.MainCamera;
        if (main == null || box.Width < width || box.Height < height) ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (main != null)
        {
            if (reference != null) reference(main, box, height);
            else
            {
                mainCamera = main;
                compositor.Draw(box, width, height, smoothing, renderScale, drawMain);
                mainCamera = null;
            }
        }
        else
        {
            compositor.Idle();
            DrawRectangle((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, new Raylib_cs.Color(24, 26, 32, 255));
        }

        if (drawUi)
        {
            ui.Begin(box);
            ui.Draw(uiList, maps.Picture, width, height);
            if (engine.TryService<OverlayLayer>() is { } overlays) ui.DrawOverlays(overlays);
            if (stats != null) ui.DrawDebug(stats, world.Queue.Objects, ui.HasTrueTypeFont);
            ui.End();
        }
        world.Counters.Add(ui.Batches, 0);

        bool sceneChanged = world.Queue.SceneChanged;
        SceneChangedLastFrame = sceneChanged;
        world.EndFrame();
        textures.EndFrame(sceneChanged);
        maps.EndFrame(sceneChanged);
    }

    public void Dispose()
    {
        ui.Dispose();
        maps.Dispose();
        compositor.Dispose();
        world.Dispose();
    }
}
