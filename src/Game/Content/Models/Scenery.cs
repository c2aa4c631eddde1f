using System.Numerics;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using static Morvane.Game.Content.Models.Parts;

namespace Morvane.Game.Content.Models;

public enum BuildingStyle { House, Cottage, Shelter, Barn, Shop, Cabin, Hut, Chalet, Station, Office, Kiosk, Haunted }

/// <summary>
/// Static scenery. Buildings, hedges and boxes are placed by their centre, as the level tables give them; trees,
/// posts and animals stand on their root. Everything here is flagged static so the host can merge it.
/// </summary>
public static class Scenery
{
    /// <summary>
    /// A building w×h×d centred on its root with a roof above, a door quad and windows on the front (−z) face.
    /// At night the windows are a separate glowing child, "Windows".
    /// </summary>
    public static GameObject Building(Transform? parent, Vector3 size, Color wall, BuildingStyle style = BuildingStyle.House,
        Palette? palette = null, string name = "Building")
    {
        var p = palette ?? Palettes.Day;
        var roof = style switch
        {
            BuildingStyle.Barn => KitColors.White,
            BuildingStyle.Chalet => p.Snow,
            BuildingStyle.Cabin or BuildingStyle.Hut => KitColors.DarkWood,
            BuildingStyle.Haunted => Color.FromHex("#3C2A4D"),
            BuildingStyle.Station or BuildingStyle.Office or BuildingStyle.Kiosk => Color.FromHex("#5B6770"),
            _ => KitColors.Roof,
        };
        var key = "bld" + F(size) + C(wall) + style;
        var mesh = MeshKit.Get(key, b =>
        {
            var h = size / 2;
            b.Box(Vector3.Zero, size, wall);
            if (style is BuildingStyle.Office or BuildingStyle.Kiosk or BuildingStyle.Station or BuildingStyle.Shop)
                b.Box(new Vector3(0, h.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roof);
            else
                b.GableRoof(new Vector3(0, 0, 0), size.X, size.Z, h.Y, MathF.Min(size.X, 8f) * (style == BuildingStyle.Barn ? 0.45f : 0.35f), roof);
            float dw = style is BuildingStyle.Barn ? MathF.Min(4f, size.X * 0.35f) : MathF.Min(1.2f, size.X * 0.3f);
            float dh = style is BuildingStyle.Barn ? MathF.Min(4f, size.Y * 0.6f) : MathF.Min(2.1f, size.Y * 0.7f);
            float fz = -h.Z - 0.01f;
            var door = style == BuildingStyle.Barn ? Color.FromHex("#8C2F23") : KitColors.DarkWood;
            b.Quad(new(-dw / 2, -h.Y, fz), new(-dw / 2, -h.Y + dh, fz), new(dw / 2, -h.Y + dh, fz), new(dw / 2, -h.Y, fz), door);
            if (style == BuildingStyle.Barn)
            {
                b.Beam(new Vector3(-dw / 2, -h.Y, fz - 0.02f), new Vector3(dw / 2, -h.Y + dh, fz - 0.02f), 0.15f, KitColors.White);
                b.Beam(new Vector3(dw / 2, -h.Y, fz - 0.02f), new Vector3(-dw / 2, -h.Y + dh, fz - 0.02f), 0.15f, KitColors.White);
            }
            if (style == BuildingStyle.Shelter)
            {   // a paw sign over the door, so the shelter reads at a glance
                b.Box(new Vector3(0, -h.Y + dh + 0.9f, fz - 0.05f), new Vector3(2.4f, 1.2f, 0.1f), KitColors.White);
                b.Sphere(new Vector3(0, -h.Y + dh + 0.8f, fz - 0.12f), 0.3f, 6, Color.FromHex("#E76F51"));
                for (int i = 0; i < 4; i++)
                    b.Sphere(new Vector3(-0.36f + i * 0.24f, -h.Y + dh + 1.15f + (i is 1 or 2 ? 0.1f : 0f), fz - 0.12f), 0.1f, 6, Color.FromHex("#E76F51"));
            }
        });
        var root = Scenery(name, parent, mesh);
        var glow = p.WindowsGlow || style == BuildingStyle.Haunted;
        var windows = MeshKit.Get("win" + F(size) + style, b =>
        {
            var h = size / 2;
            float fz = -h.Z - 0.02f, row0 = -h.Y + 1.0f;
            int cols = Math.Max(1, (int)(size.X / 3f));
            for (float y = row0; y + 1.0f < h.Y - 0.3f; y += 2.8f)
                for (int c = 0; c < cols; c++)
                {
                    float x = -h.X + (c + 0.5f) * size.X / cols;
                    if (MathF.Abs(x) < 1.0f && y < row0 + 0.1f) continue; // the door is there
                    b.Quad(new(x - 0.45f, y, fz), new(x - 0.45f, y + 0.9f, fz), new(x + 0.45f, y + 0.9f, fz), new(x + 0.45f, y, fz), Color.White);
                }
        });
        if (windows.TriangleCount > 0)
        {
            var wc = style == BuildingStyle.Haunted ? Color.FromHex("#B8F28C") : p.Window;
            Part("Windows", root.Transform, windows, glow ? MaterialKit.Glow(wc) : MaterialKit.Tint(wc), isStatic: true);
        }
        return root;
    }

    /// <summary>A kennel 2×1.6×2 with a red roof, centred on its root; the opening faces −z.</summary>
    public static GameObject Kennel(Transform? parent, string name = "Kennel") => Scenery(name, parent, MeshKit.Get("kennel", static b =>
    {
        b.Box(new Vector3(0, -0.25f, 0), new Vector3(2f, 1.1f, 2f), KitColors.Wood);
        Span<Vector2> roof = [new(-1.15f, 0.3f), new(0, 0.8f), new(1.15f, 0.3f)];
        b.ExtrudeZ(roof, -1.1f, 1.1f, KitColors.Roof);
        b.Quad(new(-0.4f, -0.8f, -1.01f), new(-0.4f, 0.05f, -1.01f), new(0.4f, 0.05f, -1.01f), new(0.4f, -0.8f, -1.01f), Color.FromHex("#2A1C12"));
    }));

    /// <summary>A market stall w×h×d on the ground with a striped awning in <paramref name="stripe"/> and white.</summary>
    public static GameObject Stall(Transform? parent, Color stripe, float w = 3, float h = 2.5f, float d = 2, string name = "Stall") =>
        Scenery(name, parent, MeshKit.Get("stall" + C(stripe) + F(w) + F(h) + F(d), b =>
        {
            b.Box(new Vector3(0, 0.45f, 0), new Vector3(w, 0.9f, d * 0.7f), KitColors.Wood, Color.FromHex("#E9C46A"));
            foreach (var x in new[] { -w / 2 + 0.08f, w / 2 - 0.08f })
            {
                b.Box(new Vector3(x, h / 2, -d / 2 + 0.08f), new Vector3(0.1f, h, 0.1f), KitColors.DarkWood);
                b.Box(new Vector3(x, h / 2, d / 2 - 0.08f), new Vector3(0.1f, h, 0.1f), KitColors.DarkWood);
            }
            int n = 6;
            for (int i = 0; i < n; i++)
            {
                float x0 = -w / 2 - 0.1f + i * (w + 0.2f) / n, x1 = x0 + (w + 0.2f) / n;
                Span<Vector2> prof = [new(-d / 2 - 0.3f, h - 0.25f), new(d / 2, h + 0.35f), new(d / 2, h + 0.2f), new(-d / 2 - 0.3f, h - 0.4f)];
                b.ExtrudeX(prof, x0, x1, i % 2 == 0 ? stripe : KitColors.White);
            }
            b.Box(new Vector3(-0.6f, 1.0f, -0.1f), new Vector3(0.5f, 0.2f, 0.4f), Color.FromHex("#E63946"));
            b.Box(new Vector3(0.5f, 1.0f, 0f), new Vector3(0.5f, 0.2f, 0.4f), Color.FromHex("#F4A261"));
        }));

    /// <summary>Tree: trunk Ø0.4×3, crown Ø3 centred 4 m up.</summary>
    public static GameObject Tree(Transform? parent, Palette? palette = null, string name = "Tree")
    {
        var p = palette ?? Palettes.Day;
        return Scenery(name, parent, MeshKit.Get("tree" + p.Name, b =>
        {
            b.Cylinder(Vector3.Zero, 0.2f, 0.2f, 3f, 6, p.Trunk, caps: false);
            b.Sphere(new Vector3(0, 4, 0), 1.5f, 8, p.Crown);
            b.Sphere(new Vector3(0.7f, 3.5f, -0.4f), 0.8f, 6, MeshBuilder.Shade(p.Crown, 1.12f));
        }));
    }

    /// <summary>A pine of about 7 m: three stacked cones; snowy tips in the mountains.</summary>
    public static GameObject Pine(Transform? parent, bool snowy = false, string name = "Pine") =>
        Scenery(name, parent, MeshKit.Get("pine" + snowy, b =>
        {
            b.Cylinder(Vector3.Zero, 0.2f, 0.18f, 1.6f, 6, KitColors.DarkWood, caps: false);
            var c = KitColors.Pine;
            b.Cone(new Vector3(0, 1.2f, 0), 1.8f, 2.6f, 7, c);
            b.Cone(new Vector3(0, 2.6f, 0), 1.4f, 2.4f, 7, MeshBuilder.Shade(c, 1.08f));
            b.Cone(new Vector3(0, 4.0f, 0), 0.9f, 2.6f, 7, snowy ? Palettes.Day.Snow : MeshBuilder.Shade(c, 1.15f));
        }));

    public static GameObject AppleTree(Transform? parent, string name = "AppleTree") => Scenery(name, parent, MeshKit.Get("appletree", static b =>
    {
        b.Cylinder(Vector3.Zero, 0.18f, 0.15f, 1.8f, 6, Palettes.Day.Trunk, caps: false);
        b.Sphere(new Vector3(0, 2.6f, 0), 1.3f, 8, Color.FromHex("#5BAA48"));
        for (int i = 0; i < 6; i++)
        {
            float a = i * 1.05f;
            b.Sphere(new Vector3(MathF.Sin(a) * 1.2f, 2.3f + (i % 2) * 0.7f, MathF.Cos(a) * 1.2f), 0.12f, 4, Color.FromHex("#E63946"));
        }
    }));

    /// <summary>The big oak: trunk Ø1.2×5, crown Ø8.</summary>
    public static GameObject Oak(Transform? parent, Palette? palette = null, string name = "Oak")
    {
        var p = palette ?? Palettes.Day;
        return Scenery(name, parent, MeshKit.Get("oak" + p.Name, b =>
        {
            b.Cylinder(Vector3.Zero, 0.7f, 0.6f, 5f, 7, p.Trunk, caps: false);
            b.Sphere(new Vector3(0, 7.5f, 0), 4f, 10, p.Crown);
            b.Beam(new Vector3(0, 4f, 0), new Vector3(2.5f, 6f, 0), 0.4f, p.Trunk);
        }));
    }

    public static GameObject Palm(Transform? parent, string name = "Palm") => Scenery(name, parent, MeshKit.Get("palm", static b =>
    {
        var trunk = Color.FromHex("#B08968");
        for (int i = 0; i < 5; i++)
            b.Cylinder(new Vector3(i * 0.08f, i * 1.2f, 0), 0.22f - i * 0.02f, 0.2f - i * 0.02f, 1.2f, 6, MeshBuilder.Shade(trunk, 1f - (i % 2) * 0.1f), caps: false);
        var top = new Vector3(0.4f, 6f, 0);
        var leaf = Color.FromHex("#3E8E41");
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var tip = top + dir * 2.6f + new Vector3(0, -1.1f, 0);
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.45f;
            var mid = top + dir * 1.3f + new Vector3(0, 0.2f, 0);
            b.Triangle(top, mid + side, tip, leaf).Triangle(top, tip, mid + side, leaf);
            b.Triangle(top, tip, mid - side, leaf).Triangle(top, mid - side, tip, leaf);
        }
        b.Sphere(top + new Vector3(0, -0.2f, 0), 0.3f, 6, Color.FromHex("#6B4A2B"));
    }));

    /// <summary>A hedge box of <paramref name="length"/> along x, 1.5 m tall and 1 m deep, centred on its root.</summary>
    public static GameObject Hedge(Transform? parent, float length, float depth = 1f, string name = "Hedge") =>
        Scenery(name, parent, MeshKit.Get("hedge" + F(length) + F(depth), b =>
        {
            b.Box(Vector3.Zero, new Vector3(length, 1.5f, depth), KitColors.Hedge, MeshBuilder.Shade(KitColors.Hedge, 1.15f));
            // leafy bumps on the sides, kept within the hedge's height so it still reads as 1.5 m
            for (float x = -length / 2 + 1f; x < length / 2 - 0.5f; x += 2.2f)
                foreach (var z in new[] { -depth / 2 + 0.1f, depth / 2 - 0.1f })
                    b.Sphere(new Vector3(x, 0.1f, z), 0.3f, 6, MeshBuilder.Shade(KitColors.Hedge, 1.1f));
        }));

    /// <summary>A picket fence of <paramref name="length"/> along x from its root: posts 0.1 thick, 1 m tall.</summary>
    public static GameObject Fence(Transform? parent, float length, Color? color = null, string name = "Fence")
    {
        var c = color ?? KitColors.Fence;
        return Scenery(name, parent, MeshKit.Get("fence" + F(length) + C(c), b =>
        {
            b.Box(new Vector3(length / 2, 0.7f, 0), new Vector3(length, 0.08f, 0.05f), c);
            b.Box(new Vector3(length / 2, 0.35f, 0), new Vector3(length, 0.08f, 0.05f), c);
            int n = Math.Max(2, (int)(length / 0.5f) + 1);
            for (int i = 0; i < n; i++)
            {
                float x = i * length / (n - 1);
                b.Box(new Vector3(x, 0.45f, 0.04f), new Vector3(0.1f, 0.9f, 0.03f), c);
                b.Triangle(new Vector3(x - 0.05f, 0.9f, 0.025f), new Vector3(x, 1.0f, 0.025f), new Vector3(x + 0.05f, 0.9f, 0.025f), c);
            }
        }));
    }

    /// <summary>A straight road slab 0.05 thick from its root along +z; car roads (8 m) get centre dashes.</summary>
    public static GameObject Road(Transform? parent, float length, float width, Palette? palette = null, bool path = false, string name = "Road")
    {
        var p = palette ?? Palettes.Day;
        var surface = path ? p.Sand : p.Road;
        return Scenery(name, parent, MeshKit.Get("road" + F(length) + F(width) + C(surface), b =>
        {
            b.Box(new Vector3(0, 0.025f, length / 2), new Vector3(width, 0.05f, length), surface);
            if (width >= 8f)
                for (float z = 1; z + 2 < length; z += 5)
                    b.Plane(new Vector3(0, 0.052f, z + 1), 0.2f, 2f, KitColors.White);
        }));
    }

    /// <summary>A track along +x from its root: two rails and sleepers every 0.8 m.</summary>
    public static GameObject Track(Transform? parent, float length, string name = "Track") =>
        Scenery(name, parent, MeshKit.Get("track" + F(length), b =>
        {
            b.Box(new Vector3(length / 2, 0.05f, 0), new Vector3(length, 0.1f, 3.2f), Color.FromHex("#8C8178"));
            for (float x = 0.4f; x < length; x += 0.8f)
                b.Box(new Vector3(x, 0.13f, 0), new Vector3(0.25f, 0.06f, 2.6f), KitColors.Sleeper);
            b.Box(new Vector3(length / 2, 0.22f, -0.72f), new Vector3(length, 0.12f, 0.08f), KitColors.Rail);
            b.Box(new Vector3(length / 2, 0.22f, 0.72f), new Vector3(length, 0.12f, 0.08f), KitColors.Rail);
        }));

    /// <summary>A water surface W×D centred on its root (deep water at y 0; wadeable water puts the root at 0.3).</summary>
    public static GameObject Water(Transform? parent, float w, float d, Palette? palette = null, string name = "Water")
    {
        var p = palette ?? Palettes.Day;
        var mesh = MeshKit.Get("water" + F(w) + F(d) + p.Name, b =>
        {
            b.Plane(Vector3.Zero, w, d, p.Water);
            // pale ripple strips so the surface reads as water from above
            var ripple = Color.Lerp(p.Water, Color.White, 0.35f);
            for (float z = -d / 2 + 3; z < d / 2 - 1; z += 6)
                for (float x = -w / 2 + 2; x < w / 2 - 2; x += 9)
                    b.Plane(new Vector3(x + (z * 1.7f % 3f), 0.01f, z), 1.6f, 0.12f, ripple);
        });
        return Scenery(name, parent, mesh, MaterialKit.Water);
    }

    /// <summary>A shore band W×D of sand centred on its root, dipping slightly towards +z where the water lies.</summary>
    public static GameObject Shore(Transform? parent, float w, float d, Palette? palette = null, string name = "Shore")
    {
        var p = palette ?? Palettes.Day;
        return Scenery(name, parent, MeshKit.Get("shore" + F(w) + F(d) + C(p.Sand), b =>
        {
            Span<Vector2> prof = [new(-d / 2, 0.02f), new(d / 2, -0.15f), new(d / 2, -0.3f), new(-d / 2, -0.3f)];
            b.ExtrudeX(prof, -w / 2, w / 2, p.Sand);
            for (float x = -w / 2 + 1.5f; x < w / 2; x += 5f) b.Sphere(new Vector3(x, -0.02f, d / 2 - 0.6f), 0.35f, 4, KitColors.Stone);
        }));
    }

    /// <summary>A flat ground slab W×D whose top sits at the root (lawns, plazas, snow fields, gravel).</summary>
    public static GameObject Ground(Transform? parent, float w, float d, Color color, string name = "Ground") =>
        Scenery(name, parent, MeshKit.Get("ground" + F(w) + F(d) + C(color), b => b.Box(new Vector3(0, -0.25f, 0), new Vector3(w, 0.5f, d), color)));

    /// <summary>A ramp w wide rising h over len along +z from its root.</summary>
    public static GameObject Ramp(Transform? parent, float w, float h, float len, Color? color = null, string name = "Ramp") =>
        Scenery(name, parent, MeshKit.Get("ramp" + F(w) + F(h) + F(len) + C(color ?? KitColors.Stone), b =>
            b.Ramp(Vector3.Zero, w, h, len, color ?? Color.FromHex("#B0B4B8"))));

    /// <summary>A plain box prop centred on its root (walls, decks, platforms, tunnel hills, crates).</summary>
    public static GameObject Block(Transform? parent, Vector3 size, Color color, Color? top = null, string name = "Block") =>
        Scenery(name, parent, MeshKit.Get("block" + F(size) + C(color) + C(top ?? color), b => b.Box(Vector3.Zero, size, color, top ?? color)));

    /// <summary>A rock lump of diameter <paramref name="d"/>, sitting on its root.</summary>
    public static GameObject Rock(Transform? parent, float d, string name = "Rock") =>
        Scenery(name, parent, MeshKit.Get("rock" + F(d), b =>
        {
            b.Ellipsoid(new Vector3(0, d * 0.3f, 0), new Vector3(d / 2, d * 0.38f, d * 0.45f), 6, KitColors.Stone);
            b.Ellipsoid(new Vector3(d * 0.2f, d * 0.5f, d * 0.1f), new Vector3(d * 0.25f, d * 0.2f, d * 0.25f), 5, MeshBuilder.Shade(KitColors.Stone, 1.1f));
        }));

    /// <summary>Lamp post Ø0.2×5 with a bulb; at night the bulb glows and carries a 12 m point light.</summary>
    public static GameObject LampPost(Transform? parent, Palette? palette = null, string name = "LampPost")
    {
        var p = palette ?? Palettes.Day;
        var root = Scenery(name, parent, MeshKit.Get("lamppost", static b =>
        {
            b.Cylinder(Vector3.Zero, 0.1f, 0.1f, 5f, 6, Color.FromHex("#3B3F46"));
            b.Box(new Vector3(0, 5.05f, 0), new Vector3(0.5f, 0.1f, 0.5f), Color.FromHex("#3B3F46"));
        }));
        var bulb = Part("Bulb", root.Transform, MeshKit.Get("bulb", static b => b.Sphere(Vector3.Zero, 0.2f, 6, Color.White)),
            p.WindowsGlow ? MaterialKit.Glow(KitColors.Lamp, 1.5f) : MaterialKit.Tint(KitColors.Lamp), new Vector3(0, 4.8f, 0), isStatic: true);
        if (p.WindowsGlow)
        {
            var light = bulb.AddComponent<PointLight>();
            light.Color = KitColors.Lamp; light.Range = 12f; light.Intensity = 1f;
        }
        return root;
    }

    /// <summary>Windmill: tower Ø3×12 on its root with Blades (two crossed 10×1×0.2 boxes) at (0,11,−1.7), ready to spin on z.</summary>
    public static Windmill Windmill(Transform? parent, string name = "Windmill")
    {
        var root = Scenery(name, parent, MeshKit.Get("windmill", static b =>
        {
            b.Cylinder(Vector3.Zero, 1.7f, 1.3f, 12f, 8, KitColors.White);
            b.Cone(new Vector3(0, 12, 0), 1.6f, 2f, 8, KitColors.Roof);
            b.Quad(new(-0.5f, 0, -1.65f), new(-0.5f, 2f, -1.55f), new(0.5f, 2f, -1.55f), new(0.5f, 0, -1.65f), KitColors.DarkWood);
        }));
        var blades = Node("Blades", root.Transform, new Vector3(0, 11, -1.7f));
        Render(blades, MeshKit.Get("windmill.blades", static b =>
        {
            b.Box(Vector3.Zero, new Vector3(10, 1, 0.2f), KitColors.Wood);
            b.Box(Vector3.Zero, new Vector3(1, 10, 0.2f), KitColors.Wood);
            b.CylinderZ(new Vector3(0, 0, 0.2f), 0.4f, 0.5f, 6, KitColors.DarkWood);
        }));
        return new Windmill(root, blades);
    }

    /// <summary>Lighthouse Ø4×16 on its root, striped, with a glowing Lamp child on top to spin.</summary>
    public static Lighthouse Lighthouse(Transform? parent, string name = "Lighthouse")
    {
        var root = Scenery(name, parent, MeshKit.Get("lighthouse", static b =>
        {
            for (int i = 0; i < 4; i++)
                b.Cylinder(new Vector3(0, i * 3.5f, 0), 2f - i * 0.2f, 1.8f - i * 0.2f, 3.5f, 10, i % 2 == 0 ? KitColors.White : Color.FromHex("#D62828"), caps: false);
            b.Cylinder(new Vector3(0, 14, 0), 1.6f, 1.6f, 0.3f, 10, Color.FromHex("#3B3F46"));
            b.Cone(new Vector3(0, 15.6f, 0), 1.3f, 1.2f, 10, Color.FromHex("#D62828"));
        }));
        var lamp = Part("Lamp", root.Transform, MeshKit.Get("lighthouse.lamp", static b =>
        {
            b.Cylinder(Vector3.Zero, 0.9f, 0.9f, 1.3f, 8, Color.White);
            b.Box(new Vector3(0, 0.65f, 0.9f), new Vector3(0.8f, 0.6f, 0.2f), Color.White);
        }), MaterialKit.Glow(KitColors.Lamp, 1.5f), new Vector3(0, 14.3f, 0));
        var pl = lamp.AddComponent<PointLight>();
        pl.Color = KitColors.Lamp; pl.Range = 25f;
        return new Lighthouse(root, lamp);
    }

    /// <summary>A tunnel hill (box w×h×d centred on the root) with a dark portal on both x ends.</summary>
    public static GameObject TunnelHill(Transform? parent, Vector3 size, Palette? palette = null, string name = "TunnelHill")
    {
        var p = palette ?? Palettes.Day;
        return Scenery(name, parent, MeshKit.Get("tunnel" + F(size) + p.Name, b =>
        {
            b.Box(Vector3.Zero, size, MeshBuilder.Shade(p.Grass, 0.85f), p.Grass);
            foreach (var sx in new[] { -1f, 1f })
            {
                float x = sx * (size.X / 2 + 0.02f);
                var a = new Vector3(x, -size.Y / 2, -2.5f); var bq = new Vector3(x, -size.Y / 2 + 5.5f, -2.5f);
                var c = new Vector3(x, -size.Y / 2 + 5.5f, 2.5f); var d = new Vector3(x, -size.Y / 2, 2.5f);
                if (sx < 0) b.Quad(d, c, bq, a, Color.FromHex("#1A1A1E")); else b.Quad(a, bq, c, d, Color.FromHex("#1A1A1E"));
            }
        }));
    }

    /// <summary>
    /// A level-crossing post 3 m tall on its root, with a warning triangle below the cross and, on a black head bar
    /// over the top, two red lamps (Ø0.4) facing the road: <see cref="Models.CrossingLamp.Lamp"/> on the left and
    /// <see cref="Models.CrossingLamp.OtherLamp"/> on the right, built dark.
    /// </summary>
    public static CrossingLamp CrossingLamp(Transform? parent, string name = "CrossingLamp")
    {
        var root = Scenery(name, parent, MeshKit.Get("crossing.post", static b =>
        {
            b.Cylinder(Vector3.Zero, 0.08f, 0.08f, 3f, 6, KitColors.White);
            b.Beam(new Vector3(-0.6f, 2.3f, 0), new Vector3(0.6f, 2.7f, 0), 0.12f, Color.FromHex("#D62828"));
            b.Beam(new Vector3(-0.6f, 2.7f, 0), new Vector3(0.6f, 2.3f, 0), 0.12f, Color.FromHex("#D62828"));
            b.Box(new Vector3(0, 3.05f, -0.02f), new Vector3(1.1f, 0.5f, 0.06f), Color.FromHex("#1C1C1E"));
        }));
        var mesh = MeshKit.Get("crossing.lamp", static b => b.Sphere(Vector3.Zero, 0.2f, 8, Color.White));
        var lamp = Part("Lamp", root.Transform, mesh, CrossingLampDark, new Vector3(-0.3f, 3.05f, -0.15f));
        var other = Part("OtherLamp", root.Transform, mesh, CrossingLampDark, new Vector3(0.3f, 3.05f, -0.15f));
        Signs.WarningSign(root.Transform, new Vector3(0, 1.7f, 0), 0.75f, isStatic: true);
        return new CrossingLamp(root, lamp, other);
    }

    /// <summary>A crossing lamp flashing: lit from within, bright at night.</summary>
    public static Material CrossingLampLit => MaterialKit.Glow(Color.FromHex("#FF2D2D"), 1.2f);

    /// <summary>A crossing lamp at rest: a dark red lens, plainly off by day and by night.</summary>
    public static Material CrossingLampDark => MaterialKit.Tint(Color.FromHex("#3A1414"));

    /// <summary>A gate leaf 3×1.4×0.1 centred on its root (the open gate is the same leaf turned 90°).</summary>
    public static GameObject GateLeaf(Transform? parent, string name = "Gate") => Scenery(name, parent, MeshKit.Get("gate", static b =>
    {
        for (int i = 0; i < 5; i++) b.Box(new Vector3(-1.2f + i * 0.6f, 0, 0), new Vector3(0.12f, 1.4f, 0.1f), KitColors.Wood);
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(3f, 0.14f, 0.1f), KitColors.Wood);
        b.Box(new Vector3(0, -0.45f, 0), new Vector3(3f, 0.14f, 0.1f), KitColors.Wood);
        b.Beam(new Vector3(-1.4f, -0.45f, -0.06f), new Vector3(1.4f, 0.45f, -0.06f), 0.1f, KitColors.DarkWood);
    }));

    /// <summary>A station platform w×1×d centred on its root, with a yellow safety line along the track (+z) edge.</summary>
    public static GameObject Platform(Transform? parent, float w, float d, string name = "Platform") =>
        Scenery(name, parent, MeshKit.Get("platform" + F(w) + F(d), b =>
        {
            b.Box(Vector3.Zero, new Vector3(w, 1, d), Color.FromHex("#A8A29A"), Color.FromHex("#CFC8BE"));
            b.Plane(new Vector3(0, 0.505f, d / 2 - 0.5f), w, 0.25f, Color.FromHex("#FFD23F"));
        }));

    /// <summary>A wooden deck (jetty, pier section, pontoon, zipline deck) w×h×d centred on its root, with posts.</summary>
    public static GameObject Deck(Transform? parent, Vector3 size, bool posts = true, string name = "Deck") =>
        Scenery(name, parent, MeshKit.Get("deck" + F(size) + posts, b =>
        {
            b.Box(Vector3.Zero, size, KitColors.DarkWood, KitColors.Wood);
            for (float z = -size.Z / 2 + 0.6f; z < size.Z / 2; z += 1.2f)
                b.Plane(new Vector3(0, size.Y / 2 + 0.005f, z), size.X, 0.05f, KitColors.DarkWood);
            if (posts)
                for (float z = -size.Z / 2 + 0.2f; z <= size.Z / 2; z += Math.Max(2f, size.Z / 6))
                    foreach (var x in new[] { -size.X / 2 + 0.15f, size.X / 2 - 0.15f })
                        b.Cylinder(new Vector3(x, -size.Y / 2 - 2f, z), 0.12f, 0.12f, 2f, 5, KitColors.DarkWood, caps: false);
        }));

    /// <summary>A railing of <paramref name="length"/> along x from its root, 1 m tall.</summary>
    public static GameObject Railing(Transform? parent, float length, string name = "Railing") =>
        Scenery(name, parent, MeshKit.Get("railing" + F(length), b =>
        {
            b.Box(new Vector3(length / 2, 1f, 0), new Vector3(length, 0.08f, 0.08f), KitColors.White);
            for (float x = 0; x <= length + 0.01f; x += Math.Max(0.5f, length / MathF.Max(1, MathF.Round(length / 2f))))
                b.Box(new Vector3(x, 0.5f, 0), new Vector3(0.07f, 1f, 0.07f), KitColors.White);
        }));

    public static GameObject Bench(Transform? parent, string name = "Bench") => Scenery(name, parent, MeshKit.Get("bench", static b =>
    {
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), KitColors.Wood);
        b.Box(new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.35f, 0.06f), KitColors.Wood);
        foreach (var x in new[] { -0.75f, 0.75f }) b.Box(new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Color.FromHex("#3B3F46"));
    }));

    public static GameObject FlowerBed(Transform? parent, float w = 4, float d = 2, string name = "FlowerBed") =>
        Scenery(name, parent, MeshKit.Get("flowers" + F(w) + F(d), b =>
        {
            b.Box(new Vector3(0, 0.2f, 0), new Vector3(w, 0.4f, d), KitColors.DarkWood, Palettes.Day.Mud);
            var petals = new[] { Color.FromHex("#F28482"), Color.FromHex("#F6BD60"), Color.FromHex("#CDB4DB"), Color.White };
            int k = 0;
            for (float x = -w / 2 + 0.35f; x < w / 2; x += 0.6f)
                for (float z = -d / 2 + 0.35f; z < d / 2; z += 0.6f)
                    b.Sphere(new Vector3(x, 0.5f, z), 0.14f, 4, petals[k++ % petals.Length]);
        }));

    /// <summary>Fountain Ø<paramref name="d"/>: a stone basin with water and a centre column, on its root.</summary>
    public static GameObject Fountain(Transform? parent, float d = 8, string name = "Fountain") => Scenery(name, parent, MeshKit.Get("fountain" + F(d), b =>
    {
        b.Ring(new Vector3(0, 0.3f, 0), d / 2 - 0.4f, d / 2, 0.6f, 16, KitColors.Stone);
        b.Disc(new Vector3(0, 0.45f, 0), d / 2 - 0.35f, 16, Palettes.Day.Water);
        b.Cylinder(new Vector3(0, 0, 0), 0.4f, 0.3f, 1.8f, 8, KitColors.Stone);
        b.Cylinder(new Vector3(0, 1.8f, 0), 1.2f, 1.2f, 0.2f, 10, KitColors.Stone);
        b.Cone(new Vector3(0, 2f, 0), 0.5f, 0.9f, 8, Color.FromHex("#9ED8F0"));
    }));

    /// <summary>A camping tent 3×2×3 (two leaning panels) on its root, opening to −z.</summary>
    public static GameObject Tent(Transform? parent, Color color, string name = "Tent") => Scenery(name, parent, MeshKit.Get("tent" + C(color), b =>
    {
        Span<Vector2> prof = [new(-1.5f, 0), new(0, 2), new(1.5f, 0)];
        b.ExtrudeZ(prof, -1.5f, 1.5f, color, MeshBuilder.Shade(color, 0.8f));
        b.Triangle(new Vector3(-0.5f, 0, -1.51f), new Vector3(0, 1.3f, -1.51f), new Vector3(0.5f, 0, -1.51f), Color.FromHex("#2A1C12"));
    }));

    /// <summary>A caravan 6×3×3 centred on its root: rounded ends, a window band and wheels.</summary>
    public static GameObject Caravan(Transform? parent, Palette? palette = null, string name = "Caravan")
    {
        var p = palette ?? Palettes.Day;
        return Scenery(name, parent, MeshKit.Get("caravan" + p.Name, b =>
        {
            Span<Vector2> prof = [new(-3f, -1.1f), new(-3f, 1.0f), new(-2.6f, 1.5f), new(2.6f, 1.5f), new(3f, 1.0f), new(3f, -1.1f)];
            b.ExtrudeZ(prof, -1.5f, 1.5f, KitColors.White, Color.FromHex("#F0E6D2"));
            b.Box(new Vector3(0, 0.1f, 0), new Vector3(6.02f, 0.3f, 3.02f), Color.FromHex("#7DB9B6"));
            b.Quad(new(-2f, 0.5f, -1.51f), new(-2f, 1.1f, -1.51f), new(2f, 1.1f, -1.51f), new(2f, 0.5f, -1.51f), p.WindowsGlow ? p.Window : Color.FromHex("#BFE3F2"));
            b.CylinderZ(new Vector3(0, -1.1f, 0), 0.4f, 3.1f, 8, KitColors.Rubber);
        }));
    }

    /// <summary>A wooden crate 2×1.5×2 centred on its root; the front Door (−z) is a child so it can be hidden or swung.</summary>
    public static Crate Crate(Transform? parent, string name = "Crate")
    {
        var root = Scenery(name, parent, MeshKit.Get("crate", static b =>
        {
            b.Box(new Vector3(0, 0, 0.05f), new Vector3(2f, 1.5f, 1.9f), KitColors.Wood);
            b.Box(new Vector3(0, 0.8f, 0), new Vector3(2.05f, 0.1f, 2.05f), KitColors.DarkWood);
        }));
        var door = CrateDoor(root.Transform);
        door.Transform.LocalPosition = new Vector3(0, 0, -0.96f);
        return new Crate(root, door);
    }

    /// <summary>The crate's slatted front door 2×1.5, centred on its root.</summary>
    public static GameObject CrateDoor(Transform? parent, string name = "Door") => Part(name, parent, MeshKit.Get("crate.door", static b =>
    {
        for (int i = 0; i < 4; i++) b.Box(new Vector3(-0.75f + i * 0.5f, 0, 0), new Vector3(0.1f, 1.5f, 0.08f), KitColors.DarkWood);
        b.Box(Vector3.Zero, new Vector3(2f, 0.12f, 0.1f), KitColors.DarkWood);
    }));

    public static GameObject CarWreck(Transform? parent, Color color, string name = "Wreck") => Scenery(name, parent, MeshKit.Get("wreck" + C(color), b =>
    {
        var rust = Color.Lerp(color, Color.FromHex("#7A4A2A"), 0.5f);
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(2f, 0.7f, 4f), rust);
        b.Push(new Vector3(0, 1.05f, -0.3f), new Vector3(0, 0, 6)).Box(Vector3.Zero, new Vector3(1.8f, 0.5f, 2f), MeshBuilder.Shade(rust, 0.9f)).Pop();
        b.CylinderX(new Vector3(-0.95f, 0.3f, 1.2f), 0.3f, 0.2f, 8, KitColors.Rubber);
    }));

    public static GameObject TyreStack(Transform? parent, int tyres = 3, string name = "Tyres") => Scenery(name, parent, MeshKit.Get("tyres" + tyres, b =>
    {
        for (int i = 0; i < tyres; i++) b.Ring(new Vector3(i * 0.05f, 0.15f + i * 0.3f, 0), 0.25f, 0.5f, 0.28f, 10, KitColors.Rubber);
    }));

    /// <summary>A concrete pipe Ø2.5×6 lying along x, centred on its root.</summary>
    public static GameObject Pipe(Transform? parent, float d = 2.5f, float len = 6f, string name = "Pipe") =>
        Scenery(name, parent, MeshKit.Get("pipe" + F(d) + F(len), b =>
        {
            b.Push(Vector3.Zero, new Vector3(0, 0, 90));
            // a thick ring stretched along the axis: outer wall and hollow inside
            b.Push(Vector3.Zero, default, new Vector3(1, len / 0.2f, 1)).Ring(Vector3.Zero, d / 2 - 0.2f, d / 2, 0.2f, 12, Color.FromHex("#B8B2A7")).Pop();
            b.Pop();
        }));

    /// <summary>A wicker basket on its root (the market puppy sits inside).</summary>
    public static GameObject Basket(Transform? parent, string name = "Basket") => Scenery(name, parent, MeshKit.Get("basket", static b =>
    {
        b.Ring(new Vector3(0, 0.2f, 0), 0.32f, 0.4f, 0.4f, 10, Color.FromHex("#C8A165"));
        b.Disc(new Vector3(0, 0.02f, 0), 0.33f, 10, Color.FromHex("#A9824A"));
    }));

    /// <summary>A dark soil disc Ø2 (soft soil) or a raised mound, on its root.</summary>
    public static GameObject Soil(Transform? parent, bool mound, string name = "Soil") => Scenery(name, parent, MeshKit.Get("soil" + mound, b =>
    {
        if (mound) b.Ellipsoid(Vector3.Zero, new Vector3(0.8f, 0.3f, 0.8f), 8, Color.FromHex("#5A3C22"));
        else b.Cylinder(Vector3.Zero, 1f, 1f, 0.04f, 12, Color.FromHex("#4A3020"));
    }));

    /// <summary>A scarecrow on its root; Head is a child so it can turn to watch the rider.</summary>
    public static GameObject Scarecrow(Transform? parent, string name = "Scarecrow")
    {
        var root = Scenery(name, parent, MeshKit.Get("scarecrow", static b =>
        {
            b.Cylinder(Vector3.Zero, 0.06f, 0.06f, 1.9f, 5, KitColors.Wood);
            b.Box(new Vector3(0, 1.5f, 0), new Vector3(1.6f, 0.08f, 0.08f), KitColors.Wood);
            b.Box(new Vector3(0, 1.35f, 0), new Vector3(0.5f, 0.6f, 0.25f), Color.FromHex("#4F6D7A"));
        }));
        Part("Head", root.Transform, MeshKit.Get("scarecrow.head", static b =>
        {
            b.Sphere(new Vector3(0, 0.15f, 0), 0.18f, 6, Color.FromHex("#E9C46A"));
            b.Cone(new Vector3(0, 0.28f, 0), 0.3f, 0.3f, 8, Color.FromHex("#A0693F"));
        }), pos: new Vector3(0, 1.75f, 0));
        return root;
    }

    /// <summary>A traffic pole Ø0.3×5 standing on its root.</summary>
    public static GameObject TrafficPole(Transform? parent, string name = "Pole") => Scenery(name, parent, MeshKit.Get("trafficpole", static b =>
    {
        b.Cylinder(Vector3.Zero, 0.15f, 0.15f, 5f, 6, Color.FromHex("#4A4E57"));
        b.Box(new Vector3(0, 4.3f, -0.25f), new Vector3(0.5f, 1.2f, 0.35f), Color.FromHex("#2B2D33"));
        b.Sphere(new Vector3(0, 4.7f, -0.43f), 0.12f, 6, Color.FromHex("#E63946"));
        b.Sphere(new Vector3(0, 4.3f, -0.43f), 0.12f, 6, Color.FromHex("#FFD23F"));
        b.Sphere(new Vector3(0, 3.9f, -0.43f), 0.12f, 6, Color.FromHex("#52B788"));
    }));

    /// <summary>A tall pylon for a zipline end, standing on its root with its head at <paramref name="height"/>.</summary>
    public static GameObject Pylon(Transform? parent, float height, string name = "Pylon") => Scenery(name, parent, MeshKit.Get("pylon" + F(height), b =>
    {
        foreach (var x in new[] { -0.8f, 0.8f }) b.Beam(new Vector3(x * 1.5f, 0, 0), new Vector3(x * 0.4f, height + 0.3f, 0), 0.25f, KitColors.DarkWood);
        b.Box(new Vector3(0, height + 0.3f, 0), new Vector3(1.6f, 0.3f, 0.3f), KitColors.DarkWood);
        for (float y = 1.5f; y < height - 0.5f; y += 2.5f) b.Box(new Vector3(0, y, 0), new Vector3(2.0f * (1 - y / height) + 0.6f, 0.15f, 0.15f), KitColors.Wood);
    }));
}
