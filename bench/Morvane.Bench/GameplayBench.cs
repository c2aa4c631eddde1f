using System.Diagnostics;
using Morvane.Game.Frontend;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.UI;

namespace Morvane.Bench;

/// <summary>
/// The gameplay scene: time from the load request to the first playable frame for a few levels, then the steady
/// cost of a frame in play with the whole HUD up (UI draw list included), and bytes allocated per frame.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    public string Name => "gameplay";
    public string Description => "gameplay scene load (levels 0, 15, 29) and steady frame cost with the HUD up";

    public int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "morvane-bench-gameplay-" + Environment.ProcessId);
        try
        {
            // One warm load so first-use costs (JIT, the content kit's meshes and sprites) are not billed to a level.
            Load(root, 15, out _);
            foreach (int level in new[] { 0, 15, 29 })
            {
                var times = new double[5];
                for (int i = 0; i < times.Length; i++) { using var h = Load(root, level, out times[i]); }
                var (med, p99) = Stats.Of(times);
                Console.WriteLine($"gameplay load level {level,2}: median {med:0.0} ms, worst {p99:0.0} ms (goal < 250 ms)");
            }
            using var host = Load(root, 16, out _);
            // Into play: skip the intro and confirm the objective.
            host.RunUntil(() => host.IsClickable("Subcanvas/LvlInfo_PopUp/Card/OkButton"), 20f);
            host.Click("Subcanvas/LvlInfo_PopUp/Card/OkButton");
            var list = new UiDrawList();
            for (int i = 0; i < 300; i++) { host.Step(); list.Clear(); host.Engine.Ui.BuildDrawList(list); }
            const int frames = 1200;
            var samples = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                list.Clear();
                host.Engine.Ui.BuildDrawList(list);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var (m, p) = Stats.Of(samples);
            Console.WriteLine($"gameplay frame in play (HUD up, {list.Count} draw commands): median {m:0.000} ms, p99 {p:0.000} ms (goal < 0.5 ms)");
            Console.WriteLine($"  allocated {bytes / (double)frames:0.0} bytes/frame (goal 0)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static HeadlessHost Load(string root, int level, out double ms)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(root, Guid.NewGuid().ToString("N")), Scenes = GameScenes.Register });
        mainmenu.Choice = level >= 15 ? 1 : 0;
        host.Settings.SetInt(SettingsKeys.LevelKeyFor(mainmenu.Choice), level);
        host.Settings.SetInt(SettingsKeys.Tutorial, 0);
        long t0 = Stopwatch.GetTimestamp();
        host.Start(SceneNames.Gameplay);
        host.Step();   // the first frame sets the level up: then it is playable (the intro runs)
        ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (GameManager.instance?.Lvl != level) Console.WriteLine($"  (level {level} did not set up)");
        return host;
    }
}
