using System.Diagnostics;
using Morvane.Game.Level;
using Morvane.Platform.Input;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.UI;
using Morvane.Game.Scenes;

namespace Morvane.Bench;

/// <summary>
/// The gameplay scene: time from the load request to the first playable frame for a few levels, then the steady
/// cost of a frame in play (objective confirmed, the first interstitial closed, the timer running) with the whole HUD
/// up (UI draw list included), and bytes allocated per frame. It refuses to report a frame that was not in play.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    public string Name => "gameplay";
    public string Description => "gameplay scene load (levels 0, 15, 29) and steady in-play frame cost with the HUD up";

    public int Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "morvane-bench-gameplay-" + Environment.ProcessId);
        try
        {
            // One warm load so first-use costs (JIT, the content kit's meshes and sprites) are not billed to a level.
            Load(root, 15, out _).Dispose();
            foreach (int level in new[] { 0, 15, 29 })
            {
                var times = new double[5];
                for (int i = 0; i < times.Length; i++) { using var h = Load(root, level, out times[i]); }
                var (med, p99) = Stats.Of(times);
                Console.WriteLine($"gameplay load level {level,2}: median {med:0.0} ms, worst {p99:0.0} ms (goal < 250 ms)");
            }
            var list = new UiDrawList();
            // Past the runtime's tiered re-compilation, so the figures are those of optimised code; a level's clock
            // runs out in play, so the warm-up plays one host and the measurement a fresh one.
            using (var warm = Load(root, 16, out _))
            {
                new Driver(warm.Engine, () => warm.Step()).IntoPlay();
                for (int i = 0; i < 3000; i++) { warm.Step(); list.Clear(); warm.Engine.Ui.BuildDrawList(list); }
            }
            using var host = Load(root, 16, out _);
            var play = new Driver(host.Engine, () => host.Step());
            play.IntoPlay();
            for (int i = 0; i < 120; i++) { host.Step(); list.Clear(); host.Engine.Ui.BuildDrawList(list); }
            const int frames = 1200;
            var samples = new double[frames];
            int fixedSteps = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                list.Clear();
                host.Engine.Ui.BuildDrawList(list);
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                fixedSteps += host.Engine.LastFixedSteps;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            string? why = play.WhyNotInPlay() ?? (fixedSteps == 0 ? "no fixed step ran while measuring" : null);
            if (why != null) { Console.Error.WriteLine("gameplay: the level was not in play while measured: " + why); return 1; }
            var (m, p) = Stats.Of(samples);
            Console.WriteLine($"gameplay frame in play (level 16, HUD up, {list.Count} draw commands, {fixedSteps} fixed steps): median {m:0.000} ms, p99 {p:0.000} ms (goal < 0.5 ms)");
            Console.WriteLine($"  allocated {bytes / (double)frames:0.0} bytes/frame (goal 0)");
            foreach (int level in new[] { 1, 2, 8 })
                if (Ride(root, level, list) != 0) return 1;
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A vehicle level ridden by its keys: accelerate held, then circling with right held, so the vehicle moves, steers,
    /// follows the ground and meets the camera every frame while nothing ends the level.
    /// </summary>
    private static int Ride(string root, int level, UiDrawList list)
    {
        using (var warm = Load(root, level, out _))
        {
            var d = new Driver(warm.Engine, () => warm.Step());
            d.IntoPlay();
            Declined(d);
            warm.Engine.Input.SetKey(Key.W, true);
            warm.Engine.Input.SetKey(Key.D, true);
            for (int i = 0; i < 2000; i++) { warm.Step(); list.Clear(); warm.Engine.Ui.BuildDrawList(list); }
        }
        using var host = Load(root, level, out _);
        var play = new Driver(host.Engine, () => host.Step());
        play.IntoPlay();
        Declined(play);
        var input = host.Engine.Input;
        input.SetKey(Key.W, true);
        for (int i = 0; i < 150; i++) { host.Step(); list.Clear(); host.Engine.Ui.BuildDrawList(list); }
        input.SetKey(Key.D, true);
        for (int i = 0; i < 120; i++) { host.Step(); list.Clear(); host.Engine.Ui.BuildDrawList(list); }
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
        string? why = play.WhyNotInPlay();
        if (why != null) { Console.Error.WriteLine($"gameplay: level {level} was not in play while riding: " + why); return 1; }
        var (m, p) = Stats.Of(samples);
        Console.WriteLine($"gameplay frame riding (level {level}, accelerate and right held): median {m:0.000} ms, p99 {p:0.000} ms (goal < 0.5 ms)");
        Console.WriteLine($"  allocated {bytes / (double)frames:0.0} bytes/frame (goal 0)");
        return 0;
    }

    /// <summary>The car levels ask for a rating as play starts: "Later".</summary>
    private static void Declined(Driver d)
    {
        const string later = "RateusCanvas/RateUs_PopUp/Card/Later";
        if (d.IsClickable(later)) { d.Click(later); d.Step(); }
    }

    private static HeadlessHost Load(string root, int level, out double ms)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(root, Guid.NewGuid().ToString("N")), Scenes = GameScenes.Register });
        Driver.Prepare(host.Engine, level);
        long t0 = Stopwatch.GetTimestamp();
        host.Start(SceneNames.Gameplay);
        host.Step();   // the first frame sets the level up: then it is playable (the intro runs)
        ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (GameManager.instance?.Lvl != level) Console.WriteLine($"  (level {level} did not set up)");
        return host;
    }
}
