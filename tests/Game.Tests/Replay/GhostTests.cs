/*
 * Plays a level on one headless host to leave a best run, plays again on that host, and checks the
 * GhostRace that runs beside the second player. The ghost's place is compared with the samples
 * decoded from the best run's own tape, and the gap line with the delay put into the driver's
 * route. The order of runs matters: each race is measured against the best that the earlier runs
 * on the same host left behind. Checks made inside RunUntil happen on each stepped frame, so
 * counters and flags are kept to prove that they were reached.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Morvane.Game.Demo;
using Morvane.Game.Level;
using Morvane.Game.Replay;
using Morvane.Game.Scenes.Levels;
using Morvane.Game.State;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;
using Morvane.Platform.Replay;
using Morvane.Platform.UI;

namespace Morvane.Game.Tests.Replay;

/// <summary>Racing the level's best run: its ghost goes where it went when it went there, and the HUD says who is ahead.</summary>
public class GhostTests
{
    /// <summary>
    /// Decodes the tape's pose samples in the order Scan hands them over, with one codec for the
    /// whole tape. The figure count must be that of the same recording, since the codec needs it to
    /// read a sample.
    /// </summary>
    private static List<PoseSample> PathOf(RunRecording run)
    {
        var samples = new List<PoseSample>();
        var codec = new SampleCodec();
        FramePlayer.Scan(run.Tape, run.Frames, (f, r) => samples.Add(codec.Read(r, f, run.Figures.Count)));
        return samples;
    }

    /// <summary>Where the run was at <paramref name="clock"/>, between its samples.</summary>
    private static Vector3 At(List<PoseSample> path, float clock)
    {
        // Finds the last sample not later than the clock. Before the first sample the path's start
        // is given, and after the last its end. With samples at 1.0 s and 1.2 s, a clock of 1.05 s
        // gives t = 0.25, a quarter of the way along. Two samples with the same clock give t = 0
        // and so no division by zero.
        int i = path.FindLastIndex(s => s.Clock <= clock);
        if (i < 0) return path[0].Position;
        if (i + 1 >= path.Count) return path[i].Position;
        var (a, b) = (path[i], path[i + 1]);
        float t = b.Clock > a.Clock ? (clock - a.Clock) / (b.Clock - a.Clock) : 0;
        return Vector3.Lerp(a.Position, b.Position, t);
    }

    [Fact]
    public void The_best_run_s_ghost_goes_where_it_went_and_the_hud_says_how_far_behind_the_player_is()
    {
        using var host = Runs.Host();
        // This run must come first and on the same host: it becomes the best that the race below
        // is run against.
        var best = Runs.Autopilot(host, 0);
        var path = PathOf(best);
        var goal = path[^1].Position;

        // The same route a second later: the ghost leads by a second all the way.
        host.Engine.Time.TimeScale = 1;
        host.Engine.Scenes.LoadScene(LevelStart.Prepare(host.Engine, 0));
        host.Step();
        var driver = AutoDriver.Attach(host.Engine, 0, route: Runs.Late(0, 1f));
        var race = host.Engine.FindObjectOfType<GhostRace>()!;
        var gm = GameManager.instance!;
        Text? gap = null;
        var told = new List<string>();
        int checkedFrames = 0;
        // Stays at -1 until the ghost is home, so the player's distance is taken once, on the
        // first such frame.
        float playerWhenGhostHome = -1;
        bool wasUp = false;
        float? lastGap = null;
        Assert.True(host.RunUntil(() =>
        {
            if (gm.timeleft.Length == 0) return false;   // the level is set up on the scene's first frame
            // Turns the countdown into time played: with 90 s allowed and 80 s left, the clock is
            // at 10 s.
            float clock = gm.Facts[0].Seconds - gm.timeleft[0];
            // The half second left out at each end of the run keeps the frames around the start
            // and the finish out of the path check.
            if (!gm.decreasetime && gm.RunSeconds < 0) Assert.Null(race.Figure);   // no ghost before the clock runs
            else if (race.Figure is { } ghost && clock > 0.5f && clock < best.Clock - 0.5f)
            {
                Assert.True(ghost.ActiveInHierarchy);
                Assert.True(Vector3.Distance(ghost.Transform.Position, At(path, clock)) < 0.2f, $"at {clock:0.00} s the ghost is off its path");
                checkedFrames++;
            }
            // When the ghost is home, the player, a second behind, is not yet.
            if (race.Figure is { } home && playerWhenGhostHome < 0 && clock >= best.Clock)
            {
                Assert.True(Vector3.Distance(home.Transform.Position, goal) < 0.3f);
                playerWhenGhostHome = Vector3.Distance(gm.Player.Transform.Position, goal);
            }
            // The lookup is repeated each frame until the text exists, and its component is then
            // kept.
            gap ??= host.Find("GhostCanvas/Gap/Text")?.GetComponent<Text>();
            bool up = gap != null && gap.GameObject.ActiveInHierarchy;
            // A line is noted when it appears or when the gap changes while it is up, so one that
            // stays up for many frames is counted once. This needs wasUp and lastGap from the
            // frame before, which is why they are updated only after the test.
            if (up && (!wasUp || race.LastGap != lastGap)) told.Add(gap!.Content);
            wasUp = up;
            lastGap = race.LastGap;
            return driver.Outcome != AutoOutcome.Playing;
        }, 60));
        Assert.Equal(AutoOutcome.Won, driver.Outcome);
        // Without a minimum, a ghost that never showed would pass, since the path check would
        // simply not run.
        Assert.True(checkedFrames > 300, $"the ghost was checked on {checkedFrames} frames");
        Assert.True(playerWhenGhostHome > 1f, $"the player was {playerWhenGhostHome:0.00} m from the goal when the ghost reached it");

        // Drawn see-through, and nothing of it stands in anyone's way.
        var parts = new List<MeshRenderer>();
        // Inactive children are included, because the ghost may already be hidden when the run is
        // over.
        race.GameObject.GetComponentsInChildren(parts, includeInactive: true);
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Material!.Transparent && !r.CastsBlobShadow));
        var colliders = new List<Collider>();
        race.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Empty(colliders);

        // A line at the stop done (the dog picked up) and one at the goal, each about a second behind.
        Assert.Equal(best.Splits.Count, told.Count);
        foreach (var line in told)
        {
            // The pattern is anchored at both ends, so wrong wording or a second decimal fails.
            // The number is then parsed with the invariant culture, so the point is read the same
            // on any machine.
            var m = Regex.Match(line, @"^(\d+\.\d) s behind your best$");
            Assert.True(m.Success, line);
            Assert.InRange(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 0.8f, 1.3f);
        }
        Assert.InRange(race.LastGap!.Value, 0.8f, 1.3f);
    }

    [Fact]
    public void An_equal_run_is_told_it_is_level_with_the_ghost_and_a_faster_one_that_it_is_ahead()
    {
        using var host = Runs.Host();
        // The first run sets the best and the second drives the same delayed route, so the gap
        // must be exactly 0, with no tolerance.
        Runs.Autopilot(host, 0, Runs.Late(0, 0.6f));
        Runs.Autopilot(host, 0, Runs.Late(0, 0.6f));
        var race = host.Engine.FindObjectOfType<GhostRace>()!;
        Assert.Equal(0f, race.LastGap);
        Assert.Equal("Dead even with your best", host.Find("GhostCanvas/Gap/Text")!.GetComponent<Text>()!.Content);

        // Without the 0.6 s delay this run beats the best, and the gap turns negative: about -0.6.
        // The line shows it without the sign, as "0.6 s ahead".
        Runs.Autopilot(host, 0);
        // The level was loaded again for this run, so the race has to be looked up anew.
        race = host.Engine.FindObjectOfType<GhostRace>()!;
        Assert.InRange(race.LastGap!.Value, -0.8f, -0.4f);
        Assert.Matches(@"^0\.[4-8] s ahead of your best$", host.Find("GhostCanvas/Gap/Text")!.GetComponent<Text>()!.Content);
    }

    // The gameplay banner at the top pushes the clock down; the ahead/behind line under it must follow, not cover it.
    [Fact]
    public void The_ahead_or_behind_line_stands_under_the_clock_while_the_top_banner_is_up()
    {
        using var host = Runs.Host();
        Runs.Autopilot(host, 0);
        host.Engine.Time.TimeScale = 1;
        host.Engine.Scenes.LoadScene(LevelStart.Prepare(host.Engine, 0));
        host.Step();
        var driver = AutoDriver.Attach(host.Engine, 0, route: Runs.Late(0, 0.5f));
        // The overlap check runs only while both controls are visible. These two prove afterwards
        // that this happened, and that the clock was really pushed down in the meantime.
        int together = 0;
        bool pushed = false;
        Assert.True(host.RunUntil(() =>
        {
            var pill = host.Find("GhostCanvas/Gap");
            var clock = host.Find("PlayCanvas/Timebar");
            if (pill is { ActiveInHierarchy: true } && clock is { ActiveInHierarchy: true })
            {
                var (p, c) = (pill.GetComponent<RectTransform>()!.ScreenRect, clock.GetComponent<RectTransform>()!.ScreenRect);
                pushed |= clock.GetComponent<RectTransform>()!.AnchoredPosition.Y > 14f;
                // The two rectangles cover each other only if the intersection has both width and
                // height, so touching edges are allowed.
                var both = p.Intersect(c);
                Assert.False(both.Width > 0 && both.Height > 0, $"the line {p.X:0},{p.Y:0} {p.Width:0}x{p.Height:0} covers the clock {c.X:0},{c.Y:0} {c.Width:0}x{c.Height:0}");
                // Screen Y grows downwards: a clock ending at 60 and a line starting at 72 leave a
                // gap of 12 px. The limit makes the line follow the clock instead of merely
                // staying clear of it.
                Assert.True(p.Y - c.Bottom < 20f, $"the line stands {p.Y - c.Bottom:0} px under the clock");
                together++;
            }
            return driver.Outcome != AutoOutcome.Playing;
        }, 60));
        Assert.True(together > 0, "the line never showed beside the clock");
        Assert.True(pushed, "no banner pushed the clock down, so the case was not met");
    }

    [Fact]
    public void No_ghost_runs_when_the_option_is_off_and_none_where_there_is_no_best_run()
    {
        using var host = Runs.Host();
        // Leaves a best run for level 0, so that the missing ghost below can only be due to the
        // option.
        Runs.Autopilot(host, 0);
        GameOptions.Of(host.Engine).Ghosts = false;
        Runs.Autopilot(host, 0);
        // Inactive objects are searched as well, so a race that was created and merely hidden
        // would fail.
        Assert.Null(host.Engine.FindObjectOfType<GhostRace>(includeInactive: true));

        GameOptions.Of(host.Engine).Ghosts = true;
        Runs.Autopilot(host, 1);
        // With ghosts on, the race object exists even on a level without a best run; it just has
        // nothing to show.
        var race = host.Engine.FindObjectOfType<GhostRace>()!;
        Assert.Null(race.Best);
        Assert.Null(race.Figure);
    }
}
