/*
 * Times levels and screens by stepping the game frame by frame, first without a window and, when
 * asked, again inside one. Run reads the arguments, warms the runtime up and has Headless build
 * one Row per target; Window then fills the remaining columns of those same rows, so it has to
 * come second. Driver brings a scene to the state worth timing and reports when a level has
 * dropped out of play, which aborts the run. The static fields carry options from Run to Window
 * and Print, and Window leaves its picture settings in one of them for the report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;
using Morvane.Platform.Raylib;
using Morvane.Game.Scenes;

namespace Morvane.Bench;

/// <summary>
/// Every level (in play: objective confirmed, ad closed, timer running) and every front-end screen, headless and
/// under a display. Headless: frame median and p99, bytes allocated per steady frame, scene load. With --window:
/// the rendered frame (render and present; the engine frame is the headless figure) with draw calls, triangles and
/// RSS, against the two references in the same run, alternating in short blocks — the clear-and-swap floor and the
/// naive drawing of the same meshes (one DrawMesh each, the same UI) — and the ratios. A table, and JSON with --json.
/// </summary>
public sealed class LevelsBench : IBenchmark
{
    public string Name => "levels";
    public string Description => "every level and screen: headless frame, bytes, load; --window: rendered vs floor and naive; --json PATH --only 13,6 --size WxH --shots DIR --smoothing auto|off|fxaa|msaa (--no-msaa) --scale auto|50..100 --parts";

    private static readonly string[] Screens = [SceneNames.MainMenu, SceneNames.CharacterSelection, SceneNames.LevelSelection];
    /// <summary>
    /// Frames one way of drawing gets before the next takes its turn. With 600 frames there are 30
    /// rounds, so a slow drift in machine load falls on the compared figures alike.
    /// </summary>
    private const int Block = 20;
    private static bool parts;
    private static Smoothing? smoothing;
    private static int? scale;
    /// <summary>
    /// Stays empty unless Window runs, and goes into the JSON either way.
    /// </summary>
    private static string picture = "";

    /// <summary>
    /// Headless fills the plain numbers. The nullable ones stay null without --window, and the NoUi
    /// ones also without --parts; arithmetic on them then gives null instead of a false zero. The
    /// property names are the JSON keys, so renaming one changes the written file.
    /// </summary>
    public sealed class Row
    {
        /// <summary>
        /// Holds "level 13" for a level and the bare scene name for a screen. Window cuts the
        /// prefix off again and Print filters on it, so the three must agree on the format.
        /// </summary>
        public string Target { get; set; } = "";
        public double LoadMs { get; set; }
        public double HeadlessMedianMs { get; set; }
        public double HeadlessP99Ms { get; set; }
        public double BytesPerFrame { get; set; }
        public double? RenderMedianMs { get; set; }
        public double? RenderP99Ms { get; set; }
        public double? FloorMedianMs { get; set; }
        public double? NaiveMedianMs { get; set; }
        public double? VsFloor { get; set; }
        public double? VsNaive { get; set; }
        public int? DrawCalls { get; set; }
        public int? NaiveDrawCalls { get; set; }
        public int? Triangles { get; set; }
        public int? NaiveTriangles { get; set; }
        public double? RssMb { get; set; }
        public double? WindowLoadMs { get; set; }
        public double? RenderNoUiMs { get; set; }
        public double? NaiveNoUiMs { get; set; }
        /// <summary>Processor time of the whole process (the renderer's threads included) per frame: work done, which a loaded machine blurs less than wall time.</summary>
        public double? RenderCpuMs { get; set; }
        /// <summary>
        /// Covers the engine's frame as well as the drawing, unlike the millisecond columns, which
        /// time the drawing alone.
        /// </summary>
        public double? FloorCpuMs { get; set; }
        public double? RenderNoUiCpuMs { get; set; }
        public double? VsFloorCpu { get; set; }
        /// <summary>The 3D view's resolution in percent when the frames were timed.</summary>
        public int? Scale { get; set; }
    }

    public int Run(string[] args)
    {
        bool window = args.Contains("--window");
        parts = args.Contains("--parts");
        // --no-msaa wins over --smoothing. Null means neither was given, and Window then leaves
        // the setting as it finds it.
        smoothing = args.Contains("--no-msaa") ? Smoothing.Off : StrArg(args, "--smoothing") is { } sm ? Enum.Parse<Smoothing>(sm, ignoreCase: true) : null;
        scale = StrArg(args, "--scale") is { } sc ? (sc == "auto" ? RenderQuality.AutoScale : int.Parse(sc, CultureInfo.InvariantCulture)) : null;
        int frames = IntArg(args, "--frames", 600), warm = IntArg(args, "--warmup", 300);
        string? json = StrArg(args, "--json"), shots = StrArg(args, "--shots"), only = StrArg(args, "--only");
        var (w, h) = (1280, 720);
        // "1920x1080" splits into 1920 and 1080.
        if (StrArg(args, "--size") is { } size) { var p = size.Split('x'); w = int.Parse(p[0], CultureInfo.InvariantCulture); h = int.Parse(p[1], CultureInfo.InvariantCulture); }

        var targets = new List<string>();
        // Entries of --only are taken as written: digits mean a level, anything else is used as a
        // scene name. Without it the list is the three screens and levels 0 to 29, 33 targets in
        // all.
        if (only != null) targets.AddRange(only.Split(','));
        else { targets.AddRange(Screens); for (int i = 0; i < 30; i++) targets.Add(i.ToString(CultureInfo.InvariantCulture)); }

        // The process id keeps two benches running at once out of each other's data.
        var root = Path.Combine(Path.GetTempPath(), "morvane-bench-levels-" + Environment.ProcessId);
        string loadBefore = StartupBench.Load();
        var rows = new List<Row>();
        try
        {
            WarmUp(root);
            // A target that fails its check throws here, which skips the table and the JSON but
            // still runs the cleanup below.
            foreach (var t in targets) rows.Add(Headless(root, t, frames, warm));
            if (window) Window(root, rows, frames, warm, w, h, shots);
        }
        finally
        {
            // A file still held open must not hide the results, or replace the exception that is
            // already on its way out.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }

        string loadAfter = StartupBench.Load();
        Print(rows, window, w, h, frames, loadBefore, loadAfter);
        if (json != null)
        {
            var doc = new { when = DateTime.UtcNow, size = $"{w}x{h}", picture, frames, warmup = warm, loadBefore, loadAfter, rows };
            File.WriteAllText(json, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
            Console.WriteLine($"written {json}");
        }
        return 0;
    }

    /// <summary>
    /// The value is whatever follows the first occurrence of the flag. A missing flag, or one
    /// standing last, gives the fallback.
    /// </summary>
    private static int IntArg(string[] a, string name, int fallback) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? int.Parse(a[i + 1], CultureInfo.InvariantCulture) : fallback; }
    private static string? StrArg(string[] a, string name) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : null; }

    /// <summary>
    /// NumberStyles.None accepts bare digits, so "7" is a level while "-7" or " 7" counts as a
    /// scene name.
    /// </summary>
    private static int? LevelOf(string target) => int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    /// <summary>
    /// Levels share one scene; which of them gets played is settled by the Driver.Prepare call made
    /// before the scene loads.
    /// </summary>
    private static string SceneOf(string target) => LevelOf(target) != null ? SceneNames.Gameplay : target;

    /// <summary>Past the runtime's tiered re-compilation before anything is timed: a level played for a minute.</summary>
    private static void WarmUp(string root)
    {
        using var host = NewHost(root);
        Driver.Prepare(host.Engine, 13);
        host.Start(SceneNames.Gameplay);
        new Driver(host.Engine, () => host.Step()).IntoPlay();
        host.Step(3000);
    }

    /// <summary>The menu's first entry fills its loading bar before the menu shows: measure the menu, not that.</summary>
    private static void WaitForMenu(Driver play, string target)
    {
        // Gives up after a bound of 1200 and throws, so a menu stuck on its loading bar cannot
        // pass for a measured one.
        if (target == SceneNames.MainMenu && !play.RunUntil(() => play.IsClickable("MainCanvas/PlayButton"), 1200))
            throw new InvalidOperationException("the main menu never offered Play");
    }

    /// <summary>
    /// A fresh folder per host keeps what one run saved from changing how the next one starts.
    /// </summary>
    private static HeadlessHost NewHost(string root) =>
        new(new HostOptions { DataDir = Path.Combine(root, Guid.NewGuid().ToString("N")), Scenes = GameScenes.Register });

    /// <summary>
    /// Loads the target three times on new hosts for the load figure, then plays on with the last
    /// host for the frame figures. Levels must still be in play after the last sample, or the row
    /// is rejected.
    /// </summary>
    private static Row Headless(string root, string target, int frames, int warm)
    {
        var row = new Row { Target = LevelOf(target) is int n ? "level " + n : target };
        // With three loads the median drops a single slow one, such as the first to read the files
        // from disk.
        var loads = new double[3];
        HeadlessHost? host = null;
        for (int i = 0; i < loads.Length; i++)
        {
            host?.Dispose();
            host = NewHost(root);
            Driver.Prepare(host.Engine, LevelOf(target));
            // The clock starts after the host is built and prepared, so the figure covers starting
            // the scene and its first step.
            long t0 = Stopwatch.GetTimestamp();
            host.Start(SceneOf(target));
            host.Step();
            loads[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        row.LoadMs = Stats.Of(loads).Median;
        using (host)
        {
            var play = new Driver(host!.Engine, () => host.Step());
            if (LevelOf(target) != null) play.IntoPlay();
            else WaitForMenu(play, target);
            // Untimed frames let the scene settle, so one-off allocations and first uses stay out
            // of the steady figures.
            host.Step(warm);
            var samples = new double[frames];
            int fixedSteps = 0;
            // Counts this thread's allocations alone. The sample array is created before this
            // reading, so it does not show up in the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                fixedSteps += host.Engine.LastFixedSteps;
            }
            // The cast keeps fractions: 300 bytes over 600 frames come out as 0.5, not 0.
            row.BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            // A level that ended or stood still would give flatteringly cheap frames. Zero fixed
            // steps over the whole sample exposes a frozen simulation even when the driver sees
            // nothing wrong.
            if (LevelOf(target) != null && (play.WhyNotInPlay() ?? (fixedSteps == 0 ? "no fixed steps" : null)) is { } why)
                throw new InvalidOperationException($"{row.Target} was not in play while measured: {why}");
            (row.HeadlessMedianMs, row.HeadlessP99Ms) = Stats.Of(samples);
        }
        return row;
    }

    /// <summary>
    /// Takes all rows through one window and one engine, changing scenes between them. For each row
    /// it times the game's renderer, the floor and the naive drawing in turns, and writes medians,
    /// ratios and counts back into the Row that Headless made.
    /// </summary>
    private static void Window(string root, List<Row> rows, int frames, int warm, int w, int h, string? shots)
    {
        var options = new HostOptions { DataDir = Path.Combine(root, "window"), Scenes = GameScenes.Register, Mute = true };
        // With a frame cap or vertical sync the waiting would swamp the drawing time and pull the
        // ratios towards 1.
        using var host = new WindowHost(options, new WindowOptions { Width = w, Height = h, Uncapped = true, VSync = false, Title = "Morvane levels bench" });
        // Declared after the host so that it is disposed before it: its meshes and shader have to
        // be released while the window's graphics context still exists.
        using var naive = new NaiveWorld();
        var engine = host.Engine;
        var settings = engine.Service<IWindowSettings>();
        if (smoothing is { } sm) settings.Smoothing = sm;
        if (scale is { } sc) settings.RenderScale = sc;
        picture = $"{settings.Renderer}: smoothing {settings.Smoothing} ({settings.SmoothingInUse}), 3D resolution {(settings.RenderScale == 0 ? "auto" : settings.RenderScale + "%")}";
        // The three frame functions advance the engine by the same 1/60 s and differ in the
        // drawing alone, so the game moves on equally whichever is used.
        void HostFrame() { engine.Frame(1f / 60); host.RenderOnly(); }
        void NaiveFrame() { engine.Frame(1f / 60); host.RenderWith(naive.Draw); }
        void FloorFrame() { engine.Frame(1f / 60); WindowHost.RenderFloor(); }
        var play = new Driver(engine, HostFrame);
        Driver.Prepare(engine, null);
        engine.Start(SceneNames.MainMenu);
        play.Step(60);
        if (shots != null) Directory.CreateDirectory(shots);

        foreach (var row in rows)
        {
            // Undoes the label: "level 13" becomes "13" again, and a scene name passes through.
            string target = row.Target.StartsWith("level ", StringComparison.Ordinal) ? row.Target[6..] : row.Target;
            Driver.Prepare(engine, LevelOf(target));
            long t0 = Stopwatch.GetTimestamp();
            engine.Scenes.LoadScene(SceneOf(target));
            HostFrame();   // the load applies at the end of this frame
            HostFrame();   // the new scene's first frame, drawn
            row.WindowLoadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (LevelOf(target) != null)
            {
                // Saves a picture of where the level got stuck to the temp folder, then rethrows
                // so the run still fails.
                try { play.IntoPlay(); }
                catch (InvalidOperationException) { host.RenderAndSave(Path.Combine(Path.GetTempPath(), "morvane-levels-bench-stuck.png")); throw; }
            }
            else WaitForMenu(play, target);
            // The list of renderers is taken once per row, when the scene is complete. Uploading
            // the meshes here also keeps that cost out of the timed frames.
            naive.Collect(engine);
            // Rotates through the three ways of drawing, so 300 warm-up frames give each 100.
            for (int i = 0; i < warm; i++) { if (i % 3 == 0) HostFrame(); else if (i % 3 == 1) NaiveFrame(); else FloorFrame(); }

            var hostMs = new double[frames]; var floorMs = new double[frames]; var naiveMs = new double[frames];
            var hostBare = new double[frames]; var naiveBare = new double[frames];
            TimeSpan hostCpu = default, floorCpu = default, bareCpu = default;
            using var self = Process.GetCurrentProcess();
            // Process caches its figures; without Refresh the later readings would repeat the
            // first and the differences would be zero.
            TimeSpan Cpu() { self.Refresh(); return self.TotalProcessorTime; }
            int k = 0;
            int drawCalls = 0, tris = 0, naiveCalls = 0, naiveTris = 0;
            while (k < frames)
            {
                // The last round may be shorter: 50 frames run as 20, 20 and 10, which keeps k + j
                // inside the arrays.
                int n = Math.Min(Block, frames - k);
                var c0 = Cpu();
                for (int j = 0; j < n; j++)
                {
                    engine.Frame(1f / 60);
                    // The clock starts after the engine's frame, so the sample holds rendering and
                    // presenting and no game logic.
                    long s = Stopwatch.GetTimestamp(); host.RenderOnly(); hostMs[k + j] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                    drawCalls = Math.Max(drawCalls, host.LastDrawCalls); tris = Math.Max(tris, host.LastTriangles);
                }
                // Serves as the end of the host's block and the start of the floor's, so no
                // processor time falls between the two.
                var c1 = Cpu();
                hostCpu += c1 - c0;
                for (int j = 0; j < n; j++)
                {
                    engine.Frame(1f / 60);
                    long s = Stopwatch.GetTimestamp(); WindowHost.RenderFloor(); floorMs[k + j] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                }
                floorCpu += Cpu() - c1;
                for (int j = 0; j < n; j++)
                {
                    engine.Frame(1f / 60);
                    long s = Stopwatch.GetTimestamp(); host.RenderWith(naive.Draw); naiveMs[k + j] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                    // Adds the naive world's own mesh calls to those the host counted for the same
                    // frame. The triangles are the naive world's meshes alone.
                    naiveCalls = Math.Max(naiveCalls, naive.Calls + host.LastDrawCalls); naiveTris = Math.Max(naiveTris, naive.Triangles);
                }
                // Repeats the host and naive blocks with the UI switched off. It must be on again
                // before the next round, or the main figures would lose the UI pass.
                if (parts)
                {
                    host.DrawUi = false;
                    var b0 = Cpu();
                    for (int j = 0; j < n; j++)
                    {
                        engine.Frame(1f / 60);
                        long s = Stopwatch.GetTimestamp(); host.RenderOnly(); hostBare[k + j] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                    }
                    bareCpu += Cpu() - b0;
                    for (int j = 0; j < n; j++)
                    {
                        engine.Frame(1f / 60);
                        long s = Stopwatch.GetTimestamp(); host.RenderWith(naive.Draw); naiveBare[k + j] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
                    }
                    host.DrawUi = true;
                }
                // Moves on after every variant has filled the same index range, so sample k of
                // each was taken in the same round.
                k += n;
            }
            // Checked after the last frame, since a level that ended on the way would have been
            // drawn in some other state.
            if (LevelOf(target) != null && play.WhyNotInPlay() is { } why)
                throw new InvalidOperationException($"{row.Target} was not in play while rendered: {why}");
            (row.RenderMedianMs, row.RenderP99Ms) = Stats.Of(hostMs);
            row.FloorMedianMs = Stats.Of(floorMs).Median;
            row.NaiveMedianMs = Stats.Of(naiveMs).Median;
            if (parts) { row.RenderNoUiMs = Stats.Of(hostBare).Median; row.NaiveNoUiMs = Stats.Of(naiveBare).Median; row.RenderNoUiCpuMs = bareCpu.TotalMilliseconds / frames; }
            row.RenderCpuMs = hostCpu.TotalMilliseconds / frames;
            row.FloorCpuMs = floorCpu.TotalMilliseconds / frames;
            row.VsFloorCpu = row.RenderCpuMs / row.FloorCpuMs;
            row.Scale = settings.RenderScaleInUse;
            // A ratio of medians, not a median of ratios: 3.0 ms against a floor of 2.0 ms gives
            // 1.50.
            row.VsFloor = row.RenderMedianMs / row.FloorMedianMs;
            row.VsNaive = row.RenderMedianMs / row.NaiveMedianMs;
            row.DrawCalls = drawCalls; row.Triangles = tris; row.NaiveDrawCalls = naiveCalls; row.NaiveTriangles = naiveTris;
            // Belongs to the whole process, so what earlier rows left loaded counts towards later
            // ones.
            row.RssMb = Environment.WorkingSet / (1024.0 * 1024.0);
            // Taken after the timing so that saving does not disturb it; "level 13" becomes
            // level-13.png.
            if (shots != null) host.RenderAndSave(Path.Combine(shots, row.Target.Replace(' ', '-') + ".png"));
        }
    }

    private static void Print(List<Row> rows, bool window, int w, int h, int frames, string loadBefore, string loadAfter)
    {
        Console.WriteLine($"levels: {frames} frames each; load average {loadBefore} at start, {loadAfter} at end" + (window ? $"; window {w}x{h}, {picture}" : ""));
        // The column widths here have to match those of the row format below, or headings and
        // figures drift apart.
        Console.Write($"{"target",-16} {"load ms",8} {"hl med",8} {"hl p99",8} {"B/frame",8}");
        if (window) Console.Write($" {"render",7} {"p99",7} {"floor",7} {"naive",7} {"÷floor",7} {"÷naive",7} {"calls",6} {"naive",6} {"tris",7} {"naive",7} {"RSS MB",7} {"wload",7} {"cpu",6} {"cpuflr",6} {"÷(cpu)",6} {"3D %",4}");
        Console.WriteLine();
        foreach (var r in rows)
        {
            Console.Write($"{r.Target,-16} {r.LoadMs,8:F1} {r.HeadlessMedianMs,8:F3} {r.HeadlessP99Ms,8:F3} {r.BytesPerFrame,8:F1}");
            if (window)
                Console.Write($" {r.RenderMedianMs,7:F2} {r.RenderP99Ms,7:F2} {r.FloorMedianMs,7:F2} {r.NaiveMedianMs,7:F2} {r.VsFloor,7:F2} {r.VsNaive,7:F2} {r.DrawCalls,6} {r.NaiveDrawCalls,6} {r.Triangles,7} {r.NaiveTriangles,7} {r.RssMb,7:F0} {r.WindowLoadMs,7:F1} {r.RenderCpuMs,6:F2} {r.FloorCpuMs,6:F2} {r.VsFloorCpu,6:F2} {r.Scale,4}");
            Console.WriteLine();
        }
        if (parts)
        {
            Console.WriteLine("without the UI pass (3D alone):");
            // The UI's cost is the full frame less the bare one: 2.0 ms against 1.5 ms leaves 0.5
            // ms, or 0.50× a floor of 1.0 ms. Without --window the operands are null and the
            // fields print blank.
            foreach (var r in rows) Console.WriteLine($"  {r.Target,-16} host {r.RenderNoUiMs,7:F2}  naive {r.NaiveNoUiMs,7:F2}  ratio {r.RenderNoUiMs / r.NaiveNoUiMs,5:F2}   UI pass ≈ {r.RenderMedianMs - r.RenderNoUiMs,6:F2} ms ({(r.RenderMedianMs - r.RenderNoUiMs) / r.FloorMedianMs,4:F2}× floor); by processor time {r.RenderCpuMs - r.RenderNoUiCpuMs,6:F2} ms ({(r.RenderCpuMs - r.RenderNoUiCpuMs) / r.FloorCpuMs,4:F2}× floor)");
        }
        var levels = rows.Where(r => r.Target.StartsWith("level ", StringComparison.Ordinal)).ToList();
        // The goals need a heaviest level, so a run over screens alone ends here.
        if (levels.Count == 0) return;
        var heaviest = levels.MaxBy(r => r.HeadlessMedianMs)!;
        // The heaviest is picked among levels, while the worst bytes and load run over all rows,
        // screens included. The limits in brackets are printed for the reader; exceeding one does
        // not change the exit code.
        Console.WriteLine($"goals: headless median on the heaviest ({heaviest.Target}) {heaviest.HeadlessMedianMs:F3} ms (<= 0.2); worst bytes/frame {rows.Max(r => r.BytesPerFrame):F1} (0 but the once-a-second timer text); worst load {rows.Max(r => r.LoadMs):F1} ms (<= 50)");
        if (window)
            Console.WriteLine($"       worst ÷floor {rows.Max(r => r.VsFloor):F2} (<= 2.0), worst ÷naive {rows.Max(r => r.VsNaive):F2} (<= 0.6), most draw calls {rows.Max(r => r.DrawCalls)} (<= 100)");
    }
}
