/*
 * Drives the fallback ad manager directly and compares its state with that of the simulated
 * network behind it. The tests cover the banner switch, a second manager added beside the first,
 * and a debug event with a listener that throws. Each one waits until the host's ads are ready
 * before it looks at results.
 */
using Morvane.Game.Ads;
using Morvane.Platform.Core;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Ads;

/// <summary>The fallback manager's own operations: its banner switch, a duplicate, and its debug event.</summary>
public class FallbackTests
{
    [Fact]
    public void ToggleBanner_shows_at_the_position_then_current_and_hides_in_turn()
    {
        using var h = new AdsHost();
        h.WaitReady();
        var network = h.Host.Engine.Service<FallbackAdNetwork>();
        // The position is set before the toggle because it is applied when the banner is shown, as
        // the later change to BottomRight confirms.
        h.Fallback.bannerPosition = FallbackBannerPosition.TopLeft;
        h.Fallback.ToggleBanner();
        Assert.True(h.Host.RunUntil(() => network.IsBannerShown, 2f));
        Assert.Equal(FallbackBannerPosition.TopLeft, network.BannerPosition);
        h.Fallback.ToggleBanner();
        Assert.False(network.IsBannerShown);
        Assert.False(h.Fallback.showBanner);
        h.Fallback.bannerPosition = FallbackBannerPosition.BottomRight;
        // Unlike the first toggle there is no wait here: the banner has to be back within the same
        // call.
        h.Fallback.ToggleBanner();
        Assert.True(network.IsBannerShown);
        Assert.Equal(FallbackBannerPosition.BottomRight, network.BannerPosition);
    }

    [Fact]
    public void A_second_fallback_manager_goes_after_starting_the_network_once_more_and_the_first_keeps_serving()
    {
        using var h = new AdsHost();
        h.WaitReady();
        var first = h.Fallback;
        var go = new GameObject("SecondFallback");
        // The object stays inactive while the component is added, so GAME_ID is in place before
        // activation starts the component.
        go.SetActive(false);
        go.AddComponent<FallbackAdsManager>().GAME_ID = "second-game";
        go.SetActive(true);
        h.Host.Step(2);

        Assert.True(go.IsDestroyed);
        Assert.Same(first, FallbackAdsManager.Instance);
        // The duplicate passes its own id to the network before it goes, so the network keeps
        // "second-game" although the first manager remains the instance.
        Assert.Equal("second-game", h.Host.Engine.Service<FallbackAdNetwork>().GameId);
        Assert.True(first.isvideoLoaded);
    }

    [Fact]
    public void A_debug_listener_that_throws_is_logged_and_the_others_still_hear_every_message()
    {
        var heard = new List<string>();
        // Subscribed once the host has started its run (a new run clears the event).
        using var h = new AdsHost(before: _ =>
        {
            // The throwing listener is subscribed first on purpose. A plain invocation of the
            // event would stop at it and never reach heard.Add.
            FallbackAdsManager.OnDebugLog += _ => throw new InvalidOperationException("listener broke");
            FallbackAdsManager.OnDebugLog += heard.Add;
        });
        h.WaitReady();
        Assert.Contains("Init Success", heard);
        Assert.Contains("Load Success: rewardedVideo", heard);
        Assert.Contains(h.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("FallbackAdsManager") && l.Text.Contains("listener broke"));
    }
}
