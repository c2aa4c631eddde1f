/*
 * Tests small scene components by stepping a headless engine and reading back what they did to
 * transforms, active flags, the log and the audio recorder. Each test takes its own host first,
 * builds bare game objects on it, sets the component's public fields and then steps frames or runs
 * seconds of play. The helpers build an arrow with a part to hide, read a signed angle, and set up
 * and count a dog's barks. Expected values follow from rate times elapsed time, with frames of
 * 1/60 s, so tolerances are about one frame's travel wide.
 */
using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Game.Mechanics.View;
using Morvane.Game.Tests.Content;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;
using AnimalKind = Morvane.Game.Content.Models.Animal;

namespace Morvane.Game.Tests.Mechanics;

/// <summary>The guidance arrow and the ambient animators, stepped by the real frame loop.</summary>
public class AmbienceTests
{
    private static HeadlessHost Empty()
    {
        var host = ContentHost.Start();
        return host;
    }

    /// <summary>
    /// Builds the arrow at the origin, so the target's position is also its offset from the arrow.
    /// The component sits on the parent and the returned head is a child, which lets a test see the
    /// part switched off while the component itself goes on updating.
    /// </summary>
    private static (TragetArrow Arrow, GameObject Head, Transform Target) Arrow(Vector3 targetAt, float hide = 15f)
    {
        var arrow = new GameObject("Arrow");
        var head = new GameObject("Shaft", arrow.Transform);
        var target = new GameObject("BeaconTop");
        target.Transform.Position = targetAt;
        var a = arrow.AddComponent<TragetArrow>();
        a.target = target.Transform;
        a.HideDistance = hide;
        return (a, head, target.Transform);
    }

    /// <summary>
    /// The middle row pins the comparison: at exactly 15 the part still shows, so hiding needs
    /// distance &lt; HideDistance, and a &lt;= would fail here.
    /// </summary>
    [Theory]
    [InlineData(14.99f, false)]
    [InlineData(15f, true)]
    [InlineData(40f, true)]
    public void The_arrow_hides_its_parts_strictly_inside_the_hide_distance(float distance, bool shown)
    {
        using var host = Empty();
        var (_, head, _) = Arrow(new Vector3(0, 0, distance));
        host.Step();
        Assert.Equal(shown, head.ActiveSelf);
    }

    [Fact]
    public void The_arrow_shows_its_parts_again_once_the_target_is_far()
    {
        using var host = Empty();
        var (_, head, target) = Arrow(new Vector3(0, 0, 5));
        host.Step();
        Assert.False(head.ActiveSelf);
        // Moves the target from 5 to 30, across the default hide distance of 15. The arrow has to
        // go on measuring while its part is hidden, or the part would never come back.
        target.Position = new Vector3(0, 0, 30);
        host.Step();
        Assert.True(head.ActiveSelf);
    }

    // Target (x, z) from the arrow, the view's heading, and where the arrow's x axis points on screen (90° = up = ahead).
    [Theory]
    [InlineData(0f, 30f, 0f, 90f)]       // straight ahead of a view along +z
    [InlineData(0f, -30f, 0f, -90f)]     // behind
    [InlineData(30f, 30f, 0f, 45f)]      // ahead and to the right
    [InlineData(-30f, 0f, 0f, 180f)]     // to the left
    [InlineData(30f, 0f, 90f, 90f)]      // a view along +x: +x is ahead
    [InlineData(0f, 30f, 90f, 180f)]     // ... and +z is to its left
    [InlineData(-20f, -20f, 225f, 90f)]  // a view along −x−z
    public void The_arrow_stands_square_to_the_view_and_turns_so_up_reads_as_ahead(float x, float z, float viewYaw, float degrees)
    {
        using var host = Empty();
        var (arrow, _, _) = Arrow(new Vector3(x, 6f, z));
        var view = new GameObject("View");
        // The pitch of 12° and the target's height of 6 are there to be ignored: the expected axes
        // below use the heading alone and stay upright.
        view.Transform.EulerAngles = new Vector3(12f, viewYaw, 0);
        arrow.view = view.Transform;
        host.Step();
        float yr = viewYaw * MathF.PI / 180f, r = degrees * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yr), 0, MathF.Cos(yr));
        var right = new Vector3(forward.Z, 0, -forward.X);
        // Builds the wanted x axis in the view's own plane. For the row (0, 30, 90, 180), forward
        // is (1, 0, 0) and right is (0, 0, -1); cos 180° = -1 gives (0, 0, 1), so the arrow points
        // to the view's left, where the target is.
        var want = right * MathF.Cos(r) + Vector3.UnitY * MathF.Sin(r);
        Assert.True(Vector3.Distance(arrow.Transform.Right, want) < 1e-3f, $"x axis {arrow.Transform.Right}, wanted {want}");
        Assert.True(Vector3.Distance(arrow.Transform.Forward, forward) < 1e-3f, $"faces {arrow.Transform.Forward}, the view looks along {forward}");
    }

    [Fact]
    public void A_target_straight_above_keeps_the_arrow_as_it_was()
    {
        using var host = Empty();
        var (arrow, _, target) = Arrow(new Vector3(20, 0, 0));
        host.Step();
        var before = arrow.Transform.Rotation;
        // Straight overhead there is no horizontal offset to take a direction from. The first
        // step, with the target at (20, 0, 0), gave the arrow a rotation, and the exact comparison
        // below shows that it was left untouched.
        target.Position = new Vector3(0, 40, 0);
        host.Step();
        Assert.Equal(before, arrow.Transform.Rotation);
    }

    /// <summary>
    /// Reads one Euler angle (0 = x, 1 = y, anything else = z) as a signed value, so a swing below
    /// zero compares as negative: 340 becomes -20, while 180 stays 180.
    /// </summary>
    private static float Angle(GameObject go, int axis)
    {
        var e = go.Transform.EulerAngles;
        float a = axis == 0 ? e.X : axis == 1 ? e.Y : e.Z;
        return a > 180 ? a - 360 : a;
    }

    [Fact]
    public void A_swing_turns_back_at_its_limits()
    {
        using var host = Empty();
        var sign = new GameObject("Sign");
        var swing = sign.AddComponent<bRotatePivot>();
        swing.z = true; swing.min = -20; swing.max = 20; swing.speed = 30;
        float lo = 0, hi = 0;
        // Six seconds at 30°/s is 180° of travel. Reaching 20 and then -20 takes only 60°, so both
        // limits are met more than once and a swing that failed to turn would leave the ranges
        // below.
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            lo = MathF.Min(lo, Angle(sign, 2));
            hi = MathF.Max(hi, Angle(sign, 2));
        }
        // A frame moves the sign by 0.5°, so it may pass a limit by up to one step before turning.
        // The 0.6 allows that step and no second one.
        Assert.InRange(hi, 20f, 20.6f);
        Assert.InRange(lo, -20.6f, -20f);
    }

    [Fact]
    public void A_swing_set_going_down_turns_back_at_min_even_when_infinite_and_then_turns_without_end()
    {
        using var host = Empty();
        var wheel = new GameObject("Wheel");
        var swing = wheel.AddComponent<bRotatePivot>();
        swing.z = true; swing.min = -10; swing.max = 10; swing.speed = 60; swing.incre = false; swing.infinite = true;
        // From 0 down to -10 at 60°/s takes about ten frames, well inside the one-second limit.
        // Infinite does not lift the lower limit on the way down.
        Assert.True(host.RunUntil(() => swing.incre, 1f));
        Assert.InRange(swing.zaxis, -11f, -10f);
        host.Run(1.5f);
        Assert.True(swing.incre);
        // 1.5 s at 60°/s adds 90° to about -10, giving roughly 80. Anything above 70 shows that
        // max = 10 no longer turns the swing.
        Assert.True(swing.zaxis > 70f, $"stopped at {swing.zaxis}");
    }

    [Fact]
    public void A_swing_handles_its_axes_in_order_and_a_turn_ends_the_frame()
    {
        using var host = Empty();
        var bell = new GameObject("Bell");
        var swing = bell.AddComponent<bRotatePivot>();
        swing.x = true; swing.z = true; swing.min = -5; swing.max = 5; swing.speed = 60;
        host.Step();
        // Both axes rise together until x reaches max; that frame z is left where it was.
        host.RunUntil(() => !swing.incre, 2f);
        Assert.True(swing.xaxis >= 5f);
        // Each frame adds 60/60 = 1° per axis. On the turning frame x takes its step and z does
        // not, so z ends exactly one degree behind.
        Assert.Equal(swing.xaxis - 1f, swing.zaxis, 3);
    }

    [Fact]
    public void A_pulse_turns_only_once_the_whole_scale_is_within_a_tenth_and_steps_all_axes_alike()
    {
        using var host = Empty();
        var ring = new GameObject("Ring");
        ring.Transform.LocalScale = new Vector3(1.2f);
        var pulse = ring.AddComponent<ChangeScale>();
        // x and y are within 0.1 of their goal at 0.9; z is not until the whole vector is.
        pulse.minscale = new Vector3(0.8f, 0.8f, 0.75f);
        float smallest = 9;
        for (int i = 0; i < 60 && !pulse.increase; i++)
        {
            host.Step();
            var s = ring.Transform.LocalScale;
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            smallest = MathF.Min(smallest, s.X);
        }
        Assert.True(pulse.increase);
        // The turn depends on the length of the whole difference. At a uniform 0.84 the distance
        // to (0.8, 0.8, 0.75) is about 0.106, still too far; at 0.83 it is about 0.091. The
        // smallest scale seen therefore falls inside this range.
        Assert.InRange(smallest, 0.82f, 0.855f);
        // The test sets only minscale; the upper end equals the scale the ring had before the
        // component was added.
        Assert.Equal(new Vector3(1.2f), pulse.maxscale);
        // Each direction's log line is written once, not every frame nor every pulse.
        Assert.Equal(1, host.Log.Texts.Count(t => t == "falseFalse"));
        host.Run(3f);
        Assert.Equal(1, host.Log.Texts.Count(t => t == "trueTrue"));
        Assert.Equal(1, host.Log.Texts.Count(t => t == "falseFalse"));
    }

    /// <summary>
    /// Counts the bark plays recorded since the host started. The count is cumulative, so tests
    /// compare totals and not what happened since the last check.
    /// </summary>
    private static int Barks(HeadlessHost host) =>
        host.Engine.Audio.Recorder!.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == "bark");

    /// <summary>
    /// PlayOnShow is off so that the plays counted come from the bark timer and not from the source
    /// becoming active.
    /// </summary>
    private static GameObject BarkingPup()
    {
        var pup = new GameObject("Pup");
        pup.AddComponent<AudioSource>().PlayOnShow = false;
        pup.AddComponent<barkdelay>().bark = SoundKit.Get("bark");
        return pup;
    }

    [Fact]
    public void A_pause_freezes_spin_swing_pulse_and_the_bark_timer()
    {
        using var host = Empty();
        var sun = new GameObject("Sunburst"); var spin = sun.AddComponent<ImageRotator>(); spin.MoveDirectionSpeed = 60;
        var lamp = new GameObject("Lamp"); lamp.AddComponent<Rotate>();
        var blades = new GameObject("Blades"); var b = blades.AddComponent<rotate>(); b.z = 4;
        var log = new GameObject("Log"); var sw = log.AddComponent<bRotatePivot>(); sw.z = true; sw.min = -50; sw.max = 50; sw.speed = 60;
        var beacon = new GameObject("Beacon"); beacon.Transform.LocalScale = new Vector3(1.2f);
        beacon.AddComponent<ChangeScale>().minscale = new Vector3(0.8f);
        var pup = BarkingPup();
        var all = new[] { sun, lamp, blades, log, beacon };
        host.Run(3f);
        Assert.Equal(0, Barks(host));
        var poses = all.Select(g => (g.Transform.Rotation, g.Transform.LocalScale)).ToArray();

        // Frames go on being stepped at time scale 0, but no game time passes. Ten such seconds
        // would be enough for two barks if the timer ran on real time.
        host.Engine.Time.TimeScale = 0;
        host.Run(10f);
        Assert.Equal(poses, all.Select(g => (g.Transform.Rotation, g.Transform.LocalScale)).ToArray());
        Assert.Equal(0, Barks(host));

        host.Engine.Time.TimeScale = 1;
        // Three seconds before the pause plus 1.9 after it make 4.9, just short of the five-second
        // bark; the next 0.2 reaches 5.1.
        host.Run(1.9f);
        Assert.Equal(0, Barks(host));
        host.Run(0.2f);
        Assert.Equal(1, Barks(host));
        Assert.All(all, g => Assert.NotEqual(poses[Array.IndexOf(all, g)], (g.Transform.Rotation, g.Transform.LocalScale)));
    }

    [Fact]
    public void The_turners_keep_their_rates()
    {
        using var host = Empty();
        var sun = new GameObject("Sunburst"); sun.AddComponent<ImageRotator>().MoveDirectionSpeed = 60;
        var lamp = new GameObject("Lamp"); lamp.Transform.EulerAngles = new Vector3(20, 0, 0); lamp.AddComponent<Rotate>();
        var blades = new GameObject("Blades"); var b = blades.AddComponent<rotate>(); b.z = 4;
        host.Run(0.5f);
        Assert.Equal(30f, Angle(sun, 2), 0);
        // No rate is set on the lamp, so 50° in half a second pins the component's default of
        // 100°/s about y.
        Assert.Equal(50f, Angle(lamp, 1), 0);
        Assert.Equal(20f, Angle(lamp, 0), 1);      // its tilt is kept
        Assert.Equal(30f, Angle(blades, 2), 0);    // 4 × 15°/s
    }

    [Fact]
    public void A_dog_barks_every_five_seconds_until_it_is_hidden_and_not_again_when_shown()
    {
        using var host = Empty();
        var pup = BarkingPup();
        // Barks fall at 5 and 10 s, so 10.2 s holds two, and also shows that the first does not
        // come at once.
        host.Run(10.2f);
        Assert.Equal(2, Barks(host));
        Assert.All(host.Engine.Audio.Recorder!.Events.Where(e => e.Clip == "bark"), e => Assert.Equal(barkdelay.Volume, e.Volume, 3));
        pup.SetActive(false);
        host.Run(6f);
        pup.SetActive(true);
        // Eleven seconds would hold two more barks if showing the dog restarted its timer, so an
        // unchanged total means that hiding ended it for good.
        host.Run(11f);
        Assert.Equal(2, Barks(host));
    }

    [Fact]
    public void An_animal_keeps_playing_its_clip()
    {
        using var host = Empty();
        var cow = new GameObject("Cow");
        var clips = ClipKit.Attach(cow, ClipKit.Animal(AnimalKind.Cow), "idle");
        cow.AddComponent<AnimateAnimals>().anim = ClipKit.Find(ClipKit.Animal(AnimalKind.Cow), "graze")!;
        host.Step(2);
        Assert.True(clips.IsPlayingClip("graze"));
        // Plays the first clip of the list from outside the component; within two steps the
        // component has to put its own clip back.
        clips.Play(ClipKit.Animal(AnimalKind.Cow)[0].Name);
        host.Step(2);
        Assert.True(clips.IsPlayingClip("graze"));
    }
}
