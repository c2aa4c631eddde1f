using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;

namespace Morvane.Game.Scenes.Levels.Kit;

/// <summary>
/// Lays out one level's static world, by what it builds: <see cref="Terrain"/> (ground, solids, slopes),
/// <see cref="Paths"/> (roads and paths), <see cref="Water"/>, <see cref="Buildings"/>, <see cref="Nature"/> (trees,
/// rocks, hedges), <see cref="Fences"/>, <see cref="Props"/>, <see cref="Rides"/> and <see cref="Rail"/>. They all draw into one <see cref="StaticWorld"/>, which <see cref="Finish"/> turns into the
/// level's two merged meshes.
/// </summary>
public sealed class LevelKit
{
    public const float RoadWidth = 8f, BikePathWidth = 5f, FootpathWidth = 3f;

    private readonly StaticWorld world;

    public LevelKit(LevelBuildContext context)
    {
        Night = context.Spec.Night;
        P = Palettes.For(Night);
        world = new StaticWorld(context.Root, P);
        Terrain = new TerrainKit(world);
        Paths = new PathKit(world, P.Road);
        Water = new WaterKit(world, this);
        Buildings = new BuildingKit(world);
        Props = new PropKit(world);
        Nature = new NatureKit(world);
        Fences = new FenceKit(world, Props);
        Rides = new RideKit(world, Props);
        Rail = new RailKit(world, this);
    }

    public TerrainKit Terrain { get; }
    public PathKit Paths { get; }
    public WaterKit Water { get; }
    public BuildingKit Buildings { get; }
    public PropKit Props { get; }
    public NatureKit Nature { get; }
    public FenceKit Fences { get; }
    public RideKit Rides { get; }
    public RailKit Rail { get; }

    /// <summary>The layer of walls, hedges, fences and buildings: solid, and in the way of the follow camera's sight.</summary>
    public static int WallsLayer => StaticWorld.WallsLayer;

    public Transform Root => world.Root;
    public Transform Scenery => world.Scenery;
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

    public Color Pastel(int i) => P.Building(i);

    /// <summary>The drawing surface for one-off decoration that has no kit prop.</summary>
    public MeshBuilder Draw => world.Land;

    /// <summary>Turns the gathered ground and water into their two static meshes.</summary>
    public void Finish() => world.Finish();

    // ---------------------------------------------------------------- values

    /// <summary>A point of the ground, (x, z).</summary>
    public static Vector2 V(float x, float z) => new(x, z);

    /// <summary>A stretch of the x axis.</summary>
    public static SpanX X(float from, float to) => new(from, to);

    /// <summary>A stretch of the z axis.</summary>
    public static SpanZ Z(float from, float to) => new(from, to);
}
