using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Frontend;

/// <summary>A window mode, frame cap or mute given at launch beats the saved options for that run, and is not saved.</summary>
public class LaunchChoicesTests
{
    private static string SavedOptions()
    {
        string dir = MenuHost.NewDir();
        var saved = new Morvane.Platform.Settings.SettingsStore(dir, new Log(), GameOptions.FileName);
        saved.SetInt(GameOptions.FullscreenKey, 1);
        saved.SetInt(GameOptions.FrameCapKey, 60);
        saved.SetInt(GameOptions.VSyncKey, 1);
        saved.SetInt(GameOptions.MusicVolumeKey, 100);
        return dir;
    }

    private static HeadlessHost Start(string dir, LaunchChoices? choices, bool mute = false, int fps = 144)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register, FrameRate = fps, Mute = mute });
        host.Settings.SetInt(SettingsKeys.PrivacyPolicy, 1);
        if (choices != null) LaunchChoices.Give(host.Engine, choices);
        host.Start(SceneNames.MainMenu);
        Assert.True(host.RunUntil(() => host.IsClickable(MenuHost.Play), 12f), "the main menu never offered Play");
        return host;
    }

    /// <summary>The options file and the journal of writes since it was written whole.</summary>
    private static byte[] OnDisk(string file) => [.. File.ReadAllBytes(file), .. File.ReadAllBytes(file + ".journal")];

    [Fact]
    public void Command_line_choices_win_for_the_run_and_the_saved_options_come_back_after()
    {
        string dir = SavedOptions();
        string file = Path.Combine(dir, GameOptions.FileName);
        byte[] before = OnDisk(file);
        using (var host = Start(dir, new LaunchChoices { WindowMode = true, FrameCap = true }, mute: true))
        {
            var window = host.Engine.Service<IWindowSettings>();
            Assert.False(window.Fullscreen);
            Assert.Equal(144, window.FrameCap);
            Assert.False(window.VSync);   // a 60 Hz display would hold the rate asked for down to 60
            Assert.True(host.Engine.Audio.MusicMuted);   // saved volumes do not bring the music back
            host.Step(30);
        }
        Assert.Equal(before, OnDisk(file));
        // A plain start has the player's saved options again.
        using var plain = Start(dir, null);
        var w = plain.Engine.Service<IWindowSettings>();
        Assert.True(w.Fullscreen);
        Assert.Equal(60, w.FrameCap);
        Assert.True(w.VSync);
        Assert.False(plain.Engine.Audio.MusicMuted);
    }

    [Fact]
    public void Only_what_was_given_wins()
    {
        using var host = Start(SavedOptions(), new LaunchChoices { FrameCap = true });
        var window = host.Engine.Service<IWindowSettings>();
        Assert.True(window.Fullscreen);
        Assert.Equal(144, window.FrameCap);
    }
}
