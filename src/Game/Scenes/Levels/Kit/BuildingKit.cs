using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>Buildings: kit buildings and rows of them along a street, market stalls, and the two one-off buildings people go into or onto.</summary>
public sealed class BuildingKit
{
    private readonly StaticWorld w;

    internal BuildingKit(StaticWorld world) => w = world;

    /// <summary>
    /// A building standing at <paramref name="at"/> on a floor at <paramref name="floor"/> (its front, with the door,
    /// faces −z unless turned).
    /// </summary>
    public GameObject Building(string name, Vector2 at, Vector3 size, Color wall, BuildingStyle style = BuildingStyle.House, float yaw = 0f, float floor = 0f)
    {
        var center = new Vector3(at.X, floor + size.Y / 2, at.Y);
        var go = w.Place(Content.Models.Scenery.Building(w.Scenery, size, wall, style, w.P, name), center, yaw);
        w.RotatedWall(center, size, yaw);
        return go;
    }

    /// <summary>
    /// A row of buildings along the road from a to b on both sides, fronts to the road, set back from its edge.
    /// Spots for which <paramref name="skip"/> answers true (junctions, cross streets) stay empty.
    /// </summary>
    public void Street(Vector2 a, Vector2 b, float roadHalf, float setback, int seed, Func<Vector2, bool>? skip = null,
        bool left = true, bool right = true, float depth = 10f, float minH = 6f, float maxH = 14f,
        float minW = 10f, float maxW = 20f, BuildingStyle style = BuildingStyle.House, string name = "House")
    {
        var d = b - a; float len = d.Length();
        var dir = d / len; var n = new Vector2(dir.Y, -dir.X);
        var rng = new Random(seed);
        foreach (var side in new[] { 1f, -1f })
        {
            if (side > 0 && !right || side < 0 && !left) continue;
            float t = 3f;
            while (true)
            {
                float wd = minW + rng.Next(0, (int)(maxW - minW) + 1);
                if (t + wd > len - 3f) break;
                float h = minH + (float)rng.NextDouble() * (maxH - minH);
                var c2 = a + dir * (t + wd / 2) + n * side * (roadHalf + setback + depth / 2);
                var front = -n * side;
                float yaw = MathF.Atan2(-front.X, -front.Y) * Transform.Rad2Deg;
                bool fits = skip == null || !(skip(c2) || skip(c2 + dir * (wd / 2)) || skip(c2 - dir * (wd / 2)));
                if (fits) Building(name, c2, new Vector3(wd, h, depth), w.P.Building(rng.Next(0, 4)), style, yaw);
                t += wd + 2f + rng.Next(0, 3);
            }
        }
    }

    /// <summary>A market stall on the ground; its open front (−z) turned by <paramref name="yaw"/> towards the shoppers.</summary>
    public void Stall(Vector2 at, int colour, float yaw = 0f, float width = 3f, float height = 2.5f, float depth = 2f)
    {
        var (x, z) = (at.X, at.Y);
        var stripes = new[] { Color.FromHex("#E63946"), Color.FromHex("#2A9D8F"), Color.FromHex("#F4A261"), Color.FromHex("#457B9D") };
        w.Place(Content.Models.Scenery.Stall(w.Scenery, stripes[(int)((uint)colour % stripes.Length)], width, height, depth), new Vector3(x, 0, z), yaw);
        bool turned = MathF.Abs(yaw % 180f) > 45f;
        w.WallBox(new Vector3(x, height / 2, z), turned ? new Vector3(depth, height, width) : new Vector3(width, height, depth));
    }

    /// <summary>
    /// The barn that people go into: four walls 0.3 thick and a roof, with a doorway of the given size in the middle
    /// of its front (−z) wall. Each wall is its own solid, so the inside stays walkable.
    /// </summary>
    public GameObject HollowBarn(Vector3 center, Vector3 size, float doorW, float doorH)
    {
        const float t = 0.3f;
        var red = Color.FromHex("#C0392B");
        var h = size / 2;
        var parts = new (Vector3 C, Vector3 S)[]
        {
            (new(0, 0, h.Z - t / 2), new(size.X, size.Y, t)),                                           // back
            (new(-h.X + t / 2, 0, 0), new(t, size.Y, size.Z)),                                           // west
            (new(h.X - t / 2, 0, 0), new(t, size.Y, size.Z)),                                            // east
            (new(-(h.X + doorW / 2) / 2, 0, -h.Z + t / 2), new(h.X - doorW / 2, size.Y, t)),             // front, left of the door
            (new((h.X + doorW / 2) / 2, 0, -h.Z + t / 2), new(h.X - doorW / 2, size.Y, t)),              // front, right of the door
            (new(0, doorH / 2, -h.Z + t / 2), new(doorW, size.Y - doorH, t)),                            // over the door
        };
        var go = w.Custom("Barn", center, b =>
        {
            foreach (var (c, sz) in parts) b.Box(c, sz, red);
            b.Box(new Vector3(0, -h.Y + 0.02f, 0), new Vector3(size.X - 2 * t, 0.04f, size.Z - 2 * t), Color.FromHex("#C9A86A"));
            b.GableRoof(new Vector3(0, 0, 0), size.X, size.Z, h.Y, 5f, KitColors.White);
        });
        foreach (var (c, sz) in parts) w.WallBox(center + c, sz);
        w.WallBox(center + new Vector3(0, h.Y + 0.2f, 0), new Vector3(size.X, 0.4f, size.Z));
        return go;
    }

    /// <summary>The Haunted House: a flat-roofed hall (the roof puppy sits on it) with crooked turrets and glowing windows.</summary>
    public GameObject HauntedHouse(Vector3 center, Vector3 size)
    {
        var wall = Color.FromHex("#5E4B75");
        var h = size / 2;
        var go = w.Custom("HauntedHouse", center, b =>
        {
            b.Box(Vector3.Zero, size, wall, MeshBuilder.Shade(wall, 0.8f));
            b.Box(new Vector3(0, h.Y + 0.25f, h.Z - 0.25f), new Vector3(size.X, 0.5f, 0.5f), MeshBuilder.Shade(wall, 0.7f));
            foreach (var x in new[] { -h.X + 1.5f, h.X - 1.5f })
            {
                b.Box(new Vector3(x, h.Y + 2f, h.Z - 2f), new Vector3(3, 4, 3), wall);
                b.Cone(new Vector3(x, h.Y + 4f, h.Z - 2f), 2.2f, 3.5f, 6, Color.FromHex("#3C2A4D"));
            }
            var glow = Color.FromHex("#B8F28C");
            for (float x = -h.X + 2.5f; x < h.X - 2f; x += 4f)
                if (MathF.Abs(x) > 2f) b.Quad(new(x - 0.6f, 0.5f, -h.Z - 0.02f), new(x - 0.6f, 1.8f, -h.Z - 0.02f), new(x + 0.6f, 1.8f, -h.Z - 0.02f), new(x + 0.6f, 0.5f, -h.Z - 0.02f), glow);
            b.Quad(new(-1.2f, -h.Y, -h.Z - 0.02f), new(-1.2f, -h.Y + 3f, -h.Z - 0.02f), new(1.2f, -h.Y + 3f, -h.Z - 0.02f), new(1.2f, -h.Y, -h.Z - 0.02f), Color.FromHex("#1E1E24"));
        });
        w.WallBox(center, size);
        // the turrets stand in the way of the view as much as the hall does: the camera comes in front of them
        foreach (var x in new[] { -h.X + 1.5f, h.X - 1.5f })
            w.WallBox(center + new Vector3(x, h.Y + 3.5f, h.Z - 2f), new Vector3(3, 7, 3));
        return go;
    }
}
