using Morvane.Game.Replay;

namespace Morvane.Game.Tests.Replay;

/// <summary>
/// Every level's autopilot run, recorded, written to a file and read back, plays again to the same outcome, the
/// same time on the clock and the same final place, to the bit — on a host of another frame rate too.
/// </summary>
public class EveryLevelReplayTests
{
    public static IEnumerable<object[]> Levels() => Enumerable.Range(0, 30).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_s_run_replays_to_the_step(int level)
    {
        var run = Runs.Autopilot(level);
        Assert.Equal(RunOutcome.Won, run.Outcome);
        var session = Runs.Check(run, fps: 144);
        Assert.True(session.Verdict!.Same, session.Verdict.Text);
        Assert.Equal(run.Frames, session.Player!.Played);
        // A few KB a minute and a half: what a frame and a sample cost on the tape, packed.
        int bytes = run.ToBytes().Length;
        Assert.True(bytes <= 100 * run.Clock + 600, $"level {level}: {bytes} bytes for a run of {run.Clock:0.0} s");
    }
}

/// <summary>A run recorded on a 144 Hz screen plays the same on a 60 Hz one.</summary>
public class EveryLevelAt144ReplayTests
{
    [Theory]
    [MemberData(nameof(EveryLevelReplayTests.Levels), MemberType = typeof(EveryLevelReplayTests))]
    public void A_144_Hz_run_replays_to_the_step_at_60(int level)
    {
        var run = Runs.Autopilot(level, fps: 144);
        Assert.InRange(run.FrameRate, 143.9f, 144.1f);
        var session = Runs.Check(run, fps: 60);
        Assert.True(session.Verdict!.Same, session.Verdict.Text);
    }
}
