using Morvane.Platform.Core;
using Morvane.Platform.Device;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>
/// The menus' store links are the phone store's own addresses ("market://details?id=…", "market://search?q=…").
/// Only a phone has a store app to take them; everywhere else each opens the store's web page it stands for: an
/// app's page (the configured store prefix followed by the app's id) or the store's search on the same site.
/// </summary>
public static class StoreLinks
{
    public const string DetailsPrefix = "market://details?id=";
    public const string SearchPrefix = "market://search?q=";

    /// <summary>Where the store's web search lives on the store's site; the escaped query follows.</summary>
    public const string WebSearchPath = "/store/search?c=apps&q=";

    /// <summary>The store address of an app's page.</summary>
    public static string AppPage(string appId) => DetailsPrefix + appId;

    /// <summary>
    /// Opens a store link the way this device can. False when nothing was opened; the device has then told the
    /// player (and the log) why.
    /// </summary>
    public static bool Open(Engine engine, string storeAddress)
    {
        var device = engine.Service<IDevice>();
        if (device.Platform == DevicePlatform.Android) return device.OpenAddress(storeAddress);
        string prefix = AppPagePrefix(engine);
        string? page = WebPage(storeAddress, prefix);
        if (page == null)
        {
            engine.Log.Warning("Store link has no web page: " + LogText.Cut(storeAddress));
            device.ShowToast(engine.Ui.Words[Platform.UI.PlatformWords.ToastLinkFailed]);
            return false;
        }
        return device.OpenAddress(page);
    }

    /// <summary>
    /// The https page a store address stands for, on the store whose app pages start with
    /// <paramref name="appPagePrefix"/>; an https address is its own page. Null for anything else, or when the
    /// prefix is not an https address.
    /// </summary>
    public static string? WebPage(string? address, string appPagePrefix)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (!Uri.TryCreate(appPagePrefix, UriKind.Absolute, out var store) || store.Scheme != Uri.UriSchemeHttps) return null;
        if (address.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return address;
        if (address.StartsWith(DetailsPrefix, StringComparison.OrdinalIgnoreCase))
        {
            // "id=APP" may be followed by "&name=value" fields (a referrer), which the web page takes the same way.
            var rest = address.AsSpan(DetailsPrefix.Length);
            int amp = rest.IndexOf('&');
            var id = amp < 0 ? rest : rest[..amp];
            if (!IsAppId(id)) return null;
            return appPagePrefix + id.ToString() + (amp < 0 ? "" : rest[amp..].ToString());
        }
        if (address.StartsWith(SearchPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var rest = address[SearchPrefix.Length..];
            int amp = rest.IndexOf('&');
            string query = Uri.UnescapeDataString(amp < 0 ? rest : rest[..amp]).Trim();
            if (query.Length == 0) return null;
            return store.GetLeftPart(UriPartial.Authority) + WebSearchPath + Uri.EscapeDataString(query);
        }
        return null;
    }

    /// <summary>The configured store prefix, or the built-in one when the setting is not an https address.</summary>
    public static string AppPagePrefix(Engine engine)
    {
        string prefix = PromoSettings.StorePagePrefix(engine);
        if (Uri.TryCreate(prefix, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            && prefix.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return prefix;
        return PromoSettings.DefaultStorePagePrefix;
    }

    // A store id is a dotted name of letters, digits and underscores ("com.tandrel.morvane").
    private static bool IsAppId(ReadOnlySpan<char> id)
    {
        if (id.IsEmpty || id.Length > 150 || id[0] == '.' || id[^1] == '.') return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.')) return false;
        return true;
    }
}
