/*
 * Checks coroutine-style sequences and delayed invokes. A sequence is an IEnumerator given to
 * StartSequence on a script: it runs at once up to its first yield, then the engine resumes it in
 * later frames according to what was yielded. Tests write to the script's journal from inside
 * sequences and step the host to see when entries appear. The owning script bounds a sequence's
 * life, so several tests disable or destroy the owner and look for leftovers.
 */
using System.Collections;
using Morvane.Platform.Core;

namespace Morvane.Platform.Tests.Core;

/// <summary>A script whose sequences are written by each test.</summary>
public class SequenceScript : Script
{
    public List<string> Journal = new();
    /// <summary>
    /// Called by name through Invoke, so it takes no arguments; the frame number is appended, and
    /// tests match on the prefix.
    /// </summary>
    public void Marker() => Journal.Add("invoked@" + Engine.Time.FrameCount);
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>Starts a farewell sequence as it is destroyed (a fade or a sound tail).</summary>
public class FarewellScript : Script
{
    public int Steps;
    protected internal override void OnDestroy() => StartSequence(Forever());
    /// <summary>
    /// Has no end of its own, so Steps stops rising only if the engine drops the sequence.
    /// </summary>
    private IEnumerator Forever() { while (true) { Steps++; yield return null; } }
}

public class SequenceTests
{
    /// <summary>
    /// Returns a started host that the caller has to dispose, which each test does through a using
    /// on the first element.
    /// </summary>
    private static (Morvane.Platform.Hosting.HeadlessHost Host, SequenceScript Script) Setup()
    {
        SequenceScript? s = null;
        var host = TestHost.Started(_ => s = new GameObject("Runner").AddComponent<SequenceScript>());
        return (host, s!);
    }

    private static IEnumerator WaitThen(List<string> journal, Wait wait, string label)
    {
        yield return wait;
        journal.Add(label);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var (host, s) = Setup();
        using var _ = host;
        s.StartSequence(WaitThen(s.Journal, Wait.Seconds(1f), "game"));
        s.StartSequence(WaitThen(s.Journal, Wait.RealSeconds(1f), "real"));
        s.Invoke(nameof(SequenceScript.Marker), 1f);
        host.Engine.Time.TimeScale = 0;
        // Two real seconds pass but no game time, so the game wait and the invoke keep their full
        // second to go.
        host.Run(2f);
        Assert.Equal(new[] { "real" }, s.Journal);

        host.Engine.Time.TimeScale = 1;
        // Brings game time to 0.9 s, just short of the wait; the next run takes it to 1.1 s and
        // past it.
        host.Run(0.9f);
        Assert.Equal(new[] { "real" }, s.Journal);
        host.Run(0.2f);
        Assert.Contains("game", s.Journal);
        Assert.Contains(s.Journal, j => j.StartsWith("invoked@"));
    }

    [Fact]
    public void A_wait_of_n_seconds_resumes_on_the_frame_that_reaches_it()
    {
        var (host, s) = Setup();
        using var _ = host;
        int startFrame = host.FrameCount;
        s.StartSequence(WaitThen(s.Journal, Wait.Seconds(3f), "done"));
        // Three seconds at 60 frames a second are 180 frames, so after 179 the wait must still be
        // pending.
        host.Step(179);
        Assert.Empty(s.Journal);
        host.Step(1);
        Assert.Equal(new[] { "done" }, s.Journal);
        Assert.Equal(startFrame + 180, host.FrameCount);
    }

    private static IEnumerator Outer(List<string> j)
    {
        j.Add("outer-start");
        // Yielding an enumerator runs it as a child; the line after it waits until the child has
        // finished.
        yield return Inner(j);
        j.Add("outer-end");
    }

    private static IEnumerator Inner(List<string> j)
    {
        j.Add("inner-start");
        yield return null;
        j.Add("inner-end");
    }

    [Fact]
    public void Nested_sequences_run_inside_their_parent_and_one_frame_waits_take_one_frame()
    {
        var (host, s) = Setup();
        using var _ = host;
        s.StartSequence(Outer(s.Journal));
        // No step has run yet: the start carries both levels straight through to the inner yield.
        Assert.Equal(new[] { "outer-start", "inner-start" }, s.Journal);
        host.Step();
        // Returning from the child costs no extra frame, so the parent's last entry lands in the
        // same step.
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, s.Journal);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences_but_invokes_survive_deactivation()
    {
        var (host, s) = Setup();
        using var _ = host;
        var h = s.StartSequence(WaitThen(s.Journal, Wait.Seconds(0.5f), "seq"));
        s.GameObject.SetActive(false);
        // Stopped within SetActive itself, not at the next frame.
        Assert.False(h.IsRunning);
        s.GameObject.SetActive(true);
        host.Run(1f);
        // Showing the owner again does not revive the sequence, though its half second has long
        // passed.
        Assert.DoesNotContain("seq", s.Journal);

        s.StartSequence(WaitThen(s.Journal, Wait.Seconds(0.5f), "seq2"));
        s.Invoke(nameof(SequenceScript.Marker), 0.5f);
        // Destruction lands at the end of the first frame, well before either half-second delay
        // runs out, so neither may write to the journal.
        host.Engine.Destroy(s.GameObject);
        host.Run(1f);
        Assert.Empty(s.Journal);
        Assert.True(s.IsDestroyed);
    }

    [Fact]
    public void A_stale_handle_never_stops_a_later_sequence()
    {
        var (host, s) = Setup();
        using var _ = host;
        // Runs out within the 0.5 s below, leaving a handle to a finished sequence.
        var first = s.StartSequence(WaitThen(s.Journal, Wait.Seconds(0.1f), "first"));
        host.Run(0.5f);
        Assert.False(first.IsRunning);
        var second = s.StartSequence(WaitThen(s.Journal, Wait.Seconds(0.5f), "second"));
        s.StopSequence(first);   // the slot may be reused by 'second'
        Assert.True(second.IsRunning);
        host.Run(1f);
        Assert.Equal(new[] { "first", "second" }, s.Journal);
    }

    private static IEnumerator Throwing(List<string> j)
    {
        j.Add("before");
        yield return null;
        // Thrown on resumption, so the fault surfaces inside a host step and not in the
        // StartSequence call.
        throw new InvalidOperationException("sequence fault");
    }

    [Fact]
    public void A_throwing_sequence_or_invoke_is_logged_with_its_place_and_others_go_on()
    {
        var (host, s) = Setup();
        using var _ = host;
        s.StartSequence(Throwing(s.Journal));
        s.StartSequence(WaitThen(s.Journal, Wait.Seconds(0.2f), "survivor"));
        s.Invoke(nameof(SequenceScript.Boom), 0.1f);
        host.Run(0.5f);
        Assert.Equal(new[] { "before", "survivor" }, s.Journal);
        Assert.Contains(host.Log.Texts, t => t.Contains("Runner (SequenceScript)") && t.Contains("sequence fault"));
        // An invoke's log entry also names the method, here Boom, after the object and script.
        Assert.Contains(host.Log.Texts, t => t.Contains("Runner (SequenceScript).Boom") && t.Contains("boom"));
    }

    [Fact]
    public void Invoke_of_an_unknown_method_logs_instead_of_throwing()
    {
        var (host, s) = Setup();
        using var _ = host;
        // The name is looked up as text, so a wrong one cannot be caught when compiling.
        s.Invoke("NoSuchMethod", 0.1f);
        host.Run(0.5f);
        Assert.Contains(host.Log.Texts, t => t.Contains("NoSuchMethod"));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("scene load")]
    public void A_sequence_started_while_its_owner_is_being_destroyed_does_not_outlive_it(string how)
    {
        FarewellScript? f = null;
        using var host = TestHost.Create(
            ("A", _ => f = new GameObject("Leaving").AddComponent<FarewellScript>()),
            ("B", _ => new GameObject("Other")));
        host.Start("A");
        host.Step();
        // Three routes to the same OnDestroy, each carried out by the step that follows.
        switch (how)
        {
            case "object": host.Engine.Destroy(f!.GameObject); break;
            case "component": host.Engine.Destroy(f!); break;
            default: host.Engine.Scenes.LoadScene("B"); break;
        }
        host.Step();
        Assert.True(f!.IsDestroyed);
        // Sampled after destruction, since the farewell may already have run to its first yield;
        // what counts is that it gets no further.
        int steps = f.Steps;
        host.Step(5);
        Assert.Equal(steps, f.Steps);
        Assert.Equal(0, host.Engine.Sequences.RunningCount);
    }
}
