/*
 * Checks which manager's banner and medium rectangle appear when the first manager is asked to
 * show them. Two tests hold start-up back by failing the consent update, so the views exist only
 * once a test asks for them. The last one lets start-up finish and looks at the views it created.
 * The tests read the managers' views, the overlays on screen and the order of the log lines.
 */
using Morvane.Game.Ads;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Ads;

/// <summary>The banner cascade between the first and third managers, seen before and after start-up.</summary>
public class BannerTests
{
    /// <summary>
    /// A failed consent update keeps the managers from starting, so no banner has been requested
    /// when a test begins.
    /// </summary>
    private static AdsHost Unstarted() => new(before: host => host.Ads.Consent.UpdateFails = true);

    [Fact]
    public void The_first_top_banner_shown_before_start_is_created_by_both_managers_and_the_first_one_shows()
    {
        using var h = Unstarted();
        h.Host.Run(0.5f);
        Assert.Null(h.M0.bannerView);
        // Marks the end of the log, so lines written during start-up stay out of the comparison
        // below.
        int from = h.Host.Log.Count;

        h.M0.ShowTopBanner();

        var lines = h.Host.Log.Texts.Skip(from).Where(t => t.Contains("Banner", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "ElseTopBanner0", "BannerRequest", "ShowtopBanner0" }, lines);
        Assert.NotNull(h.M2.bannerView);
        Assert.Null(h.M1.bannerView);
        Assert.True(h.Host.RunUntil(() => h.M0.bannerView!.IsLoaded && h.M2.bannerView!.IsLoaded, 2f));
        Assert.True(h.M0.bannerView!.IsVisible);
        // The third manager's banner has loaded as well but stays hidden, which leaves one strip
        // on screen.
        Assert.False(h.M2.bannerView!.IsVisible);
        Assert.Equal(1, h.Ads.OnScreen.Count(o => o.Kind == OverlayKind.TopBanner));
        Assert.True(h.Host.Log.Contains("Banner0loaded"));
    }

    [Fact]
    public void Without_its_own_medium_rectangle_the_first_manager_shows_and_hides_the_third_ones()
    {
        using var h = Unstarted();
        h.Host.Run(0.5f);
        h.M2.RequestNativeBanner();
        Assert.True(h.Host.RunUntil(() => h.M2.nativebannerView!.IsLoaded, 2f));
        Assert.False(h.Ads.IsOnScreen(OverlayKind.MediumRectangle));

        h.M0.ShowNativeBanner();
        Assert.True(h.M2.nativebannerView!.IsVisible);
        Assert.True(h.Ads.IsOnScreen(OverlayKind.MediumRectangle));
        // The first manager writes this line when it serves its own rectangle, as the start-up
        // test below shows, so its absence means the third one's was used.
        Assert.False(h.Host.Log.Contains("Native"));
        Assert.Null(h.M1.nativebannerView);

        h.M0.HideNativeBanner();
        Assert.False(h.Ads.IsOnScreen(OverlayKind.MediumRectangle));
    }

    [Fact]
    public void After_start_up_every_manager_shows_its_top_banner_and_the_first_serves_the_medium_rectangle()
    {
        using var h = new AdsHost();
        h.WaitReady();
        foreach (var m in h.Managers)
        {
            Assert.True(m.bannerView!.IsVisible);
            Assert.False(m.nativebannerView!.IsVisible);
        }
        h.M0.ShowNativeBanner();
        Assert.True(h.M0.nativebannerView!.IsVisible);
        Assert.False(h.M2.nativebannerView!.IsVisible);
        Assert.True(h.Host.Log.Contains("Native"));
        // Both start-up rounds ran: each banner was asked for twice, and the first round's are gone.
        Assert.Equal(2, h.Host.Log.Texts.Count(t => t == "BannerRequest"));
        // One strip for each manager. A view left over from the first round would raise the count
        // above 3.
        Assert.Equal(3, h.Ads.OnScreen.Count(o => o.Kind == OverlayKind.TopBanner));
    }
}
