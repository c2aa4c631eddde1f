/*
 * Checks that ads and the consent form can be answered from keyboard or gamepad. Each test brings
 * up an overlay, taps a key or button, steps the host so that the input is handled, and then looks
 * at whether the overlay is still up. The consent form takes only its own keys, while the ads
 * accept Esc. An Esc used by an ad must not reach the game underneath as well.
 */
using Morvane.Platform.Core;
using Morvane.Platform.Input;
using Morvane.Platform.Services;
using Morvane.Platform.Tests.Core;
using Morvane.Platform.Tests.UI;
using Morvane.Platform.UI;

namespace Morvane.Platform.Tests.Services;

/// <summary>A keyboard or pad player answers ads and the consent form without a mouse.</summary>
public class OverlayKeyTests
{
    /// <summary>
    /// Each row fills exactly one of key and pad and leaves the other null; the test taps whichever
    /// is set.
    /// </summary>
    [Theory]
    [InlineData("Y", null, ConsentChoice.Accepted)]
    [InlineData("N", null, ConsentChoice.Declined)]
    [InlineData(null, GamepadButton.South, ConsentChoice.Accepted)]
    [InlineData(null, GamepadButton.East, ConsentChoice.Declined)]
    public void The_consent_form_answers_its_own_keys_and_pad_buttons(string? key, GamepadButton? pad, ConsentChoice expected)
    {
        using var host = AdScene.Start(out _);
        AdScene.ShownConsentForm(host);

        // Reflex keys answer nothing: neither choice is given by Enter or Esc.
        host.Tap(Key.Enter); host.Step();
        host.Tap(Key.Escape); host.Step();
        Assert.Equal(OverlayKind.ConsentForm, host.Ads.FullScreenKind);
        // The labels are compared in button order, so N comes before Y.
        Assert.Equal(new[] { "N", "Y" }, host.Ads.FullScreen!.Buttons.Select(b => b.KeyLabel));   // shown on the buttons

        if (key != null) host.Tap(Enum.Parse<Key>(key)); else host.Tap(pad!.Value);
        host.Step();
        Assert.False(host.Ads.IsShowingFullScreen);
        Assert.Equal(expected, host.Ads.Consent.Choice);
    }

    [Fact]
    public void Esc_closes_an_interstitial_only_once_it_may_be_closed_and_does_not_also_reach_the_game()
    {
        var clicks = new List<string>();
        // This test builds its own scene instead of using AdScene.Start, because it needs a
        // BackKey in the game to notice an Esc that leaks through.
        using var host = TestHost.Started(_ =>
        {
            var canvas = Ui.Canvas("Hud");
            canvas.GameObject.AddComponent<BackKey>().OnBack.AddListener(() => clicks.Add("back"));
        });
        var journal = new List<string>();
        var ad = AdScene.LoadedInterstitial(host, journal);
        ad.Show();
        host.Step();

        host.Tap(Key.Escape); host.Step();
        Assert.True(host.Ads.IsShowingFullScreen);   // the close button is not up yet
        // The first Esc came too early and was ignored. Running 3.1 takes the ad past its close
        // delay, so the next one closes it.
        host.Run(3.1f);
        host.Tap(Key.Escape); host.Step();
        Assert.False(host.Ads.IsShowingFullScreen);
        Assert.Contains("closed", journal);
        // Extra steps give a late or repeated Esc time to show up before the list is checked.
        host.Step(3);
        Assert.Empty(clicks);   // the Esc that closed the ad did not go on to the game's back key

        // With the ad gone, the same key must reach the game. This also shows that the empty list
        // above was not due to a dead listener.
        host.Tap(Key.Escape); host.Step();
        Assert.Equal(new[] { "back" }, clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void The_welcome_back_ad_continues_by_enter_or_esc(Key key)
    {
        using var host = AdScene.Start(out _);
        AppOpenAd? ad = null;
        // A failed load passes a null ad, so the wait below would run out and fail the test there
        // instead of at Show.
        AppOpenAd.Load("unit-o", AdOrientation.LandscapeLeft, new AdRequest(), (a, _) => ad = a);
        Assert.True(host.RunUntil(() => ad != null, 2f));
        ad!.Show();
        host.Step();
        Assert.Equal(OverlayKind.AppOpen, host.Ads.FullScreenKind);
        // Unlike the interstitial, this ad is closed by the first tap after one step, with no
        // waiting.
        host.Tap(key); host.Step();
        Assert.False(host.Ads.IsShowingFullScreen);
    }
}
