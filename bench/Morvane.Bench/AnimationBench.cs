/*
 * Times the engine's animation step alone, inside a headless host whose one scene holds N small
 * figures. Each figure has its own Animator, but they share one controller whose Walk and Run
 * states play the same clip at different speeds. The scene callback fills the list of animators,
 * so the host has to start before the loop that sets their flags. Warm-up frames go through the
 * same loop but leave no sample.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Bench;

/// <summary>The animation step with many walking figures switching states: time per frame and bytes allocated.</summary>
public sealed class AnimationBench : IBenchmark
{
    public string Name => "anim";
    public string Description => "animation step: N figures (default 200) cross-fading a walk/run controller";

    public int Run(string[] args)
    {
        // A missing or non-numeric first argument gives 200; zero or a negative number is accepted
        // and builds no figures.
        int figures = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        var walk = AnimationClip.Create("walk").Looping().Smooth()
            .Euler("Body/ArmL", 0, new Vector3(30, 0, 0)).Euler("Body/ArmL", 0.5f, new Vector3(-30, 0, 0)).Euler("Body/ArmL", 1, new Vector3(30, 0, 0))
            .Euler("Body/ArmR", 0, new Vector3(-30, 0, 0)).Euler("Body/ArmR", 0.5f, new Vector3(30, 0, 0)).Euler("Body/ArmR", 1, new Vector3(-30, 0, 0))
            .Euler("LegL", 0, new Vector3(-25, 0, 0)).Euler("LegL", 0.5f, new Vector3(25, 0, 0)).Euler("LegL", 1, new Vector3(-25, 0, 0))
            .Euler("LegR", 0, new Vector3(25, 0, 0)).Euler("LegR", 0.5f, new Vector3(-25, 0, 0)).Euler("LegR", 1, new Vector3(25, 0, 0))
            .PositionPath("Body", 1, new Vector3(0, 1, 0), new Vector3(0, 1.08f, 0), new Vector3(0, 1, 0), new Vector3(0, 1.08f, 0), new Vector3(0, 1, 0))
            .Build();
        var controller = new AnimatorController("Human").AddBool("Run");
        controller.AddState("Walk", walk);
        controller.AddState("Run", walk, speed: 2);
        controller.AddTransition("Walk", "Run", 0.25f).When("Run", true);
        controller.AddTransition("Run", "Walk", 0.25f).When("Run", false);

        var animators = new List<Animator>();
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            Scenes = r => r.Add("Bench", _ =>
            {
                for (int i = 0; i < figures; i++)
                {
                    // Names and parents mirror the clip's paths: "Body/ArmL" is ArmL under Body,
                    // while "LegL" hangs directly from the root that carries the Animator. Rename
                    // one here and the clip's path has to change with it.
                    var root = new GameObject("Figure" + i);
                    var body = new GameObject("Body", root.Transform);
                    new GameObject("ArmL", body.Transform);
                    new GameObject("ArmR", body.Transform);
                    new GameObject("LegL", root.Transform);
                    new GameObject("LegR", root.Transform);
                    var a = root.AddComponent<Animator>();
                    a.Controller = controller;
                    animators.Add(a);
                }
            }),
        });
        host.Start("Bench");
        var engine = host.Engine;
        const int warm = 120, frames = 1200;
        var samples = new double[frames];
        long allocated = 0;
        for (int f = 0; f < warm + frames; f++)
        {
            // Integer division flips the flag every 40 frames: frames 0 to 39 give true, 40 to 79
            // false, 80 to 119 true again. This keeps both transitions in use throughout the
            // measurement.
            bool run = (f / 40) % 2 == 0;
            for (int i = 0; i < animators.Count; i++) animators[i].SetBool("Run", run);
            // Read after the flags are set and before the clock starts, so neither SetBool nor
            // this call counts towards the step. The counter covers the current thread only.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Animation.Step(1f / 60);
            long t1 = Stopwatch.GetTimestamp();
            if (f >= warm)
            {
                // Frame 120 fills samples[0] and frame 1319 fills samples[1199]. Multiplying by
                // 1000.0 first keeps the division in floating point, so steps shorter than a
                // millisecond don't round to zero.
                samples[f - warm] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
        }
        var (median, p99) = Stats.Of(samples);
        Console.WriteLine($"anim: {figures} figures, {frames} frames: step median {median:F3} ms, p99 {p99:F3} ms, allocated {allocated} bytes");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
