using Morvane.Platform.Animation;
using Morvane.Platform.Core;
using AnimalKind = Morvane.Game.Content.Models.Animal;

namespace Morvane.Game.Content.Animation;

/// <summary>
/// Clips of every animated prefab, built once per process. Lists for <see cref="ClipAnimation"/> users carry the
/// clip names their scripts ask for ("Run", "Walk", "Idled"; "idle", "run", "eat"). Clips are read-only curves,
/// shared by every host in the process.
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
