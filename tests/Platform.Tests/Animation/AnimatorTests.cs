/*
 * Checks Animator through the state it reports and the pose it writes. The states of Locomotion
 * hold the object at x = 0 to 4, so X tells which state, or which blend of two, is showing. Start
 * puts a controller on a fresh host and steps one frame, which leaves the animator in its default
 * state at time 0. Tests then set parameters, step at 60 frames per second and read the outcome,
 * so frame counts translate directly into clip time.
 */
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A clip that holds the object at x (looping or not), one second long.</summary>
    private static AnimationClip Hold(string name, float x, bool loop = true, string path = "") => AnimationClip.Create(name).Looping(loop)
        .Position(path, 0, new Vector3(x, 0, 0)).Position(path, 1, new Vector3(x, 0, 0)).Build();

    /// <summary>Locomotion as the characters use it: Idle, Walk by "Vertical", Run by "Run", a one-off "pick_up" and a "fall" from anywhere.</summary>
    private static AnimatorController Locomotion(float blend = 0)
    {
        // No DefaultState is set, and the tests expect to begin in Idle, the state added first;
        // keep it first when adding states.
        var c = new AnimatorController("Human").AddFloat("Vertical").AddBool("Run").AddTrigger("fall");
        c.AddState("Idle", Hold("idle", 0));
        c.AddState("Walk", Hold("walk", 1));
        c.AddState("Run", Hold("run", 2));
        c.AddState("pick_up", Hold("pick", 3, loop: false));
        c.AddState("fall", Hold("fall", 4, loop: false));
        c.AddTransition("Idle", "Walk", blend).WhenGreater("Vertical", 0.1f);
        c.AddTransition("Walk", "Idle", blend).WhenLess("Vertical", 0.1f);
        c.AddTransition("Walk", "Run", blend).When("Run", true);
        c.AddTransition("Run", "Walk", blend).When("Run", false);
        // No parameter is involved here: pick_up returns to Idle by itself once its one-second
        // clip is through. The fall below has no transition out, so it stays.
        c.AddTransition("pick_up", "Idle", blend).AfterExitTime(1f);
        c.AddAnyStateTransition("fall", blend).WhenTriggered("fall");
        return c;
    }

    /// <summary>
    /// The controller is assigned after the host has started, and the step that follows applies the
    /// first pose. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Start(AnimatorController controller)
    {
        Animator? a = null;
        var host = TestHost.Started(_ => a = new GameObject("Hero").AddComponent<Animator>());
        a!.Controller = controller;
        host.Step();
        return (host, a);
    }

    private static float X(Animator a) => a.Transform.LocalPosition.X;

    [Fact]
    public void Bool_and_float_conditions_move_between_states_and_the_pose_follows()
    {
        var (host, a) = Start(Locomotion());
        using var _ = host;
        Assert.True(a.IsInState("Idle"));

        a.SetFloat("Vertical", 0.05f);
        host.Step(3);
        Assert.True(a.IsInState("Idle"));

        a.SetFloat("Vertical", 0.8f);
        // With a blend of 0 a single frame is enough both to change state and to show the new
        // pose.
        host.Step();
        Assert.True(a.IsInState("Walk"));
        Assert.Equal(1, X(a), 3);

        a.SetBool("Run", true);
        host.Step();
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Equal(2, X(a), 3);
        Assert.True(a.GetBool("Run"));
        Assert.Equal(0.8f, a.GetFloat("Vertical"));

        a.SetBool("Run", false);
        a.SetFloat("Vertical", 0);
        // Run has no transition straight to Idle, so the way back leads through Walk and gets two
        // frames.
        host.Step(2);
        Assert.True(a.IsInState("Idle"));
        Assert.Equal(0, X(a), 3);
    }

    [Fact]
    public void Exit_time_waits_for_the_clip_and_a_trigger_fires_once_from_any_state()
    {
        var (host, a) = Start(Locomotion());
        using var _ = host;
        a.Play("pick_up");
        host.Step(50);
        Assert.True(a.IsInState("pick_up"));
        // The first frame after Play shows time 0, so 50 frames give 49/60, about 0.82. The 12
        // below bring it to 61/60, past the exit time of 1.
        Assert.InRange(a.NormalizedTime, 0.8f, 0.84f);
        host.Step(12);
        Assert.True(a.IsInState("Idle"));

        a.SetTrigger("fall");
        host.Step();
        Assert.True(a.IsInState("fall"));
        // Used up by the transition: the fall does not restart itself next frame, and it stays down.
        host.Step(120);
        Assert.True(a.IsInState("fall"));
        // Normalized time keeps counting past 1 on a clip that does not loop: 120 frames after the
        // fall began it is about 2. A restart on the way would have left it lower.
        Assert.True(a.NormalizedTime > 1.9f);
    }

    [Fact]
    public void Exit_time_on_a_looping_state_is_passed_once_per_loop()
    {
        var c = new AnimatorController("Loops").AddBool("go");
        c.AddState("A", Hold("a", 0));
        c.AddState("B", Hold("b", 1));
        c.AddTransition("A", "B").AfterExitTime(0.5f).When("go", true);
        // AddTransition was called without a blend time, so the duration is set here to make the
        // switch immediate.
        c.Transitions[0].Duration = 0;
        var (host, a) = Start(c);
        using var _ = host;
        host.Step(40);                 // past 0.5 of the first loop with "go" off
        a.SetBool("go", true);
        host.Step(10);
        Assert.True(a.IsInState("A"));  // waits for the next pass of 0.5
        // Counting the frame inside Start, the clock was at 40/60 when "go" came on and is now at
        // 50/60. These 45 frames take it to 95/60, about 1.58, beyond the second pass at 1.5.
        host.Step(45);
        Assert.True(a.IsInState("B"));
    }

    [Fact]
    public void Transition_blends_both_poses_over_its_duration()
    {
        var (host, a) = Start(Locomotion(blend: 0.5f));
        using var _ = host;
        a.SetFloat("Vertical", 1);
        host.Step();
        Assert.True(a.IsInTransition);
        // The target already counts as the current state while the blend is still running.
        Assert.True(a.IsInState("Walk"));
        host.Step(15);                 // a quarter second into the half-second blend
        Assert.Equal(0.5f, X(a), 2);
        // That makes 31 frames, about 0.52 s, just past the half-second blend, so the pose is all
        // Walk.
        host.Step(16);
        Assert.False(a.IsInTransition);
        Assert.Equal(1, X(a), 3);
    }

    [Fact]
    public void Play_switches_at_once_without_blending()
    {
        var (host, a) = Start(Locomotion(blend: 0.5f));
        using var _ = host;
        a.SetBool("Run", true);        // so Run has no reason to leave again
        a.Play("Run");
        // Checked before any frame is stepped: the state changes inside Play itself.
        Assert.True(a.IsInState("Run"));
        host.Step();
        Assert.False(a.IsInTransition);
        Assert.Equal(2, X(a), 3);
        Assert.Equal(0, a.NormalizedTime, 3);

        // The second argument is the start point as a fraction of the clip. The first frame shows
        // exactly that point, hence 0.5 below without any advance.
        a.Play("pick_up", 0.5f);
        host.Step();
        Assert.Equal(0.5f, a.NormalizedTime, 3);
    }

    [Fact]
    public void Swapping_the_controller_starts_its_default_state_and_binds_its_own_paths()
    {
        // Two level intros: the first drives the camera itself, the second only its child pivot.
        var intro1 = new AnimatorController("Intro1");
        // Six units in six seconds is one unit per second, so x reads as the clip time in seconds.
        intro1.AddState("Fly", AnimationClip.Create("fly1").Position("", 0, Vector3.Zero).Position("", 6, new Vector3(6, 0, 0)).Build());
        var intro2 = new AnimatorController("Intro2").AddBool("done");
        // Still is added first and has no clip, so starting in Orbit shows that DefaultState
        // outranks the order of adding.
        intro2.AddState("Still");
        intro2.AddState("Orbit", AnimationClip.Create("orbit").Euler("Pivot", 0, Vector3.Zero).Euler("Pivot", 6, new Vector3(0, 90, 0)).Build());
        intro2.DefaultState = "Orbit";

        Animator? cam = null;
        GameObject? pivot = null;
        using var host = TestHost.Started(_ =>
        {
            var go = new GameObject("Camera");
            pivot = new GameObject("Pivot", go.Transform);
            cam = go.AddComponent<Animator>();
            cam.Controller = intro1;
        });
        // The extra frame shows the first key at time 0; the 180 after it make 3 s, so x is 3.
        host.Step(1 + 180);
        Assert.Equal(3, X(cam!), 2);

        cam!.Controller = intro2;
        // No frame has run since the assignment: the new controller's default state is in place at
        // once.
        Assert.True(cam.IsInState("Orbit"));
        Assert.False(cam.GetBool("done"));
        host.Step(1 + 180);
        // Orbit turns 90° in 6 s, so 3 s give 45°.
        Approx.Equal(Transform.FromEuler(new Vector3(0, 45, 0)), pivot!.Transform.LocalRotation);
        // The first intro no longer drives the camera.
        Assert.Equal(3, X(cam), 2);
        host.Step(60);
        Assert.Equal(3, X(cam), 2);

        // One controller, two animators: each keeps its own values and state.
        Animator other = new GameObject(host.Engine, "Camera2").AddComponent<Animator>();
        other.Controller = intro2;
        other.SetBool("done", true);
        other.Play("Still");
        Assert.False(cam.GetBool("done"));
        Assert.True(cam.IsInState("Orbit"));
    }

    [Fact]
    public void Disabled_animator_stops_driving_and_resumes_where_it_was()
    {
        var c = new AnimatorController("Slide");
        c.AddState("Slide", AnimationClip.Create("slide").Position("", 0, Vector3.Zero).Position("", 2, new Vector3(2, 0, 0)).Build());
        var (host, a) = Start(c);
        using var _ = host;
        host.Step(30);
        a.Enabled = false;
        // Moves the object off the clip's path, so that any write by the disabled animator would
        // show.
        a.Transform.LocalPosition = new Vector3(-5, 0, 0);
        host.Step(30);
        Assert.Equal(-5, X(a), 3);
        Assert.Equal(0, host.Engine.Animation.ActiveCount);

        a.Enabled = true;
        host.Step();
        // The clip moves one unit per second. It stood at 30/60 when disabled and one frame makes
        // 31/60; had the 30 disabled frames counted, x would be about 1.
        Assert.Equal(31f / 60, X(a), 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_states_and_transitions()
    {
        var (host, a) = Start(Locomotion(blend: 0.5f));
        using var _ = host;
        a.SetFloat("Vertical", 1);
        // Ten frames lie well inside the half-second blend, so both the clip clocks and the blend
        // are under way when time stops.
        host.Step(10);
        float x = X(a);
        host.Engine.Time.TimeScale = 0;
        host.Step(60);
        Assert.Equal(x, X(a));
        Assert.True(a.IsInTransition);
    }

    [Fact]
    public void Unknown_names_and_wrong_types_warn_once_and_change_nothing()
    {
        var (host, a) = Start(Locomotion());
        using var _ = host;
        // Three rounds with a frame between them would give three log lines per mistake if a
        // warning were repeated.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("Jump", true);
            // The parameter exists but is a float, so the bool is refused and the value read below
            // stays 0.
            a.SetBool("Vertical", true);
            a.Play("Fly");
            host.Step();
        }
        Assert.False(a.GetBool("Jump"));
        Assert.Equal(0, a.GetFloat("Vertical"));
        Assert.True(a.IsInState("Idle"));
        Assert.Single(host.Log.Texts, l => l.Contains("no parameter 'Jump'"));
        Assert.Single(host.Log.Texts, l => l.Contains("'Vertical'") && l.Contains("Float"));
        Assert.Single(host.Log.Texts, l => l.Contains("no state 'Fly'"));

        // No controller at all: same rule.
        var bare = new GameObject(host.Engine, "Bare").AddComponent<Animator>();
        bare.SetBool("Run", true);
        bare.Play("Idle");
        host.Step();
        Assert.Null(bare.CurrentStateName);
    }

    [Fact]
    public void A_controller_with_dangling_names_warns_when_first_used_and_those_transitions_never_fire()
    {
        var c = new AnimatorController("Typos").AddBool("run");
        c.AddState("Idle", Hold("i", 0));
        c.AddTransition("Idle", "Sprint").When("run", true);
        c.AddTransition("Idle", "Idle").When("ruun", true);
        var (host, a) = Start(c);
        using var _ = host;
        // This satisfies the condition of the first transition, so just its missing target can
        // hold it back.
        a.SetBool("run", true);
        host.Step(5);
        Assert.True(a.IsInState("Idle"));
        Assert.Contains(host.Log.Texts, l => l.Contains("unknown state 'Sprint'"));
        Assert.Contains(host.Log.Texts, l => l.Contains("unknown parameter 'ruun'"));
    }
}
