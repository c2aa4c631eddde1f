/*
 * Walks the chosen legs of the screen tour, opening a new window host with its own temporary data
 * folder for each leg. At each stop it saves a numbered PNG, runs the overlap check on the same
 * driver and prints the result. The overlap total is a report only: the exit code stays 0 however
 * many are found.
 */
using Morvane.Game.Scenes;
using Morvane.Platform.Hosting;
using Morvane.Platform.Raylib;
using Morvane.Tours;

namespace Morvane.Bench;

/// <summary>
/// A picture of every stop of the screen tour (every screen and panel state a player reaches by clicks) in the real
/// window, with the layout check's findings for each stop printed beside it. Needs a display as big as the window.
/// </summary>
public sealed class TourShots : IBenchmark
{
    public string Name => "tourshots";
    public string Description => "screenshots of every stop of the screen tour (--out DIR --size WxH --ui-scale S --leg NAME|all); needs a display";

    public int Run(string[] args)
    {
        string outDir = "tour", size = "1280x720", scale = "auto", only = "all";
        // A flag given as the last argument has no value and is ignored; when a flag is repeated,
        // the last one wins.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--out") outDir = args[i + 1];
            if (args[i] == "--size") size = args[i + 1];
            if (args[i] == "--ui-scale") scale = args[i + 1];
            if (args[i] == "--leg") only = args[i + 1];
        }
        // "1280x720" gives 1280 and 720. The separator is a lower-case x, and a size without it
        // throws.
        var wh = size.Split('x');
        int w = int.Parse(wh[0]), h = int.Parse(wh[1]);
        int pct = scale == "auto" ? 0 : int.Parse(scale);
        Directory.CreateDirectory(outDir);
        int findings = 0;
        foreach (var leg in Tour.Legs)
        {
            // The filter is a comma-separated list matched exactly, case included, so an unknown
            // name just selects nothing.
            if (only != "all" && !only.Split(',').Contains(leg)) continue;
            var root = Path.Combine(Path.GetTempPath(), $"morvane-tourshots-{Environment.ProcessId}-{leg}");
            var options = Tour.Options(leg, root, w, h);
            using (var host = new WindowHost(options, new WindowOptions { Width = w, Height = h, Uncapped = true, VSync = false, Title = "Morvane tour" }))
            {
                var engine = host.Engine;
                host.Engine.Ui.ScalePercent = pct;
                var d = new TourDriver(engine, () => { engine.Frame(1f / 60); host.RenderOnly(); });
                int n = 0;
                foreach (var stop in Tour.Walk(d, leg))
                {
                    string file = Path.Combine(outDir, $"{leg}-{++n:00}-{Slug(stop)}.png");
                    host.ShowStats = d.ShowsStats;
                    host.RenderAndSave(file);
                    var problems = LayoutCheck.Overlaps(d);
                    findings += problems.Count;
                    Console.WriteLine($"{leg} {n:00} {stop}: {(problems.Count == 0 ? "clean" : problems.Count + " overlaps")}");
                    foreach (var p in problems) Console.WriteLine("    " + p);
                }
            }
            // The host is already disposed here, so its files are closed before the folder goes. A
            // failed delete only leaves a temporary folder behind.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine($"pictures in {Path.GetFullPath(outDir)}; {findings} overlaps in all");
        return 0;
    }

    /// <summary>
    /// "Shop: Page 2!" becomes "shop--page-2-", then "shop-page-2". Stops that end up with the same
    /// slug still get separate files, because the caller puts the stop number in front.
    /// </summary>
    private static string Slug(string s)
    {
        var chars = s.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray();
        var slug = new string(chars);
        while (slug.Contains("--")) slug = slug.Replace("--", "-");
        slug = slug.Trim('-');
        return slug.Length > 60 ? slug[..60] : slug;
    }
}
