/*
 * Checks where overlays land when the canvas is not the default size, and that their tap areas
 * move with them. The theories set scale and window size first, then show an ad or the consent
 * form and compare its rectangles with the engine's canvas. They press by position instead of by
 * button id, so drawing and hit testing have to agree. The banner test works the other way round:
 * it resizes while banners are up and measures them again after a step.
 */
using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.UI;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.Services;

/// <summary>Service overlays on a canvas bigger than 1280×720: full-screen ads cover it, cards centre, banners keep their corner.</summary>
public class OverlayCanvasTests
{
    /// <summary>
    /// Each row is run by both theories. The mix covers the default window, larger ones at a fixed
    /// 100 scale and a wide one at automatic scale.
    /// </summary>
    public static TheoryData<int, int, int> Canvases => new()
    {
        // window and UI scale (0 auto)
        { 1280, 720, 0 },
        { 2560, 1440, 100 },
        { 1920, 1080, 100 },
        { 3440, 1440, 0 },
    };

    [Theory]
    [MemberData(nameof(Canvases))]
    public void A_full_screen_ad_covers_the_canvas_and_its_close_button_sits_in_the_corner_and_closes_it(int w, int h, int scale)
    {
        using var host = AdScene.Start(out _);
        host.Engine.Ui.ScalePercent = scale;
        host.SetWindowSize(w, h);
        // Read after scale and window size are set, since both feed into the canvas. The ad must
        // cover this rectangle exactly.
        var canvas = host.Engine.Ui.Canvas;
        var journal = new List<string>();
        // With no delay the close button is already there after the two steps below; otherwise
        // Single would find no "close" button and throw.
        host.Ads.InterstitialCloseDelay = 0;
        var ad = AdScene.LoadedInterstitial(host, journal);
        ad.Show();
        host.Step(2);
        var o = host.Ads.FullScreen!;
        Assert.Equal(canvas, o.Rect);
        var close = o.Buttons.Single(b => b.Id == "close").Rect;
        var learn = o.Buttons.Single(b => b.Id == "learn").Rect;
        // The close button sits 24 from the right edge and 24 from the top. The comparison is
        // exact, while the next two round to 2 decimals because they involve halving or
        // subtraction.
        Assert.Equal((24f, 24f), (canvas.Width - close.Right, close.Y));
        Assert.Equal(canvas.Width / 2, learn.Center.X, 2);
        Assert.Equal(48f, canvas.Height - learn.Bottom, 2);
        Assert.True(host.Ads.Overlays.PressAt(close.Center));
        host.Step(2);
        Assert.False(host.Ads.IsShowingFullScreen);
        Assert.Contains("closed", journal);
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_consent_form_stays_centred_and_its_answers_still_answer(int w, int h, int scale)
    {
        using var host = AdScene.Start(out _);
        host.Engine.Ui.ScalePercent = scale;
        host.SetWindowSize(w, h);
        AdScene.ShownConsentForm(host);
        var o = host.Ads.FullScreen!;
        var centre = host.Engine.Ui.Canvas.Center;
        Assert.Equal(centre.X, o.Rect.Center.X, 2);
        Assert.Equal(centre.Y, o.Rect.Center.Y, 1);
        var accept = o.Buttons.Single(b => b.Id == "accept").Rect;
        // Confirms that the answer button lies within the card before it is pressed by position.
        Assert.True(o.Rect.Contains(accept.Center));
        Assert.True(host.Ads.Overlays.PressAt(accept.Center));
        host.Step();
        Assert.Equal(ConsentChoice.Accepted, host.Ads.Consent.Choice);
    }

    [Fact]
    public void A_banner_keeps_its_corner_when_the_window_or_the_scale_changes_while_it_is_up()
    {
        using var host = AdScene.Start(out _);
        var corner = new BannerView("unit-b", AdSize.Banner, AdPosition.BottomRight);
        var top = new BannerView("unit-t", AdSize.Banner, AdPosition.Top);
        // This banner is placed by coordinates instead of an edge, so it must stay at (10, 20)
        // while the other two follow the canvas.
        var at = new BannerView("unit-x", AdSize.Banner, 10, 20);
        corner.LoadAd(new AdRequest()); top.LoadAd(new AdRequest()); at.LoadAd(new AdRequest());
        Assert.True(host.RunUntil(() => corner.IsLoaded && top.IsLoaded && at.IsLoaded, 3f));
        // Reads the canvas afresh on each call, so the same checks hold for any size. Callers must
        // step the host after a change, before calling it.
        void Check()
        {
            var c = host.Engine.Ui.Canvas;
            Assert.Equal(new Vector2(c.Width, c.Height), new Vector2(corner.Rect.Right, corner.Rect.Bottom));
            Assert.Equal((c.Width / 2, 0f), (top.Rect.Center.X, top.Rect.Y));
            Assert.Equal((10f, 20f), (at.Rect.X, at.Rect.Y));
            // The tap target is the banner, wherever it went.
            Assert.True(host.Ads.Overlays.Blocks(corner.Rect.Center));
            // None of the three banners reaches the middle of the canvas, so a tap there must
            // still go to the game.
            Assert.False(host.Ads.Overlays.Blocks(new Vector2(c.Width / 2, c.Height / 2)));
        }
        Check();
        host.SetWindowSize(2560, 1440);
        host.Engine.Ui.ScalePercent = 100;
        host.Step();
        // Makes sure that the canvas really grew; without it, Check could pass on an unchanged
        // layout.
        Assert.Equal(2560, host.Engine.Ui.Canvas.Width);
        Check();
        host.Engine.Ui.ScalePercent = 150;
        host.Step();
        Check();
        host.SetWindowSize(1280, 720);
        host.Step();
        // The scale is still 150 here, yet the canvas is 1280 wide again in the small window, so
        // the banners must come back inward.
        Assert.Equal(1280, host.Engine.Ui.Canvas.Width);
        Check();
    }
}
