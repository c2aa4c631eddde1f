/*
 * Measures a cold content build by starting this same program again as a child for each sample.
 * Without --once, Run launches pairs of children, one building the music inline and one leaving it
 * to the background, and prints medians for both. With --once, the process is such a child: it
 * warms the kit a single time and prints one RESULT line, which Child parses back into numbers.
 * The order of values on that line is shared by Once, Child and Report.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Game.Content;
using Morvane.Platform.Hosting;

namespace Morvane.Bench;

/// <summary>
/// Start-up cost of the content kit: every prefab mesh, sprite, sound and both music loops, built cold. Each sample runs
/// in a fresh process, because the kit caches everything for the life of the process (and the JIT warms up too).
/// Goal: the whole kit under 300 ms.
/// </summary>
public sealed class ContentBench : IBenchmark
{
    public string Name => "content";
    public string Description => "cold build of the whole content kit in fresh processes (goal < 300 ms); --runs N";

    public int Run(string[] args)
    {
        // Checked before anything else, because a child that went on past this point would start
        // children of its own.
        if (Array.IndexOf(args, "--once") >= 0) return Once(Array.IndexOf(args, "--music-inline") >= 0);
        int runs = 5;
        int at = Array.IndexOf(args, "--runs");
        // At least one run is kept, since Report reads rows[0]: "--runs 0" runs once. A value that
        // is not a whole number throws.
        if (at >= 0 && at + 1 < args.Length) runs = Math.Max(1, int.Parse(args[at + 1], CultureInfo.InvariantCulture));

        var inline = new List<double[]>(); var background = new List<double[]>();
        for (int i = 0; i < runs; i++)
        {
            // The two modes alternate, so a change in machine load during the run falls on both.
            inline.Add(Child("--music-inline"));
            background.Add(Child(""));
        }
        Report("waiting for the music too", inline);
        Report("music left to finish in the background", background);
        // Column 0 is the blocking time, and only the inline-music rows decide the exit code. A
        // median of exactly 300 ms fails.
        double[] totals = inline.ConvertAll(r => r[0]).ToArray();
        bool ok = Stats.Of(totals).Median < 300;
        Console.WriteLine(ok ? "content: within the 300 ms goal" : "content: OVER the 300 ms goal");
        return ok ? 0 : 1;
    }

    private static void Report(string title, List<double[]> rows)
    {
        // Same order as the first six values of the RESULT line; columns 6 and 7 hold the mesh and
        // triangle counts.
        string[] names = ["blocking", "models", "sprites", "sounds", "music", "all-ready"];
        Console.WriteLine($"{title}, {rows.Count} fresh processes (median ms):");
        for (int c = 0; c < names.Length; c++)
        {
            var col = rows.ConvertAll(r => r[c]).ToArray();
            var (median, _) = Stats.Of(col);
            Console.WriteLine($"  {names[c],-10} {median,8:F1}   (min {col.Min(),7:F1}, max {col.Max(),7:F1})");
        }
        Console.WriteLine($"  meshes {rows[0][6]:F0}, triangles {rows[0][7]:F0}");
    }

    private static double[] Child(string extra)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        psi.FileName = self;
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first among the arguments. A native launcher needs only the benchmark's own arguments.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ContentBench).Assembly.Location);
        psi.ArgumentList.Add("content");
        psi.ArgumentList.Add("--once");
        if (extra.Length > 0) psi.ArgumentList.Add(extra);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the child process");
        // Drained before waiting: a child that filled the pipe would block on its write while the
        // parent waited for its exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The prefix is seven characters long, hence the slice from 7, and Trim drops a carriage
        // return left by the split. "RESULT 12.50 3.00" becomes 12.5 and 3.
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("RESULT ", StringComparison.Ordinal))
                return Array.ConvertAll(line[7..].Trim().Split(' '), s => double.Parse(s, CultureInfo.InvariantCulture));
        throw new InvalidOperationException("child printed no result:\n" + output);
    }

    private static int Once(bool musicInline)
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = r => r.Add("Empty", _ => { }) });
        // The host starts before the stopwatch, so engine start-up is not charged to the kit.
        host.Start("Empty");
        var sw = Stopwatch.StartNew();
        var report = ContentKit.Warm(musicInBackground: !musicInline);
        double blocking = report.TotalMs;
        // Waits for the music in either mode, so the wall time read next covers the whole kit even
        // when Warm returned early.
        Morvane.Game.Content.Audio.SoundKit.PrepareMusic().GetAwaiter().GetResult();
        double wall = sw.Elapsed.TotalMilliseconds;
        host.Step(1);
        var f = CultureInfo.InvariantCulture;
        // Invariant formatting matches the invariant parse in Child, whatever the machine's
        // locale.
        Console.WriteLine("RESULT " + string.Join(' ', new[] { blocking, report.ModelsMs, report.SpritesMs, report.SoundsMs, report.MusicMs, wall, report.Meshes, report.Triangles }
            .Select(v => v.ToString("F2", f))));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return 0;
    }
}
