/*
 * Checks the options panel by clicking its buttons in a headless host and reading the result
 * mainly from the engine's services, so a button that only changes its own label would fail. One
 * table drives a theory that changes an option, starts a second host on the same data folder and
 * then erases the progress. The other tests cover volume and muting on sounds that play, focus
 * loss during a level, and the folder button of the Files page. Menu tests have to reach the menu
 * before they open the panel.
 */
using System.Numerics;
using Morvane.Game.Frontend.Options;
using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Frontend;

/// <summary>The options panel, opened from the main menu and from the pause panel, driven by its buttons.</summary>
public class OptionsTests
{
    private const string MenuPanel = "PopupCanvas/" + OptionsPanel.Name;
    private const string PausePanel = "Subcanvas/" + OptionsPanel.Name;

    /// <summary>
    /// Needs the menu already up, since it starts from the menu's own Options button. The step
    /// between the clicks lets the panel come up before its tab is used. The tab's name is joined
    /// into the path, so "Sound" clicks Card/SoundTab.
    /// </summary>
    private static void Open(MenuHost m, string tab)
    {
        m.Host.Click("MainCanvas/OptionsButton");
        m.Host.Step();
        Assert.True(m.Shown(MenuPanel));
        m.Host.Click(MenuPanel + "/Card/" + tab + "Tab");
        m.Host.Step();
    }

    /// <summary>Reads what the engine now does for an option, as text.</summary>
    private static string Applied(Engine e, string option) => option switch
    {
        "music" => e.Audio.MusicVolume.ToString("0.0"),
        "effects" => e.Audio.EffectsVolume.ToString("0.0"),
        "captions" => GameOptions.Of(e).Captions.ToString(),
        "mute" => e.Service<FocusPolicy>().MuteOnFocusLoss.ToString(),
        "fullscreen" => e.Service<IWindowSettings>().Fullscreen.ToString(),
        "vsync" => e.Service<IWindowSettings>().VSync.ToString(),
        "cap" => e.Service<IWindowSettings>().FrameCap.ToString(),
        "smoothing" => e.Service<IWindowSettings>().Smoothing.ToString(),
        "render" => e.Service<IWindowSettings>().RenderScale.ToString(),
        "pause" => e.Service<FocusPolicy>().PauseOnFocusLoss.ToString(),
        "ghosts" => GameOptions.Of(e).Ghosts.ToString(),
        _ => throw new ArgumentException(option),
    };

    /// <summary>
    /// The "before" value has to be the default of a fresh data folder, because it is asserted
    /// ahead of the first click. "After" follows from the clicks: three downs of 0.1 take music
    /// from 1.0 to 0.7, and three ups take the render scale from 0 (auto) through 50 and 60 to 70.
    /// A changed default or step size changes the row.
    /// </summary>
    public static TheoryData<string, string, int, string, string, string> Cases => new()
    {
        // tab, control, clicks, option, before, after
        { "Sound", "SoundPage/MusicDown", 3, "music", "1.0", "0.7" },
        { "Sound", "SoundPage/EffectsDown", 5, "effects", "1.0", "0.5" },
        { "Sound", "SoundPage/Captions", 1, "captions", "False", "True" },
        { "Sound", "SoundPage/MuteUnfocused", 1, "mute", "False", "True" },
        { "Sound", "SoundPage/Ghosts", 1, "ghosts", "True", "False" },
        { "Display", "DisplayPage/Fullscreen", 1, "fullscreen", "False", "True" },
        { "Display", "DisplayPage/VSync", 1, "vsync", "True", "False" },
        { "Display", "DisplayPage/FrameCapUp", 2, "cap", "60", "120" },
        { "Display", "DisplayPage/SmoothingUp", 2, "smoothing", "Auto", "Fxaa" },
        { "Display", "DisplayPage/RenderScaleUp", 3, "render", "0", "70" },
        { "Sound", "SoundPage/PauseUnfocused", 1, "pause", "True", "False" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_option_applies_at_once_and_is_there_again_after_a_restart(string tab, string control, int clicks, string option, string before, string after)
    {
        string dir = MenuHost.NewDir();
        // The block disposes the first host before the second one opens the same folder, as a real
        // relaunch would.
        using (var m = new MenuHost(dir: dir))
        {
            m.ReachMenu();
            Assert.Equal(before, Applied(m.Host.Engine, option));
            Open(m, tab);
            for (int i = 0; i < clicks; i++) { m.Host.Click(MenuPanel + "/Card/" + control); m.Host.Step(); }
            Assert.Equal(after, Applied(m.Host.Engine, option));
            // Done (Esc) closes the panel; the menu is usable again.
            m.Host.Tap(Key.Escape);
            m.Host.Step(2);
            Assert.False(m.Shown(MenuPanel));
            Assert.True(m.Host.IsClickable(MenuHost.Play));
        }
        using var again = new MenuHost(dir: dir);
        again.ReachMenu();
        // Nobody has opened the panel in this run, so the value must have been loaded and applied
        // by the start itself.
        Assert.Equal(after, Applied(again.Host.Engine, option));
        // Erasing the progress leaves the options alone.
        again.Host.Click("MainCanvas/ResetButton");
        again.Host.Click("PopupCanvas/ResetPopup/Card/Erase");
        again.Host.Step();
        Assert.Equal(after, Applied(again.Host.Engine, option));
    }

    [Fact]
    public void The_volumes_reach_the_sounds_that_play_and_focus_loss_pauses_and_mutes_as_chosen()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        // Found before any click, this source supplies the clip name by which its last volume
        // event is picked out of the recorder below.
        var src = m.Host.Engine.FindObjectsOfType<Platform.Audio.AudioSource>().First(s => s.Music && s.IsPlaying);
        Open(m, "Sound");
        // Ten steps of 0.1 from the default 1.0. The recorded volume is compared with 0 without a
        // tolerance, so the steps must not leave a rounding remainder.
        for (int i = 0; i < 10; i++) m.Host.Click(MenuPanel + "/Card/SoundPage/MusicDown");
        m.Host.Step();
        Assert.Equal("0%", m.TextOf(MenuPanel + "/Card/SoundPage/MusicValue"));
        var rec = m.Host.Engine.Audio.Recorder!;
        Assert.Equal(0f, rec.Events.Last(e => e.Clip == src.Clip!.Name).Volume);

        var focus = m.Host.Engine.Service<FocusPolicy>();
        m.Host.Focus(false);
        Assert.False(m.Host.Engine.Audio.FocusMuted);   // mute when away is off by default
        m.Host.Focus(true);
        // The panel is still open on its Sound page, so the switch is within reach. It is turned
        // on with the focus back, and takes effect at the next loss.
        m.Host.Click(MenuPanel + "/Card/SoundPage/MuteUnfocused");
        m.Host.Focus(false);
        Assert.True(m.Host.Engine.Audio.FocusMuted);
        m.Host.Focus(true);
        Assert.False(m.Host.Engine.Audio.FocusMuted);
        // Muting and pausing are separate choices: turning the first on leaves the second at its
        // default, true.
        Assert.True(focus.PauseOnFocusLoss);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Focus_loss_in_play_opens_the_pause_panel_unless_turned_off(bool pauseOnFocusLoss)
    {
        using var h = new LevelHost(16);
        h.StartPlay();
        GameOptions.Of(h.Host.Engine).PauseOnFocusLoss = pauseOnFocusLoss;
        // The time left is indexed by level number, so this 16 and the one given to LevelHost must
        // change together.
        float before = h.Gm.timeleft[16];
        h.Host.Focus(false);
        h.Host.Run(2f);
        Assert.Equal(pauseOnFocusLoss, h.Shown("Subcanvas/Pause_PopUp"));
        // Paused, the two seconds leave the timer unchanged to two decimals. Not paused, it must
        // lose more than 1.5 of them, which leaves slack for the frames around the focus change.
        if (pauseOnFocusLoss) Assert.Equal(before, h.Gm.timeleft[16], 2);
        else Assert.True(h.Gm.timeleft[16] < before - 1.5f);
        h.Host.Focus(true);
        h.Host.Step(2);
    }

    [Fact]
    public void Open_folder_hands_the_data_folder_to_the_system_and_nothing_else()
    {
        using var m = new MenuHost();
        m.ReachMenu();
        Open(m, "Files");
        Assert.Equal(m.Host.Settings.Folder, m.TextOf(MenuPanel + "/Card/FilesPage/DataBox/Path"));
        Assert.EndsWith(".log", m.TextOf(MenuPanel + "/Card/FilesPage/LogBox/Path"));
        m.Host.Click(MenuPanel + "/Card/FilesPage/OpenFolder");
        var opened = Assert.Single(m.Host.Device.OpenedAddresses);
        // The trailing slash makes this the address of a folder, and AbsoluteUri escapes it, so a
        // space in the path would read %20.
        Assert.Equal(new Uri(m.Host.Settings.Folder + "/").AbsoluteUri, opened);
        // Another folder, a way up through "..", empty text and a ready-made file address must
        // each return false. The count after the loop shows that no refused call reached the
        // system.
        foreach (var other in new[] { "/etc", m.Host.Settings.Folder + "/..", "", "file:///etc" })
            Assert.False(m.Host.Device.OpenDataFolder(other));
        Assert.Single(m.Host.Device.OpenedAddresses);
    }
}
