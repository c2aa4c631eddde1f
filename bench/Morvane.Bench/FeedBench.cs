using System.Diagnostics;
using System.Text;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.TestSupport;

namespace Morvane.Bench;

/// <summary>
/// The main menu while its promotion feed and tile pictures come from a slow server on this machine: how long the
/// frames take while the requests are out (they must not wait for the network), and heap bytes per frame once the
/// tiles show.
/// </summary>
public sealed class FeedBench : IBenchmark
{
    public string Name => "feed";
    public string Description => "promotion feed: frame time while downloads are out, bytes per frame with tiles up";

    private const int DelayMs = 250;

    public int Run(string[] args)
    {
        LocalServer? server = null;
        var png = new Dictionary<string, byte[]>
        {
            ["interstitial"] = LocalServer.Png(320, 180, (x, y) => ((byte)x, (byte)y, 90, 255)),
            ["native"] = LocalServer.Png(150, 150, (x, y) => (200, (byte)x, (byte)y, 255)),
            ["banner"] = LocalServer.Png(400, 100, (x, y) => ((byte)y, 120, (byte)x, 255)),
        };
        LocalServer.Route Slow(Func<byte[]> body, string type) => async (s, ct) =>
        {
            await Task.Delay(DelayMs, ct);
            await LocalServer.Respond(s, 200, "OK", type, body());
        };
        var routes = new Dictionary<string, LocalServer.Route>
        {
            ["/feed.json"] = Slow(() => Encoding.UTF8.GetBytes("{\"Items\":[" + string.Join(",", new[] { "a", "b" }.Select(id =>
                $"{{\"GameId\":\"{id}\",\"GameLink\":\"{PromoSettings.DefaultStorePagePrefix}com.example.{id}\"," +
                $"\"Banner\":\"{server!.Url("/banner.png")}\",\"Interstitial\":\"{server.Url("/interstitial.png")}\",\"Native\":\"{server.Url("/native.png")}\"}}")) + "]}"),
                "application/json"),
        };
        foreach (var (name, picture) in png) routes[$"/{name}.png"] = Slow(() => picture, "image/png");
        server = new LocalServer(routes);
        using var _ = server;

        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register });
        host.Settings.SetString(SettingsKeys.PromoFeedUrl, server.Url("/feed.json"));
        foreach (var network in new[] { AdNetwork.Primary, AdNetwork.Fallback })
            foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen })
                host.Ads.SetFill(network, format, false);
        host.Start(SceneNames.MainMenu);
        // Frames here run far faster than the wall clock, so the menu's minute of idling would pass long before the
        // server answers, and the attract mode would take the menu (and its tiles) away mid-download.
        var attract = host.Engine.FindObjectsOfType<AttractMode>(includeInactive: true);
        if (attract.Count == 0)
        {
            Console.Error.WriteLine("feed: the main menu has no attract mode to hold back");
            return 1;
        }
        foreach (var a in attract) a.IdleSeconds = float.PositiveInfinity;

        // Frames run as fast as they can while the feed, then the pictures, are on their way. The privacy question
        // of a first start holds the menu until the feed is in, so the tiles' first frame finds it.
        bool accepted = false;
        var tiles = new List<CrossPromotionAd>();
        var samples = new List<double>();
        var sw = new Stopwatch();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (!accepted && CrossPromo.ins is { IsDownloading: false, isloaded: true })
            {
                host.Click("PrivacyCanvas/PrivacyPanel/Card/Accept");
                accepted = true;
            }
            if (tiles.Count == 0) tiles.AddRange(host.Engine.FindObjectsOfType<CrossPromotionAd>());
            bool waiting = CrossPromo.ins is { IsDownloading: true } || tiles.Count == 0 || tiles.Exists(t => t.IsLoading);
            if (tiles.Count > 0 && tiles.TrueForAll(t => t.IsShowing)) break;
            sw.Restart();
            host.Step();
            if (waiting) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (tiles.Count == 0 || !tiles.TrueForAll(t => t.IsShowing))
        {
            var feed = CrossPromo.ins;
            Console.Error.WriteLine($"feed: the tiles never showed their pictures (scene '{host.ActiveScene.Name}', " +
                $"feed {(feed == null ? "absent" : feed.isloaded ? $"in with {feed.DrawableCount} games" : feed.IsDownloading ? "downloading" : "not in")}, " +
                $"{tiles.Count} tiles, {tiles.Count(t => t.IsLoading)} loading)");
            return 1;
        }
        var (median, p99) = Stats.Of(samples.ToArray());
        Console.WriteLine($"feed: {samples.Count} frames ran while requests were out ({DelayMs} ms server delay each); " +
                          $"frame median {median:F3} ms, p99 {p99:F3} ms, max {samples.Max():F3} ms");

        const int frames = 600;
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        if (host.ActiveScene.Name != SceneNames.MainMenu)
        {
            Console.Error.WriteLine($"feed: the main menu gave way to '{host.ActiveScene.Name}' while it was measured");
            return 1;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"feed: {bytes / (double)frames:F1} bytes/frame over {frames} frames with {tiles.Count} tiles up");
        return bytes == 0 ? 0 : 1;
    }
}
