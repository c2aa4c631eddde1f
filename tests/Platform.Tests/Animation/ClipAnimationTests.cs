/*
 * Checks ClipAnimation by stepping a host to a known clip time and comparing the transform with
 * the value worked out from the keys. Move supplies a one-second clip for sampling, and Poses a
 * pair of still clips for switching and blending. FramesFor turns seconds into frames and allows
 * for the first frame, which shows time 0. Figure and Approx are shared with other animation
 * tests: a small hierarchy to drive, and comparisons with a tolerance.
 */
using System.Numerics;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Tests.Core;

namespace Morvane.Platform.Tests.Animation;

/// <summary>A figure to animate: Root → Body → Arm, each with a distinct rest pose.</summary>
internal sealed class Figure
{
    public GameObject Root = null!, Body = null!, Arm = null!;

    /// <summary>
    /// The objects are created without naming an engine, so the tests call this inside the host's
    /// start callback. Body rests at y = 1 and Arm at x = 0.5, which lets a test see when a rest
    /// value was overwritten.
    /// </summary>
    public static Figure Build()
    {
        var f = new Figure { Root = new GameObject("Root") };
        f.Body = new GameObject("Body", f.Root.Transform);
        f.Body.Transform.LocalPosition = new Vector3(0, 1, 0);
        f.Arm = new GameObject("Arm", f.Body.Transform);
        f.Arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        return f;
    }
}

internal static class Approx
{
    /// <summary>
    /// The tolerance applies to the distance between the two points, not to the axes one by one.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tol = 1e-3f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1 - tol, $"expected {expected}, got {actual}");
}

public class ClipAnimationTests
{
    // Frames at 60 per second; the first frame after Play shows the clip's first key.
    private static int FramesFor(float seconds) => 1 + (int)MathF.Round(seconds * 60);

    /// <summary>
    /// Position, scale and turn all run over the same second, so one fraction describes the whole
    /// expected pose.
    /// </summary>
    private static AnimationClip Move(bool loop, bool smooth = false) => AnimationClip.Create("move")
        .Looping(loop).Smooth(smooth)
        .Position("", 0, Vector3.Zero).Position("", 1, new Vector3(2, 4, 0))
        .Scale("", 0, Vector3.One).Scale("", 1, new Vector3(3, 3, 3))
        .Euler("", 0, Vector3.Zero).Euler("", 1, new Vector3(0, 90, 0))
        .Build();

    /// <summary>
    /// The last column is how far along the keys the pose should be. A looping clip at 2.25 s wraps
    /// to 0.25; the smooth one gives 3 × 0.0625 − 2 × 0.015625 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.0f, 0.0f)]   // first key
    [InlineData(false, false, 0.5f, 0.5f)]   // between keys: linear
    [InlineData(false, false, 1.0f, 1.0f)]   // last key
    [InlineData(false, false, 1.5f, 1.0f)]   // past the end: held
    [InlineData(true, false, 1.5f, 0.5f)]    // past the end: wrapped
    [InlineData(true, false, 2.25f, 0.25f)]
    [InlineData(false, true, 0.25f, 0.15625f)] // eased: smoothstep of 0.25
    public void Clip_samples_position_rotation_and_scale_at_keys_and_between(bool loop, bool smooth, float seconds, float fraction)
    {
        ClipAnimation? anim = null;
        using var host = TestHost.Started(_ => anim = new GameObject("Mover").AddComponent<ClipAnimation>().AddClip(Move(loop, smooth)));
        host.Step(FramesFor(seconds));

        var t = anim!.Transform;
        Approx.Equal(new Vector3(2, 4, 0) * fraction, t.LocalPosition);
        Approx.Equal(Vector3.One + new Vector3(2, 2, 2) * fraction, t.LocalScale);
        Approx.Equal(Transform.FromEuler(new Vector3(0, 90 * fraction, 0)), t.LocalRotation);
        // Past its end a clip that does not loop has stopped; a looping one plays on.
        if (seconds > 1) Assert.Equal(loop, anim.IsPlaying);
    }

    [Fact]
    public void Rotation_between_keys_takes_the_short_way_round()
    {
        // 350° to 10° is a 20° turn through 0°, not 340° back through 180°.
        var clip = AnimationClip.Create("turn").Euler("", 0, new Vector3(0, 350, 0)).Euler("", 1, new Vector3(0, 10, 0)).Build();
        // Halfway along the short turn is 360°, the same as no rotation, which is why identity is
        // expected below; the long way would pass 180°.
        ClipAnimation? anim = null;
        using var host = TestHost.Started(_ => anim = new GameObject("Turner").AddComponent<ClipAnimation>().AddClip(clip));
        host.Step(FramesFor(0.5f));
        Approx.Equal(Quaternion.Identity, anim!.Transform.LocalRotation);
    }

    [Fact]
    public void Nested_paths_drive_descendants_and_leave_unanimated_values_alone()
    {
        // Paths start below the object that carries the component, so "Body/Arm" is found from
        // Root.
        var clip = AnimationClip.Create("wave").Looping()
            .Euler("Body/Arm", 0, Vector3.Zero).Euler("Body/Arm", 1, new Vector3(0, 0, 60))
            .Position("Body/Missing", 0, Vector3.One)
            .Build();
        Figure f = null!;
        ClipAnimation? anim = null;
        using var host = TestHost.Started(_ =>
        {
            f = Figure.Build();
            anim = f.Root.AddComponent<ClipAnimation>().AddClip(clip);
        });
        host.Step(FramesFor(0.5f));

        Approx.Equal(Transform.FromEuler(new Vector3(0, 0, 30)), f.Arm.Transform.LocalRotation);
        // The clip turns Arm but has no position keys for it, so its rest offset must survive, as
        // must Body's.
        Approx.Equal(new Vector3(0.5f, 0, 0), f.Arm.Transform.LocalPosition);
        Approx.Equal(new Vector3(0, 1, 0), f.Body.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, f.Root.Transform.LocalRotation);
        // A path that is not there is reported once, and the rest of the clip plays.
        host.Step(60);
        // The 60 frames above carry the clip past its loop point, so a warning per frame or per
        // loop would show up here as more than one line.
        Assert.Single(host.Log.Texts, l => l.Contains("Body/Missing"));
        Assert.True(anim!.IsPlaying);
    }

    /// <summary>
    /// Idle holds x at 0 and Run at 10, so during a blend x / 10 is the share of Run. Idle is added
    /// first and plays without a call to Play.
    /// </summary>
    private static ClipAnimation Poses(GameObject go) => go.AddComponent<ClipAnimation>()
        .AddClip(AnimationClip.Create("Idle").Looping().Position("", 0, Vector3.Zero).Position("", 1, Vector3.Zero).Build())
        .AddClip(AnimationClip.Create("Run").Looping().Position("", 0, new Vector3(10, 0, 0)).Position("", 1, new Vector3(10, 0, 0)).Build());

    [Fact]
    public void CrossFade_blends_over_its_time_and_asking_again_keeps_the_clip_going()
    {
        ClipAnimation? anim = null;
        using var host = TestHost.Started(_ => anim = Poses(new GameObject("Dog")));
        host.Step(10);
        Assert.True(anim!.IsPlayingClip("Idle"));

        anim.CrossFade("Run", 0.5f);
        host.Step(FramesFor(0.25f));
        // A quarter second into a half-second fade both clips weigh the same: x = 5.
        Approx.Equal(new Vector3(5, 0, 0), anim.Transform.LocalPosition);

        // Called every frame, as content code does: the fade and the clip carry on, never restart.
        for (int i = 0; i < 30; i++) { anim.CrossFade("Run"); host.Step(); }
        Approx.Equal(new Vector3(10, 0, 0), anim.Transform.LocalPosition);
        Assert.True(anim.IsPlayingClip("Run"));
        // One frame, 15 more and the loop's 30 put the clip at 45/60 = 0.75 s; a restart by any of
        // the repeated calls would leave it near 0.
        Assert.True(anim.Time > 0.7f);

        // The default blend is 0.3 s: halfway after 0.15 s.
        anim.CrossFade("Idle");
        host.Step(FramesFor(0.15f));
        Approx.Equal(new Vector3(5, 0, 0), anim.Transform.LocalPosition);
    }

    [Fact]
    public void Play_is_immediate_stop_holds_the_pose_and_unknown_clips_warn_once()
    {
        ClipAnimation? anim = null;
        using var host = TestHost.Started(_ => anim = Poses(new GameObject("Dog")));
        host.Step(5);
        Assert.True(anim!.Play("Run"));
        host.Step();
        Approx.Equal(new Vector3(10, 0, 0), anim.Transform.LocalPosition);

        anim.Stop();
        // Written by hand after Stop, so the check below fails if the stopped component still
        // writes its pose.
        anim.Transform.LocalPosition = new Vector3(1, 2, 3);
        host.Step(5);
        Assert.False(anim.IsPlaying);
        Approx.Equal(new Vector3(1, 2, 3), anim.Transform.LocalPosition);

        Assert.False(anim.Play("Fly"));
        anim.CrossFade("Fly");
        host.Step();
        // Play and CrossFade both asked for the missing clip, yet they share one warning.
        Assert.Single(host.Log.Texts, l => l.Contains("no clip 'Fly'"));
    }

    [Fact]
    public void Time_scale_zero_holds_the_pose_without_touching_the_transform()
    {
        ClipAnimation? anim = null;
        using var host = TestHost.Started(_ => anim = new GameObject("Mover").AddComponent<ClipAnimation>().AddClip(Move(loop: true)));
        host.Step(FramesFor(0.25f));
        var pos = anim!.Transform.LocalPosition;

        host.Engine.Time.TimeScale = 0;
        // Read once time has stopped, so any write during the frozen frames shows as a difference.
        int version = anim.Transform.Version;
        host.Step(30);
        Assert.Equal(pos, anim.Transform.LocalPosition);
        // Rewriting the same values would bump the version and make batches rebuild for nothing.
        Assert.Equal(version, anim.Transform.Version);

        host.Engine.Time.TimeScale = 1;
        host.Step(15);
        // The clock resumes from 0.25 s, and 15 frames bring it to 0.5 s, half of (2, 4, 0); the
        // 30 frozen frames add nothing.
        Approx.Equal(new Vector3(1, 2, 0), anim.Transform.LocalPosition);
    }
}
