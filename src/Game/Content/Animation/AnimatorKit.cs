using Morvane.Game.Content.Models;
using AnimalKind = Morvane.Game.Content.Models.Animal;
using Morvane.Platform.Animation;
using Morvane.Platform.Core;

namespace Morvane.Game.Content.Animation;

/// <summary>Names of the states and parameters the kit's controllers share.</summary>
public static class AnimNames
{
    public const string Idle = "idle", Walk = "walk", Run = "run", FastRun = "FastRun", Eat = "eat";
    public const string Vertical = "Vertical", Horizontal = "Horizontal", RunParam = "Run", FastRunParam = "FastRun", EatParam = "eat";
    public const string Fall = "fall", Left = "left", Right = "right", Start = "start";
    public const string PickUp = "pick_up", Mount = "mount", Grab = "grab", Amazed = "amazed";
    public const string Ready = "S_IDLE1", Watering = "watering", Done = "S_IDLE";
    public const string Sit = "sit", Wag = "wag", Shiver = "shiver", Graze = "graze", Peck = "peck", Swim = "swim", Preen = "preen";
    public const string Pedal = "pedal", Coast = "coast", Breathe = "breathe";
}

/// <summary>The dog's five action clips, in the order levels index them.</summary>
public static class DogActions
{
    /// <summary>pick_up, push, tug, dig, bark: 2 s each; the dog controller leaves each for locomotion at its end.</summary>
    public static IReadOnlyList<AnimationClip> All => ClipKit.DogActionClips;

    public const float Length = QuadClips.ActionLength;
}

/// <summary>
/// Clips of every animated prefab, built once per process. Lists for <see cref="ClipAnimation"/> users carry the
/// clip names their scripts ask for ("Run", "Walk", "Idled"; "idle", "run", "eat").
/// </summary>
public static class ClipKit
{
    private static readonly Lazy<AnimationClip> breathe = new(() =>
    {
        var d = new Rig().Scale("").Clip(AnimNames.Breathe, 3.5f, loop: true);
        d.Wave("", CurveProperty.Scale, new System.Numerics.Vector3(0.015f, 0.025f, 0.015f));
        return d.Build();
    });

    /// <summary>A slow swell of the object's own scale around 1, for props that should look alive.</summary>
    public static AnimationClip Breathe => breathe.Value;

    private static readonly Lazy<AnimationClip[]> person = new(() =>
    [
        PersonClips.Idle(), PersonClips.Walk(), PersonClips.Run(), PersonClips.PickUp(), PersonClips.Mount(), PersonClips.Grab(),
        PersonClips.Amazed(), PersonClips.Ready(), PersonClips.Watering(), PersonClips.Relax(), PersonClips.Fall(),
    ]);

    public static IReadOnlyList<AnimationClip> Person => person.Value;

    private static readonly Lazy<AnimationClip[]> personMoves = new(() => [PersonClips.Run("Run"), PersonClips.Walk("Walk"), PersonClips.Idle("Idled")]);

    /// <summary>"Run", "Walk" and "Idled" for people moved by a navigation agent.</summary>
    public static IReadOnlyList<AnimationClip> PersonMoves => personMoves.Value;

    private static readonly Lazy<AnimationClip[]> dogActions = new(() =>
        [QuadClips.Dog.PickUp(), QuadClips.Dog.Push(), QuadClips.Dog.Tug(), QuadClips.Dog.Dig(), QuadClips.Dog.Bark()]);

    internal static AnimationClip[] DogActionClips => dogActions.Value;

    private static readonly Lazy<AnimationClip[]> dog = new(() =>
    {
        var q = QuadClips.Dog;
        var list = new List<AnimationClip>
        {
            q.Idle(), q.Walk(Gait.DogWalkCycle, Gait.DogWalkSwing), q.Gallop(Gait.DogRunCycle, Gait.DogRunSwing, AnimNames.Run),
            q.Gallop(Gait.DogFastRunCycle, Gait.DogFastRunSwing, AnimNames.FastRun), q.Eat(),
        };
        list.AddRange(dogActions.Value);
        list.AddRange([q.Ready(), q.SandKick(), q.Shake(), q.Sit(), q.Wag(), q.Shiver()]);
        return list.ToArray();
    });

    public static IReadOnlyList<AnimationClip> Dog => dog.Value;

    private static readonly Lazy<AnimationClip[]> rival = new(() =>
        [QuadClips.Dog.Idle(), QuadClips.Dog.Gallop(Gait.DogFastRunCycle, Gait.DogFastRunSwing, AnimNames.Run), QuadClips.Dog.Eat()]);

    /// <summary>"idle", "run" and "eat" on the dog body, for the park rivals.</summary>
    public static IReadOnlyList<AnimationClip> Rival => rival.Value;

    private static readonly Lazy<AnimationClip[]> puppy = new(() =>
    {
        var q = QuadClips.Puppy;
        // Puppies take short quick steps: the dog's cycles, faster.
        return
        [
            q.Idle(), q.Walk(Gait.DogWalkCycle * 0.6f, Gait.DogWalkSwing), q.Gallop(Gait.DogRunCycle * 0.6f, Gait.DogRunSwing, AnimNames.Run),
            q.Sit(), q.Shiver(), q.Wag(),
            q.Gallop(Gait.DogRunCycle * 0.6f, Gait.DogRunSwing, "Run"), q.Walk(Gait.DogWalkCycle * 0.6f, Gait.DogWalkSwing, "Walk"), q.Idle("Idled"),
        ];
    });

    /// <summary>Puppies and the mother dog's litter: idle, walk, run, sit, shiver, wag, and "Run"/"Walk"/"Idled".</summary>
    public static IReadOnlyList<AnimationClip> Puppy => puppy.Value;

    private static readonly Lazy<AnimationClip[]> motherDog = new(() =>
        [
            QuadClips.Dog.Idle(), QuadClips.Dog.Walk(Gait.DogWalkCycle, Gait.DogWalkSwing), QuadClips.Dog.Gallop(Gait.DogRunCycle, Gait.DogRunSwing, AnimNames.Run),
            QuadClips.Dog.Sit(), QuadClips.Dog.Wag(),
        ]);

    /// <summary>A grown dog that only stands by: idle, walk, run, sit, wag.</summary>
    public static IReadOnlyList<AnimationClip> StandingDog => motherDog.Value;

    private static readonly Lazy<AnimationClip[]>[] animals = MakeAnimals();

    private static Lazy<AnimationClip[]>[] MakeAnimals()
    {
        var kinds = Enum.GetValues<AnimalKind>();
        var result = new Lazy<AnimationClip[]>[kinds.Length];
        foreach (var k in kinds)
        {
            var kind = k;
            result[(int)kind] = new Lazy<AnimationClip[]>(() => IsBird(kind)
                ? [BirdClips.Idle(), BirdClips.Walk(), BirdClips.Peck(), BirdClips.Graze(), BirdClips.Swim(), BirdClips.Preen(), BirdClips.Sit(), BirdClips.Shiver(), BirdClips.Wag()]
                : Quad(QuadClips.For(kind), kind));
        }
        return result;
    }

    private static AnimationClip[] Quad(QuadClips q, AnimalKind kind)
    {
        // Big animals step slowly; the cat trots like a small dog.
        float cycle = kind switch { AnimalKind.Cow => 1.2f, AnimalKind.Sheep => 0.8f, AnimalKind.Goat => 0.7f, _ => 0.45f };
        return [q.Idle(), q.Walk(cycle, 22), q.Graze(), q.Sit(), q.Shiver(), q.Wag()];
    }

    internal static bool IsBird(AnimalKind kind) => kind is not (AnimalKind.Cow or AnimalKind.Sheep or AnimalKind.Goat or AnimalKind.Cat);

    /// <summary>idle and walk (breathing and stepping), plus graze, sit, shiver, wag; birds also peck, swim and preen.</summary>
    public static IReadOnlyList<AnimationClip> Animal(AnimalKind kind) => animals[(int)kind].Value;

    public static AnimationClip? Find(IReadOnlyList<AnimationClip> clips, string name)
    {
        for (int i = 0; i < clips.Count; i++) if (clips[i].Name == name) return clips[i];
        return null;
    }

    /// <summary>Adds a <see cref="ClipAnimation"/> with <paramref name="clips"/> to <paramref name="go"/>, playing <paramref name="first"/>.</summary>
    public static ClipAnimation Attach(GameObject go, IReadOnlyList<AnimationClip> clips, string? first = null)
    {
        var anim = go.AddComponent<ClipAnimation>();
        for (int i = 0; i < clips.Count; i++) anim.AddClip(clips[i]);
        if (first != null) anim.DefaultClip = first;
        return anim;
    }
}

/// <summary>
/// Ready animator controllers for the kit's prefabs, each built once per process and shared by every animator
/// that uses it. Locomotion states are "idle", "walk" and "run", driven by "Vertical" (−1..1), "Horizontal" and "Run".
/// </summary>
public static class AnimatorKit
{
    private const float Still = 0.1f, Blend = 0.2f;

    private static readonly Lazy<AnimatorController> person = new(BuildPerson);
    private static readonly Lazy<AnimatorController> dog = new(BuildDog);
    private static readonly Lazy<AnimatorController> puppy = new(() => BuildBystanderDog("Puppy", ClipKit.Puppy));
    private static readonly Lazy<AnimatorController> standingDog = new(() => BuildBystanderDog("StandingDog", ClipKit.StandingDog));
    private static readonly Lazy<AnimatorController> zip = new(BuildZip);
    private static readonly Lazy<AnimatorController> bike = new(BuildBike);
    private static readonly Lazy<AnimatorController> skate = new(BuildSkate);
    private static readonly Lazy<AnimatorController> rival = new(BuildRival);
    private static readonly Lazy<AnimatorController> bystander = new(BuildBystander);
    private static readonly Lazy<AnimatorController> prop = new(() =>
    {
        var c = new AnimatorController("Prop");
        c.AddState(AnimNames.Breathe, ClipKit.Breathe);
        return c;
    });
    private static readonly Lazy<AnimatorController>[] animals = MakeAnimals();

    public static AnimatorController Person() => person.Value;
    public static AnimatorController Dog() => dog.Value;
    public static AnimatorController Puppy() => puppy.Value;

    /// <summary>A grown dog that is not the player's (the mother dog): idle, walk, sit and wag on the dog's rig.</summary>
    public static AnimatorController StandingDog() => standingDog.Value;

    /// <summary>Bools "left", "right", "fall". "right" plays the lean-left pose and "left" the lean-right one, as the zipline's crossed buttons expect.</summary>
    public static AnimatorController ZipRider() => zip.Value;

    /// <summary>States "pedal", "coast", "left", "right"; bool "Pedal" (default true), float "Horizontal" (steer −1..1, leans past ±0.3).</summary>
    public static AnimatorController BikeRider() => bike.Value;

    /// <summary>Bools "start" (the pushing pose) and "run" (the crouched cruise); "start" wins while both are set.</summary>
    public static AnimatorController SkateboardRider() => skate.Value;

    /// <summary>Park rivals: bools "run" and "eat".</summary>
    public static AnimatorController Rival() => rival.Value;

    /// <summary>A walking passer-by: bool "walk"; the walk plays at the pace of 2 m/s.</summary>
    public static AnimatorController Bystander() => bystander.Value;

    public static AnimatorController Animal(AnimalKind kind) => animals[(int)kind].Value;

    /// <summary>One looping "breathe" state for any prop.</summary>
    public static AnimatorController Prop() => prop.Value;

    /// <summary>The controller the gallery and the levels give each animated prefab root, by the prefab's root name; null for still things.</summary>
    public static AnimatorController? ForPrefab(GameObject root)
    {
        string n = root.Name;
        if (n == "Person") return Person();
        if (n == "Dog") return Dog();
        if (n == "MotherDog") return StandingDog();
        if (n == "Puppy") return Puppy();
        if (n is "Patch" or "Rusty" or "Snowy") return Rival();
        if (n == "ZipRider") return ZipRider();
        if (n == "Bike") return BikeRider();
        if (n == "Skateboard") return SkateboardRider();
        // Letters only: TryParse would also take a number for a name.
        if (n.Length > 0 && char.IsLetter(n[0]) && Enum.TryParse<AnimalKind>(n, out var kind)) return Animal(kind);
        return null;
    }

    private static AnimationClip Clip(IReadOnlyList<AnimationClip> clips, string name) =>
        ClipKit.Find(clips, name) ?? throw new InvalidOperationException($"Clip kit has no '{name}'");

    private static void AddStates(AnimatorController c, IReadOnlyList<AnimationClip> clips)
    {
        for (int i = 0; i < clips.Count; i++) c.AddState(clips[i].Name, clips[i]);
    }

    private static void Locomotion(AnimatorController c)
    {
        c.AddFloat(AnimNames.Vertical).AddFloat(AnimNames.Horizontal).AddBool(AnimNames.RunParam);
        // Running is forward only; any other push of the stick walks (turning in place included).
        c.AddTransition(AnimNames.Idle, AnimNames.Run, Blend).When(AnimNames.RunParam, true).WhenGreater(AnimNames.Vertical, Still);
        WhenMoving(c, AnimNames.Idle, AnimNames.Walk);
        c.AddTransition(AnimNames.Walk, AnimNames.Run, Blend).When(AnimNames.RunParam, true).WhenGreater(AnimNames.Vertical, Still);
        WhenStill(c, AnimNames.Walk, AnimNames.Idle);
        WhenStill(c, AnimNames.Run, AnimNames.Idle);
        c.AddTransition(AnimNames.Run, AnimNames.Walk, Blend).When(AnimNames.RunParam, false);
        c.AddTransition(AnimNames.Run, AnimNames.Walk, Blend).WhenLess(AnimNames.Vertical, Still);
    }

    private static void WhenMoving(AnimatorController c, string from, string to)
    {
        c.AddTransition(from, to, Blend).WhenGreater(AnimNames.Vertical, Still);
        c.AddTransition(from, to, Blend).WhenLess(AnimNames.Vertical, -Still);
        c.AddTransition(from, to, Blend).WhenGreater(AnimNames.Horizontal, Still);
        c.AddTransition(from, to, Blend).WhenLess(AnimNames.Horizontal, -Still);
    }

    private static void WhenStill(AnimatorController c, string from, string to) =>
        c.AddTransition(from, to, Blend).WhenLess(AnimNames.Vertical, Still).WhenGreater(AnimNames.Vertical, -Still)
            .WhenLess(AnimNames.Horizontal, Still).WhenGreater(AnimNames.Horizontal, -Still);

    /// <summary>A one-shot that hands back to locomotion at its end.</summary>
    private static void BackAtEnd(AnimatorController c, string state) =>
        c.AddTransition(state, AnimNames.Idle, Blend).AfterExitTime(1f);

    private static AnimatorController BuildPerson()
    {
        var c = new AnimatorController("Person");
        AddStates(c, ClipKit.Person);
        c.DefaultState = AnimNames.Idle;
        Locomotion(c);
        c.AddBool(AnimNames.Fall);
        foreach (var s in new[] { AnimNames.PickUp, AnimNames.Mount, AnimNames.Grab, AnimNames.Amazed, AnimNames.Done }) BackAtEnd(c, s);
        // Facing a fire and putting it out hold until the next state is played, or the player walks off.
        WhenMoving(c, AnimNames.Ready, AnimNames.Walk);
        WhenMoving(c, AnimNames.Watering, AnimNames.Walk);
        c.AddAnyStateTransition(AnimNames.Fall, 0.1f).When(AnimNames.Fall, true);
        c.AddTransition(AnimNames.Fall, AnimNames.Idle, 0.4f).When(AnimNames.Fall, false).AfterExitTime(1f);
        return c;
    }

    private static AnimatorController BuildDog()
    {
        var c = new AnimatorController("Dog");
        AddStates(c, ClipKit.Dog);
        c.DefaultState = AnimNames.Idle;
        // The race's sprint and the winner's treat come before plain locomotion.
        c.AddBool(AnimNames.FastRunParam).AddBool(AnimNames.EatParam);
        foreach (var s in new[] { AnimNames.Idle, AnimNames.Walk, AnimNames.Run })
        {
            c.AddTransition(s, AnimNames.FastRun, Blend).When(AnimNames.FastRunParam, true);
            c.AddTransition(s, AnimNames.Eat, Blend).When(AnimNames.EatParam, true);
        }
        c.AddTransition(AnimNames.FastRun, AnimNames.Eat, Blend).When(AnimNames.EatParam, true);
        c.AddTransition(AnimNames.FastRun, AnimNames.Idle, Blend).When(AnimNames.FastRunParam, false);
        c.AddTransition(AnimNames.Eat, AnimNames.Idle, Blend).When(AnimNames.EatParam, false);
        Locomotion(c);
        foreach (var clip in DogActions.All) BackAtEnd(c, clip.Name);
        BackAtEnd(c, AnimNames.Done);
        foreach (var s in new[] { AnimNames.Ready, AnimNames.Watering, AnimNames.Sit, AnimNames.Wag, AnimNames.Shiver }) WhenMoving(c, s, AnimNames.Walk);
        return c;
    }

    /// <summary>Locomotion plus whichever of sit, shiver and wag the clip list has, each left when the dog is moved.</summary>
    private static AnimatorController BuildBystanderDog(string name, IReadOnlyList<AnimationClip> clips)
    {
        var c = new AnimatorController(name);
        foreach (var state in new[] { AnimNames.Idle, AnimNames.Walk, AnimNames.Run, AnimNames.Sit, AnimNames.Shiver, AnimNames.Wag })
        {
            if (ClipKit.Find(clips, state) is not { } clip) continue;
            c.AddState(state, clip);
        }
        c.DefaultState = AnimNames.Idle;
        Locomotion(c);
        foreach (var s in new[] { AnimNames.Sit, AnimNames.Shiver, AnimNames.Wag })
            if (ClipKit.Find(clips, s) != null) WhenMoving(c, s, AnimNames.Walk);
        return c;
    }

    private static AnimatorController BuildZip()
    {
        var c = new AnimatorController("ZipRider");
        c.AddState(AnimNames.Idle, ZipClips.Ride());
        // The crossed naming: state "right" is the body swung to −x (a lean to the left), "left" to +x.
        c.AddState(AnimNames.Right, ZipClips.Lean("right", -1));
        c.AddState(AnimNames.Left, ZipClips.Lean("left", 1));
        c.AddState(AnimNames.Fall, ZipClips.Fall());
        c.AddBool(AnimNames.Left).AddBool(AnimNames.Right).AddBool(AnimNames.Fall);
        c.AddAnyStateTransition(AnimNames.Fall, 0.1f).When(AnimNames.Fall, true);
        c.AddTransition(AnimNames.Idle, AnimNames.Right, Blend).When(AnimNames.Right, true);
        c.AddTransition(AnimNames.Idle, AnimNames.Left, Blend).When(AnimNames.Left, true);
        c.AddTransition(AnimNames.Right, AnimNames.Idle, Blend).When(AnimNames.Right, false);
        c.AddTransition(AnimNames.Left, AnimNames.Idle, Blend).When(AnimNames.Left, false);
        c.AddTransition(AnimNames.Fall, AnimNames.Idle, 0.3f).When(AnimNames.Fall, false).AfterExitTime(1f);
        return c;
    }

    private static AnimatorController BuildBike()
    {
        const string PedalParam = "Pedal";
        const float Lean = 0.3f;
        var c = new AnimatorController("BikeRider");
        c.AddState(AnimNames.Pedal, BikeClips.Ride(AnimNames.Pedal, pedal: true, 0));
        c.AddState(AnimNames.Coast, BikeClips.Ride(AnimNames.Coast, pedal: false, 0));
        c.AddState(AnimNames.Left, BikeClips.Ride(AnimNames.Left, pedal: true, BikeClips.LeanAngle));
        c.AddState(AnimNames.Right, BikeClips.Ride(AnimNames.Right, pedal: true, -BikeClips.LeanAngle));
        c.AddBool(PedalParam, true).AddFloat(AnimNames.Horizontal);
        foreach (var s in new[] { AnimNames.Pedal, AnimNames.Coast })
        {
            c.AddTransition(s, AnimNames.Left, 0.3f).WhenLess(AnimNames.Horizontal, -Lean);
            c.AddTransition(s, AnimNames.Right, 0.3f).WhenGreater(AnimNames.Horizontal, Lean);
        }
        c.AddTransition(AnimNames.Pedal, AnimNames.Coast, 0.3f).When(PedalParam, false);
        c.AddTransition(AnimNames.Coast, AnimNames.Pedal, 0.3f).When(PedalParam, true);
        c.AddTransition(AnimNames.Left, AnimNames.Pedal, 0.3f).WhenGreater(AnimNames.Horizontal, -Lean);
        c.AddTransition(AnimNames.Right, AnimNames.Pedal, 0.3f).WhenLess(AnimNames.Horizontal, Lean);
        return c;
    }

    private static AnimatorController BuildSkate()
    {
        var c = new AnimatorController("SkateboardRider");
        c.AddState(AnimNames.Idle, SkateClips.Stand());
        c.AddState(AnimNames.Start, SkateClips.Push());
        c.AddState(AnimNames.Run, SkateClips.Cruise());
        c.AddBool(AnimNames.Start).AddBool(AnimNames.Run);
        c.AddTransition(AnimNames.Idle, AnimNames.Start, 0.25f).When(AnimNames.Start, true);
        c.AddTransition(AnimNames.Idle, AnimNames.Run, 0.3f).When(AnimNames.Run, true);
        c.AddTransition(AnimNames.Run, AnimNames.Start, 0.25f).When(AnimNames.Start, true);
        c.AddTransition(AnimNames.Run, AnimNames.Idle, 0.3f).When(AnimNames.Run, false);
        c.AddTransition(AnimNames.Start, AnimNames.Run, 0.3f).When(AnimNames.Start, false).When(AnimNames.Run, true);
        c.AddTransition(AnimNames.Start, AnimNames.Idle, 0.3f).When(AnimNames.Start, false);
        return c;
    }

    private static AnimatorController BuildRival()
    {
        var c = new AnimatorController("Rival");
        AddStates(c, ClipKit.Rival);
        c.AddBool(AnimNames.Run).AddBool(AnimNames.Eat);
        c.AddTransition(AnimNames.Idle, AnimNames.Eat, Blend).When(AnimNames.Eat, true);
        c.AddTransition(AnimNames.Run, AnimNames.Eat, Blend).When(AnimNames.Eat, true);
        c.AddTransition(AnimNames.Idle, AnimNames.Run, Blend).When(AnimNames.Run, true);
        c.AddTransition(AnimNames.Run, AnimNames.Idle, Blend).When(AnimNames.Run, false);
        c.AddTransition(AnimNames.Eat, AnimNames.Idle, Blend).When(AnimNames.Eat, false);
        return c;
    }

    private static AnimatorController BuildBystander()
    {
        const float Pace = 2f;
        var c = new AnimatorController("Bystander");
        c.AddState(AnimNames.Idle, Clip(ClipKit.Person, AnimNames.Idle));
        c.AddState(AnimNames.Walk, Clip(ClipKit.Person, AnimNames.Walk), Pace / Gait.WalkSpeed);
        c.AddBool(AnimNames.Walk);
        c.AddTransition(AnimNames.Idle, AnimNames.Walk, Blend).When(AnimNames.Walk, true);
        c.AddTransition(AnimNames.Walk, AnimNames.Idle, Blend).When(AnimNames.Walk, false);
        return c;
    }

    private static Lazy<AnimatorController>[] MakeAnimals()
    {
        var kinds = Enum.GetValues<AnimalKind>();
        var result = new Lazy<AnimatorController>[kinds.Length];
        foreach (var k in kinds)
        {
            var kind = k;
            result[(int)kind] = new Lazy<AnimatorController>(() =>
            {
                var c = new AnimatorController(kind.ToString());
                AddStates(c, ClipKit.Animal(kind));
                c.DefaultState = AnimNames.Idle;
                // "Walk" for those led by a navigation agent; the other states are played by name.
                const string WalkParam = "Walk";
                c.AddBool(WalkParam);
                c.AddAnyStateTransition(AnimNames.Walk, Blend).When(WalkParam, true);
                c.AddTransition(AnimNames.Walk, AnimNames.Idle, Blend).When(WalkParam, false);
                return c;
            });
        }
        return result;
    }
}

/// <summary>
/// Matches the stride to how far the stick is pushed: while the animator on this object plays a locomotion cycle,
/// its speed follows the larger of |Vertical| and |Horizontal|, so half a push walks at half the pace.
/// </summary>
public sealed class Cadence : Script
{
    /// <summary>The slowest pace a cycle plays at, so a barely-pushed stick still shows steps.</summary>
    public float MinPace { get; set; } = 0.35f;

    private Animator? animator;
    private AnimatorController? seen;
    private bool hasStick;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        var a = animator;
        if (a == null || a.Controller is not { } c) return;
        if (!ReferenceEquals(c, seen))
        {
            // Controllers without the stick's parameters (rivals, riders) keep their own pace.
            seen = c;
            hasStick = false;
            foreach (var p in c.Parameters) if (p.Name == AnimNames.Vertical && p.Type == AnimatorParameterType.Float) hasStick = true;
        }
        if (!hasStick) return;
        if (a.CurrentStateName is AnimNames.Walk or AnimNames.Run or AnimNames.FastRun)
        {
            float push = MathF.Max(MathF.Abs(a.GetFloat(AnimNames.Vertical)), MathF.Abs(a.GetFloat(AnimNames.Horizontal)));
            a.Speed = Math.Clamp(push, MinPace, 1f);
        }
        else a.Speed = 1f;
    }
}
