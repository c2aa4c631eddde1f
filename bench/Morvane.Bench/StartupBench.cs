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
/// the floor program (a window opened, cleared once and presented) in the same run, alternating.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to first frame in fresh processes; --window compares with the floor program; --runs N";

    public int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--child") return Child(args[1]);
        int runs = 7;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length) runs = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        bool window = Array.IndexOf(args, "--window") >= 0;

        // Two floors: a window opened as plainly as raylib can, and one opened with the game's own context (4x
        // multisampling, vsync asked for): the game cannot show a frame sooner than the second.
        var modes = window ? new[] { "headless", "window", "floor", "floor-game" } : new[] { "headless" };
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
        if (!window) return 0;
        double game = Stats.Of(wall["window"].ToArray()).Median;
        double plain = game / Stats.Of(wall["floor"].ToArray()).Median;
        double same = game / Stats.Of(wall["floor-game"].ToArray()).Median;
        Console.WriteLine($"  window / floor {plain:F2}; window / floor with the game's context {same:F2} (goal <= 2.0)");
        return same <= 2.0 ? 0 : 1;
    }

    internal static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; } catch (IOException) { return "?"; }
    }

    /// <summary>Runs one child; wall time from just before the process starts to its first-frame line.</summary>
    private static (double Wall, double Own) Spawn(string mode)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo { FileName = self, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add("startup");
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(mode);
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
                        : Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint | Raylib_cs.ConfigFlags.VSyncHint);
                    InitWindow(1280, 720, "Morvane startup floor");
                    BeginDrawing();
                    ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                    EndDrawing();
                    Report(main);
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
