/*
 * Measures run recordings without a window. For each level and frame rate, Run calls Play three
 * times with the recorder and three times without, takes the best times for the cost per frame,
 * then feeds the last recording to a ReplaySession on a fresh host and times the check. Host gives
 * each of these its own data directory under one root, which is removed at the end. With `--stats`
 * and a path, Run instead hands over to Stats, which takes one saved recording apart, with Packed
 * for its compressed sizes.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Game.Demo;
using Morvane.Game.Replay;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Hosting;

namespace Morvane.Bench;

/// <summary>
/// Every level's autopilot run at 60 and 144 frames a second: what its recording costs on disk (the tape and the
/// packed file, and that per 90 s of play), what recording costs a frame (the run played with and without its
/// recorder, best of three each), and how fast a headless check plays it back.
/// </summary>
public sealed class ReplayBench : IBenchmark
{
    public string Name => "replay";
    public string Description => "recorded runs: bytes per level and per 90 s, recording cost per frame, headless check speed; --only 3,20";

    /// <summary>
    /// A fresh directory per host means no run starts from what an earlier one saved. The caller
    /// disposes the host.
    /// </summary>
    private static HeadlessHost Host(string root, int fps)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(root, Guid.NewGuid().ToString("N")), Scenes = GameScenes.Register, FrameRate = fps, Mute = true });
        host.Settings.SetInt(SettingsKeys.Tutorial, 0);
        return host;
    }

    /// <summary>
    /// Plays one level to its outcome. Seconds covers the play alone, since the clock starts after
    /// loading; without the recorder only that figure is of use to the caller.
    /// </summary>
    private static (RunRecording? Run, double Seconds, int Frames) Play(string root, int level, int fps, bool record)
    {
        using var host = Host(root, fps);
        var tapes = RunTapes.For(host.Engine);
        host.Start(LevelStart.Prepare(host.Engine, level));
        // Unhooked after the start, so both variants go through the same set-up and differ only in
        // the frames being timed.
        if (!record) host.Engine.Tap = null;
        var driver = AutoDriver.Attach(host.Engine, level);
        int start = host.FrameCount;
        var clock = Stopwatch.StartNew();
        // The level's own time plus a minute is the limit, so a run in which the autopilot never
        // reaches an outcome still ends.
        host.RunUntil(() => driver.Outcome != AutoOutcome.Playing, LevelCatalog.Get(level).Spec.TimeLeft + 60f);
        return (tapes.Last, clock.Elapsed.TotalSeconds, host.FrameCount - start);
    }

    /// <summary>What a kept run's frames hold: how often each kind of change comes, and what its parts cost packed.</summary>
    private static int Stats(string path)
    {
        var run = RunRecording.FromBytes(File.ReadAllBytes(path));
        var d = new Morvane.Platform.Replay.FrameDecoder(run.Tape, run.Frames);
        var prev = new Morvane.Platform.Input.InputSnapshot();
        // The first frame is compared with cleared input, so it counts as a change only if
        // something is already pressed or set.
        prev.Clear();
        int deltaChanges = 0, held = 0, samples = 0, inputChanges = 0, units = -1;
        var valueChanges = new int[Morvane.Platform.Input.InputSnapshot.ValueCount];
        while (d.Next())
        {
            if (d.Units != units) deltaChanges++;
            units = d.Units;
            if (d.Held) held++;
            if (d.HasSample) samples++;
            if (!d.Input.SameAs(prev)) inputChanges++;
            // Copies the values rather than keeping the reference, so the next step of the decoder
            // can't alter what is compared.
            prev.CopyFrom(d.Input);
        }
        Console.WriteLine($"{path}: level {run.Level}, {run.Frames} frames at {run.FrameRate:0.0} a second, {run.Clock:0.000} s; tape {run.Tape.Length} B, file {run.ToBytes().Length} B");
        Console.WriteLine($"  frame time changed on {deltaChanges}, input on {inputChanges}, held {held}, samples {samples}");
        // The tape packed, and packed without its samples' bytes: what the samples cost.
        var cut = new List<byte>(run.Tape.Length);
        // The first decoder has reached the end, so the tape is read again from the start.
        d = new Morvane.Platform.Replay.FrameDecoder(run.Tape, run.Frames);
        int from = 0;
        while (d.Next())
        {
            if (!d.HasSample) continue;
            // The sample's reader gives its offset in the tape and the bytes it has left. With a
            // sample at 100 and 20 bytes left, bytes up to 100 are kept and copying resumes at
            // 120.
            int at = d.Sample.Position;
            cut.AddRange(run.Tape.AsSpan(from, at - from).ToArray());
            from = at + d.Sample.Left;
        }
        // Whatever follows the last sample, or the whole tape if there was none.
        cut.AddRange(run.Tape.AsSpan(from).ToArray());
        Console.WriteLine($"  tape packed {Packed(run.Tape)} B, without samples {Packed(cut.ToArray())} B");
        return 0;
    }

    private static int Packed(byte[] bytes)
    {
        using var ms = new MemoryStream();
        // The compressor writes its last bytes when disposed, so its block closes before the
        // length is read; leaveOpen keeps the memory stream usable after that.
        using (var z = new System.IO.Compression.DeflateStream(ms, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(bytes);
        return (int)ms.Length;
    }

    public int Run(string[] args)
    {
        if (args.Length == 2 && args[0] == "--stats") return Stats(args[1]);
        var levels = Enumerable.Range(0, 30).ToList();
        int i = Array.IndexOf(args, "--only");
        if (i >= 0 && i + 1 < args.Length) levels = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
        string root = Path.Combine(Path.GetTempPath(), "morvane-bench-replay-" + Environment.ProcessId);
        // Read straight from procfs, so the bench needs Linux.
        Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine("level  Hz   clock s  frames  tape B  file B  file B/90 s  record µs/frame  check frames/s");
        var costs = new List<double>();
        var per90 = new List<double>();
        try
        {
            foreach (int level in levels)
                foreach (int fps in new[] { 60, 144 })
                {
                    // The smallest of three times is kept, as other load can only make a run
                    // slower. Recorded and unrecorded runs take turns, so a drift in load touches
                    // both.
                    double with = double.MaxValue, without = double.MaxValue;
                    RunRecording? run = null;
                    int frames = 0;
                    for (int t = 0; t < 3; t++)
                    {
                        var a = Play(root, level, fps, record: true);
                        run = a.Run;
                        frames = a.Frames;
                        with = Math.Min(with, a.Seconds);
                        without = Math.Min(without, Play(root, level, fps, record: false).Seconds);
                    }
                    if (run == null) { Console.WriteLine($"{level,5}  {fps,3}  no run recorded"); continue; }
                    int file = run.ToBytes().Length;
                    // Microseconds per frame: 2.05 s against 2.00 s over 5000 frames gives 10.
                    // Noise can push a small cost below zero.
                    double cost = (with - without) / frames * 1e6;
                    costs.Add(cost);
                    // Scaled to 90 s of play so levels of different length compare: 3000 bytes
                    // over 60 s count as 4500.
                    per90.Add(file * 90.0 / run.Clock);

                    using var host = Host(root, 60);
                    // The recording goes through its file bytes and back, so the check covers the
                    // saved form and not just the object in memory.
                    var session = ReplaySession.StartFirst(host.Engine, RunRecording.FromBytes(run.ToBytes()), paced: false, title: "bench");
                    var clock = Stopwatch.StartNew();
                    // The limit is in seconds on a 60 Hz host: 5400 recorded frames allow 100 s,
                    // which is 600 frames to spare.
                    host.RunUntil(() => session.Verdict != null, (run.Frames + 600) / 60f);
                    double speed = run.Frames / clock.Elapsed.TotalSeconds;
                    // A check that hit the limit without a verdict is marked as well, not only one
                    // that came out different.
                    string same = session.Verdict?.Same == true ? "" : "  NOT AS RECORDED";
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,3}  {2,7:0.000}  {3,6}  {4,6}  {5,6}  {6,11:0}  {7,15:0.0}  {8,14:0}{9}",
                        level, fps, run.Clock, run.Frames, run.Tape.Length, file, file * 90.0 / run.Clock, cost, speed, same));
                }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        costs.Sort();
        per90.Sort();
        // Both lists stay empty when no run was recorded, and indexing them would throw. Sorting
        // puts the median in the middle, the upper of the two for an even count, and the largest
        // at the end.
        if (costs.Count > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "median: {0:0} bytes per 90 s of play (largest {1:0}); recording {2:0.0} µs a frame", per90[per90.Count / 2], per90[^1], costs[costs.Count / 2]));
        Console.WriteLine($"load {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }
}
