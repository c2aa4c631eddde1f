/*
 * Brings up the menu, the character selection and a level in a test host, taps a key within the
 * first frames of the new screen, then checks that something can still be clicked or that no
 * exception was logged. The tests find buttons by canvas path and use RunUntil to wait, up to a
 * time limit, until one is clickable before clicking it. Hosts are made per test, but the shop's
 * browse position is static and outlives a screen.
 */
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Soak;

/// <summary>Keys are handled before a screen's first frame: a key pressed as a screen appears must not break it.</summary>
public class EarlyKeyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void The_exit_key_as_the_menu_appears_after_the_privacy_question_leaves_a_way_out(int framesAfterAccept)
    {
        using var m = new MenuHost();
        m.ReachMenu();
        // Without this key the reloaded menu asks the privacy question again, which the wait below
        // depends on.
        m.Host.Settings.DeleteKey(SettingsKeys.PrivacyPolicy);   // as after "erase progress"
        m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("PrivacyCanvas/PrivacyPanel/Card/Accept"), 5f));
        m.Host.Click("PrivacyCanvas/PrivacyPanel/Card/Accept");
        // With 0, no frame is stepped here between the click on Accept and the key.
        m.Host.Step(framesAfterAccept);
        m.Host.Tap(Key.Q);
        m.Host.Step(3);
        // Either outcome will do: the key opened the exit popup, or the menu itself is live. A
        // second later an open popup is closed with Stay, and the menu must answer in both cases.
        Assert.True(m.Shown("ExitCanvas/ExitPopup") || m.Host.IsClickable(MenuHost.CoinButton), "nothing on the menu can be clicked");
        m.Host.Run(1f);
        if (m.Shown("ExitCanvas/ExitPopup")) m.Host.Click("ExitCanvas/ExitPopup/Card/Stay");
        Assert.True(m.Host.IsClickable(MenuHost.CoinButton));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Q)]
    public void The_exit_key_as_the_menu_comes_back_leaves_a_way_out(Key key)
    {
        using var m = new MenuHost();
        m.Host.Ads.SetFill(Platform.Services.AdNetwork.Primary, Platform.Services.AdFormat.Interstitial, true);
        m.ReachMenu();
        m.Host.Click(MenuHost.Play);
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode"), 3f));
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("MainCanvas/Home"), 5f));
        m.Host.Click("MainCanvas/Home");
        m.Host.Tap(key);   // as the menu appears
        // The condition also acts: a poll ends a showing ad and answers an open popup with Stay,
        // in whichever order they come. Both menu buttons must then be clickable in the same poll.
        Assert.True(m.Host.RunUntil(() =>
        {
            if (m.Host.Ads.IsShowingFullScreen) m.Host.Ads.Finish(watchedToEnd: true);
            if (m.Host.IsClickable("ExitCanvas/ExitPopup/Card/Stay")) m.Host.Click("ExitCanvas/ExitPopup/Card/Stay");
            return m.Host.IsClickable(MenuHost.Play) && m.Host.IsClickable(MenuHost.CoinButton);
        }, 10f), "the menu came back with nothing to click");
    }

    [Fact]
    public void Browsing_keys_as_the_character_selection_appears_find_it_set_up()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        m.Host.Click(MenuHost.Play);
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode"), 3f));
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("MainCanvas/NextArrow"), 5f));
        // Two steps leave the position at 2. On the second visit, setup has to put it back to 0
        // before D is handled, which then gives 1.
        m.Host.Click("MainCanvas/NextArrow");
        m.Host.Click("MainCanvas/NextArrow");   // the last character: the browse position stays with the process
        m.Host.Click("MainCanvas/Home");
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable(MenuHost.Play), 5f));
        m.Host.Click(MenuHost.Play);
        Assert.True(m.Host.RunUntil(() => m.Host.IsClickable("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode"), 3f));
        m.Host.Click("PlayerChoiceCanvas/PlayerChoicePanel/Card/DogMode");
        m.Host.Tap(Key.D);   // on the new screen's very first frame
        m.Host.Step(3);
        Assert.DoesNotContain(m.Host.Log.Texts, t => t.StartsWith("Exception in", StringComparison.Ordinal));
        Assert.Equal(1, Morvane.Game.Frontend.Shop.gameplay.count);   // set up at the first character, then one step on
        m.Host.Click("MainCanvas/NextArrow");
        Assert.Equal(2, Morvane.Game.Frontend.Shop.gameplay.count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_back_key_on_a_levels_first_frames_is_ignored_without_an_exception(int frames)
    {
        using var h = new LevelHost(3);
        h.Host.Step(frames);
        h.Host.Tap(Key.Escape);
        h.Host.Step(3);
        Assert.DoesNotContain(h.Host.Log.Texts, t => t.StartsWith("Exception in", StringComparison.Ordinal));
        // The level must still be able to start after the ignored key.
        h.StartPlay();
    }
}
