using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>Trees, rocks and hedges, each with the solid a walker meets and the crown the follow camera keeps out of.</summary>
public sealed class NatureKit
{
    private readonly StaticWorld w;

    internal NatureKit(StaticWorld world) => w = world;

    private Transform Scenery => w.Scenery;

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

    /// <summary>A rock of diameter <paramref name="d"/> on the ground.</summary>
    public void Rock(Vector2 at, float d) => w.Place(Content.Models.Scenery.Rock(Scenery, d), new Vector3(at.X, 0, at.Y));

    /// <summary>A solid rock (boulders in the water a jetski can hit).</summary>
    public void SolidRock(Vector2 at, float d)
    {
        Rock(at, d);
        w.WallBox(new Vector3(at.X, d * 0.35f, at.Y), new Vector3(d * 0.85f, d * 0.7f, d * 0.85f));
    }

    /// <summary>A hedge centred at <paramref name="at"/>, running along x (or z), solid.</summary>
    public void Hedge(Vector2 at, float length, float depth = 1f, bool alongZ = false)
    {
        var (x, z) = (at.X, at.Y);
        w.Place(Content.Models.Scenery.Hedge(Scenery, length, depth), new Vector3(x, 0.75f, z), alongZ ? 90f : 0f);
        w.WallBox(new Vector3(x, 0.75f, z), alongZ ? new Vector3(depth, 1.5f, length) : new Vector3(length, 1.5f, depth));
    }

    /// <summary>The big oak on the ground at <paramref name="at"/>: its trunk Ø1.2×5 is solid.</summary>
    public GameObject Oak(Vector2 at)
    {
        var go = w.Place(Content.Models.Scenery.Oak(Scenery, w.P), new Vector3(at.X, 0, at.Y));
        w.WallBox(new Vector3(at.X, 2.5f, at.Y), new Vector3(1.2f, 5, 1.2f));
        return go;
    }
}
