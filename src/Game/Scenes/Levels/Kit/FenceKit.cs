using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>Fences, gates and railings: runs of them between two ground points, each solid along its length.</summary>
public sealed class FenceKit
{
    private readonly StaticWorld w;
    private readonly PropKit props;

    internal FenceKit(StaticWorld world, PropKit props)
    {
        w = world;
        this.props = props;
    }

    private Transform Scenery => w.Scenery;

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
        var closed = props.Switchable(Content.Models.Scenery.GateLeaf(Scenery, "GateClosed" + suffix), new Vector3(0, 0.7f, z), new Vector3(3f, 1.4f, 0.1f));
        var open = props.Switchable(Content.Models.Scenery.GateLeaf(Scenery, "GateOpen" + suffix), new Vector3(-1.5f, 0.7f, z + 1.5f), new Vector3(3f, 1.4f, 0.1f), 90f, active: false);
        return new Gate(closed, open);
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
}
