/*
 * Covers how a level ends and what follows: the countdown and its text, the pay and panels of a
 * win, unlocking, the failure card, a skip earned by a video, restart, and pause with resume. The
 * tests start play, then call levelcomplete or showfailure directly or let the clock run out, and
 * click through the panels by their paths. Buttons that load a scene replace the controller, so Gm
 * has to be read afresh after them. Starting scores and saved levels go in through the before
 * hook, because the controller reads them as it starts.
 */
using Morvane.Game.Level;
using Morvane.Game.State;

namespace Morvane.Game.Tests.Level;

public class OutcomeTests
{
    /// <summary>
    /// 3725 s is 1 h 2 min 5 s and shows as 02:05. Fractions are cut, not rounded, so 0.4 s already
    /// reads 00:00.
    /// </summary>
    [Theory]
    [InlineData(75f, "01:15")]
    [InlineData(5.2f, "00:05")]
    [InlineData(3725f, "02:05")]
    [InlineData(90.5f, "01:30")]
    [InlineData(0.4f, "00:00")]
    public void Timer_text_shows_minutes_and_seconds_and_drops_hours(float seconds, string text)
    {
        Assert.Equal(text, GameManager.FormatTime(seconds));
    }

    [Fact]
    public void The_countdown_runs_only_in_play_and_a_time_out_fails_the_level_once()
    {
        using var h = new LevelHost(16);
        h.ReachObjective();
        float before = h.Gm.timeleft[16];
        h.Host.Run(1f);
        Assert.Equal(before, h.Gm.timeleft[16]);      // the objective popup does not count down
        h.Host.Click(LevelHost.OkButton);
        h.CloseAds();
        // Read again after the ads are closed, so that frames run on the way there do not count
        // against the two seconds.
        float atStart = h.Gm.timeleft[16];
        h.Host.Run(2f);
        Assert.InRange(h.Gm.timeleft[16], atStart - 2.1f, atStart - 1.9f);
        // The label is one frame of 1/60 s behind the field: with 59.99 s left it is made from
        // about 60.007 and still reads 01:00.
        Assert.Equal(GameManager.FormatTime(h.Gm.timeleft[16] + 1 / 60f), h.Gm.Timeremain.Content);

        // Some two seconds are already spent, so the level's full time plus two is more than the
        // clock can last.
        Assert.True(h.Host.RunUntil(() => h.Gm.failer, before + 2f));
        h.Host.Step();
        h.AssertFailureTells(Morvane.Game.Mechanics.LevelFailure.TimeUp);
        Assert.Equal(0f, h.TimeScale);
        // A further second after the failure shows that the event is not sent again in later
        // frames.
        h.Host.Run(1f);
        Assert.Equal(1, h.Host.Analytics.Events.Count(e => e.Name == "Dog_Mode_LevelFailed17"));
    }

    [Fact]
    public void Reaching_the_goal_pays_at_once_and_shows_the_panels_three_seconds_of_game_time_later()
    {
        using var h = new LevelHost(4, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 50));
        h.StartPlay();
        h.Host.Run(1f);
        h.Gm.levelcomplete();
        // The stored 50 plus 200 for the level, read with no frame run since the call.
        Assert.Equal(250, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        float frozen = h.Gm.timeleft[4];
        // 2.9 s and then 0.2 s put the panel's arrival between 2.9 and 3.1 s after the goal. The
        // clock must not move in that time, or a level already won could still run out.
        h.Host.Run(2.9f);
        Assert.False(h.Shown("Subcanvas/Congra_PopUp"));
        Assert.Equal(frozen, h.Gm.timeleft[4]);
        h.Host.Run(0.2f);
        // A quick run: three paws on both panels, and the line says what was done.
        h.AssertCongratulationTells(4, paws: 3);
        h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
        h.Host.Step();
        Assert.True(h.Shown("Subcanvas/Success_PopUp"));
        Assert.Equal(0f, h.TimeScale);
        Assert.Contains(h.Host.Analytics.Events, e => e.Name == "Human_Mode_LevelSuccess5");
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(9, true)]
    [InlineData(12, true)]
    [InlineData(1, false)]    // the depot bike waits in region R with its puppy for the next delivery
    public void A_delivery_in_region_R_leaves_the_basket_empty_on_success(int level, bool delivered)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        // The same bike object serves all four levels, and its puppy must be seen at the start for
        // its absence at the end to mean anything.
        var pup = h.Gm.level3Bike.Transform.Find("Body/BasketPup")!.GameObject;
        Assert.True(pup.ActiveSelf);
        h.Host.Run(1f);
        h.Gm.levelcomplete();
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Congra_PopUp"), 4f));
        Assert.Equal(!delivered, pup.ActiveSelf);
    }

    /// <summary>
    /// From 3 with 7 saved the record stays at 7, as replaying an early level must not lock later
    /// ones; with 3 saved it rises to 4. Levels 14 and 29 end their modes, so nothing rises and the
    /// menu follows.
    /// </summary>
    [Theory]
    [InlineData(13, 0, 14, "crazylevelscene")]
    [InlineData(3, 7, 7, "crazylevelscene")]
    [InlineData(3, 3, 4, "crazylevelscene")]
    [InlineData(14, 14, 14, "MainMenu")]
    [InlineData(29, 29, 29, "MainMenu")]
    public void Next_unlocks_the_following_level_except_after_the_last_of_a_mode(int level, int saved, int savedAfter, string scene)
    {
        // Each mode keeps its own pair of settings, and level 15 is where the second pair takes
        // over.
        string savedKey = level >= 15 ? SettingsKeys.SavedQuest1 : SettingsKeys.SavedQuest;
        string levelKey = level >= 15 ? SettingsKeys.Level1 : SettingsKeys.Level;
        using var h = new LevelHost(level, before: host => host.Settings.SetInt(savedKey, saved));
        h.StartPlay();
        h.Gm.levelcomplete();
        h.Host.Run(3.2f);
        h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
        h.Host.Step();
        var loads = new List<string>();
        // Subscribed only now, so the list holds what Next loads and not the level's own scene.
        h.Host.Engine.Scenes.SceneLoaded += s => loads.Add(s.Name);
        h.Host.Click("Subcanvas/Success_PopUp/Card/Next");
        h.Host.Step();
        Assert.Equal(savedAfter, h.Host.Settings.GetInt(savedKey));
        // The level to play moves on even where the record does not: for 3 with 7 saved it becomes
        // 4.
        Assert.Equal(LevelTable.IsLastOfMode(level) ? level : level + 1, h.Host.Settings.GetInt(levelKey));
        Assert.Equal(1f, h.TimeScale);
        // The front-end scenes are registered with the front end; until then the load is refused and logged.
        Assert.True(loads.Contains(scene) || h.Host.Log.Contains($"'{scene}'"));
    }

    // A mode's finale offers no skip; its failure card used to keep an empty band where the button would be.
    [Theory]
    [InlineData(13, true)]
    [InlineData(14, false)]
    [InlineData(29, false)]
    public void The_failure_card_ends_below_its_last_row_of_buttons(int level, bool skip)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        h.Gm.showfailure();
        h.Host.Step();
        var card = h.Host.Find("Subcanvas/Failed_PopUp/Card")!.GetComponent<Morvane.Platform.UI.RectTransform>()!.ScreenRect;
        // Skip has the lowest row when it is offered; otherwise the row with Restart is the last.
        var last = h.Host.Find(skip ? "Subcanvas/Failed_PopUp/Card/Skip" : "Subcanvas/Failed_PopUp/Card/Restart")!.GetComponent<Morvane.Platform.UI.RectTransform>()!.ScreenRect;
        Assert.Equal(skip, h.Host.IsClickable("Subcanvas/Failed_PopUp/Card/Skip"));
        // Screen y grows downwards, so this is the margin left under the last button; an empty row
        // would push it past 45.
        float below = card.Bottom - last.Bottom;
        Assert.InRange(below, 20f, 45f);
    }

    [Fact]
    public void A_granted_skip_reloads_into_the_next_level_and_its_intro_runs_although_time_stood_at_zero()
    {
        using var h = new LevelHost(7);
        h.StartPlay();
        h.Gm.showfailure();
        h.Host.Step();
        h.Host.Click("Subcanvas/Failed_PopUp/Card/Skip");
        h.Host.Step();
        h.Host.Click("Subcanvas/SkipLevel_PopUp/Card/Watch");
        // The flag is static and outlives a scene. Watch raises it and the granted reward has to
        // lower it, or it would still be up in the next level.
        Assert.True(GameManager.unlockLvl);
        Assert.True(h.Host.RunUntil(() => h.Host.Ads.IsShowingFullScreen, 5f), "no rewarded video came up");
        h.Host.Ads.Finish(watchedToEnd: true);
        Assert.True(h.Host.RunUntil(() => h.Gm.congratsPanel.ActiveInHierarchy, 3f));
        Assert.False(GameManager.unlockLvl);
        h.Host.Click("Subcanvas/congratsPanel/Card/Continue");
        h.Host.Step(2);
        // Gm is now the controller of the reloaded scene. Reaching its objective proves that time
        // runs again after the failure had stopped it.
        Assert.Equal(8, h.Gm.Lvl);
        Assert.True(h.Host.Settings.GetInt(SettingsKeys.SavedQuest) >= 8);
        h.ReachObjective();
    }

    [Fact]
    public void Restart_reloads_the_same_level_with_its_full_time_and_a_fresh_controller()
    {
        using var h = new LevelHost(0);
        h.StartPlay();
        h.Host.Run(3f);
        // Kept for comparison with the controller found after the reload.
        var first = h.Gm;
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        Assert.Equal(0f, h.TimeScale);
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Restart");
        h.Host.Step(2);
        h.CloseAds();   // the restart's interstitial holds the frames; the new controller reads its level after it
        Assert.NotSame(first, h.Gm);
        Assert.Equal(0, h.Gm.Lvl);
        // Level 0 has 30 s; the three seconds played before the pause must not be missing.
        Assert.Equal(30f, h.Gm.timeleft[0]);
        Assert.Contains(h.Host.Analytics.Events, e => e.Name == "Human_Mode_LevelRestart1");
    }

    [Theory]
    [InlineData(2)]     // car: only the car controls come back
    [InlineData(1)]     // bike
    [InlineData(16)]    // dog: the joystick
    public void Pause_hides_and_resume_restores_the_controls_of_the_set_in_use(int level)
    {
        using var h = new LevelHost(level);
        h.StartPlay();
        // Only the car level shows the rating card, and it has to go before the pause button is
        // used.
        if (h.Gm.RateUs_PopUp.ActiveSelf) { h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later"); h.Host.Step(); }
        h.Host.Click("PlayCanvas/PauseButton");
        h.Host.Step();
        Assert.False(h.Gm.CarCanvas.Enabled || h.Gm.BikeCanvas.Enabled || h.Gm.Joystick.ActiveSelf);
        Assert.Equal(0f, h.TimeScale);
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();
        Assert.Equal(1f, h.TimeScale);
        // Each set is compared with its own level, so a resume that brought back a second set
        // would fail as well.
        Assert.Equal(level == 2, h.Gm.CarCanvas.Enabled);
        Assert.Equal(level == 1, h.Gm.BikeCanvas.Enabled);
        Assert.Equal(level == 16, h.Gm.Joystick.ActiveSelf);
    }
}
