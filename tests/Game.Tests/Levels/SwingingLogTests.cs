using Morvane.Game.Demo;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.Objectives;
using Morvane.Game.Scenes.Levels;
using Morvane.Platform.Audio;

namespace Morvane.Game.Tests.Levels;

/// <summary>The lighthouse zipline's swinging log: it knocks off a rider who meets it low and lets one by at its ends.</summary>
public class SwingingLogTests
{
    /// <summary>
    /// Rides the lighthouse run as the autopilot does to the zipline, holds Brake from z 85 until the log has been to the end it swings from and comes
    /// <paramref name="down"/> (or up) through <paramref name="release"/>°, then holds Speed to the end.
    /// </summary>
    private static IReadOnlyList<AutoStep> Route(float release, bool down) => Auto.Route(
        ToTheCable(Auto.Zipline("zipline2/ZipPanel2", "ZipRider2", Level10.Branches, brake: d =>
        {
            if (d.Marked("go") || d.Object("ZipRider2") is not { } r) return false;
            if (d.Root.InverseTransformPoint(r.Transform.Position).Z < 85f) return false;
            var swing = d.Object("SwingingLog")!.GetComponent<bRotatePivot>()!;
            float a = Auto.Angle(d, "Pivot", 2);
            // wait for an end of the swing first, so the release is a real crossing and not the swing found mid-way
            if (down ? a >= 48f : a <= -48f) d.Mark("end");
            if (d.Marked("end") && swing.incre != down && (down ? a <= release : a >= release)) { d.Mark("go"); return false; }
            return true;
        })));

    /// <summary>The autopilot's way to the top of the cable, then <paramref name="ride"/>.</summary>
    private static AutoStep[] ToTheCable(AutoStep ride) =>
    [
        Auto.WalkTo(Level10.JetZone),
        Auto.Press(Auto.ZoneButton("JetZone")),
        Auto.Wait(2.2f),
        Auto.WalkTo(-20, 10, reach: 2f),
        Auto.WalkTo(-40, 28, reach: 2f),
        Auto.WalkTo(Level10.DockZone, reach: 2f, until: d => d.Shown("zipline2/ZipPanel2")),
        Auto.WaitShown("zipline2/ZipPanel2"),
        ride,
    ];

    private static Func<AutoDriver, bool> Near(float z) =>
        d => d.Object("ZipRider2") is { } r && MathF.Abs(d.Root.InverseTransformPoint(r.Transform.Position).Z - z) <= 6f;

    /// <summary>Ways down the cable that never brake: the log's swing starts with the ride, so each meets it low.</summary>
    public static TheoryData<string, AutoStep[]> Unbraked() => new()
    {
        { "Speed held all the way", ToTheCable(Auto.Zipline("zipline2/ZipPanel2", "ZipRider2", Level10.Branches)) },
        { "only leaning", ToTheCable(Auto.During("lean past the branches", d => d.LevelOver,
            Auto.HoldWhen("zipline2/ZipPanel2/Left", Near(Level10.Branches[0].Z)), Auto.HoldWhen("zipline2/ZipPanel2/Right", Near(Level10.Branches[1].Z)))) },
    };

    [Theory]
    [MemberData(nameof(Unbraked))]
    public void Riding_through_without_braking_is_knocked_off_by_the_log(string how, AutoStep[] route)
    {
        float? fellAtZ = null, met = null;
        var (h, d) = AutopilotTests.Play(10, route, d =>
        {
            if (met == null && d.Object("ZipRider2") is { } m && d.Root.InverseTransformPoint(m.Transform.Position).Z >= Level10.LogPivot.Z - 0.3f)
                met = Auto.Angle(d, "Pivot", 2);
            if (fellAtZ == null && d.Object("ZipRider2") is { } r && r.GetComponent<HurdleDetect>()!.Fallen)
                fellAtZ = d.Root.InverseTransformPoint(r.Transform.Position).Z;
        });
        using (h)
        {
            // well inside the swing, so a frame more or less on the way to the cable cannot change it
            Assert.InRange(met!.Value, -12f, 12f);
            Assert.True(d.Outcome == AutoOutcome.Lost && d.Reason == "knocked off the zipline", $"{how}: {d.Summary}");
            Assert.InRange(fellAtZ!.Value, Level10.LogPivot.Z - 1f, Level10.LogPivot.Z + 1f);
            Assert.True(h.Shown(AutoDriver.FailedPanel));
        }
    }

    /// <summary>Released so the rider reaches the log at about the angle in the comment.</summary>
    public static TheoryData<float, bool> Releases() => new()
    {
        { 28f, false },   // ≈ +33: out to the right, clear
        { 38f, true },    // ≈ +21: inside the swing
        { 19f, true },    // ≈ +4: hanging nearly straight down
        { -9f, false },   // ≈ −2 on the way back up
        { 0f, true },     // ≈ −14
        { -19f, true },   // ≈ −31: out to the left, clear
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void The_log_knocks_off_a_rider_who_meets_it_low_and_lets_one_past_at_its_ends(float release, bool down)
    {
        float? met = null, fellAt = null, failedAt = null;
        var (h, d) = AutopilotTests.Play(10, Route(release, down), d =>
        {
            if (d.Object("ZipRider2") is not { } r) return;
            var fall = r.GetComponent<HurdleDetect>()!;
            float t = Platform.Core.Time.TimeSinceStart;
            if (met == null && d.Root.InverseTransformPoint(r.Transform.Position).Z >= Level10.LogPivot.Z) met = Auto.Angle(d, "Pivot", 2);
            if (fellAt == null && fall.Fallen) fellAt = t;
            if (failedAt == null && d.Shown(AutoDriver.FailedPanel)) failedAt = t;
        });
        using (h)
        {
            Assert.NotNull(met);
            if (MathF.Abs(met!.Value) >= SwingingHurdle.SafeAngle + 1f)
            {
                Assert.True(d.Outcome == AutoOutcome.Won, $"met the log at {met:0}°: {d.Summary}");
                Assert.Null(fellAt);
                return;
            }
            Assert.True(MathF.Abs(met.Value) < SwingingHurdle.SafeAngle - 1f, $"the release met the log at {met:0}°, too near the edge to judge");
            Assert.True(d.Outcome == AutoOutcome.Lost && d.Reason == "knocked off the zipline", $"met the log at {met:0}°: {d.Summary}");
            Assert.NotNull(fellAt);
            var screams = h.Host.Engine.Audio.Recorder!.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "scream");
            Assert.Equal(1, screams);
            Assert.NotNull(failedAt);
            // the panel came three seconds of game time after the fall
            Assert.InRange(failedAt!.Value - fellAt!.Value, HurdleDetect.FailDelay - 0.1f, HurdleDetect.FailDelay + 0.1f);
            Assert.True(h.Shown("zipline2/ZipPanel2"), "the rider's panel stays up until the failure panel");
        }
    }
}
