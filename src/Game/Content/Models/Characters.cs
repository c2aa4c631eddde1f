using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

/// <summary>
/// Characters: a root at the feet with limbs as direct children, each pivoted at its joint, so clips move limbs by
/// short paths ("ArmL", "Head/EarL") and swing them by rotating the child.
/// </summary>
public static class Characters
{
    /// <summary>
    /// Parts painted white take their colour from the material given to Part, so one mesh serves
    /// every skin. Details such as eyes, belt and shoes have their colour baked in.
    /// </summary>
    private static readonly Color W = Color.White;

    // Person: 1.8 m tall and 0.6 m wide, the size of its capsule.
    public const float PersonHeight = 1.8f, PersonWidth = 0.6f;
    /// <summary>
    /// Joint heights above the feet. They fit PersonHeight: the head and hair meshes both end 0.28
    /// above their origin, and 1.52 + 0.28 = 1.8.
    /// </summary>
    private const float Hip = 0.9f, Shoulder = 1.48f, Neck = 1.52f;

    private static Mesh PersonTorso => MeshKit.Get("person.torso", static b =>
    {
        // The origin is the hip, so the box runs from 0 up to Neck - Hip = 0.62 and meets the
        // head's joint.
        b.Box(new Vector3(0, (Neck - Hip) / 2, 0), new Vector3(0.4f, Neck - Hip, 0.26f), W);
        b.Box(new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.06f, 0.28f), Color.FromHex("#3A3A3A")); // belt
    });

    private static Mesh PersonHead => MeshKit.Get("person.head", static b =>
    {
        b.Cylinder(Vector3.Zero, 0.06f, 0.06f, 0.05f, 6, W, caps: false);
        b.Ellipsoid(new Vector3(0, 0.14f, 0), new Vector3(0.13f, 0.14f, 0.13f), 8, W);
        b.Box(new Vector3(-0.045f, 0.16f, 0.125f), new Vector3(0.03f, 0.04f, 0.02f), KitColors.Eye);
        b.Box(new Vector3(0.045f, 0.16f, 0.125f), new Vector3(0.03f, 0.04f, 0.02f), KitColors.Eye);
        b.Box(new Vector3(0, 0.09f, 0.125f), new Vector3(0.06f, 0.015f, 0.02f), Color.FromHex("#B0555A"));
    });

    private static Mesh PersonHair => MeshKit.Get("person.hair", static b =>
    {
        b.Ellipsoid(new Vector3(0, 0.2f, -0.015f), new Vector3(0.14f, 0.08f, 0.14f), 8, W);
        b.Box(new Vector3(0, 0.15f, -0.1f), new Vector3(0.26f, 0.14f, 0.06f), W);
    });

    /// <summary>
    /// The arm hangs 0.54 down from the shoulder. Placed at x 0.25 with a width of 0.1, its outer
    /// side is at 0.3, which gives the full PersonWidth of 0.6.
    /// </summary>
    private static Mesh PersonArm => MeshKit.Get("person.arm", static b =>
        b.Box(new Vector3(0, -0.27f, 0), new Vector3(0.1f, 0.54f, 0.12f), W));

    private static Mesh PersonHand => MeshKit.Get("person.hand", static b => b.Sphere(Vector3.Zero, 0.05f, 6, W));

    private static Mesh PersonLeg => MeshKit.Get("person.leg", static b =>
    {
        // The leg ends at -0.82 and the shoe fills -0.82 to -0.9, so the sole is exactly Hip below
        // the joint and stands on the root's level. Changing Hip moves both.
        b.Box(new Vector3(0, -Hip / 2 + 0.04f, 0), new Vector3(0.16f, Hip - 0.08f, 0.18f), W);
        b.Box(new Vector3(0, -Hip + 0.04f, 0.03f), new Vector3(0.17f, 0.08f, 0.26f), Color.FromHex("#303036")); // shoe
    });

    /// <summary>The hidden puppy a person carries in the arms.</summary>
    public const string CarriedPupName = "CarriedPup";

    /// <summary>The coat of the carried puppy: a puppy a walker picks up wears it, or another dog appears in the arms.</summary>
    public const int CarriedPupSkin = 0;

    /// <summary>The hidden things a dog built with its mouth items carries in its mouth.</summary>
    public sealed record DogMouth(GameObject Bone, GameObject Ball, GameObject Toy, GameObject Pup);

    /// <summary>The mouth items of a dog built with them (<see cref="Dog"/>).</summary>
    public static DogMouth MouthOf(GameObject dog)
    {
        var mouth = dog.Transform.Find("Head/Mouth") ?? throw new InvalidOperationException($"{dog.Name} has no mouth");
        GameObject Item(string name) => mouth.Find(name)?.GameObject ?? throw new InvalidOperationException($"{dog.Name} carries no {name}");
        return new DogMouth(Item("Bone"), Item("Ball"), Item("Toy"), Item("Pup"));
    }

    /// <summary>The carried puppy of a person built with one (<see cref="Person"/>).</summary>
    public static GameObject CarriedPupOf(GameObject person) =>
        person.Transform.Find(CarriedPupName)?.GameObject ?? throw new InvalidOperationException($"{person.Name} has no {CarriedPupName} to carry");

    /// <summary>A person in one of <see cref="Skins.People"/>: Body, Head (with Hair), ArmL/ArmR (with hands), LegL/LegR.</summary>
    public static GameObject Person(Transform? parent, int skin = 0, string name = "Person", bool withCarriedPup = true)
    {
        var s = Skins.People[(int)((uint)skin % (uint)Skins.People.Length)];
        var shirt = Skins.Mat(s, "shirt", s.Shirt);
        var trousers = Skins.Mat(s, "trousers", s.Trousers);
        var skinMat = Skins.Mat(s, "skin", s.Skin);
        var root = Node(name, parent);
        Part("Body", root.Transform, PersonTorso, shirt, new Vector3(0, Hip, 0), shadow: 0.35f);
        var head = Part("Head", root.Transform, PersonHead, skinMat, new Vector3(0, Neck, 0));
        Part("Hair", head.Transform, PersonHair, Skins.Mat(s, "hair", s.Hair));
        foreach (var (n, x) in new[] { ("ArmL", -0.25f), ("ArmR", 0.25f) })
        {
            var arm = Part(n, root.Transform, PersonArm, shirt, new Vector3(x, Shoulder, 0));
            Part("Hand", arm.Transform, PersonHand, skinMat, new Vector3(0, -0.58f, 0));
        }
        Part("LegL", root.Transform, PersonLeg, trousers, new Vector3(-0.1f, Hip, 0));
        Part("LegR", root.Transform, PersonLeg, trousers, new Vector3(0.1f, Hip, 0));
        if (withCarriedPup)
        {
            var pup = Puppy(root.Transform, CarriedPupSkin, CarriedPupName);
            pup.Transform.LocalPosition = new Vector3(0, 1.05f, 0.28f);
            pup.SetBlobShadows(false);
            pup.SetActive(false);
        }
        return root;
    }

    /// <summary>Arms forward and legs bent: the pose of a rider on a seat (bike, jetski).</summary>
    public static void PoseSeated(GameObject person)
    {
        // Needs a model with the limb names Person gives; a missing one throws here. Angles are
        // set, not added, so repeated calls give the same pose. The root does not move: the hips
        // stay 0.9 above it, which the caller must allow for when placing the rider on a seat.
        person.Transform.Find("ArmL")!.LocalEulerAngles = new Vector3(-70, 0, 0);
        person.Transform.Find("ArmR")!.LocalEulerAngles = new Vector3(-70, 0, 0);
        person.Transform.Find("LegL")!.LocalEulerAngles = new Vector3(-80, 0, 0);
        person.Transform.Find("LegR")!.LocalEulerAngles = new Vector3(-80, 0, 0);
    }

    /// <summary>Seated on a bench or a wall whose seat is <paramref name="drop"/> lower than a standing person's hips.</summary>
    public static void PoseSeatedOn(GameObject person, float drop)
    {
        PoseSeated(person);
        foreach (var part in new[] { "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            person.Transform.Find(part)!.LocalPosition += new Vector3(0, -drop, 0);
    }

    /// <summary>Arms straight up, as someone hanging from a zipline trolley.</summary>
    public static void PoseHanging(GameObject person)
    {
        // Half a turn about X points the arms up, putting the hands about 2.05 above the root, and
        // the opposite Z angles mirror the tilt. The legs are left alone, so an earlier seated
        // pose would still show in them.
        person.Transform.Find("ArmL")!.LocalEulerAngles = new Vector3(180, 0, 10);
        person.Transform.Find("ArmR")!.LocalEulerAngles = new Vector3(180, 0, -10);
    }

    // Dog: the body box is exactly 0.35 wide, 0.45 tall and 0.9 long.
    public static readonly Vector3 DogBodySize = new(0.35f, 0.45f, 0.9f);
    private const float DogLeg = 0.3f;

    /// <summary>
    /// Uses DogBodySize directly, so the mesh and the heights worked out in Dog change together.
    /// </summary>
    private static Mesh DogBody => MeshKit.Get("dog.body", static b => b.Box(Vector3.Zero, DogBodySize, W));

    private static Mesh DogHead => MeshKit.Get("dog.head", static b =>
    {
        b.Box(new Vector3(0, 0.08f, 0.1f), new Vector3(0.3f, 0.28f, 0.3f), W);
        // The muzzle starts at z 0.22, inside the head box that ends at 0.25, so they join without
        // a gap. Nose and eyes are thin boxes set just proud of the faces behind them.
        b.Box(new Vector3(0, 0.01f, 0.3f), new Vector3(0.18f, 0.14f, 0.16f), W);               // muzzle
        b.Box(new Vector3(0, 0.06f, 0.385f), new Vector3(0.08f, 0.06f, 0.02f), KitColors.Eye); // nose
        b.Box(new Vector3(-0.08f, 0.14f, 0.255f), new Vector3(0.05f, 0.05f, 0.02f), KitColors.Eye);
        b.Box(new Vector3(0.08f, 0.14f, 0.255f), new Vector3(0.05f, 0.05f, 0.02f), KitColors.Eye);
    });

    private static Mesh DogEar => MeshKit.Get("dog.ear", static b => b.Box(new Vector3(0, -0.06f, 0), new Vector3(0.07f, 0.16f, 0.1f), W));
    /// <summary>
    /// The tail runs back from its origin, so turning the part wags it from the root.
    /// </summary>
    private static Mesh DogTail => MeshKit.Get("dog.tail", static b => b.Box(new Vector3(0, 0, -0.15f), new Vector3(0.07f, 0.07f, 0.3f), W));
    private static Mesh DogLegMesh => MeshKit.Get("dog.leg", static b =>
    {
        b.Box(new Vector3(0, -DogLeg / 2, 0), new Vector3(0.1f, DogLeg, 0.1f), W);
        // The paw's underside is at -DogLeg, level with the leg's end, and it reaches further
        // forward than back.
        b.Box(new Vector3(0, -DogLeg + 0.02f, 0.02f), new Vector3(0.11f, 0.04f, 0.14f), W);
    });

    private static Mesh BoneMesh => MeshKit.Get("item.bone", static b =>
    {
        b.Box(Vector3.Zero, new Vector3(0.06f, 0.05f, 0.26f), KitColors.Bone);
        foreach (var z in new[] { -0.13f, 0.13f })
            foreach (var x in new[] { -0.035f, 0.035f })
                b.Sphere(new Vector3(x, 0, z), 0.04f, 6, KitColors.Bone);
    });

    /// <summary>
    /// The ball's colour is baked in, so the key has to vary with it. The lambda captures c and
    /// therefore cannot be static like the others.
    /// </summary>
    private static Mesh BallMesh(Color c) => MeshKit.Get("item.ball" + C(c), b => b.Sphere(Vector3.Zero, 0.15f, 10, c));

    private static Mesh DuckToyMesh => MeshKit.Get("item.duck", static b =>
    {
        var y = Color.FromHex("#FFD60A");
        // The duck's underside is at y 0, so it stands on its origin, whereas the bone and ball
        // are centred on theirs.
        b.Ellipsoid(new Vector3(0, 0.06f, 0), new Vector3(0.09f, 0.06f, 0.12f), 8, y);
        b.Sphere(new Vector3(0, 0.15f, 0.07f), 0.055f, 8, y);
        b.Box(new Vector3(0, 0.14f, 0.13f), new Vector3(0.05f, 0.02f, 0.05f), Color.FromHex("#FF8C1A"));
    });

    public static GameObject Bone(Transform? parent, string name = "Bone") => Part(name, parent, BoneMesh, shadow: 0.15f);
    /// <summary>
    /// A ball resting on the ground must be placed 0.15 up, its radius, as the origin is its
    /// centre.
    /// </summary>
    public static GameObject Ball(Transform? parent, string name = "Ball", Color? color = null) => Part(name, parent, BallMesh(color ?? Color.FromHex("#E63946")), shadow: 0.15f);
    public static GameObject SqueakyDuck(Transform? parent, string name = "Toy") => Part(name, parent, DuckToyMesh, shadow: 0.12f);

    /// <summary>
    /// A dog in one of <see cref="Skins.Dogs"/>: Body, Head (EarL, EarR, Mouth), Tail, LegFL/LegFR/LegBL/LegBR.
    /// Under Mouth hang the carried items Bone, Ball, Toy and Pup, all hidden.
    /// </summary>
    public static GameObject Dog(Transform? parent, int skin = 0, string name = "Dog", bool withMouthItems = true)
    {
        // Wraps any int into the list, as in Person. The order of Skins.Dogs matters: RivalDog
        // takes entries 3 to 5 as its three rivals.
        var s = Skins.Dogs[(int)((uint)skin % (uint)Skins.Dogs.Length)];
        var coat = Skins.Mat(s, "coat", s.Coat);
        var patch = Skins.Mat(s, "patch", s.Patch);
        // The centre of the body when its underside rests on the legs: 0.3 + 0.225 = 0.525.
        float bodyY = DogLeg + DogBodySize.Y / 2;
        var root = Node(name, parent);
        Part("Body", root.Transform, DogBody, coat, new Vector3(0, bodyY, 0), shadow: 0.45f);
        // The joint is 0.05 inside the body's front face, so the neck stays covered as the head
        // turns.
        var head = Part("Head", root.Transform, DogHead, coat, new Vector3(0, bodyY + 0.18f, DogBodySize.Z / 2 - 0.05f));
        Part("EarL", head.Transform, DogEar, patch, new Vector3(-0.16f, 0.2f, 0.06f), new Vector3(0, 0, 15));
        Part("EarR", head.Transform, DogEar, patch, new Vector3(0.16f, 0.2f, 0.06f), new Vector3(0, 0, -15));
        // An empty node just beyond the nose, whose front is at z 0.395. Being under Head, it
        // carries whatever is held along with each nod.
        var mouth = Node("Mouth", head.Transform, new Vector3(0, -0.04f, 0.42f));
        Part("Tail", root.Transform, DogTail, patch, new Vector3(0, bodyY + 0.15f, -DogBodySize.Z / 2), new Vector3(-40, 0, 0));
        AddLegs(root.Transform, DogLegMesh, coat, DogLeg, 0.11f, 0.34f);
        if (withMouthItems)
        {
            // A quarter turn about Y lays the bone, which is long in Z, across the mouth.
            Hidden(Bone(mouth.Transform, "Bone"), new Vector3(0, 0, 0), new Vector3(0, 90, 0));
            Hidden(Ball(mouth.Transform, "Ball"), Vector3.Zero, default);
            Hidden(SqueakyDuck(mouth.Transform, "Toy"), new Vector3(0, -0.08f, 0.02f), default);
            // A puppy's origin is at its feet and its body centre 0.245 higher, so dropping it by
            // 0.3 hangs the body at mouth level. Puppy adds no carried items of its own, so the
            // nesting ends here.
            Hidden(Puppy(mouth.Transform, 0, "Pup"), new Vector3(0, -0.3f, -0.05f), default);
        }
        return root;
    }

    /// <summary>
    /// Places a carried item under its holder and switches it off, ready to be shown by SetActive.
    /// Position and angles are relative to the parent the item was made with.
    /// </summary>
    private static void Hidden(GameObject go, Vector3 pos, Vector3 euler)
    {
        go.Transform.LocalPosition = pos;
        // A zero rotation counts as not given and leaves the item's own rotation untouched.
        if (euler != default) go.Transform.LocalEulerAngles = euler;
        go.SetBlobShadows(false);
        go.SetActive(false);
    }

    /// <summary>
    /// Places one leg mesh at four mirrored spots. legTop must equal the mesh's length, or the feet
    /// hang above or sink below the root's level. Shared by Dog and Puppy, which pass half the
    /// spacing in x and z.
    /// </summary>
    private static void AddLegs(Transform root, Mesh leg, Material mat, float legTop, float x, float z)
    {
        Part("LegFL", root, leg, mat, new Vector3(-x, legTop, z));
        Part("LegFR", root, leg, mat, new Vector3(x, legTop, z));
        Part("LegBL", root, leg, mat, new Vector3(-x, legTop, -z));
        Part("LegBR", root, leg, mat, new Vector3(x, legTop, -z));
    }

    /// <summary>A rival of the park races: the dog body in the rival's coat (0 Patch, 1 Rusty, 2 Snowy).</summary>
    public static GameObject RivalDog(Transform? parent, int rival, string? name = null) =>
        Dog(parent, 3 + Math.Clamp(rival, 0, 2), name ?? Skins.Dogs[3 + Math.Clamp(rival, 0, 2)].Name, withMouthItems: false);

    // Puppy: the body box is exactly 0.2 wide, 0.25 tall and 0.4 long.
    public static readonly Vector3 PuppyBodySize = new(0.2f, 0.25f, 0.4f);
    /// <summary>
    /// Sets both the leg mesh's length and the body's height, so the feet stay on the ground if it
    /// changes: 0.12 + 0.125 = 0.245 for the body's centre.
    /// </summary>
    private const float PupLeg = 0.12f;

    private static Mesh PupBody => MeshKit.Get("pup.body", static b => b.Box(Vector3.Zero, PuppyBodySize, W));
    private static Mesh PupHead => MeshKit.Get("pup.head", static b =>
    {
        // As on the dog, the muzzle box starts inside the head box, which ends at z 0.15, and the
        // eyes stand just in front of that face.
        b.Box(new Vector3(0, 0.05f, 0.06f), new Vector3(0.2f, 0.18f, 0.18f), W);
        b.Box(new Vector3(0, 0.0f, 0.17f), new Vector3(0.1f, 0.08f, 0.08f), W);
        b.Box(new Vector3(0, 0.03f, 0.215f), new Vector3(0.04f, 0.03f, 0.01f), KitColors.Eye);
        b.Box(new Vector3(-0.05f, 0.09f, 0.155f), new Vector3(0.035f, 0.035f, 0.01f), KitColors.Eye);
        b.Box(new Vector3(0.05f, 0.09f, 0.155f), new Vector3(0.035f, 0.035f, 0.01f), KitColors.Eye);
    });
    private static Mesh PupEar => MeshKit.Get("pup.ear", static b => b.Box(new Vector3(0, -0.04f, 0), new Vector3(0.05f, 0.1f, 0.06f), W));
    private static Mesh PupTail => MeshKit.Get("pup.tail", static b => b.Box(new Vector3(0, 0, -0.06f), new Vector3(0.04f, 0.04f, 0.12f), W));
    private static Mesh PupLegMesh => MeshKit.Get("pup.leg", static b => b.Box(new Vector3(0, -PupLeg / 2, 0), new Vector3(0.06f, PupLeg, 0.06f), W));

    /// <summary>A puppy: Body, Head (EarL, EarR), Tail, four legs; the coat follows <see cref="Skins.Dogs"/>.</summary>
    public static GameObject Puppy(Transform? parent, int skin = 0, string name = "Puppy")
    {
        // Same wrapping as in Dog, so the same number gives a puppy the coat of the matching dog.
        var s = Skins.Dogs[(int)((uint)skin % (uint)Skins.Dogs.Length)];
        var coat = Skins.Mat(s, "coat", s.Coat);
        var patch = Skins.Mat(s, "patch", s.Patch);
        float bodyY = PupLeg + PuppyBodySize.Y / 2;
        var root = Node(name, parent);
        Part("Body", root.Transform, PupBody, coat, new Vector3(0, bodyY, 0), shadow: 0.22f);
        var head = Part("Head", root.Transform, PupHead, coat, new Vector3(0, bodyY + 0.1f, PuppyBodySize.Z / 2 - 0.02f));
        Part("EarL", head.Transform, PupEar, patch, new Vector3(-0.11f, 0.12f, 0.04f), new Vector3(0, 0, 20));
        Part("EarR", head.Transform, PupEar, patch, new Vector3(0.11f, 0.12f, 0.04f), new Vector3(0, 0, -20));
        Part("Tail", root.Transform, PupTail, patch, new Vector3(0, bodyY + 0.08f, -PuppyBodySize.Z / 2), new Vector3(-45, 0, 0));
        // At x 0.06 the 0.06 wide legs reach 0.09, staying under the body's half-width of 0.1.
        AddLegs(root.Transform, PupLegMesh, coat, PupLeg, 0.06f, 0.14f);
        return root;
    }

    /// <summary>Turns off the blob shadow of every renderer below (items held by someone share their holder's shadow).</summary>
    internal static void SetBlobShadows(this GameObject go, bool on)
    {
        var list = new List<MeshRenderer>();
        // Inactive children are included so that hidden parts are changed too, and callers may
        // hide the object before or after this call. Passing true switches the shadow on for every
        // renderer found, not just those that had one before.
        go.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list) r.CastsBlobShadow = on;
    }
}
