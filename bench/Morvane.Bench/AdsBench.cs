using System.Diagnostics;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;

namespace Morvane.Bench;

/// <summary>
/// Steady-state cost of the ad and analytics stand-ins: heap bytes per frame with two banners up and a rewarded
/// video playing, and how long sending an event takes while the file writer drains in the background.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    public string Name => "ads";
    public string Description => "ad overlays and analytics: bytes per frame, event send time";

    public int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = r => r.Add("Empty", _ => { }) });
        host.Start("Empty");
        var top = new BannerView("bench-banner", AdSize.Banner, AdPosition.Top);
        var rect = new BannerView("bench-banner", AdSize.MediumRectangle, 0, 52);
        top.LoadAd(new AdRequest());
        rect.LoadAd(new AdRequest());
        var rewarded = new RewardedAd("bench-rewarded");
        rewarded.LoadAd(new AdRequest());
        host.RunUntil(() => rewarded.IsLoaded() && top.IsLoaded && rect.IsLoaded, 5f);
        const int frames = 300;
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long playing = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"ads: {playing / (double)frames:F1} bytes/frame over {frames} game frames (2 banners up)");

        rewarded.Show();
        host.Step(10);   // past the open and the first frames of the video
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);   // 5 s of the 6 s video: it stays on screen throughout
        long suspended = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Ads.Finish(watchedToEnd: true);
        Console.WriteLine($"ads: {suspended / (double)frames:F1} bytes/frame over {frames} suspended frames (rewarded video up)");
        long bytes = playing + suspended;

        using var writer = new JsonlAnalyticsWriter(Path.Combine(dir, "analytics.jsonl"));
        var hub = new AnalyticsHub(new SystemClock(), new ServiceWorkers(host.Log), writer) { Keep = false };
        var sdk = new EventAnalytics(hub);
        const int events = 20000;
        var samples = new double[events];
        var sw = new Stopwatch();
        for (int i = 0; i < events; i++)
        {
            sw.Restart();
            sdk.LogEvent("ad_impression", new AnalyticsParameter("ad_platform", "admob"), new AnalyticsParameter("value", (long)i));
            samples[i] = sw.Elapsed.TotalMicroseconds;
        }
        var (median, p99) = Stats.Of(samples);
        Console.WriteLine($"analytics: send median {median:F2} us, p99 {p99:F2} us over {events} events (file written in the background)");
        return bytes == 0 ? 0 : 1;
    }
}
