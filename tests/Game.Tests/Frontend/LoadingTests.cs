/*
 * Checks the screens that stand between the player and a menu or level: the privacy question, the
 * first-entry bar, the loading scene, the level fade and the canvas-switching bar. Each test
 * starts a headless host, moves it on by steps or seconds and reads what is shown. Two kinds of
 * memory are told apart: what a data folder keeps across hosts, such as the privacy answer, and
 * what lasts for one run, such as the bar having filled. Hosts that share a folder run one after
 * the other, so the first is disposed before the second starts.
 */
using Morvane.Game.Frontend.Loading;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Ui;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

public class LoadingTests
{
    private const string Privacy = "PrivacyCanvas/PrivacyPanel";
    private const string Bar = "LoadingCanvas/LoadingScreen";

    [Fact]
    public void First_launch_asks_about_privacy_then_fills_the_bar_then_shows_the_menu_and_later_entries_skip_both()
    {
        string dir = MenuHost.NewDir();
        // The block ends before the relaunch because a data folder takes one host at a time. Both
        // hosts get false for the acceptance, so in the second only the stored answer can skip the
        // question.
        using (var m = new MenuHost(dir: dir, privacyAccepted: false))
        {
            m.Host.Run(2f);
            Assert.True(m.Shown(Privacy));
            Assert.False(m.Shown(Bar));
            Assert.False(m.Shown("MainCanvas"));

            m.Host.Click("PrivacyCanvas/PrivacyPanel/Card/Accept");
            Assert.Equal(1, m.Host.Settings.GetInt(SettingsKeys.PrivacyPolicy));
            Assert.False(m.Shown(Privacy));
            Assert.True(m.Shown(Bar));
            var fill = m.Get<Image>(Bar + "/Card/Track/Fill");
            m.Host.Run(2.5f);
            Assert.InRange(fill.FillAmount, 0.4f, 0.6f);   // 0.2 a second
            Assert.False(m.Shown("MainCanvas"));
            // Half of the bar is left, 2.5 seconds at 0.2 a second, so a limit of three seconds is
            // enough with a little to spare.
            Assert.True(m.Host.RunUntil(() => m.Shown("MainCanvas"), 3f));
            Assert.False(m.Shown(Bar));

            // Home from a level in the same run: the menu at once.
            m.Host.Engine.Scenes.LoadScene(SceneNames.MainMenu);
            // Two steps are far too few for a bar that needs five seconds, so the menu can be up
            // only because the bar was skipped.
            m.Host.Step(2);
            Assert.True(m.Shown("MainCanvas"));
            Assert.False(m.Shown(Bar));
            Assert.False(m.Shown(Privacy));
        }

        using var relaunch = new MenuHost(dir: dir, privacyAccepted: false);
        relaunch.Host.Step(2);
        Assert.False(relaunch.Shown(Privacy));
        Assert.True(relaunch.Shown(Bar));   // a new run fills the bar again
    }

    [Fact]
    public void Declining_the_privacy_question_quits_and_stores_nothing()
    {
        using var m = new MenuHost(privacyAccepted: false);
        m.Host.Step(2);
        m.Host.Click("PrivacyCanvas/PrivacyPanel/Card/Decline");
        Assert.True(m.Host.Device.QuitRequested);
        Assert.False(m.Host.Settings.HasKey(SettingsKeys.PrivacyPolicy));
    }

    [Theory]
    [InlineData(0.456f, "Loading... 46%", 0.456f)]
    [InlineData(0.75f, "Loading... 75%", 0.75f)]
    [InlineData(0.85f, "Loading... 85%", 1f)]    // the bar is full from 0.8 on
    [InlineData(0.95f, "Loading... 100%", 1f)]   // the engine stops at 0.9 until it switches
    public void The_loading_screen_shows_the_progress_as_a_rounded_percentage_and_a_bar(float progress, string text, float fill)
    {
        using var m = new MenuHost(scene: SceneNames.Loading);
        var screen = m.Host.Find("LoadingCanvas")!.GetComponent<loadingscene>()!;
        // Only the text is rounded: 0.456 reads 46% while the bar stays at 0.456.
        screen.ShowProgress(progress);
        Assert.Equal(text, m.TextOf("LoadingCanvas/loadobj/Card/Percent"));
        Assert.Equal(fill, m.Get<Image>("LoadingCanvas/loadobj/Card/Track/Fill").FillAmount, 3);
    }

    [Fact]
    public void The_loading_screen_loads_the_gameplay_scene_in_the_background_and_counts_up_until_it_switches()
    {
        using var m = new MenuHost(scene: SceneNames.Loading, before: h => h.Settings.SetInt(SettingsKeys.Tutorial, 0));
        Assert.Equal(SceneNames.Gameplay, m.Host.Find("LoadingCanvas")!.GetComponent<loadingscene>()!.levelName);
        var seen = new List<string>();
        // Sixty samples cap the wait; a load that never switches then fails on the scene name
        // below.
        while (m.Host.ActiveScene.Name == SceneNames.Loading && seen.Count < 60)
        {
            m.Host.Step();
            // The step may have switched scenes and taken the canvas with it, so the text is read
            // only while the loading scene is still active.
            if (m.Host.ActiveScene.Name == SceneNames.Loading) seen.Add(m.TextOf("LoadingCanvas/loadobj/Card/Percent"));
        }
        Assert.Equal(SceneNames.Gameplay, m.Host.ActiveScene.Name);
        // Cuts off the prefix and the closing percent sign, so "Loading... 46%" becomes 46.
        var numbers = seen.Select(t => int.Parse(t["Loading... ".Length..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // A list equal to its own sorted copy never falls. Repeats pass this check, which is why
        // the distinct values are counted as well.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.True(numbers.Distinct().Count() > 2, "the text never moved: " + string.Join(", ", seen));
    }

    [Fact]
    public void The_level_fade_covers_for_two_point_two_seconds_of_game_time_and_waits_while_play_is_frozen()
    {
        using var m = new MenuHost(scene: SceneNames.Gameplay, before: h => h.Settings.SetInt(SettingsKeys.Tutorial, 0));
        m.Host.Step();
        var fade = EnableFade.instance!;
        Assert.Same(m.Host.Find("FadePanelCanvas")!.GetComponent<EnableFade>(), fade);
        fade.StartFade();
        Assert.True(fade.FadePanel.ActiveInHierarchy);
        m.Host.Engine.Time.TimeScale = 0f;
        // Three seconds would outlast the 2.2 second fade if it ran on real time; with the time
        // scale at zero none of them count.
        m.Host.Run(3f);
        Assert.True(fade.FadePanel.ActiveInHierarchy);
        m.Host.Engine.Time.TimeScale = 1f;
        // 2.1 seconds of game time fall just short of the end, and the next 0.2 bring the total to
        // 2.3, just past it.
        m.Host.Run(2.1f);
        Assert.True(fade.FadePanel.ActiveInHierarchy);
        m.Host.Run(0.2f);
        Assert.False(fade.FadePanel.ActiveInHierarchy);
    }

    /// <summary>The canvas-switching bar in a small scene of its own: a bar canvas, a menu canvas, the component.</summary>
    private static HeadlessHost SwitchingBarHost(string dir, int frameRate)
    {
        var host = new HeadlessHost(new HostOptions
        {
            DataDir = dir, FrameRate = frameRate,
            Scenes = r =>
            {
                GameScenes.Register(r);
                r.Add("BarFixture", _ =>
                {
                    var barCanvas = new GameObject("Bar").AddComponent<Canvas>();
                    var fill = new GameObject("Fill", barCanvas.Transform).AddComponent<Image>();
                    fill.Fill = FillMethod.Horizontal;
                    fill.FillAmount = 0f;
                    var menu = new GameObject("Menu").AddComponent<Canvas>();
                    // The menu starts hidden on every load of the fixture, so a menu that is up
                    // was switched on by the component.
                    menu.GameObject.SetActive(false);
                    var c = new GameObject("Loader").AddComponent<loadinBarMainMenu>();
                    c.loading = fill; c.mainmenuCanvas = menu; c.loadingBarCanvas = barCanvas;
                });
            },
        });
        host.Start("BarFixture");
        return host;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_switching_bar_takes_about_two_seconds_at_any_frame_rate_and_only_once_a_run(int frameRate)
    {
        string dir = MenuHost.NewDir();
        using var host = SwitchingBarHost(dir, frameRate);
        // 1.7 seconds are 51 frames at 30 a second and about 245 at 144, so a bar that grew by a
        // fixed amount per frame would miss the window at some rate. The window runs from 1.7 to
        // 2.3 seconds.
        host.Run(1.7f);
        Assert.False(host.Find("Menu")!.ActiveSelf);
        host.Run(0.6f);
        Assert.True(host.Find("Menu")!.ActiveSelf);
        Assert.False(host.Find("Bar")!.ActiveSelf);
        Assert.Contains(host.Log.Lines, l => l.Text == "loadincanvas");

        host.Engine.Scenes.LoadScene("BarFixture");
        // The reload built a new hidden menu and an empty bar. Two steps cannot fill that bar, so
        // what the component remembers from the first load must have opened the menu.
        host.Step(2);
        Assert.True(host.Find("Menu")!.ActiveSelf);
        Assert.Contains(host.Log.Lines, l => l.Text == "mainmenu canvas");
    }
}
