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

/// <summary>
/// Ready animator controllers for the kit's prefabs, each built once per process and shared by every animator
/// that uses it. Locomotion states are "idle", "walk" and "run", driven by "Vertical" (−1..1), "Horizontal" and "Run".
/// A controller is a description (each animator keeps its own state and parameters), so every host shares them.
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
