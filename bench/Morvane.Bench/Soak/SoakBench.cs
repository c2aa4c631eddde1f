using System.Diagnostics;
using System.Globalization;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;
using Morvane.SoakPlayer;

namespace Morvane.Bench.Soak;

/// <summary>
/// Long runs that look for what short tests miss:
/// <c>soak monkey --frames N --seed S</c> (a seeded random player across every scene) and
/// <c>soak kill --rounds N --seed S</c> (a real game process killed at random while it plays, then every stored
/// invariant checked). Exit 0 only when nothing was found.
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "soak monkey --frames N --seed S | soak kill --rounds N --seed S [--dir D]";

    public int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: soak monkey|kill|drive [options]"); return 2; }
        var o = Options(args[1..]);
        return args[0] switch
        {
            "monkey" => MonkeyRun(o),
            "kill" => KillLoop(o),
            "drive" => Drive(o),
            _ => Fail($"unknown soak '{args[0]}'"),
        };
    }

    private static int Fail(string message) { Console.Error.WriteLine(message); return 2; }

    private static Dictionary<string, string> Options(string[] args)
    {
        var o = new Dictionary<string, string>();
        for (int i = 0; i + 1 < args.Length; i += 2) o[args[i].TrimStart('-')] = args[i + 1];
        return o;
    }

    private static long Number(Dictionary<string, string> o, string name, long fallback) =>
        o.TryGetValue(name, out var v) ? long.Parse(v.Replace("_", ""), CultureInfo.InvariantCulture) : fallback;

    private static string Folder(Dictionary<string, string> o, string kind) =>
        o.TryGetValue("dir", out var d) ? d : Path.Combine(Path.GetTempPath(), $"morvane-soak-{kind}-{Guid.NewGuid():N}");

    // ---- monkey ----

    private static int MonkeyRun(Dictionary<string, string> o)
    {
        long frames = Number(o, "frames", 100_000);
        int seed = (int)Number(o, "seed", 1);
        string dir = Folder(o, "monkey");
        var sw = Stopwatch.StartNew();
        using var monkey = new Monkey(new MonkeyOptions
        {
            Seed = seed, Frames = frames, DataDir = dir, MemoryEvery = Math.Max(1000, frames / 20), TrailLength = (int)Number(o, "trail", 40),
            TrailState = o.ContainsKey("trail-state"),
        });
        var r = monkey.Run();
        Console.WriteLine($"soak monkey seed {seed}: {r}; {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine("frames per scene: " + string.Join(", ", r.FramesPerScene.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine("memory (frame: KB): " + string.Join(", ", r.Memory.Select(m => $"{m.Frame}: {m.Bytes / 1024}")));
        foreach (var e in r.ExceptionLines) Console.WriteLine("  exception: " + e);
        foreach (var s in r.StuckPlaces) Console.WriteLine("  stuck: " + s);
        if (!o.ContainsKey("dir")) TryDelete(dir);
        return r.Exceptions == 0 && r.Stuck == 0 ? 0 : 1;
    }

    // ---- kill loop ----

    /// <summary>The child: the real game on the headless host, played by the monkey, saying what it saved.</summary>
    private static int Drive(Dictionary<string, string> o)
    {
        var dir = o["data-dir"];
        int seed = (int)Number(o, "seed", 1);
        var output = Console.Out;
        using var monkey = new Monkey(new MonkeyOptions
        {
            Seed = seed, Frames = long.MaxValue, DataDir = dir, KeepProgress = true, FinishLevels = true,
            MemoryEvery = long.MaxValue,
            // The store has saved before the write returned, so what is printed here is on disk.
            Saved = snapshot => { output.Write("ack " + snapshot + "\n"); output.Flush(); },
        });
        output.Write("ready " + Monkey.Snapshot(monkey.Host) + "\n");
        output.Flush();
        monkey.Run();
        return 0;
    }

    private static int KillLoop(Dictionary<string, string> o)
    {
        int rounds = (int)Number(o, "rounds", 100);
        int seed = (int)Number(o, "seed", 1);
        string dir = Folder(o, "kill");
        Directory.CreateDirectory(dir);
        var rng = new Random(seed);
        int violations = 0, acks = 0;
        string? lastAck = null;
        var sw = Stopwatch.StartNew();
        var (exe, prefix) = Self();
        for (int round = 0; round < rounds; round++)
        {
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var p in prefix) psi.ArgumentList.Add(p);
            foreach (var p in new[] { "soak", "drive", "--data-dir", dir, "--seed", (seed * 100_003 + round).ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(p);
            using var child = Process.Start(psi)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var lines = new List<string>();
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(line);
            });
            // Wait for the start (which loaded the folder), then kill at a random moment of play.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until) { lock (lines) if (lines.Count > 0) break; Thread.Sleep(5); }
            Thread.Sleep(rng.Next(50, 2500));
            try { child.Kill(); } catch (InvalidOperationException) { }
            child.WaitForExit();
            reader.Wait(5000);

            string? previousDisk = lastAck;
            string? ready = null;
            lock (lines)
            {
                foreach (var l in lines)
                {
                    // Only whole lines count: the last one may have been cut by the kill.
                    if (l.StartsWith("ready ", StringComparison.Ordinal)) ready = l[6..];
                    else if (l.StartsWith("ack ", StringComparison.Ordinal)) { lastAck = l[4..]; acks++; }
                }
            }
            var problems = new List<string>();
            if (ready == null) problems.Add("the game never started");
            else if (previousDisk != null && ready != previousDisk) problems.Add($"the game started from '{ready}', not from what was on disk: '{previousDisk}'");

            var log = new Log();
            var store = new SettingsStore(dir, log);
            if (store.LoadResult is not (SettingsLoadResult.Main or SettingsLoadResult.Backup) && lastAck != null)
                problems.Add($"settings did not load: {store.LoadResult}");
            foreach (var l in log.Lines) if (l.Level != LogLevel.Info) problems.Add("store: " + l.Text);
            if (Directory.GetFileSystemEntries(dir, "*.broken-*").Length > 0) problems.Add("a damaged settings file was moved aside");
            string disk = SnapshotOf(store);
            problems.AddRange(StoredInvariants.Check(disk, lastAck));
            lastAck = disk;   // the next round starts from what is on disk

            if (problems.Count > 0)
            {
                violations += problems.Count;
                Console.WriteLine($"round {round}: " + string.Join("; ", problems));
            }
            if ((round + 1) % 50 == 0)
                Console.WriteLine($"  {round + 1} rounds, {acks} acknowledged saves, {violations} violations, {sw.Elapsed.TotalSeconds:F0} s; on disk: {disk}");
        }
        Console.WriteLine($"soak kill seed {seed}: {rounds} rounds, {acks} acknowledged saves, {violations} violations, {sw.Elapsed.TotalSeconds:F0} s");
        if (!o.ContainsKey("dir")) TryDelete(dir);
        return violations == 0 ? 0 : 1;
    }

    /// <summary>The stored game keys in the monkey's snapshot form.</summary>
    private static string SnapshotOf(SettingsStore s)
    {
        var parts = new List<string>();
        foreach (var k in Monkey.GameKeys)
        {
            if (!s.HasKey(k)) continue;
            parts.Add(k == Game.State.SettingsKeys.Firstdate ? $"{k}={s.GetString(k)}" : $"{k}={s.GetInt(k)}");
        }
        return string.Join(";", parts);
    }

    /// <summary>How to start this program again: the apphost, or dotnet with this assembly.</summary>
    private static (string Exe, string[] Prefix)Self()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        string dll = typeof(SoakBench).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? (process, [dll]) : (process, []);
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
