/*
 * Puts every screen under every ad placement and checks that no visible button or text overlaps an
 * ad. Cases crosses the two enums, Open drives a host to the screen, Rects gives the ad
 * rectangles, and Elements collects what the player can see at that moment. The ads go straight
 * into the overlay layer, so no network or load delay decides where they are. After the overlap
 * check the test confirms that key buttons still work, then hides the ads and checks that the play
 * screen returns to its layout.
 */
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Ads;

/// <summary>While a banner or the medium rectangle is up, no button or text of the HUD, a card or a menu lies under it.</summary>
public class AdSafeAreaTests
{
    /// <summary>
    /// A value added here joins each ad placement through Cases but also needs a branch in Open;
    /// without one the test would measure the level as LevelHost leaves it.
    /// </summary>
    public enum Screen { Play, Mission, Pause, Failed, Success, MainMenu, LevelMap }

    // Where the game's banners appear: the primary strip at the top, the medium rectangle of the popups at the
    // left, and the fallback strip at any of its positions.
    public enum Ads { TopBanner, NativePanel, TopBannerAndNativePanel, FallbackTopLeft, FallbackTopCenter, FallbackTopRight, FallbackBottomLeft, FallbackBottomCenter, FallbackBottomRight, FallbackCenter }

    /// <summary>
    /// 7 screens times 10 placements give 70 cases.
    /// </summary>
    public static TheoryData<Screen, Ads> Cases()
    {
        var d = new TheoryData<Screen, Ads>();
        foreach (var s in Enum.GetValues<Screen>())
            foreach (var a in Enum.GetValues<Ads>())
                d.Add(s, a);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_button_or_text_lies_under_a_shown_ad(Screen screen, Ads ads)
    {
        // The wrapper that built the host comes back in owned. The finally block disposes it first
        // and the using disposes the host afterwards; for the level map both are the same object,
        // so Dispose runs twice on it.
        using var host = Open(screen, out var owned);
        try
        {
            var layer = host.Ads.Overlays;
            foreach (var rect in Rects(ads)) layer.Show(new Overlay(OverlayKind.Banner, "Advertisement") { Rect = rect }, null);
            // The rectangles are measured after two frames, so that the screen has had time to
            // make room for the ads.
            host.Step(2);

            // Read back from the layer and not from Rects, so an ad the game has put up by itself
            // is checked too. Full-screen overlays and toasts are left out because they may cover
            // the screen. The NotEmpty check keeps the test from passing with nothing to compare.
            var shownAds = layer.Items.Where(o => !o.IsFullScreen && o.Kind != OverlayKind.Toast).Select(o => o.Rect).ToList();
            Assert.NotEmpty(shownAds);
            var covered = new List<string>();
            foreach (var (path, r) in Elements(host))
                foreach (var ad in shownAds)
                    if (OverlaySafeArea.Overlaps(r, ad)) covered.Add($"{path} at {r} under {ad}");
            Assert.True(covered.Count == 0, string.Join("\n", covered));

            // What the screen offers still works.
            if (screen == Screen.Mission) Assert.True(host.IsClickable(LevelHost.OkButton));
            if (screen == Screen.Pause) Assert.True(host.IsClickable("Subcanvas/Pause_PopUp/Card/Resume"));
            if (screen == Screen.Success) Assert.True(host.IsClickable("Subcanvas/Success_PopUp/Card/Next"));

            // Once the ads are gone, everything is back where it was laid out.
            foreach (var o in layer.Items.ToList()) if (!o.IsFullScreen && o.Kind != OverlayKind.Toast) layer.Hide(o);
            host.Step(2);
            // The last argument is a tolerance: a top edge from 13 to 15 passes.
            if (screen == Screen.Play)
                Assert.Equal(14f, host.Find("PlayCanvas/Timebar")!.GetComponent<RectTransform>()!.ScreenRect.Y, 1f);
        }
        finally { owned?.Dispose(); }
    }

    /// <summary>
    /// Banners go through BannerView.Place, so a change to the placement rule reaches this test by
    /// itself; the medium rectangle is fixed here at x 0, y 52. TopBanner and FallbackTopCenter
    /// yield the same rectangle.
    /// </summary>
    private static IEnumerable<RectF> Rects(Ads ads)
    {
        var banner = AdSize.Banner;
        switch (ads)
        {
            case Ads.TopBanner: yield return BannerView.Place(banner, AdPosition.Top); break;
            case Ads.NativePanel: yield return new RectF(0, 52, AdSize.MediumRectangle.Width, AdSize.MediumRectangle.Height); break;
            case Ads.TopBannerAndNativePanel:
                yield return BannerView.Place(banner, AdPosition.Top);
                yield return new RectF(0, 52, AdSize.MediumRectangle.Width, AdSize.MediumRectangle.Height);
                break;
            case Ads.FallbackTopLeft: yield return BannerView.Place(banner, AdPosition.TopLeft); break;
            case Ads.FallbackTopCenter: yield return BannerView.Place(banner, AdPosition.Top); break;
            case Ads.FallbackTopRight: yield return BannerView.Place(banner, AdPosition.TopRight); break;
            case Ads.FallbackBottomLeft: yield return BannerView.Place(banner, AdPosition.BottomLeft); break;
            case Ads.FallbackBottomCenter: yield return BannerView.Place(banner, AdPosition.Bottom); break;
            case Ads.FallbackBottomRight: yield return BannerView.Place(banner, AdPosition.BottomRight); break;
            case Ads.FallbackCenter: yield return BannerView.Place(banner, AdPosition.Center); break;
        }
    }

    /// <summary>
    /// The menu and the level map have hosts of their own and return early. The other screens share
    /// a LevelHost on level 4, which the second switch brings to the wanted state by clicks or by
    /// calling the controller directly.
    /// </summary>
    private static HeadlessHost Open(Screen screen, out IDisposable? owned)
    {
        owned = null;
        switch (screen)
        {
            case Screen.MainMenu:
            {
                var m = new MenuHost();
                m.ReachMenu();
                owned = m;
                return m.Host;
            }
            case Screen.LevelMap:
            {
                var host = FrontendHost.Start(SceneNames.LevelSelection, 0, s => s.SetInt(SettingsKeys.SavedQuest, 5));
                host.Step(2);
                owned = host;
                return host;
            }
        }
        var h = new LevelHost(4);
        owned = h;
        switch (screen)
        {
            case Screen.Mission: h.ReachObjective(); break;
            case Screen.Play: h.StartPlay(); break;
            case Screen.Pause:
                h.StartPlay();
                h.Host.Click("PlayCanvas/PauseButton");
                break;
            case Screen.Failed:
                h.StartPlay();
                h.Gm.showfailure();
                break;
            case Screen.Success:
                h.StartPlay();
                h.Gm.levelcomplete();
                // The success panel comes only after the congratulation popup, whose Continue
                // button takes a while to become clickable; clicking too early would not get past
                // it.
                Assert.True(h.Host.RunUntil(() => h.Host.IsClickable("Subcanvas/Congra_PopUp/Card/Continue"), 4f));
                h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
                break;
        }
        // One more frame lets the last click or call show its effect before the ads go up.
        h.Host.Step();
        return h.Host;
    }

    /// <summary>Every button and every non-empty text shown now, with its screen rect.</summary>
    private static List<(string Path, RectF Rect)> Elements(HeadlessHost host)
    {
        var found = new List<(string, RectF)>();
        var texts = new List<Text>();
        var buttons = new List<Selectable>();
        // Only roots that are active and carry an enabled Canvas themselves are searched, so
        // objects of the game world add nothing.
        foreach (var root in host.ActiveScene.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !canvas.Enabled) continue;
            root.GetComponentsInChildren(texts);
            root.GetComponentsInChildren(buttons);
        }
        // An empty text draws nothing, so an ad over its rectangle hides nothing from the player.
        foreach (var t in texts)
            if (t.IsActiveAndEnabled && t.Content.Length > 0 && Visible(t.GameObject)) found.Add((t.GameObject.Path, t.RectTransform.ScreenRect));
        foreach (var b in buttons)
            if (b.IsActiveAndEnabled && Visible(b.GameObject)) found.Add((b.GameObject.Path, b.RectTransform.ScreenRect));
        return found;
    }

    /// <summary>
    /// Walks from the object up to its root, since a disabled Canvas or a faded CanvasGroup hides
    /// everything beneath it. Each group's alpha is tested alone and not multiplied: a parent at
    /// 0.005 hides a child at 1, but 0.05 inside 0.1 still counts as visible. Active state is not
    /// looked at here because the callers have already tested it.
    /// </summary>
    private static bool Visible(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && !c.Enabled) return false;
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Alpha <= 0.01f) return false;
        }
        return true;
    }
}
