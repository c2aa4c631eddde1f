/*
 * These tests leave the main menu idle until a demo takes over, or start a demo directly as a
 * launch option does, and check that nothing of the run is kept. The pattern is to snapshot the
 * settings bytes and the analytics event count first, let the demo run, end or be interrupted, and
 * compare afterwards. Menu demos go through Menu and Idle on a MenuHost; launch demos go through
 * LaunchDemo on a HeadlessHost and finish with NothingKept, which opens the same folder again. The
 * snapshot has to be taken before the demo starts, or a write by the demo would be part of the
 * expected bytes.
 */
using Morvane.Game.Demo;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.State;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Frontend;

/// <summary>The main menu left alone for a minute shows the game off, and gives it back untouched.</summary>
public class AttractModeTests
{
    /// <summary>
    /// Settings are filled in before the host reaches the menu, with values other than zero, so
    /// that a demo which reset or overwrote them would be noticed.
    /// </summary>
    private static MenuHost Menu() => new(before: h =>
    {
        h.Settings.SetInt(SettingsKeys.TotalScore, 700);
        h.Settings.SetInt(SettingsKeys.SavedQuest, 2);
        h.Settings.SetInt(SettingsKeys.SavedQuest1, 16);
        h.Settings.SetInt(SettingsKeys.Level, 1);
    });

    private static byte[] Disk(MenuHost m) => DiskOf(m.Host.Settings.FilePath);

    /// <summary>Everything a store keeps on disk: the file and the journal of writes since it was written whole.</summary>
    private static byte[] DiskOf(string settingsFile) =>
        [.. File.ReadAllBytes(settingsFile), .. File.Exists(settingsFile + ".journal") ? File.ReadAllBytes(settingsFile + ".journal") : []];

    /// <summary>
    /// Brackets the idle limit from both sides: still in the menu 5 seconds before it, in the
    /// gameplay scene at most 3 seconds after it. With a limit of 60 that means no demo at 55 and
    /// one by 63. ReachMenu comes first so the wait starts from a menu that is up.
    /// </summary>
    private static void Idle(MenuHost m)
    {
        m.ReachMenu();
        m.Host.Run(AttractMode.DefaultIdleSeconds - 5f);
        Assert.Equal("MainMenu", m.Host.ActiveScene.Name);
        Assert.True(m.Host.RunUntil(() => m.Host.ActiveScene.Name == "Gameplay", 8f), "no demo after a minute of idling");
    }

    /// <summary>
    /// Runs once for each kind of input, since each reaches the game by a different route and any
    /// of them must end the demo. Everything recorded before the idle minute is compared again
    /// after the return.
    /// </summary>
    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("stick")]
    public void A_minute_idle_starts_a_demo_and_the_first_input_brings_the_menu_back_untouched(string input)
    {
        using var m = Menu();
        m.ReachMenu();
        var disk = Disk(m);
        int events = m.Host.Analytics.Events.Count;
        int choice = mainmenu.Choice;
        Idle(m);
        var session = AttractSession.Current(m.Host.Engine)!;
        Assert.Contains(session.Level, new[] { 0, 1, 2, 15, 16 });
        Assert.True(m.Host.RunUntil(() => m.Shown("DemoCanvas/Tag"), 5f));
        // Twelve seconds of play without input show that the demo does not end by itself early, so
        // the input below is what ends it.
        m.Host.Run(12f);
        Assert.Equal(AutoOutcome.Playing, session.Driver.Outcome);

        switch (input)
        {
            case "key": m.Host.Tap(Key.Q); break;
            case "click": m.Host.ClickAt(new System.Numerics.Vector2(640, 300)); break;
            default: m.Host.SetJoystick(0, 0); m.Host.Engine.Input.GamepadLeftStick = new System.Numerics.Vector2(0.9f, 0); break;
        }
        // The stick is held for two frames before it is let go, so the game has frames in which to
        // see it. It is then centred, or it would go on acting as input in the menu.
        m.Host.Step(2);
        m.Host.Engine.Input.GamepadLeftStick = default;
        m.Host.ReleaseJoystick();
        Assert.True(m.Host.RunUntil(() => session.Ended, 3f));
        Assert.Equal("MainMenu", m.Host.ActiveScene.Name);
        m.ReachMenu();
        Assert.Equal("700", m.TextOf("MainCanvas/CoinPanel/ScoreTxt"));
        Assert.Equal(choice, mainmenu.Choice);
        // A comparison of raw bytes, journal included, is stricter than reading keys back: a value
        // written and then restored would still show if it left a journal entry.
        Assert.Equal(disk, Disk(m));
        Assert.Equal(1, m.Host.Settings.GetInt(SettingsKeys.Level));
        Assert.Equal(events, m.Host.Analytics.Events.Count);
        // The demo must not leave the clock paused or slowed for the menu.
        Assert.Equal(1f, m.Host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Here no input comes and the driver has to win. A win is the case in which coins, a level
    /// best and tutorial progress would normally be stored, so each of them is checked to be
    /// absent. TotalScore was not set beforehand, which is why 0 is expected.
    /// </summary>
    [Fact]
    public void A_demo_played_to_the_end_returns_by_itself_and_keeps_no_coins_best_or_progress()
    {
        using var m = new MenuHost(before: h => h.Settings.SetInt(SettingsKeys.SavedQuest1, 15));
        m.ReachMenu();
        var disk = Disk(m);
        int events = m.Host.Analytics.Events.Count;
        Idle(m);
        var session = AttractSession.Current(m.Host.Engine)!;
        Assert.True(m.Host.RunUntil(() => session.Ended, 120f), "the demo never came back");
        Assert.Equal(AutoOutcome.Won, session.Driver.Outcome);
        Assert.Equal("MainMenu", m.Host.ActiveScene.Name);
        // A few more frames give a late banner or a delayed write time to appear before the
        // checks.
        m.Host.Step(5);
        Assert.False(m.Host.Ads.IsOnScreen(Platform.Services.OverlayKind.MediumRectangle), "the success panel's banner stayed over the menu");
        Assert.Equal(disk, Disk(m));
        Assert.Equal(0, m.Host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.False(LevelBests.Get(m.Host.Settings, session.Level).Won);
        Assert.False(m.Host.Settings.HasKey(SettingsKeys.Tutorial));
        Assert.Equal(events, m.Host.Analytics.Events.Count);
        // The next idle minute starts the next demo.
        Idle(m);
    }

    /// <summary>
    /// Three waits of 40 seconds add up to 120, past the limit in total, but each key press
    /// restarts the count. The 90 seconds in the options panel are longer than the limit in one
    /// stretch, so there it is the open panel that holds the demo back.
    /// </summary>
    [Fact]
    public void A_player_who_touches_the_menu_now_and_then_or_sits_in_a_panel_sees_no_demo()
    {
        using var m = Menu();
        m.ReachMenu();
        for (int i = 0; i < 3; i++)
        {
            m.Host.Run(40f);
            m.Host.Tap(Key.LeftShift);
        }
        m.Host.Click("MainCanvas/OptionsButton");
        m.Host.Run(90f);
        Assert.Equal("MainMenu", m.Host.ActiveScene.Name);
        Assert.Null(AttractSession.Current(m.Host.Engine));
    }

    /// <summary>A launch demo on its own folder, started as the window's <c>--demo N</c> starts it.</summary>
    private static (HeadlessHost Host, AutoDriver Driver, byte[] Disk) LaunchDemo(string dir, int level, int frameRate = 60)
    {
        var host = new HeadlessHost(new Platform.Hosting.HostOptions { DataDir = dir, Scenes = Scenes.GameScenes.Register, FrameRate = frameRate });
        host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        host.Settings.SetInt(SettingsKeys.TotalScore, 700);
        // Read after the two settings are written and before StartForRun, so the bytes hold the
        // seeded values and nothing of the demo. The caller owns the returned host and must
        // dispose it.
        var disk = DiskOf(host.Settings.FilePath);
        return (host, AttractSession.StartForRun(host.Engine, level), disk);
    }

    /// <summary>
    /// Call this once the demo's host is disposed, so that anything written on shutdown is on disk
    /// too. The bytes are compared before a new host opens the folder, because that host may write
    /// on its own; then the menu is asked what a returning player would see.
    /// </summary>
    private static void NothingKept(string dir, byte[] disk, int level)
    {
        string file = Path.Combine(dir, Platform.Settings.SettingsStore.DefaultFileName);
        Assert.Equal(disk, DiskOf(file));
        using var again = new MenuHost(dir: dir);
        again.ReachMenu();
        Assert.Equal(700, again.Coins);
        Assert.False(LevelBests.Get(again.Host.Settings, level).Won);
        Assert.False(again.Host.Settings.HasKey(SettingsKeys.Tutorial));
    }

    [Fact]
    public void A_launch_demo_played_to_the_end_keeps_no_coins_best_progress_or_events()
    {
        string dir = MenuHost.NewDir();
        // A rate other than the default of 60 shows that the demo can be won at a faster pace, and
        // that the log reports the rate in use.
        var (host, driver, disk) = LaunchDemo(dir, 15, frameRate: 144);
        using (host)
        {
            int events = host.Analytics.Events.Count;
            Assert.True(host.RunUntil(() => driver.Outcome != AutoOutcome.Playing, 120f), "the demo never ended");
            Assert.Equal(AutoOutcome.Won, driver.Outcome);
            // The log tells how the show went and the pace the screen ran it at.
            Assert.Contains($"Demo: {driver.Summary}, at 144 frames a second", host.Log.Texts);
            // Three seconds past the end catch a reward or event that comes only with the success
            // screen.
            host.Run(3f);
            Assert.Equal(events, host.Analytics.Events.Count);
            Assert.Equal(disk, DiskOf(host.Settings.FilePath));
        }
        NothingKept(dir, disk, 15);
    }

    /// <summary>
    /// Handing control back ends the driver's part but not the rule that nothing is kept. The test
    /// therefore goes on after the takeover, walking for 4 seconds and pressing Escape, before it
    /// compares events and disk.
    /// </summary>
    [Fact]
    public void A_launch_demo_the_player_takes_over_still_keeps_nothing_of_the_run()
    {
        string dir = MenuHost.NewDir();
        var (host, driver, disk) = LaunchDemo(dir, 0);
        using (host)
        {
            int events = host.Analytics.Events.Count;
            host.Run(6f);
            host.Tap(Key.Q);
            host.Step(2);
            Assert.Equal(AutoOutcome.HandedBack, driver.Outcome);
            // The player walks on; the run is still the demo's.
            host.Press(Key.W);
            host.Run(4f);
            host.Release(Key.W);
            host.Tap(Key.Escape);
            host.Step(5);
            Assert.Equal(events, host.Analytics.Events.Count);
        }
        NothingKept(dir, disk, 0);
    }
}
