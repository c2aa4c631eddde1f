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
/// <para>
/// Either takes <c>--minutes M</c> (a time budget: the run stops there, wherever it is) and, instead of one seed,
/// <c>--seeds 1-8</c> or <c>--seeds 3,9,12</c>: each seed is a process of its own (its own data folder and memory
/// figures), at most <c>--parallel P</c> at a time (default: all of them, at most 8), and the totals of all are
/// printed at the end. <c>--frames</c> and <c>--rounds</c> are per seed.
/// </para>
/// </summary>
public sealed class SoakBench : IBenchmark
{
    public string Name => "soak";
    public string Description => "soak monkey --frames N | soak kill --rounds N; --seed S or --seeds 1-8 [--parallel P], --minutes M, --dir D";

    public int Run(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: soak monkey|kill|drive [options]"); return 2; }
        var o = Options(args[1..]);
        if (o.ContainsKey("seeds") && args[0] is "monkey" or "kill") return FanOut(args[0], args[1..], o);
        return args[0] switch
        {
            "monkey" => MonkeyRun(o),
            "kill" => KillLoop(o),
            "drive" => Drive(o),
            _ => Fail($"unknown soak '{args[0]}'"),
        };
    }

    /// <summary>
    /// Bad usage returns 2, which keeps it apart from 1, the result for a run that found something.
    /// </summary>
    private static int Fail(string message) { Console.Error.WriteLine(message); return 2; }

    private static Dictionary<string, string> Options(string[] args)
    {
        var o = new Dictionary<string, string>();
        // Arguments are read in pairs, so "--frames 5000" becomes frames = 5000. A repeated name
        // keeps its last value, and a name left at the end without a value is dropped.
        for (int i = 0; i + 1 < args.Length; i += 2) o[args[i].TrimStart('-')] = args[i + 1];
        return o;
    }

    /// <summary>
    /// Underscores are allowed, so 100_000 reads as 100000. A value that is not a number throws
    /// instead of using the fallback.
    /// </summary>
    private static long Number(Dictionary<string, string> o, string name, long fallback) =>
        o.TryGetValue(name, out var v) ? long.Parse(v.Replace("_", ""), CultureInfo.InvariantCulture) : fallback;

    /// <summary>The end of the time budget (<c>--minutes</c>), or null without one.</summary>
    private static DateTime? StopAt(Dictionary<string, string> o) =>
        o.TryGetValue("minutes", out var m) ? DateTime.UtcNow.AddMinutes(double.Parse(m, CultureInfo.InvariantCulture)) : null;

    private static string Folder(Dictionary<string, string> o, string kind) =>
        o.TryGetValue("dir", out var d) ? d : Path.Combine(Path.GetTempPath(), $"morvane-soak-{kind}-{Guid.NewGuid():N}");

    // ---- monkey ----

    private static int MonkeyRun(Dictionary<string, string> o)
    {
        // With a time budget and no frame count, the budget alone ends the run.
        long frames = Number(o, "frames", o.ContainsKey("minutes") ? long.MaxValue : 100_000);
        int seed = (int)Number(o, "seed", 1);
        string dir = Folder(o, "monkey");
        var sw = Stopwatch.StartNew();
        using var monkey = new Monkey(new MonkeyOptions
        {
            Seed = seed, Frames = frames, DataDir = dir, StopAt = StopAt(o),
            MemoryEvery = frames == long.MaxValue ? 1_000_000 : Math.Max(1000, frames / 20), TrailLength = (int)Number(o, "trail", 40),
            TrailState = o.ContainsKey("trail-state"),
        });
        var r = monkey.Run();
        Console.WriteLine($"soak monkey seed {seed}: {r}; {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result seed={seed} frames={r.Frames} exceptions={r.Exceptions} stuck={r.Stuck} memfirst={r.MemoryFirst / 1024} memlast={r.MemoryLast / 1024} memmax={r.MemoryMax / 1024} seconds={sw.Elapsed.TotalSeconds:F0}"));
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
        // Required: without --data-dir the lookup throws. KillLoop passes it with each start.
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
        // Must come before Run. The constructor has loaded the folder but the monkey has not acted
        // yet, so this is the state the previous kill left behind.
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
        var stopAt = StopAt(o);
        int round = 0;
        for (; round < rounds && (stopAt == null || DateTime.UtcNow < stopAt); round++)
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
        Console.WriteLine($"soak kill seed {seed}: {round} rounds, {acks} acknowledged saves, {violations} violations, {sw.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result seed={seed} rounds={round} acks={acks} violations={violations} seconds={sw.Elapsed.TotalSeconds:F0}"));
        if (!o.ContainsKey("dir")) TryDelete(dir);
        return violations == 0 ? 0 : 1;
    }

    // ---- several seeds ----

    /// <summary>"1-8", "3,9,12" or a mix ("1-4,9").</summary>
    private static List<int> Seeds(string spec)
    {
        var seeds = new List<int>();
        foreach (var part in spec.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int dash = part.IndexOf('-', 1);
            if (dash < 0) { seeds.Add(int.Parse(part, CultureInfo.InvariantCulture)); continue; }
            int from = int.Parse(part[..dash], CultureInfo.InvariantCulture), to = int.Parse(part[(dash + 1)..], CultureInfo.InvariantCulture);
            for (int s = from; s <= to; s++) seeds.Add(s);
        }
        return seeds;
    }

    /// <summary>
    /// One child process per seed, at most <c>--parallel</c> at a time, each the single-seed soak with the same
    /// options; each child's report is printed as it ends, then the totals. Exit 0 only when every seed found nothing.
    /// </summary>
    private static int FanOut(string kind, string[] args, Dictionary<string, string> o)
    {
        var seeds = Seeds(o["seeds"]);
        if (seeds.Count == 0) return Fail("--seeds: no seed given");
        int parallel = (int)Math.Clamp(Number(o, "parallel", Math.Min(seeds.Count, 8)), 1, seeds.Count);
        // What every child is given: the options less those that choose seeds, parallelism and the folder.
        var passed = new List<string>();
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i].TrimStart('-') is not ("seeds" or "seed" or "parallel" or "dir")) { passed.Add(args[i]); passed.Add(args[i + 1]); }
        var (exe, prefix) = Self();
        var sw = Stopwatch.StartNew();
        var results = new List<Dictionary<string, string>>();
        var gate = new object();
        using var slots = new SemaphoreSlim(parallel);
        Console.WriteLine($"soak {kind}: seeds {string.Join(",", seeds)}, {parallel} at a time, {string.Join(" ", passed)}");
        var tasks = seeds.Select(seed => Task.Run(async () =>
        {
            await slots.WaitAsync().ConfigureAwait(false);
            try
            {
                var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var p in prefix) psi.ArgumentList.Add(p);
                psi.ArgumentList.Add("soak");
                psi.ArgumentList.Add(kind);
                foreach (var p in passed) psi.ArgumentList.Add(p);
                psi.ArgumentList.Add("--seed");
                psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
                using var child = Process.Start(psi)!;
                var output = child.StandardOutput.ReadToEndAsync();
                var errors = child.StandardError.ReadToEndAsync();
                await child.WaitForExitAsync().ConfigureAwait(false);
                string text = await output.ConfigureAwait(false), err = await errors.ConfigureAwait(false);
                var result = text.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal)) is { } line
                    ? line[7..].Split(' ').Select(kv => kv.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1])
                    : new Dictionary<string, string> { ["seed"] = seed.ToString(CultureInfo.InvariantCulture), ["failed"] = $"exit {child.ExitCode}" };
                lock (gate)
                {
                    results.Add(result);
                    foreach (var l in text.Split('\n'))
                        if (l.Length > 0 && !l.StartsWith("result ", StringComparison.Ordinal)) Console.WriteLine($"[{seed}] {l}");
                    foreach (var l in err.Split('\n')) if (l.Length > 0) Console.WriteLine($"[{seed}] stderr: {l}");
                    if (result.ContainsKey("failed")) Console.WriteLine($"[{seed}] the soak itself failed ({result["failed"]})");
                }
            }
            finally
            {
                slots.Release();
            }
        })).ToArray();
        Task.WaitAll(tasks);

        long Sum(string key) => results.Sum(r => r.TryGetValue(key, out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : 0);
        bool broken = results.Any(r => r.ContainsKey("failed"));
        string time = $"{sw.Elapsed.TotalMinutes:F1} min";
        int code;
        if (kind == "monkey")
        {
            string memory = string.Join(", ", results.OrderBy(r => int.Parse(r["seed"], CultureInfo.InvariantCulture))
                .Where(r => r.ContainsKey("memfirst")).Select(r => $"{r["seed"]}: {r["memfirst"]}→{r["memlast"]} KB (max {r["memmax"]})"));
            Console.WriteLine($"soak monkey, {results.Count} seeds: {Sum("frames"):N0} frames, {Sum("exceptions")} exceptions, {Sum("stuck")} stuck states; " +
                              $"memory first→last by seed: {memory}; {time}");
            code = !broken && Sum("exceptions") == 0 && Sum("stuck") == 0 ? 0 : 1;
        }
        else
        {
            Console.WriteLine($"soak kill, {results.Count} seeds: {Sum("rounds"):N0} rounds, {Sum("acks"):N0} acknowledged saves, {Sum("violations")} violations; {time}");
            code = !broken && Sum("violations") == 0 ? 0 : 1;
        }
        if (broken) Console.WriteLine("some seeds did not finish their soak (see above)");
        return code;
    }

    /// <summary>The stored game keys in the monkey's snapshot form.</summary>
    private static string SnapshotOf(SettingsStore s)
    {
        // Must give the same keys, order and format as Monkey.Snapshot, because KillLoop compares
        // the two as plain strings.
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
        // Under dotnet the process path is the runtime itself, so the assembly has to come first
        // among the arguments, before "soak drive". The apphost needs no prefix.
        string dll = typeof(SoakBench).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? (process, [dll]) : (process, []);
    }

    private static void TryDelete(string dir)
    {
        // A folder that cannot be removed is left behind, so that cleaning up does not change the
        // result of the run.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
