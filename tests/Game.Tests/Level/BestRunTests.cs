/*
 * Wins levels in headless hosts and checks the best time and paws that are stored, then where they
 * are shown: the success panel and the level map. Most tests go through Win, which plays level 0
 * for a given time, completes it and returns the host with the success panel open. Restarts are
 * played by opening a new host on the same data folder, so the earlier host must be disposed
 * first. The stored record is read back through LevelBests from the host's settings.
 */
using Morvane.Game.Demo;
using Morvane.Game.Frontend.LevelMap;
using Morvane.Game.Frontend.MainMenu;
using Morvane.Game.Level;
using Morvane.Game.Scenes;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;
using Morvane.Game.Tests.Levels;
using Morvane.Platform.Hosting;
using Morvane.Platform.Rendering;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Level;

/// <summary>Best time and paws of a won level: earned at the goal, shown on the success panel and the level map.</summary>
public class BestRunTests
{
    private const string Panel = "Subcanvas/Success_PopUp/Card/RunTime";

    /// <summary>
    /// The share of time left decides, and both limits belong to the higher award: 15 / 30 = 0.5
    /// gives three paws and 7.5 / 30 = 0.25 gives two. The 120 s rows show that it is a share and
    /// not a number of seconds: 30 s left earns three paws out of 30 but two out of 120.
    /// </summary>
    [Theory]
    [InlineData(15f, 30f, 3)]      // exactly half left
    [InlineData(14.99f, 30f, 2)]
    [InlineData(7.5f, 30f, 2)]     // exactly a quarter left
    [InlineData(7.49f, 30f, 1)]
    [InlineData(0.01f, 30f, 1)]
    [InlineData(30f, 30f, 3)]
    [InlineData(60f, 120f, 3)]
    [InlineData(30f, 120f, 2)]
    [InlineData(29.999f, 120f, 1)]
    public void Paws_count_the_time_left_at_the_goal(float left, float total, int paws)
    {
        Assert.Equal(paws, LevelBests.PawsFor(left, total));
    }

    /// <summary>Plays level 0 (30 s) and reaches the goal after <paramref name="seconds"/> of play, then opens the success panel.</summary>
    private static LevelHost Win(string dir, float seconds, bool record = true)
    {
        // The caller owns the returned host and must dispose it before opening the folder again.
        var h = new LevelHost(0, dir: dir);
        GameManager.RecordRuns = record;   // this host's alone: the next one records again
        h.StartPlay();
        float start = h.Gm.timeleft[0];
        // The clock counts down, so play stops on the first frame where at least the wanted
        // seconds are gone. The time can run slightly over, which is why the tests check recorded
        // times against a range.
        Assert.True(h.Host.RunUntil(() => h.Gm.timeleft[0] <= start - seconds, seconds + 2f));
        // The win is declared directly instead of walking to the goal, so the run's length depends
        // only on the wait above. The 3.2 s that follow let the congratulation come up.
        h.Gm.levelcomplete();
        h.Host.Run(3.2f);
        // The congratulation shows the paws the success panel will show, not three stars whatever the run.
        h.AssertCongratulationTells(0, LevelBests.PawsFor(h.Gm.timeleft[0], LevelCatalog.Get(0).Spec.TimeLeft));
        h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
        h.Host.Step();
        Assert.True(h.Shown("Subcanvas/Success_PopUp"));
        return h;
    }

    /// <summary>
    /// Counts exact matches with the lit colour, so a paw caught halfway through a fade would not
    /// count.
    /// </summary>
    private static int LitPaws(Image[] paws) => paws.Count(p => p.Color == GameManager.PawLit);

    /// <summary>
    /// Four steps on one folder, each in a new host, so each reads what the one before it saved.
    /// </summary>
    [Fact]
    public void A_better_run_replaces_the_best_a_worse_one_never_does_and_both_outlive_a_restart()
    {
        string dir = TempData.NewDir();
        int firstMs = 0;
        Scenario.Step("first win: 24 s of 30 is slow, one paw, and a new best", () =>
        {
            using var h = Win(dir, 24f);
            Assert.True(h.Shown(Panel + "/NewBest"));
            // About 6 s of 30 are left, a share of 0.2, which is under a quarter.
            Assert.Equal(1, LitPaws(h.Gm.RunPaws));
            var best = LevelBests.Get(h.Host.Settings, 0);
            Assert.Equal(1, best.Paws);
            Assert.InRange(best.Seconds, 23.9f, 24.2f);
            // Kept in whole milliseconds so that the next step can ask for exact equality and
            // notice even a tiny overwrite.
            firstMs = best.Milliseconds;
            Assert.Equal("Time " + GameManager.FormatTime(best.Seconds), h.Host.Find(Panel + "/Time")!.GetComponent<Text>()!.Content);
        });
        Scenario.Step("a slower run after a restart keeps the old best", () =>
        {
            using var h = Win(dir, 26f);
            Assert.False(h.Shown(Panel + "/NewBest"));
            Assert.Equal(firstMs, LevelBests.Get(h.Host.Settings, 0).Milliseconds);
            Assert.Equal("Best " + GameManager.FormatTime(firstMs / 1000f), h.Host.Find(Panel + "/Best")!.GetComponent<Text>()!.Content);
            // The paws belong to this run, not to the best: 4 s of 30 left is again one.
            Assert.Equal(1, LitPaws(h.Gm.RunPaws));
        });
        Scenario.Step("a fast run (27 s left) earns three paws and replaces the best", () =>
        {
            using var h = Win(dir, 3f);
            Assert.True(h.Shown(Panel + "/NewBest"));
            Assert.Equal(3, LitPaws(h.Gm.RunPaws));
            var best = LevelBests.Get(h.Host.Settings, 0);
            Assert.Equal(3, best.Paws);
            Assert.InRange(best.Seconds, 2.9f, 3.2f);
        });
        Scenario.Step("the level map shows the kept best on the won tile only", () =>
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register });
            // Level 0 belongs to choice 0, and the choice is set before the scene starts so that
            // the map opens on that set of tiles.
            mainmenu.Choice = 0;
            host.Start(SceneNames.LevelSelection);
            host.Step(2);
            var best = LevelBests.Get(host.Settings, 0);
            string strip = LevelSelectionScene.TilePath(0) + "/Best";
            Assert.True(host.Find(strip)!.ActiveInHierarchy);
            Assert.Equal(GameManager.FormatTime(best.Seconds), host.Find(strip + "/Time")!.GetComponent<Text>()!.Content);
            var paws = new[] { 0, 1, 2 }.Select(i => host.Find(strip + "/Paw" + i)!.GetComponent<Image>()!).ToArray();
            Assert.Equal(3, LitPaws(paws));
            // The strip exists on an unwon tile too but stays inactive; Find must return it, or
            // this line fails on null.
            Assert.False(host.Find(LevelSelectionScene.TilePath(1) + "/Best")!.ActiveInHierarchy);
        });
    }

    /// <summary>
    /// Here the level is really played to its goal, so the recorded time can be held against the
    /// driver's own count. The menu then opens the same folder and erases it.
    /// </summary>
    [Fact]
    public void The_autopilot_win_records_a_best_and_the_menus_erase_takes_it_away()
    {
        string dir = TempData.NewDir();
        using (var h = new LevelHost(15, dir: dir))
        {
            var d = AutoDriver.Attach(h.Host.Engine, 15);
            // The result of the wait isn't checked here; a run that times out is still Playing and
            // fails on the next line.
            h.Host.RunUntil(() => d.Outcome != AutoOutcome.Playing, 80f);
            Assert.Equal(AutoOutcome.Won, d.Outcome);
            Assert.True(h.Shown(Panel + "/NewBest"));
            var best = LevelBests.Get(h.Host.Settings, 15);
            Assert.True(best.Won);
            Assert.InRange(best.Seconds, d.Seconds - 0.1f, d.Seconds + 0.1f);
        }
        using var m = new MenuHost(dir: dir);
        m.ReachMenu();
        m.Host.Click("MainCanvas/ResetButton");
        m.Host.Click("PopupCanvas/ResetPopup/Card/Erase");
        m.Host.Step();
        Assert.False(LevelBests.Get(m.Host.Settings, 15).Won);
        // The key itself must be gone, which is stricter than a record that merely reads as not
        // won.
        Assert.False(m.Host.Settings.HasKey(LevelBests.TimeKey(15)));
    }

    [Fact]
    public void A_run_while_records_are_off_keeps_the_stored_best()
    {
        string dir = TempData.NewDir();
        // The empty body is enough: Win stores a 20 s best, and disposing the host frees the
        // folder for the next one.
        using (var first = Win(dir, 20f)) { }
        // 2 s would easily beat the stored 20 s, so only the switched-off recording can keep the
        // old best.
        using var h = Win(dir, 2f, record: false);
        Assert.False(h.Shown(Panel + "/NewBest"));
        Assert.InRange(LevelBests.Get(h.Host.Settings, 0).Seconds, 19.9f, 20.2f);
    }

    /// <summary>
    /// The rows cover a time of zero, a negative time, and a believable time with paws outside one
    /// to three. One bad half is enough to reject the whole record.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(-40, 2)]
    [InlineData(7000, 9)]
    public void A_damaged_best_reads_as_never_won_and_the_next_win_replaces_it(int ms, int paws)
    {
        var dir = TempData.NewDir();
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir, Scenes = GameScenes.Register }))
        {
            host.Settings.SetInt(LevelBests.TimeKey(0), ms);
            host.Settings.SetInt(LevelBests.PawsKey(0), paws);
            Assert.False(LevelBests.Get(host.Settings, 0).Won);
        }
        // A 10 s run is slower than each damaged time, so it becomes the new best only if the
        // damaged record is ignored. With 20 s of 30 left it earns three paws.
        using var h = Win(dir, 10f);
        Assert.True(h.Shown(Panel + "/NewBest"));
        Assert.Equal(3, LevelBests.Get(h.Host.Settings, 0).Paws);
    }
}
