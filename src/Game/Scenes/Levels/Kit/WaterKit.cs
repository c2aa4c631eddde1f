using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>Water: wadeable streams, deep water for craft, bare surfaces, canals with their lift bridge, and islands.</summary>
public sealed class WaterKit
{
    private readonly StaticWorld w;
    private readonly LevelKit k;

    internal WaterKit(StaticWorld world, LevelKit kit)
    {
        w = world;
        k = kit;
    }

    [Flags] public enum Sides { None = 0, West = 1, East = 2, South = 4, North = 8, All = 15 }

    /// <summary>
    /// Wadeable water over <paramref name="area"/>: the surface drawn at y 0.3 over the ground, and a trigger box tagged
    /// "WaterPrefab" scaled W×1×D whose top is at 0.3, for the wading sounds.
    /// </summary>
    public GameObject Wade(Area area, string name = "Stream")
    {
        float wd = area.Width, d = area.Depth;
        var cx = area.X.Mid; var cz = area.Z.Mid;
        w.Land.Box(new Vector3(cx, 0.005f, cz), new Vector3(wd, 0.01f, d), MeshBuilder.Shade(k.Mud, 1.1f));
        // The bed is solid ground at 0: a stream between two grounds must not let walkers fall through.
        w.GroundBox(new Vector3(cx, -0.5f, cz), new Vector3(wd, 1f, d));
        Surface(new Vector3(cx, 0.3f, cz), wd, d);
        var go = new GameObject(name, w.Root) { Tag = "WaterPrefab" };
        go.Transform.LocalPosition = new Vector3(cx, -0.2f, cz);
        go.Transform.LocalScale = new Vector3(wd, 1f, d);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go;
    }

    /// <summary>
    /// Deep water for vehicles: the surface at y 0, an invisible floor whose top is at −0.2, a dark bed for looks and
    /// invisible 2 m walls on the named sides (the others meet shore or deck, where people walk).
    /// </summary>
    public void Deep(Area area, Sides bounded)
    {
        var (x0, x1, z0, z1) = (area.X.From, area.X.To, area.Z.From, area.Z.To);
        float wd = area.Width, d = area.Depth;
        var c = area.Center(0);
        Surface(c, wd, d);
        w.Land.Box(c + new Vector3(0, -1.55f, 0), new Vector3(wd, 0.1f, d), MeshBuilder.Shade(w.P.Water, 0.45f));
        w.HiddenBox(c + new Vector3(0, -0.7f, 0), new Vector3(wd, 1f, d));
        const float t = 1f, h = 2f;
        float y = -0.2f + h / 2;
        if (bounded.HasFlag(Sides.West)) w.HiddenBox(new Vector3(x0 - t / 2, y, c.Z), new Vector3(t, h, d + 2 * t));
        if (bounded.HasFlag(Sides.East)) w.HiddenBox(new Vector3(x1 + t / 2, y, c.Z), new Vector3(t, h, d + 2 * t));
        if (bounded.HasFlag(Sides.South)) w.HiddenBox(new Vector3(c.X, y, z0 - t / 2), new Vector3(wd + 2 * t, h, t));
        if (bounded.HasFlag(Sides.North)) w.HiddenBox(new Vector3(c.X, y, z1 + t / 2), new Vector3(wd + 2 * t, h, t));
        // Too deep to wade: a walker that gets down onto the floor is taken back to firm ground.
        DeepVolume(area, -2f, -0.05f);
    }

    /// <summary>
    /// The volume over <paramref name="area"/> from <paramref name="bottom"/> to <paramref name="top"/> that is too deep
    /// for a walker (<see cref="Mechanics.Controls.FallBack.DeepTag"/>): stepping down into it takes the walker back to
    /// where it last stood on firm ground. Craft float above it.
    /// </summary>
    private void DeepVolume(Area area, float bottom, float top)
    {
        var go = new GameObject("DeepWater", w.Root) { Tag = Mechanics.Controls.FallBack.DeepTag };
        go.Transform.LocalPosition = area.Center((bottom + top) / 2);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(area.Width, top - bottom, area.Depth);
        box.IsTrigger = true;
    }

    /// <summary>A water surface only over <paramref name="area"/> at height <paramref name="y"/> (channel bottoms, the gorge river).</summary>
    public void Surface(Area area, float y) => Surface(area.Center(y), area.Width, area.Depth);

    private void Surface(Vector3 center, float width, float depth)
    {
        w.Water.Plane(center, width, depth, w.P.Water);
        var ripple = Color.Lerp(w.P.Water, Color.White, 0.3f);
        for (float z = -depth / 2 + 3; z < depth / 2 - 1; z += 7)
            for (float x = -width / 2 + 2; x < width / 2 - 2; x += 10)
                w.Water.Plane(center + new Vector3(x + (z * 1.3f % 3f), 0.01f, z), 1.6f, 0.12f, ripple);
    }

    /// <summary>
    /// A canal over <paramref name="area"/>, across the level from bank to bank in z: its floor 3 m down, water at −1, the
    /// banks as vertical walls with a stone kerb along both edges except over <paramref name="crossing"/> (where a bridge
    /// spans it, closed by the bridge's own barrier until its deck is down), a slipway from the floor to the far bank at
    /// x = <paramref name="slipX"/>, and water too deep to wade in.
    /// </summary>
    public void Canal(Area area, float slipX, Color bank, SpanX crossing)
    {
        var (x0, x1, z0, z1) = (area.X.From, area.X.To, area.Z.From, area.Z.To);
        var t = k.Terrain;
        const float kerb = 0.9f, kerbDepth = 0.3f;
        foreach (var (from, to) in new[] { (x0, crossing.From), (crossing.To, x1) })
            foreach (var (z, side) in new[] { (z0, 1f), (z1, -1f) })
                t.Wall(new Vector3((from + to) / 2, kerb / 2, z + side * kerbDepth / 2), new Vector3(to - from, kerb, kerbDepth),
                    LevelKit.Concrete, MeshBuilder.Shade(LevelKit.Concrete, 1.12f));
        DeepVolume(area, -3.5f, -0.6f);
        t.Ground(area, MeshBuilder.Shade(k.Mud, 0.9f), -3f, 1f);
        // bank walls drawn down to the floor so the cut reads as stone
        t.Decor(new Vector3((x0 + x1) / 2, -1.5f, z0 + 0.15f), new Vector3(x1 - x0, 3f, 0.3f), LevelKit.Concrete);
        t.Decor(new Vector3((x0 + x1) / 2, -1.5f, z1 - 0.15f), new Vector3(x1 - x0, 3f, 0.3f), LevelKit.Concrete);
        Surface(new Vector3((x0 + x1) / 2, -1f, (z0 + z1) / 2), x1 - x0, z1 - z0 - 0.6f);
        t.Slope(new SpanX(slipX - 3f, slipX + 3f), new ZY(z0 + 2f, -3f), new ZY(z1, 0f), bank);
    }

    /// <summary>A round island of <paramref name="diameter"/> at <paramref name="at"/> whose top is at <paramref name="top"/>, solid as a cross of boxes.</summary>
    public void Island(Vector2 at, float diameter, float top, Color color)
    {
        var (x, z) = (at.X, at.Y);
        float r = diameter / 2;
        w.Land.Cylinder(new Vector3(x, -1.6f, z), r + 0.6f, r, top + 1.6f, 16, MeshBuilder.Shade(k.Sand, 0.95f));
        w.Land.Disc(new Vector3(x, top + 0.01f, z), r - 1f, 16, color);
        float a = r * 0.87f, b = r * 0.5f;
        w.GroundBox(new Vector3(x, top - 1f, z), new Vector3(2 * a, 2f, 2 * b));
        w.GroundBox(new Vector3(x, top - 1f, z), new Vector3(2 * b, 2f, 2 * a));
        w.GroundBox(new Vector3(x, top - 1f, z), new Vector3(2 * r * 0.7f, 2f, 2 * r * 0.7f));
    }
}
