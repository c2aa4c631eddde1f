/*
 * Checks the state a level is in once it has opened: body, lights, controls and clock against the
 * level table, then the tutorial of a first run, the events of a start and the fallback for a bad
 * stored level. Each test builds a LevelHost, whose arguments and before hook put the settings in
 * place ahead of the controller reading them, runs a frame and reads the controller through Gm.
 * StartPlay carries a level on past its objective, so whatever is asserted before that call
 * concerns the set-up and whatever follows it concerns play.
 */
using System.Numerics;
using Morvane.Game.Level;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Kits;
using Morvane.Platform.Services;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Level;

public class LevelSetUpTests
{
    /// <summary>
    /// Cases come from the table's count, so a level added to the table is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int l = 0; l < LevelTable.Count; l++) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_sets_up_its_body_lights_controls_and_time_by_the_table(int level)
    {
        using var h = new LevelHost(level);
        var gm = h.Gm;
        h.Host.Step();
        var spec = LevelCatalog.Get(level).Spec;
        var kind = spec.Kind;

        Assert.Equal(level, gm.Lvl);
        Assert.True(gm.Levels[level].ActiveInHierarchy);
        // The other levels are checked by their own switch, so one left on under a hidden parent
        // would still be caught.
        for (int other = 0; other < LevelTable.Count; other++)
            if (other != level) Assert.False(gm.Levels[other].ActiveSelf, $"level {other} shown too");
        Assert.Equal(spec.TimeLeft, gm.timeleft[level]);

        // On a vehicle level both are false: neither body is shown, body stays null and the spawn
        // check is passed over. A DogRunner counts as a dog here but not for enterednot below.
        bool person = kind == ControlKind.OnFoot, dog = kind is ControlKind.Dog or ControlKind.DogRunner;
        Assert.Equal(person, gm.Player.ActiveSelf);
        Assert.Equal(dog, gm.Dog.ActiveSelf);
        var body = person ? gm.Player : dog ? gm.Dog : null;
        if (body != null)
            Assert.True(Vector3.Distance(gm.PlayerPos[level].Transform.Position, body.Transform.Position) < 0.5f, "body not on its spawn");
        Assert.Equal(kind is ControlKind.OnFoot or ControlKind.Dog, gm.enterednot);
        Assert.Equal(kind == ControlKind.Bike, gm.enteredbike);
        Assert.Equal(kind == ControlKind.Car, gm.enteredcar);

        bool night = spec.Night;
        Assert.Equal(!night, gm.Light.ActiveSelf);
        Assert.Equal(night, gm.Lightfs.ActiveSelf);
        Assert.Equal(!LevelTable.IsLastOfMode(level), gm.skipBtn.ActiveSelf);
        // These four levels are named by number rather than read from the spec, so moving a level
        // in the table means changing this line too.
        Assert.Equal(level is 3 or 5 or 9 or 12 ? false : true, gm.reset.ActiveSelf);
        var stick = gm.Joystick.GetComponent<Joystick>()!;
        if (kind == ControlKind.Dog) Assert.Same(gm.Dog.Transform, stick.YAxisTarget);
        // Dog mode starts at 15. The targets share five animators, so a DogTarget of 7 goes with
        // anims[2].
        if (level >= 15)
        {
            int t = spec.DogTarget;
            Assert.Same(gm.targets[t], gm.target);
            Assert.Same(gm.anims[t % 5], gm.anim);
        }

        // After the objective, play starts with the controls of the kind, and the offer of a first start.
        h.StartPlay();
        Assert.Equal(1f, h.TimeScale);
        Assert.True(gm.decreasetime);
        // Level 0 opens at the kennel fire: its joystick waits for the fire button.
        Assert.Equal(kind is ControlKind.OnFoot or ControlKind.Dog && level != 0, gm.Joystick.ActiveSelf);
        Assert.Equal(kind == ControlKind.Bike, gm.BikeCanvas.Enabled);
        Assert.Equal(kind == ControlKind.Car, gm.CarCanvas.Enabled);
        Assert.Equal(kind == ControlKind.Car, gm.RateUs_PopUp.ActiveSelf);
        Assert.Equal(level is 18 or 24, gm.DogBone.ActiveSelf);
        // Event names count from one and run on through both modes: level 0 sends
        // Human_Mode_LevelStart1, level 15 sends Dog_Mode_LevelStart16.
        var started = h.Host.Analytics.Events.Where(e => e.Name.Contains("LevelStart")).Select(e => e.Name).ToList();
        Assert.Contains((level < 15 ? "Human_Mode_LevelStart" : "Dog_Mode_LevelStart") + (level + 1), started);
    }

    [Fact]
    public void First_run_shows_the_tutorial_frozen_then_the_intro_after_its_last_page()
    {
        using var h = new LevelHost(15, tutorialSeen: false);
        h.Host.Step();
        Assert.Equal(0f, h.TimeScale);
        Assert.True(h.Shown("TutorialCanvas/TutorialPanel/Step0"));
        // The key is written as the tutorial opens, before a page has been turned, so leaving
        // half-way still counts as seen.
        Assert.True(h.Host.Settings.HasKey(SettingsKeys.Tutorial));
        for (int page = 0; page < 5; page++)
        {
            Assert.True(h.Shown($"TutorialCanvas/TutorialPanel/Step{page}"));
            h.Host.Click($"TutorialCanvas/TutorialPanel/Step{page}/Next");
            h.Host.Step();
        }
        Assert.False(h.Shown("TutorialCanvas/TutorialPanel"));
        // The last page sets time going again, which the intro needs; the objective card at its
        // end stops it once more.
        Assert.Equal(1f, h.TimeScale);
        Assert.True(Vector3.Distance(h.Gm.PlayerPos[15].Transform.Position, h.Gm.Dog.Transform.Position) < 0.5f);
        h.ReachObjective();   // the intro ran to its end
        Assert.Equal(0f, h.TimeScale);
    }

    [Theory]
    [InlineData(0, "a PICK button appears")]
    [InlineData(15, "a paw button appears")]
    [InlineData(20, "a paw button appears")]
    public void The_tutorial_names_the_pick_up_button_the_level_s_player_will_see(int level, string says)
    {
        using var h = new LevelHost(level, tutorialSeen: false);
        h.Host.Step();
        // Two presses of Next lead from Step0 to Step2, the page about picking up.
        for (int page = 0; page < 2; page++)
        {
            h.Host.Click($"TutorialCanvas/TutorialPanel/Step{page}/Next");
            h.Host.Step();
        }
        Assert.True(h.Shown("TutorialCanvas/TutorialPanel/Step2"));
        var text = h.Host.Find("TutorialCanvas/TutorialPanel/Step2/Text")!.GetComponent<Text>()!.Content;
        // A dog's pick-up button is a paw with no word on it: promising a PICK button sends the player looking for one.
        Assert.Contains(says, text);
    }

    [Fact]
    public void Every_confirmation_sends_the_start_pair_and_only_the_first_brings_an_offer()
    {
        // A car level, since the offer comes only with that kind.
        using var h = new LevelHost(2);
        h.StartPlay();
        Assert.True(h.Gm.RateUs_PopUp.ActiveSelf);
        h.Host.Click("RateusCanvas/RateUs_PopUp/Card/Later");
        h.Host.Step();
        // The instruction button brings the mission card back in the middle of play, and its OK is
        // the second confirmation.
        h.Host.Click("PlayCanvas/InstructionButton");
        h.Host.Step();
        Assert.Equal(0f, h.TimeScale);
        Assert.True(h.Gm.infook);
        h.Host.Click(LevelHost.OkButton);
        h.Host.Step();
        Assert.False(h.Gm.RateUs_PopUp.ActiveSelf);
        // Exactly two of each: the numbered event (level 2 is the third, hence 3) and the general
        // one that carries a Start parameter.
        Assert.Equal(2, h.Host.Analytics.Events.Count(e => e.Name == "Human_Mode_LevelStart3"));
        Assert.Equal(2, h.Host.Analytics.Events.Count(e => e.Name == "Human_Mode_Level"
            && e.Parameters.Any(p => p.Name == "Start")));
    }

    /// <summary>
    /// One value below the table and one above it; both must end at level 0.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(45)]
    public void A_stored_level_out_of_range_starts_the_modes_first_level(int stored)
    {
        // The hook stores the bad number before the controller looks for its level.
        using var h = new LevelHost(0, before: host => host.Settings.SetInt(SettingsKeys.Level, stored));
        h.Host.Step();
        Assert.Equal(0, h.Gm.Lvl);
        Assert.True(h.Gm.Levels[0].ActiveInHierarchy);
    }

    [Fact]
    public void Dog_mode_without_a_stored_level_falls_back_to_level_zero()
    {
        // Choice 1 selects dog mode while its stored level is missing. The level becomes 0, which
        // lies in the other mode's range, yet the event still reports the dog as selected.
        using var h = new LevelHost(0, choice: 1, before: host => host.Settings.DeleteKey(SettingsKeys.Level1));
        h.Host.Step();
        Assert.Equal(0, h.Gm.Lvl);
        Assert.Contains(h.Host.Analytics.Events, e => e.Name == "Dog_Mode_Player_Selected");
    }
}
