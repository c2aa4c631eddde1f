using Morvane.Game.Demo;
using Morvane.Game.Level;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Game.Tests.Level;
using Morvane.Platform.Input;
using Morvane.TestSupport;

namespace Morvane.Game.Tests.Levels;

/// <summary>Every level played from its objective to the success panel by the autopilot, through the player's controls.</summary>
public class AutopilotTests
{
    /// <summary>Levels whose layout cannot be finished yet; each leaves this list as it is completed.</summary>
    public static readonly int[] KnownGaps = [];

    public static TheoryData<int> Playable()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.Count; i++) if (!KnownGaps.Contains(i)) data.Add(i);
        return data;
    }

    /// <summary>Plays <paramref name="level"/> by <paramref name="route"/> (its own when null) until the autopilot is done.</summary>
    public static (LevelHost Host, AutoDriver Driver) Play(int level, IReadOnlyList<AutoStep>? route = null, Action<AutoDriver>? eachFrame = null, int frameRate = 60)
    {
        var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40), frameRate: frameRate);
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

    [Theory]
    [InlineData(2)]    // rides the bike
    [InlineData(10)]   // picks up, rides the jetski, leans and brakes on the zipline
    [InlineData(20)]   // taps the race
    public void The_autopilot_wins_with_every_key_and_pad_button_moved(int level)
    {
        using var h = new LevelHost(level, before: host => host.Settings.SetInt(SettingsKeys.TotalScore, 40));
        var o = GameOptions.Of(h.Host.Engine);
        (GameAction, Key)[] moves =
        [
            (GameAction.MoveForward, Key.I), (GameAction.MoveBack, Key.K), (GameAction.MoveLeft, Key.J), (GameAction.MoveRight, Key.L),
            (GameAction.PickUp, Key.U), (GameAction.Brake, Key.B), (GameAction.LeanLeft, Key.Z), (GameAction.LeanRight, Key.X),
            (GameAction.RaceLeft, Key.Digit7), (GameAction.RaceRight, Key.Digit8), (GameAction.Reset, Key.Digit9),
        ];
        foreach (var (action, key) in moves) Assert.True(o.Bind(action, key));
        Assert.True(o.Bind(GameAction.RaceLeft, GamepadButton.North));
        var d = AutoDriver.Attach(h.Host.Engine, level);
        h.Host.RunUntil(() => d.Outcome != AutoOutcome.Playing, LevelCatalog.Get(level).Spec.TimeLeft + 40f);
        Assert.True(d.Outcome == AutoOutcome.Won, $"{d.Summary}; step: {d.CurrentStep}");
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
        { 7, "press PlayCanvas/PupZoneButton" },      // to the owner without the stranded puppy
        { 13, "press PlayCanvas/RoofZoneButton" },    // to the gate with the puppy left on the roof
        { 13, "press " + Auto.FireButton },           // into the midway the burning cart closes
        { 10, "press PlayCanvas/JetZoneButton" },     // no jetski: the lake is not walked across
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

    [Fact]
    public void Answering_the_consent_question_by_its_key_does_not_take_the_demo_over()
    {
        using var h = new LevelHost(15);
        var d = AutoDriver.Attach(h.Host.Engine, 15, handsBack: true);
        Assert.True(h.Host.RunUntil(() => h.Host.Engine.Input.VirtualStick != null, 30f), "the demo never started walking");

        h.Host.Ads.Consent.InEea = true;
        bool updated = false;
        Platform.Services.ConsentInformation.Current.Update(new Platform.Services.ConsentRequestParameters(), _ => updated = true);
        Assert.True(h.Host.RunUntil(() => updated, 2f));
        Platform.Services.ConsentForm? form = null;
        Platform.Services.ConsentForm.Load((f, _) => form = f);
        Assert.True(h.Host.RunUntil(() => form != null, 2f));
        string Hint() => h.Host.Find("DemoCanvas/Tag/Hint")!.GetComponent<Platform.UI.Text>()!.Content;
        Assert.Equal("Press any key to play", Hint());
        form!.Show(_ => { });
        h.Host.Step(2);
        Assert.True(h.Host.Ads.IsShowingFullScreen);
        // Under the question no key takes the demo over: the tag does not say any would.
        Assert.Equal("The demo goes on once you answer", Hint());
        var dog = h.Gm.Dog.Transform.Position;
        h.Host.Run(1f);
        Assert.Equal(dog, h.Gm.Dog.Transform.Position);   // the demo waits for the answer

        h.Host.Tap(Platform.Input.Key.Y);
        h.Host.Step();
        Assert.False(h.Host.Ads.IsShowingFullScreen);
        Assert.Equal(AutoOutcome.Playing, d.Outcome);   // the key answered the question, not the demo
        Assert.Equal("Press any key to play", Hint());
        Assert.True(h.Host.RunUntil(() => d.Outcome != AutoOutcome.Playing, 60f));
        Assert.Equal(AutoOutcome.Won, d.Outcome);
    }

    /// <summary>Level time used so far.</summary>
    private static Func<AutoDriver, bool> After(int level, float seconds) =>
        d => LevelCatalog.Get(level).Spec.TimeLeft - d.Gm.timeleft[level] >= seconds;

    /// <summary>The freight's nose is 10 to 20 m short of the road at x 0: a rider standing 10 m back and setting off now meets it.</summary>
    private static readonly Func<AutoDriver, bool> Approaching = Auto.Local("FreightTrain", p => p.X > -20f && p.X < -10f);

    /// <summary>The nose of <paramref name="train"/> is between <paramref name="near"/> and <paramref name="far"/> m short of the crossing at x = <paramref name="c"/>.</summary>
    private static Func<AutoDriver, bool> Nose(string train, float c, float near, float far) => Auto.Local(train, p => p.X > c - far && p.X < c - near);

    /// <summary>The hazard levels lost the way a careless player loses them.</summary>
    public static TheoryData<int, string, AutoStep[]> Hazards() => new()
    {
        // stop short of the crossing, then ride over as the freight arrives
        { 3, "hit by the train", [Auto.RideTo(0, 90, arriveSpeed: 2f), Auto.Stop(), Auto.WaitUntil("t = 14.5 s", After(3, 14.5f)), Auto.RideTo(0, 110)] },
        { 12, "hit by the train", [Auto.RideTo(0, 70, arriveSpeed: 2f), Auto.Stop(),
            Auto.WaitUntil("the freight is close", Approaching), Auto.RideTo(0, 100)] },
        { 14, "hit by the train", [Auto.RideTo(0, 50, arriveSpeed: 8f), Auto.RideTo(30, 75, arriveSpeed: 8f), Auto.RideTo(0, 100, arriveSpeed: 5f),
            Auto.RideTo(0, 138, arriveSpeed: 2f), Auto.Stop(), Auto.WaitUntil("the bridge is down", Auto.Local("DeckMover", p => p.Y <= 0)),
            Auto.RideTo(0, 166, arriveSpeed: 2f), Auto.Stop(),
            Auto.WaitUntil("the freight is close", Approaching), Auto.RideTo(0, 185)] },
        // the dog stops 6 m short of the line, then trots on as the train comes (runs into it as it passes, in the finale)
        { 23, "hit by the train", [Auto.WalkTo(0, Level23.TrackA - 6), Auto.WaitUntil("train A is close", Nose("FreightTrainA", 0, 8, 16)),
            Auto.WalkTo(0, Level23.TrackA + 7)] },
        { 28, "hit by the train", [Auto.WalkTo(Level28.GateZone.X, Level28.GateZone.Z - 1), Auto.Press(Auto.ZoneButton("GateZone28")), Auto.Wait(2.2f),
            Auto.WalkTo(0, 70), Auto.WalkTo(Level28.Crossing, Level28.Railway - 6),
            Auto.WaitUntil("the tram is close", Nose("MountainTram", Level28.Crossing, 8, 14)), Auto.WalkTo(Level28.Crossing, Level28.Railway + 10)] },
        { 29, "hit by the train", [Auto.Press("PlayCanvas/RunButton"),
            Auto.WalkTo(Level29.FireZone.X, Level29.FireZone.Z - 1, until: d => d.CanUse(Auto.FireButton)), Auto.Press(Auto.FireButton), Auto.Wait(3.5f),
            Auto.WalkTo(0, 56), Auto.WalkTo(Level29.Crossing, Level29.Railway - 6),
            Auto.WaitUntil("the freight is on the crossing", Nose("FreightTrain", Level29.Crossing, -10, -2)), Auto.WalkTo(Level29.Crossing, Level29.Railway + 8)] },
        // wait down the road while the family's train leaves
        { 9, "missed the train", [Auto.RideTo(0, 40, arriveSpeed: 2f), Auto.Stop(), Auto.Wait(45)] },
        { 12, "missed the train", [Auto.RideTo(0, 40, arriveSpeed: 2f), Auto.Stop(), Auto.Wait(29), Auto.Wait(29)] },
        // ride the zipline without leaning: the first branch knocks the rider off
        { 4, "knocked off the zipline", [Auto.WalkTo(Level04.MountZone), Auto.WaitShown("zipline/ZipPanel"), Auto.Hold("zipline/ZipPanel/Speed"), Auto.Wait(29)] },
        // the flooded underpass holds the van back until the time is gone
        { 11, "time ran out", [Auto.RideTo(0, 55), Auto.RideTo(0, 186, arriveSpeed: 6f).Patient(90), Auto.RideTo(Level11.Goal).Patient(90)] },
        // the mud track looks shorter
        { 5, "time ran out", [Auto.RideTo(0, 58, arriveSpeed: 6f), Auto.RideTo(20, 168).Patient(90), Auto.RideTo(Level05.Goal).Patient(90)] },
    };

    [Theory]
    [MemberData(nameof(Hazards))]
    public void A_hazard_level_is_lost_the_careless_way(int level, string reason, AutoStep[] route)
    {
        var (h, d) = Play(level, route);
        using (h)
        {
            Assert.True(d.Outcome == AutoOutcome.Lost, d.Summary);
            Assert.True(d.Reason == reason, d.Summary);
            Assert.True(h.Shown(AutoDriver.FailedPanel));
            Assert.False(h.Shown(AutoDriver.SuccessPanel));
            Assert.Matches($@"^level {level}: lost after \d+\.\d s \({reason}\)$", d.Summary.Replace(',', '.'));
        }
    }

    [Fact]
    public void The_giant_walks_round_the_haunted_house_corner_without_touching_it()
    {
        float closest = float.MaxValue;
        string where = "";
        var (h, d) = Play(13, eachFrame: d =>
        {
            if (d.Outcome != AutoOutcome.Playing || d.Object("GiantRig")?.ActiveInHierarchy != true) return;
            var p = d.Root.InverseTransformPoint(d.Gm.Player.Transform.Position);
            // distance from the house's footprint, x −10..10, z 147..165
            float dx = MathF.Max(0, MathF.Max(-10 - p.X, p.X - 10)), dz = MathF.Max(0, MathF.Max(147 - p.Z, p.Z - 165));
            float dist = MathF.Sqrt(dx * dx + dz * dz);
            if (dist < closest) { closest = dist; where = $"{p} during {d.CurrentStep}"; }
        });
        using (h)
        {
            Assert.True(d.Outcome == AutoOutcome.Won, d.Summary);
            Assert.Equal(3f, h.Gm.Player.Transform.LocalScale.X, 2);
            Assert.True(closest > 1.2f, $"the giant came within {closest:0.00} m of the house at {where}");
        }
    }

    [Fact]
    public void Driving_a_walk_allocates_nothing_per_frame()
    {
        using var h = new LevelHost(15);
        var d = AutoDriver.Attach(h.Host.Engine, 15, handsBack: true);
        Assert.True(h.Host.RunUntil(() => d.CurrentStep?.What.StartsWith("walk", StringComparison.Ordinal) == true, 30f));
        // The countdown's text is rebuilt each second by design; keep it out of the figure.
        h.Gm.decreasetime = false;
        string walk = d.CurrentStep!.What;
        h.Host.Run(0.5f);
        // The least of up to three stretches of 90 frames, all on the first walk (it takes some 380): a per-frame
        // allocation shows in each, the runtime's own one-off work on a loaded machine in one at most. Fewer bytes
        // than frames means nothing is allocated per frame (a first contact with the lawn's patches may set itself
        // up once on the way).
        long allocated = SteadyAllocation.Least(() => h.Host.Run(1.5f));
        Assert.Equal(walk, d.CurrentStep!.What);
        Assert.True(allocated < 90, $"{allocated} bytes in 90 frames, in the least of three stretches");
    }
}

// The long theories have classes of their own, so they run beside the others instead of after them.

/// <summary>Every level won alike at 30, 60 and 144 frames a second.</summary>
public class AutopilotFrameRateTests
{
    /// <summary>
    /// Levels where the route waits for a train at a crossing: arriving a frame's worth of time later can mean waiting
    /// for the train to go by (a whole pass longer), so their times may part by more than the frames' rounding.
    /// </summary>
    public static readonly int[] TrainWaits = [23];

    [Theory]
    [MemberData(nameof(AutopilotTests.Playable), MemberType = typeof(AutopilotTests))]
    public void The_autopilot_wins_the_level_alike_at_30_60_and_144_frames_a_second(int level)
    {
        var seconds = new Dictionary<int, float>();
        float furthest = 0;
        foreach (int fps in new[] { 60, 30, 144 })
        {
            // A stick a thumb could hold: never past its rim, so full speed and a full turn never come at once.
            var (h, d) = AutopilotTests.Play(level, frameRate: fps,
                eachFrame: _ => furthest = MathF.Max(furthest, GameManager.instance?.Engine.Input.VirtualStick?.Length() ?? 0f));
            using (h) Assert.True(d.Outcome == AutoOutcome.Won, $"at {fps} fps: {d.Summary}; step: {d.CurrentStep}");
            seconds[fps] = d.Seconds;
        }
        Assert.InRange(furthest, 0f, 1.0001f);
        if (TrainWaits.Contains(level)) return;
        foreach (int fps in new[] { 30, 144 })
            Assert.True(MathF.Abs(seconds[fps] - seconds[60]) <= 0.5f, $"level {level}: {seconds[fps]:0.00} s at {fps} fps, {seconds[60]:0.00} s at 60");
    }
}

/// <summary>A level left alone runs out of time and is lost.</summary>
public class AutopilotTimeOutTests
{
    /// <summary>The levels whose only way to lose is the clock.</summary>
    public static TheoryData<int> ClockOnly() => new(0, 1, 2, 5, 6, 7, 8, 11, 13, 15, 16, 17, 18, 19, 21, 22, 24, 25, 27);

    [Theory]
    [MemberData(nameof(ClockOnly))]
    public void A_level_left_alone_is_lost_when_its_time_runs_out(int level)
    {
        float limit = LevelCatalog.Get(level).Spec.TimeLeft;
        var (h, d) = AutopilotTests.Play(level, [Auto.Wait(limit + 5f)]);
        using (h)
        {
            Assert.True(d.Outcome == AutoOutcome.Lost && d.Reason == "time ran out", d.Summary);
            Assert.InRange(d.Seconds, limit - 0.5f, limit + 0.5f);
            Assert.True(h.Shown(AutoDriver.FailedPanel));
            Assert.False(h.Shown(AutoDriver.SuccessPanel));
            Assert.Equal(40, h.Host.Settings.GetInt(SettingsKeys.TotalScore));
        }
    }
}
