using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Settings;

namespace Morvane.Game.Frontend.Promotion;

/// <summary>
/// Where the promotion feed comes from and what the store's app pages look like: settings with a default, and a
/// one-run override of the feed address from the command line.
/// </summary>
public static class PromoSettings
{
    /// <summary>No feed unless one is configured: the menus then show only the fixed promotion buttons.</summary>
    public const string DefaultFeedUrl = "";

    /// <summary>The store's web page of an app is this followed directly by the app's identifier.</summary>
    public const string DefaultStorePagePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The feed address for this run: the override, else the setting, else the default.</summary>
    public static string FeedUrl(Engine engine)
    {
        if (engine.TryService<FeedOverride>() is { } o) return o.Url;
        var store = engine.Service<SettingsStore>();
        return store.HasKey(SettingsKeys.PromoFeedUrl) ? store.GetString(SettingsKeys.PromoFeedUrl).Trim() : DefaultFeedUrl;
    }

    public static string StorePagePrefix(Engine engine)
    {
        var store = engine.Service<SettingsStore>();
        return store.HasKey(SettingsKeys.StorePagePrefix) ? store.GetString(SettingsKeys.StorePagePrefix).Trim() : DefaultStorePagePrefix;
    }

    /// <summary>Uses <paramref name="url"/> as the feed address for this engine's run only; nothing is stored.</summary>
    public static void OverrideFeed(Engine engine, string url) => engine.SetService(new FeedOverride(url.Trim()));

    private sealed record FeedOverride(string Url);
}
