/*
 * Plays levels from the start of play to their success or failure panel, mostly through the stick,
 * keys and buttons, and checks that the right ending comes with the right coins. Start opens a
 * level with 40 coins stored, so a win must leave 240 and a loss 40. A winning test plays its
 * objective through, then hands over to FinishOnSuccessPanel, which expects the goal to have just
 * been reached. The losing tests press too slowly, press one side only or stand still, and tell a
 * loss to rivals from a loss to the clock.
 */
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Mechanics.Race;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Game.Tests.Mechanics;
using Morvane.Platform.Input;

namespace Morvane.Game.Tests.Levels;

public class PlaythroughTests
{
    /// <summary>
    /// The congratulation's Continue button, which has to be clicked before the success panel comes
    /// up.
    /// </summary>
    private const string Congra = "Subcanvas/Congra_PopUp/Card/Continue";

    /// <summary>
    /// The coins are set through the before hook, so the level already finds them when it loads. A
    /// total other than zero also shows that a reward is added to it and does not replace it.
    /// </summary>
    private static LevelHost Start(int level)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        h.StartPlay();
        return h;
    }

    /// <summary>The goal was reached in time: 200 coins stored at once, then the congratulation and the success panel.</summary>
    private static void FinishOnSuccessPanel(LevelHost h, int level)
    {
        Assert.True(h.Gm.timeleft[level] > 0, "the goal was reached after the time ran out");
        Assert.False(h.Gm.decreasetime);
        // 40 from Start plus the 200 reward. It is read before Continue is clicked, which proves
        // that the coins do not depend on the player going on.
        Assert.Equal(240, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(Congra), 4f), "no congratulation after the goal");
        h.Host.Click(Congra);
        h.Host.Step();
        Assert.True(h.Shown("Subcanvas/Success_PopUp"));
        Assert.False(h.Shown("Subcanvas/Failed_PopUp"));
        // The game stands still behind the panel, so nothing in the level can run on and change
        // the result.
        Assert.Equal(0f, h.TimeScale);
    }

    /// <summary>
    /// Finds hidden objects as well, which the gate test needs for the open gate before it is
    /// shown. Throws if no object has the name.
    /// </summary>
    private static Platform.Core.GameObject Named(Platform.Core.Transform root, string name)
    {
        var list = new List<Platform.Core.Transform>();
        root.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.First(t => t.GameObject.Name == name).GameObject;
    }

    [Fact]
    public void Garden_fetch_is_won_by_the_stick_and_the_paw_button()
    {
        using var h = Start(15);
        WinGardenFetch(h);
    }

    [Fact]
    public void Quitting_on_the_success_panel_keeps_the_unlocked_level()
    {
        // Without "using", because the host must be closed in mid-test: its data folder is then
        // opened by a second host. The folder's path is read first, while the host is still alive.
        var h = Start(15);
        string dir = h.Host.Options.DataDir!;
        try { WinGardenFetch(h); }
        finally { h.Dispose(); }   // the window closed on the success panel, Next never pressed

        // A fresh host on the same folder stands for starting the game again; only what was stored
        // on disk can reach it.
        using var again = new Platform.Hosting.HeadlessHost(new Platform.Hosting.HostOptions { DataDir = dir, Scenes = Scenes.GameScenes.Register });
        Assert.Equal(16, again.Settings.GetInt(SettingsKeys.SavedQuest1));
        Assert.Equal(16, again.Settings.GetInt(SettingsKeys.Level1));
        // Set by hand because the test goes straight to the level selection, without passing the
        // main menu.
        Morvane.Game.Frontend.MainMenu.mainmenu.Choice = 1;
        again.Start(SceneNames.LevelSelection);
        // Lets the scene build its tiles before one of them is asked whether it can be clicked.
        again.Step(2);
        Assert.True(again.IsClickable(Frontend.LevelSelectionTests.Tile(16)), "level 16 is locked again");
    }

    /// <summary>
    /// Plays level 15 up to the success panel. Shared by the plain win and the quitting test, so
    /// the caller keeps ownership of the host.
    /// </summary>
    private static void WinGardenFetch(LevelHost h)
    {
        var gm = h.Gm;
        var root = gm.Levels[15].Transform;
        var goal = root.Find("GoalZone15")!.GameObject;
        var ball = root.Find("Ball")!.GameObject;
        // Two separate objects are called Ball: the one lying in the level and this one in the
        // dog's mouth. Picking up hides the first and shows the second.
        var carried = gm.Dog.Transform.Find("Head/Mouth/Ball")!.GameObject;
        Assert.False(goal.ActiveSelf);

        Scenario.Step("walk to the swing and paw the ball", () =>
        {
            h.WalkTo(gm.Dog, root, Level15.BallZone.X, Level15.BallZone.Z);
            Assert.True(h.Host.IsClickable("PlayCanvas/BallZoneButton"), "no paw button by the ball");
            h.Host.Click("PlayCanvas/BallZoneButton");
            // The pick-up takes effect over time and not on the click, so the checks wait until it
            // has run its course.
            h.Host.Run(2.2f);
            Assert.True(carried.ActiveSelf, "the dog does not hold the ball");
            Assert.False(ball.ActiveSelf);
            Assert.True(goal.ActiveSelf, "the owner's goal did not open");
        });

        Scenario.Step("carry the ball to the owner on the bench", () =>
        {
            var reached = goal.GetComponent<LevelComplete>()!;
            // The walk ends as soon as the goal fires, even if the dog has not quite reached the
            // given point.
            h.WalkTo(gm.Dog, root, Level15.Goal.X, Level15.Goal.Z, until: () => reached.Reached);
            Assert.True(reached.Reached);
        });
        Scenario.Step("the reward, the congratulation and the success panel", () => FinishOnSuccessPanel(h, 15));
    }

    [Fact]
    public void Stream_gate_is_won_by_wading_and_pushing_the_gate_with_the_key()
    {
        using var h = Start(16);
        var gm = h.Gm;
        var root = gm.Levels[16].Transform;
        var dogSteps = gm.Dog.Transform.Find("Walksound")!.GameObject;
        var wetSteps = gm.Dog.Transform.Find("WalkinWaterSound")!.GameObject;
        Scenario.Step("walk through the stream to the gate, dry steps then wet ones", () =>
        {
            bool waded = false, walkedDry = false;
            // Stops 1 m before the zone's centre. The callback watches the footsteps on the way,
            // since afterwards only the last state would be left to see.
            h.WalkTo(gm.Dog, root, Level16.GateZone.X, Level16.GateZone.Z - 1, () =>
            {
                float z = gm.Dog.Transform.Position.Z;
                // Each flag needs one sound on and the other off, so both playing together does
                // not count. The ranges, 10 to 25 dry and 32 to 40 wet, leave out the bank between
                // them, where the change itself happens.
                if (z > 32 && z < 40 && wetSteps.ActiveSelf && !dogSteps.ActiveSelf) waded = true;
                if (z > 10 && z < 25 && dogSteps.ActiveSelf && !wetSteps.ActiveSelf) walkedDry = true;
            });
            Assert.True(walkedDry, "no land footsteps before the stream");
            Assert.True(waded, "no water footsteps in the stream");
        });

        Scenario.Step("push the gate open with the key", () =>
        {
            var closed = Named(root, "GateClosed");
            h.Host.Run(0.3f); // the stick eases back to rest
            Assert.True(h.Shown("PlayCanvas/GateZoneButton"));
            h.Host.Tap(Key.E);
            h.Host.Step();
            Assert.False(h.Shown("PlayCanvas/GateZoneButton"));
            // Checked one step after the key, while the push is still playing; the gate changes
            // only later, after the wait below.
            Assert.True(gm.Dog.GetComponent<Platform.Animation.Animator>()!.IsInState("push"));
            h.Host.Run(2.2f);
            Assert.False(closed.ActiveSelf);
            Assert.True(Named(root, "GateOpen").ActiveSelf);
        });

        Scenario.Step("reach the mother dog in the pen", () =>
        {
            var reached = root.Find("GoalZone16")!.GetComponent<LevelComplete>()!;
            h.WalkTo(gm.Dog, root, Level16.Goal.X, Level16.Goal.Z, until: () => reached.Reached);
        });
        Scenario.Step("the reward, the congratulation and the success panel", () => FinishOnSuccessPanel(h, 16));
    }

    [Fact]
    public void The_closed_gate_stops_the_dog()
    {
        using var h = Start(16);
        var gm = h.Gm;
        var root = gm.Levels[16].Transform;
        h.WalkTo(gm.Dog, root, Level16.GateZone.X, Level16.GateZone.Z - 1);
        // Straight on into the gate without pushing it.
        h.Host.SetJoystick(0, 1);
        // Two seconds at full stick are enough to pass the gate if nothing held the dog, so
        // staying before GateLine shows that the gate blocks.
        h.Host.Run(2f);
        h.Host.ReleaseJoystick();
        Assert.True(gm.Dog.Transform.Position.Z < Level16.GateLine, $"the dog walked through the closed gate to {gm.Dog.Transform.Position}");
    }

    [Fact]
    public void Kennel_fire_is_won_by_putting_out_the_fire_with_F_then_walking_to_the_pup()
    {
        using var h = Start(0);
        var gm = h.Gm;
        var root = gm.Levels[0].Transform;
        const string fireBtn = "PlayCanvas/" + FireSpot.ControlsName + "/" + FireSpot.ButtonName;
        // The fire controls come up without any walking, as the level begins at the kennel.
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(fireBtn), 2f), "no fire button at the kennel");
        Assert.False(gm.Joystick.ActiveSelf);
        // The stick pushed before the fire is out walks nobody.
        var start = gm.Player.Transform.Position;
        h.Host.SetJoystick(0, 1);
        h.Host.Run(1f);
        h.Host.ReleaseJoystick();
        // Allows 5 cm for settling; a second of real walking would carry the player much further.
        Assert.True(System.Numerics.Vector3.Distance(start, gm.Player.Transform.Position) < 0.05f);

        h.Host.Tap(Key.F);
        // The joystick coming back marks the end of the fire objective, so the walk to the pup
        // must not start sooner.
        Assert.True(h.Host.RunUntil(() => gm.Joystick.ActiveSelf, 3.5f), "the joystick never came back");
        Assert.False(pickupFire.ins!.fire.ActiveSelf, "the kennel still burns");

        var reached = root.Find("GoalZone0")!.GetComponent<LevelComplete>()!;
        // Goes by way of (3.5, 2) first; WalkTo is given one point at a time, so a bend in the
        // route needs a leg of its own.
        h.WalkTo(gm.Player, root, 3.5f, 2);
        h.WalkTo(gm.Player, root, 8, 39, until: () => reached.Reached);
        Assert.True(reached.Reached, "the pup was not reached");
        FinishOnSuccessPanel(h, 0);
    }

    [Theory]
    [InlineData(20, 0.4f, false)]
    [InlineData(26, 0.35f, false)]
    [InlineData(26, 0.35f, true)]    // the shoulder buttons of a gamepad
    public void The_races_are_won_by_alternating_right_and_left(int level, float every, bool pad)
    {
        using var h = Start(level);
        var run = h.Gm.Dog.GetComponent<Running>()!;
        // The right button becomes clickable only when the race is on, so presses made earlier
        // would be lost.
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(RaceTests.Right), 6f), "the race never started");
        // Stops on either sign that the level is decided: levelup set or the clock halted. The cap
        // of 25 s keeps a hero who never finishes from hanging the test.
        Assert.True(RaceTests.Alternate(h, every, () => h.Gm.levelup || !h.Gm.decreasetime, 25f, pad), "the hero never finished");
        // Positions is in race order, so index 0 is the leader. This is checked before the success
        // panel, to show that the win came from being first.
        Assert.Same(run.Hero, run.Positions[0]);
        FinishOnSuccessPanel(h, level);
    }

    [Theory]
    [InlineData(20, 1.5f)]
    [InlineData(26, 1.3f)]
    public void Slow_presses_lose_the_race_to_the_rivals(int level, float every)
    {
        using var h = Start(level);
        var run = h.Gm.Dog.GetComponent<Running>()!;
        Assert.True(h.Host.RunUntil(() => h.Host.IsClickable(RaceTests.Right), 6f));
        Assert.True(RaceTests.Alternate(h, every, () => h.Shown("Subcanvas/Failed_PopUp"), 28f), "the slow hero did not lose");
        // Time left over rules out the clock as the cause, so the failure must come from the
        // rivals finishing first.
        Assert.True(h.Gm.timeleft[level] > 0, "lost by the clock, not by the rivals");
        Assert.NotSame(run.Hero, run.Positions[0]);
        Assert.Equal(4, run.Positions.Count);
        // Still the 40 from Start: a lost race pays nothing.
        Assert.Equal(40, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
    }

    [Fact]
    public void Left_only_never_moves_the_hero_and_the_clock_ends_the_race()
    {
        using var h = Start(20);
        float z = h.Gm.Dog.Transform.Position.Z;
        // The condition runs each frame and doubles as the player: it taps Left every 20th frame,
        // about three times a second, and never Right.
        Assert.True(h.Host.RunUntil(() =>
        {
            if (h.Host.IsClickable(RaceTests.Left) && h.Host.FrameCount % 20 == 0) h.Host.Tap(Key.Left);
            return h.Shown("Subcanvas/Failed_PopUp");
        }, 32f));
        Assert.True(h.Gm.failer, "the level did not end by its time");
        // Compared to three decimals, so even a small push forward from a lone Left would show.
        Assert.Equal(z, h.Gm.Dog.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(16)]
    public void Standing_still_fails_the_level_when_its_time_runs_out(int level)
    {
        using var h = Start(level);
        float limit = h.Gm.timeleft[level];
        // Stops a second short of the limit and then allows two, so the failure has to come within
        // about a second of the level's own time, neither early nor late.
        h.Host.Run(limit - 1f);
        Assert.False(h.Shown("Subcanvas/Failed_PopUp"));
        Assert.True(h.Host.RunUntil(() => h.Shown("Subcanvas/Failed_PopUp"), 2f));
        Assert.Equal(40, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        Assert.False(h.Shown("Subcanvas/Success_PopUp"));
    }
}
