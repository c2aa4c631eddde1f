using System.Globalization;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;

namespace Morvane.Bench;

/// <summary>
/// The gameplay scene loaded and left again and again in one window, as a long session of "next level" does: every
/// tenth load prints the managed heap after a full collection, the process RSS and the GPU objects the host holds.
/// All of them must stay flat. Needs a display (xvfb-run); --loads N (default 50).
/// </summary>
public sealed class ReloadBench : IBenchmark
{
    public string Name => "reload";
    public string Description => "gameplay scene loaded N times in one window: managed heap, RSS and GPU objects must stay flat; --loads N";

    public int Run(string[] args)
    {
        int loads = 50;
        int at = Array.IndexOf(args, "--loads");
        if (at >= 0 && at + 1 < args.Length) loads = Math.Max(10, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-reload-" + Environment.ProcessId);
        try
        {
            using var host = new WindowHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register, Mute = true },
                new WindowOptions { Uncapped = true, VSync = false, Title = "Morvane reload bench" });
            var engine = host.Engine;
            var play = new Driver(engine, () => { engine.Frame(1f / 60); host.RenderOnly(); });
            Driver.Prepare(engine, 0);
            engine.Start(SceneNames.MainMenu);
            play.Step(30);
            Console.WriteLine($"reload: {loads} loads of the gameplay scene, levels in turn, each played into and for 60 frames (load {StartupBench.Load()})");
            Console.WriteLine($"{"loads",6} {"heap MB",8} {"RSS MB",7} {"meshes",7} {"textures",9} {"targets",8}");
            long firstHeap = 0; int firstMeshes = 0, firstTextures = 0;
            long lastHeap = 0; int lastMeshes = 0, lastTextures = 0, lastTargets = 0;
            for (int i = 1; i <= loads; i++)
            {
                int level = (i - 1) % 30;
                Driver.Prepare(engine, level);
                engine.Scenes.LoadScene(SceneNames.Gameplay);
                play.Step(2);
                play.IntoPlay();
                play.Step(60);
                if (i % 10 != 0 && i != 1) continue;
                // Back to the menu so every figure is taken in the same scene, then everything unreachable is freed.
                engine.Scenes.LoadScene(SceneNames.MainMenu);
                play.Step(5);
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                long heap = GC.GetTotalMemory(true);
                var (meshes, textures, targets) = host.GpuObjects;
                Console.WriteLine($"{i,6} {heap / 1048576.0,8:F1} {Environment.WorkingSet / 1048576.0,7:F0} {meshes,7} {textures,9} {targets,8}");
                if (i == 10) { firstHeap = heap; firstMeshes = meshes; firstTextures = textures; }
                lastHeap = heap; lastMeshes = meshes; lastTextures = textures; lastTargets = targets;
            }
            // From the tenth load on (first-use caches filled), growth would be a leak.
            bool flat = lastHeap < firstHeap + 4 * 1048576 && lastMeshes <= firstMeshes && lastTextures <= firstTextures && lastTargets <= 1;
            Console.WriteLine(flat ? "reload: flat" : "reload: GROWING");
            return flat ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
