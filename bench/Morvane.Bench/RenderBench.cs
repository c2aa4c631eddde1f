/*
 * Builds a scene by index alone, then times two ways of drawing it. Run opens the host, whose
 * start calls Build, registers BenchUi as the UI, and sets up Naive with its own GPU copies of the
 * same meshes. After a warm-up through both paths, each block times host rendering and then naive
 * drawing, with the game step kept outside the stopwatch. The exit code is 0 only if the host's
 * median is no slower, its draw calls stay within 150 and its rendering allocated nothing.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;
using Morvane.Platform.Raylib.Passes;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;
using static Raylib_cs.Raylib;
using Color = Morvane.Platform.Rendering.Color;

namespace Morvane.Bench;

/// <summary>
/// A synthetic scene of lit meshes (cubes and spheres, a fifth static, the rest moving; 300 by default, about a
/// level's count, <c>--objects N</c> for a stress run), a minimap camera shown in the UI, and 200 UI elements, drawn
/// through the window host's renderer and the naive way (one DrawMesh per object), alternating in short blocks so
/// a change of machine load hits both alike. The real levels are measured by <c>levels</c>. Run under xvfb-run.
/// </summary>
public sealed unsafe class RenderBench : IBenchmark
{
    public string Name => "render";
    public string Description => "window host renderer vs naive raylib draws (needs a display: xvfb-run)";

    /// <summary>
    /// Block is the number of consecutive frames one path draws before the other takes over. The UI
    /// counts are shared by Naive and BenchUi, so both draw the same number of quads and texts.
    /// </summary>
    private const int StaticShare = 5, UiQuads = 150, UiTexts = 50, Block = 30;
    /// <summary>
    /// Static because Build is called by the scene system with only the scene; Run must set it
    /// before the engine starts.
    /// </summary>
    private static int Objects = 300;

    public int Run(string[] args)
    {
        int warm = 900, frames = 600;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--warmup") warm = int.Parse(args[i + 1]);
            if (args[i] == "--objects") Objects = Math.Max(1, int.Parse(args[i + 1]));
        }
        // Rounds down to whole blocks, with one block as the minimum, so the block loops fill both
        // arrays exactly: 100 becomes 90, 10 becomes 30.
        frames = Math.Max(Block, frames / Block * Block);
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-render");
        var options = new HostOptions { DataDir = dir, Scenes = r => r.Add("Bench", Build) };
        using var host = new WindowHost(options, new WindowOptions { Uncapped = true, VSync = false, Title = "Morvane render bench" });
        host.Engine.Start("Bench");
        var ui = new BenchUi();
        Action<UiDrawList> uiDraw = ui.Draw;
        // The UI is a service rather than scene objects, so the renderer search below finds only
        // the meshes Build made.
        host.Engine.SetService(uiDraw);

        // the naive way: the same objects, one DrawMesh each, UI as plain raylib calls
        var renderers = host.Engine.FindObjectsOfType<MeshRenderer>();
        var gpu = new Dictionary<Mesh, Raylib_cs.Mesh>();
        // Objects share their meshes, so each distinct mesh is uploaded once, at most a cube and a
        // sphere. Uploading needs the window's graphics context, hence after the host is created.
        foreach (var r in renderers) if (!gpu.ContainsKey(r.Mesh!)) gpu[r.Mesh!] = MeshCache.Upload(r.Mesh!);
        var shader = LoadShaderFromMemory(NaiveShader.Vertex, NaiveShader.Fragment);
        var material = LoadMaterialDefault();
        material.Shader = shader;
        // Light, ambient and fog stay the same throughout, so they are set once and cost the naive
        // frames nothing.
        SetShaderValue(shader, GetShaderLocation(shader, "lightDir"), Vector3.Normalize(new Vector3(-0.3f, -1, -0.5f)), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "lightColor"), new Vector3(1, 0.96f, 0.88f), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "ambient"), new Vector3(0.45f, 0.48f, 0.55f), Raylib_cs.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, GetShaderLocation(shader, "fogRange"), new Vector2(60, 400), Raylib_cs.ShaderUniformDataType.Vec2);
        var camera = host.Engine.FindObjectsOfType<Platform.Rendering.Camera>().First(c => !c.IsMinimap).Transform;
        var eye = camera.Position; var fwd = camera.Forward;
        // The z axis is mirrored for raylib: the eye at (0, 30, -60) becomes (0, 30, 60). Taken
        // once, as nothing in this scene moves the camera.
        var cam3 = new Raylib_cs.Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), new Vector3(eye.X + fwd.X, eye.Y + fwd.Y, -eye.Z - fwd.Z), Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective);
        int naiveCalls = 0;
        void Naive()
        {
            naiveCalls = 0;
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(143, 199, 242, 255));
            BeginMode3D(cam3);
            foreach (var r in renderers)
            {
                var c = r.Material!.Color;
                material.Maps[0].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);
                // The z flip is multiplied on the right, so it acts after the object's own
                // transform and matches the mirrored camera: an object at z -10 is drawn at z 10.
                // Transposing turns the row-vector matrix into the layout raylib expects. Leaving
                // out either step would misplace the objects.
                DrawMesh(gpu[r.Mesh!], material, Matrix4x4.Transpose(r.Transform.LocalToWorld * Matrix4x4.CreateScale(1, 1, -1)));
                naiveCalls++;
            }
            EndMode3D();
            // Fifteen to a row, on the same grid as BenchUi.Draw: i = 16 lands at x 102, y 50.
            // Keep the two in step or the comparison is no longer like for like.
            for (int i = 0; i < UiQuads; i++) DrawRectangleRounded(new Raylib_cs.Rectangle(20 + i % 15 * 82, 20 + i / 15 * 30, 76, 24), 0.4f, 6, new Raylib_cs.Color(255, 255, 255, 200));
            for (int i = 0; i < UiTexts; i++) DrawText("Coins 1250", 20 + i % 10 * 120, 340 + i / 10 * 30, 20, new Raylib_cs.Color(30, 30, 40, 255));
            naiveCalls += 1;   // the 2D shapes and texts go out as one batch (same default texture)
            EndDrawing();
        }

        // Warm-up alternates as the measurement does, so both paths get compiled and fill their
        // caches: frames 0 to 29 go to the host, 30 to 59 to Naive, then round again.
        for (int i = 0; i < warm; i++) { host.Engine.Frame(1f / 60); if (i % (2 * Block) < Block) host.RenderOnly(); else Naive(); }
        var times = new double[frames];
        var naive = new double[frames];
        var sw = new Stopwatch();
        long allocated = 0, gameAllocated = 0;
        for (int block = 0; block < frames / Block; block++)
        {
            for (int j = 0; j < Block; j++)
            {
                int i = block * Block + j;
                // Two readings around the game step separate its allocations from those of
                // rendering, which are counted from a1 on. The counter covers this thread only.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                host.Engine.Frame(1f / 60);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.RenderOnly();
                times[i] = sw.Elapsed.TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - a1;
                gameAllocated += a1 - a0;
            }
            for (int j = 0; j < Block; j++)
            {
                // The scene advances here too, untimed, so the naive path also draws moving
                // objects and only drawing is compared.
                host.Engine.Frame(1f / 60);
                sw.Restart();
                Naive();
                naive[block * Block + j] = sw.Elapsed.TotalMilliseconds;
            }
        }
        var hostStats = Stats.Of(times);
        // Saved after the timed blocks, so writing the picture can't disturb the figures.
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--shot") host.RenderAndSave(args[i + 1]);
        int drawCalls = host.LastDrawCalls;
        var naiveStats = Stats.Of(naive);
        // Frees the naive path's own uploads while the window is still open; the host is disposed
        // only when Run returns.
        foreach (var m in gpu.Values) UnloadMesh(m);
        UnloadShader(shader);

        Console.WriteLine($"render: {Objects} meshes ({Objects / StaticShare} static), a minimap, {UiQuads + UiTexts} UI elements, {frames} frames each after {warm} warm-up, alternating in blocks of {Block} (load {StartupBench.Load()})");
        Console.WriteLine($"  host   median {hostStats.Median:0.00} ms  p99 {hostStats.P99:0.00} ms  draw calls {drawCalls}  rendering allocated {allocated / (double)frames:0.#} B/frame ({allocated} B in all; game frames {gameAllocated} B)");
        Console.WriteLine($"  naive  median {naiveStats.Median:0.00} ms  p99 {naiveStats.P99:0.00} ms  draw calls {naiveCalls}");
        // Below 1 the host is faster: 1.20 ms against 1.50 ms gives 0.80. Medians keep a few
        // stalled frames from deciding the result.
        double ratio = hostStats.Median / naiveStats.Median;
        Console.WriteLine($"  ratio  {ratio:0.00} (goal <= 1.0), draw calls goal <= 150, allocation goal 0 B/frame");
        return ratio <= 1.0 && drawCalls <= 150 && allocated == 0 ? 0 : 1;
    }

    /// <summary>
    /// Uses no random numbers, so a given object count yields the same layout, colours and static
    /// share on each run.
    /// </summary>
    private static void Build(Scene scene)
    {
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0, 30, -60);
        camGo.Transform.LookAt(new Vector3(0, 0, 10));
        camGo.AddComponent<Platform.Rendering.Camera>();
        var map = new GameObject("MapCamera");
        map.Transform.Position = new Vector3(0, 80, 0);
        map.Transform.EulerAngles = new Vector3(90, 0, 0);
        var mapCam = map.AddComponent<Platform.Rendering.Camera>();
        mapCam.IsMinimap = true; mapCam.OrthographicSize = 60; mapCam.Depth = -1;
        // Kept for BenchUi, which shows this camera's picture in a UI element.
        MapCamera = mapCam;
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, -30, 0);

        var cube = MeshBuilder.UnitCube(Color.White);
        var sphere = MeshBuilder.UnitSphere(Color.White, 8);
        var palette = new[] { Color.FromHex("#FF7A59"), Color.FromHex("#FFC845"), Color.FromHex("#3FA7D6"), Color.FromHex("#7BC26B"), Color.FromHex("#8E6CCF") };
        var materials = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) materials[i] = new Material("m" + i, palette[i]);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("obj" + i);
            // Fifty columns by twenty rows make a layer of 1000; each further layer sits 1 higher
            // and 45 further along z. Integer division does the stepping: i = 1050 gives column 0,
            // row 1, layer 1, so (-55, 1.5, 37.2).
            go.Transform.Position = new Vector3(i % 50 * 2.2f - 55, 0.5f + i / 1000, i / 50 % 20 * 2.2f - 10 + i / 1000 * 45);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = i % 3 == 0 ? sphere : cube;
            r.Material = materials[i % materials.Length];
            // Colour and static share both go by i modulo 5, so the static objects all carry the
            // first material.
            r.IsStatic = i % StaticShare == 0;
            // Only moving objects get the script, as a static one must keep its transform. The
            // phase keeps them from turning in unison.
            if (!r.IsStatic) go.AddComponent<Spin>().Phase = i * 0.37f;
        }
    }

    private static Platform.Rendering.Camera? MapCamera;

    private sealed class Spin : Script
    {
        public float Phase;
        protected internal override void OnUpdate()
        {
            // The angle comes from absolute time, not from summed steps, so no rounding error
            // builds up over a long run.
            float t = (float)Engine.Time.TimeSinceStart + Phase;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(t, t * 0.5f, 0);
        }
    }

    private sealed class BenchUi
    {
        private readonly Sprite panel;
        public BenchUi()
        {
            var img = new ImageData(32, 32, "panel");
            // Every byte at 255 makes a plain white image, so the quad's colour alone decides what
            // is seen.
            Array.Fill(img.Pixels, (byte)255);
            panel = new Sprite("panel", img, 8, 8, 8, 8);
        }

        public void Draw(UiDrawList list)
        {
            // Elements are filled in place through the ref that Add returns, and each is finished
            // before the next Add.
            ref var m = ref list.Add();
            m.Kind = UiDrawKind.CameraTexture; m.Rect = new RectF(1020, 460, 240, 240); m.Camera = MapCamera; m.Color = Color.White;
            for (int i = 0; i < UiQuads; i++)
            {
                ref var q = ref list.Add();
                q.Kind = UiDrawKind.Quad; q.Rect = new RectF(20 + i % 15 * 82, 20 + i / 15 * 30, 76, 24); q.Sprite = panel; q.Color = new Color(1, 1, 1, 0.8f);
            }
            for (int i = 0; i < UiTexts; i++)
            {
                ref var t = ref list.Add();
                // Ten to a row, matching the naive texts: i = 12 lands at x 260, y 370. The
                // literal string means no text is built per frame.
                t.Kind = UiDrawKind.Text; t.Rect = new RectF(20 + i % 10 * 120, 340 + i / 10 * 30, 120, 28); t.Text = "Coins 1250"; t.FontSize = 20; t.Color = new Color(0.1f, 0.1f, 0.15f);
            }
        }
    }
}
