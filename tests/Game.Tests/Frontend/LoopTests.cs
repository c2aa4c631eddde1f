/*
 * Plays one long session through a single headless host: privacy, menu, character and level
 * selection, loading, tutorial, a finished level, the next level, restart, home and exit. The
 * steps depend on their order, since each starts on the screen and with the stored progress that
 * the one before it left. Clicks go through a helper that closes full-screen ads while it waits,
 * and scene changes are awaited the same way, so an ad on the way does not stall the run. Once the
 * first level is loaded, a level helper attached to the same host does the walking.
 */
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.Services;

namespace Morvane.Game.Tests.Frontend;

/// <summary>The whole game by clicks and keys from an empty data folder, as a first-time player meets it.</summary>
public class LoopTests
{
    /// <summary>
    /// Looks a control up by name and returns its full path, for controls whose place in the tree
    /// the test does not spell out. A missing one throws here with its name instead of failing
    /// later as a bad path.
    /// </summary>
    private static string PathOf(HeadlessHost host, string name) =>
        host.Engine.FindByName(name)?.Path ?? throw new InvalidOperationException($"nothing called '{name}' is shown");

    /// <summary>Waits for a control, closing any ad the game brings up on the way (as a player would), then clicks it.</summary>
    private static void ClickWhenReady(HeadlessHost host, string path, float seconds = 15f)
    {
        // The result of the wait is dropped on purpose: after a timeout the click below fails with
        // the reason. The ad check comes first on every round, because an ad can appear at any
        // frame of the wait.
        host.RunUntil(() =>
        {
            if (host.Ads.IsShowingFullScreen) host.Ads.Finish(watchedToEnd: true);
            return host.IsClickable(path);
        }, seconds);
        host.Click(path);   // says why, when it still can't be clicked
        host.Step();
    }

    /// <summary>
    /// Returns false on a timeout instead of throwing, so the caller has to assert the result.
    /// </summary>
    private static bool Reach(HeadlessHost host, string scene, float seconds = 10f) => host.RunUntil(() =>
    {
        if (host.Ads.IsShowingFullScreen) host.Ads.Finish(watchedToEnd: true);
        return host.ActiveScene.Name == scene;
    }, seconds);

    private static void CloseAds(HeadlessHost host)
    {
        // An ad may come up some frames after the click that caused it, and another may follow, so
        // six rounds look for one after each step. With no ad this costs six steps, with one in
        // every round eighteen.
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            if (host.Ads.IsShowingFullScreen) { host.Ads.Finish(watchedToEnd: true); host.Step(2); }
        }
    }

    [Fact]
    public void First_launch_to_a_finished_level_and_back_to_the_level_map_then_home_restart_and_exit()
    {
        var dir = MenuHost.NewDir();
        using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register });
        host.Start(SceneNames.MainMenu);

        Scenario.Step("privacy, then the first-entry loading bar, then the menu", () =>
        {
            ClickWhenReady(host, "PrivacyCanvas/PrivacyPanel/Card/Accept");
            Assert.Equal(1, host.Settings.GetInt(SettingsKeys.PrivacyPolicy));
            // The first-entry bar alone takes about five seconds, so this wait gets more than the
            // default.
            ClickWhenReady(host, MenuHost.Play, 20f);
            CloseAds(host);
        });

        Scenario.Step("dog mode, the character selection's play, then the level map", () =>
        {
            var dogMode = PathOf(host, "DogMode");
            ClickWhenReady(host, dogMode);
            Assert.Equal(1, Morvane.Game.Frontend.MainMenu.mainmenu.Choice);
            Assert.True(Reach(host, SceneNames.CharacterSelection, 5f));
            ClickWhenReady(host, "MainCanvas/Play");
            Assert.True(Reach(host, SceneNames.LevelSelection, 5f));
            // 15 is the first dog level, stored by the menu's start and not by anything played so
            // far.
            Assert.Equal(15, host.Settings.GetInt(SettingsKeys.SavedQuest1));
            Assert.Equal(1, Morvane.Game.Frontend.MainMenu.mainmenu.Choice);
        });

        Scenario.Step("the first dog level through the loading screen", () =>
        {
            ClickWhenReady(host, LevelSelectionScene.TilePath(15));
            Assert.True(Reach(host, SceneNames.Gameplay, 10f), "the loading screen never reached the level");
        });

        Scenario.Step("first run: the tutorial, stepped through with Enter", () =>
        {
            Assert.True(host.RunUntil(() => host.IsClickable("TutorialCanvas/TutorialPanel/Step0/Next"), 5f));
            // One Enter per page, five pages; the two steps give the next page time to come up
            // before the next key.
            for (int page = 0; page < 5; page++) { host.Tap(Key.Enter); host.Step(2); }
        });

        // Attached once and used for both levels. The manager is read again from its static
        // instance after each scene change, since a new scene brings a new one.
        var h = LevelHost.Attach(host);
        Scenario.Step("fetch the ball and bring it to the owner", () =>
        {
            h.StartPlay();
            var gm = GameManager.instance!;
            // Levels is indexed by level number, and the zone and goal positions are given
            // relative to that level's root.
            var root = gm.Levels[15].Transform;
            h.WalkTo(gm.Dog, root, Level15.BallZone.X, Level15.BallZone.Z);
            host.Click("PlayCanvas/BallZoneButton");
            host.Run(2.2f);
            var goal = root.Find("GoalZone15")!.GameObject.GetComponent<LevelComplete>()!;
            // The walk ends as soon as the goal reports the dog.
            h.WalkTo(gm.Dog, root, Level15.Goal.X, Level15.Goal.Z, until: () => goal.Reached);
            // The folder was empty at the start, so the score is exactly one reward.
            Assert.Equal(GameManager.LevelReward, host.Settings.GetInt(SettingsKeys.TotalScore));
        });

        Scenario.Step("the success panel's Next opens the next level on the map", () =>
        {
            ClickWhenReady(host, "Subcanvas/Congra_PopUp/Card/Continue", 5f);
            ClickWhenReady(host, "Subcanvas/Success_PopUp/Card/Next");
            CloseAds(host);
            Assert.True(Reach(host, SceneNames.LevelSelection, 5f));
            // Finishing 15 stores 16, and the map opens its tile from that number.
            Assert.Equal(16, host.Settings.GetInt(SettingsKeys.SavedQuest1));
            Assert.True(host.IsClickable(LevelSelectionScene.TilePath(16)), "the next level did not open on the map");
        });

        Scenario.Step("into level 16, restart it from the pause panel, then go home", () =>
        {
            ClickWhenReady(host, LevelSelectionScene.TilePath(16));
            Assert.True(Reach(host, SceneNames.Gameplay, 10f));
            h.StartPlay();
            Assert.Equal(16, GameManager.instance!.Lvl);
            ClickWhenReady(host, "PlayCanvas/PauseButton");
            ClickWhenReady(host, "Subcanvas/Pause_PopUp/Card/Restart");
            CloseAds(host);
            // The restart must stay on 16 and neither fall back to 15 nor move on.
            Assert.Equal(16, GameManager.instance!.Lvl);
            h.StartPlay();
            ClickWhenReady(host, "PlayCanvas/PauseButton");
            ClickWhenReady(host, "Subcanvas/Pause_PopUp/Card/Home");
            Assert.True(Reach(host, SceneNames.MainMenu, 5f));
        });

        Scenario.Step("the exit question, then quit", () =>
        {
            ClickWhenReady(host, "MainCanvas/ExitButton");
            CloseAds(host);
            ClickWhenReady(host, "ExitCanvas/ExitPopup/Card/Quit");
            // The quit may follow a few frames after the click, so it is awaited.
            Assert.True(host.RunUntil(() => host.Device.QuitRequested, 3f));
        });
    }
}
