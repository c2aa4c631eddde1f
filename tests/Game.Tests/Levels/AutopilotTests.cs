using Morvane.Game.Demo;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;

namespace Morvane.Game.Tests.Levels;

/// <summary>Every level played from its objective to the success panel by the autopilot, through the player's controls.</summary>
public class AutopilotTests
{
    /// <summary>Levels whose layout cannot be finished yet; each leaves this list as it is completed.</summary>
    public static readonly int[] KnownGaps = [3, 4, 5, 6, 7, 9, 10, 11, 12, 13, 14];

    public static TheoryData<int> Playable()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.Count; i++) if (!KnownGaps.Contains(i)) data.Add(i);
        return data;
    }

    /// <summary>Plays <paramref name="level"/> by <paramref name="route"/> (its own when null) until the autopilot is done.</summary>
    public static (LevelHost Host, AutoDriver Driver) Play(int level, IReadOnlyList<AutoStep>? route = null, Action<AutoDriver>? eachFrame = null)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        var d = AutoDriver.Attach(h.Host.Engine, level, route: route);
        float limit = LevelCatalog.Get(level).Spec.TimeLeft + 40f;
        h.Host.RunUntil(() => { eachFrame?.Invoke(d); return d.Outcome != AutoOutcome.Playing; }, limit);
        return (h, d);
    }

    [Theory]
    [MemberData(nameof(Playable))]
    public void The_autopilot_wins_the_level_within_its_time(int level)
    {
        var (h, d) = Play(level);
        using (h)
        {
            Assert.True(d.Outcome == AutoOutcome.Won, $"{d.Summary}; step: {d.CurrentStep}");
            float limit = LevelCatalog.Get(level).Spec.TimeLeft;
            Assert.InRange(d.Seconds, 1f, limit);
            Assert.True(h.Gm.timeleft[level] > 0);
            Assert.True(h.Shown(AutoDriver.SuccessPanel));
            Assert.Equal(240, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
            Assert.Equal($"level {level}: won in {d.Seconds:0.0} s", d.Summary.Replace(',', '.'));
        }
    }

    [Fact]
    public void Every_level_but_the_known_gaps_has_a_route()
    {
        for (int i = 0; i < LevelCatalog.Count; i++)
            Assert.True(KnownGaps.Contains(i) || LevelCatalog.Get(i).Autopilot.Count > 0, $"level {i} has no autopilot route");
    }

    public static TheoryData<int, string> SkippedSteps() => new()
    {
        { 15, "press PlayCanvas/BallZoneButton" },   // straight to the owner without the ball
        { 16, "press PlayCanvas/GateZoneButton" },   // into the closed gate
        { 0, "press " + Auto.FireButton },          // the pup with the kennel still burning
        { 17, "press PlayCanvas/CrateZoneButton" },   // to the gate with the puppy still in its crate
        { 18, "press PlayCanvas/DigZoneButton" },     // to the kennel with the bone still in the mouth
        { 19, "press PlayCanvas/BarkZoneButton" },    // to the barn nobody was woken to open
        { 21, "press PlayCanvas/PupZone21Button" },    // to the mother without her puppy
        { 22, "press PlayCanvas/CartZoneButton" },    // the gangplank never slides across
        { 23, "press PlayCanvas/TarpZoneButton" },    // to the hut with the puppy left under the tarp
        { 24, "press PlayCanvas/OakZoneButton" },     // back to the caravan with the bone unburied
        { 24, "press " + Auto.FireButton },           // into the campfire's gap while it burns
        { 25, "press PlayCanvas/BarkZone25Button" },  // no toy boat: the stick walks the dog on the lawn
        { 27, "press PlayCanvas/ToyZoneButton" },     // to the pipe with nothing to lure the puppy
        { 28, "press PlayCanvas/GateZone28Button" },  // into the closed village gate
        { 29, "press PlayCanvas/CrateZone29Button" }, // to the shelter without the last puppy
    };

    [Theory]
    [MemberData(nameof(SkippedSteps))]
    public void A_route_that_skips_a_step_of_the_objective_loses(int level, string skipped)
    {
        var full = LevelCatalog.Get(level).Autopilot;
        var route = full.Where(s => s.What != skipped).ToArray();
        Assert.Equal(full.Count - 1, route.Length);
        var (h, d) = Play(level, route);
        using (h)
        {
            Assert.Equal(AutoOutcome.Lost, d.Outcome);
            Assert.False(h.Shown(AutoDriver.SuccessPanel));
            Assert.True(h.Shown(AutoDriver.FailedPanel) || d.Reason!.StartsWith("stuck", StringComparison.Ordinal), d.Summary);
        }
    }

    [Theory]
    [InlineData(false)]   // a key
    [InlineData(true)]    // a click
    public void A_key_or_a_click_hands_the_demo_back_to_the_player(bool click)
    {
        using var h = new LevelHost(15);
        var d = AutoDriver.Attach(h.Host.Engine, 15, handsBack: true);
        Assert.True(h.Host.RunUntil(() => d.CurrentStep?.What.StartsWith("walk", StringComparison.Ordinal) == true && h.Host.Engine.Input.VirtualStick != null, 30f),
            "the demo never started walking");
        Assert.True(h.Shown("DemoCanvas/Tag"), "no DEMO tag while the demo plays");
        h.Host.Run(1f);
        var dog = h.Gm.Dog.Transform;
        var before = dog.Position;
        if (click) h.Host.ClickAt(new System.Numerics.Vector2(640, 300)); else h.Host.Tap(Platform.Input.Key.Q);
        h.Host.Step();
        Assert.Equal(AutoOutcome.HandedBack, d.Outcome);
        Assert.Null(h.Host.Engine.Input.VirtualStick);
        Assert.False(h.Shown("DemoCanvas/Tag"));
        // The dog stops where the demo left it and answers the player's stick from now on.
        h.Host.Run(1f);
        var left = dog.Position;
        h.Host.Run(2f);
        Assert.True(System.Numerics.Vector3.Distance(left, dog.Position) < 0.2f, "the dog walked on by itself");
        h.Host.SetJoystick(0, 1);
        h.Host.Run(1f);
        h.Host.ReleaseJoystick();
        Assert.True(System.Numerics.Vector3.Distance(left, dog.Position) > 2f, "the player's stick does not move the dog");
        Assert.NotEqual(before, left);
        Assert.False(h.Shown(AutoDriver.SuccessPanel));
    }
}
