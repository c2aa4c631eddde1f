/*
 * Times a synthetic UI scene without a window and passes or fails on the result. Run registers
 * Build as a scene on a headless host, starts it, then drives a scripted pointer and changing fill
 * bars through one local frame function. The same function serves an unmeasured warm-up and the
 * measured loop, so both do identical work. Build hands back the element count for the report and
 * fills the bar list the frame function indexes, so the scene must be started before the first
 * frame.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Bench;

/// <summary>
/// A 200-element canvas (panels, buttons with labels and key badges, fill bars, texts with mark-up) under a moving
/// pointer that now and then presses: cost of a frame (UI dispatch and layout) plus the draw-list build, and bytes
/// allocated per frame once warmed up.
/// </summary>
public sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI dispatch + layout + draw list, 200 elements: ms per frame (median, p99), bytes per frame";

    public int Run(string[] args)
    {
        // A missing or non-numeric first argument falls back to 5000 measured frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 5000;
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-ui-" + Environment.ProcessId);
        var bars = new List<Image>();
        int elements = 0;
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            Scenes = r => r.Add("Ui", _ => elements = Build(bars)),
        });
        host.Start("Ui");
        var list = new UiDrawList();
        var input = host.Engine.Input;

        void Frame(int i)
        {
            float a = i * 0.02f;
            // The pointer stays within x 80 to 1200 and y 60 to 660; the 1.3 factor on the
            // vertical angle keeps it from retracing one ellipse, so it crosses different elements
            // over time.
            input.SetPointer(new Vector2(640 + 560 * MathF.Cos(a), 360 + 300 * MathF.Sin(a * 1.3f)));
            // Each press is held for three steps: down before frame 40, up before frame 43, then
            // idle until frame 80.
            if (i % 40 == 0) input.SetPointerButton(true);
            if (i % 40 == 3) input.SetPointerButton(false);
            // One bar changes per frame, in turn. With 40 bars, frame 130 sets bar 10 to 0.30, so
            // every measured frame has a changed element to process.
            bars[i % bars.Count].FillAmount = (i % 100) / 100f;
            host.Step();
            host.Engine.Ui.BuildDrawList(list);
        }

        for (int i = 0; i < 3000; i++) Frame(i);   // warm-up: tiered JIT, list growth

        // Allocated before the byte counter is read, so the sample array does not count against
        // the frames.
        var ms = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // Continuing from 3000 keeps the pointer path and press cycle running on from the
            // warm-up instead of jumping back to the start.
            Frame(3000 + i);
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Read before the statistics and printing, whose own allocations would otherwise be
        // included. The counter covers this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var (median, p99) = Stats.Of(ms);
        double perFrame = (double)bytes / frames;
        Console.WriteLine($"ui: {elements} elements, {list.Count} draw commands, {frames} frames");
        Console.WriteLine($"  frame + draw list: median {median:0.000} ms, p99 {p99:0.000} ms (goal < 0.2 ms)");
        Console.WriteLine($"  allocated: {perFrame:0.0} bytes/frame, gen0 collections {GC.CollectionCount(0) - gcBefore} (goal 0)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        // Only the median and the byte total decide the exit code; p99 and the collection count
        // are just reported. A single allocated byte over the whole run gives 1.
        return median < 0.2 && bytes == 0 ? 0 : 1;
    }

    /// <summary>Eight panels of a title, six labelled buttons, five bars with texts and a glow: 1 + 8 × 25 − 1 = 200.</summary>
    private static int Build(List<Image> bars)
    {
        int n = 0;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        n++;
        for (int p = 0; p < 8; p++)
        {
            var panel = new GameObject("Panel" + p, canvas.Transform).AddComponent<Image>();
            // Four columns by two rows: panel 5 is column 1, row 1, so its offset is (335, 370).
            panel.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20 + (p % 4) * 315, 20 + (p / 4) * 350), new Vector2(300, 330));
            panel.Color = new Color(0.2f, 0.25f, 0.3f, 0.9f);
            n++;
            var title = new GameObject("Title", panel.Transform).AddComponent<Text>();
            title.RectTransform.Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new Vector2(0, 40));
            title.Content = $"Panel <color=#FFCC00>{p}</color>";
            n++;
            for (int b = 0; b < 6; b++)
            {
                var go = new GameObject("Button" + b, panel.Transform);
                go.AddComponent<Image>().RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 45 + b * 46), new Vector2(180, 44));
                var button = go.AddComponent<Button>();
                if (b == 0) button.SetKeys(Key.E);
                button.OnClick.AddListener(static () => { });
                var label = new GameObject("Label", go.Transform).AddComponent<Text>();
                label.RectTransform.Stretch();
                label.Content = "Button " + b;
                // The button object and its label count as two; Image and Button share one object.
                n += 2;
            }
            for (int i = 0; i < 5; i++)
            {
                var bar = new GameObject("Bar" + i, panel.Transform).AddComponent<Image>();
                bar.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 50 + i * 60), new Vector2(90, 20));
                bar.Fill = FillMethod.Horizontal;
                bars.Add(bar);
                var t = new GameObject("Info" + i, panel.Transform).AddComponent<Text>();
                t.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 72 + i * 60), new Vector2(90, 25));
                t.Content = "<color=red>x</color>" + i;
                n += 2;
            }
            // Leaving the glow off the first panel offsets the canvas's own count, which lands the
            // total on exactly 200.
            if (p == 0) continue;
            var fade = new GameObject("Glow", panel.Transform).AddComponent<Image>();
            // The glow is added last and covers the whole panel, so as a pointer target it would
            // take the hits meant for the buttons.
            fade.RaycastTarget = false;
            fade.RectTransform.Stretch();
            fade.Color = new Color(1, 1, 1, 0.1f);
            n++;
        }
        return n;
    }
}
