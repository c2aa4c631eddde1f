using System.Diagnostics;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Physics;

namespace Morvane.Bench;

/// <summary>
/// A stress test of the engine's frame, headless: 2,000 scripted objects moving every frame, 200 colliders
/// (20 triggers, 40 bodies of which 30 sweep through the triggers and 10 rest on the ground). Far more scripts than
/// any level has: it shows how the frame scales, while <c>levels</c> measures the real levels. The warm-up is long
/// enough for the runtime's optimising re-compilation, so the figures are those of steady play.
/// Reports ms per frame (median, p99) and bytes allocated per frame on the main thread.
/// </summary>
public sealed class EngineBench : IBenchmark
{
    private const int MovingObjects = 2000;
    private const int Triggers = 20;
    private const int SweepingBodies = 30;
    private const int RestingBodies = 10;
    private const int Walls = 200 - Triggers - SweepingBodies - RestingBodies - 1; // the ground is the last one
    private const int WarmupFrames = 3000;
    private const int MeasuredFrames = 600;

    public string Name => "engine";
    public string Description => "stress: 2,000 moving scripts, 200 colliders with triggers, 600 headless frames after 3,000 warm-up";

    public int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench", Guid.NewGuid().ToString("N"));
        TriggerCounter.Reset();
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            FrameRate = 60,
            Scenes = r => r.Add("Bench", Build),
        });
        host.Start("Bench");
        host.Step(WarmupFrames);

        var samples = new double[MeasuredFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var (median, p99) = Stats.Of(samples);
        var physics = host.Engine.Physics;

        int enters = TriggerCounter.Enters, stays = TriggerCounter.Stays, exits = TriggerCounter.Exits;

        // The physics step on its own, for the share of the frame it takes.
        var stepSamples = new double[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            physics.Step(host.Engine.Time.FixedDeltaTime);
            stepSamples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var (stepMedian, stepP99) = Stats.Of(stepSamples);

        var (ambientNs, localNs, directNs) = LookUps(host.Engine);

        Console.WriteLine($"engine: {MovingObjects} moving scripts, {physics.ColliderCount} colliders ({Triggers} triggers, {physics.BodyCount} bodies), {MeasuredFrames} frames after {WarmupFrames} warm-up");
        Console.WriteLine($"  ms/frame   median {median:F3}   p99 {p99:F3}");
        Console.WriteLine($"  physics step alone: median {stepMedian:F3} ms, p99 {stepP99:F3} ms");
        Console.WriteLine($"  bytes/frame {allocated / (double)MeasuredFrames:F1}   ({allocated} bytes in all)");
        Console.WriteLine($"  trigger calls {enters} enter, {stays} stay, {exits} exit (measured frames and warm-up)");
        Console.WriteLine($"  running engine look-up: Time.DeltaTime {ambientNs:F1} ns, an engine-local (Joystick.Current) {localNs:F1} ns, engine.Time.DeltaTime {directNs:F1} ns");
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>
    /// What game code pays per read for the engine that runs it: through the static wrappers (the flow's ambient
    /// engine), through an engine-local slot, and straight from a component's engine.
    /// </summary>
    private static (double Ambient, double Local, double Direct) LookUps(Engine engine)
    {
        const int Reads = 5_000_000;
        float sink = 0;
        int nulls = 0;
        for (int warm = 0; warm < 2; warm++)
        {
            for (int i = 0; i < Reads / 10; i++) { sink += Time.DeltaTime + engine.Time.DeltaTime; if (Morvane.Platform.Kits.Joystick.Current == null) nulls++; }
        }
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Reads; i++) sink += Time.DeltaTime;
        double ambient = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Reads;
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Reads; i++) if (Morvane.Platform.Kits.Joystick.Current == null) nulls++;
        double local = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Reads;
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Reads; i++) sink += engine.Time.DeltaTime;
        double direct = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Reads;
        GC.KeepAlive(sink + nulls);
        return (ambient, local, direct);
    }

    private static void Build(Scene scene)
    {
        var rng = new Random(1234);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        for (int i = 0; i < Walls; i++)
        {
            var wall = new GameObject("Wall") { Layer = Layers.Walls };
            wall.Transform.Position = new Vector3(rng.Next(-90, 90), 1, rng.Next(-90, 90));
            wall.Transform.EulerAngles = new Vector3(0, rng.Next(0, 180), 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.3f);
        }

        // Triggers in a row along x at z = 0; sweeping bodies cross them back and forth.
        for (int i = 0; i < Triggers; i++)
        {
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(-95 + i * 10, 1, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 2, 3);
            box.IsTrigger = true;
            zone.AddComponent<TriggerCounter>();
        }

        for (int i = 0; i < MovingObjects; i++)
        {
            var go = new GameObject("Mover");
            var mover = go.AddComponent<Mover>();
            if (i < SweepingBodies)
            {
                mover.Origin = new Vector3(-95 + (i % Triggers) * 10, 1, 0);
                mover.Axis = new Vector3(0, 0, 4);
                go.AddComponent<SphereCollider>().Radius = 0.4f;
                go.AddComponent<Rigidbody>().IsKinematic = true;
            }
            else if (i < SweepingBodies + RestingBodies)
            {
                // Dynamic bodies held still by their script on the ground: gravity and push-out every step.
                mover.Origin = new Vector3(-50 + i * 3, 0.5f, 30);
                mover.Axis = Vector3.Zero;
                go.AddComponent<BoxCollider>().Size = Vector3.One;
                go.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            }
            else
            {
                mover.Origin = new Vector3(rng.Next(-90, 90), 2 + (float)rng.NextDouble() * 5, rng.Next(-90, 90));
                mover.Axis = new Vector3((float)rng.NextDouble(), 0, (float)rng.NextDouble());
            }
            mover.Phase = (float)rng.NextDouble() * 6.28f;
        }
    }

    private sealed class Mover : Script
    {
        public Vector3 Origin, Axis;
        public float Phase;
        private float t;

        protected internal override void OnUpdate()
        {
            t += Engine.Time.DeltaTime;
            if (Axis == Vector3.Zero) return;
            Transform.Position = Origin + Axis * MathF.Sin(t * 2f + Phase);
            Transform.Rotate(new Vector3(0, 90f * Engine.Time.DeltaTime, 0));
        }
    }

    private sealed class TriggerCounter : Script
    {
        public static int Enters, Stays, Exits;
        public static void Reset() { Enters = Stays = Exits = 0; }
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }
}
