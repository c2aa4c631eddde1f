using System.Diagnostics;
using System.Globalization;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;
using static Raylib_cs.Raylib;

namespace Morvane.Bench;

/// <summary>
/// The game's own start-up, from process start to the first frame, each sample in a fresh process (the runtime, the
/// JIT and the content caches start cold as they do for a player). Headless: host made, main menu started, its first
/// frame run. With --window (needs a display): the same path the game takes, to the first presented frame, against
/// the floor program (a window opened, cleared once and presented) in the same run, alternating. With --program PATH
/// the published game itself is started (its log says when its first frame was shown) beside the same floors, and
/// with --rss its memory in level 13 is read against a bare raylib window's.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to first frame in fresh processes; --window compares with the floor program; --program PATH times a published build; --rss its memory in a level; --runs N";

    public int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--child") return Child(args[1]);
        int runs = 7;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length) runs = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        bool window = Array.IndexOf(args, "--window") >= 0;
        int pi = Array.IndexOf(args, "--program");
        program = pi >= 0 && pi + 1 < args.Length ? Path.GetFullPath(args[pi + 1]) : null;
        if (program != null && Array.IndexOf(args, "--rss") >= 0) return Memory(runs);

        // Two floors: a window opened as plainly as raylib can, and one opened with the game's own context (vsync
        // asked for, no multisampling: the game smooths its 3D view off screen): the game cannot show a frame sooner
        // than the second.
        var modes = program != null ? new[] { "program", "floor", "floor-game" }
            : window ? new[] { "headless", "window", "floor", "floor-game" } : new[] { "headless" };
        var wall = modes.ToDictionary(m => m, _ => new List<double>());
        var inside = modes.ToDictionary(m => m, _ => new List<double>());
        for (int i = 0; i < runs; i++)
            foreach (var m in modes)   // alternating, so a change in machine load hits every mode alike
            {
                var (w, own) = Spawn(m);
                wall[m].Add(w); inside[m].Add(own);
            }
        Console.WriteLine($"startup, {runs} fresh processes each (process start to end of first frame, median ms; load {Load()}):");
        foreach (var m in modes)
        {
            var (med, _) = Stats.Of(wall[m].ToArray());
            var (own, _) = Stats.Of(inside[m].ToArray());
            Console.WriteLine($"  {m,-9} {med,8:F0}   (min {wall[m].Min(),6:F0}, max {wall[m].Max(),6:F0}; Main to first frame {own:F0})");
        }
        if (!window && program == null) return 0;
        double game = Stats.Of(wall[program != null ? "program" : "window"].ToArray()).Median;
        double plain = game / Stats.Of(wall["floor"].ToArray()).Median;
        double same = game / Stats.Of(wall["floor-game"].ToArray()).Median;
        string what = program != null ? "program" : "window";
        Console.WriteLine($"  {what} / floor {plain:F2}; {what} / floor with the game's context {same:F2} (goal <= {(program != null ? 1.5 : 2.0):F1})");
        return same <= (program != null ? 1.5 : 2.0) ? 0 : 1;
    }

    private static string? program;

    /// <summary>
    /// Resident memory of the published game in play (level 13, ten seconds after its first frame) against a bare
    /// raylib window (opened and presenting frames) in the same run, alternating; medians in MB.
    /// </summary>
    private static int Memory(int runs)
    {
        var game = new List<double>(); var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            game.Add(ResidentOf("program-level"));
            bare.Add(ResidentOf("bare"));
        }
        double g = Stats.Of(game.ToArray()).Median, b = Stats.Of(bare.ToArray()).Median;
        Console.WriteLine($"memory, {runs} fresh processes each (RSS after 10 s; load {Load()}): game in level 13 {g:F0} MB (min {game.Min():F0}, max {game.Max():F0}), bare raylib window {b:F0} MB; ratio {g / b:F2} (goal <= 1.5)");
        return g / b <= 1.5 ? 0 : 1;
    }

    private static double ResidentOf(string mode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-startup", Guid.NewGuid().ToString("N"));
        using var p = Process.Start(Start(mode, dir)) ?? throw new InvalidOperationException("could not start the child process");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (mode == "program-level") WaitForFirstFrame(p, dir);
            Thread.Sleep(10_000);
            if (p.HasExited) throw new InvalidOperationException($"the {mode} child ended early (exit {p.ExitCode})");
            foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            throw new InvalidOperationException("no VmRSS for the child");
        }
        finally
        {
            try { p.Kill(entireProcessTree: true); p.WaitForExit(); } catch (InvalidOperationException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The published game writes one line to its log once its first frame is on screen.</summary>
    private static void WaitForFirstFrame(Process p, string dir)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < 60)
        {
            if (p.HasExited) throw new InvalidOperationException($"the game ended before its first frame (exit {p.ExitCode})");
            foreach (var log in Directory.Exists(dir) ? Directory.GetFiles(dir, "*.log") : [])
            {
                try
                {
                    using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    using var r = new StreamReader(f);
                    if (r.ReadToEnd().Contains("First frame shown", StringComparison.Ordinal)) return;
                }
                catch (IOException) { }
            }
            Thread.Sleep(1);
        }
        throw new InvalidOperationException("the game showed no first frame within a minute");
    }

    private static ProcessStartInfo Start(string mode, string dir)
    {
        ProcessStartInfo psi;
        if (mode is "program" or "program-level")
        {
            psi = new ProcessStartInfo { FileName = program!, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dir);
            psi.ArgumentList.Add("--mute");
            if (mode == "program-level") { psi.ArgumentList.Add("--level"); psi.ArgumentList.Add("13"); }
            return psi;
        }
        var self = Environment.ProcessPath ?? "dotnet";
        psi = new ProcessStartInfo { FileName = self, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add("startup");
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
        return psi;
    }

    internal static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch (IOException) { return "?"; }
    }

    /// <summary>Runs one child; wall time from just before the process starts to its first-frame line.</summary>
    private static (double Wall, double Own) Spawn(string mode)
    {
        if (mode == "program") return SpawnProgram();
        var psi = Start(mode, "");
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the child process");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double wallMs = -1, own = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith("FIRST ", StringComparison.Ordinal)) continue;
            wallMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            own = double.Parse(line[6..], CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        if (wallMs < 0) throw new InvalidOperationException($"the {mode} child printed no first frame (exit {p.ExitCode})");
        return (wallMs, own);
    }

    /// <summary>The published game, from just before its process starts to its first-frame line in the log.</summary>
    private static (double Wall, double Own) SpawnProgram()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-startup", Guid.NewGuid().ToString("N"));
        var psi = Start("program", dir);
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            WaitForFirstFrame(p, dir);
            double wallMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            return (wallMs, wallMs);
        }
        finally
        {
            try { p.Kill(entireProcessTree: true); p.WaitForExit(); } catch (InvalidOperationException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Child(string mode)
    {
        var main = Stopwatch.StartNew();
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-startup", Guid.NewGuid().ToString("N"));
        try
        {
            switch (mode)
            {
                case "headless":
                {
                    using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register });
                    host.Start(SceneNames.MainMenu);
                    host.Step();
                    Report(main);
                    break;
                }
                case "window":
                {
                    // What the game's Main does, up to its first presented frame.
                    _ = Game.Content.ContentWarmup.StartPainting();
                    using var host = new WindowHost(new HostOptions { AppName = Game.State.ids.GAME_FULLNAME, DataDir = dir, ConsentRegion = ConsentRegion.Eea, Scenes = GameScenes.Register, Mute = true }, new WindowOptions { Title = "Morvane startup bench" });
                    host.Engine.Start(SceneNames.MainMenu);
                    host.Engine.Frame(1f / 60);
                    host.RenderOnly();
                    Report(main);
                    break;
                }
                case "floor":
                case "floor-game":
                {
                    SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
                    SetConfigFlags(mode == "floor" ? Raylib_cs.ConfigFlags.ResizableWindow
                        : Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
                    InitWindow(1280, 720, "Morvane startup floor");
                    BeginDrawing();
                    ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    EndDrawing();
                    Report(main);
                    CloseWindow();
                    break;
                }
                case "bare":
                {
                    // A bare raylib window at work: what any program showing one pays in memory.
                    SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
                    SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
                    InitWindow(1280, 720, "Morvane bare window");
                    SetTargetFPS(60);
                    while (!WindowShouldClose())
                    {
                        BeginDrawing();
                        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                        EndDrawing();
                    }
                    CloseWindow();
                    break;
                }
                default: return 2;
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Report(Stopwatch main)
    {
        Console.WriteLine("FIRST " + main.Elapsed.TotalMilliseconds.ToString("F2", CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
