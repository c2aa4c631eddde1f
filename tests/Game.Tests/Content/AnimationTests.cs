/*
 * Checks the animation clips, rigs and controllers against the models they move. Most tests build
 * one prefab on a ContentHost, give it either an Animator with a controller or a named clip set,
 * change parameters, let frames run and then read part transforms or state names. Others compare
 * the clip and rig data directly, without playing anything. Where a test ends by allowing only
 * Info lines in the log, a problem that was merely logged also fails it.
 */
using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Models;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using Morvane.Platform.Hosting;

namespace Morvane.Game.Tests.Content;

public class AnimationTests
{
    /// <summary>
    /// Takes a factory so that the prefab is built after the host has started. The controller is
    /// set before the optional Cadence is added and before the first frame runs. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, Animator Animator) Animated(Func<GameObject> make, AnimatorController controller, bool cadence = false)
    {
        var host = ContentHost.Start();
        var go = make();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        if (cadence) go.AddComponent<Cadence>();
        host.Step(1);
        return (host, go, animator);
    }

    /// <summary>
    /// Rotation about X in degrees. For a turn of 30° about X the quaternion has X = 0.259 and W =
    /// 0.966, and twice their arctangent gives 30 again. This is right only for parts that turn
    /// about X alone, and the sign tells forward swing from backward.
    /// </summary>
    private static float Pitch(Transform t) { var q = t.LocalRotation; return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI; }

    /// <summary>
    /// The first string names the prefab for Make, the second the rig for RigOf. For quad and for
    /// the birds the prefab name must also be a value of the Animal enum, because it is parsed as
    /// one.
    /// </summary>
    public static TheoryData<string, string> RiggedPrefabs => new()
    {
        { "Person", "person" }, { "Dog", "dog" }, { "MotherDog", "dog" }, { "Puppy", "puppy" }, { "Cow", "quad" }, { "Sheep", "quad" }, { "Goat", "quad" }, { "Cat", "quad" },
        { "Hen", "bird" }, { "Owl", "bird" }, { "ZipRider", "zip" }, { "Bike", "bike" }, { "Skateboard", "skate" },
    };

    /// <summary>
    /// Names without an arm of their own are parsed as an Animal, so a misspelt prefab throws here
    /// instead of building something else.
    /// </summary>
    private static GameObject Make(string prefab) => prefab switch
    {
        "Person" => Characters.Person(null),
        "Dog" => Characters.Dog(null),
        "Puppy" => Characters.Puppy(null),
        "MotherDog" => Characters.Dog(null, 6, "MotherDog", withMouthItems: false),
        "ZipRider" => Rides.ZipRider(null),
        "Bike" => Vehicles.Bike(null),
        "Skateboard" => Vehicles.Skateboard(null),
        _ => Animals.Create(null, Enum.Parse<Animal>(prefab)),
    };

    /// <summary>
    /// Any key without an arm gets the skateboard rig, so a new rig key needs its own arm here.
    /// </summary>
    private static Rig RigOf(string rig, string prefab) => rig switch
    {
        "person" => PersonClips.Rig,
        "dog" => QuadClips.Dog.Rig,
        "puppy" => QuadClips.Puppy.Rig,
        "quad" => QuadClips.For(Enum.Parse<Animal>(prefab)).Rig,
        "bird" => BirdClips.Rig,
        "zip" => ZipClips.Rig,
        "bike" => BikeClips.Rig,
        _ => SkateClips.Rig,
    };

    // A rest pose that differs from the model's makes every state snap the part away from where the model put it.
    [Theory, MemberData(nameof(RiggedPrefabs))]
    public void Rig_rest_poses_match_the_models(string prefab, string rig)
    {
        using var host = ContentHost.Start();
        var root = Make(prefab).Transform;
        foreach (var c in RigOf(rig, prefab).Channels)
        {
            // An empty path means the channel drives the root object itself, which Find is not
            // asked for.
            var t = c.Path.Length == 0 ? root : root.Find(c.Path);
            Assert.True(t != null, $"{prefab} has no part '{c.Path}'");
            switch (c.Property)
            {
                case CurveProperty.Position:
                    Assert.True(Vector3.Distance(c.Rest, t.LocalPosition) < 1e-3f, $"{prefab} {c.Path} rests at {t.LocalPosition}, rig says {c.Rest}");
                    break;
                case CurveProperty.Rotation:
                    // A quaternion and its negative are the same rotation, hence the absolute
                    // value. A dot product of 0.9999 allows a difference of about 1.6°.
                    float dot = MathF.Abs(Quaternion.Dot(Transform.FromEuler(c.Rest), t.LocalRotation));
                    Assert.True(dot > 0.9999f, $"{prefab} {c.Path} rests at {t.LocalEulerAngles}, rig says {c.Rest}");
                    break;
                default:
                    // Scale channels are held to a model scale of one, not to the rest value in
                    // the rig.
                    Assert.True(Vector3.Distance(Vector3.One, t.LocalScale) < 1e-3f, $"{prefab} {c.Path} is scaled");
                    break;
            }
        }
    }

    public static TheoryData<string, string> ControllerStates()
    {
        var data = new TheoryData<string, string>();
        foreach (var s in new[] { "pick_up", "mount", "grab", "amazed", "S_IDLE1", "watering", "S_IDLE", "fall" }) data.Add("Person", s);
        foreach (var s in new[] { "FastRun", "eat", "pick_up", "push", "tug", "dig", "bark", "S_IDLE1", "watering", "S_IDLE", "sit", "wag", "shiver" }) data.Add("Dog", s);
        foreach (var s in new[] { "sit", "shiver", "wag" }) data.Add("Puppy", s);
        foreach (var s in new[] { "sit", "wag" }) data.Add("MotherDog", s);
        return data;
    }

    // Each state the levels play must exist, bind to real parts, and hand the character back to the stick.
    [Theory, MemberData(nameof(ControllerStates))]
    public void Every_state_exists_and_returns_to_locomotion(string prefab, string state)
    {
        // Must cover the same prefab names as ControllerStates; any name without an arm is given
        // the puppy's controller.
        var controller = prefab switch { "Person" => AnimatorKit.Person(), "Dog" => AnimatorKit.Dog(), "MotherDog" => AnimatorKit.StandingDog(), _ => AnimatorKit.Puppy() };
        var (host, _, animator) = Animated(() => Make(prefab), controller);
        using var _h = host;
        // The race's sprint and the treat follow their bools; the rest are played by name.
        bool driven = state is "FastRun" or "eat";
        // A bool acts through the controller's transitions, so it gets half a second to take
        // effect, while Play is checked after a single frame.
        if (driven) { animator.SetBool(state, true); host.Run(0.5f); }
        else { animator.Play(state); host.Step(1); }
        Assert.True(animator.IsInState(state), $"{prefab} did not enter '{state}'");
        // The bool is released before the stick is pushed; the test is about leaving the state
        // once nothing asks for it any more.
        if (driven) animator.SetBool(state, false);
        animator.SetFloat("Vertical", 1);
        // Five seconds leave room for the two-second action clips to finish first. Which
        // locomotion state comes next does not matter here.
        Assert.True(host.RunUntil(() => animator.IsInState("walk") || animator.IsInState("idle") || animator.IsInState("run"), 5f),
            $"{prefab} stuck in {animator.CurrentStateName} after '{state}'");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Dog_actions_are_the_five_two_second_clips_in_level_order()
    {
        Assert.Equal(["pick_up", "push", "tug", "dig", "bark"], DogActions.All.Select(c => c.Name));
        Assert.All(DogActions.All, c => { Assert.Equal(2f, c.Length); Assert.False(c.Loop); });
        // Same, not Equal: the controller must hold the very clip object listed in DogActions.
        // Single also fails if two states share the name.
        foreach (var c in DogActions.All) Assert.Same(c, AnimatorKit.Dog().States.Single(s => s.Name == c.Name).Clip);
    }

    /// <summary>Seconds between like zero crossings of the left leg's swing, and its largest swing, over <paramref name="seconds"/>.</summary>
    private static (float Period, float Swing) MeasureLeg(HeadlessHost host, Transform leg, float seconds)
    {
        host.Run(0.5f); // past the blend into the cycle
        var crossings = new List<float>();
        float prev = Pitch(leg), swing = 0, t = 0;
        // Three seconds at 60 frames per second make about 180 samples.
        int frames = (int)(seconds / host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            host.Step(1);
            t += host.FrameDelta;
            float p = Pitch(leg);
            swing = MathF.Max(swing, MathF.Abs(p));
            // Only crossings from negative to positive count, so two neighbours lie one whole
            // cycle apart. The time is interpolated inside the frame: going from -3° to 1°, p / (p
            // - prev) is 1/4, which puts the crossing a quarter of a frame before t.
            if (prev < 0 && p >= 0) crossings.Add(t - host.FrameDelta * p / (p - prev));
            prev = p;
        }
        // Three crossings enclose two full cycles, the least that is accepted for an average.
        Assert.True(crossings.Count >= 3, $"leg crossed rest only {crossings.Count} times: it does not swing");
        // Crossings at 0.2, 0.7 and 1.2 s give 1.0 / 2, a period of 0.5 s.
        return ((crossings[^1] - crossings[0]) / (crossings.Count - 1), swing);
    }

    // Feet that cover less (or more) ground than the body skate; half a push must show a slower stride, not a quicker slide.
    [Theory]
    [InlineData(1f, false, 5f)]
    [InlineData(0.5f, false, 2.5f)]
    [InlineData(1f, true, 10f)]
    [InlineData(0.7f, true, 7f)]
    public void Person_stride_keeps_pace_with_the_speed(float push, bool run, float metresPerSecond)
    {
        // Cadence is added here, unlike in the four-legged test, because this one compares the
        // stride with a ground speed.
        var (host, go, animator) = Animated(() => Characters.Person(null), AnimatorKit.Person(), cadence: true);
        using var _h = host;
        animator.SetBool("Run", run);
        animator.SetFloat("Vertical", push);
        var (period, swing) = MeasureLeg(host, go.Transform.Find("LegL")!, 3f);
        Assert.True(animator.IsInState(run ? "run" : "walk"));
        // Leg length and measured swing give the ground covered in one cycle, and dividing by the
        // period gives metres per second. The 15% margin accepts 4.25 to 5.75 for a full walking
        // push of 5.
        float groundPerCycle = Gait.Stride(Gait.PersonLeg, swing);
        Assert.InRange(groundPerCycle / period, metresPerSecond * 0.85f, metresPerSecond * 1.15f);
    }

    [Theory]
    [InlineData("Dog", "LegFL")]
    [InlineData("Puppy", "LegBR")]
    public void Four_legged_walk_swings_the_legs(string prefab, string leg)
    {
        var controller = prefab == "Dog" ? AnimatorKit.Dog() : AnimatorKit.Puppy();
        var (host, go, animator) = Animated(() => Make(prefab), controller);
        using var _h = host;
        animator.SetFloat("Vertical", 1);
        var (period, swing) = MeasureLeg(host, go.Transform.Find(leg)!, 2f);
        // Wide limits that only tell a real walk from a twitch or a frozen leg; at 60 frames per
        // second the shortest period allowed is three frames.
        Assert.InRange(swing, 20f, 60f);
        Assert.InRange(period, 0.05f, 0.5f);
    }

    // The zipline's buttons are crossed: "right" is the lean to the left (−x), "left" the lean to the right.
    [Theory]
    [InlineData("right", -0.9f)]
    [InlineData("left", 0.9f)]
    public void Zip_rider_leans_the_body_the_crossed_way(string parameter, float expectedX)
    {
        var (host, go, animator) = Animated(() => Rides.ZipRider(null), AnimatorKit.ZipRider());
        using var _h = host;
        var body = go.Transform.Find("Body")!;
        animator.SetBool(parameter, true);
        host.Run(1f);
        Assert.Equal(expectedX, body.LocalPosition.X, 0.05f);
        // Letting go of the button must bring the body back to the centre, not leave it leaning.
        animator.SetBool(parameter, false);
        host.Run(1f);
        Assert.Equal(0f, body.LocalPosition.X, 0.05f);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Zip_rider_fall_drops_the_body_twelve_metres_in_a_second_and_a_half()
    {
        var (host, go, animator) = Animated(() => Rides.ZipRider(null), AnimatorKit.ZipRider());
        using var _h = host;
        var body = go.Transform.Find("Body")!;
        // The fall starts out of a lean, and "right" stays set throughout, so the fall has to win
        // over it.
        animator.SetBool("right", true);
        host.Run(0.5f);
        animator.SetBool("fall", true);
        host.Run(0.75f);
        // The body hangs at -1.3 at rest, so halfway through the fall it must be between -12.3 and
        // -2.3.
        Assert.InRange(body.LocalPosition.Y, -1.3f - 11f, -1.3f - 1f); // on its way, not there yet
        host.Run(1f);
        Assert.Equal(-1.3f - 12f, body.LocalPosition.Y, 0.05f);
        host.Run(2f);
        Assert.True(animator.IsInState("fall"), "a fallen rider must stay down while the bool is set");
    }

    [Theory]
    [InlineData(true, false, "start")]
    [InlineData(false, true, "run")]
    [InlineData(true, true, "start")]
    [InlineData(false, false, "idle")]
    public void Skateboard_rider_follows_start_and_run(bool start, bool run, string expected)
    {
        var (host, _, animator) = Animated(() => Vehicles.Skateboard(null), AnimatorKit.SkateboardRider());
        using var _h = host;
        // Every case begins from a rider already in motion, so the rows test leaving "run" as well
        // as entering the expected state. With both bools set, "start" wins.
        animator.SetBool("run", true);
        host.Run(0.5f);
        animator.SetBool("start", start);
        animator.SetBool("run", run);
        host.Run(0.5f);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    public static TheoryData<string, string> ClipSets()
    {
        var data = new TheoryData<string, string>
        {
            { "Person", "Run,Walk,Idled" }, { "Puppy", "Run,Walk,Idled,sit,shiver,wag" }, { "Rival", "idle,run,eat" }, { "MotherDog", "wag,sit" },
        };
        // Walks the whole enum, so a new Animal is tested without an entry here; it must then
        // carry every name of the bird list or of the four-legged list.
        foreach (var a in Enum.GetValues<Animal>()) data.Add(a.ToString(), ClipKit.IsBird(a) ? "peck,swim,preen,walk,idle" : "graze,sit,shiver,wag,walk,idle");
        return data;
    }

    // Scripts without a state machine cross-fade these clips by name; every name must be there and drive real parts.
    [Theory, MemberData(nameof(ClipSets))]
    public void Clip_sets_carry_the_names_scripts_ask_for_and_bind_cleanly(string prefab, string names)
    {
        using var host = ContentHost.Start();
        var (go, clips) = prefab switch
        {
            "Person" => (Characters.Person(null), ClipKit.PersonMoves),
            "Puppy" => (Characters.Puppy(null), ClipKit.Puppy),
            "Rival" => (Characters.RivalDog(null, 1), ClipKit.Rival),
            "MotherDog" => (Characters.Dog(null, 6, "MotherDog", withMouthItems: false), ClipKit.StandingDog),
            _ => (Animals.Create(null, Enum.Parse<Animal>(prefab)), ClipKit.Animal(Enum.Parse<Animal>(prefab))),
        };
        var anim = ClipKit.Attach(go, clips);
        foreach (var name in names.Split(','))
        {
            Assert.True(anim.HasClip(name), $"{prefab} has no clip '{name}'");
            anim.CrossFade(name);
            host.Run(0.4f);
            // After 0.4 s a one-shot clip may already have ended, so the clip must still be
            // playing only when the current one loops.
            Assert.True(anim.IsPlayingClip(name) || !anim.CurrentClip!.Loop, $"{prefab} is not playing '{name}'");
        }
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    // Looping clips must close: a jump where the last key meets the first shows as a twitch every cycle.
    [Fact]
    public void Looping_clips_end_where_they_begin()
    {
        var all = new List<AnimationClip>(ClipKit.Person);
        all.AddRange(ClipKit.Dog); all.AddRange(ClipKit.Puppy); all.AddRange(ClipKit.Rival); all.Add(ClipKit.Breathe);
        foreach (var a in Enum.GetValues<Animal>()) all.AddRange(ClipKit.Animal(a));
        // These clips are reached through their controllers' states, so each state of the three
        // must have a clip.
        foreach (var c in new[] { AnimatorKit.ZipRider(), AnimatorKit.BikeRider(), AnimatorKit.SkateboardRider() })
            foreach (var s in c.States) all.Add(s.Clip!);
        foreach (var clip in all)
        {
            if (!clip.Loop) continue;
            for (int i = 0; i < clip.Curves.Count; i++)
            {
                var a = clip.SampleCurve(i, 0);
                var b = clip.SampleCurve(i, clip.Length);
                // Rotation samples are quaternions, where opposite signs mean the same pose, so
                // they are compared by absolute dot product. Other curves use plain distance.
                float gap = clip.Curves[i].Property == CurveProperty.Rotation ? 1 - MathF.Abs(Vector4.Dot(a, b)) : Vector4.Distance(a, b);
                Assert.True(gap < 1e-3f, $"{clip.Name} jumps on '{clip.Curves[i].Path}' {clip.Curves[i].Property} at its loop");
            }
        }
    }
}
