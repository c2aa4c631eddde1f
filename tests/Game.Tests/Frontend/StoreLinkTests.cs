/*
 * Drives the menus and a level through a headless host, clicking real buttons by their object
 * paths, and compares what the fake device recorded as opened with the expected web pages. The
 * menu tests share one click routine whose fixed order decides which address sits at which index.
 * Other tests call the address mapping directly, switch the device's platform, or erase progress
 * to see which settings survive. Settings a test depends on are written through the hosts'
 * `before` callback, and every test builds its own host.
 */
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Device;

namespace Morvane.Game.Tests.Frontend;

/// <summary>Every store button of the menus and levels opens the store's web page it stands for.</summary>
public class StoreLinkTests
{
    /// <summary>
    /// Start of the game pages expected when no usable prefix is configured; the package id is
    /// appended to it directly.
    /// </summary>
    private const string Play = "https://play.google.com/store/apps/details?id=";
    private const string Card = "RateusCanvas/RateUs_PopUp/Card";

    /// <summary>Clicks every store button of the main menu: rate us, more games and the three promotions.</summary>
    private static List<string> ClickMenuStoreButtons(MenuHost m)
    {
        // The menu has to be reached before any click. Rate us is clicked before more games, and
        // the promotions come last, so callers can rely on index 0, index 1 and the rest.
        m.ReachMenu();
        m.Host.Click("MainCanvas/ExitButton");
        m.Host.Click("ExitCanvas/ExitPopup/Card/RateUs");
        m.Host.Click(Card + "/Stars/Star4");
        m.Host.Click(Card + "/RateButton");
        m.Host.Click("MainCanvas/MoreButton");
        // The promotions take turns every three seconds: each is clicked while it is the one shown.
        var promos = m.Host.Find("MainCanvas/MoreGamesCard")!.GetComponent<crosspromomanager>()!.crosspromobtns;
        // Remembers which promotions were clicked: Add returns false the second time, so a button
        // that stays up for many frames opens its page only once.
        var clicked = new HashSet<GameObject>();
        // The condition does the clicking as well as the waiting. Three promotions at three
        // seconds each make a round of about nine seconds, so the limit of 20 leaves room for a
        // second one.
        Assert.True(m.Host.RunUntil(() =>
        {
            foreach (var p in promos)
                if (p.ActiveInHierarchy && clicked.Add(p)) m.Host.Click(p.Path);
            return clicked.Count == promos.Length;
        }, 20f), "not every promotion came round");
        return m.Host.Device.OpenedAddresses.ToList();
    }

    [Fact]
    public void Rate_us_more_games_and_the_promotions_open_their_web_pages_and_the_opener_sees_only_https()
    {
        using var m = new MenuHost();
        var opened = ClickMenuStoreButtons(m);
        // The comparison is by position, so it also fixes the order in which the promotions come
        // round.
        Assert.Equal(new[]
        {
            Play + "com.tandrel.morvane",
            "https://play.google.com/store/search?c=apps&q=pub%3A%20Tandrel",
            Play + "com.tandrel.puppyparkour",
            Play + "com.tandrel.firetruckhero",
            Play + "com.tandrel.farmfriends",
        }, opened);
        Assert.All(opened, a => Assert.StartsWith("https://", a));
        // A link that cannot be opened leaves a toast, so an empty list shows that none of the
        // five clicks was refused.
        Assert.Empty(m.Host.Device.Toasts);
    }

    [Fact]
    public void The_level_rate_button_opens_the_game_page_of_the_configured_store()
    {
        using var h = new LevelHost(2, before: host => host.Settings.SetString(SettingsKeys.StorePagePrefix, "https://store.example.org/app?id="));
        h.StartPlay();
        Assert.True(h.Shown(Card));   // a car level asks for a rating as play starts
        h.Host.Click(Card + "/Stars/Star3");
        h.Host.Click(Card + "/RateButton");
        Assert.Equal(new[] { "https://store.example.org/app?id=com.tandrel.morvane" }, h.Host.Device.OpenedAddresses);
    }

    /// <summary>
    /// Both addresses come from the one prefix: the rating page is the prefix plus the package id,
    /// while the search page keeps only its host and takes the path /store/search.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.org/app?id=", "https://store.example.org/app?id=com.tandrel.morvane", "https://store.example.org/store/search?c=apps&q=pub%3A%20Tandrel")]
    // A prefix that is not an https address is not followed: the built-in store is.
    [InlineData("market://details?id=", Play + "com.tandrel.morvane", "https://play.google.com/store/search?c=apps&q=pub%3A%20Tandrel")]
    [InlineData("javascript:alert(1)//", Play + "com.tandrel.morvane", "https://play.google.com/store/search?c=apps&q=pub%3A%20Tandrel")]
    public void The_store_pages_follow_the_configured_https_store_only(string prefix, string rate, string more)
    {
        using var m = new MenuHost(before: h => h.Settings.SetString(SettingsKeys.StorePagePrefix, prefix));
        var opened = ClickMenuStoreButtons(m);
        Assert.Equal(rate, opened[0]);
        Assert.Equal(more, opened[1]);
        Assert.All(opened, a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// A details address becomes the prefix plus its id, with further parameters such as referrer
    /// kept. A search goes to /store/search on the prefix's host with the query escaped, so
    /// pub:Tandrel ends as pub%3ATandrel. An https address passes unchanged. An empty id, a blank
    /// query, a quote in the id, another market action or another scheme gives null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.tandrel.morvane", "https://s.example/app?id=com.tandrel.morvane")]
    [InlineData("market://details?id=com.tandrel.morvane&referrer=utm_source%3DMorvane", "https://s.example/app?id=com.tandrel.morvane&referrer=utm_source%3DMorvane")]
    [InlineData("market://search?q=pub:Tandrel", "https://s.example/store/search?c=apps&q=pub%3ATandrel")]
    [InlineData("market://search?q=dog%20rescue&c=apps", "https://s.example/store/search?c=apps&q=dog%20rescue")]
    [InlineData("https://s.example/app?id=x", "https://s.example/app?id=x")]
    [InlineData("market://details?id=com.x\"%20--new-window", null)]
    [InlineData("market://details?id=", null)]
    [InlineData("market://search?q=%20", null)]
    [InlineData("market://launch?id=com.x", null)]
    [InlineData("mailto:a@b.c", null)]
    [InlineData("http://s.example/app?id=x", null)]
    public void A_store_address_maps_to_its_web_page_or_to_nothing(string address, string? page)
    {
        Assert.Equal(page, StoreLinks.WebPage(address, "https://s.example/app?id="));
    }

    [Fact]
    public void A_phone_keeps_the_store_address_and_an_unmappable_link_is_not_opened_but_said()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        // The platform is switched after the menu is up, so the choice between store address and
        // web page has to be made at the click.
        m.Host.Device.PlatformValue = DevicePlatform.Android;
        m.Host.Click("MainCanvas/MoreButton");
        Assert.Equal(new[] { ids.MORE_APPS_URL }, m.Host.Device.OpenedAddresses);

        m.Host.Device.PlatformValue = DevicePlatform.Linux;
        Assert.False(StoreLinks.Open(m.Host.Engine, "market://launch?id=com.tandrel.morvane"));
        // Still the single address from the Android click: the refused link added nothing and was
        // reported by the toast instead.
        Assert.Single(m.Host.Device.OpenedAddresses);
        Assert.Equal(new[] { DeviceBase.OpenFailedToast }, m.Host.Device.Toasts);
    }

    [Fact]
    public void Erasing_the_progress_keeps_the_feed_address_and_the_store_prefix()
    {
        using var m = new MenuHost(before: h =>
        {
            h.Settings.SetInt(SettingsKeys.TotalScore, 500);
            h.Settings.SetInt(SettingsKeys.SavedQuest, 9);
            h.Settings.SetString(SettingsKeys.PromoFeedUrl, "");   // "no feed" is a choice too
            h.Settings.SetString(SettingsKeys.StorePagePrefix, "https://store.example.org/app?id=");
        });
        m.ReachMenu();
        m.Host.Click("MainCanvas/ResetButton");
        m.Host.Click("PopupCanvas/ResetPopup/Card/Erase");
        m.Host.Step();

        // The count catches any other key that survives the erase or is written again after it,
        // not just the two score keys checked below.
        Assert.Equal(2, m.Host.Settings.Count);
        Assert.True(m.Host.Settings.HasKey(SettingsKeys.PromoFeedUrl));
        Assert.Equal("", m.Host.Settings.GetString(SettingsKeys.PromoFeedUrl));
        Assert.Equal("https://store.example.org/app?id=", m.Host.Settings.GetString(SettingsKeys.StorePagePrefix));
        Assert.False(m.Host.Settings.HasKey(SettingsKeys.TotalScore));
        Assert.False(m.Host.Settings.HasKey(SettingsKeys.SavedQuest));

        // And on disk: a restart sees the same.
        string dir = m.Dir;
        // The first host is closed before a second one opens the same folder. The using
        // declaration disposes it again at the end of the test, so Dispose must tolerate a second
        // call.
        m.Dispose();
        using var again = new MenuHost(dir: dir);
        Assert.Equal("https://store.example.org/app?id=", again.Host.Settings.GetString(SettingsKeys.StorePagePrefix));
        Assert.True(again.Host.Settings.HasKey(SettingsKeys.PromoFeedUrl));
        Assert.False(again.Host.Settings.HasKey(SettingsKeys.TotalScore));
    }
}
