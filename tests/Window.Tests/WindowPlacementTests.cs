/*
 * Checks where a saved game window reappears and that its place survives between runs. The theory
 * feeds each row of a table to WindowPlacement.Fit, which takes the saved placement and the
 * connected screens and needs no running game. The fact goes through the options instead: one host
 * writes a placement, and a later read and a second host find it through the same data directory.
 */
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Window.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// Both share one desktop coordinate space: the right monitor starts at x = 1920, exactly where
    /// the laptop's width ends.
    /// </summary>
    private static readonly ScreenArea Laptop = new(0, 0, 1920, 1080), RightMonitor = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring is screen origin plus half the spare room: 1600x900 on the laptop gives
    /// (1920-1600)/2 = 160 and (1080-900)/2 = 90. The sliver case leaves -1250+1280 = 30 pixels
    /// visible, which is too little to stay. Both flags come through unchanged in each row.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Cases => new()
    {
        { "on its screen: stays", new(300, 200, 1280, 720, false, false), [Laptop], new(300, 200, 1280, 720, false, false) },
        { "on the second screen, still connected: stays", new(2400, 300, 1600, 900, false, false), [Laptop, RightMonitor], new(2400, 300, 1600, 900, false, false) },
        { "its screen is gone: centred on the one left", new(2400, 300, 1600, 900, false, false), [Laptop], new(160, 90, 1600, 900, false, false) },
        { "too big for the screen left: shrunk to it", new(2000, 0, 2560, 1440, true, false), [Laptop], new(0, 0, 1920, 1080, true, false) },
        { "title bar above the screen: brought back", new(300, -400, 1280, 720, false, false), [Laptop], new(320, 180, 1280, 720, false, false) },
        { "hanging off the left edge by all but a sliver: brought back", new(-1250, 200, 1280, 720, false, false), [Laptop], new(320, 180, 1280, 720, false, false) },
        { "fallen off the bottom, nearest the right screen: centred there", new(1800, 1400, 1280, 720, false, true), [Laptop, RightMonitor], new(1920 + 640, 360, 1280, 720, false, true) },
        { "smaller than the game allows: the smallest", new(100, 100, 200, 100, false, false), [Laptop], new(100, 100, 640, 360, false, false) },
        { "no screen reported: as saved", new(5000, 5000, 1280, 720, false, false), [], new(5000, 5000, 1280, 720, false, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_window_comes_back_on_a_screen_that_is_there(string why, WindowPlacement saved, ScreenArea[] screens, WindowPlacement expected)
    {
        Assert.True(expected == WindowPlacement.Fit(saved, screens), $"{why}: got {WindowPlacement.Fit(saved, screens)}");
    }

    [Fact]
    public void The_place_is_kept_in_the_options_and_shares_full_screen_with_the_options_switch()
    {
        string dir = Path.Combine(Path.GetTempPath(), "morvane-place-tests", Guid.NewGuid().ToString("N"));
        // The directory name is a new GUID, so nothing has been saved there and the result must be
        // null, not a default placement.
        Assert.Null(GameOptions.SavedWindow(dir, new Log()));
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register }))
        {
            var o = GameOptions.Of(host.Engine);
            o.SaveWindow(new WindowPlacement(-1500, 40, 1600, 900, Maximized: true, Fullscreen: false));
            o.Fullscreen = true;   // the options' switch (and F11) is the same setting
        }
        // Full screen is true although SaveWindow stored false, because the later switch wrote the
        // same setting. The x of -1500 returns as saved, not fitted to a screen.
        Assert.Equal(new WindowPlacement(-1500, 40, 1600, 900, true, true), GameOptions.SavedWindow(dir, new Log()));

        // Erasing the progress is not erasing the options.
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register }))
        {
            host.Settings.DeleteAll();
            Assert.Equal(new WindowPlacement(-1500, 40, 1600, 900, true, true), GameOptions.Of(host.Engine).SavedPlacement);
        }
        Directory.Delete(dir, true);
    }
}
