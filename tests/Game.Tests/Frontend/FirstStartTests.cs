/*
 * Starts the main menu in a region where the ad network must ask for consent, and checks the order
 * of the two privacy questions. The game's own panel comes first and holds the ad network's form
 * back until it is answered; a stored answer skips the panel.
 */
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

public class FirstStartTests
{
    private const string Privacy = "PrivacyCanvas/PrivacyPanel";

    [Fact]
    public void A_first_start_asks_its_two_privacy_questions_one_after_the_other_each_under_its_own_title()
    {
        // As the desktop game runs: where the ad network asks for consent.
        using var host = new HeadlessHost(new HostOptions { DataDir = TempData.NewDir(), Scenes = GameScenes.Register, ConsentRegion = ConsentRegion.Eea });
        host.Start(SceneNames.MainMenu);

        // The game's own question first, alone: the ad network's waits, however long the player reads.
        host.Run(4f);
        // Four seconds is longer than the three the form is given to appear below, so its absence
        // here means it is waiting, not late.
        Assert.True(host.Shown(Privacy));
        Assert.False(host.Ads.IsOnScreen(OverlayKind.ConsentForm));

        host.Click(Privacy + "/Card/Accept");
        Assert.True(host.RunUntil(() => host.Ads.IsOnScreen(OverlayKind.ConsentForm), 3f), "the ad network's consent was never asked");
        Assert.False(host.Shown(Privacy));
        // The panel is hidden by now but still in the scene, so its title can be read.
        string ours = host.Find(Privacy + "/Card/Ribbon/Title")!.GetComponent<Text>()!.Content;
        string theirs = host.Ads.FullScreen!.Title;
        Assert.NotEqual(ours, theirs);

        Assert.True(host.Ads.Press("decline"));
        Assert.True(host.RunUntil(() => host.IsClickable("MainCanvas/PlayButton"), 10f));
        Assert.False(host.Ads.IsOnScreen(OverlayKind.ConsentForm));
    }

    [Fact]
    public void A_returning_player_who_has_answered_the_game_but_not_the_ad_network_is_asked_by_the_ad_network_alone()
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = TempData.NewDir(), Scenes = GameScenes.Register, ConsentRegion = ConsentRegion.Eea });
        // Must be set before Start, so that the menu finds the answer when it opens.
        host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        host.Start(SceneNames.MainMenu);
        Assert.True(host.RunUntil(() => host.Ads.IsOnScreen(OverlayKind.ConsentForm), 3f));
        Assert.False(host.Shown(Privacy));
    }
}
