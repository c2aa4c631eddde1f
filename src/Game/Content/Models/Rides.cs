using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

/// <summary>Funfair rides, park lights, the zipline rig and its hazards. Moving parts are named children.</summary>
public static class Rides
{
    private static readonly Color[] Bright = [Color.FromHex("#E63946"), Color.FromHex("#FFD23F"), Color.FromHex("#4EA8DE"), Color.FromHex("#90BE6D"), Color.FromHex("#CDB4DB"), Color.FromHex("#F4A261")];

    /// <summary>Ferris wheel Ø<paramref name="diameter"/>: legs from the ground to the hub at the root, and a Rim child with eight gondolas.</summary>
    public static FerrisWheel FerrisWheel(Transform? parent, float diameter = 22, string name = "FerrisWheel")
    {
        float r = diameter / 2;
        var root = Scenery(name, parent, MeshKit.Get("ferris.legs" + F(diameter), b =>
        {
            foreach (var z in new[] { -1.2f, 1.2f })
            {
                b.Beam(new Vector3(-r * 0.6f, -r - 1f, z), new Vector3(0, 0, z), 0.4f, KitColors.White);
                b.Beam(new Vector3(r * 0.6f, -r - 1f, z), new Vector3(0, 0, z), 0.4f, KitColors.White);
            }
            b.CylinderZ(Vector3.Zero, 0.5f, 2.8f, 8, KitColors.Metal);
        }));
        var rim = Node("Rim", root.Transform);
        Render(rim, MeshKit.Get("ferris.rim" + F(diameter), b =>
        {
            const int spokes = 16;
            for (int i = 0; i < spokes; i++)
            {
                float a0 = MathF.Tau * i / spokes, a1 = MathF.Tau * (i + 1) / spokes;
                var p0 = new Vector3(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0); var p1 = new Vector3(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0);
                b.Beam(p0, p1, 0.3f, Bright[i % 2 == 0 ? 0 : 1]);
                if (i % 2 == 0) b.Beam(Vector3.Zero, p0, 0.15f, KitColors.White);
            }
            for (int i = 0; i < 8; i++)
            {
                float a = MathF.Tau * i / 8;
                var p = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r - 1.3f, 0);
                b.Box(p, new Vector3(1.6f, 1.4f, 1.4f), Bright[i % Bright.Length], KitColors.White);
            }
        }));
        return new FerrisWheel(root, rim);
    }

    /// <summary>Whirl ride: a Disc child (Ø8) with six cups, to spin, on a static base at the root.</summary>
    public static WhirlRide WhirlRide(Transform? parent, string name = "WhirlRide")
    {
        var root = Scenery(name, parent, MeshKit.Get("whirl.base", static b => b.Cylinder(new Vector3(0, -0.3f, 0), 4.3f, 4.3f, 0.3f, 16, KitColors.Stone)));
        var disc = Node("Disc", root.Transform);
        Render(disc, MeshKit.Get("whirl.disc", static b =>
        {
            b.Cylinder(Vector3.Zero, 4f, 4f, 0.2f, 16, Color.FromHex("#7B2CBF"));
            for (int i = 0; i < 6; i++)
            {
                float a = MathF.Tau * i / 6;
                var p = new Vector3(MathF.Sin(a) * 2.7f, 0.2f, MathF.Cos(a) * 2.7f);
                b.Cylinder(p, 0.7f, 0.9f, 1f, 10, Bright[i]);
            }
            b.Cylinder(new Vector3(0, 0.2f, 0), 0.4f, 0.2f, 2.5f, 8, KitColors.Metal);
        }));
        return new WhirlRide(root, disc);
    }


    /// <summary>Swing ship: an A-frame on the ground below the root, and a Pivot child at the root holding the Boat (3×2×10) 5 m down.</summary>
    public static SwingShip SwingShip(Transform? parent, float pivotHeight = 6, string name = "SwingShip")
    {
        var root = Scenery(name, parent, MeshKit.Get("swing.frame" + F(pivotHeight), b =>
        {
            foreach (var x in new[] { -2.2f, 2.2f })
            {
                b.Beam(new Vector3(x, -pivotHeight, -3f), new Vector3(x, 0.3f, 0), 0.35f, KitColors.Metal);
                b.Beam(new Vector3(x, -pivotHeight, 3f), new Vector3(x, 0.3f, 0), 0.35f, KitColors.Metal);
            }
            b.CylinderX(Vector3.Zero, 0.25f, 4.6f, 8, KitColors.Metal);
        }));
        var pivot = Node("Pivot", root.Transform);
        Part("Boat", pivot.Transform, MeshKit.Get("swing.boat", static b =>
        {
            Span<Vector2> hull = [new(-5f, 1f), new(5f, 1f), new(3.5f, -1f), new(-3.5f, -1f)];
            b.ExtrudeX(hull, -1.5f, 1.5f, Color.FromHex("#D62828"), Color.FromHex("#F4D35E"));
            b.Beam(new Vector3(-1.4f, 1f, 0), new Vector3(-0.2f, 4.5f, 0), 0.15f, KitColors.Metal);
            b.Beam(new Vector3(1.4f, 1f, 0), new Vector3(0.2f, 4.5f, 0), 0.15f, KitColors.Metal);
        }), pos: new Vector3(0, -5f, 0));
        return new SwingShip(root, pivot);
    }

    /// <summary>A prize wheel facing −z on a stand: the Wheel child (12 coloured slices) spins about z.</summary>
    public static PrizeWheel PrizeWheel(Transform? parent, string name = "PrizeWheel")
    {
        var root = Scenery(name, parent, MeshKit.Get("prize.stand", static b => b.Box(new Vector3(0, 1f, 0.15f), new Vector3(0.3f, 2f, 0.2f), KitColors.DarkWood)));
        var wheel = Part("Wheel", root.Transform, MeshKit.Get("prize.wheel", static b =>
        {
            const int n = 12;
            for (int i = 0; i < n; i++)
            {
                float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
                b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0), new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0), Bright[i % Bright.Length]);
                b.Triangle(new Vector3(0, 0, 0.02f), new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0.02f), new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0.02f), KitColors.White);
            }
        }), pos: new Vector3(0, 2f, 0));
        return new PrizeWheel(root, wheel);
    }

    /// <summary>A disco ball (mirror facets) to spin on its root.</summary>
    public static GameObject DiscoBall(Transform? parent, string name = "DiscoBall") =>
        Part(name, parent, MeshKit.Get("disco", static b => b.Sphere(Vector3.Zero, 0.7f, 10, Color.White)),
            MaterialKit.Get("disco", static () => new Material("disco", Color.FromHex("#DDE6F0")) { Emission = Color.FromHex("#5A6B88") }));

    /// <summary>A neon ring (standing, facing −z) that glows in <paramref name="color"/>.</summary>
    public static GameObject NeonRing(Transform? parent, Color color, string name = "NeonRing")
    {
        var go = Node(name, parent);
        Part("Ring", go.Transform, MeshKit.Get("neon.ring", static b => b.Push(Vector3.Zero, new Vector3(90, 0, 0)).Ring(Vector3.Zero, 1.3f, 1.5f, 0.15f, 18, Color.White).Pop()),
            MaterialKit.Glow(color, 1.4f));
        return go;
    }

    /// <summary>A neon sign board with a glowing paw, for the park entrance; pivot at the root (top centre).</summary>
    public static GameObject NeonSign(Transform? parent, string name = "NeonSign")
    {
        var root = Node(name, parent);
        Part("Board", root.Transform, MeshKit.Get("neon.board", static b => b.Box(new Vector3(0, -0.8f, 0), new Vector3(5f, 1.4f, 0.2f), Color.FromHex("#22223B"))));
        Part("Glow", root.Transform, MeshKit.Get("neon.paw", static b =>
        {
            b.Box(new Vector3(0, -0.8f, -0.11f), new Vector3(4.6f, 0.08f, 0.02f), Color.White);
            b.Sphere(new Vector3(0, -0.95f, -0.12f), 0.28f, 6, Color.White);
            for (int i = 0; i < 4; i++) b.Sphere(new Vector3(-0.36f + i * 0.24f, -0.6f + (i is 1 or 2 ? 0.08f : 0), -0.12f), 0.1f, 4, Color.White);
        }), MaterialKit.Glow(Color.FromHex("#FF5DA2"), 1.4f));
        return root;
    }

    /// <summary>A spotlight tower standing on its root; Head (8 m up) aims, with a Beam cone child along +z.</summary>
    public static SpotlightTower SpotlightTower(Transform? parent, string name = "SpotlightTower")
    {
        var root = Scenery(name, parent, MeshKit.Get("spot.tower", static b =>
        {
            b.Cylinder(Vector3.Zero, 0.25f, 0.18f, 8f, 6, Color.FromHex("#3B3F46"));
            b.Box(new Vector3(0, 7.8f, 0), new Vector3(1.2f, 0.2f, 1.2f), Color.FromHex("#3B3F46"));
        }));
        var head = Part("Head", root.Transform, MeshKit.Get("spot.head", static b => b.CylinderZ(Vector3.Zero, 0.35f, 0.7f, 8, Color.FromHex("#2B2D33"))), pos: new Vector3(0, 8.3f, 0));
        Part("Beam", head.Transform, MeshKit.Get("spot.beam", static b => b.Cylinder(Vector3.Zero, 0.3f, 2.5f, 12f, 10, Color.White, caps: false)),
            MaterialKit.Ghost(KitColors.Lamp, 0.18f), new Vector3(0, 0, 0.35f), new Vector3(90, 0, 0));
        return new SpotlightTower(root, head);
    }

    /// <summary>A lifeguard tower on stilts, standing on its root.</summary>
    public static GameObject LifeguardTower(Transform? parent, string name = "LifeguardTower") => Scenery(name, parent, MeshKit.Get("lifeguard", static b =>
    {
        foreach (var x in new[] { -1f, 1f }) foreach (var z in new[] { -1f, 1f }) b.Beam(new Vector3(x * 1.1f, 0, z * 1.1f), new Vector3(x * 0.9f, 2.5f, z * 0.9f), 0.15f, KitColors.White);
        b.Box(new Vector3(0, 2.6f, 0), new Vector3(2.2f, 0.2f, 2.2f), KitColors.Wood);
        b.Box(new Vector3(0, 3.3f, 0.6f), new Vector3(2f, 1.2f, 1f), Color.FromHex("#E63946"), KitColors.White);
        b.Ramp(new Vector3(0, 0, -3.2f), 0.8f, 2.5f, 2.1f, KitColors.Wood);
    }));

    // ----- zipline -----

    /// <summary>A zipline: a cable Ø0.05 from <paramref name="a"/> to <paramref name="b"/> (root space) and a pylon under each end.</summary>
    public static GameObject ZiplineRig(Transform? parent, Vector3 a, Vector3 b, float groundA, float groundB, string name = "Zipline")
    {
        var root = Scenery(name, parent, MeshKit.Get("cable" + F(a) + F(b), mb => mb.Beam(a, b, 0.05f, Color.FromHex("#3B3F46"))));
        var pa = Scenery.Pylon(root.Transform, a.Y - groundA, "PylonA"); pa.Transform.LocalPosition = new Vector3(a.X, groundA, a.Z);
        var pb = Scenery.Pylon(root.Transform, b.Y - groundB, "PylonB"); pb.Transform.LocalPosition = new Vector3(b.X, groundB, b.Z);
        return root;
    }

    /// <summary>
    /// The rider on the cable: root at the cable with the Trolley, and Body 1.3 m below it holding the hanging Rider,
    /// so the lean poses (Body shifted in x) and the fall (Body dropped) move the person too.
    /// </summary>
    public static GameObject ZipRider(Transform? parent, int skin = 0, string name = "ZipRider")
    {
        var root = Node(name, parent);
        Part("Trolley", root.Transform, MeshKit.Get("zip.trolley", static b =>
        {
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.14f, 0.22f, 0.4f), Color.FromHex("#FFD23F"));
            b.CylinderX(new Vector3(0, 0.1f, -0.12f), 0.06f, 0.16f, 6, KitColors.Metal);
            b.CylinderX(new Vector3(0, 0.1f, 0.12f), 0.06f, 0.16f, 6, KitColors.Metal);
            b.Beam(new Vector3(0, -0.05f, 0), new Vector3(0, -0.55f, 0), 0.04f, KitColors.Rubber);
            b.Box(new Vector3(0, -0.58f, 0), new Vector3(0.6f, 0.05f, 0.05f), KitColors.Rubber);
        }));
        var body = Node("Body", root.Transform, new Vector3(0, -1.3f, 0));
        var rider = Characters.Person(body.Transform, skin, "Rider", withCarriedPup: false);
        rider.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
        Characters.PoseHanging(rider);
        // only the torso keeps its shadow: one blob under the rider, not one per limb
        rider.SetBlobShadows(false);
        rider.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        return root;
    }

    /// <summary>A branch hurdle 1.2×0.4×0.4 centred on its root, with a few leaves and a warning triangle on top.</summary>
    public static GameObject Branch(Transform? parent, string name = "Branch")
    {
        var root = Scenery(name, parent, MeshKit.Get("branch", static b =>
        {
            b.Box(Vector3.Zero, new Vector3(1.2f, 0.4f, 0.4f), Palettes.Day.Trunk);
            b.Sphere(new Vector3(-0.4f, 0.25f, 0), 0.3f, 5, Palettes.Day.Crown);
            b.Sphere(new Vector3(0.3f, 0.2f, 0.1f), 0.25f, 5, MeshBuilder.Shade(Palettes.Day.Crown, 1.1f));
        }));
        Signs.WarningSign(root.Transform, new Vector3(0.3f, 0.62f, 0), 0.5f, isStatic: true);
        return root;
    }

    /// <summary>A rock pillar Ø3 rising <paramref name="height"/> from its root.</summary>
    public static GameObject RockPillar(Transform? parent, float height, string name = "RockPillar") => Scenery(name, parent, MeshKit.Get("pillar" + F(height), b =>
    {
        b.Cylinder(Vector3.Zero, 1.6f, 1.2f, height, 7, KitColors.Stone);
        b.Cone(new Vector3(0, height, 0), 1.2f, 0.8f, 7, MeshBuilder.Shade(KitColors.Stone, 1.1f));
    }));

    /// <summary>
    /// The swinging log: a gantry with posts 4 m either side of the root's x (posts down to <paramref name="postHeight"/> below),
    /// and a Pivot child at the root holding the Log (0.6×4.5×0.6) hanging below it.
    /// </summary>
    public static SwingingLog SwingingLog(Transform? parent, float postHeight, string name = "SwingingLog")
    {
        var root = Scenery(name, parent, MeshKit.Get("gantry" + F(postHeight), b =>
        {
            foreach (var x in new[] { -4f, 4f }) b.Box(new Vector3(x, -postHeight / 2 + 0.3f, 0), new Vector3(0.4f, postHeight + 0.6f, 0.4f), KitColors.DarkWood);
            b.Box(new Vector3(0, 0.45f, 0), new Vector3(8.4f, 0.3f, 0.4f), KitColors.DarkWood);
        }));
        var pivot = Node("Pivot", root.Transform);
        var log = Part("Log", pivot.Transform, MeshKit.Get("log", static b =>
        {
            b.Beam(new Vector3(0, 0, 0), new Vector3(0, -1.5f, 0), 0.05f, Color.FromHex("#3B3F46"));
            b.Box(new Vector3(0, -3.75f, 0), new Vector3(0.6f, 4.5f, 0.6f), KitColors.Wood, Color.FromHex("#D9B98C"));
        }));
        // a warning triangle on either face of the log, swinging with it
        Signs.WarningSign(log.Transform, new Vector3(0, -3.2f, 0.33f), 0.55f);
        Signs.WarningSign(log.Transform, new Vector3(0, -3.2f, -0.33f), 0.55f, 180f);
        return new SwingingLog(root, pivot, log);
    }
}
