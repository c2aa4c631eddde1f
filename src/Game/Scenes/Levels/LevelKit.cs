using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels;

/// <summary>
/// Lays out one level's static world. Plain ground, roads and slabs go into one vertex-coloured mesh (and water into
/// another), and their colliders sit as many boxes on two holder objects, so a level stays a handful of objects
/// however much ground it has. Kit props are placed as their own static objects under "Scenery".
/// </summary>
internal sealed class LevelKit
{
    public const float RoadWidth = 8f, BikePathWidth = 5f, FootpathWidth = 3f;

    private readonly MeshBuilder land = new();
    private readonly MeshBuilder water = new();
    private readonly GameObject ground;
    private readonly GameObject walls;
    private readonly GameObject invisible;
    private GameObject? crowns;

    public LevelKit(LevelBuildContext context)
    {
        Root = context.Root;
        Night = context.Spec.Night;
        P = Palettes.For(Night);
        ground = new GameObject("Ground", Root);
        walls = new GameObject("Walls", Root) { Layer = WallsLayer };
        invisible = new GameObject("Bounds", Root);
        Scenery = new GameObject("Scenery", Root).Transform;
    }

    public static int WallsLayer { get; } = ResolveWalls();

    private static int ResolveWalls()
    {
        int l = Layers.NameToLayer("Walls");
        return l >= 0 ? l : Layers.Walls;
    }

    public Transform Root { get; }
    public Transform Scenery { get; }
    public Palette P { get; }
    public bool Night { get; }

    public Color Grass => P.Grass;
    public Color Road => P.Road;
    public Color Sand => P.Sand;
    public Color Mud => P.Mud;
    /// <summary>Town paving: light concrete by day, dark at night so the lamps carry the scene.</summary>
    public Color Pavement => Night ? MeshBuilder.Shade(Concrete, 0.5f) : Concrete;
    public static readonly Color Gravel = Color.FromHex("#A39A8C");
    public static readonly Color Concrete = Color.FromHex("#B9B9B4");
    public static readonly Color Cobble = Color.FromHex("#9C8F80");
    public static readonly Color RockGrey = Color.FromHex("#8E8375");

    // ---------------------------------------------------------------- ground and solids

    /// <summary>A ground slab over x0..x1, z0..z1 whose walkable top sits at <paramref name="top"/>.</summary>
    public void Ground(float x0, float x1, float z0, float z1, Color color, float top = 0f, float depth = 1f)
    {
        var c = new Vector3((x0 + x1) / 2, top - depth / 2, (z0 + z1) / 2);
        var s = new Vector3(x1 - x0, depth, z1 - z0);
        land.Box(c, s, MeshBuilder.Shade(color, 0.8f), color);
        AddBox(ground, c, s);
    }

    /// <summary>A visible solid box that bodies stand on (decks, platforms, plinths).</summary>
    public void Slab(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        land.Box(center, size, color, top ?? color);
        AddBox(ground, center, size);
    }

    /// <summary>A visible solid box that blocks movement and sight (walls, crates, kiosks of plain boxes).</summary>
    public void Wall(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        land.Box(center, size, color, top ?? color);
        AddBox(walls, center, size);
    }

    /// <summary>Decoration only: no collider.</summary>
    public void Decor(Vector3 center, Vector3 size, Color color, Color? top = null) => land.Box(center, size, color, top ?? color);

    /// <summary>The drawing surface for one-off decoration that has no kit prop.</summary>
    public MeshBuilder Draw => land;

    /// <summary>An invisible solid on the walls layer (the collider of a kit prop).</summary>
    public void WallCollider(Vector3 center, Vector3 size) => AddBox(walls, center, size);

    /// <summary>
    /// Invisible walls round the edge of the ground x0..x1, z0..z1, so a vehicle that leaves the roads stops at the
    /// level's edge instead of driving off into the void.
    /// </summary>
    public void Boundary(float x0, float x1, float z0, float z1, float height = 3f)
    {
        const float t = 1f;
        float y = height / 2;
        HiddenSolid(new Vector3(x0 - t / 2, y, (z0 + z1) / 2), new Vector3(t, height, z1 - z0 + 2 * t));
        HiddenSolid(new Vector3(x1 + t / 2, y, (z0 + z1) / 2), new Vector3(t, height, z1 - z0 + 2 * t));
        HiddenSolid(new Vector3((x0 + x1) / 2, y, z0 - t / 2), new Vector3(x1 - x0 + 2 * t, height, t));
        HiddenSolid(new Vector3((x0 + x1) / 2, y, z1 + t / 2), new Vector3(x1 - x0 + 2 * t, height, t));
    }

    /// <summary>An invisible solid that blocks but is not a wall for the camera (water bounds, floors).</summary>
    public void HiddenSolid(Vector3 center, Vector3 size) => AddBox(invisible, center, size);

    private static void AddBox(GameObject holder, Vector3 center, Vector3 size)
    {
        var b = holder.AddComponent<BoxCollider>();
        b.Center = center;
        b.Size = size;
    }

    /// <summary>
    /// A straight slope from (z0, y0) to (z1, y1) over x0..x1: drawn as a wedge down to the lower end's height and
    /// backed by one turned box collider whose top face is the slope.
    /// </summary>
    public void Slope(float x0, float x1, float z0, float y0, float z1, float y1, Color color)
    {
        float b = MathF.Min(y0, y1);
        if (y1 > y0) land.ExtrudeX([new(z0, y0), new(z1, y1), new(z1, b)], x0, x1, color);
        else land.ExtrudeX([new(z0, y0), new(z1, y1), new(z0, b)], x0, x1, color);
        SlopeCollider(x0, x1, z0, y0, z1, y1);
    }

    private void SlopeCollider(float x0, float x1, float z0, float y0, float z1, float y1) =>
        SlopeBox(new Vector3((x0 + x1) / 2, y0, z0), new Vector3((x0 + x1) / 2, y1, z1), x1 - x0);

    /// <summary>A turned box collider whose top face runs from a to e, <paramref name="width"/> across.</summary>
    private void SlopeBox(Vector3 a, Vector3 e, float width)
    {
        const float thick = 1f;
        var dir = e - a;
        var rot = Transform.LookRotation(dir, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var go = new GameObject("Slope", Root);
        go.Transform.LocalPosition = (a + e) / 2 - up * (thick / 2);
        go.Transform.LocalRotation = rot;
        go.AddComponent<BoxCollider>().Size = new Vector3(width, thick, dir.Length());
    }

    /// <summary>A slope along x from (x0, y0) to (x1, y1) over z0..z1 (the exits at the ends of a channel).</summary>
    public void SlopeX(float z0, float z1, float x0, float y0, float x1, float y1, Color color)
    {
        float b = MathF.Min(y0, y1);
        if (y1 > y0) land.ExtrudeZ([new(x0, y0), new(x1, y1), new(x1, b)], z0, z1, color);
        else land.ExtrudeZ([new(x0, y0), new(x1, y1), new(x0, b)], z0, z1, color);
        SlopeBox(new Vector3(x0, y0, (z0 + z1) / 2), new Vector3(x1, y1, (z0 + z1) / 2), z1 - z0);
    }

    /// <summary>A ridge across x0..x1 from a convex z–y profile (ground level at both ends); every face is walkable.</summary>
    public void Ridge(float x0, float x1, Color color, params Vector2[] profileZY)
    {
        land.ExtrudeX(profileZY, x0, x1, MeshBuilder.Shade(color, 0.95f));
        for (int i = 0; i + 1 < profileZY.Length; i++)
        {
            var p = profileZY[i]; var q = profileZY[i + 1];
            if (q.X <= p.X) continue; // the underside closing the profile
            if (MathF.Abs(q.Y - p.Y) < 1e-4f) AddBox(ground, new Vector3((x0 + x1) / 2, p.Y - 0.5f, (p.X + q.X) / 2), new Vector3(x1 - x0, 1f, q.X - p.X));
            else SlopeCollider(x0, x1, p.X, p.Y, q.X, q.Y);
        }
    }

    // ---------------------------------------------------------------- roads and paths

    /// <summary>A road or path through the points (x, z), drawn on the ground; joints get a round patch.</summary>
    public void Path(float width, Color color, params Vector2[] points) => PathAt(0f, width, color, points);

    public void PathAt(float y, float width, Color color, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i]; var b = points[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            float yaw = MathF.Atan2(d.X, d.Y) * Transform.Rad2Deg;
            land.Push(new Vector3((a.X + b.X) / 2, y + 0.025f, (a.Y + b.Y) / 2), new Vector3(0, yaw, 0));
            land.Box(Vector3.Zero, new Vector3(width, 0.05f, len), MeshBuilder.Shade(color, 0.85f), color);
            if (width >= RoadWidth && color == Road)
                for (float z = -len / 2 + 2f; z + 2f < len / 2; z += 5f)
                    land.Plane(new Vector3(0, 0.027f, z + 1f), 0.2f, 2f, KitColors.White);
            land.Pop();
            if (i > 0) land.Disc(new Vector3(a.X, y + 0.051f, a.Y), width / 2, 12, color);
        }
    }

    /// <summary>A path that follows a slope: one tilted strip from (z0,y0) to (z1,y1) along x = x.</summary>
    public void SlopedStrip(float x, float width, float z0, float y0, float z1, float y1, Color color)
    {
        var a = new Vector3(x, y0 + 0.03f, z0); var e = new Vector3(x, y1 + 0.03f, z1);
        var d = e - a;
        float pitch = -MathF.Asin(d.Y / d.Length()) * Transform.Rad2Deg;
        land.Push((a + e) / 2, new Vector3(pitch, 0, 0));
        land.Box(Vector3.Zero, new Vector3(width, 0.05f, d.Length()), color);
        land.Pop();
    }

    // ---------------------------------------------------------------- water

    /// <summary>
    /// Wadeable water over x0..x1, z0..z1: the surface drawn at y 0.3 over the ground, and a trigger box tagged
    /// "WaterPrefab" scaled W×1×D whose top is at 0.3, for the wading sounds.
    /// </summary>
    public GameObject WadeWater(float x0, float x1, float z0, float z1, string name = "Stream")
    {
        float w = x1 - x0, d = z1 - z0;
        var cx = (x0 + x1) / 2; var cz = (z0 + z1) / 2;
        land.Box(new Vector3(cx, 0.005f, cz), new Vector3(w, 0.01f, d), MeshBuilder.Shade(Mud, 1.1f));
        // The bed is solid ground at 0: a stream between two grounds must not let walkers fall through.
        AddBox(ground, new Vector3(cx, -0.5f, cz), new Vector3(w, 1f, d));
        WaterSurface(new Vector3(cx, 0.3f, cz), w, d);
        var go = new GameObject(name, Root) { Tag = "WaterPrefab" };
        go.Transform.LocalPosition = new Vector3(cx, -0.2f, cz);
        go.Transform.LocalScale = new Vector3(w, 1f, d);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go;
    }

    [Flags] public enum Sides { None = 0, West = 1, East = 2, South = 4, North = 8, All = 15 }

    /// <summary>
    /// Deep water for vehicles: the surface at y 0, an invisible floor whose top is at −0.2, a dark bed for looks and
    /// invisible 2 m walls on the named sides (the others meet shore or deck, where people walk).
    /// </summary>
    public void DeepWater(float x0, float x1, float z0, float z1, Sides bounded)
    {
        float w = x1 - x0, d = z1 - z0;
        var c = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        WaterSurface(c, w, d);
        land.Box(c + new Vector3(0, -1.55f, 0), new Vector3(w, 0.1f, d), MeshBuilder.Shade(P.Water, 0.45f));
        HiddenSolid(c + new Vector3(0, -0.7f, 0), new Vector3(w, 1f, d));
        const float t = 1f, h = 2f;
        float y = -0.2f + h / 2;
        if (bounded.HasFlag(Sides.West)) HiddenSolid(new Vector3(x0 - t / 2, y, c.Z), new Vector3(t, h, d + 2 * t));
        if (bounded.HasFlag(Sides.East)) HiddenSolid(new Vector3(x1 + t / 2, y, c.Z), new Vector3(t, h, d + 2 * t));
        if (bounded.HasFlag(Sides.South)) HiddenSolid(new Vector3(c.X, y, z0 - t / 2), new Vector3(w + 2 * t, h, t));
        if (bounded.HasFlag(Sides.North)) HiddenSolid(new Vector3(c.X, y, z1 + t / 2), new Vector3(w + 2 * t, h, t));
    }

    /// <summary>A water surface only (channel bottoms, canals, the gorge river).</summary>
    public void WaterSurface(Vector3 center, float w, float d)
    {
        water.Plane(center, w, d, P.Water);
        var ripple = Color.Lerp(P.Water, Color.White, 0.3f);
        for (float z = -d / 2 + 3; z < d / 2 - 1; z += 7)
            for (float x = -w / 2 + 2; x < w / 2 - 2; x += 10)
                water.Plane(center + new Vector3(x + (z * 1.3f % 3f), 0.01f, z), 1.6f, 0.12f, ripple);
    }

    // ---------------------------------------------------------------- kit props

    private GameObject Place(GameObject go, Vector3 pos, float yaw = 0f)
    {
        go.Transform.LocalPosition = pos;
        if (yaw != 0f) go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    /// <summary>A building centred at <paramref name="center"/> (its front, with the door, faces −z unless turned).</summary>
    public GameObject Building(string name, Vector3 center, Vector3 size, Color wall, BuildingStyle style = BuildingStyle.House, float yaw = 0f)
    {
        var go = Place(Content.Models.Scenery.Building(Scenery, size, wall, style, P, name), center, yaw);
        RotatedWall(center, size, yaw);
        return go;
    }

    public Color Pastel(int i) => P.Building(i);

    // Trees stop walkers at the trunk; the crown is left open, and the trunk is no wall for the follow camera.
    public void Tree(float x, float z) { Place(Content.Models.Scenery.Tree(Scenery, P), new Vector3(x, 0, z)); Trunk(x, 0, z, 0.5f); Crown(x, 4f, z, 3f, 3f); }
    public void Pine(float x, float z, bool snowy = false, float y = 0f) { Place(Content.Models.Scenery.Pine(Scenery, snowy), new Vector3(x, y, z)); Trunk(x, y, z, 0.5f); Crown(x, y + 1.9f, z, 3.6f, 1.4f); Crown(x, y + 3.3f, z, 2.8f, 1.4f); Crown(x, y + 5.3f, z, 1.8f, 2.6f); }
    public void AppleTree(float x, float z) { Place(Content.Models.Scenery.AppleTree(Scenery), new Vector3(x, 0, z)); Trunk(x, 0, z, 0.45f); Crown(x, 2.6f, z, 2.6f, 2.6f); }
    public void Palm(float x, float z) { Place(Content.Models.Scenery.Palm(Scenery), new Vector3(x, 0, z)); Trunk(x, 0, z, 0.45f); }

    private void Trunk(float x, float y, float z, float width) => HiddenSolid(new Vector3(x, y + 1.25f, z), new Vector3(width, 2.5f, width));

    /// <summary>
    /// A tree's crown (or one tier of a pine's) as the follow camera sees it: a trigger box round it on the walls layer,
    /// so the camera comes in front of the crown instead of ending inside it; walkers, vehicles and the nav grid never
    /// meet it.
    /// </summary>
    private void Crown(float x, float centreY, float z, float width, float height)
    {
        crowns ??= new GameObject("CrownSight", Root) { Layer = WallsLayer };
        var b = crowns.AddComponent<BoxCollider>();
        b.Center = new Vector3(x, centreY, z);
        b.Size = new Vector3(width, height, width);
        b.IsTrigger = true;
    }

    /// <summary>
    /// A kit prop that walkers bump into and that has no collider of its own: a box over its shape up to
    /// <paramref name="height"/>, not a wall for the follow camera.
    /// </summary>
    public GameObject SolidProp(GameObject go, Vector3 pos, float yaw = 0f, float height = 2.2f)
    {
        Place(go, pos, yaw);
        Solidify(go, height);
        return go;
    }

    /// <summary>Gives <paramref name="go"/> a box collider over its meshes (in its own space), cut at <paramref name="height"/> above its base.</summary>
    public static void Solidify(GameObject go, float height = 2.2f)
    {
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers);
        var toLocal = go.Transform.WorldToLocal;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var m = r.Transform.LocalToWorld * toLocal;
            Vector3 lo = r.Mesh.BoundsMin, hi = r.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z), m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return;
        max.Y = MathF.Min(max.Y, min.Y + height);
        var solid = new GameObject("Solid", go.Transform);
        var box = solid.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.Center = (min + max) * 0.5f;
    }

    /// <summary>Trees on both sides of each path segment, every <paramref name="step"/> metres, <paramref name="offset"/> from its centre line.</summary>
    public void TreesAlong(float offset, float step, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i]; var d = points[i + 1] - a;
            float len = d.Length();
            var dir = d / len; var side = new Vector2(dir.Y, -dir.X);
            for (float s = step / 2; s < len; s += step)
            {
                var p = a + dir * s;
                Tree(p.X + side.X * offset, p.Y + side.Y * offset);
                Tree(p.X - side.X * offset, p.Y - side.Y * offset);
            }
        }
    }

    public void Rock(float x, float z, float d) => Place(Content.Models.Scenery.Rock(Scenery, d), new Vector3(x, 0, z));

    /// <summary>A solid rock (boulders in the water a jetski can hit).</summary>
    public void SolidRock(float x, float z, float d)
    {
        Rock(x, z, d);
        WallCollider(new Vector3(x, d * 0.35f, z), new Vector3(d * 0.85f, d * 0.7f, d * 0.85f));
    }

    /// <summary>A picket fence from (x0,z0) to (x1,z1), solid.</summary>
    public void Fence(float x0, float z0, float x1, float z1, Color? color = null)
    {
        var d = new Vector2(x1 - x0, z1 - z0);
        float len = d.Length();
        if (len < 0.1f) return;
        // The kit fence runs along +x from its root; a yaw of θ turns +x towards −z, so use atan2(−dz, dx).
        float yaw = MathF.Atan2(-d.Y, d.X) * Transform.Rad2Deg;
        Place(Content.Models.Scenery.Fence(Scenery, len, color), new Vector3(x0, 0, z0), yaw);
        FenceCollider(x0, z0, x1, z1, 1f);
    }

    /// <summary>A rectangle of fence around x0..x1, z0..z1 with an optional gap on the south (−z) side.</summary>
    public void FenceRect(float x0, float x1, float z0, float z1, float gapX0 = float.NaN, float gapX1 = float.NaN, Color? color = null)
    {
        if (float.IsNaN(gapX0)) Fence(x0, z0, x1, z0, color);
        else { Fence(x0, z0, gapX0, z0, color); Fence(gapX1, z0, x1, z0, color); }
        Fence(x0, z1, x1, z1, color);
        Fence(x0, z0, x0, z1, color);
        Fence(x1, z0, x1, z1, color);
    }

    private void FenceCollider(float x0, float z0, float x1, float z1, float height)
    {
        bool alongX = MathF.Abs(z1 - z0) < 0.01f, alongZ = MathF.Abs(x1 - x0) < 0.01f;
        if (alongX) { WallCollider(new Vector3((x0 + x1) / 2, height / 2, z0), new Vector3(MathF.Abs(x1 - x0), height, 0.1f)); return; }
        if (alongZ) { WallCollider(new Vector3(x0, height / 2, (z0 + z1) / 2), new Vector3(0.1f, height, MathF.Abs(z1 - z0))); return; }
        // Slanted runs need their own turned box.
        var go = new GameObject("FenceCollider", Root) { Layer = WallsLayer };
        go.Transform.LocalPosition = new Vector3((x0 + x1) / 2, height / 2, (z0 + z1) / 2);
        go.Transform.LocalRotation = Transform.LookRotation(new Vector3(x1 - x0, 0, z1 - z0), Vector3.UnitY);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, height, new Vector2(x1 - x0, z1 - z0).Length());
    }

    /// <summary>A hedge centred at (x, z), running along x (or z), solid.</summary>
    public void Hedge(float x, float z, float length, float depth = 1f, bool alongZ = false)
    {
        Place(Content.Models.Scenery.Hedge(Scenery, length, depth), new Vector3(x, 0.75f, z), alongZ ? 90f : 0f);
        WallCollider(new Vector3(x, 0.75f, z), alongZ ? new Vector3(depth, 1.5f, length) : new Vector3(length, 1.5f, depth));
    }

    /// <summary>A solid kit box centred at <paramref name="center"/>, named so the mechanics can find it.</summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, Color color, bool solid = true, Color? top = null)
    {
        var go = Place(Content.Models.Scenery.Block(Scenery, size, color, top, name), center);
        if (solid) WallCollider(center, size);
        return go;
    }

    /// <summary>A wooden deck centred at <paramref name="center"/> that people walk on.</summary>
    public GameObject Deck(string name, Vector3 center, Vector3 size)
    {
        var go = Place(Content.Models.Scenery.Deck(Scenery, size, true, name), center);
        AddBox(ground, center, size);
        return go;
    }

    public void Railing(float x0, float z0, float x1, float z1)
    {
        var d = new Vector2(x1 - x0, z1 - z0);
        float yaw = MathF.Atan2(-d.Y, d.X) * Transform.Rad2Deg;
        Place(Content.Models.Scenery.Railing(Scenery, d.Length()), new Vector3(x0, 0, z0), yaw);
    }

    /// <summary>Railing on a raised deck: drawn at the deck top and solid.</summary>
    public void RailingAt(float y, float x0, float z0, float x1, float z1)
    {
        var d = new Vector2(x1 - x0, z1 - z0);
        float yaw = MathF.Atan2(-d.Y, d.X) * Transform.Rad2Deg;
        Place(Content.Models.Scenery.Railing(Scenery, d.Length()), new Vector3(x0, y, z0), yaw);
        var c = new Vector3((x0 + x1) / 2, y + 0.5f, (z0 + z1) / 2);
        WallCollider(c, MathF.Abs(d.Y) < 0.01f ? new Vector3(MathF.Abs(d.X), 1f, 0.1f) : new Vector3(0.1f, 1f, MathF.Abs(d.Y)));
    }

    public void LampPost(float x, float z)
    {
        Place(Content.Models.Scenery.LampPost(Scenery, P), new Vector3(x, 0, z));
        WallCollider(new Vector3(x, 2.5f, z), new Vector3(0.2f, 5f, 0.2f));
    }

    public void LampsAlong(float offset, float step, params Vector2[] points)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i]; var d = points[i + 1] - a;
            float len = d.Length();
            var dir = d / len; var side = new Vector2(dir.Y, -dir.X);
            for (float s = step / 2; s < len; s += step)
            {
                // corners stay clear: vehicles cut them
                if (i > 0 && s < 12f || i + 2 < points.Length && s > len - 12f) continue;
                var p = a + dir * s + side * offset * ((int)(s / step) % 2 == 0 ? 1 : -1);
                LampPost(p.X, p.Y);
            }
        }
    }

    public GameObject Windmill(float x, float z, string name = "Windmill")
    {
        var go = Place(Content.Models.Scenery.Windmill(Scenery, name), new Vector3(x, 0, z));
        WallCollider(new Vector3(x, 6, z), new Vector3(3, 12, 3));
        return go;
    }

    /// <summary>A market stall on the ground; its open front (−z) turned by <paramref name="yaw"/> towards the shoppers.</summary>
    public void Stall(float x, float z, int colour, float yaw = 0f, float w = 3f, float h = 2.5f, float d = 2f)
    {
        var stripes = new[] { Color.FromHex("#E63946"), Color.FromHex("#2A9D8F"), Color.FromHex("#F4A261"), Color.FromHex("#457B9D") };
        Place(Content.Models.Scenery.Stall(Scenery, stripes[(int)((uint)colour % stripes.Length)], w, h, d), new Vector3(x, 0, z), yaw);
        bool turned = MathF.Abs(yaw % 180f) > 45f;
        WallCollider(new Vector3(x, h / 2, z), turned ? new Vector3(d, h, w) : new Vector3(w, h, d));
    }

    /// <summary>A one-off building drawn here, as its own named static object.</summary>
    private GameObject Custom(string name, Vector3 center, Action<MeshBuilder> draw)
    {
        var b = new MeshBuilder();
        draw(b);
        var go = new GameObject(name, Scenery);
        go.Transform.LocalPosition = center;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(Root.GameObject.Name + "." + name);
        r.Material = MaterialKit.Vertex;
        r.IsStatic = true;
        return go;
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
        var go = Custom("Barn", center, b =>
        {
            foreach (var (c, sz) in parts) b.Box(c, sz, red);
            b.Box(new Vector3(0, -h.Y + 0.02f, 0), new Vector3(size.X - 2 * t, 0.04f, size.Z - 2 * t), Color.FromHex("#C9A86A"));
            b.GableRoof(new Vector3(0, 0, 0), size.X, size.Z, h.Y, 5f, KitColors.White);
        });
        foreach (var (c, sz) in parts) WallCollider(center + c, sz);
        WallCollider(center + new Vector3(0, h.Y + 0.2f, 0), new Vector3(size.X, 0.4f, size.Z));
        return go;
    }

    /// <summary>The Haunted House: a flat-roofed hall (the roof puppy sits on it) with crooked turrets and glowing windows.</summary>
    public GameObject HauntedHouse(Vector3 center, Vector3 size)
    {
        var wall = Color.FromHex("#5E4B75");
        var h = size / 2;
        var go = Custom("HauntedHouse", center, b =>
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
        WallCollider(center, size);
        return go;
    }

    public void Prop(GameObject go, Vector3 pos, float yaw = 0f) => Place(go, pos, yaw);

    /// <summary>Turns a kit prop that the mechanics show or hide into a non-merged object with its own collider.</summary>
    public GameObject Switchable(GameObject go, Vector3 pos, Vector3 colliderSize, float yaw = 0f, bool active = true, bool wall = true)
    {
        Place(go, pos, yaw);
        Unmerge(go);
        if (wall) go.Layer = WallsLayer;
        if (colliderSize != Vector3.Zero) go.AddComponent<BoxCollider>().Size = colliderSize;
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>Objects that are shown and hidden must not be merged into the level's static batch.</summary>
    private static void Unmerge(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list) r.IsStatic = false;
    }

    /// <summary>A plain box the mechanics show or hide (gates, barriers, doors), carrying its own collider.</summary>
    public GameObject SwitchableBox(string name, Vector3 center, Vector3 size, Color color, bool active = true, bool solid = true, float yaw = 0f) =>
        Switchable(Content.Models.Scenery.Block(Scenery, size, color, null, name), center, solid ? size : Vector3.Zero, yaw, active);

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
                float w = minW + rng.Next(0, (int)(maxW - minW) + 1);
                if (t + w > len - 3f) break;
                float h = minH + (float)rng.NextDouble() * (maxH - minH);
                var c2 = a + dir * (t + w / 2) + n * side * (roadHalf + setback + depth / 2);
                var front = -n * side;
                float yaw = MathF.Atan2(-front.X, -front.Y) * Transform.Rad2Deg;
                bool fits = skip == null || !(skip(c2) || skip(c2 + dir * (w / 2)) || skip(c2 - dir * (w / 2)));
                if (fits) Building(name, new Vector3(c2.X, h / 2, c2.Y), new Vector3(w, h, depth), Pastel(rng.Next(0, 4)), style, yaw);
                t += w + 2f + rng.Next(0, 3);
            }
        }
    }

    /// <summary>
    /// A canal across the level (x0..x1) between z0 and z1: its floor 3 m down, water at −1, the banks as vertical walls,
    /// and a slipway climbing from the floor to the far bank at x = <paramref name="slipX"/>, the way out for anyone who falls in.
    /// </summary>
    public void Canal(float x0, float x1, float z0, float z1, float slipX, Color bank)
    {
        Ground(x0, x1, z0, z1, MeshBuilder.Shade(Mud, 0.9f), -3f, 1f);
        // bank walls drawn down to the floor so the cut reads as stone
        Decor(new Vector3((x0 + x1) / 2, -1.5f, z0 + 0.15f), new Vector3(x1 - x0, 3f, 0.3f), Concrete);
        Decor(new Vector3((x0 + x1) / 2, -1.5f, z1 - 0.15f), new Vector3(x1 - x0, 3f, 0.3f), Concrete);
        WaterSurface(new Vector3((x0 + x1) / 2, -1f, (z0 + z1) / 2), x1 - x0, z1 - z0 - 0.6f);
        Slope(slipX - 3f, slipX + 3f, z0 + 2f, -3f, z1, 0f, bank);
    }

    /// <summary>
    /// The lift bridge's fixed parts over a canal from z0 to z1 at x = 0: four towers, and DeckUp (the raised deck) with
    /// its barrier arm as a child, so hiding DeckUp also opens the way.
    /// </summary>
    public GameObject LiftBridge(float z0, float z1, float barrierZ)
    {
        foreach (var x in new[] { -5f, 5f })
            foreach (var z in new[] { z0, z1 })
                Wall(new Vector3(x, 5f, z), new Vector3(2f, 10f, 2f), Concrete, MeshBuilder.Shade(Concrete, 1.1f));
        float mid = (z0 + z1) / 2;
        Decor(new Vector3(0, 9.8f, z0), new Vector3(12f, 0.4f, 1f), KitColors.DarkWood);
        Decor(new Vector3(0, 9.8f, z1), new Vector3(12f, 0.4f, 1f), KitColors.DarkWood);
        var deck = SwitchableBox("DeckUp", new Vector3(0, 6f, mid), new Vector3(6f, 0.4f, 18f), KitColors.Wood);
        var arm = Content.Models.Scenery.Block(deck.Transform, new Vector3(8f, 0.2f, 0.2f), Color.FromHex("#D62828"), KitColors.White, "BarrierArm");
        arm.Transform.Position = Root.TransformPoint(new Vector3(0, 1f, barrierZ));
        Unmerge(arm);
        // the arm's collider runs the full road width so nothing slips past it
        var armCol = new GameObject("BarrierBlock", deck.Transform) { Layer = WallsLayer };
        armCol.Transform.Position = Root.TransformPoint(new Vector3(0, 1f, barrierZ));
        armCol.AddComponent<BoxCollider>().Size = new Vector3(8f, 2f, 0.3f);
        Decor(new Vector3(-4.3f, 0.6f, barrierZ), new Vector3(0.4f, 1.2f, 0.4f), KitColors.White);
        return deck;
    }

    /// <summary>A fence along x at z with a 3 m gate at x = 0: GateClosed (solid) and GateOpen (swung, hidden).</summary>
    public void GateFence(float x0, float x1, float z, string suffix)
    {
        // the fence stops short of the leaf, so the open gate leaves a clear 3.4 m
        Fence(x0, z, -1.7f, z);
        Fence(1.7f, z, x1, z);
        Decor(new Vector3(-1.6f, 0.7f, z), new Vector3(0.2f, 1.4f, 0.2f), KitColors.DarkWood);
        Decor(new Vector3(1.6f, 0.7f, z), new Vector3(0.2f, 1.4f, 0.2f), KitColors.DarkWood);
        Switchable(Content.Models.Scenery.GateLeaf(Scenery, "GateClosed" + suffix), new Vector3(0, 0.7f, z), new Vector3(3f, 1.4f, 0.1f));
        Switchable(Content.Models.Scenery.GateLeaf(Scenery, "GateOpen" + suffix), new Vector3(-1.5f, 0.7f, z + 1.5f), new Vector3(3f, 1.4f, 0.1f), 90f, active: false);
    }

    /// <summary>A round island of diameter <paramref name="d"/> whose top is at <paramref name="top"/>, solid as a cross of boxes.</summary>
    public void Island(float x, float z, float d, float top, Color color)
    {
        float r = d / 2;
        land.Cylinder(new Vector3(x, -1.6f, z), r + 0.6f, r, top + 1.6f, 16, MeshBuilder.Shade(Sand, 0.95f));
        land.Disc(new Vector3(x, top + 0.01f, z), r - 1f, 16, color);
        float a = r * 0.87f, b = r * 0.5f;
        AddBox(ground, new Vector3(x, top - 1f, z), new Vector3(2 * a, 2f, 2 * b));
        AddBox(ground, new Vector3(x, top - 1f, z), new Vector3(2 * b, 2f, 2 * a));
        AddBox(ground, new Vector3(x, top - 1f, z), new Vector3(2 * r * 0.7f, 2f, 2 * r * 0.7f));
    }

    /// <summary>Car wrecks along both sides of a lane, turned along it, skipping spots the caller keeps open.</summary>
    public void WreckLane(float offset, float step, Func<Vector2, bool>? skip, params Vector2[] points)
    {
        var colours = new[] { Color.FromHex("#457B9D"), Color.FromHex("#E76F51"), Color.FromHex("#8AB17D"), Color.FromHex("#E9C46A") };
        int k = 0;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i]; var d = points[i + 1] - a;
            float len = d.Length();
            var dir = d / len; var side = new Vector2(dir.Y, -dir.X);
            float yaw = MathF.Atan2(dir.X, dir.Y) * Transform.Rad2Deg;
            for (float s = step / 2; s < len - 2f; s += step)
                foreach (var sg in new[] { 1f, -1f })
                {
                    var p = a + dir * s + side * offset * sg;
                    if (skip != null && skip(p)) continue;
                    if (k++ % 3 == 2)
                    {
                        Prop(Content.Models.Scenery.TyreStack(Scenery, 3), new Vector3(p.X, 0, p.Y));
                        WallCollider(new Vector3(p.X, 0.5f, p.Y), new Vector3(1f, 1f, 1f));
                    }
                    else
                    {
                        Prop(Content.Models.Scenery.CarWreck(Scenery, colours[k % colours.Length]), new Vector3(p.X, 0, p.Y), yaw);
                        RotatedWall(new Vector3(p.X, 0.75f, p.Y), new Vector3(2f, 1.5f, 4f), yaw);
                    }
                }
        }
    }

    /// <summary>A solid box turned about y (props set along slanted lanes).</summary>
    public void RotatedWall(Vector3 center, Vector3 size, float yaw)
    {
        float m = MathF.Abs(yaw % 90f);
        if (m < 1f || m > 89f)
        {
            bool swap = MathF.Abs(yaw % 180f) is > 45f and < 135f;
            WallCollider(center, swap ? new Vector3(size.Z, size.Y, size.X) : size);
            return;
        }
        var go = new GameObject("Solid", Root) { Layer = WallsLayer };
        go.Transform.LocalPosition = center;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>().Size = size;
    }

    // ---------------------------------------------------------------- railway

    /// <summary>A straight track along x at z = <paramref name="z"/> from x0 to x1, with rails and sleepers.</summary>
    public void Track(float z, float x0, float x1, float y = 0f) =>
        Place(Content.Models.Scenery.Track(Scenery, x1 - x0), new Vector3(x0, y, z));

    /// <summary>
    /// The freight loop's fixed parts at track z = <paramref name="zT"/>: the track, the two tunnel hills over
    /// x ±(60..170) with their portals at ±60, and a pair of crossing lamps at each crossing x.
    /// </summary>
    public void FreightLoop(float zT, params float[] crossings)
    {
        Track(zT, -175f, 175f);
        foreach (var sx in new[] { -1f, 1f })
        {
            var c = new Vector3(sx * 115f, 6f, zT);
            Place(Content.Models.Scenery.TunnelHill(Scenery, new Vector3(110, 12, 20), P, sx < 0 ? "TunnelWest" : "TunnelEast"), c);
            // The hills are solid either side of the bore; the bore itself stays open for the train.
            WallCollider(new Vector3(c.X, 6f, zT - 6.5f), new Vector3(110, 12, 7));
            WallCollider(new Vector3(c.X, 6f, zT + 6.5f), new Vector3(110, 12, 7));
            WallCollider(new Vector3(c.X, 9f, zT), new Vector3(110, 6, 6));
        }
        foreach (var x in crossings) CrossingLamps(x, zT);
    }

    /// <summary>A pair of crossing lamps beside the road at x, their red lamps pulsing from 1.0 down to 0.6.</summary>
    public void CrossingLamps(float x, float zT, float y = 0f)
    {
        foreach (var (name, dx) in new[] { ("CrossingLampW", -4f), ("CrossingLampE", 4f) })
        {
            var post = SolidProp(Content.Models.Scenery.CrossingLamp(Scenery, name), new Vector3(x + dx, y, zT - 4));
            // The lamp's scale when it first shows (1.0) is the large end of its pulse.
            post.Transform.Find("Lamp")!.GameObject.AddComponent<Mechanics.Ambient.ChangeScale>().minscale = new Vector3(0.6f);
        }
    }

    /// <summary>
    /// The station of the train levels, raised by <paramref name="y"/>: the platform 60×1×6 over x −30..30, z 196..202,
    /// its 6 m ramp from the road at x = <paramref name="rampX"/>, the track at z 206 and the station house.
    /// </summary>
    public void Station(float y, float rampX)
    {
        Prop(Content.Models.Scenery.Platform(Scenery, 60, 6, "Platform"), new Vector3(0, y + 0.5f, 199));
        AddBox(ground, new Vector3(0, y + 0.5f, 199), new Vector3(60, 1, 6));
        Slope(rampX - 3, rampX + 3, 192, y, 196, y + 1, Concrete);
        Track(206, -100, 240, y);
        Building("StationHouse", new Vector3(-40, y + 3, 199), new Vector3(12, 6, 6), Pastel(1), BuildingStyle.Station);
    }

    // ---------------------------------------------------------------- finish

    /// <summary>Turns the gathered ground and water into their two static meshes.</summary>
    public void Finish()
    {
        if (land.VertexCount > 0)
        {
            var r = ground.AddComponent<MeshRenderer>();
            r.Mesh = land.Build(Root.GameObject.Name + ".ground");
            r.Material = MaterialKit.Vertex;
            r.IsStatic = true;
        }
        if (water.VertexCount > 0)
        {
            var go = new GameObject("WaterSurface", Root);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = water.Build(Root.GameObject.Name + ".water");
            r.Material = MaterialKit.Water;
            r.IsStatic = true;
        }
    }

    // ---------------------------------------------------------------- route helpers

    /// <summary>The point halfway along a polyline (by length), for the intro's overhead view.</summary>
    public static Vector3 Midpoint(params Vector3[] route)
    {
        if (route.Length == 0) return Vector3.Zero;
        float total = 0;
        for (int i = 0; i + 1 < route.Length; i++) total += Vector3.Distance(route[i], route[i + 1]);
        float half = total / 2;
        for (int i = 0; i + 1 < route.Length; i++)
        {
            float seg = Vector3.Distance(route[i], route[i + 1]);
            if (half <= seg && seg > 0) return Vector3.Lerp(route[i], route[i + 1], half / seg);
            half -= seg;
        }
        return route[^1];
    }

    public static Vector2 V(float x, float z) => new(x, z);

    /// <summary>The point on the ground below <paramref name="p"/>: anchors carry their height, route points do not.</summary>
    public static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
