using System.Numerics;
using Morvane.Game.Content.Animation;
using Morvane.Game.Content.Audio;
using Morvane.Game.Content.Models;
using Morvane.Game.Mechanics.Ambient;
using Morvane.Platform.Animation;
using Morvane.Platform.Audio;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Prefabs;

/// <summary>
/// The living world's one-liners: animals playing their clip, barking dogs, balloons and lamps that pulse, turning
/// blades and wheels, swinging signs and boats, sunbursts and things that keep an eye on the player. Positions are
/// local to <c>root</c>.
/// </summary>
public static class Ambience
{
    /// <summary>An animal of <paramref name="kind"/> keeping <paramref name="clip"/> going (<see cref="AnimateAnimals"/>).</summary>
    public static GameObject Animal(Transform root, Animal kind, string clip, Vector3 at, float yaw = 0f, string? name = null)
    {
        var go = Animals.Create(root, kind, name);
        Place(go, at, yaw);
        Animate(go, ClipsFor(kind), clip);
        return go;
    }

    /// <summary>A row or flock of animals at the given spots, turned this way and that.</summary>
    public static void Flock(Transform root, Animal kind, string clip, params Vector2[] spots)
    {
        for (int i = 0; i < spots.Length; i++)
            Animal(root, kind, clip, new Vector3(spots[i].X, 0, spots[i].Y), (i * 137) % 360);
    }

    /// <summary>A puppy playing <paramref name="clip"/>; with <paramref name="barks"/> it barks every five seconds.</summary>
    public static GameObject Puppy(Transform root, string name, Vector3 at, float yaw, string clip, bool barks = false, int skin = 0)
    {
        var go = Characters.Puppy(root, skin, name);
        Place(go, at, yaw);
        Animate(go, PuppyClips, clip);
        if (barks) Barking(go);
        return go;
    }

    /// <summary>A grown dog (the neighbour's, the tied one) that stands and barks every five seconds.</summary>
    public static GameObject BarkingDog(Transform root, string name, Vector3 at, float yaw, int skin = 3)
    {
        var go = Characters.Dog(root, skin, name, withMouthItems: false);
        Place(go, at, yaw);
        Animate(go, ClipKit.StandingDog, AnimNames.Wag);
        Barking(go);
        return go;
    }

    /// <summary>Adds the bark: an audio source on the dog and <see cref="barkdelay"/> with the synthesised bark.</summary>
    public static barkdelay Barking(GameObject dog)
    {
        var src = dog.GetComponent<AudioSource>() ?? dog.AddComponent<AudioSource>();
        src.PlayOnShow = false;
        src.Volume = 1f;
        var b = dog.AddComponent<barkdelay>();
        b.bark = SoundKit.Get("bark");
        return b;
    }

    /// <summary>Pulses <paramref name="go"/> between its scale now and <paramref name="min"/> (<see cref="ChangeScale"/>).</summary>
    public static ChangeScale Pulse(GameObject go, float min, bool growing = false)
    {
        Live(go);
        var c = go.AddComponent<ChangeScale>();
        c.minscale = new Vector3(min);
        c.increase = growing;
        return c;
    }

    /// <summary>A bunch of balloons that breathes between 1.1 and 0.85.</summary>
    public static GameObject Balloons(Transform root, Vector2 at, bool growing = false)
    {
        var go = Effects.Balloons(root);
        Place(go, new Vector3(at.X, 0, at.Y), 0);
        go.Transform.LocalScale = new Vector3(1.1f);
        Pulse(go, 0.85f, growing);
        return go;
    }

    /// <summary>Turns <paramref name="go"/> about its own axes with weights x, y, z at 15°/s each (<see cref="rotate"/>).</summary>
    public static rotate Spin(GameObject go, int x, int y, int z)
    {
        Live(go);
        var r = go.AddComponent<rotate>();
        r.x = x; r.y = y; r.z = z;
        return r;
    }

    /// <summary>Turns <paramref name="go"/> about the world's vertical at 100°/s (<see cref="Rotate"/>).</summary>
    public static Rotate Turn(GameObject go)
    {
        Live(go);
        return go.AddComponent<Rotate>();
    }

    /// <summary>Swings <paramref name="go"/> about one axis (0 x, 1 y, 2 z) between the limits (<see cref="bRotatePivot"/>).</summary>
    public static bRotatePivot Swing(GameObject go, int axis, float min, float max, float speed, bool infinite = false)
    {
        Live(go);
        var s = go.AddComponent<bRotatePivot>();
        s.x = axis == 0; s.y = axis == 1; s.z = axis == 2;
        s.min = min; s.max = max; s.speed = speed; s.infinite = infinite;
        return s;
    }

    /// <summary>A yellow sunburst spinning at <paramref name="speed"/>°/s about z, its face towards −z.</summary>
    public static GameObject Sunburst(Transform root, Vector3 at, float speed)
    {
        var go = Effects.Sunburst(root);
        go.Transform.LocalPosition = at;
        go.AddComponent<ImageRotator>().MoveDirectionSpeed = speed;
        return go;
    }

    /// <summary>Keeps <paramref name="go"/> facing <paramref name="target"/> (<see cref="lookAtChecks"/>).</summary>
    public static lookAtChecks Watch(GameObject go, Transform? target)
    {
        Live(go);
        var l = go.AddComponent<lookAtChecks>();
        l.destination = target;
        return l;
    }

    // ---------------------------------------------------------------- small moving pieces

    /// <summary>An empty pivot at <paramref name="at"/>: what swings or turns hangs below or sits on it.</summary>
    public static GameObject Pivot(Transform root, string name, Vector3 at, Vector3 euler = default)
    {
        var go = new GameObject(name, root);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        return go;
    }

    /// <summary>A box on <paramref name="parent"/> at a local offset, drawn in one colour (with a lighter top).</summary>
    public static GameObject Box(Transform parent, string name, Vector3 offset, Vector3 size, Color color, Color? top = null)
    {
        var go = Scenery.Block(parent, size, color, top, name);
        go.Transform.LocalPosition = offset;
        Live(go);
        return go;
    }

    /// <summary>A load on a rope of <paramref name="rope"/> metres below a pivot at <paramref name="at"/> (crane hooks and loads, bells, lanterns).</summary>
    public static GameObject Hanging(Transform root, string name, Vector3 at, float rope, Vector3 size, Color color, bool glow = false)
    {
        var pivot = Pivot(root, name, at);
        Box(pivot.Transform, "Rope", new Vector3(0, -rope / 2, 0), new Vector3(0.06f, rope, 0.06f), Color.FromHex("#3A3A3A"));
        var load = Box(pivot.Transform, "Load", new Vector3(0, -rope - size.Y / 2, 0), size, color);
        if (glow)
        {
            var r = load.GetComponent<MeshRenderer>();
            if (r != null) r.Material = MaterialKit.Glow(color, 1f);
        }
        return pivot;
    }

    /// <summary>A firefly: a tiny glowing bead that pulses from 1 down to <paramref name="min"/>, each one out of step.</summary>
    public static GameObject Firefly(Transform root, Vector3 at, int i, float min = 0.05f)
    {
        var go = new GameObject("Firefly", root);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Get("firefly", static b => b.Sphere(Vector3.Zero, 0.075f, 5, Color.White));
        r.Material = MaterialKit.Glow(Color.FromHex("#E9FF70"), 1.5f);
        // Start each one somewhere in its pulse so the swarm twinkles rather than blinks together.
        go.Transform.LocalScale = new Vector3(1f - (i * 0.37f % 1f) * (1f - min - 0.11f));
        Pulse(go, min, growing: i % 2 == 0);
        return go;
    }

    /// <summary>A small boat at its mooring, rocking about z by ±<paramref name="angle"/>.</summary>
    public static GameObject Boat(Transform root, string name, Vector3 at, float yaw, Color hull, float angle = 5f)
    {
        var pivot = Pivot(root, name, at, new Vector3(0, yaw, 0));
        Box(pivot.Transform, "Hull", new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.6f, 4f), hull, KitColors.Wood);
        Box(pivot.Transform, "Mast", new Vector3(0, 2f, 0.3f), new Vector3(0.1f, 3f, 0.1f), KitColors.White);
        Box(pivot.Transform, "Sail", new Vector3(0, 2.1f, -0.4f), new Vector3(0.04f, 2.2f, 1.3f), KitColors.White);
        Swing(pivot, 2, -angle, angle, 5f);
        return pivot;
    }

    /// <summary>A moving thing must not be merged into its level's static batch.</summary>
    public static void Live(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list) r.IsStatic = false;
    }

    private static void Place(GameObject go, Vector3 at, float yaw)
    {
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
    }

    private static void Animate(GameObject go, IReadOnlyList<AnimationClip> clips, string clip)
    {
        var found = ClipKit.Find(clips, clip) ?? throw new ArgumentException($"No clip {clip} for {go.Name}", nameof(clip));
        ClipKit.Attach(go, clips, clip);
        go.AddComponent<AnimateAnimals>().anim = found;
    }

    private static IReadOnlyList<AnimationClip> ClipsFor(Animal kind) => kind == Content.Models.Animal.Cat ? CatClips.Value : ClipKit.Animal(kind);

    // The cat also sleeps curled up and the pups trot behind the dog: their clips under those names.
    private static readonly Lazy<AnimationClip[]> CatClips = new(() =>
    {
        var list = new List<AnimationClip>(ClipKit.Animal(Content.Models.Animal.Cat));
        list.Add(QuadClips.For(Content.Models.Animal.Cat).Sit("sleep"));
        return list.ToArray();
    });

    private static readonly Lazy<AnimationClip[]> puppyClips = new(() =>
    {
        var list = new List<AnimationClip>(ClipKit.Puppy);
        list.Add(QuadClips.Puppy.Walk(Gait.DogWalkCycle * 0.5f, Gait.DogWalkSwing, "trot"));
        return list.ToArray();
    });

    public static IReadOnlyList<AnimationClip> PuppyClips => puppyClips.Value;
}
