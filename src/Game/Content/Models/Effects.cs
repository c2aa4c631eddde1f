using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

/// <summary>Fire-fighting props, the goal beacon, arrows and other game markers.</summary>
public static class Effects
{
    /// <summary>Fire: three flame cones (#FF7A1A, #FFD23F) on its root and a warm point light; each flame is a child to flicker.</summary>
    public static GameObject Fire(Transform? parent, float scale = 1f, string name = "Fire")
    {
        var root = Node(name, parent);
        var outer = MeshKit.Get("flame.outer", static b => b.Cone(Vector3.Zero, 0.45f, 1.4f, 6, KitColors.Flame));
        var inner = MeshKit.Get("flame.inner", static b => b.Cone(Vector3.Zero, 0.25f, 0.9f, 6, KitColors.FlameCore));
        var glowOuter = MaterialKit.Get("flame.outer", static () => new Material("flame", Color.White) { Emission = KitColors.Flame * 0.9f, Unlit = true });
        var glowInner = MaterialKit.Get("flame.inner", static () => new Material("flame core", Color.White) { Emission = KitColors.FlameCore, Unlit = true });
        Part("Flame0", root.Transform, outer, glowOuter, new Vector3(0, 0, 0) * scale).Transform.LocalScale = new Vector3(scale);
        Part("Flame1", root.Transform, outer, glowOuter, new Vector3(-0.35f, 0, 0.15f) * scale, new Vector3(0, 0, 12)).Transform.LocalScale = new Vector3(scale * 0.75f);
        Part("Flame2", root.Transform, inner, glowInner, new Vector3(0.3f, 0, -0.1f) * scale, new Vector3(0, 0, -10)).Transform.LocalScale = new Vector3(scale * 0.9f);
        var light = Node("Light", root.Transform, new Vector3(0, 1.2f * scale, 0)).AddComponent<PointLight>();
        light.Color = KitColors.Flame; light.Range = 8f * scale; light.Intensity = 1.4f;
        return root;
    }

    /// <summary>Smoke: four grey spheres rising above the root (Puff0…Puff3).</summary>
    public static GameObject Smoke(Transform? parent, float scale = 1f, string name = "Smoke")
    {
        var root = Node(name, parent);
        var mesh = MeshKit.Get("smoke.puff", static b => b.Sphere(Vector3.Zero, 0.5f, 6, Color.White));
        var mat = MaterialKit.Get("smoke", static () => new Material("smoke", KitColors.Smoke.WithAlpha(0.7f)));
        for (int i = 0; i < 4; i++)
        {
            var puff = Part("Puff" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform, mesh, mat,
                new Vector3((i % 2 == 0 ? -0.2f : 0.25f) * scale, (1.6f + i * 0.7f) * scale, 0.1f * i * scale));
            puff.Transform.LocalScale = new Vector3(scale * (0.8f + i * 0.3f));
        }
        return root;
    }

    /// <summary>A red extinguisher on its root with a Spray cone child (white, see-through) pointing along +z, hidden.</summary>
    public static GameObject Extinguisher(Transform? parent, string name = "Extinguisher")
    {
        var root = Node(name, parent);
        Part("Tank", root.Transform, MeshKit.Get("extinguisher", static b =>
        {
            b.Cylinder(Vector3.Zero, 0.12f, 0.12f, 0.5f, 8, KitColors.ExtinguisherRed);
            b.Sphere(new Vector3(0, 0.5f, 0), 0.12f, 8, KitColors.ExtinguisherRed);
            b.Box(new Vector3(0, 0.66f, 0.04f), new Vector3(0.05f, 0.08f, 0.16f), KitColors.Rubber);
            b.Beam(new Vector3(0, 0.66f, 0.1f), new Vector3(0, 0.55f, 0.3f), 0.04f, KitColors.Rubber);
        }), shadow: 0.15f);
        var spray = Part("Spray", root.Transform, SprayCone, MaterialKit.Ghost(Color.White, 0.55f), new Vector3(0, 0.55f, 0.3f), new Vector3(90, 0, 0));
        spray.SetActive(false);
        return root;
    }

    private static Mesh SprayCone => MeshKit.Get("spray.cone", static b => b.Cylinder(Vector3.Zero, 0.04f, 0.6f, 2.2f, 8, Color.White));

    /// <summary>The dog's sand spray: a sandy cone along +z from its root, hidden until the kick.</summary>
    public static GameObject SandSpray(Transform? parent, string name = "SandSpray")
    {
        var root = Node(name, parent);
        Part("Spray", root.Transform, SprayCone, MaterialKit.Ghost(Palettes.Day.Sand, 0.75f), default, new Vector3(90, 0, 0)).Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.3f);
        root.SetActive(false);
        return root;
    }

    /// <summary>Goal beacon: Ring (Ø3×0.1) on the ground and Column (Ø0.5×8), translucent, in the goal yellow, with a paw print inside the ring.</summary>
    public static GameObject GoalBeacon(Transform? parent, string name = "GoalBeacon")
    {
        var root = Node(name, parent);
        Part("Ring", root.Transform, MeshKit.Get("beacon.ring", static b => b.Ring(new Vector3(0, 0.05f, 0), 1.2f, 1.5f, 0.1f, 20, Color.White)),
            MaterialKit.Glow(KitColors.Goal, 0.7f));
        Part("Column", root.Transform, MeshKit.Get("beacon.column", static b => b.Cylinder(Vector3.Zero, 0.25f, 0.25f, 8f, 12, Color.White, caps: false)),
            MaterialKit.Ghost(KitColors.Goal, 0.35f));
        Signs.PawMark(root.Transform, new Vector3(0, 0.06f, 0), 1f);
        root.Transform.LocalScale = new Vector3(1.2f);
        return root;
    }

    /// <summary>
    /// A yellow floor ring Ø2 (the fire checkpoint), on its root: its underside 5 cm up, clear of a path's top, so a
    /// ring laid across a path shows whole.
    /// </summary>
    public static GameObject FloorRing(Transform? parent, string name = "Checkpoint") =>
        Part(name, parent, MeshKit.Get("floor.ring", static b => b.Ring(new Vector3(0, 0.07f, 0), 0.8f, 1f, 0.04f, 16, Color.White)), MaterialKit.Glow(KitColors.Goal, 0.5f));

    /// <summary>Direction arrow: an orange shaft 1.2×0.2×0.2 with its head along local +x, centred on the root.</summary>
    public static GameObject Arrow(Transform? parent, string name = "Arrow") =>
        Part(name, parent, MeshKit.Get("arrow", static b =>
        {
            b.Box(new Vector3(-0.1f, 0, 0), new Vector3(1.2f, 0.2f, 0.2f), Color.White);
            Span<Vector2> head = [new(0.5f, -0.35f), new(0.5f, 0.35f), new(1.0f, 0f)];
            b.ExtrudeZ(head, -0.12f, 0.12f, Color.White);
        }), MaterialKit.Get("arrow", static () => new Material("arrow", KitColors.Arrow) { Emission = KitColors.Arrow * 0.5f }));

    /// <summary>A sunburst: a 3×3 square of yellow rays in the x–y plane facing −z, ready to spin about z.</summary>
    public static GameObject Sunburst(Transform? parent, string name = "Sunburst") =>
        Part(name, parent, MeshKit.Get("sunburst", static b =>
        {
            const int rays = 12;
            for (int i = 0; i < rays; i++)
            {
                float a0 = MathF.Tau * (i - 0.22f) / rays, a1 = MathF.Tau * (i + 0.22f) / rays;
                // seen from −z, clockwise: centre, then the ray's two outer corners
                b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0) * 1.5f, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0) * 1.5f, Color.White);
            }
        }), MaterialKit.Get("sunburst", static () => new Material("sunburst", Color.FromHex("#FFE066").WithAlpha(0.8f)) { Unlit = true }));

    /// <summary>A bunch of balloons on strings; each Balloon child can breathe on its own.</summary>
    public static GameObject Balloons(Transform? parent, string name = "Balloons")
    {
        var root = Node(name, parent);
        var colors = new[] { Color.FromHex("#E63946"), Color.FromHex("#FFD23F"), Color.FromHex("#4EA8DE"), Color.FromHex("#90BE6D"), Color.FromHex("#CDB4DB") };
        var mesh = MeshKit.Get("balloon", static b =>
        {
            b.Ellipsoid(Vector3.Zero, new Vector3(0.3f, 0.38f, 0.3f), 8, Color.White);
            b.Cone(new Vector3(0, -0.44f, 0), 0.06f, 0.08f, 4, Color.White);
        });
        var strings = MeshKit.Get("balloon.strings", static b =>
        {
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5;
                b.Beam(new Vector3(0, 0, 0), new Vector3(MathF.Sin(a) * 0.45f, 2.1f, MathF.Cos(a) * 0.45f), 0.015f, Color.White);
            }
        });
        Part("Strings", root.Transform, strings);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            Part("Balloon" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform, mesh, MaterialKit.Tint(colors[i]),
                new Vector3(MathF.Sin(a) * 0.45f, 2.5f, MathF.Cos(a) * 0.45f));
        }
        return root;
    }

    /// <summary>Bunting: a line of coloured pennants along +x from its root at 3 m.</summary>
    public static GameObject Bunting(Transform? parent, float length, string name = "Bunting") =>
        Scenery(name, parent, MeshKit.Get("bunting" + F(length), b =>
        {
            var colors = new[] { Color.FromHex("#E63946"), Color.FromHex("#FFD23F"), Color.FromHex("#4EA8DE"), Color.FromHex("#90BE6D") };
            b.Beam(new Vector3(0, 3f, 0), new Vector3(length, 3f, 0), 0.02f, Color.White);
            int k = 0;
            for (float x = 0.2f; x + 0.5f < length; x += 0.8f)
            {
                var c = colors[k++ % colors.Length];
                b.Triangle(new Vector3(x, 3f, 0), new Vector3(x + 0.5f, 3f, 0), new Vector3(x + 0.25f, 2.5f, 0), c);
                b.Triangle(new Vector3(x, 3f, 0), new Vector3(x + 0.25f, 2.5f, 0), new Vector3(x + 0.5f, 3f, 0), c);
            }
        }));

    /// <summary>A finish arch spanning <paramref name="width"/> along x, centred on its root, with a chequered banner.</summary>
    public static GameObject FinishArch(Transform? parent, float width = 16, string name = "FinishArch") =>
        Scenery(name, parent, MeshKit.Get("finish" + F(width), b =>
        {
            foreach (var x in new[] { -width / 2, width / 2 }) b.Box(new Vector3(x, 2.2f, 0), new Vector3(0.5f, 4.4f, 0.5f), Color.FromHex("#E63946"));
            int cells = (int)(width / 0.8f);
            for (int i = 0; i < cells; i++)
                for (int r = 0; r < 2; r++)
                    b.Box(new Vector3(-width / 2 + (i + 0.5f) * width / cells, 4.0f + r * 0.5f, 0), new Vector3(width / cells, 0.5f, 0.2f), (i + r) % 2 == 0 ? KitColors.White : Color.FromHex("#1E1E24"));
        }));

    /// <summary>The treat bowl's rim: its inner and outer radius and its height.</summary>
    public const float BowlInner = 0.14f, BowlOuter = 0.21f, BowlRim = 0.12f;

    /// <summary>A dog's treat bowl, on its root.</summary>
    public static GameObject TreatBowl(Transform? parent, string name = "TreatBowl") => Scenery(name, parent, MeshKit.Get("bowl", static b =>
    {
        b.Ring(new Vector3(0, 0.06f, 0), BowlInner, BowlOuter, BowlRim, 12, Color.FromHex("#4EA8DE"));
        b.Disc(new Vector3(0, 0.09f, 0), BowlInner + 0.01f, 12, Color.FromHex("#8D5A3B"));
    }));

    /// <summary>A glowing buoy (red or white) floating on its root.</summary>
    public static GameObject Buoy(Transform? parent, bool red, string name = "Buoy") => Part(name, parent, MeshKit.Get("buoy" + red, b =>
    {
        var c = red ? Color.FromHex("#E63946") : KitColors.White;
        b.Cylinder(new Vector3(0, -0.2f, 0), 0.4f, 0.35f, 0.5f, 8, c);
        b.Cone(new Vector3(0, 0.3f, 0), 0.25f, 0.6f, 6, c);
    }), isStatic: false);
}
