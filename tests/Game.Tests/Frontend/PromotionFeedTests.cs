/*
 * Runs the promotion tiles of the main menu and the success panel against a local feed server. The
 * feed address is stored before the host starts; CrossPromo.ins downloads the feed, and each tile
 * then draws a game from it and loads the picture of its own format. Requests run beside the
 * frames, so the tests step the host until a condition holds instead of counting on a fixed number
 * of frames. Healthy feeds are checked for pictures, links and sharing, broken ones for tiles that
 * stay transparent and a menu that stays playable.
 */
using System.Numerics;
using Morvane.Game.Frontend.Promotion;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Device;
using Morvane.Platform.Hosting;
using Morvane.TestSupport;
using Morvane.Platform.UI;
using Morvane.Platform.Web;

namespace Morvane.Game.Tests.Frontend;

public class PromotionFeedTests
{
    private const string Featured = "MainCanvas/FeaturedTile", Native = "MainCanvas/NativeTile";
    private const string Accept = "PrivacyCanvas/PrivacyPanel/Card/Accept";
    private const string SuccessBanner = "Subcanvas/Success_PopUp/Card/MoreGames/PromoBanner";
    private const string SuccessShare = "Subcanvas/Success_PopUp/Card/MoreGames/Share";

    /// <summary>
    /// The main menu of a first start with the feed at <paramref name="feedUrl"/>. The privacy question holds the
    /// menu back until the feed's request has ended, so the tiles' first frame sees its outcome.
    /// </summary>
    private static MenuHost MenuWithFeed(string feedUrl, Action<HeadlessHost>? before = null)
    {
        // The caller's hook runs after the address is stored, so it can still replace it. Both
        // happen before Host.Start, ahead of the first scene's request.
        var m = new MenuHost(privacyAccepted: false, before: h =>
        {
            h.Settings.SetString(SettingsKeys.PromoFeedUrl, feedUrl);
            before?.Invoke(h);
        });
        // The pattern is also false while ins is null, so the wait covers the frames before the
        // feed object exists. A request that has ended may have failed; the caller checks what
        // came of it.
        Assert.True(FeedServer.StepUntil(m.Host, () => CrossPromo.ins is { IsDownloading: false }), "the feed request never ended");
        m.Host.Click(Accept);
        m.ReachMenu();
        return m;
    }

    /// <summary>
    /// Get throws with the path in its message when no tile is there, so a renamed scene object
    /// fails here rather than later as a null.
    /// </summary>
    private static CrossPromotionAd Tile(MenuHost m, string path) => m.Get<CrossPromotionAd>(path);

    /// <summary>
    /// Picture, click target, button, key badge and companion objects have to switch on together;
    /// AssertTransparent is the mirror of this. The texture is named after its path on the server,
    /// such as /pictures/a-native.png, which proves both the game and the format.
    /// </summary>
    private static void AssertShows(CrossPromotionAd tile, string picturePath, Vector2 size)
    {
        Assert.True(tile.IsShowing);
        var icon = tile.Icon!;
        Assert.Equal(picturePath, icon.Texture!.Name);
        Assert.Equal(1f, icon.Color.A);
        Assert.True(icon.RaycastTarget);
        Assert.True(tile.button!.Interactable);
        Assert.True(tile.button.ShowKeyBadge);
        Assert.Equal(size, icon.RectTransform.SizeDelta);
        foreach (var o in tile.shownWithPicture) Assert.True(o.ActiveSelf);
    }

    /// <summary>
    /// A transparent tile is still in the scene with an alpha of 0. Its raycast target, button and
    /// badge must therefore be off as well, or an invisible tile would go on taking clicks and
    /// keys.
    /// </summary>
    private static void AssertTransparent(CrossPromotionAd tile)
    {
        Assert.False(tile.IsShowing);
        Assert.Equal(0f, tile.Icon!.Color.A);
        Assert.False(tile.Icon.RaycastTarget);
        Assert.False(tile.button!.Interactable);
        Assert.False(tile.button.ShowKeyBadge);   // no key badge floating where nothing shows
        foreach (var o in tile.shownWithPicture) Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Main_menu_tiles_show_the_picture_of_their_format_and_a_tap_opens_the_store_page_with_the_referrer()
    {
        using var feed = new FeedServer();
        using var m = MenuWithFeed(feed.FeedUrl);
        var featured = Tile(m, Featured);
        var native = Tile(m, Native);
        // Each tile waits for its own picture and the two can arrive in either order, so both are
        // awaited before anything is compared.
        Assert.True(FeedServer.StepUntil(m.Host, () => featured.IsShowing && native.IsShowing), "the tiles never showed their pictures");

        var promo = CrossPromo.ins!;
        Assert.Equal(3, promo.loadedGames.Count);
        // The list keeps the feed's order and also this app's own entry. The entry is passed over
        // only when a game is drawn, as the loop at the end shows.
        Assert.Equal(new[] { "a", "own", "b" }, promo.loadedGames.Select(g => g.GameId));
        // Either of the other two games may be drawn, so the expected picture path is built from
        // the id the tile ended up with.
        string id = featured.currentGame!.GameId;
        AssertShows(featured, $"/pictures/{id}-interstitial.png", new Vector2(320, 180));
        AssertShows(native, $"/pictures/{native.currentGame!.GameId}-native.png", new Vector2(150, 150));

        m.Host.Click(Featured);
        // The referrer is written out here and taken from the constant for the second tile, so a
        // changed constant fails this line. It begins with "&" because it extends a link that
        // already has a query.
        Assert.Equal(featured.currentGame.GameLink + "&referrer=utm_source=Morvane", m.Host.Device.OpenedAddresses.Single());
        m.Host.Tap(Platform.Input.Key.T);   // the key on the native tile's badge
        m.Host.Step();
        Assert.Equal(native.currentGame.GameLink + CrossPromo.Referrer, m.Host.Device.OpenedAddresses[1]);

        // However often a tile draws, this app's own page never comes up; both others do.
        var drawn = new HashSet<string>();
        // If both games are equally likely, the chance that 200 draws miss one of them is about 2
        // in 2^200, so the comparison below is not a matter of luck. The result is sorted because
        // a set promises no order.
        for (int i = 0; i < 200; i++) drawn.Add(promo.LoadGame()!.GameId);
        Assert.Equal(new[] { "a", "b" }, drawn.Order());
        // The app's own picture is not even requested, let alone shown.
        Assert.Equal(0, feed.PictureHits("own"));
    }

    [Fact]
    public void The_feed_of_the_first_scene_stays_for_the_run_a_later_scenes_copy_removes_itself_and_its_tiles_show_at_once()
    {
        using var feed = new FeedServer();
        using var m = MenuWithFeed(feed.FeedUrl);
        var first = CrossPromo.ins!;
        // Living in the persistent scene is what lets the feed outlast the scene load that
        // follows.
        Assert.Same(first.GameObject.Scene, m.Host.Engine.Scenes.PersistentScene);

        m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        // Gives the new scene's copy of the feed time to come up and remove itself.
        m.Host.Step(2);
        Assert.Same(first, CrossPromo.ins);
        // Inactive objects are counted too, so a copy that was merely switched off would fail
        // here.
        Assert.Single(m.Host.Engine.FindObjectsOfType<CrossPromo>(includeInactive: true));
        // Already loaded: the new menu's tiles draw from it on their first frame; nothing is downloaded again.
        var featured = Tile(m, Featured);
        Assert.True(FeedServer.StepUntil(m.Host, () => featured.IsShowing));
        Assert.NotEqual("own", featured.currentGame!.GameId);
        // One request in all, though the menu scene was loaded twice.
        Assert.Equal(1, feed.HitsOf("/feed.json"));
    }

    [Fact]
    public void A_failed_download_is_tried_again_at_the_next_scene_load_and_only_once_while_it_runs()
    {
        int calls = 0;
        // Holds back the second answer so that the download is certain to be running while another
        // scene is loaded. The server's handler runs beside the test's frames, hence the
        // interlocked counter.
        var gate = new ManualResetEventSlim(false);
        using var feed = new FeedServer(replace: new()
        {
            ["/feed.json"] = async (s, ct) =>
            {
                int n = Interlocked.Increment(ref calls);
                // Returns before it reaches the gate, so the first request fails at once and
                // leaves the feed ready for another try.
                if (n == 1) { await LocalServer.Respond(s, 500, "Internal Server Error", "text/plain", "down"u8.ToArray()); return; }
                // The blocking wait runs on a pool thread so the handler itself stays
                // asynchronous, and the token ends it if the gate is never opened.
                await Task.Run(() => gate.Wait(ct), ct);   // the second answer waits until the test lets it go
                await LocalServer.Respond(s, 200, "OK", "application/json", System.Text.Encoding.UTF8.GetBytes(
                    $"{{\"Items\":[{{\"GameId\":\"a\",\"GameLink\":\"{FeedServer.LinkA}\"}}]}}"));
            },
        });
        using var m = new MenuHost(before: h => h.Settings.SetString(SettingsKeys.PromoFeedUrl, feed.FeedUrl));
        Assert.True(FeedServer.StepUntil(m.Host, () => m.Host.Log.Contains(": Error: HTTP/500")));
        // A failed download leaves the feed unloaded and its list empty; the next scene load has
        // to start again from this state.
        Assert.False(CrossPromo.ins!.isloaded);
        Assert.Empty(CrossPromo.ins.loadedGames);

        m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        // The count reaches 2 when the server has received the retry. Its answer is still held by
        // the gate, so the feed is surely on its way from here on.
        Assert.True(FeedServer.StepUntil(m.Host, () => calls == 2));
        // A scene load while the feed is on its way does not ask for it again.
        m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        m.Host.Step(3);
        // A third request would have been started during the frames above and would show in the
        // hit count below.
        gate.Set();
        Assert.True(FeedServer.StepUntil(m.Host, () => CrossPromo.ins.isloaded));
        Assert.Equal(2, feed.HitsOf("/feed.json"));
        Assert.Equal("a", CrossPromo.ins.LoadGame()!.GameId);
    }

    [Theory]
    [InlineData("", true, false, null)]                                  // no feed configured: no request, no line
    [InlineData("http://192.0.2.1/feed.json", false, false, "No Internet Connection")]
    [InlineData("local", false, true, null)]                             // a feed on this machine needs no internet
    public void Without_an_address_or_an_internet_connection_no_request_is_made(string url, bool online, bool requested, string? line)
    {
        using var feed = new FeedServer();
        // The server's address is known only once it runs, so the row carries a marker that is
        // swapped here.
        if (url == "local") url = feed.FeedUrl;
        using var m = new MenuHost(before: h =>
        {
            h.Settings.SetString(SettingsKeys.PromoFeedUrl, url);
            h.Device.ReachabilityValue = online ? Reachability.ViaLocalArea : Reachability.NotReachable;
        });
        m.ReachMenu();
        // The outcome is deliberately not asserted here. A request that is due gets a limit of 10,
        // while 0.3 is enough to notice one that should not have been made; the lines below
        // decide.
        FeedServer.StepUntil(m.Host, () => CrossPromo.ins!.isloaded, requested ? 10 : 0.3);
        Assert.Equal(requested, CrossPromo.ins!.isloaded);
        Assert.Equal(requested ? 1 : 0, feed.HitsOf("/feed.json"));
        // The local row expects no such line although the device reports no network, since that
        // feed is reached without the internet.
        if (line != null) Assert.Contains(line, m.Host.Log.Texts);
        else Assert.DoesNotContain("No Internet Connection", m.Host.Log.Texts);
        if (!requested)
        {
            AssertTransparent(Tile(m, Featured));
            AssertTransparent(Tile(m, Native));
        }
    }

    /// <summary>
    /// Names only: the switch in the test turns each into an address, a feed text or a route. A
    /// name without a case there would run with the healthy feed and fail, because its tiles would
    /// show pictures.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "server down", "slower than the time-out", "50 MiB body", "invalid JSON", "nested too deep", "only this app",
        "empty feed", "not a picture", "20000x20000 PNG header", "file link", "javascript link", "another site",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_feed_or_picture_leaves_the_tiles_transparent_opens_nothing_and_play_goes_on(string fault)
    {
        // A case fills in only what its fault needs, and null leaves the feed server's own
        // behaviour in place. Where logged stays null, as for the empty feed, no log line is
        // looked for.
        Dictionary<string, LocalServer.Route>? replace = null;
        Func<FeedServer, string>? feedText = null;
        string? url = null;
        string? logged = null;
        switch (fault)
        {
            case "server down": url = FeedServer.Closed(); logged = ": Error: "; break;
            case "slower than the time-out":
                replace = new() { ["/feed.json"] = async (s, ct) =>
                {
                    // The header promises 5000 bytes and only the first few follow, so the answer
                    // has begun but cannot finish. Only the client's time-out can end it.
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\n\r\n{\"Items\":"u8.ToArray(), ct);
                    await s.FlushAsync(ct);
                    await Task.Delay(Timeout.Infinite, ct);
                } };
                logged = ": Error: timed out";
                break;
            case "50 MiB body":
                replace = new() { ["/feed.json"] = async (s, ct) =>
                {
                    // No Content-Length is sent, so the size can be noticed only while the body is
                    // read. The loop offers 50 chunks of 1 << 20 bytes, which is 50 MiB.
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n{\"Items\":[\""u8.ToArray(), ct);
                    var chunk = new byte[1 << 20];
                    Array.Fill(chunk, (byte)'x');
                    for (int i = 0; i < 50 && !ct.IsCancellationRequested; i++) await s.WriteAsync(chunk, ct);
                } };
                logged = ": Error: body over the";
                break;
            case "invalid JSON": feedText = _ => "{\"Items\": [ {\"GameId\": \"a\", "; logged = "not a valid feed"; break;
            // The brackets balance, so the text is well-formed JSON; it is the depth of 200 arrays
            // that has to be refused.
            case "nested too deep": feedText = _ => "{\"Items\":" + new string('[', 200) + new string(']', 200) + "}"; logged = "not a valid feed"; break;
            // A valid feed that leaves nothing to draw, because this app's own page is passed
            // over. That is no error, so no log line is asked for.
            case "only this app": feedText = f => FeedServer.Feed(f, ("own", FeedServer.OwnPage)); break;
            case "empty feed": feedText = _ => "{\"Items\":[]}"; break;
            case "not a picture":
                // Status and content type claim a PNG, so only the bytes can give it away.
                replace = Pictures((s, _) => LocalServer.Respond(s, 200, "OK", "image/png", "<html>surprise</html>"u8.ToArray()));
                logged = "not a PNG or JPEG";
                break;
            case "20000x20000 PNG header":
                // A tiny file whose header claims 400 million pixels, about 1.6 GB at four bytes
                // each. The picture has to be turned down without such a buffer being needed.
                replace = Pictures((s, _) => LocalServer.Respond(s, 200, "OK", "image/png",
                    LocalServer.PngWithHeader(20000, 20000, new byte[] { 0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01 })));
                logged = "picture";
                break;
            // This and the next two cases serve a well-formed feed whose link has the wrong scheme
            // or the wrong site. The entry is dropped with a log line, so no tile can draw it.
            case "file link": feedText = f => FeedServer.Feed(f, ("a", "file:///etc/passwd?x=1")); logged = "is not used"; break;
            case "javascript link": feedText = f => FeedServer.Feed(f, ("a", "javascript:alert(document.cookie)//")); logged = "is not used"; break;
            case "another site": feedText = f => FeedServer.Feed(f, ("a", "https://elsewhere.example/details?id=x")); logged = "is not used"; break;
        }

        using var feed = new FeedServer(feedText, replace);
        int framesWhileWaiting = 0;
        using var m = new MenuHost(privacyAccepted: false, before: h =>
        {
            h.Settings.SetString(SettingsKeys.PromoFeedUrl, url ?? feed.FeedUrl);
            // Short only where the time-out is the fault: on a loaded machine an honest answer can take longer than
            // 400 ms, and every other fault must be met by its own answer, not by the clock running out first.
            h.Engine.Service<WebService>().Timeout = TimeSpan.FromMilliseconds(fault == "slower than the time-out" ? 400 : 5000);
        });
        // The condition also counts the checks made while the download runs. With a 400 ms
        // time-out, more than 20 of them show that the frames kept coming.
        Assert.True(FeedServer.StepUntil(m.Host, () =>
        {
            if (CrossPromo.ins!.IsDownloading) framesWhileWaiting++;
            return !CrossPromo.ins.IsDownloading;
        }), "the feed request never ended");
        // The request runs beside the frames: the slow server's whole time-out passes while the game goes on.
        if (fault == "slower than the time-out") Assert.True(framesWhileWaiting > 20, $"only {framesWhileWaiting} frames ran while waiting");
        m.Host.Click(Accept);
        m.ReachMenu();
        var tiles = new[] { Tile(m, Featured), Tile(m, Native) };
        // The tiles ask for their pictures only after the feed is in. Without this wait, a
        // transparent tile could simply mean that its picture had not arrived yet.
        Assert.True(FeedServer.StepUntil(m.Host, () => tiles.All(t => !t.IsLoading)), "a picture request never ended");
        if (logged != null) Assert.True(m.Host.Log.Texts.Any(t => t.Contains(logged)), $"no log line with '{logged}'");

        foreach (var tile in tiles)
        {
            AssertTransparent(tile);
            // A tap where the tile is, and keyboard focus, reach nothing.
            var r = tile.Icon!.RectTransform;
            // Clicks the point on the screen instead of the object, so whatever lies there takes
            // the click, as it would for a player.
            m.Host.ClickAt(r.Rect.Center);
        }
        foreach (var key in new[] { Platform.Input.Key.N, Platform.Input.Key.T }) { m.Host.Tap(key); m.Host.Step(); }
        // Focus may rest on nothing, which also passes, but at none of the twelve stops may it
        // rest on a tile.
        for (int i = 0; i < 12; i++) { m.Host.Tap(Platform.Input.Key.Tab); m.Host.Step(); Assert.Null(m.Host.Engine.Ui.Focused?.GetComponent<CrossPromotionAd>()); }
        Assert.Empty(m.Host.Device.OpenedAddresses);
        // Some of the expected lines contain the text ": Error:", yet none may be logged at the
        // Error level.
        Assert.DoesNotContain(m.Host.Log.Lines, l => l.Level == LogLevel.Error);
        m.Host.Step(30);
        Assert.True(m.Host.IsClickable(MenuHost.Play));
    }

    /// <summary>
    /// Gives one answer to all six picture paths, two games in three formats, so the fault is met
    /// whichever game a tile draws. The app's own id is left out because it is never drawn.
    /// </summary>
    private static Dictionary<string, LocalServer.Route> Pictures(LocalServer.Route route)
    {
        var d = new Dictionary<string, LocalServer.Route>();
        foreach (var id in new[] { "a", "b" })
            foreach (var f in new[] { "banner", "interstitial", "native" }) d[$"/pictures/{id}-{f}.png"] = route;
        return d;
    }

    [Fact]
    public void Success_panel_shows_a_banner_tile_and_shares_the_game_through_the_clipboard()
    {
        using var feed = new FeedServer();
        using var h = new LevelHost(4, before: host => host.Settings.SetString(SettingsKeys.PromoFeedUrl, feed.FeedUrl));
        // The feed has to be in before the level ends, so that the banner has games to draw from
        // when the success panel opens.
        Assert.True(FeedServer.StepUntil(h.Host, () => CrossPromo.ins!.isloaded));
        h.StartPlay();
        h.Gm.levelcomplete();
        // Time for the congratulations panel to come up, since its Continue button is what leads
        // to the success panel.
        h.Host.Run(3.2f);
        h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
        var banner = h.Host.Find(SuccessBanner)!.GetComponent<CrossPromotionAd>()!;
        Assert.True(FeedServer.StepUntil(h.Host, () => banner.IsShowing), "the banner tile never showed");
        // Made at 400×100, shown within its 304×76 place.
        AssertShows(banner, $"/pictures/{banner.currentGame!.GameId}-banner.png", new Vector2(304, 76));
        Assert.NotEqual("own", banner.currentGame.GameId);

        // Share steps aside for the banner rather than sitting under it.
        h.Host.Step();
        // Measured on the screen after a step that lets the button move. Share must end at or
        // before the banner's left edge, so touching is allowed and overlapping is not.
        var shareRect = h.Host.Find(SuccessShare)!.GetComponent<RectTransform>()!.ScreenRect;
        var bannerRect = h.Host.Find(SuccessBanner)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(shareRect.Right <= bannerRect.X, $"Share {shareRect} overlaps the banner {bannerRect}");

        h.Host.Click(SuccessBanner);
        Assert.Equal(banner.currentGame.GameLink + CrossPromo.Referrer, h.Host.Device.OpenedAddresses.Single());

        h.Host.Click(SuccessShare);
        var (subject, text) = h.Host.Device.Shares.Single();
        Assert.Equal("Morvane: Puppy Rescue", subject);
        Assert.EndsWith(FeedServer.OwnPage, text);
        // The clipboard holds subject and text as one piece with a line break between them, while
        // the device records them separately.
        Assert.Equal(subject + "\n" + text, h.Host.Device.Clipboard);
        Assert.Contains("Copied to the clipboard", h.Host.Device.Toasts);
    }

    [Fact]
    public void Without_a_feed_the_success_panels_share_button_stands_centred_under_its_buttons()
    {
        using var h = new LevelHost(4);
        // No feed address was given to this host, so no banner takes up room and Share has the row
        // to itself.
        h.StartPlay();
        h.Gm.levelcomplete();
        h.Host.Run(3.2f);
        h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
        h.Host.Step();
        var share = h.Host.Find(SuccessShare)!.GetComponent<RectTransform>()!.ScreenRect;
        var card = h.Host.Find("Subcanvas/Success_PopUp/Card")!.GetComponent<RectTransform>()!.ScreenRect;
        // The centres may differ by up to 1, which allows for rounding in the layout.
        Assert.Equal(card.Center.X, share.Center.X, 1f);
        Assert.True(h.Host.IsClickable(SuccessShare));
    }
}
