using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Frontend;

/// <summary>
/// A promotion feed on 127.0.0.1 and a free port: "/feed.json" and a picture per game and format, each request
/// counted. Tests may replace any route to serve something broken.
/// </summary>
public sealed class FeedServer : IDisposable
{
    public const string Store = PromoSettings.DefaultStorePagePrefix;
    public static readonly string OwnPage = Store + ids.PACKAGE_NAME;
    public static readonly string LinkA = Store + "com.tandrel.puppyparkour", LinkB = Store + "com.tandrel.firetruckhero";

    private readonly LocalServer server;
    public readonly ConcurrentDictionary<string, int> Hits = new();

    public FeedServer(Func<FeedServer, string>? feed = null, Dictionary<string, LocalServer.Route>? replace = null)
    {
        var routes = new Dictionary<string, LocalServer.Route>();
        // The port is known only once the server listens, and the feed names it: the feed route reads it late.
        routes["/feed.json"] = (s, _) => LocalServer.Respond(s, 200, "OK", "application/json", Encoding.UTF8.GetBytes((feed ?? ThreeGames)(this)));
        foreach (var id in new[] { "a", "b", "own" })
        {
            routes[$"/pictures/{id}-banner.png"] = Picture(400, 100, id);
            routes[$"/pictures/{id}-interstitial.png"] = Picture(320, 180, id);
            routes[$"/pictures/{id}-native.png"] = Picture(150, 150, id);
        }
        if (replace != null) foreach (var (path, route) in replace) routes[path] = route;
        var counted = new Dictionary<string, LocalServer.Route>();
        foreach (var (path, route) in routes)
            counted[path] = (s, ct) => { Hits.AddOrUpdate(path, 1, (_, n) => n + 1); return route(s, ct); };
        server = new LocalServer(counted);
    }

    public string Url(string path) => server.Url(path);
    public string FeedUrl => Url("/feed.json");
    public int HitsOf(string path) => Hits.TryGetValue(path, out int n) ? n : 0;
    public int PictureHits(string id) => Hits.Where(h => h.Key.StartsWith($"/pictures/{id}-", StringComparison.Ordinal)).Sum(h => h.Value);

    /// <summary>Two other games and this app's own page, whose pictures must never be asked for.</summary>
    public static string ThreeGames(FeedServer f) => Feed(f, ("a", LinkA), ("own", OwnPage), ("b", LinkB));

    public static string Feed(FeedServer f, params (string Id, string Link)[] games) => JsonSerializer.Serialize(new
    {
        Items = games.Select(g => new Dictionary<string, string>
        {
            ["GameId"] = g.Id,
            ["GameLink"] = g.Link,
            ["Banner"] = f.Url($"/pictures/{g.Id}-banner.png"),
            ["Interstitial"] = f.Url($"/pictures/{g.Id}-interstitial.png"),
            ["Native"] = f.Url($"/pictures/{g.Id}-native.png"),
            ["Rating"] = "4.8",   // members the game does not know are ignored
        }),
    });

    private static LocalServer.Route Picture(int w, int h, string id)
    {
        byte shade = id switch { "a" => 60, "b" => 160, _ => 250 };
        var png = LocalServer.Png(w, h, (x, y) => (shade, (byte)(x % 256), (byte)(y % 256), 255));
        return (s, _) => LocalServer.Respond(s, 200, "OK", "image/png", png);
    }

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string Closed()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/feed.json";
    }

    /// <summary>
    /// Headless frames run far faster than the network: steps frames, letting real time pass between them, until
    /// the condition holds or a real-time limit runs out.
    /// </summary>
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose() => server.Dispose();
}
