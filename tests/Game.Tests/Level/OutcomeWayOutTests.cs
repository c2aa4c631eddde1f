using Morvane.Game.Level;
using Morvane.Game.State;
using Morvane.Game.Tests.Ads;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Level;

/// <summary>
/// A won level always leads on. The way a random player once got stuck on the success panel (its canvas taken down
/// by a pause panel left open beneath it), walked step by step: each step that used to open the way there is now
/// closed, and the panel keeps its buttons whatever is pressed on it.
/// </summary>
public class OutcomeWayOutTests
{
    private const string Instruction = "PlayCanvas/InstructionButton", Pause = "PlayCanvas/PauseButton";
    private const string Next = "Subcanvas/Success_PopUp/Card/Next";

    [Fact]
    public void After_pauses_over_popups_and_two_double_coin_videos_the_success_panel_still_leads_on()
    {
        using var h = new AdsHost(level: 0, before: AdsHost.NoInterstitials);
        var l = LevelHost.Attach(h.Host);
        h.WaitReady();
        l.StartPlay();

        // The instruction is up; the window loses focus, and the pause key is pressed: no pause opens over it.
        h.Host.Click(Instruction);
        h.Host.Step();
        h.Host.Background();
        h.Host.Step(3);
        h.Host.Foreground();
        l.CloseAds();   // the app-open ad a return to the game may bring
        h.Host.Tap(Key.P);
        h.Host.Step(2);
        Assert.False(l.Shown("Subcanvas/Pause_PopUp"));
        Assert.True(l.Shown("Subcanvas/LvlInfo_PopUp"));
        h.Host.Click(LevelHost.OkButton);
        h.Host.Step(2);
        Assert.Equal(1f, l.TimeScale);

        // Paused, with the options open over the pause panel: Enter answers the options, it does not resume.
        h.Host.Click(Pause);
        h.Host.Step();
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Options");
        h.Host.Step();
        h.Host.Tap(Key.Enter);
        h.Host.Step(2);
        Assert.Equal(0f, l.TimeScale);
        Assert.True(l.Shown("Subcanvas/OptionsPanel"));
        h.Host.Click("Subcanvas/OptionsPanel/Card/Done");
        h.Host.Step();
        h.Host.Click("Subcanvas/Pause_PopUp/Card/Resume");
        h.Host.Step();

        // The goal, the congratulation, the success panel.
        using (h.Host.Engine.Enter()) l.Gm.levelcomplete();
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable("Subcanvas/Congra_PopUp/Card/Continue"), 6f));
        Assert.False(l.Shown("Subcanvas/Pause_PopUp"));
        h.Host.Tap(Key.Space);
        h.Host.Step(2);
        Assert.True(h.Host.IsClickable(AdsHost.DoubleCoins));

        // Double coins, watched; closed; double coins again, closed early.
        h.Host.Click(AdsHost.DoubleCoins);
        h.Host.Step();
        h.Ads.Finish(watchedToEnd: true);
        h.Host.Step();
        h.Host.Click("Subcanvas/DoubleCoinConfirm/Card/Close");
        h.Host.Step();
        h.Host.Click(AdsHost.DoubleCoins);
        h.Host.Step();
        foreach (var k in new[] { Key.Down, Key.Up, Key.Q, Key.F }) { h.Host.Tap(k); h.Host.Step(); }
        h.Ads.Finish(watchedToEnd: false);
        h.Host.Step();

        // Whatever is pressed now, the panel stays up with its buttons.
        foreach (var k in new[] { Key.Q, Key.P, Key.A, Key.D, Key.Escape, Key.Right, Key.Tab, Key.E, Key.W })
        {
            h.Host.Tap(k);
            h.Host.Step(20);
            Assert.True(h.Host.IsClickable(Next), $"after {k} the success panel lost its way on");
            Assert.Equal(0f, l.TimeScale);
        }
        h.Host.Background();
        h.Host.Step(5);
        h.Host.Foreground();
        h.Host.Step(5);
        if (h.Ads.IsShowingFullScreen) { h.Ads.Finish(watchedToEnd: true); h.Host.Step(); }
        Assert.True(h.Host.IsClickable(Next));
        h.Host.Click(Next);
        Assert.True(h.Host.RunUntil(() => h.Host.ActiveScene.Name == SceneNames.LevelSelection, 5f));
    }

    [Fact]
    public void An_outcome_panel_closes_whatever_play_left_open_on_the_popup_canvas()
    {
        using var l = new LevelHost(3);
        l.StartPlay();
        l.Host.Click(Pause);
        l.Host.Step();
        l.Host.Click("Subcanvas/Pause_PopUp/Card/Options");
        l.Host.Step();
        // The level ends while they are up (a goal reached by a mechanism of its own, the clock of another).
        using (l.Host.Engine.Enter()) l.Gm.showfailure();
        l.Host.Step(2);
        Assert.False(l.Shown("Subcanvas/Pause_PopUp"));
        Assert.False(l.Shown("Subcanvas/OptionsPanel"));
        Assert.True(l.Host.IsClickable("Subcanvas/Failed_PopUp/Card/Restart"));
    }
}
