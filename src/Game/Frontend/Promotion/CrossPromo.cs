using System.Collections;
using System.Net;
using System.Text.Json;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Web;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>
/// Downloads the promotion feed once per run and hands its games to the promotion tiles. One lives for the whole
/// run; a copy in a later scene removes itself. Until it has the feed it tries again at every scene load.
/// </summary>
public sealed class CrossPromo : Script
{
    public const string NoInternetLog = "No Internet Connection";
    public const string ErrorLogPrefix = ": Error: ";
    /// <summary>Added to a promoted game's store link, so the store knows where the player came from.</summary>
    public const string Referrer = "&referrer=utm_source=Morvane";

    /// <summary>The live feed component.</summary>
    public static CrossPromo? ins { get => insSlot.Value; set => insSlot.Value = value; }
    private static readonly EngineLocal<CrossPromo?> insSlot = new();

    /// <summary>The feed's address; empty means no feed and no request at all.</summary>
    public string url = "";
    /// <summary>The store's web address of an app's page, up to the app's identifier.</summary>
    public string storePagePrefix = PromoSettings.DefaultStorePagePrefix;
    public List<Game> loadedGames = new();
    public bool isloaded;

    private bool duplicate, listening;
    private WebGet? pending;
    // Indices into loadedGames of the games a tile may show: not this app, with a link that may be opened.
    private readonly List<int> drawable = new();
    private Action<Scene>? onSceneLoaded;

    /// <summary>This app's own store page, which the feed may list but no tile ever shows.</summary>
    public string OwnStorePage => storePagePrefix + ids.PACKAGE_NAME;

    /// <summary>How many of the feed's games a tile may draw.</summary>
    public int DrawableCount => drawable.Count;

    /// <summary>True while a download of the feed is under way.</summary>
    public bool IsDownloading => pending != null;

    protected override void OnCreate()
    {
        if (ins == null || !IsAlive(ins))
        {
            ins = this;
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            duplicate = true;
            Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        if (duplicate || listening) return;
        onSceneLoaded ??= OnSceneLoaded;
        Engine.Scenes.SceneLoaded += onSceneLoaded;
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        Engine.Scenes.SceneLoaded -= onSceneLoaded;
        listening = false;
    }

    protected override void OnDestroy()
    {
        pending?.Abort();
        pending = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        try
        {
            // No address configured: the game runs without a feed and never touches the network for one.
            if (string.IsNullOrWhiteSpace(url)) return;
            if (!IsLocal(url) && Engine.Service<IDevice>().Reachability == Reachability.NotReachable)
            {
                Engine.Log.Info(NoInternetLog);
                return;
            }
            // One download at a time: a scene load while the feed is still coming must not ask for it twice.
            if (loadedGames.Count == 0 && pending == null) StartSequence(Download());
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(this, "scene loaded", ex);
        }
    }

    private IEnumerator Download()
    {
        var request = Engine.Service<WebService>().GetText(url);
        pending = request;
        yield return request;
        if (request.IsNetworkError || request.IsHttpError || request.Text.Length == 0)
        {
            pending = null;
            Engine.Log.Info(ErrorLogPrefix + request.Error);
            yield break;
        }
        // Read beside the frames: the first read of a feed builds the JSON reader's type data, a hitch of tens of
        // milliseconds that no frame should wait for. Only the result is applied here, on the main thread.
        string text = request.Text;
        var reading = Task.Run(() => Parse(text));
        while (!reading.IsCompleted) yield return null;
        pending = null;
        Apply(reading.Result);
    }

    private readonly record struct Parsed(Game[] Items, int Skipped, string? Error);

    private static Parsed Parse(string text)
    {
        try
        {
            var items = JsonHelper.FromJson<Game>(text, out int skipped);
            return new Parsed(items, skipped, null);
        }
        catch (Exception ex)   // outside text: whatever the reader throws means "not a feed", never a stuck download
        {
            return new Parsed(Array.Empty<Game>(), 0, ex.Message);
        }
    }

    private void Apply(Parsed parsed)
    {
        if (parsed.Error != null)
        {
            Engine.Log.Warning("Promotion feed is not a valid feed: " + parsed.Error);
            return;
        }
        if (parsed.Skipped > 0) Engine.Log.Warning($"Promotion feed: {parsed.Skipped} item(s) were not read");
        var items = parsed.Items;
        loadedGames.Clear();
        drawable.Clear();
        string own = OwnStorePage;
        for (int i = 0; i < items.Length; i++)
        {
            var g = items[i];
            g.GameId ??= ""; g.GameLink ??= ""; g.Interstitial ??= ""; g.Banner ??= ""; g.Native ??= "";
            loadedGames.Add(g);
            if (string.Equals(g.GameLink, own, StringComparison.Ordinal)) continue;
            if (!LinkAllowed(g.GameLink + Referrer, storePagePrefix, out var reason))
            {
                Engine.Log.Warning($"Promotion feed: the link of '{Printable(g.GameId)}' is not used ({reason})");
                continue;
            }
            drawable.Add(i);
        }
        isloaded = true;
    }

    /// <summary>
    /// A random game of the feed other than this app, or null when the feed holds none. Drawing among the others
    /// gives each the same chance as drawing again on this app's page would, and always ends.
    /// </summary>
    public Game? LoadGame()
    {
        if (drawable.Count == 0) return null;
        return loadedGames[drawable[Engine.Random.Range(0, drawable.Count)]];
    }

    /// <summary>
    /// Whether a promotion link may be opened: an https address on the store's own host, and nothing the device's
    /// address rules would refuse. A feed thus cannot send the player to a file, a script or another site.
    /// </summary>
    public static bool LinkAllowed(string link, string storePrefix, out string reason)
    {
        if (!Uri.TryCreate(storePrefix, UriKind.Absolute, out var store) || store.Scheme != Uri.UriSchemeHttps)
        {
            reason = "the store page prefix is not an https address";
            return false;
        }
        if (!AddressPolicy.IsAllowed(link, out reason)) return false;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || !link.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "not an https address";
            return false;
        }
        if (!string.Equals(uri.IdnHost, store.IdnHost, StringComparison.OrdinalIgnoreCase) || uri.Port != store.Port)
        {
            reason = "not on the store's host";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>A feed on this machine (the local serve script) needs no internet.</summary>
    private static bool IsLocal(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip)));

    internal static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length > 80) text = text[..80] + "…";
        foreach (char c in text)
            if (char.IsControl(c)) return string.Create(text.Length, text, static (span, t) => { for (int i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i]; });
        return text;
    }
}
