using System.Numerics;
using Morvane.Game.Content.Models;
using Morvane.Game.Demo;
using Morvane.Game.Scenes.Prefabs;
using Morvane.Game.State;
using Morvane.Platform.Core;
using Morvane.Platform.Rendering;
using Morvane.Game.Scenes.Levels.Kit;
using static Morvane.Game.Scenes.Levels.Kit.LevelKit;

namespace Morvane.Game.Scenes.Levels;

/// <summary>Mountain Village: a snowy valley with the brook, the village gate, the street of chalets, the tram line and the ski hut.</summary>
public sealed class Level28 : LevelContent<Level28.Layout>
{
    /// <summary>The tram line runs along x at this z, across the street at x −20.</summary>
    public const float Railway = 110;

    /// <summary>The village gate's latch: the dog's look-at marker (shared with the farm gate).</summary>
    public static readonly Vector3 GateLatch = Level16.GateLatch;
    /// <summary>Centre of the push zone, reaching from the latch out to the way in.</summary>
    public static readonly Vector3 GateZone = new(1.5f, 1, 58.5f);
    public const float GateLine = 60;
    /// <summary>The lost puppy shivers by the last chalet; walking up to it makes it follow.</summary>
    public static readonly Vector3 LostPup = new(-14, 0, 148);
    public static readonly Vector3 PupZone = new(-14, 1, 146);
    /// <summary>Where the street crosses the tram line.</summary>
    public const float Crossing = -20;
    public static readonly Vector3 Goal = new(-20, 1.5f, 153);
    /// <summary>The brook the dog wades before the village gate.</summary>
    public static readonly SpanZ Brook = Z(30, 42);
    /// <summary>The chapel bell swings in the open belfry, 11 m up.</summary>
    private static readonly Vector3 Bell = new(-30, 11, 90);
    public const string TramName = "MountainTram";
    public const string GateZoneName = "GateZone28";

    public override LevelSpec Spec { get; } = new(
        Number: 28,
        Kind: ControlKind.Dog, DogTarget: 1,
        Spawn: Vector3.Zero,
        SpawnYaw: 0,
        TimeLeft: 65,
        Goal: Goal,
        Autopilot: Auto.Route(
            Auto.WalkTo(GateZone.X, GateZone.Z - 1),
            Auto.Press(Auto.ZoneButton(GateZoneName)),
            Auto.Wait(2.2f),
            Auto.WalkTo(0, 70),
            Auto.WalkTo(Crossing, Railway - 6),
            Auto.WaitUntil("the tram crossing clear", Auto.CrossingClear(TramName, Crossing, lead: 25)),
            Auto.WalkTo(Crossing, Railway + 10),
            Auto.WalkTo(PupZone),
            Auto.WalkTo(Goal)));

    /// <summary>The village gate, and the ski hut the goal turns to.</summary>
    public readonly record struct Layout(FenceKit.Gate Gate, GameObject SkiHut);

    protected override Layout BuildLayout(LevelKit k)
    {
        k.Terrain.Ground(X(-50, 50) * Z(-10, Brook.From), k.P.Snow);
        k.Terrain.Ground(X(-50, 50) * Brook, MeshBuilder.Shade(k.P.Snow, 0.85f));
        k.Water.Wade(X(-50, 50) * Brook, "Brook");
        k.Terrain.Ground(X(-50, 50) * Z(Brook.To, 166), k.P.Snow);
        // the ground under the tram line's tunnel hills, out to the track's ends
        k.Terrain.Ground(X(-240, -50) * Z(Railway - 10, Railway + 10), k.P.Snow);
        k.Terrain.Ground(X(50, 240) * Z(Railway - 10, Railway + 10), k.P.Snow);
        // the snowfields beyond the valley's sides, drawn only: the band under the tram line stretches the level's
        // land out to x ±240, so the country laid round it starts there, and without these a look over the valley's
        // side, from the brook or the street, saw the sky beneath the world; the valley's edge holds the dog, which
        // would otherwise walk off it (up the brook, along the tram line) and drop through them
        k.Terrain.Boundary(X(-50, 50) * Z(-10, 166));
        var beyond = MeshBuilder.Shade(k.P.Snow, 0.93f);
        foreach (var (x0, x1) in new[] { (-240f, -50f), (50f, 240f) })
            foreach (var (z0, z1) in new[] { (-10f, Railway - 10), (Railway + 10, 166f) })
                k.Terrain.Decor(new Vector3((x0 + x1) / 2, -0.53f, (z0 + z1) / 2), new Vector3(x1 - x0, 1f, z1 - z0), beyond);
        var gate = k.Fences.GateFence(X(-50, 50), GateLine, "28");
        k.Paths.Path(LevelKit.BikePathWidth, LevelKit.Cobble, V(0, Brook.To), V(0, GateLine + 2), V(Crossing, 100), V(Crossing, 155));
        static bool Open(Vector2 p) => (p.Y > 98 && p.Y < 122) || p.Y > 132 || p.Y < 78;
        k.Buildings.Street(V(Crossing, 100), V(Crossing, 150), 2.5f, 2, 281, Open, depth: 8f, minH: 7f, maxH: 7f, minW: 10f, maxW: 10f, style: BuildingStyle.Chalet, name: "Chalet");
        k.Buildings.Street(V(0, GateLine + 2), V(Crossing, 100), 2.5f, 2, 282, Open, depth: 8f, minH: 7f, maxH: 7f, minW: 10f, maxW: 10f, style: BuildingStyle.Chalet, name: "Chalet");
        k.Rail.FreightLoop(Railway, Crossing);
        // the chapel and its open belfry, where the bell swings
        k.Buildings.Building("Chapel", V(-40, 90), new Vector3(8, 8, 10), KitColors.White, BuildingStyle.House, -90f);
        foreach (var (x, z) in new[] { (-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f) })
            k.Terrain.Wall(new Vector3(Bell.X + x, 5.5f, Bell.Z + z), new Vector3(0.4f, 11, 0.4f), KitColors.Stone);
        k.Terrain.Decor(new Vector3(Bell.X, 11.3f, Bell.Z), new Vector3(4, 0.6f, 4), KitColors.Roof);
        var hut = k.Buildings.Building("SkiHut", V(Goal.X, Goal.Z + 7), new Vector3(10, 5, 8), KitColors.Wood, BuildingStyle.Chalet);
        var rng = new Random(28);
        for (int i = 0; i < 50; i++)
        {
            float x = -48 + (float)rng.NextDouble() * 96, z = -8 + (float)rng.NextDouble() * 170;
            bool route = MathF.Abs(x) < 8 && z < 66 || x < -2 && x > -42 && z > 60 || (z > Brook.From - 4 && z < Brook.To + 4)
                || (z > Railway - 10 && z < Railway + 12) || (z > GateLine - 4 && z < GateLine + 4);
            if (!route) k.Nature.Pine(V(x, z), snowy: true);
        }
        return new Layout(gate, hut);
    }

    protected override void AddPlay(Transform root, Layout layout, GameplayRefs refs)
    {
        var lost = Ambience.Puppy(root, "LostPup", LostPup, 200, "shiver", barks: true, skin: 0);
        var follow = MoverKit.FollowPup(root, "FollowPup28", LostPup, refs.Gm.Dog.Transform, skin: 0);
        var goal = Zones.GoalZone(root, "GoalZone28", Goal, rotatetarget: layout.SkiHut, gated: true);
        Zones.PawZone(root, GateZoneName, GateZone, refs.PlayCanvas, new[] { layout.Gate.Open }, new[] { layout.Gate.Closed });
        Zones.EventZone(root, "PupZone28", PupZone, refs.NoButton, new[] { follow, goal.Zone }, new[] { lost }, size: new Vector3(3, 2, 3));
    }

    protected override void AddMovers(Transform root, Layout layout, GameplayRefs refs)
    {
        MoverKit.FreightTrain(root, Railway, 10f, tram: true, name: TramName);
        var bell = Ambience.Hanging(root, "ChapelBell", Bell, 0.4f, new Vector3(1, 1.1f, 1), Color.FromHex("#D4A017"));
        Ambience.Swing(bell, 0, -30, 30, 40);
        Ambience.Flock(root, Animal.Goat, "graze", new Vector2(-32, 110), new Vector2(-8, 130), new Vector2(-34, 140), new Vector2(5, 80));
        MoverKit.Bystander(root, 1, V(Crossing + 3, 125), V(Crossing + 3, 148));
        MoverKit.Bystander(root, 3, V(Crossing - 3, 148), V(Crossing - 3, 125));
        MoverKit.Bystander(root, 5, V(-8, 78), V(-16, 94));
    }
}
