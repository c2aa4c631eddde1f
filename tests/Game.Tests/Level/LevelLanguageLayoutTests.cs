/*
 * Plays levels through a headless host and stops at each card, panel and HUD state, where Look is
 * called on a ScreenTour; one AssertClean at the end gives the verdict. The window size is set
 * before the tour is made, so the stops are seen at the size under test. The first test walks a
 * level from its mission card to one outcome, while the other two put texts straight into a live
 * card, caption or tag instead of waiting for play to bring them up. Rewarded videos are finished
 * by hand, since the panels behind them open only afterwards.
 */
using Morvane.Game.Demo;
using Morvane.Game.Frontend.Panels;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Frontend;
using Morvane.Game.Texts;
using Morvane.Platform.Input;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Level;

/// <summary>
/// The levels' cards and HUD in every language, at 1280×720 and in the smallest window: each control kind's
/// controls, the mission card with every level's objective, the tutorial, pause, the outcome panels, the captions
/// and the rewarded video's screen.
/// </summary>
public class LevelLanguageLayoutTests
{
    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 640, 360 } };

    // One level of each way of moving: on foot with a fire, bike, car, zipline, skateboard, jetski, the giant
    // mirror's pick-up, dog, dog race, toy boat.
    public static TheoryData<int, int, int> KindsAndWindows()
    {
        // Ten levels at two window sizes make twenty cases: level 0 gives (0, 1280, 720) and (0,
        // 640, 360).
        var d = new TheoryData<int, int, int>();
        foreach (var level in new[] { 0, 1, 2, 4, 8, 10, 13, 15, 20, 25 })
        {
            d.Add(level, 1280, 720);
            d.Add(level, 640, 360);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(KindsAndWindows))]
    public void A_levels_cards_and_controls_fit_in_every_language(int level, int width, int height)
    {
        using var h = new LevelHost(level);
        h.Host.SetWindowSize(width, height);
        var tour = new ScreenTour(h.Host);
        h.ReachObjective();
        tour.Look($"level {level}'s mission card");
        h.Host.Click(LevelHost.OkButton);
        h.CloseAds();
        h.Host.Run(1f);
        // The rating card comes up on car levels and holds the clock while it is there, so it is
        // looked at and then closed with Later before the play screen's turn.
        if (h.Gm.RateUs_PopUp.ActiveSelf)
        {
            tour.Look("the rating card");
            h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later");
            h.Host.Step();
        }
        tour.Look($"level {level} in play");
        // Three more seconds bring the dog race far enough for its start to be looked at as well.
        if (level == 20) { h.Host.Run(3f); tour.Look("the race's start"); }
        h.Host.Tap(Key.P);
        h.Host.Step(2);
        tour.Look($"level {level} paused");
        h.Host.Tap(Key.P);
        h.Host.Step(2);

        // Parity picks the ending: 0, 2, 4, 8, 10 and 20 are won, 1, 13, 15 and 25 are lost. The
        // list of levels has to keep both even and odd numbers, or one set of panels goes unseen.
        if (level % 2 == 0)
        {
            using (h.Host.Engine.Enter()) h.Gm.levelcomplete();
            // The congratulation comes about three seconds of game time after the goal, so six
            // seconds leave room for it.
            Assert.True(h.Host.RunUntil(() => h.Host.IsClickable("Subcanvas/Congra_PopUp/Card/Continue"), 6f));
            tour.Look("well done");
            h.Host.Click("Subcanvas/Congra_PopUp/Card/Continue");
            h.Host.Step(2);
            tour.Look("the success panel");
            h.Host.Click("Subcanvas/Success_PopUp/Card/DoubleCoins");
            // Finish needs a video on screen, hence the wait for it first.
            Assert.True(h.Host.RunUntil(() => h.Host.Ads.IsShowingFullScreen, 5f), "no rewarded video came up");
            tour.Look("the rewarded video");
            h.Host.Ads.Finish(watchedToEnd: true);
            Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/DoubleCoinConfirm"), 3f));
            tour.Look("coins doubled");
        }
        else
        {
            // The losing way passes two panels before its video: Skip on the failure card opens a
            // question, and Watch on that question starts the video.
            using (h.Host.Engine.Enter()) h.Gm.showfailure();
            h.Host.Step(2);
            tour.Look("the failure panel");
            h.Host.Click("Subcanvas/Failed_PopUp/Card/Skip");
            h.Host.Step(2);
            tour.Look("the skip question");
            h.Host.Click("Subcanvas/SkipLevel_PopUp/Card/Watch");
            Assert.True(h.Host.RunUntil(() => h.Host.Ads.IsShowingFullScreen, 5f), "no rewarded video came up");
            h.Host.Ads.Finish(watchedToEnd: true);
            Assert.True(h.Host.RunUntil(() => h.Gm.congratsPanel.ActiveInHierarchy, 3f));
            tour.Look("the level skipped");
        }
        tour.AssertClean();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_objective_the_tutorial_the_captions_and_the_demo_tag_fit_in_every_language(int width, int height)
    {
        using var h = new LevelHost(0, tutorialSeen: false);
        h.Host.SetWindowSize(width, height);
        var tour = new ScreenTour(h.Host);
        Assert.True(h.Host.RunUntil(() => h.Shown("TutorialCanvas/TutorialPanel/Step0"), 10f), "no tutorial");
        // Pages are Step0 to Step4 but are reported from one, so i = 0 is "tutorial page 1". Next
        // on Step4 closes the tutorial and lets the intro run, which is why ReachObjective comes
        // only after the loop.
        for (int i = 0; i < 5; i++)
        {
            tour.Look($"tutorial page {i + 1}");
            h.Host.Click($"TutorialCanvas/TutorialPanel/Step{i}/Next");
            h.Host.Step(2);
        }

        h.ReachObjective();
        // All objectives are written into the one card of level 0, which checks each language
        // against each level without loading the levels.
        var typer = h.Host.Engine.FindObjectOfType<InstructionPanelTextList>(includeInactive: true)!;
        var card = typer.objective_textField;
        var problems = new List<TextProblem>();
        var found = new List<string>();
        foreach (var language in Languages.All)
        {
            using (h.Host.Engine.Enter()) Languages.Use(h.Host.Engine, language);
            h.Host.Step();
            for (int l = 0; l < LevelTable.Count; l++)
            {
                card.Content = h.Host.Engine.Ui.Words[LevelCatalog.ObjectiveKey(l)];
                // Whatever is in the list gets tagged with the current language and level, so a
                // finding left from the previous objective would be reported under the wrong one.
                problems.Clear();
                h.Host.Engine.Ui.CheckTexts(problems);
                foreach (var p in problems) found.Add($"[{language.Code}] level {l}'s objective: {p}");
            }
        }
        // Asserted after both loops, so that a failure lists every language and level that does
        // not fit.
        Assert.True(found.Count == 0, string.Join("\n", found));
        using (h.Host.Engine.Enter()) Languages.Use(h.Host.Engine, Languages.English);

        h.Host.Click(LevelHost.OkButton);
        h.CloseAds();
        h.Host.Step(2);
        // The caption box is switched on and its line set by hand, so no sound has to be played to
        // see its caption.
        GameOptions.Of(h.Host.Engine).Captions = true;
        var box = h.Host.Find("CaptionCanvas/Caption")!;
        var line = box.Transform.Find("Line")!.GameObject.GetComponent<Text>()!;
        box.SetActive(true);
        // Every sound that has a caption, whatever sounds there are.
        var captioned = Morvane.Game.Content.Audio.SoundKit.SoundNames.Concat(Morvane.Game.Content.Audio.SoundKit.MusicNames).Where(c => Captions.KeyFor(c) != null).ToList();
        // Guards the filter: with an empty list the loop would look at nothing and the test would
        // still pass.
        Assert.Contains("bark", captioned);
        foreach (var clip in captioned)
        {
            line.Say(Captions.KeyFor(clip)!);
            tour.Look($"the caption for {clip}");
        }
        box.SetActive(false);
        tour.AssertClean();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_demo_tag_fits_in_every_language(int width, int height)
    {
        using var h = new LevelHost(15);
        h.Host.SetWindowSize(width, height);
        AutoDriver.Attach(h.Host.Engine, 15, handsBack: true);
        // The virtual stick is set once the demo steers, and that is the sign that the level is in
        // play and its tag can be looked at.
        Assert.True(h.Host.RunUntil(() => h.Host.Engine.Input.VirtualStick != null, 30f), "the demo never started walking");
        var tour = new ScreenTour(h.Host);
        var hint = h.Host.Find("DemoCanvas/Tag/Hint")!.GetComponent<Text>()!;
        // The hints belong to different moments of a demo; putting each key into the tag spares
        // the test from reaching them.
        foreach (var key in new[] { AutoDriver.PlayHint, AutoDriver.ConsentHint, AttractSession.TagHint })
        {
            hint.Say(key);
            tour.Look("the demo tag saying " + key);
        }
        tour.AssertClean();
    }
}
