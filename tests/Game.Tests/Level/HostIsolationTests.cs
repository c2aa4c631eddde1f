/*
 * Runs two headless hosts in one process and checks that static game state, such as
 * GameManager.instance or mainmenu.Choice, belongs to the engine that is current and not to the
 * process. A new host becomes current when it is built, Engine.Enter switches to another engine
 * until its scope is disposed, and a host's own calls run in that host's engine. The tests cover a
 * host refused on a folder in use, a second host started later, two threads at once, and two hosts
 * stepped in turn.
 */
using Morvane.Game.Demo;
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Frontend.Shop;
using Morvane.Game.Level;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Level;

/// <summary>Two hosts in one process keep their game state apart: refused, started or played side by side.</summary>
public class HostIsolationTests
{
    /// <summary>
    /// A snapshot of the statics as the current engine sees them. Being a tuple, it can be compared
    /// in one assertion, and which host it describes depends on where it is called.
    /// </summary>
    private static (GameManager? Gm, int Choice, int Count, int CounterLevel, bool UnlockMode, bool FirstTime) Registries() =>
        (GameManager.instance, mainmenu.Choice, gameplay.count, GameManager.counterlevel, CLManager.unlockMode, LoadingOnMainMenu.firsttime);

    [Fact]
    public void A_second_host_refused_on_the_same_folder_leaves_the_first_playing_with_its_state()
    {
        string dir = TempData.NewDir();
        using var h = new LevelHost(4, dir: dir, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 50));
        h.StartPlay();
        // These four values differ from the ones a new host starts with (0, 0, false, true), so a
        // reset by the refused host would show.
        gameplay.count = 2;
        GameManager.counterlevel = 1;
        CLManager.unlockMode = true;
        LoadingOnMainMenu.firsttime = false;
        var before = Registries();
        Assert.NotNull(before.Gm);

        // The first host still holds the folder, so the constructor itself throws and leaves no
        // second host to dispose.
        Assert.Throws<DataFolderException>(() => new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register }));

        Assert.Same(h.Host.Engine, Engine.Current);
        Assert.Equal(before, Registries());
        // and the level plays on to its end
        h.Host.Run(1f);
        h.Gm.levelcomplete();
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Congra_PopUp"), 4f));
        // The 50 points stored before the start plus 200 for the win, so the score was neither
        // lost nor counted twice.
        Assert.Equal(250, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.Same(before.Gm, GameManager.instance);
    }

    [Fact]
    public void A_host_started_after_another_begins_from_the_initial_values_and_the_first_keeps_its_own()
    {
        using var first = new LevelHost(24);
        first.StartPlay();
        gameplay.count = 1;
        CLManager.unlockMode = true;
        var firstGm = GameManager.instance;

        using var second = new HeadlessHost(new HostOptions { DataDir = TempData.NewDir(), Scenes = GameScenes.Register });
        // Building the second host made it current, so this reads its values and not those just
        // set for the first.
        Assert.Equal(((GameManager?)null, 0, 0, 0, false, true), Registries());
        second.Start(SceneNames.MainMenu);
        second.Step(5);
        Assert.Null(GameManager.instance);

        using (first.Host.Engine.Enter())
        {
            Assert.Same(firstGm, GameManager.instance);
            // Choice is 1 because LevelHost picks it for levels from 15 up; the other two were set
            // above.
            Assert.Equal((1, 1, true), (mainmenu.Choice, gameplay.count, CLManager.unlockMode));
            Assert.NotNull(pickupFire.ins);
        }
        first.Host.Run(1f);
        // a host call runs in its own engine and hands the caller's back
        Assert.Null(GameManager.instance);
        using (first.Host.Engine.Enter()) Assert.Same(firstGm, GameManager.instance);
    }

    [Fact]
    public async Task Levels_played_on_two_threads_at_once_each_see_their_own_manager()
    {
        // One level below 15 and one above, so the two hosts differ in choice as well as in level.
        var levels = new[] { 4, 24 };
        var seen = await Task.WhenAll(levels.Select(level => Task.Run(() =>
        {
            using var h = new LevelHost(level);
            h.StartPlay();
            bool ownAllAlong = true;
            for (int i = 0; i < 60; i++)
            {
                h.Host.Step();
                // The &= keeps a single wrong frame: once false, it stays false to the end.
                ownAllAlong &= GameManager.instance is { } gm && gm.Engine == h.Host.Engine && gm.Lvl == level;
            }
            return (GameManager.instance!.Lvl, ownAllAlong);
        })));
        // Task.WhenAll returns results in the order of the tasks, so the expected list needs no
        // sorting, whichever thread ends first.
        Assert.Equal([(4, true), (24, true)], seen);
    }

    [Fact]
    public void Two_hosts_playing_the_same_route_frame_for_frame_both_win()
    {
        const int level = 15;   // a walk, a press, a wait, a walk
        using var a = new LevelHost(level);
        var da = AutoDriver.Attach(a.Host.Engine, level);
        using var b = new LevelHost(level);
        var db = AutoDriver.Attach(b.Host.Engine, level);
        // An upper limit for the loop at 60 frames a second, with 40 s on top of the level's own
        // time; a 30 s level would get 70 × 60 = 4200 frames. A driver still playing by then fails
        // the check below.
        int frames = (int)((Scenes.Levels.LevelCatalog.Get(level).Spec.TimeLeft + 40f) * 60f);
        for (int i = 0; i < frames && (da.Outcome == AutoOutcome.Playing || db.Outcome == AutoOutcome.Playing); i++)
        {
            a.Host.Step();
            b.Host.Step();
        }
        Assert.Equal((AutoOutcome.Won, AutoOutcome.Won), (da.Outcome, db.Outcome));
        // Exact equality is meant: both runs take the same fixed steps, so any difference would
        // mean that one host had disturbed the other.
        Assert.Equal(da.Seconds, db.Seconds);
    }
}
