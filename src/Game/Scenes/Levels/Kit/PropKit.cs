using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>
/// Kit props placed as their own static objects under "Scenery", each with the solid a walker meets: trees, rocks,
/// fences, hedges, decks, railings, lamps, wrecks, and the props the mechanics show and hide.
/// </summary>
public sealed class PropKit
{
    private readonly StaticWorld w;

    internal PropKit(StaticWorld world) => w = world;

    private Transform Scenery => w.Scenery;

    public void Prop(GameObject go, Vector3 pos, float yaw = 0f) => w.Place(go, pos, yaw);

    // Trees stop walkers at the trunk; the crown is left open, and the trunk is no wall for the follow camera.
    public void Tree(Vector2 at) { var (x, z) = (at.X, at.Y); w.Place(Content.Models.Scenery.Tree(Scenery, w.P), new Vector3(x, 0, z)); Trunk(x, 0, z, 0.5f); Crown(x, 4f, z, 3f, 3f); }
    public void Pine(Vector2 at, bool snowy = false, float y = 0f) { var (x, z) = (at.X, at.Y); w.Place(Content.Models.Scenery.Pine(Scenery, snowy), new Vector3(x, y, z)); Trunk(x, y, z, 0.5f); Crown(x, y + 1.9f, z, 3.6f, 1.4f); Crown(x, y + 3.3f, z, 2.8f, 1.4f); Crown(x, y + 5.3f, z, 1.8f, 2.6f); }
    public void AppleTree(Vector2 at) { var (x, z) = (at.X, at.Y); w.Place(Content.Models.Scenery.AppleTree(Scenery), new Vector3(x, 0, z)); Trunk(x, 0, z, 0.45f); Crown(x, 2.6f, z, 2.6f, 2.6f); }
    public void Palm(Vector2 at) { var (x, z) = (at.X, at.Y); w.Place(Content.Models.Scenery.Palm(Scenery), new Vector3(x, 0, z)); Trunk(x, 0, z, 0.45f); }

    public void Trees(params Vector2[] at) { foreach (var p in at) Tree(p); }
    public void Pines(params Vector2[] at) { foreach (var p in at) Pine(p); }
    public void Palms(params Vector2[] at) { foreach (var p in at) Palm(p); }

    private void Trunk(float x, float y, float z, float width) => w.HiddenBox(new Vector3(x, y + 1.25f, z), new Vector3(width, 2.5f, width));

    private void Crown(float x, float centreY, float z, float width, float height) => w.CrownSight(new Vector3(x, centreY, z), width, height);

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
                Tree(new Vector2(p.X + side.X * offset, p.Y + side.Y * offset));
                Tree(new Vector2(p.X - side.X * offset, p.Y - side.Y * offset));
            }
        }
    }

    /// <summary>
    /// A kit prop that walkers bump into and that has no collider of its own: a box over its shape up to
    /// <paramref name="height"/>, not a wall for the follow camera.
    /// </summary>
    public GameObject SolidProp(GameObject go, Vector3 pos, float yaw = 0f, float height = 2.2f)
    {
        w.Place(go, pos, yaw);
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

    /// <summary>A rock of diameter <paramref name="d"/> on the ground.</summary>
    public void Rock(Vector2 at, float d) => w.Place(Content.Models.Scenery.Rock(Scenery, d), new Vector3(at.X, 0, at.Y));

    /// <summary>A solid rock (boulders in the water a jetski can hit).</summary>
    public void SolidRock(Vector2 at, float d)
    {
        Rock(at, d);
        w.WallBox(new Vector3(at.X, d * 0.35f, at.Y), new Vector3(d * 0.85f, d * 0.7f, d * 0.85f));
    }

    /// <summary>A picket fence from <paramref name="from"/> to <paramref name="to"/>, solid.</summary>
    public void Fence(Vector2 from, Vector2 to, Color? color = null)
    {
        var (x0, z0, x1, z1) = (from.X, from.Y, to.X, to.Y);
        var d = new Vector2(x1 - x0, z1 - z0);
        float len = d.Length();
        if (len < 0.1f) return;
        // The kit fence runs along +x from its root; a yaw of θ turns +x towards −z, so use atan2(−dz, dx).
        float yaw = MathF.Atan2(-d.Y, d.X) * Transform.Rad2Deg;
        w.Place(Content.Models.Scenery.Fence(Scenery, len, color), new Vector3(x0, 0, z0), yaw);
        FenceCollider(x0, z0, x1, z1, 1f);
    }

    /// <summary>A rectangle of fence round <paramref name="area"/>, with a <paramref name="gap"/> on the south (−z) side when given.</summary>
    public void FenceRect(Area area, SpanX? gap = null, Color? color = null)
    {
        var (x0, x1, z0, z1) = (area.X.From, area.X.To, area.Z.From, area.Z.To);
        if (gap is not { } g) Fence(new(x0, z0), new(x1, z0), color);
        else { Fence(new(x0, z0), new(g.From, z0), color); Fence(new(g.To, z0), new(x1, z0), color); }
        Fence(new(x0, z1), new(x1, z1), color);
        Fence(new(x0, z0), new(x0, z1), color);
        Fence(new(x1, z0), new(x1, z1), color);
    }

    private void FenceCollider(float x0, float z0, float x1, float z1, float height)
    {
        bool alongX = MathF.Abs(z1 - z0) < 0.01f, alongZ = MathF.Abs(x1 - x0) < 0.01f;
        if (alongX) { w.WallBox(new Vector3((x0 + x1) / 2, height / 2, z0), new Vector3(MathF.Abs(x1 - x0), height, 0.1f)); return; }
        if (alongZ) { w.WallBox(new Vector3(x0, height / 2, (z0 + z1) / 2), new Vector3(0.1f, height, MathF.Abs(z1 - z0))); return; }
        // Slanted runs need their own turned box.
        var go = new GameObject("FenceCollider", w.Root) { Layer = StaticWorld.WallsLayer };
        go.Transform.LocalPosition = new Vector3((x0 + x1) / 2, height / 2, (z0 + z1) / 2);
        go.Transform.LocalRotation = Transform.LookRotation(new Vector3(x1 - x0, 0, z1 - z0), Vector3.UnitY);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, height, new Vector2(x1 - x0, z1 - z0).Length());
    }

    /// <summary>A gate's two leaves: the closed one across the way, and the open one swung back, hidden until the gate opens.</summary>
    public readonly record struct Gate(GameObject Closed, GameObject Open);

    /// <summary>A fence over <paramref name="x"/> at z with a 3 m gate at x = 0: GateClosed (solid) and GateOpen (swung, hidden).</summary>
    public Gate GateFence(SpanX x, float z, string suffix)
    {
        // the fence stops short of the leaf, so the open gate leaves a clear 3.4 m
        Fence(new(x.From, z), new(-1.7f, z));
        Fence(new(1.7f, z), new(x.To, z));
        w.Land.Box(new Vector3(-1.6f, 0.7f, z), new Vector3(0.2f, 1.4f, 0.2f), KitColors.DarkWood, KitColors.DarkWood);
        w.Land.Box(new Vector3(1.6f, 0.7f, z), new Vector3(0.2f, 1.4f, 0.2f), KitColors.DarkWood, KitColors.DarkWood);
        var closed = Switchable(Content.Models.Scenery.GateLeaf(Scenery, "GateClosed" + suffix), new Vector3(0, 0.7f, z), new Vector3(3f, 1.4f, 0.1f));
        var open = Switchable(Content.Models.Scenery.GateLeaf(Scenery, "GateOpen" + suffix), new Vector3(-1.5f, 0.7f, z + 1.5f), new Vector3(3f, 1.4f, 0.1f), 90f, active: false);
        return new Gate(closed, open);
    }

    /// <summary>A hedge centred at <paramref name="at"/>, running along x (or z), solid.</summary>
    public void Hedge(Vector2 at, float length, float depth = 1f, bool alongZ = false)
    {
        var (x, z) = (at.X, at.Y);
        w.Place(Content.Models.Scenery.Hedge(Scenery, length, depth), new Vector3(x, 0.75f, z), alongZ ? 90f : 0f);
        w.WallBox(new Vector3(x, 0.75f, z), alongZ ? new Vector3(depth, 1.5f, length) : new Vector3(length, 1.5f, depth));
    }

    /// <summary>A solid kit box centred at <paramref name="center"/>, named so the mechanics can find it.</summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, Color color, bool solid = true, Color? top = null)
    {
        var go = w.Place(Content.Models.Scenery.Block(Scenery, size, color, top, name), center);
        if (solid) w.WallBox(center, size);
        return go;
    }

    /// <summary>A wooden deck centred at <paramref name="center"/> that people walk on.</summary>
    public GameObject Deck(string name, Vector3 center, Vector3 size)
    {
        var go = w.Place(Content.Models.Scenery.Deck(Scenery, size, true, name), center);
        w.GroundBox(center, size);
        return go;
    }

    /// <summary>A railing from <paramref name="from"/> to <paramref name="to"/> on a deck whose top is at <paramref name="y"/>: solid.</summary>
    public void Railing(Vector2 from, Vector2 to, float y)
    {
        var (x0, z0, x1, z1) = (from.X, from.Y, to.X, to.Y);
        var d = new Vector2(x1 - x0, z1 - z0);
        float yaw = MathF.Atan2(-d.Y, d.X) * Transform.Rad2Deg;
        w.Place(Content.Models.Scenery.Railing(Scenery, d.Length()), new Vector3(x0, y, z0), yaw);
        var c = new Vector3((x0 + x1) / 2, y + 0.5f, (z0 + z1) / 2);
        w.WallBox(c, MathF.Abs(d.Y) < 0.01f ? new Vector3(MathF.Abs(d.X), 1f, 0.1f) : new Vector3(0.1f, 1f, MathF.Abs(d.Y)));
    }

    public void LampPost(Vector2 at)
    {
        var (x, z) = (at.X, at.Y);
        w.Place(Content.Models.Scenery.LampPost(Scenery, w.P), new Vector3(x, 0, z));
        w.WallBox(new Vector3(x, 2.5f, z), new Vector3(0.2f, 5f, 0.2f));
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
                LampPost(p);
            }
        }
    }

    /// <summary>A windmill on the ground at <paramref name="at"/>, its tower solid; its blades are the caller's to turn.</summary>
    public Windmill Windmill(Vector2 at, string name = "Windmill")
    {
        var (x, z) = (at.X, at.Y);
        var mill = Content.Models.Scenery.Windmill(Scenery, name);
        w.Place(mill.Root, new Vector3(x, 0, z));
        w.WallBox(new Vector3(x, 6, z), new Vector3(3, 12, 3));
        return mill;
    }

    /// <summary>A kennel 2×1.6×2 centred at <paramref name="at"/>, solid.</summary>
    public GameObject Kennel(Vector3 at, float yaw = 0f, string name = "Kennel")
    {
        var go = w.Place(Content.Models.Scenery.Kennel(Scenery, name), at, yaw);
        w.WallBox(at, new Vector3(2, 1.6f, 2));
        return go;
    }

    /// <summary>A park bench on the ground at <paramref name="at"/>, its backrest to +z, solid up to the seat's back.</summary>
    public GameObject Bench(Vector3 at)
    {
        var go = w.Place(Content.Models.Scenery.Bench(Scenery), at);
        w.WallBox(at + new Vector3(0, 0.5f, 0.1f), new Vector3(1.8f, 1, 0.6f));
        return go;
    }

    /// <summary>A fountain Ø8 on the ground at <paramref name="at"/>, its basin solid.</summary>
    public GameObject Fountain(Vector2 at)
    {
        var go = w.Place(Content.Models.Scenery.Fountain(Scenery, 8), new Vector3(at.X, 0, at.Y));
        w.WallBox(new Vector3(at.X, 0.5f, at.Y), new Vector3(6.5f, 1, 6.5f));
        return go;
    }

    /// <summary>A tent 3×2×3 on the ground at <paramref name="at"/>, opening to −z unless turned, solid.</summary>
    public GameObject Tent(Vector2 at, Color color, float yaw = 0f)
    {
        var go = w.Place(Content.Models.Scenery.Tent(Scenery, color), new Vector3(at.X, 0, at.Y), yaw);
        w.WallBox(new Vector3(at.X, 1, at.Y), new Vector3(3, 2, 3));
        return go;
    }

    /// <summary>The big oak on the ground at <paramref name="at"/>: its trunk Ø1.2×5 is solid.</summary>
    public GameObject Oak(Vector2 at)
    {
        var go = w.Place(Content.Models.Scenery.Oak(Scenery, w.P), new Vector3(at.X, 0, at.Y));
        w.WallBox(new Vector3(at.X, 2.5f, at.Y), new Vector3(1.2f, 5, 1.2f));
        return go;
    }

    /// <summary>A caravan 6×3×3 centred at <paramref name="at"/>, solid.</summary>
    public GameObject Caravan(Vector3 at)
    {
        var go = w.Place(Content.Models.Scenery.Caravan(Scenery, w.P), at);
        w.WallBox(at, new Vector3(6, 3, 3));
        return go;
    }

    /// <summary>A concrete pipe Ø2.5×6 lying along x, centred at <paramref name="at"/>, solid.</summary>
    public GameObject Pipe(Vector3 at)
    {
        var go = w.Place(Content.Models.Scenery.Pipe(Scenery), at);
        w.WallBox(at, new Vector3(6, 2.5f, 2.5f));
        return go;
    }

    /// <summary>A lighthouse standing at <paramref name="at"/>, its tower Ø4×16 solid; its lamp is the caller's to turn.</summary>
    public Lighthouse Lighthouse(Vector3 at)
    {
        var house = Content.Models.Scenery.Lighthouse(Scenery);
        w.Place(house.Root, at);
        w.WallBox(at + new Vector3(0, 8, 0), new Vector3(4, 16, 4));
        return house;
    }

    /// <summary>A car wreck 2×1.5×4 on the ground at <paramref name="at"/>, turned by <paramref name="yaw"/>, solid.</summary>
    public GameObject Wreck(Vector2 at, float yaw, Color color)
    {
        var go = w.Place(Content.Models.Scenery.CarWreck(Scenery, color), new Vector3(at.X, 0, at.Y), yaw);
        w.RotatedWall(new Vector3(at.X, 0.75f, at.Y), new Vector3(2f, 1.5f, 4f), yaw);
        return go;
    }

    /// <summary>A stack of three tyres on the ground at <paramref name="at"/>, solid.</summary>
    public GameObject Tyres(Vector2 at)
    {
        var go = w.Place(Content.Models.Scenery.TyreStack(Scenery, 3), new Vector3(at.X, 0, at.Y));
        w.WallBox(new Vector3(at.X, 0.5f, at.Y), new Vector3(1f, 1f, 1f));
        return go;
    }

    /// <summary>Turns a kit prop that the mechanics show or hide into a non-merged object with its own collider.</summary>
    public GameObject Switchable(GameObject go, Vector3 pos, Vector3 colliderSize, float yaw = 0f, bool active = true, bool wall = true)
    {
        w.Place(go, pos, yaw);
        StaticWorld.Unmerge(go);
        if (wall) go.Layer = StaticWorld.WallsLayer;
        if (colliderSize != Vector3.Zero) go.AddComponent<BoxCollider>().Size = colliderSize;
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A plain box the mechanics show or hide (gates, barriers, doors), carrying its own collider.</summary>
    public GameObject SwitchableBox(string name, Vector3 center, Vector3 size, Color color, bool active = true, bool solid = true, float yaw = 0f) =>
        Switchable(Content.Models.Scenery.Block(Scenery, size, color, null, name), center, solid ? size : Vector3.Zero, yaw, active);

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
                    if (k++ % 3 == 2) Tyres(p);
                    else Wreck(p, yaw, colours[k % colours.Length]);
                }
        }
    }
}
