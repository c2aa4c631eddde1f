/*
 * Splits the work between a parent and one child process per cap. Run in the parent walks the caps
 * and calls Spawn, which starts the same program with `--child` and reads back one line of
 * figures. In the child, Run goes straight to Measure, which plays the level while Clocked
 * collects frame times and ends the session. The two sides share only the argument order and the
 * "PACE " line, so a change to either must be made at both ends. The exit code is 1 when a capped
 * run falls short.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Game.Demo;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;

namespace Morvane.Bench;

/// <summary>
/// The window's frame cap against the rate it really gives: level 10 played by the autopilot in a real window (vsync
/// off, as <c>--fps</c> runs it) for a few seconds at each cap, then with no cap for what the machine can draw at all.
/// Prints the rate the frames came at and the median and 99th-percentile frame time. Each cap runs in a process of its
/// own (raylib opens one window a process). Needs a display.
/// </summary>
public sealed class PaceBench : IBenchmark
{
    public string Name => "pace";
    public string Description => "frame cap against the rate the window gives, at 30/60/144/240 and uncapped; needs a display; --seconds S --size WxH --msaa on|off";

    public int Run(string[] args)
    {
        // The child role: exactly six arguments in the order Spawn writes them. Spawn puts "pace"
        // in front of them, and that name has to be gone by the time Run is called.
        if (args.Length == 6 && args[0] == "--child")
        {
            Measure(int.Parse(args[1], CultureInfo.InvariantCulture), float.Parse(args[2], CultureInfo.InvariantCulture),
                int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture), args[5] == "on");
            return 0;
        }
        float seconds = 6f;
        int w = 1280, h = 720;
        bool msaa = false;
        // Stops one short so args[i + 1] exists; an option given last without a value is ignored,
        // and a repeated option takes its last value.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--size") { var p = args[i + 1].Split('x'); w = int.Parse(p[0], CultureInfo.InvariantCulture); h = int.Parse(p[1], CultureInfo.InvariantCulture); }
            if (args[i] == "--msaa") msaa = args[i + 1] == "on";
        }
        // The 2 s named here is the warm-up Measure passes to Clocked; change both together.
        Console.WriteLine($"pace: level 10 by the autopilot, {w}x{h}, msaa {(msaa ? "on" : "off")}, vsync off, {seconds:0} s a cap after 2 s of warm-up (load {StartupBench.Load()})");
        Console.WriteLine("  cap       rate    median ms   p99 ms");
        int worst = 0;
        // 0 stands for no cap and travels to the child as such, where it becomes Uncapped.
        foreach (int cap in new[] { 30, 60, 144, 240, 0 })
        {
            var (rate, median, p99) = Spawn(cap, seconds, w, h, msaa);
            string name = cap == 0 ? "none" : cap.ToString(CultureInfo.InvariantCulture);
            string share = cap == 0 ? "" : $"  ({rate / cap * 100:0}% of the cap)";
            Console.WriteLine($"  {name,-6} {rate,7:0.0} {median,10:0.00} {p99,8:0.00}{share}");
            // A 3% shortfall is tolerated: at cap 60 the rate must reach 58.2. A child that gave
            // no figures comes back as rate 0 and so fails its cap.
            if (cap > 0 && rate < cap * 0.97) worst++;
        }
        Console.WriteLine($"  load after {StartupBench.Load()}");
        return worst == 0 ? 0 : 1;
    }

    private static (double Rate, double Median, double P99) Spawn(int cap, float seconds, int w, int h, bool msaa)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo { FileName = self, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first among the arguments; a native launcher needs only the bench's own.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(PaceBench).Assembly.Location);
        foreach (var a in new[] { "pace", "--child", cap.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture),
            w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture), msaa ? "on" : "off" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the child process");
        var errors = new List<string>();
        // Stderr is drained on another thread while the loop below blocks on stdout; otherwise a
        // child that filled the stderr pipe would stall and neither side would move. The lock
        // guards the list between the two threads.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        p.BeginErrorReadLine();
        (double, double, double)? result = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            // Log lines on the same stream are skipped. "PACE 59.9 16.67 17.2" loses its first
            // five characters and splits into rate, median and p99.
            if (!line.StartsWith("PACE ", StringComparison.Ordinal)) continue;
            var f = line[5..].Split(' ');
            result = (double.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture));
        }
        // Without a timeout this also waits for the end of the redirected stderr, so the list is
        // complete before its tail is printed.
        p.WaitForExit();
        if (result == null)
        {
            lock (errors) foreach (var e in errors.TakeLast(12)) Console.Error.WriteLine("    " + e);
            Console.WriteLine($"  {cap,-6} the child printed nothing (exit {p.ExitCode})");
            return (0, 0, 0);
        }
        return result.Value;
    }

    /// <summary>Plays and prints the figures (before the window closes: a crash on the way out must not lose them).</summary>
    private static void Measure(int cap, float seconds, int w, int h, bool msaa)
    {
        string dir = Path.Combine(Path.GetTempPath(), "morvane-bench-pace-" + Environment.ProcessId + "-" + cap);
        try
        {
            // Cap 0 is raised to 1 to keep FrameRate positive; Uncapped below is what carries "no
            // cap".
            var options = new HostOptions { DataDir = dir, Scenes = GameScenes.Register, Mute = true, FrameRate = Math.Max(cap, 1) };
            using var host = new WindowHost(options, new WindowOptions { Width = w, Height = h, VSync = false, Uncapped = cap == 0, Title = "Morvane pace bench" });
            var engine = host.Engine;
            engine.Service<IWindowSettings>().Smoothing = msaa ? Morvane.Platform.Rendering.Smoothing.Msaa : Morvane.Platform.Rendering.Smoothing.Off;
            Driver.Prepare(engine, 10);
            engine.Start(SceneNames.Gameplay);
            AutoDriver.Attach(engine, 10);
            var clock = new Clocked(engine, 2f, seconds);
            // Has to be added before Run, which holds this thread until the clock asks to quit.
            engine.AddTicker(clock);
            host.Run();
            var times = clock.Frames.ToArray();
            var (median, p99) = Stats.Of(times);
            // The rate is frames over their summed time, not a mean of per-frame rates: 360 frames
            // adding up to 6000 ms give 60.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "PACE {0} {1} {2}", times.Length / (times.Sum() / 1000.0), median, p99));
            Console.Out.Flush();
        }
        finally
        {
            // The host is disposed on leaving the try block, so the window is closed before its
            // data directory goes. A failed delete is swallowed to keep the result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Records each host frame's real time after the warm-up, then asks the window to close.</summary>
    private sealed class Clocked(Engine engine, float warm, float seconds) : IRealTimeTicker
    {
        private double elapsed;
        public readonly List<double> Frames = new(4096);

        public void Tick(float realDelta)
        {
            elapsed += realDelta;
            // elapsed already includes this frame, so the first one kept is the frame that crosses
            // the warm-up mark. Seconds become milliseconds here.
            if (elapsed > warm) Frames.Add(realDelta * 1000.0);
            if (elapsed > warm + seconds) engine.RequestQuit();
        }
    }
}
