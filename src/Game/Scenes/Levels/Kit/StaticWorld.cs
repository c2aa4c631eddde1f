using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Physics;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>
/// What every part of the kit draws into: plain ground, roads and slabs go into one vertex-coloured mesh (and water
/// into another), and their colliders sit as many boxes on three holder objects, so a level stays a handful of objects
/// however much ground it has. Kit props are placed as their own static objects under "Scenery".
/// </summary>
public sealed class StaticWorld
{
    private readonly GameObject ground;
    private readonly GameObject walls;
    private readonly GameObject invisible;
    private GameObject? crowns;

    public StaticWorld(Transform root, Palette palette)
    {
        Root = root;
        P = palette;
        ground = new GameObject("Ground", Root);
        walls = new GameObject("Walls", Root) { Layer = WallsLayer };
        invisible = new GameObject("Bounds", Root);
        Scenery = new GameObject("Scenery", Root).Transform;
    }

    /// <summary>The layer of everything solid that blocks the follow camera's sight (buildings, walls, hedges, fences).</summary>
    public static int WallsLayer { get; } = ResolveWalls();

    private static int ResolveWalls()
    {
        int l = Layers.NameToLayer("Walls");
        return l >= 0 ? l : Layers.Walls;
    }

    public Transform Root { get; }
    public Transform Scenery { get; }
    public Palette P { get; }

    /// <summary>The level's merged ground mesh.</summary>
    public MeshBuilder Land { get; } = new();

    /// <summary>The level's merged water mesh.</summary>
    public MeshBuilder Water { get; } = new();

    /// <summary>A solid box that bodies stand on (ground, decks, platforms).</summary>
    public void GroundBox(Vector3 center, Vector3 size) => AddBox(ground, center, size);

    /// <summary>An invisible solid on the walls layer (the collider of a kit prop).</summary>
    public void WallBox(Vector3 center, Vector3 size) => AddBox(walls, center, size);

    /// <summary>An invisible solid that blocks but is not a wall for the camera (water bounds, floors).</summary>
    public void HiddenBox(Vector3 center, Vector3 size) => AddBox(invisible, center, size);

    private void AddBox(GameObject holder, Vector3 center, Vector3 size)
    {
        var b = holder.AddComponent<BoxCollider>();
        b.Center = center;
        b.Size = size;
        // what the level stands on (ground slabs, decks, the floors under deep water) sets where its land ends
        if (holder != walls && size.X >= 4f && size.Z >= 4f && center.Y + size.Y / 2 <= 1f)
        {
            landMin = Vector2.Min(landMin, new Vector2(center.X - size.X / 2, center.Z - size.Z / 2));
            landMax = Vector2.Max(landMax, new Vector2(center.X + size.X / 2, center.Z + size.Z / 2));
        }
    }

    private Vector2 landMin = new(float.MaxValue), landMax = new(float.MinValue);

    /// <summary>How far the country runs on past the level's own land, into the fog, so no view ever looks off its edge.</summary>
    public const float Skirt = 500f;

    /// <summary>Plain country round the level's land, a hair below it: its edge never shows the sky beneath.</summary>
    private void LaySkirt()
    {
        if (landMin.X > landMax.X) return;
        var c = MeshBuilder.Shade(P.Grass, 0.92f);
        const float y = -0.03f;
        float x0 = landMin.X, z0 = landMin.Y, x1 = landMax.X, z1 = landMax.Y;
        float w = x1 - x0 + 2 * Skirt;
        Land.Plane(new Vector3((x0 + x1) / 2, y, z0 - Skirt / 2), w, Skirt, c);
        Land.Plane(new Vector3((x0 + x1) / 2, y, z1 + Skirt / 2), w, Skirt, c);
        Land.Plane(new Vector3(x0 - Skirt / 2, y, (z0 + z1) / 2), Skirt, z1 - z0, c);
        Land.Plane(new Vector3(x1 + Skirt / 2, y, (z0 + z1) / 2), Skirt, z1 - z0, c);
    }

    /// <summary>A solid box turned about y (props set along slanted lanes).</summary>
    public void RotatedWall(Vector3 center, Vector3 size, float yaw)
    {
        float m = MathF.Abs(yaw % 90f);
        if (m < 1f || m > 89f)
        {
            bool swap = MathF.Abs(yaw % 180f) is > 45f and < 135f;
            WallBox(center, swap ? new Vector3(size.Z, size.Y, size.X) : size);
            return;
        }
        var go = new GameObject("Solid", Root) { Layer = WallsLayer };
        go.Transform.LocalPosition = center;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A turned box collider whose top face runs from a to e, <paramref name="width"/> across.</summary>
    public void SlopeBox(Vector3 a, Vector3 e, float width)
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

    /// <summary>
    /// A tree's crown (or one tier of a pine's) as the follow camera sees it: a trigger box round it on the walls layer,
    /// so the camera comes in front of the crown instead of ending inside it; walkers, vehicles and the nav grid never
    /// meet it.
    /// </summary>
    public void CrownSight(Vector3 center, float width, float height)
    {
        crowns ??= new GameObject("CrownSight", Root) { Layer = WallsLayer };
        var b = crowns.AddComponent<BoxCollider>();
        b.Center = center;
        b.Size = new Vector3(width, height, width);
        b.IsTrigger = true;
    }

    /// <summary>Puts a kit prop at <paramref name="pos"/> of the level root, turned by <paramref name="yaw"/> degrees.</summary>
    public GameObject Place(GameObject go, Vector3 pos, float yaw = 0f)
    {
        go.Transform.LocalPosition = pos;
        if (yaw != 0f) go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    /// <summary>Objects that are shown and hidden must not be merged into the level's static batch.</summary>
    public static void Unmerge(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, includeInactive: true);
        foreach (var r in list) r.IsStatic = false;
    }

    /// <summary>A one-off model drawn here, as its own named static object under "Scenery".</summary>
    public GameObject Custom(string name, Vector3 center, Action<MeshBuilder> draw)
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

    /// <summary>Turns the gathered ground and water into their two static meshes.</summary>
    public void Finish()
    {
        LaySkirt();
        if (Land.VertexCount > 0)
        {
            var r = ground.AddComponent<MeshRenderer>();
            r.Mesh = Land.Build(Root.GameObject.Name + ".ground");
            r.Material = MaterialKit.Vertex;
            r.IsStatic = true;
        }
        if (Water.VertexCount > 0)
        {
            var go = new GameObject("WaterSurface", Root);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Water.Build(Root.GameObject.Name + ".water");
            r.Material = MaterialKit.Water;
            r.IsStatic = true;
        }
    }
}
