using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>Roads and paths drawn on the ground: polylines with round joints, and strips up a slope.</summary>
public sealed class PathKit
{
    private readonly StaticWorld w;
    private readonly Color road;

    internal PathKit(StaticWorld world, Color road)
    {
        w = world;
        this.road = road;
    }

    /// <summary>A road or path through the points (x, z), drawn on the ground; joints get a round patch.</summary>
    public void Path(float width, Color color, params Vector2[] points) => PathAt(0f, width, color, points);

    public void PathAt(float y, float width, Color color, params Vector2[] points)
    {
        var land = w.Land;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i]; var b = points[i + 1];
            var d = b - a;
            float len = d.Length();
            if (len < 1e-3f) continue;
            float yaw = MathF.Atan2(d.X, d.Y) * Transform.Rad2Deg;
            land.Push(new Vector3((a.X + b.X) / 2, y + 0.025f, (a.Y + b.Y) / 2), new Vector3(0, yaw, 0));
            land.Box(Vector3.Zero, new Vector3(width, 0.05f, len), MeshBuilder.Shade(color, 0.85f), color);
            if (width >= LevelKit.RoadWidth && color == road)
                for (float z = -len / 2 + 2f; z + 2f < len / 2; z += 5f)
                    land.Plane(new Vector3(0, 0.027f, z + 1f), 0.2f, 2f, KitColors.White);
            land.Pop();
            if (i > 0) land.Disc(new Vector3(a.X, y + 0.051f, a.Y), width / 2, 12, color);
        }
    }

    /// <summary>A path that follows a slope: one tilted strip along x = <paramref name="x"/> from <paramref name="from"/> up or down to <paramref name="to"/>.</summary>
    public void Slope(float x, float width, ZY from, ZY to, Color color)
    {
        var a = new Vector3(x, from.Y + 0.03f, from.Z); var e = new Vector3(x, to.Y + 0.03f, to.Z);
        var d = e - a;
        float pitch = -MathF.Asin(d.Y / d.Length()) * Transform.Rad2Deg;
        w.Land.Push((a + e) / 2, new Vector3(pitch, 0, 0));
        w.Land.Box(Vector3.Zero, new Vector3(width, 0.05f, d.Length()), color);
        w.Land.Pop();
    }
}
