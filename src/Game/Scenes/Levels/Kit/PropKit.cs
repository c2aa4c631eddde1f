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
