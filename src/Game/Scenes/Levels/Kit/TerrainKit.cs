using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>Ground and terrain: slabs of ground, solid and decorative boxes, slopes and ridges, and the level's edge.</summary>
public sealed class TerrainKit
{
    private readonly StaticWorld w;

    internal TerrainKit(StaticWorld world) => w = world;

    /// <summary>A ground slab over <paramref name="area"/> whose walkable top sits at <paramref name="top"/>.</summary>
    public void Ground(Area area, Color color, float top = 0f, float depth = 1f)
    {
        var c = area.Center(top - depth / 2);
        var s = new Vector3(area.Width, depth, area.Depth);
        w.Land.Box(c, s, MeshBuilder.Shade(color, 0.8f), color);
        w.GroundBox(c, s);
    }

    /// <summary>A visible solid box that bodies stand on (decks, platforms, plinths).</summary>
    public void Slab(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        w.Land.Box(center, size, color, top ?? color);
        w.GroundBox(center, size);
    }

    /// <summary>A visible solid box that blocks movement and sight (walls, crates, kiosks of plain boxes).</summary>
    public void Wall(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        w.Land.Box(center, size, color, top ?? color);
        w.WallBox(center, size);
    }

    /// <summary>Decoration only: no collider.</summary>
    public void Decor(Vector3 center, Vector3 size, Color color, Color? top = null) => w.Land.Box(center, size, color, top ?? color);

    /// <summary>An invisible solid that bodies stand on (under a kit prop that draws itself: a platform, a pier).</summary>
    public void GroundCollider(Vector3 center, Vector3 size) => w.GroundBox(center, size);

    /// <summary>An invisible solid on the walls layer (the collider of a kit prop).</summary>
    public void WallCollider(Vector3 center, Vector3 size) => w.WallBox(center, size);

    /// <summary>An invisible solid that blocks but is not a wall for the camera (water bounds, floors).</summary>
    public void HiddenSolid(Vector3 center, Vector3 size) => w.HiddenBox(center, size);

    /// <summary>A solid box turned about y (props set along slanted lanes).</summary>
    public void RotatedWall(Vector3 center, Vector3 size, float yaw) => w.RotatedWall(center, size, yaw);

    /// <summary>
    /// Invisible walls round the edge of <paramref name="area"/>, so a vehicle that leaves the roads stops at the
    /// level's edge instead of driving off into the void.
    /// </summary>
    public void Boundary(Area area, float height = 3f)
    {
        var (x0, x1, z0, z1) = (area.X.From, area.X.To, area.Z.From, area.Z.To);
        const float t = 1f;
        float y = height / 2;
        HiddenSolid(new Vector3(x0 - t / 2, y, (z0 + z1) / 2), new Vector3(t, height, z1 - z0 + 2 * t));
        HiddenSolid(new Vector3(x1 + t / 2, y, (z0 + z1) / 2), new Vector3(t, height, z1 - z0 + 2 * t));
        HiddenSolid(new Vector3((x0 + x1) / 2, y, z0 - t / 2), new Vector3(x1 - x0 + 2 * t, height, t));
        HiddenSolid(new Vector3((x0 + x1) / 2, y, z1 + t / 2), new Vector3(x1 - x0 + 2 * t, height, t));
    }

    /// <summary>
    /// A straight slope along z from <paramref name="from"/> to <paramref name="to"/>, <paramref name="across"/> wide:
    /// drawn as a wedge down to the lower end's height and backed by one turned box collider whose top face is the slope.
    /// </summary>
    public void Slope(SpanX across, ZY from, ZY to, Color color)
    {
        var (x0, x1, z0, y0, z1, y1) = (across.From, across.To, from.Z, from.Y, to.Z, to.Y);
        float b = MathF.Min(y0, y1);
        if (y1 > y0) w.Land.ExtrudeX([new(z0, y0), new(z1, y1), new(z1, b)], x0, x1, color);
        else w.Land.ExtrudeX([new(z0, y0), new(z1, y1), new(z0, b)], x0, x1, color);
        SlopeCollider(x0, x1, z0, y0, z1, y1);
    }

    private void SlopeCollider(float x0, float x1, float z0, float y0, float z1, float y1) =>
        w.SlopeBox(new Vector3((x0 + x1) / 2, y0, z0), new Vector3((x0 + x1) / 2, y1, z1), x1 - x0);

    /// <summary>A slope along x from <paramref name="from"/> to <paramref name="to"/>, <paramref name="across"/> wide (the exits at the ends of a channel).</summary>
    public void Slope(SpanZ across, XY from, XY to, Color color)
    {
        var (z0, z1, x0, y0, x1, y1) = (across.From, across.To, from.X, from.Y, to.X, to.Y);
        float b = MathF.Min(y0, y1);
        if (y1 > y0) w.Land.ExtrudeZ([new(x0, y0), new(x1, y1), new(x1, b)], z0, z1, color);
        else w.Land.ExtrudeZ([new(x0, y0), new(x1, y1), new(x0, b)], z0, z1, color);
        w.SlopeBox(new Vector3(x0, y0, (z0 + z1) / 2), new Vector3(x1, y1, (z0 + z1) / 2), z1 - z0);
    }

    /// <summary>A ridge <paramref name="across"/> x from a convex profile along z (ground level at both ends); every face is walkable.</summary>
    public void Ridge(SpanX across, Color color, params ZY[] profile)
    {
        var (x0, x1) = (across.From, across.To);
        var zy = new Vector2[profile.Length];
        for (int i = 0; i < zy.Length; i++) zy[i] = new Vector2(profile[i].Z, profile[i].Y);
        w.Land.ExtrudeX(zy, x0, x1, MeshBuilder.Shade(color, 0.95f));
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p = profile[i]; var q = profile[i + 1];
            if (q.Z <= p.Z) continue; // the underside closing the profile
            if (MathF.Abs(q.Y - p.Y) < 1e-4f) w.GroundBox(new Vector3((x0 + x1) / 2, p.Y - 0.5f, (p.Z + q.Z) / 2), new Vector3(x1 - x0, 1f, q.Z - p.Z));
            else SlopeCollider(x0, x1, p.Z, p.Y, q.Z, q.Y);
        }
        EndFaces(x0, x1, profile);
    }

    /// <summary>Most a ridge's end face steps down under its turf between two of its blocks: the 1 m turf plate covers it.</summary>
    private const float EndFaceStep = 0.75f;

    /// <summary>
    /// The turf is a plate over a hollow: at the two ends, solid faces fill the profile under it, so nothing walks or
    /// rides in under the hill from the side. Each block stands a little under the turf at its high end, never over it.
    /// </summary>
    private void EndFaces(float x0, float x1, ZY[] profile)
    {
        float floor = float.MaxValue;
        foreach (var p in profile) floor = MathF.Min(floor, p.Y);
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var p = profile[i]; var q = profile[i + 1];
            if (q.Z <= p.Z) continue;
            int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(q.Y - p.Y) / EndFaceStep));
            for (int s = 0; s < n; s++)
            {
                float za = p.Z + (q.Z - p.Z) * s / n, zb = p.Z + (q.Z - p.Z) * (s + 1) / n;
                float top = MathF.Min(p.Y + (q.Y - p.Y) * s / n, p.Y + (q.Y - p.Y) * (s + 1) / n);
                if (top - floor < 0.3f) continue;
                foreach (var x in new[] { x0 + 0.5f, x1 - 0.5f })
                    w.WallBox(new Vector3(x, (floor + top) / 2, (za + zb) / 2), new Vector3(1f, top - floor, zb - za));
            }
        }
    }
}
